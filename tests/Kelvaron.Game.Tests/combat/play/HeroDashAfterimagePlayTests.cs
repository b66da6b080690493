/*
 * Runs one dash for each hero type and follows its afterimages through the DashShadow on the
 * hero's scene object. The hero must be grounded and idle before L is pressed, and its starting
 * position is read before the dash. The checks then go from active copies, to the look and place
 * of the oldest listed one, to an empty active list and a filled free list.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Config;
using KV.Skills;
using KV.Core.Effects;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>In the real first fight the hero's dash leaves afterimages that fade and go.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroDashAfterimagePlayTests
{
    [Theory]
    [InlineData(HeroType.Vodire)]
    [InlineData(HeroType.Vezivi)]
    public void A_dash_on_the_ground_leaves_fading_afterimages_of_the_hero_behind_it(HeroType hero)
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon(hero);
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var character = logic.Hero!.CharacterOfOrNull()!;
        var machine = logic.Hero!.GetComponent<KV.Combat.Hero.HeroController>()!.HeroStateMachine!.Machine();
        Assert.True(game.Until(() => character.IsOnGround() && machine.CurrentStateName == KV.Combat.Hero.HeroStateNames.Idle, 300));
        var owner = character.SceneObject()!;
        var start = owner.Transform.Position;

        game.Press(Key.L);
        Assert.True(game.Until(() => owner.GetComponent<DashShadow>() is { Active.Count: > 1 }, 30), "the dash left no afterimages");
        var shadow = owner.GetComponent<DashShadow>()!;
        var copy = shadow.Active[0];
        Assert.True(copy.Object.ActiveSelf);
        Assert.NotEqual(owner, copy.Object);
        Assert.Equal(owner.Name, copy.Object.Name); // the hero's own figure (the dash names no afterimage)
        // Both sides are distances from the start, so the check holds for a dash either way: with
        // the hero 3 away and the copy 1 away, 1 < 3.01 passes. The 0.01 also lets a copy level
        // with the hero pass.
        Assert.True(MathF.Abs(copy.Object.Transform.Position.X - start.X) < MathF.Abs(owner.Transform.Position.X - start.X) + 0.01f,
            "the first afterimage is not behind the hero");
        var faded = Assert.Single(copy.materials);
        Assert.True(faded.EffectiveColor.A < 1f);

        // After the dash every afterimage fades out and returns to the pool.
        Assert.True(game.Until(() => shadow.Active.Count == 0, 120), "the afterimages never went");
        Assert.NotEmpty(shadow.FreeList);
        // Besides exceptions, a log entry of any level that mentions "shadow" in any casing fails
        // the test, and its text becomes the failure message.
        var bad = game.Log.Entries.Where(e => e.Level == LogLevel.Exception || e.Message.Contains("shadow", StringComparison.OrdinalIgnoreCase)).Select(e => e.Message).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad));
    }
}
