#!/usr/bin/env python3
"""Synthesises the vehicles' sounds (jet, aeroplanes, cars) into 16-bit mono WAV files next
to this script.

Run it again after changing a recipe: python3 make_sounds.py
Nothing here is sampled; every sound is built from noise, sine sweeps and envelopes.
"""
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, ".."))
from soundlib import Synth, mix  # noqa: E402

synth = Synth(22050, HERE, seed=17)
RATE = synth.rate


def looped(samples, fade=0.15):
    """Crossfades the end into the start, so the file loops without a click."""
    k = int(fade * RATE)
    body, tail = samples[:-k], samples[-k:]
    for i in range(k):
        w = i / k
        body[i] = body[i] * w + tail[i] * (1 - w)
    return body


def hum(dur, f, wobble=0.02, rate=5.0):
    """An engine drone: a fundamental with two harmonics, gently wobbling in pitch."""
    out, phase = [], 0.0
    for i in range(int(dur * RATE)):
        ff = f * (1 + wobble * math.sin(2 * math.pi * rate * i / RATE))
        phase += 2 * math.pi * ff / RATE
        out.append(math.sin(phase) * 0.6 + math.sin(2 * phase) * 0.3 + math.sin(3 * phase) * 0.15)
    return out


# The jet: a rising whoosh when the hero climbs on, a roaring loop, a falling sigh when it lets go.
synth.write("jet_start.wav", mix(synth.shaped(synth.noise(0.7, 0.25), 0.02, 0.4), synth.shaped(synth.sweep(0.7, 180, 620), 0.05, 0.3, 0.5)))
synth.write("jet_loop.wav", looped(mix(synth.noise(2.15, 0.18), [s * 0.35 for s in hum(2.15, 140, 0.01, 3)])), peak_to=0.6)
synth.write("jet_end.wav", mix(synth.shaped(synth.noise(0.6, 0.2), 0.01, 0.5), synth.shaped(synth.sweep(0.6, 520, 160), 0.01, 0.5, 0.5)))

# An aeroplane: a propeller drone that loops, and a crash of a thump, breaking noise and rattles.
synth.write("plane_engine.wav", looped(mix(hum(2.15, 95, 0.03, 7), [s * 0.25 for s in synth.noise(2.15, 0.08)])), peak_to=0.5)
rattle = [0.0] * int(1.2 * RATE)
for _ in range(14):
    at = synth.rng.randint(int(0.05 * RATE), int(0.9 * RATE))
    for i, s in enumerate(synth.shaped(synth.sweep(0.04, synth.rng.uniform(300, 900), 200, "square"), 0.001, 0.03)):
        if at + i < len(rattle):
            rattle[at + i] += s * 0.4
synth.write("plane_crash.wav", mix(synth.shaped(synth.sweep(0.35, 90, 35), 0.002, 0.3), synth.shaped(synth.noise(1.2, 0.5), 0.003, 1.0), rattle))

# A car: a low idling putter that loops.
putter = []
for i in range(int(1.0 * RATE)):
    t = i / RATE
    putter.append(math.sin(2 * math.pi * 55 * t) * (0.6 + 0.4 * math.sin(2 * math.pi * 12 * t)))
synth.write("car_idle.wav", looped(mix(putter, [s * 0.2 for s in synth.noise(1.0, 0.05)]), 0.1), peak_to=0.45)
