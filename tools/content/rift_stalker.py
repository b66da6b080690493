#!/usr/bin/env python3
"""Writes the Rift Stalker's tables (group 150): an elite of the first chapter's later nodes and the tower that
leaps, dashes and throws; its sealed kind (150_2) waits in the ground until the Rift Totem (group 151) beside it
sends it its light. Run by tools/content/generate; the output is committed.

  tools/content/generate

Writes Group_150/ and Group_151/ skill files, Config/General/150_SkillConfig.json and 151_SkillConfig.json, the
monsters' rows in Config/General/StaticMonsterConfig.json, their behaviour trees AI/Behaviour/Rift_Stalker.json,
Rift_Stalker_Sealed.json and Rift_Totem.json, and places them in the node files listed in PLACES.
"""
import copy
import json
import os

from hex_coven import (A, AI, CONFIG_CLASS, GENERAL, HERE, at, anim, cast, challenge, constant, in_range,
                       knock_fields, levels, lock_frame, melee, modifier, node, on, parent_life, relative, seconds,
                       self_modifier,
                       skill_file, sound, typed, update_monster_rows, vfx, wait, write_group)

GROUP = 150
TOTEM = 151
# The effect configurations whose class name is not the kind's.
CONFIG_CLASS.update({"CameraFxShake": "CameraShakeFxConfig", "PlayImpactVfx": "ImpactVfxModifierConfig"})
# The impact proxy of the stalker's claw (its effects in Config/Combat/Vfx/ImpactProxy.json).
CLAW_PROXY = 2
TRIGGERS = "KV.Combat.Skills.Events.Triggers."


def phased(content, phases):
    """The skill file with its events in several phases; each after the first counts its frames from its own start."""
    content["events"] = json.dumps([{"events": events, "isRelative": i > 0} for i, events in enumerate(phases)],
                                   indent=2).split("\n")
    return content


def manual(action, tag=""):
    return {"enable": True, "tag": tag, "trigger": typed(TRIGGERS + "ManualTrigger", {"triggerType": "Manual",
                                                                                     "cookie": None}),
            "action": action}


def shake(strength, duration):
    return typed(A + "CameraAction+ShakeFx", {"fxType": "Shake", "strength": {"x": strength, "y": strength},
                                               "duration": duration, "vibrato": 12, "smoothness": 0.5,
                                               "randomness": 45, "useRandomInitialAngel": False,
                                               "rotation": {"x": 0, "y": 0, "z": 0}})


def landing_events(event_id):
    """What a thrown character's landing sets off: a shake and dust where it lands (its id event is only marked)."""
    return {"events": [
        typed(A + "JumpAction+CameraFxEvent", {"enable": True, "triggerType": "OnGroundLanding",
                                                "actionType": "CameraFx", "fx": shake(0.25, 0.2)}),
        typed(A + "JumpAction+VfxEvent", {"enable": True, "triggerType": "OnGroundLanding", "actionType": "Vfx",
                                           "fx": typed(A + "VfxAction+SpawnPrefabVfx", {
                                               "vfxType": "SpawnPrefab", "attachment": relative(),
                                               "characterState": "Any", "vfxPath": "Effect/Common/landDust",
                                               "proxyMode": False, "proxySrc": 0, "proxyId": -1})}),
        typed(A + "JumpAction+IdEvent", {"enable": True, "triggerType": "OnGroundLanding", "actionType": "Id",
                                          "id": event_id}),
    ]}


def knockdown(event_id):
    fields = knock_fields(level="Heavy", height=1.6)
    fields.update(distance=2.5, enableWallHit=True, eventCollection=landing_events(event_id))
    return ("Knockdown", modifier("Knockdown", [], **fields))


