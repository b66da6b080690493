using KV.Core.Resources;

namespace KV.Core;

public static partial class GameUtils
{
    public const string AtlasBasePath = "Atlases/";

    /// <summary>The largest number a numbered atlas carries.</summary>
    public const int MaxAtlasNumber = 19;

    private sealed class AtlasCache
    {
        public readonly Dictionary<string, UIAtlas?> Atlases = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// Puts <paramref name="info"/> on <paramref name="sprite"/>: its sprite name, its atlas (from the atlas resources
    /// when it says so, else by the shared look-up by name) and, when its size is above 0, that height with the
    /// sprite's own aspect ratio. Nothing happens when either is missing.
    /// </summary>
    public static void ApplySprite(UISprite? sprite, KV.Core.UI.SpriteRef? info)
    {
        if (sprite is null || info is null) return;
        sprite.Atlas = (info.LoadFromResources ? GetAtlas(info.AtlasName) : null) ?? UIAtlas.Get(info.AtlasName);
        sprite.SpriteName = info.SpriteName;
        if (info.Size <= 0) return;
        var data = sprite.GetAtlasSprite();
        var width = data is { Height: > 0 } ? (int)MathF.Round((float)info.Size * data.Width / data.Height) : info.Size;
        sprite.KeepAspectRatio = AspectRatioSource.Free;
        sprite.SetDimensions(width, info.Size);
        sprite.KeepAspectRatio = AspectRatioSource.BasedOnHeight;
        sprite.AspectRatio = (float)width / info.Size;
    }

    /// <summary>The template at <paramref name="path"/>, looked up afresh (no cache).</summary>
    public static Template? LoadTemplate(string path) => EngineHost.Current?.Resources.GetTemplate(path);

    /// <summary>The atlas "Atlases/" + <paramref name="name"/>, loaded once.</summary>
    public static UIAtlas? GetAtlas(string name) => LoadCached<UIAtlas>(AtlasBasePath + name);

    public static UIAtlas? ElementAtlas() => GetAtlas(AtlasNames.ATLAS_ELEMENT);

    public static UIAtlas? ElementAtlas2() => GetAtlas(AtlasNames.ATLAS_ELEMENT + "2");

    public static UIAtlas? IconAtlas() => GetAtlas(AtlasNames.ICON_ATLAS + "1");

    /// <summary>
    /// The first numbered atlas of <paramref name="baseName"/> (1 to 19) that holds the sprite, else
    /// <paramref name="fallback"/>. A missing numbered atlas ends the search with a log line.
    /// </summary>
    public static UIAtlas? FindAtlasForSprite(string spriteName, string baseName, UIAtlas? fallback)
    {
        var cache = PerHost<AtlasCache>.Get().Atlases;
        for (var n = 1; n <= MaxAtlasNumber; n++)
        {
            var path = AtlasBasePath + baseName + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!cache.TryGetValue(path, out var atlas) || atlas is null)
            {
                atlas = EngineHost.Current?.Resources.Load<UIAtlas>(path);
                cache[path] = atlas;
            }
            if (atlas is null)
            {
                Log.Error(path + " is null " + spriteName + " " + path);
                break;
            }
            if (AtlasHasSprite(spriteName, baseName, atlas)) return atlas;
        }
        return fallback;
    }

    /// <summary>Whether <paramref name="atlas"/> is one of <paramref name="baseName"/>'s and holds the sprite.</summary>
    public static bool AtlasHasSprite(string spriteName, string baseName, UIAtlas? atlas) =>
        atlas is not null && atlas.Name.Contains(baseName, StringComparison.Ordinal) && atlas.HasSprite(spriteName);

    /// <summary>The character table's entry for the character, through the table's own look-up; null when it has none.</summary>
    public static CharacterConstantStat? FindCharacterInfo(CharacterId character, HeroAndMonsterConfig table) =>
        table.TryGetConstantStat(character, out var stat) ? stat : null;
}
