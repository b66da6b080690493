#!/usr/bin/env python3
"""Writes the wild brood's tables for the secret missions: the Bramble Hog (group 140, a wild creature of its own
side, group "C", that gores the hero and the monsters alike), the Thorn Spitter (group 141, a monster whose thorns
pass through the hogs' hide and strike the hero) and the Ember Feinter (group 142, a monster whose ring skill is
smothered while it throws a harmless feint ring and flares up again for the real one). Run by tools/content/generate;
the output is committed.

  tools/content/generate

Writes Group_140/ to Group_142/ skill files, Config/General/140_SkillConfig.json to 142_SkillConfig.json, the three
kinds' rows in Config/General/StaticMonsterConfig.json and their behaviour trees under AI/Behaviour/.
"""
import json

import hex_coven as hc
import gloam_court as gc
from hex_coven import A, at, anim, sound, skill_file, write_group, node, switch
from gloam_court import seq, sel, found, in_range, wait, cast, chase, shot, trajectory, angle, lifetime, stagger

HOG, SPITTER, FEINTER = 140, 141, 142
# The side the wild ones fight on: neither the hero's ("A") nor the monsters' ("B").
WILD_GROUP = "C"

# The kinds a hog hunts, nearest first within each kind: the mission monsters it meets on the ground, and the hex
# coven's imps and warden where it roams among them.
PREY = [SPITTER, FEINTER, 120, 101, 109, 108]


def ring(frames, scale, radius, on_hit=()):
    """A ring of hits around the caster, as wide on each side."""
    return hc.melee(frames, scale, (radius * 2, 2.4), list(on_hit) + [hc.lock_frame()], pivot=(-radius, 0.0))


def aim(startup, active, recovery, offset_y, from_, to):
    """Bends the caster's aim chain towards its nearest enemy for the move: aims over 6 frames, then the stages given."""
    return hc.typed(hc.M + "IkModifierConfig", {
        "modifierType": "IkAnimation", "successRate": 1, "delayToApplyInFrames": 0, "vfx": [], "ico": "_NoIcon",
        "lifetimes": [], "specificModifier": [], "specificCharacterSpaceState": [], "aimDuration": 6,
        "aimLogicDuration": 6, "aimInterpolationDuration": 6, "startupDuration": startup, "startupEnable": True,
        "startupMaxDistance": 3, "activeDuration": active, "recoveryDuration": recovery,
        "offset": {"x": 0, "y": offset_y, "z": 0}, "clampAngle": True, "from": from_, "to": to})


# ---- the Bramble Hog (140) ------------------------------------------------------------------------------------------

def hog():
    g = HOG
    s = gc.basics(g)
    s["140_NormalAttack1_1"] = (skill_file("DefaultSkill", "Attack1", 28, [
        at(0, anim("Attack1")),
        at(9, hc.melee(3, 0.9, (2.0, 1.4), [hc.lock_frame()])),
        at(9, sound("Sounds/Sfx/Combat/slash_light")),
    ]), 1.0)
    # A gore that staggers whom it catches, hero or monster. It lowers its head to charge: its body is long and low
    # until it rears up again after the blow, so a blow over its back misses it.
    s["140_Skill1_1"] = (skill_file("DefaultSkill", "Skill1", 36, [
        at(0, anim("Skill1")),
        at(0, hc.self_modifier(hc.modifier("HitboxTransform", [hc.parent_life()], hitboxes=[
            {"frame": 0, "pivotRelativePosition": {"x": -0.9, "y": 0}, "size": {"x": 1.8, "y": 1.0},
             "pivot": "BottomLeft"},
            {"frame": 24, "pivotRelativePosition": {"x": -0.5, "y": 0}, "size": {"x": 1.0, "y": 2.0},
             "pivot": "BottomLeft"}]))),
        # Its chest, head and jaw bend towards its prey for the charge.
        at(0, hc.self_modifier(aim(startup=6, active=12, recovery=6, offset_y=0.5, from_=-30, to=25))),
        at(12, hc.melee(4, 1.3, (2.6, 1.6), [stagger(), hc.lock_frame()])),
        at(12, sound("Sounds/Sfx/Combat/slash_heavy")),
    ]), 1.2)
    write_group(g, s, [], {"140_Skill1_1": 4.0})


