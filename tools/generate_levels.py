#!/usr/bin/env python3
"""Builds the level pattern files of every set under src/Sinkhole.Game/Content/Resources/.

The committed JSON files are the content; this script is how their first versions were laid out. Each pattern
is a theme (its props and set pieces) plus a weapon mix that grows with the pattern number. The script places
every group where it fits (on the field, clear of the hole's start, out of everything placed before) and
checks with a copy of the game's growth rules that a hole without upgrades can eat the whole field.

    python3 tools/generate_levels.py            rewrite all pattern files (hand edits to them are lost)
    dotnet run --project tools/ContentCheck      then check them with the game's own loader

Footprints of the models come from tools/footprints.json (dotnet run --project tools/ContentCheck -- --footprints).
"""
import json
import math
import os
import random

ROOT = os.path.dirname(os.path.abspath(__file__))
OUT = os.path.join(ROOT, "..", "src", "Sinkhole.Game", "Content", "Resources")
FOOT = json.load(open(os.path.join(ROOT, "footprints.json")))

KINDS = ["Bullet", "ShotgunShell", "Shuriken", "Grenade", "CherryBomb", "Pistol", "Landmine", "Uzi", "JerryCan", "C4", "Nuke"]
SCORE = [1, 2, 3, 5, 6, 8, 10, 14, 20, 30, 50]
MIN_HOLE = [0.12, 0.12, 0.12, 0.16, 0.16, 0.25, 0.25, 0.35, 0.43, 0.43, 0.51]
REQ = [16, 56, 84, 117, 154, 196, 238, 280, 322, 364]
SCALES = [0.12, 0.16, 0.25, 0.35]
POWER_PCT = [45, 50, 55, 58, 60, 62, 64, 66, 68, 70, 72, 73, 74, 75, 76, 77, 78, 79, 80, 80]

HALF_X, HALF_Z = 1.25, 2.0
EDGE = 0.04          # keep this far inside the field's edge
START_CLEAR = 0.3    # keep this far from the hole's start
GAP = 0.008          # air between neighbours


# ---------------------------------------------------------------- geometry

def footprint(name, x, z, rot, scale=1.0):
    minx, minz, maxx, maxz = FOOT[name]
    lx, lz = (minx + maxx) / 2 * scale, (minz + maxz) / 2 * scale
    a = math.radians(rot)
    cx = x + lx * math.cos(a) + lz * math.sin(a)
    cz = z - lx * math.sin(a) + lz * math.cos(a)
    return (cx, cz, (maxx - minx) / 2 * scale + GAP / 2, (maxz - minz) / 2 * scale + GAP / 2, a)


def axes(f):
    a = f[4]
    return (math.cos(a), -math.sin(a)), (math.sin(a), math.cos(a))


def overlaps(f, g):
    d = (g[0] - f[0], g[1] - f[1])
    fa, fb = axes(f)
    ga, gb = axes(g)
    for ax in (fa, fb, ga, gb):
        ra = f[2] * abs(fa[0] * ax[0] + fa[1] * ax[1]) + f[3] * abs(fb[0] * ax[0] + fb[1] * ax[1])
        rb = g[2] * abs(ga[0] * ax[0] + ga[1] * ax[1]) + g[3] * abs(gb[0] * ax[0] + gb[1] * ax[1])
        if abs(d[0] * ax[0] + d[1] * ax[1]) >= ra + rb:
            return False
    return True


def inside(f):
    fa, fb = axes(f)
    ex = f[2] * abs(fa[0]) + f[3] * abs(fb[0])
    ez = f[2] * abs(fa[1]) + f[3] * abs(fb[1])
    return abs(f[0]) + ex <= HALF_X - EDGE and abs(f[1]) + ez <= HALF_Z - EDGE


def clear_of_start(f):
    if math.hypot(f[0], f[1]) < START_CLEAR:
        return False
    fa, fb = axes(f)
    lx = -f[0] * fa[0] - f[1] * fa[1]
    lz = -f[0] * fb[0] - f[1] * fb[1]
    dx = max(abs(lx) - f[2], 0)
    dz = max(abs(lz) - f[3], 0)
    return math.hypot(dx, dz) >= START_CLEAR * 0.85


# ---------------------------------------------------------------- layouts (same maths as GroupLayouts.cs)

def expand(layout, x, z, count, spacing=0.06, radius=0.3, rot=0.0, columns=None, frm=0.0, to=180.0):
    a = math.radians(rot)
    along = (math.cos(a), -math.sin(a))
    across = (math.sin(a), math.cos(a))
    pts = []
    if layout == "row":
        for i in range(count):
            t = (i - (count - 1) / 2) * spacing
            pts.append((x + along[0] * t, z + along[1] * t, rot))
    elif layout == "grid":
        cols = max(1, columns or math.ceil(math.sqrt(count)))
        rows = (count + cols - 1) // cols
        for i in range(count):
            c, r = i % cols, i // cols
            u, v = (c - (cols - 1) / 2) * spacing, (r - (rows - 1) / 2) * spacing
            pts.append((x + along[0] * u + across[0] * v, z + along[1] * u + across[1] * v, rot))
    elif layout in ("ring", "arc"):
        ring = layout == "ring"
        f, t = (rot, rot + 360) if ring else (frm, to)
        steps = count if ring else max(1, count - 1)
        for i in range(count):
            deg = (f + t) / 2 if (count == 1 and not ring) else f + (t - f) * i / steps
            r = math.radians(deg)
            pts.append((x + math.sin(r) * radius, z + math.cos(r) * radius, deg))
    elif layout == "pile":
        pts.append((x, z, rot))
        k = 1
        while len(pts) < count:
            for side in range(6):
                for step in range(k):
                    if len(pts) >= count:
                        break
                    c0, c1 = math.radians(side * 60 + rot), math.radians((side + 2) * 60 + rot)
                    px = math.sin(c0) * k * spacing + math.sin(c1) * step * spacing
                    pz = math.cos(c0) * k * spacing + math.cos(c1) * step * spacing
                    pts.append((x + px, z + pz, rot + 37 * len(pts)))
            k += 1
    else:
        raise ValueError(layout)
    return pts


