#!/usr/bin/env python3
"""Writes the game's sound effects into content/Sounds as 16-bit mono WAV files.

Every sound is synthesised here from sines and seeded noise, so the files are reproducible
(run `python3 tools/make-sounds.py` and git shows no change) and carry no third-party rights.
Only the standard library is used.
"""
import math
import os
import random
import struct
import wave

RATE = 22050
# Every sound ends on a fade this long, so none stops on a step (a click).
FADE_SECONDS = 0.012
# The high-pass that takes any offset off a sound lets through everything above this.
DC_CUTOFF_HZ = 20.0
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content", "Sounds")


def envelope(t, attack, decay):
    """A fast linear attack, then an exponential fall with time constant `decay` seconds."""
    if t < attack:
        return t / attack
    return math.exp(-(t - attack) / decay)


def tone(freq, t):
    return math.sin(2.0 * math.pi * freq * t)


def lowpass(samples, amount):
    """One-pole low-pass: amount 0 keeps everything, near 1 keeps only the lows."""
    out, y = [], 0.0
    for s in samples:
        y = y + (1.0 - amount) * (s - y)
        out.append(y)
    return out


def noise(seconds, seed):
    rng = random.Random(seed)
    return [rng.uniform(-1.0, 1.0) for _ in range(int(seconds * RATE))]


def grab():
    n = int(0.09 * RATE)
    return [0.55 * envelope(i / RATE, 0.002, 0.018) * tone(1320 - 2400 * i / RATE, i / RATE) for i in range(n)]


def release():
    n = int(0.08 * RATE)
    return [0.4 * envelope(i / RATE, 0.002, 0.016) * tone(760 - 1200 * i / RATE, i / RATE) for i in range(n)]


def impact():
    n = int(0.28 * RATE)
    body = [0.9 * envelope(i / RATE, 0.003, 0.07) * tone(95 * (1.0 - 0.8 * i / n), i / RATE) for i in range(n)]
    hit = lowpass(noise(0.28, 3), 0.85)
    return [b + 0.9 * h * envelope(i / RATE, 0.001, 0.025) for i, (b, h) in enumerate(zip(body, hit))]


def crack():
    n = int(0.22 * RATE)
    snap = noise(0.22, 7)
    out = []
    for i in range(n):
        t = i / RATE
        # Two quick breaks a few milliseconds apart read as wood or bone rather than a click.
        e = envelope(t, 0.0005, 0.012) + 0.6 * envelope(max(0.0, t - 0.018), 0.0005, 0.03) * (t > 0.018)
        out.append(0.8 * snap[i] * e + 0.3 * envelope(t, 0.001, 0.04) * tone(180, t))
    return out


def splat():
    n = int(0.35 * RATE)
    wet = lowpass(noise(0.35, 11), 0.7)
    return [0.9 * wet[i] * envelope(i / RATE, 0.004, 0.08) * (1.0 + 0.5 * tone(23, i / RATE)) for i in range(n)]


def notes(sequence, gap, length, decay, volume):
    n = int((gap * (len(sequence) - 1) + length) * RATE)
    out = [0.0] * n
    for k, freq in enumerate(sequence):
        start = int(k * gap * RATE)
        for i in range(int(length * RATE)):
            t = i / RATE
            # A bell: the note and a soft octave above it.
            out[start + i] += volume * envelope(t, 0.004, decay) * (tone(freq, t) + 0.3 * tone(2 * freq, t))
    return out


def clear():
    return notes([523.25, 659.25, 783.99, 1046.5], 0.09, 0.45, 0.14, 0.32)


def fail():
    return notes([392.0, 329.63, 261.63], 0.16, 0.55, 0.2, 0.34)


def star():
    # One high bell; the clear screen plays it a step higher for each star.
    return notes([1318.5], 0.0, 0.35, 0.12, 0.34)


def click():
    n = int(0.05 * RATE)
    return [0.45 * envelope(i / RATE, 0.001, 0.008) * tone(2200, i / RATE) for i in range(n)]


def remove_dc(samples):
    """One-pole high-pass: a sound's mean level (a shift of the whole wave) is taken off, its tones stay."""
    r = math.exp(-2.0 * math.pi * DC_CUTOFF_HZ / RATE)
    out, x_prev, y = [], 0.0, 0.0
    for s in samples:
        y = s - x_prev + r * y
        x_prev = s
        out.append(y)
    return out


def fade_out(samples):
    """A half-cosine over the last FADE_SECONDS, down to exactly zero at the last sample."""
    n = min(len(samples), int(FADE_SECONDS * RATE))
    out = list(samples)
    for k in range(n):
        # k = 0 is the last sample.
        out[len(out) - 1 - k] *= 0.5 - 0.5 * math.cos(math.pi * k / n)
    return out


def write(name, samples):
    samples = fade_out(remove_dc(samples))
    peak = max(1e-9, max(abs(s) for s in samples))
    scale = 0.9 / peak if peak > 0.9 else 1.0
    with wave.open(os.path.join(OUT, name + ".wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s * scale)) * 32767)) for s in samples))


def main():
    os.makedirs(OUT, exist_ok=True)
    for name, make in [("Grab", grab), ("Release", release), ("Impact", impact), ("Crack", crack),
                       ("Splat", splat), ("Clear", clear), ("Fail", fail), ("Click", click),
                       ("Star", star)]:
        write(name, make())


if __name__ == "__main__":
    main()
