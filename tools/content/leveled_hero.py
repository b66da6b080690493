#!/usr/bin/env python3
"""Writes the third hero, Ilsara (group 3), a spear fighter whose level rises in a fight: her rows in the hero,
selection, start, mastery and text tables, her skill table and her skill files. Run by tools/content/generate; the
output is committed.

  tools/content/generate

- Her combo, actives and passives are the first hero's moves retold for a spear (the same frames, her own ids).
- Her level in a fight follows her aether (see AetherHeroLevels): each level has its own run, dash and air dash.
  Level 1 runs with the shared moves; 3_Move1_2 / 3_Move1_3 run with the quicker stride animations, and
  3_Dash1_2 / 3_Dash1_3 and 3_AirDash1_2 / 3_AirDash1_3 dash farther with a longer untouchable moment.
"""
import copy
import json
import os
import shutil

from content_paths import CHARACTERS as HERE, CONTENT

CONFIG = os.path.join(HERE, "..", "Config", "General")
TEXT = os.path.join(CONTENT, "Text", "English.json")
UNIVERSAL = os.path.join(HERE, "UniversalSkillConfig")
SOURCE_GROUP = 1
GROUP = 3


def load(path):
    with open(path, encoding="utf-8") as f:
        return json.load(f)


def save(path, data, trailing_newline=True):
    text = json.dumps(data, indent=2, ensure_ascii=False)
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text + ("\n" if trailing_newline else ""))


def own_id(key):
    """'1_Skill1_2' -> '3_Skill1_2'."""
    return str(GROUP) + key[len(str(SOURCE_GROUP)):]


def hero_tables():
    path = os.path.join(CONFIG, "HeroConfig.json")
    heroes = load(path)
    stat = copy.deepcopy(heroes["constantStat"]["1_1"])
    stat.update({"groupId": GROUP, "name": "Ilsara", "moveSpeed": 6.8, "critChanceScale": 0.06, "knockbackWeight": "Medium"})
    heroes["constantStat"]["3_1"] = stat
    first, second = heroes["levelBasedStat_1_1"], heroes["levelBasedStat_2_1"]
    table = {}
    for level in range(1, len(first) + 1):
        a, b = first[f"1_1_{level}"], second[f"2_1_{level}"]
        row = copy.deepcopy(a)
        row.update({
            "groupId": GROUP,
            "atk": round((a["atk"] + b["atk"]) / 2 * 1.02),
            "def": round((a["def"] + b["def"]) / 2),
            "hp": round((a["hp"] + b["hp"]) / 2 * 0.98),
        })
        table[f"3_1_{level}"] = row
    heroes["levelBasedStat_3_1"] = table
    save(path, heroes)


def level_move(source, key, speed_scale, animation=None, distance=None, immune=None):
    """A level's own move file from a shared one: its animation, dash distance and immunity frames."""
    frames = load(os.path.join(UNIVERSAL, "Move", source))
    if animation:
        frames["animationName"] = animation
    events = json.loads("".join(frames["events"]))
    for collection in events:
        for event in collection["events"]:
            action = event["action"]["__value__"]
            kind = action.get("actionType")
            if kind == "Animation" and animation:
                action["name"] = animation
                action["speed"] = speed_scale
            if kind == "Dash" and distance is not None:
                action["distance"] = distance
            if kind == "Modifier" and immune is not None:
                for lifetime in action["modifierConfig"]["__value__"].get("lifetimes", []):
                    if "duration" in lifetime["__value__"]:
                        lifetime["__value__"]["duration"] = immune
    frames["events"] = json.dumps(events, indent=2, ensure_ascii=False).split("\n")
    folder = os.path.join(HERE, f"Group_{GROUP}", "SkillConfig", "Move")
    os.makedirs(folder, exist_ok=True)
    save(os.path.join(folder, key + ".json"), frames)


def move_row(name, level):
    return {
        "aetherGenerated": 0, "combo": False, "dmgType": "Physic", "equipSource": "SkillSystem", "groupId": GROUP,
        "instant": False, "level": level, "name": name, "note": "", "overrideLogic": "", "powerScale": 0.0,
        "universal": False, "unlockLevel": 0, "useUpResourcesAtBattleStart": False, "variation": False,
        "variationCharacterSubId": 0,
    }


