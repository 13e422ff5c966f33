#!/usr/bin/env python3
"""Builds the endless course: the chunk templates of each zone, the endless level, the distance arch, the ten digit
models of its 3D numbers and the zone list (EndlessSettings.json). Run it after changing a layout; the JSON it
writes is committed beside it.

A chunk is laid out like a "Default" course (make_levels.py: streets of towers, pillar rows, beams, platforms) and
dressed by level_look.py, with the vehicles and pick-ups of make_ride_levels.py in some of them, between an entry marker at z = 0 and an exit marker at z = length, both at the centre
line's height on x = 0, so chunks of any zone follow each other. Element 0 of a zone is its entry chunk and is
OPENING long: a run opens on two of them.
"""
import json
import random
import os
import sys

HERE = os.path.dirname(os.path.abspath(__file__))
sys.path.insert(0, os.path.join(HERE, "..", "levels"))
import level_look  # noqa: E402
import make_levels  # noqa: E402
from make_ride_levels import Objects, crash_tower  # noqa: E402

OPENING = 300.0        # length of a zone's entry chunk (the distance between the two opening chunks)
LINE_Y = 30.0          # height of the centre line (entry and exit markers)
CEILING_Y = 125.0      # the endless ceiling: the rope's upward pull fades out in the 5 units below it
START = (0.0, 30.0, 5.0)
TOP_SPEED = 100.0      # forward speed cap of the hero while it pulls, units per second
DEATH_HOLD_DELAY = 0.4 # seconds a dead hero tumbles before its body is held for the revive offer
DEATH_HOLD_DRAG = 6.0  # drag that eases the held body to a stop, 1/s
ZONE_FADE_TIME = 1.5   # seconds over which fog, sky and light ease into the next zone's look

# Zones: id, shown name, unlock distance, look (a level_look key), palette, sky, chunk builders. The sky is the index
# of the boot scene's dark sky the zone shows (0 dusk, 1 dawn, 2 night, 3 mist), -1 for the ordinary bright sky.
ZONES = []


def zone(zid, name, unlock, look, palette, sky=-1):
    def register(*builders):
        ZONES.append(dict(id=zid, name=name, unlock=unlock, look=look, palette=palette, sky=sky, chunks=list(builders)))
    return register


# --- chunk layouts (z from 0 to the chunk's length) -------------------------------------------------------------

def city_entry(c):
    c.platform(0, 26, 0)                 # the start pad of a run (and a perch later on)
    c.street(2, 275, 44, 12, 50, 68)
    return 300


def city_tall(c, o):
    c.street(2, 250, 44, 10, 60, 85)
    for i, z in enumerate((30, 110, 190)):
        o.car(-9 if i % 2 else 9, z, ("CarRed", "CarBlue", "CarYellow")[i])
    o.armor(0, 34, 140)
    return 270


def city_beams(c):
    c.street(2, 80, 44, 14, 50, 62)
    for z in range(110, 260, 50):
        c.beam(z, 60, 70)
    c.street(100, 250, 70, 28, 25, 35)
    c.street(255, 300, 44, 14, 50, 62)
    return 320


def dusk_entry(c):
    c.street(2, 150, 44, 12, 55, 70)
    c.street(150, 275, 44, 12, 75, 95)   # the street climbs
    return 300


def dusk_bend(c):
    c.street(2, 110, 44, 12, 55, 70, centre_x=0)
    c.street(110, 210, 44, 12, 60, 75, centre_x=18)   # a bend right and back
    c.street(210, 290, 44, 12, 55, 70, centre_x=0)
    return 310, [(0, 0), (110, 0), (160, 18), (210, 0), (310, 0)]


def dusk_gap(c, o):
    c.street(2, 120, 44, 12, 60, 80)
    c.pillars(150, 190, 40, 85, size=10)  # a gap crossed on two tall pillars
    c.beam(170, 82, 60)
    c.street(215, 275, 44, 12, 60, 80)
    o.crossing(60, 90, crash_tower(o, 60, height=110), flight=160)
    o.star(0, 40, 130)
    return 300


