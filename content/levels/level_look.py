"""The look of the "Default" courses: sky, fog, light and colours per level, and the dressing laid over a course's
blocks (storeys of windows, roof trim, sidewalks, lamps, road markings, the start pad and the finish arch).

make_levels.py and make_crash_levels.py lay the courses out; this module only dresses them. `recolour(course)` runs
before a course is written and `decorate(course, data)` after, on the template record.

The dressing is cheap to draw and to load. A tower's block keeps its collider but loses its renderer: the tower is
drawn by a LookMesh of its own (game/look/LookMesh.cs), a short list of boxes, faces and window walls written here
that the game turns into one mesh with the colours in its vertices. It holds only the faces the follow camera can
see (the camera always looks down +z, so back faces and bottoms are left out), with the window storeys cut into the
walls rather than laid over them, so no pixel is drawn twice; it also carries the tower's roof trim, its stretch of
sidewalk, a lamp and the road's centre line, so it sits in the same draw batch as the tower would have. Dressing has
no colliders: the hook and the body only ever meet the blocks the layout made, so a course plays exactly as laid out.
Random choices use a fixed seed per level, as the layouts do.
"""
import json
import random

import scenery as sky_scenery
from parts import hex_colour as _hex, mix as _mix, v3 as _v3

# --- looks -----------------------------------------------------------------------------------------------------------
# sky: the three sky colours; amb: ambient from above, the sides and below; sun colour and intensity; fog colour
# (the horizon when not given) and density (exponential squared, per unit); towers: the street's colours;
# glass, glass_top: window colour at the foot and the head of a window strip (the foot mixed with the tower's own colour by
# glass_mix); trim: roof trim mixed into the tower colour;
# road, kerb, line: the street; beam, pillar: swing bars and pillars; wall: walls across the street.

