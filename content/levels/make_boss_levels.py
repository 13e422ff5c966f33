#!/usr/bin/env python3
"""Builds the statue boss levels (Boss01, Boss02) and the levels with breakables (Breakables01, Breakables02).

The courses are laid out with make_levels.Course and dressed by level_look like the "Default" courses; the set
pieces of this file are then added to the template: the statue with its barrier, shooting zone, lasers and reward
capsules, and the buildings, doors, statues, exploding barrels and star gates. Run it after changing a layout; the
JSON it writes is committed beside it.

The statue (all world units, +z towards the goal): it stands on a pedestal facing the hero, about 80 units tall, and
hooks do not take on it (the hero swings on the towers round the arena, and past the fallen statue to the goal). In
front of it a wind barrier (a thin trigger wall across the whole street) throws the hero back; the shooting zone
covers the street before the barrier, and the back wall (the same volume) damps a hero flying backwards, so a repel
ends inside the zone. Rockets strike the right arm, the left arm and then the neck; a glowing weak point marks each.
"""
import copy
import json
import math
import os
import random

import level_look
import make_levels
from make_levels import Course, emit
from parts import CUBE, CYL, SPHERE, box, mat, node  # noqa: F401  (make_zombie_levels takes them from here too)

HERE = os.path.dirname(os.path.abspath(__file__))
GENERATOR = "levels/make_boss_levels.py"


# --- the statue ------------------------------------------------------------------------------------------------------

# The statue's body is modelled about 110 units tall and drawn at this scale, so the follow camera sees it whole.
SIZE = 0.7
# The lasers' downward tilt, degrees, and the beam's length at full stretch in units of its scale (80 × SIZE world
# units each).
LASER_PITCH = 34
LASER_REACH = 1.7
STONE = (0.42, 0.62, 0.56)
STONE_DARK = (0.24, 0.36, 0.34)
WEAK = (1.0, 0.36, 0.12)


def strike_clip(name, swing):
    """The arm's strike: it swings forward (towards the hero) and back in 1.1 s."""
    return {"Name": name, "Tracks": [{"Path": "", "Property": "Rotation", "Keys": [
        {"Time": 0, "Value": [0, 0, 0]}, {"Time": 0.35, "Value": [swing[0] * 0.3, swing[1] * 0.3, swing[2] * 0.3]},
        {"Time": 0.55, "Value": list(swing)}, {"Time": 1.1, "Value": [0, 0, 0]}]}]}


def arm(name, x, side, trigger, swing, stone):
    """One arm: a kinematic shoulder with the hand's animation, three loose pieces and the weak point."""
    pieces = [
        box("Upper", (0, -12, 0), (9, 24, 9), material=stone, collider_enabled=False, layer="NoHook"),
        box("Fore", (0, -31, -2), (8, 16, 8), material=stone, collider_enabled=False, layer="NoHook"),
        box("Fist", (0, -42, -3), (11, 10, 11), material=stone, collider_enabled=False, layer="NoHook"),
        box("WeakPoint", (0, -14, -5.2), (4.5, 4.5, 1.5), collider=False, mesh=SPHERE,
            material=mat(name + "Weak", WEAK, emission=(1.6, 0.5, 0.12))),
        node("Target", (0, -14, -6)),
    ]
    return node(name, (x, 36, 0), children=pieces, components=[
        {"type": "Rigidbody", "IsKinematic": True, "Mass": 40, "UseGravity": True},
        {"type": "Animator", "Controller": {
            "DefaultState": "Idle",
            "States": [{"Name": "Idle"}, {"Name": "Strike", "Clip": strike_clip(trigger, swing)}],
            "Transitions": [{"From": "Any", "To": "Strike", "Trigger": trigger},
                            {"From": "Strike", "To": "Idle", "HasExitTime": True}]}},
    ])


