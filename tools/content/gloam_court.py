#!/usr/bin/env python3
"""Writes the Gloam Court's tables: the Gloam Archer (group 120, a ranged mob that shoots arrows, lobs bombs, throws a
returning glaive and lets loose a seeking wisp), the Gloam Oracle (group 121, an elite whose blade rides its staff,
whose orbs circle it, whose hex falls where its enemy stands and whose mirror ward, struck down by shots, throws its
shards back at the court) and the Dawn Lantern (group 122, a lantern shade the oracle's rite wakes, which takes the
hero's side and shoots at the court). Their behaviour trees read the fight through counters, states, cooldowns and
chances kept on the blackboard. Run by tools/content/generate; the output is committed.

  tools/content/generate

Writes Group_120/ to Group_122/ skill files, Config/General/120_SkillConfig.json to 122_SkillConfig.json, the three
characters' rows in Config/General/StaticMonsterConfig.json and their behaviour trees under AI/Behaviour/.
"""
import json
import os

import hex_coven as hc
from hex_coven import A, at, anim, sound, typed, skill_file, skill_file_phases, write_group, self_modifier, modifier, \
    seconds, node

AI = hc.AI


# ---- projectiles ----------------------------------------------------------------------------------------------------

def lifetime(kind, vfx="", **fields):
    value = {"lifetimeType": kind, "eventIdAtEndOfLifetime": -1, "destroyVfx": {"prefabPath": vfx, "timeToLive": 0.6}}
    value.update(fields)
    return typed(A + "CastProjectileAction+%sLifetime" % kind, value)


def angle(degrees):
    return typed(A + "CastProjectileAction+AngleDirectionRepresentation",
                 {"directionRepresentation": "Angle", "shouldFlipTowardCasterFacingDirection": True, "angle": degrees})


def vector(x, y):
    return typed(A + "CastProjectileAction+VectorDirectionRepresentation",
                 {"directionRepresentation": "Vector", "shouldFlipTowardCasterFacingDirection": True,
                  "direction": {"x": x, "y": y}})


def trajectory(kind, direction=None, alias=None, **fields):
    value = {"type": kind, "direction": direction or vector(1, 0)}
    value.update(fields)
    return typed(alias or (A + "CastProjectileAction+%sTrajectoryConfig" % kind), value)


def circle(radius, x=0.0, y=0.0):
    return typed(A + "CastProjectileAction+CircleShape", {"frame": 0, "shape": "Circle",
                                                          "relativePositionOfCenter": {"x": x, "y": y}, "radius": radius})


def after(frame, action, tag=""):
    """An event of a later phase, at a frame counted from the phase's start."""
    event = at(frame, action, tag)
    event["trigger"]["__value__"]["relative"] = True
    return event


def shot(path, scale, path_config, lifetimes, radius=0.35, pivot=(0.9, 1.1), interval=1.0, lock=0, on_hit=(), group=-1,
         collision=-1, centre=(0.0, 0.0)):
    """A ranged projectile from the caster's pivot, hurting each enemy once per interval (shots of one cast in one
    ticker group keep one rhythm between them); a collision mask of 0 touches no character, only projectiles."""
    return typed(A + "CastProjectileAction", {
        "actionType": "CastProjectile",
        "projectile": typed(A + "CastProjectileAction+RangerProjectile", {
            "projectileType": "Ranger", "lifetimes": lifetimes, "damageScale": scale,
            "damageTickerConfig": typed(A + "CastProjectileAction+TargetIntervalDamageTickerConfig",
                                        {"group": group, "damageTickerType": "TargetInterval",
                                         "intervalInSeconds": interval}),
            "isHpPercent": False, "deathBehavior": "Neutral", "blockable": True, "collision": collision, "sleep": 0,
            "phaseSwitch": False, "prefabPath": path, "trajectoryConfig": path_config, "hitBox": circle(radius, *centre),
            "lockDuration": lock, "lockEid": -1, "clampY": False,
            "flipRelativePositionTowardCasterFacingDirection": True, "pivotPosition": {"x": pivot[0], "y": pivot[1]},
            "useOwnPivotPosition": True}),
        "plainEventsByOnHitPhases": [{"onHitPhase": "Impact", "plainEvents": [
            {"enable": True, "name": name, "modifierConfig": config} for name, config in (list(on_hit) + [hc.lock_frame()])]}],
    })


