#!/usr/bin/env python3
"""Writes the HUD test stages (content/Scenes/Test/HudTestBoy.json and HudTestGirl.json) from the player's
test stages, with the whole stage HUD on them: health and experience bars, the movement stick the HUD swaps
for the touch joystick, attack and usable icons, the pause button and pause card, the game-over panel and a
chest for the minimap; and the templates Resources/Prefabs/UI/StageHUD.json (the whole HUD, for any stage) and Resources/Prefabs/StageMinimap.json. Run from the repository root."""
import copy
import json
import os

SCENES = os.path.join("content", "Scenes")


def rect(amin, amax, pos=(0, 0), size=(0, 0), pivot=None):
    f = {"anchorMin": list(amin), "anchorMax": list(amax), "anchoredPosition": list(pos), "sizeDelta": list(size)}
    if pivot is not None:
        f["pivot"] = list(pivot)
    return {"type": "RectTransform", "fields": f}


def stretch():
    return rect((0, 0), (1, 1))


def image(color, raycast=True, sprite=None):
    f = {"color": list(color), "raycastTarget": raycast}
    if sprite:
        f["sprite"] = sprite
    return {"type": "Image", "fields": f}


def text(value, size, color=(1, 1, 1, 1), align="Center", bold=False):
    f = {"text": value, "fontSize": size, "alignment": align, "color": list(color), "raycastTarget": False}
    if bold:
        f["fontStyle"] = "Bold"
    return {"type": "Text", "fields": f}


def bar(name, pos, fill_color, script):
    """A slider with a dark track, a coloured fill and a label, fed by the given bar component."""
    return {
        "name": name,
        "components": [rect((0, 1), (0, 1), pos, (320, 26), (0, 1)), image((0.05, 0.06, 0.1, 0.85), False),
                       {"type": "Slider", "fields": {"fillRect": "HUD/Statuses/" + name + "/Fill", "interactable": False}},
                       {"type": script, "fields": {"text": "HUD/Statuses/" + name + "/Label"}}],
        "children": [
            {"name": "Fill", "components": [stretch(), image(fill_color, False)]},
            {"name": "Label", "components": [stretch(), text("", 18, bold=True)]},
        ],
    }


def button(name, amin, amax, pos, size, label, color, target=None, method=None):
    comps = [rect(amin, amax, pos, size), image(color), {"type": "Button"}]
    if method:
        comps.append({"type": "SceneButton", "fields": {"target": target, "method": method}})
    return {"name": name, "components": comps, "children": [{"name": "Label", "components": [stretch(), text(label, 22, bold=True)]}]}


def hud_children():
    return [
        {"name": "Movement", "components": [rect((0, 0), (0, 0), (40, 40), (180, 180))],
         "children": [{"name": "Stick", "components": [rect((0.5, 0.5), (0.5, 0.5), (0, 0), (80, 80)), image((1, 1, 1, 0.5)),
                                                       {"type": "OnScreenStick", "fields": {"controlPath": "<Gamepad>/leftStick", "movementRange": 60}}]}]},
        button("PauseButton", (1, 1), (1, 1), (-60, -50), (80, 60), "II", (0.1, 0.12, 0.2, 0.85), "HUD", "Pausegame"),
        inventory_button(),
    ]


def inventory_button():
    """The inventory, left of the pause button: it pauses the stage and opens the inventory screen over it."""
    b = button("InventoryButton", (1, 1), (1, 1), (-160, -50), (100, 60), "ITEMS", (0.1, 0.12, 0.2, 0.85), "HUD", "OpenInventory")
    b["children"][0]["components"].append({"type": "LocalizedText", "fields": {"englishText": "ITEMS", "tagalogText": "GAMIT"}})
    return b


