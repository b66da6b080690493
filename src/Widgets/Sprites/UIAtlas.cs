using System.Collections.Concurrent;
using Kelvaron.Engine;

namespace Kelvaron.Widgets;

/// <summary>How a generated sprite is drawn.</summary>
public enum UISpriteKind
{
    /// <summary>An icon image generated from the name.</summary>
    Icon,

    /// <summary>A rounded panel, button or frame drawn as a styled rectangle (any size stays crisp).</summary>
    Frame,

    /// <summary>A flat rectangle (masks, lines, solid fills).</summary>
    Plain,

    /// <summary>Nothing (placeholders such as "empty").</summary>
    Empty,

    /// <summary>A picture painted from its name (backdrops, map and chapter pictures, banner art, tutorial steps).</summary>
    Picture,
}

/// <summary>A sprite of an atlas: its natural size and how it looks.</summary>
public sealed class UISpriteData
{
    public required string Name { get; init; }
    public int Width { get; init; } = 64;
    public int Height { get; init; } = 64;
    public int BorderLeft { get; init; }
    public int BorderRight { get; init; }
    public int BorderTop { get; init; }
    public int BorderBottom { get; init; }
    public UISpriteKind Kind { get; init; }

    /// <summary>Main colour (icon body, frame fill).</summary>
    public Color Color { get; init; } = Color.White;

    public Color BorderColor { get; init; } = Color.White;
    public float Radius { get; init; }
    public float BorderWidth { get; init; }
    public bool Shadow { get; init; }
    public bool Gloss { get; init; }
    public SpriteShape Shape { get; init; }

    public bool HasBorder => BorderLeft > 0 || BorderRight > 0 || BorderTop > 0 || BorderBottom > 0;
}

/// <summary>
/// A named atlas whose sprites are made from their names on first request, so every name exists. The same name
/// gives the same sprite in every atlas and every run.
/// </summary>
public sealed class UIAtlas
{
    private static readonly ConcurrentDictionary<string, UIAtlas> Atlases = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, UISpriteData> _sprites = new(StringComparer.Ordinal);
    private readonly List<string> _names = new();

    private UIAtlas(string name) => Name = name;

    public string Name { get; }

    /// <summary>The atlas of a name (created once per process; atlases hold only generated, immutable data).</summary>
    public static UIAtlas Get(string name) => Atlases.GetOrAdd(name, static n => new UIAtlas(n));

    /// <summary>Register "Atlases/"+name (and name+1..name+count when numbered) with a resource store.</summary>
    public static void RegisterResources(Resources resources, string baseName, int numbered = 0)
    {
        resources.RegisterAsset("Atlases/" + baseName, () => Get(baseName));
        for (int i = 1; i <= numbered; i++)
        {
            string n = baseName + i;
            resources.RegisterAsset("Atlases/" + n, () => Get(n));
        }
    }

    /// <summary>The sprite of a name (generated on first use); null only for an empty name.</summary>
    public UISpriteData? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (_sprites.TryGetValue(name, out var s)) return s;
        var made = _sprites.GetOrAdd(name, SpriteStyle.Describe);
        lock (_names)
        {
            if (!_names.Contains(name)) _names.Add(name);
        }
        return made;
    }

    /// <summary>Every name exists here.</summary>
    public bool HasSprite(string? name) => !string.IsNullOrEmpty(name);

    /// <summary>Names asked for so far, in order of first request.</summary>
    public List<string> GetListOfSprites()
    {
        lock (_names) return new List<string>(_names);
    }

    public override string ToString() => Name;
}
