#!/usr/bin/env python3
"""Makes the intro clip of every arc (content/Resources/Video/<videopath>.mp4, the name the arc catalogue gives
in `videopath`): an 8 s flight over the arc's first level filmed with the game's own renderer (the program run
with --scene <level> --flyover <folder>, under xvfb-run when there is no display), with the arc's title and years
in English and in Filipino drawn over it and the level's stage music (tools/make_stage_music.py) as its sound,
encoded by ffmpeg at 640x360 (H.264 and AAC, a few hundred kilobytes).
Needs dotnet, ffmpeg with drawtext, and a display or xvfb-run.
Run from anywhere: python3 tools/make_intro_clips.py [ARC ...]"""
import json, os, shutil, subprocess, sys, tempfile, textwrap
from make_chapter_packs import scene_folder

TOOLS = os.path.dirname(os.path.abspath(__file__))
ROOT = os.path.normpath(os.path.join(TOOLS, '..'))
CONTENT = os.path.join(ROOT, 'content')
OUT = os.path.join(CONTENT, 'Resources', 'Video')
DESKTOP = os.path.join(ROOT, 'src', 'Bantaro.Desktop')
FONT_BOLD = os.path.join(CONTENT, 'Fonts', 'LiberationSans-Bold.ttf')
FONT = os.path.join(CONTENT, 'Fonts', 'LiberationSans-Regular.ttf')
FPS = 30
SECONDS = 8
WARMUP = 12            # frames filmed before the clip starts, while the level settles
WIDTH, HEIGHT = 640, 360

def load(path):
    with open(path, encoding='utf-8') as f: return json.load(f)

def arcs():
    """Arc number -> (first level, clip name, English title, Filipino title, English years, Filipino years)."""
    stages = load(os.path.join(CONTENT, 'Resources', 'Data', 'ArcCatalogue.json'))['fields']['Stages']
    tl = {a['Arcnumber']: a for a in load(os.path.join(CONTENT, 'Resources', 'Data', 'ArcCatalogueTL.json'))['fields']['Arcs']}
    years = {a['arc']: a for a in load(os.path.join(TOOLS, 'levels', 'intro_years.json'))['arcs']}
    out = {}
    for s in stages:
        n = s['Arcnumber']
        if not s.get('videopath'): sys.exit(f"arc {n}: the catalogue names no intro clip (videopath)")
        out[n] = (s['lvl1SceneName'], s['videopath'], s['stagename'], tl[n]['stagename'], years[n]['en'], years[n]['fil'])
    return out

def run(args, **kw):
    r = subprocess.run(args, capture_output=True, text=True, **kw)
    if r.returncode != 0:
        sys.exit(f"{' '.join(args[:4])} ... failed ({r.returncode}):\n{r.stderr[-2000:]}")
    return r

def build_program():
    run(['dotnet', 'build', DESKTOP, '-v', 'q', '-nologo'])
    dll = os.path.join(DESKTOP, 'bin', 'Debug', 'net10.0', 'Bantaro.Desktop.dll')
    if not os.path.exists(dll): sys.exit(f"{dll} was not built")
    return dll

def content_with(scene, tmp):
    """The content folder to film in: the real one, or for a level that ships in a chapter pack, a folder of links
    to it whose Scenes also hold that level (the program opens packs only through the game's own loader)."""
    folder = scene_folder(CONTENT, scene)
    if os.path.samefile(folder, os.path.join(CONTENT, 'Scenes')): return CONTENT
    root = os.path.join(tmp, 'content')
    os.makedirs(os.path.join(root, 'Scenes'))
    for name in os.listdir(CONTENT):
        if name != 'Scenes': os.symlink(os.path.join(CONTENT, name), os.path.join(root, name))
    for name in os.listdir(os.path.join(CONTENT, 'Scenes')):
        os.symlink(os.path.join(CONTENT, 'Scenes', name), os.path.join(root, 'Scenes', name))
    os.symlink(os.path.join(folder, scene + '.json'), os.path.join(root, 'Scenes', scene + '.json'))
    return root

def film(dll, scene, content, frames_dir, data_dir):
    """The flight, one PNG a frame, rendered by the game at 1280x720."""
    cmd = ['dotnet', dll, '--content', content, '--data-dir', data_dir, '--scene', scene, '--size', '1280x720',
           '--frames', str(WARMUP + SECONDS * FPS), '--flyover', frames_dir]
    if not os.environ.get('DISPLAY'):
        if not shutil.which('xvfb-run'): sys.exit("no display and no xvfb-run")
        cmd = ['xvfb-run', '-a', '-s', '-screen 0 1920x1080x24'] + cmd
    run(cmd, timeout=900)

