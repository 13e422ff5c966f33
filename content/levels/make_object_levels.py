#!/usr/bin/env python3
"""Builds the courses with level objects (Level11..Level18): zip lines of both kinds, lava, water, fireballs,
windmills, speed panels and bounce clouds, each level teaching one or two of them and then combining them.

The courses use the set pieces and the template writer of make_levels.py and the dressing of level_look.py; this file
adds each level's look and its objects, placed from the templates in templates/objects/ (the zip lines are written
out here, since their points differ per level). Run it after changing a layout; the JSON it writes is committed
beside it.
"""
import os

import level_look
from make_levels import Course, emit, HERE

OBJ = "templates/objects/"
SOUNDS = "sounds/objects/"


def look(sky, amb, sun, density, towers, glass, glass_top, trim, road, kerb, line, beam, pillar, fog=None, trim_mix=0.65):
    d = dict(sky=sky, amb=amb, sun=sun, density=density, towers=towers, glass=glass, glass_top=glass_top,
             glass_mix=0.15, trim=trim, trim_mix=trim_mix, road=road, kerb=kerb, line=line, beam=beam, pillar=pillar)
    if fog is not None:
        d["fog"] = fog
    return d


level_look.LOOKS.update({
    "Level11": look(  # wind-swept morning: pale sky, white and cobalt towers
        sky=((0.16, 0.44, 0.86), (0.86, 0.92, 1.00), (0.46, 0.52, 0.60)),
        amb=((0.64, 0.70, 0.82), (0.56, 0.58, 0.64), (0.34, 0.32, 0.32)), sun=((1.0, 0.96, 0.90), 0.72), density=0.0030,
        towers=[(0.92, 0.92, 0.96), (0.20, 0.36, 0.80), (0.96, 0.72, 0.22), (0.36, 0.62, 0.88)],
        glass=(0.24, 0.40, 0.66), glass_top=(0.80, 0.92, 1.00), trim=(0.20, 0.30, 0.60),
        road=(0.26, 0.28, 0.34), kerb=(0.72, 0.74, 0.78), line=(1.0, 0.96, 0.86), beam=(1.0, 0.55, 0.15), pillar=(0.25, 0.45, 0.90)),
    "Level12": look(  # violet evening over the cable cars
        sky=((0.18, 0.10, 0.40), (0.96, 0.50, 0.62), (0.22, 0.14, 0.26)),
        amb=((0.54, 0.44, 0.70), (0.60, 0.44, 0.54), (0.28, 0.20, 0.26)), sun=((1.0, 0.68, 0.60), 0.74), density=0.0032,
        fog=(0.86, 0.50, 0.62),
        towers=[(0.46, 0.26, 0.64), (0.92, 0.46, 0.56), (0.30, 0.30, 0.62), (0.98, 0.66, 0.40)],
        glass=(0.28, 0.18, 0.42), glass_top=(1.0, 0.72, 0.70), trim=(0.18, 0.12, 0.26), trim_mix=0.5,
        road=(0.22, 0.16, 0.26), kerb=(0.58, 0.46, 0.56), line=(1.0, 0.80, 0.60), beam=(1.0, 0.78, 0.30), pillar=(0.70, 0.40, 0.80)),
    "Level13": look(  # volcanic dusk: red haze, basalt and brass
        sky=((0.20, 0.06, 0.06), (0.98, 0.42, 0.16), (0.24, 0.10, 0.08)),
        amb=((0.60, 0.40, 0.36), (0.64, 0.40, 0.30), (0.40, 0.18, 0.10)), sun=((1.0, 0.60, 0.36), 0.78), density=0.0034,
        fog=(0.80, 0.32, 0.16),
        towers=[(0.30, 0.26, 0.28), (0.56, 0.32, 0.22), (0.40, 0.36, 0.40), (0.70, 0.50, 0.30)],
        glass=(0.40, 0.14, 0.08), glass_top=(1.0, 0.60, 0.30), trim=(0.90, 0.60, 0.24), trim_mix=0.45,
        road=(0.16, 0.12, 0.12), kerb=(0.40, 0.30, 0.28), line=(1.0, 0.70, 0.30), beam=(0.96, 0.70, 0.30), pillar=(0.42, 0.36, 0.40)),
    "Level14": look(  # canal city at noon: turquoise water, sandstone
        sky=((0.06, 0.40, 0.86), (0.58, 0.90, 0.96), (0.36, 0.52, 0.56)),
        amb=((0.60, 0.70, 0.80), (0.56, 0.60, 0.60), (0.34, 0.36, 0.34)), sun=((1.0, 0.96, 0.86), 0.74), density=0.0028,
        towers=[(0.94, 0.80, 0.56), (0.86, 0.56, 0.40), (0.40, 0.70, 0.72), (0.98, 0.92, 0.80)],
        glass=(0.14, 0.42, 0.56), glass_top=(0.70, 0.95, 1.00), trim=(1.0, 1.0, 0.98), trim_mix=0.7,
        road=(0.30, 0.30, 0.32), kerb=(0.80, 0.76, 0.70), line=(1.0, 0.98, 0.90), beam=(0.10, 0.60, 0.90), pillar=(0.90, 0.56, 0.30)),
    "Level15": look(  # smelter night: soot towers, ember light
        sky=((0.04, 0.03, 0.08), (0.46, 0.18, 0.12), (0.06, 0.04, 0.06)),
        amb=((0.56, 0.46, 0.52), (0.60, 0.42, 0.36), (0.34, 0.20, 0.16)), sun=((1.0, 0.62, 0.40), 0.50), density=0.0036,
        fog=(0.30, 0.12, 0.10),
        towers=[(0.26, 0.22, 0.26), (0.40, 0.24, 0.20), (0.22, 0.26, 0.34), (0.46, 0.34, 0.28)],
        glass=(1.0, 0.58, 0.24), glass_top=(1.0, 0.86, 0.60), trim=(0.90, 0.40, 0.16), trim_mix=0.5,
        road=(0.10, 0.08, 0.10), kerb=(0.30, 0.24, 0.24), line=(1.0, 0.60, 0.20), beam=(1.0, 0.70, 0.30), pillar=(0.50, 0.34, 0.30)),
    "Level16": look(  # spring meadow town: green hills light, pastel towers
        sky=((0.20, 0.52, 0.90), (0.80, 0.94, 0.86), (0.44, 0.56, 0.44)),
        amb=((0.62, 0.72, 0.76), (0.56, 0.62, 0.54), (0.30, 0.36, 0.26)), sun=((1.0, 0.98, 0.88), 0.72), density=0.0030,
        towers=[(0.60, 0.84, 0.56), (0.98, 0.80, 0.70), (0.70, 0.76, 0.98), (0.98, 0.94, 0.60)],
        glass=(0.22, 0.42, 0.50), glass_top=(0.82, 0.96, 0.92), trim=(0.98, 0.98, 0.94), trim_mix=0.7,
        road=(0.30, 0.34, 0.30), kerb=(0.72, 0.76, 0.70), line=(1.0, 1.0, 0.92), beam=(0.90, 0.30, 0.24), pillar=(0.40, 0.70, 0.44)),
    "Level17": look(  # above the clouds at sunrise: gold and rose
        sky=((0.30, 0.40, 0.80), (1.00, 0.78, 0.62), (0.70, 0.60, 0.66)),
        amb=((0.70, 0.70, 0.84), (0.70, 0.62, 0.62), (0.46, 0.38, 0.38)), sun=((1.0, 0.84, 0.64), 0.80), density=0.0026,
        fog=(1.0, 0.82, 0.72),
        towers=[(0.98, 0.70, 0.62), (0.80, 0.74, 0.96), (1.0, 0.88, 0.56), (0.70, 0.86, 0.94)],
        glass=(0.40, 0.36, 0.56), glass_top=(1.0, 0.90, 0.80), trim=(1.0, 0.96, 0.90), trim_mix=0.7,
        road=(0.40, 0.30, 0.30), kerb=(0.80, 0.70, 0.70), line=(1.0, 0.92, 0.80), beam=(0.96, 0.50, 0.40), pillar=(0.80, 0.60, 0.80)),
    "Level18": look(  # storm light over the grand tour: slate, lime and signal red
        sky=((0.14, 0.18, 0.30), (0.66, 0.74, 0.78), (0.26, 0.28, 0.32)),
        amb=((0.58, 0.62, 0.72), (0.54, 0.56, 0.60), (0.30, 0.30, 0.32)), sun=((0.96, 0.96, 1.0), 0.62), density=0.0034,
        towers=[(0.36, 0.42, 0.52), (0.70, 0.84, 0.30), (0.86, 0.30, 0.26), (0.52, 0.56, 0.60)],
        glass=(0.20, 0.28, 0.38), glass_top=(0.76, 0.86, 0.92), trim=(0.96, 0.96, 0.90), trim_mix=0.6,
        road=(0.20, 0.22, 0.26), kerb=(0.60, 0.62, 0.66), line=(0.90, 1.0, 0.40), beam=(0.96, 0.30, 0.20), pillar=(0.60, 0.80, 0.30)),
})


