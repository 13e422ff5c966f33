#!/usr/bin/env python3
"""Builds the level-object templates (hazards, zones, zip-line parts and their effects) next to this script.

Each template is self-contained: a level (or an endless chunk) places it and overrides its position, and for the
plain volumes (lava, water) its scale, which is the volume's size in world units. Run it after changing a recipe:
python3 make_objects.py
"""
import json
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "..", "levels"))
from parts import mat  # noqa: E402
SOUNDS = "sounds/objects/"


def cube(name, position, scale, material, rotation=None, collider=False, static=False):
    comps = []
    if collider:
        comps.append({"type": "BoxCollider"})
    comps.append({"type": "MeshRenderer", "Mesh": "builtin/Cube", "SharedMaterial": material, **({"IsStatic": True} if static else {})})
    o = {"name": name, "position": list(position), "scale": list(scale), "components": comps}
    if rotation is not None:
        o["rotation"] = list(rotation)
    return o


def sphere(name, position, scale, material):
    return {"name": name, "position": list(position), "scale": list(scale),
            "components": [{"type": "MeshRenderer", "Mesh": "builtin/Sphere", "SharedMaterial": material}]}


def particles(**fields):
    p = {"type": "ParticleSystem"}
    p.update(fields)
    return p


def burst(name, color, end_color, speed, size, count_rate, lifetime, gravity, clip, blend="Transparent", radius=0.5):
    """A one-off splash: a short emission of particles in a cone upwards, a sound, then it switches itself off.
    The root is placed unrotated, so the cone (which points along +z) is turned upwards on a child."""
    return {
        "name": name,
        "components": [
            {"type": "AudioSource", "Clip": SOUNDS + clip, "PlayOnAwake": True, "Volume": 0.5},
            {"type": "TimedDestroy", "lifetime": 1.5},
        ],
        "children": [{"name": "Spray", "rotation": [-90, 0, 0], "components": [
            particles(SharedMaterial=mat(name, (1, 1, 1, 1), blend=blend), Loop=False, Duration=0.1, EmissionRate=count_rate,
                      StartLifetime={"Min": lifetime * 0.6, "Max": lifetime}, StartSpeed={"Min": speed * 0.5, "Max": speed},
                      StartSize={"Min": size * 0.6, "Max": size}, StartColor=list(color), GravityModifier=gravity,
                      Shape="Cone", ShapeAngle=30, ShapeRadius=radius, ColorOverLifetime=True,
                      ColorOverLifetimeStart=list(color), ColorOverLifetimeEnd=list(end_color),
                      SizeOverLifetime=True, SizeOverLifetimeStart=1, SizeOverLifetimeEnd=0.4)]}],
    }


def volume(name, component, surface, extra_children=()):
    """A box trigger of unit size; the level's scale gives its size. The surface lies a quarter of the way up, so a
    body lying on the ground under it shows above it while the volume still reaches its upper limbs. Hooks pass
    through it (layer NoHook) and it is no near miss (tag IgnoreProximity)."""
    return {
        "name": name, "tag": "IgnoreProximity", "layer": "NoHook", "scale": [40, 6, 40],
        "components": [{"type": "BoxCollider", "IsTrigger": True}, component],
        "children": [surface, *extra_children],
    }


templates = {}

# --- lava: a glowing pool with embers; a body part that falls in splashes molten drops ------------------------------
templates["LavaSplash"] = burst("LavaSplash", (1, 0.55, 0.1, 1), (0.6, 0.1, 0.0, 0), 14, 0.9, 240, 0.9, 2.2, "lava_splash",
                                blend="Additive")
