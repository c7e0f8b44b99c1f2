#!/usr/bin/env python3
"""Draws the HUD's own pictures under content/Resources/Sprite (the boy's passive artwork and the map dots)
as small RGBA PNGs from signed-distance shapes, standard library only. Run it from the repository root."""
from sprite_png import box, circle, draw, polygon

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
