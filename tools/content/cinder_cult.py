#!/usr/bin/env python3
"""Writes the Cinder Cult's tables: the Cinder Adept (group 180, a fire caster of the Ember Arena) and the Cinder Wisp
(group 181, a spark of its fire that burns itself out). Run by tools/content/generate; the output is committed.

  tools/content/generate

Writes Group_180/ and Group_181/ skill files, Config/General/180_SkillConfig.json and 181_SkillConfig.json, the two
monsters' rows in Config/General/StaticMonsterConfig.json, their behaviour trees under AI/Behaviour/ and their places
in Maps/Map3/Spawner/3_Normal.json (added once).

What its fire does:
- the adept's breath is a cone that widens from its hands, burning whoever stands in it on one rhythm for everyone it
  touches, a few times;
- its ember mark sets a mote in its hand that fixes on its enemy's place half a second later; there a pillar of fire
  waits a moment, bursts up and, as it dies down, scatters in a blast;
- a wisp flares up, flies at the enemy and burns itself out after a few seconds, whether it has struck or not.
"""
import json
import os

import hex_coven as hc
from hex_coven import A, at, on, anim, sound, typed, skill_file, write_group, modifier, seconds
from gloam_court import lifetime, trajectory, basics

RES = hc.RES
ADEPT, WISP = 180, 181
NODE_SPAWNER = os.path.join(RES, "Maps", "Map3", "Spawner", "3_Normal.json")

# The breath's rhythm: one clock for all it touches, a hit every 0.25 s, four hits in all.
BREATH_INTERVAL = 0.25
BREATH_HITS = 4
# Frames the mote waits before it fixes on the enemy's place, and the pillar sleeps before it bursts up.
LOCK_FRAMES = 15
PILLAR_SLEEP_FRAMES = 12
# The events of the ember mark: the mote has fixed its place; the pillar has died down.
LOCKED, DIED_DOWN = 1, 2
# Seconds a wisp burns before it goes out by itself.
WISP_SECONDS = 2.0


def ticker(kind, interval):
    # The caster-interval ticker's configuration class keeps one clock for every target.
    alias = "MasterInterval" if kind == "CasterInterval" else "TargetInterval"
    return typed(A + "CastProjectileAction+%sDamageTickerConfig" % alias,
                 {"group": -1, "damageTickerType": kind, "intervalInSeconds": interval})


def cone(width_top, width_bottom, height, n, x=0.0, y=0.0):
    return typed(A + "CastProjectileAction+ConeShape", {"frame": 0, "shape": "Cone", "relativePos": {"x": x, "y": y},
                                                        "widthTop": width_top, "widthBottom": width_bottom,
                                                        "height": height, "n": n})


def capsule(radius, height, x=0.0, y=0.0):
    return typed(A + "CastProjectileAction+CapsuleShape", {"frame": 0, "shape": "Capsule",
                                                           "relativePositionOfCenter": {"x": x, "y": y},
                                                           "radius": radius, "height": height})


def stationary(follow=False):
    return typed(A + "CastProjectileAction+StationaryTrajectoryConfig",
                 {"type": "Stationary", "followCaster": follow, "directionReverse": False})


def fire(path, scale, hit_box, path_config, lifetimes, tick, sleep=0, lock=0, lock_eid=-1, collision=-1,
         pivot=(0.0, 0.0), own_pivot=False, on_hit=()):
    """A ranged projectile of the cult's fire."""
    return typed(A + "CastProjectileAction", {
        "actionType": "CastProjectile",
        "projectile": typed(A + "CastProjectileAction+RangerProjectile", {
            "projectileType": "Ranger", "lifetimes": lifetimes, "damageScale": scale, "damageTickerConfig": tick,
            "isHpPercent": False, "deathBehavior": "Neutral", "blockable": True, "collision": collision,
            "sleep": sleep, "phaseSwitch": False, "prefabPath": path, "trajectoryConfig": path_config,
            "hitBox": hit_box, "lockDuration": lock, "lockEid": lock_eid, "clampY": True,
            "flipRelativePositionTowardCasterFacingDirection": True, "pivotPosition": {"x": pivot[0], "y": pivot[1]},
            "useOwnPivotPosition": own_pivot}),
        "plainEventsByOnHitPhases": [{"onHitPhase": "Impact", "plainEvents": [
            {"enable": True, "name": name, "modifierConfig": config} for name, config in (list(on_hit) + [hc.lock_frame()])]}],
    })


