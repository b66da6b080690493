using KV.Core.Effects;
using KV.Core.Resources;
using KV.Feature.WM;

namespace AltarOfDarkness;

/// <summary>
/// An open altar node before the fight: its name, the recommended power, up to five first-time rewards (ticked
/// once the node is cleared), up to five obtainable rewards, and Start priced in altar keys.
/// </summary>
public sealed class AltarOfDarknessNodeInfoPopup : BasePopup
{
    public const int CellsPerGrid = 5;

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public EnterDungeonSignal EnterDungeonSignal { get; set; } = null!;

    public UILabel? lb_title;
    public MapPowerView? powerView;
    public List<ItemView> firstTimeCells = new();
    public List<GameObject> receivedMarks = new();
    public List<ItemView> obtainableCells = new();
    public UIGrid? grid_firstTime;
    public UIGrid? grid_obtainable;
    public UILabel? lb_price;
    public UILabel? lb_keys;
    public GameObject? btn_start;

    /// <summary>The loading effect's parent, shown for a moment at each showing.</summary>
    public GameObject? wg_loading;

    // The loading effect, made under the parent with the popup.
    private GameObject? loadingEffect;

    /// <summary>The potion choice for the fight.</summary>
    public KV.Feature.MS.ConsumableSelectContainer? consumables;

    public DungeonId? Dungeon { get; private set; }

    public override bool EnableBack() => true;

    protected override void Start()
    {
        base.Start();
        MakeLoadingEffect();
    }

    private void MakeLoadingEffect()
    {
        if (wg_loading is null || loadingEffect is not null) return;
        loadingEffect = EffectType.EffectLoading.Instantiate(wg_loading, 3, true, true);
        wg_loading.SetActive(false);
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowAdventureNodeInfoParameter p) return;
        Dungeon = p.DungeonId;
        if (EngineHost.Current is not null && wg_loading is not null) StartRoutine(Loading());
        if (lb_title is not null) lb_title.Text = WorldMapUtils.DungeonTitle(p.DungeonId);
        var row = ConfigManager.Get<DungeonConfig>().FindNode(p.DungeonId);
        powerView?.ShowRequiredPower(row?.power ?? 0);
        consumables?.Refresh();
        var altar = ConfigManager.Get<AltarOfDarknessConfig>();
        var status = WorldMapUtils.GetModeLogic(p.DungeonId).GetNodeProgress(p.DungeonId, MainCharacterData).Status;
        Fill(firstTimeCells, receivedMarks, altar.GetFirstTimeRewards(p.DungeonId), status > NodeStatus.Unlocked, grid_firstTime);
        Fill(obtainableCells, null, altar.GetCompletionRewards(p.DungeonId), false, grid_obtainable);
        if (lb_price is not null) lb_price.Text = (row?.entryCost ?? 0).ToString(CultureInfo.InvariantCulture);
        if (lb_keys is not null)
        {
            var keys = MainCharacterData.AltarOfDarknessData.Keys;
            lb_keys.Text = ((int)keys.CurrentKeys()).ToString(CultureInfo.InvariantCulture) + "/" + keys.MaxKey.ToString(CultureInfo.InvariantCulture);
        }
    }

    private System.Collections.IEnumerator Loading()
    {
        // Shown again at once, the popup may not have run its start yet.
        MakeLoadingEffect();
        wg_loading!.SetActive(true);
        EffectTypeExtension.ReplayEffect(loadingEffect);
        yield return new WaitForSeconds(0.25f);
        wg_loading.SetActive(false);
    }

    /// <summary>The first five rewards of the list into the cells, the rest of the cells hidden; the marks shown when asked.</summary>
    private void Fill(List<ItemView> cells, List<GameObject>? marks, List<AltarFirstTimeReward> entries, bool received, UIGrid? grid)
    {
        var character = new CharacterId(MainCharacterData.GroupId, MainCharacterData.SubId).Text;
        for (int i = 0; i < cells.Count; i++)
        {
            if (marks is not null && i < marks.Count) marks[i].SetActive(false);
            var reward = i < entries.Count ? entries[i].CreateRewardLogic(ConfigManager, 0)?.Generate(character, ConfigManager) : null;
            cells[i].GameObject.SetActive(reward is not null);
            if (reward is null) continue;
            cells[i].Show(reward, MainCharacterData, ConfigManager);
            if (received && marks is not null && i < marks.Count) marks[i].SetActive(true);
        }
        grid?.Reposition();
    }

    /// <summary>Start: the enter-dungeon flow checks the keys (without taking them) and starts the fight.</summary>
    public void OnClickStart()
    {
        if (Dungeon is { } id) EnterDungeonSignal.Dispatch(new EnterDungeonParameter(id, SelectionScreen.WorldMap));
    }
}

/// <summary>Closes the altar node's information whenever the map or a node is pressed.</summary>
public sealed class AltarOfDarknessNodeInfoPopupMediator : Mediator
{
    [Inject] public AltarOfDarknessNodeInfoPopup View { get; set; } = null!;
    [Inject] public CloseNodeInfoSignal CloseNodeInfoSignal { get; set; } = null!;

    public override void OnRegister() => CloseNodeInfoSignal.AddListener(OnClose);

    public override void OnRemove() => CloseNodeInfoSignal.RemoveListener(OnClose);

    private void OnClose()
    {
        if (IsAlive(View) && View.GameObject.ActiveSelf) View.Hide();
    }
}
