"""Checks the pause-and-resume run of the desktop smoke test from the five pictures the game saved with F12:
play with the HUD, the pause menu twice a second apart, and play again twice a second apart."""
import glob
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import png  # noqa: E402


def lit(image):
    w, _, c, rows = image
    return png.lit_rows(w, c, rows)


def changed(a, b):
    w, h, c, ra = a
    rb = b[3]
    if (a[0], a[1]) != (b[0], b[1]):
        return w * h
    return sum(1 for y in range(h) for x in range(w) if max(abs(ra[y][x * c + k] - rb[y][x * c + k]) for k in range(3)) > 24)


def cyan_frame_at_left_of_menu(image):
    """The pause menu's box is framed in cyan 110 of the canvas's 1080 units from the left, across the middle."""
    w, h, c, rows = image
    row = rows[h // 2]
    for x in range(int(w * 0.09), int(w * 0.115) + 1):
        r, g, b = row[x * c:x * c + 3]
        if g > 150 and b > 150 and r < 160:
            return True
    return False


def main(folder):
    # Named by the time they were taken, so their names sort in that order.
    shots = sorted(glob.glob(os.path.join(folder, "screenshot-*.png")))
    if len(shots) != 5:
        print(f"  FAIL: the game saved {len(shots)} screenshots, not 5")
        return 1
    hud, paused_a, paused_b, resumed_a, resumed_b = (png.read(s) for s in shots)
    failures = []
    hud_lit = lit(hud)
    if hud_lit < 3000:
        failures.append(f"the HUD during play is nearly blank ({hud_lit} lit pixels)")
    if not cyan_frame_at_left_of_menu(paused_a) or cyan_frame_at_left_of_menu(hud):
        failures.append("the pause menu's box is not where it belongs in the paused frame, or it shows during play")
    still = changed(paused_a, paused_b)
    if still > 50:
        failures.append(f"the game went on while paused ({still} pixels changed in a second)")
    moving = changed(resumed_a, resumed_b)
    if moving < 300 or cyan_frame_at_left_of_menu(resumed_a):
        failures.append(f"the game did not resume ({moving} pixels changed in a second, menu gone: {not cyan_frame_at_left_of_menu(resumed_a)})")
    for f in failures:
        print(f"  FAIL: {f}")
    if not failures:
        print(f"  ok: pause and resume by key: the HUD ({hud_lit} lit), the pause menu held still ({still} pixels changed), play going on again ({moving} changed)")
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1]))
