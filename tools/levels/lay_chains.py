#!/usr/bin/env python3
"""Lays the star chains of the shipped levels from the shapes below and writes the maps back.

Each level keeps its map properties, start marker, obstacles, bombs and placed stars; only the
chains of its `Level` layer are replaced. A chain is drawn as a shape (an arc across the screen, an
S-curve, a spiral round a planet, a diagonal sweep, a fork, a ring, a flat run that needs the
brake) and written as an ordinary Tiled polyline of class `SplineData`. A piece or bomb that a chain
now runs through is moved aside (towards its wall, then up or down) and the move is printed.

Run from the repository root, then check and measure:
    python3 tools/levels/lay_chains.py
    dotnet run --project src/Astrofall -- check-levels
    dotnet run -c Release --project src/Astrofall -- check-levels --write-readme
    dotnet run --project tools/Astrofall.Bake -- maps
"""
import json
import math
import os
import sys

LEVELS = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "levels")
STEP = 0.7          # units between the polyline's points
STAR_SPACING = 0.95  # units of curve per star
HALF = 2.25         # chains keep this far from the middle at most


# ---- shapes: lists of (x, y) in level units, y up, in the order the chain runs ----

def dense(points):
    """The polyline through the points, with points no further than STEP apart."""
    out = [points[0]]
    for (x0, y0), (x1, y1) in zip(points, points[1:]):
        n = max(1, int(math.ceil(math.hypot(x1 - x0, y1 - y0) / STEP)))
        out += [(x0 + (x1 - x0) * k / n, y0 + (y1 - y0) * k / n) for k in range(1, n + 1)]
    return out


def arc(cx, cy, r, a0, a1, ry=None):
    """A circular (or elliptic, radius ry up and down) arc from angle a0 to a1, in degrees, counter-clockwise positive."""
    ry = r if ry is None else ry
    n = max(2, int(abs(math.radians(a1 - a0)) * max(r, ry) / STEP) + 1)
    return [(cx + r * math.cos(math.radians(a0 + (a1 - a0) * k / n)), cy + ry * math.sin(math.radians(a0 + (a1 - a0) * k / n)))
            for k in range(n + 1)]


def arc3(p0, p1, p2):
    """The circular arc from p0 through p1 to p2."""
    (ax, ay), (bx, by), (cx, cy) = p0, p1, p2
    d = 2 * (ax * (by - cy) + bx * (cy - ay) + cx * (ay - by))
    ux = ((ax * ax + ay * ay) * (by - cy) + (bx * bx + by * by) * (cy - ay) + (cx * cx + cy * cy) * (ay - by)) / d
    uy = ((ax * ax + ay * ay) * (cx - bx) + (bx * bx + by * by) * (ax - cx) + (cx * cx + cy * cy) * (bx - ax)) / d
    r = math.hypot(ax - ux, ay - uy)
    a0, a1, a2 = (math.degrees(math.atan2(y - uy, x - ux)) for x, y in (p0, p1, p2))
    # The way round from p0 that passes p1 before p2.
    ccw = lambda a, b: (b - a) % 360
    if ccw(a0, a1) < ccw(a0, a2):
        return arc(ux, uy, r, a0, a0 + ccw(a0, a2))
    return arc(ux, uy, r, a0, a0 - ccw(a2, a0))


def spiral(cx, cy, r0, r1, a0, a1):
    """Round a point from angle a0 to a1 while the radius goes from r0 to r1."""
    n = max(2, int(abs(math.radians(a1 - a0)) * max(r0, r1) / STEP) + 1)
    pts = []
    for k in range(n + 1):
        t = k / n
        a = math.radians(a0 + (a1 - a0) * t)
        r = r0 + (r1 - r0) * t
        pts.append((cx + r * math.cos(a), cy + r * math.sin(a)))
    return pts


