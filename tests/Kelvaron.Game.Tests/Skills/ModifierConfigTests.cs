/*
 * Covers the configuration objects behind modifiers: their creation by kind, their defaults, the
 * values worked out from their raw fields, and their storage as text. ModifierConfigFactory maps a
 * kind to its class, and the line containers and the JSON reader must bring back that same class,
 * not a base. Two further tests cover how interactions between modifiers are looked up and whether
 * each class that data may name is in the alias table. The tests share no state.
 */
using KV.Combat.Skills;
using KV.Combat.Skills.Modifiers;
using KV.ES;

namespace Kelvaron.Game.Tests.Skills;

public sealed class ModifierConfigTests
{
    /// <summary>
    /// Trip is not among these kinds; its class is checked by a test of its own further down.
    /// </summary>
    public static TheoryData<ModifierType> BuildableKinds() => new(Enum.GetValues<ModifierType>().Where(t => t != ModifierType.Trip));

    [Theory]
    [MemberData(nameof(BuildableKinds))]
    public void Every_kind_gets_a_configuration_of_its_own_with_the_shared_defaults(ModifierType kind)
    {
        var config = ModifierConfigFactory.CreateModifierConfig(kind);

        Assert.Equal(kind, config.ShowModifierType());
        Assert.Equal(kind.ToString(), config.modifierType);
        Assert.Equal(1f, config.successRate);
        Assert.Equal("_NoIcon", config.ico);
        // The stored icon name is a marker for no icon, and ShowIcon turns it into an empty
        // string.
        Assert.Equal("", config.ShowIcon());
        Assert.Empty(config.lifetimes);
        Assert.Empty(config.vfx);
        // Written and read back as lines, it keeps its class.
        var lines = ModifierLinesContainer<ModifierConfigList>.WriteLines(new ModifierConfigList { modifiers = [config] });
        // The list is typed by the base configuration, so the class survives only if the written
        // lines carry it.
        Assert.IsType(config.GetType(), Assert.Single(ModifierLinesContainer<ModifierConfigList>.ReadLines(lines).modifiers));
    }

    [Fact]
    public void The_second_blast_plays_the_blast_names()
    {
        var second = KV.Combat.Skills.Events.Actions.AnimationStateNames.LaunchedAnimations.SecondBlastAnimations;
        var blast = KV.Combat.Skills.Events.Actions.AnimationStateNames.LaunchedAnimations.BlastAnimations;
        Assert.Equal(
            [blast.Upper, blast.FallLoop, blast.Fall2Lie, blast.LieLoop, blast.Lie2Idle],
            [second.Upper, second.FallLoop, second.Fall2Lie, second.LieLoop, second.Lie2Idle]);
        Assert.Equal("Blast_Lie2Idle", second.Lie2Idle);
        Assert.Equal("Trip_Upper", KV.Combat.Skills.Events.Actions.AnimationStateNames.TripAnimations.Upper);
    }

    [Fact]
    public void Every_kind_has_its_configuration_and_a_number_outside_the_kinds_is_refused_by_name()
    {
        foreach (var kind in Enum.GetValues<ModifierType>()) Assert.Equal(kind, ModifierConfigFactory.CreateModifierConfig(kind).ShowModifierType());
        Assert.IsType<TripModifierConfig>(ModifierConfigFactory.CreateModifierConfig(ModifierType.Trip));
        // An enum variable can hold a number that no member has, for example after a cast. Such a
        // value prints as its number, which is why the message ends in 999.
        var error = Assert.Throws<InvalidOperationException>(() => ModifierConfigFactory.CreateModifierConfig((ModifierType)999));
        Assert.Equal("Missing logic to create modifier config of type 999", error.Message);
    }

    [Fact]
    public void Kinds_keep_their_own_defaults()
    {
        var stun = new StunModifierConfig();
        Assert.Equal(("Stun", 0.1f, "Current"), (stun.loopAnimation, stun.crossfade, stun.facing));
        var launcher = new LauncherModifierConfig();
        Assert.Equal(ModifierType.Launcher, launcher.ShowModifierType());
        Assert.True(launcher.stopHorizontal);
        // Each entry reads as a blend, a play method and a time in seconds.
        Assert.Equal(
            [(AnimationBlend.UpperToFallLoop, KV.Combat.Skills.Events.Actions.PlayMethod.Crossfade, 0.1f), (AnimationBlend.FallLoopToLie, KV.Combat.Skills.Events.Actions.PlayMethod.Play, 0f)],
            launcher.ShowAnimationMixingTable());
        // The third field, the time, is missing. Setting the table raises nothing; the error comes
        // when the entries are parsed.
        launcher.animationMixingTable = ["UpperToFallLoop;Crossfade"];
        Assert.Throws<FormatException>(() => launcher.ShowAnimationMixingTable());

        var stats = new StatsModifierConfig();
        Assert.Equal((KV.Combat.Stats.StatType.RawAtk, StatOperator.Percentage, -1), (stats.ShowStatsType(), stats.ShowStatsModifierOperator(), stats.compatibleStyle));
        Assert.Equal(2f, new IkModifierConfig().ShowTotalDurationInSeconds());
        Assert.Equal(KV.Config.SkillDamageType.Physic, new ComboDamageTypeModifierConfig().ShowSkillDamageType());

        var invisible = new InvisibleModifierConfig();
        Assert.False(invisible.AreAnyGameObjectShouldBeDisabled());
        // One string holds several names, separated by spaces.
        invisible.gameObjectsName = "cape sword";
        Assert.Equal(["cape", "sword"], invisible.ListAffectedGameObjectsName());
        // A single category number can stand for more than one group: 5 gives Combo and Active, in
        // that order.
        Assert.Equal([KV.Skills.SkillGroup.Combo, KV.Skills.SkillGroup.Active], new DamageTypeOverrideModifierConfig { category = 5 }.ShowParentSkillCategories());
    }

