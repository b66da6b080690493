#!/usr/bin/env python3
"""Which node of which mode meets which kind.

Runs a developer's headless test fight with the hero playing itself at level 30 over every node of every mode
(adventure maps 1-3, nodes 1-20, Normal/Hard/Hell, and their bonus nodes; boss mode; the tower; the altar; the secret missions), seeds 1
and 2, a few fights at a time, and writes bench/KINDS.md: for every kind the code builds (skill classes, action
kinds, modifier kinds, tree nodes and services, trajectories, stage goals) the nodes whose fights met it, and the
kinds no fight met. Every fight's log is read: a line that is not one the game writes on purpose at error level,
an exception, "Missing logic" or "not yet" is listed under the table's faults.

    python3 bench/kinds_table.py [--jobs 6] [--only 1_1_Normal,...] [--seeds 1,2] [--out bench/KINDS.md] [--from-logs]

Build first: dotnet build Kelvaron.slnx -c Release. Logs and data folders go under /tmp/kinds-table (or
KINDS_TABLE_DIR).
"""
import argparse
import concurrent.futures
import os
import re
import shutil
import subprocess
import sys
import time

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
# KINDS_TABLE_GAME: a copy of the built game to run, so that building on meanwhile leaves the fights alone.
GAME = os.environ.get("KINDS_TABLE_GAME") or os.path.join(ROOT, "src/Desktop/bin/Release/net10.0/Kelvaron.dll")
BENCH = os.path.join(ROOT, "bench/Kelvaron.Bench/bin/Release/net10.0/Kelvaron.Bench.dll")
MAPS = os.path.join(ROOT, "src/Game/Content/Resources/Maps")

# Lines the game writes at error level on purpose in a normal run.
EXPECTED_ERRORS = {"init", "init quest", "reset quest", "Get time False", "replay", "win", "On unlock boss mode"}
FAULT = re.compile(r"Exception|Missing logic|not yet|skipped", re.IGNORECASE)

KINDS_LINE = re.compile(r"Kinds met: skills=([^;]*); actions=([^;]*); modifiers=(.*)$")
REACH_LINE = re.compile(r"AI nodes met: ([^;]*); trajectories met: ([^;]*); goals met: (.*)$")
CATEGORIES = [
    ("skills", "Skill classes"),
    ("actions", "Action kinds"),
    ("modifiers", "Modifier kinds"),
    ("ainodes", "Tree nodes and services"),
    ("trajectories", "Trajectories"),
    ("goals", "Stage goals and losing conditions"),
]


def node_ids():
    """Every shipped node, in mode order, from the maps' spawner files."""
    def spawners(map_id):
        folder = os.path.join(MAPS, f"Map{map_id}", "Spawner")
        found = []
        for name in os.listdir(folder):
            m = re.fullmatch(r"(\d+)_(Normal|Hard|Hell)\.json", name)
            if m:
                found.append((int(m.group(1)), ["Normal", "Hard", "Hell"].index(m.group(2)), f"{map_id}_{m.group(1)}_{m.group(2)}"))
        return [n for _, _, n in sorted(found, key=lambda f: (f[1], f[0]))]

    nodes = []
    for map_id in (1, 2, 3):
        # The road's twenty nodes of each difficulty, then the bonus nodes beside them.
        road = spawners(map_id)
        nodes += [n for n in road if int(n.split("_")[1]) <= 20] + [n for n in road if int(n.split("_")[1]) > 20]
    for map_id in (100, 200, 301, 400, 401):
        nodes += spawners(map_id)
    return nodes


def split(names):
    return [n for n in names.split(",") if n]


def run(node, seed, work):
    data = os.path.join(work, f"data-{node}-{seed}")
    shutil.rmtree(data, ignore_errors=True)
    os.makedirs(data)
    with open(os.path.join(data, "prefs.json"), "w") as prefs:
        prefs.write('{"characterAIConfig":{"i":1}}')
    log = os.path.join(work, f"{node}-{seed}.log")
    env = dict(os.environ, KELVARON_DATA_DIR=data)
    started = time.time()
    with open(log, "w") as out:
        try:
            code = subprocess.run(["dotnet", GAME, "--developer", "--fight", node, "--headless", "--seed", str(seed), "--hero-level", "30"],
                                  stdout=out, stderr=subprocess.STDOUT, env=env, timeout=900).returncode
        except subprocess.TimeoutExpired:
            code = "timeout"
    seconds = time.time() - started
    shutil.rmtree(data, ignore_errors=True)
    return read_log(node, seed, log, code, seconds)


def read_log(node, seed, log, code, seconds):
    """What one fight's log met and the faults it shows."""
    met = {key: [] for key, _ in CATEGORIES}
    faults = []
    with open(log, errors="replace") as lines:
        for line in lines:
            line = line.rstrip("\n")
            if m := KINDS_LINE.search(line):
                met["skills"], met["actions"], met["modifiers"] = (split(g) for g in m.groups())
            elif m := REACH_LINE.search(line):
                met["ainodes"], met["trajectories"], met["goals"] = (split(g) for g in m.groups())
            elif line.startswith("[Error] ") and line[len("[Error] "):] not in EXPECTED_ERRORS:
                faults.append(line)
            elif FAULT.search(line) and line != "[Info] Thrown exceptions in this run: 0":
                faults.append(line)
    if code != 0:
        faults.append(f"exit code {code}")
    if not met["skills"]:
        faults.append("no Kinds met line")
    return node, seed, met, faults, seconds