def skill_tables():
    source = load(os.path.join(CONFIG, f"{SOURCE_GROUP}_SkillConfig.json"))
    own = {"skills": {}, "resources": {}, "descriptions": {}, "passivePreferences": {}}
    for section in ("skills", "resources", "descriptions"):
        for key, row in source[section].items():
            row = copy.deepcopy(row)
            row["groupId"] = GROUP
            for field in ("featureDesc", "strengthDesc"):
                if isinstance(row.get(field), str) and row[field].startswith(f"SKILL_{SOURCE_GROUP}_"):
                    row[field] = f"SKILL_{GROUP}_" + row[field][len(f"SKILL_{SOURCE_GROUP}_"):]
            own[section][own_id(key)] = row
    for key, row in source["passivePreferences"].items():
        row = copy.deepcopy(row)
        row["groupId"] = GROUP
        row["skillId"] = own_id(row["skillId"])
        own["passivePreferences"][key] = row
    for name in ("Move1", "Dash1", "AirDash1"):
        for level in (2, 3):
            own["skills"][f"{GROUP}_{name}_{level}"] = move_row(name, level)
    save(os.path.join(CONFIG, f"{GROUP}_SkillConfig.json"), own)

    # The frames of the retold moves, under her own ids.
    src_root = os.path.join(HERE, f"Group_{SOURCE_GROUP}", "SkillConfig")
    dst_root = os.path.join(HERE, f"Group_{GROUP}", "SkillConfig")
    for folder in sorted(os.listdir(src_root)):
        os.makedirs(os.path.join(dst_root, folder), exist_ok=True)
        for name in sorted(os.listdir(os.path.join(src_root, folder))):
            shutil.copyfile(os.path.join(src_root, folder, name), os.path.join(dst_root, folder, own_id(name)))

    level_move("0_Move1_1.json", f"{GROUP}_Move1_2", 1.1, animation="Move2")
    level_move("0_Move1_1.json", f"{GROUP}_Move1_3", 1.2, animation="Move3")
    level_move("0_Dash1_1.json", f"{GROUP}_Dash1_2", 1, distance=5.2, immune=8)
    level_move("0_Dash1_1.json", f"{GROUP}_Dash1_3", 1, distance=6.4, immune=10)
    level_move("0_AirDash1_1.json", f"{GROUP}_AirDash1_2", 1, distance=None, immune=8)
    level_move("0_AirDash1_1.json", f"{GROUP}_AirDash1_3", 1, distance=None, immune=10)


def her_own_skills():
    """Where her skills are not the first hero's retold: her first active does not turn at its start, her second is
    a plain skill (no air combo chaining), and her third has no quick strike of a fourth skill to follow it.

    Her second skill's aether and her shockwave recovery's unlock level stay the first hero's (40 aether, level 4):
    her level machines have no charged attack, the throw the first hero's play keeps its foes off with, and with a
    dearer second skill and the shockwave only from level 12 she fell where both other heroes win at the same power."""
    active = os.path.join(HERE, f"Group_{GROUP}", "SkillConfig", "Active")
    for level in (1, 2, 3):
        without_actions(os.path.join(active, f"{GROUP}_Skill1_{level}.json"), ("Movable",))
        path = os.path.join(active, f"{GROUP}_Skill2_{level}.json")
        frames = load(path)
        frames["skillClassName"] = "DefaultSkill"
        frames["extras"] = []
        save(path, frames)
        without_actions(os.path.join(active, f"{GROUP}_Skill3_{level}.json"), ("Modifier", "Input"))


def without_actions(path, kinds):
    """Leaves out of a skill file's frames the actions of the given kinds."""
    frames = load(path)
    events = json.loads("".join(frames["events"]))
    for collection in events:
        collection["events"] = [e for e in collection["events"] if e["action"]["__value__"].get("actionType") not in kinds]
    frames["events"] = json.dumps(events, indent=2, ensure_ascii=False).split("\n")
    save(path, frames)


def scale_air_dashes():
    """The air dashes reach farther with the level as the ground dashes do."""
    folder = os.path.join(HERE, f"Group_{GROUP}", "SkillConfig", "Move")
    for level, scale in ((2, 1.25), (3, 1.5)):
        path = os.path.join(folder, f"{GROUP}_AirDash1_{level}.json")
        frames = load(path)
        events = json.loads("".join(frames["events"]))
        for collection in events:
            for event in collection["events"]:
                action = event["action"]["__value__"]
                if action.get("actionType") == "Dash":
                    action["distance"] = round(action["distance"] * scale, 2)
        frames["events"] = json.dumps(events, indent=2, ensure_ascii=False).split("\n")
        save(path, frames)


