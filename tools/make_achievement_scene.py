"""Writes the achievements gallery (content/Scenes/Achievement.json), its statue data, the chieftain's
templates and the two statue portraits. Run from anywhere: python3 tools/make_achievement_scene.py"""
import json, math, os, struct, zlib
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
R = os.path.join(ROOT, 'Resources')
S = os.path.join(ROOT, 'Scenes')
def dump(path, obj):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w') as f: json.dump(obj, f, indent=1, ensure_ascii=False); f.write('\n')

# Portraits: a bust in the figure's colours on a round plaque, drawn with one pixel of anti-aliasing.
def portrait(name, robe, band, size=96):
    def cover(d): return max(0.0, min(1.0, 0.5 - d))
    rows = []
    for y in range(size):
        row = []
        for x in range(size):
            u, v = (x + 0.5) / size, (y + 0.5) / size
            plaque = cover((math.hypot(u - 0.5, v - 0.5) - 0.48) * size)
            head = cover((math.hypot(u - 0.5, v - 0.36) - 0.15) * size)
            body = cover((math.hypot((u - 0.5) / 1.5, v - 0.95) - 0.3) * size)
            head_band = head * (1.0 if 0.24 < v < 0.29 else 0.0)
            c = [0.86, 0.8, 0.66]
            for layer, col in ((body, robe), (head, (0.62, 0.45, 0.33)), (head_band, band)):
                c = [a * (1 - layer) + b * layer for a, b in zip(c, col)]
            row += [int(255 * c[0]), int(255 * c[1]), int(255 * c[2]), int(255 * plaque)]
        rows.append(row)
    raw = b"".join(b"\x00" + bytes(r) for r in rows)
    def chunk(kind, data): return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    with open(os.path.join(R, 'Sprite', name + '.png'), 'wb') as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))

portrait('StatueTavinVilaya', (0.2, 0.35, 0.65), (0.95, 0.8, 0.3))
portrait('StatueDatuMorok', (0.62, 0.18, 0.16), (0.95, 0.8, 0.3))

def rect(amin, amax, pos=(0, 0), size=(0, 0)):
    return {"type": "RectTransform", "fields": {"anchorMin": list(amin), "anchorMax": list(amax), "anchoredPosition": list(pos), "sizeDelta": list(size)}}
def img(c, ray=True): return {"type": "Image", "fields": {"color": list(c), "raycastTarget": ray}}
def text(t, size, align="Center", color=(1, 1, 1, 1), bold=False):
    f = {"text": t, "fontSize": size, "alignment": align, "color": list(color), "raycastTarget": False, "enableAutoSizing": True, "fontSizeMin": 12, "fontSizeMax": size, "enableWordWrapping": True}
    if bold: f["fontStyle"] = "Bold"
    return {"type": "Text", "fields": f}
def ui(name, amin, amax, comps=(), children=(), active=True):
    o = {"name": name, "components": [rect(amin, amax)] + list(comps)}
    if children: o["children"] = list(children)
    if not active: o["active"] = False
    return o
def label(name, t, size, amin=(0, 0), amax=(1, 1), tl=None, **kw):
    """A label; with tl it shows t or tl by the player's language, switched when it is shown."""
    comps = [text(t, size, **kw)]
    if tl is not None: comps.append({"type": "LocalizedText", "fields": {"englishText": t, "tagalogText": tl}})
    return ui(name, amin, amax, comps)
def button(name, t, tl, target, method, amin, amax, color=(0.23, 0.31, 0.43, 1), active=True):
    return ui(name, amin, amax, [img(color), {"type": "Button"}, {"type": "SceneButton", "fields": {"target": target, "method": method}}], [label("Text", t, 24, tl=tl)], active)
def prim(name, shape, pos, scale, mat, rot=None, collider=False):
    o = {"name": name, "position": list(pos), "scale": scale if isinstance(scale, (int, float)) else list(scale),
         "components": [{"type": "MeshFilter", "fields": {"primitive": shape}}, {"type": "MeshRenderer", "fields": {"m_Materials": [mat]}}]}
    if rot: o["rotation"] = list(rot)
    if collider: o["components"].append({"type": "BoxCollider"})
    return o