def mist_entry(c):
    c.street(2, 100, 44, 12, 50, 65)
    c.pillars(130, 280, 38, 75, sway=6)
    return 300


def mist_pillars(c):
    c.pillars(20, 260, 40, 80, sway=8)
    c.beam(140, 78, 50)
    return 280


def mist_harbour(c, o):
    c.street(2, 90, 50, 16, 40, 55)
    c.pillars(120, 200, 40, 70, x=-6, sway=4)
    c.street(220, 290, 50, 16, 45, 60)
    o.car(9, 20, "CarBlue")
    o.car(-9, 230, "CarYellow")
    o.armor(0, 36, 105)
    return 310


def night_entry(c):
    c.street(2, 130, 44, 14, 55, 70)
    for z in range(160, 280, 60):
        c.beam(z, 66, 60)
    c.street(150, 275, 60, 26, 25, 40)
    return 300


def night_rails(c, o):
    for z in range(20, 280, 55):
        c.beam(z, 64, 64)
    c.street(2, 275, 64, 26, 22, 36)
    o.crossing(100, 80, crash_tower(o, 100), flight=180)
    o.crossing(230, 76, crash_tower(o, 230), flight=200)
    for i, z in enumerate(range(30, 270, 60)):
        o.car(-12 if i % 2 else 12, z, ("CarRed", "CarBlue", "CarYellow")[i % 3])
    return 300


def night_towers(c):
    c.street(2, 140, 50, 14, 70, 95, centre_x=12)
    c.pillars(165, 215, 45, 70, sway=10)
    c.street(230, 300, 44, 12, 55, 70)
    return 320, [(0, 0), (40, 12), (140, 12), (190, 0), (320, 0)]


zone("zone_0", "DOWNTOWN", 0, "Level01", "day")(city_entry, city_tall, city_beams)
zone("zone_1", "SUNSET HEIGHTS", 1500, "Level03", "dusk", sky=0)(dusk_entry, dusk_bend, dusk_gap)
zone("zone_2", "MIST HARBOUR", 4000, "Level04", "mist", sky=3)(mist_entry, mist_pillars, mist_harbour)
zone("zone_3", "NIGHT RAILS", 7000, "Level08", "night", sky=2)(night_entry, night_rails, night_towers)
LAST_ZONE = dict(id="zone_end", name="COMING SOON", unlock=10000)


# --- writing ----------------------------------------------------------------------------------------------------

def chunk_template(z, index, build):
    name = f"{z['id'].title().replace('_', '')}_{index}"
    course = make_levels.Course(z["look"], 9000 + 37 * ZONES.index(z) + index, z["palette"], True, (0.8, 0.86, 0.93),
                                goal_z=100, start=START)
    course.ceiling = CEILING_Y           # the sky scenery keeps above the heights the hero can fly to
    objects = Objects()
    result = build(course, objects) if build.__code__.co_argcount == 2 else build(course)
    length, path = (result if isinstance(result, tuple) else (result, [(0, 0), (result, 0)]))
    if index == 0 and abs(length - OPENING) > 1e-3:
        raise SystemExit(f"{name}: an entry chunk is {OPENING} long, not {length}")
    course = level_look.recolour(course)
    data = level_look.decorate(course, make_levels.emit(course))
    look = next(comp for comp in data["components"] if comp["type"] == "LevelLook")
    level = next(comp for comp in data["components"] if comp["type"] == "Level")
    by_name = {ch.get("name"): ch for ch in data["children"]}
    ground = make_levels.block("Ground", (0, -1, length / 2), (600, 2, length), (0, 0, 0))
    ground["components"][1]["SharedMaterial"]["Color"] = level_look._rgba(level_look.LOOKS[z["look"]]["road"])
    decor = by_name["Decor"]
    decor["children"] = [d for d in decor["children"] if d["name"] != "FinishArch"]
    look = dict(look, enabled=False)
    points = [[round(x, 2), 0, round(zz, 2)] for zz, x in path]
    return name, {
        "name": name,
        "components": [
            {"type": "LevelChunk", "LinkBegin": "LinkBegin", "LinkEnd": "LinkEnd", "ZoneId": z["id"],
             "FogColor": level["FogColor"], "HasSpecialSky": z["sky"] >= 0, "SpecialSkyIndex": max(z["sky"], 0)},
            look,
        ],
        "children": [
            {"name": "LinkBegin", "position": [0, LINE_Y, 0], "components": [{"type": "PathSpline", "Points": points}]},
            {"name": "LinkEnd", "position": [0, LINE_Y, length]},
            ground,
            by_name["Course"],
            decor,
            by_name["Scenery"],
        ] + ([{"name": "Objects", "children": objects.items}] if objects.items else []),
    }


