#!/usr/bin/env python3
"""Writes assets/levels/level_NNN.json from the level designs below.

Each level is designed by hand in DESIGNS: the bends of its road, the objects along it (at a distance
along the road and an offset across it) and its enemies. This script only does the arithmetic a
designer should not do by hand: it turns the bends into waypoints, measures the road the way the game
does (Catmull-Rom through the waypoints), lays out the 15 arena anchors and the enemy ranks, and prints
a balance table (road length, hazards, crowd that reaches the arena, army strength against the enemies)
so that a change to one level can be judged against its neighbours.

Run from the repository root:  python3 scripts/levels/make_levels.py [--check]
With --check it writes nothing and exits 1 when the files on disk differ from what it would write.
"""
import json
import math
import os
import sys

ROOT = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))
OUT = os.path.join(ROOT, "assets", "levels")
SOLDIERS = os.path.join(ROOT, "assets", "soldiers.json")

# ---------------------------------------------------------------- road geometry

ARC_RADIUS = 20.0
ARC_STEP_DEG = 15.0
STRAIGHT_STEP = 10.0
LEAD_IN = 12.0      # straight road the crowd starts on
RUN_OUT = 14.0      # straight road into the arena


def build_road(length, bends, radius=ARC_RADIUS):
    """Waypoints of a road of about `length` units: a lead-in, then the bends (signed degrees,
    positive turns right) spread evenly with straight road between them, then a run-out."""
    arcs = sum(abs(b) * math.pi / 180.0 * radius for b in bends)
    middle = length - LEAD_IN - RUN_OUT - arcs
    if middle < 0:
        raise SystemExit(f"road of {length} is too short for bends {bends}")
    gap = middle / (len(bends) + 1)
    pts = [(0.0, 0.0)]
    heading = 0.0  # degrees, 0 along +z, 90 along +x

    def straight(dist):
        nonlocal pts
        n = max(1, int(math.ceil(dist / STRAIGHT_STEP - 1e-6)))
        x, z = pts[-1]
        for i in range(1, n + 1):
            d = dist * i / n
            pts.append((x + math.sin(math.radians(heading)) * d, z + math.cos(math.radians(heading)) * d))

    def arc(deg):
        nonlocal heading
        steps = max(1, int(math.ceil(abs(deg) / ARC_STEP_DEG - 1e-6)))
        step = deg / steps
        for _ in range(steps):
            chord = 2 * radius * math.sin(math.radians(abs(step)) / 2)
            mid = heading + step / 2
            x, z = pts[-1]
            pts.append((x + math.sin(math.radians(mid)) * chord, z + math.cos(math.radians(mid)) * chord))
            heading += step

    straight(LEAD_IN)
    for b in bends:
        straight(gap)
        arc(b)
    straight(gap + RUN_OUT)
    return pts, heading


def catmull_length(pts, samples=24):
    """Arc length of the uniform Catmull-Rom curve through pts with mirrored ends (as the game measures it)."""
    def ev(s, t):
        p1, p2 = pts[s], pts[s + 1]
        p0 = pts[s - 1] if s > 0 else (2 * p1[0] - p2[0], 2 * p1[1] - p2[1])
        p3 = pts[s + 2] if s + 2 < len(pts) else (2 * p2[0] - p1[0], 2 * p2[1] - p1[1])
        out = []
        for k in range(2):
            a, b, c, d = p0[k], p1[k], p2[k], p3[k]
            out.append(0.5 * (2 * b + (c - a) * t + (2 * a - 5 * b + 4 * c - d) * t * t + (3 * b - a - 3 * c + d) * t ** 3))
        return out

    total = 0.0
    prev = pts[0]
    for s in range(len(pts) - 1):
        for j in range(1, samples + 1):
            p = pts[s + 1] if j == samples else ev(s, j / samples)
            total += math.dist(prev, p)
            prev = p
    return total


def self_clearance(pts):
    """Smallest distance between two waypoints that are far apart along the road (a road must not cross itself)."""
    best = 1e9
    cum = [0.0]
    for i in range(1, len(pts)):
        cum.append(cum[-1] + math.dist(pts[i - 1], pts[i]))
    for i in range(len(pts)):
        for j in range(i + 1, len(pts)):
            if cum[j] - cum[i] > 40:
                best = min(best, math.dist(pts[i], pts[j]))
    return best


# ---------------------------------------------------------------- jump pads
# A jump pad's hop (0.4 s up, 0.6 s down) carries its runners over the road right after it; nothing that
# kills may start there, or the runners come down onto it. The game's level check applies the same rule.

CROWD_SPEED = 3.0           # the crowd's speed setting; it really runs a little faster, see run_speed
JUMP_AIR_TIME = 0.4 + 0.6
LANDING_CLEARANCE = 1.0     # a runner's body and a moment to steer after coming down
HAZARDS = ("Trap", "Fall", "TNT", "Duong_Cut", "Linh_Cam_Tu", "Con_Duong_Tren_Cao")
DEFAULT_LENGTH = {"Be_Nhay_Cao": 1.0, "TNT": 1.0}


