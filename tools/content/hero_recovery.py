#!/usr/bin/env python3
"""Writes the heroes' recovery passives: the skill files and their rows in the heroes' skill tables. Run by
tools/content/generate; the output is committed.

  tools/content/generate

- 1_PassiveRecovery1_1 (RecoveryKvSkill): the first hero springs up from a knock-down, launch or blast and is immune
  for a moment.
- 1_PassiveRecovery3_1 (ScaleDamageSkill): the first hero springs up with a shockwave that hits the foes around it by
  the skill's power scale. It unlocks with the first recovery, so a hero holds both (the automatic hero presses the
  first that is ready).
- 2_PassiveRecovery1_1 (ScaleImmuneModifierSkill): the second hero rolls up; its immunity lasts its power scale times
  one second.
"""
import json
import os

from content_paths import CHARACTERS as HERE, RESOURCES as RES

GENERAL = os.path.join(RES, "Config", "General")

A = "KV.Combat.Skills.Events.Actions."
M = "KV.Combat.Skills.Modifiers."


def typed(alias, value):
    return {"__type__": alias, "__value__": value}


def at(frame, action):
    return {"enable": True, "tag": "", "trigger": typed("KV.Combat.Skills.Events.Triggers.TimelineTrigger",
                                                         {"triggerType": "Frame", "frame": frame, "relative": False}),
            "action": action}


def animation(name):
    return typed(A + "AnimationAction", {"actionType": "Animation", "name": name, "speed": 1, "startFrame": 0,
                                         "playMethod": "ForcePlay", "crossfadeLength": 0, "requirement": "Any"})


def immune(seconds):
    return typed(A + "ModifierAction", {"actionType": "Modifier", "modifierConfig": typed(M + "ImmuneModifierConfig", {
        "modifierType": "Immune", "successRate": 1, "delayToApplyInFrames": 0, "vfx": [], "ico": "_NoIcon",
        "lifetimes": [typed(M + "DurationInSecondsLifetimeConfig", {"type": 0, "eId": -1, "duration": seconds})],
        "specificModifier": [], "specificCharacterSpaceState": []})})


def sound(path):
    return typed(A + "SoundAction", {"actionType": "Sound", "audioPath": path, "volume": 1, "loop": False, "pitch": 1})


def vfx(path, seconds, y=0.5):
    attachment = typed(A + "VfxAction+RelativePositionAttachment", {
        "attachType": "RelativePosition", "p": {"x": 0, "y": y, "z": 0}, "s": {"x": 1, "y": 1, "z": 1}, "sEnable": False,
        "followCaster": False, "followCasterFacing": False})
    return typed(A + "VfxAction", {"actionType": "Vfx", "profile": -1, "timeToLiveInSeconds": seconds,
                                   "lifecycleDependOnParentSkill": True,
                                   "baseVfx": typed(A + "VfxAction+SpawnPrefabVfx", {
                                       "vfxType": "SpawnPrefab", "attachment": attachment, "characterState": "Any",
                                       "vfxPath": path, "proxyMode": False, "proxySrc": 0, "proxyId": -1}),
                                   "triggerConditions": {"conditions": []}})


def shockwave():
    """A ring of ground around the hero, 2 units to each side, that hits once."""
    hit_box = typed(A + "CastProjectileAction+BoxShape", {"frame": 0, "shape": "Box", "pivotRelativePosition": {"x": -2, "y": 0},
                                                         "size": {"x": 4, "y": 1.6}, "pivot": "BottomLeft"})
    projectile = typed(A + "CastProjectileAction+MeleeProjectile", {
        "projectileType": "Melee",
        "lifetimes": [typed(A + "CastProjectileAction+FrameLifetime", {"lifetimeType": "Frame", "eventIdAtEndOfLifetime": -1,
                                                                         "destroyVfx": {"prefabPath": "", "timeToLive": 1},
                                                                         "frame": 3})],
        "damageScale": 1,
        "damageTickerConfig": typed(A + "CastProjectileAction+TargetIntervalDamageTickerConfig",
                                    {"group": -1, "damageTickerType": "TargetInterval", "intervalInSeconds": 1}),
        "isHpPercent": False, "deathBehavior": "Neutral", "blockable": True, "collision": -1, "sleep": 0, "phaseSwitch": True,
        "hitBoxes": [hit_box],
        "anchor": typed(A + "CastProjectileAction+CasterAnchorFollower", {"mode": "Caster"})})
    return typed(A + "CastProjectileAction", {"actionType": "CastProjectile", "projectile": projectile, "plainEventsByOnHitPhases": []})


