#!/usr/bin/env python3
"""Draws the HUD's own pictures under content/Resources/Sprite (the boy's passive artwork and the map dots)
as small RGBA PNGs from signed-distance shapes, standard library only. Run it from the repository root."""
import math
import os
import struct
import zlib

SIZE = 64
OUT = os.path.join("content", "Resources", "Sprite")


def png(path, pixels):
    raw = b"".join(b"\x00" + bytes(row) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def box(cx, cy, hw, hh):
    def d(x, y):
        lx, ly = abs(x - cx) - hw, abs(y - cy) - hh
        return math.hypot(max(lx, 0), max(ly, 0)) + min(max(lx, ly), 0)
    return d


def polygon(points):
    def d(x, y):
        inside, best, n = False, float("inf"), len(points)
        for i in range(n):
            (ax, ay), (bx, by) = points[i], points[(i + 1) % n]
            vx, vy = bx - ax, by - ay
            t = max(0.0, min(1.0, ((x - ax) * vx + (y - ay) * vy) / (vx * vx + vy * vy)))
            best = min(best, math.hypot(x - ax - vx * t, y - ay - vy * t))
            if (ay > y) != (by > y) and x < (bx - ax) * (y - ay) / (by - ay) + ax:
                inside = not inside
        return -best if inside else best
    return d


def draw(name, layers, outline=True):
    pixels = [[0] * (SIZE * 4) for _ in range(SIZE)]
    for y in range(SIZE):
        for x in range(SIZE):
            r = g = b = a = 0.0
            for shape, color in layers:
                dist = shape(x + 0.5, y + 0.5)
                passes = [(max(0.0, min(1.0, 0.5 - dist)), color)]
                if outline:
                    passes.insert(0, (max(0.0, min(1.0, 0.5 - (dist - 1.5))), (25, 20, 30)))
                for cover, col in passes:
                    if cover <= 0:
                        continue
                    na = cover + a * (1 - cover)
                    r = (col[0] * cover + r * a * (1 - cover)) / na
                    g = (col[1] * cover + g * a * (1 - cover)) / na
                    b = (col[2] * cover + b * a * (1 - cover)) / na
                    a = na
            pixels[y][x * 4:x * 4 + 4] = [int(r), int(g), int(b), int(round(a * 255))]
    png(os.path.join(OUT, name + ".png"), pixels)


# A breastplate for the warrior's resolve.
draw("armor", [
    (polygon([(12, 14), (26, 10), (32, 14), (38, 10), (52, 14), (50, 34), (32, 56), (14, 34)]), (150, 160, 175)),
    (polygon([(18, 18), (28, 15), (32, 18), (36, 15), (46, 18), (44, 33), (32, 49), (20, 33)]), (205, 215, 225)),
    (box(32, 30, 2.5, 12), (222, 178, 72)),
])
draw("MapDot", [(circle(32, 32, 26), (255, 255, 255))], outline=False)
draw("MapChest", [(box(32, 36, 20, 14), (150, 95, 45)), (box(32, 26, 20, 5), (222, 178, 72))])
draw("MapNPC", [(circle(32, 22, 10), (250, 210, 90)), (polygon([(16, 56), (32, 32), (48, 56)]), (250, 210, 90))])
draw("MapPortal", [(circle(32, 32, 24), (120, 80, 220)), (circle(32, 32, 13), (200, 170, 255))])
draw("MapQuest", [(polygon([(32, 6), (38, 24), (58, 24), (42, 36), (48, 56), (32, 44), (16, 56), (22, 36), (6, 24), (26, 24)]), (255, 215, 60))])
# The pause card's button frame: a dark plate with a gold edge (drawn stretched over each button).
draw("ButtonFrame", [(box(32, 32, 30, 30), (209, 167, 83)), (box(32, 32, 27, 27), (38, 52, 84))], outline=False)
