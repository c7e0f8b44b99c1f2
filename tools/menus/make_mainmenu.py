#!/usr/bin/env python3
"""Writes content/Scenes/MainMenu.json, the start scene, from the layout below. Run from the repository root.
Every object the menus find by name is made here; handlers are connected with ClickBinding."""
import json

NAVY = [0.118, 0.169, 0.263, 1]
GOLD = [0.82, 0.655, 0.325, 1]
CREAM = [0.976, 0.937, 0.847, 1]
DIM = [0, 0, 0, 0.6]
CLEAR = [0, 0, 0, 0]
BTN = [0.22, 0.286, 0.384, 1]
FONT = "Fonts & Materials/LiberationSans SDF"


def rect(a0=(0, 0), a1=(1, 1), pos=None, size=None, pivot=None):
    f = {"anchorMin": list(a0), "anchorMax": list(a1)}
    if pos is None and size is None:
        f.update({"offsetMin": [0, 0], "offsetMax": [0, 0]})
    else:
        f.update({"anchoredPosition": list(pos or (0, 0)), "sizeDelta": list(size or (0, 0))})
    if pivot: f["pivot"] = list(pivot)
    return {"type": "RectTransform", "fields": f}


def obj(name, a0=(0, 0), a1=(1, 1), comps=(), children=(), active=True, **r):
    o = {"name": name, "components": [rect(a0, a1, **r), *comps]}
    if children: o["children"] = list(children)
    if not active: o["active"] = False
    return o


def image(color, sprite=None, raycast=True, preserve=False):
    f = {"color": color, "raycastTarget": raycast}
    if sprite: f["sprite"] = sprite
    if preserve: f["preserveAspect"] = True
    return {"type": "Image", "fields": f}


def text(value, size=24, color=CREAM, align="Center", bold=False, raycast=False, auto=True):
    f = {"text": value, "fontSize": size, "color": color, "alignment": align, "raycastTarget": raycast, "font": FONT}
    if bold: f["fontStyle"] = "Bold"
    if auto: f.update({"enableAutoSizing": True, "fontSizeMin": min(14, size), "fontSizeMax": size})
    return {"type": "Text", "fields": f}


def localized(en, tl):
    return {"type": "LocalizedText", "fields": {"englishText": en, "tagalogText": tl}}


def bind(target, method, kind="None", **arg):
    f = {"target": target, "method": method, "argument": kind}
    f.update(arg)
    return {"type": "ClickBinding", "fields": f}


def label(name, value, a0=(0, 0), a1=(1, 1), size=24, color=CREAM, align="Center", bold=False, tl=None, **kw):
    comps = [text(value, size, color, align, bold)]
    if tl is not None: comps.append(localized(value, tl))
    return obj(name, a0, a1, comps, **kw)


def button(name, caption, a0, a1, binding=None, color=BTN, size=24, tl=None, caption_color=CREAM, active=True):
    comps = [image(color), {"type": "Button"}]
    if binding: comps.append(binding)
    return obj(name, a0, a1, comps, [label("Label", caption, (0.04, 0.06), (0.96, 0.94), size, caption_color, tl=tl)], active=active)


def toggle(name, a0, a1, caption, binding, on=True, group=None, children=()):
    check = obj("Checkmark", (0.08, 0.2), (0.22, 0.8), [image(GOLD, raycast=False)])
    comps = [image(BTN), {"type": "Toggle", "fields": {"isOn": on, "graphic": "__SELF__/Checkmark"}}, binding]
    if group: comps[1]["fields"]["group"] = group
    kids = [obj("Box", (0.04, 0.15), (0.26, 0.85), [image([0.1, 0.12, 0.18, 1])]), check,
            label("Label", caption, (0.3, 0.05), (0.98, 0.95), 22, CREAM, "Left"), *children]
    return obj(name, a0, a1, comps, kids)