def adept():
    s = basics(ADEPT)
    # Breath: a cone of fire from its hands that follows it, widening to 2.6 over 4 units in four slices; all it
    # touches burn on one clock.
    s["180_NormalAttack1_1"] = (skill_file("DefaultSkill", "Attack1", 36, [
        at(0, anim("Attack1")),
        at(10, fire("Effect/Monster/fireBolt", 0.45, cone(0.6, 2.6, 4.0, 4, x=0.4, y=1.0), stationary(follow=True),
                    [lifetime("Duration", lifetimeInSeconds=0.8), lifetime("HitCount", hitCount=BREATH_HITS)],
                    ticker("CasterInterval", BREATH_INTERVAL))),
        at(10, sound("Sounds/Sfx/Combat/slam_explosion")),
    ]), 1.0)
    # Ember mark: a harmless mote in its hand fixes on the enemy's place; a pillar of fire waits there and bursts up;
    # as the pillar dies down it scatters in a blast.
    s["180_Skill1_1"] = (skill_file("DefaultSkill", "Skill1", 80, [
        at(0, anim("Skill1")),
        at(6, fire("Effect/Monster/castCircle", 0.0, hc.typed(A + "CastProjectileAction+CircleShape", {
            "frame": 0, "shape": "Circle", "relativePositionOfCenter": {"x": 0.0, "y": 0.0}, "radius": 0.3}),
                   stationary(), [lifetime("Duration", lifetimeInSeconds=0.7)], ticker("TargetInterval", 1.0),
                   lock=LOCK_FRAMES, lock_eid=LOCKED, collision=0, pivot=(0.8, 1.2), own_pivot=True)),
        on(LOCKED, fire("Effect/Monster/firePillar", 1.2, capsule(0.55, 3.2, y=0.6), stationary(),
                        [lifetime("Duration", "Effect/Common/fireBomb", lifetimeInSeconds=0.5,
                                  eventIdAtEndOfLifetime=DIED_DOWN)],
                        ticker("TargetInterval", 1.0), sleep=PILLAR_SLEEP_FRAMES)),
        on(DIED_DOWN, fire("Effect/Common/bombBlast", 0.6, hc.typed(A + "CastProjectileAction+CircleShape", {
            "frame": 0, "shape": "Circle", "relativePositionOfCenter": {"x": 0.0, "y": 0.0}, "radius": 1.3}),
                           stationary(), [lifetime("Duration", lifetimeInSeconds=0.25)], ticker("TargetInterval", 1.0))),
    ]), 1.0)
    write_group(ADEPT, s, [], {"180_Skill1_1": 4.0})


def wisp():
    s = basics(WISP)
    s["181_NormalAttack1_1"] = (skill_file("DefaultSkill", "Attack1", 24, [
        at(0, anim("Attack1")), at(7, hc.melee(3, 0.6, (1.6, 1.4), [hc.lock_frame()]))]), 1.0)
    # It goes out by itself; its last flare bursts where it burned.
    s["181_Die1_0"] = (skill_file("DieKvSkill", "Die", 40, [
        at(0, anim("Die")), at(0, hc.vfx("Effect/Common/fireBomb", 0.8, (0.0, 0.6, 0.0)))]), 0.0)
    s["181_Passive1_1"] = (skill_file("TimerSuicideKvSkill", "", 0, [], extras={"time": WISP_SECONDS},
                                      passive=True), 1.0)
    write_group(WISP, s, ["181_Passive1_1"], {})


def rows():
    def fill(constants, stats):
        constants["180_1"] = hc.constant(ADEPT, "Cinder Adept", "Mob", 1, 2.2, "Heavy")
        constants["181_1"] = hc.constant(WISP, "Cinder Wisp", "Mob", 1, 4.2, "Light")
        stats.update(hc.levels(ADEPT, "Cinder_Adept", 320, 10, 0.05))
        stats.update(hc.levels(WISP, "Cinder_Wisp", 60, 6, 0.0))
    hc.update_monster_rows(fill)


def place():
    """The adept stands at the back of the first stage's first wave; three wisps flare up in the second stage."""
    with open(NODE_SPAWNER) as f:
        spawner = json.load(f)
    first = spawner["stages"][0]["waves"][0]["challenges"]
    if not any(c["spawn"]["monsterId"] == "180_1" for c in first):
        first.append(hc.challenge("180_1", 31, 20.0, amplitude=1.0))
    second = spawner["stages"][1]["waves"][0]["challenges"]
    if not any(c["spawn"]["monsterId"] == "181_1" for c in second):
        wisps = hc.challenge("181_1", 31, 16.0, amplitude=3.0, interval=0.6)
        wisps["spawn"]["spawnCount"] = 3
        second.append(wisps)
    # The node's file keeps the line ends the maps' generator gave it.
    hc.write_node(NODE_SPAWNER, spawner)


if __name__ == "__main__":
    adept()
    wisp()
    rows()
    place()
    hc.tree("Cinder_Adept", 4.5, [("180_Skill1_1", 0.6), ("180_NormalAttack1_1", 0.9), ("180_NormalAttack1_1", 0.7)])
    hc.tree("Cinder_Wisp", 1.8, [("181_NormalAttack1_1", 0.5)])
