#!/usr/bin/env python3
"""Draws the sample catalogue's icons (256 x 256 RGBA PNGs) with a tiny encoder; run once, the PNGs are committed."""
import math
import struct
import zlib
from pathlib import Path

N = 256


def png(path, pixels):
    raw = b"".join(b"\x00" + bytes(row) for row in pixels)

    def chunk(kind, data):
        c = struct.pack(">I", len(data)) + kind + data
        return c + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    ihdr = struct.pack(">IIBBBBB", N, N, 8, 6, 0, 0, 0)
    Path(path).write_bytes(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", ihdr) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def canvas(draw):
    rows = []
    for y in range(N):
        row = []
        for x in range(N):
            r, g, b, a = draw(x + 0.5, y + 0.5)
            row += [int(r), int(g), int(b), int(a)]
        rows.append(row)
    return rows


def rounded(x, y, radius=56):
    dx = max(abs(x - N / 2) - (N / 2 - radius), 0)
    dy = max(abs(y - N / 2) - (N / 2 - radius), 0)
    return dx * dx + dy * dy <= radius * radius


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def lumen(x, y):
    if not rounded(x, y):
        return 0, 0, 0, 0
    c = mix((12, 40, 70), (20, 110, 120), y / N)
    if (x - 150) ** 2 + (y - 100) ** 2 < 48 ** 2 and (x - 172) ** 2 + (y - 86) ** 2 > 40 ** 2:
        c = (250, 214, 90)
    for lx, ly in ((70, 170), (110, 200), (190, 190)):
        if abs(x - lx) < 10 and abs(y - ly) < 14:
            c = (255, 150, 60)
    return (*c, 255)


def pebble(x, y):
    if not rounded(x, y):
        return 0, 0, 0, 0
    c = mix((250, 120, 160), (200, 70, 140), y / N)
    for cx, cy, r, col in ((90, 150, 46, (255, 236, 120)), (160, 110, 40, (120, 220, 255)), (170, 185, 32, (255, 255, 255))):
        if (x - cx) ** 2 + (y - cy) ** 2 < r * r:
            c = col
    return (*c, 255)


def tracks(x, y):
    if not rounded(x, y):
        return 0, 0, 0, 0
    c = mix((120, 200, 90), (50, 140, 60), y / N)
    d = (x - y) / math.sqrt(2)
    if abs(d) < 34:
        c = (150, 110, 70)
        if abs(abs(d) - 20) < 4:
            c = (210, 210, 220)
        elif int((x + y) / 18) % 2 == 0 and abs(d) < 30:
            c = (110, 80, 50)
    return (*c, 255)


def cloud(x, y):
    if not rounded(x, y):
        return 0, 0, 0, 0
    c = mix((120, 190, 250), (70, 140, 230), y / N)
    for cx, cy, r in ((95, 130, 42), (140, 112, 50), (185, 135, 38), (140, 150, 40)):
        if (x - cx) ** 2 + (y - cy) ** 2 < r * r:
            c = (255, 255, 255)
    if 96 < x < 160 and 40 < y < 80 and (x - 128) ** 2 / 40 ** 2 + (y - 60) ** 2 / 22 ** 2 < 1:
        c = (255, 255, 255)
    return (*c, 255)


def bricks(x, y):
    if not rounded(x, y):
        return 0, 0, 0, 0
    row = int(y // 32)
    off = 24 if row % 2 else 0
    mortar = (y % 32) < 4 or ((x + off) % 48) < 4
    c = (240, 230, 210) if mortar else mix((240, 120, 50), (200, 70, 40), y / N)
    if (x - 128) ** 2 + (y - 128) ** 2 < 36 ** 2:
        c = (120, 200, 90) if (x - 128) ** 2 + (y - 128) ** 2 > 14 ** 2 else (255, 220, 80)
    return (*c, 255)


if __name__ == "__main__":
    out = Path(__file__).parent / "icons"
    out.mkdir(exist_ok=True)
    for name, fn in (("lumen-drift", lumen), ("pebble-pop", pebble), ("tiny-tracks", tracks), ("cloud-chef", cloud), ("brick-bloom", bricks)):
        png(out / (name + ".png"), canvas(fn))
