namespace KV.Feature.Q;

/// <summary>The rule that says when a requirement is satisfied; only "greater than or at the target" exists.</summary>
public enum ActivationRule
{
    gt = 0,
}

/// <summary>Reads and writes a requirement's progress where its owner keeps it.</summary>
public sealed class ProgressAccessor(Func<int> get, Action<int> set)
{
    public int Get() => get();
    public void Set(int value) => set(value);
}

/// <summary>
/// Counts events against requirements: an event adds its amount to every requirement registered for it whose
/// cookies the event's cookies match (<see cref="Matcher"/>); groups of requirements complete when all their members reach their targets,
/// and each group is reported once.
/// </summary>
public sealed class MetricEngine
{
    public sealed class Requirement(int id, ProgressAccessor progress, ActivationRule rule, int target, int initialValue, QuestCookie[] cookies, bool counts)
    {
        public int Id { get; } = id;
        public ProgressAccessor Progress { get; } = progress;
        public ActivationRule Rule { get; } = rule;
        public int Target { get; } = target;
        public int InitialValue { get; } = initialValue;
        public QuestCookie[] Cookies { get; } = cookies;

        /// <summary>Whether events add to its progress (a level requirement's progress is kept by its owner).</summary>
        public bool Counts { get; } = counts;

        public bool Satisfied => Progress.Get() >= Target;
    }

    private sealed class Group(int id, int[] members, bool reported)
    {
        public int Id { get; } = id;
        public int[] Members { get; } = members;
        public bool Reported { get; set; } = reported;
    }

    private readonly Dictionary<int, Requirement> _requirements = new();
    private readonly Dictionary<QuestMetric, int[]> _events = new();
    private readonly List<Group> _groups = new();

    /// <summary>Decides whether an event counts for a requirement.</summary>
    public IQuestCookieMatcher Matcher { get; set; } = new QuestCookieMatcher();

    public void RegisterRequirement(Requirement requirement) => _requirements[requirement.Id] = requirement;

    public void RegisterEvent(QuestMetric id, int[] requirementIds) => _events[id] = requirementIds;

    public void RegisterGroup(int id, int[] members, bool reported = false) => _groups.Add(new Group(id, members, reported));

    /// <summary>Adds <paramref name="amount"/> to every counting requirement of the event that the cookies match.</summary>
    public void RecordEvent(QuestMetric id, int amount, QuestCookie[] cookies)
    {
        foreach (var requirement in Match(id, cookies))
        {
            if (!requirement.Counts) continue;
            if (amount < 0) throw new InvalidOperationException($"Property id '{requirement.Id}' value '{amount}'");
            requirement.Progress.Set(requirement.Progress.Get() + amount);
        }
    }

    /// <summary>The requirements of the event whose cookies the event's cookies match.</summary>
    public List<Requirement> Match(QuestMetric id, QuestCookie[] cookies)
    {
        var matched = new List<Requirement>();
        if (!_events.TryGetValue(id, out var ids)) return matched;
        foreach (var requirementId in ids)
            if (_requirements.TryGetValue(requirementId, out var requirement) && Matches(id, requirement, cookies)) matched.Add(requirement);
        return matched;
    }

    /// <summary>The groups not yet reported whose members are all satisfied; they are marked reported.</summary>
    public List<int> CollectCompleted()
    {
        var done = new List<int>();
        foreach (var group in _groups)
        {
            if (group.Reported) continue;
            var all = true;
            foreach (var member in group.Members)
                if (!_requirements.TryGetValue(member, out var requirement) || !requirement.Satisfied) { all = false; break; }
            if (!all) continue;
            group.Reported = true;
            done.Add(group.Id);
        }
        return done;
    }

    private bool Matches(QuestMetric id, Requirement requirement, QuestCookie[] cookies) =>
        Matcher.Matches(requirement.Id, requirement.Cookies, id, cookies);
}
