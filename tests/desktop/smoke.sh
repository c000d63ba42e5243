#!/usr/bin/env bash
# Real-window smoke test of the desktop game: starts the executable under a virtual X screen, drives it
# with synthetic mouse and keys, and checks its exit code, its screenshot, what it heard and what it drew.
set -uo pipefail
cd "$(dirname "$0")/../.."
ROOT=$PWD
# The drive scripts find their shared steps from here.
export ROOT
EXE="$ROOT/src/Tandrel.Desktop/bin/Release/net10.0/Tandrel.Desktop"
OUT="${SMOKE_OUT:-$(mktemp -d -t tandrel-smoke.XXXXXX)}"
mkdir -p "$OUT"
FAILURES=()
fail() { FAILURES+=("$1"); echo "  FAIL: $1"; }
pass() { echo "  ok: $1"; }

if [[ "${SMOKE_NO_BUILD:-}" != 1 ]]; then
  dotnet build "$ROOT/src/Tandrel.Desktop" -c Release --nologo -v quiet >"$OUT/build.log" 2>&1 || { cat "$OUT/build.log"; echo "desktop smoke test: FAILED (build)"; exit 1; }
fi
echo "desktop smoke test (output in $OUT)"
# The game's runs get a temporary folder of their own, to see that they leave nothing in it.
export TMPDIR="$OUT/tmp"
rm -rf "$TMPDIR"; mkdir -p "$TMPDIR"

# Flags that never open a window.
"$EXE" --help >"$OUT/help.txt" 2>&1; rc=$?
[[ $rc == 0 ]] && grep -q -- "--self-test" "$OUT/help.txt" && pass "--help" || fail "--help exited $rc or did not list --self-test"
"$EXE" --version >"$OUT/version.txt" 2>&1; rc=$?
[[ $rc == 0 ]] && grep -Eq '^Tandrel [0-9]+\.[0-9]+' "$OUT/version.txt" && pass "--version: $(cat "$OUT/version.txt")" || fail "--version exited $rc"
"$EXE" --frames nine >"$OUT/badflag.txt" 2>&1; rc=$?
[[ $rc == 2 ]] && grep -q "frames" "$OUT/badflag.txt" && pass "a bad flag is refused with exit 2" || fail "a bad flag gave exit $rc: $(cat "$OUT/badflag.txt")"
# A size no window system or graphics card takes is the flag's error, before any window is tried.
"$EXE" --size 40000x40000 --frames 5 --data-dir "$OUT/huge" >"$OUT/huge.txt" 2>&1; rc=$?
[[ $rc == 2 ]] && grep -q "size" "$OUT/huge.txt" && pass "a window size beyond the largest texture is refused with exit 2" || fail "--size 40000x40000 gave exit $rc: $(head -c 300 "$OUT/huge.txt")"

# No display, or one that is not there: one line on stderr and exit 3, never a crash report nor a game running
# where nobody sees it. SDL picks its video driver as it would for a player (no SDL_VIDEODRIVER), and there is no
# --frames: a game that starts anyway runs until the timeout.
free=77
while [[ -e /tmp/.X11-unix/X$free || -e /tmp/.X$free-lock ]]; do free=$((free + 1)); done
for display in unset ":$free"; do
  dir="$OUT/nodisplay-${display#:}"
  mkdir -p "$dir"
  if [[ $display == unset ]]; then
    env -u DISPLAY -u WAYLAND_DISPLAY -u SDL_VIDEODRIVER -u XDG_RUNTIME_DIR timeout 30 "$EXE" --data-dir "$dir" >"$dir/out.txt" 2>"$dir/err.txt"; rc=$?
  else
    env -u WAYLAND_DISPLAY -u SDL_VIDEODRIVER -u XDG_RUNTIME_DIR DISPLAY="$display" timeout 30 "$EXE" --data-dir "$dir" >"$dir/out.txt" 2>"$dir/err.txt"; rc=$?
  fi
  if [[ $rc == 3 && $(wc -l <"$dir/err.txt") == 1 && ! -s "$dir/out.txt" ]] && grep -qi "no window" "$dir/err.txt" && ! ls "$dir"/crash-* >/dev/null 2>&1; then
    pass "no display (DISPLAY $display): says so in one line and exits 3"
  else
    fail "no display (DISPLAY $display): exit $rc, stderr: $(head -c 400 "$dir/err.txt")"
  fi
done

# A content folder with a picture that cannot be read: the diagnostic scene shows every picture.
CONTENT="$OUT/content"
rm -rf "$CONTENT"; mkdir -p "$CONTENT/art/broken"
cp -r "$ROOT/content/font" "$CONTENT/font"
printf '<svg xmlns="http://www.w3.org/2000/svg" width="100" height="100"><circle cx="50" cy="50" r="40" fill="#ff40c0"/></svg>\n' >"$CONTENT/art/broken/good.svg"
printf 'this is not a picture <svg' >"$CONTENT/art/broken/garbage.svg"

