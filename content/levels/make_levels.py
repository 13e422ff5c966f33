#!/usr/bin/env python3
"""Builds the "Default" course templates (Level01..Level08) from the layouts written out below.

Each layout is a short list of set pieces (streets of towers, pillar rows, beams, platforms) in world units: +z runs
towards the goal, +y is up, the hero starts near the origin. Run it after changing a layout; the JSON it writes is
committed beside it. Random choices use a fixed seed per level, so the output only changes when the layout does.
"""
import os
import random

import level_look  # colours, sky, fog and decoration of the courses

HERE = os.path.dirname(os.path.abspath(__file__))

PALETTES = {
    "day":    {"tower": [(0.93, 0.62, 0.45), (0.45, 0.66, 0.90), (0.95, 0.85, 0.55), (0.55, 0.78, 0.62), (0.85, 0.55, 0.65)],
               "beam": (0.95, 0.40, 0.20), "pillar": (0.40, 0.55, 0.85), "ground": (0.36, 0.40, 0.46)},
    "dusk":   {"tower": [(0.80, 0.45, 0.50), (0.55, 0.42, 0.75), (0.95, 0.62, 0.40), (0.45, 0.40, 0.62)],
               "beam": (1.00, 0.70, 0.25), "pillar": (0.70, 0.42, 0.62), "ground": (0.30, 0.25, 0.32)},
    "mist":   {"tower": [(0.55, 0.78, 0.82), (0.45, 0.62, 0.78), (0.75, 0.85, 0.80), (0.40, 0.58, 0.66)],
               "beam": (0.20, 0.62, 0.90), "pillar": (0.48, 0.70, 0.76), "ground": (0.42, 0.50, 0.52)},
    "night":  {"tower": [(0.30, 0.32, 0.55), (0.42, 0.28, 0.52), (0.25, 0.40, 0.55), (0.50, 0.36, 0.45)],
               "beam": (1.00, 0.82, 0.30), "pillar": (0.35, 0.45, 0.70), "ground": (0.14, 0.15, 0.22)},
}


class Course:
    def __init__(self, name, seed, palette, fog, fog_color, sky=-1, goal_z=400.0, goal_y=30.0, goal_x=0.0,
                 start=(0.0, 30.0, 0.0), ground_y=0.0, ground_len=None, reverb="City"):
        self.name = name
        self.rand = random.Random(seed)
        self.palette = PALETTES[palette]
        self.fog = fog
        self.fog_color = fog_color
        self.sky = sky
        self.goal = (goal_x, goal_y, goal_z)
        self.start = start
        self.ground_y = ground_y
        self.ground_len = ground_len
        self.reverb = reverb
        self.pieces = []  # (kind, name, centre, size, colour)
        self.streets = []  # (z0, z1, width, centre_x) of each street, for the decoration
        self.street_of = {}  # tower name -> index into streets

    def box(self, kind, centre, size, colour=None):
        if colour is None:
            colour = self.rand.choice(self.palette["tower"]) if kind == "tower" else self.palette[kind]
        n = sum(1 for p in self.pieces if p[0] == kind)
        self.pieces.append((kind, f"{kind.capitalize()}{n:02d}", tuple(round(c, 2) for c in centre),
                            tuple(round(s, 2) for s in size), colour))

    # A street: towers on both sides from z0 to z1, walls facing the middle at x = centre ± width/2.
    def street(self, z0, z1, width, spacing, hmin, hmax, centre_x=0.0, depth=(18, 30), side=(1, -1)):
        first = len(self.pieces)
        self.streets.append((z0, z1, width, centre_x))
        z = z0
        while z < z1:
            d = self.rand.uniform(*depth)
            for s in side:
                h = self.rand.uniform(hmin, hmax)
                w = self.rand.uniform(16, 26)
                x = centre_x + s * (width / 2 + w / 2)
                self.box("tower", (x, self.ground_y + h / 2, z + d / 2), (w, h, d))
            z += d + spacing
        for p in self.pieces[first:]:
            self.street_of[p[1]] = len(self.streets) - 1

    def pillars(self, z0, z1, spacing, height, x=0.0, size=8.0, sway=0.0):
        z = z0
        while z <= z1:
            px = x + self.rand.uniform(-sway, sway)
            self.box("pillar", (px, self.ground_y + height / 2, z), (size, height, size))
            z += spacing

    def beam(self, z, y, width, x=0.0, thick=4.0):
        self.box("beam", (x, y, z), (width, thick, thick))

    def platform(self, x, y, z, size=(14, 4, 14)):
        self.box("pillar", (x, y - size[1] / 2, z), size)


