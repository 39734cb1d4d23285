#!/usr/bin/env python3
"""Compares two folders of PNG pictures pixel by pixel (RGBA after decoding, so a palette picture and a
true-colour one of the same pixels are equal). Prints one line per picture; exit code 1 when any differs
or is missing. Names after the two folders limit the comparison to those pictures. Reads 8-bit non-interlaced PNGs (grey, RGB, palette, grey+alpha, RGBA) with the standard
library only."""
import os
import struct
import sys
import zlib


def decode(path):
    data = open(path, "rb").read()
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    pos, idat, palette, trns = 8, [], None, None
    width = height = depth = ctype = interlace = 0
    while pos < len(data):
        (length,) = struct.unpack(">I", data[pos:pos + 4])
        kind = data[pos + 4:pos + 8]
        body = data[pos + 8:pos + 8 + length]
        pos += 12 + length
        if kind == b"IHDR":
            width, height, depth, ctype, _, _, interlace = struct.unpack(">IIBBBBB", body)
        elif kind == b"PLTE":
            palette = body
        elif kind == b"tRNS":
            trns = body
        elif kind == b"IDAT":
            idat.append(body)
        elif kind == b"IEND":
            break
    if depth != 8 or interlace:
        raise ValueError(f"unsupported PNG (depth {depth}, interlace {interlace})")
    channels = {0: 1, 2: 3, 3: 1, 4: 2, 6: 4}[ctype]
    raw = zlib.decompress(b"".join(idat))
    stride = width * channels
    rows, prev, i = [], bytearray(stride), 0
    for _ in range(height):
        f = raw[i]
        line = bytearray(raw[i + 1:i + 1 + stride])
        i += 1 + stride
        for x in range(stride):
            a = line[x - channels] if x >= channels else 0
            b = prev[x]
            c = prev[x - channels] if x >= channels else 0
            if f == 1:
                line[x] = (line[x] + a) & 255
            elif f == 2:
                line[x] = (line[x] + b) & 255
            elif f == 3:
                line[x] = (line[x] + ((a + b) >> 1)) & 255
            elif f == 4:
                p = a + b - c
                pa, pb, pc = abs(p - a), abs(p - b), abs(p - c)
                line[x] = (line[x] + (a if pa <= pb and pa <= pc else b if pb <= pc else c)) & 255
        rows.append(bytes(line))
        prev = line
    out = bytearray()
    for line in rows:
        if ctype == 6:
            out += line
        elif ctype == 2:
            for x in range(0, len(line), 3):
                out += line[x:x + 3] + b"\xff"
        elif ctype == 3:
            for idx in line:
                alpha = trns[idx] if trns is not None and idx < len(trns) else 255
                out += palette[idx * 3:idx * 3 + 3] + bytes([alpha])
        elif ctype == 0:
            for g in line:
                out += bytes([g, g, g, 255])
        elif ctype == 4:
            for x in range(0, len(line), 2):
                out += bytes([line[x]] * 3 + [line[x + 1]])
    return width, height, bytes(out)


def main(expected_dir, actual_dir, only=None):
    failed = False
    names = sorted(n for n in os.listdir(expected_dir) if n.endswith(".png") and (not only or n in only))
    for name in names:
        actual = os.path.join(actual_dir, name)
        if not os.path.exists(actual):
            print(f"MISSING {name}")
            failed = True
            continue
        ew, eh, e = decode(os.path.join(expected_dir, name))
        aw, ah, a = decode(actual)
        if (ew, eh) != (aw, ah):
            print(f"SIZE    {name}: {ew}x{eh} expected, {aw}x{ah} made")
            failed = True
            continue
        differing = sum(1 for p in range(0, len(e), 4) if e[p:p + 4] != a[p:p + 4])
        worst = max((abs(x - y) for x, y in zip(e, a)), default=0)
        if differing:
            failed = True
            print(f"DIFFERS {name}: {differing} of {ew * eh} pixels, largest channel step {worst}")
        else:
            print(f"SAME    {name}")
    return 1 if failed else 0


if __name__ == "__main__":
    if len(sys.argv) < 3:
        sys.exit("usage: pngdiff.py EXPECTED_DIR ACTUAL_DIR [NAME.png ...]")
    sys.exit(main(sys.argv[1], sys.argv[2], set(sys.argv[3:])))
