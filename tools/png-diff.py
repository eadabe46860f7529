#!/usr/bin/env python3
"""Compares the pictures of two folders pixel by pixel: png-diff.py BEFORE AFTER.

For each PNG of BEFORE it prints the share of pixels whose colour moved by more than 24 (of 255) in
any channel, and the largest move; a picture is "the same" when under 0.5% of its pixels moved that
much (a window's drawing of one frame may differ by a pixel's edge between runs). Exit code 1 when a
picture is missing or not the same. Only the standard library: the game's screenshots are 8-bit RGB
or RGBA, not interlaced.
"""
import pathlib
import struct
import sys
import zlib

THRESHOLD = 24
SHARE = 0.005


def read_png(path):
    data = pathlib.Path(path).read_bytes()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError(f"{path}: not a PNG")
    pos, idat, width, height, channels = 8, bytearray(), 0, 0, 0
    while pos < len(data):
        length, kind = struct.unpack(">I4s", data[pos:pos + 8])
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, colour, _, _, interlace = struct.unpack(">IIBBBBB", body)
            if depth != 8 or colour not in (2, 6) or interlace:
                raise ValueError(f"{path}: only 8-bit RGB or RGBA, not interlaced")
            channels = 3 if colour == 2 else 4
        elif kind == b"IDAT":
            idat += body
        elif kind == b"IEND":
            break
    raw = zlib.decompress(bytes(idat))
    stride = width * channels
    rows, prev = [], bytearray(stride)
    for y in range(height):
        f = raw[y * (stride + 1)]
        line = bytearray(raw[y * (stride + 1) + 1:(y + 1) * (stride + 1)])
        for i in range(stride):
            a = line[i - channels] if i >= channels else 0
            b = prev[i]
            c = prev[i - channels] if i >= channels else 0
            if f == 1:
                line[i] = (line[i] + a) & 255
            elif f == 2:
                line[i] = (line[i] + b) & 255
            elif f == 3:
                line[i] = (line[i] + ((a + b) >> 1)) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[i] = (line[i] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(line)
        prev = line
    return width, height, channels, rows


def compare(a, b):
    wa, ha, ca, ra = read_png(a)
    wb, hb, cb, rb = read_png(b)
    if (wa, ha) != (wb, hb):
        return 1.0, 255
    moved, largest = 0, 0
    for y in range(ha):
        la, lb = ra[y], rb[y]
        for x in range(wa):
            d = max(abs(la[x * ca + k] - lb[x * cb + k]) for k in range(3))
            largest = max(largest, d)
            if d > THRESHOLD:
                moved += 1
    return moved / (wa * ha), largest


def main():
    before, after = pathlib.Path(sys.argv[1]), pathlib.Path(sys.argv[2])
    bad = 0
    for p in sorted(before.glob("*.png")):
        q = after / p.name
        if not q.exists():
            print(f"missing in {after}: {p.name}")
            bad = 1
            continue
        share, largest = compare(p, q)
        verdict = "same" if share < SHARE else "DIFFERENT"
        bad |= verdict != "same"
        print(f"{p.name}: {verdict} ({share * 100:.3f}% of pixels moved more than {THRESHOLD}, largest move {largest})")
    sys.exit(bad)


if __name__ == "__main__":
    main()
