#!/usr/bin/env python3
"""Writes the Hex Coven's tables: the Hex Warden (group 108, an elite with a box hitbox that summons) and the Hex Imp
(group 109, its summoned kin that also comes in packs). Run by tools/content/generate; the output is committed.

  tools/content/generate

Writes Group_108/ and Group_109/ skill files, Config/General/108_SkillConfig.json and 109_SkillConfig.json, the two
monsters' rows in Config/General/StaticMonsterConfig.json and their behaviour trees under AI/Behaviour/.
"""
import copy
import json
import os

from content_paths import CHARACTERS as HERE, RESOURCES as RES

GENERAL = os.path.join(RES, "Config", "General")
AI = os.path.join(RES, "AI", "Behaviour")

A = "KV.Combat.Skills.Events.Actions."
M = "KV.Combat.Skills.Modifiers."


def typed(alias, value):
    return {"__type__": alias, "__value__": value}


def at(frame, action, tag=""):
    return {"enable": True, "tag": tag, "trigger": typed("KV.Combat.Skills.Events.Triggers.TimelineTrigger",
                                                          {"triggerType": "Frame", "frame": frame, "relative": False}),
            "action": action}


def on(event_id, action, tag=""):
    return {"enable": True, "tag": tag, "trigger": typed("KV.Combat.Skills.Events.Triggers.EventBasedTrigger",
                                                          {"triggerType": "Event", "id": event_id}),
            "action": action}


def anim(name):
    return typed(A + "AnimationAction", {"actionType": "Animation", "name": name, "speed": 1, "startFrame": 0,
                                         "playMethod": "Crossfade", "crossfadeLength": 0.05, "requirement": "Any"})


def sound(path):
    return typed(A + "SoundAction", {"actionType": "Sound", "audioPath": path, "volume": 1, "loop": False, "pitch": 1})


def seconds(s):
    return typed(M + "DurationInSecondsLifetimeConfig", {"type": 0, "duration": s})


def parent_life():
    return typed(M + "ParentSkillLifetimeConfig", {"type": 1, "eId": -1})


# A passive runs for the whole fight: what it puts on its bearer lasts as long as it does.
PASSIVE_SECONDS = 36000


def passive_life():
    return seconds(PASSIVE_SECONDS)


# The configuration classes whose name is not the kind's.
CONFIG_CLASS = {"MovementSpeed": "MoveSpeedModifierConfig"}


def modifier(kind, lifetimes=None, **fields):
    value = {"modifierType": kind, "successRate": 1, "delayToApplyInFrames": 0, "vfx": [], "ico": "_NoIcon",
             "lifetimes": lifetimes or [], "specificModifier": [], "specificCharacterSpaceState": []}
    value.update(fields)
    return typed(M + CONFIG_CLASS.get(kind, kind + "ModifierConfig"), value)


def knock_fields(level="Super", height=1.4):
    return dict(weightLevel=level, height=height, timeToPeak=0.2, timeToGround=0.3, distance=1.0, floatingDuration=0.05,
                timeToLie=0.4, lieToIdleDuration=0.35,
                animationMixingTable=["UpperToFallLoop;Crossfade;0.1", "FallLoopToLie;Play;0"],
                eventCollection={"events": []}, enableWallHit=False, movement="FollowCasterFacing",
                facing="TowardCaster", requirement=0, floatingMove=False, stopHorizontal=True)


def switch(skill, state):
    """Switches the caster's running skills of the id on or off."""
    return typed(A + "PassiveSkillOnOffAction", {"actionType": "PassiveSkillOnOff", "id": skill, "state": state})


def self_modifier(config):
    return typed(A + "ModifierAction", {"actionType": "Modifier", "modifierConfig": config})


def blood(action):
    """An event its skill fires by hand under the cookie "blood"."""
    return {"enable": True, "tag": "", "trigger": typed("KV.Combat.Skills.Events.Triggers.ManualTrigger",
                                                         {"triggerType": "Manual", "cookie": "blood"}),
            "action": action}


def blood_drop(seconds_):
    """A drop of an imp's hex blood: a harmless mote that its passive steers at the nearest enemy, gone after a time."""
    drop = json.load(open(os.path.join(HERE, "Group_100", "SkillConfig", "Move", "100_Spawn1_1.json")))
    impacts = [e["action"] for e in json.loads("".join(drop["events"]))[0]["events"] if e["action"]["__type__"] == A + "ImpactAction"]
    mote = copy.deepcopy(next(a for a in impacts
                              if a["__value__"]["projectile"]["__value__"]["trajectoryConfig"]["__value__"]["type"] == "Bullet"))
    projectile = mote["__value__"]["projectile"]["__value__"]
    projectile["lifetimes"] = [l for l in projectile["lifetimes"] if l["__value__"]["lifetimeType"] == "Duration"]
    projectile["lifetimes"][0]["__value__"]["lifetimeInSeconds"] = seconds_
    projectile["prefabPath"] = "Effect/Monster/riftMote"
    return mote


