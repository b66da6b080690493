/*
 * Checks the tower's kill counter in two ways. The first class launches real fights through the
 * dungeon selector and reads the view found in the running scene. The second builds the view by
 * hand over a small fight source, where the test sets the stage sizes, adds kills and runs the
 * updates itself. The rule under test is the same: the label reads kills of the current stage over
 * the monsters of that stage, while the list of kills behind it grows through the whole dungeon.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Dungeon;
using KV.Combat.Hud;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using Tower;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>The kill counter in the fight's battle bar: shown and counting on a tower floor, hidden elsewhere.</summary>
[Collection(GameDriver.Collection)]
public sealed class TowerKillCounterTests
{
    /// <summary>
    /// Requests the fight before booting, so the request is waiting when the selector scene starts,
    /// and returns once the hero is enabled. The caller owns the returned game and has to dispose
    /// it.
    /// </summary>
    private static (GameDriver Game, DungeonLogic Logic) Fight(DungeonId dungeon)
    {
        DungeonSelectorLaunch.RequestFight(dungeon, heroLevel: 40);
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        // The run's seed and the AI preference are set before the dungeon scene is reached, so the
        // fight starts with them.
        KV.Combat.Setup.RunSeed.Set(5);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
        return (game, logic);
    }

    [Fact]
    public void A_tower_floor_shows_none_of_the_first_stages_monsters_killed_then_counts_the_kills()
    {
        var (game, logic) = Fight(new DungeonId(200, 1, Difficulty.Normal));
        using var _ = game;
        var view = game.Find<TowerWinConditionView>();
        Assert.NotNull(view);
        // The spawn data counts stages from 0 and the view counts from 1, so stages[0] is the
        // view's stage 1.
        var total = StageInfo.CountMonsters(logic.spawnConfig!.Data!.stages[0], logic.heroAndMonsterConfig);
        Assert.True(total > 0, "the first floor's first stage spawns no monster");
        Assert.True(game.Until(() => view!.lb_count!.Text == "0/" + total, 60));
        Assert.True(view!.container!.GameObject.ActiveInHierarchy);

        var killed = logic.stageSpawnTracker!.DungeonDead;
        // The test sends no input: the hero has to make the first kill alone, within 5400 steps.
        Assert.True(game.Until(() => killed.Count > 0, 60 * 90), "the hero killed nothing");
        // One more step lets the view take in the kill. The list is live, so its count is read
        // again after the step and not remembered from the wait.
        game.Step();
        Assert.Equal(1, view.Stage);
        Assert.Equal(killed.Count + "/" + total, view.lb_count!.Text);
        Assert.NotEqual("0/" + total, view.lb_count.Text);
    }

    /// <summary>
    /// The view is present in an adventure fight too, so the test looks for a view that reports
    /// itself invalid and keeps its container hidden, not for a missing one.
    /// </summary>
    [Fact]
    public void An_adventure_node_hides_the_kill_counter()
    {
        var (game, _) = Fight(new DungeonId(1, 1, Difficulty.Normal));
        using var __ = game;
        var view = game.Find<TowerWinConditionView>();
        Assert.NotNull(view);
        Assert.False(view!.IsValid());
        // Thirty steps leave time for a late update to show the container by mistake.
        game.Step(30);
        Assert.False(view.container!.GameObject.ActiveInHierarchy);
    }
}

/// <summary>The kill counter across stage changes, over a fight whose kills and stage sizes the test sets.</summary>
public sealed class TowerKillCounterStageTests
{
    /// <summary>
    /// Carries just what the counter needs: stage sizes and a list of the dead. Its listener
    /// methods do nothing, so no stage change is announced and the test has to set the view's stage
    /// itself.
    /// </summary>
    private sealed class Fight : IFightHudSource
    {
        public readonly List<KV.Combat.Dungeon.Run.IDeadMonsterRecord> Dead = new();
        public int[] Sizes = [];
        public Kelvaron.Ecs.EntityWorld? World => null;
        public Kelvaron.Ecs.Entity? Hero => null;
        public Kelvaron.Engine.GameObject? CameraObject => null;
        public int StageCount => Sizes.Length;
        public IDungeonStageConfig? DungeonConfig => null;
        public void AddStageStartedListener(Action<int, int> listener) { }
        public void AddStageClearedListener(Action<int, int> listener) { }
        public IReadOnlyList<KV.Combat.Dungeon.Run.IDeadMonsterRecord> KilledMonsters => Dead;
        /// <summary>
        /// Stages count from 1: with sizes 10 and 12, stage 2 reads Sizes[1] and gives 12.
        /// </summary>
        public int CountMonsters(int stage) => Sizes[stage - 1];

        /// <summary>
        /// Appends to a list that is never emptied, so kills of earlier stages stay in it, as the
        /// counter has to cope with.
        /// </summary>
        public void Kill(int count)
        {
            for (var i = 0; i < count; i++)
            {
                Dead.Add(new KV.Combat.Dungeon.Run.DeathRecord(0f, new CharacterConfigId(1, 1), Dead.Count,
                    new KV.Combat.Dungeon.Run.DungeonSystemSpawnSource(), KV.Config.CharacterRole.Mob));
            }
        }
    }

    private static readonly IWinConditionDescription[] StageClear = [new WinConditionDescription(DungeonScriptClasses.KillAllEnemyCondition, [])];
    private static readonly IWinConditionDescription[] Checkpoint = [new WinConditionDescription(DungeonScriptClasses.ReachCheckpointCondition, ["1", "2"])];

    /// <summary>
    /// The container and its label sit on a child object, so hiding the container leaves the view's
    /// own object active and able to show it again.
    /// </summary>
    private static (TowerWinConditionView View, Fight Fight) Counter(params int[] sizes)
    {
        var go = new Kelvaron.Engine.GameObject("kills");
        var view = go.AddComponent<TowerWinConditionView>();
        var box = new Kelvaron.Engine.GameObject("container");
        box.Transform.SetParent(go.Transform, false);
        view.container = box.AddComponent<Kelvaron.Widgets.UIWidget>();
        view.lb_count = box.AddComponent<Kelvaron.Widgets.UILabel>();
        var fight = new Fight { Sizes = sizes };
        view.DungeonLogic = fight;
        return (view, fight);
    }

    /// <summary>
    /// Sets the stage before handing over its conditions, then runs one update of zero length so
    /// that the label and the container can be read at once.
    /// </summary>
    private static void StartStage(TowerWinConditionView view, int stage, IReadOnlyList<IWinConditionDescription> entries)
    {
        view.Stage = stage;
        view.UpdateCondition(entries);
        view.Update_(0f);
    }

    /// <summary>
    /// Ten kills clear stage 1 and stay in the list, so stage 2 has to start from them: 10 in the
    /// list reads 0/12, and 12 in the list reads 2/12. The two cases differ in whether an update
    /// saw the tenth kill before the stage changed.
    /// </summary>
    [Theory]
    [InlineData(true)]  // the last kill of stage 1 was counted by a frame before the stage changed
    [InlineData(false)] // it came in the same frame as the stage change
    public void The_second_stage_counts_from_zero_after_the_first_was_cleared(bool framedLastKill)
    {
        var (view, fight) = Counter(10, 12);
        StartStage(view, 1, StageClear);
        Assert.Equal("0/10", view.lb_count!.Text);
        fight.Kill(9);
        view.Update_(0f);
        Assert.Equal("9/10", view.lb_count.Text);
        fight.Kill(1);
        if (framedLastKill) view.Update_(0f);

        StartStage(view, 2, StageClear);
        Assert.Equal("0/12", view.lb_count.Text);
        Assert.True(view.container!.GameObject.ActiveSelf);
        fight.Kill(2);
        view.Update_(0f);
        Assert.Equal("2/12", view.lb_count.Text);
    }

    /// <summary>
    /// Four kills fall in stage 1 and three in the hidden stage 2, so the list holds seven when
    /// stage 3 starts and the label still has to read 0/5. No update runs between the last kills of
    /// a stage and the next start.
    /// </summary>
    [Fact]
    public void A_stage_without_the_stage_clear_condition_hides_the_counter_and_its_kills_do_not_carry_over()
    {
        var (view, fight) = Counter(4, 6, 5);
        StartStage(view, 1, StageClear);
        Assert.True(view.container!.GameObject.ActiveSelf);
        fight.Kill(4);
        StartStage(view, 2, Checkpoint);
        Assert.False(view.container.GameObject.ActiveSelf);
        fight.Kill(3);
        StartStage(view, 3, StageClear);
        Assert.True(view.container.GameObject.ActiveSelf);
        Assert.Equal("0/5", view.lb_count!.Text);
    }
}
