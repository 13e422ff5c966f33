#!/usr/bin/env python3
"""Writes the Halloween event: its switch buttons, its level table and its levels.

The event's levels are night-time copies of three Default courses (the same layout, so they play the same): the
towers turn purple-black with lit orange windows, the sky is a dusk over a dark city, and pumpkins line the
pavements. Run from this folder after changing a source course: python3 make_event.py
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
LEVELS = os.path.join(HERE, "..", "levels")
TABLES = os.path.join(HERE, "..", "LevelTables")
GENERATED = "event/make_event.py: edit the script and run it; changes made in this file are lost"

# Event level name, source course.
COURSES = [("Halloween01", "Level02"), ("Halloween02", "Level05"), ("Halloween03", "Level06")]

LOOK = {
    "FogDensity": 0.0045,
    "SkyTop": [0.05, 0.03, 0.14, 1.0], "SkyHorizon": [0.95, 0.42, 0.12, 1.0], "SkyBottom": [0.1, 0.05, 0.12, 1.0],
    "AmbientSky": [0.45, 0.32, 0.62, 1.0], "AmbientEquator": [0.5, 0.3, 0.35, 1.0], "AmbientGround": [0.2, 0.12, 0.18, 1.0],
    "SunColor": [1.0, 0.55, 0.25, 1.0], "SunIntensity": 0.7,
}
FOG = [0.28, 0.12, 0.3, 1.0]
GROUND = [0.12, 0.08, 0.14, 1.0]


def rgb(hexcolour):
    h = hexcolour.lstrip("#")
    return [int(h[i:i + 2], 16) / 255 for i in (0, 2, 4)]


def hexof(c):
    return "#" + "".join(f"{max(0, min(255, round(v * 255))):02X}" for v in c)


def wall(hexcolour):
    # Purple-black, keeping a little of the light and dark of the original.
    l = sum(rgb(hexcolour)) / 3
    return hexof([0.14 + 0.22 * l, 0.08 + 0.1 * l, 0.2 + 0.26 * l])


def glass(hexcolour, top=False):
    l = sum(rgb(hexcolour)) / 3
    k = 0.75 + 0.25 * l
    return hexof([1.0 * k, (0.72 if top else 0.5) * k, (0.35 if top else 0.12) * k])


def recolour(obj):
    for c in obj.get("components", []):
        if c.get("type") == "LookMesh":
            for b in c.get("Boxes", []):
                b["Color"] = wall(b["Color"])
            for f in c.get("Faces", []):
                # Street markings glow orange; the rest goes dark.
                f["Color"] = "#FF8A1E" if sum(rgb(f["Color"])) / 3 > 0.85 else wall(f["Color"])
            for w in c.get("Walls", []):
                w["WallColor"] = wall(w["WallColor"])
                w["GlassColor"] = glass(w["GlassColor"])
                w["GlassTopColor"] = glass(w["GlassTopColor"], top=True)
        elif c.get("type") == "MeshRenderer" and isinstance(c.get("SharedMaterial"), dict) and "Color" in c["SharedMaterial"]:
            m = c["SharedMaterial"]
            m["Color"] = GROUND if obj.get("name") == "Ground" else [float(v) for v in rgb(wall(hexof(m["Color"][:3])))] + [1.0]
    for child in obj.get("children", []):
        recolour(child)


def pumpkins(goal_z):
    """Jack-o'-lanterns along both pavements: an orange body, a green stem and two glowing eyes facing the street."""
    boxes = []
    z = 10.0
    while z < goal_z - 10:
        for side in (-1, 1):
            x = side * 20.5
            boxes.append({"Centre": [x, 1.05, z], "Size": [1.6, 1.3, 1.6], "Color": "#FF7A12", "Faces": "+x -x +y -z +z"})
            boxes.append({"Centre": [x, 1.85, z], "Size": [0.25, 0.35, 0.25], "Color": "#3C7A1E", "Faces": "+x -x +y -z +z"})
            for dz in (-0.35, 0.35):
                boxes.append({"Centre": [x - side * 0.81, 1.25, z + dz], "Size": [0.02, 0.3, 0.3], "Color": "#FFE27A",
                              "Faces": "-x" if side > 0 else "+x"})
        z += 28.0
    return {"name": "Pumpkins", "components": [{"type": "MeshRenderer", "IsStatic": True, "SharedMaterial": {"Name": "Pumpkins"}},
                                               {"type": "LookMesh", "Boxes": boxes}]}


