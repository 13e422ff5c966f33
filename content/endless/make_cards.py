#!/usr/bin/env python3
"""Draws the roadmap's card pictures into cards/: for each zone a street at its time of day (its sky, towers, a
floating island, the sun or the moon) and the same picture greyed for the locked card, and for each skin reward a
round badge with the hero in that skin, plus the reward cards' background. Plain RGBA PNGs with rounded corners,
written by the standard library alone; make_endless.py names them in EndlessSettings.json.

The colours come from the zones' looks (levels/level_look.py) and the skins' colours, so a zone's card matches the
course it starts. Random choices use a fixed seed per picture, so the files only change when this script does.
"""
import math
import os
import random
import struct
import sys
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "levels"))
import level_look  # noqa: E402

CARD_W, CARD_H, CORNER = 900, 300, 34
BADGE = 256

# The zones' pictures: zone id, look, moon instead of sun.
ZONES = [("zone_0", "Level01", False), ("zone_1", "Level03", False), ("zone_2", "Level04", False), ("zone_3", "Level08", True)]
# The skin rewards: reward id, body colour, trim colour (make_cosmetics.py).
REWARDS = [("reward_sky", (0.35, 0.65, 1.0), (0.95, 0.95, 1.0)), ("reward_gold", (1.0, 0.78, 0.25), (0.55, 0.35, 0.05))]


class Picture:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(w * h)]

    def put(self, x, y, c, a=1.0):
        if 0 <= x < self.w and 0 <= y < self.h:
            p = self.px[y * self.w + x]
            for i in range(3):
                p[i] += (c[i] - p[i]) * a
            p[3] = p[3] + (1 - p[3]) * a

    def rect(self, x0, y0, x1, y1, c, a=1.0, top=None):
        for y in range(max(0, int(y0)), min(self.h, int(y1))):
            col = c if top is None else level_look._mix(top, c, (y - y0) / max(1, y1 - y0))
            for x in range(max(0, int(x0)), min(self.w, int(x1))):
                self.put(x, y, col, a)

    def disc(self, cx, cy, r, c, a=1.0):
        for y in range(max(0, int(cy - r - 1)), min(self.h, int(cy + r + 2))):
            for x in range(max(0, int(cx - r - 1)), min(self.w, int(cx + r + 2))):
                d = math.hypot(x + 0.5 - cx, y + 0.5 - cy)
                cover = max(0.0, min(1.0, r - d + 0.5))
                if cover > 0:
                    self.put(x, y, c, a * cover)

    def round_corners(self, radius):
        for y in range(self.h):
            for x in range(self.w):
                dx = max(radius - x - 0.5, x + 0.5 - (self.w - radius), 0)
                dy = max(radius - y - 0.5, y + 0.5 - (self.h - radius), 0)
                if dx > 0 and dy > 0:
                    cover = max(0.0, min(1.0, radius - math.hypot(dx, dy) + 0.5))
                    self.px[y * self.w + x][3] *= cover

    def write(self, path):
        raw = bytearray()
        for y in range(self.h):
            raw.append(0)
            for x in range(self.w):
                p = self.px[y * self.w + x]
                raw += bytes(max(0, min(255, round(v * 255))) for v in p)

        def chunk(kind, data):
            c = kind + data
            return struct.pack(">I", len(data)) + c + struct.pack(">I", zlib.crc32(c) & 0xFFFFFFFF)
        png = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 6, 0, 0, 0))
        png += chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b"")
        with open(path, "wb") as f:
            f.write(png)


