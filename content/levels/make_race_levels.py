#!/usr/bin/env python3
"""Builds the race courses (Race01..Race04): wide streets where AI bots swing beside the hero.

They use the set pieces and the template writer of make_levels.py and the looks of level_look.py. Each street is
about twice as wide as a "Default" one so that three or four ropes fit side by side; beams across the street give
everyone something to hang on between the towers. The bots start on the same platform as the hero, left and right of
it, each with its own colour (the race bars use the same colours) and its own brain timings and aim.
Run it after changing a layout; the JSON it writes is committed beside it.
"""
import os

import level_look
from make_levels import Course, emit, HERE

BOT_TEMPLATE = "templates/race/Bot"
# The race bars' gradient runs blue, green, purple: a level's bots take its colours in order (two bots: the ends).
BOT_COLOURS = {2: [(0.25, 0.55, 1.0), (0.75, 0.35, 0.95)], 3: [(0.25, 0.55, 1.0), (0.3, 0.85, 0.4), (0.75, 0.35, 0.95)]}
START = [(-10.0, -2.0), (10.0, -2.0), (5.0, -5.5)]


class Bot:
    """One opponent: its brain's ranges (holds, waits, aim) and its pull factors."""

    def __init__(self, hold=(0.7, 1.1), wait=(0.15, 0.35), first=(0.2, 0.6), x=(-11, 11), y=(-2, 11), z=(50, 72),
                 forward=1.0, vertical=1.0, limit=-1):
        self.hold, self.wait, self.first, self.x, self.y, self.z = hold, wait, first, x, y, z
        self.forward, self.vertical, self.limit = forward, vertical, limit


def race(name, seed, look, palette, width, goal_z, bots, goal_y=30.0, beams=(), pillars=(), streets=None, sky=-1):
    c = Course(name, seed, palette, True, (0.80, 0.86, 0.93), sky=sky, goal_z=goal_z, goal_y=goal_y)
    level_look.LOOKS.setdefault(name, level_look.LOOKS[look])
    c.platform(0, 26, 0, size=(30, 4, 14))
    for (z0, z1, hmin, hmax, cx) in streets or [(-20, goal_z + 40, 55, 72, 0.0)]:
        c.street(z0, z1, width, 14, hmin, hmax, centre_x=cx)
    for (z, y, x) in beams:
        c.beam(z, y, width, x=x)
    for (z0, z1, spacing, height, x) in pillars:
        c.pillars(z0, z1, spacing, height, x=x, size=7)
    c.width = width
    c.bots = bots
    return c


def race01():
    # Twin Avenue: one long, wide street with a bar across it every 80 units.
    return race("Race01", 201, "Level01", "day", 90, 560,
                [Bot(hold=(0.75, 1.05), z=(52, 72)), Bot(hold=(0.6, 0.95), wait=(0.2, 0.4), z=(48, 68))],
                beams=[(z, 62, 0) for z in range(120, 560, 80)])


def race02():
    # Pillar Sprint: a wide street with two rows of low pillars; the bots aim high to pass over them.
    return race("Race02", 202, "Level04", "mist", 96, 620,
                [Bot(hold=(0.7, 1.0), x=(-9, 12), y=(4, 15)), Bot(hold=(0.65, 1.1), x=(-12, 9), y=(3, 15), z=(50, 70)),
                 Bot(hold=(0.8, 1.1), wait=(0.2, 0.45), y=(2, 14))],
                pillars=[(110, 600, 70, 32, -24), (145, 600, 70, 32, 24)])


def race03():
    # High Road: the street climbs in two steps; beams mark each step.
    return race("Race03", 203, "Level03", "dusk", 88, 640,
                [Bot(y=(0, 14), hold=(0.75, 1.1)), Bot(y=(-2, 12), hold=(0.6, 1.0), wait=(0.2, 0.4))],
                goal_y=50, sky=0,
                streets=[(-20, 220, 52, 64, 0.0), (220, 440, 72, 90, 0.0), (440, 690, 60, 74, 0.0)],
                beams=[(200, 70, 0), (420, 92, 0), (560, 80, 0)])


def race04():
    # Night Race: the longest course, three bots, bars and a row of low pillars.
    return race("Race04", 204, "Level08", "night", 92, 780,
                [Bot(hold=(0.7, 1.05), y=(1, 13)), Bot(hold=(0.65, 1.0), y=(1, 13), z=(50, 74)),
                 Bot(hold=(0.75, 1.1), wait=(0.2, 0.4), x=(-12, 10), y=(1, 13))],
                sky=2,
                beams=[(z, 64, 0) for z in range(160, 760, 100)],
                pillars=[(300, 460, 55, 30, 0)])


LEVELS = [race01, race02, race03, race04]


def bot_entry(i, bot, colour, start):
    x, z = start
    return {
        "template": BOT_TEMPLATE,
        "name": f"Bot{i + 1}",
        "position": [x, 30.0, z],
        "overrides": {
            ":AIBot": {"BodyColor": list(colour) + [1.0], "forwardMulti": bot.forward, "verticalMulti": bot.vertical,
                       "forwardVelocityLimit": bot.limit},
            ":AIBrainTimer": {"FirstHookDelay": list(bot.first), "HookDuration": list(bot.hold),
                              "HookInterval": list(bot.wait), "HookTargetX": list(bot.x), "HookTargetY": list(bot.y),
                              "HookTargetZ": list(bot.z)},
        },
    }


def main():
    names = []
    for make in LEVELS:
        course = level_look.recolour(make())
        data = emit(course)
        data["components"][0]["IsRaceLevel"] = True
        colours = BOT_COLOURS[len(course.bots)]
        data["children"] += [bot_entry(i, b, colours[i], START[i]) for i, b in enumerate(course.bots)]
        level_look.ARCH_HALF_WIDTH = course.width / 2
        data = level_look.decorate(course, data)
        level_look.write(os.path.join(HERE, course.name + ".template.json"), data, "levels/make_race_levels.py")
        names.append("levels/" + course.name)
    print("\n".join(names))


if __name__ == "__main__":
    main()
