using System.Reflection;
using KV.AI;
using KV.Combat.Dungeon.Run;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Projectiles;
using KV.Skills;
using KV.Combat.Skills.Logics;
using KV.Skills.Modifiers;

namespace Kelvaron.Bench;

/// <summary>
/// Everything the game's code can build of each kind a developer fight notes, one "name=A,B,..." line a kind: the
/// skill classes the skill table can make, the action and modifier kinds, the tree node and service classes, the
/// trajectories and the stage goal and losing-condition classes. bench/kinds_table.py sets the fights' notes
/// against it.
/// </summary>
public static class KindsBuilt
{
    public static void Print()
    {
        var made = (IDictionary<string, Func<DefaultKvSkill.Dependencies, Skill>>)typeof(SkillClassTable)
            .GetField("Constructors", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
        Console.WriteLine("skills=" + Join(made.Keys.Select(k => k[(k.LastIndexOf('.') + 1)..])));
        Console.WriteLine("actions=" + Join(Enum.GetNames<ActionType>()));
        Console.WriteLine("modifiers=" + Join(Enum.GetNames<ModifierKind>()));
        var types = typeof(AiNode).Assembly.GetTypes().Where(t => t is { IsAbstract: false, IsInterface: false }).ToArray();
        Console.WriteLine("ainodes=" + Join(types.Where(t => typeof(AiNode).IsAssignableFrom(t) || typeof(AiService).IsAssignableFrom(t)).Select(t => t.Name)));
        Console.WriteLine("trajectories=" + Join(types.Where(t => typeof(TrajectoryLogic).IsAssignableFrom(t))
            .Select(t => t.Name.EndsWith("Trajectory", StringComparison.Ordinal) ? t.Name[..^"Trajectory".Length] : t.Name)));
        Console.WriteLine("goals=" + Join(types.Where(t => typeof(IStageGoal).IsAssignableFrom(t) || typeof(ILosingCondition).IsAssignableFrom(t)).Select(t => t.Name)));
    }

    private static string Join(IEnumerable<string> names) => string.Join(',', names.Distinct().Order(StringComparer.Ordinal));
}
