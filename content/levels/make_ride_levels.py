#!/usr/bin/env python3
"""Builds the vehicles and pick-ups (the jet, the obstacle aeroplane, the car, the star and armour pick-ups) as
templates in templates/objects/, and the courses that use them (Rides01..Rides04).

The jet waits in the air across the street: flying into it mounts the hero, who steers it by dragging for its ride
time over a stretch with nothing to swing on. Aeroplanes cross the street above the roofs and crash into the tall
towers on the far side; cars drive along the road underneath. The star pick-up shatters the buildings standing just
ahead of it; the armour pick-up only gives the star, and the buildings after it shatter as the hero flies into them.

The courses use the set pieces and the template writer of make_levels.py and the dressing of level_look.py, like
make_object_levels.py. Run it after changing a layout or a recipe; the JSON it writes is committed beside it (and in
templates/objects/ for the templates).
"""
import copy
import json
import os

import level_look
import make_object_levels  # the looks of Level11..Level18, and how objects are placed
from make_levels import Course, emit, HERE
from parts import CUBE, CYL, SPHERE, mat, node, shape  # noqa: F401

GENERATOR = "levels/make_ride_levels.py"
OBJ = "templates/objects/"
SOUNDS = "sounds/rides/"


def smoke(name="Smoke", pos=(0, 0, -3), active=False, colour=(0.25, 0.25, 0.28, 0.8)):
    """A dark smoke trail left in the world behind the object."""
    return node(name, pos, active=active, rotation=(0, 180, 0), components=[{
        "type": "ParticleSystem", "SharedMaterial": mat(name, (1, 1, 1, 1), blend="Transparent"), "EmissionRate": 30,
        "StartLifetime": {"Min": 1.2, "Max": 2.0}, "StartSpeed": {"Min": 1, "Max": 3}, "StartSize": {"Min": 1.6, "Max": 3.0},
        "StartColor": list(colour), "GravityModifier": -0.05, "ShapeAngle": 15, "ShapeRadius": 0.8,
        "ColorOverLifetime": True, "ColorOverLifetimeStart": list(colour), "ColorOverLifetimeEnd": [0.4, 0.4, 0.42, 0],
        "SizeOverLifetime": True, "SizeOverLifetimeStart": 0.8, "SizeOverLifetimeEnd": 2.2}])


def flame(name, pos, active, colour=(1.0, 0.7, 0.25, 1), rate=60, size=1.2):
    """An exhaust flame pointing backwards."""
    return node(name, pos, active=active, rotation=(0, 180, 0), components=[{
        "type": "ParticleSystem", "SharedMaterial": mat(name, (1, 1, 1, 1), blend="Additive"), "EmissionRate": rate,
        "StartLifetime": {"Min": 0.15, "Max": 0.3}, "StartSpeed": {"Min": 12, "Max": 20}, "StartSize": {"Min": size * 0.6, "Max": size},
        "StartColor": list(colour), "ShapeAngle": 8, "ShapeRadius": 0.4, "SimulationSpace": "Local",
        "ColorOverLifetime": True, "ColorOverLifetimeStart": list(colour), "ColorOverLifetimeEnd": [1, 0.2, 0.05, 0],
        "SizeOverLifetime": True, "SizeOverLifetimeStart": 1, "SizeOverLifetimeEnd": 0.3}])


# --- the jet -----------------------------------------------------------------------------------------------------------

JET_MOUNT = (60, 64, 14)   # the trigger that mounts the hero: a whole street's width and most of its flying height
JET_MOUNT_CENTRE = (0, 8, 0)


JET_SIZE = 0.5   # the jet's model against its first drawing: about three hero heights from wing tip to wing tip


