"""Writes the achievements gallery (content/Scenes/Achievement.json), its statue data, the chieftain's
templates and the portraits of the arcs' heroes. Run from anywhere: python3 tools/make_achievement_scene.py"""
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
def cancel(b):
    """Marks the button Escape presses while its panel is open (before the gallery's Back)."""
    b["components"].append({"type": "CancelAction"})
    return b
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
                                "Wall": (0.5, 0.42, 0.32, 1)}.items()}

# The hero of each arc, in arc order: the statue's name, texts, colours and place in the hall. The sources are the
# standard histories the texts were checked against (kept here, never shown to the player).
HEROES = [
    {"arc": 1, "key": "RajahKiling", "name": "Rajah Kiling", "robe": (0.2, 0.35, 0.65), "band": (0.95, 0.8, 0.3), "x": -12,
     "en": "Kiling, king of Butuan, sent envoys to the Song court of China. In 1007 they asked the emperor to honor Butuan as he honored Champa. His name comes to us from the Chinese records.",
     "tl": "Nagpadala si Kiling, hari ng Butuan, ng mga sugo sa korte ng Song sa Tsina. Noong 1007, hiniling nila sa emperador na parangalan ang Butuan gaya ng Champa. Sa mga talang Tsino natin nalaman ang kanyang pangalan.",
     "sources": ["Song shi (History of the Song dynasty), on Butuan, as translated in Scott, Prehispanic Source Materials for the Study of Philippine History, rev. ed., New Day, 1984"]},
    {"arc": 2, "key": "SultanKudarat", "name": "Sultan Kudarat", "robe": (0.15, 0.45, 0.3), "band": (0.95, 0.8, 0.3), "x": -6,
     "en": "Sultan Muhammad Kudarat ruled Maguindanao from 1619 to 1671. Even after Governor-General Corcuera took his fort at Lamitan in 1637, he fought on and kept his sultanate free.",
     "tl": "Pinamunuan ni Sultan Muhammad Kudarat ang Maguindanao mula 1619 hanggang 1671. Kahit sinakop ni Gobernador-Heneral Corcuera ang kanyang kuta sa Lamitan noong 1637, nagpatuloy siya sa paglaban at pinanatiling malaya ang kanyang sultanato.",
     "sources": ["Majul, Cesar Adib. Muslims in the Philippines. University of the Philippines Press, 1973, on Sultan Kudarat"]},
    {"arc": 3, "key": "LapuLapu", "name": "Lapu-Lapu", "robe": (0.62, 0.18, 0.16), "band": (0.95, 0.8, 0.3), "x": 0,
     "en": "Lapu-Lapu, chief of Mactan, refused to submit to the Spanish. On 27 April 1521 his warriors defeated Magellan's men in the shallows of Mactan, and Magellan was killed.",
     "tl": "Tumangging sumuko sa mga Espanyol si Lapu-Lapu, pinuno ng Mactan. Noong 27 Abril 1521, tinalo ng kanyang mga mandirigma ang mga tauhan ni Magallanes sa mababaw na tubig ng Mactan, at napatay si Magallanes.",
     "sources": ["Pigafetta, Antonio. Relazione del primo viaggio intorno al mondo (c. 1524); trans. J. A. Robertson, 1906, entry for 27 April 1521",
                 "Agoncillo, Teodoro A. History of the Filipino People, 8th ed., 1990, on the Battle of Mactan"]},
    {"arc": 4, "key": "RajahSulayman", "name": "Rajah Sulayman", "robe": (0.45, 0.25, 0.55), "band": (0.95, 0.8, 0.3), "x": 6,
     "en": "Rajah Sulayman, the young ruler of Maynila, fought the Spanish of Martin de Goiti in 1570, before Legazpi founded the Spanish city of Manila in 1571.",
     "tl": "Nilabanan ni Rajah Sulayman, ang batang pinuno ng Maynila, ang mga Espanyol ni Martin de Goiti noong 1570, bago itinatag ni Legazpi ang lungsod ng Maynila ng mga Espanyol noong 1571.",
     "sources": ["Agoncillo, Teodoro A. History of the Filipino People, 8th ed., 1990, on the conquest of Manila"]},
    {"arc": 5, "key": "GabrielaSilang", "name": "Gabriela Silang", "robe": (0.75, 0.5, 0.15), "band": (0.62, 0.18, 0.16), "x": 12,
     "en": "Gabriela Silang led the revolt in Ilocos after her husband Diego Silang was killed in May 1763, until she was captured and hanged in Vigan in September 1763.",
     "tl": "Pinamunuan ni Gabriela Silang ang pag-aalsa sa Ilocos matapos mapatay ang kanyang asawang si Diego Silang noong Mayo 1763, hanggang siya ay mahuli at bitayin sa Vigan noong Setyembre 1763.",
     "sources": ["Agoncillo, Teodoro A. History of the Filipino People, 8th ed., 1990, on the Silang revolt",
                 "National Historical Commission of the Philippines, on Gabriela Silang (1731-1763)"]},
]
# The heroes of arcs 6 to 10 stand in a second row, nearer the door.
AG = "Agoncillo, Teodoro A. History of the Filipino People, 8th ed., 1990"
HEROES += [
    {"arc": 6, "key": "JoseRizal", "name": "Jose Rizal", "robe": (0.12, 0.12, 0.14), "band": (0.95, 0.95, 0.95), "x": -12, "z": 0,
     "en": "Jose Rizal wrote the novels Noli Me Tangere (1887) and El Filibusterismo (1891) and founded La Liga Filipina in 1892. Exiled to Dapitan, he was shot at Bagumbayan on 30 December 1896.",
     "tl": "Isinulat ni Jose Rizal ang mga nobelang Noli Me Tangere (1887) at El Filibusterismo (1891) at itinatag niya ang La Liga Filipina noong 1892. Ipinatapon siya sa Dapitan, at binaril sa Bagumbayan noong 30 Disyembre 1896.",
     "sources": [AG + ", on Jose Rizal", "National Historical Commission of the Philippines, on Jose Rizal (1861-1896)"]},
    {"arc": 7, "key": "AndresBonifacio", "name": "Andres Bonifacio", "robe": (0.7, 0.12, 0.12), "band": (0.95, 0.95, 0.95), "x": -6, "z": 0,
     "en": "Andres Bonifacio founded the Katipunan in Tondo on 7 July 1892 and, as its Supremo, led the start of the revolution against Spain in August 1896.",
     "tl": "Itinatag ni Andres Bonifacio ang Katipunan sa Tondo noong 7 Hulyo 1892 at, bilang Supremo nito, pinamunuan niya ang pagsisimula ng himagsikan laban sa Espanya noong Agosto 1896.",
     "sources": [AG + ", on the Katipunan", "National Historical Commission of the Philippines, on Andres Bonifacio (1863-1897)"]},
    {"arc": 8, "key": "GregorioDelPilar", "name": "Gregorio del Pilar", "robe": (0.2, 0.28, 0.5), "band": (0.95, 0.8, 0.3), "x": 0, "z": 0,
     "en": "General Gregorio del Pilar held Tirad Pass in Ilocos Sur against the Americans on 2 December 1899 so that Aguinaldo could escape. He was killed there, at twenty-four.",
     "tl": "Ipinagtanggol ni Heneral Gregorio del Pilar ang Pasong Tirad sa Ilocos Sur laban sa mga Amerikano noong 2 Disyembre 1899 upang makatakas si Aguinaldo. Doon siya napatay, sa edad na dalawampu't apat.",
     "sources": ["National Historical Commission of the Philippines, on Gregorio del Pilar (1875-1899) and the Battle of Tirad Pass", AG + ", on the Philippine-American War"]},
    {"arc": 9, "key": "JosefaLlanesEscoda", "name": "Josefa Llanes Escoda", "robe": (0.25, 0.45, 0.3), "band": (0.95, 0.95, 0.95), "x": 6, "z": 0,
     "en": "Josefa Llanes Escoda founded the Girl Scouts of the Philippines in 1940. During the Japanese occupation she brought food and medicine to prisoners until she was arrested in 1944; she is believed to have been killed in January 1945.",
     "tl": "Itinatag ni Josefa Llanes Escoda ang Girl Scouts of the Philippines noong 1940. Noong panahon ng pananakop ng mga Hapon, nagdala siya ng pagkain at gamot sa mga bihag hanggang siya ay dakpin noong 1944; pinaniniwalaang pinatay siya noong Enero 1945.",
     "sources": ["National Historical Commission of the Philippines, on Josefa Llanes Escoda (1898-1945)", AG + ", on the Japanese occupation"]},
    {"arc": 10, "key": "NinoyAquino", "name": "Benigno Aquino Jr.", "robe": (0.85, 0.72, 0.2), "band": (0.95, 0.95, 0.95), "x": 12, "z": 0,
     "en": "Senator Benigno \"Ninoy\" Aquino Jr. opposed the martial-law regime, was jailed for more than seven years, and was shot dead on his return from exile on 21 August 1983. His death moved the nation toward EDSA in 1986.",
     "tl": "Tinutulan ng senador na si Benigno \"Ninoy\" Aquino Jr. ang rehimen ng batas militar, ikinulong nang mahigit pitong taon, at binaril hanggang mamatay sa kanyang pagbabalik mula sa pagkakatapon noong 21 Agosto 1983. Ang kanyang kamatayan ang nagtulak sa bansa tungo sa EDSA noong 1986.",
     "sources": ["National Historical Commission of the Philippines, on Benigno S. Aquino Jr. (1932-1983)", AG + ", on martial law"]},
]
STATUE_Z = 6
for h in HEROES:
    portrait('Statue' + h["key"], h["robe"], h["band"])
    h["material"] = mat('Robe' + h["key"], (*h["robe"], 1))
    h["data"] = f'Statues/{h["key"]}'
    dump(f'{R}/{h["data"]}.json', {"asset": "ItemBase", "fields": {"ItemID": "statue-" + h["key"].lower(), "Itemname": h["name"], "SpritePath": 'Statue' + h["key"],
                                                                   "DescriptionEN": h["en"], "DescriptionTL": h["tl"]}})
