#!/usr/bin/env python3
"""Synthesises the endless mode's sounds (16-bit mono WAV, 44.1 kHz). Run it to rebuild the files beside it."""
import math
import os
import random
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "..", "sounds"))
from soundlib import Synth, mix  # noqa: E402

synth = Synth(44100, HERE)
RATE = synth.rate
write = synth.write_clipped


def tone(freqs, seconds, volume=0.35, decay=5.0, start=0.0):
    out = [0.0] * int((start + seconds) * RATE)
    for i in range(int(seconds * RATE)):
        t = i / RATE
        env = min(1.0, t / 0.01) * math.exp(-decay * t)
        out[int(start * RATE) + i] = volume * env * sum(math.sin(2 * math.pi * f * t) for f in freqs) / len(freqs)
    return out


rand = random.Random(5)
# Breaking glass: a burst of noise through bright, fast-decaying ringing partials.
glass = []
for i in range(int(0.7 * RATE)):
    t = i / RATE
    ring = sum(math.sin(2 * math.pi * f * t) * math.exp(-d * t) for f, d in ((2900, 9), (4100, 12), (5300, 15), (3600, 7)))
    noise = (rand.random() * 2 - 1) * math.exp(-14 * t)
    glass.append(0.3 * (0.6 * noise + 0.25 * ring))
write("glass_break.wav", glass)
write("locked.wav", mix(tone([220, 233], 0.12, 0.4, 20), tone([196, 208], 0.16, 0.4, 16, start=0.1)))
write("unlocked.wav", mix(tone([523.25], 0.4), tone([659.25], 0.4, start=0.08), tone([783.99, 1046.5], 0.8, decay=3, start=0.16)))
write("highlight.wav", mix(tone([880, 1320], 0.35, 0.3, 7), tone([1174.7], 0.4, 0.25, 6, start=0.06)))
write("best.wav", mix(tone([659.25, 987.77], 0.3), tone([783.99, 1174.7], 0.3, start=0.1), tone([1046.5, 1568], 0.9, decay=2.5, start=0.2)))