def jet():
    body = mat("JetBody", (0.62, 0.68, 0.78))
    stripe = mat("JetStripe", (0.95, 0.25, 0.2))
    glass = mat("JetCanopy", (0.3, 0.7, 1.0), emission=(0.1, 0.3, 0.5))
    dark = mat("JetDark", (0.2, 0.22, 0.26))
    k = JET_SIZE

    def part(name, pos, scale, material, mesh=CUBE, rotation=None, children=None):
        return shape(name, [v * k for v in pos], [v * k for v in scale], material, mesh, rotation, children)

    propeller = node("Propeller", (0, 0, 5.3 * k), children=[
        part("Hub", (0, 0, 0), (0.9, 0.9, 0.9), dark, SPHERE),
        part("BladeA", (0, 0, 0), (0.35, 5.2, 0.15), dark),
        part("BladeB", (0, 0, 0), (5.2, 0.35, 0.15), dark)])
    model = node("Model", children=[
        part("Fuselage", (0, 0, 0), (1.8, 1.8, 10), body, CYL, rotation=(90, 0, 0)),
        part("Nose", (0, 0, 4.8), (1.8, 1.8, 1.8), stripe, SPHERE),
        part("Wing", (0, -0.2, 0.5), (11, 0.25, 2.4), body),
        part("WingTipL", (-5.4, -0.2, 0.5), (0.4, 0.3, 2.4), stripe),
        part("WingTipR", (5.4, -0.2, 0.5), (0.4, 0.3, 2.4), stripe),
        part("Tail", (0, 0.2, -4.4), (4.2, 0.2, 1.4), body),
        part("Fin", (0, 1.2, -4.4), (0.2, 2.2, 1.6), stripe),
        part("Canopy", (0, 0.9, 1.8), (1.2, 0.9, 2.2), glass, SPHERE),
        propeller])
    return {
        "name": "Jet", "layer": "NoHook", "tag": "IgnoreProximity",
        "components": [
            {"type": "Rigidbody", "Mass": 60, "UseGravity": False, "Drag": 2, "AngularDrag": 2},
            {"type": "BoxCollider", "IsTrigger": True, "Size": list(JET_MOUNT), "Center": list(JET_MOUNT_CENTRE)},
            {"type": "RideablePlane", "myRb": ":Rigidbody", "speed": 2.2, "rideDuration": 4.5, "rotateSpeed": 2.5,
             "propeller": "Model/Propeller", "cameraOffset": 12, "rideFov": 85, "smokeEffect": "Smoke", "jetEffect": "Flame",
             "seatTransform": "Seat", "controlSensitivity": 2.5,
             "onStartRideClip": SOUNDS + "jet_start", "onEndRideClip": SOUNDS + "jet_end",
             "AudioSource": ":AudioSource", "LoopAudioSource": ":AudioSource[1]"},
            {"type": "AudioSource", "Volume": 0.9},
            {"type": "AudioSource", "Clip": SOUNDS + "jet_loop", "Loop": True, "Volume": 0.6},
        ],
        "children": [
            model,
            node("Seat", (0, 5.3 * JET_SIZE, -0.6 * JET_SIZE)),   # the hero sits astride the fuselage, in full view
            flame("Flame", (0, 0, -5.2 * JET_SIZE), False, size=0.8),
            smoke("Smoke", (0, 0, -5.2 * JET_SIZE)),
        ],
    }


# --- obstacle aeroplanes ---------------------------------------------------------------------------------------------

def aeroplane():
    body = mat("PlaneBody", (0.95, 0.78, 0.2))
    wing = mat("PlaneWing", (0.2, 0.45, 0.85))
    dark = mat("PlaneDark", (0.18, 0.18, 0.2))
    propeller = node("Propeller", (0, 0, 4.6), children=[
        shape("Hub", (0, 0, 0), (0.8, 0.8, 0.8), dark, SPHERE),
        shape("BladeA", (0, 0, 0), (0.3, 4.4, 0.12), dark),
        shape("BladeB", (0, 0, 0), (4.4, 0.3, 0.12), dark)])
    model = node("Model", children=[
        shape("Fuselage", (0, 0, 0), (2, 2, 8.4), body, CYL, rotation=(90, 0, 0)),
        shape("Nose", (0, 0, 4.1), (2, 2, 1.4), body, SPHERE),
        shape("UpperWing", (0, 1.3, 0.8), (12, 0.25, 2.2), wing),
        shape("LowerWing", (0, -0.7, 0.8), (12, 0.25, 2.2), wing),
        shape("StrutL", (-4.5, 0.3, 0.8), (0.2, 2, 0.2), dark),
        shape("StrutR", (4.5, 0.3, 0.8), (0.2, 2, 0.2), dark),
        shape("Tail", (0, 0.3, -3.8), (4, 0.2, 1.3), wing),
        shape("Fin", (0, 1.2, -3.8), (0.2, 2, 1.4), wing),
        propeller])
    return {
        "name": "Aeroplane", "layer": "NoHook", "tag": "IgnoreProximity",
        "components": [
            {"type": "Rigidbody", "Mass": 10, "UseGravity": False, "Drag": 2, "AngularDrag": 0.5},
            {"type": "BoxCollider", "Size": [12, 2.6, 8.4], "Center": [0, 0.3, 0]},
            {"type": "Aeroplane", "myRb": ":Rigidbody", "speed": 840, "propeller": "Model/Propeller", "crashForce": 180,
             "smokeEffect": "Smoke", "trailEffect": "Trail", "AudioSource": ":AudioSource", "CrashClip": SOUNDS + "plane_crash"},
            {"type": "AudioSource", "Clip": SOUNDS + "plane_engine", "Loop": True, "PlayOnAwake": True, "Volume": 0.5},
        ],
        "children": [
            model,
            node("Trail", (0, 1.3, -1), components=[{
                "type": "ParticleSystem", "SharedMaterial": mat("PlaneTrail", (1, 1, 1, 1), blend="Transparent"),
                "EmissionRate": 20, "StartLifetime": {"Min": 0.8, "Max": 1.2}, "StartSpeed": {"Min": 0.1, "Max": 0.3},
                "StartSize": {"Min": 0.5, "Max": 0.8}, "StartColor": [1, 1, 1, 0.6], "Shape": "Box", "ShapeBoxSize": [11, 0.1, 0],
                "ColorOverLifetime": True, "ColorOverLifetimeStart": [1, 1, 1, 0.6], "ColorOverLifetimeEnd": [1, 1, 1, 0]}]),
            smoke("Smoke", (0, 0.5, -2)),
        ],
    }