# The real window, driven by xdotool.
cat >"$OUT/alsoft.conf" <<CONF
[general]
drivers = wave
[wave]
file = $OUT/sound.wav
CONF
cat >"$OUT/drive.sh" <<'DRIVE'
#!/usr/bin/env bash
set -u
OUT=$1; EXE=$2; CONTENT=$3
ALSOFT_CONF="$OUT/alsoft.conf" ALSOFT_DRIVERS=wave "$EXE" --self-test --frames 3600 --data-dir "$OUT/data" --content "$CONTENT" \
  --screenshot "$OUT/shot.png" >"$OUT/game.txt" 2>&1 &
PID=$!
source "$ROOT/tests/desktop/window.sh"
find_window
eval "$(xdotool getwindowgeometry --shell "$WID")"
echo "window $WIDTH $HEIGHT" >"$OUT/drive.txt"
# A sliver of a window, then back: the game must live through it.
xdotool windowsize --sync "$WID" 3 3 2>/dev/null || xdotool windowsize "$WID" 3 3; sleep 0.7
xdotool windowsize --sync "$WID" "$WIDTH" "$HEIGHT" 2>/dev/null || xdotool windowsize "$WID" "$WIDTH" "$HEIGHT"; sleep 0.7
X1=$((WIDTH / 2)); Y1=$((HEIGHT * 3 / 4)); X2=$((X1 + 120)); Y2=$((Y1 - 240))
echo "drag $X1 $Y1 $X2 $Y2" >>"$OUT/drive.txt"
xdotool mousemove --window "$WID" $X1 $Y1; sleep 0.3
xdotool mousedown 1; sleep 0.3
for i in 1 2 3 4 5 6 7 8 9 10 11 12; do
  xdotool mousemove --window "$WID" $((X1 + (X2 - X1) * i / 12)) $((Y1 + (Y2 - Y1) * i / 12)); sleep 0.08
done
sleep 0.3
xdotool mouseup 1; sleep 0.4
xdotool mousedown 3; sleep 0.2; xdotool mouseup 3; sleep 0.3
# The game says where its PLAY button and seed field are; click the button, then type a seed into the field.
for _ in $(seq 1 100); do [[ -s "$OUT/data/self-test-layout.txt" ]] && break; sleep 0.1; done
read -r _ BX BY < <(grep '^play ' "$OUT/data/self-test-layout.txt")
read -r _ FX FY < <(grep '^seed ' "$OUT/data/self-test-layout.txt")
echo "button $BX $BY" >>"$OUT/drive.txt"
xdotool mousemove --window "$WID" "$BX" "$BY"; sleep 0.3
xdotool mousedown 1; sleep 0.2; xdotool mouseup 1; sleep 0.3
# A click over within one frame, as a touchpad tap is.
xdotool click 1; sleep 0.3
xdotool mousemove --window "$WID" "$FX" "$FY"; sleep 0.3
xdotool mousedown 1; sleep 0.2; xdotool mouseup 1; sleep 0.3
for _ in 1 2 3 4 5 6; do xdotool key --window "$WID" BackSpace; sleep 0.1; done
xdotool type --delay 150 "4x2"; sleep 0.3
xdotool mousemove --window "$WID" $((WIDTH / 2)) $((HEIGHT * 3 / 4)); sleep 0.3
xdotool key --window "$WID" space; sleep 0.3
xdotool key --window "$WID" x; sleep 0.3
xdotool keydown --window "$WID" Right; sleep 0.5; xdotool keyup --window "$WID" Right; sleep 0.3
# Focus away to the root window and back: the game hears it paused and resumed.
ROOTWIN=$(xdotool search --maxdepth 0 --name '' | head -1)
xdotool windowfocus "$ROOTWIN"; sleep 0.5
xdotool windowfocus "$WID"; sleep 0.5
xdotool key --window "$WID" Escape
for _ in $(seq 1 300); do kill -0 $PID 2>/dev/null || break; sleep 0.1; done
if kill -0 $PID 2>/dev/null; then echo "the game did not quit after Escape"; kill $PID; fi
wait $PID
exit $?
DRIVE
chmod +x "$OUT/drive.sh"
START=$(date +%s)
timeout 180 xvfb-run -a -s "-screen 0 1200x1100x24" "$OUT/drive.sh" "$OUT" "$EXE" "$CONTENT" >"$OUT/xvfb.txt" 2>&1; rc=$?
echo "  (real window run took $(( $(date +%s) - START )) s)"
[[ $rc == 0 ]] && pass "self-test exited 0" || { fail "self-test exited $rc"; cat "$OUT/xvfb.txt" "$OUT/game.txt" 2>/dev/null | tail -20; }
if ls "$OUT/data"/crash-* >/dev/null 2>&1; then fail "a crash report was written: $(ls "$OUT/data"/crash-*)"; fi

