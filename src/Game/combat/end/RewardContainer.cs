using KV.Combat.Record;

namespace KV.Combat.End;

/// <summary>A reward as the result lists it: the first of its kind and the quantity of every one merged into it.</summary>
public readonly record struct MergedReward(AbsRewardLogic Reward, int Quantity);

/// <summary>One reward cell of a win screen waiting for its turn to appear.</summary>
public sealed class RewardReveal(ItemView cell, MergedReward reward, float delay, bool firstTime)
{
    public ItemView Cell { get; } = cell;
    public MergedReward Reward { get; } = reward;
    public float Delay { get; set; } = delay;
    public bool FirstTime { get; } = firstTime;
    public bool Revealed { get; set; }
}

/// <summary>
/// The reward row of the win screens: the rewards of a fight appear one after another a quarter of a second apart,
/// each with its sound and a small burst. With the currency kept apart, experience and gold come first; then the
/// first-clear rewards with their marker, then the others; kinds that add up share one cell. Tapping a revealed
/// piece of equipment opens its information as just obtained, where it can be worn at once. A delayed showing
/// keeps the row hidden for its delay first.
/// </summary>
public sealed class RewardContainer : Behaviour
{
    public const float RevealInterval = 0.25f;

    public ItemView[] cells = Array.Empty<ItemView>();
    public float cellSpacing = 118;

    /// <summary>
    /// The width the row may take (0: no limit). More cells than fit at their spacing are drawn smaller and closer,
    /// so every reward of a rich win shows.
    /// </summary>
    public float rowWidth;

    private readonly List<RewardReveal> reveals = new();
    private readonly Dictionary<ItemView, GameObject?> effects = new();
    private IInjectionBinder? binder;
    private Routine? waiting;
    private bool revealing;

    public IReadOnlyList<RewardReveal> Reveals => reveals;

    /// <summary>Whether a delayed showing is still waiting for its turn.</summary>
    public bool Waiting => waiting is not null;

    /// <summary>Fills the row with the fight's rewards and starts revealing them.</summary>
    public void Show(FightResult result, bool separateCurrency, IInjectionBinder? context)
    {
        StopWaiting();
        GameObject.SetActive(true);
        binder = context;
        MainCharacterData? hero = null;
        ConfigManager? config = null;
        context?.TryGetInstance(out hero);
        context?.TryGetInstance(out config);
        var (currency, firstTime, normal) = RewardLists(result, separateCurrency);
        reveals.Clear();
        foreach (var cell in cells) HideCell(cell);
        var used = 0;
        void Queue(List<MergedReward> list, bool first, int offset)
        {
            for (int i = 0; i < list.Count && used < cells.Length; i++, used++)
                reveals.Add(new RewardReveal(cells[used], list[i], (offset + i) * RevealInterval, first));
        }
        Queue(currency, false, 0);
        Queue(firstTime, true, currency.Count);
        Queue(normal, false, firstTime.Count);
        var count = reveals.Count;
        var step = rowWidth > 0f && count * cellSpacing > rowWidth ? rowWidth / count : cellSpacing;
        var scale = new System.Numerics.Vector3(step / cellSpacing);
        for (int i = 0; i < count; i++)
        {
            var view = reveals[i].Cell;
            var shown = reveals[i].Reward;
            view.Show(shown.Reward, hero, config);
            if (shown.Quantity != shown.Reward.Quantity()) view.SetQuantityText(shown.Quantity.ToString(System.Globalization.CultureInfo.InvariantCulture));
            view.bonus?.SetVisible(reveals[i].FirstTime);
            view.OnClick = () => OnCellClicked(view);
            // The row is centred on the rewards it holds.
            var position = view.Transform.LocalPosition;
            view.Transform.LocalPosition = position with { X = (i - (count - 1) / 2f) * step };
            view.Transform.LocalScale = scale;
            // Each cell stays hidden until its turn.
            view.GameObject.SetActive(false);
        }
        revealing = count > 0;
    }

    /// <summary>Shows the container with its row hidden, waits the delay, then shows the rewards.</summary>
    public void ShowDelayed(FightResult result, bool separateCurrency, float delay, IInjectionBinder? context)
    {
        StopWaiting();
        GameObject.SetActive(true);
        reveals.Clear();
        revealing = false;
        foreach (var cell in cells) HideCell(cell);
        waiting = StartRoutine(AfterDelay(result, separateCurrency, delay, context));
    }

    private System.Collections.IEnumerator AfterDelay(FightResult result, bool separateCurrency, float delay, IInjectionBinder? context)
    {
        yield return new WaitForSecondsRealtime(delay);
        waiting = null;
        Show(result, separateCurrency, context);
    }

    public void Hide()
    {
        StopWaiting();
        revealing = false;
        GameObject.SetActive(false);
    }

    private void StopWaiting()
    {
        if (waiting is null) return;
        StopRoutine(waiting);
        waiting = null;
    }

