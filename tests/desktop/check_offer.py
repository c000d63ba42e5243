"""Exit 0 when a 540 x 960 picture of the run shows the continue offer: its amber heading lit across the top of its box."""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import png  # noqa: E402

width, height, channels, rows = png.read(sys.argv[1])
# The heading "CONTINUE?" sits 312 to 378 pixels down, 70 to 470 across; everything behind the box is dimmed.
lit = 0
for y in range(312 * height // 960, 378 * height // 960):
    row = rows[y]
    for x in range(70 * width // 540, 470 * width // 540):
        r, g, b = row[x * channels:x * channels + 3]
        if r > 200 and 150 < g < 235 and b < 150:
            lit += 1
sys.exit(0 if lit > 1000 else 1)
