using KV.Core.Effects;
using KV.Core.UI;
using KV.Feature.SW;
using KV.Core.Resources;
using KV.Feature.IT;
using KV.Feature.TT;
using KV.Feature.SK;

namespace KV.Feature.MT;

/// <summary>
/// The mastery screen: the resources bar with its back button along the top, a combat preset drop-down (the Pve or
/// the Pvp gem set) and two tabs, Rune with the mastery page and Shard with the skill-shard panel. It reopens on
/// the last tab and mode.
/// </summary>
public class Popup : BasePopup
{
    [Inject] public MasteryModel MasteryModel { get; set; } = null!;
    [Inject] public CloseGemPopupsSignal CloseGemPopupsSignal { get; set; } = null!;
    [Inject] public MainCharacterData PlayerData { get; set; } = null!;

    public GameObject? shardParent;
    public KV.Feature.S.SkillShardManagerContainer? shardPanel;
    public GameObject? tabWidget;
    public PageView? pageView;
    public MasteryTabBar? tabBar;
    public GameObject? presetParent;
    public PresetSelectionView? presetSelection;
    public ResourcesView? resourcesView;

    public PresetMode CombatMode { get; private set; } = PresetMode.Pve;
    public MasteryItemKind CurrentTab { get; private set; } = MasteryItemKind.Rune;

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        if (shardParent is not null)
            shardPanel = AssetLoader.InstantiateFromPath(shardParent, UiPaths.SkillShardManagerContainer, true).GetComponentInChildren<KV.Feature.S.SkillShardManagerContainer>(true);
        CombatMode = PresetMode.Pve;
        if (presetParent is not null)
        {
            presetSelection = AssetLoader.InstantiateFromPath(presetParent, UiPaths.PresetSelectionView, true).GetComponentInChildren<PresetSelectionView>(true);
            presetSelection?.Init(SetCombatMode, CombatMode);
        }
        if (tabWidget is not null)
        {
            tabBar = new MasteryTabBar(tabWidget, [new TabEntry<MasteryItemKind>(MasteryItemKind.Rune, SelectTab), new TabEntry<MasteryItemKind>(MasteryItemKind.Shard, SelectTab)]);
            tabBar.SetCurrent(CurrentTab);
        }
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        // Gold pays for upgrades and diamonds for taking a gem out.
        resourcesView?.ShowResources(PlayerData, [ResourceType.Gold, ResourceType.Diamond]);
        resourcesView?.GameObject.SetLayerRecursively(GameObject.Layer);
        if (tabBar is not null) tabBar.Refresh();
        else SelectTab(CurrentTab);
    }

    public void SelectTab(MasteryItemKind kind)
    {
        MasteryModel?.Reset();
        CurrentTab = kind;
        if (kind == MasteryItemKind.Shard)
        {
            shardParent?.SetActive(true);
            shardPanel?.Show(CombatMode);
            if (Context?.InjectionBinder is { } binder && binder.TryGetInstance<KV.Feature.S.SkillShardTabOpenedSignal>(out var opened)) opened.Dispatch();
            pageView?.Hide();
        }
        else
        {
            pageView?.Show(CombatMode);
            shardPanel?.Hide();
            shardParent?.SetActive(false);
        }
    }

    public void SetCombatMode(PresetMode mode)
    {
        CombatMode = mode;
        SelectTab(CurrentTab);
    }
}

public sealed class PopupMediator : Mediator;

/// <summary>The mastery popup's two tabs.</summary>
public sealed class MasteryTabBar(GameObject parent, List<TabEntry<MasteryItemKind>> entries) : AbsTabController<MasteryItemKind, MasteryTabView>(parent, entries)
{
    public override int OffsetY => 27;
    public override float OffsetX => 0;
    public const int TabWidth = 155;

    public override int ItemWidth => TabWidth;
    public override int TooggleGroup => 1;
    public override bool AttachPanel => false;
    public override float Scale => 1;
}

