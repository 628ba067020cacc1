#!/usr/bin/env python3
"""Draws the lobby effects' images: the sparkle's frames, the mascot skeleton's parts and the
two widgets around it.

Run from anywhere: python3 content/sample/tools/make-effects-art.py. The outputs are committed;
run it again only after changing the drawing below. Standard library only. The sparkle's timing
lives in Resources/Config/FrameAnim/Sparkle.txt, the mascot's in Resources/Skeletons/Mascot.skel.json.
"""
import json
import math
import os

from pngfile import write_png

HERE = os.path.dirname(os.path.abspath(__file__))
RESOURCES = os.path.join(HERE, "..", "Resources")


def hex_colour(text):
    text = text.lstrip("#")
    return tuple(int(text[i:i + 2], 16) for i in (0, 2, 4))


class Sheet:
    """An RGBA image that shapes are painted onto, back to front, with soft edges."""

    def __init__(self, width, height):
        self.width = width
        self.height = height
        self.pixels = bytearray(width * height * 4)
        self.sprites = []

    def blend(self, x, y, colour, alpha):
        if alpha <= 0 or x < 0 or y < 0 or x >= self.width or y >= self.height:
            return
        i = (y * self.width + x) * 4
        r, g, b = colour
        da = self.pixels[i + 3] / 255.0
        a = min(1.0, alpha)
        out = a + da * (1 - a)
        if out <= 0:
            return
        for c, v in enumerate((r, g, b)):
            self.pixels[i + c] = int(round((v * a + self.pixels[i + c] * da * (1 - a)) / out))
        self.pixels[i + 3] = int(round(out * 255))

    def shape(self, box, distance, colour, alpha=1.0):
        """Paints where the signed distance (pixels, negative inside) is below 0, softened over a pixel."""
        x0, y0, x1, y1 = box
        for y in range(max(0, int(y0) - 1), min(self.height, int(y1) + 2)):
            for x in range(max(0, int(x0) - 1), min(self.width, int(x1) + 2)):
                d = distance(x + 0.5, y + 0.5)
                self.blend(x, y, colour, alpha * max(0.0, min(1.0, 0.5 - d)))

    def rounded(self, x, y, w, h, radius, colour, alpha=1.0):
        cx, cy, hw, hh = x + w / 2, y + h / 2, w / 2 - radius, h / 2 - radius

        def d(px, py):
            qx, qy = abs(px - cx) - hw, abs(py - cy) - hh
            outside = math.hypot(max(qx, 0), max(qy, 0))
            return outside + min(max(qx, qy), 0) - radius
        self.shape((x, y, x + w, y + h), d, colour, alpha)

    def ellipse(self, cx, cy, rx, ry, colour, alpha=1.0):
        def d(px, py):
            k = math.hypot((px - cx) / rx, (py - cy) / ry)
            return (k - 1) * min(rx, ry)
        self.shape((cx - rx, cy - ry, cx + rx, cy + ry), d, colour, alpha)

    def star(self, cx, cy, outer, inner, points, turn, colour, alpha=1.0):
        def d(px, py):
            angle = math.atan2(py - cy, px - cx) - turn
            sector = math.pi / points
            t = abs(((angle % (2 * sector)) - sector) / sector)
            radius = inner + (outer - inner) * t ** 3
            return math.hypot(px - cx, py - cy) - radius
        self.shape((cx - outer, cy - outer, cx + outer, cy + outer), d, colour, alpha)

    def sprite(self, name, x, y, w, h, border=None):
        entry = {"name": name, "x": x, "y": y, "w": w, "h": h}
        if border:
            entry["border"] = border
        self.sprites.append(entry)

    def save(self, folder, name):
        os.makedirs(folder, exist_ok=True)
        write_png(os.path.join(folder, name + ".png"), self.width, self.height, self.pixels)
        table = {"texture": name + ".png", "sprites": self.sprites}
        with open(os.path.join(folder, name + ".atlas.json"), "w", encoding="utf-8", newline="\n") as f:
            json.dump(table, f, indent=2)
            f.write("\n")