    private static void HideCell(ItemView cell)
    {
        cell.Clear();
        cell.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        base.Update();
        if (!revealing) return;
        var dt = EngineHost.Current?.Time.UnscaledDeltaTime ?? 0f;
        var pending = false;
        foreach (var reveal in reveals)
        {
            if (reveal.Revealed) continue;
            reveal.Delay -= dt;
            if (reveal.Delay >= 0f)
            {
                pending = true;
                continue;
            }
            Reveal(reveal);
        }
        revealing = pending;
    }

    private void Reveal(RewardReveal reveal)
    {
        reveal.Revealed = true;
        KV.Feature.SFX.SoundController.Instance?.PlaySound(KV.Core.Resources.SoundId.DungeonEndItemShow);
        var cell = reveal.Cell;
        cell.GameObject.SetActive(true);
        if (cell.GameObject.GetComponent<Kelvaron.Widgets.UIDragScrollView>() is null) cell.GameObject.AddComponent<Kelvaron.Widgets.UIDragScrollView>();
        if (!effects.TryGetValue(cell, out var effect))
            effects[cell] = effect = KV.Core.Effects.EffectTypeExtension.Instantiate(KV.Core.Resources.EffectType.DungeonRewardItem, cell.GameObject, 3, true, true);
        KV.Core.Effects.EffectTypeExtension.ReplayEffect(effect);
    }

    /// <summary>
    /// A piece of equipment won here opens its information as just obtained; any other reward shows the item
    /// information the cell shows everywhere.
    /// </summary>
    private void OnCellClicked(ItemView cell)
    {
        if (cell.Reward is null) return;
        MainCharacterData? hero = null;
        binder?.TryGetInstance(out hero);
        if (cell.Reward.GetType() == typeof(KV.Feature.E.EquipmentRewardLogic)
            && ((KV.Feature.E.EquipmentRewardLogic)cell.Reward).EquipmentCollectData is { } item && hero is not null
            && binder!.TryGetInstance<KV.Feature.E.ShowEquipmentInfoPopupSignal>(out var info))
        {
            info.Dispatch(new KV.Feature.E.ShowEquipmentInfoPopupParameter(item, hero, KV.Feature.E.EquipmentInfoMode.InfoAfterObtainedInDungeon));
            return;
        }
        if (binder is not null && binder.TryGetInstance<KV.Core.Popups.ShowItemInfoSignal>(out var itemInfo)) itemInfo.Dispatch(cell.GameObject, cell.Reward);
        else Log.Warning("The item information has no command in this scene");
    }

    /// <summary>
    /// The rewards as a win screen lists them, each list merged (rewards of one kind that add up share one cell):
    /// with the currency kept apart, experience and gold of both lists first; then the first-clear rewards, then
    /// those of the fight.
    /// </summary>
    public static (List<MergedReward> Currency, List<MergedReward> FirstTime, List<MergedReward> Normal) RewardLists(FightResult result, bool separateCurrency = true)
    {
        var currency = new List<AbsRewardLogic>();
        var firstTime = new List<AbsRewardLogic>();
        var normal = new List<AbsRewardLogic>();
        foreach (var reward in result.firstTimeRewards) (separateCurrency && IsCurrency(reward) ? currency : firstTime).Add(reward);
        foreach (var reward in result.rewards) (separateCurrency && IsCurrency(reward) ? currency : normal).Add(reward);
        return (Merge(currency), Merge(firstTime), Merge(normal));
    }

    private static bool IsCurrency(AbsRewardLogic reward) => reward is KV.Feature.E.ExpRewardLogic or KV.Feature.E.GoldRewardLogic;

    /// <summary>
    /// Rewards grouped by kind in the order each kind first comes; within a kind, the first takes in the quantity of
    /// every later one it counts as the same and those are dropped; the rest are merged among themselves in turn.
    /// Choices and random rewards stay one cell each, as each is granted on its own. The granted rewards themselves
    /// are left as they are.
    /// </summary>
    public static List<MergedReward> Merge(IReadOnlyList<AbsRewardLogic> rewards)
    {
        var groups = new List<List<AbsRewardLogic>>();
        foreach (var reward in rewards)
        {
            var group = groups.Find(g => g[0].GetType() == reward.GetType());
            if (group is null) groups.Add(group = new List<AbsRewardLogic>());
            group.Add(reward);
        }
        var merged = new List<MergedReward>();
        foreach (var group in groups)
        {
            var left = new List<AbsRewardLogic>(group);
            while (left.Count > 0)
            {
                var first = left[0];
                var quantity = first.Quantity();
                left.RemoveAt(0);
                for (int i = 0; i < left.Count; i++)
                {
                    if (!first.IsSameInfo(left[i], false)) continue;
                    quantity += left[i].Quantity();
                    left.RemoveAt(i);
                    i--;
                }
                merged.Add(new MergedReward(first, quantity));
            }
        }
        return merged;
    }

    /// <summary>The rows listed, in the order they appear.</summary>
    public static List<MergedReward> RewardRows(FightResult result, bool separateCurrency = true)
    {
        var (currency, firstTime, normal) = RewardLists(result, separateCurrency);
        var rows = new List<MergedReward>(currency.Count + firstTime.Count + normal.Count);
        rows.AddRange(currency);
        rows.AddRange(firstTime);
        rows.AddRange(normal);
        return rows;
    }
}
