"""The look of the adventure levels: materials, the prop templates (houses on stilts, boats, ships, mosques,
churches, walls, terraces...) and the period enemies, all built from the renderer's primitives.
Used by make_level_scenes.py, which decides where they stand."""

# Colours of the level materials (Resources/Materials/Level/<name>).
COLORS = {
    # ground and water
    "Grass": (0.36, 0.52, 0.30), "GrassDry": (0.55, 0.55, 0.30), "GrassDeep": (0.22, 0.42, 0.22), "Paddy": (0.42, 0.60, 0.28),
    "Sand": (0.78, 0.70, 0.52), "SandWhite": (0.90, 0.86, 0.74), "Mud": (0.42, 0.33, 0.22), "Earth": (0.52, 0.38, 0.24),
    "Sea": (0.18, 0.42, 0.62), "SeaDeep": (0.10, 0.28, 0.48), "River": (0.30, 0.45, 0.42), "Lagoon": (0.20, 0.55, 0.58),
    "Cobble": (0.50, 0.47, 0.42), "Plaza": (0.68, 0.62, 0.52), "Reef": (0.35, 0.62, 0.62),
    # building stuff
    "Bamboo": (0.62, 0.55, 0.30), "Nipa": (0.55, 0.45, 0.25), "Cogon": (0.66, 0.58, 0.36), "Plank": (0.45, 0.32, 0.20),
    "Timber": (0.32, 0.22, 0.14), "Trunk": (0.40, 0.28, 0.18), "Leaves": (0.20, 0.45, 0.22), "LeavesDark": (0.13, 0.33, 0.17),
    "Stone": (0.55, 0.55, 0.52), "Adobe": (0.72, 0.64, 0.50), "Coral": (0.82, 0.78, 0.66), "Lime": (0.93, 0.91, 0.85),
    "Tile": (0.62, 0.28, 0.20), "Iron": (0.22, 0.22, 0.24), "Bronze": (0.62, 0.45, 0.20), "Gold": (0.90, 0.72, 0.25),
    "DomeGold": (0.85, 0.66, 0.22), "DomeGreen": (0.20, 0.50, 0.38), "Canvas": (0.92, 0.90, 0.82), "RedSail": (0.62, 0.22, 0.16),
    "Porcelain": (0.88, 0.90, 0.95), "Blue": (0.18, 0.30, 0.62), "Hill": (0.46, 0.36, 0.20), "HillGreen": (0.36, 0.48, 0.24),
    "Banner": (0.75, 0.12, 0.12), "Yellow": (0.92, 0.78, 0.20), "Green": (0.18, 0.55, 0.30), "White": (0.95, 0.95, 0.95),
    "Black": (0.10, 0.10, 0.12),
    # objects of play
    "MobSkin": (0.62, 0.45, 0.33), "Scroll": (0.93, 0.86, 0.62), "Chest": (0.50, 0.32, 0.16), "Portal": (0.55, 0.35, 0.85),
    "Robe": (0.72, 0.20, 0.18), "RobeAlt": (0.20, 0.35, 0.65), "RobeGreen": (0.25, 0.55, 0.35), "Spirit": (0.75, 0.95, 1.0),
    # people of the period
    "Skin": (0.60, 0.43, 0.30), "SkinPale": (0.85, 0.70, 0.58), "Cloth": (0.72, 0.60, 0.42), "Indigo": (0.16, 0.18, 0.35),
    "Maroon": (0.45, 0.12, 0.14), "Steel": (0.70, 0.72, 0.76), "Leather": (0.42, 0.28, 0.16), "Uniform": (0.14, 0.18, 0.32),
    "Khaki": (0.62, 0.55, 0.38), "Fur": (0.22, 0.18, 0.15), "Hide": (0.40, 0.42, 0.30), "Tusk": (0.92, 0.90, 0.80),
    "Eye": (0.08, 0.08, 0.08), "Hair": (0.08, 0.06, 0.05),
}


def mesh(name, shape, pos, scale, mat, rot=None, collider=False):
    o = {"name": name, "position": list(pos), "scale": scale if isinstance(scale, (int, float)) else list(scale),
         "components": [{"type": "MeshFilter", "fields": {"primitive": shape}},
                        {"type": "MeshRenderer", "fields": {"m_Materials": [f"Materials/Level/{mat}"]}}]}
    if collider: o["components"].append({"type": "BoxCollider"})
    if rot: o["rotation"] = list(rot)
    return o


def group(name, children, pos=(0, 0, 0), rot=None):
    o = {"name": name, "position": list(pos), "children": children}
    if rot: o["rotation"] = list(rot)
    return o


def blocker(size, y=None):
    """An invisible box that keeps walkers out of a prop (the navigation mesh is built from colliders)."""
    return {"name": "Blocker", "position": [0, size[1] / 2 if y is None else y, 0], "scale": list(size), "components": [{"type": "BoxCollider"}]}


# ---------------------------------------------------------------- props
def stilt_house(roof="Nipa", walls="Bamboo", w=3.0):
    h = w / 2 - 0.2
    return [*[mesh(f"Stilt{k}", "Cylinder", (x, 0.6, z), (0.15, 0.6, 0.15), "Bamboo") for k, (x, z) in enumerate([(-h, -h), (h, -h), (-h, h), (h, h)])],
            mesh("Floor", "Cube", (0, 1.3, 0), (w, 0.15, w), "Bamboo"), mesh("Walls", "Cube", (0, 2.1, 0), (w - 0.2, 1.5, w - 0.2), walls),
            # a gable roof: a square prism turned 45 degrees about its ridge, set on the walls so the eaves overhang evenly
            mesh("Roof", "Cube", (0, 2.85, 0), (w * 0.77, w * 0.77, w * 1.07), roof, rot=(0, 0, 45)),
            mesh("Ladder", "Cube", (0, 0.65, h + 0.6), (0.6, 0.08, 1.3), "Bamboo", rot=(-50, 0, 0)), blocker((w, 4, w))]


def long_house():
    # the datu's house: longer, raised higher, with a steep roof
    return [*[mesh(f"Post{k}", "Cylinder", (x, 0.9, z), (0.22, 0.9, 0.22), "Timber") for k, (x, z) in enumerate([(-2.6, -1.4), (0, -1.4), (2.6, -1.4), (-2.6, 1.4), (0, 1.4), (2.6, 1.4)])],
            mesh("Floor", "Cube", (0, 1.85, 0), (6, 0.2, 3.4), "Plank"), mesh("Walls", "Cube", (0, 2.7, 0), (5.7, 1.5, 3.1), "Bamboo"),
            mesh("Roof", "Cube", (0, 4.1, 0), (6.4, 2.6, 2.6), "Cogon", rot=(45, 0, 0)), blocker((6, 5, 3.4))]


def granary():
    return [*[mesh(f"Post{k}", "Cylinder", (x, 0.8, z), (0.12, 0.8, 0.12), "Timber") for k, (x, z) in enumerate([(-0.6, -0.6), (0.6, -0.6), (-0.6, 0.6), (0.6, 0.6)])],
            mesh("Store", "Cube", (0, 2.0, 0), (1.5, 1.0, 1.5), "Bamboo"), mesh("Roof", "Cube", (0, 2.9, 0), (1.4, 1.4, 1.4), "Cogon", rot=(45, 45, 0)), blocker((1.6, 3, 1.6))]


def palm(h=4.0):
    return [mesh("Trunk", "Cylinder", (0, h / 2, 0), (0.35, h / 2, 0.35), "Trunk"), mesh("Crown", "Sphere", (0, h + 0.2, 0), (2.4, 1.0, 2.4), "Leaves"),
            *[mesh(f"Frond{k}", "Cube", (0, h, 0), (0.5, 0.08, 3.4), "Leaves", rot=(20, 60 * k, 0)) for k in range(3)],
            {"name": "Blocker", "position": [0, 1, 0], "scale": [0.7, 2, 0.7], "components": [{"type": "BoxCollider"}]}]


