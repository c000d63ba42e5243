"""Reads the WAV files OpenAL Soft's wave driver writes (PCM16 or float32), for the desktop smoke test."""
import struct


def read(path):
    """The samples as floats (-1 to 1, channels interleaved), the channel count and the sample rate."""
    with open(path, "rb") as f:
        data = f.read()
    pos, fmt, channels, rate, bits, body = 12, None, 1, 44100, 16, b""
    while pos + 8 <= len(data):
        kind, size = data[pos:pos + 4], struct.unpack("<I", data[pos + 4:pos + 8])[0]
        chunk = data[pos + 8:pos + 8 + size]
        if kind == b"fmt ":
            fmt, channels, rate = struct.unpack("<HHI", chunk[:8])
            bits = struct.unpack("<H", chunk[14:16])[0]
            if fmt == 0xFFFE:
                fmt = struct.unpack("<H", chunk[24:26])[0]
        elif kind == b"data":
            # The driver may leave the size unset when the device is not closed; take what is there.
            body = data[pos + 8:] if size in (0, 0xFFFFFFFF) or pos + 8 + size > len(data) else chunk
            break
        pos += 8 + size + (size & 1)
    if fmt == 3 and bits == 32:
        values = list(struct.unpack(f"<{len(body) // 4}f", body[:len(body) // 4 * 4]))
    elif fmt == 1 and bits == 16:
        values = [v / 32768 for v in struct.unpack(f"<{len(body) // 2}h", body[:len(body) // 2 * 2])]
    else:
        raise ValueError(f"unexpected WAV format {fmt}/{bits} bits")
    return values, channels, rate


def peak(path):
    """Peak level (0 to 1) and frame count."""
    values, channels, _ = read(path)
    return max((abs(v) for v in values), default=0.0), len(values) // max(1, channels)


def rms(values, channels, rate, start, end):
    """Loudness (RMS, 0 to 1) between two times in seconds."""
    part = values[int(start * rate) * channels:int(end * rate) * channels]
    return (sum(v * v for v in part) / len(part)) ** 0.5 if part else 0.0
