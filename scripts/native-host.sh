#!/usr/bin/env bash
# Prints the path of the natively compiled host for the sources as they stand, publishing it first
# when there is none: into out/host/<hash of the sources' contents>, under a lock, so runs started
# together build it once (a first build takes about 1 min 20 s). Exits with 1, saying why on
# stderr, where no native build can be made here. The publish's warnings are kept in the build's
# folder as publish-warnings.txt. Used by play.sh and native-check.sh.
set -uo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
cache="$root/out/host"

# The key: every file the publish reads, by name and contents (unstaged edits included), hashed
# before any dotnet call so that a run with nothing changed costs a few milliseconds.
key=$(cd "$root" && find src Directory.Build.props Directory.Build.targets Directory.Packages.props global.json \
        \( -name bin -o -name obj -o -name node_modules \) -prune -o -type f -print0 2>/dev/null \
      | LC_ALL=C sort -z | xargs -0 sha256sum | sha256sum)
key=${key:0:16}
host="$cache/$key/StreetChase.Play"
if [ -x "$host" ]; then echo "$host"; exit 0; fi

case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) rid=linux-x64 ;;
  Linux-aarch64) rid=linux-arm64 ;;
  *) echo "no native build for $(uname -s) $(uname -m)" >&2; exit 1 ;;
esac
# The native linker step drives clang, or gcc where there is no clang.
if ! command -v clang >/dev/null 2>&1 && ! command -v gcc >/dev/null 2>&1; then
  echo "a native build needs a C compiler and linker (apt-get install -y gcc, or clang)" >&2
  exit 1
fi
if [ -e "$cache/$key.failed" ]; then
  echo "the native build of these sources failed (its log: out/host/$key.failed; remove it to try again)" >&2
  exit 1
fi

mkdir -p "$cache"
(
  command -v flock >/dev/null 2>&1 && ! flock -n 9 && { echo "waiting for another run's build of the native host" >&2; flock 9; }
  [ -x "$host" ] && exit 0
  echo "building the native host for these sources (a first build takes about 1 min 20 s) ..." >&2
  start=$SECONDS
  log="$cache/$key.log"
  rm -rf "$cache/$key.tmp" "$cache/$key.build" "$cache/build"
  # No build servers left behind, and none holding the lock. A build folder of its own, so every
  # project is compiled anew and warns as it does (an incremental build skips an unchanged project,
  # and its analysers' warnings with it).
  if dotnet publish "$root/src/Play" -c Release -r "$rid" -p:PublishAot=true --disable-build-servers \
       --artifacts-path "$cache/$key.build" -o "$cache/$key.tmp" --nologo </dev/null >"$log" 2>&1 9>&- \
     && [ -x "$cache/$key.tmp/StreetChase.Play" ]; then
    # What the publish warned of stays beside the build, once each (the log itself goes): a test
    # holds it to the known list.
    grep -E 'warning [A-Z]+[0-9]+' "$log" | sed -E 's/ \[[^]]*\]$//' | LC_ALL=C sort -u > "$cache/$key.tmp/publish-warnings.txt"
    mv "$cache/$key.tmp" "$cache/$key"
    rm -rf "$log" "$cache/$key.build"
    # Builds of earlier sources: the newest three are kept (a run of one may still be going).
    ls -1dt "$cache"/*/StreetChase.Play 2>/dev/null | tail -n +4 | while read -r old; do
      rm -rf "$(dirname "$old")"
    done
    echo "built in $((SECONDS - start)) s" >&2
  else
    rm -rf "$cache/$key.tmp" "$cache/$key.build"
    mv "$log" "$cache/$key.failed"
    grep -E 'error|Error' "$cache/$key.failed" | tail -3 >&2
  fi
) 9>"$cache/.lock"
if [ -x "$host" ]; then echo "$host"; exit 0; fi
echo "the native build failed (its log: out/host/$key.failed; remove it to try again)" >&2
exit 1
