/*
 * Starts a dungeon fight, waits until its hero is enabled, then resolves the listener from the top
 * context's binder and compares it with the running fight.
 */
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Commands;

namespace Kelvaron.Game.Tests.Combat.Commands;

/// <summary>The fight's hit feedback listener, bound by the start sequence, carries the fight's dungeon logic and hero.</summary>
[Collection(GameDriver.Collection)]
public sealed class HitFeedbackListenerPlayTests
{
    [Fact]
    public void The_started_fight_binds_a_listener_filled_with_its_dungeon_logic_and_its_heros_uid()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));

        var binder = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder;
        var listener = binder.GetInstance<HitFeedbackListener>();
        Assert.Same(logic, listener.DungeonLogic);
        // The uid is checked against both the bound value and the live hero, so a binding that
        // named another entity would fail even if the listener agreed with it.
        Assert.Equal(binder.GetInstance<uint>(CombatBindingName.UidOfEntityUsedToEvaluateDungeonResult), listener.HeroUid);
        Assert.Equal((uint)logic.Hero!.UniqueId, listener.HeroUid);
    }
}
