#!/usr/bin/env python3
"""Plays nodes at several factors of their recommended power, to find the power each player needs there.

python3 bench/balance/probe.py OUT.jsonl --factors 1.15,1.3,1.5 [--player person] [--seeds 1-5] [--jobs 5] NODE...
Each node is played at round(recommended × factor) for every factor and seed (the automatic hero at half of a raised
power is asked with factors 0.575,0.65,0.75). The lines are the sweep's (`sweep.py`), with "at" = "x" + the factor,
and fights already in OUT.jsonl are not played again. A bare file name is kept in bench/balance/runs/.
"""
import argparse, json, os

import sweep


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("out")
    ap.add_argument("nodes", nargs="+")
    ap.add_argument("--factors", required=True)
    ap.add_argument("--player", choices=sorted(sweep.PLAYERS), default="automatic")
    ap.add_argument("--seeds", default="1-5")
    ap.add_argument("--jobs", type=int, default=5)
    a = ap.parse_args()
    if not os.path.dirname(a.out):
        a.out = os.path.join(sweep.HERE, "runs", a.out)
        os.makedirs(os.path.dirname(a.out), exist_ok=True)
    lo, _, hi = a.seeds.partition("-")
    seeds = range(int(lo), int(hi or lo) + 1)
    table = sweep.dungeons()
    done = set()
    if os.path.exists(a.out):
        for line in open(a.out):
            r = json.loads(line)
            done.add((r["node"], r["at"], r["seed"], r["player"], r["recommended"]))
    base = os.environ.get("SWEEP_TMP", "/tmp/balance59-sweep")
    os.makedirs(base, exist_ok=True)
    jobs = []
    for node in a.nodes:
        rec = table[node]["power"]
        for f in a.factors.split(","):
            for s in seeds:
                if (node, "x" + f, s, a.player, rec) not in done:
                    jobs.append((node, "x" + f, int(round(rec * float(f))), s, rec))
    sweep.play(jobs, a.out, a.player, base, a.jobs)


if __name__ == "__main__":
    main()