# Arc 2's statue is placed by the gallery when that arc is complete (on its plinth); the others stand in the scene.
PLACED = HEROES[1]

def info_panel(data, owner, statue, panel="Info"):
    """A statue's button and information panel on a screen canvas: owner is the path of the object holding
    them, statue the path of the statue whose button it is, panel the panel's name under the owner."""
    at = f"{owner}/{panel}"
    info = ui(panel, (0.2, 0.12), (0.8, 0.88), [img((0.08, 0.11, 0.18, 0.97)),
        {"type": "StatueDescription", "fields": {"Statue": data, "descriptionText": f"{at}/Description", "Heroname": f"{at}/Name", "img": f"{at}/Portrait"}}], [
        label("Name", "", 34, (0.05, 0.82), (0.95, 0.96), color=(1, 0.82, 0.38, 1), bold=True),
        ui("Portrait", (0.38, 0.5), (0.62, 0.8), [img((1, 1, 1, 1), False), ]),
        label("Description", "", 22, (0.07, 0.16), (0.93, 0.48), align="TopLeft"),
        cancel(button("Close", "Close", "Isara", at, "CloseDescription", (0.35, 0.03), (0.65, 0.13), color=(0.55, 0.2, 0.15, 1)))], active=False)
    button_ = button("Info Button", "About this hero", "Tungkol sa bayani", statue, "opendescription", (0.4, 0.12), (0.6, 0.2), active=False)
    return button_, info