# ---------------------------------------------------------------- a pattern being built

class Pattern:
    def __init__(self, name, seed):
        self.name = name
        self.variant = 0
        self.lane_rows = 0.0   # chance that a weapon group runs down a lane
        self.lane_xs = [0.0]
        self.rng = random.Random(seed)
        self.placed = []       # footprints
        self.groups = []
        self.weapons = []
        self.props = []
        self.items = []
        self.counts = [0] * len(KINDS)

    def fits(self, fps):
        for i, f in enumerate(fps):
            if not inside(f) or not clear_of_start(f):
                return False
            for g in self.placed:
                if overlaps(f, g):
                    return False
            for g in fps[:i]:
                if overlaps(f, g):
                    return False
        return True

    def group(self, what, name, layout, x, z, count, tries=40, jitter=0.12, scale=1.0, quiet=False, **kw):
        """Places a group near (x, z); moves it around a little until it fits. Returns the count placed (0 or count)."""
        for attempt in range(tries):
            dx = dz = 0.0
            if attempt:
                r = jitter * (1 + attempt / 8)
                dx, dz = self.rng.uniform(-r, r), self.rng.uniform(-r, r)
            gx, gz = round(x + dx, 3), round(z + dz, 3)
            pts = expand(layout, gx, gz, count, **kw)
            fps = [footprint(name, px, pz, pr, scale) for px, pz, pr in pts]
            if self.fits(fps):
                self.placed += fps
                g = {what: name, "layout": layout, "x": gx, "z": gz, "count": count}
                for key in ("spacing", "radius", "rot", "columns", "frm", "to"):
                    if key in kw:
                        g[{"rot": "rotY", "frm": "from"}.get(key, key)] = round(kw[key], 3)
                if scale != 1.0:
                    g["scale"] = round(scale, 2)
                if "bonusScore" in kw:
                    g["bonusScore"] = kw["bonusScore"]
                self.groups.append(g)
                if what == "kind":
                    self.counts[KINDS.index(name)] += count
                return count
        if what != "kind" and not quiet:
            print(f"  note: {self.name}: no room for {count} {name} ({layout}) near ({x}, {z})")
        return 0

    def single(self, what, name, x, z, rot=0.0, scale=1.0, tries=60, jitter=0.1, bonus=None, quiet=False):
        for attempt in range(tries):
            dx = dz = 0.0
            if attempt:
                r = jitter * (1 + attempt / 10)
                dx, dz = self.rng.uniform(-r, r), self.rng.uniform(-r, r)
            px, pz = round(x + dx, 3), round(z + dz, 3)
            f = footprint(name, px, pz, rot, scale)
            if self.fits([f]):
                self.placed.append(f)
                e = {what: name, "x": px, "z": pz}
                if rot:
                    e["rotY"] = round(rot % 360, 1)
                if scale != 1.0:
                    e["scale"] = round(scale, 2)
                if what == "kind":
                    self.weapons.append(e)
                    self.counts[KINDS.index(name)] += 1
                elif what == "prop":
                    self.props.append(e)
                else:
                    if bonus is not None:
                        e["bonusScore"] = bonus
                    self.items.append(e)
                return True
        return False

    def anywhere(self, what, name, scale=1.0, zone=None, bonus=None):
        x0, x1, z0, z1 = zone or (-1.15, 1.15, -1.9, 1.9)
        for _ in range(200):
            if self.single(what, name, self.rng.uniform(x0, x1), self.rng.uniform(z0, z1), self.rng.uniform(0, 360),
                           scale, tries=1, bonus=bonus):
                return True
        return False

    def power(self):
        return sum(c * s for c, s in zip(self.counts, SCORE))

    def to_json(self, extra):
        d = {"name": self.name}
        d.update(extra)
        if self.weapons:
            d["weapons"] = self.weapons
        if self.props:
            d["props"] = self.props
        if self.items:
            d["bonusItems"] = self.items
        if self.groups:
            d["groups"] = self.groups
        return d


def reach(counts):
    """Power a hole without upgrades collects (copy of HoleGrowthEstimate)."""
    standing = sorted([(MIN_HOLE[k], SCORE[k]) for k in range(len(KINDS)) for _ in range(counts[k])])
    scale, level = 0.12, 1 + sum(1 for t in SCALES if 0.12 >= t)
    power = total = threshold = 0
    ate = True
    while ate:
        ate = False
        rest = []
        for hole, score in standing:
            if hole > scale + 1e-4:
                rest.append((hole, score))
                continue
            ate = True
            power += score
            total += score
            req = REQ[level - 1] if level <= len(REQ) else threshold
            if power <= req:
                continue
            threshold = req + 150 if level <= len(REQ) else req + 100
            power = 1
            if level > len(SCALES):
                scale += 0.08
            else:
                scale = max(SCALES[level - 1], scale)
            level += 1
        standing = rest
    return total, len(standing)


