#!/usr/bin/env python3
"""Draws the game's desktop icon (packaging/gate-rally.png): a road running through a checkered gate towards
the horizon, on a rounded tile. Standard library only; run from the repository root."""
import importlib.util
import os

SIZE = 256          # pixels square, the size desktops pick for a launcher
RADIUS = 0.16       # corner radius of the tile, fraction of the side
HORIZON = 0.56      # where the sky meets the ground, fraction of the side from the top
SAMPLES = 4         # per axis, for smooth edges

SKY_TOP = (38, 92, 170)
SKY_LOW = (250, 178, 92)
GRASS_NEAR = (52, 120, 48)
GRASS_FAR = (104, 150, 70)
ASPHALT = (58, 60, 66)
GATE = (255, 190, 40)


def mix(a, b, t):
    return tuple(x + (y - x) * t for x, y in zip(a, b))


def inside_tile(u, v):
    cx = min(max(u, RADIUS), 1 - RADIUS)
    cy = min(max(v, RADIUS), 1 - RADIUS)
    return (u - cx) ** 2 + (v - cy) ** 2 <= RADIUS ** 2


def road_half_width(v):
    """Half the road's width at height v: a point at the horizon, wide at the bottom edge."""
    return 0.015 + (v - HORIZON) / (1 - HORIZON) * 0.40


def scene(u, v):
    """The colour seen at (u, v), fractions of the side, y down; None outside the tile."""
    if not inside_tile(u, v):
        return None
    # The gate: two posts and a checkered banner across the road.
    if 0.20 <= v <= 0.34 and 0.14 <= u <= 0.86:
        if v < 0.215 or v > 0.325:
            return GATE
        square = int((u - 0.14) / 0.06) + int((v - 0.215) / 0.055)
        return (245, 245, 245) if square % 2 == 0 else (24, 24, 28)
    if 0.14 <= u <= 0.21 or 0.79 <= u <= 0.86:
        if 0.20 <= v <= 0.86:
            return GATE
    if v < HORIZON:
        return mix(SKY_TOP, SKY_LOW, (v / HORIZON) ** 1.6)
    half = road_half_width(v)
    if abs(u - 0.5) <= half:
        # The centre line: dashes that grow towards the viewer.
        depth = (v - HORIZON) / (1 - HORIZON)
        if abs(u - 0.5) <= 0.006 + depth * 0.02 and int((depth ** 0.5) * 9) % 2 == 0:
            return (240, 240, 232)
        if abs(abs(u - 0.5) - half) < 0.004 + depth * 0.012:
            return (230, 230, 230)
        return ASPHALT
    return mix(GRASS_FAR, GRASS_NEAR, (v - HORIZON) / (1 - HORIZON))


def pixel(x, y):
    total = [0.0, 0.0, 0.0]
    covered = 0
    for sy in range(SAMPLES):
        for sx in range(SAMPLES):
            c = scene((x + (sx + 0.5) / SAMPLES) / SIZE, (y + (sy + 0.5) / SAMPLES) / SIZE)
            if c is None:
                continue
            covered += 1
            for i in range(3):
                total[i] += c[i]
    if covered == 0:
        return (0, 0, 0, 0)
    return tuple(int(round(t / covered)) for t in total) + (int(round(255 * covered / SAMPLES ** 2)),)


def png_writer():
    """The PNG encoder of the button sprite's tool, so there is one."""
    here = os.path.dirname(os.path.abspath(__file__))
    spec = importlib.util.spec_from_file_location("button_sprite", os.path.join(here, "make-button-sprite.py"))
    module = importlib.util.module_from_spec(spec)
    spec.loader.exec_module(module)
    return module.png


if __name__ == "__main__":
    rows = [[pixel(x, y) for x in range(SIZE)] for y in range(SIZE)]
    os.makedirs("packaging", exist_ok=True)
    with open("packaging/gate-rally.png", "wb") as f:
        f.write(png_writer()(SIZE, SIZE, rows))
