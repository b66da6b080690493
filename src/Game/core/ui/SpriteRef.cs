namespace KV.Core.UI;

/// <summary>
/// A sprite by name: its sprite, its atlas, a height (above 0, the sprite keeps its aspect ratio at that height)
/// and whether the atlas is loaded from the atlas resources; <see cref="GameUtils.ApplySprite"/> puts it on a sprite.
/// </summary>
public sealed record SpriteRef(string SpriteName, string AtlasName, int Size, bool LoadFromResources = false);