def statue(skin_colour=(0.95, 0.3, 0.6)):
    """The boss and everything it needs; returns the template entries to add to the level."""
    stone = mat("Statue", STONE)
    dark = mat("StatueDark", STONE_DARK)
    eye = mat("StatueEye", (1.0, 0.2, 0.1), emission=(2.2, 0.3, 0.1))
    beam = mat("Laser", (1.0, 0.15, 0.1, 0.85), emission=(2.5, 0.25, 0.1), blend="Additive", unlit=True)

    def eye_and_laser(side, x):
        return [
            node(side + "Eye", (x, 2.5, -8.3), scale=[0, 0, 0], children=[
                box("Glow", (0, 0, 0), (10, 10, 10), collider=False, mesh=SPHERE, material=eye)]),
            # Tilted down into the space before the barrier, and long enough to reach it: at full length the
            # beams sweep across where the hero swings in to be thrown back (a beam that ends short of the
            # barrier could never touch the hero).
            node("Laser" + side, (x, 2.5, -8.4), rotation=[LASER_PITCH, 180, 0], scale=[1, 1, 0], children=[
                box("Beam", (0, 0, LASER_REACH / 2), (1.4, 1.4, LASER_REACH), material=beam, trigger=True, layer="NoHook",
                    extra=[{"type": "StatueBossLaserTrigger"}])]),
        ]

    head = node("Head", (0, 10, 0), components=[{"type": "Rigidbody", "IsKinematic": True, "Mass": 30}], children=[
        box("Skull", (0, 0, 0), (18, 17, 16), material=stone, collider_enabled=False, layer="NoHook"),
        box("Brow", (0, 5, -8.2), (16, 2.5, 1.5), collider=False, material=dark),
        box("Crown", (0, 10, 0), (12, 3, 12), collider=False, material=dark),
    ] + eye_and_laser("Right", -4.5) + eye_and_laser("Left", 4.5))
    neck = node("Neck", (0, 42, 0), children=[
        box("NeckStone", (0, 2, 0), (8, 6, 8), collider=False, material=dark),
        box("WeakPoint", (0, 3, -4.6), (4, 4, 1.5), collider=False, mesh=SPHERE, material=mat("NeckWeak", WEAK, emission=(1.6, 0.5, 0.12))),
        head])
    spine = node("Spine", (0, 30, 0), children=[
        box("Torso", (0, 20, 0), (34, 40, 16), material=stone, layer="NoHook"),
        box("Chest", (0, 28, -8.4), (24, 10, 1.5), collider=False, material=dark),
        arm("ArmRight", -21.5, -1, "triggerHandSlam", (-95, 0, 0), stone),
        arm("ArmLeft", 21.5, 1, "triggerHandPush", (-70, 0, -25), stone),
        neck])
    body = node("Body", (0, 16 * SIZE, 0), scale=[SIZE, SIZE, SIZE], components=[{"type": "Rigidbody", "IsKinematic": True, "Mass": 400}], children=[
        box("Legs", (0, 15, 0), (26, 30, 12), material=stone, layer="NoHook"), spine])

    capsule_pos = (0, 36, -36)
    boss = node("Boss", (0, 0, 0), components=[
        {"type": "StatueBoss",
         "Spine": "Body/Spine", "Neck": "Body/Spine/Neck",
         "RightEye": "Body/Spine/Neck/Head/RightEye", "LeftEye": "Body/Spine/Neck/Head/LeftEye",
         "Lasers": ["Body/Spine/Neck/Head/LaserRight", "Body/Spine/Neck/Head/LaserLeft"],
         "LaserAudio": ":AudioSource", "BarrierAudio": ":AudioSource[1]", "GrowlAudioSource": ":AudioSource[2]",
         "BarrierAudioDelay": 0.05,
         "GrowlAudioClips": ["sounds/bosses/growl_1", "sounds/bosses/growl_2", "sounds/bosses/growl_3"],
         "HeadRb": "Body/Spine/Neck/Head", "HeadCollider": "Body/Spine/Neck/Head/Skull",
         "BossRb": "Body",
         "Right": {"HandAnimator": "Body/Spine/ArmRight", "ShoulderRb": "Body/Spine/ArmRight", "TargetTf": "Body/Spine/ArmRight/Target",
                   "Colliders": ["Body/Spine/ArmRight/Upper", "Body/Spine/ArmRight/Fore", "Body/Spine/ArmRight/Fist"]},
         "Left": {"HandAnimator": "Body/Spine/ArmLeft", "ShoulderRb": "Body/Spine/ArmLeft", "TargetTf": "Body/Spine/ArmLeft/Target",
                  "Colliders": ["Body/Spine/ArmLeft/Upper", "Body/Spine/ArmLeft/Fore", "Body/Spine/ArmLeft/Fist"]},
         "headViewHold": 1.1, "headViewEase": 0.3, "headViewMaxTurn": 55,
         "BreakEffectTemplate": "templates/bosses/BreakEffect", "BreakEffectParent": "",
         "BarrierEffectTemplate": "templates/bosses/BarrierEffect",
         "BossCapsuleDrop": "BossCapsule", "HatCapsuleDrop": "HatCapsule",
         "spineSpeed": 0.9, "spineAngle": 2.5, "neckXSpeed": 1.1, "neckXAngle": 5, "neckYSpeed": 0.7,
         "neckYAngle": 10, "eyeDuration": 2, "laserDuration": 0.8, "laserProgressLoop": 2, "eyeDelay": 1},
        {"type": "AudioSource", "Clip": "sounds/bosses/laser_hum", "Loop": True, "Volume": 0.5},
        {"type": "AudioSource", "Clip": "sounds/bosses/barrier", "Volume": 0.8},
        {"type": "AudioSource", "Volume": 0.9},
    ])

    barrier_z = -75
    barrier = box("WindBarrier", (0, 70, barrier_z), (220, 180, 4), trigger=True, material=None, layer="NoHook", extra=[
        {"type": "StatueBossWindTrigger", "Visual": "WindBarrier/Shimmer"}], children=[
        box("Shimmer", (0, 0, 0), (1, 1, 0.2), collider=False,
            material=mat("Barrier", (0.45, 0.85, 1.0, 0.16), blend="Transparent", unlit=True))])
    zone_len = 170
    zone_z = barrier_z - 3 - zone_len / 2
    zone = box("ShootZone", (0, 75, zone_z), (220, 190, zone_len), trigger=True, layer="NoHook", extra=[
        {"type": "StatueBossShootTrigger"}, {"type": "StatueBossBackWallTrigger"}])
    manager = node("BossManager", components=[{"type": "StatueBossManager", "statueBoss": "", "windTrigger": "WindBarrier",
                                                "isBossV2": False}])
    boss["children"] = [
        box("Pedestal", (0, 8 * SIZE, 0), (52 * SIZE, 16 * SIZE, 30 * SIZE), material=dark, layer="NoHook"),
        body,
        capsule_entry("BossCapsule", capsule_pos, True, skin_colour),
        capsule_entry("HatCapsule", capsule_pos, False, skin_colour),
        barrier, zone, manager]
    boss["name"] = "StatueBoss"
    return boss


