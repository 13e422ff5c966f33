#!/usr/bin/env python3
"""Writes the AI bot (Bot.template.json): the hero's ragdoll from templates/hero/Hero.template.json with every piece
tagged and layered "Enemy", no trails, and the bot's controller and timer brain on the root.

Run `python3 make_bot.py` after the hero template changes (make_hero.py) or after a change below. Levels place bots
with this template and override the brain's ranges, the body colour and the factors per bot.
"""
import json
import os

HERE = os.path.dirname(os.path.abspath(__file__))
HERO = os.path.join(HERE, "..", "hero", "Hero.template.json")

C = "Body/Pelvis/Chest"


def enemy(entry):
    """The entry with the hero's tag and layer turned into the bot's, trails left out."""
    entry = dict(entry)
    if entry.get("tag") == "Player":
        entry["tag"] = "Enemy"
    if entry.get("layer") == "Player":
        entry["layer"] = "Enemy"
    if "children" in entry:
        entry["children"] = [enemy(c) for c in entry["children"] if c.get("name") != "Trail"]
    return entry


def main():
    with open(HERO) as f:
        hero = json.load(f)
    body = next(c for c in hero["children"] if c["name"] == "Body")
    # Bots burn as the hero does; the darkened screen edges are the hero's alone.
    burn = {k: v for k, v in next(c for c in hero["components"] if c["type"] == "BurnDamage").items()
            if k not in ("LavaPostProcess", "VignetteColor")}
    bot = {
        "$generated": "templates/race/make_bot.py: edit the script and run it; changes made in this file are lost",
        "name": "Bot",
        "components": [
            {
                "type": "AIBot",
                "BreakableBot": "Body",
                "LeftGrabRoot": C + "/UpperArmL/LowerArmL/GrabL",
                "RightGrabRoot": C + "/UpperArmR/LowerArmR/GrabR",
                "DefaultGunTemplate": "templates/guns/Gun_Basic",
                # Bots lose limbs as the hero does, but the last arm holds on (isBreakLastHand off).
                "isBreakLastHand": False,
            },
            # Holds and waits in seconds; the aim in world units from the body (z is the course's forward axis).
            {
                "type": "AIBrainTimer",
                "FirstHookDelay": [0.2, 0.6], "HookDuration": [0.7, 1.1], "HookInterval": [0.15, 0.35],
                "HookTargetX": [-12, 12], "HookTargetY": [22, 36], "HookTargetZ": [45, 70],
            },
            burn,
        ],
        "children": [enemy(body)],
    }
    with open(os.path.join(HERE, "Bot.template.json"), "w") as f:
        json.dump(bot, f, indent=2)
        f.write("\n")
    print("templates/race/Bot")


if __name__ == "__main__":
    main()
