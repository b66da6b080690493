using System.Text;
using KV.Combat.Skills.Events.Actions;
using KV.Core.Resources;
using KV.Skills.Modifiers;

namespace KV.Skills;

/// <summary>
/// What the running game has met of the fight's kinds: the skill classes made and cast, the action kinds its skills
/// produced and the modifier kinds put on a character. A developer run closes its fight with <see cref="Line"/>,
/// "Kinds met: skills=A,B; actions=X,Y; modifiers=P,Q" (each list in name order). Noting a kind met before costs no
/// allocation.
/// </summary>
public static class KindsMet
{
    public const string Prefix = "Kinds met: ";

    private sealed class State
    {
        public readonly HashSet<string> Skills = new(StringComparer.Ordinal);
        public readonly HashSet<ActionType> Actions = new();
        public readonly HashSet<ModifierKind> Modifiers = new();
    }

    /// <summary>A skill of <paramref name="skill"/>'s class was cast.</summary>
    public static void Skill(Skill skill) => PerHost<State>.Get().Skills.Add(skill.GetType().Name);

    /// <summary>A skill produced an action of <paramref name="kind"/>.</summary>
    public static void Action(ActionType kind) => PerHost<State>.Get().Actions.Add(kind);

    /// <summary>A modifier of <paramref name="kind"/> was put on a character.</summary>
    public static void Modifier(ModifierKind kind) => PerHost<State>.Get().Modifiers.Add(kind);

    public static IReadOnlyCollection<string> Skills => PerHost<State>.Get().Skills;
    public static IReadOnlyCollection<ActionType> Actions => PerHost<State>.Get().Actions;
    public static IReadOnlyCollection<ModifierKind> Modifiers => PerHost<State>.Get().Modifiers;

    /// <summary>Forgets everything met so far in this game.</summary>
    public static void Reset() => PerHost<State>.Reset();

    /// <summary>The closing line of what this game has met.</summary>
    public static string Line()
    {
        var state = PerHost<State>.Get();
        var text = new StringBuilder(Prefix);
        text.Append("skills=").AppendJoin(',', state.Skills.Order(StringComparer.Ordinal));
        text.Append("; actions=").AppendJoin(',', state.Actions.Select(a => a.ToString()).Order(StringComparer.Ordinal));
        text.Append("; modifiers=").AppendJoin(',', state.Modifiers.Select(m => m.ToString()).Order(StringComparer.Ordinal));
        return text.ToString();
    }
}
