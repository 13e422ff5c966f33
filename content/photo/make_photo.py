#!/usr/bin/env python3
"""Writes the air snap's screen: viewfinder, capture buttons, the photo card with its doodle stickers.

Run from this folder: python3 make_photo.py
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
GENERATED = "photo/make_photo.py: edit the script and run it; changes made in this file are lost"
DOODLES = ["doodle_wow", "doodle_whee", "doodle_zoom", "doodle_yeah", "doodle_epic", "doodle_fly"]


def rect(amin, amax, pos, size, pivot=None):
    r = {"type": "RectTransform", "AnchorMin": amin, "AnchorMax": amax, "AnchoredPosition": pos, "SizeDelta": size}
    if pivot:
        r["Pivot"] = pivot
    return r


def image(colour, sprite=None, raycast=False, **extra):
    c = {"type": "Image", "Color": colour, "RaycastTarget": raycast}
    if sprite:
        c["Sprite"] = sprite
    c.update(extra)
    return c


def text(value, size, colour, bold=True):
    return {"type": "Text", "Value": value, "FontSize": size, "Color": colour, "Alignment": "MiddleCenter",
            "FontStyle": "Bold" if bold else "Normal", "RaycastTarget": False}


def corner(name, ax, ay):
    # An L of two bars in one corner of the inner frame.
    sx, sy = (1 if ax == 0 else -1), (1 if ay == 0 else -1)
    return {"name": name, "components": [rect([ax, ay], [ax, ay], [0, 0], [0, 0])], "children": [
        {"name": "H", "components": [rect([0.5, 0.5], [0.5, 0.5], [sx * 20, sy * 3], [46, 8]), image([1, 1, 1, 1])]},
        {"name": "V", "components": [rect([0.5, 0.5], [0.5, 0.5], [sx * 3, sy * 20], [8, 46]), image([1, 1, 1, 1])]},
    ]}


def capture_button(name, ax, appear, hide):
    return {"name": name, "components": [rect([ax, 0], [ax, 0], [hide, 330], [210, 210]),
                                         image([0.09, 0.1, 0.16, 0.85], "builtin/Circle", True),
                                         {"type": "Button", "TargetGraphic": name}],
            "children": [
                {"name": "Timer", "components": [rect([0.5, 0.5], [0.5, 0.5], [0, 0], [190, 190]),
                                                 image([1, 0.85, 0.2, 1], "builtin/Circle", Type="Filled", FillMethod="Radial360",
                                                       FillOrigin="Top", FillClockwise=True, FillAmount=0)]},
                {"name": "Lens", "components": [rect([0.5, 0.5], [0.5, 0.5], [0, 0], [140, 140]), image([1, 1, 1, 1], "builtin/Circle")]},
                {"name": "Label", "components": [rect([0.5, 0.5], [0.5, 0.5], [0, 0], [140, 60]), text("SNAP", 36, [0.1, 0.1, 0.15, 1])]},
            ]}


def template():
    side = lambda n, appear, hide: {"Rect": n, "Button": n + ":Button", "Timer": n + "/Timer:Image",
                                    "TargetAppear": appear, "TargetDisappear": hide}
    return {
        "$generated": GENERATED,
        "name": "AirSnap",
        "components": [
            rect([0, 0], [1, 1], [0, 0], [0, 0]),
            {"type": "AirSnapScreen", "Left": side("CaptureLeft", 170, -200), "Right": side("CaptureRight", -170, 200),
             "Viewfinder": "Viewfinder", "OuterFrames": "Viewfinder/Outer", "InnerFrames": "Viewfinder/Inner",
             "AirSnapResultRect": "Result", "ResultRawImage": "Result/Photo:RawImage", "StorageFullUI": "Result/StorageFull"},
        ],
        "children": [
            {"name": "Viewfinder", "components": [rect([0, 0], [1, 1], [0, 0], [0, 0])], "children": [
                {"name": "Outer", "components": [rect([0, 0], [1, 1], [0, 0], [0, 0])], "children": [
                    {"name": "Top", "components": [rect([0, 1], [1, 1], [0, -60], [-120, 14]), image([1, 1, 1, 0.9])]},
                    {"name": "Bottom", "components": [rect([0, 0], [1, 0], [0, 60], [-120, 14]), image([1, 1, 1, 0.9])]},
                    {"name": "Left", "components": [rect([0, 0], [0, 1], [60, 0], [14, -120]), image([1, 1, 1, 0.9])]},
                    {"name": "Right", "components": [rect([1, 0], [1, 1], [-60, 0], [14, -120]), image([1, 1, 1, 0.9])]},
                    {"name": "RecDot", "components": [rect([0, 1], [0, 1], [120, -120], [34, 34]), image([1, 0.25, 0.25, 1], "builtin/Circle")]},
                    {"name": "Rec", "components": [rect([0, 1], [0, 1], [200, -120], [120, 60]), text("REC", 40, [1, 0.25, 0.25, 1])]},
                ]},
                {"name": "Inner", "components": [rect([0.5, 0.5], [0.5, 0.5], [0, 60], [200, 200])],
                 "children": [corner("BL", 0, 0), corner("BR", 1, 0), corner("TL", 0, 1), corner("TR", 1, 1)]},
            ]},
            capture_button("CaptureLeft", 0, 170, -200),
            capture_button("CaptureRight", 1, -170, 200),
            {"name": "Result", "components": [rect([0.5, 0.5], [0.5, 0.5], [-700, 80], [620, 800]), image([1, 1, 1, 1]),
                                              {"type": "AirSnapResult", "ResultTexture": "Result/Photo:RawImage", "DoodleList": DOODLES,
                                               "DoodleShadow": "Result/DoodleShadow:Text", "Doodle": "Result/Doodle:Text"}],
             "children": [
                 {"name": "Photo", "components": [rect([0, 0], [1, 1], [0, 40], [-40, -120]), {"type": "RawImage", "Color": [1, 1, 1, 1], "RaycastTarget": False}]},
                 {"name": "DoodleShadow", "components": [rect([0.5, 0], [0.5, 0], [90, 200], [460, 150]), text("", 110, [1, 1, 1, 0.25])]},
                 {"name": "Doodle", "components": [rect([0.5, 0], [0.5, 0], [90, 200], [460, 150]), text("", 110, [1, 0.85, 0.2, 1])]},
                 {"name": "StorageFull", "components": [rect([0.5, 0], [0.5, 0], [0, 40], [580, 60]), text("Storage full: the photo was not saved", 30, [0.8, 0.1, 0.1, 1])]},
             ]},
        ],
    }


def main():
    t = template()
    with open(os.path.join(HERE, "AirSnap.template.json"), "w") as f:
        json.dump(t, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    main()
