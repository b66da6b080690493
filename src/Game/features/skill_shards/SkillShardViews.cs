using KV.Content.Templates;
using KV.Core.Effects;
using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.TT;

namespace KV.Feature.S;

/// <summary>
/// The hero's skill shard of a preset: one large slot (an empty socket with its notice dot, or the equipped shard's
/// main skill enlarged with its stat line and four sub skill sockets), the auto-equip button, and the shards the
/// player owns, each opening its information.
/// </summary>
public sealed class SkillShardManagerContainer : View
{
    public const int ListCells = 8;

    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public AutoEquipSkillShardSignal AutoEquipSkillShardSignal { get; set; } = null!;
    [Inject] public ShowSkillShardInfoPopupSignal ShowSkillShardInfoPopupSignal { get; set; } = null!;

    public SkillShardSlotView? slotView;
    public UISprite? btnAutoEquip;
    public readonly SkillShardCell?[] cells = new SkillShardCell?[ListCells];
    public UILabel? lbEmpty;
    public GameObject? list;
    public SkillShardSummaryContainer? summary;
    public UISprite? btnSummary;

    /// <summary>Whether the summary of every slot shows in place of the owned shards.</summary>
    public bool SummaryShown { get; private set; }

    public PresetMode Mode { get; private set; }
    public IReadOnlyList<SkillShardCollectData> Listed { get; private set; } = [];

    protected override void Awake()
    {
        base.Awake();
        if (btnAutoEquip is not null) UIEventListener.Get(btnAutoEquip.GameObject).OnClick += _ => AutoEquipSkillShardSignal?.Dispatch(Mode);
        foreach (var cell in cells) cell?.Init(OpenInfo);
        if (slotView is not null)
        {
            slotView.onOpenInfo = OpenInfo;
            slotView.onOpenList = OpenList;
        }
        if (btnSummary is not null) UIEventListener.Get(btnSummary.GameObject).OnClick += _ => ToggleSummary();
    }

    public void ToggleSummary()
    {
        SummaryShown = !SummaryShown;
        Refresh();
    }

    public void Show(PresetMode mode)
    {
        GameObject.SetActive(true);
        Mode = mode;
        Refresh();
    }

    public void Refresh()
    {
        if (!Registered || PlayerData is null) return;
        if (SkillShardUtils.GetEquippedShard(PlayerData, Mode) is { } shard) slotView?.ShowShard(shard, Mode);
        else slotView?.ShowEmpty(Mode);
        // The shards other than the one equipped in this preset, strongest first.
        var equipped = SkillShardUtils.GetEquippedShard(PlayerData, Mode);
        var list = SkillShardUtils.AllShards(PlayerData).Where(s => !ReferenceEquals(s, equipped)).ToList();
        list.Sort(new SkillShardComparer(ConfigManager));
        Listed = list;
        for (var i = 0; i < cells.Length; i++)
        {
            if (cells[i] is not { } cell) continue;
            if (i < list.Count) cell.Show(list[i], PlayerData, ConfigManager);
            else cell.Hide();
        }
        if (lbEmpty is not null) lbEmpty.GameObject.SetActive(list.Count == 0 && !SummaryShown);
        this.list?.SetActive(!SummaryShown);
        if (SummaryShown) summary?.Show(PlayerData, Mode);
        else summary?.Hide();
    }

    public void OpenInfo(SkillShardCollectData shard) => ShowSkillShardInfoPopupSignal.Dispatch(new ShowSkillShardInfoParameter(shard, PlayerData, Mode, true));

    /// <summary>The mastery equip list of the shards that fit the slot.</summary>
    public void OpenList() => OpenEquipList(Context?.InjectionBinder, Mode);

