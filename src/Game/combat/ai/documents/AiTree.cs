namespace KV.AI;

[JsonEnumAsNumber]
public enum TreeVariableKind
{
    State = 0,
    Sp = 1,
    Cooldown = 2,
}

/// <summary>A named tree variable; its name is used as a blackboard key.</summary>
public sealed class TreeVariableInfo
{
    public int id;
    public string stateName = "empty";
}

/// <summary>A reference by kind and id into a tree's variable tables.</summary>
public sealed class TreeVariableRef
{
    public int stateId;
    public TreeVariableKind stringGroup;

    public TreeVariableRef() { }

    public TreeVariableRef(TreeVariableKind kind) => stringGroup = kind;

    [JsonIgnoreMember] public AiTree? Tree { get; private set; }

    public void Bind(AiTree tree) => Tree = tree;

    public TreeVariableInfo? Resolve() => Tree?.FindVariable(stateId, stringGroup);

    /// <summary>The referenced variable's name; "null" without a tree or such a variable.</summary>
    public string Name => Resolve()?.stateName ?? "null";

    /// <summary>The name used as a blackboard key: empty when the reference does not resolve.</summary>
    public string Key => Resolve()?.stateName ?? string.Empty;

    public void SetFrom(TreeVariableInfo variable) => stateId = variable.id;

    public void CreateNew()
    {
        if (Tree is not null) stateId = Tree.NewVariable(stringGroup).id;
    }

    public List<TreeVariableInfo> Variables => Tree?.Variables(stringGroup) ?? new List<TreeVariableInfo>();
}

/// <summary>Binds the tree-variable references a node or service holds in its own fields to the tree it is part of.</summary>
public static class TreeVariableRefs
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, System.Reflection.FieldInfo[]> Fields = new();

    public static void BindAll(object owner, AiTree tree)
    {
        foreach (var field in Fields.GetOrAdd(owner.GetType(), OwnFields))
        {
            if (field.GetValue(owner) is TreeVariableRef reference) reference.Bind(tree);
        }
    }

    private static System.Reflection.FieldInfo[] OwnFields(Type type) => type
        .GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic)
        .Where(f => f.FieldType == typeof(TreeVariableRef))
        .ToArray();
}

/// <summary>A preset of a tree, found by its key.</summary>
public interface IAiPreset
{
    string Key { get; set; }
}

/// <summary>A named cooldown service that nodes of a tree share by naming its key.</summary>
public sealed class CooldownPreset : IAiPreset
{
    public string key = string.Empty;
    public SetCooldownService cooldownService = new();
    public SetCooldownService2? setCooldownService2;

    [JsonIgnoreMember]
    public string Key
    {
        get => key;
        set { }
    }
}

/// <summary>A named rate condition that conditions of a tree share by naming its key.</summary>
public sealed class RatePreset : IAiPreset
{
    public string key = string.Empty;
    public RateCondition rateCondition = new();

    [JsonIgnoreMember]
    public string Key
    {
        get => key;
        set { }
    }
}

/// <summary>A data asset holding one cooldown preset (tools only).</summary>
public sealed class CooldownPresetAsset
{
    public CooldownPreset? preset;
}

/// <summary>A data asset holding one rate preset (tools only).</summary>
public sealed class RatePresetAsset
{
    public RatePreset? preset;
}

/// <summary>
/// One behaviour tree: its root, its cooldown and rate presets and its variable tables. Instances are built
/// per agent from a cached parse (see <see cref="Utils.GetTreeCopy"/>).
/// </summary>
public sealed class AiTree
{
    public List<TreeVariableInfo> cdKeyInfos = new();
    public List<CooldownPreset> cooldownPreset = new();
    public List<RatePreset> ratePresets = new();
    public Root root = new();
    public List<TreeVariableInfo> spKeyInfos = new();
    public List<TreeVariableInfo> stateInfos = new();

    /// <summary>The 0..1 scale of the tree's aggressive bonuses; set on every build.</summary>
    public float aggressiveValue;

    [JsonIgnoreMember] public bool Built { get; set; }
    [JsonIgnoreMember] public AICfg? Config { get; private set; }

    [JsonIgnoreMember]
    public float AggressiveValue
    {
        get => aggressiveValue;
        set => aggressiveValue = value;
    }

    public Root Root => root;

    public void Configure(AICfg? config)
    {
        Config = config;
        foreach (var preset in cooldownPreset)
        {
            preset.cooldownService?.Bind(this);
            preset.setCooldownService2?.Bind(this);
        }
        foreach (var preset in ratePresets) preset.rateCondition?.Bind(this);
    }

    public CooldownPreset? FindCooldownPreset(string key) => cooldownPreset.Find(p => p.key == key);

    public RatePreset? FindRatePreset(string key) => ratePresets.Find(p => p.key == key);

    public CooldownPreset? AddCooldownPreset(string key)
    {
        if (FindCooldownPreset(key) is not null)
        {
            Log.Error("Has Created preset with key " + key);
            return null;
        }
        var preset = new CooldownPreset { key = key };
        preset.cooldownService.Bind(this);
        cooldownPreset.Add(preset);
        return preset;
    }

    public RatePreset? AddRatePreset(string key)
    {
        if (FindRatePreset(key) is not null)
        {
            Log.Error("Has Created preset with key " + key);
            return null;
        }
        var preset = new RatePreset { key = key };
        preset.rateCondition.Bind(this);
        ratePresets.Add(preset);
        return preset;
    }

    public void RemoveCooldownPreset(string key)
    {
        var index = cooldownPreset.FindIndex(p => p.key == key);
        if (index >= 0) cooldownPreset.RemoveAt(index);
    }

    public void RemoveRatePreset(string key)
    {
        var index = ratePresets.FindIndex(p => p.key == key);
        if (index >= 0) ratePresets.RemoveAt(index);
    }

    public List<TreeVariableInfo> Variables(TreeVariableKind kind) => kind switch
    {
        TreeVariableKind.State => stateInfos,
        TreeVariableKind.Sp => spKeyInfos,
        TreeVariableKind.Cooldown => cdKeyInfos,
        _ => new List<TreeVariableInfo>(),
    };

    public TreeVariableInfo NewVariable(TreeVariableKind kind)
    {
        var list = Variables(kind);
        var variable = new TreeVariableInfo { id = list.Count == 0 ? 1 : list[^1].id + 1, stateName = "empty" };
        list.Add(variable);
        return variable;
    }

    public TreeVariableInfo? FindVariable(int id, TreeVariableKind kind)
    {
        if (id < 1) return null;
        foreach (var variable in Variables(kind))
        {
            if (variable.id == id) return variable;
        }
        return null;
    }

    public void RemoveVariable(TreeVariableInfo variable, TreeVariableKind kind) => Variables(kind).Remove(variable);
}
