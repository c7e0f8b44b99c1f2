#!/usr/bin/env python3
"""Writes the arcade level of every arc (content/Scenes/arcade1 ... arcade3, and arcade4 ... arcade10 into the
chapter-pack sources of their arc) from tools/levels/arcade/<arc>.json: the place of one of the arc's levels
(its layout file: ground, props, enemies, start and portal), replayed for the records of the arc's three levels,
which stand where the data file puts them. No host, elders, spirit or chests: an arcade run is the hunt for the
records still missing. The records, the enemies' definitions and the stage templates are the ones the level
generator (tools/make_level_scenes.py) writes; the music is tools/make_stage_music.py's "arcade<arc>" track.
Run from anywhere: python3 tools/make_arcade_scenes.py [--out CONTENT_DIR]"""
import json, math, os, sys
from level_place import xz, stage_objects, navigation, blocked
from make_chapter_packs import pack_for_arc

TOOLS = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(TOOLS, '..', 'content')
ROOT = sys.argv[sys.argv.index('--out') + 1] if '--out' in sys.argv else CONTENT
LEVELS = os.path.join(TOOLS, 'levels')
STAGE = 'Prefabs/Level/Stage'
NAVY = (0.08, 0.11, 0.18, 0.97)
GOLD = (1, 0.82, 0.38, 1)
CREAM = (0.98, 0.94, 0.85, 1)
SLOT = (0.16, 0.2, 0.3, 1)


def dump(path, obj):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w', encoding='utf-8') as f: json.dump(obj, f, indent=1, ensure_ascii=False); f.write('\n')


def load(*parts):
    with open(os.path.join(*parts), encoding='utf-8') as f: return json.load(f)


def scene_path(arc, name):
    pid = pack_for_arc(arc)
    return os.path.join(ROOT, 'Packs', pid, f'{name}.json') if pid else os.path.join(ROOT, 'Scenes', f'{name}.json')


# ---------------------------------------------------------------- user interface pieces
def rect(amin, amax, pos=(0, 0), size=(0, 0)):
    return {"type": "RectTransform", "fields": {"anchorMin": list(amin), "anchorMax": list(amax), "anchoredPosition": list(pos), "sizeDelta": list(size)}}


def img(c, ray=True): return {"type": "Image", "fields": {"color": list(c), "raycastTarget": ray}}


def ui(name, amin, amax, comps=(), children=(), active=True, pos=(0, 0), size=(0, 0)):
    o = {"name": name, "components": [rect(amin, amax, pos, size)] + list(comps)}
    if children: o["children"] = list(children)
    if not active: o["active"] = False
    return o


def label(name, en, tl, size, amin=(0, 0), amax=(1, 1), align="Center", color=CREAM, bold=False, auto=True):
    f = {"text": en, "fontSize": size, "alignment": align, "color": list(color), "raycastTarget": False,
         "enableAutoSizing": auto, "fontSizeMin": 12, "fontSizeMax": size, "enableWordWrapping": True}
    if bold: f["fontStyle"] = "Bold"
    comps = [{"type": "Text", "fields": f}]
    if tl is not None: comps.append({"type": "LocalizedText", "fields": {"englishText": en, "tagalogText": tl}})
    return ui(name, amin, amax, comps)


def button(name, en, tl, call, amin, amax, color=(0.23, 0.31, 0.43, 1), active=True, size=22):
    """A button whose click is `call`: a SceneButton (target, method) or a ClickBinding component."""
    comps = [img(color), {"type": "Button"}]
    if isinstance(call, tuple): comps.append({"type": "SceneButton", "fields": {"target": call[0], "method": call[1]}})
    else: comps.append(call)
    return ui(name, amin, amax, comps, [label("Text", en, tl, size)], active)


