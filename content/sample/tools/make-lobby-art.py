#!/usr/bin/env python3
"""Draws the sample lobby's atlas and banner and writes them as PNG files with their sprite table.

Run from anywhere: python3 content/sample/tools/make-lobby-art.py. The outputs are committed;
run it again only after changing the drawing below. Standard library only (zlib for PNG).
"""
import json
import math
import os

from pngfile import write_png

HERE = os.path.dirname(os.path.abspath(__file__))
ATLASES = os.path.join(HERE, "..", "Resources", "UI", "Atlases")
LOBBY = os.path.join(HERE, "..", "Resources", "UI", "Lobby")


class Canvas:
    def __init__(self, width, height):
        self.width = width
        self.height = height
        self.pixels = bytearray(width * height * 4)

    def put(self, x, y, rgba):
        i = (y * self.width + x) * 4
        self.pixels[i:i + 4] = bytes(rgba)

    def get(self, x, y):
        i = (y * self.width + x) * 4
        return tuple(self.pixels[i:i + 4])


# Every sprite's edge pixels are repeated this far outwards, so bilinear filtering at a sprite's
# edge (a stretched sprite's first and last pixels) mixes only the sprite's own colours.
PAD = 2


def frame(canvas, ox, oy, size, band, edge, fill, radius):
    """A rounded square: an edge band `band` pixels wide around a flat fill (sliced sprite)."""
    for y in range(size):
        for x in range(size):
            dx = max(radius - x, 0, x - (size - 1 - radius))
            dy = max(radius - y, 0, y - (size - 1 - radius))
            d = math.hypot(dx, dy)
            if d > radius:
                continue
            inner = min(x, y, size - 1 - x, size - 1 - y)
            if d > 0 and radius - d < band:
                inner = min(inner, int(radius - d))
            canvas.put(ox + x, oy + y, edge if inner < band else fill)


def coin(canvas, ox, oy, size):
    r = size / 2 - 1
    for y in range(size):
        for x in range(size):
            d = math.hypot(x + 0.5 - size / 2, y + 0.5 - size / 2)
            if d > r:
                continue
            shade = 1.0 - 0.35 * (y / size)
            ring = d > r - 6
            base = (200, 150, 30) if ring else (250, 205, 60)
            canvas.put(ox + x, oy + y, (int(base[0] * shade), int(base[1] * shade), int(base[2] * shade), 255))


def pad(canvas, x, y, w, h):
    """Repeats the sprite's outer rows and columns PAD pixels outwards."""
    for i in range(1, PAD + 1):
        for sx in range(x, x + w):
            canvas.put(sx, y - i, canvas.get(sx, y))
            canvas.put(sx, y + h - 1 + i, canvas.get(sx, y + h - 1))
    for i in range(1, PAD + 1):
        for sy in range(y - PAD, y + h + PAD):
            canvas.put(x - i, sy, canvas.get(x, sy))
            canvas.put(x + w - 1 + i, sy, canvas.get(x + w - 1, sy))


def bleed(canvas, x, y, w, h):
    """Gives transparent pixels the colour of an opaque neighbour (alpha stays 0), so filtering at a
    rounded corner or a circle's rim fades the sprite's own colour out instead of darkening it."""
    for _ in range(PAD + 2):
        changed = []
        for sy in range(y, y + h):
            for sx in range(x, x + w):
                if canvas.get(sx, sy)[3] != 0 or canvas.get(sx, sy)[:3] != (0, 0, 0):
                    continue
                for nx, ny in ((sx - 1, sy), (sx + 1, sy), (sx, sy - 1), (sx, sy + 1)):
                    if x <= nx < x + w and y <= ny < y + h:
                        c = canvas.get(nx, ny)
                        if c[3] != 0 or c[:3] != (0, 0, 0):
                            changed.append((sx, sy, (c[0], c[1], c[2], 0)))
                            break
        for sx, sy, c in changed:
            canvas.put(sx, sy, c)


def main():
    atlas = Canvas(256, 128)
    sprites = []

    def add(name, x, y, w, h, border=None):
        bleed(atlas, x, y, w, h)
        pad(atlas, x, y, w, h)
        entry = {"name": name, "x": x, "y": y, "w": w, "h": h}
        if border is not None:
            entry["border"] = [border] * 4
        sprites.append(entry)

    # Panel background: gold edge, deep blue fill; 24-pixel borders for slicing.
    frame(atlas, 2, 2, 96, 20, (214, 170, 60, 255), (40, 60, 110, 255), 18)
    add("panel_bg", 2, 2, 96, 96, 24)
    # Button: white with a grey rim, tinted by the view (a confirm green, a cancel grey); 16-pixel borders.
    frame(atlas, 104, 2, 64, 3, (178, 178, 178, 255), (255, 255, 255, 255), 14)
    add("button", 104, 2, 64, 64, 16)
    coin(atlas, 174, 2, 80)
    add("coin", 174, 2, 80, 80)
    # Bar: a white pill with a light rim, for progress tracks and fills; 15-pixel borders.
    frame(atlas, 104, 72, 32, 2, (200, 200, 200, 255), (255, 255, 255, 255), 15)
    add("bar", 104, 72, 32, 32, 15)
    # White: flat colour under a tint (backgrounds, blockers, plain fills).
    for y in range(72, 80):
        for x in range(142, 150):
            atlas.put(x, y, (255, 255, 255, 255))
    add("white", 142, 72, 8, 8)
    # A light box for text panels and a white button for tinting; 12-pixel borders.
    frame(atlas, 156, 86, 40, 12, (200, 204, 214, 255), (238, 240, 244, 255), 10)
    add("box_light", 156, 86, 40, 40, 12)
    frame(atlas, 200, 86, 40, 12, (210, 210, 210, 255), (255, 255, 255, 255), 10)
    add("button_white", 200, 86, 40, 40, 12)
    write_png(os.path.join(ATLASES, "Lobby.png"), atlas.width, atlas.height, atlas.pixels)
    with open(os.path.join(ATLASES, "Lobby.atlas.json"), "w") as f:
        json.dump({"texture": "Lobby.png", "sprites": sprites}, f, indent=2)
        f.write("\n")

    banner = Canvas(256, 64)
    for y in range(64):
        for x in range(256):
            t = x / 255
            stripe = 30 if (x // 16 + y // 16) % 2 else 0
            banner.put(x, y, (int(30 + 40 * t) + stripe, int(140 + 60 * t), int(90 + 20 * t), 255))
    write_png(os.path.join(LOBBY, "Banner.png"), banner.width, banner.height, banner.pixels)


if __name__ == "__main__":
    main()
