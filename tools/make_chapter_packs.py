"""Builds the chapter packs: the levels of arcs 4 to 6 and of arcs 7 to 10 are not built into the game but
downloaded from the game service. Their scene files live under content/Packs/<pack id>/ (the level generator
writes them there); this tool zips each folder into content/StreamingAssets/ChapterPacks/<pack id>.zip, writes
the service's manifest beside them (catalog.json) and the pack's size and SHA-256 into the built-in catalog
(content/Resources/ArcPackCatalog.json). The zips are made the same way every time (sorted entries, fixed
times), so a rebuild of unchanged sources gives the same bytes.
Run from anywhere: python3 tools/make_chapter_packs.py"""
import hashlib, json, os, sys, zipfile

TOOLS = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.join(TOOLS, '..', 'content')
BUILD_ID = "bantaro-desktop-1"
# Pack id -> the arcs whose scenes it holds. Arcs 1 to 3 are built in.
PACKS = {"arcs-4-6": (4, 5, 6), "arcs-7-10": (7, 8, 9, 10)}

def pack_for_arc(arc):
    return next((pid for pid, arcs in PACKS.items() if arc in arcs), None)

def scene_folder(content_root, scene):
    """Where a scene file belongs: the pack sources of its arc, or the built-in Scenes folder."""
    head = scene.split('-', 1)[0]
    pid = pack_for_arc(int(head)) if head.isdigit() and '-' in scene else None
    return os.path.join(content_root, 'Packs', pid) if pid else os.path.join(content_root, 'Scenes')

def dump(path, obj):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    tmp = path + '.tmp'
    with open(tmp, 'w', encoding='utf-8') as f: json.dump(obj, f, indent=1, ensure_ascii=False); f.write('\n')
    os.replace(tmp, path)

def build(content_root=CONTENT):
    out = os.path.join(content_root, 'StreamingAssets', 'ChapterPacks')
    os.makedirs(out, exist_ok=True)
    entries, manifest = [], []
    for pid in PACKS:
        src = os.path.join(content_root, 'Packs', pid)
        scenes = sorted(f for f in os.listdir(src) if f.endswith('.json')) if os.path.isdir(src) else []
        zpath = os.path.join(out, pid + '.zip')
        if not scenes:
            if os.path.exists(zpath): os.remove(zpath)
            continue
        tmp = zpath + '.tmp'
        with zipfile.ZipFile(tmp, 'w') as z:
            for name in scenes:
                info = zipfile.ZipInfo(name, date_time=(1980, 1, 1, 0, 0, 0))
                info.compress_type = zipfile.ZIP_DEFLATED
                info.external_attr = 0o644 << 16
                with open(os.path.join(src, name), 'rb') as f: z.writestr(info, f.read(), compresslevel=9)
        os.replace(tmp, zpath)
        data = open(zpath, 'rb').read()
        entries.append({"id": pid, "fileName": pid + '.zip', "bytes": len(data), "sha256": hashlib.sha256(data).hexdigest(), "scenes": scenes, "url": ""})
        manifest.append({"id": pid, "fileName": pid + '.zip', "scenes": scenes})
    catalog = {"schema": 2, "buildId": BUILD_ID, "platform": "Android", "appVersion": "1.0.0"}
    dump(os.path.join(content_root, 'Resources', 'ArcPackCatalog.json'), {**catalog, "packs": entries})
    dump(os.path.join(out, 'catalog.json'), {**catalog, "packs": manifest})
    for e in entries: print(f"{e['id']}: {len(e['scenes'])} scenes, {e['bytes']} bytes, sha256 {e['sha256']}")

if __name__ == '__main__':
    build(sys.argv[sys.argv.index('--content') + 1] if '--content' in sys.argv else CONTENT)