LOOKS = {
    "Level01": dict(  # bright noon, candy towers
        sky=((0.10, 0.38, 0.92), (0.58, 0.82, 1.00), (0.36, 0.46, 0.60)),
        amb=((0.62, 0.68, 0.80), (0.54, 0.56, 0.62), (0.34, 0.32, 0.30)), sun=((1.0, 0.96, 0.88), 0.72),
        density=0.0030,
        towers=[(0.96, 0.45, 0.38), (0.25, 0.58, 0.95), (1.00, 0.78, 0.28), (0.30, 0.78, 0.58), (0.66, 0.46, 0.92)],
        glass=(0.28, 0.46, 0.74), glass_top=(0.70, 0.86, 1.00), glass_mix=0.15, trim=(0.98, 0.97, 0.94), trim_mix=0.75,
        road=(0.24, 0.27, 0.33), kerb=(0.68, 0.70, 0.74), line=(0.98, 0.96, 0.90),
        beam=(1.00, 0.45, 0.15), pillar=(0.30, 0.50, 0.95)),
    "Level02": dict(  # morning: peach horizon, sea-side towers
        sky=((0.22, 0.50, 0.90), (1.00, 0.80, 0.66), (0.44, 0.42, 0.50)),
        amb=((0.62, 0.64, 0.76), (0.58, 0.54, 0.56), (0.36, 0.30, 0.28)), sun=((1.0, 0.88, 0.74), 0.72),
        density=0.0030,
        towers=[(0.12, 0.64, 0.68), (0.98, 0.72, 0.45), (0.86, 0.34, 0.30), (0.22, 0.38, 0.72), (0.96, 0.90, 0.78)],
        glass=(0.26, 0.42, 0.62), glass_top=(1.00, 0.86, 0.74), glass_mix=0.15, trim=(1.00, 0.96, 0.90), trim_mix=0.70,
        road=(0.28, 0.27, 0.32), kerb=(0.74, 0.70, 0.68), line=(1.00, 0.92, 0.70),
        beam=(1.00, 0.50, 0.25), pillar=(0.20, 0.60, 0.70)),
    "Level03": dict(  # dusk: violet sky over an orange horizon
        sky=((0.20, 0.14, 0.48), (1.00, 0.58, 0.40), (0.26, 0.18, 0.28)),
        amb=((0.56, 0.46, 0.70), (0.60, 0.46, 0.50), (0.30, 0.20, 0.24)), sun=((1.0, 0.70, 0.48), 0.75),
        fog=(0.94, 0.58, 0.50), density=0.0032,
        towers=[(0.62, 0.28, 0.60), (1.00, 0.56, 0.24), (0.94, 0.40, 0.50), (0.34, 0.28, 0.66)],
        glass=(0.30, 0.20, 0.45), glass_top=(1.00, 0.70, 0.50), glass_mix=0.15, trim=(0.20, 0.14, 0.26), trim_mix=0.50,
        road=(0.24, 0.18, 0.26), kerb=(0.60, 0.48, 0.54), line=(1.00, 0.84, 0.55),
        beam=(1.00, 0.76, 0.25), pillar=(0.72, 0.36, 0.66)),
    "Level04": dict(  # sea mist: cool greens and teals
        sky=((0.18, 0.50, 0.70), (0.74, 0.90, 0.90), (0.40, 0.50, 0.52)),
        amb=((0.60, 0.70, 0.74), (0.54, 0.60, 0.62), (0.30, 0.34, 0.34)), sun=((0.96, 0.98, 0.92), 0.62),
        density=0.0042,
        towers=[(0.18, 0.66, 0.62), (0.26, 0.50, 0.80), (0.56, 0.80, 0.48), (0.10, 0.44, 0.54)],
        glass=(0.16, 0.40, 0.48), glass_top=(0.80, 0.95, 0.95), glass_mix=0.15, trim=(0.95, 0.98, 0.96), trim_mix=0.65,
        road=(0.26, 0.32, 0.34), kerb=(0.66, 0.72, 0.72), line=(0.96, 0.98, 0.92),
        beam=(0.10, 0.60, 0.95), pillar=(0.95, 0.55, 0.30)),
    "Level05": dict(  # tropical noon: deep sky, turquoise horizon, sherbet towers
        sky=((0.02, 0.30, 0.86), (0.40, 0.90, 0.96), (0.30, 0.50, 0.56)),
        amb=((0.60, 0.70, 0.82), (0.54, 0.58, 0.62), (0.34, 0.32, 0.28)), sun=((1.0, 0.97, 0.88), 0.74),
        fog=(0.50, 0.88, 0.94), density=0.0028,
        towers=[(1.00, 0.46, 0.66), (0.20, 0.80, 0.86), (1.00, 0.86, 0.30), (0.56, 0.42, 0.92), (1.00, 0.60, 0.40)],
        glass=(0.08, 0.42, 0.68), glass_top=(0.60, 0.95, 1.00), glass_mix=0.15, trim=(1.00, 1.00, 1.00), trim_mix=0.75,
        road=(0.22, 0.28, 0.34), kerb=(0.80, 0.80, 0.76), line=(1.00, 0.98, 0.90),
        beam=(1.00, 0.30, 0.40), pillar=(0.20, 0.55, 0.95)),
    "Level06": dict(  # sunset: red-gold horizon, warm brick and sandstone
        sky=((0.34, 0.16, 0.46), (1.00, 0.50, 0.28), (0.30, 0.16, 0.20)),
        amb=((0.60, 0.46, 0.60), (0.62, 0.46, 0.44), (0.32, 0.20, 0.20)), sun=((1.0, 0.66, 0.40), 0.78),
        fog=(0.98, 0.56, 0.40), density=0.0032,
        towers=[(0.86, 0.36, 0.24), (0.70, 0.36, 0.62), (1.00, 0.70, 0.30), (0.40, 0.32, 0.62), (0.96, 0.52, 0.46)],
        glass=(0.36, 0.18, 0.36), glass_top=(1.00, 0.62, 0.40), glass_mix=0.15, trim=(0.22, 0.14, 0.22), trim_mix=0.50,
        road=(0.26, 0.18, 0.22), kerb=(0.64, 0.50, 0.50), line=(1.00, 0.86, 0.55),
        beam=(1.00, 0.82, 0.20), pillar=(0.74, 0.30, 0.50)),
    "Level07": dict(  # mountain morning: pale blue, slate and pine
        sky=((0.26, 0.46, 0.82), (0.82, 0.88, 0.96), (0.44, 0.48, 0.54)),
        amb=((0.62, 0.68, 0.80), (0.54, 0.58, 0.64), (0.30, 0.32, 0.32)), sun=((1.0, 0.96, 0.90), 0.68),
        density=0.0036,
        towers=[(0.40, 0.68, 0.92), (0.16, 0.52, 0.42), (0.56, 0.58, 0.72), (0.44, 0.44, 0.80)],
        glass=(0.28, 0.40, 0.60), glass_top=(0.86, 0.92, 1.00), glass_mix=0.15, trim=(0.96, 0.96, 0.98), trim_mix=0.70,
        road=(0.26, 0.28, 0.32), kerb=(0.70, 0.72, 0.76), line=(0.98, 0.98, 0.96),
        beam=(0.98, 0.38, 0.22), pillar=(0.92, 0.72, 0.30)),
    "Level08": dict(  # night: dark towers, lit windows
        sky=((0.02, 0.03, 0.12), (0.20, 0.18, 0.42), (0.04, 0.04, 0.08)),
        amb=((0.66, 0.66, 0.90), (0.62, 0.60, 0.80), (0.30, 0.26, 0.34)), sun=((0.60, 0.70, 1.0), 0.35),
        fog=(0.14, 0.14, 0.32), density=0.0036,
        towers=[(0.16, 0.20, 0.42), (0.30, 0.18, 0.40), (0.12, 0.28, 0.40), (0.36, 0.20, 0.30)],
        glass=(1.00, 0.80, 0.40), glass_top=(1.00, 0.95, 0.75), glass_mix=0.0, trim=(0.90, 0.30, 0.80), trim_mix=0.55,
        road=(0.08, 0.08, 0.14), kerb=(0.30, 0.30, 0.40), line=(1.00, 0.85, 0.40),
        beam=(1.00, 0.84, 0.30), pillar=(0.30, 0.80, 0.95)),
    "Level09": dict(  # clear day in the works yard: brick and steel, hazard walls
        sky=((0.12, 0.42, 0.90), (0.66, 0.86, 1.00), (0.40, 0.46, 0.56)),
        amb=((0.62, 0.66, 0.78), (0.56, 0.56, 0.60), (0.34, 0.30, 0.28)), sun=((1.0, 0.95, 0.86), 0.72),
        density=0.0030,
        towers=[(0.78, 0.32, 0.24), (0.40, 0.52, 0.66), (0.86, 0.62, 0.36), (0.30, 0.40, 0.52), (0.66, 0.66, 0.64)],
        glass=(0.24, 0.38, 0.58), glass_top=(0.72, 0.88, 1.00), glass_mix=0.15, trim=(0.96, 0.94, 0.90), trim_mix=0.70,
        road=(0.26, 0.27, 0.30), kerb=(0.70, 0.70, 0.70), line=(1.00, 0.86, 0.20),
        beam=(0.98, 0.28, 0.16), pillar=(0.30, 0.50, 0.95), wall=(0.96, 0.30, 0.16)),
    "Level10": dict(  # golden hour: teal sky, amber light
        sky=((0.10, 0.34, 0.56), (1.00, 0.74, 0.40), (0.30, 0.26, 0.24)),
        amb=((0.54, 0.58, 0.66), (0.62, 0.52, 0.44), (0.32, 0.24, 0.18)), sun=((1.0, 0.76, 0.44), 0.80),
        fog=(0.96, 0.74, 0.50), density=0.0030,
        towers=[(0.10, 0.54, 0.58), (0.96, 0.64, 0.30), (0.80, 0.34, 0.30), (0.96, 0.86, 0.62), (0.24, 0.36, 0.56)],
        glass=(0.18, 0.28, 0.38), glass_top=(1.00, 0.82, 0.55), glass_mix=0.15, trim=(0.98, 0.94, 0.86), trim_mix=0.65,
        road=(0.26, 0.22, 0.24), kerb=(0.70, 0.62, 0.56), line=(1.00, 0.90, 0.55),
        beam=(0.98, 0.40, 0.18), pillar=(0.14, 0.56, 0.62), wall=(0.92, 0.28, 0.20)),
}

