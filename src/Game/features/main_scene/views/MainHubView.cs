using KV.Content.Templates;
using KV.Core.Gameplay;
using KV.Feature.E;

namespace KV.Feature.MS;

/// <summary>
/// The hub screen of the main scene: the hero with its power and stocks, the six worn items, the items in the
/// inventory (each opens its full information) and the way back into the adventure.
/// </summary>
public sealed class MainHubView : View
{
    public const int InventoryCells = 9;

    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public OpenAdventureSignal OpenAdventureSignal { get; set; } = null!;

    public UILabel? lb_hero;
    public UILabel? lb_stocks;
    public UILabel? lb_inventory;
    public readonly UISprite[] slotButtons = new UISprite[6];
    public readonly UISprite[] inventoryButtons = new UISprite[InventoryCells];
    /// <summary>The picture cell of each worn slot and of each bag cell.</summary>
    public readonly ItemView?[] slotCells = new ItemView?[6];
    public readonly ItemView?[] inventoryCells = new ItemView?[InventoryCells];
    public UISprite? btn_adventure;
    public UISprite? btn_storage;
    public UISprite? btn_expand;
    public readonly UISprite[] potionSlotButtons = new UISprite[2];

    private readonly EquipmentCollectData?[] _slotItems = new EquipmentCollectData?[6];
    private readonly EquipmentCollectData?[] _inventoryItems = new EquipmentCollectData?[InventoryCells];

    /// <summary>The slots in the order the hub shows them.</summary>
    public static readonly EquipmentSlot[] SlotOrder = EquipmentUtilities.GetSlots();

    private GameObject? _adventureEffect;

    /// <summary>The looping effect of the adventure button, or none without its template.</summary>
    public GameObject? AdventureEffect => _adventureEffect;

    protected override void Start()
    {
        base.Start();
        _adventureEffect = ButtonEffects.Add(btn_adventure?.GameObject, KV.Core.Resources.EffectType.ButtonAdventure);
        ButtonEffects.Restart([_adventureEffect]);
        if (btn_adventure is not null) KV.Core.Resources.SfxExtension.AddSound(btn_adventure.GameObject, KV.Core.Resources.SoundId.ClickAdventure);
        this.WhenViewRegistered(Refresh);
    }

    public EquipmentCollectData? SlotItem(int index) => _slotItems[index];
    public EquipmentCollectData? InventoryItem(int index) => _inventoryItems[index];

    public void Refresh()
    {
        if (!Registered || MainCharacterData is null || ConfigManager is null) return;
        var hero = MainCharacterData;
        var character = EquipmentUtilities.CharacterOf(hero);
        if (lb_hero is not null)
        {
            // The player's own name is markup-escaped: a name of "[FF0000]" stays text.
            var name = hero.DisplayName.Length > 0 ? TextMarkup.Escape(hero.DisplayName) : KV.Core.GameUtils.CharacterName(EquipmentUtilities.CharacterOf(hero));
            lb_hero.Text = name + "  ·  " + LocalizedTerms.Resolve("LEVEL") + " " + ((int)hero.Level).ToString(CultureInfo.InvariantCulture)
                           + "  ·  " + LocalizedTerms.Resolve("POWER") + " [FFC857]" + PowerRating.RatePlayer(hero, ConfigManager).ToString("#,0", CultureInfo.InvariantCulture) + "[-]";
        }
        RefreshStocks();
        for (var i = 0; i < SlotOrder.Length; i++)
        {
            // A slot whose worn piece the inventory does not hold shows as empty.
            var item = KV.Core.GameUtils.EquippedItemView(hero, SlotOrder[i]).Filled ? EquipmentUtilities.GetEquipped(hero, SlotOrder[i]) : null;
            _slotItems[i] = item;
            var slotName = EquipmentUtilities.GetSlotText(SlotOrder[i], character);
            SetCaption(slotButtons[i], item is null ? "[888888]" + slotName + "\n—[-]" : "[AAB0C0]" + slotName + "[-]\n" + ItemLine(item, character));
            ShowCell(slotCells[i], item, SlotOrder[i]);
        }
        var unequipped = hero.InventoryData.Equipments.Where(e => !EquipmentUtilities.IsEquipped(e, hero)).ToList();
        for (var i = 0; i < InventoryCells; i++)
        {
            var item = i < unequipped.Count ? unequipped[i] : null;
            _inventoryItems[i] = item;
            if (inventoryButtons[i] is not { } button) continue;
            button.GameObject.SetActive(item is not null);
            if (item is null) continue;
            SetCaption(button, ItemLine(item, character));
            ShowCell(inventoryCells[i], item, item.EquipmentConfigId.Slot);
            if (inventoryCells[i]?.sp_overlay is { } padlock && EquipmentUtilities.IsLocked(item, hero))
            {
                padlock.SpriteName = "icon_lock";
                padlock.GameObject.Transform.Parent?.GameObject.SetActive(true);
            }
        }
        if (lb_inventory is not null)
        {
            var capacity = EquipmentUtilities.GetInventoryCapacity(hero, ConfigManager);
            lb_inventory.Text = LocalizedTerms.Resolve("INVENTORY") + "  " + unequipped.Count.ToString(CultureInfo.InvariantCulture)
                                + (capacity > 0 ? "/" + capacity.ToString(CultureInfo.InvariantCulture) : string.Empty);
        }
    }

