#!/usr/bin/python3
"""Builds the shipped font subsets from Debian's Noto fonts.

Needs Debian's python3-fonttools, fonts-noto-core and fonts-noto-cjk. Run from the repository root:
    /usr/bin/python3 tools/fonts/subset.py [latin|thai|sc|jp|tc|bold-latin|bold-thai|bold-sc|bold-jp|bold-tc ...]
The CJK face keeps the everyday character sets of the four CJK languages (GB 2312, the frequent level of
Big5, JIS level 1, the KS X 1001 Hangul syllables) plus every character of the language table, so a
translation never falls outside the shipped glyphs. Re-run it when the language table gains characters.
"""
import os, sys
from fontTools import subset
from fontTools.ttLib import TTFont

OUT = "src/Game/Resources/fonts"
NOTO = "/usr/share/fonts/truetype/noto"
CJK = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc"
CJK_BOLD = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc"
TABLE = "src/Game/Resources/refdata/language.txt"


def codec_chars(codec, lead, trail):
    out = set()
    for a in lead:
        for b in trail:
            try:
                out.update(bytes([a, b]).decode(codec))
            except UnicodeDecodeError:
                pass
    return out


def table_chars():
    if not os.path.exists(TABLE):
        return set()
    with open(TABLE, encoding="utf-8") as f:
        return set(f.read())


# The shaped glyphs that no character maps to (a letter without its descender under a lower vowel, a
# tone mark made small or narrow) get private-use characters from here on, so the shaper's glyphs can
# be drawn through the character map like any other.
SHAPED_ALTERNATES_FROM = 0xF700


def map_alternates(font):
    mapped = set()
    for table in font["cmap"].tables:
        if table.isUnicode():
            mapped.update(table.cmap.values())
    alternates = [g for g in font.getGlyphOrder() if g != ".notdef" and g not in mapped]
    for table in font["cmap"].tables:
        if table.isUnicode():
            for i, g in enumerate(alternates):
                table.cmap[SHAPED_ALTERNATES_FROM + i] = g
    return len(alternates)


def run(src, dst, chars, font_number=0, shaped=False):
    opts = subset.Options()
    opts.font_number = font_number
    # Glyphs are drawn by character; a face whose script is shaped (Thai) keeps its substitution and
    # positioning tables for the shaper, and its alternates get characters of their own.
    opts.layout_features = ["*"] if shaped else []
    opts.drop_tables += ["vhea", "vmtx", "VORG"] + ([] if shaped else ["GSUB", "GPOS", "GDEF"])
    opts.name_IDs = ["*"]
    opts.name_languages = ["*"]
    opts.notdef_outline = True
    opts.hinting = False
    opts.desubroutinize = False
    font = subset.load_font(src, opts)
    sub = subset.Subsetter(opts)
    sub.populate(unicodes=sorted(ord(c) for c in chars))
    sub.subset(font)
    if shaped:
        print(dst, map_alternates(font), "shaped alternates")
    subset.save_font(font, dst, opts)
    print(dst, os.path.getsize(dst), "bytes")


def rng(a, b):
    return {chr(c) for c in range(a, b + 1)}


latin = (rng(0x20, 0x7E) | rng(0xA0, 0x24F) | rng(0x300, 0x36F) | rng(0x370, 0x3FF) | rng(0x400, 0x4FF)
         | rng(0x1E00, 0x1EFF) | rng(0x2000, 0x206F) | rng(0x20A0, 0x20CF) | rng(0x2100, 0x215F)
         | rng(0x2190, 0x21FF) | rng(0x2212, 0x2212) | rng(0x25A0, 0x25FF))
thai = rng(0xE00, 0xE7F) | rng(0x20, 0x7E)

hi = range(0xA1, 0xFF)
cjk = set()
cjk |= codec_chars("gb2312", range(0xB0, 0xD8), hi)            # simplified Chinese, level 1 (the 3755 common characters)
cjk |= codec_chars("big5", range(0xA4, 0xC7), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF)))  # frequent traditional
cjk |= codec_chars("euc_jp", range(0xB0, 0xD0), hi)            # JIS level 1 kanji
cjk |= codec_chars("euc_kr", range(0xB0, 0xC9), hi)            # the 2350 Hangul syllables
cjk |= rng(0x3000, 0x30FF) | rng(0x3130, 0x318F) | rng(0xFF00, 0xFFEF) | rng(0x20, 0x7E)
cjk |= {c for c in table_chars() if ord(c) >= 0x2E80}

# Japanese and Traditional Chinese draw the Han characters they share with Simplified Chinese in forms
# of their own; their faces come first for those languages, the Simplified one serves what they lack.
punct = rng(0x3000, 0x30FF) | rng(0xFF00, 0xFFEF) | rng(0x20, 0x7E)
own = {c for c in table_chars() if ord(c) >= 0x2E80}
japanese = codec_chars("euc_jp", range(0xB0, 0xD0), hi) | punct | own
traditional = codec_chars("big5", range(0xA4, 0xC7), list(range(0x40, 0x7F)) + list(range(0xA1, 0xFF))) | punct | own

# Faces of the collection: 0 JP, 1 KR, 2 SC, 3 TC, 4 HK. With names, only those subsets are made.
wanted = set(sys.argv[1:])
os.makedirs(OUT, exist_ok=True)
for name, args in [
    ("latin", (f"{NOTO}/NotoSans-Regular.ttf", f"{OUT}/NotoSans-Regular.ttf", latin | table_chars() & latin)),
    ("thai", (f"{NOTO}/NotoSansThai-Regular.ttf", f"{OUT}/NotoSansThai-Regular.ttf", thai, 0, True)),
    # The Simplified Chinese face holds every Han, kana and Hangul glyph.
    ("sc", (CJK, f"{OUT}/NotoSansCJKsc-Regular.otf", cjk, 2)),
    ("jp", (CJK, f"{OUT}/NotoSansCJKjp-Regular.otf", japanese, 0)),
    ("tc", (CJK, f"{OUT}/NotoSansCJKtc-Regular.otf", traditional, 3)),
    # The bold faces for titles, buttons and counters: the same characters as the regular ones.
    ("bold-latin", (f"{NOTO}/NotoSans-Bold.ttf", f"{OUT}/NotoSans-Bold.ttf", latin | table_chars() & latin)),
    ("bold-thai", (f"{NOTO}/NotoSansThai-Bold.ttf", f"{OUT}/NotoSansThai-Bold.ttf", thai, 0, True)),
    ("bold-sc", (CJK_BOLD, f"{OUT}/NotoSansCJKsc-Bold.otf", cjk, 2)),
    ("bold-jp", (CJK_BOLD, f"{OUT}/NotoSansCJKjp-Bold.otf", japanese, 0)),
    ("bold-tc", (CJK_BOLD, f"{OUT}/NotoSansCJKtc-Bold.otf", traditional, 3)),
]:
    if not wanted or name in wanted:
        run(*args)
