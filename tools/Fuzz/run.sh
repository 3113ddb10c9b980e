#!/usr/bin/env bash
# Fuzzes one content reader with afl++ through SharpFuzz: tools/Fuzz/run.sh TARGET [SECONDS] [OUT]
# (Debian: apt-get install afl++). Builds the harness, instruments the game's libraries (again after every build),
# seeds the corpus from the shipped content and runs afl-fuzz. Instrumented code runs only under afl, so a saved
# crash is replayed with the plain build: dotnet run --project tools/Fuzz -- TARGET --replay OUT/default/crashes/id:...
set -euo pipefail
cd "$(dirname "$0")/../.."
target=${1:?usage: tools/Fuzz/run.sh TARGET [SECONDS] [OUT]  (targets: --list)}
seconds=${2:-3600}
out=${3:-out/fuzz/$target}
bin=tools/Fuzz/bin/Release/net10.0
tools=tools/Fuzz/.tools

command -v afl-fuzz >/dev/null || { echo "fuzz: afl-fuzz not found (apt-get install afl++)"; exit 1; }
[ -x "$tools/sharpfuzz" ] || dotnet tool install SharpFuzz.CommandLine --version 2.3.0 --tool-path "$tools" >/dev/null
dotnet build tools/Fuzz -c Release -nologo -v q
rm -rf "$out"
dotnet "$bin/waketrail-fuzz.dll" "$target" --seed "$out/in"
for lib in Waketrail.Engine.dll Waketrail.Game.dll YamlDotNet.dll Sep.dll waketrail.dll; do
  "$tools/sharpfuzz" "$bin/$lib" >/dev/null || true   # exits 1 when the file is instrumented already
done

export AFL_SKIP_BIN_CHECK=1 AFL_NO_UI=1 AFL_SKIP_CPUFREQ=1 AFL_I_DONT_CARE_ABOUT_MISSING_CRASHES=1
afl-fuzz -i "$out/in" -o "$out" -t 1000 -m none -V "$seconds" -- "$(readlink -f "$(command -v dotnet)")" "$bin/waketrail-fuzz.dll" "$target"
stats="$out/default/fuzzer_stats"
[ -f "$stats" ] && grep -E '^(execs_done|execs_per_sec|saved_crashes|saved_hangs|corpus_count) ' "$stats"
