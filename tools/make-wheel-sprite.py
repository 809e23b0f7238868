#!/usr/bin/env python3
"""Draws the on-screen steering wheel (content/ui/wheel.png): a thick rim with a grip band, three spokes and a
hub with a marker at the top, so a turn reads at a glance. Light greys on a clear background: the image's
colour tints it. Standard library only; run from the repository root."""
import importlib.util
import math
import os

SIZE = 256          # pixels square
OUTER = 124         # rim, outer radius
INNER = 100         # rim, inner radius
HUB = 34            # hub radius
SPOKE = 11          # half width of a spoke
SPOKES = (90, 210, 330)   # spoke directions, degrees (0 = right, 90 = down): one down, two up the sides
MARK = 10           # half width of the top marker on the rim, degrees


def shade_at(px, py):
    """Grey level and coverage of the point (px, py), or None outside the wheel."""
    c = SIZE / 2
    dx, dy = px - c, py - c
    r = math.hypot(dx, dy)
    angle = math.degrees(math.atan2(dy, dx)) % 360
    if INNER <= r <= OUTER:
        grip = 0.5 + 0.5 * math.cos((r - INNER) / (OUTER - INNER) * math.pi * 2 - math.pi)
        top = abs(((angle - 270) + 180) % 360 - 180) < MARK
        if top:
            return 255
        return int(150 + 70 * grip)
    if r <= HUB:
        return 200 if r > HUB - 5 else 170
    if r < INNER:
        for s in SPOKES:
            a = math.radians(s)
            along = dx * math.cos(a) + dy * math.sin(a)
            across = -dx * math.sin(a) + dy * math.cos(a)
            if along > 0 and abs(across) <= SPOKE:
                return 185
    return None


def pixel(x, y):
    """4x4 supersampled: coverage from the samples that hit, grey from their mean."""
    greys = []
    for sy in range(4):
        for sx in range(4):
            g = shade_at(x + (sx + 0.5) / 4, y + (sy + 0.5) / 4)
            if g is not None:
                greys.append(g)
    if not greys:
        return (0, 0, 0, 0)
    v = sum(greys) // len(greys)
    return (v, v, v, 255 * len(greys) // 16)


def png(width, height, rows):
    """The button tool's PNG writer (RGBA, 8 bits a channel), loaded from beside this file."""
    path = os.path.join(os.path.dirname(os.path.abspath(__file__)), "make-button-sprite.py")
    spec = importlib.util.spec_from_file_location("button_sprite", path)
    module = importlib.util.module_from_spec(spec)
    spec.loader.exec_module(module)
    return module.png(width, height, rows)


if __name__ == "__main__":
    rows = [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)]
    with open("content/ui/wheel.png", "wb") as f:
        f.write(png(SIZE, SIZE, rows))
