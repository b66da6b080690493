using KV.Content.Templates;
using KV.Core.Prefs;
using KV.Dev;
using KV.Feature.E;

namespace KV.Feature.DE;

/// <summary>
/// The developer panel: a grid of buttons that grant currencies, keys, tokens, cards, potions, gems, skill shards
/// and equipment to the current character through the ordinary reward path (source Developer), unlock the premium
/// battle pass and the second character, open the map, and cycle the fight speed and the hero's automatic mode.
/// It acts only in developer mode; amounts are capped at <see cref="MaxAmount"/>.
/// </summary>
public sealed class Popup : BasePopup
{
    /// <summary>The most one press grants of anything counted.</summary>
    public const int MaxAmount = 100_000_000;
    public const int DefaultAmount = 100000;
    public static readonly string SpeedPreference = GamePrefs.SPEED_UP;
    public static readonly string AiPreference = GamePrefs.CHARACTER_AI_CONFIG;

    public static readonly string[] ButtonLabels =
    [
        "Add Diamond", "Add Gold", "Add Exp", "Add Dust", "Add Fragment", "Add Equipment", "All Equipment Max", "Add Potion",
        "Add Tower Key", "Add Boss Key", "Add Boss Token", "Add Gem", "Add Tower Token", "Add Card All", "Add Card Specific",
        "Open All Map", "Spd X", "Disable Skill", "Unlock Battle Pass", "Unlock Char2", "Add Shard", "Add Altar Coin", "Add Altar Key",
    ];

    // Read from the context when used: the panel also opens over screens (the title's settings) that bind no player.
    private T From<T>() => (Context ?? throw new InvalidOperationException("The developer panel is in no context")).InjectionBinder.GetInstance<T>();
    public AddRewardFromItemInfoSignal addReward => From<AddRewardFromItemInfoSignal>();
    public ConfigManager configManager => From<ConfigManager>();
    public MainCharacterData mainCharacterData => From<MainCharacterData>();
    public AddEquipmentSignal addEquipment => From<AddEquipmentSignal>();
    public SaveAndLoadController saveAndLoad => From<SaveAndLoadController>();

