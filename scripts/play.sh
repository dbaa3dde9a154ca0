#!/usr/bin/env bash
# Runs the game's host with the arguments given, from any folder: the natively compiled host,
# published once for each state of the sources into out/host/<hash of their contents> (the first
# run after a change builds it, about 1 min 20 s), so a later run starts in about a tenth of a
# second. Where a native build cannot be made, and for the Debug builds' options, the JIT host runs
# (`dotnet run --project src/Play`), with a line on stderr saying why.
set -uo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cache="$root/out/host"

# The JIT host, Release (as fast as it gets without a native build) or Debug (for Debug's options).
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

case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) rid=linux-x64 ;;
  Linux-aarch64) rid=linux-arm64 ;;
  *) rid= ;;
esac

# The key: every file the publish reads, by name and contents (unstaged edits included).
key=$(cd "$root" && find src Directory.Build.props Directory.Packages.props global.json \
        \( -name bin -o -name obj -o -name node_modules \) -prune -o -type f -print0 2>/dev/null \
      | LC_ALL=C sort -z | xargs -0 sha256sum | sha256sum)
key=${key:0:16}
host="$cache/$key/StreetChase.Play"

if [ ! -x "$host" ]; then
  reason=
  [ -n "$rid" ] || reason="no native build for $(uname -s) $(uname -m)"
  if [ -z "$reason" ] && ! command -v clang >/dev/null 2>&1 && ! command -v gcc >/dev/null 2>&1; then
    reason="a native build needs a C compiler and linker (apt-get install -y clang, or gcc)"
  fi
  if [ -z "$reason" ] && [ -e "$cache/$key.failed" ]; then
    reason="the native build of these sources failed (its log: out/host/$key.failed; remove it to try again)"
  fi
  if [ -z "$reason" ]; then
    mkdir -p "$cache"
    (
      command -v flock >/dev/null 2>&1 && ! flock -n 9 && { echo "play.sh: waiting for another run's build of the native host" >&2; flock 9; }
      [ -x "$host" ] && exit 0
      echo "play.sh: building the native host for these sources (a first build takes about 1 min 20 s) ..." >&2
      start=$SECONDS
      log="$cache/$key.log"
      rm -rf "$cache/$key.tmp"
      if dotnet publish "$root/src/Play" -c Release -r "$rid" -p:PublishAot=true \
           --artifacts-path "$cache/build" -o "$cache/$key.tmp" --nologo >"$log" 2>&1 \
         && [ -x "$cache/$key.tmp/StreetChase.Play" ]; then
        mv "$cache/$key.tmp" "$cache/$key"
        rm -f "$log"
        # Builds of earlier sources: the newest three are kept (a run of one may still be going).
        ls -1dt "$cache"/*/StreetChase.Play 2>/dev/null | tail -n +4 | while read -r old; do
          rm -rf "$(dirname "$old")"
        done
        echo "play.sh: built in $((SECONDS - start)) s" >&2
      else
        rm -rf "$cache/$key.tmp"
        mv "$log" "$cache/$key.failed"
        tail -5 "$cache/$key.failed" >&2
      fi
    ) 9>"$cache/.lock"
    [ -x "$host" ] || reason="the native build failed (its log: out/host/$key.failed; remove it to try again)"
  fi
  [ -x "$host" ] || jit "$reason" Release "$@"
fi
exec "$host" "$@"