def blast(event_id):
    return ("Blast", modifier("Blast", [], weightLevel="Heavy", height=1.2, timeToPeak=0.25, timeToGround=0.4,
                              flightDistance=4.0, flightMinSpeed=4, rollDistance=1, rollDuration=0.3, timeToLie=0.5,
                              lieToIdleDuration=0.4,
                              animationMixingTable=["UpperToFallLoop;Crossfade;0.1", "FallLoopToLie;Play;0"],
                              eventCollection=landing_events(event_id), animationProfile="Far", enableWallHit=True,
                              movement="FollowCasterFacing", facing="TowardCaster", requirement=0))


def shard_bolt():
    """A rift shard flying straight ahead, fired by the emitter's series (a manual event it copies)."""
    bat = json.load(open(os.path.join(HERE, "Group_103", "SkillConfig", "Active", "103_Skill1_1.json")))
    bolt = next(e["action"] for e in json.loads("".join(bat["events"]))[0]["events"]
                if e["action"]["__type__"] == A + "CastProjectileAction")
    bolt = copy.deepcopy(bolt)
    projectile = bolt["__value__"]["projectile"]["__value__"]
    projectile["damageScale"] = 0.5
    projectile["prefabPath"] = "Effect/Common/hitSpark"
    projectile["trajectoryConfig"]["__value__"]["initialSpeed"] = 9
    # A shard makes its victim flinch.
    flinch = ("Flinch", modifier("PlayAnimation", [], name="Stagger_Soft", speed=1, startFrame=0, playMethod="Play",
                                 crossfadeLength=0.05))
    bolt["__value__"]["plainEventsByOnHitPhases"] = [{"onHitPhase": "Impact", "plainEvents": [
        {"enable": True, "name": n, "modifierConfig": c} for n, c in [lock_frame(), flinch]]}]
    return bolt


def light():
    """The totem's light: a mote that the sealed stalker's rise steers home; harmless, gone after four seconds."""
    drop = json.load(open(os.path.join(HERE, "Group_100", "SkillConfig", "Move", "100_Spawn1_1.json")))
    mote = copy.deepcopy(next(e["action"] for e in json.loads("".join(drop["events"]))[0]["events"]
                              if e["action"]["__type__"] == A + "ImpactAction"))
    projectile = mote["__value__"]["projectile"]["__value__"]
    projectile["lifetimes"] = [l for l in projectile["lifetimes"] if l["__value__"]["lifetimeType"] == "Duration"]
    projectile["lifetimes"][0]["__value__"]["lifetimeInSeconds"] = 4
    projectile["prefabPath"] = "Effect/Monster/riftMote"
    return mote


def jump(height, distance, peak=0.3, ground=0.3, requirement="Any", value=0, collision=False):
    """A jump; its requirement says where the jumper must be for it to jump at all (on the ground, in the air, or no
    higher than, or at least, its value over the ground); a colliding one stops moving forward at another body."""
    return typed(A + "JumpAction", {"actionType": "Jump", "height": height, "preciseHeight": False,
                                     "timeToPeak": peak, "timeToGround": ground, "distance": distance,
                                     "timeToFloat": 0, "jumpChargeToConsume": 0, "events": [],
                                     "requirement": requirement, "reqValue": value, "floatingMove": False,
                                     "collision": collision})


def camera(fx, **fields):
    """A camera effect of the kind <fx> (Fade, CinematicZoomToSelf, AddTarget)."""
    return typed(A + "CameraAction", {"actionType": "Camera", "fx": typed(A + "CameraAction+%sFx" % fx,
                                                                          dict(fxType=fx, **fields))})


def curve(*keys):
    return {"keys": [{"Time": t, "Value": v, "InTangent": 0, "OutTangent": 0} for t, v in keys]}


def collision_dash(distance, frames, event_id):
    """A dash straight ahead that stops at the first wall or enemy body in its way and then fires its event."""
    return typed(A + "DashAction", {"actionType": "Dash", "endFrame": frames, "distance": distance, "uniform": False,
                                     "blendTime": 0, "ignoreObstacles": False, "collision": True,
                                     "eventId": event_id, "offset": {"x": 0.2, "y": 0}, "angle": 0,
                                     "requirement": "Ground"})