def field(name, a0, a1, placeholder, password=False, active=True):
    f = {"textComponent": "__SELF__/Text", "placeholder": "__SELF__/Placeholder"}
    if password: f["inputType"] = "Password"
    return obj(name, a0, a1, [image(CREAM), {"type": "InputField", "fields": f}], [
        label("Text", "", (0.035, 0.08), (0.965, 0.92), 23, [0.1, 0.13, 0.2, 1], "Left"),
        label("Placeholder", placeholder, (0.035, 0.08), (0.965, 0.92), 23, [0.41, 0.42, 0.44, 1], "Left"),
    ], active=active)


# ---- the adventure map ----

REGIONS = [  # name, picture, arcs with marker positions (fractions of the map)
    ("Luzon", "Menu/Luzon", [(1, 0.50, 0.86), (4, 0.54, 0.70), (6, 0.40, 0.62), (7, 0.58, 0.52), (8, 0.44, 0.42), (9, 0.52, 0.30), (10, 0.62, 0.18)]),
    ("bisaya", "Menu/Visayas", [(3, 0.56, 0.58), (5, 0.40, 0.50)]),
    ("dds", "Menu/Mindanao", [(2, 0.52, 0.50)]),
]
SM = "ArcStage/AdventureSelection"


def region_panel(index, name, picture, arcs, root=SM, details="ArcDetails", flags=True):
    """One region of a map: its picture, a marker per arc and the map's controller, which fills the details
    panel. The story map's markers carry the completion flag and the line to the next arc."""
    path = f"MainCanvas/{root}/Regions/{name} map"
    D = f"MainCanvas/{root}/{details}"
    kids = []
    for i, (arc, x, y) in enumerate(arcs):
        # the story map's markers are restyled by the start screen; the arcade map's keep this label, in both languages
        marker = [label("Label", f"ARC {arc:02d}", size=22, tl=None if flags else f"YUGTO\n{arc:02d}")]
        if flags: marker.append(obj("Flag", (1, 0.5), (1, 0.5), [image([1, 1, 1, 1], "Menu/Flag", raycast=False)], pos=(10, 0), size=(34, 30), pivot=(0, 0.5)))
        kids.append(obj(f"Arc {arc}", (x, y), (x, y), [image([0.025, 0.055, 0.105, 0.98]), {"type": "Button"},
                        bind(path, "Stagebuttons", "Int", intArgument=arc)], marker, pos=(0, 0), size=(64 if flags else 88, 62)))
        if flags and i + 1 < len(arcs):
            kids.append(obj(f"Line {arc}", (0.5, 0.5), (0.5, 0.5), [image([0.12, 0.8, 0.95, 0.75], raycast=False)], active=False, pos=(0, 0), size=(10, 2)))
    buttons = {"arcadeMode": f"{D}/Arcade"}
    if flags: buttons.update({"level1": f"{D}/Level 1", "level2": f"{D}/Level 2", "level3": f"{D}/Level 3"})
    panel = obj(f"{name} map", (0, 0), (1, 1), [image([1, 1, 1, 1], picture, preserve=False),
                {"type": "StageManager", "fields": {
                    "stages": "Data/ArcCatalogue",
                    "detailsPanel": D,
                    "Energycheck": f"{D}/EnergyCheck",
                    "Stages": {"heroname": f"{D}/Title", "Description": f"{D}/Description", **buttons}}}],
                kids, active=index == 0)
    return panel


def region_tabs(root):
    tabs = []
    for i, (name, _, _) in enumerate(REGIONS):
        caption = {"Luzon": "Luzon", "bisaya": "Visayas", "dds": "Mindanao"}[name]
        tabs.append(obj(name, (0.04 + 0.32 * i, 0.15), (0.34 + 0.32 * i, 0.85), [image(BTN), {"type": "Toggle", "fields": {"isOn": i == 0, "group": f"MainCanvas/{root}/Tabs"}}],
                        [label("Label", caption, size=22)]))
    return obj("Tabs", (0, 0.88), (0.5, 1), [{"type": "ToggleGroup"}], tabs)


def lines():
    out = []
    for name, _, arcs in REGIONS:
        base = f"MainCanvas/{SM}/Regions/{name} map"
        for i, (arc, _, _) in enumerate(arcs):
            e = {"arcNumber": arc, "marker": f"{base}/Arc {arc}", "flag": f"{base}/Arc {arc}/Flag"}
            if i + 1 < len(arcs):
                e["nextMarker"] = f"{base}/Arc {arcs[i + 1][0]}"
                e["line"] = f"{base}/Line {arc}"
            out.append(e)
    return sorted(out, key=lambda e: e["arcNumber"])


