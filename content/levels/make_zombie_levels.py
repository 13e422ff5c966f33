#!/usr/bin/env python3
"""Builds the zombie boss: its template (templates/bosses/ZombieBoss), the props the hero throws at it
(templates/bosses/PropTombstone, PropPumpkin) and the two zombie levels (ZombieBoss01, ZombieBoss02).

The courses are laid out with make_levels.Course and dressed by level_look like the other courses; the fight is then
added as a set piece. Run it after changing a layout; the JSON it writes is committed beside it.

The zombie (all world units, +z towards the goal): a giant risen to the waist out of a grave mound across the
street, leaning at the hero with both hands reaching out and its head turned to follow it; about 36 units tall, and
hooks do not take on it. Its parts sway by axis value animators. In front of it a wind barrier (a thin trigger wall
across the street, reaching far above the towers so that the lift of the repels never carries the hero over it)
throws the hero back; the throw zone covers the street before the barrier, and the back wall (the same volume)
damps a hero flying backwards, so a repel ends inside the zone. Props strike the left hand, the right hand and then
the head; a glowing weak point marks each. Spare props wait under the street for the manager to hand them over; a
few more float in the zone to be grabbed in passing.
"""
import json
import os

import level_look
from make_boss_levels import CYL, SPHERE, box, capsule_entry, mat, node, use, write_level
from make_levels import Course

HERE = os.path.dirname(os.path.abspath(__file__))
GENERATOR = "levels/make_zombie_levels.py"

SKIN = (0.46, 0.62, 0.42)
SKIN_DARK = (0.32, 0.45, 0.3)
SHIRT = (0.34, 0.27, 0.4)
SHIRT_DARK = (0.22, 0.17, 0.27)
DIRT = (0.3, 0.23, 0.17)
WEAK = (1.0, 0.36, 0.12)
WEAK_GLOW = (1.8, 0.55, 0.12)


def animator(**kw):
    a = {"type": "AxisValueAnimator"}
    a.update(kw)
    return a


def sway(rot_from, rot_to, duration, offset=0, easing="EaseInOutSine"):
    """A ping-pong turn about the part's own rest angles."""
    return animator(addRot=True, rotStartDeg=list(rot_from), rotEndDeg=list(rot_to), duration=duration,
                    loopMode="PingPong", easing=easing, startOffsetPercent=offset)


# --- the zombie --------------------------------------------------------------------------------------------------------
# Modelled facing its own +z (the body is turned to face the hero): its left hand is at -x, on the hero's right.
# The body is modelled about 55 units tall and drawn at this scale, so that from where the barrier throws the hero
# back it stands whole behind the hero without filling the view.
SIZE = 0.65

# How far a hand lunges along its arm, model units: the forearm stretches and the hand shoots out through the wind
# barrier and back, holding at each end; the two hands take turns.
REACH = 30


def reach(side, pos, scale):
    """The lunge of a hand (or the stretch of its forearm): an offset from the rest pose and back."""
    return animator(addPos=True, posEnd=list(pos), addScale=True, scaleStart=[0, 0, 0], scaleEnd=list(scale),
                    duration=0.45, pingPongTurnDelay=1.6, loopMode="PingPong", easing="EaseOutQuad",
                    startOffsetPercent=50 if side > 0 else 0)


def hand(name, side, skin, dark, weak):
    fingers = [box(f"Finger{i}", (side * (-3.6 + 2.4 * i), 0, 8.5), (1.9, 1.9, 7.5), collider=False, material=dark) for i in range(4)]
    thumb = box("Thumb", (side * 6.2, 0.5, 3), (1.9, 1.9, 6), collider=False, material=dark, rotation=[0, side * -35, 0])
    return {"name": name, "position": [0, -1, 36], "layer": "NoHook",
            "components": [{"type": "BoxCollider", "Size": [13, 5, 20], "Center": [0, 0, 4]},
                           {"type": "Rigidbody", "IsKinematic": True, "Mass": 8, "UseGravity": False},
                           {"type": "ZombieHand"},
                           sway((-14, 0, -6), (10, 0, 6), 0.9, offset=30 if side > 0 else 0),
                           reach(side, (0, 0, REACH), (0, 0, 0))],
            "children": [box("Palm", (0, 0, 0), (11, 3.5, 9), collider=False, material=skin)] + fingers + [thumb,
                         box("WeakPoint", (0, 2.6, 0), (5, 2, 5), collider=False, mesh=SPHERE, material=weak)]}


