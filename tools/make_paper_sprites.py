"""Draws the parchment behind the paper reader and the paper icons (content/Resources/Sprite/Parchment.png):
warm paper with a faint grain and edges darkened by age. Standard library only; run from anywhere."""
import math, os, random, struct, zlib
OUT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'content', 'Resources', 'Sprite', 'Parchment.png')
SIZE = 128
rng = random.Random(1521)
grain = [[rng.random() for _ in range(SIZE)] for _ in range(SIZE)]
rows = []
for y in range(SIZE):
    row = []
    for x in range(SIZE):
        u, v = (x + 0.5) / SIZE, (y + 0.5) / SIZE
        edge = min(u, v, 1 - u, 1 - v)                     # 0 at the border, 0.5 in the middle
        age = max(0.0, 1.0 - edge / 0.18) ** 2             # darker towards the edges
        blot = 0.5 + 0.5 * math.sin(u * 9.1 + math.sin(v * 5.3) * 1.7) * math.sin(v * 7.7 + u * 2.1)
        g = (grain[y][x] - 0.5) * 0.05 + (blot - 0.5) * 0.04
        base = (0.93, 0.86, 0.68)
        dark = (0.62, 0.45, 0.25)
        c = [max(0.0, min(1.0, b * (1 - 0.7 * age) + d * 0.7 * age + g)) for b, d in zip(base, dark)]
        row += [int(255 * c[0]), int(255 * c[1]), int(255 * c[2]), 255]
    rows.append(row)
raw = b"".join(b"\x00" + bytes(r) for r in rows)
def chunk(kind, data): return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
with open(OUT, 'wb') as f:
    f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))
print("written", OUT)