    /// <summary>Opens the mastery equip list on the shard kind for a preset.</summary>
    public static void OpenEquipList(IInjectionBinder? binder, PresetMode mode)
    {
        if (binder is null || !binder.TryGetInstance<KV.Feature.MT.ShowEquipGemInventoryPopupSignal>(out var show))
        {
            Log.Warning("The shard equip list has no command in this scene");
            return;
        }
        var kind = new SkillShardItemKind();
        if (binder.TryGetInstance<KV.Feature.MT.MasteryModel>(out var model)) model.ItemKind = kind;
        show.Dispatch(new KV.Feature.MT.ShowEquipGemInventoryParameter(kind, mode));
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>Redraws a shown view when a preset's shard is equipped, removed or upgraded.</summary>
public abstract class ShardChangeMediator<TView> : Mediator where TView : View
{
    [Inject] public TView View { get; set; } = null!;
    [Inject] public LoadoutChangedSignal LoadoutChanged { get; set; } = null!;
    [Inject] public SkillShardUpgradedSignal Upgraded { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(LoadoutChanged, OnChanged);
        Listen(Upgraded, OnUpgraded);
    }

    /// <summary>Redraws the view (only called while it is shown).</summary>
    protected abstract void Refresh(TView view);

    private void OnUpgraded(SkillShardUpgradeKind kind) => OnChanged();

    private void OnChanged()
    {
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) Refresh(View);
    }
}

/// <summary>Redraws the shard panel when a shard is equipped, removed or upgraded.</summary>
public sealed class SkillShardManagerContainerMediator : ShardChangeMediator<SkillShardManagerContainer>
{
    protected override void Refresh(SkillShardManagerContainer view) => view.Refresh();
}

/// <summary>The large shard slot: the empty socket, or the shard's main skill with its stat line and four sub skill sockets.</summary>
public sealed class SkillShardSlotView : View
{
    public const int SubSockets = 4;

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;
    [Inject] public GlobalData GlobalData { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltipPopupSignal { get; set; } = null!;

    public GameObject? emptyState;
    public GameObject? equippedState;
    public GameObject? mainAnchor;
    public SkillShardSkillView? mainSkill;
    public UILabel? mainStat;
    public readonly GameObject?[] subAnchors = new GameObject?[SubSockets];
    public readonly SkillShardSkillView?[] subSkills = new SkillShardSkillView?[SubSockets];
    public readonly UILabel?[] subStats = new UILabel?[SubSockets];
    public GameObject? noticeDot;

    /// <summary>The equip effects: the main one over the equipped shard, then one per sub skill socket.</summary>
    public readonly GameObject?[] equipEffects = new GameObject?[SubSockets + 1];

    public Action<SkillShardCollectData> onOpenInfo = static _ => { };
    public Action onOpenList = static () => { };

    public SkillShardCollectData? Shown { get; private set; }
    public PresetMode Mode { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (emptyState is not null) UIEventListener.Get(emptyState).OnClick += _ => OpenList();
        if (mainAnchor is not null) UIEventListener.Get(mainAnchor).OnClick += _ => { if (Shown is { } s) onOpenInfo(s); };
        foreach (var anchor in subAnchors)
            if (anchor is not null) UIEventListener.Get(anchor).OnClick += _ => Hint();
        try
        {
            if (equippedState is not null) equipEffects[0] = EffectType.EquipSkillShardSlotMain.Instantiate(equippedState, 3, true, true);
            EffectType[] subs = [EffectType.EquipSkillShardSlot1, EffectType.EquipSkillShardSlot2, EffectType.EquipSkillShardSlot3, EffectType.EquipSkillShardSlot4];
            for (var i = 0; i < SubSockets; i++)
                if (subAnchors[i] is { } anchor) equipEffects[i + 1] = subs[i].Instantiate(anchor, 3, true, true);
        }
        catch (Exception e)
        {
            Log.Error("Skill shard equip effects cannot be made: " + e.Message);
        }
    }

    /// <summary>After an equip: the main effect and one effect per sub skill the equipped shard has; nothing without a shard.</summary>
    public void PlayEquipEffects()
    {
        if (PlayerData is null || SkillShardUtils.GetEquippedShard(PlayerData, Mode) is not { } shard) return;
        try
        {
            EffectTypeExtension.ReplayEffect(equipEffects[0]);
            var subs = Math.Min(shard.Shard.SubSkills.Count, SubSockets);
            for (var i = 1; i <= subs; i++) EffectTypeExtension.ReplayEffect(equipEffects[i]);
        }
        catch (Exception e)
        {
            Log.Error("Skill shard equip effects cannot be played: " + e.Message);
        }
    }

    public void ShowEmpty(PresetMode mode)
    {
        equippedState?.SetActive(false);
        emptyState?.SetActive(true);
        Shown = null;
        Mode = mode;
        mainStat?.GameObject.SetActive(false);
        foreach (var stat in subStats) stat?.GameObject.SetActive(false);
        RefreshNotice();
    }

    public void ShowShard(SkillShardCollectData shard, PresetMode mode)
    {
        emptyState?.SetActive(false);
        equippedState?.SetActive(true);
        Shown = shard;
        Mode = mode;
        var rarity = shard.Shard.Rarity;
        mainSkill?.Show(shard.Shard.MainSkill, rarity, PlayerData, ConfigManager, capped: true);
        if (mainStat is not null)
        {
            mainStat.GameObject.SetActive(true);
            mainStat.Text = SkillShardUtils.GetStatLine(shard.Shard.MainSkill, PlayerData, ConfigManager, mode);
        }
        var subs = shard.Shard.SubSkills;
        for (var i = 0; i < SubSockets; i++)
        {
            var has = i < subs.Count;
            if (has) subSkills[i]?.Show(subs[i], rarity, PlayerData, ConfigManager, capped: false);
            else subSkills[i]?.Hide();
            if (subStats[i] is { } stat)
            {
                stat.GameObject.SetActive(has);
                if (has) stat.Text = SkillShardUtils.GetStatLine(subs[i], PlayerData, ConfigManager, mode);
            }
        }
        RefreshNotice();
    }

    /// <summary>The empty socket: the list of shards; seeing it clears the new-shard notice here and on the mastery tabs.</summary>
    public void OpenList()
    {
        onOpenList();
        if (GlobalData is not null) GlobalData.NewSkillShard = false;
        RefreshNotice();
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Feature.MT.MasteryNoticeChangedSignal>(out var notice)) notice.Dispatch();
    }

    public void Hint() => ShowTooltipPopupSignal?.Dispatch(new ShowTooltipParameter(LocalizedTerms.Resolve("UPGRADE_SKILL_SHARD_TO_UNLOCK_SLOT"), false));

    public void RefreshNotice()
    {
        if (PlayerData is not null && GlobalData is not null) noticeDot?.SetActive(SkillShardUtils.SkillShardNotice(PlayerData, GlobalData));
    }
}

/// <summary>Plays the slot's equip effects when a shard is put in (or taken out of) a preset.</summary>
public sealed class SkillShardSlotMediator : Mediator
{
    [Inject] public SkillShardSlotView View { get; set; } = null!;
    [Inject] public LoadoutChangedSignal LoadoutChanged { get; set; } = null!;

    public override void OnRegister() => LoadoutChanged.AddListener(OnChanged);
    public override void OnRemove() => LoadoutChanged.RemoveListener(OnChanged);

    private void OnChanged()
    {
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) View.PlayEquipEffects();
    }
}