BS = "MainCanvas/MenuController"


def adventure():
    details = obj("ArcDetails", (0.6, 0.06), (0.98, 0.88), [image([0.06, 0.08, 0.16, 0.96])], [
        label("Title", "ARC", (0.05, 0.82), (0.95, 0.98), 30, GOLD, bold=True),
        label("Description", "", (0.06, 0.40), (0.94, 0.80), 17, CREAM, "TopLeft"),
        button("Level 1", "Level 1", (0.08, 0.28), (0.92, 0.37), tl="Antas 1"),
        button("Level 2", "Level 2", (0.08, 0.18), (0.92, 0.27), tl="Antas 2"),
        button("Level 3", "Level 3", (0.08, 0.08), (0.92, 0.17), tl="Antas 3"),
        button("Arcade", "Arcade", (0.08, 0.01), (0.92, 0.07), size=18, tl="Arkada"),
        label("EnergyCheck", "", (0.05, 0.38), (0.95, 0.45), 20, [1, 0.5, 0.45, 1], active=False),
    ], active=False)
    return obj("AdventureSelection", comps=[image([0.04, 0.07, 0.12, 1])], children=[
        region_tabs(SM),
        obj("Regions", (0.02, 0.04), (0.58, 0.87), [], [region_panel(i, *r) for i, r in enumerate(REGIONS)]),
        details,
        label("Heading", "Adventure map", (0.52, 0.9), (0.86, 0.98), 30, GOLD, bold=True, tl="Mapa ng Pakikipagsapalaran"),
        button("Back to modes", "Back", (0.87, 0.9), (0.98, 0.98), bind(BS, "ShowReturnScreen", "Bool", boolArgument=False), tl="Bumalik"),
    ], active=False)


AM = "ArcStage/ArcadeSelection"


def arcade_map():
    """The arcade map: the same regions and markers; an arc's details offer only its arcade level, which opens
    once the arc's three levels are done."""
    details = obj("ArcadeDetails", (0.6, 0.06), (0.98, 0.88), [image([0.06, 0.08, 0.16, 0.96])], [
        label("Title", "ARC", (0.05, 0.82), (0.95, 0.98), 30, GOLD, bold=True),
        label("Description", "", (0.06, 0.30), (0.94, 0.80), 17, CREAM, "TopLeft"),
        label("Hint", "Replay the arc's place and find its records. Opens when the arc's three levels are done.", (0.06, 0.17), (0.94, 0.29), 16, GOLD,
              tl="Balikan ang lugar ng yugto at hanapin ang mga tala nito. Bubukas kapag tapos na ang tatlong antas ng yugto."),
        button("Arcade", "Play the arcade level", (0.08, 0.04), (0.92, 0.15), color=[0.45, 0.33, 0.12, 1], tl="Laruin ang antas ng arkada"),
        label("EnergyCheck", "", (0.05, 0.38), (0.95, 0.45), 20, [1, 0.5, 0.45, 1], active=False),
    ], active=False)
    return obj("ArcadeSelection", comps=[image([0.06, 0.05, 0.1, 1])], children=[
        region_tabs(AM),
        obj("Regions", (0.02, 0.04), (0.58, 0.87), [], [region_panel(i, *r, root=AM, details="ArcadeDetails", flags=False) for i, r in enumerate(REGIONS)]),
        details,
        label("Heading", "Arcade map", (0.52, 0.9), (0.86, 0.98), 30, GOLD, bold=True, tl="Mapa ng Arkada"),
        button("Back to modes", "Back", (0.87, 0.9), (0.98, 0.98), bind(f"MainCanvas/{AM}", "SetActive", "Bool", boolArgument=False), tl="Bumalik"),
    ], active=False)


