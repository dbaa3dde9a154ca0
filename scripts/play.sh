#!/usr/bin/env bash
# Runs the game's host with the arguments given, from any folder: the natively compiled host
# (native-host.sh builds it once for each state of the sources: the first run after a change takes
# about 1 min 20 s more), so a later run starts in about a tenth of a second. Where no native build
# can be made, and for the Debug builds' options, the JIT host runs (dotnet run --project
# src/Play), with a line on stderr saying why. Input, output, exit code and signals are the host's.
set -uo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)

jit() {
  local why=$1 config=$2
  shift 2
  echo "play.sh: $why; running the JIT host (dotnet run -c $config --project src/Play)" >&2
  exec dotnet run -c "$config" --project "$root/src/Play" -- "$@"
}

for a in "$@"; do
  case "$a" in
    --testers|--testers=*|--testers:*|--race-dev|--race-dev=*|--race-dev:*)
      jit "${a%%[=:]*} is in Debug builds only" Debug "$@" ;;
  esac
done

host=$(bash "$root/scripts/native-host.sh" </dev/null 2> >(sed -u 's/^/play.sh: /' >&2)) || jit "no native host" Release "$@"
exec "$host" "$@"