# ---- the Thorn Spitter (141) ----------------------------------------------------------------------------------------

def spitter():
    g = SPITTER
    s = gc.basics(g)
    ignore = {"group": WILD_GROUP}
    # A thorn that flies straight through whatever it meets (no hit budget), hurting each one once: the hogs' hide
    # turns it, so it passes through them and strikes the hero behind.
    s["141_NormalAttack1_1"] = (skill_file("ProjectileCollisionIgnoration", "Attack1", 30, [
        at(0, anim("Attack1")),
        at(12, shot("Effect/Monster/boneArrow", 0.8,
                    trajectory("Bullet", angle(0), alias=A + "CastProjectileAction+BulletTrajectoryConfig",
                               initialSpeed=9, acceleration=0, stop=False, reset=-1, wait=-1),
                    [lifetime("Duration", lifetimeInSeconds=1.4), lifetime("ObstacleContact", filter=gc.WALLS)],
                    radius=0.4, pivot=(0.6, 1.0), interval=1.0)),
        at(12, sound("Sounds/Sfx/Combat/slash_light")),
    ], extras=ignore), 1.0)
    # It bristles when crowded: its thorns strike all around it, the hogs shrugging them off.
    s["141_Skill1_1"] = (skill_file("ProjectileCollisionIgnoration", "Skill1", 36, [
        at(0, anim("Skill1")),
        at(10, hc.vfx("Effect/Monster/rockSlam", 0.6)),
        at(12, ring(4, 1.1, 2.4)),
        at(12, sound("Sounds/Sfx/Combat/slash_heavy")),
    ], extras=ignore), 1.1)
    write_group(g, s, [], {"141_Skill1_1": 3.0})


# ---- the Ember Feinter (142) ----------------------------------------------------------------------------------------

def feinter():
    g = FEINTER
    s = gc.basics(g)
    s["142_NormalAttack1_1"] = (skill_file("DefaultSkill", "Attack1", 30, [
        at(0, anim("Attack1")),
        at(10, hc.melee(3, 0.9, (2.2, 1.8), [hc.lock_frame()])),
    ]), 1.0)
    # Its ring: it smothers its embers and throws a dim feint ring that hurts nobody and leads nowhere, then flares
    # up and throws the real ring; a real ring that lands bursts its embers around it.
    ring_id = "142_Skill1_1"
    first = [
        at(0, anim("Skill1")),
        at(0, switch(ring_id, False)),
        at(0, hc.vfx("Effect/Common/landDust", 0.8)),
        at(6, hc.vfx("Effect/Monster/castCircle", 0.5)),
        at(8, ring(4, 1.0, 2.6)),
        at(15, switch(ring_id, True)),
        at(15, hc.vfx("Effect/Monster/firePillar", 0.7)),
        at(22, ring(4, 1.0, 2.6)),
        at(22, sound("Sounds/Sfx/Combat/slam_explosion")),
    ]
    burst = [
        at(0, hc.vfx("Effect/Common/bombBlast", 0.6)),
        at(0, sound("Sounds/Sfx/Combat/slash_heavy")),
    ]
    content = skill_file("OnOffTogglePassiveSkill", "Skill1", 45, first)
    for e in burst:
        e["trigger"]["__value__"]["relative"] = True
    content["events"] = json.dumps([{"events": first, "isRelative": False}, {"events": burst, "isRelative": True}],
                                   indent=2).split("\n")
    s[ring_id] = (content, 1.2)
    write_group(g, s, [], {ring_id: 3.5})


# ---- rows and trees -------------------------------------------------------------------------------------------------

def rows():
    def fill(constants, stats):
        constants["140_1"] = hc.constant(HOG, "Bramble Hog", "Mob", 1, 3.2, "Light")
        constants["140_1"]["team"] = WILD_GROUP
        constants["141_1"] = hc.constant(SPITTER, "Thorn Spitter", "Mob", 1, 2.4, "Light")
        constants["142_1"] = hc.constant(FEINTER, "Ember Feinter", "Mob", 1, 2.6, "Light")
        stats.update(hc.levels(HOG, "Bramble_Hog", 300, 9, 0.0))
        stats.update(hc.levels(SPITTER, "Thorn_Spitter", 240, 8, 0.0))
        stats.update(hc.levels(FEINTER, "Ember_Feinter", 280, 9, 0.0))
    hc.update_monster_rows(fill)


