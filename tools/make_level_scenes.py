"""Writes the level scenes (content/Scenes/1-1..1-3, the first level of arcs 2 to 5 and the arena 5-1(1) and the Test/Level* screens) and their data from
the tables at the end of this file. Run from anywhere: python3 tools/make_level_scenes.py"""
import json, os
ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content')
R = os.path.join(ROOT, 'Resources')
S = os.path.join(ROOT, 'Scenes')
SURVIVAL_ARENAS = ("1-1", "2-1", "3-1", "4-1", "5-1(1)")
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
def prim(name, shape, pos, scale, mat, rot=None, collider=False):
    o = {"name": name, "position": list(pos), "scale": scale if isinstance(scale, (int,float)) else list(scale),
         "components": [{"type": "MeshFilter", "fields": {"primitive": shape}}, {"type": "MeshRenderer", "fields": {"m_Materials": [mat]}}]}
    if collider: o["components"].append({"type": "BoxCollider"})
    if rot: o["rotation"] = list(rot)
    return o
def mat(name, c):
    dump(f'{R}/Materials/Level/{name}.json', {"asset": "Material", "fields": {"shaderName": "Lit", "colors": [{"name": "_Color", "value": list(c)}]}})
    return f'Materials/Level/{name}'

M = {k: mat(k, c) for k, c in {
    "Sand": (0.78, 0.70, 0.52, 1), "Grass": (0.36, 0.52, 0.30, 1), "Bamboo": (0.62, 0.55, 0.30, 1), "Nipa": (0.55, 0.45, 0.25, 1),
    "Trunk": (0.40, 0.28, 0.18, 1), "Leaves": (0.20, 0.45, 0.22, 1), "Sea": (0.18, 0.42, 0.62, 1),     "MobSkin": (0.62, 0.45, 0.33, 1), "Scroll": (0.93, 0.86, 0.62, 1), "Chest": (0.50, 0.32, 0.16, 1), "Portal": (0.55, 0.35, 0.85, 1),
    "Robe": (0.72, 0.20, 0.18, 1), "RobeAlt": (0.20, 0.35, 0.65, 1), "RobeGreen": (0.25, 0.55, 0.35, 1), "Spirit": (0.75, 0.95, 1.0, 1), "Stone": (0.55, 0.55, 0.52, 1)}.items()}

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

def speaker(path, name, en, tl):
    dump(f'{R}/{path}.json', {"asset": "NPC_Interactable", "fields": {"Name": name, "dialougeEN": en, "dialougeTL": tl}})
    return path
def mcq(path, en, tl, choices, correct, coins):
    dump(f'{R}/{path}.json', {"asset": "QuestionandAnswer", "fields": {"QuestionEN": en, "QuestionTL": tl, "choices": choices, "CorrectAnswer": correct, "rewardcoins": coins}})
    return path
def wtq(path, en, tl, tiles, answer, coins):
    dump(f'{R}/{path}.json', {"asset": "DragAndDrop", "fields": {"QuestionEN": en, "QuestionTL": tl, "choices": tiles, "CorrectAnswer": answer, "rewardcoins": coins}})
    return path
def scroll(path, name, en, tl, rarity=2, paper=None):
    f = {"ItemID": "scroll-" + path.split('/')[-1].lower(), "Itemname": name, "SpritePath": "Scroll",
         "DescriptionEN": en, "DescriptionTL": tl, "rarity": rarity, "dropchance": 0}
    if paper: f.update({"paperGroup": paper[0], "paperTitle": paper[1], "paperPart": paper[2], "paperParts": paper[3]})
    dump(f'{R}/{path}.json', {"asset": "Finadables", "fields": f})
    return path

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

