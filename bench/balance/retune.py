#!/usr/bin/env python3
"""Suggests the generator's per-node corrections from sweeps: NODE_TUNE (the adventure), BOSS_MODE_TUNE, ALTAR_TUNE
and TOWER_TUNE (factors on the monsters of boss mode's, the altar's and the tower's nodes).

python3 bench/balance/retune.py SWEEP.jsonl... : a node lost at its recommended power on more than one seed in five
gets lighter monsters, one won at half of it on more than one seed in five heavier ones; a node outside the mark on
both sides keeps its factor (no scale of its monsters meets both). Prints the whole table to paste into the
generator; the later sweep of a node counts over the earlier ones (give the files in the order they were played).
"""
import importlib.util, json, os, sys
from collections import defaultdict

HERE = os.path.dirname(os.path.abspath(__file__))
GEN = os.path.join(os.path.dirname(os.path.dirname(HERE)), "tools", "content", "generate_modes.py")
# A node far outside the mark (at most two wins in five at the recommended power, three or more at half) moves further,
# one lost on every seed at the recommended power (won on every seed at half) furthest.
LIGHTER, HEAVIER, MUCH_LIGHTER, MUCH_HEAVIER, ALL_LIGHTER, ALL_HEAVIER = 0.85, 1.2, 0.7, 1.4, 0.55, 1.8

sys.path.insert(0, os.path.dirname(GEN))
spec = importlib.util.spec_from_file_location("generate_modes", GEN)
gen = importlib.util.module_from_spec(spec)
spec.loader.exec_module(gen)

results = defaultdict(lambda: defaultdict(dict))
for path in sys.argv[1:]:
    for line in open(path):
        r = json.loads(line)
        # The monsters are set by the automatic hero's fights; the player-like hero's move the recommended power.
        if r["level"] is None or r["at"] not in ("recommended", "half") or r.get("player", "automatic") != "automatic":
            continue
        # A sweep of a node at another recommended power than before measured other data: it replaces the older one.
        results[r["node"]][(r["at"], r["recommended"])][r["seed"]] = r["won"]

table = dict(gen.NODE_TUNE)
boss = {d: {n: round(gen.between(gen.BOSS_MODE_TUNE.get(d, {}).items(), n), 3) for n in range(1, 7)} for d in gen.DIFFICULTIES}
altar = dict(gen.ALTAR_TUNE)
tower = dict(gen.TOWER_TUNE)
changed = []
for node, sides in results.items():
    m, n, d = node.split("_")
    m, n = int(m), int(n)
    if m not in gen.MAPS and m not in (100, 200, 301):
        continue
    rec = max((k for k in sides if k[0] == "recommended"), key=lambda k: k[1], default=None)
    half = max((k for k in sides if k[0] == "half"), key=lambda k: k[1], default=None)
    lost_share = sum(not w for w in sides[rec].values()) / len(sides[rec]) if rec else 0
    won_share = sum(sides[half].values()) / len(sides[half]) if half else 0
    lost, won_half = lost_share > 0.2, won_share > 0.2
    if lost == won_half:
        continue
    if lost:
        step = ALL_LIGHTER if lost_share == 1 else MUCH_LIGHTER if lost_share >= 0.6 else LIGHTER
    else:
        step = ALL_HEAVIER if won_share == 1 else MUCH_HEAVIER if won_share >= 0.6 else HEAVIER
    if m == 100:
        boss[d][n] = round(boss[d][n] * step, 3)
    elif m == 301:
        altar[n] = round(altar.get(n, 1.0) * step, 3)
    elif m == 200:
        tower[n] = round(tower.get(n, 1.0) * step, 3)
    else:
        key = (d, m, n)
        table[key] = round(table.get(key, 1.0) * step, 3)
    changed.append(node)

print("NODE_TUNE = {")
for key in sorted(table, key=lambda k: (gen.DIFFICULTIES.index(k[0]), k[1], k[2])):
    print(f"    {key!r}: {table[key]},")
print("}")
print("BOSS_MODE_TUNE = " + repr(boss))
print("ALTAR_TUNE = " + repr(dict(sorted(altar.items()))))
print("TOWER_TUNE = " + repr(dict(sorted(tower.items()))))
print("changed: " + " ".join(changed), file=sys.stderr)