def capsule_entry(name, pos, body_skin, skin_colour):
    over = {":Capsule": {"isBodySkinCapsule": body_skin, "isHasCapsule": True, "hasWindUp": True}}
    if body_skin:
        over[":Capsule"]["PickUpBodySkin"] = {"BodyMaterial": mat("StatueSkin_Body", skin_colour),
                                              "JointMaterial": mat("StatueSkin_Joint", (0.2, 0.2, 0.25))}
    return {"template": "templates/objects/Capsule", "name": name, "position": list(pos), "scale": [4, 4, 4],
            "active": False, "overrides": over}


# --- breakables -------------------------------------------------------------------------------------------------------

def fragments(size, cuts, col, name="Pieces"):
    """Pre-cut pieces filling a box of `size` centred on the origin: cuts = pieces along x, y, z."""
    nx, ny, nz = cuts
    sx, sy, sz = size[0] / nx, size[1] / ny, size[2] / nz
    rand = random.Random(int(size[0] * 7 + size[1] * 13 + size[2]))
    out = []
    for ix in range(nx):
        for iy in range(ny):
            for iz in range(nz):
                shade = 0.85 + 0.15 * rand.random()
                c = (col[0] * shade, col[1] * shade, col[2] * shade)
                pos = (-size[0] / 2 + sx * (ix + 0.5), -size[1] / 2 + sy * (iy + 0.5), -size[2] / 2 + sz * (iz + 0.5))
                out.append(box(f"P{ix}{iy}{iz}", pos, (sx * 0.96, sy * 0.96, sz * 0.96), material=mat("Piece", c),
                               tag="Breakable", extra=[{"type": "Rigidbody", "Mass": 8}]))
    return node(name, active=False, children=out)


def building(name, pos, size, col):
    """A building that shatters under the star: one collider, the intact block, its pre-cut pieces."""
    return {"name": name, "position": list(pos), "components": [
        {"type": "BoxCollider", "Size": list(size)},
        {"type": "BreakableBuilding", "BeforeBreak": "Intact", "AfterBreak": "Pieces", "BreakClip": "sounds/bosses/shatter"}],
        "children": [
            box("Intact", (0, 0, 0), size, collider=False, material=mat(name, col), children=[
                box("Band", (0, 0.3, -0.5), (1.02, 0.06, 0.02), collider=False, material=mat("Band", (0.95, 0.85, 0.35)))]),
            fragments(size, (3, 4, 3), col)]}