GOLD = (1.0, 0.78, 0.10)
GOAL_CURTAIN = (1.0, 0.88, 0.30)
START_PAD = (0.30, 0.32, 0.38)
ARCH_HALF_WIDTH = 22.0   # the streets are about 44 wide
ARCH_CLEARANCE = 22.0    # the lintel sits this far above the goal's height
STOREY = 7.0             # a window storey every STOREY units up a tower
GLASS_HEIGHT = 2.8
SIDEWALK = 3.5
LAMP_EVERY = 2           # a lamp at every second tower along a side
DASH_LENGTH, DASH_GAP = 5.0, 7.0
EPS = 0.05               # markings float this far above the surface they are painted on
CUBE = "builtin/Cube"


def _rgba(c, a=1.0):
    return [round(c[0], 3), round(c[1], 3), round(c[2], 3), a]


# --- dressing pieces, drawn by the game's LookMesh component ---------------------------------------------------------

class LookBuilder:
    """Collects the boxes, faces and window walls of one LookMesh (game/look/LookMesh.cs builds the mesh in the game:
    faces wound as the built-in cube's, a window strip GLASS_HEIGHT tall every STOREY units up a wall)."""

    def __init__(self):
        self.boxes, self.faces, self.walls = [], [], []

    def face(self, centre, axis, size, col, col_top=None):
        f = {"Centre": _v3(centre), "Size": _v3(size), "Axis": axis, "Color": _hex(col)}
        if col_top is not None:
            f["TopColor"] = _hex(col_top)
        self.faces.append(f)

    def box(self, centre, size, col, faces=("+x", "-x", "+y", "-y", "-z"), col_top=None):
        """A box with the named faces (no back face by default: the camera never looks back along the street)."""
        b = {"Centre": _v3(centre), "Size": _v3(size), "Color": _hex(col), "Faces": " ".join(faces)}
        if col_top is not None:
            b["TopColor"] = _hex(col_top)
        self.boxes.append(b)

    def wall(self, axis, centre_xz, width, base, top, wall, glass, glass_top):
        """A wall facing `axis` through (x, z) = `centre_xz`, cut into plain and window strips."""
        self.walls.append({"Centre": _v3((centre_xz[0], 0, centre_xz[1])), "Axis": axis, "Width": round(width, 2),
                           "Base": round(base, 2), "Top": round(top, 2), "WallColor": _hex(wall),
                           "GlassColor": _hex(glass), "GlassTopColor": _hex(glass_top)})

    def record(self, name, storeys=None):
        """The dressing object; `storeys` = (storey, strip height, foot, crown) for walls striped otherwise than towers."""
        look = {"type": "LookMesh"}
        if storeys:
            look.update(dict(zip(("Storey", "GlassHeight", "FootHeight", "CrownHeight"), storeys)))
        for key, items in (("Boxes", self.boxes), ("Faces", self.faces), ("Walls", self.walls)):
            if items:
                look[key] = items
        return {"name": name, "components": [
            {"type": "MeshRenderer", "IsStatic": True, "SharedMaterial": {"Name": name}}, look]}