def tree():
    # a broad tree of the forest (narra, balete)
    return [mesh("Trunk", "Cylinder", (0, 2, 0), (0.6, 2, 0.6), "Trunk"), mesh("Crown", "Sphere", (0, 4.8, 0), (4.2, 2.8, 4.2), "LeavesDark"),
            mesh("Crown2", "Sphere", (1.2, 4.0, 0.6), (2.6, 2.0, 2.6), "Leaves"),
            {"name": "Blocker", "position": [0, 1, 0], "scale": [1.2, 2, 1.2], "components": [{"type": "BoxCollider"}]}]


def bamboo_clump():
    return [mesh(f"Cane{k}", "Cylinder", (x, 2.5, z), (0.14, 2.5, 0.14), "Bamboo", rot=(t, 0, -t)) for k, (x, z, t) in enumerate([(0, 0, 0), (0.3, 0.2, 6), (-0.3, 0.1, -5), (0.1, -0.3, 8), (-0.2, -0.3, -7)])] \
        + [mesh("Leaves", "Sphere", (0, 4.8, 0), (1.8, 1.4, 1.8), "Leaves")]


def balangay(length=8.0):
    # a plank boat, high at both ends, with a woven sail on a tripod mast
    return [mesh("Hull", "Capsule", (0, 0.35, 0), (1.1, length / 4, 0.6), "Plank", rot=(90, 0, 0)),
            mesh("Gunwale", "Cube", (0, 0.7, 0), (1.0, 0.1, length * 0.8), "Timber"),
            mesh("Prow", "Cube", (0, 1.0, length / 2 - 0.3), (0.15, 0.9, 0.4), "Timber", rot=(-25, 0, 0)),
            mesh("Stern", "Cube", (0, 1.0, -length / 2 + 0.3), (0.15, 0.9, 0.4), "Timber", rot=(25, 0, 0)),
            mesh("Mast", "Cylinder", (0, 2.4, 0.4), (0.08, 1.8, 0.08), "Bamboo"),
            mesh("Sail", "Cube", (0, 2.8, 0.4), (0.05, 2.2, 2.6), "Cogon", rot=(0, 0, 8))]


def junk():
    # a Chinese trading junk: square hull, high stern, battened sails
    return [mesh("Hull", "Cube", (0, 0.8, 0), (3.2, 1.6, 11), "Timber"), mesh("Stern", "Cube", (0, 2.0, -4.2), (3.0, 1.2, 2.4), "Plank"),
            mesh("Bow", "Cube", (0, 1.4, 5.2), (2.8, 0.8, 1.2), "Plank"),
            mesh("Mast1", "Cylinder", (0, 4.5, 1.8), (0.15, 3.2, 0.15), "Timber"), mesh("Mast2", "Cylinder", (0, 3.8, -1.6), (0.13, 2.6, 0.13), "Timber"),
            mesh("Sail1", "Cube", (0, 5.0, 1.9), (0.08, 4.0, 3.2), "RedSail"), mesh("Sail2", "Cube", (0, 4.3, -1.5), (0.08, 3.2, 2.6), "RedSail"),
            *[mesh(f"Batten{k}", "Cube", (0.06, 3.4 + 0.8 * k, 1.9), (0.06, 0.05, 3.3), "Timber") for k in range(4)],
            *[mesh(f"Jar{k}", "Sphere", (x, 1.8, z), 0.6, "Porcelain") for k, (x, z) in enumerate([(-0.8, 3.4), (0.7, 3.0)])]]


def vinta():
    # the Sulu vinta: slim hull, two outriggers and a striped sail
    stripes = ["Banner", "Yellow", "Green", "Blue", "Banner"]
    return [mesh("Hull", "Capsule", (0, 0.3, 0), (0.7, 3.0, 0.5), "Plank", rot=(90, 0, 0)),
            *[mesh(f"Boom{k}", "Cylinder", (0, 0.6, z), (0.06, 2.0, 0.06), "Bamboo", rot=(0, 0, 90)) for k, z in enumerate([-1.2, 1.2])],
            *[mesh(f"Float{k}", "Cylinder", (x, 0.25, 0), (0.12, 2.6, 0.12), "Bamboo", rot=(90, 0, 0)) for k, x in enumerate([-1.9, 1.9])],
            mesh("Mast", "Cylinder", (0, 2.3, 0.3), (0.07, 1.8, 0.07), "Bamboo"),
            *[mesh(f"Stripe{k}", "Cube", (0, 1.3 + 0.45 * k, 0.3), (0.04, 0.45, 2.2 - 0.2 * k), c, rot=(0, 0, 0)) for k, c in enumerate(stripes)]]


