/*
 * Checks what GameUtils.ApplySprite changes on a sprite and what it leaves alone. Each test starts
 * from the same sprite made by Sprite, applies a reference, and compares name, atlas and
 * dimensions with that start. The host is created in the constructor, before any sprite, and
 * disposed before its data folder is removed.
 */
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core;
using KV.Core.UI;

namespace Kelvaron.Game.Tests.Core.UI;

/// <summary>A sprite named by a sprite reference: its name, its atlas and, with a size, that height at the sprite's own shape.</summary>
public sealed class ApplySpriteTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-apply-sprite-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;

    public ApplySpriteTests()
    {
        Directory.CreateDirectory(_dir);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _dir });
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The start state differs from every reference used here in name and atlas, so a value that
    /// was not applied shows up.
    /// </summary>
    private static UISprite Sprite()
    {
        var sprite = new GameObject("sprite").AddComponent<UISprite>();
        sprite.AtlasName = "IconAtlas";
        sprite.SpriteName = "icon_gold";
        sprite.SetDimensions(30, 20);
        return sprite;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reference_names_the_sprite_and_its_atlas_and_a_size_of_0_keeps_the_sprites_size(bool fromResources)
    {
        var sprite = Sprite();
        // The size of 0 asks for no resizing, so 30 by 20 must survive, wherever the reference
        // says the sprite comes from.
        GameUtils.ApplySprite(sprite, new SpriteRef("btn_deactive", "AtlasElement", 0, fromResources));
        Assert.Equal("btn_deactive", sprite.SpriteName);
        Assert.Equal("AtlasElement", sprite.AtlasName);
        Assert.Equal((30, 20), (sprite.Width, sprite.Height));
    }

    [Fact]
    public void A_size_is_the_height_and_the_width_follows_the_sprites_own_shape()
    {
        var sprite = Sprite();
        // A chapter picture is wider than high (280 by 240).
        GameUtils.ApplySprite(sprite, new SpriteRef("picture_chapter_1", "AtlasElement", 120));
        // The width follows from the height: 120 * 280 / 240 = 140. The 30 by 20 set before plays
        // no part.
        Assert.Equal((140, 120), (sprite.Width, sprite.Height));
    }

    [Fact]
    public void Nothing_happens_without_a_sprite_or_without_a_reference()
    {
        var sprite = Sprite();
        GameUtils.ApplySprite(sprite, null);
        // A missing sprite must be passed over without an exception; the check below then shows
        // that the null reference changed nothing on the real one.
        GameUtils.ApplySprite(null, new SpriteRef("btn_1", "AtlasElement", 40));
        Assert.Equal(("icon_gold", "IconAtlas", 30, 20), (sprite.SpriteName, sprite.AtlasName, sprite.Width, sprite.Height));
    }
}
