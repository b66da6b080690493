#!/usr/bin/env python3
"""Prints the markdown table of sweeps' results: per node its recommended power, wins at it and at half.

python3 table.py [--every DungeonConfig.json] SWEEP.jsonl... : a fight played again in a later file (the same node,
side and seed, after a change of the data) counts instead of the earlier one. With --every, every node of the table is
listed at its recommended power now (one never fought there shows "–"), and results at another power are left out."""
import json, sys
from collections import defaultdict

args = sys.argv[1:]
every = None
if args[:1] == ["--every"]:
    with open(args[1], encoding="utf-8-sig") as f:
        every = {k: v["power"] for k, v in json.load(f)["dungeons"].items()}
    args = args[2:]
latest = {}
for path in args:
    for line in open(path):
        r = json.loads(line)
        # A run stopped from outside before its hero was even fitted is no fight.
        if r["level"] is None or r["at"] not in ("recommended", "half"):
            continue
        latest[(r["node"], r["recommended"], r["at"], r["seed"])] = r
rows = defaultdict(lambda: {"recommended": [], "half": []})
info = {}
for (node, rec, at, _), r in latest.items():
    if every is not None and every.get(node) != rec:
        continue
    rows[(node, rec)][at].append(r)
    info[(node, rec)] = r
if every is not None:
    for node, rec in every.items():
        rows[(node, rec)]


def order(key):
    m, n, d = key[0].split("_")
    return (int(m) >= 100, int(m), ["Normal", "Hard", "Hell"].index(d), int(n))


def cell(rs):
    if not rs:
        return "–", ""
    wins = sum(r["won"] for r in rs)
    lv = sorted({(r["level"], r["heroPower"]) for r in rs})
    return f"{wins}/{len(rs)}", f"L{lv[0][0]} {lv[0][1]}" if lv and lv[0][0] else "?"


print("| node | recommended | wins at it | hero | wins at half | hero | seeds |")
print("|---|---|---|---|---|---|---|")
bad = 0
for key in sorted(rows, key=order):
    rec, half = rows[key]["recommended"], rows[key]["half"]
    w1, h1 = cell(rec)
    w2, h2 = cell(half)
    seeds = sorted({r["seed"] for r in rec + half}) or ["–"]
    ok = (not rec or sum(r["won"] for r in rec) >= 0.8 * len(rec)) and (not half or sum(r["won"] for r in half) <= 0.2 * len(half))
    bad += not ok
    span = f"{seeds[0]}–{seeds[-1]}" if seeds[0] != "–" else "–"
    print(f"| {key[0]} | {key[1]} | {w1} | {h1} | {w2} | {h2} | {span} |{'' if ok else ' ✗'}")
print(f"\n{len(rows)} nodes, {bad} outside the mark", file=sys.stderr)
