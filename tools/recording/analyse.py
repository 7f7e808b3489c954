#!/usr/bin/env python3
"""Summarises a recording of the game's sound: raw signed 16-bit mono PCM at 44.1 kHz, as
`parec -d dummy.monitor --format=s16le --channels=1 --rate=44100` writes it (see record.sh).

Prints the overall peak and how many samples sit at full scale (clipping), then one line per window with
its RMS and peak in dBFS, its treble share and a bar for the RMS. The treble share is the part of the
energy above 2 kHz, taken over quarter-second pieces and read at their lower quartile, so the short bursts of
sound effects count for little and the steady music for much: the day theme's pulse lead and sparkle put
several times more of their energy up there than the night theme's triangle flute and muted plucks do,
which shows the crossfade at dusk.

    python3 tools/recording/analyse.py rec.raw [--window 2.0]
"""
import argparse
import array
import math
import sys


def db(value):
    return -120.0 if value <= 0 else 20 * math.log10(value)


def highpass(samples, rate, cutoff=2000.0):
    """A second-order Butterworth high-pass (RBJ biquad)."""
    w = 2 * math.pi * cutoff / rate
    alpha = math.sin(w) / (2 * 0.7071)
    cos = math.cos(w)
    b0, b1, b2 = (1 + cos) / 2, -(1 + cos), (1 + cos) / 2
    a0, a1, a2 = 1 + alpha, -2 * cos, 1 - alpha
    b0, b1, b2, a1, a2 = b0 / a0, b1 / a0, b2 / a0, a1 / a0, a2 / a0
    x1 = x2 = y1 = y2 = 0.0
    out = []
    for x in samples:
        y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2
        x2, x1, y2, y1 = x1, x, y1, y
        out.append(y)
    return out


def treble_share(part, high, rate):
    piece = rate // 4
    shares = []
    for at in range(0, len(part) - piece + 1, piece):
        total = sum(s * s for s in part[at:at + piece])
        top = sum(s * s for s in high[at:at + piece])
        if total > 0:
            shares.append(top / total)
    if not shares:
        return 0.0
    shares.sort()
    return shares[len(shares) // 4]


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("recording")
    parser.add_argument("--window", type=float, default=2.0, help="seconds per line")
    parser.add_argument("--rate", type=int, default=44100)
    parser.add_argument("--skip", type=int, default=0, help="bytes of header to skip (44 for a WAV file)")
    args = parser.parse_args()

    samples = array.array("h")
    with open(args.recording, "rb") as f:
        samples.frombytes(f.read()[args.skip:])
    if sys.byteorder != "little":
        samples.byteswap()
    if not samples:
        sys.exit("The recording is empty.")

    full = 32767
    peak = max(abs(s) for s in samples) / full
    at_full = sum(1 for s in samples if s >= full or s <= -full)
    print(f"{len(samples) / args.rate:.1f} s, peak {peak:.3f} ({db(peak):.1f} dBFS), samples at full scale: {at_full}")

    step = int(args.window * args.rate)
    high = highpass(samples, args.rate)
    print(f"{'from s':>7} {'RMS dBFS':>9} {'peak dBFS':>10} {'treble %':>9}")
    for start in range(0, len(samples), step):
        part = samples[start:start + step]
        if len(part) < step // 2:
            break
        rms = math.sqrt(sum(s * s for s in part) / len(part)) / full
        part_peak = max(abs(s) for s in part) / full
        treble = 100 * treble_share(part, high[start:start + step], args.rate)
        bar = "#" * max(0, int((db(rms) + 60) / 1.5))
        print(f"{start / args.rate:7.1f} {db(rms):9.1f} {db(part_peak):10.1f} {treble:9.1f}  {bar}")
    return 1 if at_full else 0


if __name__ == "__main__":
    sys.exit(main())
