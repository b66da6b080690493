#!/usr/bin/env python3
"""Adds the heroes' tempo effects to their shipped recovery passives. Run by tools/content/generate; the output is
committed. Running it again changes nothing (each effect is added once, found again by its tag).

  tools/content/generate

- Every hero's recovery passives (n_PassiveRecovery1_1, n_PassiveRecovery3_1): the hero springs up quickened for
  3 s and its skills 0.3 s nearer ready: aether comes back by itself (1 every second), the aether pool is 10 deeper,
  skill cooldowns started then run 5 % shorter and each combo hit that lands brings the active skills 0.05 s nearer
  ready.
"""
import json
import os

import hex_coven as hc

HERE = hc.HERE
HEROES = (1, 2, 3)
TAG = "Tempo"
# Skill categories by their numbers in the skill tables.
NORMAL_ATTACK, SKILL = 3, 100
# How long a recovery quickens the hero, in seconds.
QUICKENED = 3.0


def effect(config, tag=TAG, event_id=None):
    trigger = (hc.typed("KV.Combat.Skills.Events.Triggers.EventBasedTrigger", {"triggerType": "Event", "id": event_id})
               if event_id is not None else
               hc.typed("KV.Combat.Skills.Events.Triggers.TimelineTrigger",
                        {"triggerType": "Frame", "frame": 0, "relative": False}))
    return {"enable": True, "tag": tag, "trigger": trigger, "action": hc.self_modifier(config)}


def quickened(kind, **fields):
    return hc.modifier(kind, [hc.seconds(QUICKENED)], **fields)


def recovery_effects():
    return [effect(config) for config in (
        hc.modifier("CooldownBySecond", [], cdReduction=0.3, rcReduction=0.3, firstHit=True, mode="Global",
                    statsAffection=False),
        quickened("AetherRecovery", amount=1, period=1.0),
        quickened("MaxAether", value=10),
        quickened("MaxCooldown", cdReduction=0.05, rcReduction=0.05),
        quickened("CooldownBySecondUponHitTarget", producer=[NORMAL_ATTACK], consumer=[SKILL], cdReduction=0.05,
                  rcReduction=0.05))]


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
    write(path, raw, skill)


def write(path, raw, skill):
    """The tables' own layout: one key a line, everything else on its key's line."""
    newline = "\r\n" if "\r\n" in raw else "\n"
    lines = []
    for key, value in skill.items():
        # The events, and the extras where the file already lays them out so, go one text line a line.
        if key == "events" or key == "extras" and value and '"extras": [' + newline in raw:
            text = "[\n" + ",\n".join("    " + json.dumps(line) for line in value) + "\n  ]"
        else:
            text = json.dumps(value)
        lines.append("  %s: %s" % (json.dumps(key), text))
    with open(path, "w", newline=newline) as f:
        f.write("{\n" + ",\n".join(lines) + "\n}\n")


if __name__ == "__main__":
    for hero in HEROES:
        passives = os.path.join(HERE, "Group_%d" % hero, "SkillConfig", "Passive")
        for recovery in sorted(f for f in os.listdir(passives) if f.startswith("%d_PassiveRecovery" % hero)):
            add(os.path.join(passives, recovery), recovery_effects())