# --- recolouring -----------------------------------------------------------------------------------------------------

def _is_start_pad(piece):
    _, _, c, s, _ = piece
    return piece[0] == "pillar" and s[1] <= 4 and abs(c[0]) < 1 and abs(c[2]) < 1


def recolour(course):
    """Gives the course the level's own colours: towers (same picks as the layout made), bars, pillars, walls."""
    look = LOOKS[course.name]
    old = course.palette["tower"]
    walls = getattr(course, "walls", set())
    for i, p in enumerate(course.pieces):
        kind, name = p[0], p[1]
        if kind == "tower":
            k = old.index(p[4]) if p[4] in old else i
            col = look["towers"][k % len(look["towers"])]
        elif name in walls:
            col = look["wall"]
        elif kind == "beam":
            col = look["beam"]
        elif _is_start_pad(p):
            col = START_PAD
        else:
            col = look["pillar"]
        course.pieces[i] = p[:4] + (col,)
    return course


# --- dressing --------------------------------------------------------------------------------------------------------

def _tower_mesh(course, look, rand, piece, side, street, neighbours, lamp):
    _, name, c, s, col = piece
    x, y, z = c
    w, h, d = s
    base, top = y - h / 2, y + h / 2
    z0, z1 = z - d / 2, z + d / 2
    centre_x = street[3]
    glass = _mix(look["glass"], col, look["glass_mix"])
    glass_top = look["glass_top"]
    shade = _mix(col, (0.1, 0.1, 0.14), 0.12)   # the walls a touch deeper than the tower's colour
    mb = LookBuilder()
    street_axis = "-x" if side > 0 else "+x"
    outer_axis = "+x" if side > 0 else "-x"
    face_x = x - side * w / 2
    # The walls the camera sees: the front, the street side (both with windows), the far side and the roof.
    mb.wall("-z", (x, z0), w, base, top, shade, glass, glass_top)
    mb.wall(street_axis, (face_x, z), d, base, top, shade, glass, glass_top)
    mb.face((x + side * w / 2, y, z), outer_axis, (0, h, d), shade)
    # The roof: a slab a little wider than the tower, trimmed round its edge (its top is the roof itself).
    trim = _mix(col, look["trim"], look["trim_mix"])
    mb.box((x, top + 0.5, z), (w + 0.8, 1.0, d + 0.8), trim, faces=("+x", "-x", "-y", "-z"))
    mb.face((x, top + 1.0, z), "+y", (w + 0.8, 0, d + 0.8), _mix(col, (0.55, 0.55, 0.6), 0.5))
    if rand.random() < 0.55:
        rw, rd = w * rand.uniform(0.3, 0.5), d * rand.uniform(0.3, 0.5)
        mb.box((x + rand.uniform(-0.15, 0.15) * w, top + 2.5, z + rand.uniform(-0.15, 0.15) * d), (rw, 3.0, rd),
               _mix(col, (0.9, 0.9, 0.92), 0.55), faces=("+x", "-x", "+y", "-z"))
    # Its stretch of sidewalk (to half way to the neighbours), a lamp, and the road's centre line.
    g = course.ground_y
    lo, hi = neighbours
    walk_x = face_x - side * SIDEWALK / 2
    mb.box((walk_x, g + 0.2, (lo + hi) / 2), (SIDEWALK, 0.4, hi - lo), look["kerb"], faces=("+y", street_axis, "-z"))
    if lamp:
        lx = face_x - side * (SIDEWALK - 0.7)
        mb.box((lx, g + 3.6, z), (0.35, 7.2, 0.35), (0.18, 0.19, 0.22), faces=("+x", "-x", "-z"))
        mb.box((lx - side * 0.6, g + 7.3, z), (1.6, 0.35, 0.7), look.get("lamp", (1.0, 0.95, 0.80)))
    if side > 0:
        zz = lo + DASH_GAP / 2
        while zz + DASH_LENGTH <= hi:
            mb.face((centre_x, g + EPS, zz + DASH_LENGTH / 2), "+y", (0.6, 0, DASH_LENGTH), look["line"])
            zz += DASH_LENGTH + DASH_GAP
    return mb.record(name + "Look")


