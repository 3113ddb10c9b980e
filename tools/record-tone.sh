#!/bin/bash
# Proves that sound really leaves the engine: runs a windowed MonoGame host that plays a 440 Hz tone for
# 2 seconds through OpenAL Soft's wave backend (which writes the device output to a file instead of a sound card),
# then reads the file back and looks for the tone.
#   tools/record-tone.sh [OUT.wav]          (default: a file in /tmp; exit 0 when the tone is found)
# Without a display it runs under Xvfb when that is installed, otherwise on SDL's offscreen video driver.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-/tmp/waketrail-tone.wav}")
rm -f "$out"
conf=$(mktemp --suffix=.conf)
trap 'rm -f "$conf"' EXIT
printf '[general]\ndrivers=wave\n[wave]\nfile=%s\n' "$out" > "$conf"

dotnet build tools/AudioCheck -v quiet -nologo >/dev/null
run=(dotnet run --project tools/AudioCheck --no-build -- --tone 440 --seconds 2)
if [[ -z ${DISPLAY:-} ]] && command -v xvfb-run >/dev/null; then run=(xvfb-run -a "${run[@]}"); fi
ALSOFT_CONF=$conf "${run[@]}"
dotnet run --project tools/AudioCheck --no-build -- --analyse "$out" --expect 440 --seconds 2