def skill_file(class_name, anim, seconds, events, accept_from):
    frames = int(round(seconds * 30))
    return {
        "skillClassName": class_name, "animationName": anim, "playMethod": "ForcePlay", "crossfadeLength": 0,
        "animSeqDuration": 5, "scaleTime": 1, "lifetimeInSeconds": seconds, "channelingExitFrame": frames,
        "stateExitFrame": frames, "acceptWindowStartFrame": accept_from, "acceptWindowEndFrame": frames if accept_from else 0,
        "attackStateWindowStartFrame": 0, "attackStateWindowEndFrame": 0,
        "extras": lines({"enableMove": False, "enableMoveDirection": True}),
        "events": lines([{"events": events, "isRelative": False}]),
    }


def lines(value):
    return json.dumps(value, indent=2).split("\n")


def row(group, name, level, power_scale, unlock, dmg="Physic"):
    return {"aetherGenerated": 0, "combo": False, "dmgType": dmg, "equipSource": "SkillSystem", "groupId": group,
            "instant": False, "level": level, "name": name, "note": "", "overrideLogic": "", "powerScale": power_scale,
            "universal": False, "unlockLevel": unlock, "useUpResourcesAtBattleStart": False, "variation": False,
            "variationCharacterSubId": 0}


def resources(base, cooldown):
    return dict(base, aetherRequired=-1, aetherConsumptionFrame=0, chargeCount=-1, chargeReloadTime=0.0,
                chargeConsumptionFrame=-1, cooldown=cooldown, cooldownConsumptionFrame=0)


def description(base, group, name, unit="Percent", alias="SKILL_POWER"):
    key = "SKILL_{0}_{1}".format(group, name.upper())
    return dict(base, featureDesc=key + "_FEATURE", strengthDesc=key + "_STRENGTH", passiveGroup="PassiveDefense",
                powerScaleUnitType=unit, powerScaleAlias=alias)


SKILLS = [
    # (group, name, power scale, unlock level, cooldown, class, animation, seconds, first frame taking the next input, events)
    (1, "PassiveRecovery1", 1.0, 4, 10.0, "RecoveryKvSkill", "JumpUpper", 0.5, 0,
     [at(0, animation("JumpUpper")), at(0, immune(1.0)), at(0, sound("Sounds/Sfx/Combat/sword_slash")),
      at(0, vfx("Effect/Common/resurrect", 0.5))]),
    (1, "PassiveRecovery3", 1.5, 4, 14.0, "ScaleDamageSkill", "JumpUpper", 0.6, 8,
     [at(0, animation("JumpUpper")), at(0, immune(1.0)), at(6, shockwave()), at(6, sound("Sounds/Sfx/Combat/sword_slash")),
      at(6, vfx("Effect/Hero/slash", 0.4, 0.2))]),
    (2, "PassiveRecovery1", 1.5, 4, 10.0, "ScaleImmuneModifierSkill", "JumpUpper", 0.5, 0,
     [at(0, animation("JumpUpper")), at(0, immune(1.0)), at(0, sound("Sounds/Sfx/Combat/sword_slash")),
      at(0, vfx("Effect/Common/resurrect", 0.5))]),
]


def main():
    tables = {}
    for group, name, power_scale, unlock, cooldown, class_name, anim, seconds, accept_from, events in SKILLS:
        skill_id = "{0}_{1}_1".format(group, name)
        folder = os.path.join(HERE, "Group_{0}".format(group), "SkillConfig", "Passive")
        os.makedirs(folder, exist_ok=True)
        with open(os.path.join(folder, skill_id + ".json"), "w", encoding="utf-8") as f:
            json.dump(skill_file(class_name, anim, seconds, events, accept_from), f, indent=2)
            f.write("\n")
        if group not in tables:
            with open(os.path.join(GENERAL, "{0}_SkillConfig.json".format(group)), encoding="utf-8") as f:
                tables[group] = json.load(f)
        table = tables[group]
        base = row(group, name, 1, power_scale, unlock)
        table["skills"][skill_id] = base
        table["resources"][skill_id] = resources(base, cooldown)
        table["descriptions"][skill_id] = description(base, group, name)
    for group, table in tables.items():
        with open(os.path.join(GENERAL, "{0}_SkillConfig.json".format(group)), "w", encoding="utf-8") as f:
            json.dump(table, f, indent=2)
            f.write("\n")


if __name__ == "__main__":
    main()