    private float _stocksIn;

    // The stocks change by rewards and purchases that send no signal here: the line is read again twice a second.
    protected override void Update()
    {
        if (!Registered || MainCharacterData is null) return;
        _stocksIn -= EngineHost.Current?.Time.DeltaTime ?? 0f;
        if (_stocksIn > 0) return;
        _stocksIn = ResourcesView.RefreshSeconds;
        RefreshStocks();
    }

    /// <summary>The line of the hero's stocks under the name.</summary>
    public void RefreshStocks()
    {
        if (lb_stocks is null || MainCharacterData is not { } hero) return;
        var inventory = hero.InventoryData;
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{(int)hero.Gold.Value:#,0} {LocalizedTerms.Resolve("GOLD")}   ·   {(int)hero.Diamond.Value:#,0} {LocalizedTerms.Resolve("DIAMONDS")}   ·   {inventory.DustStock.Amount:#,0} {LocalizedTerms.Resolve("DUST")}   ·   {inventory.FragmentStock.Amount:#,0} {LocalizedTerms.Resolve("FRAGMENT")}   ·   {inventory.GetCardStock(CardType.All).Count + inventory.GetCardStock(CardType.Specific).Count} {LocalizedTerms.Resolve("CARDS")}");
        if (lb_stocks.Text != text) lb_stocks.Text = text;
        RefreshPotionSlots();
    }

    /// <summary>Each potion slot's kind and the number the hero takes into a fight (held, up to the per-fight limit).</summary>
    public void RefreshPotionSlots()
    {
        if (MainCharacterData is not { } hero || ConfigManager is null) return;
        int? limit = null;
        for (var i = 0; i < potionSlotButtons.Length; i++)
        {
            var title = LocalizedTerms.Resolve(i == 0 ? "POTION_SLOT" : "BOMB_SLOT");
            string line;
            if (hero.PotionEquippedData.TryGetEquipped((PotionSlot)i, out var type))
            {
                limit ??= KV.Feature.PO.PotionUtils.GetUseLimitPerRun(hero, ConfigManager);
                var count = Math.Min(hero.ItemStorage.GetPotion(type).GetQuantity(), limit.Value);
                line = KV.Feature.PO.PotionUtils.GetName(type) + " ×" + count.ToString(CultureInfo.InvariantCulture);
            }
            else if (!PotionSlotUtils.IsPotionSlotUnlocked((PotionSlot)i, hero, ConfigManager))
                // A slot below its level says when it opens, not a level it would hold.
                line = "[888888]" + string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("SLOT_OPENS_AT_LEVEL"), PotionSlotUtils.GetPotionSlotRequiredLevel((PotionSlot)i, ConfigManager)) + "[-]";
            else line = "[888888]—[-]";
            SetCaption(potionSlotButtons[i], title + "\n" + line);
        }
    }

    /// <summary>The daily and main quests.</summary>
    /// <summary>The skill screen.</summary>
    /// <summary>The potion slot's button: the selection popup for that slot.</summary>
    public void OpenPotionSlot(int slot)
    {
        if (Context?.InjectionBinder is not { } binder) return;
        // A slot below its level says which level opens it.
        if (!PotionSlotUtils.IsPotionSlotUnlocked((PotionSlot)slot, MainCharacterData, ConfigManager))
        {
            if (binder.TryGetInstance<KV.Feature.TT.ShowTooltipPopupSignal>(out var tooltip))
                tooltip.Dispatch(new KV.Feature.TT.ShowTooltipParameter(PotionSlotUtils.LockedText((PotionSlot)slot, ConfigManager), false));
            return;
        }
        if (binder.TryGetInstance<KV.Feature.PO.ShowSelectConsumableItemPopupSignal>(out var signal))
            signal.Dispatch(new KV.Feature.PO.ShowSelectConsumableItemPopupParameter(slot));
    }

