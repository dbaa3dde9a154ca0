#!/usr/bin/env bash
# Builds and runs every test project, then prints one closing line "N passed, N failed".
set -uo pipefail
cd "$(dirname "$0")/.."

log=$(mktemp)

# Built once, then each test project on its own: run side by side, the browser sessions, the room
# cluster's and the crawl's processes starved one another's real-clock waits on a loaded machine.
# The exceptions are the crawl of the race's screens and the race sweep: their runs wait on the real
# clock nearly all their time (servers, partners and hosts, the machine all but idle), so each runs
# beside the view's tests, its output printed after theirs (the sweep's with each seed's timings).
race_crawl="FullyQualifiedName~StreetChase.Game.Tests.RaceScreenCrawlTests"
race_sweep="FullyQualifiedName~StreetChase.Game.Tests.RaceSweepTests"
race_log=$(mktemp)
sweep_log=$(mktemp)
trap 'rm -f "$log" "$race_log" "$sweep_log"' EXIT
dotnet build StreetChase.slnx -c Release --nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
if [ "$status" -eq 0 ]; then
  for project in tests/Engine.Tests tests/RoomServer.Tests tests/View.Tests tests/Game.Tests; do
    filter=()
    if [ "$project" = tests/View.Tests ]; then
      dotnet test tests/Game.Tests -c Release --no-build --nologo --filter "$race_crawl" >"$race_log" 2>&1 &
      race_pid=$!
      dotnet test tests/Game.Tests -c Release --no-build --nologo --filter "$race_sweep" --logger "console;verbosity=detailed" >"$sweep_log" 2>&1 &
      sweep_pid=$!
    fi
    [ "$project" = tests/Game.Tests ] && filter=(--filter "FullyQualifiedName!~StreetChase.Game.Tests.RaceScreenCrawlTests&FullyQualifiedName!~StreetChase.Game.Tests.RaceSweepTests")
    dotnet test "$project" -c Release --no-build --nologo "${filter[@]}" 2>&1 | tee -a "$log"
    project_status=${PIPESTATUS[0]}
    [ "$project_status" -eq 0 ] || status=$project_status
    if [ "$project" = tests/View.Tests ]; then
      wait "$race_pid"
      project_status=$?
      tee -a "$log" <"$race_log"
      [ "$project_status" -eq 0 ] || status=$project_status
      wait "$sweep_pid"
      project_status=$?
      tee -a "$log" <"$sweep_log"
      [ "$project_status" -eq 0 ] || status=$project_status
    fi
  done
fi

# Code built into Debug builds only (the tester panels) is tested in a Debug build.
dotnet test tests/Game.Tests -c Debug --nologo --filter "Build=Debug" 2>&1 | tee -a "$log"
debug_status=${PIPESTATUS[0]}
[ "$status" -ne 0 ] || status=$debug_status

# Each test project ends with a line like "Passed!  - Failed:     0, Passed:    42, Skipped: ..."
passed=$(grep -Eo 'Passed: +[0-9]+' "$log" | awk '{s += $2} END {print s + 0}')
failed=$(grep -Eo 'Failed: +[0-9]+' "$log" | awk '{s += $2} END {print s + 0}')
projects=$(grep -Ec '^(Passed|Failed)! +-' "$log")

if [ "$status" -ne 0 ] && [ "$failed" -eq 0 ]; then
  # The build or a test host failed before any test could count.
  failed=1
fi
if [ "$projects" -eq 0 ] && [ "$status" -eq 0 ]; then
  echo "no test project ran" >&2
  status=1
fi

echo "$passed passed, $failed failed"
exit "$status"