def melee(frames, scale, box, on_hit, pivot=(-0.2, 0.0), collision=-1):
    """A box hit in front of the caster for a few frames; on_hit holds (name, modifier config) put on whom it hits. A
    collision mask other than -1 names the sides it can hit ("A" 1, "B" 2, "C" 4)."""
    return typed(A + "CastProjectileAction", {
        "actionType": "CastProjectile",
        "projectile": typed(A + "CastProjectileAction+MeleeProjectile", {
            "projectileType": "Melee",
            "lifetimes": [typed(A + "CastProjectileAction+FrameLifetime", {
                "lifetimeType": "Frame", "eventIdAtEndOfLifetime": -1,
                "destroyVfx": {"prefabPath": "", "timeToLive": 1}, "frame": frames})],
            "damageScale": scale,
            "damageTickerConfig": typed(A + "CastProjectileAction+TargetIntervalDamageTickerConfig",
                                        {"group": -1, "damageTickerType": "TargetInterval", "intervalInSeconds": 1}),
            "isHpPercent": False, "deathBehavior": "Neutral", "blockable": True, "collision": collision, "sleep": 0,
            "phaseSwitch": True,
            "hitBoxes": [typed(A + "CastProjectileAction+BoxShape", {
                "frame": 0, "shape": "Box", "pivotRelativePosition": {"x": pivot[0], "y": pivot[1]},
                "size": {"x": box[0], "y": box[1]}, "pivot": "BottomLeft"})],
            "anchor": typed(A + "CastProjectileAction+CasterAnchorFollower", {"mode": "Caster"})}),
        "plainEventsByOnHitPhases": [{"onHitPhase": "Impact", "plainEvents": [
            {"enable": True, "name": name, "modifierConfig": config} for name, config in on_hit]}],
    })


def vfx(path, seconds_, position=(0.0, 0.05, 0.0)):
    """An effect spawned at a place beside the caster, ending with the skill."""
    return typed(A + "VfxAction", {
        "actionType": "Vfx", "profile": -1, "timeToLiveInSeconds": seconds_, "lifecycleDependOnParentSkill": True,
        "baseVfx": typed(A + "VfxAction+SpawnPrefabVfx", {
            "vfxType": "SpawnPrefab",
            "attachment": typed(A + "VfxAction+RelativePositionAttachment", {
                "attachType": "RelativePosition", "p": {"x": position[0], "y": position[1], "z": position[2]},
                "s": {"x": 1, "y": 1, "z": 1}, "sEnable": False, "followCaster": False, "followCasterFacing": False}),
            "characterState": "Any", "vfxPath": path, "proxyMode": False, "proxySrc": 0, "proxyId": -1}),
        "triggerConditions": {"conditions": []}})


def vfx_typed(attachment, path, seconds_, proxy=None):
    """An effect placed by an attachment of its own; with a proxy id, the impact proxy picks the template."""
    return typed(A + "VfxAction", {
        "actionType": "Vfx", "profile": -1, "timeToLiveInSeconds": seconds_, "lifecycleDependOnParentSkill": True,
        "baseVfx": typed(A + "VfxAction+SpawnPrefabVfx", {
            "vfxType": "SpawnPrefab", "attachment": attachment, "characterState": "Any", "vfxPath": path,
            "proxyMode": proxy is not None, "proxySrc": 2 if proxy is not None else 0,
            "proxyId": proxy if proxy is not None else -1}),
        "triggerConditions": {"conditions": []}})


def relative(p=(0.0, 0.0, 0.0)):
    return typed(A + "VfxAction+RelativePositionAttachment", {
        "attachType": "RelativePosition", "p": {"x": p[0], "y": p[1], "z": p[2]}, "s": {"x": 1, "y": 1, "z": 1},
        "sEnable": False, "followCaster": False, "followCasterFacing": False})


def lock_frame():
    return ("LockFrame", typed(M + "LockFrameModifierConfig", {
        "modifierType": "LockFrame", "successRate": 1, "delayToApplyInFrames": 0, "vfx": [], "ico": "_NoIcon",
        "lifetimes": [], "specificModifier": [], "specificCharacterSpaceState": [], "delayInFramesForCaster": 0,
        "delayInFramesForTarget": 0, "durationInFramesForCaster": 3, "durationInFramesForTarget": 3,
        "lockGlobally": False, "delayInFramesForGlobal": 0, "durationInFramesForGlobal": 0}))


def stats(tag, stat, operator, value, lifetimes=None):
    return at(0, self_modifier(modifier("Stats", lifetimes or [parent_life()], statsType=stat,
                                        statsModifierOperator=operator, statsModifierValue=value, recoverHp=False,
                                        stack=False, retain=True, compatibleStyle=-1, extras=[])), tag)


def skill_file(cls, animation, lifetime_frames, events, extras=None, state_exit=None, passive=False):
    return skill_file_phases(cls, animation, lifetime_frames, [events], extras, state_exit, passive)


def skill_file_phases(cls, animation, lifetime_frames, phases, extras=None, state_exit=None, passive=False):
    """A skill file of one or more phases, each a list of events; the cast runs the first, and the skill moves to the
    next when it asks to (a later phase's timeline events count from its own start when their trigger is relative)."""
    lifetime = PASSIVE_SECONDS if passive else round(lifetime_frames / 30.0, 3)
    exit_frame = 1080000 if passive else (state_exit if state_exit is not None else lifetime_frames)
    events = phases[0]
    stored = json.dumps([{"events": p, "isRelative": False} for p in phases], indent=2).split("\n")
    # The next input is taken once the first hit has landed, up to the skill's end.
    hits = [e["trigger"]["__value__"]["frame"] for e in events
            if e["action"]["__type__"] == A + "CastProjectileAction" and "frame" in e["trigger"]["__value__"]]
    accept = (min(hits) + 2, lifetime_frames) if hits and not passive else (0, 0)
    extra_lines = [] if extras is None else [json.dumps(extras)]
    return {"skillClassName": cls, "animationName": animation, "playMethod": "Crossfade" if animation else "Play",
            "crossfadeLength": 0.05 if animation else 0, "animSeqDuration": 5, "scaleTime": 1,
            "lifetimeInSeconds": lifetime, "channelingExitFrame": 0 if passive else exit_frame,
            "stateExitFrame": exit_frame, "acceptWindowStartFrame": accept[0], "acceptWindowEndFrame": accept[1],
            "attackStateWindowStartFrame": 0, "attackStateWindowEndFrame": 0, "extras": extra_lines,
            "events": stored}