    // A piece's name in its rarity's colour; its level stands in its cell's corner, as for every item cell.
    private string ItemLine(EquipmentCollectData item, CharacterId character)
    {
        var colour = EquipmentUtilities.RarityColor(item.EquipmentConfigId.Rarity);
        var hex = string.Create(CultureInfo.InvariantCulture, $"{(int)(colour.R * 255):X2}{(int)(colour.G * 255):X2}{(int)(colour.B * 255):X2}");
        return "[" + hex + "]" + EquipmentUtilities.GetName(item.EquipmentConfigId, character, ConfigManager) + "[-]";
    }

    // A worn or bagged piece shows in its cell as every item cell shows it (picture, rarity frame, level, grade);
    // an empty slot shows the slot's own outline.
    private void ShowCell(ItemView? cell, EquipmentCollectData? item, EquipmentSlot slot)
    {
        if (cell is null) return;
        if (item is not null)
        {
            cell.ShowReward(new EquipmentRewardLogic(item), MainCharacterData, ConfigManager);
            return;
        }
        cell.Show(new ItemVisualInfo(EquipmentUtilities.GetEmptySlotIconName(slot), KV.Core.Resources.AtlasNames.ICON_ATLAS, Rarity.Empty));
    }

    private static void SetCaption(UISprite? button, string text)
    {
        if (button?.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UILabel>() is { } label) label.Text = text;
    }

    public void OpenSlot(int index)
    {
        if (_slotItems[index] is { } item) Compare(new ShowComparePopupParameter(item, null, MainCharacterData));
    }

    public void OpenInventory(int index)
    {
        if (_inventoryItems[index] is { } item) Compare(new ShowComparePopupParameter(null, item, MainCharacterData));
    }

