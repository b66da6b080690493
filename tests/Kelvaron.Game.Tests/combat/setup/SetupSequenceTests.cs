/*
 * Tests the fight's set-up on two levels: SetupSequence alone, with small hand-made steps, and
 * SetupCombatCmd inside the booted game. The sequence runs one promise-returning step after
 * another, reports progress, and wraps a failure with the step's number and name. The play tests
 * watch or break the real steps through the static StepStarting hook, which is called with the
 * step number. They set it before the game boots and clear it in a finally block, because it
 * outlives the game and would reach the next fight started by any test.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.Setup;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Combat.Setup;

public sealed class SetupSequenceTests
{
    [Fact]
    public void Each_step_starts_only_when_the_one_before_has_resolved_and_the_bar_moves_by_each_steps_share()
    {
        var order = new List<string>();
        // Left pending on purpose, so the sequence can be looked at while it is stuck in step one.
        var first = new Promise();
        var bar = new List<float>();
        var steps = new List<SetupStep>
        {
            new("one", () => { order.Add("one"); return first; }, 0.25f),
            new("two", () => { order.Add("two"); return Promise.Resolved(); }),
            new("three", () => { order.Add("three"); return Promise.Resolved(); }, 0.5f),
        };

        var done = SetupSequence.Run(steps, bar.Add);
        // Step two has not even been called yet, so steps are started one by one and not all at
        // once and then awaited.
        Assert.Equal(["one"], order);
        Assert.Equal(PromiseState.Pending, done.State);

        // Resolving by hand lets the rest run within this call: the other steps return resolved
        // promises, so no frame has to pass before the checks.
        first.Resolve();
        Assert.Equal(["one", "two", "three"], order);
        // The callback gets each step's own share and not a running sum, which would give 0.25 and
        // 0.75. Step two has no share and adds no entry.
        Assert.Equal([0.25f, 0.5f], bar);
        Assert.Equal(PromiseState.Resolved, done.State);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_step_that_is_rejected_or_raises_stops_the_sequence_and_names_itself(bool raises)
    {
        var ran = new List<string>();
        var steps = new List<SetupStep>
        {
            new("map", () => { ran.Add("map"); return Promise.Resolved(); }),
            new("pool", () =>
            {
                ran.Add("pool");
                var cause = new InvalidOperationException("no template");
                // The two ways a step can fail: an exception thrown before any promise exists, and
                // a promise that comes back rejected. Both must end in the same
                // SetupStepException.
                return raises ? throw cause : Promise.Rejected(cause);
            }),
            new("world", () => { ran.Add("world"); return Promise.Resolved(); }),
        };
        Exception? failure = null;

        SetupSequence.Run(steps).Catch(e => failure = e);

        // "world" is missing, so nothing runs after the failed step.
        Assert.Equal(["map", "pool"], ran);
        var step = Assert.IsType<SetupStepException>(failure);
        // Steps are numbered from 1, so "pool", at index 1 of the list, is step 2.
        Assert.Equal((2, "pool"), (step.Number, step.StepName));
        Assert.Equal("Combat set-up step 2 'pool' failed: no template", step.Message);
    }
}

/// <summary>The fight's set-up in the real game: its eighteen steps in order, and a failing step that takes the player back.</summary>
[Collection(GameDriver.Collection)]
public sealed class SetupCombatPlayTests
{
    [Fact]
    public void The_first_dungeon_runs_the_eighteen_steps_in_their_order()
    {
        var started = new List<int>();
        SetupCombatCmd.StepStarting = (n, _) => started.Add(n);
        try
        {
            using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
            // Compares the full list, so a skipped, repeated or swapped step fails as well as a
            // wrong count.
            Assert.Equal(Enumerable.Range(1, 18), started);
            Assert.Contains(game.Log.Entries, e => e.Message == "Combat set-up of 1_1_Normal done");
        }
        finally
        {
            SetupCombatCmd.StepStarting = null;
        }
    }

    [Fact]
    public void A_step_that_fails_writes_an_error_and_takes_the_player_back_with_a_message_instead_of_a_hanging_bar()
    {
        var started = new List<int>();
        SetupCombatCmd.StepStarting = (n, _) =>
        {
            started.Add(n);
            // Throwing from the hook counts as a failure of step 7 itself, which lets the test
            // break a step without damaging the pool or its data.
            if (n == 7) throw new InvalidOperationException("the pool broke");
        };
        try
        {
            using var game = GameDriver.Boot();
            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Arrived("CharacterSelection"));
            Kelvaron.Game.Tests.Features.CharacterScreens.CharacterSelectionSteps.Pick(game, KV.Config.HeroType.Vodire);

            // The player has just created a character, so the way back leads to the hub scene
            // "Main"; the trial in the next test has none and goes back to the hero choice.
            Assert.True(game.Arrived("Main"), game.ActiveScene);
            Assert.False(game.Loading);
            // Step 7 is recorded before the hook throws, so the list ends with 7 and shows that
            // step 8 never began.
            Assert.Equal(Enumerable.Range(1, 7), started);
            Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Error
                && e.Message == "Combat set-up step 7 'Fill the character object pool' failed: the pool broke");
            InfoPopup? Message() => game.Host.FindObjectsOfType<InfoPopup>().FirstOrDefault(p => p.GameObject.ActiveInHierarchy);
            // The message may open some time after the scene has arrived, so it is waited for and
            // not read at once.
            Assert.True(game.Until(() => Message() is not null, 120), "no message; on top: " + game.TopmostPopup?.GetType().Name);
            Assert.Equal(SetupCombatCmd.FailureText, Message()!.lbText!.Text);
        }
        finally
        {
            SetupCombatCmd.StepStarting = null;
        }
    }

    [Fact]
    public void A_trial_whose_set_up_fails_takes_the_player_back_to_the_hero_choice_not_into_the_hub()
    {
        SetupCombatCmd.StepStarting = (n, _) =>
        {
            if (n == 1) throw new InvalidOperationException("the map broke");
        };
        try
        {
            using var game = GameDriver.Boot();
            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Arrived("CharacterSelection"));
            Assert.True(game.Until(() => game.Find<KV.Feature.CS.Popup>() is { } p && p.GameObject.ActiveInHierarchy));
            var selection = game.Find<KV.Feature.CS.Popup>()!;
            selection.OnSelect(KV.Config.HeroType.Ilsara);
            // Capturing begins just before the trial starts, so the check for faults at the end
            // covers the trial and the way back, but not the boot.
            using var log = Log.Capture();
            selection.OnTryClicked();

            // The trial starts from the same scene it returns to, so the scene name alone could
            // already be true before anything has happened. Only the open message proves that the
            // failure was handled.
            Assert.True(game.Until(() => !game.Loading && game.ActiveScene == "CharacterSelection" && game.Find<InfoPopup>() is { } m && m.GameObject.ActiveInHierarchy, 1200),
                "now in " + game.ActiveScene);
            Assert.Equal(SetupCombatCmd.FailureText, game.Find<InfoPopup>()!.lbText!.Text);
            // A trial must leave no character behind in the user's data, even when its fight never
            // starts.
            Assert.Empty(game.Get<KV.ES.UserData>().Characters);
            // The set-up's own failure is the only fault: the hub's trackers were never asked for.
            Assert.DoesNotContain(log.Entries, e => GameDriver.IsFault(e)
                && !(e.Message + e.Exception?.Message).Contains("the map broke", StringComparison.Ordinal));
        }
        finally
        {
            SetupCombatCmd.StepStarting = null;
        }
    }
}