/// <summary>One skill of a shard: the icon of the slot's first skill on the rarity's background, and its level.</summary>
public sealed class SkillShardSkillView : View
{
    public UISprite? background;
    public UISprite? icon;
    public UILabel? levelLabel;

    /// <summary>The target whose tap previews the skill with the shard; none for a view its parent handles taps for.</summary>
    public GameObject? previewTarget;

    public SkillShardSkill Entry { get; private set; }
    public Rarity Rarity { get; private set; }
    public MainCharacterData? Player { get; private set; }
    public ConfigManager? Config { get; private set; }

    /// <summary>Whether the view shows the marker of a socket the next level fills.</summary>
    public bool Locked { get; private set; }

    private bool _prepared;
    private Vector3 _labelPosition;
    private Color _labelColor;
    private int _labelSize;

    // The level label's own place, colour and size, taken once, so the locked look can be undone.
    private void Prepare()
    {
        if (_prepared || levelLabel is null) return;
        _prepared = true;
        _labelPosition = levelLabel.Transform.LocalPosition;
        _labelColor = levelLabel.Color;
        _labelSize = levelLabel.FontSize;
    }

    protected override void Awake()
    {
        base.Awake();
        if (previewTarget is not null) UIEventListener.Get(previewTarget).OnClick += _ => Preview();
    }

    public void Show(SkillShardSkill entry, Rarity rarity, MainCharacterData player, ConfigManager config, bool capped)
    {
        GameObject.SetActive(true);
        Prepare();
        Locked = false;
        if (levelLabel is not null && _prepared)
        {
            levelLabel.Transform.LocalPosition = _labelPosition;
            levelLabel.Color = _labelColor;
            levelLabel.FontSize = _labelSize;
        }
        Entry = entry;
        Rarity = rarity;
        Player = player;
        Config = config;
        if (background is not null)
        {
            var c = EquipmentUtilities.RarityColor(rarity);
            background.Color = new Color(c.R * 0.6f, c.G * 0.6f, c.B * 0.6f);
        }
        var skills = SkillShardUtils.GetSlotSkills(entry.Slot, SkillShardUtils.CharacterOf(player), config);
        if (icon is not null) icon.SpriteName = skills.Count > 0 ? new KV.Combat.Hud.SkillIdIconSource(skills[0]).SpriteName() : "empty";
        if (levelLabel is not null) levelLabel.Text = SkillShardUtils.LevelLabel(SkillShardUtils.GetEffectiveLevel(entry, rarity, capped, config));
    }

    /// <summary>The skill information of the shown entry as the hero would have it with a shard of this rarity.</summary>
    public void Preview()
    {
        if (Player is null || Config is null) return;
        try
        {
            if (Context?.InjectionBinder is not { } binder || !binder.TryGetInstance<ShowSkillInfoPopupSignal>(out var signal))
                throw new InvalidOperationException("no skill information in this scene");
            SkillShardUtils.ShowSkillPreview(GameObject, Entry, Rarity, Player, Config, signal);
        }
        catch (Exception e)
        {
            Log.Error("The shard skill cannot be previewed: " + e.Message);
        }
    }