FOLDERS = {"NormalAttack": "Combo", "Skill": "Active", "Move": "Move", "Spawn": "Move", "Fall": "Move",
           "Passive": "Passive", "PassiveStat": "Passive", "PassiveEvent": "Passive", "PassiveRecovery": "Passive",
           "Die": "Passive", "PetSummon": "Active"}


def row(group, name, level, power, dmg="Physic"):
    return {"aetherGenerated": 0, "combo": False, "dmgType": dmg, "equipSource": "SkillSystem", "groupId": group,
            "instant": False, "level": level, "name": name, "note": "", "overrideLogic": "", "powerScale": power,
            "universal": False, "unlockLevel": 0, "useUpResourcesAtBattleStart": False, "variation": False,
            "variationCharacterSubId": 0}


def cooldown_row(group, name, seconds_):
    r = row(group, name, 1, 1.0)
    r.update({"aetherRequired": 0, "aetherConsumptionFrame": 0, "chargeCount": -1, "chargeReloadTime": 0.0,
              "chargeConsumptionFrame": -1, "cooldown": seconds_, "cooldownConsumptionFrame": 0})
    return r


def category_of(name):
    return name.rstrip("0123456789")


def write_group(group, skills, passives, cooldowns):
    """skills: {id: (file dict, power scale)}; passives: the ids cast at the start; cooldowns: {id: seconds}."""
    rows, resources = {}, {}
    for sid, (content, power) in skills.items():
        name = sid.split("_")[1]
        level = int(sid.split("_")[2])
        folder = FOLDERS[category_of(name)]
        path = os.path.join(HERE, "Group_%d" % group, "SkillConfig", folder, sid + ".json")
        os.makedirs(os.path.dirname(path), exist_ok=True)
        with open(path, "w", newline="\n") as f:
            json.dump(content, f, indent=2)
            f.write("\n")
        rows[sid] = row(group, name, level, power)
        if sid in cooldowns:
            resources[sid] = cooldown_row(group, name, cooldowns[sid])
    prefs = {str(i + 1): {"groupId": group, "subId": 1, "skillId": sid} for i, sid in enumerate(passives)}
    with open(os.path.join(GENERAL, "%d_SkillConfig.json" % group), "w", newline="\n") as f:
        json.dump({"skills": rows, "resources": resources, "descriptions": {}, "passivePreferences": prefs}, f, indent=2)
        f.write("\n")


# ---- the Hex Warden (108) -------------------------------------------------------------------------------------------

