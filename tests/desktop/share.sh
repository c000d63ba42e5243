#!/usr/bin/env bash
# Real-window test of sharing a result, called by smoke.sh with OUT, EXE and ROOT set. On a fresh data folder the
# pointer reaches the result the quickest honest way (a run started from the title and given up from the pause menu),
# presses Share and finds the screenshot written, the text and link on the X clipboard while the game still runs and
# the share panel shown; Open Folder reaches a stand-in file manager launcher with the folder as its one argument, and
# with no launcher at all the game says so and plays on; a folder in the picture's place makes the panel say the
# picture could not be saved. Prints "  ok: ..." and "  FAIL: ..." lines; exits 1 if anything failed.
set -uo pipefail
: "${OUT:?}" "${EXE:?}" "${ROOT:?}"
FAILED=0
fail() { FAILED=1; echo "  FAIL: $1"; }
pass() { echo "  ok: $1"; }

SHARE="$OUT/share"
rm -rf "$SHARE"; mkdir -p "$SHARE/data" "$SHARE/bin"
# The file manager's launcher as the game finds it on the PATH: it writes down what it was given.
cat >"$SHARE/bin/xdg-open" <<'OPEN'
#!/bin/sh
printf '%s\n' "$#" "$@" >"$SHARE_OPENED.part" && mv "$SHARE_OPENED.part" "$SHARE_OPENED"
OPEN
chmod +x "$SHARE/bin/xdg-open"

cat >"$SHARE/drive.sh" <<'DRIVE'
#!/usr/bin/env bash
SHARE=$1; EXE=$2
export PATH="$SHARE/bin:$PATH" SHARE_OPENED="$SHARE/opened.txt"
ALSOFT_DRIVERS=null "$EXE" --mute --size 540x960 --frames 12000 --data-dir "$SHARE/data" >"$SHARE/game.txt" 2>&1 &
PID=$!
source "$ROOT/tests/desktop/window.sh"
find_window
# Window points of the title's controls: the 540 x 960 window shows the 1080 x 1920 canvas at half size.
click 270 600            # tap to start: the main menu
click 270 235            # Play
click 270 202            # Normal
click 270 752            # Start
sleep 4
click 270 700            # the tap that starts the stage
sleep 1
key Escape; key Down; key Down; key Return   # paused; Return to title: are you sure?
key Return               # Yes: game over, and the result 3.5 s later
sleep 6; shot            # the result
click 360 725; sleep 1   # Share
shot                     # the share panel
xclip -o -selection clipboard >"$SHARE/clipboard.txt" 2>"$SHARE/clipboard-err.txt"
kill -0 $PID 2>/dev/null && echo running >"$SHARE/running.txt"
cp "$SHARE/data/share image.png" "$SHARE/shared.png" 2>/dev/null
click 160 717            # Open Folder: the stand-in launcher
rm "$SHARE/bin/xdg-open"
if ! command -v xdg-open >/dev/null; then
  click 160 717; shot    # Open Folder with no launcher anywhere
  echo none >"$SHARE/no-launcher.txt"
fi
click 380 717            # Close
# A folder where the picture goes: the disk will not take it.
rm -f "$SHARE/data/share image.png"; mkdir "$SHARE/data/share image.png"
click 360 725; sleep 1   # Share again
shot                     # the panel: could not be saved
xclip -o -selection clipboard >"$SHARE/clipboard-again.txt" 2>>"$SHARE/clipboard-err.txt"
key Escape               # closes the panel
click 270 815            # Main Menu
click 270 847            # Quit
for _ in $(seq 1 200); do kill -0 $PID 2>/dev/null || break; sleep 0.1; done
if kill -0 $PID 2>/dev/null; then echo "the game did not quit from the title"; kill $PID; fi
wait $PID
DRIVE
chmod +x "$SHARE/drive.sh"
START=$(date +%s)
timeout 240 xvfb-run -a -s "-screen 0 1200x1100x24" "$SHARE/drive.sh" "$SHARE" "$EXE" >"$SHARE/xvfb.txt" 2>&1; rc=$?
echo "  (the share run took $(( $(date +%s) - START )) s)"
if [[ $rc != 0 ]] || ls "$SHARE/data"/crash-* >/dev/null 2>&1; then
  fail "the game shared from its result and quit: exit $rc; $(tail -3 "$SHARE/xvfb.txt" "$SHARE/game.txt" 2>/dev/null)"
fi

# The picture written, lit like the result screen; every screenshot along the way lit too.
pictures=$(python3 - "$SHARE" "$ROOT/tests/desktop" <<'PY'
import glob, sys
sys.path.insert(0, sys.argv[2])
import png
share = sys.argv[1]
try:
    n = png.lit(share + "/shared.png")
    print(f"  ok: Share wrote \"share image.png\" in the data folder ({n} lit pixels)" if n > png.BLANK else f"  FAIL: the shared picture is blank ({n} lit pixels)")
except (OSError, ValueError) as e:
    print(f"  FAIL: no shared picture: {e}")
shots = sorted(glob.glob(share + "/data/screenshot-*.png"))
blank = png.blank(share + "/data")
if len(shots) >= 3 and not blank:
    print(f"  ok: the result and the share panel in the window: {len(shots)} pictures, none blank")
else:
    print(f"  FAIL: the share panel's pictures: {len(shots)}, blank: {blank}")
PY
)
echo "$pictures"
grep -q "^  FAIL: " <<<"$pictures" && FAILED=1

score=$(python3 -c "import json; print(json.load(open('$SHARE/data/.savedata.json'))['highScore'])" 2>&1)
expected="Normal
Score $score
#Tandrel 
https://tandrel.itch.io/tandrel"
if [[ -f "$SHARE/running.txt" && "$(cat "$SHARE/clipboard.txt" 2>/dev/null)" == "$expected" ]]; then
  pass "the clipboard holds the share text and link while the game runs (score $score)"
else
  fail "the clipboard: '$(head -c 200 "$SHARE/clipboard.txt" 2>/dev/null)', expected '$expected'; $(head -c 200 "$SHARE/clipboard-err.txt")"
fi

opened=$(cat "$SHARE/opened.txt" 2>/dev/null)
if [[ "$opened" == "1
$SHARE/data" ]]; then
  pass "Open Folder hands the data folder to the file manager's launcher as its one argument"
else
  fail "Open Folder gave the launcher '$opened'"
fi
if [[ -f "$SHARE/no-launcher.txt" ]]; then
  if grep -q "Could not start xdg-open" "$SHARE/data/log.txt" && [[ $rc == 0 ]]; then
    pass "with no file manager's launcher Open Folder says so and the game plays on"
  else
    fail "Open Folder with no launcher: exit $rc; $(grep -i "xdg-open" "$SHARE/data/log.txt" | tail -2)"
  fi
else
  echo "  (xdg-open is installed here: Open Folder without a launcher was not tried)"
fi

if grep -q "Could not save the screenshot .*share image.png" "$SHARE/data/log.txt" && grep -q "The screenshot to share could not be written" "$SHARE/data/log.txt" \
    && [[ "$(cat "$SHARE/clipboard-again.txt" 2>/dev/null)" == "$expected" && $rc == 0 ]]; then
  pass "a picture the data folder will not take: the share says so, copies the text all the same, and the game plays on"
else
  fail "sharing into a folder that refuses the picture: exit $rc; $(grep -i "screenshot" "$SHARE/data/log.txt" | tail -2)"
fi
exit $FAILED
