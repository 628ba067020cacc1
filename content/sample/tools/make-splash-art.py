#!/usr/bin/env python3
"""Draws the splash's intro images and writes its jingle.

Run from anywhere: python3 content/sample/tools/make-splash-art.py. The outputs are committed;
run it again only after changing the drawing or the tune below. Standard library only (zlib for
PNG, wave for the sound). The intro's timing lives in Resources/Splash/Intro.skel.json.
"""
import math
import os
import struct
import wave

from pngfile import write_png

HERE = os.path.dirname(os.path.abspath(__file__))
SPLASH = os.path.join(HERE, "..", "Resources", "Splash")
AUDIO = os.path.join(HERE, "..", "Resources", "InitSceneAudio")

# A 5 x 7 pixel font, only the letters of the product name.
FONT = {
    "T": ["11111", "00100", "00100", "00100", "00100", "00100", "00100"],
    "E": ["11111", "10000", "10000", "11110", "10000", "10000", "11111"],
    "S": ["01111", "10000", "10000", "01110", "00001", "00001", "11110"],
    "R": ["11110", "10001", "10001", "11110", "10100", "10010", "10001"],
    "A": ["01110", "10001", "10001", "11111", "10001", "10001", "10001"],
}


def clamp(v):
    return max(0, min(255, int(round(v))))


def chip(size):
    """A casino chip: gold rim with white inlays, a navy face, a thin gold ring and a red diamond."""
    px = bytearray(size * size * 4)
    c = size / 2
    r = size / 2 - 2
    for y in range(size):
        for x in range(size):
            dx, dy = x + 0.5 - c, y + 0.5 - c
            d = math.hypot(dx, dy)
            if d > r + 1:
                continue
            cover = max(0.0, min(1.0, r + 1 - d))
            angle = (math.degrees(math.atan2(dy, dx)) + 360) % 360
            shade = 1.0 - 0.30 * (y / size)
            if d > r * 0.72:
                inlay = (angle % 45) < 14 and d > r * 0.78
                rgb = (245, 240, 228) if inlay else (222, 170, 48)
            elif d > r * 0.66:
                rgb = (250, 214, 96)
            else:
                rgb = (30, 48, 96)
                # The diamond: |dx| + |dy| below a size, a little taller than wide.
                if abs(dx) / (r * 0.34) + abs(dy) / (r * 0.46) <= 1:
                    rgb = (214, 40, 52)
            i = (y * size + x) * 4
            px[i:i + 4] = bytes((clamp(rgb[0] * shade), clamp(rgb[1] * shade), clamp(rgb[2] * shade), clamp(255 * cover)))
    return px


def glow(size):
    """A soft round light, white, fading out to the edge."""
    px = bytearray(size * size * 4)
    c = size / 2
    for y in range(size):
        for x in range(size):
            d = math.hypot(x + 0.5 - c, y + 0.5 - c) / c
            a = max(0.0, 1.0 - d) ** 2
            i = (y * size + x) * 4
            px[i:i + 4] = bytes((255, 255, 255, clamp(255 * a)))
    return px


def title(text, cell):
    """The product name in the block font: gold blocks with a dark drop shadow."""
    cols = len(text) * 6 - 1
    width = cols * cell + 2 * cell
    height = 7 * cell + 2 * cell
    px = bytearray(width * height * 4)

    def block(ox, oy, rgba):
        inset = max(1, cell // 8)
        for y in range(oy + inset, oy + cell - inset):
            for x in range(ox + inset, ox + cell - inset):
                if 0 <= x < width and 0 <= y < height:
                    i = (y * width + x) * 4
                    px[i:i + 4] = bytes(rgba)

    for layer, (offset, colour) in enumerate([(cell // 3, None), (0, (248, 200, 72, 255))]):
        for n, ch in enumerate(text):
            rows = FONT[ch]
            for ry, row in enumerate(rows):
                for rx, bit in enumerate(row):
                    if bit != "1":
                        continue
                    ox = cell + (n * 6 + rx) * cell + offset
                    oy = cell + ry * cell + offset
                    if colour is None:
                        block(ox, oy, (20, 12, 8, 200))
                    else:
                        shade = 1.0 - 0.35 * (ry / 6)
                        block(ox, oy, (clamp(colour[0] * shade), clamp(colour[1] * shade), clamp(colour[2] * shade), 255))
    return width, height, px


def jingle(path, rate=22050):
    """A rising arpeggio (C5 E5 G5 C6) of bell-like tones, about 1.3 s."""
    notes = [(0.00, 523.25), (0.12, 659.25), (0.24, 783.99), (0.36, 1046.50)]
    length = int(rate * 1.3)
    samples = [0.0] * length
    for start, freq in notes:
        s0 = int(start * rate)
        for n in range(s0, length):
            t = (n - s0) / rate
            env = math.exp(-t * 4.0) * min(1.0, t * 200)
            v = math.sin(2 * math.pi * freq * t) + 0.35 * math.sin(2 * math.pi * 2 * freq * t) + 0.12 * math.sin(2 * math.pi * 3 * freq * t)
            samples[n] += 0.22 * env * v
    with wave.open(path, "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(rate)
        w.writeframes(b"".join(struct.pack("<h", max(-32767, min(32767, int(s * 32767)))) for s in samples))


def main():
    os.makedirs(SPLASH, exist_ok=True)
    os.makedirs(AUDIO, exist_ok=True)
    write_png(os.path.join(SPLASH, "Chip.png"), 256, 256, chip(256))
    write_png(os.path.join(SPLASH, "Glow.png"), 128, 128, glow(128))
    w, h, px = title("TESSERA", 8)
    write_png(os.path.join(SPLASH, "Title.png"), w, h, px)
    jingle(os.path.join(AUDIO, "murvelo.wav"))


if __name__ == "__main__":
    main()