def run_speed(pts, length):
    """The crowd's real speed: the run lasts every waypoint-to-waypoint distance but the last over the speed
    setting, and covers the whole curve in that time."""
    counted = sum(math.dist(pts[i], pts[i - 1]) for i in range(1, len(pts) - 1))
    return CROWD_SPEED * length / counted


def hazard_start(o):
    """Where along the road a hazard first reaches; a charge's blast reaches back from its middle."""
    if o["tag"] == "TNT":
        return min(o["at"], o["at"] + o.get("length", DEFAULT_LENGTH["TNT"]) / 2 - o.get("radius", 1.5))
    return o["at"]


def landing_faults(objects, speed):
    out = []
    for p in objects:
        if p["tag"] != "Be_Nhay_Cao":
            continue
        landing = p["at"] + p.get("length", DEFAULT_LENGTH["Be_Nhay_Cao"]) + JUMP_AIR_TIME * speed
        for o in objects:
            if o["tag"] in HAZARDS and p["at"] < hazard_start(o) < landing + LANDING_CLEARANCE:
                out.append(f"{o['tag']} at {o['at']} lies where runners land from the jump pad at {p['at']} "
                           f"(they land at {landing:.1f}; start it at {landing + LANDING_CLEARANCE:.1f} or later)")
    return out


# ---------------------------------------------------------------- object shorthands

def gate(at, side, value, width=None):
    o = {"tag": "Gate", "at": at, "side": side, "value": value}
    if width:
        o["width"] = width
    return o


def gate_pair(at, left, right, pid, spread=1.7, width=2.0):
    """Two gates with a gap between them wide enough that even a big crowd can pass one of them alone:
    whichever gate a runner touches first counts, so a pair a crowd cannot help touching both of is a
    coin toss."""
    return [
        {"tag": "Gate", "at": at, "side": -spread, "value": left, "pair": pid, "width": width},
        {"tag": "Gate", "at": at, "side": spread, "value": right, "pair": pid, "width": width},
    ]


def trap(at, side, width=1.6, length=1.2):
    return {"tag": "Trap", "at": at, "side": side, "width": width, "length": length}


def fall(at, side, width, length=2.5):
    return {"tag": "Fall", "at": at, "side": side, "width": width, "length": length}


def prisoner(at, side):
    return {"tag": "Linh_Cam_Tu", "at": at, "side": side}


def pad(at, side, width=2.0):
    return {"tag": "Be_Nhay_Cao", "at": at, "side": side, "width": width}


def tnt(at, side, radius=1.2):
    return {"tag": "TNT", "at": at, "side": side, "radius": radius}


def hidden_tnt(at, side, reveal, radius=1.2):
    return {"tag": "TNT", "at": at, "side": side, "radius": radius, "hidden": True, "revealAt": reveal}


def cut(at, reveal, bridge=3.0, length=3.0):
    return {"tag": "Duong_Cut", "at": at, "length": length, "revealAt": reveal, "bridgeWidth": bridge}


def raised(at, length, height=1.5):
    return {"tag": "Con_Duong_Tren_Cao", "at": at, "length": length, "height": height}


def key(at, side):
    return {"tag": "Key", "at": at, "side": side}


def soldiers(at, side, count, type_="Melee", level=1):
    """A small group of free soldiers standing in a tight diamond around (at, side)."""
    offsets = [(0, 0), (0.8, -0.8), (0.8, 0.8), (1.6, 0), (1.6, -1.6), (1.6, 1.6), (2.4, -0.8), (2.4, 0.8)]
    out = []
    for i in range(count):
        da, ds = offsets[i]
        out.append({"tag": "Soldier", "at": round(at + da, 2), "side": round(side + ds, 2), "type": type_, "level": level})
    return out


def flat(*items):
    out = []
    for it in items:
        if isinstance(it, list):
            out.extend(it)
        else:
            out.append(it)
    return out


# ---------------------------------------------------------------- the levels
# Enemies: "M3x2 R2" means two level-3 melee and one level-2 ranged soldier. Melee stand in front,
# ranged behind them.

