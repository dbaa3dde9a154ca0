#!/usr/bin/env bash
# Replays golden runs with the natively compiled host (ahead-of-time compiled, no JIT; built by
# native-host.sh, the host scripts/play.sh runs): each must print its recorded output byte for byte.
# With names, only those runs; without, every one (a minute or two once the host is built). Then
# time it with the bench's cold line:
#   dotnet run -c Release --project bench -- --only cold --host "$(bash scripts/native-host.sh)"
set -euo pipefail
cd "$(dirname "$0")/.."
host=$(bash scripts/native-host.sh)
dotnet build -c Release tools/PlayerBot --nologo -v quiet >/dev/null
bot=tools/PlayerBot/bin/Release/net10.0/StreetChase.PlayerBot.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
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
exit $failed
