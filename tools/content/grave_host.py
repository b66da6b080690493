#!/usr/bin/env python3
"""Writes the Grave Host's tables: the Grave Lord (group 160), an elite that raises grave thralls out of the ground
behind it and takes them back into the ground when it falls, and the Grave Thrall (group 161), a rooted corpse that
rises from below the ground line and claws at whoever comes near. Run by tools/content/generate; the output is
committed.

  tools/content/generate

Writes Group_160/ and Group_161/ skill files, Config/General/160_SkillConfig.json and 161_SkillConfig.json, the two
monsters' rows in Config/General/StaticMonsterConfig.json and their behaviour trees AI/Behaviour/Grave_Lord.json and
Grave_Thrall.json. The secret missions that meet them (Maps/Map400/Spawner/10_Normal.json and 11_Normal.json) are
kept by hand.
"""
import json
import os

from hex_coven import (A, AI, at, anim, cast, constant, in_range, levels, lock_frame, melee, node, sound,
                       skill_file, typed, update_monster_rows, vfx, wait, write_group)
from rift_stalker import tree

LORD = 160
THRALL = 161
# How far below the ground line the lord raises its thralls, and how far behind itself. A thrall comes in with its
# feet under the floor's top, no deeper: a body whose feet start inside the floor finds no ground below it.
THRALL_DEPTH = 0.45
THRALL_BEHIND = (3.5, 5.5)
# Seconds the lord holds its grave open before it falls by itself.
LORD_HOLD = 6.0


def raise_thrall(behind):
    """One thrall called up out of the ground behind the lord; it comes in by its own rise."""
    return typed(A + "SpawnCharacterAction", {"actionType": "SpawnCharacter", "groupId": THRALL, "subId": 1,
                                              "spawnSkillMinorId": 1, "spawnSkillLevels": "1",
                                              "relativeSpawnPosition": {"x": -behind, "y": -THRALL_DEPTH},
                                              "targetPivot": False, "faraway": False, "ground": False,
                                              "spawnCount": 1, "spawnInterval": 0.3, "delay": 0, "vfx": "",
                                              "vfxDelay": 0, "useParentGroup": True})


def call_thrall():
    """Calls one grave thrall into the fight by its behaviour's name, then gives it a moment to rise."""
    return node("Sequence,", Name="call a thrall", ExitConditions=[node("CooldownCondition,", key="callThrall")],
                Services=[node("SetCooldownService,", key="callThrall", cooldown={"minValue": 30.0, "maxValue": 30.0},
                               _phase=1)],
                children=[node("SpawnMonsterByAiTask", aiName="Grave_Thrall"), wait(0.4, 0.4)])


def lord():
    s = {}
    # A heavy overhand blow of its grave blade.
    s["160_NormalAttack1_1"] = (skill_file("DefaultSkill", "Attack1", 30, [
        at(0, anim("Attack1")),
        at(10, melee(3, 1.1, (2.6, 2.2), [lock_frame()])),
        at(10, sound("Sounds/Sfx/Combat/slash_heavy"))]), 1.0)
    # The raising: it drives its blade into the ground and two thralls climb out behind it.
    s["160_Skill1_1"] = (skill_file("DefaultSkill", "Skill1", 48, [
        at(0, anim("Skill1")),
        at(0, vfx("Effect/Monster/hexSigil", 1.4)),
        at(12, raise_thrall(THRALL_BEHIND[0])),
        at(20, raise_thrall(THRALL_BEHIND[1])),
        at(12, sound("Sounds/Sfx/Combat/slam_explosion"))]), 1.0)
    s["160_Spawn1_1"] = (skill_file("DefaultSkill", "Spawn", 20, [at(0, anim("Spawn"))]), 0.0)
    s["160_Move1_1"] = (skill_file("MoveKvSkill", "Move", 30, [at(0, anim("Move"))]), 0.0)
    # It sinks back into its grave, and every thrall it raised goes down with it.
    s["160_Die1_0"] = (skill_file("KillAllSlavesDieSkill", "Die", 45, [
        at(0, anim("Die")), at(0, vfx("Effect/Boss/deathBurst", 1.0, (0.0, 1.0, 0.0)))],
        extras={"activeFrame": 0, "dashAway": True, "sink": True, "sinkFrame": 15, "sinkDur": 0.8,
                "sinkAmount": 1.0}), 0.0)
    # Its hold on the grave lasts a while only: then it falls, thralls and all, even where nothing can wound it.
    s["160_Passive1_1"] = (skill_file("TimerSuicideKvSkill", "", 0, [], extras={"time": LORD_HOLD}, passive=True), 1.0)
    write_group(LORD, s, ["160_Passive1_1"], {"160_Skill1_1": 15.0})


