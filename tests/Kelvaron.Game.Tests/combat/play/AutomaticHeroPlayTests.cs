/*
 * Boots the game through a driver, lets the hero's own tree play, and polls the running fight with
 * game.Until, whose second argument is a limit in frames at 60 to the second. Most tests wait in
 * Hero until the fight is under way, set a condition (aether, a stun, low health) and then look
 * for the expected reaction. FightCasts hears casts through an event from its construction on, so
 * it is made before the cast a test waits for. Tests that need their own test character go through
 * FightWith, which saves it in the selector's state, and hold a DefaultTestCharacter that writes
 * the defaults back.
 */
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.AI;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Record;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Modifiers;
using KV.Combat.World;
using KV.Config;
using KV.ES;
using KV.Feature.DS;
using KV.Skills;
using KV.Skills.Modifiers;
using Fights = Kelvaron.Game.Tests.Combat.Damage.CrowdControlInTheFightTests;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// The hero playing by itself in real chapter-1 fights plays as a player would: it casts its active skill once it
/// has the aether, its skill keys still cast in the mode without skills, it mashes a stun off, and the monsters'
/// own trees cast their skills (the sentinel's parry).
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class AutomaticHeroPlayTests
{
    private static readonly SkillId FirstSkill = new("1_Skill1_1");

    /// <summary>
    /// Waits up to 900 frames (15 s) for a hero that is enabled, in an updating world, with a
    /// context on its AI agent, so that callers can change its components right away. The
    /// DungeonLogic itself is not waited for: the dungeon must have been reached before the call.
    /// </summary>
    private static Entity Hero(GameDriver game, out DungeonLogic logic)
    {
        logic = game.Find<DungeonLogic>()!;
        // A lambda cannot capture an out parameter, so the polling below reads this local copy.
        var found = logic;
        Assert.True(game.Until(() => found.Hero is { IsEnabled: true } && found.WorldUpdatesOn && found.Hero.GetComponent<AiAgent>()?.Context is not null, 900));
        return logic.Hero!;
    }

    [Fact]
    public void With_aether_and_a_monster_in_reach_the_hero_casts_its_active_skill_by_itself()
    {
        using var game = MonsterCast.Fight(1);
        var hero = Hero(game, out var logic);
        var character = hero.CharacterOfOrNull()!;
        var casts = new FightCasts(game, logic);
        // Granted after the recorder is listening, so a cast made on the very next frame is
        // counted.
        hero.GetComponent<AetherComponent>()!.Gain(1000);

        Assert.True(game.Until(() => casts.Of(character, FirstSkill).Count > 0, 60 * 30), "the hero never cast its skill");
        Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null || e.Level == LogLevel.Exception);
    }

    /// <summary>
    /// Gives the hero the same aether as the test above, so that a missing cast comes from the mode
    /// and not from an empty gauge, then shows that the key still gets through.
    /// </summary>
    [Fact]
    public void In_the_mode_without_skills_the_tree_casts_none_but_the_skill_key_does()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal), heroLevel: 1);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        // The preferences belong to the booted host, so this comes after the boot, but before the
        // dungeon is reached and its hero is looked up.
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 2);
        Assert.True(game.Arrived("Dungeon"));
        var hero = Hero(game, out var logic);
        var character = hero.CharacterOfOrNull()!;
        var casts = new FightCasts(game, logic);
        hero.GetComponent<AetherComponent>()!.Gain(1000);

        // Eight seconds (480 frames) pass with the aether granted, and the record of the skill
        // must still be empty.
        game.Step(60 * 8);
        Assert.Empty(casts.Of(character, FirstSkill));
        // The key is pressed once the skill can be cast; otherwise the 30 frames allowed below
        // could run out while the skill is merely unavailable.
        Assert.True(game.Until(() => character.IsCastable(FirstSkill), 300));
        // The key stays down while the frames run and is released after the cast was seen, so the
        // press spans at least one update.
        game.Hold(Key.U);
        Assert.True(game.Until(() => casts.Of(character, FirstSkill).Count > 0, 30), "U did not cast the skill while the hero plays by itself");
        game.Release(Key.U);
    }

    /// <summary>
    /// The stun would last 10 s, but the hero gets 120 frames (2 s) to break it, so a stun that
    /// simply runs out cannot pass the test.
    /// </summary>
    [Fact]
    public void A_stunned_hero_playing_by_itself_mashes_itself_free()
    {
        using var game = MonsterCast.Fight(1);
        var hero = Hero(game, out var logic);
        var character = hero.CharacterOfOrNull()!;
        var monster = Fights.MeetMonster(game, logic);

        Fights.Hit(logic, monster, hero, new StunModifierConfig
        {
            weightLevel = nameof(WeightLevel.Ultimate), lifetimes = [new DurationInSecondsLifetimeConfig { duration = 10f }],
        });
        // One frame runs before the modifiers are read. Single then throws unless the hero carries
        // exactly one break-by-input modifier.
        game.Step();
        var breaking = character.GetModifiers().OfType<CcBreakByInputModifierLogic>().Single();
        Assert.True(game.Until(() => breaking.Broken, 120), $"the hero pressed {breaking.Presses} of {breaking.GaugeCapacity} times");
        Assert.DoesNotContain(character.GetModifiers(), m => m.Type() == ModifierKind.Stun);
    }

    [Fact]
    public void The_sentinels_tree_raises_its_shield_against_the_attacking_hero()
    {
        using var game = MonsterCast.Fight(5);
        var logic = game.Find<DungeonLogic>()!;
        var casts = new FightCasts(game, logic);
        var sentinel = MonsterCast.Await(game, 106, new SkillId("106_Skill1_1")).CharacterOfOrNull()!;

        // The sentinel is kept standing (the hero could beat it before it raised its shield).
        var health = MonsterCast.Await(game, 106, new SkillId("106_Skill1_1")).GetComponent<HealthComponent>()!;
        Assert.True(game.Until(() =>
        {
            // Runs at each poll, so damage cannot add up over the 40 seconds. Health already at 0
            // is left there: a sentinel beaten between two polls is not refilled.
            if (health.Hp > 0) health.SetHp(health.MaxHp);
            return casts.Of(sentinel, new SkillId("106_Skill1_1")).Count > 0;
        }, 60 * 40), "the sentinel never parried: " + string.Join(",", casts.By(sentinel).Distinct().Select(x => x.Text)) + " hero at "
            + logic.Hero!.CharacterOfOrNull()!.Position() + " sentinel at " + sentinel.Position() + " " + health.Hp);
        // Read straight after the poll that saw the cast, with no frame in between, while the
        // skill is still running; Ongoing gives null once it has ended, and the type check would
        // fail.
        Assert.IsType<ParryKvSkill>(FightCasts.Ongoing(sentinel, new SkillId("106_Skill1_1")));
    }

    [Fact]
    public void A_test_fight_at_level_thirty_gives_the_hero_the_skills_and_passives_a_player_of_that_level_holds()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal), heroLevel: 30);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));

        // The preset is compared as a whole and in order; the hero's own skill source further down
        // is asked just for membership, so it may hold further skills such as a potion's.
        var preset = game.Get<MainCharacterData>().GetPreset(PresetMode.Pve);
        Assert.Equal(["1_Skill1_1", "1_Skill2_1", "1_Skill3_1"], preset.ActiveSkills.Select(s => s.Text));
        Assert.Equal(["1_PassiveStat1_1", "1_PassiveRecovery1_1", "1_PassiveRecovery3_1"], preset.PassiveSkills.Select(s => s.Text));
        var held = logic.Hero!.GetComponent<IAiSkillSource>()!.AllSkills.Select(s => s.Text).ToList();
        Assert.Contains("1_Skill3_1", held);
        Assert.Contains("1_PassiveRecovery3_1", held);
    }

    /// <summary>
    /// A fight of the first node with the automatic hero, the test character set up by <paramref name="setUp"/>; the
    /// remembered test character goes back to the default one when the game is disposed.
    /// </summary>
    private static GameDriver FightWith(Action<TestLoadout> setUp, int level = 1)
    {
        // Booted with no fight requested by this method, so the driver rests in the selector while
        // the saved state is edited.
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        Assert.True(game.Arrived(DungeonSelectorScene.SceneName));
        var state = DungeonSelectorState.Load();
        setUp(state.Loadout(0));
        state.Save();
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal), heroLevel: level);
        // Loading the selector again, after the state, the preference and the request are in
        // place, lets it start the fight from them.
        game.Host.Scenes.LoadScene(DungeonSelectorScene.SceneName);
        // Potions to bring ask first, as for any player.
        game.Until(() => game.TopmostPopup is KV.Scenes.TwoButtonPopup || game.ActiveScene == "Dungeon", 300);
        // The result of the wait above is not checked: if neither popup nor dungeon came, nothing
        // is clicked and the arrival check below fails instead.
        if (game.TopmostPopup is KV.Scenes.TwoButtonPopup ask) game.Click(ask.btnConfirm!);
        Assert.True(game.Arrived("Dungeon"));
        return game;
    }

    [Fact]
    public void Low_on_health_the_hero_playing_by_itself_drinks_its_healing_potion()
    {
        using var game = FightWith(l => l.SetPotion(PotionType.Hp, PotionSlot.Slot1));
        // Using declarations are disposed in reverse order, so the default characters are saved
        // before the game is shut down.
        using var restore = new DefaultTestCharacter();
        var hero = Hero(game, out var logic);
        var casts = new FightCasts(game, logic);
        var health = hero.GetComponent<HealthComponent>()!;
        health.SetHp(health.MaxHp / 4);

        Assert.True(game.Until(() => casts.Of(hero.CharacterOfOrNull()!, new SkillId("1_ConsumableItem1_1")).Count > 0, 120), "the hero did not drink: " + string.Join(",", hero.GetComponent<IAiSkillSource>()!.AllSkills.Select(x => x.Text)) + " / " + string.Join(",", casts.By(hero.CharacterOfOrNull()!).Distinct().Select(x => x.Text)));
        Assert.True(game.Until(() => health.Hp > health.MaxHp / 4, 120), "the potion healed nothing");
    }

    [Fact]
    public void The_healing_potion_heals_a_fifth_at_once_and_a_fifth_after_each_quarter_second_of_its_second()
    {
        using var game = FightWith(l => l.SetPotion(PotionType.Hp, PotionSlot.Slot1));
        using var restore = new DefaultTestCharacter();
        var hero = Hero(game, out _);
        HealingModifierLogic? potion = null;
        // Subscribed before the health drops, so the drink cannot be missed. Other modifiers turn
        // into null in the cast and leave the variable empty; once a healing modifier is held,
        // later ones are ignored.
        hero.CharacterOfOrNull()!.ModifierAdded += m => potion ??= m as HealingModifierLogic;
        var health = hero.GetComponent<HealthComponent>()!;
        health.SetHp(health.MaxHp / 4);
        Assert.True(game.Until(() => potion is not null, 240), "the hero did not drink");

        // The heals of that one drink, with the potion's age when each came.
        var heals = new List<(float Age, int Points)>();
        var given = 0;
        Assert.True(game.Until(() =>
        {
            // Healed is a running total, so a heal is its growth since the last poll. The growth
            // is noted before IsFinished is returned, so a heal on the last frame still counts.
            if (potion!.Healed > given) heals.Add((potion.GetElapsed(), potion.Healed - given));
            given = potion.Healed;
            return potion.IsFinished();
        }, 240), "the potion did not end");

        var skill = new SkillId("1_ConsumableItem1_1");
        Assert.Equal(hero.GetComponent<EquippedSkillsComponent>()!.BasePowerScale(skill), potion!.PowerScale);
        Assert.True(potion.PowerScale > 0f);
        var fifth = health.PointsOf(0.2f * potion.PowerScale * (potion.HealingUpScale + 1f));
        // Five equal entries are required, so a missing heal fails, and so do two that fall into
        // one poll and merge.
        Assert.Equal(Enumerable.Repeat(fifth, 5), heals.Select(h => h.Points));
        const float frame = 1f / 60f, slack = 0.001f;
        // A heal may be seen up to one frame late. For i = 2 the window runs from 0.499 to about
        // 0.518 s, and the last heal, i = 4, is due at 1 s.
        for (var i = 0; i < heals.Count; i++)
            Assert.InRange(heals[i].Age, i * 0.25f - slack, i * 0.25f + frame + slack);
    }

    [Fact]
    public void The_second_hero_playing_by_itself_clears_the_first_node()
    {
        // The counter is static and may already hold earlier fights, so the test waits for it to
        // pass this value rather than for 1.
        var ended = FightEndLog.EndedCount;
        using var game = FightWith(l => l.groupId = 2);
        using var restore = new DefaultTestCharacter();
        var hero = Hero(game, out _);
        Assert.Equal("MONSTER_TEST", hero.GetComponent<AiAgent>()!.Tag);
        Assert.True(game.Until(() => FightEndLog.EndedCount > ended, 60 * 120), "the fight did not end in two minutes");
        // The counter tells that a fight ended, not how; the log line proves that the node was
        // completed.
        Assert.Contains(game.Log.Entries, e => e.Message.StartsWith("Fight end: 1_1_Normal Completed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("1_3_Hell", 4, 1)]
    [InlineData("1_3_Hard", 5, 30)]
    [InlineData("1_6_Normal", 5, 1)]
    public void A_seeded_fight_the_hero_plays_by_itself_ends_without_a_fault(string node, int seed, int level)
    {
        var ended = FightEndLog.EndedCount;
        // "1_3_Hell" becomes chapter part 1, node part 3 and Difficulty.Hell; a name the enum
        // lacks makes Enum.Parse throw.
        var parts = node.Split('_');
        DungeonSelectorLaunch.RequestFight(new DungeonId(int.Parse(parts[0]), int.Parse(parts[1]), Enum.Parse<Difficulty>(parts[2])), heroLevel: level);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        KV.Combat.Setup.RunSeed.Set(seed);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        // The message is built even when the wait succeeds, after it returns, so it shows the
        // state at the end. Its null-conditional calls keep a hero that is gone by then from
        // throwing here.
        Assert.True(game.Until(() => FightEndLog.EndedCount > ended, 60 * 150), "the fight never ended: hero " + logic.Hero?.GetComponent<KV.Combat.Hero.HeroController>()?.HeroStateMachine?.CurrentStateName() + " " + string.Join(",", logic.Hero?.CharacterOfOrNull()?.GetModifiers().Select(m => m.Type()) ?? []) + " at "
            + logic.Hero?.CharacterOfOrNull()?.Position() + ", monsters " + string.Join(" ", logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
                .Where(m => m.GetComponent<HealthComponent>() is { IsAlive: true }).Select(m => m.CharacterOfOrNull()?.CharacterId().Text + "@" + m.CharacterOfOrNull()?.Position())));

        Assert.DoesNotContain(game.Log.Entries, e => e.Exception is not null || e.Level == LogLevel.Exception);
        // These faults are looked for by their text, since the check above sees just entries with
        // an exception or at exception level.
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("escaped level", StringComparison.Ordinal)
                                                     || e.Message.Contains("Illegal state transition", StringComparison.Ordinal)
                                                     || e.Message.Contains("no ongoing modifier", StringComparison.Ordinal)
                                                     || e.Message.Contains("any state left to go back", StringComparison.Ordinal));
    }
}

/// <summary>Puts the remembered test characters back to the default ones (the selector keeps them between boots).</summary>
internal sealed class DefaultTestCharacter : IDisposable
{
    /// <summary>
    /// Loads the state first, so that what else it holds is kept, and replaces both loadouts,
    /// whichever one a test changed.
    /// </summary>
    public void Dispose()
    {
        var state = DungeonSelectorState.Load();
        state.loadouts = [new TestLoadout(), new TestLoadout()];
        state.Save();
    }
}
