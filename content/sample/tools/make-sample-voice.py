#!/usr/bin/env python3
"""Writes the voice that stands in for a microphone on machines without one.

Run from anywhere: python3 content/sample/tools/make-sample-voice.py. The output is committed; run
it again only after changing the voice below. Standard library only.

The desktop host records from Resources/Microphone/SampleVoice.wav when it finds no capture
device (and in headless runs): four seconds of a made-up speaker, 22,050 Hz mono 16-bit, so the
recorder's resampling to 8, 16 or 32 kHz is exercised too. It is not speech, only shaped like it:
a gliding pitch of about 110-190 Hz with twenty harmonics, each syllable a vowel with its three
formants, four syllables a second in words of three, a breath between words, a little noise.
"""
import math
import os
import random

from wavfile import write_mono16

HERE = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(HERE, "..", "Resources", "Microphone", "SampleVoice.wav")

RATE = 22050
SECONDS = 4.0
SYLLABLE = 0.25
# Formant centres (Hz) of a, e, i, o, u, in the order the syllables take them.
VOWELS = [(730, 1090, 2440), (530, 1840, 2480), (270, 2290, 3010), (570, 840, 2410), (300, 870, 2240)]


def formant_gain(hz, formants):
    gain = 0.0
    for k, centre in enumerate(formants):
        width = 90 + 60 * k
        gain += (0.9 ** k) * math.exp(-((hz - centre) ** 2) / (2 * width * width))
    return gain


def main():
    noise = random.Random(11)
    count = int(RATE * SECONDS)
    samples = []
    phase = 0.0
    for i in range(count):
        t = i / RATE
        pitch = 150 + 30 * math.sin(2 * math.pi * 0.6 * t) + 10 * math.sin(2 * math.pi * 2.3 * t)
        phase += 2 * math.pi * pitch / RATE
        n = int(t / SYLLABLE)
        within = (t % SYLLABLE) / SYLLABLE
        # Words of three syllables; the fourth slot of every word is a breath.
        voiced_slot = n % 4 != 3
        envelope = math.sin(math.pi * within) ** 0.7 if voiced_slot else 0.0
        formants = VOWELS[n % len(VOWELS)]
        voiced = 0.0
        for h in range(1, 21):
            hz = h * pitch
            if hz > RATE / 2:
                break
            voiced += formant_gain(hz, formants) / math.sqrt(h) * math.sin(h * phase)
        value = 0.18 * envelope * voiced + (noise.random() - 0.5) * 0.01
        samples.append(max(-1.0, min(1.0, value)))
    write_mono16(OUT, RATE, samples, 0.6)


if __name__ == "__main__":
    main()
