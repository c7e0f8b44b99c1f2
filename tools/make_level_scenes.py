"""Writes the adventure levels of arcs 1 to 5 (content/Scenes/1-1 ... 5-3), the Survival arena 5-1(1), the
Test/Level* screens, the shared level templates and every level's data from two files per level:
tools/levels/history/<scene>.json (texts, questions, records, names and their sources) and
tools/levels/layout/<scene>.json (place, props, positions, enemies, chests, boss, music).
Run from anywhere: python3 tools/make_level_scenes.py [--out CONTENT_DIR]"""
import json, os, shutil, sys
import level_art
from level_place import prim, xz, stage_objects, navigation, blocked
from make_chapter_packs import scene_folder
TOOLS = os.path.dirname(os.path.abspath(__file__))
ROOT = sys.argv[sys.argv.index('--out') + 1] if '--out' in sys.argv else os.path.join(TOOLS, '..', 'content')
R = os.path.join(ROOT, 'Resources')
S = os.path.join(ROOT, 'Scenes')
SURVIVAL_ARENAS = ("1-1", "2-1", "3-1", "4-1", "5-1(1)")
TL_FIELDS = True  # the question classes have their Filipino choices
STAGE_SCENES = [f"{a}-{l}" for a in range(1, 11) for l in range(1, 4)]
if '--out' not in sys.argv:
    # Everything below is written by this script: clear it first so that nothing stale stays behind.
    for d in ['Items/Level', 'Items/Records', 'Prefabs/Level', 'Materials/Level'] + [f'{k}/{s}' for k in ('Level', 'Mobs', 'Questions') for s in STAGE_SCENES]:
        shutil.rmtree(os.path.join(ROOT, 'Resources', d), ignore_errors=True)
def dump(path, obj):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w') as f: json.dump(obj, f, indent=1, ensure_ascii=False); f.write('\n')

def rect(amin, amax, pos=(0,0), size=(0,0), pivot=None):
    f = {"anchorMin": list(amin), "anchorMax": list(amax), "anchoredPosition": list(pos), "sizeDelta": list(size)}
    if pivot: f["pivot"] = list(pivot)
    return {"type": "RectTransform", "fields": f}
def img(c, ray=True): return {"type": "Image", "fields": {"color": list(c), "raycastTarget": ray}}
def text(t, size, align="Center", color=(1,1,1,1), bold=False, auto=True):
    f = {"text": t, "fontSize": size, "alignment": align, "color": list(color), "raycastTarget": False, "enableAutoSizing": auto, "fontSizeMin": 12, "fontSizeMax": size, "enableWordWrapping": True}
    if bold: f["fontStyle"] = "Bold"
    return {"type": "Text", "fields": f}
def ui(name, amin, amax, comps=(), children=(), active=True, pos=(0,0), size=(0,0)):
    o = {"name": name, "components": [rect(amin, amax, pos, size)] + list(comps)}
    if children: o["children"] = list(children)
    if not active: o["active"] = False
    return o
def label(name, t, size, amin=(0,0), amax=(1,1), tl=None, **kw):
    comps = [text(t, size, **kw)]
    if tl is not None: comps.append({"type": "LocalizedText", "fields": {"englishText": t, "tagalogText": tl}})  # picked by the language when shown
    return ui(name, amin, amax, comps)
def button(name, t, target, method, amin, amax, color=(0.23,0.31,0.43,1), active=True, size=24, tl=None):
    comps = [img(color), {"type": "Button"}]
    if target: comps.append({"type": "SceneButton", "fields": {"target": target, "method": method}})
    return ui(name, amin, amax, comps, [label("Text", t, size, tl=tl)], active)
def mat(name, c):
    dump(f'{R}/Materials/Level/{name}.json', {"asset": "Material", "fields": {"shaderName": "Lit", "colors": [{"name": "_Color", "value": list(c)}]}})
    return f'Materials/Level/{name}'

M = {k: mat(k, (*c, 1)) for k, c in level_art.COLORS.items()}

# Data: the mob, palette, toast, question panels
dump(f'{R}/NPCClothingPalette.json', {"asset": "NPCClothingPalette", "fields": {"materials": [M["Robe"], M["RobeAlt"], M["RobeGreen"]]}})

dump(f'{R}/Prefabs/Level/Toast.json', {"object": {"components": [rect((0.5, 1), (0.5, 1), (0, -60), (360, 64)), img((0.9, 0.9, 0.9, 1)),
    {"type": "collected", "fields": {"bg": ".", "img": "Icon", "txt": "Name"}}],
    "children": [ui("Icon", (0, 0), (0, 1), [img((1, 1, 1, 1), False)], pos=(34, 0), size=(56, -8)), label("Name", "", 26, (0.2, 0), (1, 1), color=(0.1, 0.1, 0.15, 1))]}})

dump(f'{R}/Prefabs/Level/RewardRow.json', {"object": {"components": [rect((0, 1), (1, 1), (0, -24), (0, 44)), img((0.9, 0.9, 0.9, 1)),
    {"type": "ItemReward", "fields": {"bg": ".", "Image": "Icon", "itemname": "Name"}}],
    "children": [ui("Icon", (0, 0), (0.15, 1), [img((1, 1, 1, 1), False)]), label("Name", "", 22, (0.17, 0), (1, 1), color=(0.1, 0.1, 0.15, 1))]}})

