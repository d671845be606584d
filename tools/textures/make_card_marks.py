#!/usr/bin/env python3
"""Writes the interest card's pictures, white on clear so the card tints and fades them: the brand logo (a ringed
mark and the lower-case wordmark), the loading ring (the card fills it round), the ring round the icon, the dotted ring and the decoration
dot. Standard library only.

    python3 make_card_marks.py ../../src/Brimvale/assets/Textures
"""
import math
import os
import struct
import sys
import zlib


def png(path, width, height, alpha):
    rows = b"".join(b"\x00" + bytes(v for a in alpha[y * width:(y + 1) * width] for v in (255, 255, 255, a))
                    for y in range(height))

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(rows, 9)) + chunk(b"IEND", b""))


def arc(cx, cy, r, a0, a1, steps=24):
    return [(cx + r * math.cos(math.radians(a0 + (a1 - a0) * i / steps)),
             cy + r * math.sin(math.radians(a0 + (a1 - a0) * i / steps))) for i in range(steps + 1)]


# Lower-case strokes in an em box: baseline y 0, x-height 0.48, ascender 0.75; (strokes, advance).
LETTERS = {
    "b": ([[(0, 0), (0, 0.75)], arc(0.2, 0.24, 0.21, 0, 360)], 0.5),
    "r": ([[(0, 0), (0, 0.48)], arc(0.2, 0.26, 0.2, 180, 70)], 0.34),
    "i": ([[(0, 0), (0, 0.48)], [(0, 0.64), (0, 0.645)]], 0.16),
    "m": ([[(0, 0), (0, 0.48)], arc(0.14, 0.34, 0.14, 180, 0) + [(0.28, 0)],
           arc(0.42, 0.34, 0.14, 180, 0) + [(0.56, 0)]], 0.7),
    "v": ([[(0, 0.48), (0.18, 0), (0.36, 0.48)]], 0.48),
    "a": ([arc(0.21, 0.24, 0.21, 0, 360), [(0.42, 0.48), (0.42, 0)]], 0.56),
    "l": ([[(0, 0), (0, 0.75)]], 0.16),
    "e": ([[(0.01, 0.24), (0.42, 0.24)] + arc(0.21, 0.24, 0.21, 0, 320)], 0.54),
}


def segments(strokes):
    for s in strokes:
        for p, q in zip(s, s[1:]):
            yield p, q


def distance(px, py, seg):
    (ax, ay), (bx, by) = seg
    dx, dy = bx - ax, by - ay
    length = dx * dx + dy * dy
    t = 0 if length == 0 else max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / length))
    return math.hypot(px - (ax + t * dx), py - (ay + t * dy))


def draw(width, height, strokes, half_width, extra=lambda x, y: 0.0):
    segs = list(segments(strokes))
    alpha = []
    for y in range(height):
        for x in range(width):
            px, py = x + 0.5, height - y - 0.5
            near = [s for s in segs if min(s[0][0], s[1][0]) - 4 <= px + half_width and
                    max(s[0][0], s[1][0]) + 4 >= px - half_width and
                    min(s[0][1], s[1][1]) - 4 <= py + half_width and max(s[0][1], s[1][1]) + 4 >= py - half_width]
            d = min((distance(px, py, s) for s in near), default=1e9)
            a = max(0.0, min(1.0, half_width - d + 0.5), extra(px, py))
            alpha.append(round(255 * a))
    return alpha


def logo(folder):
    width, height, em = 480, 120, 100
    strokes = []
    # The mark: a planet in its ring, left of the word.
    strokes.append(arc(56, 60, 26, 0, 360, 48))
    strokes.append(arc(56, 60, 44, 200, 340, 32))
    strokes.append(arc(56, 60, 44, 20, 160, 32))
    x = 120
    for ch in "brimvale":
        letter, advance = LETTERS[ch]
        for s in letter:
            strokes.append([(x + u * em, 30 + v * em) for u, v in s])
        x += advance * em
    png(os.path.join(folder, "brand_logo.png"), width, height, draw(width, height, strokes, 4.5))


def spinner(folder):
    size = 128
    c, r, w = size / 2, 50, 9
    alpha = []
    for y in range(size):
        for x in range(size):
            dx, dy = x + 0.5 - c, c - (y + 0.5)
            alpha.append(round(255 * max(0.0, min(1.0, w / 2 - abs(math.hypot(dx, dy) - r) + 0.5))))
    png(os.path.join(folder, "card_spinner.png"), size, size, alpha)


def rings(folder):
    size = 256
    c = size / 2
    ring, dotted = [], []
    for y in range(size):
        for x in range(size):
            dx, dy = x + 0.5 - c, c - (y + 0.5)
            r = math.hypot(dx, dy)
            ring.append(round(255 * max(0.0, min(1.0, 2.5 - abs(r - 122) + 0.5))))
            # 48 round dots on the circle.
            step = 2 * math.pi / 48
            a = round(math.atan2(dy, dx) / step) * step
            d = math.hypot(dx - 120 * math.cos(a), dy - 120 * math.sin(a))
            dotted.append(round(255 * max(0.0, min(1.0, 3.5 - d + 0.5))))
    png(os.path.join(folder, "card_ring.png"), size, size, ring)
    png(os.path.join(folder, "card_dotted_ring.png"), size, size, dotted)
    small = 32
    dot = [round(255 * max(0.0, min(1.0, 11 - math.hypot(x + 0.5 - 16, y + 0.5 - 16) + 0.5)))
           for y in range(small) for x in range(small)]
    png(os.path.join(folder, "card_deco.png"), small, small, dot)


logo(sys.argv[1])
spinner(sys.argv[1])
rings(sys.argv[1])