# ---------------------------------------------------------------- weapon mixes

SPACING = [0.045, 0.05, 0.055, 0.065, 0.065, 0.12, 0.11, 0.16, 0.17, 0.18, 0.27]
GROUP = [(8, 16), (6, 12), (5, 9), (3, 6), (3, 5), (2, 4), (2, 4), (2, 3), (1, 3), (1, 2), (1, 2)]
TIER_SHARE = [0.22, 0.16, 0.14, 0.09, 0.08, 0.07, 0.06, 0.06, 0.05, 0.04, 0.03]


def weapon_mix(budget, max_kind, featured):
    """Counts per kind for a power budget: every kind up to max_kind, the newest one featured."""
    shares = TIER_SHARE[:max_kind + 1]
    shares[featured] *= 1.8
    total = sum(shares)
    counts = [0] * len(KINDS)
    for k in range(max_kind + 1):
        counts[k] = max(1 if k < 8 else 1, round(budget * shares[k] / total / SCORE[k]))
    counts[featured] = max(counts[featured], 2 if featured >= 8 else 3)
    return counts


def fix_reach(counts):
    """Adds small weapons until a hole without upgrades can clear the whole field."""
    while True:
        got, left = reach(counts)
        if left == 0:
            return counts
        counts[0] += 4
        counts[1] += 3
        counts[2] += 2


# ---------------------------------------------------------------- themes

def lanes(p, prop, xs, z0, z1, step, rot=0.0, scale=1.0):
    for x in xs:
        n = int((z1 - z0) / step) + 1
        p.group("prop", prop, "row", x, (z0 + z1) / 2, n, spacing=step, rot=90 + rot, scale=scale, tries=6, jitter=0.03)


def theme_firing_range(p):
    p.lane_rows, p.lane_xs = 0.45, [-0.95, -0.3, 0.3, 0.95]
    lanes(p, "FencePiece", [-0.62, 0.62], -1.6, 1.6, 0.2)
    p.group("prop", "ShootingTarget", "row", 0, 1.82, 6, spacing=0.34, rot=0)
    p.group("prop", "Sandbag", "row", -0.95, -1.75, 3, spacing=0.1)
    p.group("prop", "Sandbag", "row", 0.95, -1.75, 3, spacing=0.1)
    for z in (-1.2, 0.6, 1.35):
        p.single("prop", "Sign", -1.05, z, 90)
    return [(-0.95, 0.0), (0.95, 0.0), (0.0, 1.1), (0.0, -1.0), (-0.95, 1.2), (0.95, -1.2), (0.35, 0.5), (-0.35, -0.5)]


def theme_warehouse(p):
    for x, z in [(-0.8, 1.3), (0.8, 1.3), (-0.8, -1.3), (0.8, -1.3)]:
        p.group("prop", "Crate", "grid", x, z, 6, spacing=0.115, columns=3, scale=1.1)
    for x, z in [(-0.8, 0.2), (0.8, -0.2)]:
        p.group("prop", "Pallet", "row", x, z, 3, spacing=0.14, rot=90)
    p.group("prop", "Barrel", "row", 0, 1.85, 5, spacing=0.09)
    return [(0.0, 1.2), (0.0, -1.2), (-0.45, 0.55), (0.45, -0.6), (-1.05, -0.5), (1.05, 0.6), (0.45, 0.7), (-0.45, -0.7)]


def theme_campsite(p):
    for x, z in [(-0.7, 1.0), (0.7, -0.9)]:
        p.single("prop", "Campfire", x, z)
        p.group("prop", "Log", "ring", x, z, 4, radius=0.16, rot=45)
    for x, z, r in [(-0.9, -0.4, 30), (0.85, 0.55, -30), (-0.2, 1.65, 0), (0.3, -1.7, 180)]:
        p.single("prop", "Tent", x, z, r, scale=1.2)
    for _ in range(6):
        p.anywhere("prop", "PineTree", zone=(-1.15, 1.15, -1.9, 1.9))
    return [(-0.7, 1.0), (0.7, -0.9), (0.2, 0.8), (-0.3, -0.8), (1.0, 1.5), (-1.0, -1.5)]


def theme_street(p):
    p.group("prop", "Car", "row", -1.02, 0.0, 5, spacing=0.7, rot=90, tries=8, jitter=0.03)
    p.group("prop", "Car", "row", 1.02, 0.3, 4, spacing=0.8, rot=90, tries=8, jitter=0.03)
    p.group("prop", "LampPost", "row", -0.72, 0.0, 6, spacing=0.65, rot=90)
    p.group("prop", "LampPost", "row", 0.72, 0.0, 6, spacing=0.65, rot=90)
    for x, z in [(-0.75, 1.7), (0.75, -1.7), (0.75, 1.2)]:
        p.single("prop", "Hydrant", x, z)
    for x, z in [(-0.75, -1.25), (0.72, 1.75)]:
        p.single("prop", "Mailbox", x, z, 90)
    p.group("prop", "TrafficCone", "row", 0, 1.85, 6, spacing=0.12)
    return [(-0.35, 1.0), (0.35, -1.0), (-0.35, -1.2), (0.35, 1.3), (0.0, 0.7), (0.0, -0.7), (-0.4, 0.2), (0.4, -0.2)]


