#!/usr/bin/env python3
"""Builds src/HistoryQuiz/Quiz/Content/map.json from Natural Earth's 1:50m countries as the npm
package world-atlas ships them (TopoJSON), plus the Tigris and Euphrates traced through towns on
their banks.

    cd /tmp && npm pack world-atlas@2.0.2 && tar xzf world-atlas-2.0.2.tgz
    python3 scripts/map-from-world-atlas.py /tmp/package/countries-50m.json > src/HistoryQuiz/Quiz/Content/map.json

The package stays out of the repository; only the clipped, simplified lines are kept.
"""
import json
import sys

WEST, SOUTH, EAST, NORTH = 25.0, 24.0, 63.0, 45.0
# Douglas-Peucker tolerance in degrees: about 1 km, under a pixel at the sizes the game draws the map.
TOLERANCE = 0.01

# Arcs between these are a ceasefire line, not a border between states; the map leaves them out.
UNDRAWN_PAIRS = {frozenset({"Cyprus", "N. Cyprus"})}

# Towns on the rivers' banks, upstream to downstream (decimal degrees, lon then lat), from their
# published coordinates; a simplified course, not a survey.
RIVERS = [
    ("Tigris", [
        (39.43, 38.48),  # near Lake Hazar, where it rises
        (40.24, 37.91),  # Diyarbakir
        (40.66, 37.85),  # Bismil
        (41.41, 37.71),  # Hasankeyf
        (41.85, 37.53),  # Ilisu dam
        (42.19, 37.33),  # Cizre
        (42.38, 37.07),  # Faysh Khabur
        (42.82, 36.63),  # Mosul dam
        (43.13, 36.34),  # Mosul
        (43.30, 35.98),  # Great Zab mouth
        (43.26, 35.46),  # Assur (Shirqat)
        (43.49, 34.93),  # Baiji
        (43.68, 34.60),  # Tikrit
        (43.87, 34.20),  # Samarra
        (44.15, 34.02),  # Balad
        (44.37, 33.31),  # Baghdad
        (44.58, 33.09),  # Ctesiphon
        (45.82, 32.51),  # Kut
        (46.69, 32.46),  # Ali al-Gharbi
        (47.14, 31.84),  # Amarah
        (47.27, 31.51),  # Qalat Salih
        (47.43, 31.01),  # Qurna, where it meets the Euphrates
    ]),
    ("Euphrates", [
        (38.74, 38.80),  # Keban, below the meeting of the Karasu and the Murat
        (38.48, 37.58),  # Samsat
        (38.32, 37.48),  # Ataturk dam
        (37.98, 37.03),  # Birecik
        (38.01, 36.82),  # Jarabulus (Carchemish)
        (38.55, 35.84),  # Tabqa
        (39.01, 35.95),  # Raqqa
        (40.14, 35.34),  # Deir ez-Zor
        (40.45, 35.02),  # Mayadin
        (40.92, 34.45),  # Abu Kamal
        (41.99, 34.37),  # Anah
        (42.38, 34.14),  # Haditha
        (42.83, 33.64),  # Hit
        (43.30, 33.42),  # Ramadi
        (43.78, 33.35),  # Fallujah
        (44.29, 32.78),  # Musayyib
        (44.42, 32.48),  # Hillah (Babylon)
        (44.40, 32.03),  # Kufa
        (45.28, 31.31),  # Samawah
        (46.26, 31.04),  # Nasiriyah
        (47.03, 30.95),  # Chibayish
        (47.43, 31.01),  # Qurna
    ]),
    ("Shatt al-Arab", [
        (47.43, 31.01),  # Qurna
        (47.81, 30.51),  # Basra
        (48.17, 30.44),  # Khorramshahr
        (48.30, 30.34),  # Abadan
        (48.47, 29.98),  # Fao
        (48.60, 29.90),  # the mouth
    ]),
]

# Where today's country names sit: inside each country, clear of the rivers where it can be.
LABELS = [
    ("Turkey", 33.5, 39.2), ("Syria", 38.6, 35.3), ("Iraq", 42.6, 32.6), ("Iran", 54.0, 32.5),
    ("Jordan", 36.9, 31.0), ("Saudi Arabia", 44.5, 26.5), ("Egypt", 29.5, 26.5), ("Armenia", 45.0, 40.3),
    ("Azerbaijan", 47.6, 40.4), ("Georgia", 43.6, 42.2), ("Russia", 45.5, 44.3), ("Turkmenistan", 58.5, 39.5),
    ("Kazakhstan", 56.0, 44.2), ("Uzbekistan", 60.5, 42.5), ("Afghanistan", 62.0, 34.5), ("Kuwait", 47.6, 29.3),
]


def decode(topology):
    sx, sy = topology["transform"]["scale"]
    tx, ty = topology["transform"]["translate"]
    arcs = []
    for arc in topology["arcs"]:
        x = y = 0
        points = []
        for dx, dy in arc:
            x += dx
            y += dy
            points.append((x * sx + tx, y * sy + ty))
        arcs.append(points)
    return arcs


