#!/usr/bin/env python3
"""Writes the weapon bar's icons beside this script: one 64x64 RGBA PNG per weapon label (Cannon.png, ...,
"Black hole.png"), each a bright symbol with a dark rim on a clear background so it reads on the bar's dark
buttons. Shapes are signed distances in pixels (negative inside), anti-aliased by their distance.
Deterministic; run: python3 make_icons.py"""
import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
SIZE = 64
RIM = (10, 14, 30)


def png(path, width, height, pixels):
    rows = b"".join(b"\x00" + bytes(pixels[y * width * 4:(y + 1) * width * 4]) for y in range(height))

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(rows, 9)))
        f.write(chunk(b"IEND", b""))


# ---- signed distances (pixels, y down) ----

def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def ring(cx, cy, r, half_width):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - half_width


def segment(ax, ay, bx, by, half_width):
    def d(x, y):
        px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
        t = max(0.0, min(1.0, (px * vx + py * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - vx * t, py - vy * t) - half_width
    return d


def polygon(points):
    def d(x, y):
        inside = False
        best = float("inf")
        n = len(points)
        for i in range(n):
            (ax, ay), (bx, by) = points[i], points[(i + 1) % n]
            best = min(best, segment(ax, ay, bx, by, 0)(x, y))
            if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
                inside = not inside
        return -best if inside else best
    return d


def ellipse_ring(cx, cy, rx, ry, half_width, tilt):
    c, s = math.cos(tilt), math.sin(tilt)

    def d(x, y):
        u, v = (x - cx) * c + (y - cy) * s, -(x - cx) * s + (y - cy) * c
        k = math.hypot(u / rx, v / ry)
        return abs(k - 1) * min(rx, ry) - half_width
    return d


def union(*shapes):
    return lambda x, y: min(s(x, y) for s in shapes)


def minus(a, b):
    return lambda x, y: max(a(x, y), -b(x, y))


# ---- paints ----

def flat(rgb):
    return lambda x, y: rgb


def lit(cx, cy, r, base, light=(255, 255, 255), dark=0.55):
    """A sphere's shading: bright towards the top left, darker towards the bottom right."""
    def paint(x, y):
        t = max(0.0, min(1.0, math.hypot(x - (cx - r * 0.4), y - (cy - r * 0.45)) / (r * 1.7)))
        k = (1 - t) * 0.45
        return tuple(int(base[i] * (1 - t * (1 - dark)) * (1 - k) + light[i] * k) for i in range(3))
    return paint


def along(ax, ay, bx, by, start, end):
    def paint(x, y):
        vx, vy = bx - ax, by - ay
        t = max(0.0, min(1.0, ((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy)))
        return tuple(int(start[i] + (end[i] - start[i]) * t) for i in range(3))
    return paint


# ---- the icons: layers drawn in order, each (shape, paint, opacity) ----

def cannon():
    ball = circle(38, 26, 15)
    return [
        (segment(8, 52, 26, 36, 3.2), along(8, 52, 26, 36, (120, 50, 10), (255, 170, 60)), 0.85),
        (segment(4, 40, 22, 30, 2.4), along(4, 40, 22, 30, (120, 50, 10), (255, 170, 60)), 0.7),
        (segment(20, 58, 32, 44, 2.4), along(20, 58, 32, 44, (120, 50, 10), (255, 170, 60)), 0.7),
        (ball, lit(38, 26, 15, (246, 150, 40)), 1),
        (circle(33, 20, 4), flat((255, 236, 190)), 0.85),
    ]


def laser():
    beam = (6, 58, 50, 14)
    return [
        (segment(*beam, 6), flat((40, 150, 255)), 0.45),
        (segment(*beam, 3.2), flat((90, 220, 255)), 1),
        (segment(*beam, 1.3), flat((235, 252, 255)), 1),
        (circle(50, 14, 9), flat((90, 220, 255)), 0.5),
        (polygon([(50, 2), (53, 11), (62, 14), (53, 17), (50, 26), (47, 17), (38, 14), (47, 11)]), flat((235, 252, 255)), 1),
        (circle(10, 54, 5), lit(10, 54, 5, (60, 140, 200)), 1),
    ]


def strike():
    gold = (255, 214, 70)
    return [
        (ring(32, 32, 21, 2.6), flat(gold), 1),
        (ring(32, 32, 10, 2.2), flat(gold), 1),
        (segment(32, 5, 32, 16, 2.4), flat(gold), 1),
        (segment(32, 48, 32, 59, 2.4), flat(gold), 1),
        (segment(5, 32, 16, 32, 2.4), flat(gold), 1),
        (segment(48, 32, 59, 32, 2.4), flat(gold), 1),
        (circle(32, 32, 4), flat((255, 120, 60)), 1),
    ]


def mines():
    spikes = [segment(32, 34, 32 + 25 * math.cos(a), 34 + 25 * math.sin(a), 2.6)
              for a in (i * math.pi / 4 + math.pi / 8 for i in range(8))]
    tips = [circle(32 + 25 * math.cos(a), 34 + 25 * math.sin(a), 3.6) for a in (i * math.pi / 4 + math.pi / 8 for i in range(8))]
    return [
        (union(*spikes), flat((70, 150, 70)), 1),
        (union(*tips), flat((130, 225, 110)), 1),
        (circle(32, 34, 17), lit(32, 34, 17, (120, 210, 95)), 1),
        (circle(32, 34, 5.5), flat((255, 60, 50)), 1),
        (circle(30.5, 32.5, 1.8), flat((255, 200, 190)), 1),
    ]


def meteor():
    tail = polygon([(60, 6), (26, 24), (40, 38)])
    return [
        (tail, along(60, 6, 32, 30, (120, 20, 0), (255, 150, 40)), 0.9),
        (polygon([(56, 16), (32, 30), (38, 34)]), along(56, 16, 34, 32, (255, 120, 30), (255, 230, 140)), 0.9),
        (circle(24, 42, 16), flat((255, 110, 40)), 0.45),
        (polygon([(12, 36), (18, 28), (30, 27), (37, 36), (35, 49), (24, 55), (13, 50)]), lit(24, 41, 14, (205, 90, 60), (255, 220, 180)), 1),
        (circle(20, 44, 3), flat((120, 40, 30)), 0.8),
        (circle(28, 37, 2.2), flat((120, 40, 30)), 0.8),
    ]


def drill():
    violet = (190, 140, 255)
    bit = polygon([(24, 16), (40, 16), (32, 60)])
    return [
        (polygon([(18, 4), (46, 4), (46, 14), (18, 14)]), lit(32, 9, 14, (130, 110, 170)), 1),
        (bit, along(24, 16, 40, 60, (230, 210, 255), (120, 80, 200)), 1),
        (minus(bit, union(segment(22, 22, 42, 28, 1.5), segment(22, 33, 42, 39, 1.3), segment(22, 44, 42, 50, 1.1))), flat(violet), 1),
        (union(segment(50, 44, 60, 40, 1.6), segment(4, 40, 14, 44, 1.6), segment(46, 56, 56, 58, 1.4), segment(8, 58, 18, 56, 1.4)), flat((255, 180, 90)), 1),
    ]


def moon():
    disc = circle(32, 32, 24)
    shadow = circle(44, 24, 20)
    return [
        (disc, lit(32, 32, 24, (236, 170, 220)), 1),
        (minus(circle(22, 40, 5), shadow), flat((170, 110, 160)), 1),
        (minus(circle(30, 52, 3.5), shadow), flat((170, 110, 160)), 1),
        (minus(circle(16, 26, 3), shadow), flat((170, 110, 160)), 1),
        (minus(disc, minus(disc, shadow)), flat((70, 40, 80)), 0.72),
    ]


def cluster():
    teal = (130, 215, 190)
    balls = [(32, 32, 10)] + [(32 + 19 * math.cos(a), 32 + 19 * math.sin(a), 7) for a in (i * 2 * math.pi / 6 - math.pi / 2 for i in range(6))]
    layers = [(ring(32, 32, 19, 1.2), flat((80, 160, 140)), 0.8)]
    for cx, cy, r in balls:
        layers.append((circle(cx, cy, r), lit(cx, cy, r, teal), 1))
    return layers


def black_hole():
    return [
        (circle(32, 32, 28), flat((150, 60, 200)), 0.25),
        (ellipse_ring(32, 32, 25, 9, 3.2, -0.35), along(6, 40, 58, 24, (255, 120, 40), (255, 220, 120)), 1),
        (circle(32, 32, 13), flat((255, 160, 70)), 1),
        (circle(32, 32, 11), flat((4, 2, 10)), 1),
        # The near side of the disc passes in front of the hole.
        (minus(ellipse_ring(32, 32, 25, 9, 3.2, -0.35), polygon([(0, 0), (64, 0), (64, 22), (0, 42)])), along(6, 40, 58, 24, (255, 140, 50), (255, 235, 150)), 1),
    ]


ICONS = {
    "Cannon": cannon, "Laser": laser, "Strike": strike, "Mines": mines, "Meteor": meteor,
    "Drill": drill, "Moon": moon, "Cluster": cluster, "Black hole": black_hole,
}


def render(layers):
    colour = [[0.0, 0.0, 0.0, 0.0] for _ in range(SIZE * SIZE)]
    for shape, paint, opacity in layers:
        for y in range(SIZE):
            for x in range(SIZE):
                px, py = x + 0.5, y + 0.5
                a = max(0.0, min(1.0, 0.5 - shape(px, py))) * opacity
                if a <= 0:
                    continue
                rgb = paint(px, py)
                c = colour[y * SIZE + x]
                out = a + c[3] * (1 - a)
                for i in range(3):
                    c[i] = (rgb[i] * a + c[i] * c[3] * (1 - a)) / out
                c[3] = out
    # A dark rim two pixels wide around the symbol, so it reads on any button colour.
    rim = [0.0] * (SIZE * SIZE)
    for y in range(SIZE):
        for x in range(SIZE):
            best = 0.0
            for dy in range(-2, 3):
                for dx in range(-2, 3):
                    if dx * dx + dy * dy > 5 or not (0 <= x + dx < SIZE and 0 <= y + dy < SIZE):
                        continue
                    best = max(best, colour[(y + dy) * SIZE + x + dx][3])
            rim[y * SIZE + x] = best * 0.85
    pixels = bytearray()
    for k in range(SIZE * SIZE):
        c, r = colour[k], rim[k]
        out = c[3] + r * (1 - c[3])
        rgb = [(c[i] * c[3] + RIM[i] * r * (1 - c[3])) / out if out > 0 else 0 for i in range(3)]
        pixels += bytes([int(round(max(0, min(255, v)))) for v in rgb] + [int(round(out * 255))])
    return pixels


for label, icon in ICONS.items():
    png(os.path.join(HERE, label + ".png"), SIZE, SIZE, render(icon()))
