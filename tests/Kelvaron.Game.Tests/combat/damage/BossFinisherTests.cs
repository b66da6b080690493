/*
 * Tests the boss finisher as a whole course in its gallery scene, then rule by rule on a bare
 * skill stage. The gallery test steps an engine host and compares the lines the driver wrote to
 * its Course. In the controller tests the constructor builds the stage and attaches the
 * controller, and Fighter spawns characters and announces each one to it. The fighters are
 * announced before BeginFinisherPhase, because the controller picks its boss from those
 * announcements. xUnit builds a new instance for each test, so no stage or controller is carried
 * from one to the next.
 */
using Kelvaron.Engine;
using KV.Combat.Damage;
using KV.Dev.FinisherGallery;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>The boss finisher's course, played in its gallery: guard break, mobs falling, the prompt, the finishing move.</summary>
public sealed class BossFinisherGalleryTests
{
    [Fact]
    public void The_guard_break_kills_the_mobs_offers_the_finisher_and_the_hero_finishes_the_boss()
    {
        // The GUID gives each run a data directory of its own, so nothing saved by one run reaches
        // another.
        var dir = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // Capturing starts before the host is built, so errors raised while it starts up count in
        // the last check too.
        using var log = Log.Capture();
        // A fixed seed keeps the random choices of the fight the same from run to run.
        GameRandom.InitState(11);
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = dir });
        host.Scenes.Register(BossFinisherGalleryScene.Name, BossFinisherGalleryScene.Build);
        host.Scenes.LoadScene(BossFinisherGalleryScene.Name);
        var driver = host.FindObjectsOfType<BossFinisherGalleryDriver>().Single();

        // Stops at the last expected line or after 1800 steps (30 s). A course that gets stuck
        // therefore fails in the comparison below, which shows how far it came.
        for (var i = 0; i < 1800 && !driver.Course.Contains("the finishing move hits the boss"); i++) host.Step(1f / 60f);

        Assert.Equal(
        [
            "the boss comes in at a fifth of its health",
            "the boss's guard breaks: the finisher phase begins",
            "the boss plays its guard break; its mobs fall",
            "the finisher is offered",
            "the hero casts its finishing move 1_FinishMove107_1",
            "the finishing move hits the boss",
        ], driver.Course);
        Assert.All(driver.Fighters.Where(f => f.Id.GroupId == 101), mob => Assert.False(mob.Health.IsAlive));
        // 16 here, against the 9 that stays in force when the hero has no finishing move.
        Assert.Equal(4f * 4f, driver.Finisher!.RangeSquared); // the finishing move's own reach
        Assert.Empty(log.Errors);
    }
}