def mode_selection():
    return obj("ModeSelection", comps=[image([0.04, 0.07, 0.12, 0.97])], children=[
        label("Heading", "Choose a mode", (0.2, 0.78), (0.8, 0.9), 40, GOLD, bold=True, tl="Pumili ng laro"),
        button("Adventure", "Adventure", (0.35, 0.55), (0.65, 0.67), bind(BS, "ShowReturnScreen", "Bool", boolArgument=True), color=[0.16, 0.45, 0.3, 1], size=30, tl="Pakikipagsapalaran"),
        button("Arcade", "Arcade", (0.35, 0.39), (0.65, 0.51), bind(f"MainCanvas/{AM}", "SetActive", "Bool", boolArgument=True), color=[0.45, 0.33, 0.12, 1], size=30, tl="Arkada"),
        button("Back to menu", "Back", (0.4, 0.2), (0.6, 0.3), bind(BS, "backtomenu"), tl="Bumalik"),
    ])


def character_select():
    return obj("CharacterSelect", comps=[image(CLEAR), {"type": "HideWhileShown", "fields": {"targets": ["MainCanvas/SplashBackground", "MainCanvas/Title", "MainCanvas/Subtitle", "MainCanvas/Settings button"]}}], children=[
        obj("Panel", (0, 0), (0.5, 1), [image([0.06, 0.08, 0.14, 0.96])], [
            label("Heading", "Choose your hero", (0.06, 0.86), (0.94, 0.97), 36, GOLD, bold=True, tl="Piliin ang iyong bayani"),
            obj("Choices", (0.06, 0.72), (0.94, 0.84), [{"type": "ToggleGroup"}], [
                obj("To boy Toggle", (0, 0), (0.48, 1), [image(BTN), {"type": "Toggle", "fields": {"isOn": True, "group": "MainCanvas/CharacterSelect/Panel/Choices", "graphic": "MainCanvas/CharacterSelect/Panel/Choices/To boy Toggle/Selected"}},
                    bind(BS, "selectboy", "Toggle")], [label("Label", "Tavro", size=26), obj("Selected", (0, 0), (1, 0.08), [image(GOLD, raycast=False)])]),
                obj("To girl Toggle", (0.52, 0), (1, 1), [image(BTN), {"type": "Toggle", "fields": {"isOn": False, "group": "MainCanvas/CharacterSelect/Panel/Choices", "graphic": "MainCanvas/CharacterSelect/Panel/Choices/To girl Toggle/Selected"}},
                    bind(BS, "selectgirl", "Toggle")], [label("Label", "Mirela", size=26), obj("Selected", (0, 0), (1, 0.08), [image(GOLD, raycast=False)])]),
            ]),
            label("Name", "Tavro", (0.06, 0.6), (0.94, 0.7), 34, CREAM, bold=True),
            label("Description", "", (0.06, 0.22), (0.94, 0.58), 22, CREAM, "TopLeft"),
            button("Confirm", "Begin the adventure", (0.06, 0.06), (0.6, 0.17), bind(BS, "Finalbut", "Object", objectArgument="MainCanvas/ArcStage"),
                   color=GOLD, caption_color=NAVY, tl="Simulan ang paglalakbay"),
            button("Back", "Back", (0.64, 0.06), (0.94, 0.17), bind(BS, "ExitCharacterSelect", "Object", objectArgument="MainCanvas/CharacterSelect"), tl="Bumalik"),
        ]),
    ], active=False)


def settings_panel():
    S = "MainCanvas/SettingsPanel/Settings bg"
    return obj("SettingsPanel", (0.1, 0.06), (0.9, 0.94), [image(NAVY)], [
        obj("Settings bg", comps=[image(NAVY)], children=[
            toggle("Music", (0.05, 0.7), (0.45, 0.8), "Music", bind(BS, "music", "Toggle"), children=[
                obj("Music off", (0.7, 0.2), (0.95, 0.8), [image([0.5, 0.1, 0.1, 1])], active=False)]),
            toggle("SFX", (0.05, 0.58), (0.45, 0.68), "Sound effects", bind(BS, "SFX", "Toggle"), children=[
                obj("SFX off", (0.7, 0.2), (0.95, 0.8), [image([0.5, 0.1, 0.1, 1])], active=False)]),
            toggle("Language", (0.05, 0.46), (0.45, 0.56), "English", bind(BS, "Languageselect", "Toggle"), children=[
                label("ENG", "English", (0.6, 0), (1, 1), 18), label("FIL", "Filipino", (0.6, 0), (1, 1), 18, active=False)]),
            button("SyncNowButton", "Sync Now", (0.55, 0.3), (0.95, 0.4), bind(BS, "SyncNow"), tl="Itabi ngayon"),
            label("SyncStatusText", "Sign in to view sync status", (0.55, 0.2), (0.95, 0.3), 20),
            button("log out", "Log out", (0.7, 0.03), (0.95, 0.13), bind(BS, "confirmLogout", "Object", objectArgument="MainCanvas/LogoutDialog")),
            label("Old title", "Settings", (0.05, 0.85), (0.5, 0.97), 30),
        ]),
    ], active=False)