def stagger():
    return ("Stagger", typed(hc.M + "StaggerModifierConfig", {
        "modifierType": "Stagger", "successRate": 1, "delayToApplyInFrames": 0, "vfx": [], "ico": "_NoIcon",
        "lifetimes": [typed(hc.M + "DurationInFramesLifetimeConfig", {"type": 3, "eId": -1, "duration": 12})],
        "specificModifier": [], "specificCharacterSpaceState": [], "weightLevel": "Light", "distance": 0.4,
        "movementDuration": 0.15, "interruptTargetSkill": True, "animFrame": 0, "overrideAnimation": None,
        "loopAnimation": "", "crossfade": 0.1, "movement": "FollowCasterFacing", "facing": "Current",
        "requirement": 0}))


def hex_throw():
    """The hex's pillar throws the one it lands on up and down on its back."""
    return ("Knockdown", hc.modifier("Knockdown", [], **hc.knock_fields(level="Heavy", height=1.4)))


WALLS = "left right bottom gate"


def basics(g, spawn_anim="Idle"):
    """Spawn, move and death, as the plain monsters have them."""
    return {
        "%d_Spawn1_1" % g: (skill_file("DefaultSkill", spawn_anim, 12, [at(0, anim(spawn_anim))]), 0.0),
        "%d_Move1_1" % g: (skill_file("MoveKvSkill", "Move", 30, [at(0, anim("Move"))]), 0.0),
        "%d_Die1_0" % g: (skill_file("DieKvSkill", "Die", 54, [at(0, anim("Die"))],
                                     extras={"activeFrame": 0, "dashAway": True, "sink": True, "sinkFrame": 30,
                                             "sinkDur": 0.9, "sinkAmount": 0.8}), 0.0),
    }


# ---- the Gloam Archer (120) -----------------------------------------------------------------------------------------

def archer():
    g = 120
    s = basics(g)
    # An arrow on a shallow arc that keeps pointing along its flight.
    s["120_NormalAttack1_1"] = (skill_file("DefaultSkill", "Attack1", 30, [
        at(0, anim("Attack1")),
        at(12, shot("Effect/Monster/boneArrow", 0.8,
                    trajectory("Arrow", angle(10), initialSpeed=13, gravity=5, delay=0, pathBlocks=[]),
                    [lifetime("Duration", lifetimeInSeconds=1.6), lifetime("HitCount", "Effect/Common/hitSpark", hitCount=1),
                     lifetime("ObstacleContact", filter=WALLS)])),
        at(12, sound("Sounds/Sfx/Combat/slash_light")),
    ]), 1.0)
    # A bomb lobbed high that bursts where it comes down.
    s["120_Skill1_1"] = (skill_file("DefaultSkill", "Skill1", 40, [
        at(0, anim("Skill1")),
        at(16, shot("Effect/Common/fireBomb", 1.1,
                    trajectory("Cannon", angle(58), initialSpeed=10, gravity=12, delay=0, pathBlocks=[]),
                    [lifetime("Duration", lifetimeInSeconds=2.5),
                     lifetime("HitCount", "Effect/Common/bombBlast", hitCount=1),
                     lifetime("ObstacleContact", "Effect/Common/bombBlast", filter=WALLS)], radius=0.5,
                    on_hit=[stagger()])),
    ]), 1.2)
    # A glaive that flies out, slows, turns and comes back faster, cutting on both legs.
    s["120_Skill2_1"] = (skill_file("DefaultSkill", "Skill2", 44, [
        at(0, anim("Skill2")),
        at(12, shot("Effect/Hero/slash", 0.6, trajectory("Boomerang", vector(1, 0), startSpeed=9, duration=1.4),
                    [lifetime("Duration", lifetimeInSeconds=1.45)], radius=0.55, interval=0.5)),
        at(12, sound("Sounds/Sfx/Combat/slash_light")),
    ]), 1.0)
    # A wisp that seeks the nearest enemy, gathering speed as it goes.
    s["120_Skill3_1"] = (skill_file("DefaultSkill", "Skill3", 40, [
        at(0, anim("Skill3")),
        at(0, hc.vfx("Effect/Monster/castCircle", 0.6)),
        at(14, shot("Effect/Monster/fireBolt", 0.9,
                    trajectory("Homing", vector(1, 0.6), alias=A + "HomingTrajectoryConfig", speed=3, maxSpeed=7,
                               minSpeed=3, acceleration=3, mass=12),
                    [lifetime("Duration", lifetimeInSeconds=3.0), lifetime("HitCount", "Effect/Common/hitSpark", hitCount=1),
                     lifetime("ObstacleContact", filter="left right top bottom gate")], radius=0.4)),
    ]), 1.1)
    write_group(g, s, [], {"120_Skill1_1": 4.0, "120_Skill2_1": 5.0, "120_Skill3_1": 7.0})


