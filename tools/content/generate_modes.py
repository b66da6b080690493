#!/usr/bin/env python3
"""Writes the repetitive content tables of the adventure maps 1-3, the altar of darkness and boss mode.

Run by tools/content/generate; the output is committed. It rewrites:
- Maps/Map{1,2,3}/Spawner/{node}_{Difficulty}.json (map 1's hand-made nodes 1-5 and their presets are kept; the
  bonus nodes' fights too),
- Maps/Map301/Spawner/{node}_Normal.json (the altar's own fights),
- Maps/Map200/Spawner/{floor}_Normal.json (the tower's floors),
- Maps/Map100/Spawner/{node}_{Hard,Hell}.json (boss mode's Hard and Hell bosses),
- Config/Map/Adventure/Map_{map}_{Difficulty}.json (the world map's node layouts),
- in Config/General: the adventure, boss mode and altar rows of DungeonConfig (and the tower's recommended powers), the adventure rows of
  DungeonRewardConfig and of MonsterConfig's adventureStats and altarOfDarknessStats, boss mode's node and star
  reward rows, and the highest playable dungeons of GameConfigConstant.
Rows of other modes in those tables are kept as they stand.
"""
import copy
import json
import math
import os

from content_paths import RESOURCES as ROOT  # .../Content/Resources
DIFFICULTIES = ["Normal", "Hard", "Hell"]
NODES = 20
MAX_MONSTER_LEVEL = 40
LF, CRLF = chr(10), chr(13) + chr(10)

# Per map: its terrain (and backdrop palette), the kinds met there by weight of appearance, the elite that guards
# every fifth node, the boss of its last node and the kind that waits at the boss's side (the one its calls answer).
MAPS = {
    1: {"terrain": "Forest", "mix": ["101_1", "103_1", "102_1", "101_2", "105_1"], "elite": "104_1", "boss": "107_1", "adds": "103_1"},
    2: {"terrain": "SunkenRuins", "mix": ["102_1", "101_2", "105_1", "103_1", "106_1"], "elite": "106_1", "boss": "110_1", "adds": "101_2"},
    3: {"terrain": "Ember", "mix": ["105_1", "103_1", "104_1", "102_1", "101_2"], "elite": "104_1", "boss": "111_1", "adds": "105_1"},
}
# Map 1's first five nodes are hand-made (their spawners, presets and stat rows stay as they are).
HAND_MADE = {(1, n) for n in range(1, 6)}

# Bonus nodes: side fights hanging off a node of the road (node id n * 100 + 1 opens with a clear of node n, and
# n * 100 + 2 with a clear of n * 100 + 1). Per difficulty, the map and the bonus node ids. On the world map they sit
# above the upper row, up and to the right of their parent.
BONUS = {
    "Normal": {1: [801, 802, 1401], 2: [1001], 3: [601]},
    "Hard": {1: [601]},
}
BONUS_Y = 178

# Power a hero needs, per difficulty: the start of the road and the step per node over the 60 nodes. A new hero
# at level 1 in common gear rates about 2,150; at the top level in epic gear about 13,450. Normal climbs to a
# level-25 hero in magic gear, Hard and Hell share out the rest of the road.
POWER_START = {"Normal": 2200, "Hard": 8200, "Hell": 11500}
POWER_STEP = {"Normal": 100, "Hard": 55, "Hell": 33}
ENTRY_COST = {"Normal": 1, "Hard": 2, "Hell": 3}
LEVEL_OFFSET = {"Normal": 0, "Hard": 4, "Hell": 8}
# Monster stat scale per difficulty (elites by stat scaling), raised further once the level table is exhausted.
STAT_SCALE = {"Normal": (1.0, 1.1), "Hard": (0.55, 0.6), "Hell": (0.5, 0.55)}
# A boss node scales its monsters (the boss's own row is already light) less steeply with the difficulty.
BOSS_NODE_SCALE = {"Normal": (1.0, 1.1), "Hard": (0.33, 0.36), "Hell": (0.36, 0.4)}
# Extra monsters a harder difficulty brings to every wave.
CROWD_EXTRA = {"Normal": 0, "Hard": 1, "Hell": 1}
NORMAL_SHARE = 0.3