def stalker():
    g = GROUP
    s = {}
    # Its claw rakes and throws whom it hits: a wall on the way hurts, the landing shakes and raises dust. The hit
    # shakes the camera and bursts by the claw's impact proxy; its three swings take turns, cast after cast.
    claw = skill_file("DefaultSkill", "Attack1, Attack2, Attack3", 30, [
        at(10, melee(3, 1.0, (2.4, 2.0), [
            knockdown(1), lock_frame(),
            ("Shake", modifier("CameraFxShake", [], strength={"x": 0.15, "y": 0.15}, duration=0.15, vibrato=10,
                               smoothness=0.5, randomness=45, useRandomInitialAngel=False,
                               rotation={"x": 0, "y": 0, "z": 0})),
            ("Impact", modifier("PlayImpactVfx", [], vfxPrefabPath="", p={"x": 0, "y": 1.0, "z": 0},
                                s={"x": 1, "y": 1, "z": 1}, sEnable=False, proxyMode=True, proxyId=CLAW_PROXY))])),
        at(10, sound("Sounds/Sfx/Combat/slash_heavy")),
    ])
    claw["animSeqDuration"] = 10
    s["150_NormalAttack1_1"] = (claw, 1.0)
    # Pounce: leaps at the enemy, stopping short of it, and lands with a blast that throws it away.
    s["150_Skill1_1"] = (skill_file("MovableJumpAttackSkill", "Skill5", 42, [
        at(0, anim("Skill5")),
        # It braces for the landing: while it pounces it is not thrown short of a heavy hit, and it lands with force.
        at(0, self_modifier(modifier("KnockdownWeight", [seconds(1.4)], weight="Heavy"))),
        at(0, self_modifier(modifier("SuperAtk", [seconds(1.4)], forceIncrement=1))),
        at(4, typed(A + "JumpTowardTargetAction", {"actionType": "JumpTowardTarget", "height": 2.4,
                                                    "distanceToKeep": 1.2, "maxDistance": 9.0, "timeToPeak": 0.3,
                                                    "timeToFloat": 0.05, "timeToGround": 0.3, "joint": None,
                                                    "offset": {"x": 0, "y": 0, "z": 0}, "mode": "KeepDistance",
                                                    "stopHorizontal": False})),
        at(24, melee(4, 1.3, (3.2, 2.2), [blast(2), lock_frame()], pivot=(-1.0, 0.0))),
        at(24, vfx("Effect/Common/landDust", 0.6)),
        # Its landing flashes the screen a pale rift white for a moment.
        at(24, camera("Fade", duration=0.3, color={"R": 0.85, "G": 0.9, "B": 1.0, "A": 1.0},
                      alphaCurve=curve((0, 0), (0.25, 0.35), (1, 0)))),
        at(24, sound("Sounds/Sfx/Combat/slam_explosion")),
    ], extras={"charge": 0, "conserveJumpMomentum": False}), 1.3)
    # Rift dash: closes the gap to the enemy and slashes; it may steer while it slashes.
    s["150_Skill2_1"] = (skill_file("MovableSkill", "DashAttack", 36, [
        at(0, anim("DashAttack")),
        # It blurs out of sight while it dashes.
        at(2, self_modifier(modifier("Invisible", [seconds(0.25)], renderersName="all_", gameObjectsName="none_",
                                     invisibleStats=False))),
        at(2, typed(A + "DashTowardTargetAction", {"actionType": "DashTowardTarget", "durationInFrames": 8,
                                                    "distanceToKeep": 1.4, "maxDistance": 8.0, "uniform": False,
                                                    "track": False, "distance": 8})),
        at(12, melee(4, 1.1, (2.8, 2.0), [lock_frame()])),
        at(12, sound("Sounds/Sfx/Combat/slash_heavy")),
    ], extras={"from": 10, "to": 24, "moveMode": True, "backward": False, "facingMode": True, "count": 1}), 1.1)
    # Twin rend: a strike, then at its switch a second one that opens windows of its own.
    twin = skill_file("SyncMultipleWindowsWithPhaseSkill", "Attack2", 50, [], extras={"phaseWindows": [
        {"phase": 2, "acceptFrom": 6, "acceptTo": 18, "atkStateFrom": 3, "atkStateTo": 15}]})
    twin["acceptWindowStartFrame"], twin["acceptWindowEndFrame"] = 8, 16
    twin["attackStateWindowStartFrame"], twin["attackStateWindowEndFrame"] = 6, 14
    # The first strike holds its victim still a moment; the second cracks its guard (it is thrown more easily).
    first = melee(3, 0.8, (2.4, 2.0), [lock_frame(), ("Pause", modifier("PauseAnimation", [seconds(0.2)])),
                                        ("Hold", modifier("PauseMovement", [seconds(0.2)]))])
    # Its switch comes from the timeline, not from the first strike's hit.
    first["__value__"]["projectile"]["__value__"]["phaseSwitch"] = False
    s["150_Skill3_1"] = (phased(twin, [
        [at(0, anim("Attack2")),
         at(7, first),
         at(16, typed(A + "SwitchPhaseAction", {"actionType": "SwitchPhase"}))],
        [at(0, anim("Attack3")),
         at(6, melee(3, 1.0, (2.6, 2.0), [lock_frame(), ("Crack", modifier("WeakArmor", [seconds(4.0)],
                                                                            weightIncrement=1))])),
         at(6, sound("Sounds/Sfx/Combat/slash_heavy"))],
    ]), 1.0)
    # Shard volley: three rift shards, each harmless for a moment after it leaves.
    s["150_Skill4_1"] = (skill_file("EmitterKvSkill", "Skill4", 48, [
        at(0, anim("Skill4")),
        manual(shard_bolt()),
    ], extras={"emitter": {"waitTime": 0.4, "count": 3, "interval": 0.25, "intervalRandomness": 0,
                           "relativeSpawnPos": {"x": 0.6, "y": 1.0},
                           "launchAngle": {"from": -8, "to": 8, "density": 3}, "sequentially": True,
                           "pathFollow": False, "angle": 0, "length": 2},
               "collisionDelay": 0.15}), 0.5)
    # Rift surge: gathers (a monster never holds a button, so the quick strike follows its startup time).
    charge = skill_file("ChargeKvSkill", "Skill1", 40, [], extras={
        "release": "Auto", "inputType": "Skill", "threshold": 24, "startupThreshold": 9,
        "extraChannelingInstant": 14, "extraChannelingCharged": 18, "extraLifetime": 20, "moveable": False,
        "vfxTag": "gather"})
    charge["acceptWindowStartFrame"], charge["acceptWindowEndFrame"] = 6, 30
    s["150_Skill5_1"] = (phased(charge, [
        [at(0, anim("Skill1")), at(0, vfx("Effect/Monster/screech", 0.3, (0.4, 1.0, 0.0)), tag="gather")],
        # The quick strike leaves a rift charge on its victim: while it lasts, it takes more damage.
        [at(0, anim("Skill2")), at(3, melee(3, 1.0, (2.6, 2.0), [lock_frame(), ("Charge", modifier(
            "Static", [seconds(4.0)], bonusDmg=0.3, vfxPrefabPath=""))]))],
        [at(0, anim("Skill3")), at(3, melee(4, 1.8, (3.2, 2.4), [lock_frame()]))],
    ]), 1.0)
    # Bounding claw: a plain hop forward (its jump does not travel by the long leap), only ever from the ground, and a
    # rake where it lands.
    s["150_Skill6_1"] = (skill_file("JumpKvSkill", "Skill6", 36, [
        at(0, anim("Skill6")),
        at(2, jump(1.6, 3.0, requirement="Ground")),
        # Its landing rake blows its victim back.
        at(20, melee(3, 0.9, (2.4, 2.0), [lock_frame(), ("Gust", modifier("Wind", [seconds(0.4)],
                                                                         movement="AwayFromCaster", speed=3.0,
                                                                         acceleration=-0.8,
                                                                         offset={"x": 0, "y": 0, "z": 0}))])),
    ]), 0.9)
    # Rift rush: the camera takes in its prey as well while it rushes straight ahead; the rush stops at the first body
    # (or wall) in its way and strikes there.
    s["150_Skill7_1"] = (skill_file("DefaultSkill", "DashAttack", 36, [
        at(0, anim("DashAttack")),
        at(0, camera("AddTarget", curInfX=0.6, curInfY=0.6, joint="Chest_M", influenceX=0.4, influenceY=0.4,
                     duration=1.0, translationDuration=0.3)),
        at(3, collision_dash(9.0, 10, 1)),
        on(1, melee(3, 0.3, (2.4, 2.0), [lock_frame(), ("Reel", modifier(
            "PlayAnimation", [], name="Stagger_Soft", speed=1, startFrame=0, playMethod="Play",
            crossfadeLength=0.05))])),
        on(1, sound("Sounds/Sfx/Combat/slash_heavy")),
    ]), 0.5)
    # Rift vault: the camera closes in on it as it vaults at its prey from the ground (or a step above it); the vault
    # stops moving forward where it meets the prey's body, it kicks off the air once at its top and rakes as it lands.
    # No blow throws it out of its vault.
    s["150_Skill8_1"] = (skill_file("MovableJumpAttackSkill", "Skill6", 42, [
        at(0, anim("Skill6")),
        at(0, self_modifier(modifier("SuperArmor", [parent_life()], weightIncrement=300))),
        at(0, camera("CinematicZoomToSelf", offset={"x": 0.5, "y": 1.0}, easeDuration=0.2, easeType="EaseInOut",
                     holdDuration=0.4, zoomLevel=1.25)),
        at(2, jump(1.6, 5.0, peak=0.3, ground=0.3, requirement="ElevationLte", value=0.3, collision=True)),
        at(11, jump(0.6, 0.0, peak=0.15, ground=0.3, requirement="Air")),
        at(20, melee(3, 0.3, (2.4, 2.0), [lock_frame()])),
        at(20, vfx("Effect/Common/landDust", 0.5)),
    ], extras={"charge": 0, "conserveJumpMomentum": False}), 0.5)
    s["150_Spawn1_1"] = (skill_file("NegativeYOffsetSpawnSkill", "Spawn", 30, [at(0, anim("Spawn"))]), 0.0)
    s["150_Move1_1"] = (skill_file("MoveKvSkill", "Move", 30, [at(0, anim("Move"))]), 0.0)
    # It bursts apart when it dies: nothing brings it back.
    s["150_Die1_0"] = (skill_file("ExplosiveDieKvSkill", "Die", 36, [
        at(0, anim("Die")), at(0, vfx("Effect/Boss/deathBurst", 1.0, (0.0, 1.0, 0.0)))]), 0.0)
    # The sealed stalker's rise: the totem beside it pulses, its light flies to the stalker, and once it arrives the
    # stalker rises out of the ground and its spawn is cast again (without a totem it rises at once).
    rise = skill_file("AltarTranscendReanimateSkill", "", 0, [], extras={
        "translateAt": 0, "translationDuration": 18, "breakAt": 2, "reanimateAt": 4, "invokeAltarAt": 1,
        "gId": str(TOTEM), "skillId": "%d_Skill1_1" % TOTEM, "activateAt": 8, "minSpeed": 6, "maxSpeed": 18,
        "acceleration": 12, "mass": 5, "offset": {"x": 0, "y": 1.0}}, passive=True)
    s["150_Passive1_1"] = (phased(rise, [[manual(light())],
                                         [at(0, vfx("Effect/Common/landDust", 0.8)),
                                          at(0, sound("Sounds/Sfx/Combat/slam_explosion"))]]), 1.0)
    write_group(g, s, [], {"150_Skill1_1": 5.0, "150_Skill2_1": 4.0, "150_Skill3_1": 3.0, "150_Skill4_1": 6.0,
                           "150_Skill5_1": 5.0, "150_Skill6_1": 4.0, "150_Skill7_1": 9.0, "150_Skill8_1": 10.0})