DESIGNS = [
    # 1-5 meadow: gates that only give, a first key each level, the first choice between two gates.
    dict(name="First March", theme="meadow", crowd=5, half=3.0, length=60, bends=[25, -25],
         objects=flat(gate(14, -1.2, 5), gate(28, 1.2, 5), key(36, 0.0), gate(44, -1.0, 10)),
         enemies="M1x2"),
    dict(name="Gather the Band", theme="meadow", crowd=5, half=3.0, length=63, bends=[-30, 30],
         objects=flat(gate(12, 1.2, 5), soldiers(20, -1.4, 3), gate(31, -1.2, 10), key(40, 1.4),
                      soldiers(46, 0.6, 2)),
         enemies="M3 M2x5 R2x3"),
    dict(name="Left or Right", theme="meadow", crowd=6, half=3.0, length=67, bends=[35, -20],
         objects=flat(gate_pair(14, 10, -5, "a"), gate(27, 1.2, 5), key(35, -1.5), gate_pair(46, -5, 15, "b"),
                      soldiers(54, 0.0, 2)),
         enemies="M4x2 M3x2 R3x5"),
    dict(name="Spikes Ahead", theme="meadow", crowd=8, half=3.0, length=70, bends=[-35, 40],
         objects=flat(gate(12, -1.2, 15), trap(22, 1.5, 2.0), trap(30, -1.4, 2.0), gate_pair(40, 10, -4, "a"),
                      trap(50, 0.0, 2.0), soldiers(56, -1.5, 3)),
         enemies="M4x5 M3 R3x3"),
    dict(name="Hop Over", theme="meadow", crowd=16, half=3.0, length=73, bends=[30, -45, 15],
         objects=flat(gate(12, 1.2, 20), pad(22, 0.0, 2.4), trap(28, 0.0, 2.0), key(32, -2.0),
                      gate_pair(41, 12, -3, "a"), trap(51, -1.2, 2.0), pad(58, 1.4, 2.2), gate(62, -1.4, 12),
                      trap(64, 1.4, 2.2)),
         enemies="M5x3 M4x5"),

    # 6-10 forest: drops off the edge, the prisoner, the first charges, the raised road, the road cut.
    dict(name="Mind the Gap", theme="forest", crowd=9, half=3.0, length=77, bends=[-40, 40],
         objects=flat(gate(12, -1.2, 15), fall(20, 1.9, 2.2), fall(30, -1.9, 2.2), key(37, 0.0),
                      gate_pair(46, 15, -5, "a"), trap(56, 0.0, 2.0), fall(62, 1.7, 2.6), soldiers(66, -1.5, 3)),
         enemies="M5x8 R4"),
    dict(name="The Prisoner", theme="forest", crowd=8, half=3.0, length=80, bends=[45, -30, -15],
         objects=flat(gate(12, 1.2, 10), prisoner(22, -1.4), key(28, 1.5), trap(36, 1.2, 2.4),
                      gate_pair(46, -10, 15, "a"), soldiers(55, 0.0, 2, "Range"), fall(62, -1.8, 2.4),
                      gate(68, 1.2, 10)),
         enemies="M6x3 M5x3 R5x2"),
    dict(name="Powder Keg", theme="forest", crowd=8, half=3.5, length=84, bends=[-30, 50, -20],
         objects=flat(gate(12, -1.4, 10), tnt(22, 1.39), gate_pair(33, 15, -5, "a"), trap(43, -1.8, 2.4),
                      tnt(52, -1.39), soldiers(60, 1.6, 3), prisoner(67, 0.0), gate(72, -1.4, 10)),
         enemies="M6x5 R6x3"),
    dict(name="High Road", theme="forest", crowd=8, half=3.0, length=87, bends=[40, -40],
         objects=flat(gate(12, 1.2, 10), trap(20, -1.2, 2.4), raised(28, 16, 1.5), key(33, 0.0),
                      gate(38, 1.2, 10), fall(48, 0.0, 2.4), gate_pair(56, -8, 15, "a"), pad(64, -1.4, 2.2),
                      soldiers(70, 1.0, 2, "Range"), trap(72, -1.4, 2.6)),
         enemies="M7 M6x2 R6x5"),
    dict(name="Broken Bridge", theme="forest", crowd=9, half=3.0, length=91, bends=[-45, 30, 15],
         objects=flat(gate(12, -1.2, 10), key(20, 1.5), gate_pair(28, 15, -10, "a"), cut(40, 34, 3.2),
                      trap(50, 1.3, 2.2), key(56, -1.6), prisoner(62, 1.5), soldiers(68, -0.8, 3),
                      gate(76, 1.2, 15)),
         enemies="M7x2 M6x4 R6"),

    # 11-15 desert: hidden charges, bridges and raised roads together, free ranged soldiers.
    dict(name="Buried Charges", theme="desert", crowd=9, half=3.5, length=94, bends=[35, -55, 20],
         objects=flat(gate(12, 1.4, 10), hidden_tnt(26, -1.39, 20), gate_pair(35, 15, -10, "a"),
                      trap(45, 1.8, 2.4), soldiers(52, -1.6, 3, "Range"), tnt(60, 1.39), fall(68, -2.1, 2.6),
                      gate(76, 1.4, 15)),
         enemies="M7x3 M6x2 R6x3"),
    dict(name="Sand Steps", theme="desert", crowd=10, half=3.0, length=98, bends=[-30, 60, -30],
         objects=flat(gate(12, -1.2, 10), raised(20, 12, 1.2), key(26, -1.0), trap(36, 0.0, 2.4),
                      raised(42, 14, 2.0), gate_pair(48, 15, -10, "a"), pad(62, 1.4, 2.2), trap(68, 1.4, 2.6),
                      prisoner(70, -1.5), soldiers(76, 0.0, 3), gate(84, -1.2, 10)),
         enemies="M7x5 M6"),
    dict(name="Dune Crossing", theme="desert", crowd=10, half=3.0, length=101, bends=[50, -50],
         objects=flat(gate(12, 1.2, 10), fall(20, -1.9, 2.2), cut(32, 26, 2.8), gate_pair(42, -6, 20, "a"),
                      key(50, 1.2), trap(56, -1.2, 2.4), trap(64, 1.2, 2.4), soldiers(72, 0.0, 2, "Range", 2),
                      fall(80, 1.9, 2.2), gate(86, -1.2, 15)),
         enemies="M7x3 R7x5 R4x2"),
    dict(name="Mirage", theme="desert", crowd=10, half=3.5, length=105, bends=[-40, 25, 25, -20],
         objects=flat(gate(12, -1.4, 10), gate_pair(22, 15, -15, "a"), hidden_tnt(34, 1.39, 28),
                      key(40, -1.8), prisoner(46, 0.0), trap(54, -1.8, 2.6), tnt(62, -1.39),
                      soldiers(70, 1.8, 3), gate_pair(80, -10, 20, "b"), fall(88, 0.0, 2.4)),
         enemies="M7x5 R7x3 R4x2"),
    dict(name="Sun Temple", theme="desert", crowd=10, half=3.0, length=108, bends=[30, 30, -60],
         objects=flat(gate(12, 1.2, 10), trap(20, -1.3, 2.2), raised(26, 18, 1.5), key(32, 1.2),
                      gate_pair(38, 20, -6, "a"), fall(50, 0.0, 2.0), cut(60, 54, 2.8), soldiers(68, -1.0, 2, "Range", 2),
                      prisoner(76, 1.5), gate(84, -1.2, 15), trap(92, 1.2, 2.4)),
         enemies="M7x8 R4x2"),

    # 16-20 canyon: narrow bridges, drops on both sides, traps to jump.
    dict(name="Canyon Gate", theme="canyon", crowd=15, half=3.0, length=112, bends=[-50, 30, 20],
         objects=flat(gate(12, -1.2, 20), fall(20, 1.9, 2.2), fall(20, -1.9, 2.2), key(28, 0.0),
                      gate_pair(36, -8, 20, "a"), cut(48, 42, 2.6), trap(58, 0.0, 2.4), pad(66, -1.4, 2.2),
                      trap(72, -1.4, 2.6), soldiers(74, 1.2, 3, "Range"), gate(84, 1.2, 15), fall(94, 0.0, 2.4)),
         enemies="M8x2 M7 R7x2"),
    dict(name="Rope Walk", theme="canyon", crowd=10, half=3.0, length=115, bends=[40, -60, 20],
         objects=flat(gate(12, 1.2, 15), cut(26, 20, 2.6), key(34, -1.4), gate_pair(42, 20, -10, "a"),
                      trap(52, 1.4, 2.2), cut(62, 56, 2.4), prisoner(70, -1.4), soldiers(76, 0.8, 3, "Melee", 2),
                      gate(86, -1.2, 15), fall(94, 1.9, 2.2), fall(94, -1.9, 2.2)),
         enemies="M8x2 M7x2 R7x3"),
    dict(name="Rockfall", theme="canyon", crowd=11, half=3.5, length=118, bends=[-30, -30, 60],
         objects=flat(gate(12, -1.4, 15), tnt(22, 1.39), trap(30, -1.8, 2.6), key(36, -1.8),
                      hidden_tnt(46, -1.39, 40), gate_pair(54, 20, -10, "a"), raised(62, 16, 1.8),
                      gate(68, 1.4, 10), trap(82, 0.0, 2.6), soldiers(88, -1.8, 3, "Range", 2), gate(96, 1.4, 15)),
         enemies="M8x2 M7x2 R7x4"),
    dict(name="Twin Drops", theme="canyon", crowd=18, half=3.0, length=122, bends=[45, -45, 30, -30],
         objects=flat(gate(12, 1.2, 20), fall(20, 0.0, 2.4), gate_pair(28, -5, 25, "a"), fall(38, 1.9, 2.2),
                      fall(38, -1.9, 2.2), prisoner(46, 1.4), pad(54, 0.0, 2.4), trap(60, 0.0, 2.4),
                      soldiers(62, -1.2, 3, "Melee", 2), cut(74, 68, 2.4), gate(84, -1.2, 25), trap(92, 1.2, 2.4),
                      key(100, 0.0)),
         enemies="M8x2 M7x2 R7x4"),
    dict(name="Eagle Pass", theme="canyon", crowd=11, half=3.0, length=125, bends=[-60, 40, 20],
         objects=flat(gate(12, -1.2, 20), raised(20, 18, 2.2), key(26, 1.0), gate(32, -1.2, 10),
                      trap(44, 1.2, 2.4), gate_pair(52, 25, -12, "a"), cut(64, 58, 2.2), prisoner(72, -1.4),
                      soldiers(78, 1.0, 3, "Range", 2), fall(88, -1.9, 2.2), gate(96, 1.2, 15), trap(104, -1.2, 2.4)),
         enemies="M8x3 R7x5"),

    # 21-25 snow: hidden charges under the snow, long raised roads, gate pairs that both cost.
    dict(name="Frost Line", theme="snow", crowd=12, half=3.5, length=129, bends=[35, -35, 35],
         objects=flat(gate(12, 1.4, 15), hidden_tnt(24, 1.39, 18), key(30, -1.8), gate_pair(38, 20, -20, "a"),
                      trap(48, -1.8, 2.6), hidden_tnt(58, -1.39, 52), soldiers(66, 1.8, 3, "Range", 2),
                      tnt(76, 1.39), gate(86, -1.4, 20), prisoner(94, 1.8), fall(102, 0.0, 2.6)),
         enemies="M8x5 M7 R7"),
    dict(name="Ice Bridge", theme="snow", crowd=12, half=3.0, length=132, bends=[-45, 45, -30],
         objects=flat(gate(12, -1.2, 15), cut(24, 18, 2.4), gate_pair(34, -10, 25, "a"), trap(44, 1.2, 2.4),
                      raised(52, 20, 2.0), key(58, 0.0), gate(64, 1.2, 15), cut(82, 76, 2.2),
                      soldiers(90, -1.0, 3, "Melee", 2), prisoner(98, 1.4), gate(106, -1.2, 20)),
         enemies="M8x6 M7"),
    dict(name="Avalanche", theme="snow", crowd=12, half=3.5, length=136, bends=[50, -20, -30],
         objects=flat(gate(12, 1.4, 20), trap(20, -1.8, 2.6), tnt(28, -1.39), gate_pair(38, 25, -20, "a"),
                      hidden_tnt(48, 1.39, 42), fall(56, -2.1, 2.6), pad(64, 1.6, 2.2), trap(70, 1.6, 2.6),
                      soldiers(72, -1.4, 3, "Range", 2), gate_pair(82, -15, 20, "b"), trap(92, 0.0, 3.0),
                      gate(100, -1.4, 15), fall(110, 2.1, 2.6)),
         enemies="M8x4 M7x4 R7"),
    dict(name="Glacier Steps", theme="snow", crowd=17, half=3.0, length=139, bends=[-30, 60, -30],
         objects=flat(gate(12, -1.2, 25), raised(20, 14, 1.4), key(26, 1.2), trap(40, 1.2, 2.4),
                      raised(46, 16, 2.4), gate_pair(52, 25, -12, "a"), fall(68, 0.0, 2.4), prisoner(76, -1.4),
                      cut(86, 80, 2.2), soldiers(94, 1.0, 3, "Melee", 2), gate(104, -1.2, 20), trap(112, 1.2, 2.4)),
         enemies="M8x4 R8x2 R7x2 R5"),
    dict(name="White Out", theme="snow", crowd=17, half=3.5, length=143, bends=[40, -40, 40, -40],
         objects=flat(gate(12, 1.4, 20), hidden_tnt(24, -1.39, 18), key(30, 1.8), gate_pair(38, -20, 25, "a"),
                      trap(48, 1.8, 2.6), cut(58, 52, 2.4), prisoner(66, -1.8), hidden_tnt(76, 1.39, 70),
                      soldiers(84, -1.8, 3, "Range", 3), gate(94, 1.4, 20), fall(102, -2.1, 2.6), fall(102, 2.1, 2.6),
                      trap(112, 0.0, 2.6)),
         enemies="M8x6 R5x6"),

    # 26-30 volcano: everything at once, narrow bridges, the last keys behind the hardest stretches.
    dict(name="Ember Road", theme="volcano", crowd=13, half=3.5, length=146, bends=[-50, 25, 25],
         objects=flat(gate(12, -1.4, 25), tnt(22, 1.39), gate_pair(32, 25, -25, "a"), fall(42, -2.1, 2.6),
                      raised(50, 18, 2.0), gate(56, 1.4, 15), trap(74, -1.8, 2.6), hidden_tnt(84, 1.39, 78),
                      soldiers(92, -1.8, 3, "Melee", 3), prisoner(100, 1.8), cut(110, 104, 2.2), gate(120, -1.4, 20)),
         enemies="M9 M8x3 R7x3 R5x2"),
    dict(name="Lava Flow", theme="volcano", crowd=20, half=3.0, length=150, bends=[45, -60, 15],
         objects=flat(gate(12, 1.2, 30), fall(20, -1.9, 2.2), key(28, 0.0), gate_pair(36, -12, 30, "a"),
                      cut(48, 42, 2.2), trap(58, 1.2, 2.4), pad(66, -1.4, 2.2), trap(72, -1.4, 2.6),
                      soldiers(74, 1.2, 3, "Range", 3), fall(84, 0.0, 2.4), prisoner(92, -1.4), gate(100, 1.2, 25),
                      cut(112, 106, 2.0), trap(122, -1.2, 2.4)),
         enemies="M9 M8x2 R8x2 R7 R5x2"),
    dict(name="Caldera", theme="volcano", crowd=13, half=3.5, length=153, bends=[-35, -35, 70],
         objects=flat(gate(12, -1.4, 20), hidden_tnt(24, 1.39, 18), key(30, -1.8), gate_pair(38, 30, -15, "a"),
                      raised(48, 20, 2.6), gate(56, -1.4, 15), tnt(76, -1.39), trap(86, 1.8, 2.6),
                      soldiers(94, -1.8, 3, "Range", 3), fall(104, 2.1, 2.6), prisoner(112, -1.8),
                      gate_pair(120, -12, 25, "b"), trap(130, 0.0, 3.0)),
         enemies="M9 M8x2 R8x3 R5x2"),
    dict(name="Ash Bridge", theme="volcano", crowd=22, half=3.0, length=157, bends=[50, -25, -25],
         objects=flat(gate(12, 1.2, 35), trap(20, -1.2, 2.4), cut(30, 24, 2.3), key(38, 1.2),
                      gate_pair(46, 30, -15, "a"), fall(56, 1.9, 2.2), fall(56, -1.9, 2.2), pad(64, 0.0, 2.4),
                      trap(70, 0.0, 2.4), soldiers(72, -1.0, 3, "Melee", 3), cut(84, 78, 2.3), prisoner(94, 1.4),
                      gate(104, -1.2, 25), raised(112, 16, 2.0), trap(132, 1.2, 2.4)),
         enemies="M8x5 R8x2 R7 R5x2"),
    dict(name="Heart of Fire", theme="volcano", crowd=19, half=3.5, length=160, bends=[-40, 40, -40, 40],
         objects=flat(gate(12, -1.4, 35), hidden_tnt(24, -1.39, 18), gate_pair(32, -15, 30, "a"),
                      trap(42, 1.8, 2.6), cut(52, 46, 2.0), raised(60, 16, 2.2), key(66, 0.0), gate(70, 1.4, 25),
                      hidden_tnt(86, 1.39, 80), soldiers(94, -1.8, 3, "Range", 3), prisoner(102, 1.8),
                      tnt(112, -1.39), gate_pair(122, 30, -18, "b"), fall(132, -2.1, 2.6), fall(132, 2.1, 2.6),
                      trap(140, 0.0, 3.0)),
         enemies="M8x5 R8 R7x2 R5"),

    # 31-32 night: the endless stretch after the last theme; the highest level is replayed from here.
    dict(name="Night Watch", theme="night", crowd=19, half=3.5, length=164, bends=[45, -45, 45, -45],
         objects=flat(gate(12, 1.4, 25), tnt(22, -1.39), key(28, 1.8), gate_pair(36, 30, -15, "a"),
                      cut(46, 40, 2.3), hidden_tnt(58, 1.39, 52), raised(66, 16, 2.4), gate(72, -1.4, 20),
                      trap(90, 1.8, 2.6), prisoner(98, -1.8), soldiers(106, 1.8, 3, "Melee", 3),
                      fall(116, 0.0, 2.6), gate_pair(126, -15, 30, "b"), pad(136, 1.6, 2.2), trap(142, 1.6, 2.6),
                      cut(146, 140, 2.3)),
         enemies="M8x5 R8x2 R5"),
    dict(name="Last Light", theme="night", crowd=22, half=3.5, length=168, bends=[-50, 25, 50, -25],
         objects=flat(gate(12, -1.4, 35), hidden_tnt(24, 1.39, 18), key(30, -1.8), gate_pair(38, -15, 30, "a"),
                      trap(48, -1.8, 2.6), raised(56, 18, 2.6), gate(62, 1.4, 25), cut(82, 76, 2.1),
                      tnt(92, 1.39), soldiers(100, -1.8, 3, "Range", 3), prisoner(108, 1.8), fall(116, -2.1, 2.6),
                      fall(116, 2.1, 2.6), gate_pair(126, 30, -18, "b"), hidden_tnt(138, -1.39, 132),
                      trap(148, 1.8, 2.6), key(152, 0.0)),
         enemies="M9 M8x2 R8x2 R7 R5x2"),
]

