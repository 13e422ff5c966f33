"""The sound scripts' shared pieces: WAV writers and the basic voices (noise, sine sweeps, envelopes, mixing).

A script makes one `Synth` for its folder, sample rate and noise seed and builds its own sounds from it:

    synth = Synth(22050, HERE, seed=7)
    synth.write("thud.wav", synth.shaped(synth.sweep(0.2, 180, 60), 0.002, 0.15))

Every sound is 16-bit mono; the same seed gives the same bytes on every run.
"""
import math
import os
import random
import struct
import wave


def write_normalised(path, rate, samples, peak_to=0.85):
    """Writes samples scaled so the loudest one reaches peak_to of full scale."""
    peak = max(1e-6, max(abs(s) for s in samples))
    scale = peak_to / peak
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1, min(1, s * scale)) * 32767)) for s in samples))


def write_clipped(path, rate, samples):
    """Writes samples as they are, clipped to -1..1 (1.0 is 32000)."""
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s)) * 32000)) for s in samples))


def mix(*tracks):
    """Adds tracks sample by sample; the result is as long as the longest."""
    n = max(len(t) for t in tracks)
    return [sum(t[i] for t in tracks if i < len(t)) for i in range(n)]


class Synth:
    def __init__(self, rate, folder, seed=0):
        self.rate = rate
        self.folder = folder
        self.rng = random.Random(seed)

    def write(self, name, samples, peak_to=0.85):
        write_normalised(os.path.join(self.folder, name), self.rate, samples, peak_to)

    def write_clipped(self, name, samples):
        write_clipped(os.path.join(self.folder, name), self.rate, samples)

    def env(self, i, n, attack=0.01, release=0.3):
        """A linear attack and release over a sound n samples long, at sample i."""
        t, total = i / self.rate, n / self.rate
        a = min(1.0, t / attack) if attack > 0 else 1.0
        r = min(1.0, (total - t) / release) if release > 0 else 1.0
        return max(0.0, a * r)

    def shaped(self, samples, attack, release, gain=1.0):
        n = len(samples)
        return [gain * s * self.env(i, n, attack, release) for i, s in enumerate(samples)]

    def sweep(self, dur, f0, f1, shape="sine"):
        """A tone gliding from f0 to f1; "square" gives a half-level square wave."""
        n, phase, out = int(dur * self.rate), 0.0, []
        for i in range(n):
            phase += 2 * math.pi * (f0 + (f1 - f0) * i / n) / self.rate
            out.append(math.sin(phase) if shape == "sine" else (0.5 if math.sin(phase) > 0 else -0.5))
        return out

    def noise(self, dur, lowpass=0.5):
        """White noise through a one-pole low pass (1 lets everything through)."""
        out, y = [], 0.0
        for _ in range(int(dur * self.rate)):
            y += (self.rng.uniform(-1, 1) - y) * lowpass
            out.append(y)
        return out

    def delay(self, samples, seconds):
        return [0.0] * int(seconds * self.rate) + samples
