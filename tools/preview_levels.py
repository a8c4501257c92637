#!/usr/bin/env python3
"""Draws level pattern files from above as PNG pictures, to eyeball a layout without starting the game.

    python3 tools/preview_levels.py OUT_DIR "levelPatterns/Level_3" ["LevelPatternsSlide/Level_bonus" ...]

Weapons are drawn in their default colour, props grey-brown, coins gold.
"""
import json
import math
import os
import struct
import sys
import zlib

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from generate_levels import FOOT, KINDS, OUT, expand  # noqa: E402

COLOURS = ["#F5B82E", "#E53935", "#5B8DEF", "#43B047", "#C2185B", "#1E88E5", "#FBC02D", "#26A69A", "#B71C1C", "#FFB74D", "#FFD600"]
PX = 200  # pixels per world unit


def entries(d):
    for key, what in (("weapons", "kind"), ("props", "prop"), ("bonusItems", "item")):
        for e in d.get(key, []):
            yield what, e[what], e["x"], e["z"], e.get("rotY", 0), e.get("scale", 1)
    for g in d.get("groups", []):
        what = next(k for k in ("kind", "prop", "item") if k in g)
        for x, z, r in expand(g["layout"], g["x"], g["z"], g["count"], g.get("spacing", 0.06), g.get("radius", 0.3),
                              g.get("rotY", 0), g.get("columns"), g.get("from", 0), g.get("to", 180)):
            yield what, g[what], x, z, r, g.get("scale", 1)


def hex_rgb(h):
    return tuple(int(h[i:i + 2], 16) for i in (1, 3, 5))


def picture(d):
    """Top-down picture as rows of RGB bytes (+z points up the picture)."""
    w, h = int(2.5 * PX), int(4 * PX)
    pix = [bytearray(hex_rgb("#7CCF5B") * w) for _ in range(h)]

    def fill(cx, cy, hw, hh, a, colour):
        ca, sa = math.cos(a), math.sin(a)
        reach = math.hypot(hw, hh) + 1
        for py in range(max(0, int(cy - reach)), min(h, int(cy + reach) + 1)):
            row = pix[py]
            for px in range(max(0, int(cx - reach)), min(w, int(cx + reach) + 1)):
                dx, dy = px + 0.5 - cx, py + 0.5 - cy
                u, v = dx * ca + dy * sa, -dx * sa + dy * ca
                if abs(u) <= hw and abs(v) <= hh:
                    row[px * 3:px * 3 + 3] = bytes(colour)

    fill(w / 2, h / 2, 0.06 * PX, 0.06 * PX, 0, (17, 17, 17))
    for what, name, x, z, rot, scale in entries(d):
        minx, minz, maxx, maxz = FOOT[name]
        colour = hex_rgb(COLOURS[KINDS.index(name)] if what == "kind" else ("#FFC928" if what == "item" else "#8D6E63"))
        a = math.radians(rot)
        lx, lz = (minx + maxx) / 2 * scale, (minz + maxz) / 2 * scale
        wx = x + lx * math.cos(a) + lz * math.sin(a)
        wz = z - lx * math.sin(a) + lz * math.cos(a)
        # picture y runs down while world z runs up, which mirrors the turn
        fill(w / 2 + wx * PX, h / 2 - wz * PX, max((maxx - minx) * scale * PX / 2, 0.6), max((maxz - minz) * scale * PX / 2, 0.6), a, colour)
    return w, h, pix


def write_png(file, w, h, rows):
    raw = b"".join(b"\x00" + bytes(r) for r in rows)

    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

    with open(file, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", w, h, 8, 2, 0, 0, 0))
                + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


if __name__ == "__main__":
    target = sys.argv[1]
    os.makedirs(target, exist_ok=True)
    for path in sys.argv[2:]:
        d = json.load(open(os.path.join(OUT, path + ".json")))
        name = path.replace("/", "_").replace(" ", "_")
        w, h, rows = picture(d)
        write_png(os.path.join(target, name + ".png"), w, h, rows)
        print(os.path.join(target, name + ".png"))
