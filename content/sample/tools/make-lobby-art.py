#!/usr/bin/env python3
"""Draws the sample lobby's atlas and banner and writes them as PNG files with their sprite table.

Run from anywhere: python3 content/sample/tools/make-lobby-art.py. The outputs are committed;
run it again only after changing the drawing below. Standard library only (zlib for PNG).
"""
import json
import math
import os
import struct
import zlib

HERE = os.path.dirname(os.path.abspath(__file__))
ATLASES = os.path.join(HERE, "..", "Resources", "UI", "Atlases")
LOBBY = os.path.join(HERE, "..", "Resources", "UI", "Lobby")


def write_png(path, width, height, pixels):
    raw = bytearray()
    for y in range(height):
        raw.append(0)
        raw.extend(pixels[y * width * 4:(y + 1) * width * 4])

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(bytes(raw), 9))
    png += chunk(b"IEND", b"")
    with open(path, "wb") as f:
        f.write(png)


class Canvas:
    def __init__(self, width, height):
        self.width = width
        self.height = height
        self.pixels = bytearray(width * height * 4)

    def put(self, x, y, rgba):
        i = (y * self.width + x) * 4
        self.pixels[i:i + 4] = bytes(rgba)


def frame(canvas, ox, oy, size, border, edge, fill, radius):
    """A rounded square: an edge band of `border` pixels around a flat fill (sliced sprite)."""
    for y in range(size):
        for x in range(size):
            dx = max(radius - x, 0, x - (size - 1 - radius))
            dy = max(radius - y, 0, y - (size - 1 - radius))
            if dx * dx + dy * dy > radius * radius:
                continue
            inner = min(x, y, size - 1 - x, size - 1 - y)
            canvas.put(ox + x, oy + y, edge if inner < border - 4 else fill)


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


def main():
    atlas = Canvas(256, 128)
    sprites = []
    # Panel background: gold edge, deep blue fill; 24-pixel borders for slicing.
    frame(atlas, 0, 0, 96, 24, (214, 170, 60, 255), (40, 60, 110, 255), 18)
    sprites.append({"name": "panel_bg", "x": 0, "y": 0, "w": 96, "h": 96, "border": [24, 24, 24, 24]})
    # Button: light edge, red fill; 16-pixel borders.
    frame(atlas, 100, 0, 64, 16, (250, 230, 200, 255), (190, 40, 50, 255), 12)
    sprites.append({"name": "button", "x": 100, "y": 0, "w": 64, "h": 64, "border": [16, 16, 16, 16]})
    coin(atlas, 168, 0, 80)
    sprites.append({"name": "coin", "x": 168, "y": 0, "w": 80, "h": 80})
    for y in range(100, 108):
        for x in range(100, 108):
            atlas.put(x, y, (255, 255, 255, 255))
    sprites.append({"name": "white", "x": 100, "y": 100, "w": 8, "h": 8})
    # A light box for text panels and a white button for tinting; 12-pixel borders.
    frame(atlas, 112, 86, 40, 12, (200, 204, 214, 255), (238, 240, 244, 255), 10)
    sprites.append({"name": "box_light", "x": 112, "y": 86, "w": 40, "h": 40, "border": [12, 12, 12, 12]})
    frame(atlas, 156, 86, 40, 12, (210, 210, 210, 255), (255, 255, 255, 255), 10)
    sprites.append({"name": "button_white", "x": 156, "y": 86, "w": 40, "h": 40, "border": [12, 12, 12, 12]})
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
