#!/usr/bin/env python3
"""Synthesises the result-banner sounds (16-bit mono WAV, 44.1 kHz). Run it to rebuild the files beside it."""
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, ".."))
from soundlib import Synth  # noqa: E402

synth = Synth(44100, HERE)
RATE = synth.rate
write = synth.write_clipped


def note(freq, seconds, volume=0.4, attack=0.01, decay=6.0, harmonics=(1.0, 0.35, 0.15)):
    out = []
    for i in range(int(seconds * RATE)):
        t = i / RATE
        env = min(1.0, t / attack) * math.exp(-decay * t)
        s = sum(a * math.sin(2 * math.pi * freq * (k + 1) * t) for k, a in enumerate(harmonics))
        out.append(volume * env * s / sum(harmonics))
    return out


def mix(*parts):
    n = max(len(p) for _, p in parts)
    out = [0.0] * n
    for start, p in parts:
        for i, s in enumerate(p):
            if start + i < n:
                out[start + i] += s
    return out


def at(seconds):
    return int(seconds * RATE)


# A rising major arpeggio that lands on a held chord.
clear = mix((at(0.0), note(523.25, 0.5)), (at(0.09), note(659.25, 0.5)), (at(0.18), note(783.99, 0.6)),
            (at(0.30), note(1046.5, 1.0, decay=2.5)), (at(0.30), note(783.99, 1.0, 0.25, decay=2.5)),
            (at(0.30), note(659.25, 1.0, 0.25, decay=2.5)))
clear += [0.0] * at(0.1)
write("level_complete.wav", clear)

# A quick upward "whoop": a sine sweep with a soft vibrato.
whoop = []
for i in range(at(0.45)):
    t = i / RATE
    f = 300 + 900 * (t / 0.45) ** 1.5 + 12 * math.sin(2 * math.pi * 9 * t)
    env = min(1.0, t / 0.03) * (1 - t / 0.45) ** 0.6
    whoop.append(0.35 * env * math.sin(2 * math.pi * f * t))
write("woohoo.wav", whoop)

# Two falling notes for a failed run.
fail = mix((at(0.0), note(392.0, 0.45, decay=5)), (at(0.22), note(311.13, 0.8, decay=3.5)))
write("level_fail.wav", fail)