def wave(xc, amp, y0, y1, periods, phase=0.0):
    """An S-curve down the course: x swings amp either side of xc, periods times from y0 to y1."""
    n = max(2, int(abs(y1 - y0) * (1 + abs(amp) * periods * 1.5) / STEP))
    return [(xc + amp * math.sin(2 * math.pi * (periods * k / n) + math.radians(phase)), y0 + (y1 - y0) * k / n) for k in range(n + 1)]


def line(*points):
    return dense(list(points))


def stars_for(points, spacing=STAR_SPACING):
    length = sum(math.hypot(x1 - x0, y1 - y0) for (x0, y0), (x1, y1) in zip(points, points[1:]))
    return max(4, int(round(length / spacing)) + 1)


# ---- the course: per level, its chains as (points, stars or None for by length) ----
# Obstacles and bombs stay where the level lays them unless a chain runs through them.

# Where each level's start marker stands (level x): a player who never steers falls straight down
# from it, eating what lies within about 1.2 units, so from the second level on the shapes keep
# mostly to the other two thirds of the course and a fall with no steering eats too few.
START = {0: 0.0, 1: -1.7, 2: 1.7, 3: 0.0, 4: -1.7, 5: 0.0, 6: 1.7, 7: -1.7, 8: 1.7, 9: -1.7, 10: 1.7}

# Pieces put where a shape needs them (centres, level units), and pieces never moved aside.
PLACE = {
    3: {"RowOneLeft": (-2.9, 36.6), "RowTwoRight": (2.9, 25.8), "RowThreeLeft": (-2.75, 15.2), "RowThreeRight": (2.75, 15.2)},
    6: {"IcePull": (-0.9, 51.0), "GasPull": (-0.9, 39.5), "MoonPull": (-0.9, 28.0), "RingedPull": (-0.9, 16.5)},
}
KEEP = {
    4: {"BandOne", "BandTwo", "BandThree"},
}