# ---- the Gloam Oracle (121) -----------------------------------------------------------------------------------------

def oracle():
    g = 121
    s = basics(g, "Spawn")
    # Its blade rides the staff's tip through the swing, turned along the staff.
    s["121_NormalAttack1_1"] = (skill_file("DefaultSkill", "Attack1", 32, [
        at(0, anim("Attack1")),
        at(6, shot("Effect/Hero/weaponGlint", 0.9,
                   trajectory("JointFollower", joint="Weapon_M", rotation=True, rotationDirection="Up",
                              axis={"x": 0, "y": 1, "z": 0}),
                   [lifetime("Frame", frame=14)], radius=0.6, pivot=(0.0, 0.0), interval=0.5)),
        at(8, sound("Sounds/Sfx/Combat/slash_heavy")),
    ]), 1.0)
    # Three orbs wheel about it on an upright circle, each starting a little later; they hurt as one wheel, an enemy
    # once in 0.6 s whichever orb touches it.
    orbs = []
    for i, delay in enumerate((0, 5, 10)):
        orbs.append(at(10 + i * 2, shot(
            "Effect/Monster/frostBurst", 0.5,
            trajectory("OrbitOnBasisPlane", alias=A + "OrbitOnBasisPlaneTrajectoryConfig", centerY=1.1, radius=1.8,
                       angularSpeed=200, acceleration=40, delay=delay, xAxisRotation=90),
            [lifetime("Duration", lifetimeInSeconds=2.6)], radius=0.4, interval=0.6, group=1)))
    s["121_Skill1_1"] = (skill_file("DefaultSkill", "Skill1", 50, [at(0, anim("Skill1")),
                                                                    at(0, hc.vfx("Effect/Monster/hexSigil", 1.0))] + orbs), 1.0)
    # Its hex lands on the spot where the enemy stood when it was locked, a breath after the sigil shows.
    s["121_Skill2_1"] = (skill_file("DefaultSkill", "Skill2", 46, [
        at(0, anim("Skill2")),
        at(0, hc.vfx("Effect/Boss/warningGlow", 0.8)),
        at(16, shot("Effect/Monster/firePillar", 1.3, trajectory("TargetPosition", clampY=True),
                    [lifetime("Frame", frame=12)], radius=0.9, pivot=(0.0, 0.0), lock=0, on_hit=[hex_throw()])),
        at(16, sound("Sounds/Sfx/Combat/slam_explosion")),
    ]), 1.1)
    # Its ward: two blocks against projectiles for a while; near its end it presses on into its orbs (held for twelve
    # frames, past the ward's end, the way a player holds the button through the end of a move).
    s["121_Skill3_1"] = (skill_file("DefaultSkill", "Skill3", 30, [
        at(0, anim("Skill3")),
        at(4, hc.vfx("Effect/Monster/healAura", 1.2)),
        at(24, typed(A + "InputAction", {"actionType": "Input", "type": "Skill", "duration": 12, "id": "121_Skill1_1",
                                          "skipTime": -1, "unit": 1})),
        at(4, self_modifier(modifier("Stats", [seconds(8.0)], statsType="ShieldBlock",
                                     statsModifierOperator="Addition", statsModifierValue=2, recoverHp=False,
                                     stack=False, retain=True, compatibleStyle=-1, extras=[]))),
    ]), 0.0)
    # Its ward strikes back: its attack gains a two-hundredth of its defence (about a fifth more), kept up to date as
    # its defence changes.
    s["121_PassiveStat1_1"] = (skill_file("ScaleAStatsByOtherStatsSkill", "", 0, [
        hc.stats("Steel", "RawAtk", "Addition", 0)],
        extras={"influencerStatsType": 101, "tag": "Steel", "percent": 0.005, "update": True}, passive=True), 1.0)
    s["121_Skill4_1"] = (mirror_ward(), 1.0)
    write_group(g, s, ["121_PassiveStat1_1"], {"121_Skill1_1": 6.0, "121_Skill2_1": 4.0, "121_Skill3_1": 14.0})


