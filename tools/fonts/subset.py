#!/usr/bin/env python3
"""Builds assets/Fonts/NotoSansSC-Regular.ttf, the game's only font, and assets/Fonts/OFL.txt.

Source: Debian's fonts-noto-cjk (the Simplified Chinese face of NotoSansCJK-Regular.ttc), subset with
Debian's fonttools and converted from CFF to TrueType outlines, so every text renderer reads it.

Characters kept:
  * every non-ASCII character of the design documents under ../shared (when present), of every text
    document under assets/Config*/ and of the game's sources under src/ (text keys, dictionaries, labels);
  * the 3,755 level-1 characters of GB2312 (bytes 0xB0A1-0xD7F9);
  * printable ASCII, Latin-1, general punctuation, CJK symbols and punctuation, full-width forms.

Rerun after the shipped texts change (from the repository root):
    apt-get install -y fonts-noto-cjk fonttools
    /usr/bin/python3 tools/fonts/subset.py
The output is deterministic for the same inputs (no timestamps are written into the font).
"""
import glob
import io
import os
import re
import sys

from fontTools import subset
from fontTools.pens.cu2quPen import Cu2QuPen
from fontTools.pens.ttGlyphPen import TTGlyphPen
from fontTools.ttLib import TTCollection, TTFont, newTable

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
TTC = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
FACE = "Noto Sans CJK SC"
OUT = os.path.join(ROOT, "assets", "Fonts", "NotoSansSC-Regular.ttf")
OFL_OUT = os.path.join(ROOT, "assets", "Fonts", "OFL.txt")
DEBIAN_COPYRIGHT = "/usr/share/doc/fonts-noto-cjk/copyright"


def text_sources():
    """Every file whose characters the font must cover, in a stable order."""
    files = []
    shared = os.path.join(ROOT, "..", "shared")
    files += sorted(glob.glob(os.path.join(shared, "*.md")))
    for folder in sorted(glob.glob(os.path.join(ROOT, "assets", "Config*"))):
        for dirpath, _, names in sorted(os.walk(folder)):
            files += [os.path.join(dirpath, n) for n in sorted(names)]
    for dirpath, dirs, names in sorted(os.walk(os.path.join(ROOT, "src"))):
        dirs[:] = sorted(d for d in dirs if d not in ("bin", "obj"))
        files += [os.path.join(dirpath, n) for n in sorted(names) if n.endswith(".cs")]
    return files


def wanted_codepoints():
    cps = set(range(0x20, 0x7F))
    cps |= set(range(0xA0, 0x100))          # Latin-1 (×, ·, ¥ ...)
    cps |= set(range(0x2000, 0x2070))       # general punctuation (… — ‘ ’ “ ”)
    cps |= set(range(0x2190, 0x2200))       # arrows
    cps |= set(range(0x2460, 0x2500))       # circled numbers
    cps |= set(range(0x25A0, 0x2700))       # shapes, stars
    cps |= set(range(0x3000, 0x3040))       # CJK symbols and punctuation
    cps |= set(range(0xFF00, 0xFFF0))       # full-width forms
    for hi in range(0xB0, 0xD8):            # GB2312 level 1
        for lo in range(0xA1, 0xFF):
            if hi == 0xD7 and lo > 0xF9:
                break
            try:
                cps.add(ord(bytes([hi, lo]).decode("gb2312")))
            except UnicodeDecodeError:
                pass
    from_texts = 0
    for f in text_sources():
        try:
            with open(f, encoding="utf-8", errors="ignore") as h:
                text = h.read()
        except OSError:
            continue
        for ch in text:
            c = ord(ch)
            if c >= 0x80 and c not in cps and not (0xD800 <= c < 0xE000):
                cps.add(c)
                from_texts += 1
    return cps, from_texts


