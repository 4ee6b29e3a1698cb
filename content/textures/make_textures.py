#!/usr/bin/env python3
"""Writes the soft round particle sprite beside this script (64x64 RGBA PNG, white, alpha falling off radially).
Deterministic; run: python3 make_textures.py"""
import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))


def png(path, width, height, pixel):
    rows = b"".join(b"\x00" + b"".join(pixel(x, y) for x in range(width)) for y in range(height))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(rows, 9)))
        f.write(chunk(b"IEND", b""))


def soft_dot(x, y, size=64):
    r = math.hypot((x + 0.5) / size * 2 - 1, (y + 0.5) / size * 2 - 1)
    a = max(0.0, 1.0 - r) ** 1.6
    return bytes((255, 255, 255, int(round(a * 255))))


png(os.path.join(HERE, "soft_dot.png"), 64, 64, soft_dot)