def gallery(count):
    """The found-items gallery (ArcadeUI): a card of image slots, each opening the item details (UIDescription)."""
    G = "Arcade/Gallery"
    cols = 5
    slots = []
    for k in range(count):
        row, col = divmod(k, cols)
        in_row = min(cols, count - row * cols)
        x = (col - (in_row - 1) / 2) * 124
        # the cell marks the place; the slot's own image shows the item's picture once it is found
        slots.append(ui(f"Cell{k + 1}", (0.5, 0.5), (0.5, 0.5), [img(SLOT, False)],
                        [ui(f"Slot{k + 1}", (0, 0), (1, 1), [img((1, 1, 1, 1)), {"type": "Button"}], size=(-16, -16))], pos=(x, 70 - 130 * row), size=(108, 108)))
    D = f"{G}/Details"
    details = ui("Details", (0, 0), (1, 1), [{"type": "UIDescription", "fields": {
        "Container": f"{D}/Sheet", "ItemImage": f"{D}/Sheet/Card/Icon", "backgroundimage": f"{D}/Sheet/Card/Rarity",
        "Itemname": f"{D}/Sheet/Card/Name", "description": f"{D}/Sheet/Card/Scroll/Viewport/Text"}}], [
        ui("Sheet", (0, 0), (1, 1), [img((0, 0, 0, 0.6))], [
            ui("Card", (0.22, 0.14), (0.78, 0.86), [img(NAVY)], [
                ui("Rarity", (0, 0.97), (1, 1), [img((1, 1, 1, 1), False)]),
                ui("Icon", (0.05, 0.72), (0.19, 0.92), [img((1, 1, 1, 1), False)]),
                label("Name", "", None, 30, (0.22, 0.72), (0.95, 0.92), align="Left", color=GOLD, bold=True),
                ui("Scroll", (0.05, 0.2), (0.95, 0.68), [{"type": "ScrollRect", "fields": {"viewport": f"{D}/Sheet/Card/Scroll/Viewport", "content": f"{D}/Sheet/Card/Scroll/Viewport/Text", "horizontal": False}}], [
                    ui("Viewport", (0, 0), (1, 1), [{"type": "RectMask2D"}], [label("Text", "", None, 24, align="TopLeft", auto=False)])]),
                button("Close", "Close", "Isara", (D, "CloseDescription"), (0.38, 0.04), (0.62, 0.15), color=(0.55, 0.2, 0.15, 1)),
            ])])], active=False)
    return ui("Gallery", (0, 0), (1, 1), [img((0, 0, 0, 0.55)), {"type": "ArcadeUI", "fields": {
        "img": [f"{G}/Card/Slots/Cell{k + 1}/Slot{k + 1}" for k in range(count)], "description": D}}], [
        ui("Card", (0.12, 0.1), (0.88, 0.9), [img(NAVY)], [
            label("Heading", "Found items", "Mga Nahanap na Gamit", 34, (0.05, 0.84), (0.95, 0.97), color=GOLD, bold=True),
            label("Hint", "Tap an item to read it.", "Pindutin ang isang gamit upang basahin ito.", 20, (0.05, 0.76), (0.95, 0.84)),
            ui("Slots", (0, 0.18), (1, 0.76), [], slots),
            button("Back", "Back", "Bumalik", (G, "back"), (0.4, 0.04), (0.6, 0.15)),
        ]),
        details], active=False)


