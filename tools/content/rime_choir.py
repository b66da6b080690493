#!/usr/bin/env python3
"""Writes the Rime Seer's tables (group 130, an elite of the frost and storm that opens boss mode's second Normal
stage). Run by tools/content/generate; the output is committed.

  tools/content/generate

Writes Group_130/ skill files, Config/General/130_SkillConfig.json, the seer's rows in
Config/General/StaticMonsterConfig.json, its behaviour tree under AI/Behaviour/ and its challenge at the head of
Maps/Map100/Spawner/2_Normal.json (added once).

What it does to whom it fights:
- its staff strike shocks (more damage taken while it lasts), bursts a spark where it lands and shakes the camera;
- its frost lance freezes, slows on top of other slows and weakens the victim's footing against knock-backs;
- its gale shoves the victim back without stopping what it does, blows it further, holds it reeling in place and
  stuns it, a stun the victim can mash off by turning the stick from side to side;
- its veil hides it for a moment and, for a while, makes its crowd control stronger, its own footing heavier, its hits
  drain life and a ward of frost takes hits before its health does.
Its passive marks it as a creature of the cold (slows, shocks, burns and poisons do not take on it) and heals it by a
share of its attack with every strike that lands.
"""
import json
import os

import hex_coven as hc
from hex_coven import at, anim, sound, seconds, parent_life, passive_life, modifier, melee, vfx, lock_frame, self_modifier

HERE = hc.HERE
RES = hc.RES
GROUP = 130
NODE_SPAWNER = os.path.join(RES, "Maps", "Map100", "Spawner", "2_Normal.json")

SPARK = "Effect/Common/hitSpark"
FROST = "Effect/Common/iceBomb"
SHOCK = "Effect/Common/lightningBomb"
# The points of the veil's frost ward.
WARD = 250
# The stun's modifier kind by its number.
STUN = 10


def config(kind, cls, lifetimes, **fields):
    """A modifier of a configuration class whose name differs from its kind's."""
    value = {"modifierType": kind, "successRate": 1, "delayToApplyInFrames": 0, "vfx": [], "ico": "_NoIcon",
             "lifetimes": lifetimes, "specificModifier": [], "specificCharacterSpaceState": []}
    value.update(fields)
    return hc.typed(hc.M + cls, value)


def stat(stat_type, value):
    return at(0, self_modifier(modifier("Stats", [parent_life()], statsType=stat_type,
                                        statsModifierOperator="Addition", statsModifierValue=value, recoverHp=False,
                                        stack=False, retain=True, compatibleStyle=-1, extras=[])))


def stun_break():
    """Rides on a stun for as long as it holds: it only takes on a target that the stun holds. Each turn of the stick
    from one side to the other takes 0.1 s off the stun and shakes the stunned one."""
    vibrate = {"modifierType": "Vibrate", "successRate": 1, "delayToApplyInFrames": 0, "vfx": [], "ico": "_NoIcon",
               "lifetimes": [seconds(0.25)], "specificModifier": [], "specificCharacterSpaceState": [],
               "xAmplitude": 0.06, "frequency": 24, "shouldDecay": True, "decayConstant": 6.0}
    held = hc.typed(hc.M + "SpecificModifierExistedLifetimeConfig", {"type": 9, "eId": -1, "modifierType": STUN})
    made = modifier("StunBreak", [held, seconds(2.0)], reduction=0.1, vibrate=vibrate)
    made["__value__"]["specificModifier"] = [{"id": 0, "modifierType": STUN}]
    return made