# Shots that wear a ward down: each takes this much from the ward it strikes (and is itself spent by the ward's edge).
BOLT_BITE = 1
# The mirror ward holds this many bites.
WARD_HOLD = 3


def mirror_ward():
    """The oracle's rite: it wakes a lantern shade that will not serve the court (it takes its own side, the hero's)
    and raises a mirror before itself. Shots that strike the mirror wear it down; struck down, it shatters and its
    shards fly on the way the shot came, into the court. Let alone, it fades after nine seconds and nothing comes
    of it. The oracle is free again a moment after the rite; the mirror keeps to it."""
    wake = typed(A + "SpawnCharacterAction", {
        "actionType": "SpawnCharacter", "groupId": 122, "subId": 1, "spawnSkillMinorId": 1, "spawnSkillLevels": "1",
        "relativeSpawnPosition": {"x": 4.5, "y": 0}, "targetPivot": False, "faraway": False, "ground": True,
        "spawnCount": 1, "spawnInterval": 0, "delay": 0, "vfx": "Effect/Common/resurrect", "vfxDelay": 0,
        "useParentGroup": False})
    mirror = shot("Effect/Monster/gloamMirror", 0.0,
                  trajectory("Stationary", vector(1, 0), followCaster=True, directionReverse=False),
                  [lifetime("AtkAndHp", "Effect/Monster/frostBurst", atk=BOLT_BITE, hp=WARD_HOLD),
                   lifetime("Duration", "Effect/Monster/hexSigil", lifetimeInSeconds=9.0)],
                  radius=1.0, pivot=(0.0, 0.0), interval=0.1, collision=0, centre=(1.3, 1.1))
    shards = [after(0, shot("Effect/Monster/mirrorShard", 0.5,
                            trajectory("Bullet", angle(a), initialSpeed=15, acceleration=0, stop=False, reset=-1,
                                       wait=-1),
                            [lifetime("Duration", lifetimeInSeconds=0.9),
                             lifetime("HitCount", "Effect/Common/hitSpark", hitCount=1),
                             lifetime("ObstacleContact", filter=WALLS)], radius=0.3, pivot=(0.0, 0.0)),
                      tag="reflection") for a in (0, 14, -14)]
    return skill_file_phases("ProjectileReflectionSkill", "Skill3", 330, [
        [at(0, anim("Skill3")), at(0, hc.vfx("Effect/Monster/castCircle", 0.6)), at(4, wake), at(8, mirror),
         at(8, sound("Sounds/Sfx/Combat/slash_light"))],
        shards + [after(0, sound("Sounds/Sfx/Combat/slam_explosion"))],
    ], state_exit=24)


# ---- the Dawn Lantern (122) -----------------------------------------------------------------------------------------

def volley(bite, cls="DefaultSkill", extras=None):
    """Three bolts of light, straight ahead: they pass through whom they hurt and are spent on a ward, each taking
    a bite of it."""
    bolts = [at(f, shot("Effect/Hero/dawnBolt", 0.3, trajectory("Bullet", vector(1, 0), initialSpeed=14, acceleration=0,
                                                                 stop=False, reset=-1, wait=-1),
                        [lifetime("AtkAndHp", "Effect/Common/hitSpark", atk=bite, hp=1),
                         lifetime("Duration", lifetimeInSeconds=1.0), lifetime("ObstacleContact", filter=WALLS)],
                        radius=0.3, pivot=(0.7, 1.1))) for f in (6, 11, 16)]
    return skill_file(cls, "Attack1", 36, [at(0, anim("Attack1"))] + bolts
                      + [at(6, sound("Sounds/Sfx/Combat/slash_light"))], extras=extras)


