#!/usr/bin/env python3
"""Prints the markdown table of two sweeps side by side: per node the recommended power and the wins at it and at
half of it, before and after (python3 compare.py BEFORE.jsonl AFTER.jsonl)."""
import json, sys
from collections import defaultdict


def load(path):
    rows = defaultdict(lambda: {"recommended": [], "half": []})
    for line in open(path):
        r = json.loads(line)
        # A run stopped from outside before its hero was even fitted is no fight.
        if r["at"] in ("recommended", "half") and r["level"] is not None:
            rows[r["node"]][r["at"]].append(r)
    return rows


def order(node):
    m, n, d = node.split("_")
    return (int(m) >= 100, int(m) if int(m) >= 100 else 0, ["Normal", "Hard", "Hell"].index(d), int(m), int(n))


def cell(rs):
    if not rs:
        return "–", "–"
    wins = sum(r["won"] for r in rs)
    hero = min((r["level"], r["heroPower"]) for r in rs if r["level"]) if any(r["level"] for r in rs) else None
    return f"{wins}/{len(rs)}", f"L{hero[0]} ({hero[1]})" if hero else "?"


def ok(rec, half):
    return (not rec or sum(r["won"] for r in rec) >= 0.8 * len(rec)) and (not half or sum(r["won"] for r in half) <= 0.2 * len(half))


before, after = load(sys.argv[1]), load(sys.argv[2])
print("| node | recommended before | at it | at half | recommended after | at it | hero | at half | hero | seeds |")
print("|---|---|---|---|---|---|---|---|---|---|")
marks = [0, 0, 0]
for node in sorted(set(before) | set(after), key=order):
    b, a = before.get(node), after.get(node)
    brec = (b["recommended"] or b["half"])[0]["recommended"] if b else None
    arec = (a["recommended"] or a["half"])[0]["recommended"] if a else None
    b1, _ = cell(b["recommended"]) if b else ("–", "")
    b2, _ = cell(b["half"]) if b else ("–", "")
    a1, h1 = cell(a["recommended"]) if a else ("–", "")
    a2, h2 = cell(a["half"]) if a else ("–", "")
    seeds = sorted({r["seed"] for r in (a["recommended"] + a["half"] if a else b["recommended"] + b["half"])})
    bo = ok(b["recommended"], b["half"]) if b else None
    ao = ok(a["recommended"], a["half"]) if a else None
    marks[0] += 1
    marks[1] += bool(bo)
    marks[2] += bool(ao)
    flag = lambda o: "" if o is None else (" ✓" if o else " ✗")
    print(f"| {node} | {brec or '–'} | {b1} | {b2}{flag(bo)} | {arec or '–'} | {a1} | {h1} | {a2} | {h2}{flag(ao)} | {seeds[0]}–{seeds[-1]} |")
print(f"\n{marks[0]} nodes; within the mark before: {marks[1]}, after: {marks[2]}")