def course():
    c = {}
    # 1. The welcome: gentle swings down the middle; falling straight through eats enough.
    c[0] = [
        (wave(0.3, 0.8, 31.5, 27.0, 0.75), 8),
        (wave(-0.4, 1.0, 24.5, 19.0, 0.9, 180), 10),
        (wave(0.4, 1.1, 14.8, 7.5, 1.1), 12),
    ]
    # 2. Vans: wide arcs across the screen, away from where the astro starts.
    c[1] = [
        (arc3((-1.2, 35.8), (1.3, 34.2), (2.0, 30.5)), None),
        (arc3((2.0, 27.0), (-0.1, 24.0), (2.0, 20.5)), None),
        (arc3((-0.2, 16.0), (2.0, 12.5), (-0.2, 8.5)), None),
    ]
    # 3. Junk: long diagonal sweeps, back and forth across two thirds of the course.
    c[2] = [
        (line((1.1, 40.5), (-2.0, 36.0)), None),
        (line((-2.0, 34.0), (0.3, 29.5)), None),
        (line((0.3, 27.0), (-2.0, 22.0)), None),
        (line((-2.0, 20.0), (0.3, 15.0)), None),
        (line((0.3, 12.5), (-2.0, 7.5)), None),
    ]
    # 4. Cats and holes: down through each hole, then a bow out to one wall and back between rows.
    c[3] = [
        (arc3((-1.4, 44.5), (-2.2, 42.0), (-1.4, 39.6)), None),
        (arc3((1.4, 34.0), (2.2, 31.2), (1.4, 28.3)), None),
        (arc3((-1.4, 23.5), (-2.2, 20.5), (-1.4, 17.4)), None),
        (arc3((1.4, 13.0), (2.2, 10.0), (1.4, 7.0)), None),
    ]
    # 5. Bands of asteroids: S-curves that cut through every band.
    c[4] = [
        (wave(0.95, 1.25, 47.5, 40.0, 1.0, 0), None),
        (wave(0.95, 1.25, 37.5, 27.0, 1.5, 180), None),
        (wave(0.95, 1.25, 23.5, 13.0, 1.5, 0), None),
        (wave(0.95, 1.25, 10.5, 5.0, 0.75, 180), None),
    ]
    # 6. Bombs: forks that split at the top and ask for one side.
    c[5] = [
        (line((-0.4, 51.0), (-1.4, 49.5), (-2.0, 47.0), (-1.8, 43.5)), None),
        (line((0.4, 51.0), (1.4, 49.5), (2.0, 47.0), (1.8, 43.5)), None),
        (arc3((-1.5, 38.5), (-2.2, 33.5), (-1.4, 28.5)), None),
        (arc3((1.5, 38.5), (2.2, 33.5), (1.4, 28.5)), None),
        (line((-1.3, 22.5), (-2.1, 19.0), (-1.3, 15.5), (-2.1, 12.0), (-1.4, 8.5)), None),
        (line((1.3, 22.5), (2.1, 19.0), (1.3, 15.5), (2.1, 12.0), (1.4, 8.5)), None),
    ]
    # 7. Pulls: spirals round the planets that pull.
    c[6] = [
        (spiral(-0.9, 51.0, 1.35, 1.1, 60, -250), None),
        (spiral(-0.9, 39.5, 1.35, 1.15, 120, 430), None),
        (spiral(-0.9, 28.0, 1.3, 1.05, 60, -250), None),
        (spiral(-0.9, 16.5, 1.35, 1.15, 120, 430), None),
        (line((-2.0, 10.0), (0.2, 6.0)), None),
    ]
    # 8. Junk again: rings to circle, and flat runs across that need the brake.
    c[7] = [
        (arc(0.9, 60.0, 1.2, 180, -180), None),
        (line((-0.3, 54.0), (2.1, 53.0)), None),
        (arc(0.9, 45.5, 1.2, 0, 360), None),
        (line((2.1, 38.5), (-0.3, 37.5)), None),
        (arc(0.9, 29.5, 1.2, 180, -180), None),
        (line((-0.3, 22.5), (2.1, 21.5), (2.0, 20.0)), None),
    ]
    # 9. Spinners: flat zigzags from wall to middle, braking at every turn.
    c[8] = [
        (line((1.0, 69.5), (-2.0, 68.5), (0.2, 66.5), (-2.0, 64.5)), None),
        (line((0.3, 57.0), (-2.0, 56.0), (0.3, 53.5), (-2.0, 51.0)), None),
        (line((-2.0, 41.5), (0.3, 40.5), (-2.0, 38.0), (0.3, 35.5)), None),
        (line((0.3, 24.0), (-2.0, 23.0), (0.3, 20.5), (-2.0, 18.0)), None),
        (line((-2.0, 12.5), (0.3, 11.5), (-2.0, 8.5)), None),
    ]
    # 10. Star fields: one long spiral widening down the course, then a double helix.
    c[9] = [
        (wave(0.95, 0.5, 78.5, 72.0, 1.0) + wave(0.95, 0.9, 72.0, 64.0, 1.0)[1:] + wave(0.95, 1.25, 64.0, 54.0, 1.0)[1:], None),
        (wave(0.95, 1.25, 40.0, 26.0, 1.5, 0), None),
        (wave(0.95, 1.25, 39.0, 25.0, 1.5, 180), None),
        (arc(0.9, 18.5, 1.3, 90, -270)[:-2], None),
    ]
    # 11. Everything at once, and longer: an arc, a fork, a spiral, a flat run, S-curves, a ring.
    c[10] = [
        (arc3((0.8, 91.0), (-2.0, 87.5), (0.2, 83.5)), None),
        (line((-2.0, 78.5), (-0.6, 74.5), (-2.0, 70.5)) + line((-2.0, 70.5), (0.2, 66.0))[1:], None),
        (spiral(-0.9, 60.0, 1.3, 1.1, 60, -250), None),
        (line((0.3, 53.0), (-2.1, 51.8), (0.3, 50.5)), None),
        (wave(-0.95, 1.25, 46.0, 32.0, 2.0, 0), None),
        (arc(-0.9, 26.0, 1.2, 0, 360) + line((0.3, 26.0), (-2.0, 18.0), (0.2, 10.0))[1:], None),
    ]
    return c