# --- placing objects ---------------------------------------------------------------------------------------------

class Objects:
    def __init__(self):
        self.items = []
        self.count = {}

    def _name(self, kind):
        n = self.count.get(kind, 0)
        self.count[kind] = n + 1
        return f"{kind}{n:02d}"

    def place(self, kind, position, rotation=None, scale=None, overrides=None):
        o = {"template": OBJ + kind, "name": self._name(kind), "position": [round(v, 2) for v in position]}
        if rotation is not None:
            o["rotation"] = list(rotation)
        if scale is not None:
            o["scale"] = [round(v, 2) for v in scale]
        if overrides:
            o["overrides"] = overrides
        self.items.append(o)
        return o

    def volume(self, kind, x, z0, z1, width, y=0.0, depth=3.0):
        """A lava or water volume over z0..z1: it reaches from just under the street to depth above it, and its
        surface shows a quarter of the way up."""
        self.place(kind, (x, y + depth / 2 - 0.6, (z0 + z1) / 2), scale=(width, depth, z1 - z0))

    def lava(self, x, z0, z1, width, y=0.0, depth=3.0):
        self.volume("LavaPlane", x, z0, z1, width, y, depth)

    def water(self, x, z0, z1, width, y=0.0, depth=3.0):
        self.volume("WaterPlane", x, z0, z1, width, y, depth)

    def vent(self, x, z, y=0.0, force=40, interval=1.6, delay=-1, active=-1, inactive=0, tilt=None):
        ov = {":FireballSpawner": {"SpawnForce": force, "SpawnInterval": interval, "DelayTime": delay,
                                   "ActiveTime": active, "InactiveTime": inactive}}
        self.place("FireballSpawner", (x, y, z), rotation=tilt, overrides=ov)

    def windmill(self, x, y, z, speed=40, reverse=False):
        # The tower stands on the ground under the hub.
        self.place("Windmill", (x, y, z), overrides={":Windmill": {"RotateSpeed": speed, "isReverse": reverse},
                                                    "Tower": {"position": [0, -y / 2, 2], "scale": [5, y, 5]}})

    def panel(self, x, y, z, strength=160):
        self.place("SpeedPanel", (x, y, z), overrides={":SpeedPanel": {"speedValue": strength}})

    def cloud(self, x, y, z, strength=120):
        self.place("CloudPlane", (x, y, z), overrides={":CloudPlane": {"BounceStrength": strength}})

    def pylon(self, x, y, z):
        """A mast under a cable corner; a pylon for hooks to catch on as well."""
        self.items.append({"name": self._name("Pylon"), "position": [x, y / 2, z], "scale": [2.4, y, 2.4],
                           "components": [{"type": "BoxCollider"},
                                          {"type": "MeshRenderer", "Mesh": "builtin/Cube", "IsStatic": True,
                                           "SharedMaterial": {"Name": "Pylon", "Color": [0.30, 0.30, 0.36, 1]}}]})

    def _pylons(self, corners):
        for c in corners:
            self.pylon(c[0], c[1] - 1, c[2])

    def zipline(self, corners, speed=45, always_hook=False, on_tap=None):
        """An older-kind cable through corner points, with a mast under each corner."""
        name = self._name("Zipline")
        at = "Objects/" + name  # references are paths from the level's root
        line = {"type": "Zipline", "speed": speed, "colliders": at + "/Colliders", "lineRenderer": at,
                "points": [f"{at}/P{i}" for i in range(len(corners))], "isAlwaysHook": always_hook,
                "AudioSource": at + ":AudioSource", "LoopClip": SOUNDS + "zipline_loop",
                "SparkTemplate": OBJ + "ZiplineSpark", "FrictionZoneTemplate": OBJ + "FrictionZone"}
        if on_tap:
            line.update({"isModifySpeedOnTap": True, "holdSpeedMultiplier": on_tap[0], "releaseSpeedMultiplier": on_tap[1]})
        self.items.append({
            "name": name,
            "components": [line, cable_renderer(), {"type": "AudioSource", "Volume": 0.7}],
            "children": [{"name": "Colliders"}] + [{"name": f"P{i}", "position": list(c)} for i, c in enumerate(corners)],
        })
        self._pylons(corners)

    def chain(self, corners, speed=45, close=14):
        """A newer-kind line: a root over a chain of points, each span with its own trigger and cable."""
        name = self._name("ZipLineRoot")
        at = "Objects/" + name  # references are paths from the level's root
        children = []
        for i, c in enumerate(corners):
            point = {"type": "ZipLinePoint", "speed": speed, "lineRenderer": f"{at}/Point{i}"}
            if i + 1 < len(corners):
                point["nextPoint"] = f"{at}/Point{i + 1}"
            children.append({"name": f"Point{i}", "position": list(c),
                             "components": [point, cable_renderer()],
                             "children": [{"name": "Trigger", "tag": "IgnoreProximity",
                                           "components": [{"type": "ZipLineActiveTrigger"}]}] if i + 1 < len(corners) else []})
        self.items.append({
            "name": name,
            "components": [{"type": "ZipLineRoot", "playerCloseDistance": close, "AudioSource": at + ":AudioSource",
                            "LoopClip": SOUNDS + "zipline_loop", "SparkTemplate": OBJ + "ZiplineSpark"},
                           {"type": "AudioSource", "Volume": 0.7}],
            "children": children,
        })
        self._pylons(corners)


