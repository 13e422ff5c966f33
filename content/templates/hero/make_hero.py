#!/usr/bin/env python3
"""Writes the hero ragdoll template (Hero.template.json) from the table of segments below.

The ragdoll's proportions, masses, drags and joint limits are tuned here; run `python3 make_hero.py` after a change.
Units are world units (the hero stands about 1.8 tall); masses total about 18.
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))

DRAG = 0.0           # per second: the body's normal drag (resume and zip lines put it back to 0 too)
BODY_COLOR = [0.95, 0.55, 0.15, 1.0]   # the default skin: orange limbs
RIM_COLOR = [1.0, 0.98, 0.9, 2.2]      # the body's rim light: warm white, bright enough to outline the hero at dusk
JOINT_COLOR = [0.2, 0.22, 0.28, 1.0]   # dark joints
PROXIMITY_RADIUS = 3.0  # objects passing closer than this at speed count as near misses
ANGULAR_DRAG = 0.0   # per second, likewise

def limit(v):
    return {"Limit": v}

def body(mass, collider, extra=None):
    comps = [{"type": "Rigidbody", "Mass": mass, "Drag": DRAG, "AngularDrag": ANGULAR_DRAG,
              "CollisionDetectionMode": "Continuous"}]
    comps.append(collider)
    if extra:
        comps.extend(extra)
    return comps

def capsule(radius, height, center):
    return {"type": "CapsuleCollider", "Radius": radius, "Height": height, "Center": center, "Direction": 1}

def box(size, center):
    return {"type": "BoxCollider", "Size": size, "Center": center}

def joint(connected, axis, swing_axis, low, high, swing1, swing2):
    return {"type": "CharacterJoint", "ConnectedBody": connected, "Axis": axis, "SwingAxis": swing_axis,
            "LowTwistLimit": limit(low), "HighTwistLimit": limit(high),
            "Swing1Limit": limit(swing1), "Swing2Limit": limit(swing2),
            "BreakForce": "Infinity", "EnableProjection": True, "ProjectionDistance": 0.05}

def part(name, position, comps, children=()):
    return {"name": name, "tag": "Player", "layer": "Player", "position": position,
            "components": comps, "children": list(children)}

P = "Body/Pelvis"
C = P + "/Chest"

def arm(side, sign):
    upper = f"{C}/UpperArm{side}"
    lower = f"{upper}/LowerArm{side}"
    trail = {"name": "Trail", "position": [0, -0.3, 0], "active": False,
             "components": [{"type": "TrailRenderer", "Time": 0.35, "StartWidth": 0.12, "EndWidth": 0.0,
                             "StartColor": [1, 1, 1, 1], "EndColor": [1, 1, 1, 0], "MinVertexDistance": 0.2}]}
    grab = {"name": f"Grab{side}", "position": [0, -0.33, 0.02]}
    return part(f"UpperArm{side}", [0.24 * sign, 0.44, 0],
                body(0.9, capsule(0.06, 0.34, [0, -0.15, 0]),
                     [joint(C, [0, -1, 0], [0, 0, 1], -60, 60, 150, 150)]),
                [part(f"LowerArm{side}", [0, -0.3, 0],
                      body(0.7, capsule(0.055, 0.36, [0, -0.16, 0]),
                           [joint(upper, [0, -1, 0], [1, 0, 0], -10, 10, 120, 10)]),
                      [grab, trail])])

def leg(side, sign):
    thigh = f"{P}/Thigh{side}"
    return part(f"Thigh{side}", [0.1 * sign, -0.1, 0],
                body(2.0, capsule(0.08, 0.44, [0, -0.21, 0]),
                     [joint(P, [0, -1, 0], [1, 0, 0], -20, 20, 70, 30)]),
                [part(f"Shin{side}", [0, -0.43, 0],
                      body(1.4, capsule(0.065, 0.44, [0, -0.21, 0]),
                           [joint(thigh, [0, -1, 0], [1, 0, 0], -5, 5, 100, 5)]))])

# The star power-up's glow: a golden halo and sparks round the chest, shrinking away over the power-up.
STAR_EFFECT = {"name": "StarEffect", "active": False, "position": [0, 0.2, 0], "children": [
    {"name": "Halo", "scale": [2.6, 2.6, 2.6],
     "components": [{"type": "MeshRenderer", "Mesh": "builtin/Sphere",
                     "SharedMaterial": {"Name": "StarHalo", "Color": [1, 0.85, 0.3, 0.22], "Blend": "Additive", "Unlit": True}}]},
    {"name": "Sparks", "components": [{"type": "ParticleSystem", "Loop": True, "Duration": 1, "EmissionRate": 40,
                                       "StartLifetime": {"Min": 0.3, "Max": 0.6}, "StartSpeed": {"Min": 1, "Max": 3},
                                       "StartSize": {"Min": 0.15, "Max": 0.35}, "StartColor": [1, 0.9, 0.4, 1],
                                       "Shape": "Sphere", "ShapeRadius": 1.0, "SimulationSpace": "World",
                                       "ColorOverLifetime": True, "ColorOverLifetimeStart": [1, 0.9, 0.4, 1],
                                       "ColorOverLifetimeEnd": [1, 0.4, 0.8, 0]}]},
]}

chest = part("Chest", [0, 0.12, 0],
             body(3.0, box([0.38, 0.45, 0.22], [0, 0.24, 0]),
                  [joint(P, [0, 1, 0], [1, 0, 0], -15, 15, 25, 25)]),
             [part("Head", [0, 0.52, 0],
                   body(1.2, {"type": "SphereCollider", "Radius": 0.13, "Center": [0, 0.14, 0]},
                        [joint(C, [0, 1, 0], [1, 0, 0], -40, 40, 35, 35)])),
              arm("L", -1), arm("R", 1), STAR_EFFECT])

pelvis = part("Pelvis", [0, 0, 0], body(3.0, box([0.32, 0.22, 0.2], [0, 0, 0])),
              [chest, leg("L", -1), leg("R", 1)])

def group(*paths):
    return [{"Joint": p} for p in paths]

breakable = {
    "type": "BreakableBot",
    "JointBreakForce": 8000,
    "RootBone": P, "RootRb": P, "ChestBone": C, "ChestRb": C, "HeadRb": C + "/Head",
    "BotProximity": "Body/Proximity",
    "NearMissTransform": "Body/Proximity",
    "NearMissAudioSource": "Body:AudioSource[1]",
    "NearMissClips": ["sounds/hero/near_miss_slow", "sounds/hero/near_miss_medium", "sounds/hero/near_miss_fast"],
    "NearMissEffectTemplate": "templates/hero/NearMissEffect",
    "CrashClips": ["sounds/hero/crash_1", "sounds/hero/crash_2"],
    "CrashEffectTemplate": "templates/hero/CrashEffect",
    "BounceEffectTemplate": "templates/hero/BounceEffect",
    "CoreBodyParts": group(C, C + "/Head"),
    "LeftArmBodyParts": group(C + "/UpperArmL", C + "/UpperArmL/LowerArmL"),
    "RightArmBodyParts": group(C + "/UpperArmR", C + "/UpperArmR/LowerArmR"),
    "LeftLegBodyParts": group(P + "/ThighL", P + "/ThighL/ShinL"),
    "RightLegBodyParts": group(P + "/ThighR", P + "/ThighR/ShinR"),
    "BodyRenderer": "Body/BodyRenderer",
    "JointRenderer": "Body/JointRenderer",
    "CrashAudioSource": "Body",
    "JointBreakClip": "sounds/hero/joint_break",
    "DeadScreamClip": "sounds/hero/dead_scream",
    "JointBreakEffectTemplate": "templates/hero/JointBreakEffect",
}

player = {
    "type": "Player",
    "BreakableBot": "Body",
    "isLeftHook": False,
    "isFreezeAtStart": True,  # the hero stands still on the start pad until the first press and pull
    "LeftGrabRoot": C + "/UpperArmL/LowerArmL/GrabL",
    "RightGrabRoot": C + "/UpperArmR/LowerArmR/GrabR",
    "DefaultGunTemplate": "templates/hero/GrapplingGun",
    # The hero's own handling record, used until a gun's record is equipped: the hook flies for pullDelay seconds,
    # then the full spring pull begins.
    "EquipmentStats": {
        "id": "Hero",
        "pullDelay": 0.3, "retractDelay": 0.15, "hookSpeed": 6000, "strafeSpeed": 175000,
        "speedAdjustBegin": 25, "speedAdjustEnd": 250, "minHookDistance": 65, "maxHookDistance": 120,
        "forwardVelocityLimit": -1,
    },
    # The rope's look, set on both hooks when the guns are made.
    "HooksTuning": {"ropeStiffness": 450, "ropeMidPointWeight": 1.3, "ropeMidPointPosition": 0.5},
    "SwingTuning": {"verticalMulti": 1, "forwardMulti": 1},
    # Slow motion after a release.
    "SlowMotionTuning": {
        "SlowdownClip": "sounds/hero/slowdown", "SpeedupClip": "sounds/hero/speedup",
        "FloatDelayTime": 1, "FloatProgressTime": 0.8, "FloatDecayTime": 0.75, "FloatTimescale": 0.5,
    },
    "RestoreTuning": {"ReviveCompleteClip": "sounds/hero/revive_complete"},
    # Rocket shots aim a little above the target.
    "RocketsTuning": {"shootTargetOffset": 1.5},
    # The star power-up: the glow around the chest, the rainbow the body cycles through, the music.
    "StarTuning": {
        "StarPowerEffect": C + "/StarEffect",
        "RainbowColors": {"ColorKeys": [{"Color": c, "Time": t} for c, t in [
            ([1, 0.2, 0.2, 1], 0), ([1, 0.7, 0.1, 1], 0.17), ([1, 1, 0.2, 1], 0.33), ([0.2, 1, 0.3, 1], 0.5),
            ([0.2, 0.7, 1, 1], 0.67), ([0.6, 0.3, 1, 1], 0.83), ([1, 0.2, 0.2, 1], 1)]],
            "AlphaKeys": [{"Alpha": 1, "Time": 0}, {"Alpha": 1, "Time": 1}]},
        "PowerUpMusicRock": "sounds/bosses/star_rock", "PowerUpMusicCuba": "sounds/bosses/star_cuba",
        "PowerUpMusicChill": "sounds/bosses/star_chill",
    },
    # Trails, and the field of view that widens with speed.
    "PresentationTuning": {
        "TrailsBold": [C + "/UpperArmL/LowerArmL/Trail", C + "/UpperArmR/LowerArmR/Trail"],
        "_minFovChangeSpeed": 80, "_maxFovChangeSpeed": 180, "_defaultFov": 60, "_maxFov": 100,
    },
}

# Lava and fireballs burn the body: tint, flames on every limb, the screen edges darkening, death at a full burn.
burn = {
    "type": "BurnDamage",
    "DamageGradient": {"ColorKeys": [{"Color": BODY_COLOR[:3], "Time": 0}, {"Color": [0.95, 0.35, 0.1], "Time": 0.5},
                                     {"Color": [0.12, 0.08, 0.07], "Time": 1}]},
    "LavaPostProcess": "LavaPostProcess",
    "VignetteColor": [0.1, 0.0, 0.0, 1.0],  # near-black red: it must show against the lava's own glow
    "killOnAllBurn": True,
    "BurnEffectTemplate": "templates/objects/BurnEffect",
    "FireBurn": "sounds/objects/fire_loop",
}

hero = {
    "name": "Hero",
    "components": [player, burn],
    "children": [
        {"name": "LavaPostProcess", "components": [{"type": "PostProcessVolume"}]},
        {"name": "Body", "components": [breakable, {"type": "AudioSource"}, {"type": "AudioSource"}],
         "children": [
             pelvis,
             # The near-miss sensor: a trigger on its own kinematic body that follows the pelvis.
             {"name": "Proximity", "tag": "IgnoreProximity", "layer": "Player",
              "components": [{"type": "Rigidbody", "IsKinematic": True, "UseGravity": False},
                             {"type": "SphereCollider", "Radius": PROXIMITY_RADIUS, "IsTrigger": True},
                             {"type": "BotProximity", "ProximityRb": "Body/Proximity", "Trigger": "Body/Proximity"}]},
             {"name": "BodyRenderer", "components": [{"type": "SkinnedMeshRenderer",
                                                      "SharedMaterial": {"Name": "HeroBody", "Color": BODY_COLOR,
                                                                         "Colors": {"_RimColor": RIM_COLOR}}}]},
             {"name": "JointRenderer", "components": [{"type": "SkinnedMeshRenderer", "AutoPieces": "Joints",
                                                       "SharedMaterial": {"Name": "HeroJoint", "Color": JOINT_COLOR}}]},
         ]},
    ],
}

# The "$generated" key names this script at the top of the file (the game ignores the key).
hero = {"$generated": "templates/hero/make_hero.py: edit the script and run it; changes made in this file are lost", **hero}
with open(os.path.join(HERE, "Hero.template.json"), "w") as f:
    json.dump(hero, f, indent=2)
    f.write("\n")