def warden():
    g = 108
    s = {}
    # Its staff strike trips and bleeds whom it hits.
    s["108_NormalAttack1_1"] = (skill_file("DefaultSkill", "Attack1", 30, [
        at(0, anim("Attack1")),
        at(9, melee(3, 1.0, (2.6, 2.2), [
            ("Trip", modifier("Trip", [], **knock_fields())),
            ("Bleed", modifier("Bleed", [seconds(3.0)], percent=0.01, distance=1.0, triggerDistance=1.0,
                               maxDistance=1.0)),
            lock_frame()])),
        at(9, sound("Sounds/Sfx/Combat/slash_heavy")),
        # A spark, or its sigil while it is shielded: the impact proxy picks.
        at(9, vfx_typed(relative((1.2, 1.0, 0.0)), "", 0.5, proxy=1)),
    ]), 1.0)
    # Hex bolt: draws its sigil, turns to the enemy, leans into the cast, tracks how far the enemy stays and puts it to sleep.
    s["108_Skill1_1"] = (skill_file("DefaultSkill", "Skill1", 48, [
        at(0, anim("Skill1")),
        at(0, vfx("Effect/Monster/hexSigil", 1.4)),
        at(0, typed(A + "FacingDirectionAction", {"actionType": "FacingDirection", "direction": "Enemy",
                                                   "duration": 0.6, "interval": 0.1})),
        at(2, typed(A + "RotationAction", {"actionType": "Rotation", "duration": 6, "interpolation": "Linear",
                                            "direction": "Right",
                                            "mode": typed(A + "RotationAction+DeltaRotationMode",
                                                          {"mode": "Delta", "axis": {"x": 0, "y": 0, "z": 1},
                                                           "angle": 12, "flip": False})})),
        at(3, typed(A + "DistanceTrackerAction", {"actionType": "DistanceTracker", "endFrame": 30, "distance": 4.0,
                                                   "eventId": 1})),
        at(14, melee(4, 1.3, (5.0, 2.4), [
            ("Sleep", modifier("Sleep", [seconds(0.8)], level="Super", bonusDmg=0.1)),
            ("Sfx", modifier("Sfx", [seconds(1.2)], audioClips=[{"audioPath": "Sounds/Sfx/Combat/slam_explosion",
                                                                  "volume": 0.6, "pitch": 1.4}], interval=0.6,
                             overrides=[])),
            lock_frame()])),
        on(1, self_modifier(modifier("MovementSpeed", [seconds(1.0)], percentage=0.3))),
    ]), 1.6)
    # Blink: comes back at a kept distance from the enemy, swollen and shielded, and fades out.
    s["108_Skill2_1"] = (skill_file("DefaultSkill", "Skill2", 40, [
        at(0, anim("Skill2")),
        at(8, typed(A + "TeleportAction", {"actionType": "Teleport", "mode": typed(
            A + "TeleportAction+KeepDistanceMode", {"modeName": "KeepDistance", "distanceRange": [3.0, 5.0],
                                                    "targetLockOffset": 0, "teleportOffset": 0, "notiOffset": 0,
                                                    "notiEventId": -1, "ground": True})})),
        at(10, self_modifier(modifier("Scale", [seconds(2.0)], mode="Assignment",
                                      scaleValue={"x": 1.25, "y": 1.25, "z": 1.25}))),
        at(10, self_modifier(modifier("HpShield", [seconds(6.0)], percent=0.15))),
        # It fades out as the blink ends (a state of its own, so it comes last).
        at(12, self_modifier(modifier("Vanish", [seconds(0.3)], offsetPosition={"x": 0, "y": 0},
                                      translationDuration=0.1))),
    ]), 1.0)
    # Summon: steps back onto the coven's mark at the foot of the floor's start (the map's bottom point), calls two
    # imps out of the air, switches its reflecting ward off for the call and on again by a timer.
    s["108_Skill3_1"] = (skill_file("DefaultSkill", "Skill3", 54, [
        at(0, anim("Skill3")),
        at(0, typed(A + "TeleportAction", {"actionType": "Teleport", "mode": typed(
            A + "TeleportAction+PredefinedPositionOnMapMode", {"modeName": "PredefinedPositionOnMap",
                                                               "positionName": "bottom"})})),
        at(0, switch("108_Passive5_1", False)),
        at(6, typed(A + "SpawnCharacterAction", {"actionType": "SpawnCharacter", "groupId": 109, "subId": 1,
                                                  "spawnSkillMinorId": 1, "spawnSkillLevels": "1",
                                                  "relativeSpawnPosition": {"x": 1.5, "y": 2.5}, "targetPivot": False,
                                                  "faraway": False, "ground": False, "spawnCount": 2,
                                                  "spawnInterval": 0.3, "delay": 0, "vfx": "", "vfxDelay": 0,
                                                  "useParentGroup": True})),
        at(6, typed(A + "TimerAction", {"actionType": "Timer", "frame": 30, "eventId": 2, "repeat": False,
                                         "interval": 0, "count": 0})),
        on(2, switch("108_Passive5_1", True)),
    ]), 1.0)
    # Chain: shackles and drags whom it hits; its own body squeezes (box hitbox and collision spheres) while it pulls.
    s["108_Skill4_1"] = (skill_file("DefaultSkill", "Skill4", 50, [
        at(0, anim("Skill4")),
        at(0, self_modifier(modifier("HitboxTransform", [parent_life()], hitboxes=[
            {"frame": 0, "pivotRelativePosition": {"x": -0.6, "y": 0}, "size": {"x": 1.2, "y": 1.4},
             "pivot": "BottomLeft"},
            {"frame": 22, "pivotRelativePosition": {"x": -0.8, "y": 0}, "size": {"x": 1.6, "y": 2.6},
             "pivot": "BottomLeft"}]))),
        at(0, self_modifier(modifier("ColliderConfig", [seconds(round(50 / 30.0, 3))], headOffset={"x": 0, "y": -0.4},
                                     bodyOffset={"x": 0, "y": -0.2}, feetOffset={"x": 0, "y": 0}, modifier=True))),
        at(0, self_modifier(modifier("ParentSkillEventDispatcher", [parent_life()], eventId=3))),
        at(12, melee(4, 1.2, (4.0, 2.4), [
            ("Shackle", modifier("Shackle", [seconds(0.5)], followCasterPosition=False,
                                 offsetPosition={"x": 1.2, "y": 0}, weightLevel="Super")),
            lock_frame()])),
        at(22, melee(4, 1.4, (3.0, 2.4), [
            ("Ragdoll", modifier("Ragdoll", [], posingAnimation="", posingFrame=0, timeToGrab=0.05, timeToFall=0.2,
                                 timeToLie=0.4, lieToIdleDuration=0.3, timeToReachDragTargetIfBehind=0.1,
                                 initSpeedOfFall=8.0, weightLevel="Super", parentJointName="Weapon_M",
                                 childJointName="Chest_M")),
            lock_frame()])),
        on(3, sound("Sounds/Sfx/Combat/slash_heavy")),
        # The chain's trail swings with the weapon and fades as the swing ends; its link keeps to the hand.
        at(10, vfx_typed(typed(A + "VfxAction+JointAttachment", {
            "attachType": "Joint", "jointName": "Weapon_M", "rotation": True, "updateType": "Update", "_2d": False,
            "jointAxis": {"x": 0, "y": 1, "z": 0}, "flip": True, "offset": {"x": 0.4, "y": 0, "z": 0},
            "duration": -1, "children": [{"child": "Link", "target": "Hand_R"}]}), "Effect/Monster/hexChain", 0.6)),
    ]), 1.2)
    # Hex nova: once the blows it has taken have fed its hex enough, it spends the hex in a burst all around it that
    # staggers and pushes back whom it catches. It costs aether (the warden's other cost is its blink's charges).
    s[NOVA] = (skill_file("DefaultSkill", "Skill3", 42, [
        at(0, anim("Skill3")),
        at(0, vfx("Effect/Monster/hexSigil", 1.4)),
        at(14, melee(4, 1.2, (6.0, 2.6), [nova_push(), lock_frame()], pivot=(-3.0, 0.0))),
        at(14, vfx("Effect/Common/bombBlast", 0.8)),
        at(14, sound("Sounds/Sfx/Combat/slam_explosion")),
    ]), 1.0)
    s["108_Spawn1_1"] = (skill_file("NegativeYOffsetSpawnSkill", "Spawn", 30, [at(0, anim("Spawn"))],
                                    extras=None), 0.0)
    s["108_Move1_1"] = (skill_file("MoveKvSkill", "Move", 30, [at(0, anim("Move"))]), 0.0)
    # Its death bursts where the fatal hit landed and takes its imps along.
    s["108_Die1_0"] = (skill_file("KillAllSlavesExplosiveDieSkill", "Die", 45, [
        at(0, anim("Die")),
        at(0, vfx_typed(typed(A + "VfxAction+ImpactPositionAttachment", {"attachType": "ImpactPosition"}),
                        "Effect/Boss/deathBurst", 1.0))]), 0.0)
    # Its passives.
    s["108_PassiveStat1_1"] = (skill_file("FinalDefChangeStatsModifierSkill", "", 0, [
        stats("Ward", "RawAtk", "Addition", 0)], extras={"tag": "Ward", "percent": 0.1}, passive=True), 1.0)
    s["108_PassiveStat2_1"] = (skill_file("MaxHpChangeStatsModifierAndTrackShieldSkill", "", 0, [
        stats("Vital", "RawDef", "Addition", 0),
        on(4, sound("Sounds/Sfx/Combat/slam_explosion"))],
        extras={"tag": "Vital", "percent": 0.02, "zeroShieldEid": 4, "shieldDropEid": -1}, passive=True), 1.0)
    # Its echo: a share of its defence (the vital ward's, read afresh every third step) goes into its attack.
    s["108_PassiveStat3_1"] = (skill_file("ScaleAStatsByOtherStatsSkill", "", 0, [
        stats("Echo", "RawAtk", "Addition", 0)],
        extras={"influencerStatsType": RAW_DEF, "tag": "Echo", "percent": ECHO_SHARE, "update": True}, passive=True), 1.0)
    s["108_PassiveStat4_1"] = (skill_file("DeactivateStatsModifierUponBeHitSkill", "", 0, [
        stats("toBeAffected", "RawAtk", "Percentage", 0)],
        extras={"cooldown": 3.0, "cooldownAtCast": False, "tag": "toBeAffected", "beHitEid": -1, "activateEdi": -1},
        passive=True), 0.2)
    s["108_Passive1_1"] = (skill_file("FirstBloodKvSkill", "", 0, [], extras={"atkBonusPercentage": 0.1},
                                      passive=True), 1.0)
    s["108_Passive2_1"] = (skill_file("BonusHitKvSkill", "", 0, [], extras={"damageScale": 0.1}, passive=True), 1.0)
    s["108_Passive3_1"] = (skill_file("Dominance2KvSkill", "", 0, [], extras={"value": 1.0}, passive=True), 1.0)
    # Its blink holds one charge more than its table gives (category 100 is the skills, minor 2 the blink).
    s["108_Passive4_1"] = (skill_file("ModifySkillResourceSkill", "", 0, [],
                                      extras={"category": 100, "minorId": 2, "level": -1, "extraMaxChargeCount": 1,
                                              "affectedByPowerScale": False}, passive=True), 1.0)
    s["108_Passive5_1"] = (ward(), 1.0)
    # Its hex mark: each hit lowers the victim's defence a little more, up to three marks; a hit on a fully marked
    # victim slows it, unless it is still slowed by the mark.
    s["108_Passive6_1"] = (skill_file("BossTraitPassiveKvSkill", "", 0, [
        on(1, self_modifier(modifier("Stats", [seconds(5.0)], statsType="RawDef", statsModifierOperator="Percentage",
                                     statsModifierValue=-0.05, recoverHp=False, stack=False, retain=True,
                                     compatibleStyle=-1, extras=[]))),
        on(2, self_modifier(modifier("MovementSpeed", [seconds(2.0)], percentage=-0.3))),
    ], extras={"stackCount": 4, "eventId1": 1, "eventId2": 2}, passive=True), 1.0)
    s["108_Passive7_1"] = (skill_file("ApplyModifierOnHitKvSkill", "", 0, [],
                                      extras={"eventIdOfModifier": 5, "cooldown": 1.0, "targetCd": 1.0,
                                              "targetStack": 3, "filter": False, "skillIds": []}, passive=True), 1.0)
    # Each blow it takes feeds its hex: 4 aether a hit, scaled by the passive's power (6 a hit).
    s["108_Passive8_1"] = (skill_file("ScaleAetherOnDamagedModifierSkill", "", 0, [
        at(0, self_modifier(modifier("AetherOnDamaged", [passive_life()], aether=4, stack=False)))], passive=True), 1.5)
    passives = ["108_PassiveStat1_1", "108_PassiveStat2_1", "108_PassiveStat3_1", "108_PassiveStat4_1",
                "108_Passive1_1", "108_Passive2_1", "108_Passive3_1", "108_Passive4_1", "108_Passive5_1",
                "108_Passive6_1", "108_Passive7_1", "108_Passive8_1"]
    # Its file's costs apply, and it lists two, the nova's aether and the blink's charges: its other skills wait on
    # its tree alone.
    write_group(g, s, passives, {})
    path = os.path.join(GENERAL, "%d_SkillConfig.json" % g)
    with open(path) as f:
        table = json.load(f)
    nova = row(g, "Skill5", 1, 1.0)
    nova.update({"aetherRequired": NOVA_AETHER, "aetherConsumptionFrame": 0, "chargeCount": -1, "chargeReloadTime": -1.0,
                 "chargeConsumptionFrame": -1, "cooldown": -1.0, "cooldownConsumptionFrame": -1})
    # The blink spends a charge that comes back by itself; its combo hits (the dominance trait) speed the return.
    blink = row(g, "Skill2", 1, 1.0)
    blink.update({"aetherRequired": -1, "aetherConsumptionFrame": -1, "chargeCount": BLINK_CHARGES,
                  "chargeReloadTime": BLINK_RELOAD, "chargeConsumptionFrame": 0, "cooldown": -1.0,
                  "cooldownConsumptionFrame": -1})
    table["useResources"] = True
    table["resources"] = {NOVA: nova, BLINK: blink}
    with open(path, "w", newline="\n") as f:
        json.dump(table, f, indent=2)
        f.write("\n")