def door(name, pos, size, col, easy=True):
    """A door across the street that bursts when a body flies into it."""
    return {"name": name, "layer": "NoHook", "position": list(pos), "components": [
        {"type": "BoxCollider", "Size": list(size)},
        {"type": "BreakableDoor", "BeforeBreak": "Intact", "AfterBreak": "Pieces", "BreakClip": "sounds/bosses/door_burst", "isEasyBreak": easy}],
        "children": [box("Intact", (0, 0, 0), size, collider=False, material=mat(name, col, blend="Transparent")),
                     fragments(size, (6, 4, 1), col[:3])]}


def small_statue(name, pos, col):
    """A standing statue of a few stone blocks that crumbles when touched."""
    parts = [("Base", (0, 2, 0), (8, 4, 8)), ("Legs", (0, 8, 0), (5, 8, 3)), ("Chest", (0, 15, 0), (7, 6, 4)),
             ("Head", (0, 20, 0), (4, 4, 4)), ("ArmL", (-4.5, 14, 0), (2, 7, 2)), ("ArmR", (4.5, 14, 0), (2, 7, 2))]
    pieces = [box(n, p, s, material=mat("StatuePiece", col), tag="Breakable", extra=[{"type": "Rigidbody", "Mass": 6}]) for n, p, s in parts]
    return {"name": name, "layer": "NoHook", "position": list(pos), "components": [
        {"type": "BoxCollider", "Size": [12, 26, 10], "Center": [0, 12, 0], "IsTrigger": True},
        {"type": "Statue", "Root": "Root", "MainTrigger": ":BoxCollider", "isBreakableBreakable": True}],
        "children": [node("Root", children=pieces)]}


def barrel(name, pos, force=60):
    """An exploding barrel hanging in the air."""
    return {"name": name, "layer": "NoHook", "position": list(pos), "components": [
        {"type": "SphereCollider", "Radius": 2.6, "IsTrigger": True},
        {"type": "Explode", "ExplodeObject": "Barrel", "ExplodeEffect": "templates/bosses/Explosion", "ExplodeForce": force,
         "AudioSource": ":AudioSource", "Clips": ["sounds/bosses/explosion_1", "sounds/bosses/explosion_2"]},
        {"type": "AudioSource", "Volume": 0.9}],
        "children": [node("Barrel", children=[
            box("Drum", (0, 0, 0), (3.2, 2.2, 3.2), collider=False, mesh=CYL, material=mat("Barrel", (0.85, 0.18, 0.12))),
            box("Hoop", (0, 0, 0), (3.4, 0.4, 3.4), collider=False, mesh=CYL, material=mat("Hoop", (0.95, 0.8, 0.2))),
            box("Mark", (0, 0, -1.62), (1.4, 1.4, 0.1), collider=False, material=mat("Mark", (1, 0.95, 0.3), emission=(0.8, 0.7, 0.1)))])]}


def star_gate(name, pos, width):
    """A star pick-up across the whole street: a tall curtain of light with a star in the middle."""
    return {"name": name, "layer": "NoHook", "position": list(pos), "components": [
        {"type": "BoxCollider", "Size": [width, 170, 6], "Center": [0, 40, 0], "IsTrigger": True},
        {"type": "PowerupArmor"}],
        "children": [
            box("Curtain", (0, 40, 0), (width, 170, 0.3), collider=False,
                material=mat("StarCurtain", (1.0, 0.9, 0.3, 0.12), blend="Additive", unlit=True)),
            node("Star", (0, 0, 0), components=[{"type": "AxisValueAnimator", "addRot": True, "rotEndDeg": [0, 360, 0],
                                                  "loopMode": "Loop", "easing": "Linear", "duration": 2}],
                 children=[box("Core", (0, 0, 0), (5, 5, 5), collider=False, mesh=SPHERE,
                               material=mat("Star", (1, 0.85, 0.2), emission=(2, 1.6, 0.3))),
                           box("Ray1", (0, 0, 0), (12, 1.5, 1.5), collider=False, material=mat("StarRay", (1, 0.9, 0.3), emission=(1.5, 1.2, 0.2))),
                           box("Ray2", (0, 0, 0), (1.5, 12, 1.5), collider=False, material=mat("StarRay", (1, 0.9, 0.3), emission=(1.5, 1.2, 0.2)))])]}


