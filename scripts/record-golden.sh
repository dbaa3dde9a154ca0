#!/usr/bin/env bash
# Re-records the golden runs and the golden races (all, or the ones named) after an intended change to the game:
#   bash scripts/record-golden.sh [NAME ...]
#   bash scripts/record-golden.sh --output NAME ...   (the output only, replayed from the recorded scripts:
#                                                      for a change to what the host prints, the bot left out)
# A name starting with "race-" is a recorded race (tests/Game.Tests/GoldenRaces/NAME): its test plays it
# again with real processes and writes each racer's lines. Then look at
# `git diff tests/Game.Tests/GoldenRuns tests/Game.Tests/GoldenRaces` before committing: a changed digest is a reviewed change.
set -euo pipefail
cd "$(dirname "$0")/.."
if [ "${1:-}" = "--output" ]; then
  shift
  exec dotnet run -c Release --project tools/PlayerBot -- output "$@"
fi
runs=()
races=()
for name in "$@"; do
  case "$name" in
    race-*) races+=("$name") ;;
    *) runs+=("$name") ;;
  esac
done
if [ $# -eq 0 ] || [ ${#runs[@]} -gt 0 ]; then
  dotnet run -c Release --project tools/PlayerBot -- record ${runs[@]+"${runs[@]}"}
fi
if [ $# -eq 0 ] || [ ${#races[@]} -gt 0 ]; then
  filter="FullyQualifiedName~GoldenRaceTests"
  if [ ${#races[@]} -gt 0 ]; then
    filter=$(printf 'Race=%s|' "${races[@]}")
    filter=${filter%|}
  fi
  STREETCHASE_RECORD_RACES=1 dotnet test tests/Game.Tests -c Release --nologo --filter "$filter"
fi