def totem():
    s = {}
    # It pulses when the sealed stalker's rise calls on it; otherwise it only stands.
    s["151_Skill1_1"] = (skill_file("DefaultSkill", "Attack1", 24, [
        at(0, anim("Attack1")), at(0, vfx("Effect/Monster/riftBurst", 0.6, (0.0, 1.0, 0.0)))]), 1.0)
    s["151_Spawn1_1"] = (skill_file("DefaultSkill", "Spawn", 20, [at(0, anim("Spawn"))]), 0.0)
    s["151_Move1_1"] = (skill_file("MoveKvSkill", "Move", 30, [at(0, anim("Move"))]), 0.0)
    s["151_Die1_0"] = (skill_file("DieKvSkill", "Die", 30, [at(0, anim("Die"))], extras={
        "activeFrame": 0, "dashAway": False, "sink": True, "sinkFrame": 10, "sinkDur": 0.5, "sinkAmount": 0.8}), 0.0)
    write_group(TOTEM, s, [], {})
    root = {"stateInfos": [], "cdKeyInfos": [], "spKeyInfos": [], "cooldownPreset": [], "ratePresets": [],
            "root": {"Name": "Root", "child": node("Selector,", Name="Rift_Totem", children=[wait(1.0, 1.0)])}}
    with open(os.path.join(AI, "Rift_Totem.json"), "w", newline="\n") as f:
        json.dump(root, f, indent=2)
        f.write("\n")


