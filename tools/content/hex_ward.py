#!/usr/bin/env python3
"""Writes the fight at the hex warden's ward on the first chapter's third Hard node: the Ember Scout (group 190, a
scout of the hero's side holding out there, whose bolts wear wards down) and the places of the scout and a pair of
Bramble Hogs (the wild side's beasts, which hunt the coven) in that node's first wave. Run by tools/content/generate
after the coven's and the wild brood's generators; the output is committed.

  tools/content/generate

Writes Group_190/ skill files, Config/General/190_SkillConfig.json, the scout's rows in
Config/General/StaticMonsterConfig.json, its behaviour tree under AI/Behaviour/ and the places in
Maps/Map1/Spawner/3_Hard.json (placed afresh on every run).

What meets there:
- the scout's bolts wear the warden's ward down; struck down, the ward bursts and its shards fly on, on the scout's
  side, into the coven;
- the hogs gore the coven and the hero alike, and the imps' claws pass over them;
- a pack of imps comes in the next wave; an imp that outlives its blood by five seconds bleeds out.
"""
import json
import os

import hex_coven as hc
from hex_coven import skill_file, write_group
from gloam_court import basics, volley, shooter_tree

RES = hc.RES
SCOUT = 190
NODE_SPAWNER = os.path.join(RES, "Maps", "Map1", "Spawner", "3_Hard.json")
# The scout holds out this long and then falls; the stage is not cleared while it stands.
WATCH_SECONDS = 18.0


def scout():
    g = SCOUT
    s = basics(g, "Spawn")
    # Three ember bolts, each taking a bite of a ward it strikes. They pass over the coven's bodies (group "B"): a
    # bolt that struck the warden would be a blow that feeds its hex, and three a volley would keep its nova in reach
    # on every step of its rotation, so it would never get round to calling its imps.
    s["190_NormalAttack1_1"] = (volley(hc.WARD_BITE, "ProjectileCollisionIgnoration", {"group": "B"}), 1.0)
    s["190_Passive1_1"] = (skill_file("TimerSuicideKvSkill", "", 0, [], extras={"time": WATCH_SECONDS}, passive=True), 1.0)
    write_group(g, s, ["190_Passive1_1"], {})


def rows():
    def fill(constants, stats):
        # The scout fights on the hero's side.
        constants["190_1"] = dict(hc.constant(SCOUT, "Ember Scout", "Mob", 1, 2.8, "Light"), team="A")
        stats.update(hc.levels(SCOUT, "Ember_Scout", 700, 6, 0.1))
    hc.update_monster_rows(fill)


def scout_tree():
    """Shoots at the nearest of the coven in its line."""
    shooter_tree("Ember_Scout", "190_NormalAttack1_1", "scout")


def place():
    """The scout waits short of the warden, facing it; two hogs come in behind the coven, and imps in the next wave."""
    with open(NODE_SPAWNER) as f:
        spawner = json.load(f)
    first = spawner["stages"][0]["waves"][0]["challenges"]
    second = spawner["stages"][0]["waves"][1]["challenges"]
    warden = next(c for c in first if c["spawn"]["monsterId"] == "108_1")
    level, x = warden["spawn"]["monsterLevel"], warden["spawn"]["relativePosition"]["x"]
    watch = hc.challenge("190_1", level, x - 3.5)
    watch["spawn"]["facingDirection"] = "Right"
    hogs = hc.challenge("140_1", level, x + 4.0, amplitude=1.0, interval=0.8)
    hogs["spawn"]["spawnCount"] = 2
    # A pack of imps comes in from beyond the coven as the next wave starts; they crawl out of a hex pit (the imp's
    # spawn skill of level 2).
    pack = hc.challenge("109_1", level, x + 11.0, after=1.0, amplitude=1.5, interval=0.6)
    pack["spawn"]["spawnCount"] = 3
    pack["spawn"]["skillPool"] = "2"
    # What this script placed before is placed afresh, so a change here reaches the node.
    first[:] = [c for c in first if c["spawn"]["monsterId"] not in ("190_1", "140_1")] + [watch, hogs]
    second[:] = [c for c in second if c["spawn"]["monsterId"] != "109_1"] + [pack]
    hc.write_node(NODE_SPAWNER, spawner)


if __name__ == "__main__":
    scout()
    rows()
    scout_tree()
    place()
