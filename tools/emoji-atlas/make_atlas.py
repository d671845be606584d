#!/usr/bin/env python3
"""Builds the emoji atlas (a 16 x 8 grid of 64-pixel cells) and its key list from a colour emoji font whose glyphs
are PNG bitmaps (CBLC/CBDT tables). Standard library only.

    python3 make_atlas.py /usr/share/fonts/truetype/noto/NotoColorEmoji.ttf ../../src/Brimvale/assets
"""
import struct
import sys
import zlib
from pathlib import Path

CELL = 64
COLUMNS, ROWS = 16, 8

# Atlas order: the smileys first, then the symbols posts use most.
KEYS = [f"{c:x}" for c in range(0x1F600, 0x1F650)] + [
    "2764", "1f44d", "1f44e", "1f44f", "1f525", "1f389", "1f4a9", "1f970", "1f923", "1f914",
    "1f929", "1f973", "1f97a", "1f92f", "1f440", "1f4af", "1f680", "1f31f", "2b50", "1f308", "1f30d", "1f3b5",
    "1f3a8", "1f4f7", "1f3c6", "1f381", "1f48e", "1f4a1", "1f4aa", "1f44b", "1f91d", "270c", "1f918", "1f49c",
    "1f499", "1f49a", "1f49b", "1f9e1", "1f5a4", "1f494", "1f495", "1f496", "1f4ac", "1f4f1", "1f3e0", "1f355",
    "1f319", "1f436",
]


def tables(data):
    count = struct.unpack_from(">H", data, 4)[0]
    out = {}
    for i in range(count):
        tag, _, offset, length = struct.unpack_from(">4sIII", data, 12 + 16 * i)
        out[tag.decode()] = data[offset:offset + length]
    return out


def cmap(table):
    count = struct.unpack_from(">H", table, 2)[0]
    best = None
    for i in range(count):
        _, _, offset = struct.unpack_from(">HHI", table, 4 + 8 * i)
        if struct.unpack_from(">H", table, offset)[0] == 12:
            best = offset
    if best is None:
        raise SystemExit("no format 12 character map")
    groups = struct.unpack_from(">I", table, best + 12)[0]
    m = {}
    for g in range(groups):
        start, end, glyph = struct.unpack_from(">III", table, best + 16 + 12 * g)
        for c in range(start, end + 1):
            m[c] = glyph + c - start
    return m


def glyph_locations(cblc):
    """Glyph id to (offset, length) in the data table, from the first strike."""
    array_offset, _, subtables = struct.unpack_from(">III", cblc, 8)
    locations = {}
    for s in range(subtables):
        first, last, add = struct.unpack_from(">HHI", cblc, array_offset + 8 * s)
        sub = array_offset + add
        index_format, image_format, data_offset = struct.unpack_from(">HHI", cblc, sub)
        if index_format == 1:
            offs = struct.unpack_from(f">{last - first + 2}I", cblc, sub + 8)
            for k in range(last - first + 1):
                if offs[k + 1] > offs[k]:
                    locations[first + k] = (image_format, data_offset + offs[k], offs[k + 1] - offs[k])
        elif index_format == 3:
            offs = struct.unpack_from(f">{last - first + 2}H", cblc, sub + 8)
            for k in range(last - first + 1):
                if offs[k + 1] > offs[k]:
                    locations[first + k] = (image_format, data_offset + offs[k], offs[k + 1] - offs[k])
        else:
            raise SystemExit(f"index format {index_format} not handled")
    return locations


def png_of(cbdt, image_format, offset):
    if image_format == 17:
        length = struct.unpack_from(">I", cbdt, offset + 5)[0]
        return cbdt[offset + 9:offset + 9 + length]
    if image_format == 18:
        length = struct.unpack_from(">I", cbdt, offset + 8)[0]
        return cbdt[offset + 12:offset + 12 + length]
    if image_format == 19:
        length = struct.unpack_from(">I", cbdt, offset)[0]
        return cbdt[offset + 4:offset + 4 + length]
    raise SystemExit(f"image format {image_format} not handled")


