#!/usr/bin/env bash
# Drawing benchmark of the desktop host: 1 000, 5 000 and 10 000 additive sprites plus HUD text in a
# 540 x 960 window under a virtual X screen with software GL. Prints the host's CPU time per frame.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Tandrel.Desktop -c Release --nologo -v quiet >/dev/null
EXE=src/Tandrel.Desktop/bin/Release/net10.0/Tandrel.Desktop
DATA=$(mktemp -d -t tandrel-bench.XXXXXX)
for n in ${@:-1000 5000 10000}; do
  ALSOFT_DRIVERS=null xvfb-run -a -s "-screen 0 1200x1100x24" "$EXE" --bench-sprites "$n" --size 540x960 --mute --data-dir "$DATA"
done
