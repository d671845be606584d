#!/usr/bin/env python3
"""Writes the interest card's backdrop: clear in the middle, darkening towards the edges. Standard library only.

    python3 make_vignette.py ../../src/Brimvale/assets/Textures/card_vignette.png
"""
import struct
import sys
import zlib

SIZE = 256
COLOR = (8, 10, 20)


def smoothstep(a, b, x):
    t = min(1.0, max(0.0, (x - a) / (b - a)))
    return t * t * (3 - 2 * t)


rows = []
for y in range(SIZE):
    row = bytearray([0])
    for x in range(SIZE):
        dx, dy = (x + 0.5) / SIZE * 2 - 1, (y + 0.5) / SIZE * 2 - 1
        a = smoothstep(0.45, 1.25, (dx * dx + dy * dy) ** 0.5)
        row += bytes((*COLOR, round(40 + 215 * a)))
    rows.append(bytes(row))


def chunk(kind, body):
    return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)


png = (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
       + chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b""))
open(sys.argv[1], "wb").write(png)
