# Sourced by the real-window drive scripts, which run under xvfb-run with the game started in the background as
# $PID: finds the game's window, then gives the steps a pointer click, a key press and an F12 picture.

# Waits for the window (exit 90 when none appears), lets the game settle for $1 seconds (2 by default), focuses it.
find_window() {
  WID=$(timeout 60 xdotool search --sync --onlyvisible --name '^Tandrel$' | head -1)
  if [[ -z "$WID" ]]; then echo "no window appeared"; kill "$PID"; wait "$PID"; exit 90; fi
  sleep "${1:-2}"
  xdotool windowfocus --sync "$WID" 2>/dev/null || true
}

# A press and release of the left button at a window point, held as long as a person's tap.
click() { xdotool mousemove --window "$WID" "$1" "$2"; sleep 0.2; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.7; }
key() { xdotool key --window "$WID" "$1"; sleep 0.5; }
# F12 saves the frame into the game's data folder.
shot() { key F12; sleep 0.3; }