def theme_beach(p):
    spots = [(-0.8, 1.2), (0.75, 0.4), (-0.6, -0.9), (0.7, -1.4)]
    for x, z in spots:
        p.single("prop", "Parasol", x, z, scale=1.1)
        p.group("prop", "DeckChair", "row", x, z - 0.2, 2, spacing=0.1, tries=10, jitter=0.05)
    for _ in range(4):
        p.anywhere("prop", "BeachBall")
    for _ in range(3):
        p.anywhere("prop", "Lifebuoy")
    return [(-0.8, 1.2), (0.75, 0.4), (-0.6, -0.9), (0.7, -1.4), (0.1, 1.5), (-0.1, -1.6)]


def theme_farm(p):
    # a fenced pen with the good stuff inside
    p.group("prop", "FencePiece", "ring", 0.55, 1.1, 12, radius=0.42, rot=0)
    p.group("prop", "HayBale", "row", -0.8, -0.2, 4, spacing=0.135, rot=90, scale=1.2)
    p.group("prop", "HayBale", "pile", -0.7, -1.4, 3, spacing=0.145)
    p.group("prop", "Barrel", "row", 0.9, -1.0, 3, spacing=0.09, rot=90)
    for _ in range(3):
        p.anywhere("prop", "Tree", zone=(-1.15, -0.4, 0.5, 1.9))
    return [(0.55, 1.1), (-0.3, 0.9), (0.5, -0.6), (-0.4, -0.8), (0.95, 0.1), (-1.0, 0.5)]


def theme_construction(p):
    p.group("prop", "TrafficCone", "row", 0, 0.95, 9, spacing=0.18)
    p.group("prop", "TrafficCone", "row", 0, -0.95, 9, spacing=0.18)
    p.group("prop", "Pallet", "grid", 0.8, 1.55, 4, spacing=0.14, columns=2)
    p.group("prop", "Crate", "grid", -0.8, -1.55, 4, spacing=0.105, columns=2)
    p.group("prop", "Barrel", "pile", -0.85, 1.5, 7, spacing=0.115)
    p.group("prop", "Sign", "row", 0.9, -1.6, 2, spacing=0.2)
    return [(-0.6, 0.4), (0.6, -0.4), (0.0, 1.5), (0.0, -1.5), (0.7, 0.5), (-0.7, -0.5)]


def theme_parking(p):
    for z in (-1.3, 1.3):
        p.group("prop", "Car", "row", 0, z, 5, spacing=0.45, rot=0, tries=10, jitter=0.04)
    p.group("prop", "TrafficCone", "row", -1.05, 0, 8, spacing=0.2, rot=90)
    p.group("prop", "LampPost", "row", 1.05, 0, 4, spacing=0.5, rot=90)
    return [(0.0, 1.8), (0.0, -1.8), (-0.5, 0.6), (0.5, -0.6), (0.55, 0.6), (-0.55, -0.6)]


def theme_park(p):
    trees = [(-0.75, 1.3), (0.7, 0.9), (-0.6, -0.7), (0.75, -1.3), (0.05, 1.6)]
    for x, z in trees:
        p.single("prop", "Tree", x, z, scale=1.2)
    p.group("prop", "Bench", "row", 0.0, -1.7, 2, spacing=0.5)
    p.single("prop", "Bench", -1.05, 0.2, 90)
    p.single("prop", "Bench", 1.05, -0.2, 270)
    for _ in range(5):
        p.anywhere("prop", "Bush")
    p.single("prop", "TrashBin", 0.4, -1.7)
    return trees


def theme_desert(p):
    p.group("prop", "Sandbag", "arc", 0, 1.0, 9, radius=0.55, frm=-60, to=60)
    p.group("prop", "Sandbag", "arc", 0, -1.0, 9, radius=0.55, frm=120, to=240)
    for _ in range(6):
        p.anywhere("prop", "Cactus")
    for _ in range(4):
        p.anywhere("prop", "Rock", scale=1.3)
    p.group("prop", "Barrel", "row", 1.0, 0, 3, spacing=0.09, rot=90)
    return [(0.0, 1.3), (0.0, -1.3), (-0.75, 0.2), (0.75, -0.3), (-0.8, 1.5), (0.8, -1.6)]


def theme_snow(p):
    for _ in range(8):
        p.anywhere("prop", "PineTree", zone=(-1.15, 1.15, -1.9, 1.9))
    for x, z in [(-0.6, 0.8), (0.6, -0.8), (0.0, 1.7)]:
        p.single("prop", "Snowman", x, z, 180)
    for _ in range(3):
        p.anywhere("prop", "Rock")
    return [(-0.6, 0.8), (0.6, -0.8), (0.5, 0.9), (-0.5, -1.0), (0.0, 1.45), (0.0, -1.5)]