    public GameObject? ButtonTable;
    public GameObject? ButtonGrid;
    public AddResource? amountRow;
    public MaterialContainer? materialRow;
    public readonly Dictionary<string, UILabel> buttons = new(StringComparer.Ordinal);

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        CreateButtons();
    }

    private void CreateButtons()
    {
        if (ButtonTable is null || buttons.Count > 0) return;
        const int columns = 4;
        for (var i = 0; i < ButtonLabels.Length; i++)
        {
            var label = ButtonLabels[i];
            var button = UiKit.Button(ButtonTable, label.Replace(' ', '_'), label, 170, 44, 3,
                (i % columns - (columns - 1) / 2f) * 180, -(i / columns) * 52);
            UiKit.OnClick(button.GameObject, _ => OnButton(label));
            buttons[label] = button.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UILabel>()!;
        }
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        amountRow?.CancelRow();
        materialRow?.Close();
        RefreshSpeedLabel();
        RefreshAiLabel();
    }

    public void OnButton(string label)
    {
        if (!DeveloperMode.Enabled)
        {
            Log.Warning("Developer panel: '" + label + "' acts only in developer mode");
            return;
        }
        if (Context?.InjectionBinder is not { } binder || !binder.HasBinding<MainCharacterData>())
        {
            Log.Warning("Developer panel: there is no character here to give '" + label + "' to");
            return;
        }
        switch (label)
        {
            case "Add Diamond": OpenAmountRow(label, n => new DiamondRewardLogic(n)); break;
            case "Add Gold": OpenAmountRow(label, n => new GoldRewardLogic(n)); break;
            case "Add Exp": OpenAmountRow(label, n => new ExpRewardLogic(n)); break;
            case "Add Dust": OpenAmountRow(label, n => new DustRewardLogic(n)); break;
            case "Add Fragment": OpenAmountRow(label, n => new FragmentRewardLogic(n)); break;
            case "Add Equipment": AddAllEquipment(max: false); break;
            case "All Equipment Max": AddAllEquipment(max: true); break;
            case "Add Potion": OpenAmountRow(label, null, GrantPotions); break;
            case "Add Tower Key": OpenAmountRow(label, n => new Tower.TowerKeyRewardLogic(n)); break;
            case "Add Boss Key": OpenAmountRow(label, n => new KV.Feature.BM.BossKeyRewardLogic(n)); break;
            case "Add Boss Token": OpenAmountRow(label, n => new KV.Feature.BM.BossTokenRewardLogic(n)); break;
            case "Add Gem": OpenGemRow(); break;
            case "Add Tower Token": OpenAmountRow(label, n => new Tower.TowerTokenRewardLogic(n)); break;
            case "Add Card All": OpenAmountRow(label, n => new CardRewardLogic(CardType.All, n)); break;
            case "Add Card Specific": OpenAmountRow(label, n => new CardRewardLogic(CardType.Specific, n)); break;
            case "Open All Map": OpenAllMap(); break;
            case "Spd X": CycleSpeed(); break;
            case "Disable Skill": CycleAiMode(); break;
            case "Unlock Battle Pass": UnlockBattlePass(); break;
            case "Unlock Char2": UnlockCharacter2(); break;
            case "Add Shard": OpenShardRow(); break;
            case "Add Altar Coin": OpenAmountRow("Add Altar coin", n => new global::AltarOfDarkness.AltarCoinRewardLogic(n)); break;
            case "Add Altar Key": OpenAmountRow(label, n => new global::AltarOfDarkness.AltarKeyRewardLogic(n)); break;
        }
    }

    // ---- amounts ----

    private void OpenAmountRow(string title, Func<int, AbsRewardLogic>? factory, Action<int>? confirm = null)
    {
        ButtonGrid?.SetActive(false);
        confirm ??= n => Grant([factory!(n)], multi: false);
        amountRow?.ShowRow(title, confirm, () => ButtonGrid?.SetActive(true), DefaultAmount);
    }

    /// <summary>Grants through the reward command, shown and counted as rewards from the developer.</summary>
    public void Grant(List<AbsRewardLogic> rewards, bool multi)
    {
        var request = new AddRewardParameter(rewards, () => { }, true, RewardSource.Developer);
        if (multi) request.UseMultiRewardPopup();
        addReward.Dispatch(request);
    }

    /// <summary>The premium battle pass at once: no request, no reward popup.</summary>
    private void UnlockBattlePass() => Apply(new UnlockPremiumBattlePassLogic());

    /// <summary>The second hero unlocked at once: no request, no reward popup.</summary>
    private void UnlockCharacter2() => Apply(new UnlockCharacterLogic(2));

    private void Apply(AbsRewardLogic logic)
    {
        if (Context?.InjectionBinder is not { } binder) return;
        logic.AddRewardToInventory(mainCharacterData, RewardSource.Developer, binder);
        Log.Info("Developer panel: " + logic.GetType().Name + " applied");
    }

    /// <summary>The potion kinds of the game (not the ones kept for tests or not used yet), <paramref name="n"/> each.</summary>
    public void GrantPotions(int n)
    {
        var skipped = new[] { PotionType.ElementPower, PotionType.ElementResist, PotionType.Haste, PotionType.Test1, PotionType.Test2,
            PotionType.Test3, PotionType.Test4, PotionType.Test5 };
        var rewards = Enum.GetValues<PotionType>().Where(t => !skipped.Contains(t)).Select(t => (AbsRewardLogic)new PotionRewardLogic(t, n)).ToList();
        Grant(rewards, multi: true);
    }

    // ---- equipment ----

    /// <summary>
    /// One Common item of every design in no set; with <paramref name="max"/> also one Magic item of those and one item
    /// of every set design at each rarity from Epic to the highest.
    /// </summary>
    public void AddAllEquipment(bool max)
    {
        var top = max ? EquipmentUtilities.GetMaxRarity(configManager) : Rarity.Common;
        var character = new CharacterId(mainCharacterData.GroupId, mainCharacterData.SubId);
        var factory = new EquipmentSpecFactory();
        var count = 0;
        foreach (var slot in Enum.GetValues<EquipmentSlot>())
        {
            for (var r = Rarity.Common; r <= top; r++)
            {
                foreach (var id in configManager.Get<EquipmentVisualConfig>().EquipmentIdsOfKind(slot))
                {
                    var spec = factory.Generate(slot, r, EquipmentGrade.One, id, character, configManager);
                    var inSet = EquipmentUtilities.FindEquipmentSet(spec, character, configManager) is not null;
                    if (!(r >= Rarity.Epic && inSet) && !(r <= Rarity.Magic && !inSet)) continue;
                    addEquipment.Dispatch(new AddEquipmentParameter(mainCharacterData, spec, null));
                    count++;
                }
            }
        }
        Log.Info("Developer panel: " + count.ToString(CultureInfo.InvariantCulture) + " items added");
    }

    // ---- gems and shards ----

    private void OpenGemRow()
    {
        ButtonGrid?.SetActive(false);
        materialRow?.Open(new DevGemAdder(GrantGem, GrantAllGems, () => ButtonGrid?.SetActive(true)));
    }

    private void OpenShardRow()
    {
        ButtonGrid?.SetActive(false);
        materialRow?.Open(new SkillShardMaterialEntry(GrantShard, GrantAllShards, () => ButtonGrid?.SetActive(true)));
    }

    /// <summary><paramref name="quantity"/> gems of a kind, as a developer reward with its popup.</summary>
    public void GrantGem(GemId gem, int quantity) => Grant([new global::Gem.GemRewardLogic(gem, quantity)], multi: false);

    /// <summary>Two of every gem of the gem table at every rarity, in one reward popup.</summary>
    public void GrantAllGems()
    {
        var rewards = new List<AbsRewardLogic>();
        foreach (var type in global::Gem.GemUtils.GetListGem(configManager))
            for (var r = DevGemAdder.LowestGemRarity; r <= DevGemAdder.HighestGemRarity; r++)
                rewards.Add(new global::Gem.GemRewardLogic(new GemId(type, r, global::Gem.GemUtils.GetGemShape(type, configManager)), 2));
        Grant(rewards, multi: true);
    }

    /// <summary>One shard per press, whatever the quantity, as a developer reward with its popup.</summary>
    public void GrantShard((SkillType Slot, Rarity Rarity) shard, int quantity) =>
        Grant([new KV.Feature.S.SkillShardRewardLogic(KV.Feature.S.SkillShardGenerator.RollFixed(shard.Slot, shard.Rarity, configManager))], multi: false);

    /// <summary>A shard of every kind at every rarity, in one reward popup (a full storage refuses the rest with its notice).</summary>
    public void GrantAllShards()
    {
        var rewards = new List<AbsRewardLogic>();
        foreach (var kind in Enum.GetValues<SkillType>())
            for (var r = SkillShardMaterialEntry.LowestShardRarity; r <= SkillShardMaterialEntry.HighestShardRarity; r++)
                rewards.Add(new KV.Feature.S.SkillShardRewardLogic(KV.Feature.S.SkillShardGenerator.RollFixed(kind, r, configManager)));
        Grant(rewards, multi: true);
    }

    // ---- map ----

    /// <summary>
    /// Every adventure node gets at least one star, the current tower season's floors open, the last adventure node
    /// gets three stars, the boss and altar nodes open; saved at once.
    /// </summary>
    public void OpenAllMap()
    {
        var adventure = mainCharacterData.AdventureModeData;
        DungeonId? highest = null;
        foreach (var node in configManager.Get<DungeonConfig>().GetSortedNodes())
        {
            var id = node.Id;
            if (KV.Feature.WM.WorldMapUtils.ModeOf(id) != DungeonMode.Adventure) continue;
            var record = adventure.GetProgress(id);
            if (record.Status < KV.Feature.WM.NodeStatus.OneStar) record.Status = KV.Feature.WM.NodeStatus.OneStar;
            highest = id;
        }
        // The tower's floors open in the season the player is in, when there is one.
        var season = mainCharacterData.TowerModeData.GetCurrentSeasonalData();
        if (!string.IsNullOrEmpty(season.SeasonId))
            season.OpenAllFloor(configManager.Get<DungeonConfig>().GetSortedNodes().Select(n => n.Id).Where(id => id.Map == Tower.TowerUtils.FLOOR_UNLOCKED_WHEN_INIT.Map));
        if (highest is { } last) KV.Feature.WM.WorldMapUtils.ApplyStars(adventure.GetProgress(last), 3);
        if (Context?.InjectionBinder is { } binder) KV.Feature.WM.AdventureWin.OpenBossNodes(binder, mainCharacterData, configManager);
        else KV.Feature.WM.WorldMapUtils.UnlockBossModeNodes(mainCharacterData, configManager);
        KV.Feature.WM.WorldMapUtils.UnlockAltarNodes(mainCharacterData, configManager);
        saveAndLoad.Save(SaveLevel.Force);
        Log.Info("Developer panel: the whole map is open");
    }

    // ---- switches ----

    public static float CurrentGameSpeed => GamePrefs.GameSpeedTimeScale();

    public void CycleSpeed()
    {
        var next = GamePrefs.GetInt(SpeedPreference, 0) + 1;
        GamePrefs.SetInt(SpeedPreference, next < GamePrefs.SPEED_UP_VALUES.Count ? next : 0);
        RefreshSpeedLabel();
    }

    public void RefreshSpeedLabel()
    {
        if (buttons.TryGetValue("Spd X", out var label)) label.Text = "Speed X" + CurrentGameSpeed.ToString(CultureInfo.InvariantCulture);
    }

    public void CycleAiMode()
    {
        var next = GamePrefs.CharacterAi() + 1;
        GamePrefs.SetInt(AiPreference, next <= GamePrefs.CHARACTER_AI_PLAYER_LIKE ? next : 0);
        RefreshAiLabel();
    }

    public void RefreshAiLabel()
    {
        if (!buttons.TryGetValue("Disable Skill", out var label)) return;
        label.Text = GamePrefs.CharacterAi() switch
        {
            0 => "AI(Disable)",
            1 => "AI(Skill)",
            GamePrefs.CHARACTER_AI_PLAYER_LIKE => "AI(Player)",
            _ => "AI(Normal)",
        };
    }
}