def pause_menu():
    return {
        "name": "Pause menu", "active": False,
        "components": [stretch(), {"type": "PauseMenuStyle", "fields": {"buttonFrame": "Sprite/ButtonFrame"}}],
        "children": [
            {"name": "Old title", "components": [stretch(), text("PAUSED", 40)]},
            button("back", (0.5, 0.5), (0.5, 0.5), (0, 60), (200, 60), "Resume", (1, 1, 1, 1), "HUD", "Resumegame"),
            button("Home", (0.5, 0.5), (0.5, 0.5), (0, 0), (200, 60), "Home", (1, 1, 1, 1)),
            button("Restart", (0.5, 0.5), (0.5, 0.5), (0, -60), (200, 60), "Restart", (1, 1, 1, 1)),
            button("Shopbutton", (0.5, 0.5), (0.5, 0.5), (0, -120), (200, 60), "Shop", (1, 1, 1, 1), "HUD", "OpenShop"),
        ],
    }


HUD_TEMPLATE = "Prefabs/UI/StageHUD"


def relative(value):
    """Scene paths under the HUD as paths inside the HUD template."""
    if isinstance(value, dict):
        return {k: relative(v) for k, v in value.items()}
    if isinstance(value, list):
        return [relative(v) for v in value]
    if value == "Stage buttons" or value == "HUD":
        return "."
    if isinstance(value, str) and value.startswith("HUD/"):
        return value[4:]
    return value


# The play buttons' labels in Filipino (the English text stays the label's own).
HUD_LABELS_TL = {"ATTACK": "ATAKE", "SKILL 1": "GALING 1", "SKILL 2": "GALING 2", "ITEM": "GAMIT", "DASH": "IWAS"}


def localize_labels(obj):
    """Gives every play-button label of the HUD its Filipino text, shown when the player plays in Filipino."""
    comps = obj.get("components", [])
    for c in comps:
        english = c.get("fields", {}).get("text") if c.get("type") == "Text" else None
        if english in HUD_LABELS_TL and not any(k.get("type") == "LocalizedText" for k in comps):
            comps.append({"type": "LocalizedText", "fields": {"englishText": english, "tagalogText": HUD_LABELS_TL[english]}})
            break
    for child in obj.get("children", []):
        localize_labels(child)


def write_template(hud):
    """The whole stage HUD as one template, so any stage can place it."""
    obj = relative(copy.deepcopy(hud))
    localize_labels(obj)
    obj["name"] = "StageHUD"
    with open(os.path.join("content", "Resources", *HUD_TEMPLATE.split("/")) + ".json", "w") as f:
        json.dump({"object": obj}, f, indent=1)
        f.write("\n")


def build(source, target, show=None):
    scene = json.load(open(os.path.join(SCENES, source)))
    hud = next(o for o in scene["objects"] if o.get("name") == "HUD")
    ui = next(c for c in hud["components"] if c["type"] == "UI")
    ui["fields"].update({"usable": "HUD/Potion/Usable", "AA1": "HUD/Attack", "AA2": "HUD/Skill1"})
    for child in hud["children"]:
        if child["name"] == "Statuses":
            child["components"][0]["fields"]["anchoredPosition"] = [390, -40]
        if child["name"] == "Statuses":
            child["children"] = [bar("Health", (0, 0), (0.78, 0.2, 0.2, 1), "Status"),
                                 bar("Experience", (0, -32), (0.3, 0.55, 0.95, 1), "expbar")]
        if child["name"] == "Potion":
            child.setdefault("children", []).append({"name": "Usable", "components": [rect((0.15, 0.15), (0.85, 0.85)), image((1, 1, 1, 1), False)]})
        if child["name"] == "GameOver":
            child["components"].append({"type": "GameOver"})
    hud["children"] += hud_children()
    hud["children"].append(pause_menu())
    hud["components"].append({"type": "Buttons", "fields": {"Pausemenu": "HUD/Pause menu"}})
    write_template(hud)
    scene["objects"][scene["objects"].index(hud)] = {"template": HUD_TEMPLATE, "name": "HUD"}
    scene["objects"].append({"name": "Chest", "tag": "Chest", "position": [6, 0.5, 6],
                             "components": [{"type": "MeshFilter", "fields": {"primitive": "Cube"}},
                                            {"type": "MeshRenderer", "fields": {"m_Materials": ["Materials/Stage/Floor"]}}]})
    scene["objects"].append({"template": "Prefabs/StageMinimap", "components": [{"type": "MinimapController", "fields": {"generatedMap": True}}]})
    if show:
        scene["objects"].append({"name": "Showcase", "components": [{"type": "HudShowcase", "fields": {"show": show}}]})
    with open(os.path.join(SCENES, "Test", target), "w") as f:
        json.dump(scene, f, indent=1)
        f.write("\n")


