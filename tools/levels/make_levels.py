#!/usr/bin/env python3
"""Writes the fifteen level files of src/Game/content from the track designs below.

Each design is a chain of segments driven like a turtle: straights, constant-radius turns
(positive degrees turn right) and height changes eased over a segment (climb) or a hump or dip
in its middle (bump). Anchors are laid every few metres along the chain, one piece per segment.
Keys this script does not write (the hazards, the grid) are kept from the file it replaces.

    python3 tools/levels/make_levels.py            # rewrite all fifteen
    python3 tools/levels/make_levels.py 6 7        # only levels 6 and 7
"""
import json, math, os, re, sys

HERE = os.path.dirname(os.path.abspath(__file__))
CONTENT = os.path.normpath(os.path.join(HERE, "..", "..", "src", "Game", "content"))

START = 110.0      # grid straight
RUNOUT = 150.0     # finish line to the end of the track

def S(name, length, climb=0.0, bump=0.0):
    return (name, length, 0.0, climb, bump)

def T(name, length, angle, climb=0.0, bump=0.0):
    return (name, length, angle, climb, bump)

def smooth(u):
    return u * u * (3 - 2 * u)

def trace(segments, y0=0.0):
    """Points every metre: (x, y, z, heading, segment index, distance)."""
    x = z = 0.0; h = 0.0; y = y0; d = 0.0
    pts = [(x, y, z, h, 0, 0.0)]
    for si, (_, length, angle, climb, bump) in enumerate(segments):
        n = max(1, int(round(length)))
        ys = y
        for k in range(1, n + 1):
            u = k / n
            hm = h + angle / n * 0.5
            x += math.sin(math.radians(hm)) * length / n
            z += math.cos(math.radians(hm)) * length / n
            h += angle / n
            d += length / n
            yy = ys + climb * smooth(u) + bump * math.sin(math.pi * u)
            pts.append((x, yy, z, h, si, d))
        y = ys + climb
    return pts

def anchors(segments, pts):
    """One piece per segment; anchor spacing tightens in sharp turns."""
    pieces = []
    dist = 0.0
    for si, (name, length, angle, climb, bump) in enumerate(segments):
        rate = abs(angle) / max(length, 1.0)
        step = 22.0 if rate < 0.5 else 16.0 if rate < 1.2 else 12.0
        if abs(bump) > 0 or abs(climb) > 0:
            step = min(step, 16.0)
        n = max(1, int(round(length / step)))
        wps = []
        for k in range(n):
            dd = dist + length * k / n
            wps.append(at(pts, dd))
        pieces.append({"name": name, "waypoints": wps})
        dist += length
    return pieces

def at(pts, d):
    i = min(int(round(d)), len(pts) - 1)
    p = pts[i]
    return [round(p[0], 2), round(p[1], 2), round(p[2], 2)]

def frame(pts, d):
    i = min(int(round(d)), len(pts) - 1)
    p = pts[i]
    h = math.radians(p[3])
    return (p[0], p[1], p[2]), (math.sin(h), 0, math.cos(h)), (math.cos(h), 0, -math.sin(h))

