using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit.Abstractions;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// Boss mode's second Normal stage, whose Rime Seer does not take slows, shocks, burns or poisons, fought by the
/// second hero playing itself at level 30: its venom fan poisons the stage's other monsters, and on the seer the
/// poison is blocked by its weight and raised as a blocked poison.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class BlockedWeightPlayTests(ITestOutputHelper output)
{
    private const int Seer = 130;

    [Fact]
    public void The_venom_fan_poisons_a_plain_monster_and_its_poison_on_the_rime_seer_is_blocked_and_raised()
    {
        using var game = GloamFight.Start(new DungeonId(100, 2, Difficulty.Normal), heroLevel: 30, hero: 2);
        var logic = game.Find<DungeonLogic>()!;
        var hero = logic.Hero!;
        var hits = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        var blocked = new List<int>();
        var otherBlocks = 0;
        hits.PoisonBlocked += (_, e) =>
        {
            if (e.Attacker == hero) blocked.Add(e.target.CharacterOfOrNull()?.CharacterId().GroupId ?? -1);
        };
        hits.BurnBlocked += (_, _) => otherBlocks++;
        hits.ChillBlocked += (_, _) => otherBlocks++;
        hits.StaticBlocked += (_, _) => otherBlocks++;
        // The poison of the hero's fan taking hold on a monster that is not the seer.
        var poisoned = new List<int>();
        void Watch(Entity monster)
        {
            if (monster.CharacterOfOrNull() is not { } character || character.CharacterId().GroupId == Seer) return;
            character.ModifierAdded += m =>
            {
                if (m is DamageOverTimeModifierLogic dot && dot.Caster == hero) poisoned.Add(character.CharacterId().GroupId);
            };
        }
        var watched = new HashSet<Entity>();
        var met = game.Until(() =>
        {
            foreach (var monster in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature))
                if (watched.Add(monster)) Watch(monster);
            return blocked.Count > 0 && poisoned.Count > 0;
        }, 60 * 150);
        output.WriteLine($"blocked on {string.Join(", ", blocked)}; poisoned {string.Join(", ", poisoned)}");
        Assert.True(met, $"{blocked.Count} poisons blocked, {poisoned.Count} taken");
        // Only the seer blocks it, and only the poison: the hero's fan carries no other kind a weight blocks.
        Assert.All(blocked, b => Assert.Equal(Seer, b));
        Assert.Equal(0, otherBlocks);
        Assert.DoesNotContain(HexCovenFight.Living(logic, Seer)?.CharacterOfOrNull()?.GetModifiers() ?? [], m => m is DamageOverTimeModifierLogic);
        Assert.Contains("blocked weights", KindsMet.Paths);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