def arm(name, x, side, skin, dark, shirt, weak):
    """An arm from the shoulder, reaching forward and down; the hand at its end is a weak point."""
    return {"name": name, "position": [x, 27, 0], "rotation": [22, side * -8, 0], "layer": "NoHook",
            "components": [{"type": "Rigidbody", "IsKinematic": True, "Mass": 6},
                           sway((-9, -7, 0), (7, 7, 0), 2.6, offset=50 if side > 0 else 0)],
            "children": [
                box("Sleeve", (0, 0, 6), (8.5, 8.5, 13), material=shirt, layer="NoHook"),
                box("Upper", (0, 0, 14), (6.5, 6.5, 10), material=skin, layer="NoHook"),
                box("Fore", (0, -0.5, 26), (5.5, 5.5, 16), material=skin, layer="NoHook",
                    extra=[reach(side, (0, 0, REACH / 2), (0, 0, REACH))]),
                box("Rag", (0, -3.4, 9), (7, 2.5, 5), collider=False, material=dark),
                hand("Hand", side, skin, dark, weak)]}


def head(skin, dark, weak):
    eye = mat("ZombieEye", (1.0, 0.9, 0.25), emission=(2.0, 1.6, 0.2))
    mouth = mat("ZombieMouth", (0.35, 0.05, 0.06))
    return {"name": "Head", "position": [0, 41, 1], "layer": "NoHook",
            "components": [{"type": "Rigidbody", "IsKinematic": True, "Mass": 6}],
            "children": [
                box("Skull", (0, 0, 0), (15, 15, 14), material=skin, layer="NoHook"),
                box("Brow", (0, 3.5, 7.1), (13, 2.2, 1.4), collider=False, material=dark),
                box("EyeRight", (3.6, 1.2, 7.0), (3.2, 2.6, 1), collider=False, mesh=SPHERE, material=eye),
                box("EyeLeft", (-3.6, 1.0, 7.0), (2.6, 2.2, 1), collider=False, mesh=SPHERE, material=eye),
                box("Nose", (0, -0.8, 7.4), (2, 2.5, 1.6), collider=False, material=dark),
                box("Hair", (-2, 8, -1), (12, 2.5, 12), collider=False, material=mat("ZombieHair", (0.16, 0.14, 0.12))),
                node("Jaw", (0, -5.5, 1), components=[sway((0, 0, 0), (16, 0, 0), 0.7, easing="EaseInOutQuad")], children=[
                    box("Chin", (0, -1.6, 2), (13, 3.4, 11), collider=False, material=skin),
                    box("Mouth", (0, 0.6, 6.8), (9, 1.6, 1), collider=False, material=mouth)]),
                box("WeakPoint", (0, 6.2, 6.6), (5, 4, 1.6), collider=False, mesh=SPHERE, material=weak),
                node("Target", (0, 5.5, 7.5))]}


