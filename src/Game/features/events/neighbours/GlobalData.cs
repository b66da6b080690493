using Kelvaron.Mvcs;
using KV.Config;
using KV.ES;

namespace KV.Events;

/// <summary>
/// The shared game state of one run: the live scene contexts (the last is the current one), the pending
/// level-up, the skills unlocked this run and the per-run screen state. Bound across contexts at game start.
/// </summary>
public sealed class GlobalData
{
    private readonly List<IContext> _contexts = new();
    private readonly List<SkillId> _unlockedSkills = new();

    public IReadOnlyList<IContext> Contexts => _contexts;

    /// <summary>The most recently registered live context, or null.</summary>
    public IContext? CurrentContext => _contexts.Count > 0 ? _contexts[^1] : null;

    public PendingLevelUp PendingLevelUp { get; } = new();

    public IReadOnlyList<SkillId> UnlockedSkills => _unlockedSkills;

    public CountryInfo Country { get; set; } = new();

    /// <summary>Whether the server time has been received this run.</summary>
    public bool HasServerTime => EntryClock.HasServerTime;

    /// <summary>The adventure node the map shows next, set by the save-data check.</summary>
    public object? NodeToShow { get; set; }

    public float StoredPosition { get; set; }
    public ScreenId CurrentScreen { get; set; } = ScreenId.MainScene;
    public int ScreenCounter { get; set; }
    public List<object> PendingItems { get; } = new();

    public void RegisterContext(IContext context)
    {
        if (!_contexts.Contains(context)) _contexts.Add(context);
    }

    public void UnregisterContext(IContext context) => _contexts.Remove(context);

    public void AddUnlockedSkills(IEnumerable<SkillId> skills)
    {
        foreach (var skill in skills)
            if (!_unlockedSkills.Contains(skill)) _unlockedSkills.Add(skill);
    }

    /// <summary>Back to the state of a fresh start of play.</summary>
    public void Reset()
    {
        StoredPosition = 0;
        CurrentScreen = ScreenId.MainScene;
        ScreenCounter = 0;
        PendingItems.Clear();
    }
}

/// <summary>A level-up waiting for its popup; several merge into one from the first old level to the last new one.</summary>
public sealed class PendingLevelUp
{
    public int FromLevel { get; private set; }
    public int ToLevel { get; private set; }
    public bool IsPending { get; private set; }

    public void Record(int from, int to)
    {
        if (!IsPending) FromLevel = from;
        IsPending = true;
        ToLevel = to;
    }

    public void Clear() => IsPending = false;
}
