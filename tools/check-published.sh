#!/usr/bin/env bash
# Publishes the game as it ships (compiled ahead to native code), checks the content with it, and plays the whole
# game by full.txt headless with it and with the just-in-time Debug build: the dumps, logs and saved data of the two
# runs must be the same. A build compiled ahead can lack code that reflection asks for at run time (an array or a
# generic over a new value type); this is where that shows.
# Usage: tools/check-published.sh [work-folder]   (after `dotnet build Waketrail.sln -c Debug`)
set -euo pipefail
cd "$(dirname "$0")/.."
work=${1:-out/published}
case "$(uname -m)" in
  x86_64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) echo "check-published: no platform name for $(uname -m)"; exit 2 ;;
esac
# The native link uses clang, or gcc where clang is missing.
linker=()
command -v clang >/dev/null 2>&1 || linker=(-p:CppCompilerAndLinker=gcc)
rm -rf "$work" && mkdir -p "$work"
dotnet publish src/Waketrail -c Release -r "$rid" -o "$work/bin" -nologo -v q "${linker[@]}"
"$work/bin/waketrail" validate

script=tools/scripts/playthrough/full.txt
play() { # $1 = name, then the command
  local name=$1; shift
  "$@" --headless --input "$script" --data-dir "$work/$name-data" --log "$work/$name.log" --dump "$work/$name.json" >/dev/null
}
play published "$work/bin/waketrail"
play jit dotnet src/Waketrail/bin/Debug/net10.0/waketrail.dll
same=true
cmp -s "$work/jit.json" "$work/published.json" || { echo "check-published: the dumps differ ($work/jit.json, $work/published.json)"; same=false; }
cmp -s "$work/jit.log" "$work/published.log" || { echo "check-published: the logs differ:"; diff "$work/jit.log" "$work/published.log" | head -20; same=false; }
diff -r "$work/jit-data" "$work/published-data" >/dev/null || { echo "check-published: the saved data differ"; same=false; }
$same && echo "check-published: the published game plays $script as the just-in-time build does"
$same