templates["LavaPlane"] = volume(
    "LavaPlane", {"type": "LavaPlane", "Splash": "templates/objects/LavaSplash"},
    cube("Surface", (0, -0.3, 0), (1, 0.1, 1), mat("Lava", (0.86, 0.16, 0.02, 1), emission=(0.75, 0.12, 0.0))),
    [{"name": "Embers", "position": [0, -0.25, 0], "rotation": [-90, 0, 0],
      "components": [particles(SharedMaterial=mat("Embers", (1, 1, 1, 1), blend="Additive"), EmissionRate=40,
                               StartLifetime={"Min": 1.2, "Max": 2.2}, StartSpeed={"Min": 2, "Max": 6},
                               StartSize={"Min": 0.5, "Max": 1.1}, StartColor=[1, 0.85, 0.3, 1], GravityModifier=-0.05,
                               Shape="Box", ShapeBoxSize=[1, 1, 0], ColorOverLifetime=True,
                               ColorOverLifetimeStart=[1, 0.7, 0.2, 1], ColorOverLifetimeEnd=[0.8, 0.15, 0.0, 0],
                               SizeOverLifetime=True, SizeOverLifetimeStart=1, SizeOverLifetimeEnd=0.2)]},
     # A darker crust round the edge reads as the pool's rim against the glow.
     cube("Rim", (0, -0.33, 0), (1.04, 0.08, 1.04), mat("LavaRim", (0.22, 0.08, 0.06, 1)))])

# --- water: a clear blue pool; a hero part that falls in throws up spray --------------------------------------------
templates["WaterSplash"] = burst("WaterSplash", (0.85, 0.95, 1, 0.9), (0.6, 0.8, 1, 0), 12, 0.8, 220, 0.8, 2.0, "water_splash")
templates["WaterPlane"] = volume(
    "WaterPlane", {"type": "WaterPlane", "Splash": "templates/objects/WaterSplash"},
    cube("Surface", (0, -0.3, 0), (1, 0.1, 1), mat("Water", (0.15, 0.55, 0.95, 0.75), emission=(0.02, 0.12, 0.25), blend="Transparent")),
    # The bed stops short of the surface, so the two never share a face.
    [cube("Bed", (0, -0.42, 0), (1, 0.14, 1), mat("WaterBed", (0.05, 0.2, 0.4, 1)))])

# --- fireballs: a vent that shoots glowing balls with a fiery trail ------------------------------------------------
templates["Fireball"] = {
    "name": "Fireball",
    "components": [
        {"type": "Rigidbody", "Mass": 1, "UseGravity": True},
        {"type": "SphereCollider", "Radius": 1.6, "IsTrigger": True},
        {"type": "Fireball"},
        {"type": "TrailRenderer", "Time": 0.45, "StartWidth": 2.6, "EndWidth": 0.0,
         "StartColor": [1, 0.7, 0.2, 0.9], "EndColor": [1, 0.15, 0.0, 0],
         "SharedMaterial": mat("FireballTrail", (1, 1, 1, 1), blend="Additive")},
    ],
    "children": [
        sphere("Core", (0, 0, 0), (2.6, 2.6, 2.6), mat("FireballCore", (1, 0.75, 0.25, 1), emission=(1, 0.5, 0.1), unlit=True)),
        sphere("Glow", (0, 0, 0), (4.2, 4.2, 4.2), mat("FireballGlow", (1, 0.4, 0.05, 0.35), blend="Additive")),
        {"name": "Flames", "components": [
            particles(SharedMaterial=mat("FireballFlames", (1, 1, 1, 1), blend="Additive"), EmissionRate=50,
                      StartLifetime={"Min": 0.3, "Max": 0.6}, StartSpeed={"Min": 0.5, "Max": 2},
                      StartSize={"Min": 0.8, "Max": 1.6}, StartColor=[1, 0.6, 0.1, 1], Shape="Sphere", ShapeRadius=1.2,
                      ColorOverLifetime=True, ColorOverLifetimeStart=[1, 0.7, 0.2, 1], ColorOverLifetimeEnd=[0.7, 0.1, 0, 0],
                      SizeOverLifetime=True, SizeOverLifetimeStart=1, SizeOverLifetimeEnd=0.2)]},
    ],
}
templates["FireballSpawner"] = {
    "name": "FireballSpawner",
    "components": [
        {"type": "FireballSpawner", "FireballTemplate": "templates/objects/Fireball", "SpawnSource": "Source",
         "SpawnForce": 60, "SpawnInterval": 1.6, "DestroyTime": 5, "ActiveTime": -1, "InactiveTime": 0, "DelayTime": -1},
        {"type": "AudioSource", "Volume": 0.6},
    ],
    "children": [
        {"name": "Source", "position": [0, 3, 0]},
        # The vent: a dark stack with a glowing mouth, drawn along the spawner's up axis.
        cube("Stack", (0, 0.9, 0), (5, 1.8, 5), mat("Vent", (0.2, 0.14, 0.14, 1))),
        cube("Mouth", (0, 1.85, 0), (3.6, 0.2, 3.6), mat("VentMouth", (1, 0.45, 0.08, 1), emission=(1, 0.35, 0.05), unlit=True)),
    ],
}

