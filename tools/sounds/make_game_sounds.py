#!/usr/bin/env python3
"""Makes the little sound effects (the balloon game's pop, twinkle and cheer; the writing surface's
gentle "try again") as 16-bit mono WAV files.

Run from the repository root: python3 tools/sounds/make_game_sounds.py
The output is committed; the app and its tests do not need this script.
"""
import math
import os
import random
import struct
import wave

RATE = 22050
OUT = os.path.join("src", "Literacy", "Resources", "Sounds", "game")
WRITING_OUT = os.path.join("src", "Literacy", "Resources", "Sounds", "writing")


def write(name, samples, level, out=OUT):
    # effects sit under the spoken characters: peaks well below full scale
    peak = max(1e-9, max(abs(s) for s in samples))
    gain = level / peak
    with wave.open(os.path.join(out, name + ".wav"), "wb") as w:
        w.setnchannels(1)
        w.setsampwidth(2)
        w.setframerate(RATE)
        w.writeframes(b"".join(struct.pack("<h", int(max(-1.0, min(1.0, s * gain)) * 32767)) for s in samples))


def pop():
    # a soft rubbery pop: a quick downward sweep with a breath of noise, gone in a tenth of a second
    rnd = random.Random(3)
    n = int(RATE * 0.12)
    out, phase = [], 0.0
    for i in range(n):
        t = i / RATE
        f = 900 * math.exp(-t * 30) + 140
        phase += 2 * math.pi * f / RATE
        env = math.exp(-t * 45) * min(1.0, i / 40)
        out.append(env * (0.8 * math.sin(phase) + 0.35 * (rnd.random() * 2 - 1) * math.exp(-t * 90)))
    return out


def bell(freq, length, start, out):
    for i in range(int(RATE * length)):
        j = int(RATE * start) + i
        if j >= len(out):
            break
        t = i / RATE
        env = math.exp(-t * 7) * min(1.0, i / 60)
        out[j] += env * (math.sin(2 * math.pi * freq * t) + 0.3 * math.sin(2 * math.pi * freq * 2.01 * t) + 0.12 * math.sin(2 * math.pi * freq * 3.0 * t))


def twinkle():
    # two bright notes, as a star lands on the counter
    out = [0.0] * int(RATE * 0.45)
    bell(1318.5, 0.4, 0.0, out)   # E6
    bell(1975.5, 0.35, 0.08, out)  # B6
    return out


def cheer():
    # a small rising arpeggio for the end of the game: C E G C
    out = [0.0] * int(RATE * 1.3)
    for k, f in enumerate([523.25, 659.25, 783.99, 1046.5]):
        bell(f, 0.9 if k == 3 else 0.5, 0.13 * k, out)
    return out


def miss():
    # two soft low notes stepping down, round and quiet: "not quite", never a buzzer
    out = [0.0] * int(RATE * 0.5)
    for start, freq in ((0.0, 523.25), (0.14, 392.0)):  # C5 then G4
        for i in range(int(RATE * 0.34)):
            j = int(RATE * start) + i
            if j >= len(out):
                break
            t = i / RATE
            env = math.exp(-t * 9) * min(1.0, i / 180)
            out[j] += env * (math.sin(2 * math.pi * freq * t) + 0.15 * math.sin(2 * math.pi * freq * 2 * t))
    return out


if __name__ == "__main__":
    os.makedirs(OUT, exist_ok=True)
    os.makedirs(WRITING_OUT, exist_ok=True)
    write("miss", miss(), 0.3, WRITING_OUT)
    write("pop", pop(), 0.45)
    write("twinkle", twinkle(), 0.35)
    write("cheer", cheer(), 0.5)
