#!/usr/bin/env python3
"""Writes the Tide Duelist's tables (group 170, a fencer of the secret missions whose skills wait on their costs).
Run by tools/content/generate; the output is committed.

  tools/content/generate

Writes Group_170/ skill files, Config/General/170_SkillConfig.json (its costs apply: "useResources"), its rows in
Config/General/StaticMonsterConfig.json, its behaviour tree under AI/Behaviour/ and its challenge at the head of the
first wave of Maps/Map400/Spawner/2_Normal.json and 8_Normal.json (added once).

How it fights:
- its lunge (170_Skill2_1) is a dash with a cut that holds one charge and takes 6 s to recharge it; its undertow
  passive gives the lunge a second charge when the fight starts, so it lunges twice in a row;
- its tidal crash (170_Skill1_1) is its great skill, 9 s of cooldown;
- its thrusts (170_NormalAttack1_1) are its combo: each one that lands takes 1.5 s off every cooldown and recharge it
  has running (its riptide passive), so the crash comes back sooner the more of them land. The lunge's cut is a skill,
  not a combo, and takes nothing off.
"""
import json
import os

import hex_coven as hc
from hex_coven import at, anim, sound, vfx, melee, typed, A

HERE = hc.HERE
RES = hc.RES
GROUP = 170
SPAWNERS = [os.path.join(RES, "Maps", "Map400", "Spawner", n + "_Normal.json") for n in ("2", "8")]

CRASH = "170_Skill1_1"
LUNGE = "170_Skill2_1"
THRUST = "170_NormalAttack1_1"
CRASH_COOLDOWN = 9.0
LUNGE_RECHARGE = 6.0
RIPTIDE_SECONDS = 1.5


def dash(end_frame, distance):
    return typed(A + "DashAction", {"actionType": "Dash", "endFrame": end_frame, "distance": distance, "uniform": False,
                                    "blendTime": 0, "ignoreObstacles": False, "collision": False, "eventId": -1,
                                    "offset": {"x": 0, "y": 0}, "angle": 0, "requirement": "Any"})


def duelist():
    s = {}
    # Thrust: a quick jab in front of it, its combo.
    s[THRUST] = (hc.skill_file("DefaultSkill", "Attack1", 24, [
        at(0, anim("Attack1")),
        at(8, melee(3, 0.8, (2.4, 2.0), [])),
        at(8, sound("Sounds/Sfx/Combat/slash_heavy")),
    ]), 1.0)
    # Tidal crash: it rears up and brings a wave down on the ground before it.
    s[CRASH] = (hc.skill_file("DefaultSkill", "Skill1", 45, [
        at(0, anim("Skill1")),
        at(0, vfx("Effect/Common/iceBomb", 1.0, (1.8, 0.4, 0.0))),
        at(18, melee(4, 1.8, (4.5, 2.6), [])),
        at(18, sound("Sounds/Sfx/Combat/slam_explosion")),
    ]), 1.0)
    # Lunge: a dash along its facing that cuts whom it passes.
    s[LUNGE] = (hc.skill_file("DefaultSkill", "Skill2", 18, [
        at(0, anim("Skill2")),
        at(1, dash(8, 4.0)),
        at(3, melee(5, 0.6, (2.2, 2.0), [])),
    ]), 1.0)
    s["170_Spawn1_1"] = (hc.skill_file("DefaultSkill", "Spawn", 30, [at(0, anim("Spawn"))]), 0.0)
    s["170_Move1_1"] = (hc.skill_file("MoveKvSkill", "Move", 30, [at(0, anim("Move"))]), 0.0)
    s["170_Die1_0"] = (hc.skill_file("DieKvSkill", "Die", 40, [at(0, anim("Die"))]), 0.0)
    # Undertow: one more charge for its lunge (skills, number 2, any level), given and filled at its cast.
    s["170_Passive1_1"] = (hc.skill_file("ModifySkillResourceSkill", "", 0, [],
                                         extras={"category": 100, "minorId": 2, "level": -1, "extraMaxChargeCount": 1,
                                                 "affectedByPowerScale": False}, passive=True), 1.0)
    # Riptide: each thrust that lands takes time off everything it has cooling down.
    s["170_Passive2_1"] = (hc.skill_file("Dominance2KvSkill", "", 0, [], extras={"value": RIPTIDE_SECONDS},
                                         passive=True), 1.0)
    hc.write_group(GROUP, s, ["170_Passive1_1", "170_Passive2_1"], {})
    costs()


