"""Checks what the desktop self-test saw and made against how the smoke test drove it."""
import os
import struct
import sys

sys.path.insert(0, os.path.dirname(__file__))
import png  # noqa: E402
import wav  # noqa: E402

WORLD_HEIGHT = 32.0  # the view is 32 world units high
out = sys.argv[1]
problems = []


def check(ok, what, detail=""):
    print(f"  {'ok' if ok else 'FAIL'}: {what}{'' if ok or not detail else ' -- ' + detail}")
    if not ok:
        problems.append(what)


def lines(path):
    try:
        with open(path) as f:
            return [l.split() for l in f if l.strip()]
    except OSError as e:
        check(False, f"read {path}", str(e))
        return []


drive = {l[0]: [int(v) for v in l[1:]] for l in lines(os.path.join(out, "drive.txt"))}
report = lines(os.path.join(out, "data", "self-test.txt"))
fields = {l[0]: l[1:] for l in report if l[0] not in ("touch", "key", "button")}
if not drive or not report:
    sys.exit(1)
win_w, win_h = drive["window"]
x1, y1, x2, y2 = drive["drag"]

check(report[-2:] == [["end"], ["quit", "notified"]], "the report is complete and the game heard it was quitting")
check(fields.get("window") == [f"{win_w}x{win_h}"], "the game saw the window's size", f"{fields.get('window')} vs {win_w}x{win_h}")
check(fields.get("pointer") == ["sdl"], "the pointer is read through SDL")

# The drag, in the game's screen pixels (origin at the lower left).
touches = [(int(l[1]), l[2], float(l[3]), float(l[4])) for l in report if l[0] == "touch"]
# The click on the button is a short press of finger 0 as well; the drag is the first press.
began = [t for t in touches if t[1] == "Began"]
ended = [t for t in touches if t[1] == "Ended"]
moved = [t for t in touches if t[1] == "Moved"]
near = lambda t, x, y: abs(t[2] - x) <= 3 and abs(t[3] - y) <= 3
check(any(near(t, x1, win_h - y1) for t in began), "finger 0 went down where the mouse was pressed",
      f"began at {[(t[2], t[3]) for t in began]}, pressed at {(x1, win_h - y1)}")
check(any(near(t, x2, win_h - y2) for t in ended), "finger 0 came up where the mouse was released",
      f"ended at {[(t[2], t[3]) for t in ended]}, released at {(x2, win_h - y2)}")
mouse_moves = [t for t in moved if began and ended and began[0][0] < t[0] < ended[0][0]]
xs = [t[2] for t in mouse_moves]
check(len(mouse_moves) >= 6 and xs == sorted(xs), "the drag was tracked while the button was held",
      f"{len(mouse_moves)} moves, x {xs[:12]}")
# The keyboard drag (Right held) drives finger 0 as well, to the right.
key_moves = [t for t in moved if ended and t[0] > ended[0][0]]
check(len(key_moves) >= 5 and all(b[2] > a[2] for a, b in zip(key_moves, key_moves[1:])),
      "the arrow key drags finger 0 steadily", f"{len(key_moves)} moves")

# The ship follows the drag: relative, in world units. The key drag adds travel to the right only.
sx0, sy0, sx1, sy1 = (float(v) for v in fields.get("ship", ["0"] * 4))
px = WORLD_HEIGHT / win_h
expect_dy = (y1 - y2) * px
check(abs((sy1 - sy0) - expect_dy) < 0.35, "the drag moved the ship up by the drag's height",
      f"moved {sy1 - sy0:.3f}, expected {expect_dy:.3f}")
check((sx1 - sx0) > (x2 - x1) * px - 0.35, "the drag (and the key drag) moved the ship right",
      f"moved {sx1 - sx0:.3f}, drag alone {(x2 - x1) * px:.3f}")

clicks = [l[2] for l in report if l[0] == "click"]
# Space afterwards works the button the click focused, so it may be pressed twice; nothing else may be.
check(clicks[:1] == ["PLAY"] and set(clicks) == {"PLAY"}, "a click on the PLAY button clicked it, and nothing else", f"clicks {clicks}")
space_frames = [int(l[1]) for l in report if l[0] == "key" and l[2] == "Space"]
mouse_clicks = [l for l in report if l[0] == "click" and (not space_frames or int(l[1]) < space_frames[0])]
check(len(mouse_clicks) >= 2, "a click shorter than a frame clicked the button too", f"{len(mouse_clicks)} clicks before Space")
check(fields.get("field") == ["42"], "typing reached the seed field, which kept only digits", str(fields.get("field")))
check(int(fields.get("widgets", ["drawn", "0"])[1]) >= 40, "the interface was drawn", str(fields.get("widgets")))

keys = {l[2] for l in report if l[0] == "key"}
buttons = [l[2] for l in report if l[0] == "button"]
check({"Space", "X", "Escape", "RightArrow"} <= keys, "the keys arrived", f"saw {sorted(keys)}")
check(buttons.count("0") >= 4 and buttons.count("1") >= 2,
      "mouse and Space are the primary button, right button and X the secondary one", f"buttons {buttons}")

pauses = [l[2] for l in report if l[0] == "pause"]
check(pauses[-2:] == ["True", "False"], "losing and regaining focus reached the game as pause and resume", f"pauses {pauses}")

check(fields.get("sound") == ["device"], "sound went to the device", str(fields.get("sound")))
shots = int(fields.get("oneshots", ["0"])[0])
check(shots >= 4, "the blips were played", f"{shots} one-shots")

# The screenshot: the window's size, and a picture rather than a blank frame.
try:
    w, h, c, rows = png.read(os.path.join(out, "shot.png"))
    check((w, h) == (win_w, win_h), "the screenshot has the window's size", f"{w}x{h} vs {win_w}x{win_h}")
    colours, lit = set(), 0
    for row in rows[::3]:
        for x in range(0, w * c, c * 3):
            px_ = bytes(row[x:x + 3])
            colours.add(px_)
            if max(px_) > 60:
                lit += 1
    total = len(rows[::3]) * len(range(0, w * c, c * 3))
    check(len(colours) > 200 and lit > total * 0.01, "the screenshot shows the scene",
          f"{len(colours)} colours, {lit}/{total} lit samples")
    # The font sheet sits in the lower part: bright text pixels must be there.
    text_band = sum(1 for row in rows[int(h * 0.62):int(h * 0.86):2] for x in range(0, w * c, c) if row[x + 1] > 200)
    check(text_band > 2000, "the font sheet was drawn", f"{text_band} bright pixels in the text band")
except (OSError, ValueError) as e:
    check(False, "the screenshot can be read", str(e))

# What the wave driver wrote: sound that is not silence.
try:
    peak, frames = wav.peak(os.path.join(out, "sound.wav"))
    check(frames > 44100 and peak > 0.05, "the sound output is audible", f"{frames} frames, peak {peak:.3f}")
except (OSError, ValueError, struct.error) as e:
    check(False, "the sound output was written", str(e))

log = open(os.path.join(out, "data", "log.txt")).read() if os.path.exists(os.path.join(out, "data", "log.txt")) else ""
check("broken/garbage" in log and "could not be read" in log, "an unreadable picture is named in the log")
check("broken/good" not in log, "a good content picture draws without complaint")

sys.exit(1 if problems else 0)