def check_overlap(pts, name, clearance):
    step = 4
    sample = pts[::step]
    cell = 40.0
    grid = {}
    for i, p in enumerate(sample):
        grid.setdefault((int(p[0] // cell), int(p[2] // cell)), []).append(i)
    worst = None
    for i, p in enumerate(sample):
        cx, cz = int(p[0] // cell), int(p[2] // cell)
        for gx in (cx - 1, cx, cx + 1):
            for gz in (cz - 1, cz, cz + 1):
                for j in grid.get((gx, gz), []):
                    if j <= i or (j - i) * step < 80:
                        continue
                    q = sample[j]
                    dist = math.hypot(p[0] - q[0], p[2] - q[2])
                    if dist < clearance and (worst is None or dist < worst[0]):
                        worst = (dist, p[5], q[5])
    if worst:
        raise SystemExit(f"{name}: the track comes within {worst[0]:.0f} m of itself at {worst[1]:.0f} and {worst[2]:.0f} m")

MAX_SLOPE = 0.2

def build(level, design):
    segs = [S("Start straight", START)] + design["segments"] + [S("Finish straight", RUNOUT + 40)]
    for name, length, _, climb, bump in segs:
        slope = abs(climb) * 1.5 / length + abs(bump) * math.pi / length
        if slope > MAX_SLOPE:
            raise SystemExit(f"{design['name']}: '{name}' climbs {slope:.2f} m a metre, more than {MAX_SLOPE}")
    pts = trace(segs, design.get("y0", 0.0))
    check_overlap(pts, design["name"], design.get("clearance", 40.0))
    total = pts[-1][5]
    line = total - RUNOUT
    # Pieces: every segment but the last; the finish line points continue the centre line from the line on.
    pieces = anchors(segs[:-1], pts)
    # The last straight runs up to the line first.
    lead = line - sum(s[1] for s in segs[:-1])
    if lead > 1:
        pieces.append({"name": "Line approach", "waypoints": [at(pts, sum(s[1] for s in segs[:-1]))]})
    finish = [at(pts, line + k * 15.0) for k in range(int(RUNOUT // 15) + 1)]
    finish[-1] = at(pts, total)
    slots = []
    for s in range(6):
        p, f, r = frame(pts, line + 100 - 9 * s)
        lat = 1.5 if s % 2 == 0 else -1.5
        slots.append([round(p[0] + r[0] * lat, 2), round(p[1], 2), round(p[2] + r[2] * lat, 2)])
    lowest = min(p[1] for p in pts)
    return pieces, finish, slots, round(lowest - design.get("depth", 5.0), 1), total

FLIGHT = 70.0   # metres a ramp's flight needs the road to run straight on (a rise of 0.4 s and a fall of about 0.9 s)

def flight_fits(pts, d, width, deviation=0.0):
    """True when a car launched straight ahead at d, deviation across the road, comes down over the road:
    the road runs straight for the flight, and level, neither climbing into it nor falling away under it."""
    d = int(d)
    x0, y0, z0, h = pts[d][0], pts[d][1], pts[d][2], math.radians(pts[d][3])
    fx, fz = math.sin(h), math.cos(h)
    x0 += math.cos(h) * deviation * width / 2
    z0 -= math.sin(h) * deviation * width / 2
    ahead = pts[d:min(len(pts), d + int(FLIGHT * 1.6))]
    for s in range(0, int(FLIGHT) + 1, 5):
        qx, qz = x0 + fx * s, z0 + fz * s
        near = min(math.hypot(p[0] - qx, p[2] - qz) for p in ahead)
        if near > width / 2 - 1.5:
            return False
    return all(y0 - 1.5 <= p[1] <= y0 + 3.0 for p in ahead[:int(FLIGHT * 1.3)])

def place_hazards(design, pts, old, line):
    """Ramps where the flight lands on the road, no-fly zones on the sharp corners, the old obstacles
    kept clear of both."""
    width = design["width"]
    hz = dict(old or {})
    ramps = []
    for fraction, deviation, ai in design.get("ramps", []):
        target = fraction * line
        half = width / 2
        if deviation != 0:
            # A side ramp leaves the middle clear for a car on the centre line (1.3 m either side of it).
            inner, outer = 1.3, half - 0.3
            ramp_width = round(outer - inner, 1)
            deviation = round(math.copysign((inner + outer) / 2 / half, deviation), 2)
        else:
            ramp_width = 6
        best = None
        for off in range(0, int(line * 0.45), 5):
            for d in (target + off, target - off):
                if 90 < d < line - FLIGHT - 40 and flight_fits(pts, d, width, deviation) and all(abs(d - r["distance"]) > 150 for r in ramps):
                    best = d
                    break
            if best is not None:
                break
        if best is None:
            print(f"{design['name']}: no straight and level stretch for a ramp near {fraction}; left out")
            continue
        ramps.append({"distance": round(best), "deviation": deviation, "width": ramp_width, "length": 7, "height": 1.6,
                      "canPlayerJump": True, "canAiJump": ai})
    # No-fly zones on the sharp corners (at least the sharpest one), clear of the start and the line.
    zones, spans, dist = [], [], START
    for name, length, angle, climb, bump in design["segments"]:
        spans.append((abs(angle) / length, dist, length))
        dist += length
    sharp = [s for s in spans if s[0] >= 0.9] or [max(spans)]
    for _, start, length in sharp:
        at = max(START + 50.0, start - 10)
        zones.append({"distance": round(at), "length": round(min(length + 20, line - 10 - at))})
    keep = []
    for o in hz.get("obstacles", []):
        d = o.get("distance", (o.get("fraction") or 0) * line)
        if all(not (r["distance"] - 40 <= d <= r["distance"] + FLIGHT + 20) for r in ramps):
            keep.append(o)
    if not keep:
        # A row of cones where no flight comes down: something to steer round.
        d = next(d for d in range(int(line * 0.5), int(line - 80), 10)
                 if all(not (r["distance"] - 40 <= d <= r["distance"] + FLIGHT + 20) for r in ramps))
        keep = [{"distance": d, "deviation": dev, "kind": "cone", "mass": 1.0} for dev in (-0.5, 0.0, 0.5)]
    hz["ramps"] = ramps
    hz["obstacles"] = keep
    hz["noFlyZones"] = zones
    hz["_comment"] = ("Ramps are placed by make_levels.py (distance in metres) where the flight comes down on the road; "
                      "no-fly zones cover the sharp corners; obstacles by fraction of the way to the finish line "
                      "(or distance), deviation across the road (0 centre, +-1 edges, + right).")
    return {"_comment": hz.pop("_comment"), **hz}

def fmt(doc):
    """Compact JSON: one waypoint per line, short objects on one line."""
    def dump(v, ind):
        pad = "  " * ind
        if isinstance(v, dict):
            if all(not isinstance(x, (dict, list)) or (isinstance(x, list) and len(x) <= 3 and all(not isinstance(e, (dict, list)) for e in x)) for x in v.values()) and len(json.dumps(v)) < 110:
                return json.dumps(v, separators=(", ", ": "))
            items = [f'{pad}  {json.dumps(k)}: {dump(x, ind + 1)}' for k, x in v.items()]
            return "{\n" + ",\n".join(items) + f"\n{pad}}}"
        if isinstance(v, list):
            if all(isinstance(x, (int, float)) for x in v):
                return "[" + ", ".join(json.dumps(x) for x in v) + "]"
            items = [f"{pad}  {dump(x, ind + 1)}" for x in v]
            return "[\n" + ",\n".join(items) + f"\n{pad}]"
        return json.dumps(v)
    return dump(doc, 0) + "\n"

def read_existing(path):
    if not os.path.exists(path):
        return {}
    text = open(path).read()
    text = re.sub(r"^\s*//.*$", "", text, flags=re.M)
    text = re.sub(r",(\s*[}\]])", r"\1", text)
    return json.loads(text)

GENERATED = {"hazards", "_comment", "name", "roadWidth", "pieces", "finishLine", "finishPositions", "startLineDistance",
             "playerCar", "camera", "fog", "sky", "ground", "road", "scenery"}

def write(level, design):
    path = os.path.join(CONTENT, f"level{level:02d}.json")
    old = read_existing(path)
    pieces, finish, slots, ground_y, total = build(level, design)
    look = design["look"]
    doc = {
        "_comment": f"Level {level}, {design['name']}: {design['about']} Written by tools/levels/make_levels.py; "
                    "positions are world metres (x right, y up, z forward), pieces in driving order, the finish line "
                    "points run from the line (the first point) to the end of the run-out.",
        "name": f"Level {level}: {design['name']}",
        "roadWidth": design["width"],
        "pieces": pieces,
        "finishLine": finish,
        "finishPositions": slots,
    }
    # The player on the centre line (where its steering starts), the opponents in rows clear of it.
    doc["grid"] = old.get("grid") or [
        {"startDistance": 8, "deviation": 0}, {"startDistance": 15, "deviation": 0.5},
        {"startDistance": 15, "deviation": -0.5}, {"startDistance": 22, "deviation": 0},
        {"startDistance": 29, "deviation": 0.5}, {"startDistance": 29, "deviation": -0.5}]
    doc["startLineDistance"] = 34
    doc["playerCar"] = {"ejectionThreshold": 0.95, "ejectionForce": design.get("ejectionForce", 6)}
    doc["camera"] = design.get("camera", {"followOffset": [0, 7, -10], "yawDamping": 1.5, "farClip": 250, "fieldOfView": 60})
    doc["fog"] = look["fog"]
    doc["sky"] = look["sky"]
    doc["ground"] = {"color": look["ground"][0], "accent": look["ground"][1], "height": ground_y}
    doc["road"] = look["road"]
    sc = dict(design["scenery"])
    sc.setdefault("clearance", 5)
    sc.setdefault("nearBand", 10)
    sc.setdefault("farBand", 160)
    doc["scenery"] = sc
    pts = trace([S("Start straight", START)] + design["segments"] + [S("Finish straight", RUNOUT + 40)], design.get("y0", 0.0))
    doc["hazards"] = place_hazards(design, pts, old.get("hazards"), total - RUNOUT)
    for k, v in old.items():
        if k not in GENERATED and k not in doc:
            doc[k] = v
    open(path, "w").write(fmt(doc))
    print(f"level{level:02d}.json  {design['name']:<18} {total:6.0f} m  width {design['width']}  ground {ground_y}")

ROAD = {"asphalt": "#3A3D42", "line": "#EDEDED", "kerbA": "#D0312D", "kerbB": "#F2F2F2", "side": "#6C6257", "support": "#8C8B86"}

def road(**kw):
    r = dict(ROAD); r.update(kw); return r

def sky(top, horizon, sun, ambient, elevation, azimuth=35):
    return {"top": top, "horizon": horizon, "sun": sun, "ambient": ambient, "sunElevation": elevation, "sunAzimuth": azimuth}

def fog(color, start, end):
    return {"color": color, "start": start, "end": end}

def arches(*ds):
    return [{"kind": "arch", "distance": d, "offset": 0} for d in ds]

def along(kind, side, *ds, offset=0, scale=1.0):
    return [{"kind": kind, "distance": d, "offset": side * offset, "scale": scale} for d in ds]

DESIGNS = [
    # 1: the lesson. A wide road, long easy sweepers, one gentle rise; nothing to fear.
    dict(name="Meadow Run", about="a wide road of long easy sweepers through meadows.", width=14,
         segments=[T("Sunrise sweep", 200, 40), S("Meadow straight", 90, climb=5), T("Barn bend", 220, -60),
                   S("Long rise", 110, bump=6), T("Windmill sweep", 200, 55), S("Brook straight", 100, climb=-4)],
         look=dict(fog=fog("#D6E6F0", 110, 380), sky=sky("#3D86D6", "#CFE6F5", "#FFF4DE", "#7E8593", 55),
                   ground=("#6FA046", "#8DB654"), road=road()),
         scenery=dict(seed=101, theme="meadow", trees=260, rocks=40, buildings=6,
                      placements=arches(160) + along("house", 1, 420, 520, 760, offset=30) + along("house", -1, 600, 900, offset=34))),
    # 2: S-bends under pines; still wide.
    dict(name="Pine Valley", about="S-bends down a pine valley.", width=13.5,
         segments=[T("Valley entry", 120, -35), T("First S left", 110, -45), T("First S right", 150, 80), S("Logging road", 80, climb=-6),
                   T("Second S left", 130, -70), T("Second S right", 130, 60), S("River flat", 120, bump=-3), T("Ridge bend", 180, -50)],
         look=dict(fog=fog("#B9CDC8", 70, 280), sky=sky("#4A7FB8", "#C9DCE0", "#FFF0D8", "#6E7A80", 45),
                   ground=("#3E6B34", "#5A4A32"), road=road(kerbA="#2F7A3A")),
         scenery=dict(seed=202, theme="forest", trees=520, rocks=90, buildings=2,
                      placements=along("house", 1, 350, offset=26) + arches(620))),
    # 3: hills and dips over the dunes: the road rises and falls, crests hide what is next.
    dict(name="Dune Rollers", about="hills and dips over desert dunes.", width=13,
         segments=[S("Dune one", 150, bump=9), S("Dune two", 120, bump=-6), T("Sand bend", 160, 45, climb=6), S("Dune three", 190, bump=12),
                   S("Dune four", 130, bump=-8), T("Oasis bend", 190, -70, climb=-6), S("Last dune", 160, bump=10), T("Mirage curve", 150, 40)],
         look=dict(fog=fog("#EBD3A6", 100, 330), sky=sky("#2F7FD0", "#F2DDB5", "#FFF1D0", "#8A8272", 65),
                   ground=("#D9B77E", "#C99A5E"), road=road(asphalt="#4A4440", side="#8A6E52", support="#B08A62")),
         scenery=dict(seed=303, theme="desert", trees=150, rocks=160, buildings=4, depth=8,
                      placements=arches(700))),
    # 4: autumn lanes: sweepers and a crest, the first narrower road.
    dict(name="Autumn Lanes", about="sweepers and crests between autumn woods and farms.", width=12.5,
         segments=[T("Orchard bend", 170, 55), S("Hedge straight", 100, bump=5), T("Mill sweep", 200, -85, climb=8), S("Crest", 130, bump=8),
                   T("Vineyard bend", 180, 70, climb=-6), T("Farm S", 140, -60), S("Harvest straight", 120, bump=-4), T("Church bend", 140, 45)],
         look=dict(fog=fog("#E8C9A0", 80, 300), sky=sky("#5A8CC8", "#F0D2A8", "#FFD7A0", "#807066", 28, 70),
                   ground=("#8A7A3A", "#A0522D"), road=road(kerbA="#C8641E")),
         scenery=dict(seed=404, theme="autumn", trees=420, rocks=60, buildings=8,
                      placements=along("house", -1, 300, 340, 980, offset=28) + along("house", 1, 700, 1100, offset=30) + arches(540))),
    # 5: the harbour town by day: right-angle corners between blocks.
    dict(name="Harbour Town", about="square corners between the blocks of a harbour town.", width=12,
         segments=[S("Quay", 80), T("Harbour corner", 70, 85), S("Market street", 150), T("Bank corner", 70, -85), S("Avenue", 140, climb=6),
                   T("Square corner", 80, -80), S("Old town", 120, bump=4), T("Church corner", 80, 90), S("Boulevard", 160, climb=-6), T("Port sweep", 160, -50)],
         look=dict(fog=fog("#CFDCE6", 90, 320), sky=sky("#4B8FD9", "#DCE9F2", "#FFF6E6", "#8A909A", 50),
                   ground=("#7C8A6E", "#9AA0A6"), road=road(kerbA="#2F62C8", side="#7A7A7A")),
         scenery=dict(seed=505, theme="city", trees=90, rocks=10, buildings=90, nearBand=14,
                      placements=arches(420, 900) + along("lamp", 1, *range(60, 1100, 80), offset=8.2))),
    # 6: the cliff road: high over the sea, the drop on one side means a long glide.
    dict(name="Sea Cliffs", about="a cliff road high above the sea; the drop beside it means a long glide.", width=11.5, y0=40, depth=50,
         segments=[T("Headland", 180, -45), S("Cliff top", 120, bump=4), T("Cove bend", 200, 70), S("Lighthouse straight", 120, climb=6),
                   T("Gull bend", 180, -80), T("Cliff S", 150, 60, climb=-6), S("Sea view", 140, bump=5), T("Bay sweep", 200, -50)],
         look=dict(fog=fog("#C5DDEA", 120, 420), sky=sky("#3F8FD8", "#D9EEF7", "#FFF6E8", "#7C8894", 50, 120),
                   ground=("#2B6E9E", "#3A86B4"), road=road(kerbA="#F2F2F2", kerbB="#2F5E8C", support="#9CA3A8")),
         scenery=dict(seed=606, theme="coast", trees=140, rocks=50, buildings=6, nearBand=14,
                      walls=[dict(from_=120, to=1380, side=-1, height=16, gap=10)],
                      placements=along("house", -1, 500, 1000, offset=24))),
    # 7: the canyon: bridges over gaps between red walls.
    dict(name="Red Canyon", about="bridges across the gaps of a red canyon.", width=11, y0=30, depth=42,
         segments=[T("Canyon mouth", 150, 35), S("First bridge", 130), T("Mesa bend", 170, -70, climb=6), S("Narrows", 120, bump=5),
                   T("Gorge S", 150, 80), S("Second bridge", 140, climb=-8), T("Red bend", 190, -75), S("Third bridge", 130, bump=6), T("Exit bend", 150, 50)],
         look=dict(fog=fog("#E7B58A", 90, 330), sky=sky("#3A7CC6", "#F3C9A0", "#FFE2B8", "#8A6E5E", 45, 200),
                   ground=("#9E4A2A", "#7E3A22"), road=road(asphalt="#45403C", side="#8A4A2E", support="#A8583A")),
         scenery=dict(seed=707, theme="canyon", trees=110, rocks=180, buildings=0, nearBand=12,
                      walls=[dict(from_=140, to=260, side=0, height=14, gap=9), dict(from_=400, to=560, side=0, height=16, gap=9),
                             dict(from_=680, to=830, side=0, height=14, gap=9), dict(from_=980, to=1150, side=0, height=18, gap=9),
                             dict(from_=1280, to=1420, side=0, height=14, gap=9)],
                      placements=arches(600))),
    # 8: the snowy pass: switchbacks up the mountain.
    dict(name="Snowy Pass", about="switchbacks up a snowy mountain pass.", width=11, clearance=34,
         segments=[T("Foot bend", 150, 40, climb=6), S("Climb one", 140, climb=12), T("First hairpin", 95, -170, climb=3), S("Climb two", 160, climb=12),
                   T("Second hairpin", 95, 170, climb=3), S("Climb three", 150, climb=10), T("Summit bend", 160, -60, climb=2),
                   S("Summit", 120, bump=4), T("Descent sweep", 200, 70, climb=-12), S("Ski village", 120, climb=-6)],
         look=dict(fog=fog("#E4EBF0", 50, 240), sky=sky("#6F9CC8", "#E6EEF4", "#FFF4E4", "#8C97A4", 35),
                   ground=("#EEF3F6", "#C9D8E4"), road=road(asphalt="#4A4E55", kerbA="#D0312D", side="#9AA4AE")),
         scenery=dict(seed=808, theme="snow", trees=380, rocks=120, buildings=6,
                      placements=along("house", 1, 1350, 1420, offset=26) + arches(1200))),
    # 9: the night highway: lit road edges, lamps and dark pines.
    dict(name="Night Highway", about="a highway at night between lit edges.", width=10.5,
         segments=[T("Slip road", 160, 50), S("Night straight", 160, bump=5), T("Long left", 240, -90, climb=6), S("Tunnel of trees", 140),
                   T("S bend", 140, 70), T("S bend out", 140, -70, climb=-6), S("Overpass", 160, bump=9), T("Exit sweep", 220, 80)],
         look=dict(fog=fog("#141C33", 40, 220), sky=sky("#0B1026", "#1E2A4A", "#7080B0", "#2E3450", 40, 250),
                   ground=("#1A2A1E", "#223226"), road=road(asphalt="#2A2C30", line="#F5F5F5", kerbA="#FFC35A", kerbB="#2A2C30", edgeGlow="#FFC35A", lampSpacing=70)),
         scenery=dict(seed=909, theme="night", trees=360, rocks=40, buildings=10, placements=arches(760))),
    # 10: the city at dusk: corners and avenues, windows coming on.
    dict(name="Dusk City", about="the city at dusk, avenues and tight corners with the windows coming on.", width=10.5,
         segments=[S("Avenue", 120), T("Tower corner", 70, 88), S("Canal street", 150, climb=6), T("Bridge corner", 80, -88),
                   S("Flyover", 160, bump=10), T("Plaza chicane", 70, -60), T("Plaza chicane out", 70, 60), S("Theatre row", 130),
                   T("Station corner", 80, 85), S("Boulevard", 150, climb=-6), T("Harbour sweep", 170, -70)],
         look=dict(fog=fog("#C77A6A", 70, 280), sky=sky("#3A2A5E", "#F08A5A", "#FFB070", "#6A5A78", 8, 280),
                   ground=("#4E4A4A", "#5E5650"), road=road(asphalt="#34323A", kerbA="#F08A5A", kerbB="#2A2830", lampSpacing=55)),
         scenery=dict(seed=1010, theme="dusk", trees=80, rocks=10, buildings=120, nearBand=14, placements=arches(300, 860))),
    # 11: vineyard hills: big hills and dips in S-bends.
    dict(name="Vineyard Hills", about="big hills and dips through S-bends in vineyard country.", width=10,
         segments=[S("Hill one", 225, bump=14), T("Vine S left", 130, -70, climb=8), T("Vine S right", 130, 80), S("Dip", 160, bump=-10),
                   T("Chateau bend", 160, -75, climb=-8), S("Hill two", 255, bump=16), T("Cellar S", 120, 70), T("Cellar S out", 120, -70, climb=6),
                   S("Hill three", 190, bump=12), T("Valley bend", 170, 60, climb=-6)],
         look=dict(fog=fog("#EAD9B8", 90, 320), sky=sky("#5C9BDB", "#F5E6C8", "#FFE6BE", "#85807A", 40, 300),
                   ground=("#7A9A3E", "#A89A4E"), road=road(kerbA="#8C2D4E")),
         scenery=dict(seed=1111, theme="autumn", trees=380, rocks=50, buildings=10,
                      placements=along("house", 1, 400, 1200, offset=26) + along("house", -1, 800, offset=28) + arches(1000))),
    # 12: the misty forest: thick fog and tight S-bends.
    dict(name="Misty Forest", about="tight S-bends in a forest of mist.", width=10,
         segments=[T("Mist S one", 110, 75), T("Mist S two", 110, -75), S("Fern straight", 100, bump=-4), T("Hollow bend", 120, 95, climb=6),
                   T("Root S", 100, -85), T("Root S out", 100, 70), S("Old bridge", 130, bump=7), T("Stag bend", 130, -90, climb=-6),
                   T("Moss S", 110, 80), T("Moss S out", 110, -60), S("Clearing", 120), T("Last bend", 140, 50)],
         look=dict(fog=fog("#A9B8B0", 25, 160), sky=sky("#7C8E96", "#B8C4BC", "#E8EEE8", "#6A7470", 30),
                   ground=("#2E4A2A", "#3E5A36"), road=road(asphalt="#35383A", kerbA="#4A6A3A")),
         scenery=dict(seed=1212, theme="forest", trees=700, rocks=120, buildings=0, nearBand=8, placements=arches(450, 1100))),
    # 13: the glacier ridge: a high snowy ridge, drops on both sides in places.
    dict(name="Glacier Ridge", about="a narrow road along a high glacier ridge.", width=9.5, y0=36, depth=48, clearance=36,
         segments=[T("Ridge climb", 170, -50, climb=8), S("Ice shelf", 140, bump=5), T("Glacier bend", 180, 90), T("Crevasse S", 120, -70, climb=-6),
                   S("Ridge walk", 150, bump=6), T("Hairpin", 100, 165, climb=4), S("Cornice", 150, climb=-6), T("Serac bend", 160, -80),
                   S("Col", 130, bump=6), T("Descent", 180, 60, climb=-8)],
         look=dict(fog=fog("#D8E2EE", 80, 320), sky=sky("#2D5FA8", "#DDE8F2", "#FFE8D8", "#8A94A8", 18, 160),
                   ground=("#DCE6EE", "#B8C8D8"), road=road(asphalt="#44484F", side="#A8B2BC", support="#B8C0C8")),
         scenery=dict(seed=1313, theme="snow", trees=160, rocks=160, buildings=2, nearBand=14,
                      walls=[dict(from_=130, to=560, side=1, height=14, gap=10), dict(from_=900, to=1300, side=-1, height=16, gap=10)],
                      placements=arches(1500))),
    # 14: sunset mesa: canyon walls, hills and tight bends under a low sun.
    dict(name="Sunset Mesa", about="hills and tight bends between mesas at sunset.", width=9.5, y0=24, depth=38,
         segments=[T("Mesa entry", 140, 60), S("Butte hill", 190, bump=12), T("Arroyo S", 110, -85), T("Arroyo S out", 110, 75, climb=6),
                   S("Sunset bridge", 150, bump=-6), T("Canyon bend", 150, -95), S("Red hill", 225, bump=14), T("Spire S", 110, 80, climb=-6),
                   T("Spire S out", 110, -70), S("Mesa top", 140, bump=8), T("Dusk bend", 170, 60)],
         look=dict(fog=fog("#E08E5E", 80, 300), sky=sky("#5A3A7A", "#F5A25A", "#FF9A50", "#7A5A60", 6, 250),
                   ground=("#B8603A", "#8E4A2E"), road=road(asphalt="#403A3A", kerbA="#F5A25A", side="#8A4A2E", support="#A8583A")),
         scenery=dict(seed=1414, theme="canyon", trees=140, rocks=200, buildings=0,
                      walls=[dict(from_=300, to=520, side=0, height=14, gap=9), dict(from_=800, to=980, side=0, height=16, gap=9),
                             dict(from_=1250, to=1450, side=0, height=14, gap=9)],
                      placements=arches(660, 1160))),
    # 15: the midnight circuit: everything at once, narrow, at night in the city.
    dict(name="Midnight Circuit", about="the narrowest road: hairpins, hills and corners through the city at midnight.", width=9, clearance=34,
         segments=[T("Neon corner", 70, 88), S("Neon mile", 150, bump=8), T("Tower hairpin", 95, -168, climb=4), S("Skyline climb", 150, climb=10),
                   T("Flyover S", 100, 80), T("Flyover S out", 100, -85), S("Drop", 140, climb=-12), T("Dock corner", 70, 88),
                   S("Dock road", 140, bump=-4), T("Casino S", 100, -80), T("Casino S out", 100, 75, climb=6), S("High street", 145, bump=9),
                   T("Last corner", 80, -85), S("Final rise", 120, bump=6), T("Bay S", 90, 70), T("Bay S out", 90, -70)],
         look=dict(fog=fog("#0E1224", 35, 200), sky=sky("#05070F", "#141A30", "#6A78A8", "#2A3048", 35, 90),
                   ground=("#15161C", "#1E2028"), road=road(asphalt="#26282E", kerbA="#5AD8FF", kerbB="#26282E", edgeGlow="#5AD8FF", lampSpacing=50)),
         scenery=dict(seed=1515, theme="nightcity", trees=60, rocks=10, buildings=150, nearBand=14, placements=arches(500, 1250))),
]

# Ramps per level: (fraction of the way to the line, deviation, launches opponents too). The first
# levels put one in the middle of a wide road where nobody can miss it; later ones put them to the
# side, so taking one is a choice.
RAMPS = [
    [(0.3, 0, True)],
    [(0.45, 0, True)],
    [(0.3, 0, True), (0.7, 0, True)],
    [(0.35, 0, True), (0.75, 0.5, True)],
    [(0.5, 0, True)],
    [(0.3, 0, True), (0.7, -0.5, True)],
    [(0.2, 0, True), (0.45, 0, True), (0.72, 0, True)],
    [(0.6, 0.5, False)],
    [(0.3, 0, True), (0.7, 0.5, True)],
    [(0.4, -0.5, True), (0.75, 0.5, False)],
    [(0.25, 0, True), (0.55, 0.5, True), (0.8, -0.5, True)],
    [(0.5, 0.5, True)],
    [(0.3, -0.5, True), (0.65, 0.5, False)],
    [(0.2, 0, True), (0.5, 0.5, True), (0.8, -0.5, False)],
    [(0.25, 0.5, True), (0.5, -0.5, False), (0.75, 0.5, True)],
]
for _d, _r in zip(DESIGNS, RAMPS):
    _d["ramps"] = _r

# The lens per level: wide where the place is the point (the cliffs, the canyon, the pass, the
# ridge), tighter in the misty forest and the night, where there is less to see. The far clip
# reaches past each level's fog. The framing keeps the car within half of the view's half-width.
LENS = [72, 70, 72, 70, 70, 76, 76, 74, 66, 70, 72, 64, 76, 74, 68]
for _d, _fov in zip(DESIGNS, LENS):
    _d["camera"] = {"followOffset": [0, 7, -10], "yawDamping": 1.5, "farClip": max(250, _d["look"]["fog"]["end"] + 20),
                    "fieldOfView": _fov, "softZone": 0.5}

# "from" is a Python keyword: the designs say from_.
for _d in DESIGNS:
    for _w in _d["scenery"].get("walls", []):
        _w["from"] = _w.pop("from_")
    _d["scenery"] = {k: v for k, v in _d["scenery"].items() if k != "depth"} | ({"_depth": _d["scenery"]["depth"]} if "depth" in _d["scenery"] else {})
    if "_depth" in _d["scenery"]:
        _d["depth"] = _d["scenery"].pop("_depth")

if __name__ == "__main__":
    wanted = [int(a) for a in sys.argv[1:]] or range(1, 16)
    for level in wanted:
        write(level, DESIGNS[level - 1])