# --- courses ----------------------------------------------------------------------------------------------------------

def boss01():
    c = Course("Boss01", 201, "dusk", True, (0.86, 0.70, 0.62), sky=0, goal_z=560, goal_y=40)
    c.platform(0, 26, 0)
    c.street(-20, 200, 44, 12, 55, 70)
    c.street(200, 620, 110, 10, 95, 125, depth=(26, 36))
    return c, 470, False


def boss02():
    c = Course("Boss02", 202, "night", True, (0.2, 0.22, 0.32), sky=2, goal_z=600, goal_y=40)
    c.platform(0, 26, 0)
    c.street(-20, 240, 46, 12, 55, 75)
    c.street(240, 660, 110, 10, 100, 130, depth=(26, 36))
    return c, 510, True


def breakables01():
    c = Course("Breakables01", 211, "day", True, (0.78, 0.84, 0.92), goal_z=640, goal_y=35)
    c.platform(0, 26, 0)
    c.street(-20, 680, 56, 12, 60, 80)
    return c


def breakables02():
    c = Course("Breakables02", 212, "mist", True, (0.74, 0.80, 0.84), goal_z=700, goal_y=40, reverb="Plain")
    c.platform(0, 26, 0)
    c.street(-20, 740, 60, 14, 65, 85)
    return c


BUILDING_SIZE = (24, 48, 22)
BUILDING_COLOURS = {"A": (0.9, 0.55, 0.4), "B": (0.5, 0.7, 0.9), "C": (0.6, 0.85, 0.6)}
DOOR_SIZE = (56, 80, 2)


def template_files():
    """The set pieces as templates of their own (their references are paths inside them)."""
    out = {"templates/bosses/StatueBoss": statue()}
    for k, col in BUILDING_COLOURS.items():
        out["templates/objects/BreakableBuilding" + k] = dict(building("BreakableBuilding" + k, (0, 0, 0), BUILDING_SIZE, col), position=[0, 0, 0])
    out["templates/objects/BreakableDoor"] = door("BreakableDoor", (0, 0, 0), DOOR_SIZE, (0.55, 0.85, 1.0, 0.22))
    out["templates/objects/StoneStatue"] = small_statue("StoneStatue", (0, 0, 0), (0.8, 0.78, 0.7))
    out["templates/objects/ExplodingBarrel"] = barrel("ExplodingBarrel", (0, 0, 0))
    out["templates/objects/StarGate"] = star_gate("StarGate", (0, 0, 0), 56)
    return out


def use(template, name, pos, scale=None, overrides=None):
    e = {"template": template, "name": name, "position": [round(v, 2) for v in pos]}
    if scale:
        e["scale"] = list(scale)
    if overrides:
        e["overrides"] = overrides
    return e


BREAKABLES = {
    "Breakables01": [
        ("barrel", "Barrel00", (0, 34, 70)), ("barrel", "Barrel01", (6, 40, 110)),
        ("door", "Door00", (0, 40, 150), 1.0),
        ("star", "StarGate00", (0, 20, 210), 56),
        ("building", "Building00", (0, 22, 260), "A", (1.05, 0.92, 1)),
        ("building", "Building01", (-8, 30, 310), "B", (0.95, 1.25, 0.95)),
        ("statue", "Statue00", (14, 0, 360)),
        ("barrel", "Barrel02", (-6, 36, 400)),
        ("door", "Door01", (0, 40, 450), 1.0),
        ("star", "StarGate01", (0, 20, 500), 56),
        ("building", "Building02", (4, 26, 545), "C", (1.25, 1.08, 1.1)),
        ("statue", "Statue01", (-16, 0, 585)),
    ],
    "Breakables02": [
        ("star", "StarGate00", (0, 20, 90), 60),
        ("building", "Building00", (0, 24, 140), "A", (1.25, 1.0, 1.1)),
        ("building", "Building01", (6, 30, 190), "B", (1.0, 1.25, 1.0)),
        ("barrel", "Barrel00", (0, 38, 240)), ("barrel", "Barrel01", (-8, 32, 270)),
        ("door", "Door00", (0, 40, 320), 60 / 56),
        ("statue", "Statue00", (-18, 0, 360)), ("statue", "Statue01", (18, 0, 380)),
        ("door", "Door01", (0, 40, 430), 60 / 56),
        ("star", "StarGate01", (0, 20, 480), 60),
        ("building", "Building02", (-6, 28, 530), "C", (1.1, 1.17, 1.1)),
        ("building", "Building03", (8, 22, 580), "A", (1.0, 0.92, 1.0)),
        ("barrel", "Barrel02", (0, 40, 630)),
    ],
}