python3 "$ROOT/tests/desktop/check_run.py" "$OUT" || fail "the run's report, screenshot or sound is wrong (see above)"

# A run in the window: a click takes the stage title away, the aircraft fires, Escape pauses and Escape resumes. F12
# saves a frame each time: the HUD, the pause menu twice a second apart (it must hold still), and play twice (it must
# move on), kept in the output folder.
cat >"$OUT/pause.sh" <<'PAUSE'
#!/usr/bin/env bash
set -u
OUT=$1; EXE=$2
ALSOFT_DRIVERS=null "$EXE" --seed 4242 --frames 1500 --data-dir "$OUT/hud" --screenshot "$OUT/hud-last.png" >"$OUT/hud.txt" 2>&1 &
PID=$!
source "$ROOT/tests/desktop/window.sh"
find_window 3
eval "$(xdotool getwindowgeometry --shell "$WID")"
xdotool mousemove --window "$WID" $((WIDTH / 2)) $((HEIGHT * 3 / 4)); sleep 0.3
xdotool mousedown 1; sleep 0.2; xdotool mouseup 1; sleep 1
xdotool keydown --window "$WID" space; sleep 2.5
shot
xdotool keyup --window "$WID" space; sleep 0.2
xdotool key --window "$WID" Escape; sleep 0.6
shot; sleep 1; shot
xdotool key --window "$WID" Escape; sleep 0.4
shot; sleep 1; shot
wait $PID
PAUSE
chmod +x "$OUT/pause.sh"
timeout 180 xvfb-run -a -s "-screen 0 1200x1100x24" "$OUT/pause.sh" "$OUT" "$EXE" >"$OUT/pause.txt" 2>&1; rc=$?
if [[ $rc == 0 ]] && ! ls "$OUT/hud"/crash-* >/dev/null 2>&1; then
  python3 "$ROOT/tests/desktop/check_pause.py" "$OUT/hud" || fail "pause and resume by key in the window (screenshots in $OUT/hud)"
else
  fail "the run paused and resumed by key exited $rc: $(tail -5 "$OUT/pause.txt" "$OUT/hud.txt" 2>/dev/null)"
fi

# Content that cannot be played: every problem on stderr, the window lists them, and the game ends with exit 1.
BROKEN="$OUT/broken-content"
rm -rf "$BROKEN"; cp -r "$ROOT/content" "$BROKEN"
printf '{ not json' >"$BROKEN/audio/broken.json"
printf '[' >"$BROKEN/templates/broken.json"
rm "$BROKEN/items/pools.json"
ALSOFT_DRIVERS=null timeout 120 xvfb-run -a -s "-screen 0 1200x1100x24" "$EXE" --frames 60 --data-dir "$OUT/broken" --content "$BROKEN" \
  --screenshot "$OUT/broken.png" >"$OUT/broken.txt" 2>"$OUT/broken-errors.txt"; rc=$?
# Lit pixels: the list's text on the dark background (a screenful of text lights tens of thousands).
lit=$(python3 "$ROOT/tests/desktop/png.py" lit "$OUT/broken.png" 2>&1)
if [[ $rc == 1 ]] && grep -q "^audio/broken.json: " "$OUT/broken-errors.txt" && grep -q "^templates/broken.json: " "$OUT/broken-errors.txt" \
  && grep -q "^items/pools.json: " "$OUT/broken-errors.txt" && [[ "$lit" =~ ^[0-9]+$ && $lit -gt 2000 ]]; then
  pass "content that cannot be played: each problem on stderr, listed in the window ($lit lit), exit 1"
else
  fail "broken content: exit $rc, lit $lit, stderr: $(head -c 400 "$OUT/broken-errors.txt")"
fi

# Plain start-up, no flags but a frame limit: the game shows its first scene, saves the last frame and quits.
ALSOFT_DRIVERS=null timeout 120 xvfb-run -a -s "-screen 0 1200x1100x24" "$EXE" --frames 90 --data-dir "$OUT/plain" --screenshot "$OUT/plain.png" >"$OUT/plain.txt" 2>&1; rc=$?
if [[ $rc == 0 && -s "$OUT/plain.png" ]] && ! ls "$OUT/plain"/crash-* >/dev/null 2>&1; then
  pass "a plain start runs its frames, saves the last one and exits 0"
else
  fail "a plain start exited $rc: $(tail -5 "$OUT/plain.txt")"
fi

