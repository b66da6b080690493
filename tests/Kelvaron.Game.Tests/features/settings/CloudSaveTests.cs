using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using Kelvaron.Server;
using KV.ES;
using KV.Feature.MS;
using KV.Feature.ST;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Settings;

/// <summary>Upload the account, change it, restore it from the cloud through the comparison: against the real local server.</summary>
[Collection(GameDriver.Collection)]
public sealed class CloudSaveTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-cloud-tests", Guid.NewGuid().ToString("N"));
    private readonly RunningServer _server;
    private readonly GameDriver _game = GameDriver.Boot();

    public CloudSaveTests()
    {
        Directory.CreateDirectory(_folder);
        _server = RunningServer.Start(Path.Combine(_folder, "server.db"));
    }

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    private KV.Feature.ST.UserData OpenAccountTab()
    {
        _game.Click(_game.Find<MainPopup>()!.resources!.btn_settings!);
        Assert.True(_game.Until(() => _game.TopmostPopup is SettingWindow, 60));
        _game.Step(2);
        return (KV.Feature.ST.UserData)((SettingWindow)_game.TopmostPopup!).account!;
    }

    private bool UntilLogged(LogCapture log, string line) => _game.UntilAnswered(() => log.Entries.Any(e => e.Message.StartsWith(line, StringComparison.Ordinal)));

    /// <summary>The busy overlay stays up for its shortest showing and takes taps until it goes.</summary>
    private void UntilIdle() =>
        Assert.True(_game.Until(() => !_game.Host.FindObjectsOfType<WaitCallbackPopup>().Any(p => p.GameObject.ActiveInHierarchy), 240));

    private ComparePopup UntilCompare()
    {
        Assert.True(_game.UntilAnswered(() => _game.Find<ComparePopup>() is { GameObject.ActiveInHierarchy: true }));
        UntilIdle();
        _game.Step(2);
        return _game.Find<ComparePopup>()!;
    }

    private void ConfirmTwice(ComparePopup compare)
    {
        _game.Click(compare.btnOk!);
        _game.Step(3);
        var confirm = _game.Host.FindObjectsOfType<TwoButtonPopup>().Single(p => p.GameObject.ActiveInHierarchy);
        Assert.Equal(compare.Title, confirm.Shown!.Title);
        _game.Click(confirm.btnConfirm!);
        _game.Step(2);
    }

    [Fact]
    public void An_uploaded_account_is_restored_after_a_change_through_the_comparison()
    {
        HubSteps.Reach(_game);
        _game.Host.Preferences.SetString(global::Tower.Cloud.EnvironmentConfig.AddressSetting, _server.Address.ToString());
        var hero = _game.Cross.GetInstance<MainCharacterData>();
        var gold = (int)hero.Gold.Value;
        var account = OpenAccountTab();
        // What the busy overlay says while the cloud is asked.
        var said = new List<string>();
        var messages = new List<BusyMessage>();
        Kelvaron.Mvcs.ContextRegistry.Current.CurrentContext!.InjectionBinder.GetInstance<ShowWaitCallbackPopupSignal>()
            .AddListener(p =>
            {
                said.Add(p.Message?.Text ?? string.Empty);
                if (p.Message is not null) messages.Add(p.Message);
            });
        var tips = new List<string>();
        Kelvaron.Mvcs.ContextRegistry.Current.CurrentContext!.InjectionBinder.GetInstance<KV.Feature.TT.ShowTooltipPopupSignal>().AddListener(p => tips.Add(p.Text));
        // Each step of an upload reaches the analytics with its name.
        var savedSteps = new List<string>();
        _game.Get<MetricsTracker>().AddSink(new StepSink(savedSteps));

        // First upload: nothing in the cloud yet, so it goes up without a comparison.
        using (var log = Log.Capture())
        {
            _game.Click(account.btnSave!);
            Assert.True(UntilLogged(log, "FirebaseSaveService:Save() success"));
        }
        UntilIdle();
        // The check of the cloud copy, then the upload, whose message ends on its last progress text.
        Assert.Equal(["Connecting to the server", "Packing data"], said);
        Assert.Equal("Clearing old data", messages[^1].Text);
        _game.Step(2);
        Assert.Equal(["SerializeUserData", "DeserializeUserData", "ExtractComponentData", "RemoveComponentData", "GetNextCounter", "SaveBaseData",
            "SaveComponent", "SwitchToNewCounter", "Sys_Save Successful"], savedSteps);
        said.Clear();
        Assert.Equal([KV.Core.Text.LocalizedTerms.Resolve("GAME_SAVED")], tips);
        // The upload counts for the quests, once.
        Assert.Single(_game.Get<KV.Events.MainQuestLogic>().Reports, r => r.Event == KV.Events.QuestEventType.SAVE_DATA_VIA_FB_GG);

        hero.AddGold(1234, RewardSource.Developer);

        // Second upload: the comparison opens; cancelling it sends nothing.
        using (var log = Log.Capture())
        {
            _game.Click(account.btnSave!);
            var compare = UntilCompare();
            Assert.Equal(((int)hero.Gold.Value).ToString("#,#", System.Globalization.CultureInfo.InvariantCulture), compare.left!.items[hero.GroupId - 1].lbGold!.Text);
            Assert.Equal(gold.ToString("#,#", System.Globalization.CultureInfo.InvariantCulture), compare.right!.items[hero.GroupId - 1].lbGold!.Text);
            // The confirm button carries its caption and each side the day it was saved.
            Assert.Same(compare.btnOk, compare.lbOk!.GameObject.Transform.Parent!.GameObject);
            Assert.Equal(KV.Core.Text.LocalizedTerms.Resolve("SAVE"), compare.lbOk.Text);
            // Every slot, a hero's and an empty "--" one alike, wears the avatar of its character number; the tip
            // is in the default text colour.
            foreach (var side in new[] { compare.left!, compare.right! })
                Assert.Equal(["avatar_1", "avatar_2", "avatar_3", "avatar_4"], side.items.Select(i => i.avatar!.avatar!.SpriteName));
            Assert.Contains(compare.left!.items, i => i.lbName!.Text == "--");
            Assert.Equal("[" + KV.Feature.Skills.SkillSetRules.ColourCode(KV.Core.Resources.TextStyleId.TextDefault) + "]" + KV.Core.Text.LocalizedTerms.Resolve("SAVE_TIP"), compare.lbTip!.Text);
            var savedDay = DateTimeOffset.FromUnixTimeSeconds(_game.Get<SaveAndLoadController>().Target!.LastSaveTime).ToLocalTime()
                .ToString("d", System.Globalization.CultureInfo.CurrentCulture);
            Assert.Equal("Saved at " + savedDay, compare.right!.lbSaveTime!.Text);
            Assert.StartsWith("Saved at ", compare.left!.lbSaveTime!.Text, StringComparison.Ordinal);
            Assert.NotEqual("Saved at ", compare.left.lbSaveTime.Text);
            _game.Press(Key.Escape);
            _game.Step(5);
            UntilIdle();
            Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("FirebaseSaveService:Save()", StringComparison.Ordinal));
        }

        // Restore: the cloud copy (without the extra gold) replaces the device's account and the game starts at the title.
        var saveTimeBefore = _game.Get<SaveAndLoadController>().Target!.LastSaveTime;
        _game.Click(account.btnLoad!);
        var restore = UntilCompare();
        Assert.Equal("Connecting to the server", said[^1]);
        Assert.Equal("Loading data", messages[^1].Text);
        Assert.Equal(saveTimeBefore, _game.Get<SaveAndLoadController>().Target!.LastSaveTime);
        ConfirmTwice(restore);
        Assert.True(_game.Arrived("Title"));
        var restored = _game.Get<SaveAndLoadController>().Target!;
        Assert.Equal(gold, (int)restored.Characters.Single(c => c.GroupId == hero.GroupId).Gold.Value);

        // The restored account is what the save file holds after a restart.
        var reloaded = _game.Get<SaveAndLoadController>().LoadWithFallback();
        Assert.Equal(gold, (int)reloaded.Characters.Single(c => c.GroupId == hero.GroupId).Gold.Value);

        // With no account in play there is nothing to upload, and the player is told to make a character.
        var binder = _game.Get<GlobalData>().TopContext.InjectionBinder;
        var notices = new List<string>();
        binder.GetInstance<KV.Feature.TT.ShowTooltipPopupSignal>().AddListener(p => notices.Add(p.Text));
        _game.Get<SaveAndLoadController>().SetTarget(null);
        binder.GetInstance<SaveToCloudSignal>().Dispatch(new SaveToCloudRequest());
        Assert.Equal([CloudCommand.NoAccountNotice], notices);
    }

    private sealed class StepSink(List<string> steps) : IMetricSink
    {
        public void LogEvent(string name, MetricParameters parameters)
        {
            if (name == SystemMetrics.SaveStepEvent) steps.Add((string)parameters.Entries.Single(e => e.Key == "stepName").Value);
            // The upload's end, after its steps (the device's own writes report theirs too: those are left out here).
            if (name == SystemMetrics.SaveEvent && steps.Count > 0 && !steps[^1].StartsWith("Sys_Save", StringComparison.Ordinal))
                steps.Add("Sys_Save " + parameters.Entries.Single(e => e.Key == "status").ValueText);
        }
    }
}