def decode_png(png):
    """8-bit greyscale, RGB or RGBA, or a palette of 1 to 8 bits, not interlaced; returns (width, height, RGBA rows)."""
    pos, idat, palette, alpha = 8, b"", None, None
    while pos < len(png):
        length, kind = struct.unpack_from(">I4s", png, pos)
        body = png[pos + 8:pos + 8 + length]
        if kind == b"IHDR":
            w, h, depth, color, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if interlace or depth != 8 and not (color == 3 and depth in (1, 2, 4)):
                raise SystemExit("unsupported PNG")
        elif kind == b"PLTE":
            palette = [tuple(body[i:i + 3]) for i in range(0, len(body), 3)]
        elif kind == b"tRNS":
            alpha = list(body)
        elif kind == b"IDAT":
            idat += body
        pos += 12 + length
    channels = {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}[color]
    raw = zlib.decompress(idat)
    stride = (w * channels * depth + 7) // 8
    rows, prev = [], bytearray(stride)
    for y in range(h):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + (a + b) // 2) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        prev = line
        rgba = []
        if depth < 8:
            per = 8 // depth
            indices = [(line[x // per] >> (8 - depth * (x % per + 1))) & ((1 << depth) - 1) for x in range(w)]
        for x in range(w):
            px = [indices[x]] if depth < 8 else line[x * channels:(x + 1) * channels]
            if color == 6:
                rgba.append(tuple(px))
            elif color == 2:
                rgba.append((*px, 255))
            elif color == 3:
                i = px[0]
                rgba.append((*palette[i], alpha[i] if alpha and i < len(alpha) else 255))
            elif color == 0:
                rgba.append((px[0], px[0], px[0], 255))
            else:
                rgba.append((px[0], px[0], px[0], px[1]))
        rows.append(rgba)
    return w, h, rows


def fit(w, h, rows):
    """Area average into a CELL square, keeping the aspect, centred; colour weighted by alpha."""
    scale = max(w, h) / CELL
    out_w, out_h = round(w / scale), round(h / scale)
    cell = [[(0, 0, 0, 0)] * CELL for _ in range(CELL)]
    ox, oy = (CELL - out_w) // 2, (CELL - out_h) // 2
    for ty in range(out_h):
        y0, y1 = int(ty * scale), max(int(ty * scale) + 1, int((ty + 1) * scale))
        for tx in range(out_w):
            x0, x1 = int(tx * scale), max(int(tx * scale) + 1, int((tx + 1) * scale))
            r = g = b = a = n = 0
            for y in range(y0, min(y1, h)):
                for x in range(x0, min(x1, w)):
                    pr, pg, pb, pa = rows[y][x]
                    r += pr * pa; g += pg * pa; b += pb * pa; a += pa; n += 1
            cell[oy + ty][ox + tx] = (r // a, g // a, b // a, a // n) if a else (0, 0, 0, 0)
    return cell


def encode_png(w, h, rows):
    raw = b"".join(b"\x00" + bytes(c for px in row for c in px) for row in rows)
    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)
    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def main():
    font, out = Path(sys.argv[1]), Path(sys.argv[2])
    data = font.read_bytes()
    t = tables(data)
    chars, locations = cmap(t["cmap"]), glyph_locations(t["CBLC"])
    atlas = [[(0, 0, 0, 0)] * (CELL * COLUMNS) for _ in range(CELL * ROWS)]
    keys = KEYS
    assert len(keys) == COLUMNS * ROWS, "one key a cell"
    assert len(set(keys)) == len(keys), "a key may stand only once"
    for i, key in enumerate(keys):
        fmt, offset, _ = locations[chars[int(key, 16)]]
        cell = fit(*decode_png(png_of(t["CBDT"], fmt, offset)))
        # Entry 0 is the top-left cell; rows are counted from the bottom of the texture.
        cx, cy = (i % COLUMNS) * CELL, (i // COLUMNS) * CELL
        for y in range(CELL):
            atlas[cy + y][cx:cx + CELL] = cell[y]
    (out / "Textures").mkdir(parents=True, exist_ok=True)
    (out / "Textures" / "emoji01.png").write_bytes(encode_png(CELL * COLUMNS, CELL * ROWS, atlas))
    (out / "EmojiAtlasLookup.txt").write_text("\n".join(keys) + "\n")


if __name__ == "__main__":
    main()