def seer():
    s = {}
    # Staff strike: shocks, bursts a spark where it lands and shakes the camera.
    s["130_NormalAttack1_1"] = (hc.skill_file("DefaultSkill", "Attack1", 30, [
        at(0, anim("Attack1")),
        at(9, melee(3, 1.0, (2.6, 2.2), [
            ("Static", modifier("Static", [seconds(3.0)], bonusDmg=0.15, vfxPrefabPath=SHOCK)),
            ("Spark", config("PlayImpactVfx", "ImpactVfxModifierConfig", [seconds(0.5)], vfxPrefabPath=SPARK,
                             p={"x": 0, "y": 0.6, "z": 0}, s={"x": 1, "y": 1, "z": 1}, sEnable=False,
                             proxyMode=False, proxyId=-1)),
            ("Shake", config("CameraFxShake", "CameraShakeFxConfig", [], strength={"x": 0.12, "y": 0.12},
                             duration=0.2, vibrato=12, smoothness=0.5, randomness=60, useRandomInitialAngel=True,
                             rotation={"x": 0, "y": 0, "z": 0})),
            lock_frame()])),
        at(9, sound("Sounds/Sfx/Combat/slash_heavy")),
    ]), 1.0)
    # Frost lance: freezes, slows on top of other slows and weakens the victim's footing.
    s["130_Skill1_1"] = (hc.skill_file("DefaultSkill", "Skill1", 45, [
        at(0, anim("Skill1")),
        at(0, vfx(FROST, 0.8, (1.6, 0.8, 0.0))),
        at(14, melee(4, 1.2, (5.0, 2.4), [
            ("Freeze", modifier("Freeze", [seconds(1.0)], level="Heavy", eid=-1)),
            ("Chill", config("MovementSpeed2", "MoveSpeed2ModifierConfig", [seconds(3.0)], percentage=-0.3)),
            ("Weaken", modifier("WeakArmor", [seconds(4.0)], weightIncrement=1)),
            lock_frame()])),
    ]), 1.4)
    # Gale: shoves the victim back without stopping its skill and blows it further; then holds it reeling in place.
    s["130_Skill2_1"] = (hc.skill_file("DefaultSkill", "Skill2", 40, [
        at(0, anim("Skill2")),
        at(8, melee(3, 0.8, (4.5, 2.4), [
            ("Shove", modifier("Dash", [seconds(0.3)], weightLevel="Heavy", distance=1.2, movementDuration=0.25,
                               interruptTargetSkill=False, animFrame=0, overrideAnimation="", loopAnimation="",
                               crossfade=0.1, movement="AwayFromCaster", facing="Current", requirement=0,
                               enableAnim=False)),
            ("Gust", modifier("Wind", [seconds(0.4)], movement="AwayFromCaster", speed=6.0, acceleration=-10.0,
                              offset={"x": 0, "y": 0, "z": 0}))])),
        at(16, melee(3, 0.6, (4.5, 2.4), [
            ("Reel", config("PlayAnimation", "PlayAnimationModifierConfig", [], name="Stun", speed=1.0,
                            startFrame=0, playMethod="Crossfade", crossfadeLength=0.1)),
            ("HoldStill", config("PauseMovement", "PauseMovementModifierConfig", [seconds(0.6)])),
            ("HoldPose", config("PauseAnimation", "PauseAnimationModifierConfig", [seconds(0.6)])),
            lock_frame()])),
        # Its last gust stuns; whom it holds can mash it off.
        at(24, melee(3, 0.6, (4.5, 2.4), [
            ("Stun", modifier("Stun", [seconds(0.6)], weightLevel="Heavy", distance=0, movementDuration=0,
                              interruptTargetSkill=False, animFrame=0, overrideAnimation=None, loopAnimation="Stun",
                              crossfade=0.1, movement="FollowCasterFacing", facing="Current", requirement=0)),
            ("StunBreak", stun_break()),
            lock_frame()])),
        at(8, sound("Sounds/Sfx/Combat/slam_explosion")),
    ]), 1.0)
    # Veil: hides for a moment and, for a while, strengthens itself and hurries its skills.
    s["130_Skill3_1"] = (hc.skill_file("DefaultSkill", "Skill3", 36, [
        at(0, anim("Skill3")),
        at(0, vfx(FROST, 0.6)),
        at(4, self_modifier(modifier("Invisible", [seconds(1.0)], renderersName="all_", gameObjectsName="none_",
                                     invisibleStats=True))),
        at(4, self_modifier(modifier("SuperAtk", [seconds(6.0)], forceIncrement=1))),
        at(4, self_modifier(modifier("KnockdownWeight", [seconds(6.0)], weight="Heavy"))),
        at(4, self_modifier(modifier("LifeSteal", [seconds(6.0)], percent=0.3, specific=False))),
        at(4, self_modifier(modifier("DarkEnergy", [seconds(6.0)]))),
        # A ward of frost that takes hits before its health does.
        at(4, self_modifier(modifier("Stats", [seconds(6.0)], statsType="ShieldFlat", statsModifierOperator="Addition",
                                     statsModifierValue=WARD, recoverHp=False, stack=False, retain=True,
                                     compatibleStyle=-1, extras=[]))),
    ]), 1.0)
    s["130_Spawn1_1"] = (hc.skill_file("DefaultSkill", "Spawn", 30, [at(0, anim("Spawn"))]), 0.0)
    s["130_Move1_1"] = (hc.skill_file("MoveKvSkill", "Move", 30, [at(0, anim("Move"))]), 0.0)
    s["130_Die1_0"] = (hc.skill_file("DieKvSkill", "Die", 40, [at(0, anim("Die"))]), 0.0)
    # A creature of the cold: slows, shocks, burns and poisons do not take on it; its strikes heal it by a share of its
    # attack.
    s["130_Passive1_1"] = (hc.skill_file("DefaultSkill", "", 0, [
        stat("ChillWeight", 200), stat("StaticWeight", 200), stat("BurnWeight", 200), stat("PoisonWeight", 200),
        at(0, self_modifier(modifier("HealByRawAtkUponEnemyHit", [passive_life()], percentage=0.2))),
    ], passive=True), 1.0)
    hc.write_group(GROUP, s, ["130_Passive1_1"], {"130_Skill1_1": 5.0, "130_Skill2_1": 6.0, "130_Skill3_1": 12.0})


def rows():
    def fill(constants, stats):
        constants["130_1"] = hc.constant(GROUP, "Rime Seer", "Elite", 2, 2.6, "Heavy")
        stats.update(hc.levels(GROUP, "Rime_Seer", 900, 11, 0.1))
    hc.update_monster_rows(fill)


def place():
    """The seer opens the stage's first wave, once."""
    with open(NODE_SPAWNER) as f:
        spawner = json.load(f)
    challenges = spawner["stages"][0]["waves"][0]["challenges"]
    if any(c["spawn"]["monsterId"] == "130_1" for c in challenges):
        return
    challenges.insert(0, hc.challenge("130_1", 14, 11.0, amplitude=1.0, interval=1.0))
    with open(NODE_SPAWNER, "w", newline="\n") as f:
        json.dump(spawner, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    seer()
    rows()
    place()
    hc.tree("Rime_Seer", 5.0, [("130_NormalAttack1_1", 0.7), ("130_Skill3_1", 0.6), ("130_Skill1_1", 0.9),
                               ("130_NormalAttack1_1", 0.7), ("130_Skill2_1", 0.9), ("130_NormalAttack1_1", 0.7)])
