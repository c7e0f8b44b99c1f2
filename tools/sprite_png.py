"""The drawing both sprite scripts use: signed-distance shapes (negative inside) blended with one pixel of
anti-aliasing into a square RGBA picture, written as a PNG with the standard library only."""
import math
import os
import struct
import zlib

SIZE = 64
OUT = os.path.join("content", "Resources", "Sprite")
OUTLINE = (25, 20, 30)


def png(path, pixels, size=SIZE):
    raw = b"".join(b"\x00" + bytes(row) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def box(cx, cy, hw, hh, angle=0.0, round_=0.0):
    c, s = math.cos(angle), math.sin(angle)

    def d(x, y):
        px, py = x - cx, y - cy
        lx, ly = abs(c * px + s * py) - hw + round_, abs(-s * px + c * py) - hh + round_
        outside = math.hypot(max(lx, 0), max(ly, 0))
        return outside + min(max(lx, ly), 0) - round_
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
    """layers: list of (distance function, (r, g, b)) painted in order, each over a dark outline unless turned off."""
    pixels = [[0] * (SIZE * 4) for _ in range(SIZE)]
    for y in range(SIZE):
        for x in range(SIZE):
            r = g = b = a = 0.0
            for shape, color in layers:
                dist = shape(x + 0.5, y + 0.5)
                passes = [(max(0.0, min(1.0, 0.5 - dist)), color)]
                if outline:
                    passes.insert(0, (max(0.0, min(1.0, 0.5 - (dist - 1.5))), OUTLINE))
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
