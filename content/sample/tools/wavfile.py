"""The one WAV writer the sample's sound scripts share: mono 16-bit PCM, the samples scaled so
the loudest reaches the given peak, so the same samples always give the same bytes (the outputs
are committed)."""

import os
import struct
import wave


def write_mono16(path, rate, samples, peak_target):
    peak = max(abs(s) for s in samples)
    scale = peak_target / peak
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with wave.open(path, "wb") as out:
        out.setnchannels(1)
        out.setsampwidth(2)
        out.setframerate(rate)
        out.writeframes(b"".join(struct.pack("<h", int(round(s * scale * 32767))) for s in samples))