def zombie():
    """The zombie and everything its fight needs: the template of the whole arena."""
    skin, dark, shirt = mat("ZombieSkin", SKIN), mat("ZombieSkinDark", SKIN_DARK), mat("ZombieShirt", SHIRT)
    shirt_dark = mat("ZombieShirtDark", SHIRT_DARK)
    weak = mat("ZombieWeak", WEAK, emission=WEAK_GLOW)
    spine = node("Spine", (0, 2, 0), components=[
        {"type": "Rigidbody", "IsKinematic": True, "Mass": 40}, sway((8, -5, -3), (14, 5, 3), 3.2)], children=[
        box("Torso", (0, 15, 0), (30, 30, 14), material=shirt, layer="NoHook"),
        box("Tear", (-5, 10, 7.1), (9, 6, 0.5), collider=False, material=skin),
        box("Patch", (7, 20, 7.1), (7, 5, 0.5), collider=False, material=shirt_dark),
        box("Collar", (0, 30.5, 0), (18, 3, 11), collider=False, material=shirt_dark),
        box("Neck", (0, 33.5, 0.5), (7, 6, 7), collider=False, material=skin),
        arm("ArmLeft", -19, -1, skin, dark, shirt, weak),
        arm("ArmRight", 19, 1, skin, dark, shirt, weak),
        head(skin, dark, weak)])
    body = node("Body", rotation=[0, 180, 0], scale=[SIZE] * 3, children=[spine])
    grave = [
        box("Mound", (0, 1.5, 0), (40, 6, 24), mesh=CYL, material=mat("ZombieDirt", DIRT), layer="NoHook"),
        box("Stone", (-20, 7, 12), (8, 12, 2.4), material=mat("ZombieGrave", (0.5, 0.52, 0.55)), layer="NoHook"),
        box("Clods", (14, 4, -10), (11, 2.5, 6), collider=False, material=mat("ZombieDirtDark", (0.22, 0.17, 0.12))),
    ]
    model = node("Zombie", components=[
        {"type": "ZombieBoss",
         "Head": "Zombie/Body/Spine/Head", "HeadTarget": "Zombie/Body/Spine/Head/Target",
         "LeftTarget": "Zombie/Body/Spine/ArmLeft/Hand", "RightTarget": "Zombie/Body/Spine/ArmRight/Hand",
         "HeadRb": "Zombie/Body/Spine/Head", "LeftRb": "Zombie/Body/Spine/ArmLeft/Hand", "RightRb": "Zombie/Body/Spine/ArmRight/Hand",
         "Left": "Zombie/Body/Spine/ArmLeft/Hand", "Right": "Zombie/Body/Spine/ArmRight/Hand",
         "bodyCollider": ["Zombie/Body/Spine/Torso", "Zombie/Body/Spine/ArmLeft/Sleeve", "Zombie/Body/Spine/ArmRight/Sleeve"],
         "bodyAnimator": ["Zombie/Body/Spine", "Zombie/Body/Spine/ArmLeft", "Zombie/Body/Spine/ArmRight",
                          "Zombie/Body/Spine/ArmLeft/Fore", "Zombie/Body/Spine/ArmRight/Fore",
                          "Zombie/Body/Spine/Head/Jaw"],
         "BarrierEffectTemplate": "templates/bosses/BarrierEffect",
         "BarrierAudio": "Zombie:AudioSource", "BarrierAudioDelay": 0.05, "GrowlAudioSource": "Zombie:AudioSource[1]",
         "GrowlAudioClips": ["sounds/bosses/zombie_groan_1", "sounds/bosses/zombie_groan_2", "sounds/bosses/zombie_groan_3"],
         "ExplodeClip": "sounds/bosses/explosion_1",
         "BossCapsuleDrop": "BossCapsule", "HatCapsuleDrop": "HatCapsule"},
        {"type": "AudioSource", "Clip": "sounds/bosses/barrier", "Volume": 0.8},
        {"type": "AudioSource", "Volume": 0.9},
    ], children=grave + [body])

    barrier_z = -46
    barrier = box("WindBarrier", (0, 200, barrier_z), (240, 440, 4), trigger=True, material=None, layer="NoHook", extra=[
        {"type": "StatueBossWindTrigger", "Visual": "WindBarrier/Shimmer"}], children=[
        box("Shimmer", (0, 0, 0), (1, 1, 0.2), collider=False,
            material=mat("ZombieBarrier", (0.55, 1.0, 0.55, 0.12), blend="Transparent", unlit=True))])
    zone_len = 160
    zone = box("ThrowZone", (0, 200, barrier_z - 3 - zone_len / 2), (240, 440, zone_len), trigger=True, layer="NoHook",
               extra=[{"type": "ThrowTrigger"}, {"type": "StatueBossBackWallTrigger"}])
    manager = node("BossManager", components=[{"type": "ZombieBossManager", "boss": "Zombie", "windTrigger": "WindBarrier",
                                                "throwTrigger": "ThrowZone", "AllThrowables": "Spares",
                                                "throwChargeDuration": 0.5, "freeThrowableDuration": 8}])
    spares = node("Spares", (0, -40, 40), children=[
        use("templates/bosses/" + ("PropTombstone" if i % 2 == 0 else "PropPumpkin"), f"Spare{i}", (i * 6 - 15, 0, 0)) for i in range(6)])
    capsule_pos = (0, 30, -34)
    return node("ZombieBoss", children=[
        model,
        capsule_entry("BossCapsule", capsule_pos, True, (0.5, 0.85, 0.4)),
        capsule_entry("HatCapsule", capsule_pos, False, (0.5, 0.85, 0.4)),
        barrier, zone, manager, spares])