# ---- writing the maps ----

def obj_type(o):
    return o.get("type") or o.get("class") or ""


def centre(o, W, H):
    """Level position of an object's centre (tile objects: the box above its bottom-left)."""
    if "gid" in o:
        return ((o["x"] + o["width"] / 2) / 100 - W / 2, (H * 100 - o["y"] + o["height"] / 2) / 100)
    if o.get("width", 0) or o.get("height", 0):
        return ((o["x"] + o["width"] / 2) / 100 - W / 2, (H * 100 - o["y"] - o["height"] / 2) / 100)
    return (o["x"] / 100 - W / 2, (H * 100 - o["y"]) / 100)


def props(o):
    return {p["name"]: p for p in o.get("properties", [])}


def radius(o):
    t = obj_type(o)
    if t == "ObsticleAreaView":
        p = props(o)
        if "m_raidus" in p and float(p["m_raidus"]["value"]) > 0:
            return float(p["m_raidus"]["value"]) + 0.3
        if "m_rectShape" in p:
            hw, hh = [float(v) for v in p["m_rectShape"]["value"].split(",")]
            return max(hw, hh)
        return 1.2
    if t == "EnemyView":
        return 0.7
    if t == "CollectibleView":
        return 0.45
    return max(o.get("width", 0), o.get("height", 0)) / 200


def path_points(o):
    p = props(o)
    if "MoveView.m_path" in p and p["MoveView.m_path"]["value"].strip():
        return [tuple(float(v) for v in q.split(",")) for q in p["MoveView.m_path"]["value"].split(";")]
    return []


def shift(o, dx, dy):
    o["x"] = round(o["x"] + dx * 100, 1)
    o["y"] = round(o["y"] - dy * 100, 1)
    p = props(o)
    if "MoveView.m_path" in p and p["MoveView.m_path"]["value"].strip():
        pts = path_points(o)
        p["MoveView.m_path"]["value"] = "; ".join(f"{x + dx:.2f}, {y + dy:.2f}" for x, y in pts)


def star_positions(points, count):
    seg = [math.hypot(x1 - x0, y1 - y0) for (x0, y0), (x1, y1) in zip(points, points[1:])]
    total = sum(seg)
    out = []
    for k in range(count):
        d = total * k / max(1, count - 1)
        for (x0, y0), (x1, y1), s in zip(points, points[1:], seg):
            if d <= s or s == seg[-1]:
                t = 0 if s == 0 else min(1, d / s)
                out.append((x0 + (x1 - x0) * t, y0 + (y1 - y0) * t))
                break
            d -= s
    return out


def clearance(o, c, stars):
    """How far the piece's reach (its centre and its path) keeps from the nearest star, less its size."""
    reach = [c] + path_points(o)
    return min(math.hypot(sx - x, sy - y) for sx, sy in stars for x, y in reach) - radius(o)