# The whole game from its title on a fresh data folder: the pointer taps to start and chooses Play, Normal, the aircraft,
# a typed seed and Start; a stage is tapped into and flown with a drag and the guns held, paused and resumed by key;
# then the aircraft is left where it is until every life is lost. The continue is offered: its clip is skipped once
# (the offer stays), then watched to the end, a tap continues and the run flies on until its last life is lost again,
# which ends it without another offer. The result shows on the title; Main Menu and Quit end the game. F12 keeps a
# picture at each step; the save then holds the run, and the run's replay, continue and all, plays as recorded.
cat >"$OUT/title.sh" <<'TITLE'
#!/usr/bin/env bash
OUT=$1; EXE=$2; TESTS=$3
ALSOFT_DRIVERS=null "$EXE" --size 540x960 --frames 15000 --data-dir "$OUT/title" --screenshot "$OUT/title-last.png" >"$OUT/title.txt" 2>&1 &
PID=$!
source "$ROOT/tests/desktop/window.sh"
find_window
# Window points of the controls: the 540 x 960 window shows the 1080 x 1920 canvas at half size.
newest() { ls -t "$OUT/title"/screenshot-*.png 2>/dev/null | head -1; }
# Waits up to $1 seconds for the continue offer, looking at a picture every two seconds; the pictures that do not
# show it are not kept. Prints how long it waited.
offer() {
  local start=$SECONDS f
  while (( SECONDS - start < $1 )); do
    sleep 1.5; key F12; f=$(newest)
    if python3 "$TESTS/check_offer.py" "$f"; then echo "offer after $((SECONDS - start)) s" >>"$OUT/title-steps.txt"; return 0; fi
    rm -f "$f"
  done
  echo "no offer within $1 s" >>"$OUT/title-steps.txt"; return 1
}
titles() { grep -c "Scene Title ready" "$OUT/title/log.txt" 2>/dev/null; }
shot
click 270 600; shot      # tap to start: the main menu
click 270 235; shot      # Play: the modes
click 270 202; shot      # Normal: the aircraft
click 66 187             # Type_A
click 270 600; xdotool type --window "$WID" --delay 120 "123456"; sleep 0.3; shot
click 270 752            # Start
sleep 4; shot            # the first stage's title
click 270 700            # the tap that starts the stage
# Fly with the pointer held (it fires too) and Space held: over to the left, under the first guns, and back, so the
# aircraft ends near where it started.
xdotool keydown --window "$WID" space
xdotool mousemove --window "$WID" 270 800; sleep 0.2; xdotool mousedown 1; sleep 0.2
for i in 1 2 3 4 5 6 7 8 9 10; do xdotool mousemove --window "$WID" $((270 - i * 11)) 800; sleep 0.1; done
sleep 3.5; shot          # play, the guns firing at the first enemies
for i in 9 8 7 6 5 4 3 2 1 0; do xdotool mousemove --window "$WID" $((270 - i * 11)) 800; sleep 0.1; done
xdotool mouseup 1; sleep 0.5
xdotool keyup --window "$WID" space; sleep 0.2
key Escape; shot         # paused
key Escape; sleep 0.5; shot   # resumed
# The aircraft left alone: every life is lost and the continue is offered.
offer 90 || { kill $PID; wait $PID; exit 91; }
click 270 522; shot      # Watch: the clip, its skip control not awake yet
sleep 1.6; shot          # the skip control awake
click 437 908; shot      # skipped: the offer is still up
click 270 522; sleep 2.5; shot   # watched again, half way
sleep 4; shot            # watched to the end: tap to continue
click 270 700; sleep 2; shot     # the run flies on
n=$(titles)
for _ in $(seq 1 120); do (( $(titles) > n )) && break; sleep 0.5; done
sleep 1; shot            # the last life lost again: no offer, and the result on the title
click 270 815; shot      # Main Menu
click 270 847            # Quit
for _ in $(seq 1 200); do kill -0 $PID 2>/dev/null || break; sleep 0.1; done
if kill -0 $PID 2>/dev/null; then echo "the game did not quit from the title"; kill $PID; fi
wait $PID
TITLE
chmod +x "$OUT/title.sh"
START=$(date +%s)
timeout 240 xvfb-run -a -s "-screen 0 1200x1100x24" "$OUT/title.sh" "$OUT" "$EXE" "$ROOT/tests/desktop" >"$OUT/title-xvfb.txt" 2>&1; rc=$?
echo "  (the whole game from its title took $(( $(date +%s) - START )) s; $(cat "$OUT/title-steps.txt" 2>/dev/null))"
shots=$(ls "$OUT/title"/screenshot-*.png 2>/dev/null | wc -l)
blank=$(python3 "$ROOT/tests/desktop/png.py" blank "$OUT/title")
# The save holds the run: its high score, its record among Normal's runs, a defeat and the time played.
saved=$(python3 - "$OUT/title/.savedata.json" <<'PY' 2>&1
import json, sys
d = json.load(open(sys.argv[1]))
t = d["playTime"]
runs = [r for r in d["runDatas"] if r["wasPlayed"]]
others = [r for r in d["runDatas_hard"] + d["runDatas_endless"] if r["wasPlayed"]]
seconds = t["hours"] * 3600 + t["minutes"] * 60 + t["seconds"]
ok = d["highScore"] > 0 and len(runs) == 1 and runs[0]["score"] == d["highScore"] and not others and d["defeatTimes"] == 1 and seconds > 0
print(f"{'ok' if ok else 'wrong'}: high score {d['highScore']}, Normal runs {[r['score'] for r in runs]}, other runs {len(others)}, defeats {d['defeatTimes']}, play time {seconds} s")
PY
)
clips=$(grep -oE "The sponsor clip ended [A-Za-z]+" "$OUT/title/log.txt" 2>/dev/null | awk '{print $5}' | tr '\n' ' ')
TITLE_REPLAY=$(ls "$OUT/title/replays"/normal-123456-*.replay 2>/dev/null | head -1)
verified=missing
[[ -n "$TITLE_REPLAY" ]] && { "$EXE" --verify-replay "$TITLE_REPLAY" --data-dir "$OUT/title-verify" >"$OUT/title-verify.txt" 2>&1 && verified=ok || verified="$(cat "$OUT/title-verify.txt")"; }
if [[ $rc == 0 && $shots -ge 18 && -z "$blank" && "$saved" == ok:* && "$clips" == "Skipped Finished " && $verified == ok ]] && ! ls "$OUT/title"/crash-* >/dev/null 2>&1; then
  pass "a whole game from the title, continued once through the sponsor clip (skipped, then watched): $shots pictures along the way, none blank; the save holds the run ($saved); its replay plays as recorded"