def level(scene, arc, lvl, intro, spirit, npcs, scrolls, mobs, chests, out=None, call=None, opening=True, paper=None, kinds=("Wolf", "Goblin")):
    P = f'Level/{scene}'
    objects = []
    # services
    objects.append({"name": "Services", "components": [
        {"type": "SaveGame", "fields": {"playerData": "Data/PlayerRecord", "stageSo": "Data/ArcCatalogue"}},
        {"type": "Combatsystem"}, {"type": "Damagepopupgenerator", "fields": {"popup": {"resource": "Prefabs/UI/DamagePopup"}}},
        {"type": "levelmanager"},
        {"type": "ManageTreasure", "fields": {"collectedpref": {"resource": "Prefabs/Level/Toast"}, "parent": "Dialogue/Toasts"}},
        {"type": "QuestManager", "fields": {
            "DescriptionEN1": "Drive off the raiders", "DescriptionTL1": "Itaboy ang mga mananalakay",
            "DescriptionEN2": "Recover the scrolls in order", "DescriptionTL2": "Bawiin ang mga balumbon ayon sa pagkakasunod",
            "DescriptionEN3": "Answer the elders' questions", "DescriptionTL3": "Sagutin ang mga tanong ng matatanda",
            "TitleEN1": "Defend the barangay", "TitleTL1": "Ipagtanggol ang barangay", "TitleEN2": "Find the scrolls", "TitleTL2": "Hanapin ang mga balumbon",
            "TitleEN3": "", "TitleTL3": "", "TitleEN4": f"Arc {arc} - Level {lvl}", "TitleTL4": f"Arc {arc} - Antas {lvl}",
            "Progress1": "Quests/Objectives/Row1/Progress", "Side1": "Quests/Objectives/Row1/Text", "gameobjSide1": "Quests/Objectives/Row1",
            "Progress2": "Quests/Objectives/Row2/Progress", "Side2": "Quests/Objectives/Row2/Text", "gameobjSide2": "Quests/Objectives/Row2",
            "Progress3": "Quests/Objectives/Row3/Progress", "Side3": "Quests/Objectives/Row3/Text", "gameobjSide3": "Quests/Objectives/Row3",
            "SideTitle": "Quests/Objectives/Header/Title", "Title": "Quests/Objectives/Header/Title"}},
        {"type": "StartingConversation", "fields": {"startingconvo": speaker(f'{P}/Opening', *intro)}}]})
    quests = objects[-1]["components"].pop(5)
    if not opening: objects[-1]["components"].pop()
    if call: objects.append({"name": "Showcase", "components": [{"type": "SceneStartCall", "fields": {"target": call[0], "method": call[1], "delay": 0.2}}]})
    # stage
    stage = [{"name": "Sun", "rotation": [50, -30, 0], "components": [{"type": "Light", "fields": {"intensity": 1.1}}]},
             prim("Ground", "Cube", (0, -0.5, 0), (40, 1, 40), M["Grass"], collider=True),
             prim("Shore", "Cube", (0, -0.45, 17), (40, 1, 6), M["Sand"]), prim("Sea", "Cube", (0, -0.6, 24), (60, 1, 10), M["Sea"])]
    for i, (x, z) in enumerate([(-20, 0), (20, 0), (0, -20)]):
        stage.append(prim(f"Palisade{i}", "Cube", (x, 1, z), (0.5 if x else 40, 2, 40 if x else 0.5), M["Bamboo"], collider=True))
    for i, (x, z) in enumerate([(-12, 10), (12, 9), (-14, -12), (14, -13), (-6, 14), (7, 15)]):
        stage.append({"name": f"Palm{i}", "position": [x, 0, z], "children": [prim("Trunk", "Cylinder", (0, 2, 0), (0.35, 2, 0.35), M["Trunk"]), prim("Crown", "Sphere", (0, 4.2, 0), (2.4, 1.0, 2.4), M["Leaves"])]})
    for i, (x, z) in enumerate([(-9, -4), (9, -6)]):
        stage.append({"name": f"Bahay Kubo {i}", "position": [x, 0, z], "children": [
            *[prim(f"Stilt{k}", "Cylinder", (sx, 0.6, sz), (0.15, 0.6, 0.15), M["Bamboo"]) for k, (sx, sz) in enumerate([(-1.3, -1.3), (1.3, -1.3), (-1.3, 1.3), (1.3, 1.3)])],
            prim("Floor", "Cube", (0, 1.3, 0), (3, 0.15, 3), M["Bamboo"]), prim("Walls", "Cube", (0, 2.1, 0), (2.8, 1.5, 2.8), M["Bamboo"], collider=True),
            prim("Roof", "Cube", (0, 3.3, 0), (2.6, 2.6, 2.6), M["Nipa"], rot=(45, 45, 0))]})
    objects.append({"name": "Stage", "children": stage})
    objects.append({"name": "Mobs", "children": [{"template": f"Prefabs/Enemies/{kinds[i % len(kinds)]}", "name": f"{kinds[i % len(kinds)]} {i+1}", "position": [x, 0, z]} for i, (x, z) in enumerate(mobs)]})
    if (out or scene) in SURVIVAL_ARENAS:
        # Survival takes this stage when the menu's arena launcher loaded it; otherwise the component stays off.
        objects.append({"name": "Survival", "components": [{"type": "SurvivalManager", "fields": {
            "enemyPrefabs": [{"resource": f"Prefabs/Enemies/{k}"} for k in ("Wolf", "Goblin", "HammerGoblin", "GiantTroll")]}}]})
    objects.append({"name": "Navigation", "components": [{"type": "NavMeshSurface", "fields": {"collectObjects": "Volume", "center": [0, 0, 0], "size": [40, 10, 40], "buildOnStart": True}}]})
    # scrolls
    items = []
    for i, (sname, sen, stl, (x, z)) in enumerate(scrolls):
        path = scroll(f'Items/Level/{scene}-{i+1}', sname, sen, stl, paper=(paper[0], paper[1], i + 1, len(scrolls)) if paper else None)
        items.append({"name": f"Scroll {i+1}", "tag": "QuestItem", "position": [x, 0.8, z], "components": [
            {"type": "Bantaro.Game.Stages.QuestItem", "fields": {"item": path, "scrollOrder": i + 1, "button": f"HUD/PickUp {i+1}"}}, {"type": "BoxCollider", "fields": {"isTrigger": True}}],
            "children": [prim("Roll", "Cylinder", (0, 0, 0), (0.25, 0.4, 0.25), M["Scroll"], rot=(0, 0, 90))]})
    objects.append({"name": "Quest Items", "children": items})
    # chests
    objects.append({"name": "Chests", "children": [{"name": f"Chest {i+1}", "position": [x, 0, z], "components": [
        {"type": "Interactable", "fields": {"ShowButton": f"HUD/Open {i+1}", "interactables": loot}}],
        "children": [prim("Box", "Cube", (0, 0.4, 0), (1.2, 0.8, 0.8), M["Chest"], collider=True), prim("Lid", "Cube", (0, 0.9, 0), (1.25, 0.2, 0.85), M["Trunk"])]}
        for i, ((x, z), loot) in enumerate(chests)]})
    # characters
    chars = []
    for i, (cname, en, tl, kind, qpath, (x, z)) in enumerate(npcs):
        chars.append({"name": cname, "tag": "NPC", "position": [x, 0, z], "components": [
            {"type": "NPC", "fields": {"NPCInfo": speaker(f'{P}/{cname}', cname, en, tl), "Quest": {"resource": "Prefabs/Level/" + ("QuestionPanel" if kind == "mc" else "WordTilePanel")},
                                       "remoteQuestionId": f"{scene}-{i+1}", "remoteQuestionTemplate": {"resource": "Prefabs/Level/QuestionPanel"},
                                       "scrollOrder": i + 1, "QuestHolder": "Dialogue/QuestHolder", "ShowButtonNPC": f"HUD/Talk {i+1}"}}],
            "children": [prim("Robe", "Capsule", (0, 1, 0), (0.7, 0.9, 0.6), M["Robe"]), prim("Head", "Sphere", (0, 2.0, 0), 0.45, M["MobSkin"]),
                         prim("Putong", "Cylinder", (0, 2.25, 0), (0.48, 0.08, 0.48), M["Robe"])]})
    objects.append({"name": "Elders", "children": chars})
    for i, (_, _, _, kind, qpath, _) in enumerate(npcs):
        # the panel asset of each character
        obj = chars[i]["components"][0]["fields"]
        obj["Quest"] = {"resource": f"Prefabs/Level/{out or scene}/Question {i+1}"}
        base = "QuestionPanel" if kind == "mc" else "WordTilePanel"
        comp = "QandA" if kind == "mc" else "DragandDrop"
        dump(f'{R}/Prefabs/Level/{out or scene}/Question {i+1}.json', {"object": {"template": f"Prefabs/Level/{base}", "components": [{"type": comp, "fields": {"quest": qpath}}]}})
    objects.append({"name": "Diwata", "position": [3, 0, -3], "components": [{"type": "Diwata", "fields": {"dialogue": speaker(f'{P}/Diwata', *spirit), "yaps": "Dialogue/Spirit/Text", "parentyapper": "Dialogue/Spirit"}}],
                    "children": [prim("Glow", "Sphere", (0, 2.2, 0), 0.5, M["Spirit"])]})
    objects.append({"name": "Portal", "position": [0, 0, -16], "components": [
        {"type": "Portal", "fields": {"button": "HUD/Enter Portal", "mainportal": "Portal/Gate", "Complete": "Dialogue/Complete", "Energycheck": "Dialogue/Complete/Panel/Energy"}}],
        "children": [{"name": "Gate", "active": False, "children": [prim("Ring", "Cylinder", (0, 1.8, 0), (2.4, 0.1, 2.4), M["Portal"], rot=(90, 0, 0)),
                                                                       prim("Left", "Cube", (-1.3, 1.2, 0), (0.3, 2.4, 0.3), M["Stone"]), prim("Right", "Cube", (1.3, 1.2, 0), (0.3, 2.4, 0.3), M["Stone"])]}]})
    # HUD (hidden while talking)
    rows = [ui(f"Row{r}", (0, 0.62 - 0.2 * (r - 1)), (1, 0.8 - 0.2 * (r - 1)), [], [label("Text", "", 18, (0.04, 0), (0.78, 1), align="Left"), label("Progress", "0/0", 18, (0.78, 0), (0.98, 1), align="Right")]) for r in (1, 2, 3)]
    objectives = ui("Objectives", (0.01, 0.62), (0.3, 0.98), [img((0.05, 0.08, 0.13, 0.8), False)], [ui("Header", (0.04, 0.8), (0.96, 0.98), [], [label("Title", "", 22, bold=True)])] + rows)
    hud_children = []
    for i in range(len(npcs)): hud_children.append(button(f"Talk {i+1}", "Talk / Kausapin", f"Elders/{npcs[i][0]}", "Talk", (0.62, 0.3), (0.8, 0.4), active=False))
    for i in range(len(scrolls)): hud_children.append(button(f"PickUp {i+1}", "Pick up / Pulutin", f"Quest Items/Scroll {i+1}", "PickUp", (0.62, 0.3), (0.8, 0.4), active=False))
    for i in range(len(chests)): hud_children.append(button(f"Open {i+1}", "Open / Buksan", f"Chests/Chest {i+1}", "Interact", (0.62, 0.42), (0.8, 0.52), active=False))
    hud_children.append(button("Ask Diwata", "Diwata", "Diwata", "startyapping", (0.86, 0.86), (0.98, 0.95)))
    hud_children.append(button("Enter Portal", "Enter / Pumasok", "Portal", "ShowComplete", (0.62, 0.3), (0.8, 0.4), active=False))
    objects.append({"name": "HUD", "components": [{"type": "RectTransform"}, {"type": "Canvas", "fields": {"sortingOrder": 10}},
        {"type": "CanvasScaler", "fields": {"uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}},
        {"type": "GraphicRaycaster"}, {"type": "UI"}], "children": hud_children})
    objects.append({"name": "Quests", "components": [{"type": "RectTransform"}, {"type": "Canvas", "fields": {"sortingOrder": 11}},
        {"type": "CanvasScaler", "fields": {"uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}},
        {"type": "GraphicRaycaster"}, quests], "children": [objectives]})
    if paper: objects.append(papers())
    # dialogue canvas: box, question holder, completion panel, spirit bubble, toasts
    complete = ui("Complete", (0, 0), (1, 1), [img((0, 0, 0, 0.55))], [ui("Panel", (0.1, 0.05), (0.9, 0.95), [img((0.08, 0.11, 0.18, 0.97))], [
        label("text", f"Level {arc}-{lvl} complete!", 34, tl=f"Tapos na ang Antas {arc}-{lvl}!", bold=True), label("text (1)", "Rewards", 22, tl="Mga Gantimpala"),
        ui("Rewards", (0, 0), (1, 1), [{"type": "Reward", "fields": {"items": ["Items/GintongButuan"], "rewardUI": "Dialogue/Complete/Panel/Rewards", "itemui": {"resource": "Prefabs/Level/RewardRow"}}}]),
        button("Home", "Home", "Portal", "returnhome", (0, 0), (1, 1), tl="Bumalik"), button("Continue", "Continue", "Portal", "ActivatePortal", (0, 0), (1, 1), tl="Magpatuloy"),
        label("text (2)", "", 18), ui("Energy", (0.2, 0.18), (0.8, 0.24), [text("", 20)], active=False)])], active=False)
    dia_box = ui("DialoguePanel", (0, 0), (1, 1), [], [ui("Box", (0.5, 0), (0.5, 0), [img((0.08, 0.1, 0.16, 0.95)), {"type": "Button"}, {"type": "SceneButton", "fields": {"target": "Dialogue", "method": "displaysentence"}}],
        [label("Name", "", 18, align="Left", color=(1, 0.82, 0.38, 1), bold=True), label("Sentence", "", 24, align="TopLeft")], pos=(0, 16), size=(900, 220))], active=False)
    objects.append({"name": "Dialogue", "components": [{"type": "RectTransform"}, {"type": "Canvas", "fields": {"sortingOrder": 20}},
        {"type": "CanvasScaler", "fields": {"uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}},
        {"type": "GraphicRaycaster"}, {"type": "TalkNPC", "fields": {"opendia": "Dialogue/DialoguePanel"}},
        {"type": "ManageDia", "fields": {"NPCname": "Dialogue/DialoguePanel/Box/Name", "dialouge": "Dialogue/DialoguePanel/Box/Sentence"}}],
        "children": [dia_box, ui("QuestHolder", (0, 0), (1, 1), [], active=False), complete,
                     {**ui("Spirit", (0.35, 0.82), (0.65, 0.95), [img((0.9, 0.97, 1, 0.9), False)], [label("Text", "", 20, color=(0.1, 0.15, 0.25, 1))]), "active": False},
                     ui("Toasts", (0, 0), (1, 1), [])]})
    # The character the player chose is made from the save when the level starts.
    objects.append({"name": "Player", "position": [0, 0, 0], "components": [{"type": "ManagePlayer", "fields": {
        "Characters": [{"resource": "Prefabs/Characters/Boy"}, {"resource": "Prefabs/Characters/Girl"}]}}]})
    dump(f'{S}/{out or scene}.json', {"objects": objects})

SP = ("Diwata", ["I am the diwata of this shore. Follow the scrolls in their order.", "Speak with the elders; they test what you have learned.", "When every raider is gone, the portal will open."],
      ["Ako ang diwata ng dalampasigang ito. Sundan ang mga balumbon ayon sa pagkakasunod.", "Kausapin ang matatanda; susubukin nila ang iyong natutuhan.", "Kapag wala nang tulisan, bubukas ang lagusan."])

A11 = ("1-1", 1, 1,
    ("Datu Bagani", ["Welcome to our barangay, traveller.", "Raiders have scattered the scrolls that record our trade with the Chinese junks.", "Recover them in order and speak with our elders."],
     ["Maligayang pagdating sa aming barangay, manlalakbay.", "Ikinalat ng mga tulisan ang mga balumbon ng aming kalakalan sa mga junk ng Tsina.", "Bawiin ang mga ito ayon sa pagkakasunod at kausapin ang matatanda."]),
    SP,
    [("Babaylan Dayang", ["Our barangay is named after the boats that brought our ancestors.", "Each barangay is led by one leader. Tell me, what is that leader called?"],
      ["Ipinangalan ang ating barangay sa mga bangkang nagdala sa ating mga ninuno.", "Bawat barangay ay pinamumunuan ng isang pinuno. Ano ang tawag sa pinunong iyon?"], "mc",
      mcq("Questions/1-1/Leader", "What was the leader of a barangay called?", "Ano ang tawag sa pinuno ng isang barangay?", ["Datu", "Gobernador-heneral", "Alkalde mayor"], 0, 15), (6, 4)),
     ("Tagasulat Lakan", ["I copy old writings onto bamboo.", "Place the tiles to name the oldest written record found in our islands, dated 900 AD."],
      ["Kinokopya ko ang mga lumang sulat sa kawayan.", "Ayusin ang mga tile upang mabuo ang pangalan ng pinakalumang nakasulat na tala sa ating kapuluan, na may petsang 900 AD."], "wt",
      wtq("Questions/1-1/Copperplate", "Arrange the tiles: the oldest written record found in the Philippines (900 AD).", "Ayusin ang mga tile: ang pinakalumang nakasulat na tala na natagpuan sa Pilipinas (900 AD).",
          ["Inscription", "Laguna", "Copperplate", "(900 AD)"], "Laguna Copperplate Inscription (900 AD)", 20), (-6, 6))],
    [("Scroll of the Balangay", "The balangay: plank boats sewn and pegged together, which carried families across the sea.", "Ang balangay: mga bangkang tabla na pinagtahi at pinagpako ng kahoy, na nagdala ng mga pamilya sa dagat.", (4, 8)),
     ("Scroll of Trade", "Islanders traded gold, pearls and cotton for Chinese porcelain and silk.", "Ipinagpalit ng mga taga-pulo ang ginto, perlas at bulak sa porselana at sutla ng Tsina.", (-8, 2)),
     ("Scroll of Baybayin", "Baybayin, the old script, was written on bamboo and leaves.", "Ang baybayin, ang lumang sulat, ay isinusulat sa kawayan at dahon.", (8, -10))],
    [(3, 6), (-5, -2), (6, -8)],
    [((-3, 11), ["Items/PerlasNgSulu"])])
level(*A11, paper=("1-1-barangay-records", "Records of the Barangay"))


level("1-2", 1, 2,
    ("Rajah Kiling", ["Our port of Butuan is rich from the sea trade; in 1011 our envoys asked the Song court for the same honours as Champa.", "Raiders threaten the boats. Help us, and learn our history."],
     ["Mayaman ang aming daungan sa Butuan dahil sa kalakalang pandagat; noong 1011, humingi ang aming mga sugo sa korte ng Song ng parehong karangalang ibinigay sa Champa.", "Binabantaan ng mga tulisan ang mga bangka. Tulungan mo kami at alamin ang aming kasaysayan."]),
    SP,
    [("Mangangalakal Sina", ["Butuan sent envoys to the Song court of China from the year 1001.", "Where, then, were the old balangay boats dug up?"],
      ["Nagpadala ang Butuan ng mga sugo sa korte ng Song sa Tsina mula noong taong 1001.", "Saan, kung gayon, hinukay ang mga lumang balangay?"], "mc",
      mcq("Questions/1-2/Balangay", "Where were the ancient balangay boats excavated in 1976?", "Saan hinukay ang mga sinaunang balangay noong 1976?", ["Butuan", "Vigan", "Intramuros"], 0, 15), (6, 4)),
     ("Manunulat Ligaya", ["Before the Spanish came, many of us could read and write.", "Which script did we write in?"],
      ["Bago dumating ang mga Espanyol, marami sa atin ang marunong bumasa at sumulat.", "Anong sulat ang ginamit natin?"], "mc",
      mcq("Questions/1-2/Script", "Which native script did early Filipinos write on bamboo and leaves?", "Anong katutubong sulat ang isinulat ng mga sinaunang Pilipino sa kawayan at dahon?", ["Baybayin", "Hangul", "Cyrillic"], 0, 15), (-6, 6)),
     ("Bangkero Tayum", ["Complete the record of our port's trade.", "Put the tiles in order."],
      ["Buuin ang tala ng kalakalan ng aming daungan.", "Ayusin ang mga tile."], "wt",
      wtq("Questions/1-2/Tribute", "Arrange the tiles: what Butuan did from 1001 AD.", "Ayusin ang mga tile: ang ginawa ng Butuan mula 1001 AD.", ["China", "traded", "Butuan", "with"], "Butuan traded with China", 20), (0, 10))],
    [("Scroll of the Rajahnate", "Butuan was a rajahnate whose rulers traded with China and Champa.", "Ang Butuan ay isang rajahnato na ang mga pinuno ay nakipagkalakalan sa Tsina at Champa.", (9, 9)),
     ("Scroll of Gold", "Goldsmiths of Butuan made fine ornaments of gold.", "Gumawa ang mga panday-ginto ng Butuan ng magagandang palamuting ginto.", (-9, -2))],
    [(3, 6), (-5, -2), (6, -8), (-7, 9)],
    [((-3, 11), ["Items/GintongButuan"])], paper=("1-2-butuan-records", "Records of Butuan"))

level("1-3", 1, 3,
    ("Jayadewa of Pailah", ["I am the chief of Pailah, named on the copperplate of 900 AD. Our barangays along the river trade with ships from many lands.", "Drive off the raiders and prove what you know."],
     ["Ako ang pinuno ng Pailah, na binanggit sa copperplate ng 900 AD. Nakikipagkalakalan ang aming mga barangay sa tabing-ilog sa mga barko ng maraming lupain.", "Itaboy ang mga tulisan at patunayan ang iyong nalalaman."]),
    SP,
    [("Matandang Amihan", ["Chinese records tell of a land called Ma-i.", "What did its people trade to the merchants?"],
      ["May mga talaan ng Tsina tungkol sa lupaing tinatawag na Ma-i.", "Ano ang ipinagbili ng mga tao nito sa mga mangangalakal?"], "mc",
      mcq("Questions/1-3/Goods", "Which goods did islanders trade with Chinese merchants before the Spanish came?", "Anong mga kalakal ang ipinagpalit ng mga taga-pulo sa mga mangangalakal na Tsino bago dumating ang mga Espanyol?",
          ["Gold, pearls and cotton", "Tobacco and coffee", "Wheat and wool"], 0, 15), (6, 4)),
     ("Tagapag-alaga Hiraya", ["The Laguna Copperplate freed a man from a debt of gold.", "Whom did the inscription name as a title of rank?"],
      ["Pinalaya ng Laguna Copperplate ang isang tao mula sa utang na ginto.", "Anong titulo ng ranggo ang binanggit sa inskripsiyon?"], "mc",
      mcq("Questions/1-3/Title", "The Laguna Copperplate Inscription uses which old title of high rank?", "Anong lumang titulo ng mataas na ranggo ang ginamit sa Laguna Copperplate Inscription?", ["Pamegat", "Presidente", "Obispo"], 0, 15), (-6, 6)),
     ("Piloto Banaag", ["The merchants came by sea.", "Put the tiles in order to tell how."],
      ["Dumating ang mga mangangalakal sa dagat.", "Ayusin ang mga tile upang sabihin kung paano."], "wt",
      wtq("Questions/1-3/Junks", "Arrange the tiles: how porcelain reached the islands.", "Ayusin ang mga tile: kung paano dumating ang porselana sa kapuluan.", ["porcelain", "junks", "Chinese", "brought"], "Chinese junks brought porcelain", 20), (0, 10))],
    [("Scroll of Ma-i", "Ma-i traded with Song China; its merchants are recorded around 971 and 982.", "Nakipagkalakalan ang Ma-i sa Song ng Tsina; naitala ang mga mangangalakal nito noong mga 971 at 982.", (9, 9)),
     ("Scroll of the Copperplate", "Found in 1989 near Lumban, Laguna, the copperplate is written in Old Malay in Kawi script.", "Natagpuan noong 1989 malapit sa Lumban, Laguna, ang copperplate ay nakasulat sa Lumang Malay sa sulat Kawi.", (-9, -2)),
     ("Scroll of the Datu", "A datu led the barangay in war, trade and justice.", "Pinamunuan ng datu ang barangay sa digmaan, kalakalan at katarungan.", (8, -11))],
    [(3, 6), (-5, -2), (6, -8), (-7, 9), (9, 1)],
    [((-3, 11), ["Items/PerlasNgSulu"]), ((12, -3), ["Items/AntingAnting"])], paper=("1-3-river-records", "Records of the River Towns"))
# The first level of arcs 2 to 5; the Survival arena 5-1(1) is 5-1's stage.
level("2-1", 2, 1,
    ("Datu Amirul", ["Welcome to Sulu, traveller. Islam came to our islands with Arab and Malay traders and teachers.", "Raiders have scattered the scrolls of our sultanates. Recover them in order and speak with our elders."],
     ["Maligayang pagdating sa Sulu, manlalakbay. Dumating ang Islam sa ating kapuluan kasama ng mga mangangalakal at gurong Arabe at Malay.", "Ikinalat ng mga tulisan ang mga balumbon ng ating mga sultanato. Bawiin ang mga ito ayon sa pagkakasunod at kausapin ang matatanda."]),
    SP,
    [("Imam Hadji Salih", ["The Sultanate of Maguindanao was founded in the early 1500s.", "Its founder came from Johor. Who was he?"],
      ["Itinatag ang Sultanato ng Maguindanao noong unang bahagi ng dekada 1500.", "Nagmula sa Johor ang nagtatag nito. Sino siya?"], "mc",
      mcq("Questions/2-1/Maguindanao", "Who founded the Sultanate of Maguindanao in the early 1500s?", "Sino ang nagtatag ng Sultanato ng Maguindanao noong unang bahagi ng dekada 1500?",
          ["Sharif Muhammad Kabungsuwan", "Lapu-Lapu", "Rajah Sulayman"], 0, 15), (6, 4)),
     ("Panday Tuan Jamal", ["The Sultanate of Sulu was founded in the mid-1400s.", "Place the tiles to name its first sultan."],
      ["Itinatag ang Sultanato ng Sulu noong kalagitnaan ng dekada 1400.", "Ayusin ang mga tile upang mabuo ang pangalan ng unang sultan nito."], "wt",
      wtq("Questions/2-1/FirstSultan", "Arrange the tiles: the first sultan of Sulu, in the mid-1400s.", "Ayusin ang mga tile: ang unang sultan ng Sulu, noong kalagitnaan ng dekada 1400.",
          ["of", "Sulu", "Sharif", "ul-Hashim"], "Sharif ul-Hashim of Sulu", 20), (-6, 6))],
    [("Scroll of Simunul", "Around 1380 the Arab teacher Makhdum Karim came to Simunul in Tawi-Tawi; the mosque there is held to be the oldest in the country.", "Noong mga 1380, dumating sa Simunul, Tawi-Tawi, ang gurong Arabeng si Makhdum Karim; itinuturing na pinakamatandang moske sa bansa ang moske roon.", (4, 8)),
     ("Scroll of Sultan Kudarat", "Sultan Muhammad Kudarat ruled Maguindanao from 1619 to 1671 and fought off the Spanish attempts to conquer it.", "Pinamunuan ni Sultan Muhammad Kudarat ang Maguindanao mula 1619 hanggang 1671 at nilabanan ang mga pagtatangka ng mga Espanyol na sakupin ito.", (-8, 2))],
    [(3, 6), (-5, -2), (6, -8), (-7, 9)],
    [((-3, 11), ["Items/Kampilan"])], kinds=("Goblin", "HammerGoblin"), paper=("2-1-sultanate-records", "Records of the Sultanates"))

level("3-1", 3, 1,
    ("Mandirigma Dakila", ["Strangers came in March 1521 with three ships of the Spanish king, led by Ferdinand Magellan.", "Our chief Lapu-Lapu will not bow to them. Drive off the raiders and learn what happened."],
     ["Dumating ang mga dayuhan noong Marso 1521 sakay ng tatlong barko ng hari ng Espanya, sa pamumuno ni Fernando de Magallanes.", "Hindi yuyuko sa kanila ang aming pinunong si Lapu-Lapu. Itaboy ang mga tulisan at alamin ang nangyari."]),
    SP,
    [("Babaylan Sinag", ["Rajah Humabon of Cebu accepted baptism, but the chief of Mactan refused to submit.", "Who was that chief?"],
      ["Tinanggap ni Rajah Humabon ng Cebu ang binyag, ngunit tumangging sumuko ang pinuno ng Mactan.", "Sino ang pinunong iyon?"], "mc",
      mcq("Questions/3-1/Chief", "Which chief of Mactan defeated Magellan's men on 27 April 1521?", "Aling pinuno ng Mactan ang tumalo sa mga tauhan ni Magallanes noong 27 Abril 1521?",
          ["Lapu-Lapu", "Rajah Humabon", "Sultan Kudarat"], 0, 15), (6, 4)),
     ("Mangingisda Alon", ["Magellan fell in the shallows of Mactan.", "Place the tiles to name the fight of 27 April 1521."],
      ["Nasawi si Magallanes sa mababaw na tubig ng Mactan.", "Ayusin ang mga tile upang mabuo ang pangalan ng labanan noong 27 Abril 1521."], "wt",
      wtq("Questions/3-1/Mactan", "Arrange the tiles: the fight of 27 April 1521 where Magellan was killed.", "Ayusin ang mga tile: ang labanan noong 27 Abril 1521 kung saan napatay si Magallanes.",
          ["of", "Battle", "Mactan", "the"], "the Battle of Mactan", 20), (-6, 6))],
    [("Scroll of Homonhon", "On 17 March 1521 Magellan's fleet landed on Homonhon island, off Samar; on Easter Sunday, 31 March, the first Mass was held.", "Noong 17 Marso 1521, dumaong ang plota ni Magallanes sa pulo ng Homonhon, malapit sa Samar; noong Linggo ng Pagkabuhay, 31 Marso, idinaos ang unang misa.", (4, 8)),
     ("Scroll of the Santo Nino", "Rajah Humabon and his wife were baptized in Cebu on 14 April 1521, and the image of the Santo Nino was given to the queen, named Juana.", "Bininyagan sa Cebu si Rajah Humabon at ang kanyang asawa noong 14 Abril 1521, at ibinigay ang imahen ng Santo Nino sa reyna, na pinangalanang Juana.", (-8, 2))],
    [(3, 6), (-5, -2), (6, -8), (-7, 9)],
    [((-3, 11), ["Items/Kalis"])], kinds=("Wolf", "HammerGoblin"), paper=("3-1-mactan-records", "Records of Mactan"))

level("4-1", 4, 1,
    ("Lakandula", ["I am Lakandula of Tondo. In 1565 Miguel Lopez de Legazpi came to Cebu, and now his soldiers sail to Maynila.", "Raiders have scattered our records. Recover them in order and speak with our elders."],
     ["Ako si Lakandula ng Tondo. Noong 1565, dumating sa Cebu si Miguel Lopez de Legazpi, at ngayon ay naglalayag ang kanyang mga kawal patungong Maynila.", "Ikinalat ng mga tulisan ang aming mga tala. Bawiin ang mga ito ayon sa pagkakasunod at kausapin ang matatanda."]),
    SP,
    [("Matandang Pasig", ["Rajah Sulayman ruled Maynila on the Pasig River.", "In which year did Legazpi make Manila the capital of the colony?"],
      ["Si Rajah Sulayman ang namuno sa Maynila sa tabi ng Ilog Pasig.", "Anong taon ginawa ni Legazpi ang Maynila na kabisera ng kolonya?"], "mc",
      mcq("Questions/4-1/Capital", "In which year did Legazpi found the Spanish city of Manila and make it the capital?", "Anong taon itinatag ni Legazpi ang lungsod ng Maynila ng mga Espanyol at ginawa itong kabisera?",
          ["1571", "1521", "1898"], 0, 15), (6, 4)),
     ("Marino Habagat", ["Every year a great ship crossed the Pacific with silk and porcelain, and came back with silver.", "Place the tiles to tell where the Manila galleons sailed."],
      ["Taun-taon, tumatawid sa Pasipiko ang isang malaking barko na may sutla at porselana, at bumabalik na may pilak.", "Ayusin ang mga tile upang sabihin kung saan naglayag ang mga galyon ng Maynila."], "wt",
      wtq("Questions/4-1/Galleon", "Arrange the tiles: where the Manila galleons sailed from 1565 to 1815.", "Ayusin ang mga tile: kung saan naglayag ang mga galyon ng Maynila mula 1565 hanggang 1815.",
          ["Acapulco", "galleons", "to", "sailed"], "galleons sailed to Acapulco", 20), (-6, 6))],
    [("Scroll of Cebu", "Legazpi reached Cebu in April 1565 and founded there the first permanent Spanish settlement in the islands.", "Dumating si Legazpi sa Cebu noong Abril 1565 at itinatag doon ang unang permanenteng pamayanang Espanyol sa kapuluan.", (4, 8)),
     ("Scroll of Urdaneta", "In 1565 the friar and navigator Andres de Urdaneta found the route back across the Pacific to Mexico, which the galleons followed for 250 years.", "Noong 1565, natuklasan ng prayle at nabeganteng si Andres de Urdaneta ang rutang pabalik sa Pasipiko patungong Mexico, na sinundan ng mga galyon sa loob ng 250 taon.", (-8, 2))],
    [(3, 6), (-5, -2), (6, -8), (-7, 9)],
    [((-3, 11), ["Items/SingsingNgDatu"])], kinds=("Goblin", "HammerGoblin"), paper=("4-1-manila-records", "Records of Maynila"))

A51 = ("5-1", 5, 1,
    ("Kapitan Tagbo", ["This is Bohol, where Francisco Dagohoy rose against Spanish rule in 1744.", "Raiders have scattered the records of our revolts. Recover them in order and speak with our elders."],
     ["Ito ang Bohol, kung saan naghimagsik si Francisco Dagohoy laban sa pamumunong Espanyol noong 1744.", "Ikinalat ng mga tulisan ang mga tala ng ating mga pag-aalsa. Bawiin ang mga ito ayon sa pagkakasunod at kausapin ang matatanda."]),
    SP,
    [("Matandang Bayani", ["Our revolt in the hills of Bohol lasted 85 years, from 1744 until 1829.", "Who began it?"],
      ["Tumagal nang 85 taon ang aming pag-aalsa sa kabundukan ng Bohol, mula 1744 hanggang 1829.", "Sino ang nagsimula nito?"], "mc",
      mcq("Questions/5-1/Dagohoy", "Who led the longest revolt against Spain, in Bohol from 1744 to 1829?", "Sino ang namuno sa pinakamahabang pag-aalsa laban sa Espanya, sa Bohol mula 1744 hanggang 1829?",
          ["Francisco Dagohoy", "Diego Silang", "Lapu-Lapu"], 0, 15), (6, 4)),
     ("Pari Tomas", ["On 17 February 1872 three Filipino priests were executed at Bagumbayan after the Cavite mutiny.", "Place the tiles to name them in the order of the word Gomburza."],
      ["Noong 17 Pebrero 1872, binitay sa Bagumbayan ang tatlong paring Pilipino matapos ang pag-aalsa sa Cavite.", "Ayusin ang mga tile upang mabuo ang kanilang pangalan ayon sa pagkakasunod sa salitang Gomburza."], "wt",
      wtq("Questions/5-1/Gomburza", "Arrange the tiles: the three priests executed on 17 February 1872, known as Gomburza.", "Ayusin ang mga tile: ang tatlong paring binitay noong 17 Pebrero 1872, na kilala bilang Gomburza.",
          ["Zamora", "Burgos", "and", "Gomez"], "Gomez Burgos and Zamora", 20), (-6, 6))],
    [("Scroll of Ilocos", "Diego Silang rose in Ilocos in 1762 and was killed in May 1763; his wife Gabriela Silang led the revolt on until her capture and execution in September 1763.", "Nag-alsa si Diego Silang sa Ilocos noong 1762 at pinatay noong Mayo 1763; ipinagpatuloy ng kanyang asawang si Gabriela Silang ang pag-aalsa hanggang siya ay mahuli at bitayin noong Setyembre 1763.", (4, 8)),
     ("Scroll of Hermano Pule", "Apolinario de la Cruz, called Hermano Pule, founded the Cofradia de San Jose and led its members in Tayabas until his execution in 1841.", "Itinatag ni Apolinario de la Cruz, na tinawag na Hermano Pule, ang Cofradia de San Jose at pinamunuan ang mga kasapi nito sa Tayabas hanggang siya ay bitayin noong 1841.", (-8, 2))],
    [(3, 6), (-5, -2), (6, -8), (-7, 9)],
    [((-3, 11), ["Items/AntingAnting"])])
level(*A51, kinds=("HammerGoblin", "Goblin"), paper=("5-1-resistance-records", "Records of the Revolts"))
level(*A51, kinds=("HammerGoblin", "Goblin"), out="5-1(1)", paper=("5-1-resistance-records", "Records of the Revolts"))

a = A11
level(a[0], a[1], a[2], a[3], a[4], [a[5][0]], [], [], [], out="Test/LevelQuestion", call=("Elders/" + a[5][0][0], "OpenQuest"), opening=False)
level(a[0], a[1], a[2], a[3], a[4], [a[5][1]], [], [], [], out="Test/LevelWordTiles", call=("Elders/" + a[5][1][0], "OpenQuest"), opening=False)
level(a[0], a[1], a[2], a[3], a[4], [], [], [], [], out="Test/LevelSummary", call=("Portal", "ShowComplete"), opening=False)
level(a[0], a[1], a[2], a[3], a[4], [], a[6], [], [], out="Test/LevelPapers", call=("Quest Items/Scroll 1", "PickUp"), opening=False, paper=("1-1-barangay-records", "Records of the Barangay"))
print("generated")
