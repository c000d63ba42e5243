"""Reads 8-bit RGB/RGBA PNG files without third-party modules, for the desktop smoke test."""
import glob
import struct
import sys
import zlib

# A pixel is lit when one of its colours passes this; a screen of the game's text and art lights thousands.
LIT = 120
# Fewer lit pixels than this and a picture of the game counts as blank.
BLANK = 1500


def read(path):
    """Returns (width, height, channels, rows) where rows is a list of bytearrays of width*channels bytes."""
    with open(path, "rb") as f:
        data = f.read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path} is not a PNG file")
    pos, idat, width = 8, [], 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError(f"{path}: only 8-bit RGB or RGBA non-interlaced PNG is read here")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        start = y * (stride + 1)
        kind = raw[start]
        row = bytearray(raw[start + 1:start + 1 + stride])
        if kind == 1:
            for i in range(channels, stride):
                row[i] = (row[i] + row[i - channels]) & 255
        elif kind == 2:
            for i in range(stride):
                row[i] = (row[i] + prev[i]) & 255
        elif kind == 3:
            for i in range(stride):
                left = row[i - channels] if i >= channels else 0
                row[i] = (row[i] + ((left + prev[i]) >> 1)) & 255
        elif kind == 4:
            for i in range(stride):
                a = row[i - channels] if i >= channels else 0
                b = prev[i]
                c = prev[i - channels] if i >= channels else 0
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                row[i] = (row[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(row)
        prev = row
    return width, height, channels, rows


def lit_rows(width, channels, rows):
    """How many pixels of decoded rows are lit."""
    return sum(1 for r in rows for x in range(width) if max(r[x * channels:x * channels + 3]) > LIT)


def lit(path):
    """How many pixels of the picture are lit."""
    width, _, channels, rows = read(path)
    return lit_rows(width, channels, rows)


def blank(folder):
    """The F12 pictures of a data folder that are blank, in the order they were taken."""
    return [f for f in sorted(glob.glob(folder + "/screenshot-*.png")) if lit(f) < BLANK]


def write_rgb(path, width, height, pixel):
    """Writes an RGB PNG whose pixel(x, y) gives (r, g, b)."""
    raw = bytearray()
    for y in range(height):
        raw.append(0)
        for x in range(width):
            raw.extend(pixel(x, y))

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(bytes(raw))) + chunk(b"IEND", b""))


# For the shell steps: "lit FILE" prints the lit pixels, "size FILE" WxH, "blank FOLDER" each blank picture.
if __name__ == "__main__":
    command, target = sys.argv[1], sys.argv[2]
    if command == "lit":
        print(lit(target))
    elif command == "size":
        w, h, _, _ = read(target)
        print(f"{w}x{h}")
    elif command == "blank":
        print("\n".join(blank(target)))
    else:
        sys.exit(f"unknown command {command}")