def mat(name, c):
    dump(f'{R}/Materials/Achievement/{name}.json', {"asset": "Material", "fields": {"shaderName": "Lit", "colors": [{"name": "_Color", "value": list(c)}]}})
    return f'Materials/Achievement/{name}'
M = {k: mat(k, c) for k, c in {"Floor": (0.7, 0.66, 0.58, 1), "Stone": (0.62, 0.62, 0.6, 1), "Bronze": (0.62, 0.45, 0.22, 1),
                                "Red": (0.62, 0.18, 0.16, 1), "Blue": (0.2, 0.35, 0.65, 1), "Wall": (0.5, 0.42, 0.32, 1)}.items()}

def statue_data(path, name, en, tl, sprite):
    dump(f'{R}/{path}.json', {"asset": "ItemBase", "fields": {"ItemID": "statue-" + path.split('/')[-1].lower(), "Itemname": name, "SpritePath": sprite, "DescriptionEN": en, "DescriptionTL": tl}})
    return path
TAVIN = statue_data('Statues/TavinVilaya', "Tavin Vilaya",
    "Tavin Vilaya guarded the barangays of the first arc. Traders of the shore remembered the datu who kept the scrolls of trade safe and the boats free to sail.",
    "Binantayan ni Tavin Vilaya ang mga barangay ng unang arc. Inalala ng mga mangangalakal sa dalampasigan ang datung nag-ingat sa mga balumbon ng kalakalan at nagpanatiling malaya ang mga bangka.",
    "StatueTavinVilaya")
MOROK = statue_data('Statues/DatuMorok', "Datu Morok",
    "Datu Morok, chieftain of the second arc, united the river towns against raiders and kept the old laws of the barangay.",
    "Si Datu Morok, pinuno ng ikalawang arc, ang nagbuklod sa mga bayan sa ilog laban sa mga mananalakay at nag-ingat sa mga lumang batas ng barangay.",
    "StatueDatuMorok")

def info_panel(data, owner, statue):
    """A statue's button and information panel on a screen canvas: owner is the path of the object holding
    them, statue the path of the statue whose button it is."""
    panel = ui("Info", (0.2, 0.12), (0.8, 0.88), [img((0.08, 0.11, 0.18, 0.97)),
        {"type": "StatueDescription", "fields": {"Statue": data, "descriptionText": f"{owner}/Info/Description", "Heroname": f"{owner}/Info/Name", "img": f"{owner}/Info/Portrait"}}], [
        label("Name", "", 34, (0.05, 0.82), (0.95, 0.96), color=(1, 0.82, 0.38, 1), bold=True),
        ui("Portrait", (0.38, 0.5), (0.62, 0.8), [img((1, 1, 1, 1), False), ]),
        label("Description", "", 22, (0.07, 0.16), (0.93, 0.48), align="TopLeft"),
        button("Close", "Close", "Isara", f"{owner}/Info", "CloseDescription", (0.35, 0.03), (0.65, 0.13), color=(0.55, 0.2, 0.15, 1))], active=False)
    info = button("Info Button", "About this hero", "Tungkol sa bayani", statue, "opendescription", (0.4, 0.12), (0.6, 0.2), active=False)
    return info, panel

