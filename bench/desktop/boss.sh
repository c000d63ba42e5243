#!/usr/bin/env bash
# The boss pattern in the window: mounts firing fans, bursts and homing lasers held at 3 000 live enemy bullets,
# with their sparks and trails and the player's laser beam, in a 540 x 960 window under a virtual X screen with
# software GL; beside it, in the same run, 3 000 plain additive sprites (the sprite benchmark). Prints both.
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/Tandrel.Desktop -c Release --nologo -v quiet >/dev/null
EXE=src/Tandrel.Desktop/bin/Release/net10.0/Tandrel.Desktop
DATA=$(mktemp -d -t tandrel-bench.XXXXXX)
trap 'rm -rf "$DATA"' EXIT
for _ in $(seq "${ROUNDS:-1}"); do
  ALSOFT_DRIVERS=null xvfb-run -a -s "-screen 0 1200x1100x24" "$EXE" --bench-sprites 3000 --size 540x960 --mute --data-dir "$DATA"
  ALSOFT_DRIVERS=null xvfb-run -a -s "-screen 0 1200x1100x24" "$EXE" --bench-sandbox boss --size 540x960 --mute --data-dir "$DATA"
done
