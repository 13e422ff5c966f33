#!/usr/bin/env python3
"""Synthesises the level objects' sounds into 16-bit mono WAV files next to this script.

Run it again after changing a recipe: python3 make_sounds.py
Nothing here is sampled; every sound is built from noise, sine sweeps and envelopes.
"""
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, ".."))
from soundlib import Synth, mix  # noqa: E402

synth = Synth(22050, HERE, seed=11)
RATE, rng = synth.rate, synth.rng
write, noise = synth.write, synth.noise


def envelope(samples, attack, release, hold_curve=1.0):
    n = len(samples)
    out = []
    for i, s in enumerate(samples):
        t = i / RATE
        total = n / RATE
        a = min(1.0, t / attack) if attack > 0 else 1.0
        r = max(0.0, min(1.0, (total - t) / release)) if release > 0 else 1.0
        out.append(s * a * r ** hold_curve)
    return out


def tone(dur, f0, f1, vibrato=0.0, vib_rate=0.0):
    out, phase = [], 0.0
    n = int(dur * RATE)
    for i in range(n):
        f = f0 + (f1 - f0) * i / n
        f *= 1 + vibrato * math.sin(2 * math.pi * vib_rate * i / RATE)
        phase += 2 * math.pi * f / RATE
        out.append(math.sin(phase))
    return out


def gain(samples, g):
    return [s * g for s in samples]


def loop_fade(samples, fade):
    """Crossfades the end into the start, so the file loops without a click."""
    k = int(fade * RATE)
    body = samples[:-k]
    tail = samples[-k:]
    for i in range(k):
        w = i / k
        body[i] = body[i] * w + tail[i] * (1 - w)
    return body


def scatter(seconds, count, first, last, make, level):
    """A track of count short sounds from make(), each starting at a random time between first and last seconds."""
    track = [0.0] * int(seconds * RATE)
    for _ in range(count):
        at = rng.randint(int(first * RATE), int(last * RATE))
        for i, s in enumerate(make()):
            if at + i < len(track):
                track[at + i] += s * level
    return track


# A heavy body part dropping into lava: a low thump, a hiss and a few bubbling pops.
pops = scatter(0.7, 6, 0.08, 0.5, lambda: envelope(tone(0.05, rng.uniform(180, 320), 90), 0.002, 0.04), 0.5)
lava_splash = mix(envelope(tone(0.25, 110, 45), 0.003, 0.22), envelope(noise(0.7, 0.35), 0.01, 0.55), pops)

# Water: a bright splash of noise falling in pitch, then droplets.
drops = scatter(0.6, 8, 0.1, 0.5, lambda: envelope(tone(0.03, rng.uniform(900, 1600), 600), 0.001, 0.025), 0.3)
water_splash = mix(envelope(noise(0.45, 0.8), 0.004, 0.4), envelope(noise(0.3, 0.2), 0.01, 0.25), drops)

# Fire on the body: a crackling roar that loops.
crackle = [0.0] * int(2.0 * RATE)
for _ in range(60):
    at = rng.randint(0, len(crackle) - 200)
    for i in range(rng.randint(20, 120)):
        crackle[at + i] += rng.uniform(-1, 1) * (1 - i / 120) * 0.6
fire_loop = loop_fade(mix(gain(noise(2.2, 0.08), 1.4), gain(noise(2.2, 0.3), 0.3), crackle), 0.2)

# A fireball leaving its vent: a whoomph.
fireball = envelope(mix(noise(0.6, 0.15), gain(tone(0.6, 160, 60), 0.5)), 0.03, 0.5, 1.5)

# Speed panel: a rising electric whoosh with a chirp on top.
speed = mix(envelope(noise(0.5, 0.6), 0.02, 0.35), gain(envelope(tone(0.45, 300, 1400), 0.01, 0.3), 0.5))

# Bounce cloud: a soft springy boing.
boing = mix(envelope(tone(0.5, 220, 520, vibrato=0.08, vib_rate=18), 0.005, 0.45), gain(envelope(noise(0.15, 0.1), 0.005, 0.12), 0.6))

# Zip line ride: the rider's pulley whirring on the cable, a loop.
whirr = mix(gain(tone(2.0, 420, 420, vibrato=0.03, vib_rate=7), 0.35), gain(tone(2.0, 840, 840, vibrato=0.03, vib_rate=7), 0.15),
            gain(noise(2.0, 0.9), 0.35), gain(noise(2.0, 0.05), 0.6))
zip_loop = loop_fade(whirr + whirr[:int(0.2 * RATE)], 0.2)

write("lava_splash.wav", lava_splash)
write("water_splash.wav", water_splash)
write("fire_loop.wav", fire_loop, 0.6)
write("fireball.wav", fireball)
write("speed_panel.wav", speed)
write("cloud_bounce.wav", boing)
write("zipline_loop.wav", zip_loop, 0.5)