def cube(name, pos, scale, colour, components=(), **extra):
    entry = {"name": name, "position": [round(v, 3) for v in pos], "scale": [round(v, 3) for v in scale],
             "components": [{"type": "MeshRenderer", "Mesh": "builtin/Cube",
                             "SharedMaterial": {"Name": name, "Color": colour}}] + list(components)}
    entry.update(extra)
    return entry


# Seven-segment digits: a, b, c, d, e, f, g as in a clock display.
SEGMENTS = {0: "abcdef", 1: "bc", 2: "abged", 3: "abgcd", 4: "fgbc", 5: "afgcd", 6: "afgedc", 7: "abc", 8: "abcdefg", 9: "abcdfg"}
W, H, T = 3.0, 5.6, 0.8   # digit width, height, stroke


def digit(n):
    half = H / 2
    bars = {
        "a": ((0, half, 0), (W, T, T)), "g": ((0, 0, 0), (W, T, T)), "d": ((0, -half, 0), (W, T, T)),
        "f": ((-W / 2, half / 2, 0), (T, half, T)), "b": ((W / 2, half / 2, 0), (T, half, T)),
        "e": ((-W / 2, -half / 2, 0), (T, half, T)), "c": ((W / 2, -half / 2, 0), (T, half, T)),
    }
    return {"name": f"Digit{n}", "children": [cube(s.upper(), bars[s][0], bars[s][1], [1, 1, 1, 1]) for s in SEGMENTS[n]]}


