#!/usr/bin/env python3
"""Composes the background music loops into 16-bit mono WAV files next to this script.

Run it again after changing a piece: python3 make_music.py
Nothing here is sampled: every piece is a few bars of drums, bass, chords and an arpeggio built from sine, triangle,
square and noise voices, written so that the end runs seamlessly into the start (tails wrap around).

  level.wav    the levels: bright, 120 bpm, C major (C G Am F)
  endless.wav  endless mode: driving, 132 bpm, A minor (Am F C G)
  boss.wav     boss fights: tense, 140 bpm, D minor (Dm Bb Gm A)
"""
import math
import os
import random
import sys

RATE = 22050
HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, ".."))
from soundlib import write_normalised  # noqa: E402

NOTE = {"C": 0, "C#": 1, "D": 2, "D#": 3, "E": 4, "F": 5, "F#": 6, "G": 7, "G#": 8, "A": 9, "A#": 10, "B": 11}


def hz(name, octave):
    return 440.0 * 2 ** ((NOTE[name] + 12 * (octave + 1) - 69) / 12)


def chord(root, minor, octave):
    base = NOTE[root] + 12 * (octave + 1)
    third = 3 if minor else 4
    return [440.0 * 2 ** ((m - 69) / 12) for m in (base, base + third, base + 7)]


def osc(shape, phase):
    p = phase % 1.0
    if shape == "sine":
        return math.sin(2 * math.pi * p)
    if shape == "tri":
        return 4 * abs(p - 0.5) - 1
    if shape == "square":
        return 1.0 if p < 0.5 else -1.0
    if shape == "saw":
        return 2 * p - 1
    raise ValueError(shape)


class Track:
    def __init__(self, seconds):
        self.n = int(seconds * RATE)
        self.buf = [0.0] * self.n

    def note(self, start, dur, freq, amp, shape="tri", attack=0.01, release=0.1, vibrato=0.0):
        i0 = int(start * RATE)
        length = int((dur + release) * RATE)
        phase = 0.0
        for k in range(length):
            t = k / RATE
            a = min(1.0, t / attack) if attack > 0 else 1.0
            r = 1.0 if t < dur else max(0.0, 1.0 - (t - dur) / release)
            f = freq * (1 + vibrato * math.sin(2 * math.pi * 5.5 * t))
            phase += f / RATE
            self.buf[(i0 + k) % self.n] += amp * a * r * osc(shape, phase)

    def kick(self, start, amp):
        i0 = int(start * RATE)
        phase = 0.0
        for k in range(int(0.22 * RATE)):
            t = k / RATE
            f = 50 + 110 * math.exp(-t * 28)
            phase += f / RATE
            self.buf[(i0 + k) % self.n] += amp * math.exp(-t * 14) * math.sin(2 * math.pi * phase)

    def hat(self, start, amp, rng, decay=60):
        i0 = int(start * RATE)
        prev = 0.0
        for k in range(int(0.06 * RATE)):
            t = k / RATE
            x = rng.uniform(-1, 1)
            hp = x - prev  # a crude high pass: the hiss without the rumble
            prev = x
            self.buf[(i0 + k) % self.n] += amp * math.exp(-t * decay) * hp

    def snare(self, start, amp, rng):
        i0 = int(start * RATE)
        for k in range(int(0.18 * RATE)):
            t = k / RATE
            body = math.sin(2 * math.pi * 190 * t) * math.exp(-t * 30)
            self.buf[(i0 + k) % self.n] += amp * (0.6 * rng.uniform(-1, 1) * math.exp(-t * 22) + 0.5 * body)

    def write(self, name):
        write_normalised(os.path.join(HERE, name), RATE, self.buf, 0.8)


def piece(name, bpm, progression, bars_per_chord, seed, arp_shape, bass_shape, hat_every, snare_beats, arp_pattern, lead_octave):
    rng = random.Random(seed)
    beat = 60.0 / bpm
    bars = len(progression) * bars_per_chord
    track = Track(bars * 4 * beat)
    for b in range(bars):
        root, minor = progression[b // bars_per_chord]
        bar = b * 4 * beat
        # drums
        for q in range(4):
            track.kick(bar + q * beat, 0.9 if q % 2 == 0 else 0.7)
            if q in snare_beats:
                track.snare(bar + q * beat, 0.35, rng)
        steps = int(4 / hat_every)
        for s in range(steps):
            track.hat(bar + s * hat_every * beat, 0.18 if s % 2 else 0.1, rng)
        # bass: root on the beats, octave on the off-beats
        f = hz(root, 2)
        for e in range(8):
            track.note(bar + e * beat / 2, beat * 0.42, f * (2 if e % 2 else 1), 0.32, bass_shape, 0.005, 0.04)
        # pad chord over the bar
        for cf in chord(root, minor, 4):
            track.note(bar, 4 * beat * 0.96, cf, 0.07, "sine", 0.15, 0.3, vibrato=0.002)
        # arpeggio in sixteenths
        tones = chord(root, minor, lead_octave)
        tones = tones + [tones[0] * 2]
        for s in range(16):
            idx = arp_pattern[s % len(arp_pattern)]
            if idx < 0:
                continue
            track.note(bar + s * beat / 4, beat / 4 * 0.6, tones[idx], 0.09, arp_shape, 0.004, 0.06)
    track.write(name)
    print(f"{name}: {bars} bars at {bpm} bpm, {track.n / RATE:.2f} s")


piece("level.wav", 120, [("C", False), ("G", False), ("A", True), ("F", False)], 2, 11,
      arp_shape="tri", bass_shape="tri", hat_every=0.5, snare_beats=(1, 3), arp_pattern=[0, 1, 2, 3, 2, 1, 0, -1], lead_octave=5)
piece("endless.wav", 132, [("A", True), ("F", False), ("C", False), ("G", False)], 2, 23,
      arp_shape="square", bass_shape="saw", hat_every=0.25, snare_beats=(1, 3), arp_pattern=[0, 2, 1, 3, 0, 2, 3, 1], lead_octave=5)
piece("boss.wav", 140, [("D", True), ("A#", False), ("G", True), ("A", False)], 2, 37,
      arp_shape="saw", bass_shape="square", hat_every=0.25, snare_beats=(1, 3), arp_pattern=[0, 0, 2, 0, 1, 0, 3, 2], lead_octave=4)