def _street_sides(course):
    """Towers by street and side, each with the stretch of sidewalk it owns (mid-gap to mid-gap)."""
    out = {}
    for p in course.pieces:
        if p[0] != "tower" or p[1] not in course.street_of:
            continue
        k = course.street_of[p[1]]
        side = 1 if p[2][0] > course.streets[k][3] else -1
        out.setdefault((k, side), []).append(p)
    result = []
    for (k, side), towers in out.items():
        towers.sort(key=lambda p: p[2][2])
        for i, p in enumerate(towers):
            z0, z1 = p[2][2] - p[3][2] / 2, p[2][2] + p[3][2] / 2
            lo = (z0 + towers[i - 1][2][2] + towers[i - 1][3][2] / 2) / 2 if i > 0 else z0 - 3
            hi = (z1 + towers[i + 1][2][2] - towers[i + 1][3][2] / 2) / 2 if i + 1 < len(towers) else z1 + 3
            result.append((p, side, course.streets[k], (lo, hi), i % LAMP_EVERY == 0))
    return result


def _is_column(piece):
    """A free-standing pillar taller than a platform (the start pad stays a plain block)."""
    return piece[0] == "pillar" and piece[3][1] > 10


COLUMN_RINGS = (10.0, 1.6, 5.0, 3.0)   # a ring every 10 units up a pillar, 1.6 tall


def _column_mesh(piece):
    """A pillar: rings round its three seen sides, a lighter top and a cap."""
    _, name, c, s, col = piece
    x, y, z = c
    w, h, d = s
    base, top = y - h / 2, y + h / 2
    ring = _mix(col, (1, 1, 1), 0.45)
    mb = LookBuilder()
    mb.wall("-z", (x, z - d / 2), w, base, top, col, ring, ring)
    mb.wall("+x", (x + w / 2, z), d, base, top, col, ring, ring)
    mb.wall("-x", (x - w / 2, z), d, base, top, col, ring, ring)
    mb.box((x, top + 0.6, z), (w + 1.0, 1.2, d + 1.0), _mix(col, (1, 1, 1), 0.55))
    return mb.record(name + "Look", COLUMN_RINGS)