# The warden's hex nova and the aether it spends: two blows' worth of its hex (6 a blow).
NOVA = "108_Skill5_1"
NOVA_AETHER = 12
# The warden's blink: the charges its table gives and the seconds one takes to come back (its passive adds one more).
BLINK = "108_Skill2_1"
BLINK_CHARGES = 1
BLINK_RELOAD = 10.0
# The rotation's skills that spend charges, and the seconds each takes (a refused one is stood out for as long).
HELD = {BLINK: round(40 / 30.0, 3)}
# The stat number of the raw defence, and the share of it the warden's echo carries into its attack.
RAW_DEF = 101
ECHO_SHARE = 0.002


def nova_push():
    return ("Stagger", modifier("Stagger", [typed(M + "DurationInFramesLifetimeConfig", {"type": 3, "eId": -1, "duration": 16})],
                                weightLevel="Medium", distance=1.4, movementDuration=0.2, interruptTargetSkill=True,
                                animFrame=0, overrideAnimation=None, loopAnimation="", crossfade=0.1,
                                movement="AwayFromCaster", facing="Current", requirement=0))


# Shots that wear the warden's ward down take this much from it each; it holds this many.
WARD_BITE = 1
WARD_HOLD = 3


def ward():
    """The warden's hex ward: a ring of runes around it all fight, touching no one. Only shots that carry a bite (the
    hero's side's bolts) wear it; struck down, it bursts and its shards fly on the way the breaking shot flew, on that
    shot's side, into the coven. A ward once broken does not come back."""
    import gloam_court as gc
    ring = gc.shot("Effect/Monster/hexWard", 0.0,
                   gc.trajectory("Stationary", gc.vector(1, 0), followCaster=True, directionReverse=False),
                   [gc.lifetime("AtkAndHp", "Effect/Monster/frostBurst", atk=WARD_BITE, hp=WARD_HOLD)],
                   radius=1.5, pivot=(0.0, 0.0), interval=0.1, collision=0, centre=(0.0, 1.2))
    shards = [gc.after(0, gc.shot("Effect/Monster/hexShard", 0.6,
                                  gc.trajectory("Bullet", gc.angle(a), initialSpeed=14, acceleration=0, stop=False,
                                                reset=-1, wait=-1),
                                  [gc.lifetime("Duration", lifetimeInSeconds=0.9),
                                   gc.lifetime("HitCount", "Effect/Common/hitSpark", hitCount=1),
                                   gc.lifetime("ObstacleContact", filter=gc.WALLS)], radius=0.3, pivot=(0.0, 0.0)),
                        tag="reflection") for a in (0, 12, -12)]
    return skill_file_phases("ProjectileReflectionSkill", "", 0, [
        [at(0, ring)],
        shards + [gc.after(0, sound("Sounds/Sfx/Combat/slam_explosion"))],
    ], passive=True)