def arc_owners(topology):
    """Which countries each arc bounds: one owner is a coast, two a border."""
    owners = {}

    def walk(rings, name):
        for ring in rings:
            for index in ring:
                owners.setdefault(index if index >= 0 else ~index, []).append(name)

    for geometry in topology["objects"]["countries"]["geometries"]:
        name = geometry.get("properties", {}).get("name", "?")
        if geometry["type"] == "Polygon":
            walk(geometry["arcs"], name)
        elif geometry["type"] == "MultiPolygon":
            for polygon in geometry["arcs"]:
                walk(polygon, name)
    return owners


def inside(p):
    return WEST <= p[0] <= EAST and SOUTH <= p[1] <= NORTH


def clip_segment(a, b):
    """Liang-Barsky: the part of a-b inside the box, or None."""
    t0, t1 = 0.0, 1.0
    dx, dy = b[0] - a[0], b[1] - a[1]
    for p, q in ((-dx, a[0] - WEST), (dx, EAST - a[0]), (-dy, a[1] - SOUTH), (dy, NORTH - a[1])):
        if p == 0:
            if q < 0:
                return None
        else:
            t = q / p
            if p < 0:
                t0 = max(t0, t)
            else:
                t1 = min(t1, t)
            if t0 > t1:
                return None
    return (a[0] + t0 * dx, a[1] + t0 * dy), (a[0] + t1 * dx, a[1] + t1 * dy)


def clip(line):
    pieces, current = [], []
    for a, b in zip(line, line[1:]):
        part = clip_segment(a, b)
        if part is None:
            if len(current) > 1:
                pieces.append(current)
            current = []
            continue
        start, end = part
        if not current or current[-1] != start:
            if len(current) > 1:
                pieces.append(current)
            current = [start]
        current.append(end)
        if end != b:
            pieces.append(current)
            current = []
    if len(current) > 1:
        pieces.append(current)
    return pieces


def simplify(line, tolerance):
    if len(line) < 3:
        return line
    keep = [False] * len(line)
    keep[0] = keep[-1] = True
    stack = [(0, len(line) - 1)]
    while stack:
        first, last = stack.pop()
        ax, ay = line[first]
        bx, by = line[last]
        dx, dy = bx - ax, by - ay
        length2 = dx * dx + dy * dy
        worst, at = 0.0, -1
        for i in range(first + 1, last):
            px, py = line[i]
            if length2 == 0:
                d2 = (px - ax) ** 2 + (py - ay) ** 2
            else:
                t = max(0.0, min(1.0, ((px - ax) * dx + (py - ay) * dy) / length2))
                d2 = (px - ax - t * dx) ** 2 + (py - ay - t * dy) ** 2
            if d2 > worst:
                worst, at = d2, i
        if at >= 0 and worst > tolerance * tolerance:
            keep[at] = True
            stack += [(first, at), (at, last)]
    return [p for p, k in zip(line, keep) if k]


def rounded(line):
    out = []
    for x, y in line:
        p = [round(x, 2), round(y, 2)]
        if not out or out[-1] != p:
            out.append(p)
    return out


def lines_of(arcs, indices):
    result = []
    for i in indices:
        for piece in clip(arcs[i]):
            line = rounded(simplify(piece, TOLERANCE))
            if len(line) > 1:
                result.append(line)
    return result


def main():
    topology = json.load(open(sys.argv[1], encoding="utf-8"))
    arcs = decode(topology)
    owners = arc_owners(topology)
    coast = sorted(i for i, o in owners.items() if len(set(o)) == 1)
    borders = sorted(i for i, o in owners.items() if len(set(o)) > 1 and frozenset(o) not in UNDRAWN_PAIRS)
    content = {
        "box": [WEST, SOUTH, EAST, NORTH],
        "coast": lines_of(arcs, coast),
        "borders": lines_of(arcs, borders),
        "rivers": [{"name": n, "line": [list(p) for p in line]} for n, line in RIVERS],
        "countries": [{"name": n, "at": [lon, lat]} for n, lon, lat in LABELS],
    }
    out = ["{"]
    out.append('  "source": "Natural Earth 1:50m countries (public domain) via world-atlas 2.0.2; rivers traced through towns on their banks",')
    out.append('  "box": ' + json.dumps(content["box"]) + ",")
    for key in ("coast", "borders"):
        out.append(f'  "{key}": [')
        out.append(",\n".join("    " + json.dumps(line, separators=(",", ":")) for line in content[key]))
        out.append("  ],")
    out.append('  "rivers": [')
    out.append(",\n".join("    " + json.dumps(r, separators=(",", ":"), ensure_ascii=False) for r in content["rivers"]))
    out.append("  ],")
    out.append('  "countries": [')
    out.append(",\n".join("    " + json.dumps(c, separators=(",", ":"), ensure_ascii=False) for c in content["countries"]))
    out.append("  ]")
    out.append("}")
    sys.stdout.write("\n".join(out) + "\n")
    points = sum(len(line) for key in ("coast", "borders") for line in content[key])
    print(f"{len(content['coast'])} coast lines, {len(content['borders'])} border lines, {points} points", file=sys.stderr)


if __name__ == "__main__":
    main()