    /// <summary>A socket the next upgrade fills: no icon and an orange question mark a little above the middle.</summary>
    public void ShowLocked()
    {
        GameObject.SetActive(true);
        Prepare();
        Locked = true;
        Player = null;
        if (icon is not null) icon.SpriteName = "empty";
        if (background is not null) background.Color = new Color(0.25f, 0.27f, 0.35f);
        if (levelLabel is null) return;
        levelLabel.Transform.LocalPosition = new Vector3(0, 8, 0);
        levelLabel.Color = ShopLook.StyleColor(TextStyleId.TextOrange, UIStyle.Accent);
        levelLabel.FontSize = TextSizes.Body;
        levelLabel.Text = "?";
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>
/// A shard's sub skills in a row of sockets, as many as a shard can hold; the row's background shows only while the
/// shard has one. A socket can show the marker of the sub skill the next level brings.
/// </summary>
public sealed class SkillShardSubSkillContainer : View
{
    public const int SocketSize = 44;

    public GameObject? grid;
    public UISprite? background;
    public readonly List<SkillShardSkillView> views = new();

    private bool _built;

    private void Build(ConfigManager config)
    {
        if (_built || grid is null) return;
        _built = true;
        var count = SkillShardUtils.Config(config).Constant().subSkillCountMax;
        for (var i = 0; i < count; i++) views.Add(SkillShardTemplates.SkillViewUnder(grid, 0, 0, SocketSize));
        grid.GetComponent<UIGrid>()?.Reposition();
    }

    public void Show(SkillShardId shard, MainCharacterData player, ConfigManager config)
    {
        GameObject.SetActive(true);
        Build(config);
        var subs = shard.SubSkills;
        background?.GameObject.SetActive(subs.Count > 0);
        for (var i = 0; i < views.Count; i++)
        {
            if (i < subs.Count) views[i].Show(subs[i], shard.Rarity, player, config, capped: false);
            else views[i].Hide();
        }
        grid?.GetComponent<UIGrid>()?.Reposition();
    }

    /// <summary>The marker of the next sub skill on the socket at <paramref name="position"/>; a position past the row is logged.</summary>
    public void ShowLocked(int position)
    {
        try
        {
            if (position < 0 || position >= views.Count) throw new ArgumentOutOfRangeException(nameof(position), position, "no sub skill socket there");
            views[position].ShowLocked();
            background?.GameObject.SetActive(true);
        }
        catch (Exception e)
        {
            Log.Error("The new sub skill's socket cannot be shown: " + e.Message);
        }
    }
}

/// <summary>One owned shard in the panel's list: its main skill icon, rarity and level.</summary>
public sealed class SkillShardCell : Behaviour
{
    public UISprite? button;
    public SkillShardSkillView? skill;
    public UILabel? nameLabel;
    public GameObject? equippedMark;

    private Action<SkillShardCollectData> _onTap = static _ => { };

    public SkillShardCollectData? Shard { get; private set; }

    public void Init(Action<SkillShardCollectData> onTap)
    {
        _onTap = onTap;
        if (button is not null) UIEventListener.Get(button.GameObject).OnClick += _ => { if (Shard is { } s) _onTap(s); };
    }

    public void Show(SkillShardCollectData shard, MainCharacterData player, ConfigManager config)
    {
        Shard = shard;
        GameObject.SetActive(true);
        skill?.Show(shard.Shard.MainSkill, shard.Shard.Rarity, player, config, capped: true);
        if (nameLabel is not null)
            nameLabel.Text = "[" + EquipmentUtilities.RarityHex(shard.Shard.Rarity) + "]" + SkillShardUtils.GetShardName(shard.Shard, player.GroupId) + "[-]";
        equippedMark?.SetActive(!SkillShardUtils.IsUnequipped(shard, player));
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>The screen of the shard panel, opened from the skill screen.</summary>
public sealed class SkillShardPopup : BasePopup
{
    public SkillShardManagerContainer? container;

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        var mode = parameter is SkillShardPopupParameter p ? p.Mode : PresetMode.Pve;
        container?.Show(mode);
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<SkillShardTabOpenedSignal>(out var opened)) opened.Dispatch();
    }
}

/// <summary>Which preset's shard the shard screen shows.</summary>
public sealed class SkillShardPopupParameter(PresetMode mode) : PopupParameter
{
    public PresetMode Mode { get; } = mode;
}

public sealed class ShowSkillShardPopupSignal : Signal<SkillShardPopupParameter>;

public sealed class ShowSkillShardPopupCmd : ShowPopupCmd<SkillShardPopup, SkillShardPopupParameter>
{
    public override string GetAssetPath() => SkillShardTemplates.PopupPath;
    public override UiLayer GetCamera() => UiLayer.UI_2;
}

/// <summary>
/// One shard in detail: its name in the rarity's colour, rarity, kind and description, its skills with their
/// stat lines, and the slot's actions: unequip, equip in place of the preset's shard, upgrade, or OK.
/// </summary>
public sealed class SkillShardInfoPopup : BasePopup
{
    // Looked up, not injected: screens that only show a reward's shard bind no shard commands.
    private ConfigManager? ConfigManager => Context?.InjectionBinder is { } b && b.TryGetInstance<ConfigManager>(out var c) ? c : null;

    private void Dispatch<TSignal, TArg>(TArg argument) where TSignal : Signal<TArg>
    {
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<TSignal>(out var signal)) signal.Dispatch(argument);
        else Log.Warning(typeof(TSignal).Name + " has no command in this scene");
    }

    public UILabel? lbName;
    public UILabel? lbRarity;
    public UILabel? lbDesc;
    public UILabel? lbSkills;
    public SkillShardSkillView? mainSkill;
    public UISprite? btnUnequip;
    public UISprite? btnChange;
    public UISprite? btnUpgrade;
    public UISprite? btnOk;
    public GameObject? buttonRow;

    public SkillShardInfoParameter? Parameter { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (btnUnequip is not null) UIEventListener.Get(btnUnequip.GameObject).OnClick += _ => Unequip();
        if (btnChange is not null) UIEventListener.Get(btnChange.GameObject).OnClick += _ => Change();
        if (btnUpgrade is not null) UIEventListener.Get(btnUpgrade.GameObject).OnClick += _ => Upgrade();
        if (btnOk is not null) UIEventListener.Get(btnOk.GameObject).OnClick += _ => Close(null);
    }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        Parameter = parameter as SkillShardInfoParameter;
        Refresh();
    }

    public void Refresh()
    {
        if (Parameter is not { } p || ConfigManager is not { } config) return;
        SkillShardInfoContainer.Write(p.Shard.Shard, p.Player, config, lbName, lbRarity, lbDesc, lbSkills, mainSkill);
        UpdateButtons();
    }

    /// <summary>Change shows while the preset holds a shard, unequip for that very shard, upgrade below the cap, OK without actions.</summary>
    public void UpdateButtons()
    {
        if (Parameter is not { } p || ConfigManager is not { } config) return;
        var equipped = SkillShardUtils.GetEquippedShard(p.Player, p.Mode);
        var isThis = equipped is not null && equipped.CollectId == p.Shard.CollectId;
        var max = SkillShardUtils.IsMaxLevel(p.Shard.Shard, config);
        var owned = p.Player.InventoryData.FindSkillShard(p.Shard.CollectId) is not null;
        btnChange?.GameObject.SetActive(p.ShowActions && equipped is not null);
        btnUnequip?.GameObject.SetActive(p.ShowActions && isThis);
        btnUpgrade?.GameObject.SetActive(p.ShowActions && owned && !max);
        btnOk?.GameObject.SetActive(!p.ShowActions);
        LayOut();
    }

    private void LayOut()
    {
        var shown = new[] { btnUnequip, btnChange, btnUpgrade, btnOk }.Where(b => b is not null && b.GameObject.ActiveSelf).ToList();
        for (var i = 0; i < shown.Count; i++) shown[i]!.Transform.LocalPosition = new Vector3((i - (shown.Count - 1) / 2f) * 190, 0, 0);
    }

    public void Unequip()
    {
        if (Parameter is { } p) Dispatch<UnequipSkillShardSignal, PresetMode>(p.Mode);
        Close(null);
    }

