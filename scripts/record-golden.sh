#!/usr/bin/env bash
# Re-records the golden runs (all, or the ones named) after an intended change to the game:
#   bash scripts/record-golden.sh [NAME ...]
# Then look at `git diff tests/Game.Tests/GoldenRuns` before committing: a changed digest is a reviewed change.
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run -c Release --project tools/PlayerBot -- record "$@"
