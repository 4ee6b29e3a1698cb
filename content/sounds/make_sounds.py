#!/usr/bin/env python3
"""Writes the weapons' own sound effects (several takes of the short ones), the music track and the space
ambience as 16-bit stereo 48 kHz WAV files beside this script. The interface and laser sounds come from the
shared stock (Kestrune.StockSounds.WriteAll).

Everything is synthesised (sine sweeps, filtered noise, envelopes, detuned chords) so the repository ships no
recorded audio. Deterministic: the same files come out on every run. Run: python3 make_sounds.py
"""
import array
import math
import os
import random
import wave

RATE = 48000
HERE = os.path.dirname(os.path.abspath(__file__))
TAU = 2 * math.pi


def write(name, left, right, peak_level=0.9):
    peak = max(1e-9, max(max(abs(s) for s in left), max(abs(s) for s in right)))
    scale = peak_level / peak
    frames = array.array("h")
    for l, r in zip(left, right):
        frames.append(int(max(-1.0, min(1.0, l * scale)) * 32767))
        frames.append(int(max(-1.0, min(1.0, r * scale)) * 32767))
    with wave.open(os.path.join(HERE, name + ".wav"), "wb") as w:
        w.setnchannels(2)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(frames.tobytes())


def sweep(seconds, f0, f1, decay, noise=0.0, seed=1):
    """A falling or rising tone with rumbling noise; the two channels get their own noise, so the sound is wide."""
    n = int(seconds * RATE)
    channels = []
    for side in range(2):
        rng = random.Random(seed * 2 + side)
        out, phase, low = [], 0.0, 0.0
        for i in range(n):
            t = i / n
            f = f0 + (f1 - f0) * t
            phase += TAU * f / RATE
            low += (rng.uniform(-1, 1) - low) * 0.07
            env = math.exp(-decay * t) * min(1.0, i / (0.004 * RATE)) * min(1.0, (n - i) / (0.01 * RATE))
            out.append(env * (math.sin(phase) + noise * low))
        channels.append(out)
    return channels


def takes(name, count, seconds, f0, f1, decay, noise, seed):
    """The first take is NAME.wav, the others NAME_2.wav…: a little higher or lower, each with its own noise."""
    for k in range(count):
        bend = 1 + 0.06 * (k - (count - 1) / 2)
        left, right = sweep(seconds * (1 + 0.04 * k), f0 * bend, f1 * bend, decay, noise, seed + 100 * k)
        write(name if k == 0 else f"{name}_{k + 1}", left, right)


# ---- the weapons' effects ----
takes("cannon", 3, 0.35, 180, 45, 9, 1.2, 2)
takes("meteor", 2, 1.2, 70, 20, 3.5, 4.0, 4)
takes("mine", 3, 0.12, 1400, 900, 20, 0.3, 5)
takes("strike", 3, 0.5, 600, 120, 5, 1.5, 6)
# weapon_change.wav comes with the interface sounds.
write("drill", *sweep(1.8, 90, 260, 1.2, noise=2.5, seed=7))
write("moon", *sweep(0.9, 55, 30, 2.5, noise=3.0, seed=8))
write("blackhole", *sweep(3.0, 38, 22, 0.6, noise=1.8, seed=9))
write("planet_explosion", *sweep(3.5, 60, 18, 1.1, noise=6.0, seed=10))
takes("shatter", 3, 0.45, 2200, 300, 7, 2.0, 11)
takes("satellite_break", 2, 0.6, 900, 200, 6, 2.2, 12)
# A kill: two rising chimes, bright and short.
def chime(seconds=0.45):
    n = int(seconds * RATE)
    left, right = [], []
    for i in range(n):
        t = i / RATE
        a = math.sin(TAU * 880 * t) * math.exp(-9 * t)
        b = math.sin(TAU * 1320 * t) * math.exp(-9 * max(0.0, t - 0.09)) if t > 0.09 else 0.0
        fade = min(1.0, i / (0.002 * RATE)) * min(1.0, (n - i) / (0.02 * RATE))
        left.append(fade * (a + 0.6 * b))
        right.append(fade * (0.6 * a + b))
    return left, right


write("kill", *chime(), peak_level=0.6)


# ---- the music track: a slow loop of soft chords over a low drone, with a pluck now and then ----
def add_note(buf, start, seconds, hz, level, pan, attack, release, voices=2, detune=0.004, wave_shape="sine"):
    """Adds a note into a looping stereo buffer (indices wrap, so the loop joins itself)."""
    length = len(buf[0])
    n = int(seconds * RATE)
    a, r = max(1, int(attack * RATE)), max(1, int(release * RATE))
    gl, gr = level * math.cos((pan + 1) * math.pi / 4), level * math.sin((pan + 1) * math.pi / 4)
    steps = [TAU * hz * (1 + detune * (v - (voices - 1) / 2)) / RATE for v in range(voices)]
    s0 = int(start * RATE)
    for i in range(n):
        env = min(1.0, i / a) * min(1.0, (n - i) / r)
        x = 0.0
        for step in steps:
            p = step * i
            x += math.sin(p) if wave_shape == "sine" else (2 / math.pi) * math.asin(math.sin(p))
        x *= env / voices
        j = (s0 + i) % length
        buf[0][j] += x * gl
        buf[1][j] += x * gr


def music(seconds=24.0):
    length = int(seconds * RATE)
    buf = [[0.0] * length, [0.0] * length]
    # A minor, F major, C major, G major: six seconds each.
    chords = [(220.0, 261.63, 329.63), (174.61, 220.0, 261.63), (196.0, 261.63, 329.63), (196.0, 246.94, 293.66)]
    roots = [110.0, 87.31, 130.81, 98.0]
    span = seconds / len(chords)
    for c, notes in enumerate(chords):
        t0 = c * span
        for k, hz in enumerate(notes):
            add_note(buf, t0, span + 1.5, hz, 0.16, (k - 1) * 0.5, 1.5, 1.8, voices=3, detune=0.005, wave_shape="triangle")
        add_note(buf, t0, span + 1.0, roots[c] / 2, 0.22, 0.0, 1.0, 1.5, voices=2, detune=0.002)
        rng = random.Random(40 + c)
        for beat in range(4):
            hz = notes[rng.randrange(len(notes))] * 2
            add_note(buf, t0 + beat * span / 4 + 0.3, 1.2, hz, 0.08, rng.uniform(-0.7, 0.7), 0.005, 1.1, voices=1)
    return buf


write("music", *music(), peak_level=0.5)


# ---- the space ambience: a low rumble, a slowly breathing hiss and a faint high shimmer ----
def ambience(seconds=12.0):
    length = int(seconds * RATE)
    fade = int(1.0 * RATE)
    total = length + fade
    channels = []
    for side in range(2):
        rng = random.Random(70 + side)
        out, low, mid = [], 0.0, 0.0
        for i in range(total):
            w = rng.uniform(-1, 1)
            low += (w - low) * 0.004
            mid += (w - mid) * 0.05
            t = i / RATE
            breath = 0.55 + 0.45 * math.sin(TAU * t / seconds * 2 + side)
            shimmer = 0.012 * math.sin(TAU * 1760 * t + side) * (0.5 + 0.5 * math.sin(TAU * t / seconds * 3))
            out.append(14.0 * low + 0.06 * mid * breath + shimmer)
        # The tail past the loop's length fades into its start, so the loop joins itself.
        for i in range(fade):
            k = i / fade
            out[i] = out[i] * k + out[length + i] * (1 - k)
        channels.append(out[:length])
    return channels


write("ambience", *ambience(), peak_level=0.35)
