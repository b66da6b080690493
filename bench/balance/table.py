#!/usr/bin/env python3
"""Prints the markdown table of sweeps' results: per node its recommended power, wins at it and at half, for each
player (the automatic hero and the player-like one) that played it.

python3 table.py [--every DungeonConfig.json] SWEEP.jsonl... : a fight played again in a later file (the same node,
player, side and seed, after a change of the data) counts instead of the earlier one. With --every, every node of the
table is listed at its recommended power now (one never fought there shows "–"), and results at another power are left
out. A line without a player is the automatic hero's (the sweeps before there were two)."""
import json, sys
from collections import defaultdict

PLAYERS = ("automatic", "person")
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
        latest[(r["node"], r["recommended"], r.get("player", "automatic"), r["at"], r["seed"])] = r
rows = defaultdict(lambda: defaultdict(list))
for (node, rec, player, at, _), r in latest.items():
    if every is not None and every.get(node) != rec:
        continue
    rows[(node, rec)][(player, at)].append(r)
if every is not None:
    for node, rec in every.items():
        rows[(node, rec)]
played = [p for p in PLAYERS if any(p == k[0] for cells in rows.values() for k in cells)] or ["automatic"]


def order(key):
    m, n, d = key[0].split("_")
    return (int(m) >= 100, int(m), ["Normal", "Hard", "Hell"].index(d), int(n))


def wins(rs):
    return f"{sum(r['won'] for r in rs)}/{len(rs)}" if rs else "–"


def hero(rs):
    lv = sorted({(r["level"], r["heroPower"]) for r in rs})
    return f"L{lv[0][0]} {lv[0][1]}" if lv and lv[0][0] else ""


def inside(rs, at):
    if not rs:
        return True
    share = sum(r["won"] for r in rs) / len(rs)
    return share >= 0.8 if at == "recommended" else share <= 0.2


head = "| node | recommended | " + " | ".join(f"{p} at it | at half" for p in played) + " | hero at it | hero at half | seeds |"
print(head)
print("|" + "---|" * (head.count("|") - 1))
bad = 0
for key in sorted(rows, key=order):
    cells = rows[key]
    everyone = [r for rs in cells.values() for r in rs]
    ok = all(inside(rs, at) for (_, at), rs in cells.items())
    bad += not ok
    seeds = sorted({r["seed"] for r in everyone})
    span = f"{seeds[0]}–{seeds[-1]}" if seeds else "–"
    figures = " | ".join(f"{wins(cells.get((p, 'recommended'), []))} | {wins(cells.get((p, 'half'), []))}" for p in played)
    at_it = [r for (_, at), rs in cells.items() if at == "recommended" for r in rs]
    at_half = [r for (_, at), rs in cells.items() if at == "half" for r in rs]
    print(f"| {key[0]} | {key[1]} | {figures} | {hero(at_it)} | {hero(at_half)} | {span} |{'' if ok else ' ✗'}")
print(f"\n{len(rows)} nodes, {bad} outside the mark", file=sys.stderr)