def cost_row(name, cooldown=-1.0, charges=-1, recharge=-1.0):
    row = hc.row(GROUP, name, 1, 1.0)
    row.update({"aetherRequired": -1, "aetherConsumptionFrame": 0, "chargeCount": charges, "chargeReloadTime": recharge,
                "chargeConsumptionFrame": 0 if charges >= 0 else -1, "cooldown": cooldown,
                "cooldownConsumptionFrame": 0 if cooldown >= 0 else -1})
    return row


def costs():
    """The duelist's file says its costs apply: the crash waits on its cooldown, the lunge on its one charge."""
    path = os.path.join(hc.GENERAL, "%d_SkillConfig.json" % GROUP)
    with open(path) as f:
        table = json.load(f)
    table["useResources"] = True
    table["resources"] = {CRASH: cost_row("Skill1", cooldown=CRASH_COOLDOWN),
                          LUNGE: cost_row("Skill2", charges=1, recharge=LUNGE_RECHARGE)}
    with open(path, "w", newline="\n") as f:
        json.dump(table, f, indent=2)
        f.write("\n")


def rows():
    def fill(constants, stats):
        constants["170_1"] = hc.constant(GROUP, "Tide Duelist", "Mob", 1, 3.0, "Light")
        stats.update(hc.levels(GROUP, "Tide_Duelist", 900, 10, 0.1))
    hc.update_monster_rows(fill)


def can_cast(skill):
    return hc.node("CanCastSkillCondition,", skillIdString=skill)


def tree():
    """Crashes whenever the crash is ready and the target near; lunges at it when the lunge has a charge, and again
    at once when it has a second; otherwise thrusts within reach and closes in."""
    crash = hc.node("Sequence,", Name="crash", children=[
        can_cast(CRASH), hc.in_range(5.0), hc.cast(CRASH), hc.wait(0.9, 1.1)])
    lunge = hc.node("Sequence,", Name="lunge", children=[
        can_cast(LUNGE), hc.in_range(9.0), hc.cast(LUNGE), hc.wait(0.35, 0.35),
        can_cast(LUNGE), hc.cast(LUNGE), hc.wait(0.6, 0.8)])
    thrust = hc.node("Sequence,", Name="thrust", children=[hc.in_range(2.6), hc.cast(THRUST), hc.wait(1.0, 1.3)])
    close = hc.node("Parallel,", SucceedOnChildSuccess=True, children=[hc.node("RunToTarget,"), hc.wait(0.3, 0.5)])
    engage = hc.node("Sequence,", Name="engage", children=[
        hc.node("FoundTargetCondition,", viewRange={"_checkViewRange": True, "_viewRange": 30}),
        hc.node("Selector,", Name="Tide_Duelist", children=[crash, lunge, thrust, close])])
    root = {"stateInfos": [], "cdKeyInfos": [], "spKeyInfos": [], "cooldownPreset": [], "ratePresets": [],
            "root": {"Name": "Root", "child": hc.node("Selector,", Name="Tide_Duelist", children=[engage, hc.wait(0.5, 0.5)])}}
    with open(os.path.join(hc.AI, "Tide_Duelist.json"), "w", newline="\n") as f:
        json.dump(root, f, indent=2)
        f.write("\n")


def place():
    """The duelist opens each mission's first wave, once: it comes in half a second into the fight, beyond its lunge's
    reach of where the hero starts, and closes in first."""
    for path in SPAWNERS:
        with open(path) as f:
            spawner = json.load(f)
        challenges = spawner["stages"][0]["waves"][0]["challenges"]
        if any(c["spawn"]["monsterId"] == "170_1" for c in challenges):
            continue
        challenges.insert(0, hc.challenge("170_1", 4, 16.0, after=0.5, amplitude=1.0, interval=1.0))
        # The missions' spawners are hand-written: kept in their own layout (four spaces, CRLF).
        with open(path, "w", newline="\r\n") as f:
            json.dump(spawner, f, indent=4)
            f.write("\n")


if __name__ == "__main__":
    duelist()
    rows()
    tree()
    place()