MP = "MainCanvas/Menu/Multiplayer row/Multiplayer"


def multiplayer_row():
    """The Multiplayer row: the menu draws its two-person icon over the button's own rectangle, so the button is
    the square at the row's left and its caption (a pointer target, so a click on it reaches the button) fills
    the rest; the row's plate is the background the icon button does not have."""
    caption = obj("Label", (1, 0), (1, 1), [text("Multiplayer", 24, raycast=True), localized("Multiplayer", "Maramihang Manlalaro")],
                  pos=(0, 0), size=(230, 0), pivot=(0, 0.5))
    mp = obj("Multiplayer", (0, 0), (0, 1), [image(BTN), {"type": "Button"}, bind(BS, "testmultiplayer", "String", stringArgument="Lobby")], [caption],
             pos=(8, 0), size=(58, -8), pivot=(0, 0.5))
    return obj("Multiplayer row", (0.38, 0.36), (0.62, 0.45), [image(BTN, raycast=False)], [mp])


def records_row():
    """Leaderboards and, made beside it by the menu 112 units to its left, Achievements: two icon tiles on one plate."""
    def tile(name, caption, tl, icon, binding):
        comps = [image(CLEAR), {"type": "Button"}] + ([binding] if binding else [])
        return obj(name, (0.5, 0.5), (0.5, 0.5), comps, [
            obj("Image", (0.3, 0.4), (0.7, 0.97), [image([1, 1, 1, 1], icon, raycast=False, preserve=True)]),
            label("Label", caption, (0.02, 0.02), (0.98, 0.42), 16, tl=tl)], pos=(56, 0), size=(104, 64))
    return obj("Records", (0.38, 0.16), (0.62, 0.25), [image(BTN, raycast=False)], [
        tile("Leaderboards", "Leaderboards", "Mga Nangunguna", "Menu/LeaderboardIcon",
             bind(BS, "Leaderboard", "Object", objectArgument="MainCanvas/Leaderboard_panel"))])


def splash_and_menu():
    return [
        obj("SplashBackground", comps=[image([1, 1, 1, 1], "Menu/Splash")]),
        label("Title", "BANTARO", (0.2, 0.66), (0.8, 0.86), 96, GOLD, bold=True),
        label("Subtitle", "A journey through Philippine history", (0.2, 0.58), (0.8, 0.66), 28, CREAM, tl="Isang paglalakbay sa kasaysayan ng Pilipinas"),
        obj("StartButton", comps=[image(CLEAR), {"type": "Button", "fields": {"transition": "None"}}]),
        label("TapPrompt", "Tap to start", (0.3, 0.2), (0.7, 0.28), 34, CREAM, bold=True, tl="Pindutin upang magsimula"),
        label("IDText", "Not signed in", (0.01, 0.01), (0.4, 0.06), 18, CREAM, "Left", tl="Hindi pa nakapasok"),
        obj("Menu", comps=[image([0.03, 0.05, 0.1, 0.9]), {"type": "HideWhileShown", "fields": {"targets": ["MainCanvas/Title", "MainCanvas/Subtitle"]}}], children=[
            label("Heading", "BANTARO", (0.3, 0.8), (0.7, 0.95), 64, GOLD, bold=True),
            button("New Game", "New Game", (0.38, 0.66), (0.62, 0.75), bind(BS, "openCharacterSelect", "Object", objectArgument="MainCanvas/StartOverDialog"),
                   color=[0.16, 0.45, 0.3, 1], tl="Bagong Laro"),
            button("Resume", "Resume", (0.38, 0.56), (0.62, 0.65), bind(BS, "Resume", "Object", objectArgument="MainCanvas/ArcStage"), tl="Ipagpatuloy"),
            button("Survival", "Survival", (0.38, 0.46), (0.62, 0.55), tl="Pananatiling Buhay"),
            multiplayer_row(),
            button("Tutorial", "How to play", (0.38, 0.26), (0.62, 0.35), bind("MainCanvas/TutorialPanel", "SetActive", "Bool", boolArgument=True), tl="Paano maglaro"),
            records_row(),
        ], active=False),
        button("Settings button", "Settings", (0.86, 0.9), (0.98, 0.98), bind(BS, "settingsopen", "Object", objectArgument="MainCanvas/SettingsPanel"), active=False, tl="Mga Setting"),
    ]


