#!/usr/bin/env python3
"""Writes the cosmetics catalogue: body-skin materials, wearable templates and the pools that list them.

Run from this folder: python3 make_cosmetics.py
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
GENERATED = "cosmetics/make_cosmetics.py: edit the script and run it; changes made in this file are lost"

# name, body colour, joint colour, extras. The first is the look of a fresh install.
BODY_SKINS = [
    ("Orange_Body", [0.95, 0.55, 0.15], [0.2, 0.22, 0.28], {}),
    ("Banana_Body", [1.0, 0.86, 0.2], [0.45, 0.3, 0.1], {}),
    ("Mint_Body", [0.45, 0.9, 0.7], [0.1, 0.3, 0.3], {}),
    ("Berry_Body", [0.75, 0.2, 0.55], [0.25, 0.08, 0.3], {}),
    ("Sky_Body", [0.35, 0.65, 1.0], [0.95, 0.95, 1.0], {}),
    ("Coal_Body", [0.14, 0.14, 0.17], [0.95, 0.4, 0.1], {}),
    ("Snow_Body", [0.96, 0.97, 1.0], [0.4, 0.55, 0.8], {}),
    ("Lime_Body", [0.6, 0.95, 0.2], [0.15, 0.35, 0.1], {}),
    ("Gold_Body", [1.0, 0.78, 0.25], [0.55, 0.35, 0.05], {"EmissionColor": [0.25, 0.18, 0.02], "Keywords": ["_EMISSION"]}),
    ("Pumpkin_Body", [1.0, 0.45, 0.05], [0.15, 0.35, 0.08], {}),
    ("Ghost_Body", [0.85, 0.9, 1.0], [0.55, 0.35, 0.85], {"EmissionColor": [0.2, 0.22, 0.3], "Keywords": ["_EMISSION"]}),
]

# Which skins belong to the seasonal event (the rest make up the normal catalogue).
EVENT_SKINS = {"Pumpkin_Body", "Ghost_Body"}


def part(name, mesh, position, scale, colour, rotation=None, emission=None):
    material = {"Name": name + "Mat", "Color": colour + [1.0]}
    if emission:
        material["EmissionColor"] = emission
        material["Keywords"] = ["_EMISSION"]
    obj = {"name": name, "position": position, "scale": scale,
           "components": [{"type": "MeshRenderer", "Mesh": "builtin/" + mesh, "SharedMaterial": material}]}
    if rotation:
        obj["rotation"] = rotation
    return obj


# name, rarity, pool, collider size, parts (sizes in head radii of 0.13 units).
WEARABLES = [
    ("Hat_Cap", "Normal", "WearablePool", [0.26, 0.1, 0.3], [
        part("Crown", "Sphere", [0, 0.0, 0], [0.27, 0.16, 0.27], [0.9, 0.15, 0.15]),
        part("Peak", "Cube", [0, -0.03, 0.16], [0.22, 0.02, 0.14], [0.9, 0.15, 0.15]),
    ]),
    ("Hat_Beanie", "Normal", "WearablePool", [0.26, 0.14, 0.26], [
        part("Knit", "Sphere", [0, 0.0, 0], [0.28, 0.2, 0.28], [0.2, 0.45, 0.9]),
        part("Bobble", "Sphere", [0, 0.11, 0], [0.08, 0.08, 0.08], [1.0, 1.0, 1.0]),
    ]),
    ("Hat_Cone", "Normal", "WearablePool", [0.2, 0.3, 0.2], [
        part("Cone", "Cylinder", [0, 0.1, 0], [0.16, 0.22, 0.16], [1.0, 0.5, 0.1]),
        part("Stripe", "Cylinder", [0, 0.1, 0], [0.165, 0.05, 0.165], [1.0, 1.0, 1.0]),
    ]),
    ("Hat_TopHat", "Rare", "WearablePool", [0.3, 0.34, 0.3], [
        part("Brim", "Cylinder", [0, 0.0, 0], [0.34, 0.02, 0.34], [0.08, 0.08, 0.1]),
        part("Tube", "Cylinder", [0, 0.12, 0], [0.2, 0.24, 0.2], [0.08, 0.08, 0.1]),
        part("Band", "Cylinder", [0, 0.03, 0], [0.205, 0.04, 0.205], [0.8, 0.1, 0.2]),
    ]),
    ("Hat_Helmet", "Rare", "WearablePool", [0.3, 0.18, 0.32], [
        part("Shell", "Sphere", [0, 0.0, 0], [0.31, 0.22, 0.33], [0.95, 0.95, 0.98]),
        part("Visor", "Cube", [0, -0.04, 0.14], [0.22, 0.07, 0.04], [0.1, 0.6, 1.0], emission=[0.05, 0.3, 0.6]),
    ]),
    ("Hat_Crown", "Epic", "BossWearable", [0.26, 0.16, 0.26], [
        part("Ring", "Cylinder", [0, 0.03, 0], [0.24, 0.08, 0.24], [1.0, 0.8, 0.2], emission=[0.35, 0.25, 0.02]),
        part("SpikeA", "Cube", [0, 0.1, 0.1], [0.05, 0.1, 0.05], [1.0, 0.8, 0.2], rotation=[0, 45, 0]),
        part("SpikeB", "Cube", [0.09, 0.1, -0.05], [0.05, 0.1, 0.05], [1.0, 0.8, 0.2], rotation=[0, 45, 0]),
        part("SpikeC", "Cube", [-0.09, 0.1, -0.05], [0.05, 0.1, 0.05], [1.0, 0.8, 0.2], rotation=[0, 45, 0]),
        part("Gem", "Sphere", [0, 0.05, 0.12], [0.05, 0.05, 0.03], [0.9, 0.1, 0.3], emission=[0.6, 0.05, 0.15]),
    ]),
    ("Hat_Viking", "Hero", "BossWearable", [0.4, 0.2, 0.3], [
        part("Dome", "Sphere", [0, 0.0, 0], [0.3, 0.22, 0.3], [0.6, 0.6, 0.65]),
        part("HornL", "Cylinder", [-0.17, 0.06, 0], [0.05, 0.14, 0.05], [0.98, 0.93, 0.8], rotation=[0, 0, 40]),
        part("HornR", "Cylinder", [0.17, 0.06, 0], [0.05, 0.14, 0.05], [0.98, 0.93, 0.8], rotation=[0, 0, -40]),
    ]),
    ("Hat_Pumpkin", "Normal", "HalloweenWearable", [0.32, 0.26, 0.32], [
        part("Gourd", "Sphere", [0, 0.02, 0], [0.34, 0.28, 0.34], [1.0, 0.45, 0.05], emission=[0.25, 0.08, 0.0]),
        part("Stem", "Cylinder", [0, 0.17, 0], [0.04, 0.06, 0.04], [0.2, 0.45, 0.1]),
    ]),
    ("Hat_Witch", "Rare", "HalloweenWearable", [0.34, 0.4, 0.34], [
        part("Brim", "Cylinder", [0, 0.0, 0], [0.38, 0.02, 0.38], [0.2, 0.08, 0.3]),
        part("Cone", "Cylinder", [0, 0.14, 0], [0.16, 0.26, 0.16], [0.2, 0.08, 0.3]),
        part("Tip", "Sphere", [0, 0.28, 0], [0.06, 0.06, 0.06], [0.55, 1.0, 0.2], emission=[0.3, 0.6, 0.1]),
    ]),
]


def wearable_template(name, size, parts):
    # The worn object is a light body fixed to the head; its joint is made breakable once worn, so a hard knock
    # sends the hat flying. It stays off the hook's aim.
    return {
        "$generated": GENERATED,
        "name": name,
        "components": [
            {"type": "Rigidbody", "Mass": 0.2, "Drag": 0.0, "AngularDrag": 0.05},
            {"type": "BoxCollider", "Size": size, "Center": [0, size[1] / 2 - 0.04, 0], "IsTrigger": True},
            {"type": "FixedJoint", "BreakForce": "Infinity"},
            # The model draws the wearable; this renderer without a mesh only marks the collider as not being one of
            # the wearer's body pieces.
            {"type": "MeshRenderer"},
        ],
        "children": [{"name": "Model", "children": parts}],
    }


def write(path, data, comment=None):
    full = os.path.join(HERE, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w") as f:
        if comment:
            f.write("// " + comment + "\n")
        json.dump(data, f, indent=2)
        f.write("\n")


def main():
    for name, body, joint, extra in BODY_SKINS:
        write(f"skins/{name}.material.json", dict({"Name": name, "Color": body + [1.0]}, **extra))
        joint_name = name.replace("_Body", "_Joint")
        write(f"skins/{joint_name}.material.json", {"Name": joint_name, "Color": joint + [1.0]})

    def skins(event):
        return [{"BodyMaterial": f"cosmetics/skins/{n}", "JointMaterial": f"cosmetics/skins/{n.replace('_Body', '_Joint')}"}
                for n, *_ in BODY_SKINS if (n in EVENT_SKINS) == event]

    write("BodySkins.json", {"Contents": skins(False)}, "The body skins; the first is the look of a fresh install. Written by make_cosmetics.py.")
    write("HalloweenBodySkins.json", {"Contents": skins(True)}, "The seasonal event's body skins. Written by make_cosmetics.py.")

    pools = {"WearablePool": [], "BossWearable": [], "HalloweenWearable": []}
    for name, rarity, pool, size, parts in WEARABLES:
        write(f"wearables/{name}.template.json", wearable_template(name, size, parts))
        pools[pool].append({"Template": f"cosmetics/wearables/{name}", "Rarity": rarity,
                            "OffsetPosition": [0, 0.1, 0], "OffsetRotation": [0, 0, 0], "LocalScale": [1, 1, 1]})
    for pool, contents in pools.items():
        write(f"{pool}.json", {"Contents": contents}, f"Wearables of the {pool} pool. Written by make_cosmetics.py.")


if __name__ == "__main__":
    main()


# ---- the reward screen ----

def rect(amin, amax, pos, size):
    return {"type": "RectTransform", "AnchorMin": amin, "AnchorMax": amax, "AnchoredPosition": pos, "SizeDelta": size}


def centre(pos, size):
    return rect([0.5, 0.5], [0.5, 0.5], pos, size)


def image(colour, raycast=False, sprite="builtin/RoundedRect"):
    c = {"type": "Image", "Color": colour, "RaycastTarget": raycast}
    if sprite:
        c["Sprite"] = sprite
    return c


def text(value, size, colour=(1, 1, 1, 1), bold=True):
    return {"type": "Text", "Value": value, "FontSize": size, "Color": list(colour), "Alignment": "MiddleCenter",
            "FontStyle": "Bold" if bold else "Normal", "RaycastTarget": False}


def label(name, value, size, pos, box, colour=(1, 1, 1, 1)):
    return {"name": name, "components": [centre(pos, box), text(value, size, colour)]}


def button(name, caption, pos, size, colour, path):
    return {"name": name, "components": [centre(pos, size), image(colour, True), {"type": "Button", "TargetGraphic": path}],
            "children": [{"name": "Text", "components": [rect([0, 0], [1, 1], [0, 0], [0, 0]), text(caption, 52)]}]}


def variant(name, title, root):
    # The bar: a dark track and a fill anchored at the bottom whose height (0..512) is the progress.
    return {"name": name, "components": [centre([0, 120], [760, 980])],
            "children": [
                label("Title", title, 84, [0, 410], [740, 120], (1, 0.85, 0.25, 1)),
                {"name": "Track", "components": [centre([290, -10], [70, 512]), image([0.05, 0.05, 0.08, 0.9])]},
                {"name": "Mask", "components": [
                    {"type": "RectTransform", "AnchorMin": [0.5, 0.5], "AnchorMax": [0.5, 0.5], "Pivot": [0.5, 0],
                     "AnchoredPosition": [290, -266], "SizeDelta": [70, 0]},
                    image([0.3, 0.9, 0.4, 1])]},
                {"name": "Percentage", "components": [centre([0, -410], [300, 110])],
                 "children": [label("Value", "0%", 80, [0, 0], [300, 110])]},
            ]}


def figure(name, pos, body, joint):
    # A standing figure of rounded blocks: head, chest, pelvis, arms and legs, joints as dots.
    parts = [("Head", [0, 170], [110, 110]), ("Chest", [0, 40], [150, 150]), ("Pelvis", [0, -80], [130, 80]),
             ("ArmL", [-115, 40], [50, 170]), ("ArmR", [115, 40], [50, 170]),
             ("LegL", [-40, -200], [55, 170]), ("LegR", [40, -200], [55, 170])]
    dots = [("Neck", [0, 115]), ("ShoulderL", [-90, 105]), ("ShoulderR", [90, 105]), ("HipL", [-40, -110]), ("HipR", [40, -110])]
    children = [{"name": p, "components": [centre(q, s), image(body)]} for p, q, s in parts]
    children += [{"name": d, "components": [centre(q, [44, 44]), image(joint)]} for d, q in dots]
    return {"name": name, "components": [centre(pos, [400, 500])], "children": children}


def gun_icon(name, pos):
    return {"name": name, "components": [centre(pos, [400, 500])], "children": [
        {"name": "Barrel", "components": [centre([0, 40], [120, 330]), image([0.2, 0.22, 0.28, 1])]},
        {"name": "Grip", "components": [centre([0, -170], [90, 150]), image([0.35, 0.25, 0.18, 1])]},
        {"name": "Hook", "components": [centre([0, 240], [150, 70]), image([0.85, 0.85, 0.9, 1])]},
    ]}


def halloween_decor():
    # The event's variant: a purple rim, pumpkins in the card's top corners and a banner over the title.
    def pumpkin(name, pos):
        return {"name": name, "components": [centre(pos, [130, 110]), image([1, 0.48, 0.07, 1], False, "builtin/Circle")], "children": [
            {"name": "Stem", "components": [centre([0, 62], [22, 30]), image([0.25, 0.5, 0.12, 1])]},
            {"name": "EyeL", "components": [centre([-26, 12], [24, 24]), image([1, 0.9, 0.45, 1], False, "builtin/Circle")]},
            {"name": "EyeR", "components": [centre([26, 12], [24, 24]), image([1, 0.9, 0.45, 1], False, "builtin/Circle")]},
            {"name": "Mouth", "components": [centre([0, -22], [60, 14]), image([1, 0.9, 0.45, 1])]}]}
    return {"name": "Halloween", "components": [centre([0, 120], [820, 1040])], "children": [
        {"name": "RimTop", "components": [rect([0, 1], [1, 1], [0, -6], [0, 12]), image([0.6, 0.3, 0.9, 1])]},
        {"name": "RimBottom", "components": [rect([0, 0], [1, 0], [0, 6], [0, 12]), image([0.6, 0.3, 0.9, 1])]},
        pumpkin("PumpkinL", [-330, 450]),
        pumpkin("PumpkinR", [330, 450]),
        label("Banner", "HAPPY HALLOWEEN", 48, [0, 565], [700, 70], (0.8, 0.6, 1, 1)),
    ]}


def skin_get_template():
    P = "SkinGet"
    return {
        "$generated": GENERATED,
        "name": "SkinGet",
        "components": [
            rect([0, 0], [1, 1], [0, 0], [0, 0]),
            {"type": "SkinGetScreen",
             "SkinGetBodySkin": {"Root": "BodySkin", "SkinMask": "BodySkin/Mask", "PercentageDisplay": "BodySkin/Percentage",
                                 "PercentValue": "BodySkin/Percentage/Value", "ObjectDisplayRoot": "FigureDisplay"},
             "SkinGetGrapplingGun": {"Root": "Gun", "SkinMask": "Gun/Mask", "PercentageDisplay": "Gun/Percentage",
                                     "PercentValue": "Gun/Percentage/Value", "ObjectDisplayRoot": "GunDisplay"},
             "BacklightRoot": "Backlight", "GetButton": "GetButton:Button", "GetButtonAdReward": "AdButton:Button",
             "AdLoading": "AdButton/Loading", "NoButton": "NoButton:Button", "BgButton": "Background:Button",
             "PlayerDisplayBody": [f"FigureDisplay/{p}:Image" for p in ["Head", "Chest", "Pelvis", "ArmL", "ArmR", "LegL", "LegR"]],
             "PlayerDisplayJoints": [f"FigureDisplay/{d}:Image" for d in ["Neck", "ShoulderL", "ShoulderR", "HipL", "HipR"]],
             "ItemName": "ItemName:Text", "HalloweenDecor": "Halloween"},
        ],
        "children": [
            {"name": "Background", "components": [rect([0, 0], [1, 1], [0, 0], [0, 0]), image([0, 0, 0, 0.72], True, None),
                                                  {"type": "Button", "TargetGraphic": "Background"}]},
            {"name": "Card", "components": [centre([0, 120], [820, 1040]), image([1, 1, 1, 1])], "children": [
                {"name": "Panel", "components": [rect([0, 0], [1, 1], [0, 0], [-20, -20]), image([0.09, 0.1, 0.16, 0.97])]}]},
            {"name": "Backlight", "components": [centre([-60, 120], [520, 520]), image([1, 0.85, 0.3, 0.35], False, "builtin/Circle")]},
            variant("BodySkin", "NEW SKIN!", P),
            variant("Gun", "NEW GUN", P),
            figure("FigureDisplay", [-60, 110], [1, 1, 1, 1], [0.2, 0.2, 0.2, 1]),
            gun_icon("GunDisplay", [-60, 110]),
            label("ItemName", "", 64, [-60, -180], [600, 90]),
            button("GetButton", "GET!", [0, -560], [560, 150], [0.2, 0.75, 0.3, 1], "GetButton"),
            {"name": "AdButton", "components": [centre([0, -560], [560, 150]), image([0.95, 0.6, 0.1, 1], True),
                                                {"type": "Button", "TargetGraphic": "AdButton"}],
             "children": [{"name": "Text", "components": [rect([0, 0], [1, 1], [0, 0], [0, 0]), text("WATCH AD", 52)]},
                          {"name": "Loading", "components": [centre([0, -100], [500, 50]), text("loading advert...", 34, (1, 1, 1, 0.8), False)]}]},
            button("NoButton", "NO THANKS", [0, -760], [420, 110], [0.3, 0.32, 0.4, 1], "NoButton"),
            halloween_decor(),
        ],
    }


write("SkinGet.template.json", skin_get_template())


# ---- the garage's quick-switch buttons ----

def side_button(name, caption, icon, y):
    # A holder at the right edge, low (the first hook is thrown higher up); the button inside slides between x = 0
    # (shown) and 200 (off the screen).
    return {"name": name + "Holder", "components": [rect([1, 0], [1, 0], [-110, y], [180, 170])], "children": [
        {"name": name, "components": [rect([0.5, 0.5], [0.5, 0.5], [200, 0], [180, 170]), image([0.09, 0.1, 0.16, 0.88], True),
                                      {"type": "Button", "TargetGraphic": f"{name}Holder/{name}"}],
         "children": icon + [{"name": "Text", "components": [rect([0, 0], [1, 0], [0, 32], [0, 50]), text(caption, 36)]}]}]}


def garage_template():
    skin_icon = [{"name": "Head", "components": [centre([0, 58], [40, 40]), image([0.95, 0.55, 0.15, 1], False, "builtin/Circle")]},
                 {"name": "Body", "components": [centre([0, 12], [54, 48]), image([0.95, 0.55, 0.15, 1])]},
                 {"name": "Arrows", "components": [centre([0, 12], [150, 60]), text("<    >", 40, (1, 0.85, 0.25, 1))]}]
    gun_icon = [{"name": "Barrel", "components": [centre([0, 42], [24, 74]), image([0.7, 0.72, 0.8, 1])]},
                {"name": "Hook", "components": [centre([0, 82], [46, 16]), image([0.85, 0.85, 0.9, 1])]},
                {"name": "Arrows", "components": [centre([0, 30], [150, 60]), text("<    >", 40, (1, 0.85, 0.25, 1))]}]
    return {
        "$generated": GENERATED,
        "name": "Garage",
        "components": [
            rect([0, 0], [1, 1], [0, 0], [0, 0]),
            {"type": "GarageScreen", "SkinButtonRect": "SkinButtonHolder/SkinButton", "SkinButton": "SkinButtonHolder/SkinButton:Button",
             "GunButtonRect": "GunButtonHolder/GunButton", "GunButton": "GunButtonHolder/GunButton:Button",
             "BackButton": "Panel/Back:Button", "ContainerRect": "Panel"},
        ],
        "children": [
            side_button("SkinButton", "SKIN", skin_icon, 580),
            side_button("GunButton", "GUN", gun_icon, 390),
            {"name": "Panel", "components": [rect([0, 0], [1, 1], [0, 0], [0, 0]), image([0.06, 0.07, 0.11, 0.97])], "children": [
                label("Title", "GARAGE", 96, [0, 700], [800, 130]),
                button("Back", "BACK", [0, -700], [420, 130], [0.3, 0.32, 0.4, 1], "Panel/Back")]},
        ],
    }


write("Garage.template.json", garage_template())