# ---- the Hex Imp (109) ----------------------------------------------------------------------------------------------

# The side of the wild beasts, neither the hero's ("A") nor the monsters' ("B").
WILD_SIDE = "C"
# The collision mask of the hero's side alone.
HERO_SIDE = 1
# Seconds a drop of an imp's blood seeks its enemy.
BLOOD_SECONDS = 3.0
# Frames a pack's imp takes to crawl out of its pit (the spawn skill of level 2).
PIT_FRAMES = 210
# The imp's hex sparks: the passive that holds them, how far they reach around it, the share of its attack a sting
# deals and the seconds between two stings of one enemy.
SPARKS = "109_Passive3_1"
SPARK_RADIUS = 0.8
SPARK_SCALE = 0.15
SPARK_INTERVAL = 1.0


def sparks():
    """The imp's hex sparks: a ring about its body all fight, stinging an enemy of the hero's side within it now and
    then (no hit stop, no phase of its passive to move on to). The wild side and the imp's own pass through it."""
    import gloam_court as gc
    ring = gc.shot("Effect/Monster/hexSparks", SPARK_SCALE,
                   gc.trajectory("Stationary", gc.vector(1, 0), followCaster=True, directionReverse=False),
                   [gc.lifetime("Duration", lifetimeInSeconds=PASSIVE_SECONDS)],
                   radius=SPARK_RADIUS, pivot=(0.0, 0.0), interval=SPARK_INTERVAL, collision=HERO_SIDE, centre=(0.0, 0.7))
    ring["__value__"]["plainEventsByOnHitPhases"] = []
    return ring