def canvas_of(children, order=10):
    return [{"type": "RectTransform"}, {"type": "Canvas", "fields": {"sortingOrder": order}},
            {"type": "CanvasScaler", "fields": {"uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}},
            {"type": "GraphicRaycaster"}], children

# The chieftain: a model template and an interaction template (a statue component with its own button and panel).
MOROK_AT = (4, 1.2, 6)
dump(f'{R}/Prefabs/Achievement/DatuMorokModel.json', {"object": {"name": "DatuMorokModel", "rotation": [0, 180, 0], "children": [
    prim("Body", "Capsule", (0, 1, 0), (0.8, 1.0, 0.7), M["Red"]), prim("Head", "Sphere", (0, 2.2, 0), 0.5, M["Bronze"]),
    prim("Putong", "Cylinder", (0, 2.45, 0), (0.52, 0.08, 0.52), M["Red"])]}})
# inside a template, paths start at the template's root
minfo, mpanel = info_panel(MOROK, "Canvas", ".")
comps, kids = canvas_of([minfo, mpanel], 12)
dump(f'{R}/Prefabs/Achievement/DatuMorokInteraction.json', {"object": {"name": "DatuMorokInteraction", "components": [
    {"type": "Statues", "fields": {"butt": "Canvas/Info Button", "Statuedescription": "Canvas/Info"}}],
    "children": [{"name": "Canvas", "components": comps, "children": kids}]}})

objects = [{"name": "Services", "components": [
    {"type": "SaveGame", "fields": {"playerData": "Data/PlayerRecord", "stageSo": "Data/ArcCatalogue"}}, {"type": "Combatsystem"}]}]
# after the player, whose start reads the saved record when the gallery is opened directly
gallery = {"name": "Gallery", "components": [{"type": "Achievementmanager", "fields": {"statues": ["Statues/Tavin Vilaya", "Statues/Datu Morok Plinth"],
        "statueInteractionPrefab": {"resource": "Prefabs/Achievement/DatuMorokInteraction"}, "datuMorokModelPrefab": {"resource": "Prefabs/Achievement/DatuMorokModel"},
        "datuMorokData": MOROK, "datuMorokPosition": list(MOROK_AT)}}]}
objects += [
    {"name": "Sun", "rotation": [50, -30, 0], "components": [{"type": "Light", "fields": {"intensity": 1.1}}]},
    {"name": "Hall", "children": [prim("Floor", "Cube", (0, -0.5, 0), (30, 1, 30), M["Floor"], collider=True),
        prim("Back wall", "Cube", (0, 3, 12), (30, 7, 0.5), M["Wall"]), prim("Left wall", "Cube", (-14, 3, 0), (0.5, 7, 30), M["Wall"]),
        prim("Right wall", "Cube", (14, 3, 0), (0.5, 7, 30), M["Wall"])]},
    {"name": "Statues", "children": [
        {"name": "Tavin Vilaya", "position": [-4, 0, 6], "active": False, "components": [{"type": "Statues", "fields": {"butt": "Gallery UI/Tavin Info Button", "Statuedescription": "Gallery UI/Info"}}],
         "children": [prim("Plinth", "Cube", (0, 0.6, 0), (1.6, 1.2, 1.6), M["Stone"]), prim("Body", "Capsule", (0, 2.2, 0), (0.8, 1.0, 0.7), M["Blue"]),
                      prim("Head", "Sphere", (0, 3.4, 0), 0.5, M["Bronze"])]},
        {"name": "Datu Morok Plinth", "position": [MOROK_AT[0], 0, MOROK_AT[2]], "active": False, "children": [prim("Plinth", "Cube", (0, 0.6, 0), (1.6, 1.2, 1.6), M["Stone"])]}]},
    {"name": "Player", "position": [0, 0, -4], "components": [{"type": "ManagePlayer", "fields": {
        "Characters": [{"resource": "Prefabs/Characters/Boy"}, {"resource": "Prefabs/Characters/Girl"}]}}]}, gallery]
tinfo, tpanel = info_panel(TAVIN, "Gallery UI", "Statues/Tavin Vilaya")
tinfo["name"] = "Tavin Info Button"
comps, kids = canvas_of([label("Title", "Gallery of Heroes", 30, (0.2, 0.9), (0.8, 0.98), tl="Bulwagan ng mga Bayani", bold=True), tinfo, tpanel,
                         button("Back", "Back", "Bumalik", "Gallery", "BackToMenu", (0.02, 0.9), (0.16, 0.98)),
                         label("Hint", "WASD or arrows: walk to a statue   Esc: back to the menu", 18, (0.2, 0.02), (0.8, 0.07),
                               tl="WASD o mga arrow: lumapit sa estatwa   Esc: bumalik sa menu", color=(1, 1, 1, 0.85))])
objects.append({"name": "Gallery UI", "components": comps, "children": kids})
dump(f'{S}/Achievement.json', {"objects": objects})
print("generated")
