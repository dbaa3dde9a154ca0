#!/usr/bin/env bash
# On demand (a few minutes): publishes the host natively (ahead-of-time compiled, no JIT) to
# out/native and replays every golden run with it; each must print its recorded output byte for
# byte. Then time it with the bench's cold line:
#   dotnet run -c Release --project bench -- --only cold --host out/native/StreetChase.Play
set -euo pipefail
cd "$(dirname "$0")/.."
rid="linux-$(uname -m | sed 's/x86_64/x64/; s/aarch64/arm64/')"
dotnet publish src/Play -c Release -r "$rid" -p:PublishAot=true -o out/native --nologo -v quiet >/dev/null
dotnet build -c Release tools/PlayerBot --nologo -v quiet >/dev/null
host="$PWD/out/native/StreetChase.Play"
bot=tools/PlayerBot/bin/Release/net10.0/StreetChase.PlayerBot.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
failed=0
for run in tests/Game.Tests/GoldenRuns/*/; do
  name=$(basename "$run")
  mkdir -p "$work/$name"
  mapfile -t args < <(dotnet "$bot" prepare "$name" "$work/$name")
  if (cd "$work/$name" && "$host" "${args[@]}" > "$work/$name.out" 2> "$work/$name.err") \
     && cmp -s "$work/$name.out" "$run/digest.txt"; then
    echo "$name: same"
  else
    echo "$name: DIFFERS"; diff "$run/digest.txt" "$work/$name.out" | head -5; tail -3 "$work/$name.err"
    failed=1
  fi
done
exit $failed