    /// <summary>The mastery equip list of the shards, to put another one into the preset's slot.</summary>
    public void Change()
    {
        if (Parameter is { } p) SkillShardManagerContainer.OpenEquipList(Context?.InjectionBinder, p.Mode);
        Close(null);
    }

    /// <summary>Opens the mastery upgrade on this shard, where the player picks the shards to feed it.</summary>
    public void Upgrade()
    {
        if (Parameter is not { } p) return;
        if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Feature.MT.MasteryModel>(out var model)) model.ItemKind = new SkillShardItemKind();
        Dispatch<KV.Feature.MT.ShowUpgradeGemPopupSignal, KV.Feature.MT.ShowUpgradeGemParameter>(new KV.Feature.MT.ShowUpgradeGemParameter(p.Shard));
        Close(null);
    }
}

/// <summary>
/// One skill shard in full without actions: its main skill's picture, its name in its rarity's colour, rarity, kind
/// and level, its description and the skills it raises with their levels. Reward and offer information show it.
/// </summary>
public sealed class SkillShardInfoContainer : View
{
    public UILabel? lbName;
    public UILabel? lbRarity;
    public UILabel? lbDesc;
    public UILabel? lbSkills;
    public SkillShardSkillView? mainSkill;
    public UISprite? background;
    public GameObject? closeObject;

    private readonly List<Action> _onClose = new();

    /// <summary>What the close button does besides hiding the panel (a popup around it closes).</summary>
    public void AddCloseListener(Action action) => _onClose.Add(action);

    protected override void Awake()
    {
        base.Awake();
        if (closeObject is not null) UIEventListener.Get(closeObject).OnClick += _ =>
        {
            Hide();
            foreach (var listener in _onClose) listener();
        };
    }

    /// <summary>The panel without its own frame and close button, inside a popup that has them.</summary>
    public void HideFrame()
    {
        background?.GameObject.SetActive(false);
        closeObject?.SetActive(false);
    }

    /// <summary>The shard shown, or null before a show.</summary>
    public SkillShardId? Shown { get; private set; }

    public void Show(SkillShardCollectData shard, MainCharacterData player, ConfigManager config)
    {
        GameObject.SetActive(true);
        Shown = shard.Shard;
        Write(shard.Shard, player, config, lbName, lbRarity, lbDesc, lbSkills, mainSkill);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Writes a shard's name, rarity line, description, main skill and skill lines into the labels given.</summary>
    public static void Write(SkillShardId shard, MainCharacterData player, ConfigManager config, UILabel? name, UILabel? rarity, UILabel? desc, UILabel? skills, SkillShardSkillView? main)
    {
        if (name is not null) name.Text = "[" + EquipmentUtilities.RarityHex(shard.Rarity) + "]" + SkillShardUtils.GetShardName(shard, player.GroupId) + "[-]";
        if (rarity is not null)
            rarity.Text = "[" + EquipmentUtilities.RarityHex(shard.Rarity) + "]" + LocalizedTerms.Resolve(shard.Rarity.ToString().ToUpperInvariant()) + "[-]  ·  "
                          + SkillShardUtils.GetShardTypeText() + "  ·  " + SkillShardUtils.GetLevelText(shard, SkillShardUtils.GetEffectiveMainLevel(shard, config), true, config);
        if (desc is not null) desc.Text = SkillShardUtils.GetShardDesc(shard);
        main?.Show(shard.MainSkill, shard.Rarity, player, config, capped: true);
        if (skills is null) return;
        var lines = new List<string> { Line(shard.MainSkill, player, shard, true, config) };
        lines.AddRange(shard.SubSkills.Select(s => Line(s, player, shard, false, config)));
        skills.Text = string.Join("\n", lines);
    }

    // A skill of the shard: its slot's skill name and the level the shard gives it.
    private static string Line(SkillShardSkill entry, MainCharacterData player, SkillShardId shard, bool capped, ConfigManager config) =>
        SkillShardUtils.GetSkillName(entry, SkillShardUtils.CharacterOf(player), config) + "  "
        + SkillShardUtils.LevelLabel(SkillShardUtils.GetEffectiveLevel(entry, shard.Rarity, capped, config));
}

/// <summary>The looks of the shard screens.</summary>
public static class SkillShardTemplates
{
    public const string PopupPath = "UIPrefabs/SkillShard/SkillShardPopup";

    private static readonly Color Panel = new(0.11f, 0.13f, 0.2f);

    [Template(PopupPath)]
    private static GameObject PopupTemplate()
    {
        var root = UiKit.Root("SkillShardPopup");
        var popup = root.AddComponent<SkillShardPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("SKILL_SHARDS"), 1000, 600);
        popup.container = Container(root, 0, -20);
        return root;
    }

    [Template(UiPaths.SkillShardManagerContainer)]
    private static GameObject ContainerTemplate()
    {
        var root = UiKit.Root("SkillShardManagerContainer");
        Container(root, 0, 0);
        return root;
    }

