"""The place of a stage scene (its light, ground, surfaces, edge walls and props) built from a level's layout
file, and the check that a point stands on open ground; shared by the level and arcade generators."""
import math
import level_art


def prim(name, shape, pos, scale, mat, rot=None, collider=False):
    o = {"name": name, "position": list(pos), "scale": scale if isinstance(scale, (int, float)) else list(scale),
         "components": [{"type": "MeshFilter", "fields": {"primitive": shape}}, {"type": "MeshRenderer", "fields": {"m_Materials": [mat]}}]}
    if collider: o["components"].append({"type": "BoxCollider"})
    if rot: o["rotation"] = list(rot)
    return o


def xz(p, y=0): return [p[0], y, p[1]]


def material(name): return f'Materials/Level/{name}'


def stage_objects(lay):
    g = lay["ground"]
    w, d = g["size"]
    cx, cz = g.get("center", [0, 0])
    light = lay.get("light", {})
    stage = [{"name": "Sun", "rotation": light.get("rotation", [50, -30, 0]), "components": [{"type": "Light", "fields": {"intensity": light.get("intensity", 1.1), "color": light.get("color", [1, 1, 1, 1])}}]},
             prim("Ground", "Cube", (cx, -0.5, cz), (w, 1, d), material(g["material"]), collider=True)]
    for i, (m, x, z, sw, sd, *y) in enumerate(lay.get("surfaces", [])):
        stage.append(prim(f"Surface{i} {m}", "Cube", (x, (y[0] if y else -0.46), z), (sw, 1, sd), material(m)))
    # invisible walls round the field
    for i, (bx, bz, bw, bd) in enumerate([(cx, cz - d / 2, w, 1), (cx, cz + d / 2, w, 1), (cx - w / 2, cz, 1, d), (cx + w / 2, cz, 1, d)]):
        stage.append({"name": f"Edge{i}", "position": [bx, 2, bz], "scale": [bw, 4, bd], "components": [{"type": "BoxCollider"}]})
    for i, p in enumerate(lay.get("props", [])):
        o = {"template": f"Prefabs/Level/Props/{p['kind']}", "name": f"{p['kind']} {i}", "position": xz(p["at"], p.get("y", 0))}
        if p.get("rot"): o["rotation"] = [0, p["rot"], 0]
        if p.get("scale"): o["scale"] = p["scale"]
        stage.append(o)
    return stage


def navigation(lay):
    """The walkable ground, built before the enemies look for it."""
    w, d = lay["ground"]["size"]
    cx, cz = lay["ground"].get("center", [0, 0])
    return {"name": "Navigation", "components": [{"type": "NavMeshSurface", "fields": {"collectObjects": "Volume", "center": [cx, 0, cz], "size": [w, 10, d], "buildOnStart": True}}]}


def blocked(lay, point, margin=0.6):
    """The prop whose colliders cover `point` (x, z), if any."""
    for prop in lay.get("props", []):
        k = prop.get("scale", 1) or 1
        a = math.radians(prop.get("rot", 0))
        dx, dz = point[0] - prop["at"][0], point[1] - prop["at"][1]
        # into the prop's own frame (a turn about y by `rot` degrees, then its scale)
        x, z = (dx * math.cos(a) - dz * math.sin(a)) / k, (dx * math.sin(a) + dz * math.cos(a)) / k
        for part in level_art.PROPS[prop["kind"]]:
            if not any(c["type"] == "BoxCollider" for c in part.get("components", [])): continue
            (px, _, pz), sc = part["position"], part["scale"]
            sx, sz = (sc, sc) if isinstance(sc, (int, float)) else (sc[0], sc[2])
            if abs(x - px) <= sx / 2 + margin / k and abs(z - pz) <= sz / 2 + margin / k: return prop["kind"]
    return None
