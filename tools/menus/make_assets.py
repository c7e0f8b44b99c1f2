#!/usr/bin/env python3
"""Makes the menus' pictures and sounds: the splash, the region maps, the flag, tutorial pages, music and clicks.
Plain PNG and WAV writers, no third-party packages. Run from the repository root."""
import math, os, struct, wave, zlib, random

OUT = "content/Resources/Menu"
AUDIO = "content/Resources/Audio"


def png(path, w, h, pixel):
    rows = bytearray()
    for y in range(h):
        rows.append(0)
        for x in range(w):
            r, g, b, a = pixel(x, h - 1 - y)  # y up, like the screen
            rows += bytes((max(0, min(255, int(r))), max(0, min(255, int(g))), max(0, min(255, int(b))), max(0, min(255, int(a)))))
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    data = b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(bytes(rows), 9)) + chunk(b"IEND", b"")
    os.makedirs(os.path.dirname(path), exist_ok=True)
    open(path, "wb").write(data)


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def splash(x, y):
    w, h = 640, 360
    t = y / h
    sky = mix((233, 150, 90), (40, 55, 110), t)
    # the sun low over the sea
    d = math.hypot(x - 430, y - 150)
    if d < 46:
        sky = mix((255, 222, 140), sky, max(0, (d - 38) / 8))
    # far mountains (the Cordillera) and a near ridge
    far = 150 + 38 * math.sin(x / 57.0) + 20 * math.sin(x / 23.0 + 1.3)
    near = 95 + 25 * math.sin(x / 41.0 + 2.1) + 10 * math.sin(x / 13.0)
    if y < 110 and x > 0:
        # sea with glitter
        c = mix((30, 70, 110), (60, 110, 150), y / 110)
        if (x * 7 + y * 13) % 97 == 0 and y > 60: c = (255, 220, 160)
        sky = c
    if y < far and y > 100: sky = mix((60, 70, 110), (90, 90, 130), (y - 100) / 90)
    if y < near: sky = mix((26, 46, 52), (40, 70, 70), y / 120)
    # rice terraces: stripes on the near ridge
    if y < near and int((y + x * 0.15) / 9) % 2 == 0 and y > 20: sky = mix(sky, (70, 110, 60), 0.35)
    return (*sky, 255)


def region(seed, islands):
    def f(x, y):
        c = mix((14, 40, 78), (24, 70, 112), y / 360)
        if (x + y) % 24 == 0: c = mix(c, (60, 120, 160), 0.4)
        for (cx, cy, rx, ry, rot) in islands:
            dx, dy = x - cx, y - cy
            u = dx * math.cos(rot) + dy * math.sin(rot)
            v = -dx * math.sin(rot) + dy * math.cos(rot)
            wob = 1 + 0.12 * math.sin(u / 9.0 + seed) + 0.08 * math.sin(v / 7.0 + seed * 2)
            e = (u / rx) ** 2 + (v / ry) ** 2
            if e < wob * wob:
                c = mix((70, 120, 70), (120, 160, 90), min(1, e))
            elif e < wob * wob * 1.08:
                c = (210, 200, 150)
        return (*c, 255)
    return f


def flag(x, y):
    # a gold pennant on a pole
    if x < 3: return (230, 230, 230, 255)
    if 3 <= x < 34 and 8 <= y < 30 and (y - 8) > (x - 3) * 0.35 and (30 - y) > (x - 3) * 0.35 - 0.0:
        return (240, 190, 70, 255)
    return (0, 0, 0, 0)


def tutorial(kind):
    def f(x, y):
        c = mix((30, 43, 67), (45, 60, 90), y / 180)
        if kind == 0:  # a map marker being tapped
            if math.hypot(x - 160, y - 95) < 28: c = (40, 200, 230)
            if math.hypot(x - 175, y - 75) < 10: c = (249, 239, 216)
        elif kind == 1:  # a scroll with a question
            if 90 < x < 230 and 50 < y < 140: c = (230, 210, 160)
            if 105 < x < 215 and y in (70, 85, 100, 115): c = (90, 70, 40)
        elif kind == 2:  # three difficulty bars
            for i, col in enumerate(((50, 140, 60), (40, 50, 100), (150, 45, 45))):
                if 80 < x < 240 and 40 + i * 40 < y < 70 + i * 40: c = col
        else:  # a portal
            d = math.hypot(x - 160, (y - 90) * 1.3)
            if 30 < d < 48: c = (140, 90, 230)
            if d <= 30: c = (60, 30, 120)
        return (*c, 255)
    return f


def trophy(x, y):
    # the achievements icon: a gold cup on a stand
    gold, dark = (240, 190, 70, 255), (170, 120, 40, 255)
    if 22 <= x < 42 and 4 <= y < 9: return dark                      # base
    if 29 <= x < 35 and 9 <= y < 20: return gold                     # stem
    if math.hypot(x - 32, y - 40) < 17 and y >= 24 and y < 56: return gold  # bowl
    if 14 <= x < 50 and 52 <= y < 58: return gold                    # rim
    for hx in (13, 51):                                              # handles
        d = math.hypot(x - hx, y - 44)
        if 4 <= d < 7: return dark
    return (0, 0, 0, 0)