# ---------------------------------------------------------------- arena

COL_X = [-2.8, -1.4, 0.0, 1.4, 2.8]
ROW_Z = {0: -4.6, 1: -3.2, 2: -1.8}   # row 2 is the front row, nearest the enemies
ARENA_AHEAD = 8.0                     # arena origin beyond the road's end


def anchors():
    return [{"x": x, "y": y, "pos": {"x": COL_X[x], "y": 0.0, "z": ROW_Z[y]}} for y in (2, 1, 0) for x in range(5)]


def parse_enemies(roster):
    out = []
    for token in roster.split():
        kind, _, count = token.partition("x")
        type_ = {"M": "Melee", "R": "Range"}[kind[0]]
        out += [(type_, int(kind[1:]))] * (int(count) if count else 1)
    return out


def enemy_layout(enemies):
    """Melee ranks from z = 1.8 forwards, ranged ranks behind them, at most 6 abreast, strongest in the middle."""
    placed = []
    z = 1.8
    for type_ in ("Melee", "Range"):
        group = sorted([e for e in enemies if e[0] == type_], key=lambda e: -e[1])
        while group:
            rank, group = group[:6], group[6:]
            # strongest in the centre, the rest alternating outwards
            order = []
            for i, e in enumerate(rank):
                order.insert(0, e) if i % 2 else order.append(e)
            n = len(order)
            for i, e in enumerate(order):
                x = (i - (n - 1) / 2) * 1.2
                placed.append({"type": e[0], "level": e[1], "pos": {"x": round(x, 2), "y": 0.0, "z": round(z, 2)}})
            z += 1.3
        if type_ == "Melee":
            z += 0.4
    return placed