def account_panel():
    return obj("AccountPanel", comps=[image([0, 0, 0, 0.55]),
        {"type": "InputNickname", "fields": {
            "loginusername": "MainCanvas/AccountPanel/Login/Username", "loginpassword": "MainCanvas/AccountPanel/Login/Password",
            "signupemail": "MainCanvas/AccountPanel/Signup/Email", "signupusername": "MainCanvas/AccountPanel/Signup/Username",
            "signuppassword": "MainCanvas/AccountPanel/Signup/Password", "signupconfirmpass": "MainCanvas/AccountPanel/Signup/Confirm",
            "loginErrorText": "MainCanvas/AccountPanel/Login/Error", "signupErrorText": "MainCanvas/AccountPanel/Signup/Error",
            "resume": "MainCanvas/Menu/Resume", "Multiplayer": MP,
            "Login": "MainCanvas/AccountPanel/Login", "Signup": "MainCanvas/AccountPanel/Signup",
            "loadingScreen": "MainCanvas/AccountPanel/Loading", "loadingText": "MainCanvas/AccountPanel/Loading/Text"}}], children=[
        obj("Login", (0.3, 0.15), (0.7, 0.85), [image(NAVY)], [
            field("Username", (0.1, 0.6), (0.9, 0.7), "Username"),
            field("Password", (0.1, 0.4), (0.9, 0.5), "Password", True),
            label("Error", "", (0.1, 0.3), (0.9, 0.37), 18),
            label("Old heading", "LOGIN", (0.1, 0.85), (0.9, 0.95), 30),
        ]),
        obj("Signup", (0.3, 0.05), (0.7, 0.95), [image(NAVY)], [
            field("Email", (0.1, 0.7), (0.9, 0.78), "Email"),
            field("Username", (0.1, 0.56), (0.9, 0.64), "Username"),
            field("Password", (0.1, 0.42), (0.9, 0.5), "Password", True),
            field("Confirm", (0.1, 0.28), (0.9, 0.36), "Confirm", True),
            label("Error", "", (0.1, 0.2), (0.9, 0.27), 18),
        ], active=False),
        obj("Loading", comps=[image([0, 0, 0, 0.8])], children=[label("Text", "Loading", (0.3, 0.45), (0.7, 0.55), 34)], active=False),
    ])