else
  fail "the game from its title: exit $rc, $shots pictures, blank: $blank, save: $saved, clips: $clips, replay: $verified; $(tail -3 "$OUT/title-xvfb.txt" "$OUT/title.txt" 2>/dev/null)"
fi

# The combat sandbox: its mounts fire from the first frame, so the last one is full of bullets (stars and a line of
# text alone light a few hundred pixels). A sandbox that does not exist is the flag's error.
ALSOFT_DRIVERS=null timeout 120 xvfb-run -a -s "-screen 0 1200x1100x24" "$EXE" --sandbox combat --frames 240 --data-dir "$OUT/sandbox" --screenshot "$OUT/sandbox.png" >"$OUT/sandbox.txt" 2>&1; rc=$?
lit=$(python3 "$ROOT/tests/desktop/png.py" lit "$OUT/sandbox.png" 2>&1)
if [[ $rc == 0 && "$lit" =~ ^[0-9]+$ && $lit -gt 8000 ]] && ! ls "$OUT/sandbox"/crash-* >/dev/null 2>&1; then
  pass "--sandbox combat runs, draws its bullets ($lit lit pixels) and exits 0"
else
  fail "--sandbox combat: exit $rc, lit $lit: $(tail -5 "$OUT/sandbox.txt")"
fi
# The items sandbox: the forty badges, the targets and the eight aircraft are lit from its first frame.
ALSOFT_DRIVERS=null timeout 120 xvfb-run -a -s "-screen 0 1200x1100x24" "$EXE" --sandbox items --frames 120 --data-dir "$OUT/items" --screenshot "$OUT/items.png" >"$OUT/items.txt" 2>&1; rc=$?
lit=$(python3 "$ROOT/tests/desktop/png.py" lit "$OUT/items.png" 2>&1)
if [[ $rc == 0 && "$lit" =~ ^[0-9]+$ && $lit -gt 12000 ]] && ! ls "$OUT/items"/crash-* >/dev/null 2>&1; then
  pass "--sandbox items runs, draws its items ($lit lit pixels) and exits 0"
else
  fail "--sandbox items: exit $rc, lit $lit: $(tail -5 "$OUT/items.txt")"
fi
# A run played in the window to its end leaves its replay in the data folder; the replay checks out in a process of
# its own, plays back in the window as recorded, and a copy cut short is refused.
cat >"$OUT/replay-drive.sh" <<'DRIVE'
#!/usr/bin/env bash
OUT=$1; EXE=$2
# The aircraft left where it is loses the run in under half a minute; the game quits by itself at its frame limit.
ALSOFT_DRIVERS=null "$EXE" --mute --seed 123456 --frames 2700 --data-dir "$OUT/run" >"$OUT/run.txt" 2>&1 &
PID=$!
source "$ROOT/tests/desktop/window.sh"
find_window
# Where the continue offer has its No thanks, so the run ends there.
xdotool mousemove --window "$WID" 270 600
# Taps the stage title away and each new life in, and declines the continue.
while kill -0 $PID 2>/dev/null; do
  xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 3
