#!/usr/bin/env bash
# Replays golden runs with the natively compiled host (ahead-of-time compiled, no JIT; built by
# native-host.sh, the host scripts/play.sh runs): each must print its recorded output byte for byte.
# With names, only those runs; without, every one and then a race of two hosts over a room server
# (the README's recipe; the room messages are JSON the golden runs never send), about three minutes
# once the host is built. Then time it with the bench's cold line:
#   dotnet run -c Release --project bench -- --only cold --host "$(bash scripts/native-host.sh)"
set -euo pipefail
cd "$(dirname "$0")/.."
host=$(bash scripts/native-host.sh)
dotnet build -c Release tools/PlayerBot --nologo -v quiet >/dev/null
bot=tools/PlayerBot/bin/Release/net10.0/StreetChase.PlayerBot.dll
work=$(mktemp -d)
pids=()
trap 'for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$work"' EXIT
if [ $# -gt 0 ]; then
  runs=()
  for name in "$@"; do
    [ -f "tests/Game.Tests/GoldenRuns/$name/run.txt" ] || { echo "no golden run $name" >&2; exit 2; }
    runs+=("tests/Game.Tests/GoldenRuns/$name/")
  done
else
  runs=(tests/Game.Tests/GoldenRuns/*/)
fi
failed=0
for run in "${runs[@]}"; do
  name=$(basename "$run")
  mkdir -p "$work/$name"
  mapfile -t args < <(dotnet "$bot" prepare "$name" "$work/$name")
  if (cd "$work/$name" && "$host" "${args[@]}" > "$work/$name.out" 2> "$work/$name.err") \
     && cmp -s "$work/$name.out" "$run/digest.txt"; then
    echo "$name: same"
  else
    echo "$name: DIFFERS"; diff "$run/digest.txt" "$work/$name.out" | head -5 || true; tail -3 "$work/$name.err"
    failed=1
  fi
done

# Two hosts race over a room server of their own (a free port), each from a saved state at level 11
# with a nick name (the daily-challenge-list run's): both must print the same race start and end
# on the race's result screen.
race_of_two() {
  dotnet build -c Release src/RoomServer --nologo -v quiet >/dev/null
  local dir="$work/race" url="" n
  mkdir -p "$dir/a" "$dir/b"
  dotnet "$bot" prepare daily-challenge-list "$dir/a" >/dev/null
  dotnet "$bot" prepare daily-challenge-list "$dir/b" >/dev/null
  dotnet src/RoomServer/bin/Release/net10.0/StreetChase.RoomServer.dll --urls http://127.0.0.1:0 --parent-pid $$ \
    > "$dir/server.out" 2>&1 &
  pids+=($!)
  for n in $(seq 1 60); do
    url=$(grep -o 'listening http[^ ]*' "$dir/server.out" | awk '{print $2}')
    [ -n "$url" ] && break
    sleep 0.5
  done
  [ -n "$url" ] || { echo "race-of-two: the room server did not start"; tail -3 "$dir/server.out"; return 1; }
  local args=(--room-server "$url" --online --seed 7 --digest --remote mp_room_prob=0~0~100
    --remote mp_mode_prob=0~0~0~0~0~0~100~0 --remote mp_game_time=20~20~20 --race-entry --seconds 90
    --input "20 tap 160 240; 21 tap 160 50")
  (cd "$dir" && timeout 150 "$host" --data "$dir/a" "${args[@]}" > "$dir/a.out" 2>&1) &
  local first=$!
  pids+=($first)
  sleep 4
  (cd "$dir" && timeout 150 "$host" --data "$dir/b" "${args[@]}" > "$dir/b.out" 2>&1)
  wait "$first"
  local starts
  starts=$(grep -h ' race start ' "$dir/a.out" "$dir/b.out" | sed 's/^[0-9.]* //' | sort -u)
  if [ "$(grep -c ' race start ' "$dir/a.out")" -eq 1 ] && [ "$(grep -c ' race start ' "$dir/b.out")" -eq 1 ] \
     && [ "$(echo "$starts" | wc -l)" -eq 1 ] \
     && grep -q ' screen Screen_MultiPlayerGameOver' "$dir/a.out" && grep -q ' screen Screen_MultiPlayerGameOver' "$dir/b.out"; then
    echo "race-of-two: $starts, both at the results"
  else
    echo "race-of-two: FAILED"; grep -hE ' (race start|room|screen) ' "$dir/a.out" "$dir/b.out" | head -8
    return 1
  fi
}
if [ $# -eq 0 ]; then race_of_two || failed=1; fi
exit $failed
