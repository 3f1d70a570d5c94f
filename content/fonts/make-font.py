#!/usr/bin/env python3
"""Rebuilds WobbleSans-Bold.otf from Debian's fonts-noto-cjk (Noto Sans CJK SC Bold).

Run after editing WobbleSans-Bold.glyphs.txt (every character the game draws, ASCII included):
    apt-get install fonts-noto-cjk python3-fonttools
    /usr/bin/python3 content/fonts/make-font.py
The renderer loads exactly the characters of the glyph list, so the list and the font stay in step.
"""
import os
import sys
from fontTools.ttLib import TTCollection
from fontTools import subset

HERE = os.path.dirname(os.path.abspath(__file__))
SOURCE = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
FACE = "Noto Sans CJK SC Bold"
FAMILY = "Wobble Sans"
OUT = os.path.join(HERE, "WobbleSans-Bold.otf")
GLYPHS = os.path.join(HERE, "WobbleSans-Bold.glyphs.txt")

def main():
    with open(GLYPHS, encoding="utf-8") as f:
        text = f.read().replace("\n", "").replace("\r", "")
    collection = TTCollection(SOURCE)
    font = next((f for f in collection.fonts if f["name"].getDebugName(4) == FACE), None)
    if font is None:
        sys.exit(f"'{FACE}' not found in {SOURCE}: install fonts-noto-cjk")
    cmap = font.getBestCmap()
    missing = [c for c in text if ord(c) not in cmap]
    if missing:
        sys.exit("the source font lacks: " + " ".join(f"U+{ord(c):04X}" for c in missing))

    options = subset.Options()
    options.layout_features = ["kern", "liga"]
    options.name_IDs = [0, 1, 2, 3, 4, 5, 6, 13, 14]
    options.notdef_outline = True
    options.hinting = False
    options.desubroutinize = True
    subsetter = subset.Subsetter(options)
    subsetter.populate(text=text)
    subsetter.subset(font)

    # the OFL asks modified versions to carry a name of their own
    names = font["name"]
    for rec in names.names:
        if rec.nameID in (1, 4):
            rec.string = FAMILY if rec.nameID == 1 else FAMILY + " Bold"
        elif rec.nameID == 3:
            rec.string = "WobbleSans-Bold subset of NotoSansCJKsc-Bold 2.004"
        elif rec.nameID == 6:
            rec.string = "WobbleSans-Bold"
    if "CFF " in font:
        cff = font["CFF "].cff
        cff.fontNames = ["WobbleSans-Bold"]
        top = cff.topDictIndex[0]
        top.FullName = FAMILY + " Bold"
        top.FamilyName = FAMILY
    font.save(OUT)
    print(f"{OUT}: {len(text)} characters, {os.path.getsize(OUT)} bytes")

if __name__ == "__main__":
    main()