def cable_renderer():
    return {"type": "LineRenderer", "UseWorldSpace": True, "StartWidth": 0.45, "EndWidth": 0.45,
            "StartColor": [0.16, 0.16, 0.2, 1], "EndColor": [0.16, 0.16, 0.2, 1],
            "SharedMaterial": {"Name": "Cable", "Color": [0.16, 0.16, 0.2, 1]}}


# --- the courses ------------------------------------------------------------------------------------------------

def level11():
    """Zip line: a street, a wide gap spanned by a cable that carries the hero down to the next street."""
    c = Course("Level11", 111, "day", True, (0.84, 0.90, 0.96), goal_z=640, goal_y=32)
    o = Objects()
    c.platform(0, 26, 0)
    c.street(-20, 190, 44, 12, 55, 70)
    o.zipline([(0, 52, 200), (8, 46, 310), (0, 38, 420)], speed=70)
    o.water(0, 190, 430, 160)             # a harbour under the cable
    c.street(430, 680, 44, 12, 50, 66)
    return c, o


def level12():
    """The newer zip line: a chain of spans over open ground, its hook point waiting for the hero to come close."""
    c = Course("Level12", 112, "dusk", True, (0.86, 0.50, 0.62), sky=0, goal_z=700, goal_y=36)
    o = Objects()
    c.platform(0, 26, 0)
    c.street(-20, 180, 44, 12, 55, 70)
    o.chain([(0, 50, 190), (-6, 54, 280), (6, 48, 370), (0, 42, 460)], speed=60, close=16)
    o.water(0, 180, 470, 160)
    for z, x in ((240, -10), (330, 10), (420, -8)):
        o.cloud(x, 8, z)                  # a fall off the line bounces back up
    c.street(470, 740, 44, 12, 55, 72)
    return c, o