/// <summary>A mastery tab; the Shard tab carries a red dot while the shard notice holds.</summary>
public sealed class MasteryTabView : AbsTab<MasteryItemKind>
{
    [Inject] public GlobalData? GlobalData { get; set; }
    [Inject] public MainCharacterData? PlayerData { get; set; }

    public GameObject? dot;

    public override string GetTabName(MasteryItemKind tabValue) => LocalizedTerms.Resolve("MASTERY_TAB_" + tabValue.ToString().ToUpperInvariant());

    /// <summary>Where the notice dot stands, from the tab's left edge (the tab's own origin is its centre).</summary>
    public static readonly System.Numerics.Vector2 DotFromLeftEdge = new(148, 21);

    public override void OnMapValue()
    {
        dot = KV.Feature.BP.BattlePassTemplates.Dot(GameObject, DotFromLeftEdge.X - MasteryTabBar.TabWidth / 2f, DotFromLeftEdge.Y);
        dot.SetActive(false);
    }

    public override void OnUpdateData()
    {
        base.OnUpdateData();
        dot?.SetActive(value == MasteryItemKind.Shard && MasteryNotices.SkillShardNotice(PlayerData, GlobalData));
    }
}

public sealed class MasteryTabMediator : Mediator
{
    [Inject] public MasteryTabView View { get; set; } = null!;
    [Inject] public MasteryNoticeChangedSignal MasteryNoticeChangedSignal { get; set; } = null!;

    public override void OnRegister() => MasteryNoticeChangedSignal.AddListener(OnNotice);

    public override void OnRemove() => MasteryNoticeChangedSignal.RemoveListener(OnNotice);

    protected override void OnDestroy()
    {
        if (MasteryNoticeChangedSignal is not null) OnRemove();
        base.OnDestroy();
    }

    private void OnNotice()
    {
        if (EngineObject.IsAlive(View) && View.GameObject.ActiveInHierarchy) View.OnUpdateData();
    }
}

/// <summary>The notices of the mastery button and tabs.</summary>
public static class MasteryNotices
{
    /// <summary>The skill-shard notice: no shard in the Pve set while the shard notice flag is set.</summary>
    public static bool SkillShardNotice(MainCharacterData? player, GlobalData? global) =>
        player is not null && global is not null && KV.Feature.S.SkillShardUtils.SkillShardNotice(player, global);
}

/// <summary>
/// The red dot of the button that opens the mastery screen: a new gem that would fill or better a slot, a new shard,
/// or an owned gem that fits an empty slot (lit until it is socketed).
/// </summary>
public sealed class MasteryIconNotify : AbsNotify
{
    [Inject] public MainCharacterData? PlayerData { get; set; }
    [Inject] public ConfigManager? ConfigManager { get; set; }
    [Inject] public GlobalData? GlobalData { get; set; }

    /// <summary>A gem the mastery screen has not shown yet, or the skill-shard notice.</summary>
    public override bool IsNotify() => GlobalData is { NewEquippableGem: true } || MasteryNotices.SkillShardNotice(PlayerData, GlobalData);
}

/// <summary>A tab bar over the gem shape filters, each bar a toggle group of its own.</summary>
public sealed class GemShapeTabBar(GameObject parent, List<TabEntry<GemShapeFilter>> entries) : AbsTabController<GemShapeFilter, InventoryTabView>(parent, entries)
{
    public override int OffsetY => 27;
    public override float OffsetX => 0;
    public override int ItemWidth => 136;
    public override int TooggleGroup => GetHashCode();
    public override bool AttachPanel => false;
    public override float Scale => 1;
}

/// <summary>A gem shape tab: the filter's name.</summary>
public sealed class InventoryTabView : AbsTab<GemShapeFilter>
{
    public override string GetTabName(GemShapeFilter tabValue) => tabValue.ToString();

    public override void OnMapValue() { }
}