def level01():
    c = Course("Level01", 101, "day", True, (0.80, 0.86, 0.93), goal_z=380)
    c.platform(0, 26, 0)
    c.street(-20, 420, 44, 10, 55, 70)
    return c


def level02():
    c = Course("Level02", 102, "day", True, (0.84, 0.86, 0.90), goal_z=560)
    c.platform(0, 26, 0)
    c.street(-20, 230, 46, 14, 50, 75)
    c.street(270, 600, 46, 14, 45, 80)   # a gap of open street between 230 and 270
    return c


def level03():
    c = Course("Level03", 103, "dusk", True, (0.86, 0.70, 0.62), sky=0, goal_z=620, goal_y=55)
    c.platform(0, 26, 0)
    c.street(-20, 200, 44, 12, 50, 62)
    c.street(200, 420, 44, 12, 75, 95)   # the street climbs
    c.street(420, 660, 44, 12, 55, 70)
    return c


def level04():
    c = Course("Level04", 104, "mist", True, (0.74, 0.80, 0.84), goal_z=600, reverb="Plain")
    c.platform(0, 26, 0)
    c.street(-20, 120, 44, 12, 50, 65)
    c.pillars(150, 470, 42, 75, sway=6)  # a row of pillars with no walls beside them
    c.street(480, 640, 44, 12, 50, 65)
    return c


def level05():
    c = Course("Level05", 105, "day", True, (0.78, 0.84, 0.92), goal_z=700, goal_y=40)
    c.platform(0, 26, 0)
    c.street(-20, 160, 44, 16, 40, 55)
    for z in range(200, 480, 55):         # low streets spanned by beams to swing from
        c.beam(z, 62, 70)
    c.street(180, 480, 70, 30, 25, 35)
    c.street(500, 740, 44, 14, 50, 70)
    return c


def level06():
    c = Course("Level06", 106, "dusk", True, (0.80, 0.62, 0.58), sky=0, goal_z=760, goal_x=40, goal_y=35)
    c.platform(0, 26, 0)
    c.street(-20, 200, 44, 12, 50, 65, centre_x=0)
    c.street(200, 420, 44, 12, 50, 65, centre_x=25)   # the street bends right...
    c.street(420, 600, 44, 12, 50, 65, centre_x=-10)  # ...then left
    c.street(600, 800, 44, 12, 50, 70, centre_x=40)
    return c


def level07():
    c = Course("Level07", 107, "mist", True, (0.70, 0.76, 0.80), sky=1, goal_z=780, goal_y=40, reverb="Mountains")
    c.platform(0, 26, 0)
    c.street(-20, 250, 44, 12, 60, 80)
    c.pillars(300, 480, 60, 90, size=10)  # a wide gap crossed on three tall pillars
    c.beam(390, 85, 60)
    c.street(520, 820, 44, 12, 55, 75)
    return c


def level08():
    c = Course("Level08", 108, "night", True, (0.20, 0.22, 0.32), sky=2, goal_z=1000, goal_y=45)
    c.platform(0, 26, 0)
    c.street(-20, 200, 44, 14, 55, 70)
    c.pillars(230, 390, 45, 70, sway=10)
    c.street(400, 560, 50, 14, 70, 95, centre_x=15)
    for z in range(590, 760, 60):
        c.beam(z, 66, 60, x=15)
    c.street(580, 760, 60, 26, 25, 40, centre_x=15)
    c.street(780, 1040, 44, 12, 50, 70)
    return c


LEVELS = [level01, level02, level03, level04, level05, level06, level07, level08]


BLOCK_MESH = "builtin/Cube"
HERO_TEMPLATE = "templates/hero/Hero"


def colour(c, a=1.0):
    return [round(c[0], 3), round(c[1], 3), round(c[2], 3), a]


def block(name, centre, size, col):
    return {
        "name": name,
        "position": list(centre),
        "scale": list(size),
        "components": [
            {"type": "BoxCollider"},
            {"type": "MeshRenderer", "Mesh": BLOCK_MESH, "IsStatic": True,
             "SharedMaterial": {"Name": name, "Color": colour(col)}},
        ],
    }


