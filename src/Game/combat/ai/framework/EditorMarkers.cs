namespace KV.AI;

// Markers the tree editor reads; the tick never looks at them.

/// <summary>The editor menu path of a node class ("Composite/Sequence").</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class NodeMenuAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}

/// <summary>A second menu marker of the same shape; no class carries it yet.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class NodeMenu2Attribute(string path) : Attribute
{
    public string Path { get; } = path;
}

/// <summary>The editor menu name of a service class.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ServiceMenuAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>The label the editor shows for a field.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class FieldLabelAttribute(string label) : Attribute
{
    public string Label { get; } = label;
}

/// <summary>A flag that shows the field after it while set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ToggleFieldAttribute(bool toggles = true) : Attribute
{
    public bool Toggles { get; } = toggles;
}

/// <summary>A field shown only while the toggle before it is set.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ShownWhenToggledAttribute : Attribute;

/// <summary>Names the value ("rate", "cooldown", "valuePerHit") an aggressive bonus adds to.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class AggressiveTargetAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}
