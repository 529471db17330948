"""Cuts the Simplified Chinese face out of the Noto Sans CJK collection and subsets it.

The game's text renderer loads only single .otf/.ttf files and needs every code point up front, so we
ship one small face that covers what the game shows: ASCII and Latin-1, the GB2312 symbol rows (CJK
punctuation, full-width forms, Greek, Cyrillic, box drawing), CJK and general punctuation, the 3,755
GB2312 level-1 hanzi, their traditional forms (through opencc, when available) and the characters
listed in content/Fonts/extra-chars.txt.
"""

import argparse
import os
import shutil
import subprocess
import sys

from fontTools import subset
from fontTools.ttLib import TTCollection

FACE_INDEX = 2
FACE_NAME = "Noto Sans CJK SC"
SIZE_LIMIT = 8 * 1024 * 1024


def gb2312_rows(first_row, last_row, last_cell=0xFE):
    """Characters of GB2312 rows first_row..last_row (lead bytes), cells 0xA1..0xFE."""
    chars = []
    for lead in range(first_row, last_row + 1):
        end = last_cell if lead == last_row else 0xFE
        for trail in range(0xA1, end + 1):
            try:
                chars.append(bytes([lead, trail]).decode("gb2312"))
            except UnicodeDecodeError:
                pass  # unassigned cells in the symbol rows
    return chars


def level1_hanzi():
    chars = gb2312_rows(0xB0, 0xD7, last_cell=0xF9)
    if len(chars) != 3755:
        sys.exit(f"expected 3755 level-1 hanzi, decoded {len(chars)}")
    return chars


def traditional_variants(chars):
    """Traditional forms of the given simplified characters, one conversion per character."""
    if shutil.which("opencc") is None:
        print("opencc not found: traditional variants left out", file=sys.stderr)
        return set()
    found = set()
    text = "\n".join(chars) + "\n"
    for config in ("s2t.json", "s2tw.json", "s2hk.json"):
        result = subprocess.run(["opencc", "-c", config], input=text, capture_output=True,
                                text=True, encoding="utf-8", check=True)
        found.update(ch for line in result.stdout.splitlines() for ch in line.strip())
    return found - set(chars)


def extra_chars(path):
    """Every character of the file, except lines starting with '#' and white space."""
    if not os.path.exists(path):
        return set()
    chars = set()
    with open(path, encoding="utf-8") as f:
        for line in f:
            if line.startswith("#"):
                continue
            chars.update(ch for ch in line if not ch.isspace())
    return chars


def base_code_points():
    cps = set(range(0x20, 0x7F))            # ASCII
    cps.update(range(0xA0, 0x100))          # Latin-1 symbols and letters
    cps.update(range(0x2010, 0x2028))       # dashes, quotes, ellipsis
    cps.update(range(0x2030, 0x203C))       # per mille, primes, guillemets
    cps.update(range(0x3000, 0x3040))       # CJK symbols and punctuation
    cps.update(range(0xFF01, 0xFF5F))       # full-width ASCII forms
    cps.update(range(0xFF5F, 0xFF66))       # full-width brackets, half-width CJK punctuation
    cps.update(range(0xFFE0, 0xFFE7))       # full-width signs
    cps.update(ord(ch) for ch in gb2312_rows(0xA1, 0xA9))  # GB2312 symbol rows
    return cps


def build(ttc_path, out_path, cps):
    collection = TTCollection(ttc_path, recalcTimestamp=False)  # same input, same bytes
    font = collection.fonts[FACE_INDEX]
    name = font["name"].getDebugName(1)
    if name != FACE_NAME:
        sys.exit(f"face {FACE_INDEX} of {ttc_path} is '{name}', expected '{FACE_NAME}'")
    cmap = font.getBestCmap()
    missing = sorted(cp for cp in cps if cp not in cmap)
    present = [cp for cp in cps if cp in cmap]
    options = subset.Options()
    options.layout_features = []   # the renderer does no shaping
    options.hinting = False        # nor hinting
    options.name_IDs = ["*"]       # keep copyright, licence and trademark records
    options.notdef_outline = True
    options.drop_tables += ["BASE", "VORG", "vhea", "vmtx", "GSUB", "GPOS", "GDEF"]
    subsetter = subset.Subsetter(options)
    subsetter.populate(unicodes=present)
    subsetter.subset(font)
    os.makedirs(os.path.dirname(out_path), exist_ok=True)
    font.save(out_path)
    notice = "\n".join(filter(None, (font["name"].getDebugName(0), font["name"].getDebugName(7))))
    return len(present), missing, notice


def write_licence(source, out_path, notice):
    """The OFL text from Debian's copyright file, with the font's own copyright notice above it."""
    with open(source, encoding="utf-8") as f:
        lines = f.read().splitlines()
    # the last "License:" record of that name holds the text (the first only names it for "Files: *")
    start = len(lines) - lines[::-1].index("License: SIL-1.1")
    body = []
    for line in lines[start:]:
        if not line.startswith(" "):
            break
        text = line[1:]
        body.append("" if text == "." else text)
    with open(out_path, "w", encoding="utf-8") as f:
        f.write(f"Noto Sans CJK SC (subset shipped with this game)\n{notice}\n\n")
        f.write("\n".join(body).strip("\n") + "\n")


def main():
    parser = argparse.ArgumentParser(description=__doc__)
    parser.add_argument("--ttc", required=True)
    parser.add_argument("--extra", required=True)
    parser.add_argument("--out", required=True)
    parser.add_argument("--licence-source", required=True)
    parser.add_argument("--licence-out", required=True)
    parser.add_argument("--no-variants", action="store_true")
    args = parser.parse_args()

    hanzi = level1_hanzi()
    cps = base_code_points() | {ord(ch) for ch in hanzi} | {ord(ch) for ch in extra_chars(args.extra)}
    variants = set() if args.no_variants else traditional_variants(hanzi)

    count, missing, notice = build(args.ttc, args.out, cps | {ord(ch) for ch in variants})
    if variants and os.path.getsize(args.out) > SIZE_LIMIT:
        print("subset above 8 MB: rebuilding without traditional variants", file=sys.stderr)
        variants = set()
        count, missing, notice = build(args.ttc, args.out, cps)
    write_licence(args.licence_source, args.licence_out, notice)

    size = os.path.getsize(args.out)
    print(f"{args.out}: {count} code points ({len(variants)} traditional variants), {size / 1048576:.2f} MB")
    if missing:
        shown = " ".join(f"U+{cp:04X}" for cp in missing[:20])
        print(f"not in the face ({len(missing)}): {shown}{' ...' if len(missing) > 20 else ''}")


if __name__ == "__main__":
    main()
