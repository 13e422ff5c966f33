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


def stretch(offset_min=(0, 0), offset_max=(0, 0)):
    # A rectangle filling its parent, inset by the offsets (as the feed's slide moves them).
    return {"type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "AnchoredPosition": [0, 0], "SizeDelta": [0, 0],
            "OffsetMin": list(offset_min), "OffsetMax": list(offset_max)}


def button(name, path, caption, pos, size, colour, font=48, amin=(0.5, 0.5)):
    return {"name": name, "components": [rect(list(amin), list(amin), pos, size), image(colour, "builtin/RoundedRect", True),
                                         {"type": "Button", "TargetGraphic": path}],
            "children": [{"name": "Text", "components": [rect([0, 0], [1, 1], [0, 0], [0, 0]), text(caption, font, [1, 1, 1, 1])]}]}


def photo_card(name, size, inset, bottom, doodle_size, path):
    """A white print with the photo and its sticker; the card is the button that opens it. path: the card's own path
    from the template's root ("." for a card that is the root)."""
    inner = "" if path == "." else path + "/"
    return {"name": name, "components": [rect([0.5, 0.5], [0.5, 0.5], [0, 0], size), image([1, 1, 1, 1], "builtin/RoundedRect", True),
                                         {"type": "Button", "TargetGraphic": path},
                                         {"type": "AirSnapResult", "ResultTexture": inner + "Photo:RawImage", "DoodleList": DOODLES,
                                          "DoodleShadow": inner + "DoodleShadow:Text", "Doodle": inner + "Doodle:Text",
                                          "ClickButton": path + ":Button"}],
            "children": [
                {"name": "Photo", "components": [stretch((inset, bottom), (-inset, -inset)),
                                                 {"type": "RawImage", "Color": [1, 1, 1, 1], "RaycastTarget": False}]},
                {"name": "DoodleShadow", "components": [rect([0.5, 0], [0.5, 0], [0, bottom + doodle_size], [size[0], doodle_size * 1.4]),
                                                        text("", doodle_size, [1, 1, 1, 0.25])]},
                {"name": "Doodle", "components": [rect([0.5, 0], [0.5, 0], [0, bottom + doodle_size], [size[0], doodle_size * 1.4]),
                                                  text("", doodle_size, [1, 0.85, 0.2, 1])]},
            ]}


def moved(card, pos):
    card["components"][0]["AnchoredPosition"] = pos
    return card


def with_close(card, path):
    # A round close button on the card's top-right corner.
    card["children"].append({"name": "Close", "components": [rect([1, 1], [1, 1], [-10, -10], [120, 120]),
                                                             image([0.09, 0.1, 0.16, 0.95], "builtin/Circle", True),
                                                             {"type": "Button", "TargetGraphic": path}],
                             "children": [{"name": "Text", "components": [rect([0, 0], [1, 1], [0, 0], [0, 0]), text("X", 56, [1, 1, 1, 1])]}]})
    return card


def card_template():
    card = photo_card("SkyfolioCard", [300, 400], 12, 56, 46, ".")
    card["$generated"] = GENERATED
    return card