    private static SkillShardManagerContainer Container(GameObject parent, float x, float y)
    {
        var go = UiKit.Child(parent, "SkillShardManagerContainer", x, y);
        var view = go.AddComponent<SkillShardManagerContainer>();
        view.slotView = Slot(go, -240, 20);
        view.btnAutoEquip = UiKit.Button(go, "btn_autoEquip", LocalizedTerms.Resolve("BTN_AUTO_EQUIP"), 200, 50, 3, -240, -226, "btn_primary");
        UiKit.Sprite(go, "ListPanel", "bg_popup_frame", 440, 470, 1, 240, -10).Color = Panel;
        var list = UiKit.Child(go, "List");
        view.list = list;
        for (var i = 0; i < SkillShardManagerContainer.ListCells; i++) view.cells[i] = Cell(list, 140 + (i % 2) * 200, 170 - (i / 2) * 112);
        view.lbEmpty = UiKit.Label(go, "lb_empty", LocalizedTerms.Resolve("MASTERY_SKILL_SHARD_EMPTY"), TextSizes.Body, 3, 240, 0, 400, 40, UIStyle.TextDim);
        view.btnSummary = UiKit.Button(go, "btn_summary", LocalizedTerms.Resolve("SKILL_SHARD_SUMMARY"), 170, 44, 3, 240, -226);
        var summaryGo = UiKit.Child(go, "SkillShardSummaryContainer", 240, 0);
        var summary = summaryGo.AddComponent<SkillShardSummaryContainer>();
        foreach (var slot in SkillShardUtils.GetAllSlots())
        {
            var i = (int)slot;
            var row = UiKit.Child(summaryGo, "SkillShardSummaryItemView", -105 + (i % 2) * 210, 190 - (i / 2) * 58);
            var item = row.AddComponent<SkillShardSummaryItemView>();
            item.skill = SkillView(row, -80, 0, 40);
            item.nameLabel = UiKit.Label(row, "lb_name", string.Empty, TextSizes.Small - 4, 4, 30, 10, 150, 20);
            item.valueLabel = UiKit.Label(row, "lb_value", string.Empty, TextSizes.Small - 4, 4, 30, -10, 150, 20, UIStyle.TextDim);
            summary.items.Add(item);
        }
        summaryGo.SetActive(false);
        view.summary = summary;
        return view;
    }

    private static SkillShardSlotView Slot(GameObject parent, float x, float y)
    {
        var go = UiKit.Child(parent, "SkillShardSlotView", x, y);
        var view = go.AddComponent<SkillShardSlotView>();
        UiKit.Sprite(go, "bg", "bg_popup_frame", 440, 440, 1).Color = Panel;
        var empty = UiKit.Button(go, "EmptyState", LocalizedTerms.Resolve("SKILL_SHARD_SLOT_EMPTY"), 200, 200, 3, 0, 60, "bg_card_frame");
        view.emptyState = empty.GameObject;
        view.noticeDot = KV.Feature.BP.BattlePassTemplates.Dot(empty.GameObject, 90, 90);
        var equipped = UiKit.Child(go, "EquippedState");
        view.equippedState = equipped;
        var main = UiKit.Button(equipped, "MainAnchor", string.Empty, 150, 150, 3, 0, 100, "bg_card_frame");
        view.mainAnchor = main.GameObject;
        view.mainSkill = SkillView(main.GameObject, 0, 8, 110);
        view.mainStat = UiKit.Label(equipped, "lb_mainStat", string.Empty, TextSizes.Small, 4, 0, 10, 420, 28);
        for (var i = 0; i < SkillShardSlotView.SubSockets; i++)
        {
            var sub = UiKit.Button(equipped, "SubAnchor" + i, string.Empty, 90, 90, 3, -150 + i * 100, -80, "bg_card_frame");
            view.subAnchors[i] = sub.GameObject;
            view.subSkills[i] = SkillView(sub.GameObject, 0, 8, 60, preview: true);
            view.subStats[i] = UiKit.Label(equipped, "lb_subStat" + i, string.Empty, TextSizes.Small - 4, 4, -150 + i * 100, -140, 98, 40);
        }
        return view;
    }

    /// <summary>A shard skill icon under a parent (for the layouts of other screens).</summary>
    public static SkillShardSkillView SkillViewUnder(GameObject parent, float x, float y, int size, bool preview = false) => SkillView(parent, x, y, size, preview);

    /// <summary>One line per skill of a shard: the slot's skill name and the level the shard gives it.</summary>
    public static string SkillLines(SkillShardId shard, MainCharacterData player, ConfigManager config)
    {
        var character = SkillShardUtils.CharacterOf(player);
        var lines = new List<string>();
        var skills = new List<(SkillShardSkill Skill, bool Capped)> { (shard.MainSkill, true) };
        skills.AddRange(shard.SubSkills.Select(s => (s, false)));
        foreach (var (skill, capped) in skills)
            lines.Add(SkillShardUtils.GetSkillName(skill, character, config) + "  " + SkillShardUtils.LevelLabel(SkillShardUtils.GetEffectiveLevel(skill, shard.Rarity, capped, config)));
        return string.Join("\n", lines);
    }

    private static SkillShardSkillView SkillView(GameObject parent, float x, float y, int size, bool preview = false)
    {
        var go = UiKit.Child(parent, "SkillShardSkillView", x, y);
        var view = go.AddComponent<SkillShardSkillView>();
        if (preview)
        {
            go.AddComponent<UIBoxCollider>().Size = new Vector3(size, size, 0);
            view.previewTarget = go;
        }
        view.background = UiKit.Sprite(go, "bg_rarity", "bg_card_frame", size, size, 4);
        view.icon = UiKit.Sprite(go, "sp_icon", "empty", size - 12, size - 12, 5, type: UISpriteType.Simple);
        view.icon.AtlasName = "SkillIcon";
        // The level sits inside the frame's bottom edge (2 px clear of it), outlined over the icon.
        view.levelLabel = UiKit.Label(go, "lb_level", string.Empty, TextSizes.Small - 2, 6, 0, -size / 2f + 13, size, 22, UIStyle.Accent);
        view.levelLabel.Effect = UILabelEffect.Outline;
        return view;
    }