# Above the HUD's controls (10) and the quest tracker (11), under the dialogue and results cards (20), the
# papers (30) and every screen that dims the game.
MINIMAP_ORDER = 15


def minimap_template():
    dot = "Sprite/MapDot"
    obj = {
        "name": "StageMinimap",
        "components": [{"type": "RectTransform"}, {"type": "Canvas", "fields": {"sortingOrder": MINIMAP_ORDER}},
                       {"type": "CanvasScaler", "fields": {"uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}},
                       {"type": "GraphicRaycaster"},
                       {"type": "MinimapController", "fields": {
                           "minimapPanel": "Minimap panel", "bigMapPanel": "Big map panel",
                           "minimapRect": "Minimap panel/Map", "bigMapRect": "Big map panel/Map",
                           "playerDot": "Minimap panel/Map/Player dot", "logohandler": "Minimap panel/Map/Dot template",
                           "Chest": "Sprite/MapChest", "NPC": "Sprite/MapNPC", "Portal": "Sprite/MapPortal", "QuestItem": "Sprite/MapQuest"}}],
        "children": [
            {"name": "Minimap panel", "components": [stretch()], "children": [
                {"name": "Map", "components": [rect((0, 1), (0, 1), (16, -16), (180, 180), (0, 1)), image((0.1, 0.14, 0.1, 0.9)),
                                               {"type": "Button"}, {"type": "SceneButton", "fields": {"target": ".", "method": "openbigmap"}}],
                 "children": [
                     {"name": "Dot template", "active": False, "components": [rect((0.5, 0.5), (0.5, 0.5), (0, 0), (16, 16)), image((1, 1, 1, 1), False, dot)]},
                     {"name": "Player dot", "components": [rect((0.5, 0.5), (0.5, 0.5), (0, 0), (14, 14)), image((0.2, 0.9, 1, 1), False, dot)]},
                 ]},
            ]},
            {"name": "Big map panel", "active": False, "components": [stretch(), image((0, 0, 0, 0.6))], "children": [
                {"name": "Map", "components": [rect((0.5, 0.5), (0.5, 0.5), (0, 0), (600, 600)), image((0.1, 0.14, 0.1, 0.95))]},
                button("Close", (0.5, 0.5), (0.5, 0.5), (340, 270), (60, 60), "X", (0.6, 0.2, 0.2, 1), ".", "close"),
            ]},
        ],
    }
    with open(os.path.join("content", "Resources", "Prefabs", "StageMinimap.json"), "w") as f:
        json.dump({"object": obj}, f, indent=1)
        f.write("\n")


build("PlayerTestBoy.json", "HudTestBoy.json")
build("PlayerTestGirl.json", "HudTestGirl.json")
# The same stages opened on one of their screens, for window runs.
build("PlayerTestBoy.json", "HudTestPause.json", "Pause")
build("PlayerTestGirl.json", "HudTestSkills.json", "SkillsCard")
build("PlayerTestBoy.json", "HudTestGameOver.json", "GameOver")
build("PlayerTestBoy.json", "HudTestEditor.json", "JoystickEditor")
build("PlayerTestBoy.json", "HudTestBigMap.json", "BigMap")
minimap_template()