def built():
    out = subprocess.run(["dotnet", BENCH, "--kinds-built"], capture_output=True, text=True, check=True).stdout
    kinds = {}
    for line in out.splitlines():
        key, _, names = line.partition("=")
        kinds[key] = split(names)
    return kinds


def compact(nodes, order):
    """Nodes in mode order; a node met by one seed only is marked with it."""
    by_node = {}
    for node, seed in nodes:
        by_node.setdefault(node, set()).add(seed)
    return ", ".join(n if len(s) > 1 else f"{n} (seed {min(s)})" for n, s in sorted(by_node.items(), key=lambda i: order[i[0]]))


def main():
    parser = argparse.ArgumentParser()
    parser.add_argument("--jobs", type=int, default=6)
    parser.add_argument("--only", default="")
    parser.add_argument("--seeds", default="1,2")
    parser.add_argument("--out", default=os.path.join(ROOT, "bench/KINDS.md"))
    parser.add_argument("--from-logs", action="store_true",
                        help="fight nothing: read the logs an earlier run left in the work folder (fights without a log are listed)")
    args = parser.parse_args()
    nodes = split(args.only) or node_ids()
    seeds = [int(s) for s in split(args.seeds)]
    work = os.environ.get("KINDS_TABLE_DIR", "/tmp/kinds-table")
    os.makedirs(work, exist_ok=True)
    kinds = built()
    order = {n: i for i, n in enumerate(nodes)}

    where = {key: {} for key, _ in CATEGORIES}
    faults = {}
    seconds = {}
    missing = []
    if args.from_logs:
        results = []
        for node in nodes:
            for seed in seeds:
                log = os.path.join(work, f"{node}-{seed}.log")
                if not os.path.exists(log):
                    missing.append((node, seed))
                    continue
                with open(log, errors="replace") as text:
                    finished = "Headless run finished" in text.read()
                results.append(read_log(node, seed, log, 0 if finished else "unfinished", 0.0))
    else:
        results = None
    with concurrent.futures.ThreadPoolExecutor(max_workers=min(args.jobs, 6)) as pool:
        jobs = [] if results is not None else [pool.submit(run, node, seed, work) for node in nodes for seed in seeds]
        outcomes = results if results is not None else (job.result() for job in concurrent.futures.as_completed(jobs))
        for done, outcome in enumerate(outcomes, 1):
            node, seed, met, found, took = outcome
            seconds[(node, seed)] = took
            for key, names in met.items():
                for name in names:
                    where[key].setdefault(name, []).append((node, seed))
            if found:
                faults[(node, seed)] = found
            if results is None: print(f"[{done}/{len(jobs)}] {node} seed {seed}: {took:.0f} s{' FAULT' if found else ''}", flush=True)

    text = ["# Kinds met in the shipped game", "",
            f"Developer headless test fights, the hero playing itself at `--hero-level 30`, seeds {', '.join(map(str, seeds))}, "
            f"over {len(nodes)} nodes ({len(seconds)} fights" + ("" if args.from_logs else f", {sum(seconds.values()) / 60:.0f} fight-minutes") + "). "
            "Made by `python3 bench/kinds_table.py`; each kind lists the nodes whose fights met it (a node met by one seed only "
            "says which). \"Built\" is what the code can build (`Kelvaron.Bench --kinds-built`).", ""]
    if missing:
        text += [f"Not fought in this run ({len(missing)} fights, cut short): " + ", ".join(f"{n} seed {sd}" for n, sd in missing) + ".", ""]
    text += ["## Summary", "", "| kind | built | met | not met |", "|---|---|---|---|"]
    for key, title in CATEGORIES:
        missing = [k for k in kinds.get(key, []) if k not in where[key]]
        text.append(f"| {title} | {len(kinds.get(key, []))} | {len(where[key])} | {', '.join(missing) or '-'} |")
    text.append("")
    for key, title in CATEGORIES:
        text += [f"## {title}", "", "| kind | nodes |", "|---|---|"]
        for name in sorted(set(kinds.get(key, [])) | set(where[key])):
            text.append(f"| {name} | {compact(where[key].get(name, []), order) or '**not met**'} |")
        text.append("")
    text += ["## Faults in the fights' logs", ""]
    if faults:
        for (node, seed), found in sorted(faults.items(), key=lambda f: (order[f[0][0]], f[0][1])):
            text.append(f"- {node} seed {seed}: " + "; ".join(sorted(set(found))[:5]))
    else:
        text.append("None: no exception, no \"Missing logic\" or \"not yet\", no error line beyond the ones written on purpose.")
    text.append("")
    with open(args.out, "w") as out:
        out.write("\n".join(text))
    print(f"Wrote {args.out}; {len(faults)} fights with faults")
    return 1 if faults else 0


if __name__ == "__main__":
    sys.exit(main())