def theme_junkyard(p):
    for x, z in [(-0.8, 1.2), (0.8, -1.2), (0.75, 1.45)]:
        p.group("prop", "Tyre", "pile", x, z, 7, spacing=0.13)
    p.single("prop", "Car", -0.95, -0.6, 20)
    p.single("prop", "Car", 0.95, 0.35, 160)
    p.group("prop", "Barrel", "row", -0.2, -1.8, 5, spacing=0.08)
    p.group("prop", "Crate", "row", -1.05, 0.3, 3, spacing=0.1, rot=90)
    return [(-0.8, 1.2), (0.8, -1.2), (0.0, 1.0), (0.0, -1.0), (-0.5, -1.3), (0.45, 0.9)]


def theme_harbour(p):
    p.group("prop", "Crate", "grid", -0.85, 0.9, 6, spacing=0.11, columns=2, scale=1.05)
    p.group("prop", "Crate", "grid", 0.85, -0.9, 6, spacing=0.11, columns=2, scale=1.05)
    p.group("prop", "Barrel", "grid", 0.85, 1.4, 4, spacing=0.08, columns=2)
    p.group("prop", "Lifebuoy", "row", 0, 1.85, 5, spacing=0.25)
    p.group("prop", "Pallet", "row", -0.85, -1.4, 2, spacing=0.14)
    return [(-0.85, 0.9), (0.85, -0.9), (0.2, 1.0), (-0.2, -1.0), (0.7, 0.4), (-0.7, -0.4)]


def theme_base(p):
    for x, z in [(-0.7, 1.1), (0.7, -1.1)]:
        p.group("prop", "Sandbag", "ring", x, z, 10, radius=0.3, rot=18)
    p.group("prop", "Tent", "row", 0.7, 1.45, 2, spacing=0.2, scale=1.1)
    p.group("prop", "Crate", "row", -0.7, -1.55, 4, spacing=0.105)
    p.group("prop", "Barrel", "row", 1.05, 0, 4, spacing=0.08, rot=90)
    return [(-0.7, 1.1), (0.7, -1.1), (-0.5, -0.3), (0.5, 0.3), (0.1, 1.3), (-0.1, -1.3)]


SLIDE_WALLS = [("FencePiece", 0.2), ("Sandbag", 0.11), ("HayBale", 0.13), ("Tyre", 0.1), ("Log", 0.15)]
SLIDE_SIDES = ["Barrel", "TrafficCone", "LampPost", "Crate", "Bush"]


def theme_slide(p):
    # long lanes down the field, like runways; weapons run down the lanes
    p.lane_rows, p.lane_xs = 0.7, [-0.95, -0.6, -0.2, 0.2, 0.6, 0.95]
    wall, step = SLIDE_WALLS[p.variant % len(SLIDE_WALLS)]
    side = SLIDE_SIDES[(p.variant * 3) % len(SLIDE_SIDES)]
    for x in (-0.75, 0.0, 0.75):
        p.group("prop", "TrafficCone", "row", x, 1.88, 3, spacing=0.1)
    lanes(p, wall, [-0.38, 0.38], -1.7, -0.55, step)
    lanes(p, wall, [-0.38, 0.38], 0.55, 1.7, step)
    p.group("prop", side, "row", -1.1, 0, 6, spacing=0.5, rot=90)
    p.group("prop", side, "row", 1.1, 0, 6, spacing=0.5, rot=90)
    return [(-0.75, 1.1), (0.75, -1.1), (0.0, 1.2), (0.0, -1.2), (-0.75, -1.1), (0.75, 1.1)]


THEMES = {
    "Firing Range": theme_firing_range, "Warehouse": theme_warehouse, "Campsite": theme_campsite,
    "Main Street": theme_street, "Beach Day": theme_beach, "Farmyard": theme_farm,
    "Construction Site": theme_construction, "Parking Lot": theme_parking, "City Park": theme_park,
    "Desert Outpost": theme_desert, "Snow Camp": theme_snow, "Junkyard": theme_junkyard,
    "Harbour": theme_harbour, "Army Base": theme_base, "Slide Lanes": theme_slide,
}

# small props strewn over each theme's field after the weapons, so there is always something to eat nearby
FILLERS = {
    "Firing Range": ["Sandbag", "TrafficCone", "Crate", "Barrel"], "Warehouse": ["Crate", "Barrel", "Pallet", "TrafficCone"],
    "Campsite": ["Log", "Rock", "Bush", "TrashBin"], "Main Street": ["TrafficCone", "TrashBin", "Hydrant", "Mailbox"],
    "Beach Day": ["BeachBall", "Lifebuoy", "Rock", "TrashBin"], "Farmyard": ["HayBale", "Barrel", "Bush", "Log"],
    "Construction Site": ["TrafficCone", "Barrel", "Crate", "Tyre"], "Parking Lot": ["TrafficCone", "TrashBin", "Tyre", "Hydrant"],
    "City Park": ["Bush", "TrashBin", "BeachBall", "Rock"], "Desert Outpost": ["Rock", "Cactus", "Barrel", "Sandbag"],
    "Snow Camp": ["Rock", "Log", "PineTree", "Snowman"], "Junkyard": ["Tyre", "Barrel", "Crate", "TrafficCone"],
    "Harbour": ["Barrel", "Crate", "Lifebuoy", "Tyre"], "Army Base": ["Sandbag", "Crate", "Barrel", "Tyre"],
    "Slide Lanes": ["TrafficCone", "Tyre", "Barrel", "BeachBall"],
}


