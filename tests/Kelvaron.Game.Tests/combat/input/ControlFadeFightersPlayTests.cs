using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Widgets;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hud;
using KV.Combat.World;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Input;

/// <summary>
/// In the first dungeon, the fighters the controls are tested against follow the fight from frame to frame: every
/// enabled, living fighter with its pivots counts, a monster set aside (disabled) or fallen (its health gone) counts
/// no more from the next frame, and one back in the fight counts again.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ControlFadeFightersPlayTests
{
    [Fact]
    public void The_fighters_looked_through_are_every_frame_the_enabled_living_ones_with_pivots()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon(heroWalks: true);
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        Assert.True(game.Until(() => KV.Combat.Input.Input.Instance is { Hero: not null, Fade: not null }, 300));
        var fade = KV.Combat.Input.Input.Instance!.Fade!;
        Assert.True(game.Until(() => Monster(logic) is not null, 2400), "no monster came");
        var monster = Monster(logic)!;
        var camera = Camera.Main!;
        // The fighters as the fight stands: enabled, with both pivots, not fallen, in front of the camera.
        int Expected() => logic.World.World.Entities.Count(e =>
            e.IsEnabled && e.GetComponent<CharacterPivotsComponent>()?.Pivots is { Head: { } head, Feet: { } feet }
            && EngineObject.IsAlive(head) && EngineObject.IsAlive(feet) && e.GetComponent<HealthComponent>() is null or { Hp: > 0 }
            && (camera.Orthographic || camera.WorldToViewportPoint(head.Transform.Position).Z > 0));

        var seen = new List<(int frame, int counted, int expected)>();
        for (int frame = 0; frame < 120; frame++)
        {
            if (frame == 20) monster.Disable();
            if (frame == 50) monster.Enable();
            if (frame == 80) monster.GetComponent<HealthComponent>()!.SetHp(0);
            game.Step(1);
            seen.Add((frame, fade.FightersSeen, Expected()));
        }

        Assert.All(seen, s => Assert.True(s.counted == s.expected, $"frame {s.frame}: {s.counted} fighters looked through, {s.expected} in the fight"));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    private static Kelvaron.Ecs.Entity? Monster(DungeonLogic logic) =>
        logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).FirstOrDefault(m =>
            m.IsEnabled && m.GetComponent<CharacterPivotsComponent>()?.Pivots is { Head: not null, Feet: not null }
            && m.GetComponent<HealthComponent>() is { Hp: > 0 });
}