/// <summary>The finisher controller against real fight characters on the skill stage.</summary>
public sealed class BossFinisherControllerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so the host is already up when the
    /// stage is built.
    /// </summary>
    private readonly Kelvaron.Game.Tests.Core.CoreTestHost host = new();
    private readonly KV.Dev.SkillGallery.SkillGalleryStage stage;
    private readonly BossFinisherController finisher;

    public BossFinisherControllerTests()
    {
        stage = new KV.Dev.SkillGallery.SkillGalleryStage(null, visuals: false);
        finisher = BossFinisherController.AttachTo(stage.World);
        var damage = stage.World.World.SystemManager.GetSystem<DamageSystem>()!;
        // Done only if the stage has not made the system ready itself; otherwise null would
        // replace the assets it already has.
        if (!damage.IsReady) damage.SetAssets(null);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The lines of a JSON text with an empty event list: a skill built on it runs its time and
    /// raises no events.
    /// </summary>
    private static readonly string[] EmptyEvents = ["[", "  {", "    \"events\": [],", "    \"isRelative\": false", "  }", "]"];

    /// <summary>
    /// Spawns a fighter and announces it to the controller. The order inside matters: the hero gets
    /// its MainCharacter role before the announcement, so the controller can already tell who the
    /// hero is when it hears of it.
    /// </summary>
    private KV.Skills.DefaultSkillCharacter Fighter(int group, string role, string team, float x, params KV.Config.SkillId[] skills)
    {
        var kind = new KV.Config.CharacterConstantStat { groupId = group, subId = 1, name = role + x, role = role };
        var loadout = skills.Select(s => (s, new KV.Combat.Skills.SkillFrameConfig { lifetimeInSeconds = 1f, channelingExitFrame = 15, events = EmptyEvents }))
            .ToList();
        var character = stage.Spawn(kind, team, new System.Numerics.Vector3(x, 0, 0), loadout, null);
        if (role == "Hero") character.Entity!.AddComponent(new KV.Combat.World.CharacterRoleComponent()).Add(KV.Combat.World.CharacterRole.MainCharacter);
        finisher.OnCreatureAdded(new KV.Combat.World.EntityReadyArgs(character.Entity!));
        return character;
    }

    [Fact]
    public void A_boss_without_a_guard_break_for_the_hero_is_reported_once_and_the_fight_goes_on()
    {
        Fighter(1, "Hero", "A", 0f);
        // This guard break is made for a hero of group 2, while the hero here is 1_1, so the
        // controller finds none it can use.
        Fighter(107, "Boss", "B", 2f, new KV.Config.SkillId("107_GuardBreak2_1"));
        using var log = Log.Capture();
        finisher.BeginFinisherPhase();
        finisher.Update();
        // The second update is there to show that the error is not logged again.
        finisher.Update();
        Assert.False(finisher.FinisherPending);
        Assert.Single(log.Errors);
        Assert.Contains("Boss/MiniBoss does not equipped GuardBreak skill that can be used with hero of id 1_1", log.Errors.Single().Message);
    }

    [Fact]
    public void The_mobs_of_the_boss_group_die_on_the_first_update_and_elites_live_on()
    {
        Fighter(1, "Hero", "A", 0f);
        var boss = Fighter(107, "Boss", "B", 2f, new KV.Config.SkillId("107_GuardBreak1_1"));
        var mob = Fighter(101, "Mob", "B", 4f);
        var elite = Fighter(104, "Elite", "B", 5f);
        // Same group as the mob that must die, but on the hero's team: it shows that the boss's
        // side decides who falls.
        var ally = Fighter(101, "Mob", "A", -3f);
        Assert.Same(elite.Entity, finisher.Boss); // the last boss-like creature added is the boss
        // Announcing the boss again makes it the latest boss-like creature, which takes the place
        // back from the elite.
        finisher.OnCreatureAdded(new KV.Combat.World.EntityReadyArgs(boss.Entity!));
        finisher.BeginFinisherPhase();
        stage.Step(1f / 30f);
        stage.Step(1f / 30f);
        Assert.False(mob.Entity!.GetComponent<HealthComponent>()!.IsAlive);
        Assert.True(elite.Entity!.GetComponent<HealthComponent>()!.IsAlive);
        Assert.True(ally.Entity!.GetComponent<HealthComponent>()!.IsAlive);
        Assert.True(finisher.FinisherPending); // the guard break has not played yet
    }

    [Fact]
    public void The_prompt_follows_the_guard_break_and_keeps_the_default_reach_without_a_finishing_move()
    {
        Fighter(1, "Hero", "A", 0f);
        var guard = new KV.Config.SkillId("107_GuardBreak1_1");
        var boss = Fighter(107, "Boss", "B", 2f, guard);
        var prompt = new GalleryFinisherPrompt(null);
        finisher.Prompt = prompt;
        finisher.BeginFinisherPhase();
        finisher.CastGuardBreak();
        // Right after the cast the controller already knows the guard break skill, yet must not
        // show the prompt.
        finisher.Update();
        Assert.NotNull(finisher.BossGuardBreakSkill);
        Assert.False(finisher.PromptShown);
        // 20 steps are 0.67 s: past frame 15, where the skill leaves its channelling, but before
        // its 1 s lifetime ends.
        for (var i = 0; i < 20; i++) stage.Step(1f / 30f);
        Assert.True(finisher.PromptShown);
        Assert.True(prompt.Shown);
        // The hero was given no skills, so the default reach of 3 units stands, kept as its
        // square.
        Assert.Equal(9f, finisher.RangeSquared);
        // With the hero at 0, a boss at 6 is 36 away in squared distance, over 9, and the prompt
        // hides; back at 2 it is 4 and the prompt returns.
        boss.Movement!.Teleport(new System.Numerics.Vector3(6f, 0, 0));
        stage.Step(1f / 30f);
        Assert.False(finisher.PromptShown);
        boss.Movement.Teleport(new System.Numerics.Vector3(2f, 0, 0));
        stage.Step(1f / 30f);
        Assert.True(finisher.PromptShown);
    }
}