def level13():
    """Lava: the street's floor is molten; a fall burns, and the hero must keep swinging over it."""
    c = Course("Level13", 113, "dusk", True, (0.80, 0.32, 0.16), sky=0, goal_z=620, goal_y=34)
    o = Objects()
    c.platform(0, 26, 0)
    c.street(-20, 660, 44, 12, 55, 75)
    o.lava(0, 20, 640, 44)
    c.pillars(260, 380, 60, 50, size=8)   # two pillars rising out of the lava in the middle of the street
    return c, o


def level14():
    """Water and speed panels: a canal street; panels hung over it throw the hero forward."""
    c = Course("Level14", 114, "day", True, (0.60, 0.88, 0.94), goal_z=760, goal_y=34)
    o = Objects()
    c.platform(0, 26, 0)
    c.street(-20, 800, 48, 12, 50, 68)
    o.water(0, 20, 780, 48)
    o.panel(0, 28, 14)                    # just off the start pad: the first pull throws the hero forward
    for z, y in ((160, 30), (360, 34), (560, 30)):
        o.panel(0, y, z)
    return c, o


def level15():
    """Fireballs: vents along the kerbs fire across the swing line; a lava stretch at the end."""
    c = Course("Level15", 115, "night", True, (0.30, 0.12, 0.10), sky=2, goal_z=660, goal_y=34)
    o = Objects()
    c.platform(0, 26, 0)
    c.street(-20, 700, 44, 12, 55, 75)
    for i, z in enumerate(range(120, 560, 70)):
        side = -1 if i % 2 == 0 else 1
        o.vent(side * 16, z, force=34, interval=1.8, delay=0.4 * i)
    o.lava(0, 420, 680, 44)
    o.vent(0, 520, force=30, interval=2.4, active=4, inactive=2)
    return c, o


