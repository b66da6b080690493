using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.ES;
using KV.Events;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Equipment;

/// <summary>The real game, headless: the main scene's hub and the item information act on the hero, across a restart.</summary>
[Collection("boot")]
public sealed class MainSceneHubTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-hub-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private sealed class Run : IDisposable
    {
        private readonly ManualClock _clock = new();

        public Run(string dir)
        {
            Directory.CreateDirectory(dir);
            Host = new EngineHost(new EngineHostOptions { DataDirectory = dir, Clock = _clock });
            EntryClock.Reset();
            SceneCatalog.RegisterAll(Host.Scenes, false, typeof(SceneLoader).Assembly);
            EntryScenes.Install(Host);
            Host.Scenes.LoadScene(EntryScenes.EntryScene);
        }

        public EngineHost Host { get; }
        public string Active => Host.Scenes.ActiveScene?.Name ?? string.Empty;
        public IInjectionBinder Cross => ContextRegistry.Current.CrossContextBinder;
        public MainCharacterData Hero => Cross.GetInstance<MainCharacterData>();

        public void Step()
        {
            _clock.Advance(1f / 60f);
            Host.Step(1f / 60f);
        }

        public bool Until(Func<bool> condition, int frames = 1200)
        {
            for (int i = 0; i < frames && !condition(); i++) Step();
            return condition();
        }

        public void Tap()
        {
            Host.Input.SetPointerButton(0, true);
            Step();
            Host.Input.SetPointerButton(0, false);
            Step();
        }

        public void Click(GameObject go)
        {
            UIEventListener.Get(go).OnClick!(go);
            Step();
        }

        public bool Arrived(string scene) =>
            Until(() => Active == scene && Cross.TryGetInstance<SceneLoader>(out var l) && !l.IsLoading);

        /// <summary>From the title of an account that has played its first dungeon to the main scene's hub.</summary>
        public MainHubView ToHub()
        {
            Assert.True(Until(() => Active == "Title"));
            Until(() => false, 70);
            Tap();
            Assert.True(Arrived("Main"));
            var hub = Host.FindObjectOfType<MainHubView>()!;
            Assert.True(Until(() => hub.Registered));
            Step();
            return hub;
        }

        public void Dispose()
        {
            EntryClock.Reset();
            Host.Dispose();
        }
    }

    [Fact]
    public void The_hub_shows_the_worn_items_and_its_information_popup_equips_locks_and_levels_an_item_for_good()
    {
        using (var run = new Run(_dir))
        {
            Assert.True(run.Until(() => run.Active == "Title"));
            run.Until(() => false, 70);
            run.Tap();
            Assert.True(run.Arrived("CharacterSelection"));
            DestinationScenes.PickHero(run.Host.FindObjectOfType<DestinationScreen>()!, SelectableHero.Vodire);
            Assert.True(run.Arrived("Dungeon"));
            var gold = run.Hero.Gold.Value;
            run.Tap();
            Assert.True(Kelvaron.Game.Tests.Combat.End.WinScreen.Back(run.Host, c => run.Until(c)));
            Assert.True(run.Arrived("Main"));
            Assert.Equal(gold + 240, (int)run.Hero.Gold.Value); // the clear of 1-1 pays its gold through the reward logic
            Assert.True(run.Until(() => run.Host.FindObjectOfType<MainHubView>() is { Registered: true }));
            run.Step();
            Assert.Contains(((int)run.Hero.Gold.Value).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture) + " gold",
                run.Host.FindObjectOfType<MainHubView>()!.lb_stocks!.Text);
            run.Cross.GetInstance<SaveAndLoadController>().Save(SaveLevel.Force);
        }

        int chosen;
        using (var run = new Run(_dir))
        {
            var hub = run.ToHub();
            var config = run.Cross.GetInstance<ConfigManager>();
            Assert.All(Enumerable.Range(0, 6), i => Assert.NotNull(hub.SlotItem(i)));
            var item = hub.InventoryItem(0)!;
            chosen = item.collectId;
            var slot = item.EquipmentConfigId.Slot;
            var worn = EquipmentUtilities.GetEquipped(run.Hero, slot)!;

            run.Click(hub.inventoryButtons[0].GameObject);
            var popup = run.Host.FindObjectOfType<EquipmentInfoPopup>()!;
            Assert.True(run.Until(() => popup.GameObject.ActiveSelf && popup.Item == item));
            Assert.Contains(EquipmentUtilities.GetName(item.EquipmentConfigId, new CharacterId(1, 1), config), popup.Text);

            run.Click(popup.btn_equip!.GameObject);
            Assert.Equal(chosen, run.Hero.GetPreset(PresetMode.Pve).GetEquipped(slot));
            Assert.Same(worn, hub.InventoryItem(0)); // the piece taken off is back in the inventory list
            run.Click(popup.btn_lock!.GameObject);
            Assert.True(run.Hero.LockedEquipmentList.IsLocked(chosen));
            var level = item.Level;
            run.Click(popup.btn_levelUp!.GameObject);
            Assert.Equal(level + 1, item.Level);
            Assert.Contains("Lv." + item.Level + " / ", popup.Text);
            Assert.True(run.Cross.GetInstance<SaveAndLoadController>().LazyCountdown > 0);
            run.Cross.GetInstance<SaveAndLoadController>().Save(SaveLevel.Force);
        }

        using (var run = new Run(_dir))
        {
            run.ToHub();
            var item = run.Hero.InventoryData.GetEquipment(chosen)!;
            Assert.True(EquipmentUtilities.IsEquipped(item, run.Hero));
            Assert.True(EquipmentUtilities.IsLocked(item, run.Hero));
            Assert.Equal(2, item.Level);
        }
    }
}