# ---------------------------------------------------------------- the scene
def arcade(data):
    arc, name, place = data["arc"], data["scene"], data["place"]
    lay = load(LEVELS, 'layout', f'{place}.json')
    records = [r for lvl in data["levels"] for r in load(LEVELS, 'history', f'{lvl}.json')["records"]]
    objects = [{"template": "Services/Save_load", "name": "Save_load"},
               {"name": "Services", "components": [
                   {"type": "Combatsystem"}, {"type": "Damagepopupgenerator", "fields": {"popup": {"resource": "Prefabs/UI/DamagePopup"}}},
                   {"type": "levelmanager"},
                   {"type": "ManageTreasure", "fields": {"collectedpref": {"resource": "Prefabs/Level/Toast"}, "parent": "Dialogue/Toasts"}},
                   {"type": "AudioPlayer", "fields": {"bgmClip": f"Audio/Stages/{name}"}}]},
               {"name": "Stage", "children": stage_objects(lay)}]
    objects.append(navigation(lay))
    # the place's own enemies, with the definitions the level generator wrote for that level
    objects.append({"name": "Mobs", "children": [{"template": f"Prefabs/Level/Enemies/{e['kind']}", "name": f"{e['kind']} {i + 1}", "position": xz(e["at"]),
        "components": [{"type": "Bantaro.Game.Enemies.Enemy", "fields": {"mob": f"Mobs/{place}/{e['kind']}"}}]} for i, e in enumerate(lay["enemies"])]})
    # the records of the arc's three levels, in the order of the levels, picked up one after the other
    objects.append({"name": "Quest Items", "children": [{"template": f"{STAGE}/Record", "name": f"Record {i + 1}", "position": xz(at, 0.8), "components": [
        {"type": "Bantaro.Game.Stages.QuestItem", "fields": {"item": rec["asset"], "scrollOrder": i + 1, "button": f"HUD/PickUp {i + 1}"}}]}
        for i, (rec, at) in enumerate(zip(records, data["records"]))]})
    objects.append({"template": f"{STAGE}/Portal", "name": "Portal", "position": xz(lay["portal"]), "components": [
        {"type": "Portal", "fields": {"button": "HUD/Enter Portal", "Complete": "Dialogue/Complete", "Energycheck": "Dialogue/Complete/Panel/Energy"}}]})
    hud = [button(f"PickUp {i + 1}", "Pick up", "Pulutin", (f"Quest Items/Record {i + 1}", "PickUp"), (0.41, 0.3), (0.59, 0.4), active=False) for i in range(len(records))]
    hud.append(button("Found items", "Found items", "Mga Nahanap", {"type": "ClickBinding", "fields": {
        "target": "HUD", "method": "openarcadeinv", "argument": "Object", "objectArgument": "Arcade/Gallery"}}, (0.64, 0.88), (0.82, 0.96), color=(0.45, 0.33, 0.12, 1)))
    hud.append(button("Enter Portal", "Enter", "Pumasok", ("Portal", "ShowComplete"), (0.41, 0.3), (0.59, 0.4), active=False))
    objects.append({"template": "Prefabs/UI/StageHUD", "name": "HUD", "children": hud})
    objects.append({"template": f"{STAGE}/Quests", "name": "Quests", "components": [{"type": "QuestManager", "fields": {
        "TitleEN4": f"Arcade - Arc {arc}", "TitleTL4": f"Arkada - Yugto {arc}",
        "DescriptionEN3": "No questions in the arcade", "DescriptionTL3": "Walang tanong sa arkada"}}]})
    # The arcade level's marker, its banner and the found-items gallery.
    objects.append({"name": "Arcade", "components": [{"type": "RectTransform"}, {"type": "Canvas", "fields": {"sortingOrder": 25}},
        {"type": "CanvasScaler", "fields": {"uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}},
        {"type": "GraphicRaycaster"}, {"type": "Arcadesystem", "fields": {"description": "Arcade/Gallery/Details"}}], "children": [
        ui("Banner", (0.44, 0.9), (0.63, 0.97), [img((0.45, 0.33, 0.12, 0.9), False)], [
            label("Text", f"ARCADE - ARC {arc}", f"ARKADA - YUGTO {arc}", 22, (0.04, 0.05), (0.96, 0.95), color=CREAM, bold=True)]),
        gallery(len(records))]})
    objects.append({"template": f"{STAGE}/Dialogue", "name": "Dialogue", "children": [{"name": "Complete", "children": [{"name": "Panel", "children": [
        {"name": "text", "components": [{"type": "Text", "fields": {"text": f"Arcade {arc} complete!"}},
                                        {"type": "LocalizedText", "fields": {"englishText": f"Arcade {arc} complete!", "tagalogText": f"Tapos na ang Arkada {arc}!"}}]},
        # an arcade run has no next level: its card only goes home
        {"name": "Home", "components": [{"type": "SceneButton", "fields": {"target": "Portal", "method": "onarcard"}}]},
        {"name": "Continue", "active": False}]}]}]})
    objects.append({"name": "Player", "position": xz(lay.get("start", [0, 0])), "components": [{"type": "ManagePlayer", "fields": {
        "Characters": [{"resource": "Prefabs/Characters/Boy"}, {"resource": "Prefabs/Characters/Girl"}]}}]})
    dump(scene_path(arc, name), {"objects": objects})


# ---------------------------------------------------------------- checks of a data file
def check(data):
    problems = []
    arc = data["arc"]
    if data["scene"] != f"arcade{arc}": problems.append(f"the scene of arc {arc} is named arcade{arc}")
    if data["levels"] != [f"{arc}-{l}" for l in (1, 2, 3)]: problems.append("the records come from the arc's three levels")
    if data["place"] not in data["levels"][:2]: problems.append("the place is the arc's first or second level")
    lay = load(LEVELS, 'layout', f'{data["place"]}.json')
    count = sum(len(load(LEVELS, 'history', f'{l}.json')["records"]) for l in data["levels"])
    if len(data["records"]) != count: problems.append(f"{count} records in the arc's levels, {len(data['records'])} places")
    w, d = lay["ground"]["size"]
    cx, cz = lay["ground"].get("center", [0, 0])
    for p in data["records"]:
        if blocked(lay, p): problems.append(f"the record at {p} stands inside a {blocked(lay, p)}")
        if abs(p[0] - cx) > w / 2 - 1.5 or abs(p[1] - cz) > d / 2 - 1.5: problems.append(f"the record at {p} is off the ground")
    for i, p in enumerate(data["records"]):
        for q in data["records"][i + 1:]:
            if math.dist(p, q) < 2: problems.append(f"the records at {p} and {q} stand together")
    if problems: raise SystemExit(f"arcade{arc}: " + "; ".join(problems))


if __name__ == '__main__':
    built = []
    for arc in range(1, 11):
        data = load(LEVELS, 'arcade', f'{arc}.json')
        check(data)
        arcade(data)
        built.append(data["scene"])
    print("generated", ", ".join(built))