    // A worn piece opens on the left side of the comparison, a piece of the bag on the right, as on the equipment screen.
    private void Compare(ShowComparePopupParameter parameter)
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<ShowComparePopupSignal>(out var signal)) signal.Dispatch(parameter);
    }

    public void OpenAdventure() => OpenAdventureSignal.Dispatch();

    /// <summary>The plus beside the bag's count: more room for sale.</summary>
    public void OpenExpansion()
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Scenes.ShowExpanseInventoryPopupSignal>(out var signal)) signal.Dispatch();
    }

    /// <summary>The whole bag, page by page.</summary>
    public void OpenStorage()
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Feature.SW.ShowStorageSignal>(out var signal)) signal.Dispatch();
    }

    // The shared item cell inside a hub button; the button under it takes the taps.
    private static ItemView PictureCell(UISprite button, int size, float x, float y)
    {
        var cell = ScenesTemplates.Cell(button.GameObject, size, button.Depth + 1, x, y);
        foreach (var box in cell.GameObject.GetComponentsInChildren<UIBoxCollider>(true)) box.Enabled = false;
        return cell;
    }

    /// <summary>
    /// The two panels stand this far either side of the middle, inside the frame of a full-size screen opened over
    /// the hub; between them the backdrop's hero stands on a stage <see cref="StageHalfWidth"/> wide either side.
    /// </summary>
    public const float EquippedX = 355f;
    public const int StageHalfWidth = 120;

    /// <summary>The hub's widgets under <paramref name="camera"/>.</summary>
    public static MainHubView Create(GameObject camera)
    {
        var root = UiKit.Child(camera, "MainHub");
        root.SetActive(false);
        var view = root.AddComponent<MainHubView>();
        UiKit.Panel(root);
        // A dark veil over the scene's backdrop picture keeps the hub's texts readable; between the two panels it
        // thins, so the hero on the backdrop stands out.
        var veil = new Color(0.05f, 0.06f, 0.11f, 0.6f);
        const int steps = 6, step = 16;
        const float thin = 0.22f;
        foreach (var side in new[] { -1, 1 })
        {
            UiKit.Sprite(root, side < 0 ? "Backdrop" : "BackdropRight", "white", 1300 - StageHalfWidth, 1600, 0, side * (1300 + StageHalfWidth) / 2f, 0, UISpriteType.Simple).Color = veil;
            // The veil thins in steps towards the middle, so the stage has no hard edge.
            for (var i = 0; i < steps; i++)
            {
                var x = side * (StageHalfWidth - step * (i + 0.5f));
                UiKit.Sprite(root, "BackdropEdge", "white", step, 1600, 0, x, 0, UISpriteType.Simple).Color = veil with { A = veil.A - (veil.A - thin) * (i + 1) / (steps + 1f) };
            }
        }
        var middle = StageHalfWidth - steps * step;
        UiKit.Sprite(root, "BackdropStage", "white", 2 * middle, 1600, 0, 0, 0, UISpriteType.Simple).Color = veil with { A = thin };
        view.lb_hero = UiKit.Label(root, "lb_hero", string.Empty, TextSizes.Subtitle, 2, 0, 250, 1000, 36);
        view.lb_stocks = UiKit.Label(root, "lb_stocks", string.Empty, TextSizes.Small, 2, 0, 216, 1100, 28, UIStyle.TextDim);

        UiKit.Sprite(root, "EquippedPanel", "bg_popup_frame", 470, 400, 1, -EquippedX, -8);
        UiKit.Label(root, "lb_equipped", LocalizedTerms.Resolve("EQUIPPED"), TextSizes.Body, 2, -EquippedX, 164, 420, 30, UIStyle.Accent);
        for (var i = 0; i < 6; i++)
        {
            var index = i;
            var x = -EquippedX + (i % 2 == 0 ? -112 : 112);
            var y = 90 - (i / 2) * 110;
            var button = UiKit.Button(root, "btn_slot" + i, string.Empty, 214, 96, 3, x, y, "bg_card_frame");
            view.slotButtons[i] = button;
            view.slotCells[i] = PictureCell(button, 78, -58, 0);
            if (button.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UILabel>() is { } caption)
            {
                // Beside the picture with a gap, inside the card: a long name shrinks rather than touch either.
                caption.Transform.LocalPosition = new System.Numerics.Vector3(47, 0, 0);
                caption.SetDimensions(108, 80);
            }
            UiKit.OnClick(button.GameObject, _ => view.OpenSlot(index));
        }

        UiKit.Sprite(root, "InventoryPanel", "bg_popup_frame", 470, 400, 1, EquippedX, -8);
        view.lb_inventory = UiKit.Label(root, "lb_inventory", string.Empty, TextSizes.Body, 2, EquippedX - 100, 164, 240, 30, UIStyle.Accent);
        view.btn_expand = UiKit.Button(root, "btn_expand", "+", 40, 40, 3, EquippedX + 40, 164, "btn_green");
        UiKit.OnClick(view.btn_expand.GameObject, _ => view.OpenExpansion());
        view.btn_storage = UiKit.Button(root, "btn_storage", LocalizedTerms.Resolve("STORAGE_ALL_ITEMS"), 150, 40, 3, EquippedX + 145, 164, "btn_default");
        UiKit.OnClick(view.btn_storage.GameObject, _ => view.OpenStorage());
        view.btn_storage.GameObject.AddComponent<KV.Feature.SW.StorageIconNotify>().icon_notify = KV.Feature.BP.BattlePassTemplates.Dot(view.btn_storage.GameObject, 66, 14);
        for (var i = 0; i < InventoryCells; i++)
        {
            var index = i;
            var x = EquippedX - 150 + (i % 3) * 150;
            var y = 90 - (i / 3) * 110;
            var button = UiKit.Button(root, "btn_item" + i, string.Empty, 142, 96, 3, x, y, "bg_card_frame");
            view.inventoryButtons[i] = button;
            view.inventoryCells[i] = PictureCell(button, 64, 0, 10);
            if (button.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UILabel>() is { } caption)
            {
                caption.Transform.LocalPosition = new System.Numerics.Vector3(0, -36, 0);
                caption.SetDimensions(134, 20);
                caption.FontSize = TextSizes.Small;
            }
            UiKit.OnClick(button.GameObject, _ => view.OpenInventory(index));
        }

        for (var i = 0; i < 2; i++)
        {
            var slot = i;
            var button = UiKit.Button(root, "btn_potionSlot" + i, string.Empty, 200, 64, 3, 280 + i * 210, -250, "bg_card_frame");
            view.potionSlotButtons[i] = button;
            UiKit.OnClick(button.GameObject, _ => view.OpenPotionSlot(slot));
        }

        root.AddComponent<KV.Feature.Q.QuestNoticeShower>();

        view.btn_adventure = UiKit.Button(root, "btn_adventure", LocalizedTerms.Resolve("BTN_ADVENTURE"), 280, 64, 3, 0, -250, "btn_primary");
        UiKit.OnClick(view.btn_adventure.GameObject, _ => view.OpenAdventure());
        var adventureDot = UiKit.Sprite(view.btn_adventure.GameObject, "icon_notify", "icon_notify", 22, 22, 6, 128, 20, UISpriteType.Simple);
        adventureDot.GameObject.SetActive(false);
        view.btn_adventure.GameObject.AddComponent<MainSceneAdventureIconNotify>().icon_notify = adventureDot.GameObject;
        root.SetActive(true);
        return view;
    }
}

