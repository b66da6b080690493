using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.CC;
using KV.Combat.World;
using KV.Combat.Damage;
using KV.Combat.Stats;
using KV.Config;
using KV.Skills;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The heroes' tempo in a real fight: a hero springing up from a knock-down is quickened for 3 s (aether
/// coming back by itself, a deeper pool, shorter cooldowns), and a hero stunned by the Rime Seer's gale mashes the stun
/// off by turning the stick from side to side.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeroTempoFightPlayTests
{
    // Boss mode's second stage, whose Rime Seer stuns the hero, and its third, whose boss knocks the hero down.
    private static readonly DungeonId Stunning = new(100, 2, Difficulty.Normal);
    private static readonly DungeonId Knocking = new(100, 3, Difficulty.Normal);

    private static bool Stray(LogEntry e) =>
        e.Exception is not null || e.Level == LogLevel.Exception || e.Message.Contains("Missing logic", StringComparison.Ordinal);

    /// <summary>The node fought by the hero of the group, playing itself, at level 30 unless told otherwise.</summary>
    private static GameDriver Fight(DungeonId node, int heroGroup, out DungeonLogic logic, int seed = GameDriver.DefaultSeed, int heroLevel = 30)
    {
        var game = GameDriver.Boot(startScene: KV.Feature.DS.DungeonSelectorScene.SceneName, developer: true);
        KV.Combat.Setup.RunSeed.Set(seed);
        Assert.True(game.Arrived(KV.Feature.DS.DungeonSelectorScene.SceneName));
        var state = KV.Feature.DS.DungeonSelectorState.Load();
        state.Loadout(0).groupId = heroGroup;
        state.Save();
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        KV.Feature.DS.DungeonSelectorLaunch.RequestFight(node, heroLevel: heroLevel);
        game.Host.Scenes.LoadScene(KV.Feature.DS.DungeonSelectorScene.SceneName);
        Assert.True(game.Arrived("Dungeon"));
        var found = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => found.Hero is { IsEnabled: true } && found.WorldUpdatesOn, 900));
        logic = found;
        return game;
    }

    [Fact]
    public void A_hero_stunned_by_the_seers_gale_mashes_the_stun_off_by_turning_the_stick()
    {
        using var game = HexCovenFight.Start(out var logic, Stunning);
        var heroEntity = logic.Hero!;
        var hero = heroEntity.CharacterOfOrNull()!;
        StunBreakModifierLogic? mash = null;
        hero.ModifierAdded += m => mash ??= m as StunBreakModifierLogic;
        Assert.True(game.Until(() => mash is not null || heroEntity.GetComponent<HealthComponent>() is not { IsAlive: true }, 60 * 120),
            "the seer's gale never stunned the hero");
        Assert.NotNull(mash);
        // It rides on the stun that holds the hero.
        var stun = hero.GetModifiers().Single(m => m.Type() == ModifierKind.Stun);
        var stats = heroEntity.GetComponent<CharacterStats>()!;
        var extra = StatRead.Value(stats, StatType.ExtraStunDuration);
        var input = KV.Combat.Input.Input.Instance!;
        // Turns in a frame whose time a hit stop holds are not counted; the player keeps turning.
        var side = -1f;
        for (var frame = 0; frame < 30 && mash!.Flips < 4 && hero.GetModifiers().Contains(stun); frame++)
        {
            input.OnJoystickMoved(new Vector2(side * 40f, 0f));
            side = -side;
            game.Step(1);
        }
        Assert.True(mash!.Flips > 0, "no turn of the stick was counted");
        // The shake moves the hero's model (its "Renderer" child) to and fro on its body.
        var model = heroEntity.GetComponent<CharacterViewComponent>()!.GameObject!.Transform.Find("Renderer")!;
        var shaking = hero.GetModifiers().OfType<VibrateModifierLogic>().FirstOrDefault(v => v.IsVibrating);
        Assert.NotNull(shaking);
        var offsets = new HashSet<float>();
        for (var frame = 0; frame < 6 && shaking.IsVibrating; frame++)
        {
            offsets.Add(model.LocalPosition.X);
            game.Step(1);
        }
        Assert.True(offsets.Count > 1 && offsets.Any(x => x != 0f), "the model did not shake");
        Assert.Contains("renderer vibrations", KindsMet.Paths);
        if (hero.GetModifiers().Contains(stun))
        {
            // Each counted turn takes a tenth of a second off the stun and shakes the hero.
            Assert.Equal(extra - 0.1f * mash.Flips, StatRead.Value(stats, StatType.ExtraStunDuration), 3);
            Assert.Contains(hero.GetModifiers(), m => m.Type() == ModifierKind.Vibrate);
        }
        // Once the stun lets go, the mash goes with it and stuns to come last their full time.
        Assert.True(game.Until(() => !hero.GetModifiers().Contains(stun), 60 * 2), "the stun outlasted its time");
        game.Step(1);
        Assert.DoesNotContain(mash!, hero.GetModifiers());
        Assert.True(game.Until(() => !hero.GetModifiers().OfType<VibrateModifierLogic>().Any(), 60 * 2), "the shaking outlasted the stun");
        Assert.Equal(0f, model.LocalPosition.X); // back at rest
        Assert.Equal(extra, StatRead.Value(stats, StatType.ExtraStunDuration), 3);
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }

    [Theory]
    [InlineData(1, ModifierKind.AetherRecovery)]
    [InlineData(1, ModifierKind.MaxAether)]
    [InlineData(1, ModifierKind.MaxCooldown)]
    public void Springing_up_quickens_the_hero_for_a_while(int heroGroup, ModifierKind kind)
    {
        // At level 20 the boss's blows get through: the fight of seed 3 knocks the hero down twice (seed 2 did until the
        // boss grew lighter).
        using var game = Fight(Knocking, heroGroup, out var logic, seed: 3, heroLevel: 20);
        var heroEntity = logic.Hero!;
        var hero = heroEntity.CharacterOfOrNull()!;
        Assert.Equal(heroGroup, hero.CharacterId().GroupId);
        var aether = heroEntity.GetComponent<AetherComponent>()!;
        var cooldowns = hero.GetCastingRequirements().Where(r => r.Key.Category == SkillCategory.Skill)
            .SelectMany(r => r.Value.Resources.OfType<CooldownResource>()).ToList();
        // The fight's own clock (a developer's fight may run faster than the frames).
        var clock = 0f;
        var recovered = new List<float>();
        aether.AddGainedListener(a =>
        {
            // Hits give 5 and more; 1 is the quickening's own.
            if (a == 1) recovered.Add(clock);
        });
        Modifier? added = null;
        var deepBefore = aether.GetMaximum();
        var deepDuring = 0;
        float[]? factors = null;
        // Springing up again while quickened quickens anew: the newcomer takes the place of the one before.
        var latest = 0f;
        hero.ModifierAdded += m =>
        {
            if (m.Type() != kind) return;
            latest = clock;
            if (added is not null) return;
            added = m;
            deepDuring = aether.GetMaximum();
            factors = cooldowns.Select(c => c.Timer.Multiplier).ToArray();
        };
        Assert.True(game.Until(() =>
        {
            clock += game.Host.Time.DeltaTime;
            if (added is null) deepBefore = aether.GetMaximum();
            return added is not null || heroEntity.GetComponent<HealthComponent>() is not { IsAlive: true };
        }, 60 * 240), "the hero never sprang up");
        Assert.NotNull(added);
        var from = clock;
        // The last lasts its 3 s of the hero's time (hit stops hold that time a little longer) and goes.
        Assert.True(game.Until(() =>
        {
            clock += game.Host.Time.DeltaTime;
            return hero.GetModifiers().All(m => m.Type() != kind);
        }, 60 * 60), $"{kind} outlasted its time");
        Assert.InRange(clock - latest, 2.95f, 4.5f);
        var tick = game.Host.Time.DeltaTime + 1e-3f;
        switch (kind)
        {
            case ModifierKind.AetherRecovery:
                // 1 aether at each second of it, never sooner than a second apart.
                var own = recovered.Where(t => t > from && t <= clock).ToList();
                for (var i = 1; i < own.Count; i++) Assert.True(own[i] - own[i - 1] >= 1f - tick, $"two came {own[i] - own[i - 1]} s apart");
                var last = own.Where(t => t > latest).ToList();
                Assert.InRange(last.Count, 2, 3);
                Assert.True(last[0] - latest >= 1f - tick, $"the first came {last[0] - latest} s in");
                break;
            case ModifierKind.MaxAether:
                Assert.Equal(deepBefore + 10, deepDuring);
                Assert.Equal(deepBefore, aether.GetMaximum());
                break;
            case ModifierKind.MaxCooldown:
                Assert.NotEmpty(cooldowns);
                Assert.All(factors!, f => Assert.Equal(0.95f, f, 3));
                Assert.All(cooldowns, c => Assert.Equal(1f, c.Timer.Multiplier, 3));
                break;
        }
        Assert.DoesNotContain(game.Log.Entries, Stray);
    }
}