def strew(p, theme, count):
    """Small clusters of the theme's filler props wherever there is room."""
    rng = p.rng
    kinds = FILLERS[theme]
    placed = tries = 0
    while placed < count and tries < count * 6:
        tries += 1
        name = kinds[rng.randrange(len(kinds))]
        minx, minz, maxx, maxz = FOOT[name]
        size = max(maxx - minx, maxz - minz) + 0.02
        n = min(count - placed, rng.choice([1, 1, 2, 3, 4]))
        x, z = rng.uniform(-1.1, 1.1), rng.uniform(-1.85, 1.85)
        if n == 1:
            placed += 1 if p.single("prop", name, x, z, rng.choice([0, 30, 90, 150, 250]), tries=4, quiet=True) else 0
        elif rng.random() < 0.5:
            placed += p.group("prop", name, "row", x, z, n, spacing=size, rot=rng.choice([0, 90, 45]), tries=4, quiet=True)
        else:
            placed += p.group("prop", name, "pile", x, z, n, spacing=size * 1.45, rot=rng.choice([0, 20]), tries=4, quiet=True)
    return placed


# per-kind layouts to pick from, in the order a theme prefers
SMALL_LAYOUTS = ["pile", "row", "grid", "ring", "arc"]
BIG_LAYOUTS = ["row", "arc", "ring", "grid"]


def place_weapons(p, counts, anchors, style):
    """Places the weapon mix as groups around the theme's anchors; stragglers go wherever they fit."""
    rng = p.rng
    todo = list(counts)
    for k in reversed(range(len(KINDS))):
        anchor_i = k
        while todo[k] > 0:
            lo, hi = GROUP[k]
            n = min(todo[k], rng.randint(lo, hi))
            ax, az = anchors[anchor_i % len(anchors)]
            anchor_i += 1 + rng.randint(0, 2)
            ax += rng.uniform(-0.25, 0.25)
            az += rng.uniform(-0.3, 0.3)
            layouts = SMALL_LAYOUTS if k <= 4 else BIG_LAYOUTS
            layout = layouts[(style + k + anchor_i) % len(layouts)] if n > 1 else "row"
            sp = SPACING[k]
            lane = rng.random() < p.lane_rows  # lane themes run most of their weapons down the field
            if lane and n > 1:
                layout = "lane"
            if n == 1:
                got = 1 if p.single("kind", KINDS[k], ax, az, rng.choice([0, 45, 90, 135, 200, 300])) else 0
            elif layout == "lane":
                got = p.group("kind", KINDS[k], "row", rng.choice(p.lane_xs) + rng.uniform(-0.06, 0.06), az, n,
                              spacing=sp * 1.3, rot=90, tries=25, jitter=0.1)
            elif layout == "pile":
                got = p.group("kind", KINDS[k], "pile", ax, az, n, spacing=sp, rot=rng.choice([0, 15, 30]))
            elif layout == "row":
                got = p.group("kind", KINDS[k], "row", ax, az, n, spacing=sp * 1.15, rot=rng.choice([0, 90, 30, -30, 60]))
            elif layout == "grid":
                got = p.group("kind", KINDS[k], "grid", ax, az, n, spacing=sp * 1.2, columns=max(2, round(math.sqrt(n))), rot=rng.choice([0, 45, 90]))
            elif layout == "ring":
                radius = max(sp * n / (2 * math.pi) * 1.25, sp * 1.2, 0.12)
                got = p.group("kind", KINDS[k], "ring", ax, az, n, radius=radius, rot=rng.choice([0, 20, 45]))
            else:
                radius = max(sp * n / 2.0, 0.2)
                f = rng.choice([-60, 0, 90, 180])
                got = p.group("kind", KINDS[k], "arc", ax, az, n, radius=radius, frm=f, to=f + 150)
            if got == 0:
                # no room for a group here: stand one alone wherever it fits
                if not p.anywhere("kind", KINDS[k]):
                    raise RuntimeError(f"{p.name}: no room for a {KINDS[k]}")
                got = 1
            todo[k] -= got


TUTORIAL_PROPS = {"levelPatterns": ("TrafficCone", "Crate"), "levelPatterns Slower": ("Bush", "Tree"),
                  "LevelPatternsNewItemsSizes": ("TrafficCone", "Barrel"), "LevelPatternsSlide": ("Tyre", "HayBale")}


def tutorial(set_name, seed):
    p = Pattern("Training Yard", seed)
    front, side = TUTORIAL_PROPS[set_name]
    p.group("prop", front, "row", 0, 1.7, 7, spacing=0.2)
    p.group("prop", side, "row", -0.95, 0, 4, spacing=0.4, rot=90)
    p.group("prop", side, "row", 0.95, 0, 4, spacing=0.4, rot=90)
    # a trail of rounds leading forward, then a pile and shells to finish
    p.group("kind", "Bullet", "row", 0, 0.55, 8, spacing=0.06, rot=90)
    p.group("kind", "Bullet", "pile", -0.45, 1.05, 7, spacing=0.045)
    p.group("kind", "Bullet", "pile", 0.45, 1.05, 7, spacing=0.045)
    p.group("kind", "ShotgunShell", "arc", 0, 1.0, 7, radius=0.3, frm=-50, to=50)
    p.group("kind", "ShotgunShell", "row", 0, -0.6, 5, spacing=0.07, rot=0)
    return p.to_json({"timeHint": 30})