/// <summary>The adventure button's marker: the adventure has no news of its own, so it is never lit.</summary>
public sealed class MainSceneAdventureIconNotify : KV.Core.UI.AbsNotify
{
    public override bool IsNotify() => false;
}

/// <summary>Redraws the hub whenever what the hero wears or owns changes.</summary>
public sealed class MainHubMediator : Mediator
{
    [Inject] public MainHubView View { get; set; } = null!;
    [Inject] public EquipmentEquippedSignal EquipmentEquippedSignal { get; set; } = null!;
    [Inject] public EquipmentUnequippedSignal EquipmentUnequippedSignal { get; set; } = null!;
    [Inject] public EquipmentLevelUpSignal EquipmentLevelUpSignal { get; set; } = null!;
    [Inject] public EquipmentLockChangedSignal EquipmentLockChangedSignal { get; set; } = null!;
    [Inject] public EquipmentChangedSignal EquipmentChangedSignal { get; set; } = null!;
    [Inject] public DustChangedSignal DustChangedSignal { get; set; } = null!;
    [Inject] public FragmentChangedSignal FragmentChangedSignal { get; set; } = null!;
    [Inject] public InventorySlotsChangedSignal InventorySlotsChangedSignal { get; set; } = null!;
    [Inject] public IInjectionBinder InjectionBinder { get; set; } = null!;

    public override void OnRegister()
    {
        InventorySlotsChangedSignal.AddListener(Redraw);
        EquipmentEquippedSignal.AddListener(OnItem);
        EquipmentUnequippedSignal.AddListener(OnItem);
        EquipmentLevelUpSignal.AddListener(OnLevelUp);
        EquipmentLockChangedSignal.AddListener(Redraw);
        EquipmentChangedSignal.AddListener(Redraw);
        DustChangedSignal.AddListener(Redraw);
        FragmentChangedSignal.AddListener(Redraw);
        // Drawn cards land in the inventory; the card shop is not bound in every scene that shows the hub.
        if (ContextRegistry.Current.CrossContextBinder.TryGetInstance<KV.Feature.S.CardsDrawnSignal>(out var drawn))
        {
            _cardsDrawn = drawn;
            drawn.AddListener(Redraw);
        }
        // What else changes the pieces held, the hero's level or its power: an ascend or an evolve (which use up
        // their materials), a recycle, a level-up, and every power change (gems socketed or upgraded, shards worn).
        // Not every scene that shows the hub binds them all.
        var binder = InjectionBinder;
        if (binder.TryGetInstance<AscendDoneSignal>(out var ascended)) Listen(ascended, Redraw);
        if (binder.TryGetInstance<EvolveDoneSignal>(out var evolved)) Listen(evolved, Redraw);
        if (binder.TryGetInstance<EquipmentRecycledSignal>(out var recycled)) Listen(recycled, Redraw);
        if (binder.TryGetInstance<KV.Account.HeroLevelUpSignal>(out var levelUp)) Listen(levelUp, _ => Redraw());
        if (binder.TryGetInstance<PowerChangedSignal>(out var power)) Listen(power, _ => Redraw());
        if (binder.TryGetInstance<KV.Feature.MT.MasteryGemsChangedSignal>(out var gems)) Listen(gems, Redraw);
        // A change of language: the hub's lines of several terms and values are drawn again in the new language
        // (a label of one term alone follows by itself).
        if (binder.TryGetInstance<KV.Feature.ST.LanguageChangedSignal>(out var language)) Listen(language, Redraw);
    }

    private KV.Feature.S.CardsDrawnSignal? _cardsDrawn;

    public override void OnRemove()
    {
        InventorySlotsChangedSignal.RemoveListener(Redraw);
        EquipmentEquippedSignal.RemoveListener(OnItem);
        EquipmentUnequippedSignal.RemoveListener(OnItem);
        EquipmentLevelUpSignal.RemoveListener(OnLevelUp);
        EquipmentLockChangedSignal.RemoveListener(Redraw);
        EquipmentChangedSignal.RemoveListener(Redraw);
        DustChangedSignal.RemoveListener(Redraw);
        FragmentChangedSignal.RemoveListener(Redraw);
        _cardsDrawn?.RemoveListener(Redraw);
    }

    /// <summary>A hub hidden behind a screen skips its redraws; it reads the hero again when it shows.</summary>
    public override void OnEnabled() => Redraw();

    private void OnItem(EquipmentCollectData item) => Redraw();
    private void OnLevelUp(EquipmentCollectData item, bool milestone) => Redraw();

    private void Redraw()
    {
        if (IsAlive(this) && IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Refresh();
    }
}