# --- windmill: a tower with four blades turning across the course --------------------------------------------------
BLADE = mat("WindmillBlade", (0.95, 0.93, 0.88, 1))
STRIPE = mat("WindmillStripe", (0.9, 0.2, 0.15, 1))
templates["Windmill"] = {
    "name": "Windmill",
    "components": [{"type": "Windmill", "BladeRB": "Blades", "RotateSpeed": 40, "isReverse": False}],
    "children": [
        cube("Tower", (0, 0, 2), (5, 2, 5), mat("WindmillTower", (0.55, 0.45, 0.4, 1)), collider=True),
        {"name": "Blades", "position": [0, 0, -1],
         "components": [{"type": "Rigidbody", "IsKinematic": True, "UseGravity": False, "Mass": 50}],
         "children": [
             cube("Hub", (0, 0, 0), (3, 3, 2), mat("WindmillHub", (0.3, 0.3, 0.34, 1)), collider=True),
             *[{"name": f"Arm{i}", "rotation": [0, 0, 90 * i], "children": [
                 cube("Blade", (0, 9, 0), (3.2, 16, 0.8), BLADE, collider=True),
                 cube("Tip", (0, 16.2, -0.45), (3.3, 1.6, 0.2), STRIPE)]} for i in range(4)],
         ]},
    ],
}

# --- speed panel: a glowing pad with arrows pointing the way it launches (+z) --------------------------------------
# Two big chevrons, saturated on a dark pad, so that the way it throws reads at a glance even from far behind.
ARROW = mat("SpeedArrow", (1, 0.82, 0.1, 1), emission=(1, 0.7, 0.05), unlit=True)
chevrons = []
for i, z in enumerate((-3.2, 3.8)):
    for side in (-1, 1):
        chevrons.append(cube(f"Chevron{i}{'L' if side < 0 else 'R'}", (side * 2.2, 0.75, z - 1.6), (2.0, 0.4, 6.6),
                             ARROW, rotation=(0, -side * 45, 0)))
templates["SpeedPanel"] = {
    "name": "SpeedPanel", "tag": "IgnoreProximity", "layer": "NoHook",
    "components": [
        {"type": "BoxCollider", "IsTrigger": True, "Size": [10, 3, 16], "Center": [0, 1.5, 0]},
        {"type": "SpeedPanel", "speedValue": 160, "SpeedClip": SOUNDS + "speed_panel", "AudioSource": ":AudioSource"},
        {"type": "AudioSource", "Volume": 0.8},
    ],
    "children": [
        cube("Pad", (0, 0.25, 0), (10, 0.5, 16), mat("SpeedPad", (0.06, 0.1, 0.3, 1), emission=(0.0, 0.05, 0.2))),
        cube("EdgeL", (-4.8, 0.55, 0), (0.4, 0.2, 16), mat("SpeedEdge", (0.3, 0.9, 1, 1), emission=(0.2, 0.8, 1), unlit=True)),
        cube("EdgeR", (4.8, 0.55, 0), (0.4, 0.2, 16), mat("SpeedEdge", (0.3, 0.9, 1, 1), emission=(0.2, 0.8, 1), unlit=True)),
        *chevrons,
        {"name": "Pulse", "position": [0, 0.7, -7.5],
         "components": [particles(SharedMaterial=mat("SpeedPulse", (1, 1, 1, 1), blend="Additive"), EmissionRate=14,
                                  StartLifetime={"Min": 0.8, "Max": 0.8}, StartSpeed={"Min": 16, "Max": 22}, StartSize={"Min": 0.4, "Max": 0.7},
                                  StartColor=[0.5, 0.95, 1, 1], Shape="Box", ShapeBoxSize=[8, 0.2, 0],
                                  ColorOverLifetime=True, ColorOverLifetimeStart=[0.5, 0.95, 1, 1],
                                  ColorOverLifetimeEnd=[0.5, 0.95, 1, 0])]},
    ],
}

