#!/usr/bin/env bash
# On demand (not part of the test run): kills saving at random moments and checks what is left.
#  1. The game's stores save round after round (tools/SaveSoak); a SIGKILL lands at a random
#     moment, then the saved state must load with every round that was acknowledged.
#  2. The host is killed with SIGKILL at a random moment of a run on a kept data folder; the next
#     host on that folder must start (the lock died with the process) and find nothing damaged.
#  3. The host gets SIGTERM mid-run: it saves as on quitting, exits 143 and leaves no --fresh folder.
# Usage: bash scripts/kill-saves.sh [rounds]   (default 20 of each kind)
set -uo pipefail
cd "$(dirname "$0")/.."

rounds=${1:-20}
dotnet build tools/SaveSoak -c Release --nologo -v quiet >/dev/null || { echo "build of tools/SaveSoak failed"; exit 1; }
dotnet build src/Play -c Release --nologo -v quiet >/dev/null || { echo "build of src/Play failed"; exit 1; }
soak=tools/SaveSoak/bin/Release/net10.0/StreetChase.SaveSoak.dll
host=src/Play/bin/Release/net10.0/StreetChase.Play.dll

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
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

echo "== host stopped by SIGTERM (5 rounds)"
for i in 1 2 3 4 5; do
  before=$(ls -d "${TMPDIR:-/tmp}"/streetchase-* 2>/dev/null | sort)
  dotnet "$host" --fresh --seconds 60 --realtime >"$work/term.out" 2>&1 &
  pid=$!
  sleep 1.5
  kill -TERM "$pid" 2>/dev/null
  wait "$pid"; code=$?
  after=$(ls -d "${TMPDIR:-/tmp}"/streetchase-* 2>/dev/null | sort)
  # Other programs may make and remove such folders meanwhile; only a new one that stays counts.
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
