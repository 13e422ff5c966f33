#!/usr/bin/env python3
"""Makes each gun model's four sounds (throw, clutch, retract, jet loop) from the hero's own sounds in ../hero.

A gun's set is the hero's sound played faster or slower (higher or lower), with a touch of grit for the heavy gun
and a bright overtone for the gold one. Run `python3 make_sounds.py` after changing a recipe or the hero's sounds.
"""
import math
import os
import struct
import sys
import wave

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, ".."))
from soundlib import write_normalised  # noqa: E402

HERO = os.path.join(HERE, "..", "hero")

# set name: (pitch factor, grit 0..1, overtone 0..1)
SETS = {"basic": (1.0, 0.0, 0.0), "swift": (1.35, 0.0, 0.0), "heavy": (0.7, 0.35, 0.0),
        "jet": (1.1, 0.1, 0.0), "gold": (1.2, 0.0, 0.35)}
SOUNDS = {"throw": "hook_throw", "clutch": "hook_clutch", "retract": "hook_retract", "jet": "jet_loop"}


def read(name):
    with wave.open(os.path.join(HERO, name + ".wav"), "rb") as w:
        rate = w.getframerate()
        data = w.readframes(w.getnframes())
    return rate, [v / 32767 for v in struct.unpack("<%dh" % (len(data) // 2), data)]


def repitch(samples, factor):
    n = int(len(samples) / factor)
    out = []
    for i in range(n):
        x = i * factor
        j = int(x)
        k = x - j
        a = samples[j]
        b = samples[j + 1] if j + 1 < len(samples) else a
        out.append(a + (b - a) * k)
    return out


def main():
    for set_name, (pitch, grit, overtone) in SETS.items():
        for short, hero_name in SOUNDS.items():
            rate, s = read(hero_name)
            s = repitch(s, pitch)
            if grit > 0:
                s = [math.copysign(min(1.0, abs(v) * (1 + 4 * grit)), v) for v in s]
            if overtone > 0:
                s = [v + overtone * v * math.sin(2 * math.pi * 1800 * i / rate) for i, v in enumerate(s)]
            write_normalised(os.path.join(HERE, set_name + "_" + short + ".wav"), rate, s)
            print("sounds/guns/" + set_name + "_" + short)


if __name__ == "__main__":
    main()