/// <summary>The amount row: a title, a number and confirm and cancel; a confirm grants and keeps the row open.</summary>
public sealed class AddResource : Behaviour
{
    public UIInput? InputField;
    public UILabel? title;
    public GameObject? cancelButton, confirmButton;

    private Action<int> _confirm = _ => { };
    private Action _cancel = () => { };

    protected override void Awake()
    {
        if (cancelButton is not null) UiKit.OnClick(cancelButton, _ => CancelRow());
        if (confirmButton is not null) UiKit.OnClick(confirmButton, _ => ConfirmRow());
    }

    public void ShowRow(string rowTitle, Action<int> confirm, Action cancel, int amount)
    {
        GameObject.SetActive(true);
        if (InputField is not null) InputField.Value = amount.ToString(CultureInfo.InvariantCulture);
        if (title is not null) title.Text = rowTitle;
        _confirm = confirm;
        _cancel = cancel;
    }

    public void CancelRow()
    {
        GameObject.SetActive(false);
        _cancel();
    }

    public void ConfirmRow()
    {
        if (!int.TryParse(InputField?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var amount))
        {
            Log.Error("Developer panel: not a whole number: '" + InputField?.Value + "'");
            return;
        }
        if (amount <= 0) return;
        if (amount > Popup.MaxAmount)
        {
            Log.Warning("Developer panel: " + amount.ToString(CultureInfo.InvariantCulture) + " is more than one grant gives; granting " + Popup.MaxAmount.ToString(CultureInfo.InvariantCulture));
            amount = Popup.MaxAmount;
        }
        _confirm(amount);
    }
}

/// <summary>The developer panel's mediator: holds the panel and adds nothing of its own.</summary>
public sealed class PopupMediator : Mediator
{
    [Inject] public Popup View { get; set; } = null!;
}