done
wait $PID
DRIVE
chmod +x "$OUT/replay-drive.sh"
timeout 200 xvfb-run -a -s "-screen 0 1200x1100x24" "$OUT/replay-drive.sh" "$OUT" "$EXE" >"$OUT/replay-drive.txt" 2>&1; rc=$?
[[ $rc == 0 ]] || fail "the run played for its replay exited $rc: $(tail -3 "$OUT/run.txt")"
REPLAY=$(ls "$OUT/run/replays"/normal-123456-*.replay 2>/dev/null | head -1)
if [[ -n "$REPLAY" ]]; then
  pass "a run played to its end in the window left its replay: $(basename "$REPLAY")"
  "$EXE" --verify-replay "$REPLAY" --data-dir "$OUT/verify" >"$OUT/verify.txt" 2>&1; rc=$?
  [[ $rc == 0 ]] && grep -q "played as recorded" "$OUT/verify.txt" && pass "--verify-replay: $(cat "$OUT/verify.txt")" || fail "--verify-replay exited $rc: $(cat "$OUT/verify.txt")"
  ALSOFT_DRIVERS=null timeout 200 xvfb-run -a -s "-screen 0 1200x1100x24" "$EXE" --replay "$REPLAY" --mute --data-dir "$OUT/replayed" >"$OUT/replayed.txt" 2>&1; rc=$?
  [[ $rc == 0 ]] && pass "--replay plays the run back in the window as recorded and exits 0" || fail "--replay exited $rc: $(tail -3 "$OUT/replayed.txt")"
  head -c 200 "$REPLAY" >"$OUT/cut.replay"
  "$EXE" --verify-replay "$OUT/cut.replay" --data-dir "$OUT/verify" >"$OUT/cut.txt" 2>&1; rc=$?
  [[ $rc == 1 ]] && grep -q "cut short" "$OUT/cut.txt" && pass "a replay cut short is refused with exit 1" || fail "a cut replay gave exit $rc: $(cat "$OUT/cut.txt")"
  # The title's replays screen lists that run; choosing it plays it in the window, Escape stops it and the list is
  # back, and the player's save file is as it was.
  mkdir -p "$OUT/watch" && cp -r "$OUT/run/replays" "$OUT/run/.savedata.json" "$OUT/watch/"
  cp "$OUT/watch/.savedata.json" "$OUT/watch-save-before.json"
  cat >"$OUT/watch.sh" <<'WATCH'
#!/usr/bin/env bash
OUT=$1; EXE=$2
ALSOFT_DRIVERS=null "$EXE" --mute --size 540x960 --frames 1500 --data-dir "$OUT/watch" >"$OUT/watch.txt" 2>&1 &
PID=$!
source "$ROOT/tests/desktop/window.sh"
find_window
click 270 600            # tap to start
click 270 533; shot      # Replays: the list
click 270 190; sleep 3; shot   # its first row, watched
key Escape; sleep 1; shot      # stopped: the list again
wait $PID
WATCH
  chmod +x "$OUT/watch.sh"
  timeout 120 xvfb-run -a -s "-screen 0 1200x1100x24" "$OUT/watch.sh" "$OUT" "$EXE" >"$OUT/watch-xvfb.txt" 2>&1; rc=$?
  shots=$(ls "$OUT/watch"/screenshot-*.png 2>/dev/null | wc -l)
  blank=$(python3 "$ROOT/tests/desktop/png.py" blank "$OUT/watch")
  if [[ $rc == 0 && $shots == 3 && -z "$blank" ]] && grep -q "Watching the replay" "$OUT/watch/log.txt" && grep -q "Back on the title from the replay" "$OUT/watch/log.txt" \
      && cmp -s "$OUT/watch-save-before.json" "$OUT/watch/.savedata.json"; then
    pass "the title's replays screen plays the run in the window and comes back to its list on Escape; the save is untouched"
  else
    fail "watching from the title: exit $rc, $shots pictures, blank: $blank; $(grep -i "replay\|watch" "$OUT/watch/log.txt" 2>/dev/null | tail -3)"
  fi
else
  fail "no replay was written for a run played in the window: $(tail -5 "$OUT/run.txt" "$OUT/replay-drive.txt")"
fi
"$EXE" --sandbox nowhere >"$OUT/nosandbox.txt" 2>&1; rc=$?
[[ $rc == 2 ]] && grep -q "combat" "$OUT/nosandbox.txt" && pass "an unknown sandbox is refused with exit 2, naming those there are" || fail "--sandbox nowhere gave exit $rc: $(cat "$OUT/nosandbox.txt")"

# Full screen on a desktop wider than any texture the graphics card allows: the picture is shrunk to fit, never left black.
ALSOFT_DRIVERS=null timeout 60 xvfb-run -a -s "-screen 0 17000x300x24" "$EXE" --fullscreen --frames 20 --data-dir "$OUT/wide" --screenshot "$OUT/wide.png" >"$OUT/wide.txt" 2>&1; rc=$?
lit=$(python3 -c "import sys; sys.path.insert(0, '$ROOT/tests/desktop'); import png; _, _, _, rows = png.read('$OUT/wide.png'); print(sum(1 for r in rows for b in r if b > 30))" 2>&1)
if [[ $rc == 0 && "$lit" =~ ^[0-9]+$ && "$lit" -gt 0 ]]; then
  pass "a window wider than the largest texture still shows the game"
else
  fail "a very wide window: exit $rc, lit bytes in its last frame: $lit"
fi