def _hazard_bands(course):
    """Yellow and black stripes along the top of every wall across the street: seen from afar, it says "go over"."""
    walls = getattr(course, "walls", set())
    pieces = [p for p in course.pieces if p[1] in walls]
    out = []
    for p in pieces:
        _, name, c, s, _ = p
        top = c[1] + s[1] / 2
        if top < max(q[2][1] + q[3][1] / 2 for q in pieces if abs(q[2][2] - c[2]) < 0.1) - 0.1:
            continue   # the sill under a slot: the slot's frame marks it
        mb = LookBuilder()
        zf = c[2] - s[2] / 2 - EPS
        cells = max(1, round(s[0] / 3.0))
        cw = s[0] / cells
        for i in range(cells):
            col = GOLD if i % 2 == 0 else (0.08, 0.08, 0.10)
            mb.face((c[0] - s[0] / 2 + cw * (i + 0.5), top - 1.25, zf), "-z", (cw, 2.5, 0), col)
        out.append(mb.record(name + "Hazard"))
    return out


def _finish_arch(course, look, ground_y):
    gx, gy, gz = course.goal
    top = gy + ARCH_CLEARANCE
    h = top - ground_y
    mb = LookBuilder()
    for s in (-1, 1):
        mb.box((gx + s * ARCH_HALF_WIDTH, ground_y + h / 2, gz), (3.0, h, 3.0), GOLD, col_top=(1.0, 0.92, 0.45))
    mb.box((gx, top + 1.5, gz), (ARCH_HALF_WIDTH * 2 + 3.0, 3.0, 3.0), GOLD)
    # A chequered finish banner under the lintel, painted on its front.
    cells = 11
    cw = ARCH_HALF_WIDTH * 2 / cells
    for row in range(2):
        for i in range(cells):
            col = (0.98, 0.98, 0.98) if (i + row) % 2 == 0 else (0.06, 0.06, 0.08)
            mb.box((gx - ARCH_HALF_WIDTH + cw * (i + 0.5), top - cw * (row + 0.5), gz), (cw, cw, 0.6), col,
                   faces=("-z", "-y") if row == 1 else ("-z",))
    return mb.record("FinishArch"), top


def _start_pad(course):
    """A chequered start line across the front of the start platform, and a gold edge."""
    pad = next((p for p in course.pieces if _is_start_pad(p)), None)
    if pad is None:
        return None
    _, _, c, s, _ = pad
    top = c[1] + s[1] / 2 + EPS
    mb = LookBuilder()
    cells = 7
    cw = s[0] / cells
    front = c[2] + s[2] / 2
    for row in range(2):
        for i in range(cells):
            col = (0.98, 0.98, 0.98) if (i + row) % 2 == 0 else (0.08, 0.08, 0.10)
            mb.face((c[0] - s[0] / 2 + cw * (i + 0.5), top, front - 1.0 - cw * (row + 0.5)), "+y", (cw, 0, cw), col)
    mb.face((c[0], c[1] + s[1] / 4, c[2] - s[2] / 2 - EPS), "-z", (s[0], s[1] / 2, 0), GOLD)
    return mb.record("StartPad")


def _slot_frames(course):
    """Bright frames round the slots cut into walls across the street (make_crash_levels.py records them)."""
    out = []
    for k, (z, sx, sw, sb, st, thick) in enumerate(getattr(course, "slots", [])):
        g = course.ground_y
        zf = z - thick / 2 - EPS
        mb = LookBuilder()
        bar = 1.2
        mb.face((sx, g + sb - bar / 2, zf), "-z", (sw, bar, 0), GOLD)
        for s in (-1, 1):
            mb.face((sx + s * (sw / 2 + bar / 2), g + (sb + st) / 2, zf), "-z", (bar, st - sb, 0), GOLD)
        out.append(mb.record(f"SlotFrame{k}"))
    return out