def lay(index, chains, verbose=True):
    path = os.path.join(LEVELS, f"level_{index:02d}.tmj")
    with open(path) as f:
        m = json.load(f)
    W, H = m["width"], m["height"]
    layers = {l["name"]: l for l in m["layers"]}
    level = layers["Level"]
    level["objects"] = [o for o in level["objects"] if obj_type(o) != "SplineData"]
    for o in level["objects"]:
        if o.get("name") == "Player" and index in START:
            o["x"] = round((START[index] + W / 2) * 100, 1)
    next_id = m["nextobjectid"]
    all_stars = []
    for k, (points, count) in enumerate(chains):
        points = [(max(-HALF, min(HALF, x)), y) for x, y in points]
        # Drop points that fall on top of the one before (shapes joined end to start).
        clean = [points[0]]
        for p in points[1:]:
            if math.hypot(p[0] - clean[-1][0], p[1] - clean[-1][1]) > 0.05:
                clean.append(p)
        points = clean
        count = count or stars_for(points)
        all_stars += star_positions(points, count)
        x0, y0 = points[0]
        ox, oy = (x0 + W / 2) * 100, (H - y0) * 100
        level["objects"].append({
            "id": next_id, "name": f"Chain{k}", "type": "SplineData",
            "x": round(ox, 1), "y": round(oy, 1), "width": 0, "height": 0, "rotation": 0, "visible": True,
            "polyline": [{"x": round((x + W / 2) * 100 - ox, 1), "y": round((H - y) * 100 - oy, 1)} for x, y in points],
            "properties": [{"name": "m_numStars", "type": "int", "value": count}],
        })
        next_id += 1
    m["nextobjectid"] = next_id

    # Pieces a shape is laid round go where it needs them; any other piece or bomb a chain now
    # runs through moves aside.
    for lname in ("ObsticlesHolder", "StarsHolder"):
        for o in layers[lname]["objects"]:
            if o.get("name") in PLACE.get(index, {}):
                c = centre(o, W, H)
                tx, ty = PLACE[index][o["name"]]
                shift(o, tx - c[0], ty - c[1])
    for lname in ("ObsticlesHolder", "StarsHolder"):
        for o in layers[lname]["objects"]:
            if o.get("name") in PLACE.get(index, {}) or o.get("name") in KEEP.get(index, set()):
                continue
            t = obj_type(o)
            if t == "CollectibleView" and props(o).get("m_collectibleType", {}).get("value") != "Bomb":
                continue
            need = 0.75 if t != "CollectibleView" else 0.8
            c = centre(o, W, H)
            xs = START.get(index, 0.0)
            # From the second level on the start's column stays clear as well: a piece there would
            # knock a fall with no steering into the stars.
            lane = (lambda probe, at: min(abs(x - xs) for x, _ in [at] + path_points(probe)) - radius(probe) >= 1.0) if index > 0 \
                else (lambda probe, at: True)
            if clearance(o, c, all_stars) >= need and lane(o, c):
                continue
            best = None
            for dy in (0, 0.5, -0.5, 1.0, -1.0, 1.5, -1.5, 2.0, -2.0, 2.5, -2.5, 3.0, -3.0):
                for dx in [s * k / 10 for k in range(0, 52) for s in ((1, -1) if c[0] >= 0 else (-1, 1))]:
                    nx = c[0] + dx
                    if abs(nx) > 2.6 or not (2.5 < c[1] + dy < H - 2.5):
                        continue
                    probe = dict(o)
                    probe["properties"] = json.loads(json.dumps(o.get("properties", [])))
                    shift(probe, dx, dy)
                    if clearance(probe, (nx, c[1] + dy), all_stars) >= need and lane(probe, (nx, c[1] + dy)):
                        best = (dx, dy)
                        break
                if best:
                    break
            if best:
                shift(o, *best)
                if verbose:
                    print(f"level_{index:02d}: moved {o['name']} by ({best[0]:+.1f}, {best[1]:+.1f}) to ({c[0] + best[0]:.1f}, {c[1] + best[1]:.1f})")
            elif verbose:
                print(f"level_{index:02d}: {o['name']} at ({c[0]:.1f}, {c[1]:.1f}) stays beside a chain")

    with open(path, "w") as f:
        json.dump(m, f, indent=1)
        f.write("\n")
    total = len(all_stars)
    start_x = next((centre(o, W, H)[0] for o in level["objects"] if o.get("name") == "Player"), 0.0)
    column = sum(1 for x, _ in all_stars if abs(x - start_x) < 1.2)
    if verbose:
        print(f"level_{index:02d}: {len(chains)} chains, {total} stars, {total // 3 + 1} needed, {column} in the start's column")


if __name__ == "__main__":
    only = {int(a) for a in sys.argv[1:]}
    for i, chains in sorted(course().items()):
        if not only or i in only:
            lay(i, chains)