# --- the props ---------------------------------------------------------------------------------------------------------

# The props are modelled a little larger than the hero's hand can hold and drawn at this scale.
PROP_SCALE = 0.4


def prop(name, model):
    """A throwable: a grab trigger round it, the model, the point that sits in the hand, a trail and its blast."""
    return {"name": name, "layer": "NoHook", "scale": [PROP_SCALE] * 3,
            "components": [
                {"type": "SphereCollider", "Radius": 2.6 / PROP_SCALE, "IsTrigger": True},
                {"type": "Throwable", "GrabPoint": "GrabPoint", "Trail": ":TrailRenderer", "ExplosionEffect": "Blast",
                 "AudioSource": ":AudioSource", "GrabClip": "sounds/bosses/prop_grab", "ThrowClip": "sounds/bosses/prop_throw"},
                {"type": "TrailRenderer", "Time": 0.35, "StartWidth": 0.25, "EndWidth": 0, "StartColor": [1, 0.95, 0.7, 0.7],
                 "EndColor": [1, 0.6, 0.2, 0], "MinVertexDistance": 0.4,
                 "SharedMaterial": mat("PropTrail", (1, 1, 1, 1), blend="Additive", unlit=True)},
                {"type": "AudioSource", "Volume": 0.9}],
            "children": [
                node("Model", components=[animator(addRot=True, rotEndDeg=[0, 360, 0], loopMode="Loop", easing="Linear", duration=3)],
                     children=model),
                node("GrabPoint", (0, -0.9, 0)),
                {"template": "templates/bosses/Explosion", "name": "Blast", "scale": [round(3 / PROP_SCALE, 3)] * 3, "active": False}]}


def tombstone():
    stone = mat("PropStone", (0.6, 0.62, 0.66))
    mark = mat("PropMark", (0.3, 0.32, 0.36))
    return prop("PropTombstone", [
        box("Slab", (0, 0, 0), (1.3, 1.5, 0.45), collider=False, material=stone),
        box("Top", (0, 0.75, 0), (1.3, 0.9, 0.45), collider=False, mesh=CYL, material=stone, rotation=[90, 0, 0]),
        box("CrossV", (0, 0.35, -0.24), (0.16, 0.8, 0.05), collider=False, material=mark),
        box("CrossH", (0, 0.5, -0.24), (0.5, 0.16, 0.05), collider=False, material=mark)])