def canvas_of(children, order=10):
    return [{"type": "RectTransform"}, {"type": "Canvas", "fields": {"sortingOrder": order}},
            {"type": "CanvasScaler", "fields": {"uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1280, 720], "matchWidthOrHeight": 0.5}},
            {"type": "GraphicRaycaster"}], children

def figure(robe, y=0.0):
    return [prim("Body", "Capsule", (0, y + 1, 0), (0.8, 1.0, 0.7), robe), prim("Head", "Sphere", (0, y + 2.2, 0), 0.5, M["Bronze"]),
            prim("Putong", "Cylinder", (0, y + 2.45, 0), (0.52, 0.08, 0.52), robe)]

# Arc 2's statue: a model template and an interaction template (a statue component with its own button and panel).
PLACED_AT = (PLACED["x"], 1.2, STATUE_Z)
dump(f'{R}/Prefabs/Achievement/KudaratModel.json', {"object": {"name": "KudaratModel", "rotation": [0, 180, 0], "children": figure(PLACED["material"])}})
# inside a template, paths start at the template's root
minfo, mpanel = info_panel(PLACED["data"], "Canvas", ".")
comps, kids = canvas_of([minfo, mpanel], 12)
dump(f'{R}/Prefabs/Achievement/KudaratInteraction.json', {"object": {"name": "KudaratInteraction", "components": [
    {"type": "Statues", "fields": {"butt": "Canvas/Info Button", "Statuedescription": "Canvas/Info"}}],
    "children": [{"name": "Canvas", "components": comps, "children": kids}]}})

objects = [{"name": "Services", "components": [
    {"type": "SaveGame", "fields": {"playerData": "Data/PlayerRecord", "stageSo": "Data/ArcCatalogue"}}, {"type": "Combatsystem"}]}]
def statue_object(h): return h["name"] + (" Plinth" if h is PLACED else "")
# after the player, whose start reads the saved record when the gallery is opened directly
gallery = {"name": "Gallery", "components": [{"type": "Achievementmanager", "fields": {"statues": [f"Statues/{statue_object(h)}" for h in HEROES],
        "statueInteractionPrefab": {"resource": "Prefabs/Achievement/KudaratInteraction"}, "datuMorokModelPrefab": {"resource": "Prefabs/Achievement/KudaratModel"},
        "datuMorokData": PLACED["data"], "datuMorokPosition": list(PLACED_AT)}}]}
statues, screen = [], []
for h in HEROES:
    plinth = prim("Plinth", "Cube", (0, 0.6, 0), (1.6, 1.2, 1.6), M["Stone"])
    o = {"name": statue_object(h), "position": [h["x"], 0, h.get("z", STATUE_Z)], "active": False, "children": [plinth]}
    if h is not PLACED:
        info, panel = info_panel(h["data"], "Gallery UI", f"Statues/{h['name']}", panel=f"Info {h['name']}")
        info["name"] = f"{h['name']} Info Button"
        screen += [info, panel]
        o["components"] = [{"type": "Statues", "fields": {"butt": f"Gallery UI/{info['name']}", "Statuedescription": f"Gallery UI/{panel['name']}"}}]
        o["children"] += figure(h["material"], 1.2)
    statues.append(o)
objects += [
    {"name": "Sun", "rotation": [50, -30, 0], "components": [{"type": "Light", "fields": {"intensity": 1.1}}]},
    {"name": "Hall", "children": [prim("Floor", "Cube", (0, -0.5, 0), (30, 1, 30), M["Floor"], collider=True),
        prim("Back wall", "Cube", (0, 3, 12), (30, 7, 0.5), M["Wall"]), prim("Left wall", "Cube", (-14, 3, 0), (0.5, 7, 30), M["Wall"]),
        prim("Right wall", "Cube", (14, 3, 0), (0.5, 7, 30), M["Wall"])]},
    {"name": "Statues", "children": statues},
    {"name": "Player", "position": [0, 0, -4], "components": [{"type": "ManagePlayer", "fields": {
        "Characters": [{"resource": "Prefabs/Characters/Boy"}, {"resource": "Prefabs/Characters/Girl"}]}}]}, gallery]
comps, kids = canvas_of([label("Title", "Gallery of Heroes", 30, (0.2, 0.9), (0.8, 0.98), tl="Bulwagan ng mga Bayani", bold=True), *screen,
                         button("Back", "Back", "Bumalik", "Gallery", "BackToMenu", (0.02, 0.9), (0.16, 0.98)),
                         label("Hint", "WASD or arrows: walk to a statue   Esc: back to the menu", 18, (0.2, 0.02), (0.8, 0.07),
                               tl="WASD o mga arrow: lumapit sa estatwa   Esc: bumalik sa menu", color=(1, 1, 1, 0.85))])
objects.append({"name": "Gallery UI", "components": comps, "children": kids})
dump(f'{S}/Achievement.json', {"objects": objects})
print("generated")
