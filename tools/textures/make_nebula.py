#!/usr/bin/env python3
"""Writes a tileable cloudy texture for the scrolling space background. Standard library only.

    python3 make_nebula.py ../../src/Brimvale/assets/Textures/nebula.png
"""
import math
import random
import struct
import sys
import zlib

SIZE = 128
random.seed(11)


def octave(cells):
    grid = [[random.random() for _ in range(cells)] for _ in range(cells)]

    def at(x, y):
        fx, fy = x * cells / SIZE, y * cells / SIZE
        x0, y0 = int(fx), int(fy)
        tx, ty = fx - x0, fy - y0
        tx, ty = tx * tx * (3 - 2 * tx), ty * ty * (3 - 2 * ty)
        g = lambda i, j: grid[j % cells][i % cells]
        top = g(x0, y0) * (1 - tx) + g(x0 + 1, y0) * tx
        bottom = g(x0, y0 + 1) * (1 - tx) + g(x0 + 1, y0 + 1) * tx
        return top * (1 - ty) + bottom * ty
    return at


octaves = [(octave(c), w) for c, w in ((4, 0.5), (8, 0.25), (16, 0.15), (32, 0.1))]
rows = []
for y in range(SIZE):
    row = bytearray([0])
    for x in range(SIZE):
        v = sum(f(x, y) * w for f, w in octaves)
        v = max(0.0, min(1.0, (v - 0.35) / 0.45)) ** 1.6
        row += bytes((round(90 + 120 * v), round(70 + 60 * v), round(160 + 95 * v), round(255 * v)))
    rows.append(bytes(row))


def chunk(kind, body):
    return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)


open(sys.argv[1], "wb").write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0))
                              + chunk(b"IDAT", zlib.compress(b"".join(rows), 9)) + chunk(b"IEND", b""))