def breakable_pieces(layout):
    out = []
    for kind, name, pos, *rest in layout:
        if kind == "building":
            out.append(use("templates/objects/BreakableBuilding" + rest[0], name, pos, rest[1]))
        elif kind == "door":
            out.append(use("templates/objects/BreakableDoor", name, pos, (rest[0], 1, 1)))
        elif kind == "statue":
            out.append(use("templates/objects/StoneStatue", name, pos))
        elif kind == "barrel":
            out.append(use("templates/objects/ExplodingBarrel", name, pos))
        elif kind == "star":
            out.append(use("templates/objects/StarGate", name, pos, (round(rest[0] / 56, 4), 1, 1)))
    return out


def boss_entry(z, v2, skin):
    over = {"BossCapsule:Capsule": {"PickUpBodySkin": {"BodyMaterial": mat("StatueSkin_Body", skin),
                                                       "JointMaterial": mat("StatueSkin_Joint", (0.2, 0.2, 0.25))}}}
    if v2:
        over["BossManager:StatueBossManager"] = {"isBossV2": True}
        over[":StatueBoss"] = {"neckYAngle": 14, "neckYSpeed": 0.9}
    return [use("templates/bosses/StatueBoss", "StatueBoss", (0, 0, z), overrides=over)]


# The arenas are wide streets deep in the towers' long evening shadows, where only the ambient light reaches: their
# road is paved lighter and the light from above is stronger than on the courses they take their look from, so the
# hero fights over a lit street and not a dark void.
ARENA_LIGHT = {
    "Boss01": dict(road=(0.56, 0.44, 0.52), kerb=(0.78, 0.64, 0.70),
                   amb=((0.78, 0.66, 0.86), (0.70, 0.56, 0.60), (0.36, 0.26, 0.30))),
    "Boss02": dict(road=(0.30, 0.30, 0.44), kerb=(0.50, 0.50, 0.64),
                   amb=((0.80, 0.80, 1.00), (0.70, 0.68, 0.88), (0.34, 0.30, 0.40))),
    "ZombieBoss01": dict(road=(0.30, 0.32, 0.40), kerb=(0.50, 0.52, 0.62),
                         amb=((0.78, 0.82, 0.96), (0.68, 0.70, 0.84), (0.34, 0.32, 0.38))),
}


def look_like(name, base):
    if name not in level_look.LOOKS:
        level_look.LOOKS[name] = copy.deepcopy(level_look.LOOKS[base])
        level_look.LOOKS[name].update(copy.deepcopy(ARENA_LIGHT.get(name, {})))


GENERATOR = "levels/make_boss_levels.py"


def write_level(course, extra, base_look, generator=GENERATOR):
    """Writes a boss-arena course with its set pieces; `generator` names the script in the file's "$generated" key."""
    look_like(course.name, base_look)
    course = level_look.recolour(course)
    data = level_look.decorate(course, emit(course))
    data["children"].append({"name": "SetPieces", "children": extra})
    level_look.write(os.path.join(HERE, course.name + ".template.json"), data, generator)
    return "levels/" + course.name


def main():
    root = os.path.dirname(HERE)
    for path, data in template_files().items():
        with open(os.path.join(root, path + ".template.json"), "w") as f:
            json.dump({"$generated": level_look.generated_by(GENERATOR), **data}, f, indent=2)
            f.write("\n")
    names = []
    for make, base, skin in [(boss01, "Level03", (0.95, 0.35, 0.6)), (boss02, "Level08", (0.3, 0.9, 0.8))]:
        course, z, v2 = make()
        names.append(write_level(course, boss_entry(z, v2, skin), base))
    for make, base in [(breakables01, "Level01"), (breakables02, "Level04")]:
        course = make()
        names.append(write_level(course, breakable_pieces(BREAKABLES[course.name]), base))
    print("\n".join(names))


if __name__ == "__main__":
    main()