# Corrections measured with headless fights (the hero playing by itself at a node's recommended power should win,
# at half of it lose): per difficulty and map, a factor on the monsters' stat scale at some nodes. A node takes the
# factor of the measured nodes of its own kind that lie around it, linearly between them and that of the nearest one
# outside them; a kind without measured nodes keeps its scale. The kinds: the crowds before node 8 and from it (where
# every wave doubles), the elites before node 8 and from it, the boss, and map 1's hand-made first nodes.
# Measured at nodes 7 (crowd), 14 (crowd doubled), 5 (elite), 10 (elite doubled) and 20 (boss), seeds 1-5.
TUNE = {
    ("Normal", 2): {7: 2.0, 5: 1.05},
    ("Normal", 3): {7: 1.7, 14: 1.15, 5: 1.7, 10: 1.05, 20: 1.4},
    ("Hard", 1): {7: 1.7, 14: 1.35, 10: 1.15, 20: 2.4},
    ("Hard", 2): {7: 1.35, 14: 0.75, 10: 0.85, 20: 1.05},
    ("Hard", 3): {14: 0.75, 10: 0.75},
    ("Hell", 1): {7: 1.7, 14: 1.7, 10: 1.15, 20: 2.0},
    ("Hell", 2): {7: 1.25, 14: 0.92, 10: 0.8},
    ("Hell", 3): {10: 0.92},
    # Map 1's hand-made first nodes bring fewer, lower monsters at their start and a crowd at node 5.
    ("Hard", 1, "hand-made"): {1: 4.0, 5: 1.0},
    ("Hell", 1, "hand-made"): {1: 4.0, 5: 0.6},
}
# Corrections of single nodes, measured at every node of the adventure (five seeds at the recommended power and at
# half of it, bench/balance/retune.py), on top of the factors above: (difficulty, map, node) -> factor.
NODE_TUNE = {
    ('Normal', 1, 6): 2.0,
    ('Normal', 1, 3): 0.7,
    ('Normal', 1, 5): 0.85,
    ('Normal', 1, 7): 3.456,
    ('Normal', 1, 8): 3.08,
    ('Normal', 1, 9): 3.36,
    ('Normal', 1, 10): 1.6,
    ('Normal', 1, 11): 2.21,
    ('Normal', 1, 12): 2.6,
    ('Normal', 1, 13): 2.6,
    ('Normal', 1, 14): 2.782,
    ('Normal', 1, 15): 1.6,
    ('Normal', 1, 16): 2.21,
    ('Normal', 1, 17): 2.21,
    ('Normal', 1, 18): 2.21,
    ('Normal', 1, 19): 2.782,
    ('Normal', 1, 20): 2.0,
    ('Normal', 2, 3): 1.8,
    ('Normal', 2, 12): 1.498,
    ('Normal', 2, 13): 1.2,
    ('Normal', 2, 17): 1.4,
    ('Normal', 2, 18): 1.326,
    ('Normal', 3, 1): 2.16,
    ('Normal', 3, 2): 1.4,
    ('Normal', 3, 10): 1.2,
    ('Normal', 3, 15): 1.4,
    ('Normal', 3, 16): 1.38,
    ('Hard', 1, 1): 1.224,
    ('Hard', 1, 3): 0.65,
    ('Hard', 1, 4): 0.7,
    ('Hard', 1, 6): 1.96,
    ('Hard', 1, 7): 1.4,
    ('Hard', 1, 8): 1.498,
    ('Hard', 1, 9): 1.4,
    ('Hard', 1, 13): 1.0196,
    ('Hard', 1, 14): 1.65,
    ('Hard', 1, 15): 1.4,
    ('Hard', 1, 17): 1.2,
    ('Hard', 1, 18): 1.428,
    ('Hard', 1, 19): 1.498,
    ('Hard', 1, 20): 1.554,
    ('Hard', 2, 3): 1.6793,
    ('Hard', 2, 13): 1.2,
    ('Hard', 2, 15): 0.85,
    ('Hard', 3, 1): 2.352,
    ('Hard', 3, 8): 0.6979,
    ('Hard', 3, 13): 0.7,
    ('Hard', 3, 18): 0.85,
    ('Hard', 3, 20): 1.2,
    ('Hell', 1, 2): 0.5865,
    ('Hell', 1, 3): 0.722,
    ('Hell', 1, 4): 0.6125,
    ('Hell', 1, 6): 1.7,
    ('Hell', 1, 7): 1.19,
    ('Hell', 1, 8): 1.02,
    ('Hell', 1, 9): 1.19,
    ('Hell', 1, 10): 1.4,
    ('Hell', 1, 13): 0.74382,
    ('Hell', 1, 14): 1.2733,
    ('Hell', 1, 15): 1.2733,
    ('Hell', 1, 18): 0.9537,
    ('Hell', 1, 19): 0.833,
    ('Hell', 1, 20): 1.38,
    ('Hell', 2, 3): 1.7136,
    ('Hell', 3, 1): 2.7917,
    ('Hell', 3, 2): 1.498,
    ('Hell', 3, 3): 1.19,
    ('Hell', 3, 4): 1.19,
    ('Hell', 3, 5): 1.19,
    ('Hell', 3, 6): 1.224,
    ('Hell', 3, 8): 0.595,
    ('Hell', 3, 13): 0.7,
    ('Hell', 3, 17): 0.9095,
    ('Hell', 3, 18): 0.7,
    ('Hell', 3, 14): 0.49,
    # A bonus node's factor stands in place of its parent's.
    ('Normal', 1, 801): 1.6,
    ('Normal', 1, 802): 2.1,
    ('Normal', 1, 1401): 2.3,
    ('Normal', 3, 601): 1.25,
    ('Hard', 1, 601): 2.1,
    ('Hard', 2, 4): 0.714,
    ('Hard', 2, 10): 0.9996,
    ('Hell', 1, 1): 0.61985,
    ('Hell', 1, 5): 0.85,
    ('Hell', 1, 11): 0.7,
    ('Hell', 1, 16): 0.85,
    ('Hell', 1, 17): 0.7,
    ('Hell', 2, 5): 0.85,
    ('Hell', 2, 6): 0.9775,
    ('Hell', 2, 9): 0.85,
    ('Hell', 2, 12): 0.85,
    ('Hell', 2, 13): 0.85,
    ('Hell', 2, 15): 0.85,
    ('Hell', 2, 16): 0.85,
    ('Hell', 2, 17): 0.85,
    ('Hell', 2, 19): 0.867,
    ('Hell', 3, 10): 0.9775,
    ('Hell', 3, 11): 0.85,
    ('Hell', 3, 12): 0.85,
    ('Hell', 3, 15): 0.85,
    ('Hell', 3, 16): 0.85,
    ('Hell', 3, 19): 0.55,
    ('Hard', 1, 5): 0.7,
    ('Hard', 3, 19): 0.6325,
    # Nodes the heroes won at half on two or more seeds of five on the rules of 2 January's evening (seventeenth
    # round): their monsters a little heavier, by 1.07 where the player-like hero lost more on 1.15.
    ('Normal', 3, 18): 1.15,
    ('Normal', 3, 17): 1.15,
    ('Normal', 3, 8): 1.15,
    ('Normal', 2, 15): 1.07,
    ('Normal', 3, 6): 1.07,
    ('Normal', 3, 13): 1.07,
    ('Normal', 3, 19): 1.07,
    ('Normal', 3, 5): 1.07,
    ('Hard', 1, 2): 1.3,
    ('Hard', 2, 9): 1.15,
    ('Hard', 2, 8): 1.15,
    ('Hard', 2, 11): 1.15,
    ('Hard', 3, 2): 1.3,
}
# Corrections of single nodes' recommended power, measured with the player-like hero (bench/balance/sweep.py --player
# person): a node it lost at the road's power on more than one seed in five asks for more, by this factor (rounded to
# tens). The automatic hero's sweep at half of the corrected power holds it from asking too much, and a node the
# automatic hero won at half of its power while the player-like one won it on every seed asks for a little less.
POWER_TUNE = {
    # Half of these powers stood just past a step of the second hero's road, which fitted it a level-1 hero in more
    # gear or a level-2 one, and it won at half on two to five seeds of five; they ask a little less, so that half of
    # it stands at or below the step (1-7 2,710, 1-10 3,860, 1-15, 2-2 and 2-8 4,220; sixteenth round).
    ('Normal', 2, 2): 0.9814,
    ('Normal', 1, 7): 0.9679,
    ('Normal', 1, 4): 1.2,
    ('Normal', 1, 5): 1.344,
    ('Normal', 1, 8): 1.3305,
    ('Normal', 1, 9): 1.3,
    ('Normal', 1, 10): 1.2452,
    ('Normal', 1, 12): 1.0548,
    ('Normal', 1, 14): 1.228,
    ('Normal', 1, 16): 1.4,
    ('Normal', 1, 802): 1.17,
    ('Normal', 1, 1401): 1.035,
    ('Normal', 2, 1): 1.4,
    ('Normal', 2, 4): 1.4,
    ('Normal', 2, 6): 1.26,
    ('Normal', 2, 7): 1.12,
    ('Normal', 2, 10): 1.2,
    ('Normal', 2, 12): 1.15,
    ('Normal', 2, 13): 1.1,
    ('Normal', 2, 14): 1.12,
    ('Normal', 2, 15): 1.15,
    ('Normal', 2, 17): 1.08675,
    ('Normal', 2, 19): 1.08,
    ('Normal', 3, 3): 1.008,
    ('Normal', 3, 5): 1.2,
    ('Normal', 3, 8): 1.12,
    ('Normal', 3, 10): 1.12,
    ('Normal', 3, 12): 1.12,
    ('Normal', 3, 13): 1.3,
    ('Normal', 3, 14): 1.12,
    ('Normal', 3, 15): 1.3,
    ('Normal', 3, 18): 1.3,
    ('Normal', 3, 20): 1.08,
    ('Normal', 1, 15): 1.1722,
    ('Normal', 1, 18): 1.19,
    ('Normal', 2, 16): 1.2,
    ('Hard', 1, 4): 1.25,
    ('Hard', 1, 6): 1.2,
    ('Hard', 1, 8): 1.2,
    ('Hard', 1, 14): 1.2,
    ('Hard', 1, 18): 1.2,
    ('Hard', 1, 601): 1.2,
    ('Hard', 2, 5): 1.2,
    ('Hard', 2, 6): 1.2,
    ('Hard', 2, 9): 1.2,
    ('Hard', 2, 11): 1.2,
    ('Hard', 2, 12): 1.2,
    ('Hard', 2, 14): 1.2,
    ('Hard', 2, 15): 1.2,
    ('Hard', 2, 19): 1.2,
    ('Hard', 2, 20): 1.2,
    ('Hard', 3, 12): 1.2,
    ('Hard', 3, 14): 1.2,
    ('Hard', 3, 18): 1.2,
    ('Normal', 3, 9): 0.9,
    ('Hard', 1, 17): 0.9,
    ('Hard', 3, 17): 0.9,
    ('Normal', 2, 3): 0.9504,
    ('Normal', 3, 17): 0.9,
    ('Hard', 2, 10): 1.4,
    ('Hell', 2, 13): 0.9,
    ('Hell', 3, 14): 0.9,
    ('Normal', 2, 8): 0.8612,
    ('Hell', 2, 2): 0.9,
    ('Normal', 2, 18): 0.95,
    ('Hard', 1, 12): 0.95,
    ('Hard', 1, 13): 0.95,
    ('Normal', 1, 19): 0.99,
}
# Nodes whose monsters hit softer and last longer than the scale above makes them: a factor on their attack and one on
# their health, on top of it. A late reaction costs less there, so the player-like hero needs a power closer to the one
# the automatic hero wins at half of (measured with both, bench/balance/sweep.py): (difficulty, map, node) -> factors.
NODE_SPLIT = {
    # The warden's node: harder, shorter fights at a little more power, once the warden blinks on charges and its
    # casters circle themselves (the heroes at half won 2-3 of 5 and the player-like hero lost 2; sixteenth round).
    ('Hard', 1, 4): (1.5, 0.7),
    ('Normal', 2, 12): (0.6, 1.2),
    ('Normal', 3, 8): (0.6, 1.2),
    ('Normal', 3, 16): (0.6, 1.2),
    ('Normal', 2, 2): (0.72, 1.2),
    ('Normal', 2, 9): (0.6, 1.2),
    ('Hard', 1, 1): (0.6, 1.2),
    ('Hard', 1, 19): (0.6, 1.2),
    ('Hard', 2, 7): (0.6, 1.2),
    ('Hard', 3, 1): (0.6, 1.2),
    ('Hard', 3, 9): (0.6, 1.2),
    ('Normal', 2, 17): (0.6, 1.2),
    ('Normal', 3, 9): (0.6, 1.2),
    ('Normal', 1, 1401): (0.6, 1.2),
    ('Hard', 1, 17): (0.6, 1.2),
    ('Normal', 2, 3): (0.6, 1.2),
    ('Normal', 3, 17): (0.6, 1.2),
    ('Normal', 1, 17): (0.4, 1.5),
    # Monsters that hit harder and fall sooner: on the aura of 1-18 the automatic hero at half the power lasted out
    # softer, longer ones (won on three to five seeds of five), and the player-like hero at the power lost to harder hits
    # still (1.8 and 2.0 on attack: three and one seed won of five).
    ('Normal', 1, 18): (1.7, 0.55),
    ('Hard', 1, 2): (0.4, 1.5),
    # Monsters that hit far softer and last two to three times as long: the automatic hero at half the power, which
    # takes no blow it can dodge, is worn down over the long fight by what it cannot dodge, on half the health.
    ('Normal', 1, 7): (0.4, 2.5),
    ('Normal', 1, 9): (0.4, 2.5),
    ('Normal', 1, 12): (0.4, 2.5),
    ('Normal', 1, 13): (0.5, 2.0),
    ('Normal', 1, 14): (0.4, 2.5),
    ('Normal', 1, 16): (0.4, 3.0),
    ('Normal', 1, 19): (0.4, 2.5),
    ('Normal', 1, 802): (0.5, 2.0),
    ('Normal', 3, 11): (0.6, 2.2),
    ('Normal', 3, 1): (0.3, 2.5),
    ('Hard', 1, 7): (0.4, 2.5),
    ('Hard', 1, 8): (0.4, 3.0),
    ('Hard', 1, 9): (0.4, 2.5),
    ('Hard', 2, 8): (0.5, 2.0),
    ('Hard', 2, 13): (0.5, 2.0),
    ('Hard', 2, 18): (0.5, 2.0),
    ('Hard', 3, 6): (0.4, 2.5),
    ('Hard', 3, 11): (0.4, 2.5),
    ('Hard', 3, 17): (0.4, 2.5),
    ('Hard', 2, 3): (0.3, 3.0),
    ('Hell', 1, 1): (0.5, 3.5),
    ('Hell', 1, 3): (0.35, 1.5),
    ('Hell', 1, 8): (0.4, 3.0),
    ('Hell', 1, 11): (0.5, 3.5),
    ('Hell', 1, 13): (0.5, 3.5),
    ('Hell', 1, 17): (0.5, 3.5),
    ('Hell', 1, 20): (0.4, 2.5),
    ('Hell', 2, 3): (0.5, 3.5),
    ('Hell', 2, 14): (0.4, 2.5),
    # Met in an arrangement of its own, the automatic hero at half the power won Normal 2-18 on three seeds of five and
    # Hell 2-18 on two; on the aura the player-like hero at the power lost them, on softer monsters that last longer not.
    ('Normal', 2, 18): (0.5, 2.0),
    ('Hell', 2, 18): (0.4, 2.5),
    ('Hell', 3, 6): (0.4, 3.0),
    ('Hell', 3, 14): (0.5, 3.5),
    ('Hell', 3, 18): (0.5, 3.5),
    ('Hell', 3, 19): (0.5, 3.5),
    ('Hell', 3, 20): (0.4, 3.0),
}
# Nodes fought against a clock: the whole fight has to be won within so many seconds of its start, or it is lost (a
# stage losing condition on every stage, which the fight's top bar counts down): (difficulty, map, node) -> seconds.
NODE_CLOCK = {
    ('Normal', 1, 7): 240,
    ('Normal', 2, 3): 90,
    ('Normal', 3, 11): 162,
    ('Hard', 2, 3): 146,
    ('Hard', 3, 2): 77,
    ('Hell', 1, 11): 200,
}
# Nodes where health rather than dodging has to decide: every Ash Shaman of the fight lights an ember aura a second after
# it appears, a field that burns the hero anywhere near it, a blow no dodge avoids, and burns on where the shaman fell.
# The skill named holds the field's size, blow, beat and life (Characters/Group_105/SkillConfig/Passive; Normal 3-1's
# burns to the end, Hell 1-3's for 24 s): (difficulty, map, node) -> the aura skill.
NODE_AURA = {
    ('Normal', 3, 1): "105_Passive2_1",
    ('Hell', 1, 3): "105_Passive3_1",
    # Map 1's Normal 14-18 were the fights of 9-13 at other levels; met in arrangements of their own, the automatic hero
    # at half the power cleared them on three and four seeds of five, and health decides there again (16-18 with
    # monsters a little lighter, NODE_TUNE, so the player-like hero at the power still wins).
    ('Normal', 1, 14): "105_Passive3_1",
    ('Normal', 1, 15): "105_Passive3_1",
    ('Normal', 1, 16): "105_Passive3_1",
    ('Normal', 1, 17): "105_Passive3_1",
    ('Normal', 1, 18): "105_Passive3_1",
    # The same for three more nodes met in arrangements of their own (the automatic hero at half won 2-16 and Normal
    # 3-15 on two seeds and Hard 2-14 on three).
    ('Normal', 2, 16): "105_Passive3_1",
    ('Hard', 2, 14): "105_Passive3_1",
    ('Normal', 3, 15): "105_Passive3_1",
}
AURA_CARRIER = "105_1"
# The same for boss mode's six fights per difficulty (linearly between the nodes named).
BOSS_MODE_TUNE = {'Normal': {1: 0.485, 2: 0.81, 3: 1.02, 4: 1.494, 5: 1.36, 6: 1.2}, 'Hard': {1: 1.15, 2: 0.9675, 3: 0.85, 4: 0.6129, 5: 0.521, 6: 0.782}, 'Hell': {1: 1.35, 2: 1.175, 3: 1.0, 4: 0.8757, 5: 0.521, 6: 1.104}}
# The same for the altar's nodes (a factor on its monsters' scale) and the tower's floors (a scale of their monsters,
# which otherwise fight at their level's stats): node -> factor. The altar's 4, 7, 12 and 18 bring lighter monsters
# since the second hero, at the power, lost them on two and three seeds of five. Once a hit at the target's own x
# pushed it right (not along the caster's facing), both heroes at half won the altar's 6 and the tower's 8 on one or
# two seeds of five: those two bring harder monsters (floor 14 and the adventure's Normal 1-18 did as well, until the
# wandering casters circled themselves; they are as they were).
ALTAR_TUNE = {3: 6.03, 4: 4.1, 5: 4.0, 6: 5.5, 7: 4.2, 8: 3.36, 9: 3.36, 10: 2.5, 11: 3.2725, 12: 2.925, 13: 2.25, 14: 2.97, 15: 2.125, 16: 0.9, 18: 0.85, 19: 0.85, 20: 0.85, 21: 0.7225, 22: 0.85, 23: 0.748, 24: 1.02, 25: 1.4, 27: 0.55, 28: 0.85, 29: 1.2, 31: 1.2, 33: 0.55, 34: 0.85, 35: 1.2, 37: 1.2, 39: 0.561, 40: 1.02}
# The tower's, played by both heroes on its floors' own fights with a fallen hero rising at once (bench/BALANCE.md,
# twelfth round): a floor the hero at half its power won on two seeds or more brings heavier monsters.
TOWER_TUNE = {3: 0.47, 5: 1.2, 6: 2.2, 7: 1.5, 8: 1.72, 9: 1.15, 10: 1.75, 11: 1.3, 13: 1.1, 14: 1.65, 15: 1.3, 16: 1.15, 17: 0.92}
# Floors whose monsters' attack and health part from the floor's scale, as NODE_SPLIT does for the adventure: floor ->
# a factor on their attack and one on their health, on top of TOWER_TUNE (bench/BALANCE.md, fifteenth round). The
# second hero at the power lost 7, 14 and 17 on two to four seeds of five and won 9, 11 and 19 at half on two: there
# the monsters hit harder and fall sooner (7, 14, 17) or only hit harder (9, 11, 19). On 16 and 20, where lighter
# monsters let the first hero at half win and harder ones cost the second hero at the power, they hit far softer and
# last nearly twice as long. The third hero, who has no charged attack to throw her foes off, fell at the power on 10,
# 11 and 19 where both others win: there they hit softer (10 far softer, lasting half as long again).
TOWER_SPLIT = {7: (1.15, 0.8), 9: (1.2, 1.0), 10: (0.75, 1.5), 11: (1.1, 0.9), 14: (1.25, 0.8), 16: (0.6, 1.8), 17: (1.1, 0.75), 19: (1.3, 1.2), 20: (0.6, 1.8)}


