/*
 * Pins when a feature counts as unlocked, which records ask for a notice, and how the unlock popup
 * presents one. The constructor builds a small in-memory table and binds it into the kit's binder,
 * so the static rules take it as an argument while the notice and popup work through the context.
 * The notice test follows one announcement from IsNotify through Process, OnShow and OnClose, then
 * through a save and a change of character.
 */
using Kelvaron.Engine;
using Kelvaron.Engine.Json;
using Kelvaron.Game.Tests.Features.Scenes;
using KV.Config;
using KV.ES;
using KV.Feature.WM;
using KV.Flow;

namespace Kelvaron.Game.Tests.Features.FeatureUnlock;

public sealed class FeatureUnlockRulesTests : IDisposable
{
    /// <summary>
    /// A condition that refuses, used to show that an unlocked feature alone does not make an
    /// object visible.
    /// </summary>
    private sealed class Never : VisibilityCondition
    {
        public override bool IsVisible() => false;
    }

    private readonly ScenesKit _kit = new();
    private readonly ConfigManager _config;

    public FeatureUnlockRulesTests()
    {
        _config = new ConfigManager(_kit.Host);
        // The four records differ in one respect each: ChallengeMap waits for a stage, Bulletin
        // needs none, TowerMode is switched off, and Quest asks for no notice. Mastery is left out
        // on purpose as the case without a record, so adding it here would change what that case
        // tests.
        var table = new FeatureUnlockConfig();
        table.features["1"] = Entry(FeatureId.ChallengeMap, "1_2_Normal", enable: true, notify: true);
        table.features["2"] = Entry(FeatureId.Bulletin, "NULL", enable: true, notify: true);
        table.features["3"] = Entry(FeatureId.TowerMode, "NULL", enable: false, notify: true);
        table.features["4"] = Entry(FeatureId.Quest, "1_2_Normal", enable: true, notify: false);
        _config.Register(table, string.Empty);
        // Notices are handed only a context, so the table has to be reachable through the binder;
        // the icon_x checked later comes from it.
        _kit.Binder.Bind<ConfigManager>().ToValue(_config).ToInject(false);
    }

    public void Dispose() => _kit.Dispose();

    private static FeatureUnlockInfo Entry(FeatureId feature, string require, bool enable, bool notify) =>
        new() { featureName = feature.ToString(), dungeonRequire = require, enable = enable, enableNotify = notify, icon = "icon_x", localizeFeatureName = "FEATURE_X" };

    /// <summary>
    /// Writes the cleared status straight into the hero's progress, so no fight has to be played.
    /// </summary>
    private static void Clear(MainCharacterData hero, string dungeon) =>
        hero.AdventureModeData.GetProgress(new DungeonId(dungeon)).Status = NodeStatus.OneStar;

    [Theory]
    [InlineData(FeatureId.ChallengeMap, false, false)] // its stage not cleared yet
    [InlineData(FeatureId.ChallengeMap, true, true)]
    [InlineData(FeatureId.Bulletin, false, true)] // no stage needed
    [InlineData(FeatureId.TowerMode, true, false)] // switched off, whatever the progress
    [InlineData(FeatureId.Mastery, true, false)] // no record
    public void A_feature_is_unlocked_when_switched_on_and_its_stage_is_cleared(FeatureId feature, bool cleared, bool unlocked)
    {
        var hero = new MainCharacterData(1, 1, 0, null);
        if (cleared) Clear(hero, "1_2_Normal");
        Assert.Equal(unlocked, FeatureUnlockRules.IsFeatureUnlocked(feature, hero, _config));
    }

    [Theory]
    [InlineData(FeatureId.Bulletin, true, true)]
    [InlineData(FeatureId.Bulletin, false, false)] // unlocked, but the condition says no
    [InlineData(FeatureId.ChallengeMap, true, false)]
    public void An_object_shows_exactly_when_its_feature_is_unlocked_and_the_condition_holds(FeatureId feature, bool condition, bool shown)
    {
        var target = new GameObject("button");
        // A null condition adds no restriction. The hero is new and has cleared nothing, which is
        // why ChallengeMap stays hidden even when the condition holds.
        FeatureUnlockRules.SetActiveByFeature(target, feature, condition ? null : new Never(), new MainCharacterData(1, 1, 0, null), _config);
        Assert.Equal(shown, target.ActiveSelf);
    }