def dialogs():
    return [
        obj("StartOverDialog", comps=[image(DIM)], children=[
            obj("Card", (0.3, 0.3), (0.7, 0.7), [image(NAVY)], [
                label("Message", "Start a new game? Your level, items and gold will be reset.", (0.06, 0.4), (0.94, 0.92), 24,
                      tl="Magsimula ng bagong laro? Mabubura ang iyong antas, gamit at ginto."),
                button("Yes", "Start over", (0.06, 0.08), (0.47, 0.3), bind(BS, "yes", "Object", objectArgument="MainCanvas/StartOverDialog"), color=GOLD, caption_color=NAVY, tl="Magsimulang muli"),
                button("No", "Cancel", (0.53, 0.08), (0.94, 0.3), bind(BS, "no", "Object", objectArgument="MainCanvas/StartOverDialog"), tl="Kanselahin"),
            ])], active=False),
        obj("LogoutDialog", comps=[image(DIM), {"type": "Warning", "fields": {"tmptext": "MainCanvas/LogoutDialog/Old/Text"}}], children=[
            obj("Old", (0.3, 0.3), (0.7, 0.7), [image(NAVY)], [label("Text", "", size=22)])], active=False),
        # The leaderboard panel builds its own tabs, list and search when it wakes, and loads when shown.
        obj("Leaderboard_panel", (0.2, 0.15), (0.8, 0.85), [{"type": "LeaderboardPanel"}], active=False),
        obj("TutorialPanel", (0.15, 0.1), (0.85, 0.9), [image(NAVY), {"type": "Tutorialpanel", "fields": {
            "TutorialList": ["Tutorial/Page1", "Tutorial/Page2", "Tutorial/Page3", "Tutorial/Page4", "Tutorial/Controls"],
            "textdes": "MainCanvas/TutorialPanel/Text", "img": "MainCanvas/TutorialPanel/Picture",
            "leftbtn": "MainCanvas/TutorialPanel/Previous", "rightbtn": "MainCanvas/TutorialPanel/Next"}}], [
            label("Heading", "How to play", (0.05, 0.87), (0.95, 0.97), 32, GOLD, bold=True, tl="Paano maglaro"),
            obj("Picture", (0.2, 0.42), (0.8, 0.86), [image([1, 1, 1, 1], preserve=True)]),
            label("Text", "", (0.08, 0.16), (0.92, 0.4), 22),
            button("Previous", "<", (0.05, 0.03), (0.2, 0.13), bind("MainCanvas/TutorialPanel", "moveleft"), size=30),
            button("Next", ">", (0.8, 0.03), (0.95, 0.13), bind("MainCanvas/TutorialPanel", "moveright"), size=30),
            button("Close", "Close", (0.4, 0.03), (0.6, 0.13), bind("MainCanvas/TutorialPanel", "closepanel"), tl="Isara"),
        ], active=False),
    ]


def preview(name, template, remove, position, active=True):
    comps = [{"type": t, "remove": True} for t in ("NetworkObject", "CharacterController", "Controller", "playerstate")]
    return {"template": template, "name": name, "position": position, "active": active, "rotation": [0, 200, 0], "components": comps, "children": [
        {"name": "Model", "components": [{"type": t, "remove": True} for t in remove]},
        {"name": "CameraRig", "remove": True}]}


