#!/usr/bin/env python3
"""Draws every weapon model from above, one row per kind and one column per look, as a PNG sheet.

    dotnet run --project tools/ContentCheck -- --parts > /tmp/parts.json
    python3 tools/preview_models.py /tmp/parts.json /tmp/weapons.png

Parts are drawn lowest first; round upright parts as ellipses, the rest as their bounds from above.
"""
import json
import math
import sys

sys.path.insert(0, __import__("os").path.dirname(__import__("os").path.abspath(__file__)))
from preview_levels import hex_rgb, write_png  # noqa: E402

CELL = 120
KINDS = ["Bullet", "ShotgunShell", "Shuriken", "Grenade", "CherryBomb", "Pistol", "Landmine", "Uzi", "JerryCan", "C4", "Nuke"]
LOOKS = ["Default", "Realistic", "Crazy"]

parts = json.load(open(sys.argv[1]))
w, h = CELL * len(LOOKS), CELL * len(KINDS)
pix = [bytearray(hex_rgb("#7CCF5B") * w) for _ in range(h)]
for kind in KINDS:
    for look in LOOKS:
        mine = [p for p in parts if p[0] == kind and p[1] == look]
        minx = min(p[4] for p in mine); maxx = max(p[6] for p in mine)
        minz = min(p[5] for p in mine); maxz = max(p[7] for p in mine)
        span = max(maxx - minx, maxz - minz)
        s = (CELL - 16) / span
        ox = LOOKS.index(look) * CELL + CELL / 2 - (minx + maxx) / 2 * s
        oy = KINDS.index(kind) * CELL + CELL / 2 + (minz + maxz) / 2 * s
        for p in sorted(mine, key=lambda p: p[8]):
            _, _, shape, upright, x0, z0, x1, z1, _, colour, _ = p
            rgb = bytes(hex_rgb(colour))
            cx, cz, rx, rz = (x0 + x1) / 2, (z0 + z1) / 2, (x1 - x0) / 2, (z1 - z0) / 2
            for py in range(int(oy - z1 * s), int(oy - z0 * s) + 1):
                for px in range(int(ox + x0 * s), int(ox + x1 * s) + 1):
                    if not (0 <= px < w and 0 <= py < h):
                        continue
                    u = ((px - ox) / s - cx) / max(rx, 1e-6)
                    v = ((oy - py) / s - cz) / max(rz, 1e-6)
                    round_part = upright and shape in ("Sphere", "Cylinder", "Capsule", "Cone", "Torus")
                    if round_part and u * u + v * v > 1:
                        continue
                    if shape == "Torus" and upright and u * u + v * v < 0.55:
                        continue
                    pix[py][px * 3:px * 3 + 3] = rgb
write_png(sys.argv[2], w, h, pix)
print(sys.argv[2])