def sc_face():
    coll = TTCollection(TTC)
    for font in coll.fonts:
        if font["name"].getDebugName(4) == FACE:
            buf = io.BytesIO()
            font.save(buf)
            buf.seek(0)
            return TTFont(buf, recalcTimestamp=False)
    sys.exit("face %s not found in %s" % (FACE, TTC))


def cff_to_glyf(font):
    """Replaces the CFF outlines by quadratic TrueType outlines (max error 1 unit)."""
    order = font.getGlyphOrder()
    gs = font.getGlyphSet()
    glyphs = {}
    for name in order:
        pen = TTGlyphPen(None)
        gs[name].draw(Cu2QuPen(pen, 1.0, reverse_direction=True))
        glyphs[name] = pen.glyph()
    font["loca"] = newTable("loca")
    glyf = font["glyf"] = newTable("glyf")
    glyf.glyphOrder = order
    glyf.glyphs = glyphs
    del font["CFF "]
    if "VORG" in font:
        del font["VORG"]
    font["maxp"] = maxp = newTable("maxp")
    maxp.tableVersion = 0x00010000
    for attr in ("maxZones", "maxTwilightPoints", "maxStorage", "maxFunctionDefs", "maxInstructionDefs",
                 "maxStackElements", "maxSizeOfInstructions", "maxComponentElements", "maxPoints",
                 "maxContours", "maxCompositePoints", "maxCompositeContours", "maxComponentDepth",
                 "numGlyphs"):
        setattr(maxp, attr, 0)
    maxp.maxZones = 1
    maxp.numGlyphs = len(order)
    head = font["head"]
    head.indexToLocFormat = 0
    head.glyphDataFormat = 0
    font["post"].formatType = 2.0
    font["post"].extraNames = []
    font["post"].mapping = {}
    font.sfntVersion = "\x00\x01\x00\x00"
    # fixed dates keep the file identical between runs
    head.created = head.modified = 0x0000_0000_D5A7_8000  # 2017-05-01, the source release's year


def write_ofl(font):
    name = font["name"]
    copyright_line = name.getDebugName(0) or "Copyright 2014-2021 Adobe (http://www.adobe.com/)."
    with open(DEBIAN_COPYRIGHT, encoding="utf-8") as h:
        text = h.read()
    m = re.search(r"^License: SIL-1\.1\n((?: .*\n)+)", text, re.M)
    if not m:
        sys.exit("licence text not found in " + DEBIAN_COPYRIGHT)
    body = "\n".join("" if l.strip() == "." else l[1:] for l in m.group(1).splitlines())
    with open(OFL_OUT, "w", encoding="utf-8", newline="\n") as h:
        h.write(copyright_line.strip() + "\n\n")
        h.write("NotoSansSC-Regular.ttf is a subset of Noto Sans CJK SC Regular, converted to TrueType\n")
        h.write("outlines by tools/fonts/subset.py. It is licensed under the SIL Open Font License 1.1:\n\n")
        h.write(body.strip() + "\n")


def main():
    cps, from_texts = wanted_codepoints()
    font = sc_face()
    cmap = font.getBestCmap()
    missing = sorted(c for c in cps if c not in cmap)
    keep = sorted(c for c in cps if c in cmap)
    opts = subset.Options()
    opts.layout_features = ["kern", "liga", "palt"]
    opts.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
    opts.name_languages = [0x409]
    opts.notdef_outline = True
    opts.recalc_timestamp = False
    opts.hinting = False
    sub = subset.Subsetter(opts)
    sub.populate(unicodes=keep)
    sub.subset(font)
    cff_to_glyf(font)
    os.makedirs(os.path.dirname(OUT), exist_ok=True)
    font.save(OUT, reorderTables=True)
    write_ofl(font)
    print("%s: %d characters (%d from texts), %d glyphs, %d bytes; %d wanted characters not in the face"
          % (os.path.relpath(OUT, ROOT), len(keep), from_texts, len(font.getGlyphOrder()),
             os.path.getsize(OUT), len(missing)))


if __name__ == "__main__":
    main()