def tower_scale(n):
    """A floor's monsters' attack and health scale."""
    f = TOWER_TUNE.get(n, 1.0)
    sa, sh = TOWER_SPLIT.get(n, (1.0, 1.0))
    return round(f * sa, 3), round(f * sh, 3)


def node_kind(m, n):
    if n == NODES:
        return "boss"
    if (m, n) in HAND_MADE:
        return "hand-made"
    kind = "elite" if n % 5 == 0 or (m == 1 and n == 6) else "crowd"
    return kind + ("" if n < 8 else " doubled")


def between(points, n):
    points = sorted(points)
    if not points:
        return 1.0
    if n <= points[0][0]:
        return points[0][1]
    for (n0, f0), (n1, f1) in zip(points, points[1:]):
        if n <= n1:
            return f0 + (f1 - f0) * (n - n0) / (n1 - n0)
    return points[-1][1]


def tune(m, n, d):
    points = TUNE.get((d, m, "hand-made"), {}) if node_kind(m, n) == "hand-made" else TUNE.get((d, m), {})
    return between([(k, f) for k, f in points.items() if node_kind(m, k) == node_kind(m, n)], n) * NODE_TUNE.get((d, m, n), 1.0)


def eol_of(path):
    """The line end the file (or, for a new file, its folder's first JSON file) is written with."""
    probe = path
    if not os.path.exists(probe):
        folder = os.path.dirname(path)
        siblings = sorted(f for f in os.listdir(folder) if f.endswith(".json")) if os.path.isdir(folder) else []
        probe = os.path.join(folder, siblings[0]) if siblings else None
    if probe is None:
        return CRLF
    with open(probe, "rb") as f:
        return CRLF if CRLF.encode() in f.read(4096) else LF