def imp():
    g = 109
    s = {}
    # Its claws pass over the beasts of the wild side (group "C"): the coven hunts with them, not at them.
    # Its claws flare its hex sparks up again.
    s["109_NormalAttack1_1"] = (skill_file("ProjectileCollisionIgnoration", "Attack1", 24, [
        at(0, anim("Attack1")), at(0, switch(SPARKS, True)), at(7, melee(3, 0.8, (1.8, 1.6), [lock_frame()]))],
        extras={"group": WILD_SIDE}), 1.0)
    # It rushes at the nearest enemy and bursts; like its claws and sparks, the burst spares the wild side.
    s["109_Skill1_1"] = (skill_file("SuicideKvSkill", "Skill1", 60, [
        at(0, anim("Skill1")),
        at(20, melee(4, 1.5, (2.2, 2.0), [lock_frame()], pivot=(-1.1, 0.0), collision=HERO_SIDE)),
        at(26, typed(A + "SelfDamageDealingAction", {"actionType": "SelfDamageDealing", "damageScale": 1.0,
                                                      "isHpPercent": True, "deathBehavior": "Explosive",
                                                      "hud": False})),
    ], extras={"moveSpeed": 9.0, "deltaAngle": 0.0, "extraDistance": 0.5, "upwardFlightDistance": 0.6,
               "upwardFlightDuration": 0.2, "lockTargetAt": 6}), 1.0)
    # A side-step along its facing: it draws its hex sparks in, and they sting no one until it claws again (through
    # its rush and burst as well).
    s["109_Skill2_1"] = (skill_file("DirectionMoveSkill", "Move", 20, [
        at(0, anim("Move")), at(0, switch(SPARKS, False)), at(0, vfx("Effect/Common/landDust", 0.4, (0.0, 0.6, 0.0)))],
                                    extras={"frame": 0, "speed": 6.0, "duration": 0.5, "direction": {"x": 1, "y": 0}}), 1.0)
    # Called in mid-air, it drops to the ground and raises dust where it lands.
    s["109_Spawn1_1"] = (skill_file("FallKvSkill", "Spawn", 30, [
        at(0, anim("Spawn")),
        on(1, vfx("Effect/Common/landDust", 0.6, (0.0, 0.05, 0.0)))], extras={"eventId": 1}), 0.0)
    # A pack's imps crawl up out of a hex pit and shake themselves for a few seconds before they go for the enemy;
    # no blow reaches them in the pit.
    s["109_Spawn1_2"] = (skill_file("DefaultSkill", "Spawn", PIT_FRAMES, [
        at(0, anim("Spawn")),
        at(0, self_modifier(modifier("Immune", [seconds(round(PIT_FRAMES / 30.0, 3))]))),
        at(0, vfx("Effect/Monster/hexSigil", round(PIT_FRAMES / 30.0, 3))),
        at(0, vfx("Effect/Common/landDust", 0.6, (0.0, 0.05, 0.0)))]), 0.0)
    s["109_Move1_1"] = (skill_file("MoveKvSkill", "Move", 30, [at(0, anim("Move"))]), 0.0)
    s["109_Die1_0"] = (skill_file("KillAllSlavesDieSkill", "Die", 40, [at(0, anim("Die"))],
                                  extras={"activeFrame": 0, "dashAway": True, "sink": True, "sinkFrame": 20,
                                          "sinkDur": 0.6, "sinkAmount": 0.8}), 0.0)
    # It comes in bleeding: three drops of its blood leave it on a fixed spray and seek the nearest enemy for 3 s.
    # Its blood ends it 5 s after its last drop has gone, before its timer would; an imp whose blood found no enemy
    # to seek is ended by the timer.
    s["109_Passive1_1"] = (skill_file("BloodParticleKvSkill", "", 0, [blood(blood_drop(BLOOD_SECONDS))],
                                      extras={"startAngleRandomness": 0, "count": 3, "angleRandomness": 0, "maxSpeed": 5.0,
                                              "mass": 1.0, "maxSteeringForce": 0.4, "initialSpeed": 4.0,
                                              "initialSpeedRandomness": 0.0}, passive=True), 1.0)
    s["109_Passive2_1"] = (skill_file("ProjectileCollisionIgnoration", "", 0, [], passive=True), 1.0)
    s[SPARKS] = (skill_file("OnOffTogglePassiveSkill", "", 0, [at(0, sparks())], passive=True), 1.0)
    s["109_Passive4_1"] = (skill_file("AoeBuffKvSkill", "", 0, [
        on(1, self_modifier(modifier("MovementSpeed", [seconds(4.0)], percentage=0.2)))],
        extras={"active": 3, "targets": 3}, passive=True), 1.0)
    # A called imp does not outlast a few rotations of its warden.
    s["109_Passive5_1"] = (skill_file("TimerSuicideKvSkill", "", 0, [], extras={"time": 12.0}, passive=True), 1.0)
    passives = ["109_Passive1_1", "109_Passive2_1", "109_Passive3_1", "109_Passive4_1", "109_Passive5_1"]
    write_group(g, s, passives, {"109_Skill1_1": 8.0, "109_Skill2_1": 3.0})


# ---- rows and trees -------------------------------------------------------------------------------------------------

def constant(group, name, role, hp_bars, move_speed, weights, aether=0):
    return {"aether": aether, "critChanceScale": 0.02, "critDmgScale": 1.5, "dieSkillId": "NONE", "entityGroup": "Monster",
            "flying": False, "groupId": group, "healthBarCount": hp_bars, "HUD": "All" if role == "Elite" else "TextDamage",
            "immovable": False, "inputDashLifetime": 0.0, "inputJumpLifetime": 0.0, "knockbackWeight": weights,
            "knockdownWeight": weights, "minMoveSpeedScale": 0.5, "moveSpeed": move_speed, "name": name,
            "paralysisWeight": weights, "piercing": 0.0, "role": role, "rotationMode": "Rotation",
            "shackleWeight": weights, "skillCritChanceScale": 0.0, "skillCritDmgScale": 1.0, "sleepWeight": weights,
            "snappable": True, "subId": 1, "team": "B", "templateName": "Monster"}


def levels(group, ai, hp1, atk1, resist):
    out = {}
    for level in range(1, 41):
        grow = 1.0 + 0.16 * (level - 1)
        out["%d_1_%d" % (group, level)] = {
            "aggressiveValue": 0.6, "ai": ai, "atk": int(atk1 * grow), "def": 0, "expToNextLevel": 0,
            "fireResist": 0.0, "groupId": group, "healthBarCount": 1, "hp": int(hp1 * grow), "iceResist": 0.0,
            "level": level, "lightningResist": 0.0, "poisonResist": 0.0, "resAllScale": 0.0, "subId": 1,
            "physicalResist": resist}
    return out