def scenery_block(name, centre, size, col):
    """A block that is only drawn: no collider, so nothing in play can meet it."""
    b = block(name, centre, size, col)
    b["components"] = [comp for comp in b["components"] if comp["type"] != "BoxCollider"]
    return b


def beyond_goal(course):
    """Scenery past the goal, so the hero flying on after a clear sees the city go on and not an empty sky: towers
    along both sides of the line through the goal for BEYOND units, a taller row across its end, and the ground under
    them. Drawn only (no colliders, the course's own ground untouched), from a random source of its own, so the course
    plays exactly as before."""
    rand = random.Random("beyond:" + course.name)
    gx, gy, gz = course.goal
    top = course.ground_y
    blocks = [scenery_block("GroundBeyond", (gx, top - 1.05, gz + BEYOND / 2), (600, 2, BEYOND + 40), course.palette["ground"])]
    for side in (1, -1):
        z = gz + 30
        while z < gz + BEYOND - 40:
            d, w = rand.uniform(18, 30), rand.uniform(16, 26)
            h = rand.uniform(gy + 10, gy + 90)
            x = gx + side * (rand.uniform(30, 48) + w / 2)
            blocks.append(scenery_block(f"Beyond{len(blocks):02d}", (round(x, 2), round(top + h / 2, 2), round(z + d / 2, 2)),
                                        (round(w, 2), round(h, 2), round(d, 2)), rand.choice(course.palette["tower"])))
            z += d + rand.uniform(6, 14)
    x = gx - 200
    while x < gx + 200:
        w, h = rand.uniform(30, 50), rand.uniform(gy + 80, gy + 170)
        blocks.append(scenery_block(f"Beyond{len(blocks):02d}", (round(x + w / 2, 2), round(top + h / 2, 2), gz + BEYOND),
                                    (round(w, 2), round(h, 2), 30), rand.choice(course.palette["tower"])))
        x += w + rand.uniform(2, 8)
    return {"name": "BeyondGoal", "children": blocks}


# How far past the goal the scenery runs: a cleared hero flies on for about 3 s, rarely more than 400 units.
BEYOND = 560


def emit(course):
    """The course as a level template (the content format is described in content/README.md)."""
    children = [{"name": "HookPoints"}]
    zmax = max([p[2][2] + p[3][2] / 2 for p in course.pieces] + [course.goal[2] + 60])
    zmin = min([p[2][2] - p[3][2] / 2 for p in course.pieces] + [-40])
    length = course.ground_len or (zmax - zmin + 200)
    ground = block("Ground", (0, course.ground_y - 1, (zmax + zmin) / 2), (600, 2, length), course.palette["ground"])
    children.append(ground)
    children.append({"name": "Course", "children": [block(n, c, s, col) for (_, n, c, s, col) in course.pieces]})
    gx, gy, gz = course.goal
    children.append({
        "name": "Goal",
        # A tall gate across the whole street: a hero flying over the roofs still passes through it.
        "position": [gx, gy + 60, gz],
        "scale": [400, 240, 8],
        "components": [
            {"type": "BoxCollider", "IsTrigger": True},
            {"type": "MeshRenderer", "Mesh": BLOCK_MESH,
             "SharedMaterial": {"Name": "Goal", "Color": [1.0, 0.85, 0.2, 0.35], "Blend": "Transparent"}},
            {"type": "Goal"},
            {"type": "AppearingGoal", "DistanceMap": [160, 30], "AlphaMap": [40, 200]},
        ],
    })
    children.append(beyond_goal(course))
    sx, sy, sz = course.start
    children.append({"template": HERO_TEMPLATE, "name": "Hero", "position": [sx, sy, sz]})
    return {
        "name": course.name,
        "components": [{
            "type": "Level",
            "Goal": "Goal",
            "HookPoints": "HookPoints",
            "ReverbPreset": course.reverb,
            "HasFog": course.fog,
            "FogColor": colour(course.fog_color),
            "HasSpecialSky": course.sky >= 0,
            "SpecialSkyIndex": max(course.sky, 0),
        }],
        "children": children,
    }


def main():
    names = []
    for make in LEVELS:
        course = level_look.recolour(make())
        data = level_look.decorate(course, emit(course))
        level_look.write(os.path.join(HERE, course.name + ".template.json"), data, "levels/make_levels.py")
        names.append("levels/" + course.name)
    print("\n".join(names))


if __name__ == "__main__":
    main()