def lines(en_title, tl_title, en_years, tl_years):
    """The lines drawn over the picture: (text, font, size, colour), top to bottom."""
    out = []
    for t in textwrap.wrap(en_title, 40): out.append((t, FONT_BOLD, 24, 'white'))
    out.append((en_years, FONT, 16, '0xf2d27a'))
    for t in textwrap.wrap(tl_title, 48): out.append((t, FONT_BOLD, 20, '0xe8eef8'))
    out.append((tl_years, FONT, 15, '0xf2d27a'))
    return out

def escape(path):
    # drawtext options: the path is a file of ours, but ':' '\\' and "'" still need escaping in a filter graph
    return path.replace('\\', '\\\\').replace(':', '\\:').replace("'", "\\'")

def encode(frames_dir, music, texts_dir, text_lines, out_file):
    gap = 6
    height = sum(size + gap for _, _, size, _ in text_lines) + 14
    top = HEIGHT - height - 18
    fade_in, fade_out = 0.8, SECONDS - 0.7
    # the titles come in after a moment and stay; the band behind them keeps them readable over any ground
    alpha = "if(lt(t,0.6),0,if(lt(t,1.4),(t-0.6)/0.8,1))"
    filters = [f"scale={WIDTH}:{HEIGHT}:flags=lanczos",
               f"drawbox=x=0:y={top}:w=iw:h={height}:color=0x0b1220@0.55:t=fill:enable='gte(t,0.6)'"]
    y = top + 8
    for i, (text, font, size, colour) in enumerate(text_lines):
        path = os.path.join(texts_dir, f'line{i}.txt')
        with open(path, 'w', encoding='utf-8') as f: f.write(text)
        filters.append(f"drawtext=fontfile='{escape(font)}':textfile='{escape(path)}':expansion=none:fontsize={size}:"
                       f"fontcolor={colour}:x=(w-text_w)/2:y={y}:alpha='{alpha}':shadowcolor=black@0.6:shadowx=1:shadowy=1")
        y += size + gap
    filters += [f"fade=t=in:st=0:d={fade_in}", f"fade=t=out:st={fade_out}:d=0.7", "format=yuv420p"]
    run(['ffmpeg', '-v', 'error', '-y', '-framerate', str(FPS), '-start_number', str(WARMUP + 1),
         '-i', os.path.join(frames_dir, '%05d.png'), '-i', music,
         '-vf', ','.join(filters),
         '-af', f"afade=t=in:st=0:d=0.5,afade=t=out:st={SECONDS - 1}:d=1",
         '-t', str(SECONDS), '-c:v', 'libx264', '-preset', 'slow', '-crf', '30', '-profile:v', 'main',
         '-c:a', 'aac', '-b:a', '48k', '-ac', '1', '-movflags', '+faststart', '-map_metadata', '-1',
         '-fflags', '+bitexact', out_file + '.tmp.mp4'])
    os.replace(out_file + '.tmp.mp4', out_file)

def main():
    for tool in ('dotnet', 'ffmpeg'):
        if not shutil.which(tool): sys.exit(f"{tool} is needed to make the intro clips")
    wanted = {int(a) for a in sys.argv[1:]}
    catalogue = arcs()
    dll = build_program()
    os.makedirs(OUT, exist_ok=True)
    for n, (scene, name, en_title, tl_title, en_years, tl_years) in sorted(catalogue.items()):
        if wanted and n not in wanted: continue
        music = os.path.join(CONTENT, 'Resources', 'Audio', 'Stages', f'{scene}.wav')
        if not os.path.exists(music): sys.exit(f"arc {n}: no stage music {music} (run tools/make_stage_music.py)")
        with tempfile.TemporaryDirectory(prefix=f'intro-{n}-') as tmp:
            frames, data, texts = (os.path.join(tmp, d) for d in ('frames', 'data', 'texts'))
            os.makedirs(texts)
            film(dll, scene, content_with(scene, tmp), frames, data)
            out_file = os.path.join(OUT, name + '.mp4')
            encode(frames, music, texts, lines(en_title, tl_title, en_years, tl_years), out_file)
        print(f"arc {n}: {scene} -> {os.path.relpath(out_file, ROOT)} ({os.path.getsize(out_file) // 1024} KB)")

if __name__ == '__main__':
    main()
