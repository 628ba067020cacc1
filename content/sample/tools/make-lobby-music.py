#!/usr/bin/env python3
"""Writes the lobby music that the newer revision of the sample brings with it.

Run from anywhere: python3 content/sample/tools/make-lobby-music.py. The output is committed; run
it again only after changing the tune below. Standard library only.

The file is content/sample-update/Assets/UI/Audio/LobbyMusic.wav: 16 seconds that loop, 22,050 Hz
mono 16-bit (about 700 KB, so the update that brings it is big enough for the loading view to
show its progress). Four bars of a I-V-vi-IV progression in C at 120 beats a minute, played
twice: a soft pad holding each chord, a plucked arpeggio in eighths over it, a bass note on each
beat and a quiet shaker on the off-beats.
"""
import math
import os
import random

from wavfile import write_mono16

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "..", "sample-update", "Assets", "UI", "Audio", "LobbyMusic.wav")

RATE = 22050
BEAT = 0.5
BARS = 8
# Each bar's chord as MIDI notes: C, G, Am, F.
CHORDS = [(60, 64, 67), (55, 59, 62), (57, 60, 64), (53, 57, 60)]


def hz(note):
    return 440.0 * 2 ** ((note - 69) / 12)


def main():
    noise = random.Random(7)
    bar_length = 4 * BEAT
    count = int(RATE * BARS * bar_length)
    samples = [0.0] * count
    for bar in range(BARS):
        chord = CHORDS[bar % len(CHORDS)]
        start = int(bar * bar_length * RATE)
        length = int(bar_length * RATE)
        # The pad: the chord's three notes, swelling in and out across the bar.
        for i in range(length):
            t = i / RATE
            swell = math.sin(math.pi * i / length) ** 0.5
            value = sum(math.sin(2 * math.pi * hz(n) * t) + 0.3 * math.sin(4 * math.pi * hz(n) * t) for n in chord)
            samples[start + i] += 0.05 * swell * value
        # The arpeggio: up and down the chord an octave higher, one pluck an eighth.
        pattern = [chord[0], chord[1], chord[2], chord[1] + 12, chord[2], chord[1], chord[0] + 12, chord[2]]
        for step, note in enumerate(pattern):
            at = start + int(step * BEAT / 2 * RATE)
            f = hz(note + 12)
            for i in range(int(BEAT * RATE)):
                if at + i >= count:
                    break
                t = i / RATE
                samples[at + i] += 0.16 * math.exp(-6 * t) * (math.sin(2 * math.pi * f * t) + 0.25 * math.sin(6 * math.pi * f * t))
        # The bass on each beat, and the shaker between the beats.
        for beat in range(4):
            at = start + int(beat * BEAT * RATE)
            f = hz(chord[0] - 24)
            for i in range(int(BEAT * RATE)):
                t = i / RATE
                samples[at + i] += 0.22 * math.exp(-4 * t) * math.sin(2 * math.pi * f * t)
            off = at + int(BEAT / 2 * RATE)
            for i in range(int(0.08 * RATE)):
                if off + i < count:
                    samples[off + i] += 0.05 * math.exp(-40 * i / RATE) * (noise.random() - 0.5)
    write_mono16(OUT, RATE, samples, 0.7)


if __name__ == "__main__":
    main()
