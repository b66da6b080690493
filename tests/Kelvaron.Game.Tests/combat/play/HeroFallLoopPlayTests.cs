using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Animations;
using KV.Movement;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>The real first fight: a jump's fall loop starts once the jump's own clip has stopped playing and the hero is past the top.</summary>
[Collection(GameDriver.Collection)]
public sealed class HeroFallLoopPlayTests
{
    [Fact]
    public void The_fall_loop_starts_on_the_frame_the_jump_clip_stops_playing()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var hero = logic.Hero!;
        var movement = hero.GetComponent<CharacterMovement>()!;
        var player = hero.GetComponent<AnimationHolder>()!.Player()!;
        Assert.True(game.Until(() => movement.IsGrounded, 300));

        var frames = new List<string>();
        for (var f = 0; f < 240 && (frames.Count < 5 || !movement.IsGrounded); f++)
        {
            if (f % 20 == 0 && movement.IsGrounded && frames.Count == 0) game.Press(Key.K);
            game.Step();
            if (frames.Count == 0 && movement.IsGrounded) continue;
            frames.Add(string.Join("+", player.CurrentNames()) + (movement.IsGrounded ? " (ground)" : ""));
        }
        var seen = string.Join("\n", frames.Select((x, i) => i + ": " + x));
        // The jump clip plays from the take-off; on the frame it stops playing (the hero past the top by then) the fall
        // loop takes over, with no frame of anything else between them.
        var over = frames.FindIndex(x => !x.Contains("JumpUpper", StringComparison.Ordinal));
        Assert.True(over > 0, seen);
        Assert.StartsWith("JumpFallLoop", frames[over]);
        Assert.DoesNotContain(frames.Take(over), x => x.Contains("JumpFallLoop", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