def scene():
    canvas = {"name": "MainCanvas", "components": [
        {"type": "RectTransform"}, {"type": "Canvas", "fields": {"sortingOrder": 0}},
        {"type": "CanvasScaler", "fields": {"uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}},
        {"type": "GraphicRaycaster"}, {"type": "MenuClickSound", "fields": {"click": "Audio/Click"}}], "children": [
        *splash_and_menu(),
        obj("ArcStage", children=[mode_selection(), adventure(), arcade_map()], active=False),
        character_select(), settings_panel(), *dialogs(), account_panel(),
        obj("StartUI", comps=[{"type": "StartUI", "fields": {
            "Text": "MainCanvas/TapPrompt", "Menu": "MainCanvas/Menu", "settings": "MainCanvas/Settings button",
            "IDfield": "MainCanvas/IDText", "resume": "MainCanvas/Menu/Resume", "Multiplayer": MP,
            "lines": lines()}}]),
        obj("MenuController", comps=[{"type": "ButtonStart", "fields": {
            "Menu": "MainCanvas/Menu", "startButton": "MainCanvas/StartButton", "startUI": "MainCanvas/StartUI",
            "settingspan": "MainCanvas/SettingsPanel", "charsel": "MainCanvas/CharacterSelect", "arcstage": "MainCanvas/ArcStage",
            "modeSelection": "MainCanvas/ArcStage/ModeSelection", "adventureSelection": f"MainCanvas/{SM}",
            "togglesarc": [f"MainCanvas/{SM}/Tabs/{r[0]}" for r in REGIONS],
            "selectionarc": [f"MainCanvas/{SM}/Regions/{r[0]} map" for r in REGIONS],
            "togglesarcade": [f"MainCanvas/{AM}/Tabs/{r[0]}" for r in REGIONS],
            "selectionarcade": [f"MainCanvas/{AM}/Regions/{r[0]} map" for r in REGIONS],
            "Boy": "Previews/BoyPreview", "Girl": "Previews/GirlPreview",
            "name": "MainCanvas/CharacterSelect/Panel/Name", "Description": "MainCanvas/CharacterSelect/Panel/Description",
            "weaponboy": "Items/Kampilan", "weapongirl": "Items/AklatNgKarunungan",
            "saveGame": "Save_load", "MainMenu": "Audio/MenuTheme", "achievementIcon": "Menu/AchievementIcon",
            "languageToggle": "MainCanvas/SettingsPanel/Settings bg/Language", "musicTog": "MainCanvas/SettingsPanel/Settings bg/Music",
            "SFXtog": "MainCanvas/SettingsPanel/Settings bg/SFX",
            "eng": "MainCanvas/SettingsPanel/Settings bg/Language/ENG", "fil": "MainCanvas/SettingsPanel/Settings bg/Language/FIL",
            "toggleoffmusic": "MainCanvas/SettingsPanel/Settings bg/Music/Music off", "toggleoffSFX": "MainCanvas/SettingsPanel/Settings bg/SFX/SFX off",
            "syncStatusText": "MainCanvas/SettingsPanel/Settings bg/SyncStatusText"}}]),
    ]}
    fix_paths(canvas, "")
    return {"objects": [
        {"template": "Services/Save_load", "name": "Save_load"},
        {"template": "Services/Energymanager", "name": "Energymanager"},
        {"template": "Services/FirebaseManager", "name": "FirebaseManager"},
        # The floating admin button and panel, kept for the whole run; shown only to accounts holding the right.
        {"name": "AdminCanvas", "components": [{"type": "AdminCanvasPersist"}]},
        {"name": "AudioManager", "components": [{"type": "AudioManager", "fields": {"MusicSource": "AudioManager/Music", "SFXSource": "AudioManager/SFX"}}],
         "children": [{"name": "Music", "components": [{"type": "AudioSource", "fields": {"loop": True, "playOnAwake": False, "volume": 0.6}}]},
                      {"name": "SFX", "components": [{"type": "AudioSource", "fields": {"playOnAwake": False}}]}]},
        {"name": "Previews", "position": [0, -50, 0], "children": [
            {"name": "PreviewCamera", "position": [0, 1.0, -4.8], "rotation": [4, 0, 0], "components": [{"type": "Camera", "fields": {
                "fieldOfView": 40, "clearFlags": "SolidColor", "backgroundColor": [0.1, 0.13, 0.2, 1], "rect": {"x": 0.5, "y": 0, "width": 0.5, "height": 1}}}]},
            {"name": "Sun", "rotation": [40, 160, 0], "components": [{"type": "Light", "fields": {"intensity": 1.2}}]},
            preview("BoyPreview", "Prefabs/Characters/Boy", ["AnimatorManager", "BoyAttacks", "Weaponmanagerboy"], [0, 0, 0]),
            preview("GirlPreview", "Prefabs/Characters/Girl", ["AnimatorManager", "GirlAttacks", "Weaponmanagergirl"], [0, 0, 0], active=False),
        ]},
        canvas,
        {"name": "EventSystem", "components": [{"type": "EventSystem"}]},
    ]}


def fix_paths(o, parent):
    """Input fields name their own children; write those as scene paths."""
    path = (parent + "/" if parent else "") + o.get("name", "")
    for c in o.get("components", []):
        for k, v in list(c.get("fields", {}).items()):
            if isinstance(v, str) and v.startswith("__SELF__/"): c["fields"][k] = path + v[len("__SELF__"):]
    for ch in o.get("children", []): fix_paths(ch, path)


if __name__ == "__main__":
    with open("content/Scenes/MainMenu.json", "w") as f:
        f.write("// The start scene. Generated by tools/menus/make_mainmenu.py: edit the script, not this file.\n")
        json.dump(scene(), f, indent=1, ensure_ascii=False)
        f.write("\n")