def level16():
    """Windmills: blades turn across the street's sides; a speed panel launches the last run."""
    c = Course("Level16", 116, "day", True, (0.78, 0.92, 0.86), goal_z=720, goal_y=34)
    o = Objects()
    c.platform(0, 26, 0)
    c.street(-20, 760, 48, 12, 50, 70)
    o.windmill(-14, 24, 180, speed=35)
    o.windmill(14, 26, 300, speed=40, reverse=True)
    o.windmill(-12, 22, 420, speed=45)
    o.panel(0, 30, 540)
    o.windmill(14, 24, 620, speed=40, reverse=True)
    return c, o


def level17():
    """Bounce clouds over lava between pillars: a fall lands on a cloud, not in the fire."""
    c = Course("Level17", 117, "dusk", True, (1.0, 0.82, 0.72), sky=1, goal_z=700, goal_y=36)
    o = Objects()
    c.platform(0, 26, 0)
    c.street(-20, 170, 44, 12, 55, 70)
    c.pillars(220, 520, 50, 60, size=9, sway=5)
    o.lava(0, 170, 560, 120)
    for z, x in ((200, -6), (250, 6), (300, -4), (350, 5), (400, -5), (450, 4), (500, 0)):
        o.cloud(x, 12, z)
    c.street(560, 740, 44, 12, 55, 70)
    return c, o


def level18():
    """The grand tour: a cable, lava with fireballs and clouds, windmills, water and speed panels in one run."""
    c = Course("Level18", 118, "night", True, (0.40, 0.44, 0.52), goal_z=1120, goal_y=36)
    o = Objects()
    c.platform(0, 26, 0)
    c.street(-20, 180, 44, 12, 55, 70)
    o.zipline([(0, 50, 190), (0, 42, 330)], speed=70)
    o.water(0, 180, 340, 120)
    c.street(340, 600, 44, 12, 55, 72)
    o.lava(0, 340, 600, 44)
    for i, z in enumerate(range(380, 580, 70)):
        o.vent((-1) ** i * 15, z, force=32, interval=2.0, delay=0.5 * i)
    for z in (420, 520):
        o.cloud(0, 10, z)
    c.street(600, 860, 48, 12, 50, 70)
    o.water(0, 600, 860, 48)
    o.windmill(-14, 24, 680, speed=40)
    o.panel(0, 30, 760)
    o.windmill(14, 24, 830, speed=40, reverse=True)
    c.street(860, 1160, 44, 12, 55, 70)
    o.panel(0, 32, 960)
    return c, o


LEVELS = [level11, level12, level13, level14, level15, level16, level17, level18]


def main():
    for make in LEVELS:
        course, objects = make()
        course = level_look.recolour(course)
        data = level_look.decorate(course, emit(course))
        data["children"].append({"name": "Objects", "children": objects.items})
        level_look.write(os.path.join(HERE, course.name + ".template.json"), data, "levels/make_object_levels.py")
        print("levels/" + course.name)


if __name__ == "__main__":
    main()