def bonus(set_name, seed, theme):
    """Coin fields: dense, generous and shaped so the hole can sweep them in long runs."""
    p = Pattern(theme, seed)
    if theme == "Treasure Beach":
        for r, n, turn in ((0.4, 16, 0), (0.58, 24, 7), (0.76, 30, 3)):
            p.group("item", "Coin", "ring", 0, 0, n, radius=r, rot=turn)
        for x, z in [(-0.8, 1.35), (0.8, -1.35)]:
            p.single("prop", "Parasol", x, z)
            p.group("item", "CoinStack", "arc", x, z, 6, radius=0.2, frm=90, to=270)
        p.group("item", "GoldBar", "grid", 0.75, 1.35, 6, spacing=0.085, columns=2)
        p.group("item", "GoldBar", "grid", -0.75, -1.35, 6, spacing=0.085, columns=2)
        p.group("item", "Coin", "row", 0, 1.3, 9, spacing=0.06)
        p.group("item", "Coin", "row", 0, -1.3, 9, spacing=0.06)
        for x, z in [(-1.0, 0.3), (1.0, -0.3), (-1.0, -0.6), (1.0, 0.6)]:
            p.single("item", "MoneyBag", x, z)
        p.group("item", "Gem", "row", 0, 1.75, 3, spacing=0.25)
        p.group("item", "Gem", "row", 0, -1.75, 2, spacing=0.3)
        p.group("prop", "BeachBall", "row", -1.05, 1.8, 2, spacing=0.12)
    elif theme == "Bank Vault":
        # four vault rooms of bars behind crate walls, aisles of coin stacks, a coin carpet by the door
        for x, z in [(-0.65, 1.2), (0.65, 1.2), (-0.65, -1.2), (0.65, -1.2)]:
            p.group("item", "GoldBar", "grid", x, z, 9, spacing=0.085, columns=3)
            p.group("prop", "Crate", "row", x, z + (0.3 if z > 0 else -0.3), 4, spacing=0.105)
        p.group("item", "CoinStack", "row", 0, 0.65, 11, spacing=0.065)
        p.group("item", "CoinStack", "row", 0, -0.65, 11, spacing=0.065)
        p.group("item", "Coin", "grid", -0.75, 0, 24, spacing=0.06, columns=4, rot=90)
        p.group("item", "Coin", "grid", 0.75, 0, 24, spacing=0.06, columns=4, rot=90)
        p.group("item", "MoneyBag", "row", 0, 1.2, 3, spacing=0.13, rot=90)
        p.group("item", "MoneyBag", "row", 0, -1.2, 3, spacing=0.13, rot=90)
        p.group("item", "Gem", "arc", 0, 0, 4, radius=0.36, frm=45, to=315)
    elif theme == "Gold Rush":
        # nugget heaps around the rocks of a creek, bars stacked along the rails
        for x, z in [(-0.65, 1.05), (0.65, -1.05), (0.6, 1.2), (-0.6, -1.2), (0.0, 1.65), (0.0, -1.65)]:
            p.single("prop", "Rock", x + 0.22, z, 30, scale=1.2)
            p.group("item", "Coin", "pile", x - 0.05, z, 19, spacing=0.058)
        p.group("item", "GoldBar", "row", -1.0, 0, 11, spacing=0.1, rot=90)
        p.group("item", "GoldBar", "row", 1.0, 0, 11, spacing=0.1, rot=90)
        p.group("item", "CoinStack", "ring", 0, 0, 12, radius=0.42, rot=15)
        p.group("item", "MoneyBag", "arc", 0, 0, 5, radius=0.66, frm=-60, to=60)
        p.group("item", "Gem", "arc", 0, 0, 3, radius=0.66, frm=150, to=210)
        p.group("prop", "Barrel", "row", -0.5, 0.3, 2, spacing=0.09)
    else:  # "Pirate Cove"
        # a treasure trail curling out from the start to chests at the far ends
        p.group("item", "Coin", "arc", 0, 0, 20, radius=0.42, frm=-80, to=80)
        p.group("item", "Coin", "arc", 0, 0, 20, radius=0.42, frm=100, to=260)
        p.group("item", "Coin", "arc", 0, 0, 28, radius=0.68, frm=10, to=170)
        p.group("item", "Coin", "arc", 0, 0, 28, radius=0.68, frm=190, to=350)
        p.group("item", "CoinStack", "pile", 0.68, 1.38, 12, spacing=0.085)
        p.group("item", "CoinStack", "pile", -0.68, -1.38, 12, spacing=0.085)
        p.group("item", "GoldBar", "grid", -0.7, 1.35, 6, spacing=0.085, columns=2)
        p.group("item", "GoldBar", "grid", 0.7, -1.35, 6, spacing=0.085, columns=2)
        p.group("item", "MoneyBag", "arc", 0, 0, 4, radius=0.95, frm=45, to=315)
        p.single("item", "Gem", 0, 1.75)
        p.single("item", "Gem", 0, -1.75)
        p.group("prop", "Barrel", "row", -1.1, 0, 3, spacing=0.09, rot=90)
        p.group("prop", "Barrel", "row", 1.1, 0, 3, spacing=0.09, rot=90)
        p.group("prop", "Lifebuoy", "row", 0, 1.88, 2, spacing=0.5)
    return p.to_json({"timeHint": 20})


