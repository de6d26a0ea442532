#!/usr/bin/env python3
"""Draws the game's icon (a gold coin over a striped toll barrier on a blue tile) and writes it as
PNGs of the sizes a desktop asks for and as a Windows .ico. Run it again after changing the drawing:
    python3 assets/icon/make-icon.py
"""
import math, os, struct, zlib

HERE = os.path.dirname(os.path.abspath(__file__))
PNG_SIZES = [16, 24, 32, 48, 64, 128, 256]
ICO_SIZES = [16, 24, 32, 48, 64, 256]
SAMPLES = 4  # per side, per pixel


def hex_rgb(h):
    return ((h >> 16) & 255, (h >> 8) & 255, h & 255)


TILE_TOP, TILE_BOTTOM = hex_rgb(0x42a5f5), hex_rgb(0x1256a8)
GOLD, GOLD_DARK, GOLD_MID = hex_rgb(0xffd54a), hex_rgb(0xc77800), hex_rgb(0xf0a820)
RED, WHITE, POST, OUTLINE = hex_rgb(0xe53935), (250, 250, 250), hex_rgb(0x37474f), hex_rgb(0x1b2430)


def rounded_box(x, y, x0, y0, x1, y1, r):
    """True inside the box with rounded corners of radius r."""
    cx = min(max(x, x0 + r), x1 - r)
    cy = min(max(y, y0 + r), y1 - r)
    return (x - cx) ** 2 + (y - cy) ** 2 <= r * r and x0 <= x <= x1 and y0 <= y <= y1


def ring(x, y, cx, cy, r, w, gap_from, gap_to):
    """A ring of radius r and width w, open between two angles (degrees, 0 = right, clockwise down)."""
    d = math.hypot(x - cx, y - cy)
    if abs(d - r) > w / 2:
        return False
    a = math.degrees(math.atan2(y - cy, x - cx)) % 360
    return not (gap_from <= a <= gap_to)


def colour_at(x, y):
    """The colour (r, g, b, a) at a point of the unit square; y grows downwards."""
    c = None
    if rounded_box(x, y, 0.03, 0.03, 0.97, 0.97, 0.2):
        t = (y - 0.03) / 0.94
        c = tuple(round(a + (b - a) * t) for a, b in zip(TILE_TOP, TILE_BOTTOM))
    # The barrier's post and its striped arm.
    if rounded_box(x, y, 0.10, 0.58, 0.22, 0.92, 0.03):
        c = OUTLINE
    if rounded_box(x, y, 0.125, 0.605, 0.195, 0.895, 0.02):
        c = POST
    if rounded_box(x, y, 0.10, 0.64, 0.92, 0.80, 0.05):
        c = OUTLINE
    if rounded_box(x, y, 0.12, 0.66, 0.90, 0.78, 0.04):
        c = RED if int((x + y) / 0.11) % 2 == 0 else WHITE
    # The coin, with a rim, an inner ring and a dollar mark.
    cx, cy = 0.5, 0.36
    d = math.hypot(x - cx, y - cy)
    if d <= 0.285:
        c = OUTLINE
    if d <= 0.265:
        c = GOLD_DARK
    if d <= 0.22:
        c = GOLD
    if abs(d - 0.19) <= 0.012:
        c = GOLD_MID
    if ring(x, y, cx, cy - 0.045, 0.05, 0.032, 330, 360) or ring(x, y, cx, cy - 0.045, 0.05, 0.032, 0, 90):
        c = GOLD_DARK
    if ring(x, y, cx, cy + 0.045, 0.05, 0.032, 150, 270):
        c = GOLD_DARK
    if abs(x - cx) <= 0.016 and abs(y - cy) <= 0.14:
        c = GOLD_DARK
    return None if c is None else c + (255,)


def render(size):
    rows = []
    n = SAMPLES
    for py in range(size):
        row = bytearray()
        for px in range(size):
            acc = [0, 0, 0, 0]
            for sy in range(n):
                for sx in range(n):
                    c = colour_at((px + (sx + 0.5) / n) / size, (py + (sy + 0.5) / n) / size)
                    if c is not None:
                        for i in range(3):
                            acc[i] += c[i] * c[3]
                        acc[3] += c[3]
            a = acc[3] / (n * n)
            if acc[3] == 0:
                row += b'\0\0\0\0'
            else:
                row += bytes(round(acc[i] / acc[3]) for i in range(3)) + bytes([round(a)])
        rows.append(bytes(row))
    return rows


def png(size, rows):
    def chunk(kind, body):
        return struct.pack('>I', len(body)) + kind + body + struct.pack('>I', zlib.crc32(kind + body) & 0xffffffff)
    raw = b''.join(b'\0' + r for r in rows)
    return (b'\x89PNG\r\n\x1a\n' + chunk(b'IHDR', struct.pack('>IIBBBBB', size, size, 8, 6, 0, 0, 0))
            + chunk(b'IDAT', zlib.compress(raw, 9)) + chunk(b'IEND', b''))


def ico(images):
    """An .ico whose entries are PNGs (read by Windows Vista on)."""
    head = struct.pack('<HHH', 0, 1, len(images))
    offset = 6 + 16 * len(images)
    entries, data = b'', b''
    for size, blob in images:
        entries += struct.pack('<BBBBHHII', size % 256, size % 256, 0, 0, 1, 32, len(blob), offset + len(data))
        data += blob
    return head + entries + data


def main():
    blobs = {}
    for size in PNG_SIZES:
        blobs[size] = png(size, render(size))
        with open(os.path.join(HERE, 'tolllane-%d.png' % size), 'wb') as f:
            f.write(blobs[size])
    with open(os.path.join(HERE, 'tolllane.ico'), 'wb') as f:
        f.write(ico([(s, blobs[s]) for s in ICO_SIZES]))


if __name__ == '__main__':
    main()
