"""The sky scenery laid over every course: floating islands that bob above the towers and clouds, camera-facing
sprites that pop in as the level appears. level_look.decorate adds them to each course's template under "Scenery".

Both are drawn by LookMesh components (game/look/LookMesh.cs) that stay movable (not merged with the level's static
blocks): an island is a stack of boxes, a grass slab over tapering rock, with a tree or two; a cloud a cluster of
flat discs facing -z, which its Billboard turns towards the camera. Neither has a collider, so the hook passes
through them. They sit above the tallest tower and over the street, in the strip of sky the follow camera shows
between the towers ahead of the hero. A course the hero may fly high over (the endless chunks, whose rope pull
fades out under a ceiling) names that ceiling in `course.ceiling`: its islands and clouds then sit wholly above
it, with room for the camera over the hero, so none passes close over the camera (an island's dark underside would
fill the top of the screen for a moment).
Random choices use a fixed seed per course, as the layouts do.
"""
import random

from parts import hex_colour as _hex, mix as _mix, v3 as _v3

GRASS, GRASS_TOP = (0.36, 0.66, 0.32), (0.52, 0.80, 0.40)
SOIL, ROCK, ROCK_TIP = (0.55, 0.38, 0.26), (0.44, 0.36, 0.34), (0.34, 0.30, 0.30)
TRUNK, LEAVES = (0.45, 0.30, 0.20), (0.28, 0.58, 0.30)
CLOUD = (1.0, 1.0, 1.0)
ISLAND_EVERY = 120.0   # about one island this far along the course
CLOUD_EVERY = 170.0
POP_TIME = 0.6         # seconds a cloud takes to pop in to its full size
CAMERA_ROOM = 20.0     # height kept clear over a course's ceiling: the camera rides above the hero's chest
HIGH_SCALE = 1.6       # islands and clouds over a ceiling are this much bigger, as they are seen from farther off


def _box(centre, size, col, faces="+x -x +y -y -z", top=None):
    b = {"Centre": _v3(centre), "Size": _v3(size), "Color": _hex(col), "Faces": faces}
    if top is not None:
        b["TopColor"] = _hex(top)
    return b


def island_depth(width):
    """How far an island `width` across reaches below the middle of its grass slab (slab and rock layers)."""
    return 1.2 + 4 * width * 0.16


def island(name, pos, width, rand):
    """One island at `pos` (the middle of its grass slab), about `width` across."""
    w, d = width, width * rand.uniform(0.7, 0.9)
    boxes = [_box((0, 0, 0), (w, 2.4, d), SOIL, top=GRASS), _box((0, 1.3, 0), (w + 0.6, 0.3, d + 0.6), GRASS_TOP, faces="+y -z +x -x")]
    y, f = -1.2, 0.82
    for col in (SOIL, ROCK, ROCK, ROCK_TIP):
        h = width * 0.16
        boxes.append(_box((rand.uniform(-0.05, 0.05) * w, y - h / 2, 0), (w * f, h, d * f), col))
        y -= h
        f *= 0.62
    for _ in range(rand.randint(1, 2)):
        tx = rand.uniform(-0.3, 0.3) * w
        tz = rand.uniform(-0.2, 0.2) * d
        th = width * rand.uniform(0.18, 0.26)
        boxes.append(_box((tx, 1.2 + th / 2, tz), (0.9, th, 0.9), TRUNK))
        cs = width * rand.uniform(0.22, 0.3)
        boxes.append(_box((tx, 1.2 + th + cs * 0.35, tz), (cs, cs, cs), LEAVES, top=_mix(LEAVES, GRASS_TOP, 0.6)))
    return {"name": name, "position": _v3(pos), "components": [
        {"type": "FloatingIsland", "offsetStrength": round(rand.uniform(0.012, 0.022), 3), "animationFactor": round(rand.uniform(0.7, 1.0), 2)},
        {"type": "MeshRenderer", "IsStatic": False, "SharedMaterial": {"Name": name}},
        {"type": "LookMesh", "Static": False, "Boxes": boxes}]}


def cloud(name, pos, size, colour, rand):
    """A cloud of a few discs, `size` across when it has popped to full size (it is authored at a third of that)."""
    s = size / 3.0
    discs = [{"Centre": [0, 0, 0], "Radius": round(s * 0.3, 2), "Squash": 0.8, "Segments": 18, "Color": _hex(colour)}]
    for i in range(rand.randint(3, 5)):
        x = rand.uniform(-0.38, 0.38) * s
        r = s * rand.uniform(0.14, 0.24)
        y = rand.uniform(-0.06, 0.1) * s - (abs(x) / s) * s * 0.12
        discs.append({"Centre": _v3((x, y, -0.01 * (i + 1))), "Radius": round(r, 2), "Squash": 0.85, "Segments": 16,
                      "Color": _hex(colour)})
    # A flat underside: a wide squashed disc along the bottom.
    discs.append({"Centre": _v3((0, -s * 0.1, -0.06)), "Radius": round(s * 0.46, 2), "Squash": 0.28, "Segments": 20, "Color": _hex(colour)})
    return {"name": name, "position": _v3(pos), "components": [
        {"type": "Billboard", "DisappearTime": POP_TIME, "isPreserve": True, "sprites": [f"Scenery/{name}:MeshRenderer"]},
        {"type": "MeshRenderer", "IsStatic": False, "SharedMaterial": {"Name": name, "Unlit": True}},
        {"type": "LookMesh", "Static": False, "Discs": discs}]}


def scenery(course, horizon, night=False):
    """The "Scenery" object of a course: its islands and clouds."""
    rand = random.Random(sum(map(ord, course.name)) * 7 + 3)
    tops = [p[2][1] + p[3][1] / 2 for p in course.pieces] or [course.ground_y + 60]
    top = max(tops)
    z_end = max([p[2][2] + p[3][2] / 2 for p in course.pieces] + [course.goal[2]])
    children = []
    n = max(2, int(z_end / ISLAND_EVERY))
    ceiling = getattr(course, "ceiling", None)
    floor = ceiling + CAMERA_ROOM if ceiling is not None else None
    for i in range(n):
        z = 200 + (z_end + 80 - 200) * (i + rand.uniform(0.2, 0.8)) / n
        side = 1 if i % 2 == 0 else -1
        x = side * rand.uniform(10, 26)
        y = top + rand.uniform(12, 28)
        width = rand.uniform(10, 16)
        if floor is not None:
            width *= HIGH_SCALE
            y = floor + island_depth(width) + (y - top - 12)
        children.append(island(f"Island{i}", (x, y, z), width, rand))
    colour = _mix(CLOUD, horizon, 0.55 if night else 0.2)
    n = max(2, int(z_end / CLOUD_EVERY))
    for i in range(n):
        z = 140 + (z_end + 160 - 140) * (i + rand.uniform(0.1, 0.9)) / n
        x = rand.uniform(-30, 30)
        y = top + rand.uniform(30, 50)
        size = rand.uniform(26, 40)
        if floor is not None:
            size *= HIGH_SCALE
            y = floor + size * 0.25 + (y - top - 30)
        children.append(cloud(f"Cloud{i}", (x, y, z), size, colour, rand))
    return {"name": "Scenery", "children": children}