def feed_template():
    preview = "Feed/Preview"
    return {
        "$generated": GENERATED,
        "name": "Skyfolio",
        "components": [
            stretch(),
            {"type": "SkyfolioScreen", "AlbumButtonRect": "AlbumHolder/Album", "AlbumButton": "AlbumHolder/Album:Button",
             "BackButton": "Feed/Back:Button", "ContainerRect": "Feed", "GridContainer": "Feed/View/Grid",
             "PreviewContainerRect": preview, "PreviewAirSnap": preview + "/Card:AirSnapResult",
             "PreviewContainerButton": preview + ":Button", "ClosePreviewButton": preview + "/Card/Close:Button",
             "ShareButton": preview + "/Share:Button", "ShareNotice": preview + "/Notice:Text", "EmptyNotice": "Feed/Empty"},
        ],
        "children": [
            # A holder at the right edge, low, under the garage's buttons; the button slides between x = 0 and 200.
            {"name": "AlbumHolder", "components": [rect([1, 0], [1, 0], [-110, 200], [180, 170])], "children": [
                {"name": "Album", "components": [rect([0.5, 0.5], [0.5, 0.5], [200, 0], [180, 170]),
                                                 image([0.09, 0.1, 0.16, 0.88], "builtin/RoundedRect", True),
                                                 {"type": "Button", "TargetGraphic": "AlbumHolder/Album"}],
                 "children": [
                     {"name": "PrintBack", "components": [rect([0.5, 0.5], [0.5, 0.5], [-8, 36], [62, 74]), image([0.75, 0.78, 0.85, 1], "builtin/RoundedRect")]},
                     {"name": "Print", "components": [rect([0.5, 0.5], [0.5, 0.5], [8, 30], [62, 74]), image([1, 1, 1, 1], "builtin/RoundedRect")]},
                     {"name": "Sky", "components": [rect([0.5, 0.5], [0.5, 0.5], [8, 36], [50, 50]), image([0.35, 0.6, 0.95, 1])]},
                     {"name": "Text", "components": [rect([0, 0], [1, 0], [0, 32], [0, 50]), text("ALBUM", 36, [1, 1, 1, 1])]},
                 ]}]},
            {"name": "Feed", "components": [stretch(), image([0.06, 0.07, 0.11, 1], None, True)], "children": [
                {"name": "Title", "components": [rect([0.5, 1], [0.5, 1], [0, -140], [900, 130]), text("ALBUM", 96, [1, 1, 1, 1])]},
                {"name": "Subtitle", "components": [rect([0.5, 1], [0.5, 1], [0, -235], [960, 60]),
                                                    text("tap a photo to see it large and share it", 38, [1, 1, 1, 0.75], bold=False)]},
                {"name": "View", "components": [stretch((40, 420), (-40, -290)), image([0, 0, 0, 0.25], "builtin/RoundedRect", True),
                                                {"type": "RectMask2D"},
                                                {"type": "ScrollRect", "Content": "Feed/View/Grid", "Viewport": "Feed/View",
                                                 "Horizontal": False, "Vertical": True, "MovementType": "Clamped"}],
                 "children": [
                     {"name": "Grid", "components": [{"type": "RectTransform", "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1],
                                                      "AnchoredPosition": [0, 0], "SizeDelta": [0, 0]},
                                                     {"type": "GridLayoutGroup", "CellSize": [300, 400], "Spacing": [30, 40],
                                                      "ChildAlignment": "UpperCenter", "FitToContent": True,
                                                      "Padding": {"Left": 0, "Right": 0, "Top": 40, "Bottom": 40}}]},
                 ]},
                {"name": "Empty", "components": [rect([0.5, 0.5], [0.5, 0.5], [0, 80], [900, 200]),
                                                 text("No photos yet: they are taken in mid-air on photo levels", 44, [1, 1, 1, 0.8], bold=False)]},
                # Above the strip a banner advert takes at the bottom.
                button("Back", "Feed/Back", "BACK", [0, 270], [420, 130], [0.3, 0.32, 0.4, 1], amin=(0.5, 0)),
                {"name": "Preview", "components": [stretch(), image([0, 0, 0, 0.82], None, True), {"type": "Button", "TargetGraphic": preview}],
                 "children": [
                     with_close(moved(photo_card("Card", [720, 960], 24, 120, 110, preview + "/Card"), [0, 120]), preview + "/Card/Close"),
                     button("Share", preview + "/Share", "SHARE", [0, -570], [460, 130], [0.2, 0.6, 0.95, 1]),
                     # Between the card and the share button.
                     {"name": "Notice", "components": [rect([0.5, 0.5], [0.5, 0.5], [0, -428], [1000, 100]),
                                                       text("", 34, [1, 1, 1, 0.95], bold=False)]},
                 ]},
            ]},
        ],
    }


def main():
    for name, data in [("AirSnap", template()), ("Skyfolio", feed_template()), ("SkyfolioCard", card_template())]:
        with open(os.path.join(HERE, name + ".template.json"), "w") as f:
            json.dump(data, f, indent=2)
            f.write("\n")


if __name__ == "__main__":
    main()