def qanda_panel():
    return {"object": {"components": [rect((0.5, 0.5), (0.5, 0.5), (0, 0), (900, 560)), img((1, 1, 1, 1)),
        {"type": "QandA", "fields": {"buttons": ["Choice0", "Choice1", "Choice2"], "choice": ["Choice0/Text", "Choice1/Text", "Choice2/Text"], "questiontext": "Question", "Wtext": "Feedback"}}],
        "children": [label("Question", "", 30), button("Choice0", "", "", "", (0, 0), (1, 1)), button("Choice1", "", "", "", (0, 0), (1, 1)),
                     button("Choice2", "", "", "", (0, 0), (1, 1)), label("Feedback", "", 20),
                     button("Back", "X", ".", "Close", (0, 0), (1, 1))]}}
q = qanda_panel()
dump(f'{R}/Prefabs/Level/QuestionPanel.json', q)

def tile(i, x):
    return {"name": f"Tile{i}", "components": [rect((0.5, 0.5), (0.5, 0.5), (x, -20), (180, 60)), img((0.14, 0.2, 0.3, 1)), {"type": "CanvasGroup"}, {"type": "Draggable"}],
            "children": [label("ItemText", "", 24)]}
def slot(i, x):
    return ui(f"Slot{i}", (0.5, 0.5), (0.5, 0.5), [img((0.87, 0.82, 0.71, 1)), {"type": "Dropoff"}], pos=(x, 90), size=(190, 70))
dump(f'{R}/Prefabs/Level/WordTilePanel.json', {"object": {"components": [rect((0.5, 0.5), (0.5, 0.5), (0, 0), (900, 560)), img((1, 1, 1, 1)),
    {"type": "DragandDrop", "fields": {"Question": "Question", "choices": ["Tile0/ItemText", "Tile1/ItemText", "Tile2/ItemText", "Tile3/ItemText"]}},
    {"type": "DropoffSystem", "fields": {"Wtext": "Feedback", "buttons": "Submit"}}],
    "children": [label("Question", "", 28, (0.07, 0.72), (0.93, 0.94)), label("Heading", "WORD TILES", 18, (0.1, 0.94), (0.9, 0.99), tl="MGA PIYESA NG SALITA"),
                 label("Hint", "Drag each tile to a slot, or tap a tile to put it in the first free slot.", 18, (0.08, 0.26), (0.92, 0.33), tl="Hilahin ang bawat piyesa sa isang puwang, o pindutin ang piyesa upang ilagay ito sa unang bakanteng puwang.", color=(0.2, 0.24, 0.32, 1))]
        + [slot(i, -300 + 200 * i) for i in range(4)] + [tile(i, -300 + 200 * i) for i in range(4)]
        + [button("Submit", "Submit", ".", "ShowArrayContent", (0.35, 0.12), (0.65, 0.24), tl="Ipasa"),
           {**button("Reset", "Reset", ".", "resetItem", (0.08, 0.12), (0.3, 0.24), tl="Ibalik")},
           button("Back", "X", ".", "Close", (0.92, 0.88), (0.98, 0.98)), label("Feedback", "", 20, (0.08, 0.03), (0.92, 0.1))]}})
# The word-tile panel's buttons call two different components: fix targets.
wt = json.load(open(f'{R}/Prefabs/Level/WordTilePanel.json'))
for c in wt["object"]["children"]:
    for comp in c.get("components", []):
        if comp["type"] == "SceneButton":
            comp["fields"]["target"] = {"Submit": ".", "Reset": ".", "Back": "."}[c["name"]]
dump(f'{R}/Prefabs/Level/WordTilePanel.json', wt)

def speaker(path, name, en, tl, sources=()):
    dump(f'{R}/{path}.json', {"asset": "NPC_Interactable", "fields": {"Name": name, "dialougeEN": en, "dialougeTL": tl, "sources": list(sources)}})
    return path
def question(q, sources):
    """The question asset of an elder: three choices ("mc") or four word tiles ("wt")."""
    if q["kind"] == "mc":
        f = {"QuestionEN": q["en"], "QuestionTL": q["fil"], "choices": q["choices"], "CorrectAnswer": q["answer"], "rewardcoins": q["coins"]}
        if TL_FIELDS and "choicesTL" in q: f["choicesTL"] = q["choicesTL"]
        asset = "QuestionandAnswer"
    else:
        f = {"QuestionEN": q["en"], "QuestionTL": q["fil"], "choices": q["tiles"], "CorrectAnswer": q["answer"], "rewardcoins": q["coins"]}
        if TL_FIELDS and "tilesTL" in q: f["choicesTL"] = q["tilesTL"]
        if TL_FIELDS and "answerTL" in q: f["CorrectAnswerTL"] = q["answerTL"]
        asset = "DragAndDrop"
    f["sources"] = list(sources)
    dump(f'{R}/{q["asset"]}.json', {"asset": asset, "fields": f})
    return q["asset"]