# --- cars --------------------------------------------------------------------------------------------------------------

CAR_COLOURS = {"CarRed": (0.88, 0.18, 0.16), "CarBlue": (0.16, 0.42, 0.9), "CarYellow": (0.98, 0.8, 0.18)}


def car(name, col):
    paint = mat(name, col)
    glass = mat("CarGlass", (0.2, 0.3, 0.4), emission=(0.05, 0.1, 0.15))
    tyre = mat("CarTyre", (0.08, 0.08, 0.1))
    light = mat("CarLight", (1, 0.95, 0.7), emission=(1.5, 1.4, 0.9))
    wheels = [shape(f"Wheel{i}", (x, -0.55, z), (1.3, 0.6, 1.3), tyre, CYL, rotation=(0, 0, 90))
              for i, (x, z) in enumerate([(-1.7, 2.1), (1.7, 2.1), (-1.7, -2.1), (1.7, -2.1)])]
    model = node("Model", children=[
        shape("Body", (0, 0, 0), (3.6, 1.3, 6.4), paint),
        shape("Cabin", (0, 1.05, -0.4), (3.0, 0.9, 3.4), glass),
        shape("Roof", (0, 1.55, -0.4), (3.1, 0.15, 3.2), paint),
        shape("LightL", (-1.2, 0.1, 3.22), (0.7, 0.35, 0.1), light),
        shape("LightR", (1.2, 0.1, 3.22), (0.7, 0.35, 0.1), light)] + wheels)
    return {
        "name": name, "layer": "NoHook",
        "components": [
            {"type": "Rigidbody", "Mass": 8, "Drag": 0.6, "AngularDrag": 2},
            {"type": "BoxCollider", "Size": [3.6, 2.4, 6.4], "Center": [0, -0.05, 0]},
            {"type": "CarEngine", "moveSpeed": 14, "vibrationVolume": 0.04, "vibrationFrequency": 40, "model": "Model"},
            {"type": "AudioSource", "Clip": SOUNDS + "car_idle", "Loop": True, "PlayOnAwake": True, "Volume": 0.3},
        ],
        "children": [model],
    }


# --- pick-ups ----------------------------------------------------------------------------------------------------------

PICKUP_VOLUME = (60, 76, 6)   # a whole street's width and most of its flying height: a hero swinging down it takes it
PICKUP_CENTRE = (0, 10, 0)


