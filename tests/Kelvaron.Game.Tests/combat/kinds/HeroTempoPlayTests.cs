/*
 * Boots a real fight for one hero and checks a single tempo modifier that the hero already holds
 * when play begins. Standing drives the game from the selector scene into the dungeon and returns
 * once the hero is enabled and the world updates. The theory then picks out the one modifier of
 * the requested kind and branches on it: aether gains are timed frame by frame, while pool depth
 * and cooldown multipliers are read with the modifier on and again after its removal. Each case
 * ends by requiring a log without exceptions.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Config;
using KV.Feature.DS;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The heroes' tempo effects from their first stat passive, on a level-30 hero of each group standing at the start of
/// 1-1 (no one near, nothing else filling its aether): aether comes back by 2 every second, the pool is 20 deeper
/// while the passive holds, and the skills' cooldowns run at 95 %.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeroTempoPlayTests
{
    private static GameDriver Standing(int heroGroup, out DungeonLogic logic)
    {
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived(DungeonSelectorScene.SceneName));
        // The group travels through the saved loadout, as RequestFight takes just the dungeon and
        // level. Both must be in place before the selector scene loads again and leads on to the
        // dungeon.
        var state = DungeonSelectorState.Load();
        state.Loadout(0).groupId = heroGroup;
        state.Save();
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal), heroLevel: 30);
        game.Host.Scenes.LoadScene(DungeonSelectorScene.SceneName);
        Assert.True(game.Arrived("Dungeon"));
        // A lambda cannot capture an out parameter, so the wait below uses this local.
        var found = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => found.Hero is { IsEnabled: true } && found.WorldUpdatesOn, 900));
        logic = found;
        return game;
    }

    [Theory]
    [InlineData(1, ModifierKind.AetherRecovery)]
    [InlineData(1, ModifierKind.MaxAether)]
    [InlineData(1, ModifierKind.MaxCooldown)]
    [InlineData(2, ModifierKind.AetherRecovery)]
    [InlineData(3, ModifierKind.MaxCooldown)]
    public void The_stat_passive_gives_the_hero_its_tempo(int heroGroup, ModifierKind kind)
    {
        using var game = Standing(heroGroup, out var logic);
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        Assert.Equal(heroGroup, character.CharacterId().GroupId);
        // Single also fails when the hero holds two modifiers of this kind.
        var held = character.GetModifiers().Single(m => m.Type() == kind);
        var aether = hero.GetComponent<AetherComponent>()!;
        switch (kind)
        {
            case ModifierKind.AetherRecovery:
            {
                // Starting from an empty pool makes the final total equal the gains alone: 3 gains
                // of 2 give 6.
                aether.TrySpend(aether.GetCurrent());
                var frame = 0;
                var gains = new List<(int Frame, int Amount)>();
                // The lambda captures the variable itself, so each gain is stamped with the loop's
                // current frame.
                Action<int> onGain = a => gains.Add((frame, a));
                aether.AddGainedListener(onGain);
                // 185 frames leave room for a third gain but not a fourth.
                for (frame = 0; frame < 60 * 3 + 5; frame++) game.Step(1);
                aether.RemoveGainedListener(onGain);
                Assert.Equal(3, gains.Count);
                Assert.All(gains, g => Assert.Equal(2, g.Amount));
                // A second apart, whatever the frames' lengths.
                Assert.InRange(gains[1].Frame - gains[0].Frame, 59, 61);
                Assert.InRange(gains[2].Frame - gains[1].Frame, 59, 61);
                Assert.Equal(6, aether.GetCurrent());
                break;
            }
            case ModifierKind.MaxAether:
            {
                var deep = aether.GetMaximum();
                character.RemoveModifier(held);
                Assert.Equal(deep - 20, aether.GetMaximum());
                break;
            }
            case ModifierKind.MaxCooldown:
            {
                var cooldowns = character.GetCastingRequirements()
                    .Where(r => r.Key.Category == SkillCategory.Skill)
                    .SelectMany(r => r.Value.Resources.OfType<CooldownResource>()).ToList();
                // Assert.All passes on an empty list, so this keeps the checks below from proving
                // nothing.
                Assert.NotEmpty(cooldowns);
                Assert.All(cooldowns, c => Assert.Equal(0.95f, c.Timer.Multiplier, 3));
                character.RemoveModifier(held);
                Assert.All(cooldowns, c => Assert.Equal(1f, c.Timer.Multiplier, 3));
                break;
            }
        }
        Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null || e.Level == Kelvaron.Engine.LogLevel.Exception);
    }
}
