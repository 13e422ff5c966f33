#!/usr/bin/env python3
"""Writes the boss fight's templates: the homing rocket with its wind-ups, smoke trail and explosion, the debris of a
hit, the barrier's flash and the exploding barrel's blast; and the reward capsule (templates/objects/Capsule).
Run it after changing a recipe: python3 make_effects.py
"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "..", "levels"))
from parts import mat  # noqa: E402


def mesh(name, m, material, pos=(0, 0, 0), scale=(1, 1, 1), rotation=None, active=True):
    e = {"name": name, "position": list(pos), "scale": list(scale),
         "components": [{"type": "MeshRenderer", "Mesh": m, "SharedMaterial": material}]}
    if rotation:
        e["rotation"] = rotation
    if not active:
        e["active"] = False
    return e


def particles(name, pos=(0, 0, 0), active=True, **kw):
    p = {"type": "ParticleSystem"}
    p.update(kw)
    e = {"name": name, "position": list(pos), "components": [p]}
    if not active:
        e["active"] = False
    return e


def burst(count, life, speed, size, col, end, gravity=0.0, shape="Sphere", radius=1.0, duration=0.1):
    return dict(Loop=False, Duration=duration, EmissionRate=0, Bursts=[{"Time": 0, "Count": count}],
                StartLifetime={"Min": life[0], "Max": life[1]}, StartSpeed={"Min": speed[0], "Max": speed[1]},
                StartSize={"Min": size[0], "Max": size[1]}, StartColor=col, GravityModifier=gravity, Shape=shape,
                ShapeRadius=radius, ColorOverLifetime=True, ColorOverLifetimeStart=col, ColorOverLifetimeEnd=end,
                SizeOverLifetime=True, SizeOverLifetimeStart=1, SizeOverLifetimeEnd=2.2, MaxParticles=max(64, count))


def sound(clip, volume=1.0):
    return {"type": "AudioSource", "Clip": clip, "PlayOnAwake": True, "Volume": volume}


GENERATED = "templates/bosses/make_effects.py: edit the script and run it; changes made in this file are lost"


def write(path, data, note):
    with open(os.path.join(HERE, path), "w") as f:
        f.write(f"// {note}\n")
        json.dump({"$generated": GENERATED, **data}, f, indent=2)
        f.write("\n")


def explosion(name, scale, clip_list=None, clip="sounds/bosses/explosion_1"):
    """A fireball: a flash, flames, smoke and sparks, all gone in 2 s."""
    fire = [1.0, 0.62, 0.18, 1.0]
    return {"name": name, "children": [
        mesh("Flash", "builtin/Sphere", mat("Flash", [1, 0.85, 0.5, 0.7], blend="Additive", unlit=True), scale=(scale * 1.2,) * 3),
        particles("Fire", **burst(60, (0.4, 0.9), (scale * 0.8, scale * 2.2), (scale * 0.35, scale * 0.7), fire, [0.9, 0.2, 0.05, 0])),
        particles("Smoke", **burst(30, (1.0, 1.8), (scale * 0.3, scale * 1.0), (scale * 0.5, scale * 0.9), [0.3, 0.28, 0.26, 0.8],
                                   [0.2, 0.2, 0.2, 0], gravity=-0.05)),
        particles("Sparks", **burst(40, (0.5, 1.1), (scale * 2, scale * 4), (scale * 0.06, scale * 0.14), [1, 0.9, 0.5, 1],
                                    [1, 0.5, 0.1, 0], gravity=0.6)),
    ], "components": [sound(clip), {"type": "TimedDestroy", "lifetime": 2.2},
                      {"type": "AxisValueAnimator", "addScale": True, "scaleStart": [1, 1, 1], "scaleEnd": [0.2, 0.2, 0.2],
                       "duration": 0.5, "loopMode": "Once", "easing": "EaseInCubic"}]}


# --- the rocket --------------------------------------------------------------------------------------------------------
body = mat("RocketBody", [0.92, 0.92, 0.95, 1])
red = mat("RocketRed", [0.95, 0.2, 0.15, 1])
glow = mat("RocketGlow", [1, 0.6, 0.2, 1], emission=[1.8, 0.8, 0.2], unlit=True)

wind_up = {"Name": "RocketWindUp", "Tracks": [
    {"Path": "Model", "Property": "Scale", "Keys": [{"Time": 0, "Value": [0, 0, 0]}, {"Time": 0.3, "Value": [1.3, 1.3, 1.3]}, {"Time": 0.45, "Value": [1, 1, 1]}]},
    {"Path": "Model", "Property": "Position", "Keys": [{"Time": 0, "Value": [0, 0, -0.3]}, {"Time": 0.45, "Value": [0, 0, 0]}]}]}
wind_up_v2 = {"Name": "RocketWindUpV2", "Tracks": [
    {"Path": "Model", "Property": "Scale", "Keys": [{"Time": 0, "Value": [0, 0, 0]}, {"Time": 0.25, "Value": [1, 1, 1]}]},
    {"Path": "Model", "Property": "Rotation", "Keys": [{"Time": 0, "Value": [0, 0, 0]}, {"Time": 0.35, "Value": [0, 0, 180]},
                                                        {"Time": 0.7, "Value": [0, 0, 360]}]}]}

rocket = {
    "name": "HomingRocket",
    "components": [
        {"type": "HomingRocket", "animation": ":AnimationPlayer", "rocketWindUp": wind_up, "rocketWindUpV2": wind_up_v2,
         "flightDuration": 1.4, "progressPower": 5, "isHelix": True, "helixFrequency": 1.5, "helixRadius": 5,
         "propelEffect": "Propel", "smokeEffect": "Smoke", "explosionEffect": "Explosion", "chargeEffect": "Charge", "model": "Model"},
        {"type": "AnimationPlayer", "PlayAutomatically": False},
    ],
    "children": [
        {"name": "Model", "children": [{"name": "Shape", "scale": [0.6, 0.6, 0.6], "children": [
            mesh("Tube", "builtin/Cylinder", body, scale=(0.32, 0.55, 0.32), rotation=[90, 0, 0]),
            mesh("Nose", "builtin/Sphere", red, pos=(0, 0, 0.55), scale=(0.32, 0.32, 0.5)),
            mesh("FinA", "builtin/Cube", red, pos=(0, 0, -0.45), scale=(0.7, 0.05, 0.25)),
            mesh("FinB", "builtin/Cube", red, pos=(0, 0, -0.45), scale=(0.05, 0.7, 0.25)),
            mesh("Nozzle", "builtin/Sphere", glow, pos=(0, 0, -0.6), scale=(0.22, 0.22, 0.22)),
        ]}]},
        {"name": "Charge", "components": [sound("sounds/bosses/rocket_charge", 0.7)], "children": [
            particles("Sparks", Loop=True, Duration=1, EmissionRate=30, StartLifetime={"Min": 0.2, "Max": 0.4},
                      StartSpeed={"Min": 0.5, "Max": 1.5}, StartSize={"Min": 0.08, "Max": 0.18}, StartColor=[1, 0.8, 0.3, 1],
                      Shape="Sphere", ShapeRadius=0.5, ColorOverLifetime=True, ColorOverLifetimeStart=[1, 0.8, 0.3, 1],
                      ColorOverLifetimeEnd=[1, 0.3, 0.1, 0])]},
        {"name": "Propel", "active": False, "position": [0, 0, -0.7], "rotation": [0, 180, 0],
         "components": [sound("sounds/bosses/rocket_launch", 0.9)], "children": [
            particles("Flame", Loop=True, Duration=1, EmissionRate=90, StartLifetime={"Min": 0.08, "Max": 0.18},
                      StartSpeed={"Min": 6, "Max": 10}, StartSize={"Min": 0.25, "Max": 0.5}, StartColor=[1, 0.75, 0.3, 1],
                      Shape="Cone", ShapeAngle=12, ShapeRadius=0.1, SimulationSpace="World", ColorOverLifetime=True,
                      ColorOverLifetimeStart=[1, 0.75, 0.3, 1], ColorOverLifetimeEnd=[1, 0.2, 0.05, 0])]},
        {"name": "Smoke", "active": False, "position": [0, 0, -0.7], "components": [
            {"type": "TrailRenderer", "Time": 0.9, "StartWidth": 0.9, "EndWidth": 2.6, "StartColor": [0.95, 0.95, 0.95, 0.85],
             "EndColor": [0.7, 0.7, 0.72, 0], "MinVertexDistance": 0.5, "SharedMaterial": mat("Smoke", [1, 1, 1, 1], blend="Transparent", unlit=True)}],
         "children": [particles("Puffs", Loop=True, Duration=1, EmissionRate=40, StartLifetime={"Min": 0.6, "Max": 1.2},
                                StartSpeed={"Min": 0.2, "Max": 1}, StartSize={"Min": 0.8, "Max": 1.6},
                                StartColor=[0.85, 0.85, 0.85, 0.6], Shape="Sphere", ShapeRadius=0.3, SimulationSpace="World",
                                ColorOverLifetime=True, ColorOverLifetimeStart=[0.85, 0.85, 0.85, 0.6],
                                ColorOverLifetimeEnd=[0.6, 0.6, 0.6, 0], SizeOverLifetime=True, SizeOverLifetimeStart=1,
                                SizeOverLifetimeEnd=3)]},
        dict(explosion("Explosion", 6.0), active=False),
    ],
}
write("HomingRocket.template.json", rocket, "the rocket a hand holds in the statue fight.")

# --- a hit's debris, the barrier's flash, the barrel's blast ------------------------------------------------------------
stone = [0.62, 0.6, 0.56, 1]
debris = {"name": "BreakEffect", "components": [sound("sounds/bosses/shatter"), {"type": "TimedDestroy", "lifetime": 3}], "children": [
    particles("Chunks", **burst(40, (1.0, 2.0), (0.4, 1.2), (0.12, 0.3), stone, [0.5, 0.48, 0.45, 0], gravity=2.0, radius=0.3)),
    particles("Dust", **burst(25, (1.2, 2.2), (0.1, 0.5), (0.4, 0.8), [0.8, 0.76, 0.7, 0.7], [0.8, 0.76, 0.7, 0], radius=0.3)),
]}
write("BreakEffect.template.json", debris, "stone chunks and dust thrown off the statue where a rocket strikes (scaled 15 there).")

barrier = {"name": "BarrierEffect", "components": [{"type": "TimedDestroy", "lifetime": 0.6},
                                                   {"type": "AxisValueAnimator", "addScale": True, "scaleStart": [1, 1, 1],
                                                    "scaleEnd": [2.5, 2.5, 1], "duration": 0.4, "loopMode": "Once", "easing": "EaseOutExpo"}],
           "children": [
    mesh("Ring", "builtin/Cylinder", mat("BarrierRing", [0.3, 0.75, 1.0, 0.12], blend="Additive", unlit=True), scale=(0.8, 0.02, 0.8), rotation=[90, 0, 0]),
    particles("Gust", **burst(40, (0.25, 0.5), (8, 16), (0.15, 0.4), [0.6, 0.9, 1, 0.8], [0.4, 0.7, 1, 0], radius=0.5)),
]}
write("BarrierEffect.template.json", barrier, "the wind barrier's flash where it throws the hero back.")

write("Explosion.template.json", dict(explosion("Explosion", 2.0, clip="sounds/bosses/explosion_2")), "an exploding barrel's fireball.")

# --- the reward capsule -------------------------------------------------------------------------------------------------
shell = mat("CapsuleShell", [0.95, 0.95, 1.0, 1])
band = mat("CapsuleBand", [1, 0.8, 0.2, 1], emission=[0.8, 0.55, 0.1])
open_clip = {"Name": "CapsuleOpen", "Tracks": [
    {"Path": "Shell/Top", "Property": "Position", "Keys": [{"Time": 0, "Value": [0, 0.45, 0]}, {"Time": 0.25, "Value": [0, 0.3, 0]},
                                                        {"Time": 0.9, "Value": [0, 2.4, 0]}]},
    {"Path": "Shell/Top", "Property": "Rotation", "Keys": [{"Time": 0.25, "Value": [0, 0, 0]}, {"Time": 0.9, "Value": [-50, 0, 20]}]},
    {"Path": "Content", "Property": "Scale", "Keys": [{"Time": 0, "Value": [0.4, 0.4, 0.4]}, {"Time": 0.9, "Value": [1, 1, 1]}]},
    {"Path": "Shell", "Property": "Scale", "Keys": [{"Time": 0, "Value": [1, 1, 1]}, {"Time": 0.25, "Value": [1.15, 0.85, 1.15]},
                                                   {"Time": 0.45, "Value": [1, 1, 1]}, {"Time": 1.3, "Value": [1, 1, 1]}, {"Time": 1.6, "Value": [0, 0, 0]}]}],
    "Events": [{"Time": 0.3, "Function": "OpenA"}, {"Time": 0.9, "Function": "OpenB"}, {"Time": 1.6, "Function": "OpenComplete"}]}
capsule = {
    "name": "Capsule",
    "layer": "NoHook",
    "components": [
        {"type": "SphereCollider", "Radius": 1.4, "IsTrigger": True},
        {"type": "Capsule", "Collider": ":SphereCollider", "CapsuleTop": "Shell/Top", "CapsuleBottom": "Shell/Bottom",
         "Animator": ":Animator", "ContentRoot": "Content", "GlowEffect": "Glow", "GlowEffectOpening": "GlowOpening",
         "EventReceiver": ":CapsuleAnimationEventReceiver", "AudioSource": ":AudioSource",
         "WindUpClip": "sounds/bosses/capsule_windup", "PopClip": "sounds/bosses/capsule_pop", "RevealClip": "sounds/bosses/capsule_reveal",
         "RevealEffect": "templates/bosses/CapsuleReveal", "NewSkinUI": "Content/NewSkin"},
        {"type": "Animator", "Controller": {"DefaultState": "Idle", "States": [{"Name": "Idle"}, {"Name": "Open", "Clip": open_clip}],
                                             "Transitions": [{"From": "Idle", "To": "Open", "BoolName": "isOpened", "BoolValue": True}]}},
        {"type": "CapsuleAnimationEventReceiver"},
        {"type": "AudioSource", "Volume": 0.9},
        {"type": "AxisValueAnimator", "addRot": True, "rotEndDeg": [0, 360, 0], "loopMode": "Loop", "easing": "Linear", "duration": 4},
    ],
    "children": [
        {"name": "Shell", "children": [
            mesh("Bottom", "builtin/Sphere", shell, pos=(0, -0.2, 0), scale=(1.6, 1.3, 1.6)),
            {"name": "Top", "position": [0, 0.45, 0], "children": [
                mesh("Dome", "builtin/Sphere", mat("CapsuleTop", [0.3, 0.7, 1.0, 1]), scale=(1.62, 1.1, 1.62)),
                mesh("Band", "builtin/Cylinder", band, pos=(0, -0.35, 0), scale=(1.68, 0.08, 1.68))]},
        ]},
        {"name": "Content", "children": [
            mesh("Gift", "builtin/Cube", mat("CapsuleGift", [1, 0.85, 0.3, 1], emission=[0.9, 0.7, 0.2]), scale=(0.7, 0.7, 0.7), rotation=[20, 45, 0]),
            mesh("NewSkin", "builtin/Sphere", mat("NewSkinBadge", [1, 0.3, 0.6, 1], emission=[1.2, 0.3, 0.7], unlit=True), pos=(0, 1.2, 0), scale=(0.3, 0.3, 0.3)),
        ]},
        mesh("Glow", "builtin/Sphere", mat("CapsuleGlow", [0.5, 0.8, 1, 0.25], blend="Additive", unlit=True), scale=(3, 3, 3)),
        dict(particles("GlowOpening", Loop=True, Duration=1, EmissionRate=60, StartLifetime={"Min": 0.4, "Max": 0.8},
                       StartSpeed={"Min": 1, "Max": 3}, StartSize={"Min": 0.1, "Max": 0.25}, StartColor=[1, 0.9, 0.5, 1],
                       Shape="Sphere", ShapeRadius=1.2, ColorOverLifetime=True, ColorOverLifetimeStart=[1, 0.9, 0.5, 1],
                       ColorOverLifetimeEnd=[0.6, 0.8, 1, 0]), active=False),
    ],
}
with open(os.path.join(HERE, "..", "objects", "Capsule.template.json"), "w") as f:
    f.write("// A reward capsule that opens when the hero touches it.\n")
    json.dump({"$generated": GENERATED, **capsule}, f, indent=2)
    f.write("\n")

reveal = {"name": "CapsuleReveal", "components": [{"type": "TimedDestroy", "lifetime": 1.5}], "children": [
    particles("Confetti", **burst(60, (0.6, 1.2), (3, 7), (0.12, 0.25), [1, 0.85, 0.3, 1], [1, 0.4, 0.8, 0], gravity=0.8, radius=0.5))]}
write("CapsuleReveal.template.json", reveal, "the burst of a capsule's content being given.")
