#!/usr/bin/env python3
"""Draws the menu's button sprite (content/ui/button.png): a light rounded tile with a rim and a soft top
highlight, near-white so the button colour tints it. Standard library only; run from the repository root."""
import struct
import zlib

SIZE = 96      # pixels square
RADIUS = 22    # corner radius, pixels; the renderer's nine-slice border is a quarter of the size (24)
RIM = 3        # darker edge, pixels


def coverage(x, y):
    """How much of pixel (x, y) lies inside the rounded square, 0..1, by 4x4 supersampling."""
    inside = 0
    for sy in range(4):
        for sx in range(4):
            px, py = x + (sx + 0.5) / 4, y + (sy + 0.5) / 4
            cx = min(max(px, RADIUS), SIZE - RADIUS)
            cy = min(max(py, RADIUS), SIZE - RADIUS)
            if (px - cx) ** 2 + (py - cy) ** 2 <= RADIUS ** 2:
                inside += 1
    return inside / 16


def edge_distance(x, y):
    """Distance from the pixel centre to the rounded square's edge, pixels (positive inside)."""
    px, py = x + 0.5, y + 0.5
    cx = min(max(px, RADIUS), SIZE - RADIUS)
    cy = min(max(py, RADIUS), SIZE - RADIUS)
    if (cx, cy) != (px, py):
        return RADIUS - ((px - cx) ** 2 + (py - cy) ** 2) ** 0.5
    return min(px, py, SIZE - px, SIZE - py)


def pixel(x, y):
    a = coverage(x, y)
    if a == 0:
        return (0, 0, 0, 0)
    t = y / (SIZE - 1)
    shade = 255 - 40 * t            # light at the top, a little darker below
    if y < SIZE * 0.45:
        shade = min(255, shade + 12)  # a glossy upper band
    if edge_distance(x, y) < RIM:
        shade *= 0.62               # the rim
    v = int(max(0, min(255, shade)))
    return (v, v, v, int(255 * a))


def png(width, height, rows):
    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    raw = b"".join(b"\x00" + bytes(c for p in row for c in p) for row in rows)
    header = struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


if __name__ == "__main__":
    rows = [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)]
    with open("content/ui/button.png", "wb") as f:
        f.write(png(SIZE, SIZE, rows))
