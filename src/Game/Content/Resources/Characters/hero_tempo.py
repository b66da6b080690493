#!/usr/bin/env python3
"""Adds the heroes' tempo effects to their shipped passives. Run by hand from this folder; the output is committed.
Running it again changes nothing (each effect is added once, found again by its tag).

  python3 hero_tempo.py

- Every hero's first stat passive (n_PassiveStat1_1..3): aether comes back by itself (2 every second), the aether
  pool is 20 deeper, skill cooldowns run 5 % shorter and each combo hit that lands brings the active skills 0.1 s
  nearer ready.
- Every hero's kill passive (n_PassiveEvent1_1): the kill that sets it off also brings every skill a second nearer
  ready.
- The shared crowd-control break passive (0_CcBreak1_1): while stunned, each turn of the stick from one side to the
  other takes 0.1 s off the stun and shakes the hero.
"""
import json
import os

import hex_coven as hc

HERE = hc.HERE
HEROES = (1, 2, 3)
TAG = "Tempo"
# Skill categories by their numbers in the skill tables.
NORMAL_ATTACK, SKILL = 3, 100


def effect(config, tag=TAG, event_id=None):
    trigger = (hc.typed("KV.Combat.Skills.Events.Triggers.EventBasedTrigger", {"triggerType": "Event", "id": event_id})
               if event_id is not None else
               hc.typed("KV.Combat.Skills.Events.Triggers.TimelineTrigger",
                        {"triggerType": "Frame", "frame": 0, "relative": False}))
    return {"enable": True, "tag": tag, "trigger": trigger, "action": hc.self_modifier(config)}


def lasting(kind, **fields):
    return hc.modifier(kind, [hc.parent_life()], **fields)


def stat_passive_effects():
    return [
        effect(lasting("AetherRecovery", amount=2, period=1.0)),
        effect(lasting("MaxAether", value=20)),
        effect(lasting("MaxCooldown", cdReduction=0.05, rcReduction=0.05)),
        effect(lasting("CooldownBySecondUponHitTarget", producer=[NORMAL_ATTACK], consumer=[SKILL], cdReduction=0.1,
                       rcReduction=0.1)),
    ]


def kill_passive_effects():
    return [effect(hc.modifier("CooldownBySecond", [], cdReduction=1.0, rcReduction=1.0, firstHit=True, mode="Global",
                               statsAffection=False), event_id=1)]


def stun_break_effects():
    vibrate = {"modifierType": "Vibrate", "successRate": 1, "delayToApplyInFrames": 0, "vfx": [], "ico": "_NoIcon",
               "lifetimes": [hc.seconds(0.25)], "specificModifier": [], "specificCharacterSpaceState": [],
               "xAmplitude": 0.06, "frequency": 24, "shouldDecay": True, "decayConstant": 6.0}
    return [effect(lasting("StunBreak", reduction=0.1, vibrate=vibrate))]


def add(path, events):
    """Adds the events to the skill file's first phase, unless its tempo effects are there already."""
    with open(path) as f:
        raw = f.read()
    skill = json.loads(raw)
    phases = json.loads("\n".join(skill["events"]))
    if any(e.get("tag") == TAG for e in phases[0]["events"]):
        return
    phases[0]["events"].extend(events)
    skill["events"] = json.dumps(phases, indent=2).split("\n")
    newline = "\r\n" if "\r\n" in raw else "\n"
    # The tables' own layout: one key a line, the events one text line a line, everything else on its key's line.
    lines = []
    for key, value in skill.items():
        if key == "events":
            text = "[\n" + ",\n".join("    " + json.dumps(line) for line in value) + "\n  ]"
        else:
            text = json.dumps(value)
        lines.append("  %s: %s" % (json.dumps(key), text))
    with open(path, "w", newline=newline) as f:
        f.write("{\n" + ",\n".join(lines) + "\n}\n")


if __name__ == "__main__":
    for hero in HEROES:
        passives = os.path.join(HERE, "Group_%d" % hero, "SkillConfig", "Passive")
        for level in (1, 2, 3):
            add(os.path.join(passives, "%d_PassiveStat1_%d.json" % (hero, level)), stat_passive_effects())
        add(os.path.join(passives, "%d_PassiveEvent1_1.json" % hero), kill_passive_effects())
    add(os.path.join(HERE, "UniversalSkillConfig", "Passive", "0_CcBreak1_1.json"), stun_break_effects())
