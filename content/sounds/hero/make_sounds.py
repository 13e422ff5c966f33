#!/usr/bin/env python3
"""Synthesises the hero's sound effects into 16-bit mono WAV files next to this script.

Run it again after changing a recipe: python3 make_sounds.py
Nothing here is sampled; every sound is built from noise, sine sweeps and envelopes.
"""
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, ".."))
from soundlib import Synth, mix  # noqa: E402

synth = Synth(22050, HERE, seed=7)
RATE = synth.rate
write, env, sweep, noise, shaped = synth.write, synth.env, synth.sweep, synth.noise, synth.shaped

# Throw: a quick rising whoosh with a metallic ping at the start.
throw = mix(shaped(noise(0.28, 0.35), 0.03, 0.2), shaped([0.4 * s for s in sweep(0.28, 500, 1400)], 0.005, 0.25))
# Clutch: the hook bites - a short thud and a bright click.
clutch = mix(shaped(sweep(0.12, 180, 70), 0.002, 0.1), shaped([0.5 * s for s in noise(0.05, 0.9)], 0.001, 0.04))
# Retract: a falling zip.
retract = mix(shaped([0.6 * s for s in sweep(0.22, 1300, 350, "square")], 0.005, 0.15), shaped(noise(0.22, 0.3), 0.01, 0.15))
# Jet loop: steady rumbling noise whose ends meet so it loops without a click.
jet_raw = noise(1.0, 0.15)
fade = int(0.05 * RATE)
jet = list(jet_raw)
for i in range(fade):
    k = i / fade
    jet[i] = jet_raw[i] * k + jet_raw[-fade + i] * (1 - k)
jet = jet[: len(jet) - fade]
# Slow-down and speed-up: a long falling and rising tone under soft noise.
slowdown = mix(shaped(sweep(0.7, 700, 160), 0.02, 0.3), shaped([0.3 * s for s in noise(0.7, 0.1)], 0.05, 0.3))
speedup = mix(shaped(sweep(0.5, 160, 800), 0.02, 0.2), shaped([0.3 * s for s in noise(0.5, 0.1)], 0.05, 0.2))
# Joint break: a crack.
crack = mix(shaped(noise(0.18, 0.95), 0.001, 0.15), shaped(sweep(0.18, 220, 60), 0.001, 0.15))
# Revive complete: two bright notes.
revive = mix(shaped(sweep(0.15, 660, 660), 0.005, 0.08), [0.0] * int(0.12 * RATE) + shaped(sweep(0.25, 990, 990), 0.005, 0.2))

# Dead scream: a wobbling falling cry.
scream_n = int(0.9 * RATE)
scream, phase = [], 0.0
for i in range(scream_n):
    t = i / RATE
    f = 900 - 500 * t + 60 * math.sin(2 * math.pi * 7 * t)
    phase += 2 * math.pi * f / RATE
    s = math.sin(phase) + 0.4 * math.sin(2 * phase) + 0.2 * math.sin(3 * phase)
    scream.append(s * env(i, scream_n, 0.03, 0.4))

# Crashes: a heavy thud and a crunchier hit.
crash1 = mix(shaped(sweep(0.3, 120, 40), 0.002, 0.25), shaped([0.7 * x for x in noise(0.25, 0.6)], 0.001, 0.2))
crash2 = mix(shaped(sweep(0.25, 200, 60), 0.002, 0.2), shaped(noise(0.3, 0.9), 0.001, 0.25))
# Near misses: whooshes rising in pitch with speed.
def whoosh(dur, f0, f1, lp):
    return mix(shaped(noise(dur, lp), dur * 0.4, dur * 0.5), shaped([0.2 * x for x in sweep(dur, f0, f1)], dur * 0.4, dur * 0.5))
near_slow = whoosh(0.45, 300, 200, 0.08)
near_mid = whoosh(0.35, 500, 300, 0.15)
near_fast = whoosh(0.28, 800, 450, 0.3)

write("dead_scream.wav", scream)
write("crash_1.wav", crash1)
write("crash_2.wav", crash2)
write("near_miss_slow.wav", near_slow)
write("near_miss_medium.wav", near_mid)
write("near_miss_fast.wav", near_fast)
write("hook_throw.wav", throw)
write("hook_clutch.wav", clutch)
write("hook_retract.wav", retract)
write("jet_loop.wav", jet)
write("slowdown.wav", slowdown)
write("speedup.wav", speedup)
write("joint_break.wav", crack)
write("revive_complete.wav", revive)