# --- bounce cloud: a cluster of soft puffs that throws bodies upwards ----------------------------------------------
PUFF = mat("CloudPuff", (1, 1, 1, 0.92), emission=(0.25, 0.25, 0.3), blend="Transparent")
PUFF_SHADE = mat("CloudShade", (0.82, 0.86, 0.96, 0.92), blend="Transparent")
puffs = [sphere("Puff0", (0, 0, 0), (11, 5, 9), PUFF), sphere("Puff1", (-5, 0.6, 1), (7, 5, 7), PUFF),
         sphere("Puff2", (5, 0.4, -1), (8, 5.5, 7), PUFF), sphere("Puff3", (1, 2.2, 2), (6, 4, 6), PUFF),
         sphere("Under", (0, -1.4, 0), (12, 2.5, 9), PUFF_SHADE)]
templates["CloudPlane"] = {
    "name": "CloudPlane", "tag": "IgnoreProximity", "layer": "NoHook",
    "components": [
        {"type": "BoxCollider", "IsTrigger": True, "Size": [14, 5, 10]},
        {"type": "CloudPlane", "BounceStrength": 120, "CloudClip": SOUNDS + "cloud_bounce", "CloudAudioSource": ":AudioSource"},
        {"type": "AudioSource", "Volume": 0.8},
    ],
    "children": puffs,
}

# --- flames on a burning body's limbs ------------------------------------------------------------------------------
templates["BurnEffect"] = {
    "name": "BurnEffect",
    "components": [particles(SharedMaterial=mat("LimbFlame", (1, 1, 1, 1), blend="Additive"), EmissionRate=20,
                             StartLifetime={"Min": 0.3, "Max": 0.6}, StartSpeed={"Min": 0.3, "Max": 1},
                             StartSize={"Min": 0.3, "Max": 0.6}, StartColor=[1, 0.6, 0.1, 1], GravityModifier=-0.6,
                             Shape="Sphere", ShapeRadius=0.15, ColorOverLifetime=True,
                             ColorOverLifetimeStart=[1, 0.75, 0.2, 1], ColorOverLifetimeEnd=[0.8, 0.1, 0.0, 0],
                             SizeOverLifetime=True, SizeOverLifetimeStart=1, SizeOverLifetimeEnd=0.3)],
}

# --- zip lines: the rider's sparks and the zone the hero hangs in below a caught hook point ------------------------
templates["ZiplineSpark"] = {
    "name": "ZiplineSpark",
    "components": [particles(SharedMaterial=mat("ZiplineSpark", (1, 1, 1, 1), blend="Additive"), EmissionRate=70,
                             StartLifetime={"Min": 0.2, "Max": 0.5}, StartSpeed={"Min": 3, "Max": 9},
                             StartSize={"Min": 0.12, "Max": 0.3}, StartColor=[1, 0.9, 0.5, 1], GravityModifier=1.2,
                             Shape="Sphere", ShapeRadius=0.2, ColorOverLifetime=True,
                             ColorOverLifetimeStart=[1, 0.95, 0.6, 1], ColorOverLifetimeEnd=[1, 0.4, 0.05, 0],
                             SizeOverLifetime=True, SizeOverLifetimeStart=1, SizeOverLifetimeEnd=0.3)],
}
templates["FrictionZone"] = {
    "name": "FrictionZone", "tag": "IgnoreProximity", "layer": "NoHook",
    "components": [{"type": "SphereCollider", "IsTrigger": True, "Radius": 3}, {"type": "FrictionZone", "dragValue": 0.75}],
}

GENERATED = "templates/objects/make_objects.py: edit the script and run it; changes made in this file are lost"
for name, data in templates.items():
    with open(os.path.join(HERE, name + ".template.json"), "w") as f:
        json.dump({"$generated": GENERATED, **data}, f, indent=2)
        f.write("\n")
print("\n".join(sorted(templates)))