def build_set(folder, count, themes, curve, extra=lambda i: {}, style_shift=0, seed_base=0):
    """curve(i) -> (budget, max_kind)"""
    os.makedirs(os.path.join(OUT, folder), exist_ok=True)
    names = names_of(themes)
    files = {"Level_0": tutorial(folder, seed_base + 7)}
    last_total = 0
    for i in range(1, count + 1):
        theme = themes[i - 1]
        budget, max_kind = curve(i)
        counts = fix_reach(weapon_mix(budget, max_kind, max_kind))
        # the target counts whole hundreds of power, so land just past one rather than just short of it
        while sum(c * s for c, s in zip(counts, SCORE)) < max(100, last_total + 10) or sum(c * s for c, s in zip(counts, SCORE)) % 100 > 55:
            counts[1] += 2
            counts[2] += 1
        for attempt in range(30):
            p = Pattern(names[i - 1] if folder != "LevelPatternsSlide" else SLIDE_NAMES[i - 1], seed_base * 1000 + i * 17 + attempt)
            p.variant = i
            try:
                anchors = THEMES[theme.split(" #")[0]](p)
                place_weapons(p, counts, anchors, i + style_shift)
                strew(p, theme.split(" #")[0], 36 + (3 * i if count == 10 else 3 * i // 2))
                break
            except RuntimeError:
                continue
        else:
            raise RuntimeError(f"{folder}/Level_{i}: could not place the weapons")
        total = p.power()
        assert reach(p.counts) == (total, 0), (folder, i)
        last_total = total
        pct = POWER_PCT[i - 1]
        d = {"timeHint": round(28 + 2.2 * i if count == 10 else 28 + 1.1 * i)}
        d.update(extra(i))
        files[f"Level_{i}"] = p.to_json(d)
        print(f"{folder}/Level_{i:<3} {theme:<18} power {total:4} target {pct * (total // 100):4} weapons {sum(p.counts):3} props {len(p.placed) - sum(p.counts):3}")
    files["Level_bonus"] = bonus(folder, seed_base + 99, BONUS_THEMES[folder])
    for name, data in files.items():
        with open(os.path.join(OUT, folder, name + ".json"), "w") as f:
            f.write(dump(data) + "\n")


def dump(d):
    """JSON with one entry per line: easy to read and to diff by hand."""
    lines = ["{"]
    keys = list(d.keys())
    for ki, key in enumerate(keys):
        comma = "," if ki < len(keys) - 1 else ""
        v = d[key]
        if isinstance(v, list):
            lines.append(f'  "{key}": [')
            for i, e in enumerate(v):
                lines.append("    " + json.dumps(e) + ("," if i < len(v) - 1 else ""))
            lines.append("  ]" + comma)
        else:
            lines.append(f'  "{key}": {json.dumps(v)}{comma}')
    lines.append("}")
    return "\n".join(lines)


BONUS_THEMES = {"levelPatterns": "Treasure Beach", "levelPatterns Slower": "Bank Vault",
                "LevelPatternsNewItemsSizes": "Gold Rush", "LevelPatternsSlide": "Pirate Cove"}

STANDARD = ["Firing Range", "Warehouse", "Campsite", "Main Street", "Beach Day", "Farmyard", "Construction Site",
            "Junkyard", "Army Base", "Harbour"]
SLOWER = ["City Park", "Firing Range", "Farmyard", "Beach Day", "Campsite", "Parking Lot", "Warehouse", "Snow Camp",
          "Main Street", "Desert Outpost", "Construction Site", "Harbour", "Junkyard", "Army Base", "City Park #2",
          "Snow Camp #2", "Desert Outpost #2", "Parking Lot #2", "Warehouse #2", "Army Base #2"]
NEW_SIZES = ["Parking Lot", "City Park", "Snow Camp", "Desert Outpost", "Harbour", "Campsite", "Main Street",
             "Army Base", "Junkyard", "Firing Range"]
SLIDE = ["Slide Lanes"] * 10
SLIDE_NAMES = ["Speedway", "Drag Strip", "Runway", "Bowling Alley", "Water Slide", "Ski Run", "Racetrack",
               "Conveyor Belt", "Ramp Park", "Grand Slide"]


def names_of(themes):
    # second visits of a theme get their own name
    alt = {"City Park #2": "Park Fountain", "Snow Camp #2": "Frozen Lake", "Desert Outpost #2": "Canyon Pass",
           "Parking Lot #2": "Mall Rooftop", "Warehouse #2": "Cargo Depot", "Army Base #2": "Bunker Hill"}
    return [alt.get(t, t) for t in themes]


if __name__ == "__main__":
    build_set("levelPatterns", 10, STANDARD, lambda i: (110 + 85 * (i - 1), min(10, i + 2)), seed_base=1)
    build_set("levelPatterns Slower", 20, SLOWER, lambda i: (100 + 42 * (i - 1), min(10, 2 + (i + 1) // 2)),
              style_shift=3, seed_base=2)
    build_set("LevelPatternsNewItemsSizes", 10, NEW_SIZES, lambda i: (130 + 90 * (i - 1), min(10, i + 3)),
              style_shift=1, seed_base=3)
    build_set("LevelPatternsSlide", 10, SLIDE, lambda i: (120 + 95 * (i - 1), min(10, i + 2)),
              extra=lambda i: {"miniSizeUpgrade": 1 + (i - 1) // 2, "weaponToUnlockAtTheEol": KINDS[min(i, 9) + 1]},
              style_shift=2, seed_base=4)
