#!/usr/bin/env python3
"""Peak and loudest 400 ms of sounds, as the game plays them.

    measure.py FILE.wav [GAIN] ...        one line per file: its peak and its loudest 400 ms, in dB of full scale,
                                          after a linear gain (the source's volume times its group's level)
    measure.py --spans FILE.wav T0 T1 ... the same over spans [T0, T1] of one recording, in seconds

The loudest 400 ms is the highest mean square over any 400 ms of the sound, with silence after a sound shorter than
that, both channels together; stepped every 10 ms. Reads any file sox reads (sox converts it to 16-bit raw)."""
import array
import math
import subprocess
import sys

RATE = 44100
WINDOW = int(0.4 * RATE)
STEP = int(0.01 * RATE)


def samples(path, channels=2):
    raw = subprocess.run(["sox", path, "-t", "raw", "-r", str(RATE), "-e", "signed", "-b", "16", "-c", str(channels), "-"],
                         check=True, capture_output=True).stdout
    a = array.array("h")
    a.frombytes(raw)
    # one value per frame: the mean square of its channels, and its peak
    n = len(a) // channels
    power = [0.0] * n
    peak = 0
    for i in range(n):
        s = 0.0
        for c in range(channels):
            v = a[i * channels + c]
            s += v * v
            if abs(v) > peak:
                peak = abs(v)
        power[i] = s / channels
    return power, peak


def db(x):
    return -math.inf if x <= 0 else 20 * math.log10(x)


def levels(power, peak, gain=1.0):
    if len(power) < WINDOW:
        power = power + [0.0] * (WINDOW - len(power))
    acc = sum(power[:WINDOW])
    best = acc
    for start in range(STEP, len(power) - WINDOW + 1, STEP):
        acc += sum(power[start - STEP + WINDOW:start + WINDOW]) - sum(power[start - STEP:start])
        best = max(best, acc)
    loud = math.sqrt(max(best, 0) / WINDOW) / 32768 * gain
    return db(peak / 32768 * gain), db(loud)


def main(args):
    if args and args[0] == "--spans":
        power, _ = samples(args[1])
        spans = args[2:]
        for t0, t1 in zip(spans[::2], spans[1::2]):
            a, b = int(float(t0) * RATE), int(float(t1) * RATE)
            part = power[a:b]
            pk = math.sqrt(max(part)) if part else 0
            p, l = levels(part, pk)
            mean = db(math.sqrt(sum(part) / max(1, len(part))) / 32768)
            print(f"{t0:>6}-{t1:<6} peak {p:7.1f}  loudest 400 ms {l:7.1f}  mean {mean:7.1f}")
        return
    i = 0
    while i < len(args):
        path = args[i]
        gain = 1.0
        if i + 1 < len(args) and not args[i + 1].endswith(".wav"):
            gain = float(args[i + 1])
            i += 1
        power, peak = samples(path)
        p, l = levels(power, peak, gain)
        print(f"{path}\t{p:.1f}\t{l:.1f}")
        i += 1


if __name__ == "__main__":
    main(sys.argv[1:])