def sealed_preferences():
    """Only the sealed kind carries the rise."""
    path = os.path.join(GENERAL, "%d_SkillConfig.json" % GROUP)
    with open(path) as f:
        table = json.load(f)
    table["passivePreferences"] = {"1": {"groupId": GROUP, "subId": 2, "skillId": "150_Passive1_1"}}
    with open(path, "w", newline="\n") as f:
        json.dump(table, f, indent=2)
        f.write("\n")


def rows():
    def fill(constants, stats):
        constants["150_1"] = constant(GROUP, "Rift Stalker", "Elite", 2, 3.0, "Medium")
        stats.update(levels(GROUP, "Rift_Stalker", 1300, 11, 0.05))
        sealed = constant(GROUP, "Sealed Rift Stalker", "Elite", 2, 3.0, "Medium")
        sealed["subId"] = 2
        constants["150_2"] = sealed
        for key, value in levels(GROUP, "Rift_Stalker_Sealed", 1300, 11, 0.05).items():
            value = dict(value, subId=2)
            stats["%d_2_%d" % (GROUP, value["level"])] = value
        post = constant(TOTEM, "Rift Totem", "Mob", 1, 0.0, "Ultimate")
        post["immovable"] = True
        constants["151_1"] = post
        stats.update(levels(TOTEM, "Rift_Totem", 500, 0, 0.0))
    update_monster_rows(fill)