def podium(x, y):
    # the leaderboards icon: three steps, the winner's in the middle
    for x0, x1, top, col in ((4, 22, 26, (200, 205, 215, 255)), (22, 42, 44, (240, 190, 70, 255)), (42, 60, 18, (205, 130, 70, 255))):
        if x0 <= x < x1 and 4 <= y < top: return col
    if math.hypot(x - 32, y - 54) < 6: return (249, 239, 216, 255)  # the winner
    return (0, 0, 0, 0)


def padlock(x, y):
    # a locked level's padlock: a shackle over a body with a keyhole
    body, dark = (249, 239, 216, 255), (30, 43, 67, 255)
    if 10 <= x < 38 and 4 <= y < 26:
        if math.hypot(x - 24, y - 17) < 3 or (22 <= x < 26 and 9 <= y < 16): return dark
        return body
    d = math.hypot(x - 24, y - 27)
    if y >= 26 and 7 <= d < 11: return body
    return (0, 0, 0, 0)


def controls(x, y):
    # the controls page: key caps for moving, fighting and pausing, and a mouse
    c = mix((30, 43, 67), (45, 60, 90), y / 180)
    caps = [(60, 110), (38, 86), (60, 86), (82, 86), (150, 86), (172, 86), (194, 86), (150, 110), (20, 140), (62, 40)]
    for cx, cy in caps:
        if cx <= x < cx + 19 and cy <= y < cy + 19: c = (249, 239, 216)
    if 62 <= x < 150 and 40 <= y < 59: c = (249, 239, 216)  # the space bar
    if math.hypot((x - 262) / 22, (y - 90) / 34) < 1: c = (200, 205, 215)  # a mouse
    if 260 <= x < 264 and 95 <= y < 124: c = (30, 43, 67)
    return (*c, 255)


def wav(path, seconds, sample, rate=11025):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with wave.open(path, "wb") as w:
        w.setnchannels(1); w.setsampwidth(2); w.setframerate(rate)
        frames = bytearray()
        n = int(seconds * rate)
        for i in range(n):
            v = max(-1.0, min(1.0, sample(i / rate, i / n)))
            frames += struct.pack("<h", int(v * 32000))
        w.writeframes(bytes(frames))


def note(f): return 440.0 * 2 ** ((f - 69) / 12)


def theme(t, _):
    # a calm pentatonic tune over a drone, in the spirit of a kulintang line; loops after 8 bars
    melody = [62, 64, 67, 69, 67, 64, 62, 57, 60, 62, 64, 67, 64, 62, 60, 62]
    beat = 0.5
    i = int(t / beat) % len(melody)
    local = (t % beat) / beat
    f = note(melody[i] + 12)
    env = math.exp(-3.5 * local)
    gong = 0.28 * env * (math.sin(2 * math.pi * f * t) + 0.3 * math.sin(2 * math.pi * f * 2.01 * t))
    drone = 0.12 * math.sin(2 * math.pi * note(50) * t) + 0.06 * math.sin(2 * math.pi * note(57) * t)
    fade = min(1.0, t / 0.3, (8.0 - t) / 0.3)
    return (gong + drone) * fade


def click(t, _): return 0.6 * math.exp(-60 * t) * math.sin(2 * math.pi * 1200 * t)
def confirm(t, _):
    f = note(72) if t < 0.09 else note(79)
    return 0.5 * math.exp(-12 * (t % 0.09)) * math.sin(2 * math.pi * f * t)


if __name__ == "__main__":
    png(f"{OUT}/Splash.png", 640, 360, splash)
    png(f"{OUT}/Luzon.png", 640, 360, region(1, [(330, 210, 60, 140, 0.25), (430, 90, 40, 26, 0.6)]))
    png(f"{OUT}/Visayas.png", 640, 360, region(2, [(250, 190, 70, 30, 0.3), (360, 220, 30, 60, -0.2), (450, 160, 60, 28, 0.7)]))
    png(f"{OUT}/Mindanao.png", 640, 360, region(3, [(330, 180, 160, 90, 0.1), (150, 90, 50, 14, 0.6)]))
    png(f"{OUT}/Flag.png", 34, 30, flag)
    for k in range(4): png(f"{OUT}/Tutorial{k + 1}.png", 320, 180, tutorial(k))
    png(f"{OUT}/Controls.png", 320, 180, controls)
    png(f"{OUT}/AchievementIcon.png", 64, 64, trophy)
    png(f"{OUT}/LeaderboardIcon.png", 64, 64, podium)
    png(f"{OUT}/Lock.png", 48, 40, padlock)
    wav(f"{AUDIO}/MenuTheme.wav", 8.0, theme)
    wav(f"{AUDIO}/Click.wav", 0.12, click)
    wav(f"{AUDIO}/Confirm.wav", 0.3, confirm)
