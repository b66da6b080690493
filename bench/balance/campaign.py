#!/usr/bin/env python3
"""Reads a campaign run's log (--developer --campaign N --headless): the curve of furthest node and power against
fights, every STEP fights, and the nodes that took the most fights from their first try to their first win."""
import re, sys

step = int(sys.argv[2]) if len(sys.argv) > 2 else 20
fights = []
for line in open(sys.argv[1], errors="replace"):
    m = re.search(r"Campaign fight (\d+): (\S+) (won|lost) stars (\d) level (\d+) power (\d+)", line)
    if m:
        fights.append((int(m[1]), m[2], m[3] == "won", int(m[5]), int(m[6])))
    if "Campaign: " in line:
        print(line.split("] ", 1)[-1].strip())


def order(node):
    m, n, d = node.split("_")
    return (["Normal", "Hard", "Hell"].index(d), int(m), int(n))


furthest, first_try, took = None, {}, {}
print("\n| fights | furthest won | level | power |\n|---|---|---|---|")
for i, node, won, level, power in fights:
    first_try.setdefault(node, i)
    if won:
        took.setdefault(node, i - first_try[node] + 1)
        if furthest is None or order(node) > order(furthest):
            furthest = node
    if i % step == 0 or i == fights[-1][0]:
        print(f"| {i} | {furthest} | {level} | {power} |")
cleared = {}
for i, node, won, level, power in fights:
    if won and node.startswith("3_20_"):
        cleared.setdefault(node, (i, level, power))
for node in ("3_20_Normal", "3_20_Hard", "3_20_Hell"):
    if node in cleared:
        i, level, power = cleared[node]
        print(f"{node} first cleared at fight {i} (level {level}, power {power})")
worst = sorted(took.items(), key=lambda kv: -kv[1])[:5]
print("\nMost fights from a node's first try to its first win: " + ", ".join(f"{n} {k}" for n, k in worst))
open_nodes = [n for n in first_try if n not in took]
if open_nodes:
    print("Tried and never won: " + ", ".join(f"{n} (first tried at fight {first_try[n]})" for n in open_nodes))