def tree(name, moves, reach, lead=()):
    """Each move is tried in turn when its own cooldown has run out and the target is within its reach, and is waited
    out before the next; with none ready the stalker closes in. The lead steps, when given, come before the moves."""
    steps = list(lead)
    for skill, reach_x, least, cooldown, busy in moves:
        first = [node("Invert,", Name="some way off", child=in_range(least))] if least > 0 else []
        steps.append(node("Sequence,", Name=skill, ExitConditions=[
            node("CooldownCondition,", key=skill), in_range(reach_x)], Services=[
            node("SetCooldownService,", key=skill, cooldown={"minValue": cooldown, "maxValue": cooldown + 1.0},
                 _phase=1)], children=first + [cast(skill), wait(busy, busy + 0.3)]))
    steps.append(node("Parallel,", SucceedOnChildSuccess=True, children=[node("RunToTarget,"), wait(0.3, 0.5)]))
    engage = node("Sequence,", Name="hunt", children=[
        node("FoundTargetCondition,", viewRange={"_checkViewRange": True, "_viewRange": 30}),
        node("Selector,", Name=name, children=steps)])
    root = {"stateInfos": [], "cdKeyInfos": [], "spKeyInfos": [], "cooldownPreset": [], "ratePresets": [],
            "root": {"Name": "Root", "child": node("Selector,", Name=name, children=[engage, wait(0.5, 0.5)])}}
    with open(os.path.join(AI, name + ".json"), "w", newline="\n") as f:
        json.dump(root, f, indent=2)
        f.write("\n")


