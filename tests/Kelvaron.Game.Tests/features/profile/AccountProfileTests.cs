/*
 * Covers the profile from two sides: how a stored text is read as a number or a flag, and what the
 * account popup shows and does in the running game. The popup tests go through Open, which reaches
 * the hub, clicks the avatar and returns the popup once it is topmost. They then compare its
 * labels with the hero's data, or follow its buttons to the rename and the hero choice, which
 * change state outside the popup.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.PP;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Profile;

public sealed class PlayerProfileDataTests
{
    /// <summary>
    /// Text that does not parse gives zero or false and no exception. An int is not cut from a
    /// fraction: 2.5 reads as 2.5 for a float but as 0 for an int. Likewise 12 is not true, while
    /// the written word is.
    /// </summary>
    [Theory]
    [InlineData("12", 12, 12f, false)]
    [InlineData("abc", 0, 0f, false)]
    [InlineData("", 0, 0f, false)]
    [InlineData("2.5", 0, 2.5f, false)]
    [InlineData("true", 0, 0f, true)]
    public void Baked_values_read_as_their_kind_or_as_nothing(string stored, int asInt, float asFloat, bool asBool)
    {
        var profile = new PlayerProfileData();
        profile.AddEntry(PlayerProfileBakedKeys.CAMPAIGN_TOTAL_STARS, "1");
        profile.AddEntry(PlayerProfileBakedKeys.CAMPAIGN_TOTAL_STARS, stored); // a key written again keeps the last value
        Assert.Equal(stored, profile.GetStringValue(PlayerProfileBakedKeys.CAMPAIGN_TOTAL_STARS));
        Assert.Equal(asInt, profile.GetIntValue(PlayerProfileBakedKeys.CAMPAIGN_TOTAL_STARS));
        Assert.Equal(asFloat, profile.GetFloatValue(PlayerProfileBakedKeys.CAMPAIGN_TOTAL_STARS));
        Assert.Equal(asBool, profile.GetBoolValue(PlayerProfileBakedKeys.CAMPAIGN_TOTAL_STARS));
        // A key that was not written reads like an unreadable one: 0 as a number, and an empty
        // string as raw text.
        Assert.Equal(0, profile.GetIntValue(PlayerProfileBakedKeys.TOWER_TOTAL_POINT));
        Assert.Equal(string.Empty, profile.GetRawValue(PlayerProfileBakedKeys.TOWER_TOTAL_POINT));
    }
}

/// <summary>The account profile opened from the avatar of the hub's resources bar.</summary>
[Collection(GameDriver.Collection)]
public sealed class AccountProfileTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private AccountProfilePopup Open()
    {
        HubSteps.Reach(_game);
        _game.Step(4);
        var bar = _game.Find<MainPopup>()!.resources!;
        _game.Click(bar.Avatar!.GameObject);
        Assert.True(_game.Until(() => _game.TopmostPopup is AccountProfilePopup, 60), "the avatar opened " + _game.TopmostPopup?.GetType().Name + " account=" + (_game.Find<AccountProfilePopup>()?.GameObject.ActiveInHierarchy) + " log=" + string.Join(" / ", _game.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).TakeLast(4)));
        _game.Step(2);
        return (AccountProfilePopup)_game.TopmostPopup!;
    }

    [Fact]
    public void The_avatar_opens_the_players_own_account_with_its_name_level_and_campaign_progress()
    {
        var popup = Open();
        var hero = _game.Get<MainCharacterData>();
        Assert.Equal(hero.DisplayName, popup.PlayerInfoContainer!.lb_name!.Text);
        Assert.Equal("Lv. " + (int)hero.Level, popup.PlayerInfoContainer.lb_level!.Text);
        var progress = popup.ProgressInfoContainer!;
        Assert.EndsWith("--[-][-]", progress.lb_worldRank!.Text); // no tower record: no place in the ranking
        // The close button stands clear of the player panel.
        var close = popup.GameObject.Transform.Find("btn_close")!.GameObject.GetComponent<Kelvaron.Widgets.UIWidget>()!.WorldCorners;
        var panel = popup.PlayerInfoContainer.GameObject.Transform.Find("Background")!.GameObject.GetComponent<Kelvaron.Widgets.UIWidget>()!.WorldCorners;
        // Two boxes overlap only if their spans cross in both X and Y; corner 0 holds the low
        // values and corner 2 the high ones. Spans of 0 to 10 and 12 to 20 on X alone are enough
        // to stand clear.
        Assert.False(close[0].X < panel[2].X && panel[0].X < close[2].X && close[0].Y < panel[2].Y && panel[0].Y < close[2].Y, "the close button lies on the player panel");
        Assert.Equal(KV.Feature.WM.WorldMapUtils.DungeonTitle(new KV.Config.DungeonId(1, 1, KV.Config.Difficulty.Normal)), progress.campaignInfoView!.lb_progress!.Text);
        Assert.Equal("bg_progress_map_1", progress.campaignInfoView.sp_bg!.SpriteName);
        Assert.Equal("--", progress.altarInfoView!.lb_progress!.Text); // no altar node cleared yet
        Assert.Equal("--", progress.towerInfoView!.lb_progress!.Text);
        _game.Press(Key.Escape);
        _game.Step(2);
        Assert.IsType<MainPopup>(_game.TopmostPopup);
    }

    [Fact]
    public void A_first_rename_warns_that_it_is_free_then_renames_and_the_popup_shows_the_new_name()
    {
        var popup = Open();
        var hero = _game.Get<MainCharacterData>();
        // The free price below rests on this count being 0; the confirmed rename raises it to 1.
        Assert.Equal(0, hero.ChangeNameCount);
        _game.Click(popup.PlayerInfoContainer!.btn_edit!);
        Assert.True(_game.Until(() => _game.TopmostPopup is TwoButtonPopup, 30), "no warning before a free rename");
        Assert.False(popup.PlayerInfoContainer.wg_notifyEdit!.ActiveSelf);
        _game.Click(((TwoButtonPopup)_game.TopmostPopup!).btnConfirm!);
        Assert.True(_game.Until(() => _game.TopmostPopup is KV.Feature.CDM.Popup, 30), "the rename popup did not open");
        var rename = (KV.Feature.CDM.Popup)_game.TopmostPopup!;
        Assert.Equal(0, rename.Shown!.Price);
        // Called on the shown data directly, without typing or a click, so the popup's own text
        // field and button are not exercised here.
        rename.Shown.Confirm("Renamed");
        _game.Step(2);
        Assert.Equal("Renamed", hero.DisplayName);
        Assert.Equal(1, hero.ChangeNameCount);
        // The account popup was opened before the rename, so it has to refresh its label while it
        // stays open.
        Assert.Equal("Renamed", popup.PlayerInfoContainer.lb_name!.Text);
    }

    [Fact]
    public void The_hero_button_saves_and_goes_to_the_hero_choice()
    {
        var popup = Open();
        var store = _game.Get<SaveAndLoadController>();
        // Reaching the hub may already have saved. With the file gone first, its presence
        // afterwards shows that leaving through the button wrote it.
        File.Delete(store.MainPath);
        _game.Click(popup.btn_character!);
        Assert.True(_game.Arrived("CharacterSelection"));
        Assert.True(File.Exists(store.MainPath));
    }
}
