/*
 * Covers the lookups that turn names into resources: the UI path table, the per-layer cameras, the
 * path value types, and the sound, effect and text style configuration. The camera and
 * shipped-asset tests need a ResourceHost for templates and readers, while the path and lookup
 * tests work on plain objects. The camera test also needs a running context root, which RootView
 * supplies.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Core.Resources;

namespace Kelvaron.Game.Tests.ResourcesTests;

public class PathsAndConfigTests
{
    [Fact]
    public void The_path_table_holds_285_distinct_paths_and_every_one_a_part_of_this_area_opens_has_a_template()
    {
        // Distinct runs before the count, so the number changes only when a distinct path is added
        // or removed, and this test must then change with it.
        Assert.Equal(285, UiPaths.All.Distinct().Count());
        Assert.Equal("UIPrefabs/misc/FeatureUnlockPopup", UiPaths.FeatureUnlockPopup);
        Assert.Equal("UIPrefabs/Main/MainSceneBackGround", UiPaths.MainSceneBackGround);
        using var r = new ResourceHost();
        foreach (var layer in new[] { UiLayer.UI_1, UiLayer.UI_2, UiLayer.UI_3, UiLayer.UI_4 })
            Assert.True(r.Host.Resources.HasTemplate(UiCameras.PathOf(layer)), layer.ToString());
        // None has no camera: PathOf answers with a text instead of throwing, while Get throws for
        // the same layer.
        Assert.Equal("Undifined None", UiCameras.PathOf(UiLayer.None));
    }

    /// <summary>
    /// A minimal context root. The cameras are expected to be parented under the object that
    /// carries it.
    /// </summary>
    private sealed class RootView : ContextView
    {
        protected override void CreateAndStartContext() => new MVCSContext(this, ContextStartupFlags.Automatic);
    }

    [Fact]
    public void A_camera_object_is_made_once_per_scene_and_keeps_its_template_layer()
    {
        using var r = new ResourceHost();
        var root = new GameObject("root") { Layer = 5 };
        root.AddComponent<RootView>();
        r.Step();
        var first = UiCameras.Get(UiLayer.UI_2);
        Assert.Same(first, UiCameras.Get(UiLayer.UI_2));
        Assert.Equal(Kelvaron.Widgets.UILayers.UI_2, first.Layer);
        Assert.Same(root.Transform, first.Transform.Parent);
        Assert.ThrowsAny<ArgumentException>(() => UiCameras.Get(UiLayer.None));

        // The camera is destroyed at once, so the remembered object is dead when Get is called
        // again in the same frame; Get has to build a new one instead of handing that back.
        EngineObject.DestroyImmediate(first);
        Assert.NotSame(first, UiCameras.Get(UiLayer.UI_2));
    }

    /// <summary>
    /// A drive needs a separator after its colon and a network path needs a share after its server:
    /// "C:" and "\\server" are refused while "C:\data" and "\\server\share" pass.
    /// </summary>
    [Theory]
    [InlineData("/", true)]
    [InlineData(@"C:\data", true)]
    [InlineData(@"\\server\share", true)]
    [InlineData("C:", false)]
    [InlineData("a/b", false)]
    [InlineData(@"\\server", false)]
    [InlineData("", false)]
    public void Absolute_paths(string text, bool absolute) => Assert.Equal(absolute, AbsolutePath.IsAbsolute(text));

    [Fact]
    public void Asset_and_resource_file_paths()
    {
        var asset = new AssetPath("Assets/Resources/Config/Sound.asset");
        // The resource path loses both the "Assets/Resources/" prefix and the extension. The
        // constructor refuses a path without the leading "Assets/".
        Assert.Equal("Config/Sound", asset.ResourcePath());
        Assert.Equal("Sound", asset.Name());
        Assert.Equal(".asset", asset.Extension());
        Assert.Throws<ArgumentException>(() => new AssetPath("Resources/Config/Sound.asset"));

        var file = new ResourceFile("CharacterPresets/a.json");
        Assert.Equal("Assets/Resources/CharacterPresets/a.json", file.ProjectPath());
        Assert.Equal("CharacterPresets", file.directory);
        Assert.False(file.Exists());
        // ArgumentException can append the parameter name in brackets to its message, so the text
        // is cut at " (" before the comparison.
        Assert.Equal("Not an absolute path", Assert.Throws<ArgumentException>(() => new AbsolutePath("a/b")).Message.Split(" (")[0]);
    }

    [Fact]
    public void Sound_lookups_add_an_empty_entry_once_the_first_entry_wins_and_project_paths_are_refused()
    {
        var cfg = new SoundCfg();
        cfg.sfxConfigs.Add(new SfxEntry { sfx = SoundId.BtnClick, path = "first" });
        cfg.sfxConfigs.Add(new SfxEntry { sfx = SoundId.BtnClick, path = "second" });
        Assert.Equal("first", cfg.SfxPath(SoundId.BtnClick));
        // The first lookup of a missing sound adds an empty entry and the second finds it, so the
        // two entries above become three, not four.
        Assert.Equal("", cfg.SfxPath(SoundId.EquipGem));
        Assert.Equal("", cfg.SfxPath(SoundId.EquipGem));
        Assert.Equal(3, cfg.sfxConfigs.Count);
        Assert.Equal(SoundId.EquipGem, cfg.sfxConfigs[^1].sfx);
        // A path under "Assets/" is dropped without an exception, and the stored path stays as it
        // was.
        cfg.SetSfxPath(SoundId.BtnClick, "Assets/Sounds/x");
        Assert.Equal("first", cfg.SfxPath(SoundId.BtnClick));
        Assert.Equal(1f, cfg.TrackVolume(BgmType.Boss3));

        var effects = new EffectCfg();
        // The path is set under one effect type and read under another, so both names have to lead
        // to the same entry.
        effects.SetPath(EffectType.LightSquare, "Effect/Light");
        Assert.Equal("Effect/Light", effects.PathOf(EffectType.FlashLight));
    }

    [Fact]
    public void The_shipped_configuration_assets_hold_every_style_and_sound_the_screens_use()
    {
        using var r = new ResourceHost();
        var hud = ConfigLoader.HudConfig!;
        foreach (var style in new[] { TextStyleId.TextDefault, TextStyleId.TextOrange, TextStyleId.TextDisable, TextStyleId.TextInfo,
                     TextStyleId.TextGreen, TextStyleId.TextRed, TextStyleId.TextInfoGray, TextStyleId.TextSubStat, TextStyleId.TextSetBonus,
                     TextStyleId.TextSizeInfo, TextStyleId.TextSizeTitle, TextStyleId.TextSizeDefault, TextStyleId.TextSizeButtonMain,
                     TextStyleId.TextSizeMainStat, TextStyleId.TextSizeSubTitle, TextStyleId.TextSizeSubTitle2, TextStyleId.TextSizeSubInfo,
                     TextStyleId.TextSizeStatCompare, TextStyleId.TextSizeEnhanceLevel, TextStyleId.TextSizeInfoBig,
                     TextStyleId.TextSizeButton, TextStyleId.TextSizePrice })
            Assert.NotNull(hud.GetStyle(style));
        var sound = ConfigLoader.SoundConfig!;
        // The list is searched directly because SfxPath would add an empty entry for a missing
        // sound; First throws if the asset lacks it.
        Assert.NotEqual("", sound.sfxConfigs.First(e => e.sfx == SoundId.ShowPopup).path);
        Assert.NotEqual("", sound.sfxConfigs.First(e => e.sfx == SoundId.ClosePopup).path);
        Assert.Contains(ConfigLoader.EffectConfig!.configs, e => e.EffectType == EffectType.Tap);
        Assert.Null(ConfigLoader.EffectTemplate(EffectType.None));
    }
}
