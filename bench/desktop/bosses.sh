#!/usr/bin/env bash
# The game's six bosses in the window: each boss fight sandbox with its boss held in its heaviest state (the Mantis in
# its rage, the last two in their third wave; the others cycle through their states as they fight), the aircraft
# flying and firing by itself, in a 540 x 960 window under a virtual X screen with software GL, drawn as fast as it
# goes after ten seconds of warm-up. Prints each boss's frame rate over the measured ten seconds and in the slowest
# second of them.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Tandrel.Desktop -c Release --nologo -v quiet >/dev/null
EXE=src/Tandrel.Desktop/bin/Release/net10.0/Tandrel.Desktop
DATA=$(mktemp -d -t tandrel-bench.XXXXXX)
trap 'rm -rf "$DATA"' EXIT
for n in ${BOSSES:-1 2 3 4 5 6}; do
  ALSOFT_DRIVERS=null xvfb-run -a -s "-screen 0 1200x1100x24" "$EXE" --bench-sandbox boss "$n" --size 540x960 --mute --data-dir "$DATA"
done