def lantern():
    g = 122
    s = basics(g, "Spawn")
    # Three bolts of dawn light.
    s["122_NormalAttack1_1"] = (volley(BOLT_BITE), 1.0)
    write_group(g, s, [], {})


# ---- rows -----------------------------------------------------------------------------------------------------------

def rows():
    def fill(constants, stats):
        constants["120_1"] = hc.constant(120, "Gloam Archer", "Mob", 1, 2.8, "Light")
        constants["121_1"] = hc.constant(121, "Gloam Oracle", "Elite", 2, 2.2, "Heavy")
        stats.update(hc.levels(120, "Gloam_Archer", 260, 8, 0.05))
        stats.update(hc.levels(121, "Gloam_Oracle", 850, 10, 0.1))
        # The lantern fights on the hero's side.
        constants["122_1"] = dict(hc.constant(122, "Dawn Lantern", "Mob", 1, 2.6, "Light"), team="A")
        stats.update(hc.levels(122, "Dawn_Lantern", 700, 6, 0.1))
    hc.update_monster_rows(fill)


# ---- trees ----------------------------------------------------------------------------------------------------------

def seq(name, children, guards=(), services=()):
    return node("Sequence,", Name=name, ExitConditions=list(guards), Services=list(services), children=children)


def sel(name, children, services=()):
    return node("Selector,", Name=name, Services=list(services), children=children)


def par(children, **flags):
    return node("Parallel,", SucceedOnChildSuccess=True, children=children, **flags)


def deco(kind, child, services=(), **fields):
    return node(kind, child=child, Services=list(services), **fields)


def span(a, b=None):
    return {"minValue": a, "maxValue": a if b is None else b}


def box(x, y=2.5):
    return {"_offset": {"x": 0, "y": -1}, "_randomValue": {"sizeX": span(x), "sizeY": span(y)}}


def in_range(x, y=2.5, front=False):
    return node("TargetInRangeCondition,", _attackRangeInfo=box(x, y), _verticalType=1, checkInFrontOf=front)


def wait(a, b=None):
    return node("Wait,", duration=span(a, b))


def cast(skill, face=True):
    return node("CastSkill", skillIdString=skill, skillSlot=1, changeFaceToTarget=face, bypassInput=True)


def ref(kind, variable):
    return {"stateId": variable, "stringGroup": kind}


STATE, SP, COOLDOWN = 0, 1, 2


def cooldown(key, a, b=None):
    return node("SetCooldownService,", key=key, cooldown=span(a, b), _phase=1)


def chase():
    return par([node("RunToTarget,"), wait(0.3, 0.5)])


def found():
    return node("FoundTargetCondition,", viewRange={"_checkViewRange": True, "_viewRange": 30})


def write_tree(name, root, states=(), sps=(), cooldowns=()):
    def infos(names):
        return [{"id": i + 1, "stateName": n} for i, n in enumerate(names)]
    doc = {"stateInfos": infos(states), "cdKeyInfos": infos(cooldowns), "spKeyInfos": infos(sps),
           "cooldownPreset": [], "ratePresets": [], "root": {"Name": "Root", "child": root}}
    with open(os.path.join(AI, name + ".json"), "w", newline="\n") as f:
        json.dump(doc, f, indent=2)
        f.write("\n")


