/*
 * Walks the hero up to standing grass, stops, and slashes until a tuft is cut. Since the hero's
 * body cuts grass too, distances are measured before and after the slashes to show that the blade
 * did it. The tufts are collected once, so later queries skip destroyed ones.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Config;
using KV.Core.Effects;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>On the forest map the hero's slashes cut the grass in front of it.</summary>
[Collection(GameDriver.Collection)]
public sealed class GrassMowingPlayTests
{
    [Fact]
    public void The_heros_slashes_cut_the_tufts_they_sweep_over()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var character = logic.Hero!.CharacterOfOrNull()!;
        var hero = character.SceneObject()!;
        var tufts = game.Host.FindObjectsOfType<Mowing>();
        Assert.NotEmpty(tufts);
        // Walk right until an uncut tuft stands within a slash's reach but out of the hero's body (walking into
        // a tuft cuts it too).
        Mowing? Ahead() => tufts.Where(t => !t.IsDestroyed && !t.Mowed && t.Transform.Position.X - hero.Transform.Position.X is > 0.9f and < 1.6f)
            .FirstOrDefault();
        game.Hold(Key.D);
        var found = game.Until(() => Ahead() is not null, 600);
        game.Release(Key.D);
        Assert.True(found, "no tuft came within reach");
        game.Step(2);
        // Measured again because the hero may have moved on while stopping; the wider window keeps
        // a tuft found at 0.9 that is now at 0.8. All candidates are kept, as a slash may cut any
        // of them.
        var ahead = tufts.Where(t => !t.IsDestroyed && !t.Mowed && t.Transform.Position.X - hero.Transform.Position.X is > 0.5f and < 2f).ToList();
        Assert.NotEmpty(ahead);

        // Up to six slashes, 12 frames apart, ending early once one of the candidates is mowed.
        for (var i = 0; i < 6 && !ahead.Any(t => t.Mowed); i++)
        {
            game.Press(Key.J);
            game.Step(12);
        }
        var cut = ahead.FirstOrDefault(t => t.Mowed);
        Assert.True(cut is not null, "no slash cut the grass in front of the hero");
        Assert.NotNull(cut.Effect);
        Assert.True(cut.Transform.Position.X - hero.Transform.Position.X > 0.5f, "the hero's body, not a slash, reached the tuft");
        // A cut tuft hides its own mesh and holds an effect, so both are checked.
        Assert.False(cut.GetComponent<MeshRenderer>()!.Enabled);
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception || e.Message.Contains("mowing", StringComparison.Ordinal));
    }
}