    private static SkillShardCell Cell(GameObject parent, float x, float y)
    {
        var button = UiKit.Button(parent, "SkillShardCell", string.Empty, 190, 104, 3, x, y, "bg_card_frame");
        var cell = button.GameObject.AddComponent<SkillShardCell>();
        cell.button = button;
        cell.skill = SkillView(button.GameObject, -55, 8, 64);
        cell.nameLabel = UiKit.Label(button.GameObject, "lb_name", string.Empty, TextSizes.Small - 2, 6, 38, 10, 104, 60);
        cell.equippedMark = UiKit.Label(button.GameObject, "lb_equipped", LocalizedTerms.Resolve("EQUIPPED"), TextSizes.Small - 4, 6, 38, -34, 104, 20, new Color(0.35f, 0.85f, 0.45f)).GameObject;
        button.GameObject.SetActive(false);
        return cell;
    }

    /// <summary>The upgrade preview: level now and next, the experience bar and the hint.</summary>
    /// <summary>A row of sub skill sockets on a dim strip, centred on (x, y).</summary>
    public static SkillShardSubSkillContainer SubSkillsUnder(GameObject parent, float x, float y)
    {
        var go = UiKit.Child(parent, "SkillShardSubSkillContainer", x, y);
        var view = go.AddComponent<SkillShardSubSkillContainer>();
        var width = SkillShardSubSkillContainer.SocketSize * 4 + 24;
        view.background = UiKit.Sprite(go, "bg", "bg_card_frame", width, SkillShardSubSkillContainer.SocketSize + 12, 2);
        view.background.Color = Panel;
        var grid = UiKit.Child(go, "grid");
        var layout = grid.AddComponent<UIGrid>();
        layout.CellWidth = SkillShardSubSkillContainer.SocketSize + 6;
        layout.CellHeight = SkillShardSubSkillContainer.SocketSize;
        layout.Pivot = UIPivot.Center;
        view.grid = grid;
        return view;
    }

    public static UpgradeSkillShardPreview PreviewUnder(GameObject parent, float x, float y)
    {
        var go = UiKit.Child(parent, "UpgradeSkillShardPreview", x, y);
        var preview = go.AddComponent<UpgradeSkillShardPreview>();
        preview.levelNowLabel = UiKit.Label(go, "lb_levelNow", string.Empty, TextSizes.Body, 4, -60, 50, 100, 30);
        UiKit.Label(go, "lb_arrow", "→", TextSizes.Body, 4, 0, 50, 40, 30, UIStyle.TextDim);
        preview.levelNextLabel = UiKit.Label(go, "lb_levelNext", string.Empty, TextSizes.Body, 4, 60, 50, 100, 30);
        UiKit.Sprite(go, "bar_bg", "white", 300, 18, 3, 0, 12, UISpriteType.Simple).Color = new Color(0.15f, 0.17f, 0.25f);
        var bar = UiKit.Sprite(go, "bar", "white", 300, 18, 4, -150, 12, UISpriteType.Simple);
        bar.Pivot = UIPivot.Left;
        bar.Color = new Color(0.35f, 0.6f, 1f);
        preview.expBar = bar;
        preview.expLabel = UiKit.Label(go, "lb_exp", string.Empty, TextSizes.Small - 2, 5, 0, 12, 300, 20);
        preview.hintLabel = UiKit.Label(go, "lb_hint", string.Empty, TextSizes.Small - 2, 4, 0, -26, 300, 40, UIStyle.TextDim);
        return preview;
    }

    [Template(UiPaths.SkillShardInfoContainer)]
    private static GameObject InfoContainerTemplate()
    {
        var root = UiKit.Root(nameof(SkillShardInfoContainer));
        var view = root.AddComponent<SkillShardInfoContainer>();
        view.background = UiKit.Sprite(root, "bg", "bg_popup_frame", 640, 470, 1);
        view.closeObject = UiKit.Button(root, "btn_close_side", "X", 44, 44, 7, 290, 205, "btn_close").GameObject;
        (view.lbName, view.lbRarity, view.lbDesc, view.mainSkill, view.lbSkills) = InfoWidgets(root);
        return root;
    }

    /// <summary>A shard's information: name, rarity line and description beside its main skill, the skill lines under them.</summary>
    private static (UILabel Name, UILabel Rarity, UILabel Desc, SkillShardSkillView Main, UILabel Skills) InfoWidgets(GameObject root) => (
        UiKit.Label(root, "lb_name", string.Empty, TextSizes.Subtitle, 3, 60, 140, 520, 34),
        UiKit.Label(root, "lb_rarity", string.Empty, TextSizes.Small, 3, 60, 104, 520, 26, UIStyle.TextDim),
        UiKit.Label(root, "lb_desc", string.Empty, TextSizes.Small, 3, 60, 70, 520, 30),
        SkillView(root, -250, 100, 96, preview: true),
        UiKit.Label(root, "lb_skills", string.Empty, TextSizes.Small, 3, -140, -30, 360, 140));

    [Template(UiPaths.SkillShardInfoPopup)]
    private static GameObject InfoTemplate()
    {
        var root = UiKit.Root("SkillShardInfoPopup");
        var popup = root.AddComponent<SkillShardInfoPopup>();
        PopupTemplates.Frame(root, popup, LocalizedTerms.Resolve("SKILL_SHARD_TITLE"), 720, 460);
        (popup.lbName, popup.lbRarity, popup.lbDesc, popup.mainSkill, popup.lbSkills) = InfoWidgets(root);
        var row = UiKit.Child(root, "ButtonRow", 0, -170);
        popup.buttonRow = row;
        popup.btnUnequip = UiKit.Button(row, "btn_unequip", LocalizedTerms.Resolve("BTN_UNEQUIP"), 170, 50, 3);
        popup.btnChange = UiKit.Button(row, "btn_change", LocalizedTerms.Resolve("BTN_CHANGE"), 170, 50, 3);
        popup.btnUpgrade = UiKit.Button(row, "btn_upgrade", LocalizedTerms.Resolve("BTN_UPGRADE"), 170, 50, 3, 0, 0, "btn_primary");
        popup.btnOk = UiKit.Button(row, "btn_ok", LocalizedTerms.Resolve("BTN_OK"), 170, 50, 3);
        return root;
    }
}

