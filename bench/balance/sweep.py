#!/usr/bin/env python3
"""Plays headless test fights of many nodes at the node's recommended power and at half of it, side by side.

python3 bench/balance/sweep.py OUT.jsonl [--jobs 6] [--seeds 1-5] [--only half|recommended] [--player automatic|person]
    [--hero 1|2|3] NODE_PATTERN...
A pattern is a node id (1_5_Normal) or a mode: adventure, boss, tower, altar, secret, or adventure:Hard. The player is
the automatic hero (characterAIConfig 1, the default) or the player-like one (characterAIConfig 3: it reacts late,
stands idle now and then, drinks late and dodges only after a blow); --hero plays as another of the shipped heroes (by
its group; the first when left out). Results are appended to OUT.jsonl, one line a
fight with its player; fights already in it are not played again. A bare file name is kept in
bench/balance/runs/, the scratch folder of raw runs (git ignores it: bench/BALANCE.md keeps the figures).
"""
import argparse, json, os, re, shutil, subprocess, sys, tempfile
from concurrent.futures import ThreadPoolExecutor

HERE = os.path.dirname(os.path.abspath(__file__))
TREE = os.path.dirname(os.path.dirname(HERE))
GAME = os.environ.get("SWEEP_GAME") or os.path.join(TREE, "src/Desktop/bin/Release/net10.0/Kelvaron.dll")
# A fight still going after five minutes of its clock counts as not won (a stalled fight would run to fifteen).
FRAMES = 60 * 60 * 5
CONFIG = os.path.join(os.path.dirname(GAME), "Content/Resources/Config/General/DungeonConfig.json")


def dungeons():
    with open(CONFIG, encoding="utf-8-sig") as f:
        return json.load(f)["dungeons"]


def expand(patterns, table):
    order = []
    for p in patterns:
        mode, _, diff = p.partition(":")
        maps = {"adventure": (1, 2, 3), "boss": (100,), "tower": (200,), "altar": (301,), "secret": (400, 401)}.get(mode)
        if maps is None:
            order.append(p)
            continue
        rows = [(k, v) for k, v in table.items() if v["mapId"] in maps and (not diff or v["difficulty"] == diff)]
        rows.sort(key=lambda kv: (["Normal", "Hard", "Hell"].index(kv[1]["difficulty"]), kv[1]["mapId"], kv[1]["nodeId"]))
        order += [k for k, _ in rows]
    return order


# The automatic mode each player takes (the "characterAIConfig" preference).
PLAYERS = {"automatic": 1, "person": 3}


def fight(node, power, seed, base, player="automatic", hero=None):
    folder = tempfile.mkdtemp(prefix="run-", dir=base)
    with open(os.path.join(folder, "prefs.json"), "w") as f:
        f.write('{"characterAIConfig":{"i":%d}}' % PLAYERS[player])
    env = dict(os.environ, KELVARON_DATA_DIR=folder)
    try:
        out = subprocess.run(["dotnet", GAME, "--developer", "--fight", node, "--headless", "--seed", str(seed), "--hero-power", str(power), "--frames", str(FRAMES)] + (["--hero", str(hero)] if hero else []),
                             env=env, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, timeout=600).stdout
    except subprocess.TimeoutExpired:
        out = ""
    finally:
        shutil.rmtree(folder, ignore_errors=True)
    end = re.search(r"Fight end: \S+ (Completed|Failed) time ([\d.]+) s stars (\d)", out)
    hero = re.search(r"Test hero for \S+: power (\d+) asked, level (\d+) in (\w+) gear gives power (\d+)", out)
    thrown = re.search(r"Thrown exceptions in this run: (\d+)(?:: (.*))?", out)
    # What was thrown is kept with the fight, so a rare exception can be looked into without playing it again.
    kinds = {"thrownKinds": thrown.group(2)} if thrown and thrown.group(2) else {}
    return {"won": bool(end and end.group(1) == "Completed"), "ended": bool(end), "time": float(end.group(2)) if end else None,
            "stars": int(end.group(3)) if end else 0, "level": int(hero.group(2)) if hero else None,
            "heroPower": int(hero.group(4)) if hero else None, "thrown": int(thrown.group(1)) if thrown else None, **kinds}


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("out")
    ap.add_argument("patterns", nargs="+")
    ap.add_argument("--jobs", type=int, default=6)
    ap.add_argument("--seeds", default="1-5")
    ap.add_argument("--only", choices=["half", "recommended"])
    ap.add_argument("--player", choices=sorted(PLAYERS), default="automatic")
    ap.add_argument("--hero", type=int, choices=[1, 2, 3], help="the hero played, by its group (the first when left out)")
    ap.add_argument("--powers", help="comma-separated powers to play at instead of the recommended one and its half")
    ap.add_argument("--weakest", type=int, default=1245, help="the power of the weakest test hero (level 1, nothing worn)")
    a = ap.parse_args()
    if not os.path.dirname(a.out):
        a.out = os.path.join(HERE, "runs", a.out)
        os.makedirs(os.path.dirname(a.out), exist_ok=True)
    lo, _, hi = a.seeds.partition("-")
    seeds = range(int(lo), int(hi or lo) + 1)
    table = dungeons()
    done = set()
    if os.path.exists(a.out):
        for line in open(a.out):
            r = json.loads(line)
            done.add((r["node"], r["at"], r["asked"], r["seed"], r.get("player", "automatic"), r.get("hero")))
    base = os.environ.get("SWEEP_TMP", "/tmp/balance59-sweep")
    os.makedirs(base, exist_ok=True)
    jobs = []
    for node in expand(a.patterns, table):
        rec = table[node]["power"]
        points = [(f"p{p}", int(p)) for p in a.powers.split(",")] if a.powers else [("recommended", rec), ("half", max(1, rec // 2))]
        for at, power in points:
            if a.only and at != a.only:
                continue
            # Below the weakest hero there is no half-power hero: the fit gives that hero, which the first nodes must let win.
            if at == "half" and power < a.weakest:
                continue
            for s in seeds:
                if (node, at, power, s, a.player, a.hero) not in done:
                    jobs.append((node, at, power, s, rec))
    play(jobs, a.out, a.player, base, a.jobs, a.hero)


def play(jobs, path, player, base, workers, hero=None):
    """Plays (node, at, power, seed, recommended) fights, workers at once, and appends a line a fight to path."""
    print(f"{len(jobs)} fights", file=sys.stderr)
    with open(path, "a") as out, ThreadPoolExecutor(workers) as pool:
        def one(job):
            node, at, power, s, rec = job
            r = fight(node, power, s, base, player, hero)
            return {"node": node, "at": at, "asked": power, "recommended": rec, "seed": s, "player": player,
                    **({"hero": hero} if hero else {}), **r}
        for r in pool.map(one, jobs):
            out.write(json.dumps(r) + "\n")
            out.flush()


if __name__ == "__main__":
    main()
