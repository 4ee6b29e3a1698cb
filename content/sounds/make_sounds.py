#!/usr/bin/env python3
"""Writes the weapons' own short sound effects (the interface and laser sounds come from the shared stock) as 16-bit mono WAV files beside this script.

The sounds are synthesised (sine sweeps, filtered noise, envelopes) so the repository ships no recorded audio.
Deterministic: the same files come out on every run. Run: python3 make_sounds.py
"""
import math
import os
import random
import struct
import wave

RATE = 22050
HERE = os.path.dirname(os.path.abspath(__file__))


def write(name, samples):
    peak = max(1e-9, max(abs(s) for s in samples))
    scale = 0.9 / peak
    with wave.open(os.path.join(HERE, name + ".wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s * scale)) * 32767)) for s in samples))


def sweep(seconds, f0, f1, decay, noise=0.0, seed=1):
    rng = random.Random(seed)
    out, phase, low = [], 0.0, 0.0
    n = int(seconds * RATE)
    for i in range(n):
        t = i / n
        f = f0 + (f1 - f0) * t
        phase += 2 * math.pi * f / RATE
        low += (rng.uniform(-1, 1) - low) * 0.15
        env = math.exp(-decay * t) * min(1.0, i / (0.004 * RATE))
        out.append(env * (math.sin(phase) + noise * low))
    return out


write("cannon", sweep(0.35, 180, 45, 9, noise=1.2, seed=2))
write("meteor", sweep(1.2, 70, 20, 3.5, noise=4.0, seed=4))
write("mine", sweep(0.12, 1400, 900, 20, noise=0.3, seed=5))
write("strike", sweep(0.5, 600, 120, 5, noise=1.5, seed=6))
# weapon_change.wav comes with the interface sounds.
write("drill", sweep(1.8, 90, 260, 1.2, noise=2.5, seed=7))
write("moon", sweep(0.9, 55, 30, 2.5, noise=3.0, seed=8))
write("blackhole", sweep(3.0, 38, 22, 0.6, noise=1.8, seed=9))
write("planet_explosion", sweep(3.5, 60, 18, 1.1, noise=6.0, seed=10))
write("shatter", sweep(0.45, 2200, 300, 7, noise=2.0, seed=11))
write("satellite_break", sweep(0.6, 900, 200, 6, noise=2.2, seed=12))