def decorate(course, data, palettes=None):
    """Adds the level's look and dressing to its template record."""
    look = LOOKS[course.name]
    rand = random.Random(sum(map(ord, course.name)))
    level = data["components"][0]
    top, horizon, bottom = look["sky"]
    level["FogColor"] = _rgba(look.get("fog", horizon))
    level["HasFog"] = True
    (amb_sky, amb_eq, amb_ground), (sun, sun_i) = look["amb"], look["sun"]
    data["components"].append({
        "type": "LevelLook", "FogDensity": look["density"],
        "SkyTop": _rgba(top), "SkyHorizon": _rgba(horizon), "SkyBottom": _rgba(bottom),
        "AmbientSky": _rgba(amb_sky), "AmbientEquator": _rgba(amb_eq), "AmbientGround": _rgba(amb_ground),
        "SunColor": _rgba(sun), "SunIntensity": sun_i})

    for ch in data["children"]:
        if ch.get("name") == "Ground" or ch.get("name") == "BeyondGoal":
            if ch.get("name") == "BeyondGoal":
                ch["children"][0]["components"][0]["SharedMaterial"]["Color"] = _rgba(look["road"])
                continue
            for comp in ch["components"]:
                if comp["type"] == "MeshRenderer":
                    comp["SharedMaterial"]["Color"] = _rgba(look["road"])

    # Towers and pillars are drawn by their own meshes: their blocks keep only the collider.
    course_entry = next(ch for ch in data["children"] if ch.get("name") == "Course")
    dressed = {p[1] for p in course.pieces if (p[0] == "tower" and p[1] in course.street_of) or _is_column(p)}
    for block in course_entry["children"]:
        if block["name"] in dressed:
            block["components"] = [comp for comp in block["components"] if comp["type"] != "MeshRenderer"]

    decor = []
    for piece, side, street, span, lamp in sorted(_street_sides(course), key=lambda e: e[0][2][2]):
        decor.append(_tower_mesh(course, look, rand, piece, side, street, span, lamp))
    decor += [_column_mesh(p) for p in course.pieces if _is_column(p)]
    decor += _hazard_bands(course)
    pad = _start_pad(course)
    if pad:
        decor.append(pad)
    decor += _slot_frames(course)
    arch, arch_top = _finish_arch(course, look, course.ground_y)
    decor.append(arch)
    _goal(data, course, course.ground_y, arch_top)
    data["children"].insert(data["children"].index(course_entry) + 1, {"name": "Decor", "children": decor})
    data["children"].insert(data["children"].index(course_entry) + 2,
                            sky_scenery.scenery(course, horizon, night=sum(top) < 0.5))
    return data


def _goal(data, course, ground_y, top):
    """The finish curtain fills the arch; the trigger keeps its full size (a hero over the roofs still finishes)."""
    goal = next(ch for ch in data["children"] if ch.get("name") == "Goal")
    gx, gy, gz = course.goal
    old_pos, old_scale = goal["position"], goal["scale"]
    width, height, thick = ARCH_HALF_WIDTH * 2, top - ground_y, 0.4
    cy = ground_y + height / 2
    goal["position"] = [gx, round(cy, 2), gz]
    goal["scale"] = [width, round(height, 2), thick]
    for comp in goal["components"]:
        if comp["type"] == "BoxCollider":
            comp["Size"] = [round(old_scale[0] / width, 4), round(old_scale[1] / height, 4), round(old_scale[2] / thick, 4)]
            comp["Center"] = [0, round((old_pos[1] - cy) / height, 4), 0]
        elif comp["type"] == "MeshRenderer":
            comp["SharedMaterial"] = {"Name": "Goal", "Color": _rgba(GOAL_CURTAIN, 0.3), "Blend": "Transparent", "Unlit": True}
        elif comp["type"] == "AppearingGoal":
            comp["AlphaMap"] = [50, 150]


def generated_by(script):
    """The "$generated" header of a file written by a script (its path under content/)."""
    return f"{script}: edit the script and run it; changes made in this file are lost"


def write(path, data, generator):
    """Writes a level template: the usual indented JSON, with each dressing and scenery mesh on one line of its own.

    The file starts with the "$generated" key naming the script that wrote it (the game ignores the key)."""
    data = {"$generated": generated_by(generator), **data}
    groups = [ch for ch in data["children"] if ch.get("name") in ("Decor", "Scenery")]
    kept = [g["children"] for g in groups]
    meshes = [m for g in kept for m in g]
    i = 0
    for g in groups:
        g["children"] = [f"@@{i + k}@@" for k in range(len(g["children"]))]
        i += len(g["children"])
    text = json.dumps(data, indent=2)
    for i, m in enumerate(meshes):
        text = text.replace(f'"@@{i}@@"', json.dumps(m, separators=(",", ":")), 1)
    for g, children in zip(groups, kept):
        g["children"] = children
    with open(path, "w") as f:
        f.write(text)
        f.write("\n")