def arch():
    gold = [1.0, 0.8, 0.2, 1]
    half, top = 24.0, 100.0       # the gate spans the street up to the usual flying height; its root sits 10 under the ground
    # The shards of the burst, round the point the hero breaks through (the code moves the group there): small and
    # bright, so that they sparkle round the hero in the follow camera's narrow view, about 8 by 10 in all; their
    # colour is added over what lies behind, so they glint under the dark skies too. They have no colliders: the arch
    # moves them.
    rand = random.Random(1500)
    fragments = []
    for k in range(20):
        ix, iy = k % 5, k // 5
        x = (ix - 2) * 1.8 + rand.uniform(-0.5, 0.5)
        y = (iy - 1.5) * 2.6 + rand.uniform(-0.6, 0.6)
        size = (rand.uniform(0.7, 1.4), rand.uniform(1.0, 2.0), 0.1)
        shard = cube(f"Shard{k}", (x, y, 0), size, [0.8, 0.9, 1, 0.6], layer="NoHook", tag="IgnoreProximity",
                     rotation=[0, 0, round(rand.uniform(-30, 30), 1)])
        shard["components"][0]["SharedMaterial"].update({"Unlit": True, "Blend": "Additive"})
        fragments.append(shard)
    return {
        "name": "DistanceArch",
        "layer": "NoHook",
        "components": [
            {"type": "BoxCollider", "IsTrigger": True, "Center": [0, 75, 0], "Size": [130, 150, 3]},
            {"type": "AudioSource"},
            {"type": "DistanceArch", "Glass": "Glass", "GlassFragments": "Fragments", "BreakClip": "endless/sounds/glass_break",
             "AudioSource": ":AudioSource", "Numbers3D": "Numbers:Numbers3D", "FrameRenderer": "Frame/Lintel:MeshRenderer",
             "GlassRenderer": "Glass:MeshRenderer", "ShardCarry": 0.85, "ShardBurst": 12.0, "ShardSpin": 540.0, "ShardAlpha": 0.45,
             "FrameGradient": {"ColorKeys": [{"Color": [1, 0.78, 0.1], "Time": 0}, {"Color": [0.2, 0.8, 1], "Time": 0.5},
                                             {"Color": [1, 0.3, 0.6], "Time": 1}]},
             "NumbersGradient": {"ColorKeys": [{"Color": [1, 1, 1], "Time": 0}, {"Color": [1, 0.95, 0.5], "Time": 0.5},
                                               {"Color": [0.7, 1, 1], "Time": 1}]}},
        ],
        "children": [
            {"name": "Frame", "layer": "NoHook", "children": [
                cube("Lintel", (0, 10 + top + 2, 0), (2 * half + 4, 4, 4), gold, layer="NoHook"),
                cube("PostL", (-half, 10 + top / 2, 0), (4, top + 20, 4), gold, layer="NoHook"),
                cube("PostR", (half, 10 + top / 2, 0), (4, top + 20, 4), gold, layer="NoHook"),
            ]},
            cube("Glass", (0, 10 + top / 2, 0), (2 * half, top, 0.3), [0.8, 0.9, 1, 0.1], layer="NoHook"),
            {"name": "Fragments", "active": False, "position": [0, 10 + top / 2, 0], "children": fragments},
            {"name": "Numbers", "position": [0, 10 + top - 16, -0.5], "layer": "NoHook", "components": [
                {"type": "Numbers3D", "NumbersTemplates": [f"endless/digits/Digit{i}" for i in range(10)],
                 "Spacing": 7.6, "Separator": 3.8, "Scale": 2.2}]},
        ],
    }


def best_marker(name, colour):
    """A gold band across the course at the best distance with the distance over it in 3D numbers (under "Course")."""
    return {
        "name": name,
        "layer": "NoHook",
        "components": [
            {"type": "BoxCollider", "IsTrigger": True, "Center": [0, 70, 0], "Size": [130, 140, 2]},
            {"type": "BestDistance", "BestDistanceText": f"Course/{name}/Sign/Numbers:Numbers3D", "CanvasTransform": f"Course/{name}/Sign"},
        ],
        "children": [
            cube("Line", (0, 0.06, 0), (60, 0.1, 1.2), colour, layer="NoHook"),
            {"name": "Sign", "position": [0, 95, 0], "children": [
                cube("Board", (0, 0, 0.6), (30, 9, 0.4), [0.05, 0.05, 0.08, 0.6], layer="NoHook"),
                {"name": "Numbers", "components": [
                    {"type": "Numbers3D", "NumbersTemplates": [f"endless/digits/Digit{i}" for i in range(10)],
                     "Spacing": 4.4, "Separator": 2.2, "Scale": 1.1, "NumbersMaterial": {"Name": name, "Color": colour}}]},
            ]},
        ],
    }


