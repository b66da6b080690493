namespace KV.Conditions;

/// <summary>
/// The account's condition table (the resource "Config/Account/AccountConditionConfig"): the requirements, each a
/// count of one metric's events whose parameters meet its cookies ("MonsterId:107_1"), and the conditions, each met
/// once all its requirements are.
/// </summary>
public sealed class AccountConditionConfig
{
    public const string Path = "Config/Account/AccountConditionConfig";

    public Dictionary<string, AccountRequirementInfo> requirements = new();
    public Dictionary<string, AccountConditionInfo> conditions = new();

    /// <summary>The shipped table; none (logged) when the resource is missing or does not read.</summary>
    public static AccountConditionConfig? LoadShipped()
    {
        if (EngineHost.Current?.Resources.Load<TextAsset>(Path) is not { } text)
        {
            Log.Error("No account condition table at " + Path);
            return null;
        }
        try
        {
            return Kelvaron.Engine.Json.JsonMapper.Default.Deserialize<AccountConditionConfig>(text.Text);
        }
        catch (Exception e)
        {
            Log.Error("The account condition table does not read: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Adds every requirement and then every condition to the tracker. A requirement naming no metric of the
    /// catalogue, a cookie that does not parse or a rule other than "gt" is logged and left out, and so is a
    /// condition naming a requirement that is not there (it could never be met).
    /// </summary>
    public void Fill(AccountConditionTracker tracker)
    {
        var added = new HashSet<int>();
        foreach (var (key, row) in requirements)
        {
            try
            {
                if (!Enum.TryParse<TrackerMetric>(row.metric, ignoreCase: false, out var metric) || !Enum.IsDefined(metric) || int.TryParse(row.metric, out _))
                    throw new ArgumentException($"no metric '{row.metric}'");
                tracker.AddProperty(new TrackerPropertyDefinition(row.id, row.cookies.ToArray(), row.rule, row.activationValue, row.initialValue) { metric = (int)metric });
                added.Add(row.id);
            }
            catch (Exception e) when (e is ArgumentException or FormatException)
            {
                Log.Error($"Account requirement {key} left out: {e.Message}");
            }
        }
        foreach (var (key, row) in conditions)
        {
            var missing = row.requirements.Where(id => !added.Contains(id)).ToList();
            if (missing.Count > 0 || row.requirements.Count == 0)
            {
                Log.Error($"Account condition {key} left out: " + (missing.Count > 0 ? "no requirement " + string.Join(", ", missing) : "it lists no requirement"));
                continue;
            }
            tracker.AddCondition(row.id, row.requirements.ToArray());
        }
    }
}

/// <summary>One requirement of the account's condition table.</summary>
public sealed class AccountRequirementInfo
{
    public int id;
    public string metric = string.Empty;
    public List<string> cookies = new();
    public string rule = "gt";
    public int activationValue;
    public int initialValue;
}

/// <summary>One condition of the account's condition table: the requirements it needs, all of them.</summary>
public sealed class AccountConditionInfo
{
    public int id;
    public List<int> requirements = new();
}