def level(name, source):
    with open(os.path.join(LEVELS, source + ".template.json")) as f:
        t = json.load(f)
    t["$generated"] = GENERATED
    t["name"] = name
    # The source course's floating islands and clouds are drawn for its daytime sky; the night copy goes without.
    t["children"] = [c for c in t["children"] if c.get("name") != "Scenery"]
    for c in t["components"]:
        if c["type"] == "Level":
            c["FogColor"] = FOG
            c["HasFog"] = True
        if c["type"] == "LevelLook":
            c.update(LOOK)
    recolour(t)
    goal = next(c for c in t["children"] if c["name"] == "Goal")
    decor = next(c for c in t["children"] if c["name"] == "Decor")
    decor.setdefault("children", []).append(pumpkins(goal["position"][2]))
    return t


def event_button(name, caption, icon, y):
    # A holder at the right edge, low, over the garage's buttons; the button inside slides between x = -10 (shown) and 300 (off the screen).
    path = f"{name}Holder/{name}"
    return {"name": name + "Holder", "components": [rect([1, 0], [1, 0], [-110, y], [180, 170])], "children": [
        {"name": name, "components": [rect([0.5, 0.5], [0.5, 0.5], [300, 0], [190, 170]),
                                      {"type": "Image", "Color": [0.09, 0.1, 0.16, 0.88], "Sprite": "builtin/RoundedRect", "RaycastTarget": True},
                                      {"type": "Button", "TargetGraphic": path}],
         "children": icon + [{"name": "Text", "components": [rect([0, 0], [1, 0], [0, 32], [0, 50]),
                                                             {"type": "Text", "Value": caption, "FontSize": 30, "Color": [1, 1, 1, 1],
                                                              "Alignment": "MiddleCenter", "FontStyle": "Bold", "RaycastTarget": False}]}]}]}


def rect(amin, amax, pos, size):
    return {"type": "RectTransform", "AnchorMin": amin, "AnchorMax": amax, "AnchoredPosition": pos, "SizeDelta": size}


def dot(name, pos, size, colour, sprite="builtin/Circle"):
    return {"name": name, "components": [rect([0.5, 0.5], [0.5, 0.5], pos, size),
                                         {"type": "Image", "Color": colour, "Sprite": sprite, "RaycastTarget": False}]}


def buttons_template():
    pumpkin = [dot("Pumpkin", [0, 38], [74, 62], [1, 0.48, 0.07, 1]), dot("Stem", [0, 74], [12, 18], [0.25, 0.5, 0.12, 1], "builtin/RoundedRect"),
               dot("EyeL", [-14, 44], [14, 14], [1, 0.9, 0.45, 1]), dot("EyeR", [14, 44], [14, 14], [1, 0.9, 0.45, 1])]
    city = [dot("Sun", [20, 58], [34, 34], [1, 0.82, 0.25, 1]),
            dot("TowerA", [-22, 34], [30, 70], [0.55, 0.7, 0.95, 1], "builtin/RoundedRect"),
            dot("TowerB", [12, 24], [30, 50], [0.35, 0.5, 0.85, 1], "builtin/RoundedRect")]
    return {
        "$generated": GENERATED,
        "name": "EventButtons",
        "components": [
            rect([0, 0], [1, 1], [0, 0], [0, 0]),
            {"type": "EventScreen",
             "Normal": {"Rect": "NormalHolder/Normal", "Button": "NormalHolder/Normal:Button", "EventName": "Normal"},
             "Halloween": {"Rect": "HalloweenHolder/Halloween", "Button": "HalloweenHolder/Halloween:Button", "EventName": "Halloween"}},
        ],
        "children": [event_button("Normal", "NORMAL", city, 770), event_button("Halloween", "HALLOWEEN", pumpkin, 770)],
    }


def write(path, data):
    with open(path, "w") as f:
        json.dump(data, f, indent=2)
        f.write("\n")


def main():
    for name, source in COURSES:
        write(os.path.join(HERE, name + ".template.json"), level(name, source))
    with open(os.path.join(TABLES, "LevelTable_Halloween.json"), "w") as f:
        json.dump({"levelNames": ["event/" + n for n, _ in COURSES]}, f, indent=2)
        f.write("\n")
    write(os.path.join(HERE, "EventButtons.template.json"), buttons_template())


if __name__ == "__main__":
    main()
