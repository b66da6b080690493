using System.Text;
using KV.Combat.Skills.Events.Actions;
using KV.Core.Resources;
using KV.Skills.Modifiers;

namespace KV.Skills;

/// <summary>
/// What the running game has met of the fight's kinds: the skill classes made and cast, the action kinds its skills
/// produced and the modifier kinds put on a character. A developer run closes its fight with <see cref="Line"/>,
/// "Kinds met: skills=A,B; actions=X,Y; modifiers=P,Q" (each list in name order). Noting a kind met before costs no
/// allocation. Beside it, <see cref="ReachLine"/> gives "AI nodes met: ...; trajectories met: ...; goals met: ..."
/// (the behaviour-tree node and service types that ticked, the projectile trajectories that flew and the stage goal
/// and losing-condition types that were checked), so what shipped content reaches can be read off a run. A third line,
/// <see cref="PathsLine"/>, "Paths met: cone hits, lifetime-end events, ...", names the rarer branches of the fight
/// code that were taken (each noted by a constant name through <see cref="Path"/>).
/// </summary>
public static class KindsMet
{
    public const string Prefix = "Kinds met: ";
    public const string ReachPrefix = "AI nodes met: ";
    public const string PathsPrefix = "Paths met: ";

    private sealed class State
    {
        public readonly HashSet<Type> Skills = new();
        public readonly HashSet<ActionType> Actions = new();
        public readonly HashSet<ModifierKind> Modifiers = new();
        public readonly HashSet<Type> AiNodes = new();
        public readonly HashSet<Type> Trajectories = new();
        public readonly HashSet<Type> Goals = new();
        public readonly HashSet<string> Paths = new(StringComparer.Ordinal);
    }

    /// <summary>A skill of <paramref name="skill"/>'s class was cast.</summary>
    /// <remarks>Noted by its type, named only for the lines: a type's name lives in a cache that a full collection may
    /// drop, and the next cast would make it again.</remarks>
    public static void Skill(Skill skill) => PerHost<State>.Get().Skills.Add(skill.GetType());

    /// <summary>A skill produced an action of <paramref name="kind"/>.</summary>
    public static void Action(ActionType kind) => PerHost<State>.Get().Actions.Add(kind);

    /// <summary>A modifier of <paramref name="kind"/> was put on a character.</summary>
    public static void Modifier(ModifierKind kind) => PerHost<State>.Get().Modifiers.Add(kind);

    /// <summary>A behaviour-tree node or service of <paramref name="type"/> ticked.</summary>
    public static void AiNode(Type type) => PerHost<State>.Get().AiNodes.Add(type);

    /// <summary>A projectile flew one step on a trajectory of <paramref name="type"/>.</summary>
    public static void Trajectory(Type type) => PerHost<State>.Get().Trajectories.Add(type);

    /// <summary>A stage checked a goal or losing condition of <paramref name="type"/>.</summary>
    public static void Goal(Type type) => PerHost<State>.Get().Goals.Add(type);

    /// <summary>The fight took the branch named <paramref name="name"/> (a constant such as "cone hits").</summary>
    public static void Path(string name) => PerHost<State>.Get().Paths.Add(name);

    public static IReadOnlyCollection<string> Paths => PerHost<State>.Get().Paths.Order(StringComparer.Ordinal).ToArray();

    public static IReadOnlyCollection<string> Skills => Names(PerHost<State>.Get().Skills, "");
    public static IReadOnlyCollection<ActionType> Actions => PerHost<State>.Get().Actions;
    public static IReadOnlyCollection<ModifierKind> Modifiers => PerHost<State>.Get().Modifiers;

    public static IReadOnlyCollection<string> AiNodes => Names(PerHost<State>.Get().AiNodes, "");
    public static IReadOnlyCollection<string> Trajectories => Names(PerHost<State>.Get().Trajectories, "Trajectory");
    public static IReadOnlyCollection<string> Goals => Names(PerHost<State>.Get().Goals, "");

    /// <summary>Forgets everything met so far in this game.</summary>
    public static void Reset() => PerHost<State>.Reset();

    /// <summary>The closing line of what this game has met.</summary>
    public static string Line()
    {
        var state = PerHost<State>.Get();
        var text = new StringBuilder(Prefix);
        text.Append("skills=").AppendJoin(',', Names(state.Skills, ""));
        text.Append("; actions=").AppendJoin(',', state.Actions.Select(a => a.ToString()).Order(StringComparer.Ordinal));
        text.Append("; modifiers=").AppendJoin(',', state.Modifiers.Select(m => m.ToString()).Order(StringComparer.Ordinal));
        return text.ToString();
    }

    /// <summary>The closing line of the tree nodes, trajectories and stage goals this game has met.</summary>
    public static string ReachLine()
    {
        var text = new StringBuilder(ReachPrefix);
        text.AppendJoin(',', AiNodes);
        text.Append("; trajectories met: ").AppendJoin(',', Trajectories);
        text.Append("; goals met: ").AppendJoin(',', Goals);
        return text.ToString();
    }

    /// <summary>The closing line of the rarer fight branches this game has taken, in name order.</summary>
    public static string PathsLine() => PathsPrefix + string.Join(", ", Paths);

    // Type names in name order; a trajectory is named without its class's common suffix (Boomerang, Homing).
    private static string[] Names(HashSet<Type> types, string suffix) =>
        types.Select(t => suffix.Length > 0 && t.Name.EndsWith(suffix, StringComparison.Ordinal) && t.Name.Length > suffix.Length ? t.Name[..^suffix.Length] : t.Name)
            .Order(StringComparer.Ordinal).ToArray();
}