def thrall():
    s = {}
    # A long grasping claw from where it stands rooted.
    s["161_NormalAttack1_1"] = (skill_file("DefaultSkill", "Attack1", 30, [
        at(0, anim("Attack1")), at(9, melee(3, 0.8, (3.2, 2.0), [lock_frame()]))]), 1.0)
    # It climbs out of the ground it came in under: dust where it breaks the surface.
    s["161_Spawn1_1"] = (skill_file("NegativeYOffsetSpawnSkill", "Spawn", 45, [
        at(0, anim("Spawn")),
        at(0, vfx("Effect/Common/landDust", 1.0)),
        at(0, sound("Sounds/Sfx/Combat/slam_explosion"))]), 0.0)
    s["161_Move1_1"] = (skill_file("MoveKvSkill", "Move", 30, [at(0, anim("Move"))]), 0.0)
    # It sinks back where it came from.
    s["161_Die1_0"] = (skill_file("DieKvSkill", "Die", 36, [at(0, anim("Die"))], extras={
        "activeFrame": 0, "dashAway": False, "sink": True, "sinkFrame": 6, "sinkDur": 0.6, "sinkAmount": 1.2}), 0.0)
    # A thrall crumbles back into the ground a while after it rose, so a lord's raisings do not pile up.
    s["161_Passive1_1"] = (skill_file("TimerSuicideKvSkill", "", 0, [], extras={"time": 24.0}, passive=True), 1.0)
    write_group(THRALL, s, ["161_Passive1_1"], {})


def thrall_tree():
    """It stands where it rose; within its claw's reach it claws, and waits in between."""
    claw = node("Sequence,", Name="claw", children=[
        node("FoundTargetCondition,", viewRange={"_checkViewRange": True, "_viewRange": 30}),
        in_range(3.2), cast("161_NormalAttack1_1"), wait(1.0, 1.4)])
    root = {"stateInfos": [], "cdKeyInfos": [], "spKeyInfos": [], "cooldownPreset": [], "ratePresets": [],
            "root": {"Name": "Root", "child": node("Selector,", Name="Grave_Thrall", children=[claw, wait(0.4, 0.4)])}}
    with open(os.path.join(AI, "Grave_Thrall.json"), "w", newline="\n") as f:
        json.dump(root, f, indent=2)
        f.write("\n")


def rows():
    def fill(constants, stats):
        constants["160_1"] = constant(LORD, "Grave Lord", "Elite", 2, 2.2, "Heavy")
        stats.update(levels(LORD, "Grave_Lord", 1600, 12, 0.1))
        # Rooted by having no pace and no tree step that walks; it is not immovable, so it can climb out of the ground.
        constants["161_1"] = constant(THRALL, "Grave Thrall", "Mob", 1, 0.0, "Ultimate")
        stats.update(levels(THRALL, "Grave_Thrall", 320, 9, 0.0))
    update_monster_rows(fill)


if __name__ == "__main__":
    lord()
    thrall()
    rows()
    # (skill, reach, nearest it is used at (0: any), seconds before it is tried again, seconds it keeps the lord busy):
    # it raises its thralls as soon as it sees its enemy, then closes in with its blade. Before that, once in its
    # short hold, it calls one more thrall up at the crypt's mouth, where the fight's called monsters come in.
    tree("Grave_Lord", [("160_Skill1_1", 30.0, 0, 15.0, 1.8), ("160_NormalAttack1_1", 2.6, 0, 1.6, 1.1)], 2.6,
         lead=[call_thrall()])
    thrall_tree()