def archer_tree():
    """Keeps its distance: volleys while its quiver has shots, hops away when struck close, turns its glaive on
    a hero who rushes it and its bomb on one who stays on the ground."""
    senses = [
        # Quiver: a shot comes back every two seconds, up to two.
        node("RecoverySPService,", spKey="quiver", spRecovery=2, spRecoveryDuration=4),
        node("SetStateWhenBehitService,", stateName="struck", stateDuration=1.2),
        node("SetStateWhenTargetDash,", stateName="rushed", stateDuration=0.8, isCheckApproach=True),
        node("SetStateWhenTargetRun,", stateName="rushed", stateDuration=0.5, isCheckApproach=True),
        node("SetStateWhenTargetJump,", stateName="skyward", stateDuration=0.8, isCheckApproach=False),
        # Every hit it takes brings its glaive back sooner.
        node("DecreaseCooldownWhenBeHitService", stateName="glaive", valuePerHit=0.6),
    ]
    hop = seq("hop away", [
        node("ChangeFaceToWallFarthest", invert=False),
        par([node("DashAction"), wait(0.3)]),
        node("ChangeFaceToTarget,", bypassInputRun=False, startUpTime=0),
    ], guards=[node("InStateCondition,", stateName="struck"), in_range(2.2), node("CooldownCondition,", key="hop")],
        services=[cooldown("hop", 3.0, 4.0)])
    glaive = seq("glaive", [cast("120_Skill2_1"), wait(0.6, 0.9)],
                 guards=[node("InStateCondition2,", stringName=ref(STATE, 1)),
                         node("CooldownCondition2,", cdKey=ref(COOLDOWN, 1), cdToPass=0),
                         in_range(9)],
                 services=[node("SetCooldownService2,", key=ref(COOLDOWN, 1), cooldown=span(5.0, 6.0), _phase=1)])
    bomb = seq("bomb", [cast("120_Skill1_1"), wait(0.7, 1.0)],
               guards=[node("PositionYLowerThanCondition,", positionY=span(0.6), target=1),
                       node("NotInStateCondition2,", stringName=ref(STATE, 2)),
                       node("CanCastSkillCondition,", skillIdString="120_Skill1_1"),
                       node("TargetInRangeCondition2,", _attackRangeInfo=box(10, 3)),
                       node("TargetOutOfRangeCondition,", _attackRangeInfo=box(4, 3), _verticalType=1,
                            checkInFrontOf=False)])
    wisp = seq("wisp", [cast("120_Skill3_1"), wait(0.6, 0.8)],
               guards=[node("CanCastSkillCondition,", skillIdString="120_Skill3_1"),
                       node("RateCondition,", rate=0.5, enableHoldDuration=True, keyHoldValue="wispRoll",
                            holdDuration=1.5)])
    # The shot is spent by the inner node, which only runs once the guards have passed (a spending node spends
    # whenever it exits, a failed guard included).
    volley = seq("volley", [seq("loose", [deco("Repeat,", seq("shot", [cast("120_NormalAttack1_1"), wait(0.5, 0.7)]),
                                               repeatCount=span(2, 2.5), countIfChildFailure=True)],
                                services=[node("ConsumeSPService,", spKey="quiver")])],
                 guards=[node("EnoughSPCondition,", spKey="quiver"), node("NotInStateCondition,", stateName="struck"),
                         in_range(11, 3)])
    # A hero in the air above its reach gets an arrow at once.
    leaper = seq("shoot the leaper", [cast("120_NormalAttack1_1"), wait(0.5)],
                 guards=[node("PositionYHigherThanCondition,", positionY=span(1.6), target=1), in_range(9, 6),
                         node("CooldownCondition,", key="leaper")], services=[cooldown("leaper", 1.5)])
    backstep = seq("backstep", [node("MoveBackward,"), wait(0.2)], guards=[in_range(3.0)])
    engage = seq("engage", [found(), sel("archer", [hop, glaive, wisp, bomb, leaper, volley, backstep, chase()])])
    idle = seq("no one", [wait(0.5)], guards=[node("NotFoundTargetCondition,",
                                                      viewRange={"_checkViewRange": True, "_viewRange": 30})])
    won = seq("the stage is over", [wait(1.0)], guards=[node("DungeonStageClearedCondition,", revert=False)])
    write_tree("Gloam_Archer", sel("Gloam_Archer", [won, idle, engage, wait(0.4)], services=senses),
               states=["rushed", "skyward"], cooldowns=["glaive"])