def selection_tables():
    path = os.path.join(CONFIG, "CharacterSelectionConfig.json")
    selection = load(path)
    selection["infos"]["3"] = {"groupId": GROUP, "subId": 1, "role": "CHARACTER_ROLE_3", "statValue1": 4, "statValue2": 4,
                               "statValue3": 4}
    save(path, selection)

    path = os.path.join(CONFIG, "CharacterInitConfig.json")
    init = load(path)
    start = copy.deepcopy(init["config"]["1"])
    start["groupId"] = GROUP
    init["config"]["3"] = start
    init["infos"]["3"] = {"groupId": GROUP, "status": "Available", "mapRequire": "NULL"}
    save(path, init)

    path = os.path.join(CONFIG, "MasteryConfig.json")
    mastery = load(path)
    pages = {row["id"]: row for row in mastery["pages"].values() if row["groupId"] == SOURCE_GROUP}
    next_page = max(row["id"] for row in mastery["pages"].values())
    page_of = {}
    for page_id in sorted(pages):
        if any(row["groupId"] == GROUP for row in mastery["pages"].values()):
            break
        next_page += 1
        page_of[page_id] = next_page
        mastery["pages"][str(next_page)] = {"groupId": GROUP, "id": next_page, "unlockLv": pages[page_id]["unlockLv"]}
    for section in ("slots", "starBonus"):
        rows = mastery[section]
        key = max(int(k) for k in rows)
        for row in list(rows.values()):
            if row["page"] in page_of:
                key += 1
                row = copy.deepcopy(row)
                row["page"] = page_of[row["page"]]
                rows[str(key)] = row
    save(path, mastery, trailing_newline=False)


def texts():
    text = load(TEXT)
    names = {
        "CHARACTER_3_NAME": "Ilsara",
        "CHARACTER_3_LORE": "A lancer of the high steppes whose reach grows with every strike she lands.",
        "WEAPON_CHAR3": "Spear",
        "FEATURE_CHARACTER_3": "Ilsara",
        "ROLE_3": "Lancer",
        "SKILL_3_SKILL1_NAME": "Crescent Sweep",
        "SKILL_3_SKILL1_FEATURE": "A wide spear sweep that strikes every foe in front.",
        "SKILL_3_SKILL1_STRENGTH": "Grows stronger with each level.",
        "SKILL_3_SKILL2_NAME": "Skybreaker",
        "SKILL_3_SKILL2_FEATURE": "Drives the spear down, shaking the ground ahead.",
        "SKILL_3_SKILL2_STRENGTH": "Grows stronger with each level.",
        "SKILL_3_SKILL3_NAME": "Gale Wheel",
        "SKILL_3_SKILL3_FEATURE": "Whirls the spear, cutting all around.",
        "SKILL_3_SKILL3_STRENGTH": "Grows stronger with each level.",
        "SKILL_3_PASSIVESTAT1_NAME": "Steppe Blood",
        "SKILL_3_PASSIVESTAT1_FEATURE": "A passive that toughens the hero for good.",
        "SKILL_3_PASSIVEEVENT1_NAME": "Rising Tempo",
        "SKILL_3_PASSIVEEVENT1_FEATURE": "A passive that heals the hero a little with every hit.",
        "SKILL_3_FINISHMOVE107_NAME": "Piercing Verdict",
        "SKILL_3_FINISHMOVE107_FEATURE": "Ends a staggered chapter boss with one decisive thrust.",
        "SKILL_3_PASSIVERECOVERY1_NAME": "Vault Up",
        "SKILL_3_PASSIVERECOVERY1_FEATURE": "When knocked down, thrown or blasted, the hero vaults back to her feet and is untouchable for a moment.",
        "SKILL_3_PASSIVERECOVERY1_STRENGTH": "Ready again after its cooldown.",
        "SKILL_3_PASSIVERECOVERY3_NAME": "Grounding Ring",
        "SKILL_3_PASSIVERECOVERY3_FEATURE": "When knocked down, the hero springs up with a shockwave that strikes every foe close by.",
        "SKILL_3_PASSIVERECOVERY3_STRENGTH": "The shockwave grows stronger with the skill's power.",
    }
    text.update(names)
    # The per-skill texts (names, descriptions, charms) follow hers: her skill names, a spear for the sword.
    renames = {text[f"SKILL_{SOURCE_GROUP}_" + k[len(f"SKILL_{GROUP}_"):]]: v for k, v in names.items()
               if k.startswith(f"SKILL_{GROUP}_") and k.endswith("_NAME") and f"SKILL_{SOURCE_GROUP}_" + k[len(f"SKILL_{GROUP}_"):] in text}
    renames.update({"greatsword": "spear", "Greatsword": "Spear", "blade": "spear", "Blade": "Spear"})
    for key, value in list(text.items()):
        if not key.startswith(f"CHAR{SOURCE_GROUP}_"):
            continue
        for old, new in renames.items():
            value = value.replace(old, new)
        text[f"CHAR{GROUP}_" + key[len(f"CHAR{SOURCE_GROUP}_"):]] = value
    save(TEXT, text)


if __name__ == "__main__":
    hero_tables()
    skill_tables()
    her_own_skills()
    scale_air_dashes()
    selection_tables()
    texts()
