#!/usr/bin/env python3
"""Synthesises the boss fight's and the breakables' sounds, and the star power-up's three music loops, into 16-bit
mono WAV files next to this script. Run it again after changing a recipe: python3 make_sounds.py
Nothing is sampled; every sound is built from noise, sine sweeps, plucked notes and envelopes.
"""
import math
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, ".."))
from soundlib import Synth, mix  # noqa: E402

synth = Synth(22050, HERE, seed=11)
RATE, rng = synth.rate, synth.rng
write, env, sweep, noise, shaped, delay = synth.write, synth.env, synth.sweep, synth.noise, synth.shaped, synth.delay


def growl(dur, f0, f1, rough):
    n, phase, out = int(dur * RATE), 0.0, []
    for i in range(n):
        t = i / RATE
        f = f0 + (f1 - f0) * i / n + 6 * math.sin(2 * math.pi * 9 * t)
        phase += 2 * math.pi * f / RATE
        s = math.sin(phase) + 0.6 * math.sin(2 * phase + 0.3) + 0.35 * math.sin(3 * phase) + rough * rng.uniform(-1, 1)
        out.append(s * env(i, n, 0.08, dur * 0.5))
    return out


def note(freq, dur, kind="pluck", gain=1.0):
    n, out = int(dur * RATE), []
    for i in range(n):
        t = i / RATE
        if kind == "pluck":
            s = (math.sin(2 * math.pi * freq * t) + 0.5 * math.sin(4 * math.pi * freq * t)) * math.exp(-6 * t)
        elif kind == "pad":
            s = (math.sin(2 * math.pi * freq * t) + 0.3 * math.sin(2 * math.pi * freq * 1.005 * t)) * env(i, n, 0.08, 0.2)
        elif kind == "saw":
            s = (2 * ((freq * t) % 1.0) - 1) * math.exp(-3 * t) * 0.6
        else:  # kick
            s = math.sin(2 * math.pi * (60 + 120 * math.exp(-30 * t)) * t) * math.exp(-9 * t)
        out.append(gain * s)
    return out


def place(track, samples, at):
    start = int(at * RATE)
    if len(track) < start + len(samples):
        track.extend([0.0] * (start + len(samples) - len(track)))
    for i, s in enumerate(samples):
        track[start + i] += s


def music(bpm, bass, melody, kind, length=5.6):
    beat = 60 / bpm
    track = [0.0] * int(length * RATE)
    steps = int(length / (beat / 2))
    for k in range(steps):
        t = k * beat / 2
        if k % 2 == 0:
            place(track, note(55, 0.3, "kick", 0.9), t)
        place(track, note(bass[(k // 2) % len(bass)], beat / 2, "pluck" if kind != "pad" else "pad", 0.45), t)
        m = melody[k % len(melody)]
        if m:
            place(track, note(m, beat / 2 * 1.6, kind, 0.35), t)
    return track[: int(length * RATE)]


def hz(semitones):
    return 440 * 2 ** (semitones / 12)


write("growl_1.wav", growl(1.0, 80, 60, 0.25))
write("growl_2.wav", growl(1.2, 95, 55, 0.35))
write("growl_3.wav", growl(1.6, 110, 45, 0.45))
hum = [0.5 * math.sin(2 * math.pi * 110 * i / RATE) + 0.25 * math.sin(2 * math.pi * 221 * i / RATE) + 0.1 * rng.uniform(-1, 1) for i in range(int(RATE * 1.0))]
write("laser_hum.wav", hum, 0.6)
write("barrier.wav", mix(shaped(noise(0.6, 0.08), 0.02, 0.4), shaped(sweep(0.6, 300, 900), 0.01, 0.5, 0.4)))
write("shatter.wav", mix(shaped(noise(0.7, 0.9), 0.001, 0.6), shaped(sweep(0.4, 160, 50), 0.002, 0.3), delay(shaped(noise(0.4, 0.7), 0.001, 0.35, 0.5), 0.12)))
write("door_burst.wav", mix(shaped(noise(0.35, 0.8), 0.001, 0.3), shaped(sweep(0.25, 240, 90), 0.002, 0.2, 0.8)))
write("explosion_1.wav", mix(shaped(noise(1.0, 0.2), 0.002, 0.9), shaped(sweep(0.6, 90, 30), 0.002, 0.5)))
write("explosion_2.wav", mix(shaped(noise(0.9, 0.3), 0.002, 0.8), shaped(sweep(0.5, 110, 35), 0.002, 0.45), delay(shaped(noise(0.4, 0.5), 0.001, 0.35, 0.4), 0.15)))
write("rocket_charge.wav", mix(shaped(sweep(0.6, 200, 1200), 0.05, 0.1, 0.6), shaped(noise(0.6, 0.2), 0.1, 0.1, 0.4)))
write("rocket_launch.wav", mix(shaped(noise(0.9, 0.45), 0.005, 0.7), shaped(sweep(0.5, 600, 200, "square"), 0.005, 0.4, 0.3)))
write("capsule_windup.wav", shaped(sweep(0.8, 300, 1500), 0.05, 0.1, 0.8))
write("capsule_pop.wav", mix(shaped(sweep(0.12, 900, 300), 0.001, 0.1), shaped(noise(0.1, 0.9), 0.001, 0.08, 0.5)))
write("capsule_reveal.wav", mix(shaped(note(hz(3), 0.5), 0.005, 0.3), delay(shaped(note(hz(7), 0.5), 0.005, 0.3), 0.1), delay(shaped(note(hz(10), 0.8), 0.005, 0.6), 0.2)))

write("star_rock.wav", music(150, [hz(-26), hz(-26), hz(-21), hz(-19)], [hz(3), 0, hz(5), hz(7), 0, hz(10), hz(7), hz(5)], "saw"), 0.7)
write("star_cuba.wav", music(120, [hz(-24), hz(-17), hz(-22), hz(-15)], [hz(7), hz(10), 0, hz(12), hz(10), 0, hz(7), hz(5)], "pluck"), 0.7)
write("star_chill.wav", music(90, [hz(-24), hz(-20), hz(-17), hz(-22)], [hz(4), 0, hz(7), 0, hz(11), 0, hz(7), 0], "pad"), 0.7)

# The zombie fight: groans lower and wetter than the statue's growls, and the whoosh of a grabbed and a thrown prop.
write("zombie_groan_1.wav", growl(1.1, 62, 48, 0.4))
write("zombie_groan_2.wav", growl(1.4, 70, 42, 0.5))
write("zombie_groan_3.wav", mix(growl(1.9, 78, 34, 0.6), delay(shaped(noise(0.8, 0.3), 0.05, 0.6, 0.4), 0.3)))
write("prop_grab.wav", mix(shaped(sweep(0.12, 500, 900), 0.002, 0.1, 0.6), shaped(noise(0.08, 0.6), 0.001, 0.07, 0.4)))
write("prop_throw.wav", shaped(mix(noise(0.45, 0.25), sweep(0.45, 420, 160)), 0.03, 0.35, 0.7))