def write_json(relative, data):
    path = os.path.join(ROOT, relative)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    eol = eol_of(path)
    text = json.dumps(data, indent=2, ensure_ascii=False).replace(LF, eol) + eol
    with open(path, "w", encoding="utf-8", newline="") as f:
        f.write(text)


def read_json(relative):
    with open(os.path.join(ROOT, relative), encoding="utf-8-sig") as f:
        return json.load(f)


def road_index(m, n):
    """0 for (1, 1) up to 59 for (3, 20)."""
    return (m - 1) * NODES + (n - 1)


def normal_level(g):
    # Map 1's hand-made nodes climb two levels a node; from there the road reaches the table's top at (3, 20).
    if g < 5:
        return 2 + 2 * g
    return round(10 + (g - 4) * 30 / 55)


def monster_level(m, n, d):
    # Never below the hand-made start of the difficulty (map 1's node 5), so the road does not step down after it.
    floor = normal_level(4) + 12 * DIFFICULTIES.index(d)
    return min(MAX_MONSTER_LEVEL, max(floor, normal_level(road_index(m, n)) + LEVEL_OFFSET[d]))


def stat_scale(m, n, d, split=True):
    atk, hp = STAT_SCALE[d] if n != NODES else BOSS_NODE_SCALE[d]
    if d == "Normal":
        # A new hero is weak: the road after the hand-made start rises from the scale its last nodes had to the full one.
        share = NORMAL_SHARE
        atk, hp = atk * share, hp * share
    wanted = max(normal_level(4) + 12 * DIFFICULTIES.index(d), normal_level(road_index(m, n)) + LEVEL_OFFSET[d])
    over = max(0, wanted - MAX_MONSTER_LEVEL)
    k = tune(m, n, d)
    sa, sh = NODE_SPLIT.get((d, m, n), (1.0, 1.0)) if split else (1.0, 1.0)
    return round(atk * k * sa * (1 + 0.02 * over), 3), round(hp * k * sh * (1 + 0.025 * over), 3)


def road_power(m, n, d):
    """The power the road's line asks at a node, before the node's own correction (boss mode's nodes follow it)."""
    return POWER_START[d] + POWER_STEP[d] * road_index(m, n)


def power(m, n, d):
    """A node's recommended power: the road's, raised where a player needs more than the line gives (never past the
    strongest hero there is)."""
    base = bonus_power(m, n, d) if n >= 100 else road_power(m, n, d)
    k = POWER_TUNE.get((d, m, n))
    return base if k is None else min(TOP_HERO_POWER, int(round(base * k / 10.0)) * 10)


def bonus_parent(b):
    """The road node a bonus node's chain starts from (601 and 602 both start from 6)."""
    return b // 100


def bonus_nodes():
    """(difficulty, map, bonus node id) of every bonus node, in the table's order."""
    return [(d, m, b) for d in DIFFICULTIES for m in sorted(BONUS.get(d, {})) for b in BONUS[d][m]]


def bonus_power(m, b, d):
    # A bonus fight asks for a little more than its parent: one step of the road more per link of its chain.
    return POWER_START[d] + POWER_STEP[d] * (road_index(m, bonus_parent(b)) + 1 + b % 100)


# Spawn data ---------------------------------------------------------------------------------------------------

def distance_trigger(distance):
    return {"__type__": "DungeonSpawnConfig+DistanceTrigger", "__value__": {"triggerName": "WaitForDistance", "distance": float(distance)}}


def time_trigger(seconds):
    return {"__type__": "DungeonSpawnConfig+TimeTrigger", "__value__": {"triggerName": "WaitForSeconds", "waitTime": float(seconds)}}


def event_trigger(event, seconds):
    return {"__type__": "DungeonSpawnConfig+EventTrigger", "__value__": {"triggerName": "WaitForEvent", "eventId": event, "waitTime": float(seconds)}}


def hp_tracker(event, percent):
    return {"__type__": "DungeonSpawnConfig+HpTracker", "__value__": {"enabled": True, "trackerName": "TrackHp", "eventId": event, "hpPercent": percent}}


def challenge(trigger, monster, level, x, count, amplitude=2.0, density=3, interval=1.2, trackers=None):
    return {
        "enabled": True,
        "trigger": trigger,
        "spawn": {
            "monsterId": monster,
            "monsterLevel": level,
            "relativePosition": {"x": float(x), "y": 0.0, "z": 0.0},
            "spawnLocation": {"x": 0.0, "y": 0.0},
            "xAxisAmplitude": float(amplitude),
            "xAxisDensity": density,
            "spawnInterval": float(interval),
            "spawnCount": count,
            "facingDirection": "Left",
            "skillPool": "1",
            "trackers": trackers or [],
            "actions": [],
        },
    }


def wave(x, challenges):
    return {"enabled": True, "relativePosition": {"x": float(x), "y": 0.0}, "challenges": challenges}


def stage(x, waves):
    return {"position": {"x": float(x), "y": 0.0}, "waves": waves, "goals": [], "losingConditions": []}


TOTAL_BATTLE_TIME = "DungeonSpawnConfig+TotalBattleTimeCondition"


def with_clock(fight, seconds):
    """The fight with every stage lost once the fight has lasted the given seconds (any clock it had is replaced)."""
    fight = copy.deepcopy(fight)
    for s in fight["stages"]:
        # A stage of a kind of its own (a random stage, which draws its waves from presets) holds its fields inside.
        s = s.get("__value__", s)
        if "losingConditions" not in s:
            continue
        kept = [c for c in s["losingConditions"] if c.get("__type__") != TOTAL_BATTLE_TIME]
        # A stage with no losing condition is lost when the hero dies; one that names its conditions has to say so.
        kept = kept or [{"__type__": "DungeonSpawnConfig+HeroDeathCondition", "__value__": {"conditionName": "HeroDeath"}}]
        s["losingConditions"] = kept + [{"__type__": TOTAL_BATTLE_TIME, "__value__": {"conditionName": "TotalBattleTime", "time": int(seconds)}}]
    return fight


def clocked(fight, m, n, d):
    seconds = NODE_CLOCK.get((d, m, n))
    return with_clock(fight, seconds) if seconds else fight


def cast_action(skill, seconds):
    return {"__type__": "DungeonSpawnConfig+CastSkillAction", "__value__": {
        "enabled": True, "actionLayer": "Wave", "actionName": "CastSkill", "triggerCondition": "Time", "waitTime": float(seconds),
        "waveOrder": 1, "eventId": -1, "distance": 0.0, "skillId": skill, "challengePresets": []}}


def with_aura(fight, skill):
    """The fight with every Ash Shaman it stands lighting the aura a second after it appears (a random stage draws its
    waves from presets and keeps them); an aura lit there before is replaced."""
    fight = copy.deepcopy(fight)
    for s in fight["stages"]:
        for w in s.get("waves", []):
            for c in w["challenges"]:
                if c["spawn"]["monsterId"] != AURA_CARRIER:
                    continue
                actions = [a for a in c["spawn"]["actions"] if a["__value__"].get("skillId") not in NODE_AURA.values()]
                c["spawn"]["actions"] = actions + [cast_action(skill, 1.0)]
    return fight


def dressed(fight, m, n, d):
    """The fight with the node's aura and clock, put on after the variants are chosen."""
    skill = NODE_AURA.get((d, m, n))
    return clocked(with_aura(fight, skill) if skill else fight, m, n, d)


# Ways a fight is laid out afresh where another node of its map and difficulty already stands the same monsters at the
# same places (their levels aside): the same kinds in the same numbers, coming at the same moments, so the node keeps
# its balance, met otherwise. Per arrangement: whether each wave's first two monsters met as the hero comes near trade
# places, and how far every monster of the stage stands past its place (the guard of a last stage, and what its fall
# calls, keep theirs). Each one moves the monsters: where the hero clears a room as it comes, the walk sets the fight's
# time, and a trade of places alone left two nodes ending on the same frame. (Holding a later wave back, as a variant
# does, gave the hero at half the power the time to clear the first: map 1's Normal 14-17 fell to it on three and four
# seeds of five.)
ARRANGEMENTS = [(False, 0.0), (True, 0.5), (False, 1.5), (True, 1.5), (False, -1.0), (True, -1.0), (False, 2.5), (True, 2.5)]
MOVED = ("DungeonSpawnConfig+DistanceTrigger", "DungeonSpawnConfig+TimeTrigger")