def update_monster_rows(fill):
    """Reads the shared monster table, lets fill(constants, stats) put this script's rows in it (adding or replacing;
    every other row stays where it stands) and writes the table back."""
    path = os.path.join(GENERAL, "StaticMonsterConfig.json")
    with open(path) as f:
        table = json.load(f)
    fill(table["constantStat"], table["levelBasedStats"])
    with open(path, "w", newline="\n") as f:
        json.dump(table, f, indent=2)
        f.write("\n")


def rows():
    def fill(constants, stats):
        constants["108_1"] = constant(108, "Hex Warden", "Elite", 2, 2.4, "Heavy", aether=100)
        constants["109_1"] = constant(109, "Hex Imp", "Mob", 1, 3.6, "Light")
        stats.update(levels(108, "Hex_Warden", 1000, 12, 0.1))
        stats.update(levels(109, "Hex_Imp", 260, 10, 0.0))
    update_monster_rows(fill)


def write_node(path, spawner):
    """Writes a node's spawner file back, keeping the line ends the file had."""
    with open(path, "rb") as f:
        eol = "\r\n" if b"\r\n" in f.read(4096) else "\n"
    with open(path, "w", encoding="utf-8", newline="") as f:
        f.write(json.dumps(spawner, indent=2, ensure_ascii=False).replace("\n", eol) + eol)


def challenge(monster, level, x, z=0.0, after=0.0, amplitude=0.0, interval=1.2):
    """A monster of a node's wave coming as the hero draws near, or (after > 0) that many seconds into its wave."""
    trigger = {"__type__": "DungeonSpawnConfig+DistanceTrigger", "__value__": {"triggerName": "WaitForDistance",
                                                                               "distance": 9.0}}
    if after > 0:
        trigger = {"__type__": "DungeonSpawnConfig+TimeTrigger", "__value__": {"triggerName": "WaitForSeconds",
                                                                               "waitTime": after}}
    return {"enabled": True, "trigger": trigger, "spawn": {
        "monsterId": monster, "monsterLevel": level, "relativePosition": {"x": x, "y": 0.0, "z": z},
        "spawnLocation": {"x": 0.0, "y": 0.0}, "xAxisAmplitude": amplitude, "xAxisDensity": 1,
        "spawnInterval": interval, "spawnCount": 1, "facingDirection": "Left", "skillPool": "1", "trackers": [],
        "actions": []}}


def node(kind, **value):
    return {"__type__": kind, "__value__": value}


def in_range(x, y=2.5):
    return node("TargetInRangeCondition,", _attackRangeInfo={"_offset": {"x": 0, "y": -1}, "_randomValue": {
        "sizeX": {"minValue": x, "maxValue": x}, "sizeY": {"minValue": y, "maxValue": y}}}, _verticalType=1,
                checkInFrontOf=False)


def wait(a, b):
    return node("Wait,", duration={"minValue": a, "maxValue": b})


def cast(skill):
    return node("CastSkill", skillIdString=skill, skillSlot=1, changeFaceToTarget=True, bypassInput=True)


def tree(name, reach, rotation, between=None):
    """Closes in on the target; within reach it goes through its rotation of skills, each followed by a pause. A
    between branch is tried after each pause, and the rotation goes on whether it ran or not."""
    steps = []
    for skill, pause in rotation:
        if skill in HELD:
            # A skill that may be out of charges: refused, the caster stands for the time the skill would have taken.
            steps.append(node("Selector,", Name="held", children=[
                node("Sequence,", Name="ready", children=[node("CanCastSkillCondition,", skillIdString=skill), cast(skill)]),
                wait(HELD[skill], HELD[skill])]))
        else:
            steps.append(cast(skill))
        steps.append(wait(pause, pause + 0.3))
        if between is not None:
            steps.append(node("Selector,", Name="between", children=[between, wait(0.0, 0.0)]))
    engage = node("Sequence,", Name="engage", children=[
        node("FoundTargetCondition,", viewRange={"_checkViewRange": True, "_viewRange": 30}),
        node("Selector,", Name=name, children=[
            node("Sequence,", Name="rotation", ExitConditions=[in_range(reach)], children=steps),
            node("Parallel,", SucceedOnChildSuccess=True, children=[node("RunToTarget,"), wait(0.3, 0.5)]),
        ])])
    root = {"stateInfos": [], "cdKeyInfos": [], "spKeyInfos": [], "cooldownPreset": [], "ratePresets": [],
            "root": {"Name": "Root", "child": node("Selector,", Name=name, children=[engage, wait(0.5, 0.5)])}}
    with open(os.path.join(AI, name + ".json"), "w", newline="\n") as f:
        json.dump(root, f, indent=2)
        f.write("\n")


if __name__ == "__main__":
    warden()
    imp()
    rows()
    tree("Hex_Warden", 6.0, [("108_Skill2_1", 0.8), ("108_NormalAttack1_1", 0.8), ("108_Skill4_1", 1.0),
                             ("108_Skill3_1", 0.8), ("108_Skill1_1", 1.2), ("108_NormalAttack1_1", 0.8)],
         between=node("Sequence,", Name="nova", children=[node("CanCastSkillCondition,", skillIdString=NOVA), in_range(3.5),
                                                          cast(NOVA), wait(0.9, 1.1)]))
    tree("Hex_Imp", 2.5, [("109_NormalAttack1_1", 0.5), ("109_Skill2_1", 0.4), ("109_Skill1_1", 0.5)])