def oracle_tree():
    """An elite that opens with its ward once, circles its orbs while its focus lasts, hexes a hero who stays on the
    ground, steps away when the hero's skill is about to land, and rallies its archers."""
    awaken = deco("Limiter,", seq("awaken", [
        node("DebugLog", m_level=0, m_message="The gloam oracle raises its ward"),
        cast("121_Skill3_1", face=False), wait(1.2),
    ], guards=[node("SelfIdCondition,", groupId=121, subId=1)],
        services=[node("SetValueIntService,", key="rites", value=2, _phase=0),
                  node("SetRandomValueIntService,", key="rally", value={"minValue": 2, "maxValue": 4}, _phase=0),
                  node("SetRandomValueFloatService,", key="pause", value=span(0.5, 0.9), _phase=0),
                  node("SetStateService,", stateName="warded", stateDuration=8.0, _phase=0, checkHasExecute=False)]),
        maxExecutions=1)
    rewarded = seq("ward again", [cast("121_Skill3_1", face=False), wait(0.3)],
                   guards=[node("NotInStateCondition,", stateName="warded"), node("HpDropdownCondition,",
                                                                                  dropUnderValue=span(0.5)),
                           node("CanCastSkillCondition,", skillIdString="121_Skill3_1")],
                   services=[node("SetStateService,", stateName="warded", stateDuration=8.0, _phase=1)])
    # Against a wall it turns to the open side, then goes on deciding.
    wall = deco("AlwaysFail,", seq("mind the wall", [node("ChangeFaceToWallFarthest", invert=False)],
                                   guards=[node("SelfInCameraCondition,"),
                                           node("NearWallCondition,", offset=span(1.2), side=1)]))
    # When its senses felt a hero's skill about to land, it turns away and dashes off as soon as it may act.
    evade = seq("evade", [
        node("ChangeFaceAwayTarget,", bypassInputRun=False, startUpTime=0),
        deco("UntilCanInput,", par([node("DashAction"), wait(0.35)])),
        node("ChangeFaceToTarget,", bypassInputRun=False, startUpTime=0),
    ], guards=[node("CanInputCondition,", reverse=False), node("InStateCondition2,", stringName=ref(STATE, 3))],
        services=[node("SetStateService2,", stringReference=ref(STATE, 1), stateDuration=1.0, _phase=1)])
    orbit = seq("orbit", [seq("circle", [cast("121_Skill1_1"), deco("UntilCastSkill,", None, skillSlot=1, level=0),
                                         node("Wait,", getFrommKeyBoard=True, key="pause", duration=span(0.6))],
                              services=[node("ConsumeSPService2,", spKey=ref(SP, 1)),
                                        node("DecreaseValueIntService,", key="rites", value=1, _phase=1)])],
                guards=[node("EnoughSPCondition2,", spKey=ref(SP, 1)), node("NotInStateCondition2,", stringName=ref(STATE, 1)),
                        in_range(4.5)])
    hex_ = seq("hex", [cast("121_Skill2_1"), wait(0.5, 0.8)],
               guards=[node("TargetPositionInRangeCondition,", positionX=span(-200, 200), positionY=span(-1, 0.8)),
                       node("NotFinishCooldownCondition,", key="hexLock"),
                       node("CanCastSkillCondition,", skillIdString="121_Skill2_1"), node("EnoughAPCondition,"),
                       in_range(10, 4)],
               services=[node("ConsumeAPService,", value={"minValue": 1, "maxValue": 1})])
    # Above its enemy's head (on a ledge, or the enemy down low) it strikes downward at once.
    overhead = seq("from above", [cast("121_NormalAttack1_1"), wait(0.4)],
                   guards=[node("HigherThanTargetHeadCondition,", offset=span(0)),
                           node("PositionYHigherThanCondition,", positionY=span(1.5), target=0), in_range(3, 5)])
    rally = seq("rally", [deco("RepeatUntilSuccess,", seq("strike", [cast("121_NormalAttack1_1"), wait(0.45, 0.6)]),
                               getValueFromBlackboard=True, keyToGetValueFromBlackboard="rally")],
                guards=[node("HasAllianceAroundCondition,", rangeX=6), in_range(2.8), node("CooldownCondition,", key="rally")],
                services=[cooldown("rally", 4.0, 5.0), node("IncreaseValueIntService,", key="rites", value=1, _phase=1)])
    flank = seq("turn on a flanker", [node("ChangeFaceToTarget,", bypassInputRun=False, startUpTime=0),
                                      cast("121_NormalAttack1_1"), wait(0.4)],
                guards=[node("TargetBehindCondition,"), node("InStateCondition,", stateName="flanked"), in_range(3)])
    # While its ward holds it stands its ground and trades blows.
    warded = seq("warded strike", [cast("121_NormalAttack1_1"), wait(0.5, 0.7)],
                 guards=[node("HasShieldCondition,"), in_range(2.6)])
    press = deco("UntilFailure,", seq("press", [cast("121_NormalAttack1_1"), wait(0.5, 0.7)],
                                      guards=[in_range(2.6), node("NotInStateCondition,", stateName="hurt")]))
    close = node("Random,", Name="close in", children=[
        seq("strike", [cast("121_NormalAttack1_1"), wait(0.6, 0.8)], guards=[in_range(2.6)]),
        seq("back off", [node("MoveBackward,"), wait(0.3)], guards=[in_range(2.6)]),
    ])
    approach = node("WeightedRandom,", Name="approach", children=[
        node("Parallel,", SucceedOnChildSuccess=True, Weight=0.7, children=[node("RunToTarget,"), wait(0.4, 0.6)]),
        node("Wait,", Weight=0.3, duration=span(0.3)),
    ])
    # Focus for its orbs comes back over five seconds.
    main = seq("engage", [found(), sel("oracle", [awaken, rewarded, wall, evade, overhead, orbit, hex_, rally, flank,
                                                  warded, press, close, approach])],
               services=[node("RecoverySPService2,", spKey=ref(SP, 1), spRecovery=1, spRecoveryDuration=5),
                         node("SetAPMaxService,", apMax=2)])
    # Its senses run beside the decisions for as long as it lives.
    senses = deco("RepeatForever,", deco("NodeGroup,", seq("senses", [
        deco("AlwaysSucceed,", seq("the hero was struck", [node("TargetBehitCondition,"), wait(0)],
                                   services=[node("IncreaseValueIntService,", key="openings", value=1, _phase=1)])),
        deco("AlwaysSucceed,", seq("catch its breath", [node("DurationCondition,", durationValue=span(0)), wait(0.1)])),
        # A hero's skill about to land in front of it (three quarters of a second after the cast) is a threat.
        deco("AlwaysSucceed,", seq("feel the blow coming", [wait(0)], guards=[node("InTargetSkillRangeCondition,")],
                                   services=[node("SetStateService2,", stringReference=ref(STATE, 3), stateDuration=0.5,
                                                  _phase=1)])),
        deco("UntilSuccess,", wait(0.2)),
    ], services=[
        node("SetStateWhenBehitService2,", stringName=ref(STATE, 2), stateDuration=1.0),
        node("SetStateWhenBehitService,", stateName="hurt", stateDuration=0.6),
        node("SetStateWhenTargetDash2,", stringName=ref(STATE, 1), stateDuration=0.6, isCheckApproach=True),
        node("SetStateWhenTargetRunBehind,", stateName="flanked", stateDuration=1.5),
        node("DecreaseCooldownWhenBeHitService2", stateName=ref(COOLDOWN, 1), valuePerHit=0.4),
        node("IncreaseApWhenBeHitService,", valuePerHit=0.35),
        node("RecoveryAPService,", apRecoveryPerSec=0.25),
    ])))
    won = seq("the stage is over", [wait(1.0)], guards=[node("DungeonStageClearedCondition,", revert=False)])
    root = node("Parallel,", children=[senses, sel("Gloam_Oracle", [won, main, wait(0.4)])])
    write_tree("Gloam_Oracle", root, states=["wary", "struck", "threat"], sps=["focus"], cooldowns=["rally"])


def shooter_tree(name, skill, label):
    """Shoots at the nearest enemy in its line, steps up to one out of reach, holds when no one is left."""
    shoot = seq("volley", [cast(skill), wait(0.5, 0.7)], guards=[in_range(9, 3)])
    engage = seq("engage", [found(), sel(label, [shoot, chase()])])
    idle = seq("no one", [wait(0.5)], guards=[node("NotFoundTargetCondition,",
                                                      viewRange={"_checkViewRange": True, "_viewRange": 30})])
    won = seq("the stage is over", [wait(1.0)], guards=[node("DungeonStageClearedCondition,", revert=False)])
    write_tree(name, sel(name, [won, idle, engage, wait(0.4)]))


def lantern_tree():
    """Shoots at the nearest of the court in its line."""
    shooter_tree("Dawn_Lantern", "122_NormalAttack1_1", "lantern")


if __name__ == "__main__":
    archer()
    oracle()
    lantern()
    rows()
    archer_tree()
    oracle_tree()
    lantern_tree()