def record(rec, item_id, paper=None, rarity=2):
    f = {"ItemID": item_id, "Itemname": rec["name"], **({"ItemnameTL": rec["nameTL"]} if rec.get("nameTL") else {}), "SpritePath": "Scroll",
         "DescriptionEN": rec["en"], "DescriptionTL": rec["fil"], "rarity": rarity, "dropchance": 0}
    if paper: f.update({"paperGroup": paper[0], "paperTitle": paper[1], **({"paperTitleTL": paper[4]} if paper[4] else {}), "paperPart": paper[2], "paperParts": paper[3]})
    f["sources"] = list(rec.get("sources", []))
    dump(f'{R}/{rec["asset"]}.json', {"asset": "Finadables", "fields": f})
    return rec["asset"]

# The found-items strip and the parchment reader of a level (the paper collection).
def papers():
    slots = [ui(f"Slot{k+1}", (0, 0), (0, 0), [img((1, 1, 1, 1)), {"type": "Button"}], active=False, pos=(40 + 64 * k, 40), size=(56, 56)) for k in range(4)]
    details = ui("Details", (0, 0), (1, 1), [{"type": "UIDescription", "fields": {"Container": "Papers/Reader/Details/Card", "ItemImage": "Papers/Reader/Details/Card/Icon",
        "backgroundimage": "Papers/Reader/Details/Card/Backdrop", "Itemname": "Papers/Reader/Details/Card/Name", "description": "Papers/Reader/Details/Card/Scroll/Viewport/Text",
        "priceText": "Papers/Reader/Details/Card/Price"}}], [
        ui("Card", (0.2, 0.08), (0.8, 0.92), [img((0.93, 0.86, 0.68, 1))], [
            ui("Backdrop", (0, 0), (1, 1), [img((1, 1, 1, 1), False)]),
            ui("Icon", (0.22, 0.77), (0.32, 0.91), [img((1, 1, 1, 1), False)]),
            label("Name", "", 30, (0.34, 0.77), (0.77, 0.91), color=(0.25, 0.16, 0.08, 1), bold=True),
            ui("Scroll", (0.23, 0.16), (0.77, 0.74), [{"type": "ScrollRect", "fields": {"viewport": "Papers/Reader/Details/Card/Scroll/Viewport", "content": "Papers/Reader/Details/Card/Scroll/Viewport/Text", "horizontal": False}}], [
                ui("Viewport", (0, 0), (1, 1), [{"type": "RectMask2D"}], [label("Text", "", 24, align="TopLeft", color=(0.2, 0.13, 0.07, 1), auto=False)])]),
            label("Price", "", 18, (0.7, 0.02), (0.95, 0.08), color=(0.25, 0.16, 0.08, 1))])])
    reader = ui("Reader", (0, 0), (1, 1), [img((0, 0, 0, 0.7))], [details, button("Close", "X", "Papers", "CloseContainer", (0.82, 0.86), (0.88, 0.95), color=(0.55, 0.2, 0.15, 1))])
    return {"name": "Papers", "components": [{"type": "RectTransform"}, {"type": "Canvas", "fields": {"sortingOrder": 30}},
        {"type": "CanvasScaler", "fields": {"uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}},
        {"type": "GraphicRaycaster"},
        {"type": "FindSystem", "fields": {"imgitem": [f"Papers/Found/Slot{k+1}" for k in range(4)], "description": "Papers/Reader/Details", "opencontainer": "Papers/Reader"}}],
        "children": [ui("Found", (0, 0), (1, 1), [], slots), reader]}


# ---------------------------------------------------------------- shared level templates
LEVELS = os.path.join(TOOLS, 'levels')
STAGE = 'Prefabs/Level/Stage'
CANVAS = lambda order: [{"type": "RectTransform"}, {"type": "Canvas", "fields": {"sortingOrder": order}},
    {"type": "CanvasScaler", "fields": {"uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}},
    {"type": "GraphicRaycaster"}]

def inside(obj, root):
    """A scene-built object turned into a template: its own paths ("Root/A/B") become template paths ("A/B")."""
    def fix(v):
        if isinstance(v, str):
            if v == root: return "."
            if v.startswith(root + "/"): return v[len(root) + 1:]
        if isinstance(v, list): return [fix(x) for x in v]
        if isinstance(v, dict) and "resource" not in v: return {k: fix(x) for k, x in v.items()}
        return v
    def walk(o):
        for c in o.get("components", []):
            if "fields" in c: c["fields"] = {k: fix(v) for k, v in c["fields"].items()}
        for ch in o.get("children", []): walk(ch)
        return o
    return walk(obj)

def template(name, obj):
    obj = dict(obj); obj.pop("name", None)
    dump(f'{R}/{STAGE}/{name}.json', {"object": obj})
    return f'{STAGE}/{name}'

OBJECTIVES = {
    "DescriptionEN1": "Defeat the enemies", "DescriptionTL1": "Talunin ang mga kaaway",
    "DescriptionEN2": "Recover the records in order", "DescriptionTL2": "Bawiin ang mga tala ayon sa pagkakasunod",
    "DescriptionEN3": "Answer the elders' questions", "DescriptionTL3": "Sagutin ang mga tanong ng matatanda",
    "TitleEN1": "Defend the town", "TitleTL1": "Ipagtanggol ang bayan", "TitleEN2": "Find the records", "TitleTL2": "Hanapin ang mga tala",
    "TitleEN3": "", "TitleTL3": ""}

def quests_canvas():
    rows = [ui(f"Row{r}", (0, 0.62 - 0.2 * (r - 1)), (1, 0.8 - 0.2 * (r - 1)), [], [label("Text", "", 18, (0.04, 0), (0.78, 1), align="Left"), label("Progress", "0/0", 18, (0.78, 0), (0.98, 1), align="Right")]) for r in (1, 2, 3)]
    objectives = ui("Objectives", (0.01, 0.62), (0.3, 0.98), [img((0.05, 0.08, 0.13, 0.8), False)], [ui("Header", (0.04, 0.8), (0.96, 0.98), [], [label("Title", "", 22, bold=True)])] + rows)
    manager = {"type": "QuestManager", "fields": {**OBJECTIVES, "TitleEN4": "", "TitleTL4": "",
        "Progress1": "Quests/Objectives/Row1/Progress", "Side1": "Quests/Objectives/Row1/Text", "gameobjSide1": "Quests/Objectives/Row1",
        "Progress2": "Quests/Objectives/Row2/Progress", "Side2": "Quests/Objectives/Row2/Text", "gameobjSide2": "Quests/Objectives/Row2",
        "Progress3": "Quests/Objectives/Row3/Progress", "Side3": "Quests/Objectives/Row3/Text", "gameobjSide3": "Quests/Objectives/Row3",
        "SideTitle": "Quests/Objectives/Header/Title", "Title": "Quests/Objectives/Header/Title"}}
    return inside({"name": "Quests", "components": CANVAS(11) + [manager], "children": [objectives]}, "Quests")

def dialogue_canvas():
    # dialogue box, question holder, completion panel, spirit bubble, toasts
    complete = ui("Complete", (0, 0), (1, 1), [img((0, 0, 0, 0.55))], [ui("Panel", (0.1, 0.05), (0.9, 0.95), [img((0.08, 0.11, 0.18, 0.97))], [
        label("text", "", 34, tl="", bold=True), label("text (1)", "Rewards", 22, tl="Mga Gantimpala"),
        ui("Rewards", (0, 0), (1, 1), [{"type": "Reward", "fields": {"items": ["Items/GintongButuan"], "rewardUI": "Dialogue/Complete/Panel/Rewards", "itemui": {"resource": "Prefabs/Level/RewardRow"}}}]),
        button("Home", "Home", "", "returnhome", (0, 0), (1, 1), tl="Bumalik"), button("Continue", "Continue", "", "ActivatePortal", (0, 0), (1, 1), tl="Magpatuloy"),
        label("text (2)", "", 18), ui("Energy", (0.2, 0.18), (0.8, 0.24), [text("", 20)], active=False)])], active=False)
    dia_box = ui("DialoguePanel", (0, 0), (1, 1), [], [ui("Box", (0.5, 0), (0.5, 0), [img((0.08, 0.1, 0.16, 0.95)), {"type": "Button"}, {"type": "SceneButton", "fields": {"target": "Dialogue", "method": "displaysentence"}}],
        [label("Name", "", 18, align="Left", color=(1, 0.82, 0.38, 1), bold=True), label("Sentence", "", 24, align="TopLeft")], pos=(0, 16), size=(900, 220))], active=False)
    return inside({"name": "Dialogue", "components": CANVAS(20) + [{"type": "TalkNPC", "fields": {"opendia": "Dialogue/DialoguePanel"}},
        {"type": "ManageDia", "fields": {"NPCname": "Dialogue/DialoguePanel/Box/Name", "dialouge": "Dialogue/DialoguePanel/Box/Sentence"}}],
        "children": [dia_box, ui("QuestHolder", (0, 0), (1, 1), [], active=False), complete,
                     {**ui("Spirit", (0.35, 0.82), (0.65, 0.95), [img((0.9, 0.97, 1, 0.9), False)], [label("Text", "", 20, color=(0.1, 0.15, 0.25, 1))]), "active": False},
                     ui("Toasts", (0, 0), (1, 1), [])]}, "Dialogue")

INTRO_SCREEN = "Textures/Intro/Screen"
def intro_overlay(game):
    """The intro video overlay: the clip fitted over a black letterbox above the HUD, and a skip button (Escape skips too)."""
    skip = button("Skip", "Skip", "Intro", "skip", (0.86, 0.88), (0.98, 0.95), color=(0.08, 0.1, 0.16, 0.85), size=22, tl="Laktawan")
    skip["components"].append({"type": "CancelAction"})
    return {"name": "Intro", "components": CANVAS(200) + [
        {"type": "VideoPlayer", "fields": {"playOnAwake": False, "targetTexture": INTRO_SCREEN}},
        {"type": "VideoManager", "fields": {"game": game}}],
        "children": [ui("Picture", (0, 0), (1, 1), [{"type": "RawImage", "fields": {"texture": INTRO_SCREEN, "raycastTarget": False}}]), skip]}

def boss_bar():
    bar = {"name": "BossBar", "components": [rect((0.5, 1), (0.5, 1), (0, -125), (560, 70)),  # below the player's bars
        {"type": "Slider", "fields": {"fillRect": "Boss/BossBar/Panel/Bar/Fill", "interactable": False, "minValue": 0, "maxValue": 1, "value": 1}},
        {"type": "Bossstatus", "fields": {"text": "Boss/BossBar/Panel/Figures", "bossname": "Boss/BossBar/Panel/Name", "thishandler": "Boss/BossBar/Panel"}}],
        "children": [ui("Panel", (0, 0), (1, 1), [], [
            ui("Name", (0, 1), (1, 1), [text("Boss", 24, bold=True, auto=False)], pos=(0, -14), size=(0, 28)),
            ui("Bar", (0, 0), (1, 0), [img((0.1, 0.05, 0.05, 0.85), False)], [ui("Fill", (0, 0), (1, 1), [img((0.75, 0.12, 0.1, 1), False)], size=(-6, -6))], pos=(0, 16), size=(0, 26)),
            ui("Figures", (0, 0), (1, 0), [text("", 18, bold=True, auto=False)], pos=(0, 16), size=(0, 26))])]}
    return inside({"name": "Boss", "components": CANVAS(12), "children": [bar]}, "Boss")

def figure(robe, headwear=("Putong", "Cylinder", (0.48, 0.08, 0.48))):
    return [prim("Robe", "Capsule", (0, 1, 0), (0.7, 0.9, 0.6), M[robe]), prim("Head", "Sphere", (0, 2.0, 0), 0.45, M["Skin"]),
            prim(headwear[0], headwear[1], (0, 2.25, 0), headwear[2], M[robe])]

def stage_templates():
    t = {}
    t["Quests"] = template("Quests", quests_canvas())
    t["Dialogue"] = template("Dialogue", dialogue_canvas())
    t["Papers"] = template("Papers", inside(papers(), "Papers"))
    t["Boss"] = template("BossBar", boss_bar())
    t["Elder"] = template("Elder", {"tag": "NPC", "components": [{"type": "NPC", "fields": {"remoteQuestionTemplate": {"resource": "Prefabs/Level/QuestionPanel"}}}], "children": figure("Robe")})
    t["Host"] = template("Host", {"children": figure("RobeAlt", ("Crown", "Cylinder", (0.5, 0.14, 0.5)))})
    t["Record"] = template("Record", {"tag": "QuestItem", "components": [{"type": "BoxCollider", "fields": {"isTrigger": True}}],
        "children": [prim("Roll", "Cylinder", (0, 0, 0), (0.25, 0.4, 0.25), M["Scroll"], rot=(0, 0, 90)), prim("Tie", "Cylinder", (0, 0, 0), (0.27, 0.05, 0.27), M["Robe"], rot=(0, 0, 90))]})
    t["Chest"] = template("Chest", {"tag": "Chest", "children": [prim("Box", "Cube", (0, 0.4, 0), (1.2, 0.8, 0.8), M["Chest"], collider=True), prim("Lid", "Cube", (0, 0.9, 0), (1.25, 0.2, 0.85), M["Trunk"])]})
    t["Diwata"] = template("Diwata", {"children": [prim("Glow", "Sphere", (0, 2.2, 0), 0.5, M["Spirit"])]})
    t["Portal"] = template("Portal", {"components": [{"type": "Portal", "fields": {"mainportal": "Gate"}}],
        "children": [{"name": "Gate", "active": False, "children": [prim("Ring", "Cylinder", (0, 1.8, 0), (2.4, 0.1, 2.4), M["Portal"], rot=(90, 0, 0)),
            prim("Left", "Cube", (-1.3, 1.2, 0), (0.3, 2.4, 0.3), M["Stone"]), prim("Right", "Cube", (1.3, 1.2, 0), (0.3, 2.4, 0.3), M["Stone"])]},
            prim("Threshold", "Cube", (0, 0.05, 0), (3.4, 0.1, 1.2), M["Stone"])]})
    return t

def art_templates():
    for name, parts in level_art.PROPS.items(): dump(f'{R}/Prefabs/Level/Props/{name}.json', {"object": {"children": parts}})
    for name, obj in level_art.ENEMIES.items(): dump(f'{R}/Prefabs/Level/Enemies/{name}.json', obj)
    for look in level_art.BOSS_LOOKS: dump(f'{R}/Prefabs/Level/Enemies/Boss{look}.json', level_art.boss_look(look))

# the definition each enemy kind takes its stats from: the arc's thrower, fighter or animal
ROLE = {"Mangangayaw": "Goblin", "Bagani": "HammerGoblin", "Boar": "Wolf", "SeaRaider": "Goblin", "Kris": "HammerGoblin", "Crocodile": "Wolf",
        "Crossbowman": "Goblin", "Halberdier": "HammerGoblin", "Arquebusier": "Goblin", "Pikeman": "HammerGoblin", "Mastiff": "Wolf",
        "Musketeer": "Goblin", "Guard": "HammerGoblin", **level_art.LATE_ROLES}

def mob_definitions(scene, arc, kinds, names, names_tl, boss):
    """Per-level mob definitions: the arc's stats, the level's own names (the history file's, else the kind's default)."""
    out = {}
    base = lambda role: json.load(open(os.path.join(TOOLS, '..', 'content', 'Resources', 'Mobs', f'Arc{arc}', f'{role}.json')))["fields"]
    for i, kind in enumerate(kinds):
        f = dict(base(ROLE[kind]))
        f["Mobname"] = names[i] if i < len(names) and names[i] else DEFAULT_NAMES[kind]
        if i < len(names_tl) and names_tl[i]: f["MobnameTL"] = names_tl[i]
        dump(f'{R}/Mobs/{scene}/{kind}.json', {"asset": "MobSO", "fields": f})
        out[kind] = f'Mobs/{scene}/{kind}'
    if boss is not None:
        f = dict(base("Boss"))
        if boss.get("name"): f["Mobname"] = boss["name"]
        if boss.get("nameTL"): f["MobnameTL"] = boss["nameTL"]
        dump(f'{R}/Mobs/{scene}/Boss.json', {"asset": "MobSO", "fields": f})
        out["Boss"] = f'Mobs/{scene}/Boss'
    return out

# the kind's name when the history file gives none
DEFAULT_NAMES = {"Mangangayaw": "Mangangayaw", "Bagani": "Mangangayaw Warrior", "Boar": "Baboy-ramo", "SeaRaider": "Sea Raider", "Kris": "Sea Raider with Kris",
                 "Crocodile": "Buwaya", "Crossbowman": "Crossbowman", "Halberdier": "Halberdier", "Arquebusier": "Arquebusier", "Pikeman": "Pikeman",
                 "Mastiff": "War Dog", "Musketeer": "Musketeer", "Guard": "Colonial Guard", **level_art.LATE_NAMES}

# ---------------------------------------------------------------- one level
def level(scene, hist, lay, out=None, only=None, call=None):
    """Writes one level scene. `only` keeps just some of its parts (for the test screens): a set of
    "elders:<i>", "records", "opening"."""
    name = out or scene
    arc, lvl = hist["arc"], hist["level"]
    P = f'Level/{scene}'
    keep = (lambda part: True) if only is None else (lambda part: part in only)
    elders = [(i, e, pos) for i, (e, pos) in enumerate(zip(hist["elders"], lay["elders"])) if keep(f"elders:{i}")]
    recs = list(zip(hist["records"], lay["records"])) if keep("records") else []
    enemies = lay.get("enemies", []) if only is None else []
    chests = lay.get("chests", []) if only is None else []
    boss = lay.get("boss") if only is None else None
    objects = []
    # The save service on an object of its own (the start scene's one replaces it, and with it only itself);
    # the level's own services below live and die with the level.
    objects.append({"template": "Services/Save_load", "name": "Save_load"})
    services = [{"type": "Combatsystem"}, {"type": "Damagepopupgenerator", "fields": {"popup": {"resource": "Prefabs/UI/DamagePopup"}}},
        {"type": "levelmanager"},
        {"type": "ManageTreasure", "fields": {"collectedpref": {"resource": "Prefabs/Level/Toast"}, "parent": "Dialogue/Toasts"}},
        {"type": "AudioPlayer", "fields": {"bgmClip": f"Audio/Stages/{lay['music']}"}}]
    if keep("opening"):
        h = hist["host"]
        services.append({"type": "StartingConversation", "fields": {"startingconvo": speaker(f'{P}/Opening', h["name"], h["en"], h["fil"], h.get("sources", []))}})
    objects.append({"name": "Services", "components": services})
    if call: objects.append({"name": "Showcase", "components": [{"type": "SceneStartCall", "fields": {"target": call[0], "method": call[1], "delay": 0.2}}]})
    objects.append({"name": "Stage", "children": stage_objects(lay)})
    objects.append(navigation(lay))
    # enemies: the ordinary ones, then the boss last (the boss bar follows the enemy made last)
    kinds = list(dict.fromkeys(e["kind"] for e in enemies))
    mobs = mob_definitions(scene, arc, kinds, hist.get("enemyNames", {}).get("en", []), hist.get("enemyNames", {}).get("fil", []), hist.get("boss", {}) if boss else None) if (enemies or boss) else {}
    children = [{"template": f"Prefabs/Level/Enemies/{e['kind']}", "name": f"{e['kind']} {i+1}", "position": xz(e["at"]),
                 "components": [{"type": "Bantaro.Game.Enemies.Enemy", "fields": {"mob": mobs[e["kind"]]}}]} for i, e in enumerate(enemies)]
    if boss:
        children.append({"template": f"Prefabs/Level/Enemies/Boss{boss['look']}", "name": "Boss", "position": xz(boss["at"]),
                         "components": [{"type": "BossEnemy", "fields": {"mob": mobs["Boss"]}}]})
    objects.append({"name": "Mobs", "children": children})
    if name in SURVIVAL_ARENAS:
        # Survival takes this stage when the menu's arena launcher loaded it; otherwise the component stays off.
        objects.append({"name": "Survival", "components": [{"type": "SurvivalManager", "fields": {
            "enemyPrefabs": [{"resource": f"Prefabs/Enemies/{k}"} for k in ("Wolf", "Goblin", "HammerGoblin", "GiantTroll")]}}]})
    # records, in order
    paper = hist.get("paper")
    items = []
    for i, (rec, pos) in enumerate(recs):
        path = record(rec, f"scroll-{scene}-{i+1}", paper=(paper["group"], paper["title"], i + 1, len(recs), paper.get("titleTL")) if paper and keep("records") else None)
        items.append({"template": f"{STAGE}/Record", "name": f"Record {i+1}", "position": xz(pos, 0.8), "components": [
            {"type": "Bantaro.Game.Stages.QuestItem", "fields": {"item": path, "scrollOrder": i + 1, "button": f"HUD/PickUp {i+1}"}}]})
    objects.append({"name": "Quest Items", "children": items})
    objects.append({"name": "Chests", "children": [{"template": f"{STAGE}/Chest", "name": f"Chest {i+1}", "position": xz(c["at"]), "components": [
        {"type": "Interactable", "fields": {"ShowButton": f"HUD/Open {i+1}", "interactables": c["loot"]}}]} for i, c in enumerate(chests)]})
    # the host of the level stands near the start; the elders each hold one question
    if keep("opening"):
        objects.append({"template": f"{STAGE}/Host", "name": "Host", "position": xz(lay["host"])})
    chars = []
    for n, (i, e, pos) in enumerate(elders):
        q = question(e["question"], e.get("sources", []))
        panel = f'Prefabs/Level/{name}/Question {n+1}'
        base, comp = ("QuestionPanel", "QandA") if e["question"]["kind"] == "mc" else ("WordTilePanel", "DragandDrop")
        dump(f'{R}/{panel}.json', {"object": {"template": f"Prefabs/Level/{base}", "components": [{"type": comp, "fields": {"quest": q}}]}})
        chars.append({"template": f"{STAGE}/Elder", "name": e["name"], "position": xz(pos), "components": [
            {"type": "NPC", "fields": {"NPCInfo": speaker(f'{P}/{e["name"]}', e["name"], e["en"], e["fil"], e.get("sources", [])), "Quest": {"resource": panel},
                                       "remoteQuestionId": f"{scene}-{i+1}", "scrollOrder": n + 1, "QuestHolder": "Dialogue/QuestHolder", "ShowButtonNPC": f"HUD/Talk {n+1}"}}]})
    objects.append({"name": "Elders", "children": chars})
    sp = hist["spirit"]
    objects.append({"template": f"{STAGE}/Diwata", "name": "Diwata", "position": xz(lay["spirit"]), "components": [{"type": "Diwata", "fields": {
        "dialogue": speaker(f'{P}/Diwata', sp["name"], sp["en"], sp["fil"], sp.get("sources", [])), "yaps": "Dialogue/Spirit/Text", "parentyapper": "Dialogue/Spirit"}}]})
    objects.append({"template": f"{STAGE}/Portal", "name": "Portal", "position": xz(lay["portal"]), "components": [
        {"type": "Portal", "fields": {"button": "HUD/Enter Portal", "Complete": "Dialogue/Complete", "Energycheck": "Dialogue/Complete/Panel/Energy"}}]})
    # HUD (hidden while talking)
    hud_children = []
    for n, (_, e, _) in enumerate(elders): hud_children.append(button(f"Talk {n+1}", "Talk", f"Elders/{e['name']}", "Talk", (0.41, 0.3), (0.59, 0.4), active=False, tl="Kausapin"))
    for i in range(len(items)): hud_children.append(button(f"PickUp {i+1}", "Pick up", f"Quest Items/Record {i+1}", "PickUp", (0.41, 0.3), (0.59, 0.4), active=False, tl="Pulutin"))
    for i in range(len(chests)): hud_children.append(button(f"Open {i+1}", "Open", f"Chests/Chest {i+1}", "Interact", (0.41, 0.42), (0.59, 0.52), active=False, tl="Buksan"))
    hud_children.append(button("Ask Diwata", "Diwata", "Diwata", "startyapping", (0.72, 0.88), (0.84, 0.96)))
    hud_children.append(button("Enter Portal", "Enter", "Portal", "ShowComplete", (0.41, 0.3), (0.59, 0.4), active=False, tl="Pumasok"))
    # the whole combat HUD (bars, stick, attack, skill, item and dodge buttons, pause, game over), the level's own buttons under it
    objects.append({"template": "Prefabs/UI/StageHUD", "name": "HUD", "children": hud_children})
    if boss: objects.append({"template": TEMPLATES["Boss"], "name": "Boss"})
    objects.append({"template": TEMPLATES["Quests"], "name": "Quests", "components": [{"type": "QuestManager", "fields": {"TitleEN4": f"Arc {arc} - Level {lvl}", "TitleTL4": f"Arc {arc} - Antas {lvl}"}}]})
    if paper and recs: objects.append({"template": TEMPLATES["Papers"], "name": "Papers"})
    objects.append({"template": TEMPLATES["Dialogue"], "name": "Dialogue", "children": [{"name": "Complete", "children": [{"name": "Panel", "children": [
        {"name": "text", "components": [{"type": "Text", "fields": {"text": f"Level {arc}-{lvl} complete!"}},
                                        {"type": "LocalizedText", "fields": {"englishText": f"Level {arc}-{lvl} complete!", "tagalogText": f"Tapos na ang Antas {arc}-{lvl}!"}}]},
        # the shared card's buttons have no target of their own: each level binds them to its portal, with the method
        {"name": "Home", "components": [{"type": "SceneButton", "fields": {"target": "Portal", "method": "returnhome"}}]},
        {"name": "Continue", "components": [{"type": "SceneButton", "fields": {"target": "Portal", "method": "ActivatePortal"}}]}]}]}]})
    # An arc's first level opens with the arc's intro clip (the catalogue's videopath); the character, made from
    # the save, comes in when the clip ends or is skipped.
    intro = out is None and lvl == 1
    if intro: objects.append(intro_overlay("Player"))
    # The character the player chose is made from the save when the level starts.
    objects.append({"name": "Player", "position": xz(lay.get("start", [0, 0])), "components": [{"type": "ManagePlayer", "fields": {
        "Characters": [{"resource": "Prefabs/Characters/Boy"}, {"resource": "Prefabs/Characters/Girl"}]}}], **({"active": False} if intro else {})})
    dump(os.path.join(scene_folder(ROOT, name), f'{name}.json'), {"objects": objects})

# ---------------------------------------------------------------- checks of the two files of a level
def check(scene, hist, lay):
    problems = []
    if len(hist["elders"]) != len(lay["elders"]): problems.append(f"{len(hist['elders'])} elders in the history file, {len(lay['elders'])} places in the layout")
    if len(hist["records"]) != len(lay["records"]): problems.append(f"{len(hist['records'])} records in the history file, {len(lay['records'])} places in the layout")
    if hist["level"] == 3 and not lay.get("boss"): problems.append("a third level needs a boss")
    if lay.get("boss"):
        bx, bz = lay["boss"]["at"]
        # the boss is the last fight: nothing the player must reach stands within its look radius
        for what, pts in (("elder", lay["elders"]), ("record", lay["records"]), ("start", [lay.get("start", [0, 0])]), ("host", [lay["host"]])):
            for p in pts:
                if ((p[0] - bx) ** 2 + (p[1] - bz) ** 2) ** 0.5 < BOSS_SIGHT: problems.append(f"the {what} at {p} is within sight of the boss")
    if not lay["enemies"]: problems.append("a level needs enemies")
    # everything the player must reach stands on open ground
    for what, pts in (("elder", lay["elders"]), ("record", lay["records"]), ("chest", [c["at"] for c in lay.get("chests", [])]),
                      ("enemy", [e["at"] for e in lay["enemies"]]), ("start", [lay.get("start", [0, 0])]), ("portal", [lay["portal"]]),
                      ("boss", [lay["boss"]["at"]] if lay.get("boss") else [])):
        for p in pts:
            if blocked(lay, p): problems.append(f"the {what} at {p} stands inside a {blocked(lay, p)}")
    sx, sz = lay.get("start", [0, 0])
    for e in lay["enemies"]:
        # the opening conversation is not interrupted: no enemy sees the start
        if ((e["at"][0] - sx) ** 2 + (e["at"][1] - sz) ** 2) ** 0.5 < 13: problems.append(f"the {e['kind']} at {e['at']} sees the start")
    if problems: raise SystemExit(f"{scene}: " + "; ".join(problems))

BOSS_SIGHT = 14.5  # the boss templates' look radius, and a little more

def load(kind, scene):
    with open(os.path.join(LEVELS, kind, f'{scene}.json'), encoding='utf-8') as f: return json.load(f)

TEMPLATES = stage_templates()
dump(f'{R}/{INTRO_SCREEN}.json', {"renderTexture": {"width": 640, "height": 360, "depth": 16}})
art_templates()
built = []
for scene in STAGE_SCENES:
    if not os.path.exists(os.path.join(LEVELS, 'history', f'{scene}.json')):
        print(f"{scene}: no history file yet, not built"); continue
    hist, lay = load('history', scene), load('layout', scene)
    check(scene, hist, lay)
    level(scene, hist, lay)
    built.append(scene)
# The Survival arena 5-1(1) is 5-1's stage; the test screens open 1-1 on one of its panels.
if "5-1" in built: level("5-1", load('history', '5-1'), load('layout', '5-1'), out="5-1(1)")
h11, l11 = load('history', '1-1'), load('layout', '1-1')
first = lambda kind: next(i for i, e in enumerate(h11["elders"]) if e["question"]["kind"] == kind)
level("1-1", h11, l11, out="Test/LevelQuestion", only={f"elders:{first('mc')}"}, call=("Elders/" + h11["elders"][first('mc')]["name"], "OpenQuest"))
level("1-1", h11, l11, out="Test/LevelWordTiles", only={f"elders:{first('wt')}"}, call=("Elders/" + h11["elders"][first('wt')]["name"], "OpenQuest"))
level("1-1", h11, l11, out="Test/LevelSummary", only=set(), call=("Portal", "ShowComplete"))
level("1-1", h11, l11, out="Test/LevelPapers", only={"records"}, call=("Quest Items/Record 1", "PickUp"))
print("generated", ", ".join(built))