def arranged(fight, arrangement):
    """The fight laid out by the arrangement (the first one leaves it as it is)."""
    swap, shift = ARRANGEMENTS[arrangement]
    if arrangement == 0:
        return fight
    fight = copy.deepcopy(fight)
    for s in fight["stages"]:
        for w in s.get("__value__", s).get("waves", []):
            moved = [c for c in w["challenges"] if c["trigger"]["__type__"] in MOVED and not c["spawn"]["trackers"]]
            near = [c for c in moved if c["trigger"]["__type__"] == MOVED[0]]
            if swap and len(near) >= 2:
                a, b = near[0]["spawn"]["relativePosition"], near[1]["spawn"]["relativePosition"]
                a["x"], b["x"] = b["x"], a["x"]
            for c in moved:
                c["spawn"]["relativePosition"]["x"] = float(c["spawn"]["relativePosition"]["x"] + shift)
    return fight


# Nodes that, fought by the same hero on the same seed, still ended on the same frame as another node of their map and
# difficulty, though the two fights differ: their first stage's monsters met as the hero comes near stand this much
# further on (metres), so the hero meets them a few steps later. The altar's 15 takes it to give the third hero, who
# lost it at the power, a fight laid out otherwise. (difficulty, map, node) -> metres; the altar's nodes are
# ("Normal", 301, node).
NODE_NUDGE = {
    ('Normal', 2, 4): 0.4,
    ('Normal', 3, 4): 0.6,
    ('Hard', 3, 13): 0.4,
    ('Normal', 301, 5): 0.4,
    ('Normal', 301, 6): 0.2,
    ('Normal', 301, 14): 0.4,
    ('Normal', 301, 15): 0.4,
    ('Normal', 301, 26): 0.4,
    ('Normal', 301, 28): 0.4,
    ('Normal', 301, 30): 0.4,
}


def nudged(fight, m, n, d):
    """The fight with its first stage's near monsters moved by the node's nudge (none: as it is)."""
    shift = NODE_NUDGE.get((d, m, n))
    if not shift:
        return fight
    fight = copy.deepcopy(fight)
    first = fight["stages"][0]
    for w in first.get("__value__", first).get("waves", []):
        for c in w["challenges"]:
            if c["trigger"]["__type__"] == MOVED[0] and not c["spawn"]["trackers"]:
                c["spawn"]["relativePosition"]["x"] = float(c["spawn"]["relativePosition"]["x"] + shift)
    return fight


def without_levels(fight):
    """What a fight stands where, its monsters' levels aside: two nodes alike in this are one fight at two levels."""
    if isinstance(fight, dict):
        return {k: without_levels(v) for k, v in fight.items() if k != "monsterLevel"}
    if isinstance(fight, list):
        return [without_levels(v) for v in fight]
    return fight


def laid_out(fight, shapes, where):
    """The fight in the first arrangement whose layout, levels aside, none of shapes has yet; that layout joins them."""
    for k in range(len(ARRANGEMENTS)):
        candidate = arranged(fight, k)
        shape = without_levels(candidate)
        if shape not in shapes:
            shapes.append(shape)
            return candidate
    raise ValueError(f"{where}: every arrangement is another node's fight")


def spawn_file(stages):
    gates = [{"location": {"x": 26.0 + 30 * i, "y": 0.0}, "prefabPath": "Maps/Gates/StoneGate"} for i in range(len(stages) - 1)]
    activators = [{"location": {"x": 28.0 + 30 * i, "y": 0.0}} for i in range(len(stages) - 1)]
    return {"heroPosition": {"x": 2.0, "y": 0.0}, "stages": stages, "gates": gates, "stageActivators": activators}


# Where a variant of a stage stands its first wave, past the usual places (its second wave stands as far the other way).
VARIANT_SHIFT = [0.0, 1.0, -1.0, 2.0]


def pick(mix, seed, i):
    return mix[(seed * 7 + i * 3) % len(mix)]


def crowd_stage(x, mix, seed, level, base, extra, variant=0):
    """One stage of two waves: two kinds as the hero comes near, a third a moment later. A variant above 0 turns the
    map's mix on by that many kinds, stands the monsters elsewhere and holds the second wave longer."""
    a, b, c = pick(mix, seed, variant), pick(mix, seed, variant + 1), pick(mix, seed, variant + 2)
    shift = VARIANT_SHIFT[variant]
    first = [
        challenge(distance_trigger(9), a, level, 12 + shift, base + extra),
        challenge(distance_trigger(9), b, level, 15 + shift, base),
    ]
    if extra:
        first.append(challenge(distance_trigger(9), c, level, 18 + shift, base))
    later = 2 + 0.5 * variant
    second = [challenge(time_trigger(later), c, level, 18 - shift, base, amplitude=3.0, density=2, interval=1.5)]
    if extra > 1:
        second.append(challenge(time_trigger(later + 1), a, level, 20 - shift, base, amplitude=3.0, density=2, interval=1.5))
    return stage(x, [wave(0, first), wave(2, second)])


def guarded_stage(x, mix, seed, level, guard, base, extra, adds, add_kind=None, variant=0):
    """The last stage of an elite or boss node: a few monsters, then the guard; at half its health adds join."""
    # A boss's own kind waits beside it in the first wave (its calls answer them); the adds are of the map's mix.
    a, b = pick(mix, seed, variant), add_kind or pick(mix, seed, variant + 1)
    if a == b:
        a = next(k for k in mix if k != b)
    shift = VARIANT_SHIFT[variant]
    first = [
        challenge(distance_trigger(9), a, level, 12 + shift, base + extra),
        challenge(distance_trigger(9), b, level, 15 + shift, base),
    ]
    guard_wave = [
        challenge(distance_trigger(10), guard, level, 20, 1, amplitude=0.0, density=1, interval=0.0, trackers=[hp_tracker(1, 0.5)]),
        challenge(event_trigger(1, 1.5), a, level, 16, adds, amplitude=4.0, density=3, interval=1.0),
    ]
    if add_kind == "103_1":
        # The chapter boss's enrage calls on bats: two more fly in as it falls to half health.
        guard_wave.append(challenge(event_trigger(1, 0.3), "103_1", level, 19, 2, amplitude=3.0, density=2, interval=0.3))
    return stage(x, [wave(0, first), wave(4, guard_wave)])


def adventure_spawn(m, n, d, variant=0):
    """A node's fight; a variant above 0 turns the map's mix on, stands the monsters elsewhere and holds the second
    waves longer (see crowd_stage)."""
    spec = MAPS[m]
    level = monster_level(m, n, d)
    mix = spec["mix"]
    seed = m * 31 + n
    # Counts grow along the map; Hard brings a third kind to every wave, Hell doubles the crowds.
    base = 1 + (1 if n >= 8 else 0)
    extra = CROWD_EXTRA[d]
    stages_count = 2 if (m > 1 and n <= 3) else 3
    stages = []
    for s in range(stages_count):
        last = s == stages_count - 1
        x = 30 * s
        if last and n == NODES:
            stages.append(guarded_stage(x, mix, seed + s, level, spec["boss"], base, extra, 2 + extra, spec["adds"], variant))
        elif last and n % 5 == 0 or (last and m == 1 and n == 6):
            stages.append(guarded_stage(x, mix, seed + s, level, spec["elite"], base, extra, 1 + extra, variant=variant))
        else:
            stages.append(crowd_stage(x, mix, seed + s, level, base, extra, variant))
    return spawn_file(stages)


def bonus_spawn(m, b, d):
    """A bonus fight: a crowd, then the map's elite with its guards, a level above the parent's monsters."""
    spec = MAPS[m]
    level = min(MAX_MONSTER_LEVEL, monster_level(m, bonus_parent(b), d) + 1)
    mix = spec["mix"]
    seed = m * 31 + b
    base = 1 + (1 if bonus_parent(b) >= 8 else 0)
    extra = CROWD_EXTRA[d]
    return spawn_file([crowd_stage(0, mix, seed, level, base, extra),
                       guarded_stage(30, mix, seed + 1, level, spec["elite"], base, extra, 1 + extra)])


def bonus_stat_scale(m, b, d):
    atk, hp = stat_scale(m, bonus_parent(b), d, split=False)
    k = NODE_TUNE.get((d, m, b), 1.0) / NODE_TUNE.get((d, m, bonus_parent(b)), 1.0)
    sa, sh = NODE_SPLIT.get((d, m, b), (1.0, 1.0))
    return round(atk * k * sa, 3), round(hp * k * sh, 3)


# Altar: the violet map's own fights, rising over 40 nodes ----------------------------------------------------------

ALTAR_MIX = ["103_1", "105_1", "102_1", "101_2", "106_1", "104_1"]


# Altar node 2 opens with the hex coven's warden in front of its first wave.
ALTAR_INSERTS = {2: challenge(distance_trigger(9), "108_1", 3, 11, 1, amplitude=1.0, density=1, interval=1.0)}


