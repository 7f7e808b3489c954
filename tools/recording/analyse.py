#!/usr/bin/env python3
"""Summarises a recording of the game's sound: raw signed 16-bit mono PCM at 44.1 kHz, as
`parec -d dummy.monitor --format=s16le --channels=1 --rate=44100` writes it (see record.sh).

Prints the overall peak and how many samples sit at full scale (clipping), then one line per window with
its RMS and peak in dBFS, its zero crossings per second (a rough brightness: the day theme's pulse lead
crosses more often than the night theme's triangle flute) and a bar for the RMS.

    python3 tools/recording/analyse.py rec.raw [--window 2.0]
"""
import argparse
import array
import math
import sys


def db(value):
    return -120.0 if value <= 0 else 20 * math.log10(value)


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("recording")
    parser.add_argument("--window", type=float, default=2.0, help="seconds per line")
    parser.add_argument("--rate", type=int, default=44100)
    args = parser.parse_args()

    samples = array.array("h")
    with open(args.recording, "rb") as f:
        samples.frombytes(f.read())
    if sys.byteorder != "little":
        samples.byteswap()
    if not samples:
        sys.exit("The recording is empty.")

    full = 32767
    peak = max(abs(s) for s in samples) / full
    at_full = sum(1 for s in samples if s >= full or s <= -full)
    print(f"{len(samples) / args.rate:.1f} s, peak {peak:.3f} ({db(peak):.1f} dBFS), samples at full scale: {at_full}")

    step = int(args.window * args.rate)
    print(f"{'from s':>7} {'RMS dBFS':>9} {'peak dBFS':>10} {'crossings/s':>12}")
    for start in range(0, len(samples), step):
        part = samples[start:start + step]
        if len(part) < step // 2:
            break
        rms = math.sqrt(sum(s * s for s in part) / len(part)) / full
        part_peak = max(abs(s) for s in part) / full
        crossings = sum(1 for a, b in zip(part, part[1:]) if (a < 0) != (b < 0)) / (len(part) / args.rate)
        bar = "#" * max(0, int((db(rms) + 60) / 1.5))
        print(f"{start / args.rate:7.1f} {db(rms):9.1f} {db(part_peak):10.1f} {crossings:12.0f}  {bar}")
    return 1 if at_full else 0


if __name__ == "__main__":
    sys.exit(main())