# A size asked for that is larger than the desktop: the window is shrunk to fit it, its shape kept.
ALSOFT_DRIVERS=null timeout 60 xvfb-run -a -s "-screen 0 1200x1100x24" "$EXE" --size 3000x3000 --frames 10 --data-dir "$OUT/large" --screenshot "$OUT/large.png" >"$OUT/large.txt" 2>&1; rc=$?
size=$(python3 "$ROOT/tests/desktop/png.py" size "$OUT/large.png" 2>&1)
if [[ $rc == 0 && "$size" == 990x990 ]]; then
  pass "a window asked larger than the desktop is fitted to it"
else
  fail "--size 3000x3000 on a 1200x1100 desktop: exit $rc, last frame $size"
fi

# No sound device: the game says so once and runs silent.
ALSOFT_DRIVERS=no-such-driver timeout 120 xvfb-run -a -s "-screen 0 1200x1100x24" "$EXE" --self-test --frames 60 --data-dir "$OUT/silent" >"$OUT/silent.txt" 2>&1; rc=$?
said=$(grep -c "Sound is off" "$OUT/silent/log.txt" 2>/dev/null)
if [[ $rc == 0 && "$said" == 1 ]] && grep -q "^sound silent: no sound device" "$OUT/silent/self-test.txt"; then
  pass "no sound device: one log line, silent run, exit 0"
else
  fail "no sound device: exit $rc, $said log lines: $(tail -3 "$OUT/silent.txt")"
fi

# The console carries the game's own lines only, none of what native libraries print as they start (ALSA looking
# for a sound card, a Wayland probe without XDG_RUNTIME_DIR). On a machine without a sound card this is the noisy case.
env -u XDG_RUNTIME_DIR -u ALSOFT_DRIVERS -u ALSOFT_CONF timeout 120 xvfb-run -a -s "-screen 0 1200x1100x24" "$EXE" --frames 30 --data-dir "$OUT/console" >"$OUT/console.txt" 2>"$OUT/console-err.txt"; rc=$?
if [[ $rc == 0 && ! -s "$OUT/console.txt" ]] && ! grep -qv "^Tandrel: " "$OUT/console-err.txt"; then
  pass "the console shows the game's own lines only ($(wc -l <"$OUT/console-err.txt") of them)"
else
  fail "the console: exit $rc, lines not the game's: $(grep -v "^Tandrel: " "$OUT/console-err.txt" | head -3)"
fi

# --mute: silent on purpose, and nothing to warn about.
ALSOFT_DRIVERS=null timeout 120 xvfb-run -a -s "-screen 0 1200x1100x24" "$EXE" --self-test --frames 30 --mute --data-dir "$OUT/muted" >"$OUT/muted.txt" 2>&1; rc=$?
if [[ $rc == 0 ]] && grep -q "^sound silent: muted" "$OUT/muted/self-test.txt" && ! grep -q "Sound is off" "$OUT/muted/log.txt"; then
  pass "--mute runs silent without a warning"
else
  fail "--mute: exit $rc: $(grep '^sound' "$OUT/muted/self-test.txt" 2>&1)"
fi