    /// <summary>
    /// A type of 0 adds a lifetime in seconds, any other number one in frames. At 30 frames a
    /// second, 45 frames are 1.5 s and 10 frames are 0.333 s, rounded to three decimals. In the
    /// last case the 2 s win although the frames come first.
    /// </summary>
    [Theory]
    [InlineData(new[] { 45f }, new[] { 3 }, 1.5f)]
    [InlineData(new[] { 10f }, new[] { 3 }, 0.333f)]
    [InlineData(new[] { 45f, 2f }, new[] { 3, 0 }, 2f)] // seconds win wherever they stand
    public void The_duration_comes_from_the_seconds_lifetime_else_the_frames_one(float[] values, int[] types, float expected)
    {
        var config = new StunModifierConfig();
        for (var i = 0; i < values.Length; i++)
        {
            config.lifetimes.Add(types[i] == 0
                ? new DurationInSecondsLifetimeConfig { duration = values[i] }
                : new DurationInFramesLifetimeConfig { duration = values[i] });
        }
        // Compared without a tolerance, so the rounding to three decimals is part of what is
        // checked.
        Assert.Equal(expected, config.ShowDurationInSeconds());
        Assert.Equal("Missing duration lifetime config", Assert.Throws<InvalidOperationException>(() => new StunModifierConfig().ShowDurationInSeconds()).Message);
    }

    [Fact]
    public void A_container_reads_back_the_lines_it_wrote_with_every_configuration_of_its_own_class()
    {
        // Three different classes, two of them with a value that is not the default, show both a
        // lost class and a lost field.
        var stored = new ModifierConfigList
        {
            modifiers = [new StunModifierConfig { distance = 1.5f }, new StatsModifierConfig { statsType = "Def" }, new LauncherModifierConfig()],
        };

        var container = new ImmuneFallbackConfigContainer { config = ImmuneFallbackConfigContainer.WriteLines(stored) };
        // Parsed is filled by this call, so it must come before Parsed is read.
        container.ParseConfig();

        var read = container.Parsed!.modifiers;
        Assert.Equal(1.5f, Assert.IsType<StunModifierConfig>(read[0]).distance);
        Assert.Equal("Def", Assert.IsType<StatsModifierConfig>(read[1]).statsType);
        Assert.Equal(ModifierType.Launcher, Assert.IsType<LauncherModifierConfig>(read[2]).ShowModifierType());
        // Writing the parsed list again must give the same lines, so nothing is dropped or
        // reordered on the way.
        Assert.Equal(container.config, ImmuneFallbackConfigContainer.WriteLines(container.Parsed));
    }

    [Fact]
    public void Interactions_use_the_first_match_and_join_the_entries_of_one_state()
    {
        // Ground appears twice with Air between, so a lookup that stopped at the first matching
        // entry would miss the jump.
        var first = new Interaction
        {
            subModifierType = "Stun", mainModifierType = "Knockdown",
            statesAndActions =
            [
                new MainStateAndActions { mainModifierState = "Ground", actions = [new VibrateActionDetails()] },
                new MainStateAndActions { mainModifierState = "Air", actions = [new DoNothingActionDetails()] },
                new MainStateAndActions { mainModifierState = "Ground", actions = [new JumpActionDetails()] },
            ],
        };
        var collection = new CollectionOfInteractions();
        collection.AddInteraction(first);
        // The same pair again, with no states: both are returned, in the order they were added.
        // The null added next is ignored, as the count of two shows.
        collection.AddInteraction(new Interaction { subModifierType = "Stun", mainModifierType = "Knockdown" });
        collection.AddInteraction(null);

        // Here the main type comes first and the sub type second, while TryFindInteraction below
        // takes them the other way round. Both parameters have the same type, so the compiler does
        // not notice a swap.
        var found = collection.FindInteractions(ModifierType.Knockdown, ModifierType.Stun);
        Assert.Equal(2, found.Count);
        Assert.Same(first, found[0]);
        Assert.Equal([InteractionActionType.Vibrate, InteractionActionType.Jump], found[0].ActionsForState(MainModifierState.Ground).Select(a => a.ShowActionType()));
        // A state without entries gives an empty sequence, not null.
        Assert.Empty(found[0].ActionsForState(MainModifierState.Grab));

        var stored = new ModifiersInteractionConfig { interactions = [first] };
        var read = new JsonImport(new JsonExport(stored, true).ToJsonLines()).ToObject<ModifiersInteractionConfig>();
        Assert.True(read.TryFindInteraction(ModifierType.Stun, ModifierType.Knockdown, out var again));
        // The list is typed by the base action, so getting the exact class back shows that the
        // JSON names it.
        Assert.IsType<JumpActionDetails>(again!.statesAndActions[2].actions[0]);
    }

    [Fact]
    public void Every_configuration_class_that_data_may_name_is_in_the_alias_table_under_its_own_name()
    {
        var registry = ClassAliasTable.Registry;
        // Collects the classes that can be instantiated and derive from one of the listed bases,
        // so a new configuration class is checked without any change here.
        var named = typeof(SkillFrameConfig).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && SkillConfigAliases.Bases.Any(b => b.IsAssignableFrom(t)))
            .ToList();
        // A check over an empty list would pass, so this makes sure the search really found the
        // classes.
        Assert.True(named.Count > 100);
        Assert.All(named, t =>
        {
            Assert.True(registry.TryGetAlias(t, out var alias), $"{t.FullName} has no class alias");
            // The alias must equal the full name, so moving a class to another namespace or
            // renaming it also changes the name that data has to use.
            Assert.Equal(t.FullName, alias);
        });
    }
}