def view(reach):
    return {"_checkViewRange": True, "_viewRange": reach}


def found_kind(group, reach=30, keep_target=False):
    """The nearest living creature of a kind on the searcher's own side (the hero's side is searched by found())."""
    return node("FoundTargetCondition,", _targetInfo={"_group": 1, "_tag": 0}, viewRange=view(reach),
                specificGroupId=group, specificSubId=1, disableUpdateTarget=keep_target)


def found_near(reach):
    return node("FoundTargetCondition,", viewRange=view(reach))


def ready(key):
    return node("CooldownCondition,", key=key)


def won():
    return seq("the stage is over", [wait(1.0)], guards=[node("DungeonStageClearedCondition,", revert=False)])


# A cast does not wait for its skill: the pause after it outlasts the skill, so one cast never runs over the last.
BITE, GORE, SPIT, BRISTLE, RING, BLOW = 1.0, 1.25, 1.05, 1.25, 1.55, 1.05


def spend(name, key, a, b, children):
    """The children, after which the key's cooldown runs: an inner node, entered only once the conditions before it
    have passed (a cooldown service sets its key whenever its node exits, a failed guard included)."""
    return seq(name, children, services=[gc.cooldown(key, a, b)])


def hog_tree():
    """A hero at its tusks gets gored now and then; otherwise it hunts the mission's monsters, and the hero when none
    is left to hunt."""
    def gore(name, *conditions):
        return seq(name, list(conditions) + [spend("gore", "gore", 4.0, 5.0, [cast("140_Skill1_1"), wait(GORE, GORE + 0.3)])],
                   guards=[ready("gore")])

    def bite(name, *conditions):
        return seq(name, list(conditions) + [cast("140_NormalAttack1_1"), wait(BITE, BITE + 0.3)])

    hunt = seq("hunt", [sel("prey", [found_kind(k) for k in PREY]),
                        sel("at the prey", [gore("gore it", in_range(2.4)), bite("bite it", in_range(2.2)), chase()])])
    hero = seq("the hero", [found(), sel("at it", [bite("bite", in_range(2.2)), chase()])])
    gc.write_tree("Bramble_Hog", sel("Bramble_Hog", [won(), gore("gore the near one", found_near(3.5)), hunt, hero,
                                                     wait(0.4)]))


def spitter_tree():
    """Bristles when a hog or the hero crowds it, steps back now and then when the hero closes in, spits thorns at
    the hero from a distance."""
    crowded = seq("crowded", [sel("by whom", [found_kind(HOG, 2.4, keep_target=True),
                                              seq("the hero", [found(), in_range(2.4)])]),
                              found(), spend("bristle", "bristle", 3.0, 3.5,
                                             [cast("141_Skill1_1"), wait(BRISTLE, BRISTLE + 0.3)])],
                  guards=[ready("bristle")])
    backstep = seq("backstep", [found(), in_range(3.0),
                                spend("step back", "backstep", 3.0, 4.0, [node("MoveBackward,"), wait(0.4)])],
                   guards=[ready("backstep")])
    spit = seq("spit", [found(), in_range(10, 3), cast("141_NormalAttack1_1"), wait(SPIT, SPIT + 0.4)])
    approach = seq("approach", [found(), chase()])
    gc.write_tree("Thorn_Spitter", sel("Thorn_Spitter", [won(), crowded, backstep, spit, approach, wait(0.4)]))


def feinter_tree():
    """Closes in on the hero and throws its rings whenever they are ready, a plain blow between."""
    rings = seq("ring", [found(), in_range(2.6), spend("throw", "ring", 3.0, 3.5, [cast("142_Skill1_1"), wait(RING, RING + 0.3)])],
                guards=[ready("ring")])
    blow = seq("blow", [found(), in_range(2.2), cast("142_NormalAttack1_1"), wait(BLOW, BLOW + 0.3)])
    approach = seq("approach", [found(), chase()])
    gc.write_tree("Ember_Feinter", sel("Ember_Feinter", [won(), rings, blow, approach, wait(0.4)]))


if __name__ == "__main__":
    hog()
    spitter()
    feinter()
    rows()
    hog_tree()
    spitter_tree()
    feinter_tree()