def zone_picture(look_name, moon, seed):
    look = level_look.LOOKS[look_name]
    top, horizon, _ = look["sky"]
    rand = random.Random(seed)
    p = Picture(CARD_W, CARD_H)
    ground = CARD_H * 0.86
    p.rect(0, 0, CARD_W, ground, horizon, top=top)
    if moon:
        for _ in range(40):
            p.disc(rand.uniform(0, CARD_W), rand.uniform(0, CARD_H * 0.5), rand.uniform(0.8, 1.8), (1, 1, 0.9), 0.8)
        p.disc(CARD_W * 0.8, CARD_H * 0.26, 30, (0.92, 0.94, 1.0))
        p.disc(CARD_W * 0.8 + 12, CARD_H * 0.26 - 8, 26, top)
    else:
        sun = look["sun"][0]
        p.disc(CARD_W * 0.8, CARD_H * 0.3, 62, level_look._mix(sun, horizon, 0.3), 0.35)
        p.disc(CARD_W * 0.8, CARD_H * 0.3, 36, level_look._mix(sun, (1, 1, 1), 0.5))
    # A floating island in the sky.
    ix, iy = CARD_W * 0.56, CARD_H * 0.2
    p.rect(ix - 46, iy, ix + 46, iy + 8, (0.40, 0.72, 0.36))
    for k, (wf, col) in enumerate(((0.8, (0.55, 0.38, 0.26)), (0.5, (0.44, 0.36, 0.34)), (0.25, (0.34, 0.30, 0.30)))):
        p.rect(ix - 46 * wf, iy + 8 + k * 9, ix + 46 * wf, iy + 17 + k * 9, col)
    p.rect(ix + 14, iy - 16, ix + 17, iy, (0.45, 0.30, 0.20))
    p.rect(ix + 7, iy - 28, ix + 25, iy - 12, (0.28, 0.58, 0.30))
    towers = look["towers"]
    # Far towers in the haze, then the near street.
    x = -20
    while x < CARD_W:
        w = rand.uniform(40, 80)
        h = rand.uniform(0.25, 0.5) * CARD_H
        p.rect(x, ground - h, x + w, ground, level_look._mix(rand.choice(towers), horizon, 0.6))
        x += w + rand.uniform(4, 20)
    x = -30
    while x < CARD_W:
        w = rand.uniform(60, 120)
        h = rand.uniform(0.32, 0.68) * CARD_H
        col = rand.choice(towers)
        p.rect(x, ground - h, x + w, ground, col)
        p.rect(x, ground - h, x + w, ground - h + 6, level_look._mix(col, look["trim"], look["trim_mix"]))
        y = ground - h + 18
        while y < ground - 14:
            p.rect(x + 6, y, x + w - 6, y + 7, look["glass"], 0.85, top=look["glass_top"])
            y += 20
        x += w + rand.uniform(10, 40)
    p.rect(0, ground, CARD_W, CARD_H, look["road"])
    p.rect(0, ground + 10, CARD_W, ground + 13, look["line"], 0.6)
    # Darker behind the name (the middle band) so the white name reads on any sky.
    for y in range(CARD_H):
        t = 1 - abs(y - CARD_H * 0.5) / (CARD_H * 0.5)
        for xx in range(CARD_W):
            q = p.px[y * CARD_W + xx]
            f = 1 - 0.32 * t
            q[0], q[1], q[2] = q[0] * f, q[1] * f, q[2] * f
    p.round_corners(CORNER)
    return p


def locked(p):
    q = Picture(p.w, p.h)
    for i, (r, g, b, a) in enumerate(p.px):
        lum = 0.3 * r + 0.59 * g + 0.11 * b
        q.px[i] = [0.12 + lum * 0.32, 0.13 + lum * 0.33, 0.17 + lum * 0.36, a]
    return q


def reward_background():
    p = Picture(CARD_W, CARD_H)
    top, bottom = (0.52, 0.36, 0.86), (0.30, 0.18, 0.56)
    p.rect(0, 0, CARD_W, CARD_H, bottom, top=top)
    cx, cy = CARD_W * 0.17, CARD_H * 0.55
    # Rays from behind the badge.
    for y in range(CARD_H):
        for x in range(CARD_W):
            ang = math.atan2(y - cy, x - cx)
            if math.cos(ang * 12) > 0.55:
                d = math.hypot(x - cx, y - cy)
                p.put(x, y, (1, 0.9, 0.6), max(0.0, 0.16 - d / 5000))
    p.round_corners(CORNER)
    return p


def badge(body, trim):
    p = Picture(BADGE, BADGE)
    c = BADGE / 2
    p.disc(c, c, c - 2, (0.98, 0.96, 0.9))
    p.disc(c, c, c - 14, (0.86, 0.9, 0.98))
    dark = tuple(v * 0.55 for v in body)
    s = BADGE / 256
    # The hero standing, arms out: outline first, then the body colour.
    for col, grow in ((dark, 5 * s), (body, 0)):
        p.disc(c, 70 * s, 24 * s + grow, col)
        p.rect(c - 26 * s - grow, 98 * s - grow, c + 26 * s + grow, 170 * s + grow, col)
        p.rect(c - 70 * s - grow, 104 * s - grow, c + 70 * s + grow, 122 * s + grow, col)
        p.rect(c - 24 * s - grow, 168 * s - grow, c - 6 * s + grow, 222 * s + grow, col)
        p.rect(c + 6 * s - grow, 168 * s - grow, c + 24 * s + grow, 222 * s + grow, col)
    p.rect(c - 26 * s, 150 * s, c + 26 * s, 160 * s, trim)
    p.disc(c - 8 * s, 66 * s, 4 * s, dark)
    p.disc(c + 8 * s, 66 * s, 4 * s, dark)
    return p


def main():
    out = os.path.join(HERE, "cards")
    os.makedirs(out, exist_ok=True)
    for i, (zid, look, moon) in enumerate(ZONES):
        pic = zone_picture(look, moon, 400 + i)
        pic.write(os.path.join(out, f"{zid}.png"))
        locked(pic).write(os.path.join(out, f"{zid}_locked.png"))
    reward_background().write(os.path.join(out, "reward_bg.png"))
    for rid, body, trim in REWARDS:
        badge(body, trim).write(os.path.join(out, f"{rid}.png"))


if __name__ == "__main__":
    main()