def sparkle():
    """Six frames of a star that flares up and dies away, 64 pixels each, in one row."""
    sheet = Sheet(64 * 6, 64)
    sizes = [0.35, 0.6, 0.9, 1.0, 0.8, 0.55]
    fades = [1.0, 1.0, 1.0, 0.85, 0.6, 0.35]
    for i, (size, fade) in enumerate(zip(sizes, fades)):
        cx, cy = i * 64 + 32, 32
        sheet.ellipse(cx, cy, 30 * size, 30 * size, hex_colour("#F0C440"), 0.35 * fade)
        sheet.star(cx, cy, 30 * size, 6 * size, 4, i * 0.2, hex_colour("#FFE680"), fade)
        sheet.star(cx, cy, 16 * size, 3 * size, 4, i * 0.2 + math.pi / 4, hex_colour("#FFFFFF"), fade)
        sheet.sprite("sparkle_%d" % i, i * 64, 0, 64, 64)
    sheet.save(os.path.join(RESOURCES, "FrameEffect"), "Sparkle")


def mascot():
    """The mascot's parts on one page: a chip-shaped body (red, and gold for the gold skin), head,
    eyes open and shut, an arm, a top hat and a shadow."""
    sheet = Sheet(256, 256)
    # Bodies: 96 x 112 at (0, 0) and (96, 0).
    for x, fill, rim, name in ((0, "#C8283C", "#F0C440", "body"), (96, "#E8B440", "#7A4A10", "body_gold")):
        sheet.rounded(x + 2, 2, 92, 108, 30, hex_colour(rim))
        sheet.rounded(x + 8, 8, 80, 96, 24, hex_colour(fill))
        sheet.rounded(x + 8, 48, 80, 16, 4, hex_colour("#F4F0E8"))
        sheet.sprite(name, x, 0, 96, 112)
    # Head: 80 x 80 at (192, 0)... the page is 256 wide, so the head goes below the bodies.
    sheet.ellipse(40, 152, 38, 38, hex_colour("#F2C9A0"))
    sheet.sprite("head", 0, 112, 80, 80)
    # Eyes: 48 x 16, open at (80, 112), shut at (80, 128).
    for dx in (12, 36):
        sheet.ellipse(80 + dx, 120, 5, 6, hex_colour("#202028"))
        sheet.rounded(80 + dx - 6, 134, 12, 4, 2, hex_colour("#202028"))
    sheet.sprite("eyes_open", 80, 112, 48, 16)
    sheet.sprite("eyes_shut", 80, 128, 48, 16)
    # Arm: 24 x 72 at (128, 112), the hand at its bottom end.
    sheet.rounded(132, 112, 16, 60, 8, hex_colour("#A01E30"))
    sheet.ellipse(140, 172, 11, 11, hex_colour("#F2C9A0"))
    sheet.sprite("arm", 128, 112, 24, 72)
    # Hat: 72 x 56 at (160, 112).
    sheet.rounded(160, 152, 72, 14, 6, hex_colour("#18181E"))
    sheet.rounded(172, 112, 48, 48, 6, hex_colour("#18181E"))
    sheet.rounded(172, 140, 48, 8, 2, hex_colour("#C8283C"))
    sheet.sprite("hat", 160, 112, 72, 56)
    # Shadow: 112 x 24 at (0, 200).
    sheet.ellipse(56, 212, 54, 10, (0, 0, 0), 0.4)
    sheet.sprite("shadow", 0, 200, 112, 24)
    sheet.save(os.path.join(RESOURCES, "Skeletons"), "Mascot")


def widgets():
    """The card behind the mascot and the rail in front of it, both sliced."""
    sheet = Sheet(128, 64)
    sheet.rounded(0, 0, 64, 64, 12, hex_colour("#D6AA3C"))
    sheet.rounded(6, 6, 52, 52, 8, hex_colour("#1E6E50"))
    sheet.sprite("card", 0, 0, 64, 64, [16, 16, 16, 16])
    sheet.rounded(64, 16, 64, 32, 8, hex_colour("#3A2414"))
    sheet.rounded(68, 20, 56, 24, 6, hex_colour("#7A4A28"))
    sheet.sprite("rail", 64, 16, 64, 32, [12, 12, 12, 12])
    sheet.save(os.path.join(RESOURCES, "UI", "Atlases"), "Effects")


if __name__ == "__main__":
    sparkle()
    mascot()
    widgets()