MAPS = os.path.join(os.path.dirname(HERE), "Maps")

# Where it hunts: the tower's fifth floor meets it first; the first chapter's fifth node in every difficulty in its
# second stage. (node file, stage, wave, level)
PLACES = [("Map200/Spawner/5_Normal.json", 0, 0, 6), ("Map1/Spawner/5_Normal.json", 1, 0, 11),
          ("Map1/Spawner/5_Hard.json", 1, 0, 22), ("Map1/Spawner/5_Hell.json", 1, 0, 34)]
# The sealed stalker and its totem on the tower's fifth floor's second stage: (node file, stage, wave, level)
SEALED = [("Map200/Spawner/5_Normal.json", 1, 0, 6)]


def place():
    """Adds the stalkers' challenges to each place once (these node files are kept by hand, not generated)."""
    # The sealed stalker comes a moment after its totem, which must stand when it starts to rise.
    for name, stage, wave, level, adds in [p + ([("150_1", 14.0, 0.0, 0.0)],) for p in PLACES] + \
            [p + ([("151_1", 17.0, 0.0, 0.2), ("150_2", 13.0, -1.5, 1.5)],) for p in SEALED]:
        path = os.path.join(MAPS, name)
        with open(path, newline="") as f:
            text = f.read()
        indent = len(text.split("\n")[1]) - len(text.split("\n")[1].lstrip(" "))
        table = json.loads(text)
        challenges = table["stages"][stage]["waves"][wave]["challenges"]
        challenges[:] = [c for c in challenges if c["spawn"]["monsterId"] not in [a[0] for a in adds]]
        added = [challenge(m, level, x, z, after) for m, x, z, after in adds]
        challenges.extend(added)
        out = json.dumps(table, indent=indent)
        if "\r\n" in text:
            out = out.replace("\n", "\r\n")
        with open(path, "w", newline="") as f:
            f.write(out + ("\r\n" if text.endswith("\r\n") else "\n" if text.endswith("\n") else ""))


if __name__ == "__main__":
    stalker()
    totem()
    sealed_preferences()
    rows()
    place()
    # (skill, reach, nearest it is used at (0: any), seconds before it is tried again, seconds it keeps the stalker
    # busy); the leaps and the dash are for an enemy some way off.
    moves = [("150_Skill1_1", 9.0, 3.5, 7.0, 1.4), ("150_Skill2_1", 8.0, 3.5, 5.0, 1.2),
             ("150_NormalAttack1_1", 2.6, 0, 2.0, 1.0), ("150_Skill3_1", 3.0, 0, 4.0, 1.7),
             ("150_Skill5_1", 3.0, 0, 6.0, 1.4), ("150_Skill6_1", 4.0, 0, 5.0, 1.2),
             ("150_Skill4_1", 9.0, 0, 8.0, 1.6)]
    tree("Rift_Stalker", moves, 2.6)
    # The sealed stalker, risen, opens with the rift's own moves: the rush at an enemy some way off, the vault at one
    # nearer.
    tree("Rift_Stalker_Sealed", [("150_Skill7_1", 9.0, 2.5, 9.0, 1.2), ("150_Skill8_1", 5.0, 0, 10.0, 1.4)] + moves,
         2.6)