def altar_spawn(n):
    level = min(MAX_MONSTER_LEVEL, 4 + n)
    mix = ALTAR_MIX[: 3 + min(3, n // 8)]
    seed = 97 + n * 5
    base = 1 + (1 if n >= 15 else 0)
    extra = 0 if n < 8 else 1
    stages = [crowd_stage(0, mix, seed, level, base, extra)]
    if n % 10 == 0:
        stages.append(guarded_stage(30, mix, seed + 1, level, "104_1", base, extra, 1 + extra))
    else:
        stages.append(crowd_stage(30, mix, seed + 1, level, base, extra))
    if n in ALTAR_INSERTS:
        stages[0]["waves"][0]["challenges"].insert(0, ALTAR_INSERTS[n])
    return spawn_file(stages)


# The tower: twenty floors of two rooms, each a fight of its own ------------------------------------------------------

# The kinds the floors draw from (the crowds of the first chapters, none of their elites): the first five floors three
# of them, the next five four, the floors from 11 all five.
TOWER_MIX = ["101_1", "103_1", "102_1", "101_2", "105_1"]
# Floor 3 opens with the hex coven's warden in front of its first wave (the fifth floor's stalkers are placed by
# rift_stalker.py).
TOWER_INSERTS = {3: challenge(distance_trigger(9), "108_1", 4, 11, 1, amplitude=1.0, density=1, interval=1.0)}
# There it comes in under the ground line and rises out of it by its spawn skill (its feet under the floor's top, no
# deeper: a body whose feet start inside the floor finds no ground below it).
WARDEN_DEPTH = 0.45
TOWER_INSERTS[3]["spawn"]["relativePosition"]["y"] = -WARDEN_DEPTH
# The floors where the warden and the stalkers are met first keep the plain rooms of slimes and bats they came into
# (the tests that watch those kinds at work play them there): each room's three kinds.
TOWER_PLAIN = {3, 5}
PLAIN_ROOMS = [["101_1", "103_1", "103_1"], ["103_1", "101_1", "103_1"]]


def tower_room(x, kinds, level, variant, first_count):
    """One room of a floor: two kinds as the hero comes near, a third a moment later, standing off their usual places
    by the floor's variant (the later one as far the other way), which also holds the later one longer."""
    a, b, c = kinds
    shift = VARIANT_SHIFT[variant]
    first = [challenge(distance_trigger(9), a, level, 12 + shift, first_count),
             challenge(distance_trigger(9), b, level, 15 + shift, 1)]
    second = [challenge(time_trigger(2 + 0.5 * variant), c, level, 18 - shift, 1, amplitude=3.0, density=2, interval=1.5)]
    return stage(x, [wave(0, first), wave(2, second)])


def tower_spawn(n, variant):
    """A floor's fight: two rooms of three kinds of the floor's mix, taken from a place in it that turns with the
    floor; the second room brings its first kind twice."""
    level = n + 1
    mix = TOWER_MIX[: 3 + min(2, (n - 1) // 5)]
    stages = []
    for room in range(2):
        start = 7 * n + 2 * room
        kinds = PLAIN_ROOMS[room] if n in TOWER_PLAIN else [mix[(start + i) % len(mix)] for i in range(3)]
        stages.append(tower_room(30 * room, kinds, level, 0 if n in TOWER_PLAIN else variant, 1 + room))
    if n in TOWER_INSERTS:
        stages[0]["waves"][0]["challenges"].insert(0, TOWER_INSERTS[n])
    return spawn_file(stages)


def tower_fights():
    """Every floor's fight, floor 1 first. The floors' levels climb one a floor, so a floor is told from the others by
    what stands where, its levels aside: a floor whose kinds and places a lower floor already has takes the next
    variant of the places."""
    def shape(fight):
        return [[[(c["spawn"]["monsterId"], c["spawn"]["relativePosition"]["x"], c["spawn"]["spawnCount"], json.dumps(c["trigger"]))
                  for c in w["challenges"]] for w in s["waves"]] for s in fight["stages"]]
    fights, shapes = [], []
    for n in range(1, 21):
        for step in range(len(VARIANT_SHIFT)):
            fight = tower_spawn(n, (n - 1 + step) % len(VARIANT_SHIFT))
            if shape(fight) not in shapes:
                break
        else:
            raise ValueError(f"tower floor {n}: every variant of its places is a lower floor's fight")
        shapes.append(shape(fight))
        fights.append(fight)
    return fights


# Boss mode: six bosses per difficulty --------------------------------------------------------------------------

BOSS_ORDER = ["107_1", "107_1", "110_1", "110_1", "111_1", "111_1"]
BOSS_HOME = {"107_1": 1, "110_1": 2, "111_1": 3}
BOSS_REQUIRE = [(1, 20), (2, 10), (2, 20), (3, 10), (3, 15), (3, 20)]
BOSS_LEVEL = {"Normal": [12, 16, 20, 24, 28, 32], "Hard": [30, 32, 34, 36, 38, 40], "Hell": [40] * 6}
# The strongest test hero (level 40 in epic gear): a boss's recommended power stays within its reach, the last ones a
# step apart below it.
TOP_HERO_POWER = 13452
BOSS_POWER = {d: [min(road_power(m, n, d) + 300, TOP_HERO_POWER - 30 * (len(BOSS_REQUIRE) - i))
                  for i, (m, n) in enumerate(BOSS_REQUIRE, start=1)] for d in ("Hard", "Hell")}


def boss_spawn(node, d):
    boss = BOSS_ORDER[node - 1]
    level = BOSS_LEVEL[d][node - 1]
    mix = MAPS[BOSS_HOME[boss]]["mix"]
    extra = {"Normal": 0, "Hard": 1, "Hell": 2}[d]
    seed = 211 + node * 13
    stages = [crowd_stage(0, mix, seed, level, 1, extra),
              guarded_stage(30, mix, seed + 1, level, boss, 1, extra, 2 + extra, MAPS[BOSS_HOME[boss]]["adds"])]
    return spawn_file(stages)


# World map layouts ------------------------------------------------------------------------------------------------

def node_position(n):
    x = -550 + (n - 1) * 58
    # Neighbours alternate between a low and a high row; every fourth node leans to the middle. The rows keep the
    # picture's upper edge free for the bonus nodes.
    y = (-100 if n % 2 else 40) + (25 if n % 4 == 0 else 0)
    return x, y


def road_spacing():
    """The shortest distance between two neighbouring nodes of the road."""
    return min(math.dist(node_position(n), node_position(n + 1)) for n in range(1, NODES))


def layout_node(node_id, x, y):
    return {"position": {"x": float(x), "y": float(y)}, "nodeId": node_id, "nodeIcon": "", "iconAtlas": "", "iconHeight": -1}


def layout(m, d):
    nodes = []
    for n in range(1, NODES + 1):
        node = layout_node(n, *node_position(n))
        if n == NODES:
            node.update({"nodeIcon": "icon_node_boss", "iconAtlas": "IconAtlas", "iconHeight": 96})
        nodes.append(node)
    bonus = []
    ids = BONUS.get(d, {}).get(m, [])
    for b in ids:
        x, y = node_position(bonus_parent(b))
        # A line between two nodes shows what their distance leaves past the frames' inset: a bonus node stands off
        # the node it hangs from at least as far as two neighbours of the road stand apart. The first of a chain
        # leans to the right of its parent where the room above is too low for that; the next links follow it to the
        # right, a road's step apart.
        lean = math.ceil(math.sqrt(max(0.0, road_spacing() ** 2 - (BONUS_Y - y) ** 2)))
        chain = [i for i in ids if bonus_parent(i) == bonus_parent(b)]
        x += lean + math.ceil(road_spacing()) * chain.index(b)
        bonus.append(layout_node(b, x, BONUS_Y))
    return {"nodes": nodes, "bonusNodes": bonus}


# Tables ----------------------------------------------------------------------------------------------------------

def dungeon_row(did, m, n, d, spawner, terrain, power_value, entry, boss, time_threshold, resurrectible):
    return {
        "camera": "Side_Boss" if boss else "Side_Default",
        "difficulty": d,
        "entryCost": entry,
        "hpThreshold": 0.3,
        "id": did,
        "mapId": m,
        "nodeId": n,
        "power": power_value,
        "resurrectible": resurrectible,
        "spawner": spawner,
        "stageCameraId": "Stage_Boss" if boss else "Stage_Default",
        "terrain": terrain,
        "terrainCollider": terrain,
        "timeThreshold": time_threshold,
    }


# Nodes that stand on ground of their own, shaped past the map's flat strip: node id -> terrain (and collider) name.
NODE_TERRAIN = {
    "2_2_Normal": "SunkenRuinsRamp",  # a stone ramp in the first room, its collider a triangle mesh
}


def star_time(m, n, d, seconds):
    """The clear time a node's time star asks for: longer where its monsters last two times as long or more
    (NODE_SPLIT), in tens of seconds."""
    health = NODE_SPLIT.get((d, m, n), (1.0, 1.0))[1]
    if health > 1.5:
        seconds = int(round(seconds * (1 + health) / 2 / 10.0)) * 10
    return seconds


def adventure_rows():
    rows = {}
    for di, d in enumerate(DIFFICULTIES):
        for m in MAPS:
            for n in range(1, NODES + 1):
                boss = n == NODES
                node = f"{m}_{n}_{d}"
                rows[node] = dungeon_row(m * 1000 + di * 100 + n, m, n, d, f"{n}_{d}", NODE_TERRAIN.get(node, MAPS[m]["terrain"]), power(m, n, d),
                                                   ENTRY_COST[d], boss, star_time(m, n, d, 180 if boss else 120), True)
    for d, m, b in bonus_nodes():
        rows[f"{m}_{b}_{d}"] = dungeon_row(m * 100000 + DIFFICULTIES.index(d) * 10000 + b, m, b, d, f"{b}_{d}", MAPS[m]["terrain"],
                                           power(m, b, d), ENTRY_COST[d], False, star_time(m, b, d, 120), True)
    return rows


# A Normal boss asks for the power of the campaign node that opens it and 300 more; the first boss asks a little
# more, since the second hero fitted to 4,400 is a level below the one fitted to 4,470 and lost 2 of 5 to it, where
# the first hero is the same at both (bench/BALANCE.md, sixteenth round): node -> power.
BOSS_NORMAL_POWER = {1: 4470}


def boss_rows(old):
    # Boss mode's Normal fights are hand-made (their power follows the campaign node that opens them); Hard and
    # Hell are written here.
    rows = {}
    for k, v in old.items():
        if v["mapId"] == 100 and v["difficulty"] == "Normal":
            m, n = BOSS_REQUIRE[v["nodeId"] - 1]
            rows[k] = {**v, "power": BOSS_NORMAL_POWER.get(v["nodeId"], road_power(m, n, "Normal") + 300)}
    for di, d in enumerate(DIFFICULTIES):
        if d == "Normal":
            continue
        for node in range(1, 7):
            rows[f"100_{node}_{d}"] = dungeon_row(100 + di * 10 + node, 100, node, d, f"{node}_{d}", "Arena",
                                                  BOSS_POWER[d][node - 1], 1, True, 240, True)
    return rows


# The altar's recommended powers rise 150 a node; a few stand off that line, measured with both heroes (bench/BALANCE.md,
# fourteenth round). A test hero is fitted to the first step of its road at or past the power asked, so where half a
# node's power stood just past a step, the hero at half came a step stronger than the power meant (5, 6 and 29 now
# ask for a little less, so that half of it stands just below the step, and the hero at the power is the one it was
# or a step below); 16 asks a little more, so that the first hero at the power stands a level up, where it lost 2 of
# 5 once its wandering casters circle themselves (sixteenth round): node -> power.
ALTAR_POWER = {5: 2700, 6: 2810, 16: 4520, 29: 6350}


def altar_power(n):
    return ALTAR_POWER.get(n, 2200 + 150 * (n - 1))


# A floor off the tower's line, as the altar's ALTAR_POWER: half of floor 8's 2,725 stood just past the step of the
# second hero's road where a level-1 hero puts on one more piece (1,357 to 1,645), and that hero won it at half on four
# seeds of five; at 2,710 both heroes at the power are the ones they were. Half of the top floor's 3,625 stood past
# the next step (1,785 to 1,930); at 3,560 the second hero at the power is a level lower (L8, as on floors 17–19).
# Floor 14 asks 3,180, just past the second hero's level-6 step (3,177), so that hero meets it at level 7; the first
# hero and both at half are the ones they were.
TOWER_POWER = {8: 2710, 14: 3180, 20: 3560}


def tower_power(n):
    # The tower's floors are won by a hero a little past the road's start: its top floor by a level-8 hero.
    return TOWER_POWER.get(n, 2200 + 75 * (n - 1))


# A fallen hero may rise on every node but these, which keep it down (the node's "resurrectible"): the altar's second
# node and the tower's second floor, where the hero at the power wins without a rise (bench/BALANCE.md, sixteenth
# round).
KEPT_DOWN = ("301_2_Normal", "200_2_Normal")


def rebuild_dungeon_config():
    table = read_json("Config/General/DungeonConfig.json")
    old = table["dungeons"]
    rows = adventure_rows()
    for key, row in old.items():
        if row["mapId"] in (1, 2, 3, 100):
            continue
        # The altar and the tower keep their rows; their recommended powers follow their own fights.
        if row["mapId"] == 301:
            row = {**row, "power": altar_power(row["nodeId"])}
        elif row["mapId"] == 200:
            row = {**row, "power": tower_power(row["nodeId"])}
        rows[key] = row
    rows.update(boss_rows(old))
    for key in KEPT_DOWN:
        rows[key] = {**rows[key], "resurrectible": False}
    table["dungeons"] = rows
    write_json("Config/General/DungeonConfig.json", table)


def renumber(rows):
    return {str(i + 1): row for i, row in enumerate(rows)}


def adventure_rewards():
    first, completion, drops, levels = [], [], [], {}
    for di, d in enumerate(DIFFICULTIES):
        for m in MAPS:
            for n in range(1, NODES + 1):
                g = road_index(m, n)
                boss = n == NODES
                elite = (n % 5 == 0 or (m == 1 and n == 6)) and not boss
                where = {"mapId": m, "nodeId": n, "difficulty": d}
                # Equipment of the node's level band: two levels wide, climbing with the road.
                low = 1 + 12 * di + g * 12 // 59
                high = low + 2
                levels[f"{m}_{n}_{d}"] = {"maxLevel": high, "minLevel": low, "difficulty": d, "mapId": m, "nodeId": n}
                diamonds = 10 * (di + 1) * (2 if boss else 1)
                rarity = min(3, 1 + di + (1 if boss else 0))
                first.append({**where, "rewardType": "Diamond", "value": diamonds, "quantity": 1, "maxLevel": 0, "minLevel": 0})
                first.append({**where, "rewardType": "RandomEquipment", "value": rarity, "quantity": 1, "maxLevel": high, "minLevel": low})
                first.append({**where, "rewardType": "Dust", "value": 10 * (di + 1) * (1 + n % 6 + (m - 1) * 2), "quantity": 1, "maxLevel": 0, "minLevel": 0})
                if boss or elite:
                    first.append({**where, "rewardType": "Selection", "value": 1, "quantity": 1, "maxLevel": 0, "minLevel": 0})
                step = di * 60 + g
                completion.append({**where, "rewardType": "Gold", "value": 0, "quantity": 0, "exp": 80 + 40 * step, "gold": 240 + 120 * step})
                drops.append({**where, "rewardType": "RandomEquipment", "value": 1 + di, "quantity": 1,
                              "dropChance": 0.6 if boss else 0.25, "maxDrop": 2 if boss else 1})
                drops.append({**where, "rewardType": "Gold", "value": 50 + 50 * step // 2, "quantity": 1, "dropChance": 0.5, "maxDrop": 3})
                if g >= 2 or di:
                    drops.append({**where, "rewardType": "SkillShard", "value": 1 if di == 0 else 2, "quantity": 1, "dropChance": 0.1, "maxDrop": 1})
    for d, m, b in bonus_nodes():
        # A bonus fight pays as its parent with a better first clear: twice the diamonds, a piece a rarity higher, a
        # sure skill shard; its drops bring skill shards more often.
        di = DIFFICULTIES.index(d)
        g = road_index(m, bonus_parent(b))
        where = {"mapId": m, "nodeId": b, "difficulty": d}
        low = 1 + 12 * di + g * 12 // 59
        high = low + 2
        levels[f"{m}_{b}_{d}"] = {"maxLevel": high, "minLevel": low, "difficulty": d, "mapId": m, "nodeId": b}
        first.append({**where, "rewardType": "Diamond", "value": 20 * (di + 1), "quantity": 1, "maxLevel": 0, "minLevel": 0})
        first.append({**where, "rewardType": "RandomEquipment", "value": min(3, 2 + di), "quantity": 1, "maxLevel": high, "minLevel": low})
        first.append({**where, "rewardType": "SkillShard", "value": 1 if di == 0 else 2, "quantity": 1, "maxLevel": 0, "minLevel": 0})
        step = di * 60 + g
        completion.append({**where, "rewardType": "Gold", "value": 0, "quantity": 0, "exp": 120 + 40 * step, "gold": 360 + 120 * step})
        drops.append({**where, "rewardType": "RandomEquipment", "value": 1 + di, "quantity": 1, "dropChance": 0.35, "maxDrop": 1})
        drops.append({**where, "rewardType": "SkillShard", "value": 1 if di == 0 else 2, "quantity": 1, "dropChance": 0.3, "maxDrop": 1})
    return first, completion, drops, levels


def rebuild_reward_config():
    table = read_json("Config/General/DungeonRewardConfig.json")
    first, completion, drops, levels = adventure_rewards()
    def keep(rows):
        return [row for row in rows.values() if row["mapId"] not in MAPS]
    # The tutorial's skill scrolls of nodes 2 and 3 stay with them.
    scrolls = [row for row in table["firstTimeRewards"].values() if row["mapId"] == 1 and row["rewardType"] == "Obscure"]
    table["firstTimeRewards"] = renumber(first + scrolls + keep(table["firstTimeRewards"]))
    table["completionRewards"] = renumber(completion + keep(table["completionRewards"]))
    table["obtainableRewards"] = renumber(drops + keep(table["obtainableRewards"]))
    kept_levels = {k: v for k, v in table["obtainableRewardLevels"].items() if v["mapId"] not in MAPS}
    table["obtainableRewardLevels"] = {**levels, **kept_levels}
    write_json("Config/General/DungeonRewardConfig.json", table)


# The bosses' level rows: Kethra's line of health and attack, each boss by its own build, at a share that lets a hero
# of the node's recommended power win in its time (a boss's health bars multiply what the row gives).
BOSS_BUILD = {"107_1": (1.0, 1.0), "110_1": (1.15, 0.95), "111_1": (1.3, 1.1)}
BOSS_ROW = 0.07
BOSS_MODE_SCALE = {"Normal": 1.3, "Hard": 1.5, "Hell": 1.2}
ALTAR_SHARE = 0.3


def boss_level_rows(table):
    for boss, (hp_build, atk_build) in BOSS_BUILD.items():
        for level in range(1, MAX_MONSTER_LEVEL + 1):
            row = table["levelBasedStats"][f"{boss}_{level}"]
            row["hp"] = max(1, round((9000 + 1350 * (level - 1)) * hp_build * BOSS_ROW))
            row["atk"] = max(1, round((95 + 11.35 * (level - 1)) * atk_build * BOSS_ROW))


def rebuild_monster_config():
    table = read_json("Config/General/MonsterConfig.json")
    boss_level_rows(table)
    # Boss mode's fights are the boss alone with a few adds: they bear a heavier scale than a campaign node's.
    scale = {(d, node): BOSS_MODE_SCALE[d] * between(BOSS_MODE_TUNE.get(d, {}).items(), node) for d in DIFFICULTIES for node in range(1, 7)}
    table["bossModeStats"] = renumber([{"mapId": 100, "nodeId": node, "difficulty": d, "atkScale": round(scale[(d, node)], 3),
                                        "hpScale": round(scale[(d, node)] * 1.1, 3)} for d in DIFFICULTIES for node in range(1, 7)])
    # The altar scales its monsters as the campaign's Normal does.
    table["altarOfDarknessStats"] = renumber([{"mapId": 301, "nodeId": n, "difficulty": "Normal", "atkScale": round(ALTAR_SHARE * ALTAR_TUNE.get(n, 1.0), 3),
                                               "hpScale": round(ALTAR_SHARE * 1.1 * ALTAR_TUNE.get(n, 1.0), 3)} for n in range(1, 41)])
    table["towerStats"] = renumber([{"mapId": 200, "nodeId": n, "difficulty": "Normal", "atkScale": tower_scale(n)[0], "hpScale": tower_scale(n)[1]}
                                    for n in sorted(set(TOWER_TUNE) | set(TOWER_SPLIT))])
    old = list(table["adventureStats"].values())
    hand = {(r["mapId"], r["nodeId"], r["difficulty"]): r for r in old}
    rows = []
    for d in DIFFICULTIES:
        for m in MAPS:
            for n in range(1, NODES + 1):
                # The hand-made nodes keep their Normal rows; their Hard and Hell rows follow the road as the rest do.
                if (m, n) in HAND_MADE and d == "Normal" and (m, n, d) in hand:
                    rows.append(hand[(m, n, d)])
                    continue
                atk, hp = stat_scale(m, n, d)
                rows.append({"mapId": m, "nodeId": n, "difficulty": d, "atkScale": atk, "hpScale": hp})
    for d, m, b in bonus_nodes():
        atk, hp = bonus_stat_scale(m, b, d)
        rows.append({"mapId": m, "nodeId": b, "difficulty": d, "atkScale": atk, "hpScale": hp})
    rows += [r for r in old if r["mapId"] not in MAPS]
    table["adventureStats"] = renumber(rows)
    write_json("Config/General/MonsterConfig.json", table)


def rebuild_boss_mode_config():
    table = read_json("Config/General/BossModeConfig.json")
    infos, stars = {}, []
    normal_stars = [r for r in table["starRewards"].values() if r["difficulty"] == "Normal"]
    for d in DIFFICULTIES:
        for node in range(1, 7):
            m, n = BOSS_REQUIRE[node - 1]
            boss = BOSS_ORDER[node - 1]
            key = str(len(infos) + 1)
            infos[key] = {"difficulty": d, "dungeonRequireToUnlock": f"{m}_{n}_{d}", "icon": "icon_boss_" + boss.split("_")[0],
                          "localizeName": f"BOSS_NAME_{node}",
                          "mapId": 100, "nodeId": node, "star2Require": 240, "star3Require": 150}
            if d == "Normal":
                # The Normal bosses keep their fights and icons; only what opens them moves with the longer road.
                old = next(v for v in table["nodeInfos"].values() if v["difficulty"] == "Normal" and v["nodeId"] == node)
                infos[key] = {**old, "dungeonRequireToUnlock": f"{m}_{n}_{d}"}
                continue
            tier = DIFFICULTIES.index(d)
            for star, (kind, amount) in enumerate([("Gold", 400 + 100 * (node - 1)), ("BossToken", 25 + 5 * (node - 1)),
                                                   ("Diamond", 15 + 5 * (node - 1))], start=1):
                stars.append({"mapId": 100, "nodeId": node, "difficulty": d, "star": star, "order": 1, "rewardType": kind,
                              "value": 1, "quantity": amount * (1 + tier)})
    table["nodeInfos"] = infos
    table["starRewards"] = renumber(normal_stars + stars)
    write_json("Config/General/BossModeConfig.json", table)


def rebuild_constants():
    table = read_json("Config/General/GameConfigConstant.json")
    table["constant"]["highestAdventureMapPlayable"] = f"3_{NODES}_Hell"
    table["constant"]["highestBossMapPlayable"] = "100_6_Hell"
    write_json("Config/General/GameConfigConstant.json", table)


def main():
    for m in MAPS:
        for d in DIFFICULTIES:
            write_json(f"Config/Map/Adventure/Map_{m}_{d}.json", layout(m, d))
            # Hard and Hell bring the same level to many nodes (a floor at the start, the table's top further on), where
            # the map's five-node turn of kinds would give every fifth node the same fight: a node whose fight an
            # earlier node of its map and difficulty already plays takes the next variant that no node plays yet.
            # Levels climb only a little from node to node, so where that turn meets the same kinds at a level of their
            # own the node still takes an arrangement of its own (laid_out): the hand-made nodes' layouts count too.
            fights = []
            shapes = [without_levels(read_json(f"Maps/Map{m}/Spawner/{n}_{d}.json")) for n in range(1, NODES + 1) if (m, n) in HAND_MADE]
            for n in range(1, NODES + 1):
                if (m, n) in HAND_MADE:
                    continue
                variant = 0
                while (fight := adventure_spawn(m, n, d, variant)) in fights:
                    variant += 1
                fights.append(fight)
                fight = laid_out(fight, shapes, f"{m}_{n}_{d}")
                # Aura and clock are put on after the variants are chosen, so such a node leaves the others' fights alone.
                write_json(f"Maps/Map{m}/Spawner/{n}_{d}.json", dressed(nudged(fight, m, n, d), m, n, d))
            for b in BONUS.get(d, {}).get(m, []):
                fight = laid_out(bonus_spawn(m, b, d), shapes, f"{m}_{b}_{d}")
                write_json(f"Maps/Map{m}/Spawner/{b}_{d}.json", dressed(fight, m, b, d))
    # A hand-made node keeps its fight as it stands; an aura or a clock of its own is put on its file.
    for d, m, n in sorted(k for k in {*NODE_CLOCK, *NODE_AURA} if (k[1], k[2]) in HAND_MADE):
        path = f"Maps/Map{m}/Spawner/{n}_{d}.json"
        write_json(path, dressed(read_json(path), m, n, d))
    altar = []
    for n in range(1, 41):
        write_json(f"Maps/Map301/Spawner/{n}_Normal.json", nudged(laid_out(altar_spawn(n), altar, f"301_{n}"), 301, n, "Normal"))
    for n, fight in enumerate(tower_fights(), start=1):
        write_json(f"Maps/Map200/Spawner/{n}_Normal.json", fight)
    for d in ("Hard", "Hell"):
        for node in range(1, 7):
            write_json(f"Maps/Map100/Spawner/{node}_{d}.json", boss_spawn(node, d))
    rebuild_dungeon_config()
    rebuild_reward_config()
    rebuild_monster_config()
    rebuild_boss_mode_config()
    rebuild_constants()


if __name__ == "__main__":
    main()
