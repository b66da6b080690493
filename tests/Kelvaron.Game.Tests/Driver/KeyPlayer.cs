using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Movement;

namespace Kelvaron.Game.Tests.Driver;

/// <summary>
/// Plays a fight by the keys the way a new player does: walks to the nearest monster still standing, attacks it
/// (jumping at one in the air), casts a skill now and then, and walks on to the right when none stands. It sees only
/// what a player sees of the fight (where the fighters are), never the run's own state, and notes how long each
/// stage took, so a test can tell a stage that left the player without a way on.
/// </summary>
public sealed class KeyPlayer(GameDriver game)
{
    private static readonly Key[] Held = [Key.A, Key.D, Key.J, Key.K, Key.U, Key.I, Key.O];
    private int _frame;

    /// <summary>Seconds spent in each stage, by stage number, for the stages begun.</summary>
    public Dictionary<int, float> StageSeconds { get; } = new();

    /// <summary>
    /// Plays until the fight ends (the win or the lose screen shows) or <paramref name="maxSeconds"/> of fight pass;
    /// true when the win screen shows.
    /// </summary>
    public bool PlayFight(float maxSeconds = 300f)
    {
        var logic = game.Find<DungeonLogic>() ?? throw new InvalidOperationException("No fight is running");
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 1200), "the hero never stood up");
        var frames = (int)(maxSeconds * 60);
        try
        {
            for (var i = 0; i < frames; i++)
            {
                if (Won(game)) return true;
                if (game.Find<KV.Combat.End.DungeonLosePopup>() is { GameObject.ActiveInHierarchy: true }) return false;
                if (logic.Script is { CurrentStageNumber: > 0 } run)
                    StageSeconds[run.CurrentStageNumber] = StageSeconds.GetValueOrDefault(run.CurrentStageNumber) + GameDriver.FrameSeconds;
                Decide(logic);
                game.Step();
            }
            return Won(game);
        }
        finally
        {
            foreach (var key in Held) game.Host.Input.SetKey(key, false);
        }
    }

    public static bool Won(GameDriver game) => game.Find<KV.Combat.End.AdventureWinPopup>() is { GameObject.ActiveInHierarchy: true };

    private void Decide(DungeonLogic logic)
    {
        _frame++;
        var input = game.Host.Input;
        foreach (var key in Held) input.SetKey(key, false);
        if (logic.Hero?.GetComponent<CharacterMovement>() is not { } hero) return;
        var here = hero.Position;
        Entity? nearest = null;
        var best = float.MaxValue;
        foreach (var monster in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature))
        {
            if (monster.GetComponent<HealthComponent>() is not { Hp: > 0 } || monster.GetComponent<CharacterMovement>() is not { } at) continue;
            var d = MathF.Abs(at.Position.X - here.X);
            if (d < best)
            {
                best = d;
                nearest = monster;
            }
        }
        if (nearest?.GetComponent<CharacterMovement>() is not { } target)
        {
            input.SetKey(Key.D, true);
            return;
        }
        var dx = target.Position.X - here.X;
        if (MathF.Abs(dx) > 1.6f) input.SetKey(dx > 0 ? Key.D : Key.A, true);
        else
        {
            // Facing the monster, attack in short presses; one in the air is jumped at.
            if (_frame % 40 == 0) input.SetKey(dx > 0 ? Key.D : Key.A, true);
            if (target.Position.Y - here.Y > 1.2f && _frame % 45 < 2) input.SetKey(Key.K, true);
            input.SetKey(Key.J, _frame % 8 < 4);
        }
        // A skill now and then, as a player tries the buttons.
        if (_frame % 150 == 0) input.SetKey(Key.U, true);
        if (_frame % 210 == 0) input.SetKey(Key.I, true);
        if (_frame % 330 == 0) input.SetKey(Key.O, true);
    }
}
