#!/usr/bin/env python3
"""Builds the two "Default" courses where careless flying costs limbs (Level09, Level10).

They use the set pieces and the template writer of make_levels.py; this file only adds walls across the street.
Level09 has three walls, each with a narrow slot at swing height: fly through the slot or over the wall, or lose
an arm against it. Level10 ends its first street in a high wall that must be cleared with a late, high hook.
Run it after changing a layout; the JSON it writes is committed beside it.
"""
import os

import level_look
from make_levels import Course, emit, HERE


def wall(c, z, height, x0, x1, thick=4.0, slot=None):
    """A wall across the street from x0 to x1 at z; slot = (x, width, bottom, top) cuts an opening into it."""
    first = len(c.pieces)
    _wall(c, z, height, x0, x1, thick, slot)
    # The dressing paints walls in the level's warning colour and frames their slots.
    c.walls = getattr(c, "walls", set()) | {p[1] for p in c.pieces[first:]}
    if slot is not None:
        c.slots = getattr(c, "slots", []) + [(z, slot[0], slot[1], slot[2], min(slot[3], height), thick)]


def _wall(c, z, height, x0, x1, thick, slot):
    y0 = c.ground_y
    if slot is None:
        c.box("beam", ((x0 + x1) / 2, y0 + height / 2, z), (x1 - x0, height, thick))
        return
    sx, sw, sb, st = slot
    left, right = sx - sw / 2, sx + sw / 2
    c.box("beam", ((x0 + left) / 2, y0 + height / 2, z), (left - x0, height, thick))
    c.box("beam", ((right + x1) / 2, y0 + height / 2, z), (x1 - right, height, thick))
    c.box("beam", (sx, y0 + sb / 2, z), (sw, sb, thick))
    if st < height:
        c.box("beam", (sx, y0 + (st + height) / 2, z), (sw, height - st, thick))


def level09():
    c = Course("Level09", 109, "day", True, (0.82, 0.86, 0.92), goal_z=640, goal_y=40)
    c.platform(0, 26, 0)
    c.street(-20, 680, 48, 12, 70, 85)
    wall(c, 170, 50, -24, 24, slot=(-6, 14, 28, 50))
    wall(c, 330, 52, -24, 24, slot=(7, 12, 30, 52))
    wall(c, 490, 55, -24, 24, slot=(0, 12, 32, 55))
    return c


def level10():
    c = Course("Level10", 110, "dusk", True, (0.84, 0.68, 0.60), sky=0, goal_z=700, goal_y=45)
    c.platform(0, 26, 0)
    c.street(-20, 300, 46, 12, 60, 75)
    wall(c, 300, 58, -60, 60, thick=6)   # the street runs into a wall: go over it, not into it
    c.street(310, 740, 46, 12, 70, 90)
    c.pillars(560, 620, 60, 40, size=8)  # a low pillar in the middle of the last street
    return c


LEVELS = [level09, level10]


def main():
    for make in LEVELS:
        course = level_look.recolour(make())
        level_look.write(os.path.join(HERE, course.name + ".template.json"), level_look.decorate(course, emit(course)),
                        "levels/make_crash_levels.py")
        print("levels/" + course.name)


if __name__ == "__main__":
    main()