def lanong():
    # a large raiding warship of the sulu sea: long hull, outriggers, rows of oars
    return [mesh("Hull", "Cube", (0, 0.6, 0), (2.6, 1.2, 14), "Timber"), mesh("Deck", "Cube", (0, 1.5, 0), (3.0, 0.3, 11), "Plank"),
            *[mesh(f"Oar{k}", "Cube", (s * 2.2, 0.5, -5 + 2 * (k // 2)), (1.8, 0.08, 0.12), "Plank", rot=(0, 0, s * 20)) for k, s in enumerate([-1, 1] * 6)],
            mesh("Mast", "Cylinder", (0, 4.5, 1), (0.15, 3.0, 0.15), "Timber"), mesh("Sail", "Cube", (0, 4.8, 1), (0.08, 3.8, 4.8), "Cogon", rot=(0, 0, 6)),
            mesh("Lantaka", "Cylinder", (0, 1.9, 6.2), (0.2, 0.8, 0.2), "Bronze", rot=(90, 0, 0))]


def nao(flag=True, big=False):
    # a Spanish sailing ship (the naos of 1521, the galleons of the Pacific): high castles, three masts, square sails
    k = 1.35 if big else 1.0
    parts = [mesh("Hull", "Cube", (0, 1.2 * k, 0), (4 * k, 2.4 * k, 14 * k), "Timber"),
             mesh("Sterncastle", "Cube", (0, 3.2 * k, -5 * k), (3.8 * k, 1.8 * k, 4 * k), "Plank"),
             mesh("Forecastle", "Cube", (0, 2.9 * k, 5.6 * k), (3.4 * k, 1.2 * k, 2.6 * k), "Plank"),
             mesh("Stripe", "Cube", (0, 2.0 * k, 0), (4.05 * k, 0.25, 14.05 * k), "Yellow" if big else "Black")]
    for j, (z, h) in enumerate([(3.5, 7), (-0.5, 8.5), (-4.5, 6)]):
        parts.append(mesh(f"Mast{j}", "Cylinder", (0, (2.4 + h / 2) * k, z * k), (0.2, h / 2 * k, 0.2), "Timber"))
        parts.append(mesh(f"Sail{j}", "Cube", (0, (2.6 + h * 0.55) * k, (z + 0.3) * k), (3.6 * k, h * 0.45 * k, 0.1), "Canvas"))
        if flag and j == 1:
            parts.append(mesh("Cross", "Cube", (0, (2.6 + h * 0.55) * k, (z + 0.36) * k), (0.5, h * 0.38 * k, 0.05), "Banner"))
            parts.append(mesh("CrossBar", "Cube", (0, (2.6 + h * 0.62) * k, (z + 0.36) * k), (2.6 * k, 0.5, 0.05), "Banner"))
    return parts


def mosque():
    # a small mosque of wood and stone: a square prayer hall, a dome and a minaret
    return [mesh("Base", "Cube", (0, 0.3, 0), (7.5, 0.6, 7.5), "Stone"), mesh("Hall", "Cube", (0, 2.2, 0), (6.5, 3.4, 6.5), "Lime", collider=True),
            mesh("Roof", "Cube", (0, 4.05, 0), (7.0, 0.3, 7.0), "Timber"), mesh("Drum", "Cylinder", (0, 4.6, 0), (3.2, 0.5, 3.2), "Lime"),
            mesh("Dome", "Sphere", (0, 5.3, 0), (3.6, 3.2, 3.6), "DomeGreen"), mesh("Finial", "Cylinder", (0, 7.2, 0), (0.1, 0.5, 0.1), "Gold"),
            mesh("Crescent", "Sphere", (0, 7.8, 0), 0.35, "Gold"),
            mesh("Door", "Cube", (0, 1.6, 3.27), (1.4, 2.2, 0.05), "Timber"),
            mesh("Minaret", "Cylinder", (4.6, 4.0, 2.6), (0.9, 4.0, 0.9), "Lime", collider=True), mesh("Balcony", "Cylinder", (4.6, 6.8, 2.6), (1.3, 0.15, 1.3), "Timber"),
            mesh("Cap", "Sphere", (4.6, 8.3, 2.6), (1.1, 1.6, 1.1), "DomeGreen")]


def torogan():
    # the high-roofed house of a datu or sultan, its beams carved at the ends
    return [*[mesh(f"Post{k}", "Cylinder", (x, 1.1, z), (0.35, 1.1, 0.35), "Timber") for k, (x, z) in enumerate([(-3, -2), (0, -2), (3, -2), (-3, 2), (0, 2), (3, 2)])],
            mesh("Floor", "Cube", (0, 2.3, 0), (7.4, 0.3, 4.8), "Plank"), mesh("Walls", "Cube", (0, 3.3, 0), (7, 1.8, 4.4), "Plank"),
            mesh("Roof", "Cube", (0, 5.6, 0), (7.8, 3.4, 3.4), "Cogon", rot=(45, 0, 0)),
            *[mesh(f"Panolong{k}", "Cube", (x, 2.3, 2.7), (0.4, 0.3, 1.2), c, rot=(-20, 0, 0)) for k, (x, c) in enumerate([(-3, "Yellow"), (0, "Banner"), (3, "Green")])],
            blocker((7.4, 5, 4.8))]


def kuta_wall(length=10.0):
    # a wooden palisade wall of logs, with a raised walk
    n = int(length / 0.5)
    return [mesh(f"Log{k}", "Cylinder", (-length / 2 + 0.25 + 0.5 * k, 1.6, 0), (0.45, 1.6 + 0.2 * (k % 2), 0.45), "Timber") for k in range(n)] \
        + [mesh("Walk", "Cube", (0, 2.4, -0.6), (length, 0.15, 0.9), "Plank"), blocker((length, 3.2, 0.6))]


def stone_wall(length=10.0, mat="Adobe"):
    # a wall of cut stone with merlons
    n = int(length / 1.25)
    return [mesh("Wall", "Cube", (0, 2, 0), (length, 4, 1.6), mat)] \
        + [mesh(f"Merlon{k}", "Cube", (-length / 2 + 0.6 + 1.25 * k, 4.4, 0.5), (0.7, 0.8, 0.6), mat) for k in range(n)] + [blocker((length, 4, 1.6))]


def bastion():
    return [mesh("Bulwark", "Cube", (0, 2.4, 0), (5, 4.8, 5), "Adobe", rot=(0, 45, 0)), mesh("Top", "Cube", (0, 4.9, 0), (5.4, 0.3, 5.4), "Stone", rot=(0, 45, 0)),
            mesh("Sentry", "Cylinder", (0, 5.8, 3.2), (0.9, 0.9, 0.9), "Adobe"), mesh("SentryRoof", "Sphere", (0, 6.7, 3.2), (1.1, 0.8, 1.1), "Tile"),
            mesh("Cannon", "Cylinder", (0, 5.4, 2.0), (0.35, 1.0, 0.35), "Iron", rot=(80, 0, 0)), blocker((7, 5, 7))]


def stockade_tower():
    return [*[mesh(f"Leg{k}", "Cylinder", (x, 2.4, z), (0.3, 2.4, 0.3), "Timber") for k, (x, z) in enumerate([(-1, -1), (1, -1), (-1, 1), (1, 1)])],
            mesh("Platform", "Cube", (0, 4.8, 0), (2.8, 0.2, 2.8), "Plank"), mesh("Rail", "Cube", (0, 5.3, 0), (2.6, 0.8, 2.6), "Timber"),
            mesh("Roof", "Cube", (0, 6.4, 0), (2.4, 2.4, 2.4), "Nipa", rot=(45, 45, 0)), blocker((2.6, 4, 2.6))]


def church(mat="Adobe"):
    # a stone church: nave, triangular gable front and a bell tower
    return [mesh("Nave", "Cube", (0, 3, 0), (7, 6, 14), mat, collider=True), mesh("Roof", "Cube", (0, 6.5, 0), (5.2, 5.2, 14.2), "Tile", rot=(0, 0, 45)),
            mesh("Gable", "Cube", (0, 6.5, 7.05), (5.0, 5.0, 0.2), mat, rot=(0, 0, 45)), mesh("Door", "Cube", (0, 1.6, 7.02), (1.8, 3.2, 0.1), "Timber"),
            mesh("Window", "Sphere", (0, 5.0, 7.1), (1.2, 1.2, 0.1), "Timber"),
            mesh("Tower", "Cube", (4.6, 5, 5.4), (2.8, 10, 2.8), mat, collider=True), mesh("Belfry", "Cube", (4.6, 10.6, 5.4), (2.4, 1.2, 2.4), "Stone"),
            mesh("Bell", "Sphere", (4.6, 10.5, 6.7), 0.7, "Bronze"), mesh("Spire", "Cube", (4.6, 12.2, 5.4), (1.6, 1.6, 1.6), "Tile", rot=(45, 45, 0)),
            mesh("TowerCross", "Cube", (4.6, 13.6, 5.4), (0.15, 1.2, 0.15), "Iron"), mesh("TowerCrossBar", "Cube", (4.6, 13.8, 5.4), (0.7, 0.15, 0.15), "Iron")]


def chapel():
    # a first mission chapel of bamboo and nipa with a cross before it
    return [mesh("Walls", "Cube", (0, 1.5, 0), (4, 3, 6), "Bamboo", collider=True), mesh("Roof", "Cube", (0, 3.6, 0), (3.2, 3.2, 6.2), "Nipa", rot=(0, 0, 45))] + cross(2.2, (0, 0, 4.6))


def cross(h=4.0, at=(0, 0, 0), mat="Timber"):
    x, y, z = at
    return [mesh("Upright", "Cube", (x, y + h / 2, z), (0.35, h, 0.35), mat, collider=True), mesh("Arm", "Cube", (x, y + h * 0.72, z), (h * 0.5, 0.3, 0.3), mat)]


def magellan_cross():
    # a tall wooden cross planted on the shore, in a small pavilion of stone
    return [mesh("Step", "Cube", (0, 0.2, 0), (4, 0.4, 4), "Stone"), *cross(5.5, (0, 0.4, 0)),
            *[mesh(f"Pillar{k}", "Cylinder", (x, 2.2, z), (0.3, 2.2, 0.3), "Lime") for k, (x, z) in enumerate([(-1.7, -1.7), (1.7, -1.7), (-1.7, 1.7), (1.7, 1.7)])],
            mesh("Canopy", "Cube", (0, 4.6, 0), (4.2, 0.3, 4.2), "Tile")]


def cannon():
    return [mesh("Carriage", "Cube", (0, 0.35, 0), (0.9, 0.5, 1.6), "Timber"), *[mesh(f"Wheel{k}", "Cylinder", (x, 0.4, z), (0.7, 0.06, 0.7), "Timber", rot=(0, 0, 90)) for k, (x, z) in enumerate([(-0.5, -0.5), (0.5, -0.5), (-0.5, 0.5), (0.5, 0.5)])],
            mesh("Barrel", "Cylinder", (0, 0.8, 0.2), (0.35, 1.0, 0.35), "Iron", rot=(80, 0, 0)), blocker((1, 1, 1.8))]


def terraces(steps=4, w=14.0, d=3.0):
    # rice terraces climbing a slope behind the field
    parts = []
    for k in range(steps):
        parts.append(mesh(f"Wall{k}", "Cube", (0, 0.45 * (k + 1), -d * k), (w - k, 0.9 * (k + 1), d), "Earth"))
        parts.append(mesh(f"Paddy{k}", "Cube", (0, 0.9 * (k + 1) + 0.02, -d * k), (w - k - 0.4, 0.06, d - 0.4), "Paddy"))
    b = blocker((w, 1 + 0.9 * steps, d * steps), y=0.5 * (1 + 0.9 * steps))
    b["position"][2] = -d * (steps - 1) / 2
    return parts + [b]


def hill(mat="Hill", r=6.0):
    # one of Bohol's cone-shaped hills
    return [mesh("Cone", "Sphere", (0, 0, 0), (r * 2, r * 1.6, r * 2), mat)]


def scaffold():
    # the raised wooden platform of a public execution, with its post and chair
    return [mesh("Platform", "Cube", (0, 1.0, 0), (6, 2, 5), "Plank", collider=True), *[mesh(f"Step{k}", "Cube", (0, 0.25 + 0.5 * k, 3.0 + 0.6 * (2 - k)), (2, 0.5, 0.6), "Plank") for k in range(3)],
            *[mesh(f"Post{k}", "Cube", (x, 3.2, -0.6), (0.3, 2.4, 0.3), "Timber") for k, x in enumerate([-1.5, 0, 1.5])],
            *[mesh(f"Seat{k}", "Cube", (x, 2.5, -0.3), (0.6, 1.0, 0.6), "Timber") for k, x in enumerate([-1.5, 0, 1.5])],
            mesh("Rail", "Cube", (0, 2.6, -2.3), (6, 0.8, 0.2), "Timber")]


def jar_stack():
    return [mesh(f"Jar{k}", "Sphere", (x, 0.5, z), (0.9, 1.1, 0.9), c) for k, (x, z, c) in enumerate([(0, 0, "Porcelain"), (1.0, 0.2, "Earth"), (0.4, 0.9, "Porcelain"), (-0.7, 0.6, "Earth")])] \
        + [blocker((2.4, 1, 2))]


def market_stall(cloth="Banner"):
    return [*[mesh(f"Post{k}", "Cylinder", (x, 1.2, z), (0.1, 1.2, 0.1), "Bamboo") for k, (x, z) in enumerate([(-1.2, -0.8), (1.2, -0.8), (-1.2, 0.8), (1.2, 0.8)])],
            mesh("Awning", "Cube", (0, 2.5, 0), (2.8, 0.12, 2.0), cloth, rot=(8, 0, 0)), mesh("Table", "Cube", (0, 0.8, 0), (2.4, 0.15, 1.4), "Plank"),
            *[mesh(f"Ware{k}", "Sphere", (-0.8 + 0.8 * k, 1.05, 0), 0.4, c) for k, c in enumerate(["Porcelain", "Gold", "Cloth"])], blocker((2.6, 1.2, 1.8))]


def house_stone():
    # a bahay na bato: stone ground floor, wooden upper floor with wide windows, tiled roof
    return [mesh("Ground", "Cube", (0, 1.5, 0), (6, 3, 5), "Adobe", collider=True), mesh("Upper", "Cube", (0, 4.0, 0), (6.6, 2.2, 5.6), "Plank"),
            *[mesh(f"Window{k}", "Cube", (-2.2 + 1.5 * k, 4.0, 2.82), (1.1, 1.2, 0.05), "Canvas") for k in range(4)],
            mesh("Roof", "Cube", (0, 5.6, 0), (4.8, 4.8, 6.8), "Tile", rot=(0, 90, 45))]


def fishing_nets():
    return [*[mesh(f"Pole{k}", "Cylinder", (x, 1.0, 0), (0.08, 1.0, 0.08), "Bamboo") for k, x in enumerate([-1.5, 1.5])],
            mesh("Net", "Cube", (0, 1.3, 0), (3, 1.2, 0.03), "Cloth")]


PROPS = {
    "StiltHouse": stilt_house(), "StiltHouseTile": stilt_house("Cogon", "Plank", 3.4), "LongHouse": long_house(), "Granary": granary(),
    "Palm": palm(), "PalmTall": palm(6.0), "Tree": tree(), "Bamboo": bamboo_clump(),
    "Balangay": balangay(), "Junk": junk(), "Vinta": vinta(), "Lanong": lanong(), "Nao": nao(), "Galleon": nao(flag=False, big=True),
    "Mosque": mosque(), "Torogan": torogan(), "KutaWall": kuta_wall(), "Bastion": bastion(), "StoneWall": stone_wall(), "CoralWall": stone_wall(mat="Coral"),
    "Tower": stockade_tower(), "Church": church(), "Chapel": chapel(), "Cross": magellan_cross(), "Cannon": cannon(),
    "Terraces": terraces(), "Hill": hill(), "HillGreen": hill("HillGreen", 5.0), "Scaffold": scaffold(), "Jars": jar_stack(),
    "Stall": market_stall(), "StallBlue": market_stall("Blue"), "StoneHouse": house_stone(), "Nets": fishing_nets(),
}


# ---------------------------------------------------------------- people and enemies of the period
def hat(kind, y, mat):
    """Headwear over a head centred at height y."""
    if kind in globals().get("LATE_HATS", {}): return LATE_HATS[kind](y, mat)  # the headwear of arcs 6 to 10, below
    if kind == "putong": return [mesh("Hat_Putong", "Cylinder", (0, y + 0.18, 0), (0.46, 0.1, 0.46), mat)]
    if kind == "turban": return [mesh("Hat_Turban", "Sphere", (0, y + 0.16, 0), (0.5, 0.28, 0.5), mat)]
    if kind == "morion":  # the crested steel helmet of Spanish soldiers
        return [mesh("Hat_Brim", "Cylinder", (0, y + 0.14, 0), (0.62, 0.04, 0.62), "Steel"), mesh("Hat_Crown", "Sphere", (0, y + 0.22, 0), (0.44, 0.32, 0.44), "Steel"),
                mesh("Hat_Crest", "Cube", (0, y + 0.36, 0), (0.05, 0.18, 0.42), "Steel")]
    if kind == "salakot":  # the wide conical hat of the islands
        return [mesh("Hat_Salakot", "Cylinder", (0, y + 0.2, 0), (0.8, 0.05, 0.8), "Cogon"), mesh("Hat_Tip", "Sphere", (0, y + 0.26, 0), (0.4, 0.16, 0.4), "Cogon")]
    if kind == "shako":  # the tall cap of the colonial soldiers of the 1800s
        return [mesh("Hat_Shako", "Cylinder", (0, y + 0.3, 0), (0.38, 0.2, 0.38), mat), mesh("Hat_Peak", "Cube", (0, y + 0.13, 0.18), (0.36, 0.03, 0.16), "Black")]
    return []


# Human enemies start from the thrower and the heavy fighter, animals from the four-legged mob; each look gives
# new materials, headwear and gear. mobNameType stays unset so that the label shows the level's own name.
def weapon(kind):
    """The weapon in the right hand, in place of the template's own (spear or hammer)."""
    if kind == "spear": return [mesh("Mesh_Weapon_Spear", "Cube", (0, -0.15, 0.3), (0.06, 0.06, 0.9), "Timber"), mesh("Mesh_Weapon_SpearHead", "Cube", (0, -0.15, 0.8), (0.1, 0.04, 0.2), "Steel")]
    if kind == "blade": return [mesh("Mesh_Weapon_Grip", "Cube", (0, -0.1, 0.12), (0.07, 0.07, 0.25), "Timber"), mesh("Mesh_Weapon_Blade", "Cube", (0, -0.1, 0.62), (0.04, 0.14, 0.8), "Steel")]
    if kind == "kris": return [mesh("Mesh_Weapon_Grip", "Cube", (0, -0.1, 0.12), (0.07, 0.07, 0.22), "Timber"), *[mesh(f"Mesh_Weapon_Blade{k}", "Cube", (0.03 * (1 - 2 * (k % 2)), -0.1, 0.35 + 0.17 * k), (0.03, 0.1, 0.18), "Steel", rot=(0, 18 * (1 - 2 * (k % 2)), 0)) for k in range(4)]]
    if kind == "halberd": return [mesh("Mesh_Weapon_Shaft", "Cube", (0, -0.2, 0.4), (0.06, 0.06, 1.5), "Timber"), mesh("Mesh_Weapon_Axe", "Cube", (0, -0.05, 1.05), (0.04, 0.32, 0.22), "Steel"), mesh("Mesh_Weapon_Point", "Cube", (0, -0.2, 1.25), (0.04, 0.05, 0.25), "Steel")]
    if kind == "pike": return [mesh("Mesh_Weapon_Shaft", "Cube", (0, -0.2, 0.6), (0.05, 0.05, 2.0), "Timber"), mesh("Mesh_Weapon_Point", "Cube", (0, -0.2, 1.65), (0.08, 0.04, 0.2), "Steel")]
    if kind == "gun": return [mesh("Mesh_Weapon_Stock", "Cube", (0, -0.15, 0.05), (0.08, 0.14, 0.35), "Timber"), mesh("Mesh_Weapon_Barrel", "Cube", (0, -0.12, 0.55), (0.05, 0.05, 0.8), "Iron")]
    if kind == "crossbow": return [mesh("Mesh_Weapon_Stock", "Cube", (0, -0.15, 0.3), (0.07, 0.08, 0.6), "Timber"), mesh("Mesh_Weapon_Bow", "Cube", (0, -0.12, 0.55), (0.6, 0.05, 0.05), "Timber")]
    return []


def human(base, body, skin, head_y, headwear, hat_mat, gear=(), arm=None):
    kids = [{"name": "Mesh_Body", "components": [{"type": "MeshRenderer", "fields": {"m_Materials": [f"Materials/Level/{body}"]}}]},
            {"name": "Mesh_HeadBall", "components": [{"type": "MeshRenderer", "fields": {"m_Materials": [f"Materials/Level/{skin}"]}}]},
            {"name": "Mesh_AddOn_Head_Ears", "remove": True},
            {"name": "Mesh_EyeL", "components": [{"type": "MeshRenderer", "fields": {"m_Materials": ["Materials/Level/Eye"]}}]},
            {"name": "Mesh_EyeR", "components": [{"type": "MeshRenderer", "fields": {"m_Materials": ["Materials/Level/Eye"]}}]},
            {"name": "Mesh_LegL", "components": [{"type": "MeshRenderer", "fields": {"m_Materials": [f"Materials/Level/{skin if body in ('Cloth', 'Maroon') else body}"]}}]},
            {"name": "Mesh_LegR", "components": [{"type": "MeshRenderer", "fields": {"m_Materials": [f"Materials/Level/{skin if body in ('Cloth', 'Maroon') else body}"]}}]},
            *hat(headwear, head_y, hat_mat), *gear]
    if arm:
        old = "Mesh_Weapon_Spear" if base == "Goblin" else "Mesh_Weapon_Hammer"
        kids.append({"name": "ArmR", "children": [{"name": old, "remove": True}, *weapon(arm)]})
    return {"object": {"template": f"Prefabs/Enemies/{base}", "components": [{"type": "Bantaro.Game.Enemies.Enemy", "fields": {"mobNameType": "Unspecified"}}],
                       "children": [{"name": "Model", "children": kids}]}}


def beast(fur, tusks=False, long_snout=False):
    kids = [{"name": n, "components": [{"type": "MeshRenderer", "fields": {"m_Materials": [f"Materials/Level/{fur}"]}}]}
            for n in ("Mesh_Body", "Mesh_Head", "Mesh_Snout", "Mesh_EarL", "Mesh_EarR", "Mesh_LegFL", "Mesh_LegFR", "Mesh_LegBL", "Mesh_LegBR", "Mesh_Tail")]
    kids.append({"name": "Mesh_Belt", "remove": True})
    if tusks:  # a wild boar: a bristled ridge and two tusks
        kids += [mesh("Ridge", "Cube", (0, 1.02, 0), (0.12, 0.12, 0.9), "Hair"), mesh("TuskL", "Cube", (-0.1, 0.8, 1.0), (0.04, 0.14, 0.04), "Tusk", rot=(-30, 0, 0)),
                 mesh("TuskR", "Cube", (0.1, 0.8, 1.0), (0.04, 0.14, 0.04), "Tusk", rot=(-30, 0, 0))]
    if long_snout:  # a crocodile: low, with a long jaw
        kids += [mesh("Jaw", "Cube", (0, 0.55, 1.1), (0.34, 0.16, 0.9), fur), mesh("Scutes", "Cube", (0, 0.86, -0.1), (0.3, 0.08, 1.4), "Hair")]
    return {"object": {"template": "Prefabs/Enemies/Wolf", "scale": [1.1, 0.8, 1.25] if long_snout else [1.05, 0.9, 1.0],
                       "components": [{"type": "Bantaro.Game.Enemies.Enemy", "fields": {"mobNameType": "Unspecified"}}],
                       "children": [{"name": "Model", "children": kids}]}}


def kampilan(): return [mesh("Gear_Shield", "Cube", (-0.34, 0.9, 0.12), (0.06, 0.7, 0.3), "Plank")]
def breastplate(y): return [mesh("Gear_Cuirass", "Sphere", (0, y, 0.05), (0.52, 0.4, 0.44), "Steel")]
def sash(y, mat): return [mesh("Gear_Sash", "Cube", (0, y, 0), (0.56, 0.1, 0.46), mat, rot=(0, 0, 25))]


# kind -> template file; the level's layout names the kind, the mob definition gives the name and stats
ENEMIES = {
    # arc 1: raiders of the barangays and the wild boar of the forest
    "Mangangayaw": human("Goblin", "Cloth", "Skin", 1.3, "putong", "Banner", sash(0.85, "Banner"), arm="spear"),
    "Bagani": human("HammerGoblin", "Maroon", "Skin", 1.495, "putong", "Maroon", kampilan(), arm="blade"),
    "Boar": beast("Fur", tusks=True),
    # arc 2: sea raiders of the Sulu Sea and the crocodile of the Mindanao rivers
    "SeaRaider": human("Goblin", "Indigo", "Skin", 1.3, "turban", "Yellow", sash(0.85, "Yellow"), arm="spear"),
    "Kris": human("HammerGoblin", "Green", "Skin", 1.495, "turban", "Banner", kampilan(), arm="kris"),
    "Crocodile": beast("Hide", long_snout=True),
    # arc 3: Magellan's crew, 1521
    "Crossbowman": human("Goblin", "Leather", "SkinPale", 1.3, "morion", "Steel", breastplate(0.85), arm="crossbow"),
    "Halberdier": human("HammerGoblin", "Maroon", "SkinPale", 1.495, "morion", "Steel", breastplate(0.95), arm="halberd"),
    # arc 4: soldiers of the first Spanish towns, and the dogs of the fort
    "Arquebusier": human("Goblin", "Khaki", "SkinPale", 1.3, "morion", "Steel", sash(0.85, "Banner"), arm="gun"),
    "Pikeman": human("HammerGoblin", "Blue", "SkinPale", 1.495, "morion", "Steel", breastplate(0.95), arm="pike"),
    "Mastiff": beast("Earth"),
    # arc 5: colonial troops of the 1700s and 1800s
    "Musketeer": human("Goblin", "Uniform", "Skin", 1.3, "shako", "Uniform", sash(0.85, "White"), arm="gun"),
    "Guard": human("HammerGoblin", "Uniform", "Skin", 1.495, "shako", "Black", sash(0.95, "Banner"), arm="gun"),
}

BOSS_LOOKS = {
    # the boss template dressed as the level's foe: a raiding chief, a Spanish captain, an officer of the 1800s
    "Datu": ("Maroon", "Skin", "putong", "Gold", False), "Spanish": ("Black", "SkinPale", "morion", "Steel", True),
    "Colonial": ("Uniform", "SkinPale", "shako", "Uniform", False),
}


def boss_look(look):
    body, skin, headwear, hat_mat, armour = BOSS_LOOKS[look]
    kids = [{"name": "Mesh_Body", "components": [{"type": "MeshRenderer", "fields": {"m_Materials": [f"Materials/Level/{body}"]}}]},
            {"name": "Mesh_HeadBall", "components": [{"type": "MeshRenderer", "fields": {"m_Materials": [f"Materials/Level/{skin}"]}}]},
            {"name": "Mesh_AddOn_Head_Crown", "remove": True},
            {"name": "Mesh_LegL", "components": [{"type": "MeshRenderer", "fields": {"m_Materials": [f"Materials/Level/{body}"]}}]},
            {"name": "Mesh_LegR", "components": [{"type": "MeshRenderer", "fields": {"m_Materials": [f"Materials/Level/{body}"]}}]},
            *hat(headwear, 2.1, hat_mat)]
    if armour: kids += breastplate(1.35)
    return {"object": {"template": "Prefabs/Enemies/Boss", "children": [{"name": "Model", "children": kids}]}}


# ---------------------------------------------------------------- arcs 6 to 10: the reform years to the republic of today
COLORS.update({
    "Asphalt": (0.20, 0.20, 0.22), "Concrete": (0.70, 0.70, 0.68), "Glass": (0.45, 0.62, 0.75), "LaneWhite": (0.92, 0.92, 0.88),
    "Olive": (0.36, 0.38, 0.22), "ArmyBlue": (0.20, 0.26, 0.45), "Rayadillo": (0.72, 0.78, 0.86), "Jungle": (0.10, 0.30, 0.14),
    "Rock": (0.42, 0.40, 0.36), "Tunnel": (0.06, 0.06, 0.07), "Steel2": (0.45, 0.47, 0.50), "Orange": (0.90, 0.45, 0.12),
    "Paper": (0.96, 0.95, 0.90), "Ink": (0.12, 0.10, 0.10), "Sandbag": (0.66, 0.58, 0.42), "Marble": (0.88, 0.87, 0.83),
})

LATE_HATS = {
    # the two-cornered black hat of the Civil Guard
    "bicorne": lambda y, m: [mesh("Hat_Bicorne", "Cube", (0, y + 0.22, 0), (0.62, 0.22, 0.3), "Black"), mesh("Hat_Badge", "Sphere", (0, y + 0.24, 0.16), 0.08, "Gold")],
    # the straw hat of the Spanish infantry of the 1890s
    "straw": lambda y, m: [mesh("Hat_Brim", "Cylinder", (0, y + 0.18, 0), (0.72, 0.03, 0.72), "Cogon"), mesh("Hat_Crown", "Cylinder", (0, y + 0.28, 0), (0.42, 0.1, 0.42), "Cogon")],
    # the American campaign hat with its pinched crown
    "campaign": lambda y, m: [mesh("Hat_Brim", "Cylinder", (0, y + 0.17, 0), (0.78, 0.03, 0.78), m), mesh("Hat_Crown", "Sphere", (0, y + 0.3, 0), (0.42, 0.3, 0.42), m)],
    # the Japanese field cap with its neck flap
    "fieldcap": lambda y, m: [mesh("Hat_Cap", "Sphere", (0, y + 0.2, 0), (0.48, 0.26, 0.48), m), mesh("Hat_Peak", "Cube", (0, y + 0.12, 0.22), (0.3, 0.03, 0.14), m),
                              mesh("Hat_Flap", "Cube", (0, y - 0.02, -0.22), (0.42, 0.26, 0.03), "Khaki"), mesh("Hat_Star", "Sphere", (0, y + 0.24, 0.24), 0.06, "Yellow")],
    # a steel helmet (the Second World War, the Constabulary)
    "helmet": lambda y, m: [mesh("Hat_Helmet", "Sphere", (0, y + 0.2, 0), (0.56, 0.34, 0.56), m), mesh("Hat_Rim", "Cylinder", (0, y + 0.1, 0), (0.6, 0.02, 0.6), m)],
    # a peaked cap of today
    "cap": lambda y, m: [mesh("Hat_Cap", "Sphere", (0, y + 0.2, 0), (0.46, 0.22, 0.46), m), mesh("Hat_Peak", "Cube", (0, y + 0.13, 0.24), (0.3, 0.03, 0.2), m)],
    "fedora": lambda y, m: [mesh("Hat_Brim", "Cylinder", (0, y + 0.17, 0), (0.62, 0.03, 0.62), m), mesh("Hat_Crown", "Cylinder", (0, y + 0.28, 0), (0.4, 0.12, 0.4), m),
                            mesh("Hat_Band", "Cylinder", (0, y + 0.2, 0), (0.41, 0.03, 0.41), "Black")],
}


def shield(): return [mesh("Gear_Shield", "Cube", (-0.34, 0.9, 0.12), (0.06, 0.8, 0.5), "Glass")]
def pack(y): return [mesh("Gear_Pack", "Cube", (0, y, -0.28), (0.4, 0.4, 0.2), "Khaki")]


ENEMIES.update({
    # arcs 6 and 7: the Civil Guard and the Spanish infantry of the 1890s
    "CivilGuard": human("Goblin", "Uniform", "SkinPale", 1.3, "bicorne", "Black", sash(0.85, "White"), arm="gun"),
    "Infante": human("Goblin", "Rayadillo", "SkinPale", 1.3, "straw", "Cogon", sash(0.85, "Leather"), arm="gun"),
    "Cazador": human("HammerGoblin", "Rayadillo", "SkinPale", 1.495, "straw", "Cogon", sash(0.95, "Leather"), arm="gun"),
    # arc 8: American soldiers of 1899 to 1935
    "Yankee": human("Goblin", "ArmyBlue", "SkinPale", 1.3, "campaign", "Khaki", sash(0.85, "Khaki"), arm="gun"),
    "Trooper": human("HammerGoblin", "Khaki", "SkinPale", 1.495, "campaign", "Khaki", sash(0.95, "Leather"), arm="blade"),
    # arc 9: the Japanese army and navy infantry
    "Rifleman": human("Goblin", "Olive", "Skin", 1.3, "fieldcap", "Olive", pack(0.9), arm="gun"),
    "Marine": human("HammerGoblin", "Olive", "Skin", 1.495, "helmet", "Olive", pack(1.0), arm="spear"),
    # arc 10: smugglers after the war, the troopers of the martial-law years, illegal loggers of today
    "Smuggler": human("Goblin", "Cloth", "Skin", 1.3, "fedora", "Leather", sash(0.85, "Black"), arm="blade"),
    "Lookout": human("HammerGoblin", "White", "Skin", 1.495, "fedora", "Black", (), arm="gun"),
    "Metrocom": human("Goblin", "Khaki", "Skin", 1.3, "helmet", "Black", (), arm="blade"),
    "Constabulary": human("HammerGoblin", "Olive", "Skin", 1.495, "helmet", "Olive", shield(), arm="blade"),
    "Logger": human("Goblin", "Orange", "Skin", 1.3, "cap", "Black", (), arm="blade"),
    "LoggerGuard": human("HammerGoblin", "Black", "Skin", 1.495, "cap", "Olive", (), arm="gun"),
})
# kind -> the arc definition it takes its stats from
LATE_ROLES = {"CivilGuard": "Goblin", "Infante": "Goblin", "Cazador": "HammerGoblin", "Yankee": "Goblin", "Trooper": "HammerGoblin", "Rifleman": "Goblin", "Marine": "HammerGoblin",
              "Smuggler": "Goblin", "Lookout": "HammerGoblin", "Metrocom": "Goblin", "Constabulary": "HammerGoblin", "Logger": "Goblin", "LoggerGuard": "HammerGoblin"}
LATE_NAMES = {"CivilGuard": "Civil Guard", "Infante": "Spanish Infantryman", "Cazador": "Spanish Cazador", "Yankee": "American Infantryman", "Trooper": "American Cavalryman", "Rifleman": "Japanese Rifleman",
              "Marine": "Japanese Marine", "Smuggler": "Smuggler", "Lookout": "Lookout", "Metrocom": "Trooper", "Constabulary": "Constabulary Soldier",
              "Logger": "Illegal Logger", "LoggerGuard": "Loggers' Guard"}

BOSS_LOOKS.update({
    "CivilGuard": ("Uniform", "SkinPale", "bicorne", "Black", False), "SpanishOfficer": ("Rayadillo", "SkinPale", "straw", "Cogon", False),
    "American": ("Khaki", "SkinPale", "campaign", "Khaki", False), "Japanese": ("Olive", "Skin", "fieldcap", "Olive", False),
    "LoggerBoss": ("Black", "Skin", "fedora", "Leather", False),
})


def printing_press():
    # a hand press of the 1880s: frame, platen and screw, the bed with a sheet, and a case of type beside it
    return [*[mesh(f"Cheek{k}", "Cube", (x, 1.3, 0), (0.25, 2.6, 0.6), "Iron") for k, x in enumerate([-0.9, 0.9])],
            mesh("Head", "Cube", (0, 2.5, 0), (2.0, 0.35, 0.6), "Iron"), mesh("Screw", "Cylinder", (0, 2.0, 0), (0.12, 0.4, 0.12), "Steel"),
            mesh("Bar", "Cube", (0.6, 1.9, 0.2), (1.1, 0.08, 0.08), "Steel", rot=(0, -30, 0)), mesh("Platen", "Cube", (0, 1.5, 0), (1.3, 0.15, 0.9), "Iron"),
            mesh("Bed", "Cube", (0, 0.95, 0.6), (1.5, 0.2, 2.6), "Timber"), mesh("Sheet", "Cube", (0, 1.07, 1.2), (0.9, 0.02, 1.2), "Paper"),
            mesh("Case", "Cube", (2.2, 0.9, 0), (1.4, 1.8, 0.8), "Plank"), *[mesh(f"Tray{k}", "Cube", (2.2, 0.4 + 0.35 * k, 0.41), (1.3, 0.08, 0.02), "Ink") for k in range(4)],
            mesh("Stack", "Cube", (-2.0, 0.5, 0.4), (1.0, 1.0, 0.8), "Paper"), blocker((5.4, 2.6, 3.2))]


def balcony_house():
    # a big house of stone and wood, with a window-balcony on the front and a flagpole on the roof
    return house_stone() + [mesh("Balcony", "Cube", (0, 3.2, 3.3), (3.2, 0.2, 1.2), "Plank"), mesh("BalconyRail", "Cube", (0, 3.7, 3.85), (3.2, 0.8, 0.1), "Timber"),
                            *[mesh(f"BalconyPost{k}", "Cylinder", (x, 1.6, 3.75), (0.15, 1.6, 0.15), "Timber") for k, x in enumerate([-1.4, 1.4])],
                            *flag((0, 6.2, 0), 2.0)]


def flag(at=(0, 0, 0), h=6.0):
    # the flag of the Philippines: blue over red, the white triangle at the hoist with its sun
    x, y, z = at
    return [mesh("Pole", "Cylinder", (x, y + h / 2, z), (0.1, h / 2, 0.1), "Steel"),
            mesh("FlagBlue", "Cube", (x + 1.0, y + h - 0.35, z), (1.8, 0.6, 0.04), "Blue"), mesh("FlagRed", "Cube", (x + 1.0, y + h - 0.95, z), (1.8, 0.6, 0.04), "Banner"),
            # the triangle as strips narrowing from the hoist to its point
            *[mesh(f"FlagWhite{k}", "Cube", (x + 0.1 + 0.45 * (1 - abs(k - 2.5) / 3), y + h - 0.65 + 0.2 * (k - 2.5), z), (0.9 * (1 - abs(k - 2.5) / 3), 0.2, 0.05), "White") for k in range(6)],
            mesh("FlagSun", "Sphere", (x + 0.35, y + h - 0.65, z), (0.22, 0.22, 0.07), "Yellow")]


def flagpole(): return flag() + [mesh("Base", "Cube", (0, 0.3, 0), (1.4, 0.6, 1.4), "Concrete", collider=True)]


def schoolhouse():
    # a wooden public schoolhouse of the American years: raised floor, rows of wide windows, an iron roof
    return [*[mesh(f"Post{k}", "Cube", (x, 0.5, z), (0.3, 1.0, 0.3), "Concrete") for k, (x, z) in enumerate([(-4.5, -2), (0, -2), (4.5, -2), (-4.5, 2), (0, 2), (4.5, 2)])],
            mesh("Floor", "Cube", (0, 1.1, 0), (10, 0.2, 5), "Plank"), mesh("Walls", "Cube", (0, 2.4, 0), (9.6, 2.4, 4.6), "White"),
            *[mesh(f"Window{k}", "Cube", (-3.6 + 1.8 * k, 2.5, 2.32), (1.2, 1.4, 0.05), "Timber") for k in range(5)],
            mesh("Roof", "Cube", (0, 4.0, 0), (3.8, 3.8, 10.4), "Steel2", rot=(0, 90, 45)), mesh("Steps", "Cube", (0, 0.5, 3.1), (2.0, 1.0, 1.2), "Concrete"),
            mesh("Board", "Cube", (-4.6, 2.6, 2.35), (0.05, 0.1, 0.05), "Black"), blocker((10, 4, 5))]


def legislative_building():
    # a neoclassical hall of government: a raised block, a row of columns, a pediment and broad steps
    return [mesh("Podium", "Cube", (0, 0.8, 0), (18, 1.6, 10), "Marble", collider=True), mesh("Hall", "Cube", (0, 5.2, -1), (16, 7.2, 7), "Marble", collider=True),
            *[mesh(f"Column{k}", "Cylinder", (-6.3 + 1.8 * k, 4.9, 3.2), (0.7, 3.3, 0.7), "Lime") for k in range(8)],
            mesh("Entablature", "Cube", (0, 8.6, 3.0), (16, 0.9, 1.6), "Marble"), mesh("Pediment", "Cube", (0, 9.4, 3.0), (6, 6, 0.8), "Marble", rot=(0, 0, 45)),
            mesh("Attic", "Cube", (0, 9.4, -1), (14, 1.4, 6), "Marble"),
            *[mesh(f"Step{k}", "Cube", (0, 0.2 + 0.4 * k, 6.2 - 0.5 * k), (8, 0.4, 1.0), "Marble") for k in range(4)]]


def jungle_tree():
    # a tall tree of the Bataan forest hung with vines
    return [mesh("Trunk", "Cylinder", (0, 4, 0), (0.7, 4, 0.7), "Trunk"), mesh("Crown", "Sphere", (0, 8.6, 0), (5.5, 3.0, 5.5), "Jungle"),
            mesh("Crown2", "Sphere", (-1.4, 7.4, 1.0), (3.2, 2.2, 3.2), "LeavesDark"),
            *[mesh(f"Vine{k}", "Cube", (x, 5.0, z), (0.06, 5.0, 0.06), "Leaves") for k, (x, z) in enumerate([(1.6, 0.6), (-1.8, -0.4), (0.4, -1.9)])],
            *[mesh(f"Fern{k}", "Sphere", (x, 0.5, z), (1.6, 0.9, 1.6), "Leaves") for k, (x, z) in enumerate([(1.3, 1.0), (-1.2, -1.1)])],
            {"name": "Blocker", "position": [0, 1, 0], "scale": [1.4, 2, 1.4], "components": [{"type": "BoxCollider"}]}]


def sandbags():
    return [mesh(f"Bag{k}", "Capsule", (-1.6 + 0.8 * (k % 5) + 0.4 * (k // 5), 0.25 + 0.45 * (k // 5), 0), (0.42, 0.4, 0.42), "Sandbag", rot=(0, 0, 90)) for k in range(9)] \
        + [blocker((4.2, 1.2, 0.8))]


def tunnel_mouth():
    # the entrance of a tunnel driven through a rock hill, with its concrete portal
    return [mesh("Rock", "Sphere", (0, 1.5, -4), (16, 11, 10), "Rock"), mesh("Portal", "Cube", (0, 2.4, 0.6), (6, 4.8, 1.2), "Concrete"),
            mesh("Mouth", "Cube", (0, 1.8, 1.22), (3.6, 3.6, 0.05), "Tunnel"), mesh("Lintel", "Cube", (0, 4.9, 0.8), (6.4, 0.4, 1.4), "Concrete"),
            blocker((14, 6, 9), y=3)]
    

def landing_craft():
    # a landing ship run up on the beach with its bow ramp down
    return [mesh("Hull", "Cube", (0, 1.1, 0), (5, 2.2, 12), "Steel2"), mesh("Bridge", "Cube", (0, 3.2, -4.2), (3, 2.0, 2.4), "Steel2"),
            mesh("Ramp", "Cube", (0, 0.5, 7.2), (3.6, 0.15, 3), "Iron", rot=(-18, 0, 0)), mesh("Gun", "Cylinder", (0, 2.5, 4), (0.15, 1.0, 0.15), "Iron", rot=(70, 0, 0)),
            blocker((5, 3, 12))]


def grandstand():
    # a long reviewing stand with columns, a roof and the flag
    return [mesh("Stand", "Cube", (0, 1.0, 0), (16, 2.0, 5), "Concrete", collider=True), *[mesh(f"Step{k}", "Cube", (0, 0.25 + 0.5 * k, 3.0 + 0.5 * (3 - k)), (6, 0.5, 0.5), "Concrete") for k in range(4)],
            *[mesh(f"Column{k}", "Cylinder", (-7 + 2 * k, 3.8, -1.8), (0.5, 1.8, 0.5), "Lime") for k in range(8)],
            mesh("Roof", "Cube", (0, 5.8, -0.8), (17, 0.4, 4), "Concrete"), mesh("Bunting", "Cube", (0, 2.2, 2.52), (16, 0.4, 0.05), "Blue"),
            mesh("Bunting2", "Cube", (0, 1.8, 2.52), (16, 0.4, 0.05), "Banner"), *flag((0, 6.0, -0.8), 4.0)]


def modern_building(floors=4):
    h = 3.0 * floors
    return [mesh("Block", "Cube", (0, h / 2, 0), (8, h, 6), "Concrete", collider=True),
            *[mesh(f"Band{k}", "Cube", (0, 1.8 + 3 * k, 3.02), (7.2, 1.4, 0.05), "Glass") for k in range(floors)],
            mesh("Roof", "Cube", (0, h + 0.2, 0), (8.4, 0.4, 6.4), "Steel2"), mesh("Sign", "Cube", (0, 1.0, 3.05), (3, 0.6, 0.05), "Orange")]


def jeepney(body="Yellow"):
    return [mesh("Body", "Cube", (0, 1.1, 0), (1.8, 1.3, 4.6), body), mesh("Hood", "Cube", (0, 0.8, 2.8), (1.6, 0.7, 1.2), "Steel"),
            mesh("Roof", "Cube", (0, 1.85, -0.2), (1.9, 0.1, 4.6), "Steel"), mesh("Stripe", "Cube", (0, 1.2, 0), (1.85, 0.2, 4.65), "Banner"),
            *[mesh(f"Wheel{k}", "Cylinder", (x, 0.4, z), (0.8, 0.1, 0.8), "Black", rot=(0, 0, 90)) for k, (x, z) in enumerate([(-0.9, -1.5), (0.9, -1.5), (-0.9, 2.4), (0.9, 2.4)])],
            blocker((1.9, 2, 6))]


def stump():
    return [mesh("Stump", "Cylinder", (0, 0.4, 0), (0.9, 0.4, 0.9), "Trunk"), mesh("Log", "Cylinder", (1.8, 0.4, 0.4), (0.7, 2.0, 0.7), "Trunk", rot=(0, 30, 90)),
            blocker((1.2, 1, 1.2))]


def shrine():
    # a tall slender monument on a stepped base
    return [mesh("Base", "Cube", (0, 0.5, 0), (4, 1, 4), "Marble", collider=True), mesh("Plinth", "Cube", (0, 1.6, 0), (2.2, 1.2, 2.2), "Marble"),
            mesh("Obelisk", "Cube", (0, 6, 0), (1.2, 8, 1.2), "Marble"), mesh("Tip", "Cube", (0, 10.4, 0), (0.8, 0.8, 0.8), "Marble", rot=(45, 45, 0)),
            mesh("Figure", "Capsule", (0, 2.9, 1.2), (0.6, 0.8, 0.5), "Bronze")]


PROPS.update({
    "PrintingPress": printing_press(), "BalconyHouse": balcony_house(), "Flagpole": flagpole(), "Schoolhouse": schoolhouse(),
    "LegislativeBuilding": legislative_building(), "JungleTree": jungle_tree(), "Sandbags": sandbags(), "Tunnel": tunnel_mouth(),
    "LandingCraft": landing_craft(), "Grandstand": grandstand(), "Building": modern_building(), "BuildingTall": modern_building(7),
    "Jeepney": jeepney(), "JeepneyBlue": jeepney("Blue"), "Stump": stump(), "Monument": shrine(), "ChurchLime": church("Lime"),
})
