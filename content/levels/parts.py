"""Small builders shared by the content generators: materials, drawn shapes, plain nodes and boxes, colour helpers.

Each returns the JSON-ready dict of one template entry (or material); positions and scales are rounded to three
places so the written files stay short and stable. The level scripts import it directly; the template scripts put
this folder on their path first.
"""

CUBE, SPHERE, CYL = "builtin/Cube", "builtin/Sphere", "builtin/Cylinder"


def _round3(p):
    return [round(v, 3) for v in p]


def _set_given(e, **fields):
    """Adds the fields that are given (not None, empty or zero), in order."""
    e.update((k, v) for k, v in fields.items() if v)
    return e


def mat(name, col, emission=None, blend=None, unlit=False):
    """A material: colour, optional emission, blend mode and unlit flag."""
    m = {"Name": name, "Color": _round3(col)}
    if emission is not None:
        m["EmissionColor"] = _round3(emission)
    if blend:
        m["Blend"] = blend
    if unlit:
        m["Unlit"] = True
    return m


def node(name, pos=(0, 0, 0), components=None, children=None, rotation=None, active=True, scale=None):
    """An entry without a mesh of its own: a pivot, a holder of components or of children."""
    e = _set_given({"name": name, "position": _round3(pos)}, rotation=rotation and list(rotation), scale=scale,
                   components=components, children=children)
    return e if active else {**e, "active": False}


def shape(name, pos, scale, material, mesh=CUBE, rotation=None, children=None):
    """A drawn part without a collider."""
    return _set_given({"name": name, "position": _round3(pos), "scale": _round3(scale),
                       "components": [{"type": "MeshRenderer", "Mesh": mesh, "SharedMaterial": material}]},
                      rotation=rotation and list(rotation), children=children)


def box(name, pos, scale, col=None, collider=True, material=None, mesh=CUBE, trigger=False, extra=None, children=None,
        active=True, tag=None, layer=None, collider_enabled=True, rotation=None):
    """A part with a collider (a sphere collider for the sphere mesh) and, given a colour or material, a mesh."""
    comps = []
    if collider:
        c = {"type": "BoxCollider" if mesh != SPHERE else "SphereCollider"}
        if mesh == SPHERE:
            c["Radius"] = 0.5
        if trigger:
            c["IsTrigger"] = True
        if not collider_enabled:
            c["enabled"] = False
        comps.append(c)
    if material is not None or col is not None:
        comps.append({"type": "MeshRenderer", "Mesh": mesh, "SharedMaterial": material or mat(name, col)})
    comps += extra or []
    e = _set_given({"name": name, "position": _round3(pos), "scale": _round3(scale), "components": comps},
                   rotation=rotation, children=children)
    if not active:
        e["active"] = False
    return _set_given(e, tag=tag, layer=layer)


# --- colours and points as the dressing meshes write them ---------------------------------------------------------

def hex_colour(c):
    return "#" + "".join(f"{max(0, min(255, round(v * 255))):02X}" for v in c[:3])


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def v3(p):
    return [round(float(x), 2) for x in p]