def level(zone0_look, fog):
    return {
        "name": "EndlessLevel",
        "components": [
            {"type": "LevelEndless", "Goal": "Goal", "HookPoints": "HookPoints", "ReverbPreset": "City", "HasFog": True,
             "FogColor": fog, "ChunkContainer": "Course", "ChunkPoolContainer": "ChunkPool", "ArchContainer": "Course/Arches",
             "DistanceArchTemplate": "endless/DistanceArch", "ArchPositions": [150, 500, 1000],
             "BestDistancePanel": "Course/BestMarker:BestDistance", "WeeklyDistancePanel": "Course/WeeklyMarker:BestDistance",
             "EndlessPostProcess": ":PostProcessVolume", "TopSpeed": TOP_SPEED,
             "DeathHoldDelay": DEATH_HOLD_DELAY, "DeathHoldDrag": DEATH_HOLD_DRAG,
             "ZoneFadeTime": ZONE_FADE_TIME},
            {"type": "PostProcessVolume"},
            dict(zone0_look, enabled=True),
        ],
        "children": [
            {"name": "HookPoints"},
            # The endless course has no end: its goal lies far under the ground, out of reach.
            {"name": "Goal", "position": [0, -5000, 0], "scale": [10, 10, 10],
             "components": [{"type": "BoxCollider", "IsTrigger": True}, {"type": "Goal"}]},
            {"name": "Ceiling", "position": [0, CEILING_Y + 1, 0], "scale": [4000, 2, 8000], "layer": "NoHook",
             "components": [{"type": "BoxCollider", "IsTrigger": True}, {"type": "Ceiling"}]},
            {"name": "Course", "children": [
                {"name": "Arches"},
                best_marker("BestMarker", [1.0, 0.8, 0.15, 1]),
                best_marker("WeeklyMarker", [0.4, 0.85, 1.0, 1]),
            ]},
            {"name": "ChunkPool"},
            {"template": make_levels.HERO_TEMPLATE, "name": "Hero", "position": list(START)},
        ],
    }


GENERATOR = "endless/make_endless.py"


def write(path, data):
    """Writes a template or record: indented JSON, each dressing mesh of a chunk on one line of its own."""
    os.makedirs(os.path.dirname(path), exist_ok=True)
    if any(ch.get("name") == "Decor" for ch in data.get("children", [])):
        level_look.write(path, data, GENERATOR)
    else:
        with open(path, "w") as f:
            f.write(json.dumps({"$generated": level_look.generated_by(GENERATOR), **data}, indent=2) + "\n")


def main():
    # Body skins handed out on the roadmap (the name is the skin's material name).
    # Their pictures are drawn by make_cards.py.
    rewards = [{"Id": "reward_sky", "Name": "Sky_Body", "UnlockDistance": 2500},
               {"Id": "reward_gold", "Name": "Gold_Body", "UnlockDistance": 5500}]
    for r in rewards:
        r.update({"BG": "endless/cards/reward_bg", "RewardSprite": f"endless/cards/{r['Id']}"})
    settings = {"EndlessVersion": "V2", "Zones": [], "Rewards": rewards,
                "LockedClip": "endless/sounds/locked", "UnlockedClip": "endless/sounds/unlocked",
                "HighlightDistanceClip": "endless/sounds/highlight", "BestDistanceClip": "endless/sounds/best"}
    zone0_look = None
    fog0 = None
    for z in ZONES:
        names = []
        for i, build in enumerate(z["chunks"]):
            name, data = chunk_template(z, i, build)
            write(os.path.join(HERE, "chunks", name + ".template.json"), data)
            names.append("endless/chunks/" + name)
            if zone0_look is None:
                zone0_look = dict(data["components"][1])
                zone0_look.pop("enabled")
                fog0 = data["components"][0]["FogColor"]
        settings["Zones"].append({"Id": z["id"], "Name": z["name"], "UnlockDistance": z["unlock"], "LevelChunks": names,
                                  "UnlockedBG": f"endless/cards/{z['id']}", "LockedBG": f"endless/cards/{z['id']}_locked"})
    settings["Zones"].append({"Id": LAST_ZONE["id"], "Name": LAST_ZONE["name"], "UnlockDistance": LAST_ZONE["unlock"]})
    settings["ZoneV1"] = {"Id": "zone_v1", "Name": "ENDLESS",
                          "LevelChunks": [n for z in settings["Zones"][:1] for n in z["LevelChunks"]]}
    for n in range(10):
        write(os.path.join(HERE, "digits", f"Digit{n}.template.json"), digit(n))
    write(os.path.join(HERE, "DistanceArch.template.json"), arch())
    write(os.path.join(HERE, "EndlessLevel.template.json"), level(zone0_look, fog0))
    with open(os.path.join(HERE, "EndlessSettings.json"), "w") as f:
        f.write(json.dumps({"$generated": level_look.generated_by(GENERATOR), **settings}, indent=2) + "\n")


if __name__ == "__main__":
    main()
