#!/usr/bin/env bash
# On demand (not in CI; about half an hour on 16 cores for every level on 10 seeds): the player bot
# plays every map level on several seeds from a saved state that reaches it and prints, per level,
# the runs won, lost, stalled, crashed and with handler errors. Options go to the soak:
#   bash scripts/soak.sh [--from N] [--to N] [--seeds N] [--seconds S] [--jobs N]
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release tools/PlayerBot --nologo -v quiet >/dev/null
exec dotnet tools/PlayerBot/bin/Release/net10.0/StreetChase.PlayerBot.dll soak "$@"
