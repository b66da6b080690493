using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Config;
using KV.Feature.DS;
using KV.Feature.E;
using KV.Skills;
using CombatStat = KV.Combat.Stats.StatType;
using GearStat = KV.Events.StatType;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// Pieces as the shipped tables roll them (experience per kill on a helm, gold per kill on trousers, health per hit on
/// a weapon), worn by the test hero in a fight of the first chapter: every kill adds its gold and experience to the
/// fight's counters, and its own attacks heal it.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class GearGrantPlayTests
{
    private const int GoldPerKill = 12;
    private const int ExpPerKill = 20;

    [Fact]
    public void Gold_and_experience_rolled_on_gear_land_with_every_kill_of_the_fight()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kv-game-driver", Guid.NewGuid().ToString("N"));
        try
        {
            var first = GameDriver.Boot(folder, DungeonSelectorScene.SceneName, developer: true);
            first.Step(5);
            // The selector's test hero wears the three pieces, each rolled with a grant its slot may roll.
            var tables = first.Get<KV.Config.ConfigManager>().Get<KV.Config.EquipmentGenerationConfig>();
            Assert.Contains(GearStat.ExpPerKillFlat, tables.GetAvailableBonusStats(EquipmentSlot.Helm));
            Assert.Contains(GearStat.GoldPerKillFlat, tables.GetAvailableBonusStats(EquipmentSlot.Pant));
            Assert.Contains(GearStat.HpPerHitFlat, tables.GetAvailableBonusStats(EquipmentSlot.Weapon));
            var state = DungeonSelectorState.Load();
            EquipmentCollectData Piece(EquipmentSlot slot, GearStat stat, float value) =>
                new(new EquipmentConfigId(slot, Rarity.Magic, EquipmentGrade.One, 1, 0.5f, [new EquipmentSubStat(stat, value)]), 1);
            state.Loadout(0).SetEquipment(Piece(EquipmentSlot.Helm, GearStat.ExpPerKillFlat, ExpPerKill));
            state.Loadout(0).SetEquipment(Piece(EquipmentSlot.Pant, GearStat.GoldPerKillFlat, GoldPerKill));
            state.Loadout(0).SetEquipment(Piece(EquipmentSlot.Weapon, GearStat.HpPerHitFlat, 40));
            Assert.True(state.Save());
            DungeonSelectorLaunch.RequestFight(new DungeonId(1, 3, Difficulty.Normal), heroLevel: 30);
            using var game = first.Reboot();
            game.Host.Preferences.SetInt(KV.Combat.World.HeroTemplate.AiConfigPreference, 1);
            Assert.True(game.Arrived("Dungeon"));
            var logic = game.Find<DungeonLogic>()!;
            Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
            var hero = logic.Hero!;
            var stats = hero.GetComponent<KV.Combat.Stats.CharacterStats>()!;
            // The rolls stand on the hero as its item's level makes them.
            Assert.True(StatRead.Value(stats, CombatStat.GoldPerKillFlat) >= GoldPerKill);
            Assert.True(StatRead.Value(stats, CombatStat.ExpPerKillFlat) >= ExpPerKill);
            var gold = hero.GetComponent<GoldCounter>()!;
            var exp = hero.GetComponent<ExpCounter>()!;
            var goldEach = (uint)(StatRead.Value(stats, CombatStat.GoldPerKillFlat) * (StatRead.Value(stats, CombatStat.GoldScale) + 1));
            var expEach = (uint)(StatRead.Value(stats, CombatStat.ExpPerKillFlat) * (StatRead.Value(stats, CombatStat.ExpScale) + 1));
            Assert.Equal((0u, 0u), (gold.Gold, exp.Exp));
            Assert.True(StatRead.Value(stats, CombatStat.HpPerHitFlat) > 1f);
            // Heals of the hero's own attacks: each a whole per-hit amount.
            var perHit = (int)(StatRead.Value(stats, CombatStat.HpPerHitFlat) * (StatRead.Value(stats, CombatStat.HealingUpScale) + 1));
            var healedPerHit = 0;
            logic.World.World.SystemManager.GetSystem<DamageSystem>()!.Healed += (_, e) =>
            {
                if (e.Entity == hero) healedPerHit += e.Heals.Count(h => h.Value == perHit);
            };
            Assert.True(game.Until(() => KV.Combat.Record.FightEndLog.EndedCount > 0, 60 * 200), "the fight did not end");
            // Whole kills' worth of both, and as many kills of gold as of experience.
            Assert.True(gold.Gold > 0, "no kill brought gold");
            Assert.Equal(0u, gold.Gold % goldEach);
            Assert.Equal(gold.Gold / goldEach, exp.Exp / expEach);
            Assert.Equal(0u, exp.Exp % expEach);
            Assert.True(healedPerHit > 0, "no attack of the hero's own healed it");
            Assert.Contains("gear grants", KindsMet.Paths);
            Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