# ---------------------------------------------------------------- balance model

def load_stats():
    with open(SOLDIERS) as f:
        s = json.load(f)
    return {("Melee", e["level"]): e for e in s["melee"]} | {("Range", e["level"]): e for e in s["range"]}


def army_power(units, stats):
    """Lanchester strength of a group: total health times total damage per second."""
    h = sum(stats[u]["health"] for u in units)
    d = sum(stats[u]["damage"] / stats[u]["intervalAttack"] for u in units)
    return h * d


def merged(equivalents, type_):
    """A fully merged army of `equivalents` level-1 soldiers of one type (level 9 is the top)."""
    units = [(type_, 9)] * (equivalents // 256)
    rest = equivalents % 256
    for lv in range(8, 0, -1):
        if rest >= 2 ** (lv - 1):
            units.append((type_, lv))
            rest -= 2 ** (lv - 1)
    return units


HAZARD_LOSS = {"Trap": 1, "Fall": 1, "Linh_Cam_Tu": 1, "TNT": 3}


def arrivals(d):
    """Crowd a careful player brings to the arena, as level-1 equivalents (melee, range)."""
    crowd = d["crowd"]
    rng = 0
    pairs = {}
    for o in d["objects"]:
        t = o["tag"]
        if t == "Gate":
            if "pair" in o:
                pairs.setdefault(o["pair"], []).append(o["value"])
            elif o["value"] > 0:
                crowd += o["value"]
        elif t == "Soldier":
            if o["type"] == "Range":
                rng += 2 ** (o["level"] - 1)
            else:
                crowd += 2 ** (o["level"] - 1)
        elif t == "TNT":
            crowd -= 5 if o.get("hidden") else HAZARD_LOSS[t]
        elif t == "Duong_Cut":
            crowd -= 1 + round((3.2 - o["bridgeWidth"]) * 5)
        elif t in HAZARD_LOSS:
            crowd -= HAZARD_LOSS[t]
    for values in pairs.values():
        crowd += max(values)
    return max(crowd, 1), rng


def hazards(d):
    n = 0
    for o in d["objects"]:
        if o["tag"] in ("Trap", "Fall", "Linh_Cam_Tu", "TNT", "Duong_Cut"):
            n += 1
        elif o["tag"] == "Gate" and o["value"] < 0:
            n += 1
    return n


# ---------------------------------------------------------------- output

def level_json(n, d):
    pts, heading = build_road(d["length"], d["bends"])
    length = catmull_length(pts)
    clearance = self_clearance(pts)
    if clearance < 12:
        raise SystemExit(f"level {n}: the road comes within {clearance:.1f} of itself")
    for o in d["objects"]:
        end = o["at"] + o.get("length", 1.0)
        if end > length - 6:
            raise SystemExit(f"level {n}: {o['tag']} at {o['at']} is too close to the road's end ({length:.1f})")
    faults = landing_faults(d["objects"], run_speed(pts, length))
    if faults:
        raise SystemExit(f"level {n}: " + f"\nlevel {n}: ".join(faults))
    ex, ez = pts[-1]
    origin = {"x": round(ex + math.sin(math.radians(heading)) * ARENA_AHEAD, 2), "y": 0.0,
              "z": round(ez + math.cos(math.radians(heading)) * ARENA_AHEAD, 2)}
    level = {
        "level": n,
        "name": d["name"],
        "theme": d["theme"],
        "crowdStart": d["crowd"],
        "roadHalfWidth": d["half"],
        "roads": [{"waypoints": [{"x": round(x, 2), "y": 0.0, "z": round(z, 2)} for x, z in pts]}],
        "objects": d["objects"],
        "arena": {"origin": origin, "yaw": round(heading, 2), "heightAdd": 0.0,
                  "anchors": anchors(), "enemies": enemy_layout(parse_enemies(d["enemies"]))},
    }
    return level, length


def dumps(level):
    """One key per line at the top, one object per line below, so diffs of a level stay readable."""
    def one(v):
        return json.dumps(v, separators=(", ", ": "))
    lines = ["{"]
    lines.append(f'  "level": {level["level"]},')
    lines.append(f'  "name": {one(level["name"])},')
    lines.append(f'  "theme": {one(level["theme"])},')
    lines.append(f'  "crowdStart": {level["crowdStart"]},')
    lines.append(f'  "roadHalfWidth": {level["roadHalfWidth"]},')
    lines.append('  "roads": [')
    for ri, road in enumerate(level["roads"]):
        lines.append('    { "waypoints": [')
        wps = road["waypoints"]
        for i, w in enumerate(wps):
            lines.append("      " + one(w) + ("," if i + 1 < len(wps) else ""))
        lines.append("    ] }" + ("," if ri + 1 < len(level["roads"]) else ""))
    lines.append("  ],")
    lines.append('  "objects": [')
    objs = level["objects"]
    for i, o in enumerate(objs):
        lines.append("    " + one(o) + ("," if i + 1 < len(objs) else ""))
    lines.append("  ],")
    a = level["arena"]
    lines.append('  "arena": {')
    lines.append(f'    "origin": {one(a["origin"])},')
    lines.append(f'    "yaw": {a["yaw"]},')
    lines.append(f'    "heightAdd": {a["heightAdd"]},')
    lines.append('    "anchors": [')
    for i, an in enumerate(a["anchors"]):
        lines.append("      " + one(an) + ("," if i + 1 < len(a["anchors"]) else ""))
    lines.append("    ],")
    lines.append('    "enemies": [')
    for i, e in enumerate(a["enemies"]):
        lines.append("      " + one(e) + ("," if i + 1 < len(a["enemies"]) else ""))
    lines.append("    ]")
    lines.append("  }")
    lines.append("}")
    return "\n".join(lines) + "\n"


def main():
    check = "--check" in sys.argv
    stats = load_stats()
    os.makedirs(OUT, exist_ok=True)
    stale = []
    melee_eq = range_eq = 0
    gold, bought_m, bought_r = 0, 0, 0
    keys_held = 0
    print(f"{'lv':>3} {'name':<16} {'len':>6} {'haz':>4} {'keys':>4} {'arrive':>7} {'army':>6} "
          f"{'enemy lv':>8} {'ratio':>7} {'lazy':>6}  box")
    for n, d in enumerate(DESIGNS, start=1):
        level, length = level_json(n, d)
        text = dumps(level)
        path = os.path.join(OUT, f"level_{n:03d}.json")
        if check:
            if not os.path.exists(path) or open(path).read() != text:
                stale.append(path)
        else:
            with open(path, "w") as f:
                f.write(text)

        # Balance: the army a player who merges everything brings, against this level's enemies.
        m, r = arrivals(d)
        melee_eq += m
        range_eq += r
        # gold of the wins so far, spent on the cheaper kind
        while True:
            pm, pr = 100 + 305 * bought_m, 100 + 305 * bought_r
            if gold >= min(pm, pr):
                if pm <= pr:
                    gold -= pm; bought_m += 1; melee_eq += 1
                else:
                    gold -= pr; bought_r += 1; range_eq += 1
            else:
                break
        army = merged(melee_eq, "Melee") + merged(range_eq, "Range")
        enemies = parse_enemies(d["enemies"])
        ratio = army_power(army, stats) / army_power(enemies, stats)
        lazy = [("Melee", 2)] * 12 + [("Range", 2)] * 3  # a player who stops merging at level 2
        lazy_ratio = army_power(lazy, stats) / army_power(enemies, stats)
        keys = sum(1 for o in d["objects"] if o["tag"] == "Key")
        keys_held += keys
        box = ""
        if keys_held >= 3:
            box = "lucky box"
            keys_held = 0
        print(f"{n:>3} {d['name']:<16} {length:>6.1f} {hazards(d):>4} {keys:>4} {m + r:>7} {len(army):>6} "
              f"{sum(e[1] for e in enemies):>8} {ratio:>7.2f} {lazy_ratio:>6.2f}  {box}")
        gold += 200 + 300 * (n - 1)

    kinds = {}
    for d in DESIGNS:
        for t in {o["tag"] for o in d["objects"]} | ({"TNT hidden"} if any(o.get("hidden") for o in d["objects"]) else set()) \
                | ({"Gate pair"} if any("pair" in o for o in d["objects"]) else set()):
            kinds[t] = kinds.get(t, 0) + 1
    print("levels per kind:", ", ".join(f"{k} {v}" for k, v in sorted(kinds.items())))
    if check and stale:
        print("out of date:", *stale, sep="\n  ")
        sys.exit(1)


if __name__ == "__main__":
    main()
