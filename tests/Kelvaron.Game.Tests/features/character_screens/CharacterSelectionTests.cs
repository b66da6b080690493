using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.CS;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.CharacterScreens;

[Collection("boot")]
public sealed class CharacterSelectionTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-selection-tests", Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new();
    private readonly EngineHost _host;

    public CharacterSelectionTests()
    {
        Directory.CreateDirectory(_dir);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _dir, Clock = _clock });
        EntryClock.Reset();
        SceneCatalog.RegisterAll(_host.Scenes, false, typeof(SceneLoader).Assembly);
        EntryScenes.Install(_host);
        _host.Scenes.LoadScene(EntryScenes.EntryScene);
    }

    public void Dispose()
    {
        EntryClock.Reset();
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private IInjectionBinder Cross => ContextRegistry.Current.CrossContextBinder;
    private string Active => _host.Scenes.ActiveScene?.Name ?? string.Empty;

    private void Step()
    {
        _clock.Advance(1f / 60f);
        _host.Step(1f / 60f);
    }

    private bool Until(Func<bool> condition, int frames = 1200)
    {
        for (int i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    private bool Arrived(string scene) => Until(() => Active == scene && Cross.TryGetInstance<SceneLoader>(out var l) && !l.IsLoading);

    private Popup OpenSelection()
    {
        using var log = Log.Capture();
        Assert.True(Until(() => log.Entries.Any(e => e.Message == "Enable tap to play")));
        _host.Input.SetPointerButton(0, true);
        Step();
        _host.Input.SetPointerButton(0, false);
        Step();
        Assert.True(Arrived("CharacterSelection"));
        Assert.True(Until(() => _host.FindObjectOfType<Popup>() is { } p && p.GameObject.ActiveInHierarchy));
        return _host.FindObjectOfType<Popup>()!;
    }

    private IInjectionBinder Scene() => Cross.GetInstance<GameState>().CurrentContext().InjectionBinder;

    private static bool Shown(UIWidget? widget) => widget is not null && widget.GameObject.ActiveInHierarchy;

    [Fact]
    public void A_new_player_sees_the_first_hero_and_can_only_leave_by_creating_it_with_a_name_of_the_right_length()
    {
        var selection = OpenSelection();
        var account = Cross.GetInstance<UserData>();
        Assert.Equal(SelectableHero.Vodire, selection.Selected);
        Assert.Equal(1, account.MetricData.MetricCount(OpenCharacterSelectionCmd.FirstTimeKey));
        Assert.False(Shown(selection.btn_play));
        Assert.True(Shown(selection.btn_create));
        Assert.True(Shown(selection.btn_try));
        Assert.Contains(": ?[-]", selection.tabs[0].Info.Text);

        selection.ExecuteBack(); // no current hero: the screen stays
        Step();
        Assert.True(selection.GameObject.ActiveInHierarchy);
        Assert.Equal("CharacterSelection", Active);

        selection.OnCreateClicked();
        var name = _host.FindObjectOfType<KV.Feature.CDM.Popup>()!;
        Assert.InRange(name.EnteredName.Length, 1, 12); // a proposed name
        name.input!.Value = "Ab";
        name.Confirm();
        Assert.True(name.GameObject.ActiveInHierarchy);
        Assert.Empty(account.Characters);

        name.input.Value = "[FF0000]Eve";
        Assert.Equal(11, name.EnteredName.Length);
        name.Confirm();
        Assert.True(Arrived("Dungeon")); // a first play enters the first dungeon
        var hero = Assert.Single(account.Characters);
        Assert.Equal("[FF0000]Eve", hero.DisplayName);
        Assert.Equal(1, hero.CreateId);
        Assert.Equal(1, account.CurrentSelectId);
        Assert.Same(hero, Cross.GetInstance<MainCharacterData>());
        Assert.Equal(0, hero.ChangeNameCount);
        Assert.Equal(1, account.MetricData.MetricCount(CreateCharacterCmd.FirstTimeKey));

        // Back on the selection the created hero plays, its name is shown as typed, not as markup, and the
        // first visit is not counted twice.
        Cross.GetInstance<SaveAndLoadController>().Save(SaveLevel.Force);
        Scene().GetInstance<LoadCharacterSelectionSceneSignal>().Dispatch();
        Assert.True(Arrived("CharacterSelection"));
        Assert.True(Until(() => _host.FindObjectOfType<Popup>() is { } p && p.GameObject.ActiveInHierarchy));
        selection = _host.FindObjectOfType<Popup>()!;
        account = Cross.GetInstance<UserData>();
        Assert.Equal(1, account.MetricData.MetricCount(OpenCharacterSelectionCmd.FirstTimeKey));
        Assert.True(Shown(selection.btn_play));
        Assert.False(Shown(selection.btn_create));
        Assert.Equal("[FF0000]Eve", string.Concat(TextMarkup.Parse(selection.tabs[0].Name.Text).Select(s => s.Text)));
        selection.ExecuteBack(); // with a current hero, back plays it
        Assert.True(Arrived("Main"));
    }

    [Fact]
    public void Trying_a_hero_plays_a_record_outside_the_account_so_the_save_is_untouched()
    {
        var selection = OpenSelection();
        var account = Cross.GetInstance<UserData>();
        var save = Cross.GetInstance<SaveAndLoadController>();
        save.Save(SaveLevel.Force);
        var before = File.ReadAllBytes(save.MainPath);
        selection.OnSelect(SelectableHero.Vezivi);
        selection.OnTryClicked();
        var trial = Cross.GetInstance<MainCharacterData>();
        Assert.Equal(2, trial.GroupId);
        Assert.DoesNotContain(trial, account.Characters);
        Assert.Empty(account.Characters);
        Assert.Equal(new DungeonId(400, 102, Difficulty.Normal), Cross.GetInstance<GlobalData>().TargetDungeon);
        trial.AddGold(1000, RewardSource.AdventureWin);
        save.Save(SaveLevel.Force);
        Assert.Equal(before.Length, File.ReadAllBytes(save.MainPath).Length);
        Assert.Empty(Cross.GetInstance<UserData>().Characters);
    }

    [Theory]
    [InlineData("abc", true)]
    [InlineData("abcdefghijkl", true)]
    [InlineData("   ", true)]
    [InlineData("ab", false)]
    [InlineData("abcdefghijklm", false)]
    public void The_name_entry_takes_three_to_twelve_characters_as_typed(string typed, bool accepted)
    {
        var selection = OpenSelection();
        selection.OnCreateClicked();
        var name = _host.FindObjectOfType<KV.Feature.CDM.Popup>()!;
        Assert.False(name.EnableBack());
        name.input!.CharacterLimit = 0; // to type past the limit the field itself keeps
        name.input.Value = typed;
        string? passed = null;
        name.Show(new KV.Feature.CDM.ChangeDisplayNamePopupParameter(false, n => passed = n));
        name.input.CharacterLimit = 0;
        name.input.Value = typed;
        Assert.False(name.btn_close!.ActiveInHierarchy);
        name.Confirm();
        Assert.Equal(accepted ? typed : null, passed);
        Assert.Equal(!accepted, name.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_priced_rename_shows_the_priced_button_and_asks_for_the_diamonds()
    {
        CharacterSelectionSteps.CreateHero(_host, OpenSelection().Selected);
        Assert.True(Arrived("Dungeon"));
        var hero = Cross.GetInstance<MainCharacterData>();
        Assert.True(hero.Diamond.Spend(hero.Diamond.Value, SpendReason.ChangeName));
        hero.AddDiamond(49, RewardSource.Developer);
        Scene().GetInstance<KV.Feature.CDM.ShowChangeDisplayNamePopupSignal>().Dispatch(new KV.Feature.CDM.ChangeDisplayNamePopupParameter(true, _ => { }));
        var name = _host.FindObjectOfType<KV.Feature.CDM.Popup>()!;
        string? passed = null;
        name.Show(new KV.Feature.CDM.ChangeDisplayNamePopupParameter(true, n => passed = n, 50));
        Assert.False(name.btn_confirm!.ActiveInHierarchy);
        Assert.True(name.btn_confirmPrice!.GameObject.ActiveInHierarchy);
        Assert.Equal(50, name.btn_confirmPrice.Price);
        name.input!.Value = "Rowan";
        name.Confirm(); // 49 diamonds: refused, the popup stays with the typed name
        Assert.Null(passed);
        Assert.Equal("Rowan", name.EnteredName);
        Assert.True(name.GameObject.ActiveInHierarchy);
        hero.AddDiamond(1, RewardSource.Developer);
        name.Confirm();
        Assert.Equal("Rowan", passed);
        Assert.Equal(0, (int)hero.Diamond.Value);
    }
}