/// <summary>What the preset's shard adds to every slot: the slot's icon and name, and its bonus or "-".</summary>
public sealed class SkillShardSummaryContainer : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public readonly List<SkillShardSummaryItemView> items = new();

    public void Show(MainCharacterData player, PresetMode mode)
    {
        GameObject.SetActive(true);
        if (ConfigManager is null) return;
        var slots = SkillShardUtils.GetAllSlots();
        for (var i = 0; i < items.Count; i++)
        {
            if (i < slots.Count) items[i].Show(slots[i], BonusOf(slots[i], player, mode), player, ConfigManager);
            else items[i].Hide();
        }
    }

    /// <summary>The first bonus of the slot at the level the shard gives it; 0 when it gives none or anything fails.</summary>
    public float BonusOf(SkillType slot, MainCharacterData player, PresetMode mode)
    {
        try
        {
            var levels = SkillShardUtils.GetSlotLevels(player, ConfigManager, mode);
            if (!levels.TryGetValue(slot, out var level)) return 0f;
            var bonuses = SkillShardUtils.GetSlotBonuses(slot, level, SkillShardUtils.CharacterOf(player), ConfigManager);
            return bonuses.Count == 0 ? 0f : bonuses.First().Value;
        }
        catch (Exception)
        {
            return 0f;
        }
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>One slot of the summary: its skill icon, its name and what the shard adds there.</summary>
public sealed class SkillShardSummaryItemView : Behaviour
{
    public SkillShardSkillView? skill;
    public UILabel? nameLabel;
    public UILabel? valueLabel;

    public void Show(SkillType slot, float bonus, MainCharacterData player, ConfigManager config)
    {
        GameObject.SetActive(true);
        skill?.Show(new SkillShardSkill(slot, 1), Rarity.Ultimate2, player, config, capped: false);
        if (skill?.levelLabel is { } level) level.Text = string.Empty;
        if (nameLabel is not null) nameLabel.Text = SkillShardUtils.GetSlotName(slot, player.GroupId);
        if (valueLabel is not null)
            valueLabel.Text = bonus > 0
                ? SkillShardUtils.GetSkillName(new SkillShardSkill(slot, 1), SkillShardUtils.CharacterOf(player), config) + " +" + KV.Skills.Utilities.NumberUtils.FormatPercent(bonus)
                : "-";
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>
/// What the next upgrade of a shard brings: the experience bar with the material counted in, the level now and
/// next, and whether the next level adds a sub skill or raises one.
/// </summary>
public sealed class UpgradeSkillShardPreview : Behaviour
{
    public UILabel? hintLabel;
    public UILabel? levelNowLabel;
    public UILabel? levelNextLabel;
    public UILabel? expLabel;
    public UISprite? expBar;
    public int fullWidth = 300;

    public float Fill { get; private set; }

    /// <summary>The key of the hint last shown.</summary>
    public string HintKey { get; private set; } = NoneKey;

    public const string NoneKey = "UPGRADE_SKILL_SHARD_NONE", NewSubKey = "GAIN_ADDITIONAL_SUB_SKILL", RaiseSubKey = "INCREASE_SUB_SKILL_LEVEL";

    /// <summary>The next level as the calculator over the chosen materials sees it.</summary>
    public void Show(SkillShardCollectData target, KV.Feature.MT.UpgradeCalculator calculator, ConfigManager config)
    {
        var shard = target.Shard;
        var max = calculator.IsMaxLevel;
        var level = SkillShardUtils.GetEffectiveMainLevel(shard, config);
        var levelsUp = calculator.WillLevelUp;
        HintKey = NoneKey;
        if (levelsUp && !max && SkillShardUtils.IsMilestoneLevel(level + 1, config))
            HintKey = SkillShardUtils.HasAllSubSkills(shard, config) ? RaiseSubKey : NewSubKey;
        if (hintLabel is not null) hintLabel.Text = LocalizedTerms.Resolve(HintKey);
        Fill = Math.Min(max ? 1f : calculator.ProgressAfter, 1f);
        if (expBar is not null)
        {
            expBar.GameObject.SetActive(Fill > 0);
            expBar.SetDimensions(Math.Max(1, (int)(Fill * fullWidth)), expBar.Height);
        }
        if (expLabel is not null)
            expLabel.Text = max ? LocalizedTerms.Resolve("MAX")
                : KV.Skills.Utilities.NumberUtils.FormatThousands(calculator.ExpAfter) + "/" + KV.Skills.Utilities.NumberUtils.FormatThousands(calculator.Required);
        if (levelNowLabel is not null) levelNowLabel.Text = SkillShardUtils.GetLevelText(shard, level, false, config);
        if (levelNextLabel is not null)
        {
            levelNextLabel.Text = SkillShardUtils.GetLevelText(shard, max ? level : level + 1, false, config);
            var style = KV.Skills.Utilities.GameEnumUtils.GetTextStyle(levelsUp ? TextStyleId.TextGreen : TextStyleId.TextDefault);
            levelNextLabel.Color = style?.color.ToColor() ?? (levelsUp ? new Color(0.35f, 0.85f, 0.45f) : UIStyle.Text);
        }
    }
}
