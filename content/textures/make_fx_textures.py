#!/usr/bin/env python3
"""Writes the effect textures beside this script. Deterministic; run: python3 make_fx_textures.py
- fx_flame_atlas.png: a 4 x 4 atlas (256 x 256) of a flickering flame front, cells left to right, rows top down.
- fx_plasma_streaks.png: 128 x 64 streaks of heated air that tile left to right (the way they scroll) and fade out
  towards the top and bottom edges, so the card they run along shows no hard sides."""
import math
import os

from make_textures import png

HERE = os.path.dirname(os.path.abspath(__file__))


def noise(x, y, seed):
    """Smooth tiling value noise in [0, 1] on a 16-cell lattice."""
    def lattice(ix, iy):
        h = (ix % 16) * 374761393 + (iy % 16) * 668265263 + seed * 2147483647
        h = (h ^ (h >> 13)) * 1274126177
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535.0
    ix, iy = int(math.floor(x)), int(math.floor(y))
    fx, fy = x - ix, y - iy
    sx, sy = fx * fx * (3 - 2 * fx), fy * fy * (3 - 2 * fy)
    top = lattice(ix, iy) * (1 - sx) + lattice(ix + 1, iy) * sx
    bottom = lattice(ix, iy + 1) * (1 - sx) + lattice(ix + 1, iy + 1) * sx
    return top * (1 - sy) + bottom * sy


def flame(x, y):
    cell, px, py = (y // 64) * 4 + x // 64, (x % 64 + 0.5) / 64, (y % 64 + 0.5) / 64
    # A glowing cap that swells and flickers from cell to cell.
    r = math.hypot(px - 0.5, (py - 0.55) * 1.3)
    wobble = noise(px * 6 + cell * 1.7, py * 6, 3) * 0.22
    heat = max(0.0, 1.0 - r / (0.36 + 0.06 * math.sin(cell * 0.8) + wobble))
    heat = min(1.0, heat * 1.6)
    red, green, blue = 255, int(90 + 165 * heat ** 0.7), int(40 + 200 * heat ** 2.5)
    return bytes((red, min(255, green), min(255, blue), int(255 * heat ** 0.8)))


def streaks(x, y):
    v = noise(x / 128 * 16, y / 64 * 4, 7) * 0.6 + noise(x / 128 * 16 * 2, y / 64 * 8, 11) * 0.4
    band = max(0.0, v - 0.35) / 0.65
    across = math.sin(math.pi * (y + 0.5) / 64) ** 1.5
    band *= across
    return bytes((255, int(140 + 100 * band), int(60 + 160 * band ** 2), int(255 * band)))


png(os.path.join(HERE, "fx_flame_atlas.png"), 256, 256, flame)
png(os.path.join(HERE, "fx_plasma_streaks.png"), 128, 64, streaks)
