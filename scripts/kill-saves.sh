#!/usr/bin/env bash
# On demand (not part of the test run): kills saving at random moments and checks what is left.
#  1. The game's stores save round after round (tools/SaveSoak); a SIGKILL lands at a random
#     moment, then the saved state must load with every round that was acknowledged.
#  2. The host is killed with SIGKILL at a random moment of a run on a kept data folder; the next
#     host on that folder must start (the lock died with the process) and find nothing damaged.
#  3. A played run (a golden run's script on its saved state) is killed with SIGKILL at a random
#     moment, every other round soon after the output showed the level won: what the output had
#     shown as won (the level's stars, the next level unlocked) must still be there after reload.
#  4. The host gets SIGTERM mid-run: it saves as on quitting, exits 143 and leaves no --fresh folder.
# The hosts it starts use a temporary folder of its own, so hosts running beside it do not count.
# Usage: bash scripts/kill-saves.sh [rounds]   (default 20 of each kind)
set -uo pipefail
cd "$(dirname "$0")/.."

rounds=${1:-20}
dotnet build tools/SaveSoak -c Release --nologo -v quiet >/dev/null || { echo "build of tools/SaveSoak failed"; exit 1; }
dotnet build src/Play -c Release --nologo -v quiet >/dev/null || { echo "build of src/Play failed"; exit 1; }
dotnet build tools/PlayerBot -c Release --nologo -v quiet >/dev/null || { echo "build of tools/PlayerBot failed"; exit 1; }
soak=tools/SaveSoak/bin/Release/net10.0/StreetChase.SaveSoak.dll
host=src/Play/bin/Release/net10.0/StreetChase.Play.dll
bot=tools/PlayerBot/bin/Release/net10.0/StreetChase.PlayerBot.dll

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# The hosts' own temporary folder: a --fresh folder left in it can only be theirs.
mkdir -p "$work/tmp"
export TMPDIR="$work/tmp"
failures=0

# A pause of 0.3 to 1.5 s: long enough for the process to be saving, random within it.
pause() { sleep "$(printf '%d.%03d' $(( (RANDOM % 1200 + 300) / 1000 )) $(( (RANDOM % 1200 + 300) % 1000 )))"; }

echo "== saving stores killed at random ($rounds rounds)"
data="$work/soak"; acks="$work/acks"
mkdir -p "$data"; : >"$acks"
for i in $(seq 1 "$rounds"); do
  dotnet "$soak" write "$data" >>"$acks" 2>>"$work/soak.err" &
  pid=$!
  pause
  kill -9 "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  if out=$(dotnet "$soak" check "$data" "$acks"); then
    echo "round $i: ${out##*$'\n'}"
  else
    echo "round $i FAILED:"; echo "$out" | sed 's/^/  /'
    failures=$((failures + 1))
  fi
done

echo "== host killed at random ($rounds rounds)"
hostdata="$work/host"
for i in $(seq 1 "$rounds"); do
  dotnet "$host" --data "$hostdata" --seconds 60 --realtime --input "1 tap 160 240; 2 tap 160 240" >/dev/null 2>&1 &
  pid=$!
  pause
  kill -9 "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  out=$(dotnet "$host" --data "$hostdata" --seconds 0.5 --log 2>&1); code=$?
  if [ "$code" -ne 0 ] || grep -qiE 'damaged|cannot be read|in use by another host' <<<"$out" || [ -n "$(ls "$hostdata" | grep -i damaged)" ]; then
    echo "round $i FAILED (exit $code):"; grep -iE 'damaged|cannot|in use|error' <<<"$out" | head -5 | sed 's/^/  /'
    failures=$((failures + 1))
  else
    echo "round $i: the next host started clean"
  fi
done

# Level 6 won by the bot: the win shows about two thirds into a run of a few seconds.
played=map-level-06-throw-won; level=6
echo "== played run ($played) killed at random ($rounds rounds)"
for i in $(seq 1 "$rounds"); do
  pdata="$work/played-$i"
  mapfile -t args < <(dotnet "$bot" prepare "$played" "$pdata")
  before=$(dotnet "$bot" progress "$pdata" "$level")
  dotnet "$host" "${args[@]}" >"$work/played.out" 2>&1 &
  pid=$!
  if [ $((i % 2)) -eq 0 ]; then
    # Soon after the win shows: the moments a player has seen the result and the app dies.
    for _ in $(seq 1 600); do grep -q 'screen Screen_MissionCompleted' "$work/played.out" && break; kill -0 "$pid" 2>/dev/null || break; sleep 0.01; done
    sleep "0.$(printf '%03d' $((RANDOM % 400)))"
  else
    pause
  fi
  kill -9 "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  after=$(dotnet "$bot" progress "$pdata" "$level")
  shown="not won yet"
  grep -q 'screen Screen_MissionCompleted' "$work/played.out" && shown="won"
  out=$(dotnet "$host" --data "$pdata" --seconds 0.5 --log 2>&1); code=$?
  if [ "$shown" = won ]; then want="unlocked $((level + 1)) stars 3"; else want="$before|unlocked $((level + 1)) stars 3"; fi
  if ! grep -qxE "$want" <<<"$after" || [ "$code" -ne 0 ] || grep -qiE 'damaged|cannot be read' <<<"$out"; then
    echo "round $i FAILED: the output showed the level $shown; after reload: $after (before: $before), next host exit $code"
    grep -iE 'damaged|cannot|error' <<<"$out" | head -3 | sed 's/^/  /'
    failures=$((failures + 1))
  else
    echo "round $i: shown $shown, kept: $after"
  fi
  rm -rf "$pdata"
done

echo "== host stopped by SIGTERM (5 rounds)"
for i in 1 2 3 4 5; do
  before=$(ls -d "$TMPDIR"/streetchase-* 2>/dev/null | sort)
  dotnet "$host" --fresh --seconds 60 --realtime >"$work/term.out" 2>&1 &
  pid=$!
  sleep 1.5
  kill -TERM "$pid" 2>/dev/null
  wait "$pid"; code=$?
  after=$(ls -d "$TMPDIR"/streetchase-* 2>/dev/null | sort)
  left=$(comm -13 <(echo "$before") <(echo "$after"))
  if [ "$code" -ne 143 ] || [ -n "$left" ] || ! grep -q 'stopped by SIGTERM' "$work/term.out"; then
    echo "round $i FAILED: exit $code, left behind: ${left:-nothing}"; tail -3 "$work/term.out" | sed 's/^/  /'
    failures=$((failures + 1))
  else
    echo "round $i: saved, folder removed, exit 143"
  fi
done

echo "$failures failure(s)"
[ "$failures" -eq 0 ]
