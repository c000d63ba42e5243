#!/usr/bin/env bash
# Real-window smoke test of the desktop game: starts the executable under a virtual X screen, drives it
# with synthetic mouse and keys, and checks its exit code, its screenshot, what it heard and what it drew.
set -uo pipefail
cd "$(dirname "$0")/../.."
ROOT=$PWD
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

# Flags that never open a window.
"$EXE" --help >"$OUT/help.txt" 2>&1; rc=$?
[[ $rc == 0 ]] && grep -q -- "--self-test" "$OUT/help.txt" && pass "--help" || fail "--help exited $rc or did not list --self-test"
"$EXE" --version >"$OUT/version.txt" 2>&1; rc=$?
[[ $rc == 0 ]] && grep -Eq '^Tandrel [0-9]+\.[0-9]+' "$OUT/version.txt" && pass "--version: $(cat "$OUT/version.txt")" || fail "--version exited $rc"
"$EXE" --frames nine >"$OUT/badflag.txt" 2>&1; rc=$?
[[ $rc == 2 ]] && grep -q "frames" "$OUT/badflag.txt" && pass "a bad flag is refused with exit 2" || fail "a bad flag gave exit $rc: $(cat "$OUT/badflag.txt")"

# No display: a message and a non-zero exit, never a crash report.
mkdir -p "$OUT/nodisplay"
env -u DISPLAY -u WAYLAND_DISPLAY SDL_VIDEODRIVER=x11 "$EXE" --frames 5 --data-dir "$OUT/nodisplay" >"$OUT/nodisplay.txt" 2>&1; rc=$?
if [[ $rc == 3 ]] && grep -qi "no window" "$OUT/nodisplay.txt" && ! ls "$OUT/nodisplay"/crash-* >/dev/null 2>&1; then
  pass "no display: says so and exits 3"
else
  fail "no display: exit $rc, output: $(head -c 300 "$OUT/nodisplay.txt")"
fi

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
WID=$(timeout 60 xdotool search --sync --onlyvisible --name '^Tandrel$' | head -1)
if [[ -z "$WID" ]]; then echo "no window appeared"; kill $PID; wait $PID; exit 90; fi
sleep 2
eval "$(xdotool getwindowgeometry --shell "$WID")"
echo "window $WIDTH $HEIGHT" >"$OUT/drive.txt"
xdotool windowfocus --sync "$WID" 2>/dev/null || true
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
xdotool key --window "$WID" space; sleep 0.3
xdotool key --window "$WID" x; sleep 0.3
xdotool keydown --window "$WID" Right; sleep 0.5; xdotool keyup --window "$WID" Right; sleep 0.3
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

if (( ${#FAILURES[@]} )); then
  echo "desktop smoke test: FAILED (${#FAILURES[@]} problems)"
  exit 1
fi
echo "desktop smoke test: PASSED"