# A run with the effects turned down, so that all it plays is music: silent on the stage title, stage 1's track
# after the tap that starts the stage.
mkdir -p "$OUT/music/data"
printf '{"gameOption":{"bgmVolume":0.5,"seVolume":0,"touchSensitivity":0.5,"graphicQuality":1}}' >"$OUT/music/data/.savedata.json"
cat >"$OUT/music/alsoft.conf" <<CONF
[general]
drivers = wave
[wave]
file = $OUT/music/sound.wav
CONF
cat >"$OUT/music.sh" <<'MUSIC'
#!/usr/bin/env bash
OUT=$1; EXE=$2
ALSOFT_CONF="$OUT/music/alsoft.conf" ALSOFT_DRIVERS=wave "$EXE" --frames 600 --seed 4242 --data-dir "$OUT/music/data" >"$OUT/music/game.txt" 2>&1 &
PID=$!
source "$ROOT/tests/desktop/window.sh"
find_window
xdotool mousemove --window "$WID" 270 700; sleep 0.2
xdotool mousedown 1; sleep 0.2; xdotool mouseup 1
wait $PID
MUSIC
chmod +x "$OUT/music.sh"
timeout 120 xvfb-run -a -s "-screen 0 1200x1100x24" "$OUT/music.sh" "$OUT" "$EXE"; rc=$?
heard=$(python3 -c "
import sys; sys.path.insert(0, '$ROOT/tests/desktop'); import wav
values, channels, rate = wav.read('$OUT/music/sound.wav')
length = len(values) / channels / rate
print(f'{wav.rms(values, channels, rate, 0.2, 1.0):.4f} {wav.rms(values, channels, rate, length - 3, length):.4f} {length:.1f}')" 2>&1)
read -r before after seconds <<<"$heard"
if [[ $rc == 0 ]] && python3 -c "import sys; sys.exit(not ($before < 0.003 and $after > 0.02))" 2>/dev/null; then
  pass "stage 1's music is heard after the tap that starts it (RMS $before before, $after over the last 3 s of $seconds s)"
else
  fail "stage 1's music: exit $rc, heard '$heard'"
fi

# The title plays its own track from its first screen, with the effects turned down as above.
mkdir -p "$OUT/title-music/data"
cp "$OUT/music/data/.savedata.json" "$OUT/title-music/data/.savedata.json"
sed "s#$OUT/music/sound.wav#$OUT/title-music/sound.wav#" "$OUT/music/alsoft.conf" >"$OUT/title-music/alsoft.conf"
ALSOFT_CONF="$OUT/title-music/alsoft.conf" ALSOFT_DRIVERS=wave timeout 120 xvfb-run -a -s "-screen 0 1200x1100x24" "$EXE" --frames 420 \
  --data-dir "$OUT/title-music/data" >"$OUT/title-music/game.txt" 2>&1; rc=$?
heard=$(python3 -c "
import sys; sys.path.insert(0, '$ROOT/tests/desktop'); import wav
values, channels, rate = wav.read('$OUT/title-music/sound.wav')
length = len(values) / channels / rate
print(f'{wav.rms(values, channels, rate, length - 3, length):.4f} {length:.1f}')" 2>&1)
read -r level seconds <<<"$heard"
if [[ $rc == 0 ]] && python3 -c "import sys; sys.exit(not ($level > 0.02))" 2>/dev/null; then
  pass "the title's music is heard on its first screen (RMS $level over the last 3 s of $seconds s)"
else
  fail "the title's music: exit $rc, heard '$heard'"
fi

# F11 switches to full screen and Alt+Enter back: the log says both, and the last frame has the window's size again.
cat >"$OUT/fullscreen.sh" <<'FULL'
#!/usr/bin/env bash
OUT=$1; EXE=$2
ALSOFT_DRIVERS=null "$EXE" --frames 300 --data-dir "$OUT/full" --screenshot "$OUT/full.png" >"$OUT/full.txt" 2>&1 &
PID=$!
source "$ROOT/tests/desktop/window.sh"
find_window 1
xdotool key --window "$WID" F11; sleep 1
xdotool keydown --window "$WID" alt; xdotool key --window "$WID" Return; xdotool keyup --window "$WID" alt
wait $PID
FULL
chmod +x "$OUT/fullscreen.sh"
timeout 120 xvfb-run -a -s "-screen 0 1200x1100x24" "$OUT/fullscreen.sh" "$OUT" "$EXE"; rc=$?
size=$(python3 "$ROOT/tests/desktop/png.py" size "$OUT/full.png" 2>&1)
switches=$(grep -oE "Full screen|Windowed" "$OUT/full/log.txt" 2>/dev/null | tr '\n' ',')
if [[ $rc == 0 && "$switches" == "Full screen,Windowed," && "$size" == 540x960 ]]; then
  pass "F11 goes full screen and Alt+Enter comes back"
else
  fail "full screen: exit $rc, switches '$switches', last frame $size"
fi

# The content checker behind --check-content: the game's content passes, a broken folder does not.
"$EXE" --check-content >"$OUT/check.txt" 2>&1; rc=$?
[[ $rc == 0 ]] && pass "--check-content passes the game's content" || fail "--check-content exited $rc: $(tail -5 "$OUT/check.txt")"
"$EXE" --check-content --content "$CONTENT" >"$OUT/check-broken.txt" 2>"$OUT/check-broken-errors.txt"; rc=$?
[[ $rc != 0 ]] && pass "--check-content fails a broken content folder" || fail "--check-content passed a broken folder"
# Its problems are errors, on stderr; the verdict is its report, on stdout.
if grep -q "^art/broken/garbage.svg: " "$OUT/check-broken-errors.txt" && [[ $(wc -l <"$OUT/check-broken.txt") == 1 ]] && grep -q "problem(s)$" "$OUT/check-broken.txt"; then
  pass "--check-content writes its problems to stderr and its verdict to stdout"
else
  fail "--check-content: stdout $(head -c 200 "$OUT/check-broken.txt"), stderr $(head -c 200 "$OUT/check-broken-errors.txt")"
fi

OUT="$OUT" EXE="$EXE" ROOT="$ROOT" "$ROOT/tests/desktop/share.sh" || fail "sharing the result in the window (see above)"
left=$(ls -A "$TMPDIR")
[[ -z "$left" ]] && pass "the game left nothing in the temporary folder" || fail "the game left this in the temporary folder: $(echo $left | head -c 300)"

if (( ${#FAILURES[@]} )); then
  echo "desktop smoke test: FAILED (${#FAILURES[@]} problems; the output is kept in $OUT)"
  exit 1
fi
# A passing run keeps nothing; a folder given with SMOKE_OUT is the caller's to keep.
[[ -z "${SMOKE_OUT:-}" ]] && rm -rf "$OUT"
echo "desktop smoke test: PASSED"
