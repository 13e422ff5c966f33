#!/usr/bin/env python3
"""Writes the gun models (Gun_*.template.json) from the table below.

Every model is a variant of the hand gun templates/hero/GrapplingGun: its own handling record (the nine numbers the
hero takes over when the gun is equipped), its own body colours and shape, rope colour and thickness, jet colour and
sounds (content/sounds/guns/, made by make_sounds.py there). Run `python3 make_guns.py` after a change.
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))

# name: (handling, body colour, hook colour, rope colour, rope radius, rope waves, jet colour, sound set, extra pieces)
GUNS = {
    # The all-rounder every player owns: the hero's own handling.
    "Gun_Basic": dict(
        stats=dict(pullDelay=0.3, retractDelay=0.15, hookSpeed=6000, speedAdjustBegin=25, speedAdjustEnd=250,
                   minHookDistance=65, maxHookDistance=120, forwardVelocityLimit=-1, strafeSpeed=175000),
        body=[0.18, 0.2, 0.24, 1], hook=[0.85, 0.87, 0.9, 1], rope=[0.95, 0.95, 1.0, 1], radius=0.05,
        waves=(0.35, 3), jet=[1, 0.6, 0.15, 1], sounds="basic", scale=[0.07, 0.07, 0.2], pieces=[]),
    # Quick: the hook lands fast and comes back at once, reaches further, pulls a little softer.
    "Gun_Swift": dict(
        stats=dict(pullDelay=0.18, retractDelay=0.08, hookSpeed=5400, speedAdjustBegin=25, speedAdjustEnd=300,
                   minHookDistance=75, maxHookDistance=150, forwardVelocityLimit=-1, strafeSpeed=165000),
        body=[0.15, 0.45, 0.85, 1], hook=[0.7, 0.95, 1.0, 1], rope=[0.35, 0.9, 1.0, 1], radius=0.035,
        waves=(0.2, 5), jet=[0.3, 0.8, 1.0, 1], sounds="swift", scale=[0.05, 0.05, 0.26],
        pieces=[("Fin", [0, 0.05, 0.0], [0.01, 0.06, 0.14], [0.7, 0.95, 1.0, 1])]),
    # Heavy: a slow throw and a hard pull, a thick rope; steering is sluggish and top speed is capped.
    "Gun_Heavy": dict(
        stats=dict(pullDelay=0.38, retractDelay=0.2, hookSpeed=7600, speedAdjustBegin=25, speedAdjustEnd=230,
                   minHookDistance=60, maxHookDistance=115, forwardVelocityLimit=230, strafeSpeed=130000),
        body=[0.62, 0.14, 0.1, 1], hook=[0.35, 0.32, 0.3, 1], rope=[1.0, 0.45, 0.12, 1], radius=0.08,
        waves=(0.5, 2), jet=[1.0, 0.35, 0.1, 1], sounds="heavy", scale=[0.11, 0.11, 0.18],
        pieces=[("Drum", [0, 0, -0.05], [0.14, 0.14, 0.06], [0.3, 0.3, 0.32, 1])]),
    # Jet: an ordinary rope with a strong free-hand thruster for steering.
    "Gun_Jet": dict(
        stats=dict(pullDelay=0.26, retractDelay=0.12, hookSpeed=5800, speedAdjustBegin=25, speedAdjustEnd=260,
                   minHookDistance=65, maxHookDistance=125, forwardVelocityLimit=-1, strafeSpeed=260000),
        body=[0.2, 0.6, 0.3, 1], hook=[0.9, 1.0, 0.6, 1], rope=[0.5, 1.0, 0.35, 1], radius=0.05,
        waves=(0.3, 4), jet=[0.5, 1.0, 0.4, 1], sounds="jet", scale=[0.08, 0.08, 0.2],
        pieces=[("Nozzle", [0, 0, -0.1], [0.1, 0.1, 0.05], [0.95, 0.85, 0.3, 1])]),
    # Gold: the built-in developer handling, long reach and a short, snappy rope, capped forward speed.
    "Gun_Gold": dict(
        stats=dict(pullDelay=0.15, retractDelay=0.08, hookSpeed=4500, speedAdjustBegin=25, speedAdjustEnd=400,
                   minHookDistance=65, maxHookDistance=210, forwardVelocityLimit=140, strafeSpeed=255000),
        body=[0.95, 0.75, 0.2, 1], hook=[1.0, 0.95, 0.7, 1], rope=[1.0, 0.85, 0.3, 1], radius=0.045,
        waves=(0.25, 6), jet=[1.0, 0.9, 0.4, 1], sounds="gold", scale=[0.07, 0.09, 0.22],
        pieces=[("Crown", [0, 0.07, 0.05], [0.05, 0.03, 0.05], [1.0, 1.0, 1.0, 1])]),
}


def gun(name, g):
    s = "sounds/guns/" + g["sounds"] + "_"
    stats = dict(id=name[len("Gun_"):], **g["stats"])
    amp, freq = g["waves"]
    return {
        "parent": "templates/hero/GrapplingGun",
        "name": name,
        "overrides": {
            ":GrapplingGun": {
                "EquipmentStats": stats,
                "GrapplingHook": {"HookThrowClip": s + "throw", "HookClutchClip": s + "clutch",
                                  "HookRetractClip": s + "retract", "JetPropelClip": s + "jet"},
            },
            "Model": {"scale": g["scale"]},
            "Model:MeshRenderer": {"SharedMaterial": {"Name": name + "Body", "Color": g["body"]}},
            "HookEnd:MeshRenderer": {"SharedMaterial": {"Name": name + "Hook", "Color": g["hook"]}},
            "Rope:RopeMesh": {"Radius": g["radius"], "WaveAmplitude": amp, "WaveFrequency": freq,
                              "SharedMaterial": {"Name": name + "Rope", "Color": g["rope"], "Unlit": True}},
            "Propel:ParticleSystem": {"StartColor": g["jet"], "ColorOverLifetimeStart": g["jet"]},
        },
        "children": [
            {"name": p, "position": pos, "scale": sc,
             "components": [{"type": "MeshRenderer", "Mesh": "builtin/Cube",
                             "SharedMaterial": {"Name": name + p, "Color": col}}]}
            for (p, pos, sc, col) in g["pieces"]
        ],
    }


def main():
    for name, g in GUNS.items():
        with open(os.path.join(HERE, name + ".template.json"), "w") as f:
            data = {"$generated": "templates/guns/make_guns.py: edit the script and run it; changes made in this file are lost",
                    **gun(name, g)}
            json.dump(data, f, indent=2)
            f.write("\n")
        print("templates/guns/" + name)


if __name__ == "__main__":
    main()