def pumpkin():
    orange = mat("PropPumpkin", (1.0, 0.5, 0.1))
    face = mat("PropPumpkinFace", (1.0, 0.85, 0.3), emission=(1.6, 1.0, 0.2))
    return prop("PropPumpkin", [
        box("Gourd", (0, 0, 0), (1.5, 1.2, 1.5), collider=False, mesh=SPHERE, material=orange),
        box("Stem", (0, 0.7, 0), (0.2, 0.35, 0.2), collider=False, mesh=CYL, material=mat("PropStem", (0.3, 0.45, 0.15))),
        box("EyeL", (-0.3, 0.15, -0.66), (0.28, 0.22, 0.1), collider=False, material=face),
        box("EyeR", (0.3, 0.15, -0.66), (0.28, 0.22, 0.1), collider=False, material=face),
        box("Grin", (0, -0.22, -0.66), (0.7, 0.14, 0.1), collider=False, material=face)])


# --- courses ----------------------------------------------------------------------------------------------------------

# The street the fight is in: narrow, and walled without alleys, so that a hero thrown back by the barrier lands with
# the zombie in view.
ARENA_WIDTH = 66


def zombie01():
    c = Course("ZombieBoss01", 221, "night", True, (0.16, 0.2, 0.22), sky=2, goal_z=560, goal_y=40)
    c.platform(0, 26, 0)
    c.street(-20, 200, 44, 12, 55, 70)
    c.street(200, 620, ARENA_WIDTH, 0, 90, 120, depth=(26, 36))
    return c, 470


def zombie02():
    c = Course("ZombieBoss02", 222, "mist", True, (0.5, 0.58, 0.56), goal_z=620, goal_y=40, reverb="Plain")
    c.platform(0, 26, 0)
    c.street(-20, 250, 48, 12, 58, 78)
    c.street(250, 680, ARENA_WIDTH, 0, 95, 125, depth=(26, 36))
    return c, 525


# Props floating in the zone, grabbed in passing, and a little graveyard on the street before the barrier, where the
# barrier's repels drop the hero (relative to the zombie).
FLOATING = [("PropPumpkin", (10, 34, -90)), ("PropTombstone", (-12, 40, -120)), ("PropPumpkin", (4, 28, -150)),
            ("PropTombstone", (-18, 0.7, -58)), ("PropPumpkin", (6, 0.5, -62)), ("PropTombstone", (22, 0.7, -66)),
            ("PropTombstone", (-6, 0.7, -74)), ("PropPumpkin", (-26, 0.5, -80)), ("PropTombstone", (14, 0.7, -84))]


def zombie_entry(z, skin):
    over = {"BossCapsule:Capsule": {"PickUpBodySkin": {"BodyMaterial": mat("ZombieSkin_Body", skin),
                                                       "JointMaterial": mat("ZombieSkin_Joint", (0.25, 0.2, 0.3))}}}
    out = [use("templates/bosses/ZombieBoss", "ZombieBoss", (0, 0, z), overrides=over)]
    for i, (t, (x, y, dz)) in enumerate(FLOATING):
        out.append(use("templates/bosses/" + t, f"Prop{i}", (x, y, z + dz)))
    return out



def main():
    root = os.path.dirname(HERE)
    files = {"templates/bosses/ZombieBoss": zombie(), "templates/bosses/PropTombstone": tombstone(),
             "templates/bosses/PropPumpkin": pumpkin()}
    for path, data in files.items():
        with open(os.path.join(root, path + ".template.json"), "w") as f:
            json.dump({"$generated": level_look.generated_by(GENERATOR), **data}, f, indent=2)
            f.write("\n")
    names = []
    for make, base, skin in [(zombie01, "Level08", (0.5, 0.85, 0.4)), (zombie02, "Level04", (0.75, 0.6, 0.95))]:
        course, z = make()
        names.append(write_level(course, zombie_entry(z, skin), base, GENERATOR))
    print("\n".join(names))


if __name__ == "__main__":
    main()