def pickup(name, kind, core, glow):
    """A pick-up hanging over the street: a spinning emblem in a faint column of light, a trigger round both."""
    spin = {"type": "AxisValueAnimator", "addRot": True, "rotEndDeg": [0, 360, 0], "loopMode": "Loop", "easing": "Linear", "duration": 2}
    bob = {"type": "AxisValueAnimator", "addPos": True, "posEnd": [0, 1.5, 0], "loopMode": "PingPong", "easing": "EaseInOutSine", "duration": 1.2}
    if kind == "PowerupStar":
        emblem = [shape("Core", (0, 0, 0), (3.4, 3.4, 3.4), core, SPHERE)] + [
            shape(f"Ray{i}", (0, 0, 0), (9, 1.4, 1.4), core, rotation=(0, 0, a)) for i, a in enumerate((0, 60, 120))]
    else:
        emblem = [shape("Shield", (0, 0, 0), (5, 6, 1.4), core, SPHERE),
                  shape("Boss", (0, 0, -0.6), (2, 2, 0.8), mat(name + "Boss", (1, 1, 1), emission=(1.2, 1.2, 1.2)), SPHERE)]
    return {
        "name": name, "layer": "NoHook", "tag": "IgnoreProximity",
        "components": [{"type": "BoxCollider", "IsTrigger": True, "Size": list(PICKUP_VOLUME), "Center": list(PICKUP_CENTRE)},
                       {"type": kind}],
        "children": [
            shape("Column", PICKUP_CENTRE, (6, PICKUP_VOLUME[1], 6), glow, CYL),
            node("Emblem", components=[spin], children=[node("Bob", components=[bob], children=emblem)]),
        ],
    }


def template_files():
    out = {"Jet": jet(), "Aeroplane": aeroplane()}
    for name, col in CAR_COLOURS.items():
        out[name] = car(name, col)
    out["StarPickup"] = pickup("StarPickup", "PowerupStar", mat("StarPickup", (1, 0.85, 0.2), emission=(2, 1.6, 0.3)),
                               mat("StarColumn", (1, 0.9, 0.3, 0.1), blend="Additive", unlit=True))
    out["ArmorPickup"] = pickup("ArmorPickup", "PowerupArmor", mat("ArmorPickup", (0.3, 0.8, 1), emission=(0.4, 1.4, 2)),
                                mat("ArmorColumn", (0.4, 0.85, 1, 0.1), blend="Additive", unlit=True))
    return out


# --- placing -----------------------------------------------------------------------------------------------------------

PACE = 110.0         # how fast, units a second, a hero swings down a street
PLANE_SPEED = 42.0   # an aeroplane's cruising speed (its engine force, mass and drag)


class Objects(make_object_levels.Objects):
    """The vehicles and pick-ups of one course (or chunk), as template uses (placed as the level objects are)."""

    def jet(self, z, y=36, x=0, ride=4.5):
        self.place("Jet", (x, y, z), overrides={":RideablePlane": {"rideDuration": ride}})

    def crossing(self, z, y, face_x, pace=PACE, left=True, flight=None):
        """An aeroplane crossing the street to crash into the tower whose face is at face_x, about when a hero
        swinging at `pace` units a second comes by (it starts as far off as it flies in that time), or after
        `flight` units."""
        flight = flight if flight is not None else max(60.0, z / pace * PLANE_SPEED)
        sign = 1 if left else -1
        start = face_x - sign * (flight + 7)
        self.place("Aeroplane", (start, y, z), rotation=(0, 90 * sign, 0))

    def car(self, x, z, colour="CarRed", speed=None):
        self.place(colour, (x, 1.3, z), overrides={":CarEngine": {"moveSpeed": speed}} if speed else None)

    def star(self, x, y, z):
        self.place("StarPickup", (x, y, z))

    def armor(self, x, y, z):
        self.place("ArmorPickup", (x, y, z))

    def building(self, kind, pos, scale):
        e = {"template": OBJ + "BreakableBuilding" + kind, "name": f"Building{len([i for i in self.items if 'Building' in i.get('template', '')]):02d}",
             "position": [round(v, 2) for v in pos], "scale": list(scale)}
        self.items.append(e)


def crash_tower(o, z, x=70, height=100):
    """A tall tower behind the street's right-hand towers for the aeroplanes to fly into (its face at x - 9). Hooks
    pass it by (a hero swinging down the street is not drawn off the course to it); its face returns for the plane."""
    o.items.append({"name": f"CrashTower{len(o.items):02d}", "layer": "NoHook", "position": [x, height / 2, z],
                    "scale": [18, height, 20], "components": [
                        {"type": "BoxCollider"},
                        {"type": "MeshRenderer", "Mesh": CUBE, "IsStatic": True,
                         "SharedMaterial": mat("CrashTower", (0.42, 0.4, 0.5))}]})
    return x - 9


# --- the courses -------------------------------------------------------------------------------------------------------

def rides01():
    """The jet: a street, the jet waiting across it, a long harbour crossed on the jet, the last street."""
    c = Course("Rides01", 301, "day", True, (0.80, 0.88, 0.96), goal_z=760, goal_y=34)
    o = Objects()
    c.platform(0, 26, 0)
    c.street(-20, 190, 44, 12, 50, 68)
    o.armor(0, 34, 120)
    o.jet(215)
    o.water(0, 190, 520)
    c.street(500, 800, 44, 12, 50, 68)
    return c, o


