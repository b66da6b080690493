using KV.Combat.Skills;
using KV.Combat.Skills.Modifiers;

namespace KV.Core.Effects;

/// <summary>A preset's number and name.</summary>
public sealed class PresetName
{
    public int id;
    public string name = string.Empty;
}

/// <summary>A named modifier configuration that designers start from.</summary>
public sealed class ModifierPreset
{
    public PresetName name = new();
    public BaseModifierConfig config = new StaggerModifierConfig();
    public bool editorExpanded;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "Id: '{0}' Name: '{1}'", name.id, name.name);
}

/// <summary>The library of modifier presets: numbered in insertion order, a number never handed out twice.</summary>
public sealed class PresetCollection
{
    public int lastId;
    public List<ModifierPreset> presets = new();
    public string editorText = string.Empty;
    public bool editorFlag;
    public int editorIndex = -1;
    public bool editorShowAll;
    public bool editorDirty;

    public void Add(ModifierPreset? preset)
    {
        if (preset is null) return;
        lastId += 1;
        preset.name.id = lastId;
        presets.Add(preset);
    }
}

/// <summary>
/// The designers' data asset of modifier presets, at "Config/Combat/Modifiers/Editor/Presets": the library as
/// pretty-printed JSON lines whose typed values keep each configuration's own class. The fight never reads it.
/// </summary>
public sealed class ModifierPresetConfig
{
    public const string Folder = "Config/Combat/Modifiers/Editor";
    public const string Name = "Presets";
    public const string Extension = ".asset";

    public string[] presets = [];

    [JsonIgnoreMember] private PresetCollection? collection;
    [JsonIgnoreMember] public bool editorOpen;
    [JsonIgnoreMember] public string editorText = string.Empty;

    public static string ResourcePath() => Folder + "/" + Name;

    public static string AssetPath() => ResourcePath() + Extension;

    /// <summary>The library read from the asset's lines (read once, on first use).</summary>
    public PresetCollection Collection() => collection ??= ParseCollection(presets);

    public static PresetCollection ParseCollection(string[] lines) => new JsonImport(lines).ToObject<PresetCollection>();

    public static string[] ToLines(PresetCollection collection) => new JsonExport(collection, typeHinting: true).ToJsonLines();
}