    [Fact]
    public void Every_record_asking_for_a_notice_gets_one_switched_on_or_not_in_the_features_order()
    {
        // The result does not follow the table, which lists ChallengeMap, Bulletin, TowerMode.
        // TowerMode is included although it is switched off, and only Quest drops out, because its
        // enableNotify is false.
        Assert.Equal([FeatureId.TowerMode, FeatureId.ChallengeMap, FeatureId.Bulletin], FeatureUnlockRules.Notices(_config).Select(n => n.Feature));
        Assert.Empty(FeatureUnlockRules.Notices(null));
    }

    [Fact]
    public void Each_character_gets_its_own_announcement_and_an_announced_one_survives_a_save()
    {
        // One notice object serves the whole test; whether it is still due depends on the hero
        // bound at the time of the call.
        var notice = new FeatureUnlockNotify(FeatureId.Bulletin);
        Assert.Equal([MainBackgroundKind.Main, MainBackgroundKind.WorldMap, MainBackgroundKind.DungeonWin], notice.SceneActive());
        Assert.True(notice.IsNotify(_kit.Context, MainBackgroundKind.Main));

        FeatureUnlockParams? shown = null;
        _kit.Get<KV.Feature.FU.ShowFeatureUnlockSignal>().AddListener(p => shown = p);
        var done = false;
        notice.Process(_kit.Context, () => done = true, static () => { });
        notice.OnShow(_kit.Context);
        Assert.NotNull(shown);
        Assert.Equal("NEW", shown!.Title);
        Assert.Equal("icon_x", shown.IconSprite);
        // Calling OnClose stands for the player closing the popup. By then the callback given to
        // Process must have run and the feature must no longer be due for this hero.
        shown.OnClose();
        Assert.True(done);
        Assert.False(notice.IsNotify(_kit.Context, MainBackgroundKind.Main));

        var reread = JsonMapper.Default.Deserialize<MainCharacterData>(JsonMapper.Default.Serialize(_kit.Hero));
        Assert.True(reread.UnlockedFeatures.Contains(FeatureId.Bulletin));

        // Swaps the bound hero and keeps the same notice: the new character has no record of the
        // announcement, so it is due again.
        var other = new MainCharacterData(2, 1, 0, null);
        _kit.Binder.Unbind<MainCharacterData>();
        _kit.Binder.Bind<MainCharacterData>().ToValue(other).ToInject(false);
        Assert.True(notice.IsNotify(_kit.Context, MainBackgroundKind.Main));
    }

    /// <summary>
    /// Heights below one fall back to 68, so -1 and 0 both show 68, while 120 is used as given.
    /// </summary>
    [Theory]
    [InlineData(-1, 68)]
    [InlineData(0, 68)]
    [InlineData(120, 120)]
    public void The_popup_shows_the_icon_at_its_height_or_68_below_one(int height, int shown)
    {
        var parameters = new FeatureUnlockParams("desc", "icon_quest", "IconAtlas", "bg_hidden", "AtlasElement", null) { IconHeight = height }
            .SetEffect(KV.Core.Resources.EffectType.None);
        _kit.Get<KV.Feature.FU.ShowFeatureUnlockSignal>().Dispatch(parameters);
        _kit.Step(2);
        var popup = _kit.Popup<KV.Feature.FU.Popup>();
        Assert.Equal(shown, popup.spIcon!.Height);
        Assert.Null(popup.Effect);
        Assert.Equal("desc", popup.lbDesc!.Text);

        // The popup fetched earlier is checked again after this second dispatch, so it must be
        // refilled in place, including the effect that None had left null.
        _kit.Get<KV.Feature.FU.ShowFeatureUnlockSignal>().Dispatch(new FeatureUnlockParams(FeatureId.ChallengeMap, null, _config));
        _kit.Step(2);
        Assert.NotNull(popup.Effect); // the unlock effect by default
    }
}
