#!/usr/bin/env python3
"""Draws the item icons under content/Resources/Sprite as small RGBA PNGs.

Each icon is a few shapes given as signed distances (negative inside), blended with one pixel of
anti-aliasing, so the script needs nothing beyond the standard library. Run it from the repository root;
it rewrites the PNGs, which are committed.
"""
import math
import os

from sprite_png import OUT, box, circle, draw, polygon


def ring(cx, cy, r, width):
    return lambda x, y: abs(math.hypot(x - cx, y - cy) - r) - width / 2


def capsule(ax, ay, bx, by, r):
    def d(x, y):
        px, py, vx, vy = x - ax, y - ay, bx - ax, by - ay
        t = max(0.0, min(1.0, (px * vx + py * vy) / (vx * vx + vy * vy)))
        return math.hypot(px - vx * t, py - vy * t) - r
    return d


STEEL, DARK_STEEL, GOLD, WOOD, LEATHER = (205, 215, 225), (150, 160, 175), (222, 178, 72), (120, 78, 40), (150, 60, 45)


def sword(name, blade_width, guard_color, length=38):
    a = -math.pi / 4
    tip_x, tip_y = 22 + length * 0.79, 42 - length * 0.79
    base_x, base_y = 22, 42
    draw(name, [
        (capsule(base_x, base_y, tip_x, tip_y, blade_width), STEEL),
        (capsule(base_x + 2, base_y - 2, tip_x - 4, tip_y + 4, blade_width * 0.3), DARK_STEEL),
        (box(20, 44, 10, 2.5, a, 1), guard_color),
        (capsule(17, 47, 9, 55, 3), WOOD),
        (circle(8, 56, 3.5), guard_color),
    ])


def book(name, cover, emblem):
    draw(name, [
        (box(34, 33, 20, 24, 0, 3), (240, 232, 210)),
        (box(31, 32, 20, 24, 0, 3), cover),
        (box(13, 32, 3, 24, 0, 1), tuple(max(0, c - 50) for c in cover)),
        (emblem, GOLD),
    ])


def pendant(name, gem):
    draw(name, [
        (ring(32, 22, 16, 2.5), GOLD),
        (polygon([(32, 30), (46, 44), (32, 60), (18, 44)]), GOLD),
        (polygon([(32, 35), (41, 44), (32, 54), (23, 44)]), gem),
    ])


def finger_ring(name, band, gem):
    draw(name, [
        (ring(32, 38, 17, 7), band),
        (circle(32, 18, 9), GOLD),
        (circle(32, 18, 6), gem),
    ])


def potion(name, liquid):
    draw(name, [
        (circle(32, 40, 18), (220, 235, 240)),
        (box(32, 16, 6, 9, 0, 1), (220, 235, 240)),
        (circle(32, 42, 14), liquid),
        (box(32, 8, 7, 3, 0, 1), WOOD),
    ])


def charm(name, color, symbol):
    draw(name, [
        (polygon([(32, 4), (56, 14), (52, 40), (32, 60), (12, 40), (8, 14)]), color),
        (symbol, (250, 245, 230)),
    ])


os.makedirs(OUT, exist_ok=True)
sword("Kampilan", 4.5, GOLD)
sword("Kalis", 3.5, (190, 60, 60))
draw("Panabas", [
    (polygon([(20, 44), (44, 10), (58, 18), (30, 50)]), STEEL),
    (polygon([(26, 44), (46, 16), (52, 20), (30, 47)]), DARK_STEEL),
    (capsule(24, 46, 8, 58, 3.5), WOOD),
])
book("AklatNgBaybayin", (150, 40, 40), polygon([(31, 20), (40, 32), (31, 44), (22, 32)]))
book("AklatNgKarunungan", (40, 70, 140), circle(31, 32, 8))
pendant("AntingAnting", (200, 40, 40))
pendant("GintongButuan", (60, 160, 90))
finger_ring("SingsingNgDatu", GOLD, (60, 110, 220))
finger_ring("PerlasNgSulu", (200, 200, 210), (245, 240, 235))
potion("HerbalTonic", (220, 50, 60))
potion("StrengthTonic", (240, 140, 40))
potion("ConstitutionTonic", (60, 170, 90))
potion("DexterityTonic", (70, 130, 230))
draw("EnergyRefill", [
    (box(32, 32, 20, 27, 0, 5), (40, 60, 110)),
    (box(32, 32, 16, 23, 0, 4), (70, 110, 190)),
    (polygon([(36, 10), (22, 36), (31, 36), (27, 54), (43, 27), (33, 27)]), (255, 215, 60)),
])
charm("AttackCharm", (180, 40, 40), capsule(22, 42, 42, 22, 3))
charm("DefenseCharm", (50, 90, 170), box(32, 30, 9, 11, 0, 3))
charm("RegenCharm", (40, 140, 80), polygon([(29, 18), (35, 18), (35, 27), (44, 27), (44, 33), (35, 33), (35, 42), (29, 42), (29, 33), (20, 33), (20, 27), (29, 27)]))
charm("ShieldCharm", (120, 120, 140), ring(32, 30, 10, 4))