def rides02():
    """Aeroplanes and cars: planes cross over the roofs into the tall towers on the right; cars drive below."""
    c = Course("Rides02", 302, "dusk", True, (0.90, 0.60, 0.52), sky=0, goal_z=780, goal_y=34)
    o = Objects()
    c.platform(0, 26, 0)
    c.street(-20, 820, 44, 12, 45, 60)
    for z, y in ((200, 80), (380, 74), (560, 84)):
        o.crossing(z, y, crash_tower(o, z))
    for i, z in enumerate(range(60, 700, 90)):
        o.car(-9 if i % 2 else 9, z, list(CAR_COLOURS)[i % 3], speed=12 + 2 * (i % 3))
    return c, o


def rides03():
    """Power-ups: a star clears the buildings standing in the street just ahead; armour lets the hero smash the next."""
    c = Course("Rides03", 303, "day", True, (0.78, 0.86, 0.92), goal_z=760, goal_y=36)
    o = Objects()
    c.platform(0, 26, 0)
    c.street(-20, 800, 56, 12, 60, 80)
    o.star(0, 34, 150)
    o.building("A", (0, 24, 178), (1.2, 1.0, 1))
    o.building("B", (0, 28, 196), (1.2, 1.15, 0.8))
    o.star(0, 34, 360)
    o.building("C", (-2, 26, 390), (1.3, 1.1, 1))
    o.armor(0, 34, 520)
    o.building("A", (0, 24, 560), (1.2, 1.0, 1))
    for i, z in enumerate((240, 430, 620)):
        o.car(8 if i % 2 else -8, z, list(CAR_COLOURS)[i % 3])
    return c, o


def rides04():
    """All of it: a star through a building, aeroplanes overhead, the jet over lava, cars on the last street."""
    c = Course("Rides04", 304, "night", True, (0.30, 0.32, 0.50), sky=2, goal_z=980, goal_y=36)
    o = Objects()
    c.platform(0, 26, 0)
    c.street(-20, 300, 50, 12, 55, 72)
    o.star(0, 34, 110)
    o.building("B", (0, 26, 140), (1.1, 1.1, 0.9))
    o.crossing(230, 88, crash_tower(o, 230, height=110))
    o.jet(320)
    o.lava(0, 300, 640, 80)
    c.street(610, 1020, 44, 12, 50, 68)
    o.crossing(700, 80, crash_tower(o, 700))
    o.armor(0, 34, 760)
    o.building("C", (0, 26, 800), (1.1, 1.0, 1))
    for i, z in enumerate(range(640, 940, 75)):
        o.car(-9 if i % 2 else 9, z, list(CAR_COLOURS)[i % 3])
    return c, o


def _volume(o, kind, x, z0, z1, width, y=0.0, depth=3.0):
    o.items.append({"template": "templates/objects/" + kind, "name": f"{kind}{len(o.items):02d}",
                    "position": [x, y + depth / 2 - 0.6, (z0 + z1) / 2], "scale": [width, depth, z1 - z0]})


Objects.water = lambda self, x, z0, z1, width=160: _volume(self, "WaterPlane", x, z0, z1, width)
Objects.lava = lambda self, x, z0, z1, width=120: _volume(self, "LavaPlane", x, z0, z1, width)

LEVELS = [(rides01, "Level11"), (rides02, "Level12"), (rides03, "Level16"), (rides04, "Level18")]


def write_template(name, data):
    path = os.path.join(os.path.dirname(HERE), "templates", "objects", name + ".template.json")
    with open(path, "w") as f:
        json.dump({"$generated": level_look.generated_by(GENERATOR), **data}, f, indent=2)
        f.write("\n")


def main():
    for name, data in template_files().items():
        write_template(name, data)
    for make, base in LEVELS:
        course, objects = make()
        if course.name not in level_look.LOOKS:
            level_look.LOOKS[course.name] = copy.deepcopy(level_look.LOOKS.get(base) or level_look.LOOKS["Level01"])
        course = level_look.recolour(course)
        data = level_look.decorate(course, emit(course))
        data["children"].append({"name": "Objects", "children": objects.items})
        level_look.write(os.path.join(HERE, course.name + ".template.json"), data, GENERATOR)
        print("levels/" + course.name)


if __name__ == "__main__":
    main()
