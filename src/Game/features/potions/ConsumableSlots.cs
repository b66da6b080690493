using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.PO;
using KV.Feature.TT;

namespace KV.Feature.MS;

/// <summary>The hero levels at which the two consumable slots open.</summary>
public static class PotionSlotUtils
{
    /// <summary>The slot's level from the consumables' constants; 0 (always open) when the table has none.</summary>
    public static int GetPotionSlotRequiredLevel(PotionSlot slot, ConfigManager? config) =>
        config is not null && config.TryGet<ConsumableItemConfig>(out var table) && table.constant.ContainsKey("1")
            ? table.GetConstant().GetUnlockLevel((int)slot)
            : 0;

    /// <summary>The hero's whole level reaches the slot's: 9.7 is level 9.</summary>
    public static bool IsPotionSlotUnlocked(PotionSlot slot, MainCharacterData player, ConfigManager? config) =>
        (int)player.Level >= GetPotionSlotRequiredLevel(slot, config);

    /// <summary>The tooltip of a locked slot, naming its level.</summary>
    public static string LockedText(PotionSlot slot, ConfigManager? config) =>
        string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("REQUIRE_LEVEL_TO_UNLOCK_CONSUMABLE_ITEM_SLOT"), GetPotionSlotRequiredLevel(slot, config));
}

/// <summary>
/// The two consumable slots of a dungeon's information (potions, then bombs): the equipped kind with the number
/// taken into the fight, an empty slot (with a red dot when something owned fits it), or a locked slot with its
/// level. A tap on an open slot chooses its consumable; a tap on a locked one tells the level it opens at.
/// </summary>
public sealed class ConsumableSelectContainer : View
{
    public UIGrid? grid_slots;
    public readonly List<ItemView> slotViews = new();
    public readonly List<GameObject> slotDots = new();

    protected override void Awake()
    {
        base.Awake();
        if (grid_slots is null) return;
        for (var i = 0; i < 2; i++)
        {
            var view = ScenesTemplates.Cell(grid_slots.GameObject, 84, 6, 0, 0);
            view.GameObject.Name = "ConsumableSlot" + i;
            var dot = UiKit.AddNotifyDot(view.GameObject, anchored: true);
            dot.Transform.LocalPosition += new System.Numerics.Vector3(-10f, -10f, 0f);
            dot.GameObject.SetActive(false);
            slotViews.Add(view);
            slotDots.Add(dot.GameObject);
            ButtonDetector.GetOrAdd(view.GameObject).onClick.Add(OnTap);
        }
        grid_slots.Reposition();
    }

    protected override void Start()
    {
        base.Start();
        this.WhenViewRegistered(Refresh);
    }

    private T? Optional<T>() where T : class => ItemView.Optional<T>(this);

    public void Refresh()
    {
        if (Optional<MainCharacterData>() is not { } player || Optional<ConfigManager>() is not { } config) return;
        int? limit = null;
        for (var i = 0; i < slotViews.Count; i++)
        {
            var slot = (PotionSlot)i;
            var view = slotViews[i];
            slotDots[i].SetActive(false);
            if (player.PotionEquippedData.TryGetEquipped(slot, out var kind))
            {
                limit ??= PotionUtils.GetUseLimitPerRun(player, config);
                view.ShowReward(new PotionRewardLogic(kind, Math.Min(player.ItemStorage.GetPotion(kind).GetQuantity(), limit.Value)), player, config);
            }
            else if (PotionSlotUtils.IsPotionSlotUnlocked(slot, player, config))
            {
                view.ShowEmptySlot(i == 1);
                slotDots[i].SetActive(PotionUtils.KindsOfSlot(slot, config).Any(k => player.ItemStorage.GetPotion(k).GetQuantity() > 0));
            }
            else view.ShowLockedSlot(i, PotionSlotUtils.GetPotionSlotRequiredLevel(slot, config));
        }
        grid_slots?.Reposition();
    }

    /// <summary>The slot of the tapped view (the last match, 0 when none): choose its consumable, or hear its level.</summary>
    public void OnTap(GameObject tapped)
    {
        var index = 0;
        for (var i = 0; i < slotViews.Count; i++)
        {
            if (slotViews[i].GameObject == tapped) index = i;
        }
        if (Optional<MainCharacterData>() is not { } player) return;
        var config = Optional<ConfigManager>();
        var slot = (PotionSlot)index;
        if (PotionSlotUtils.IsPotionSlotUnlocked(slot, player, config))
            Optional<ShowSelectConsumableItemPopupSignal>()?.Dispatch(new ShowSelectConsumableItemPopupParameter(index));
        else
            Optional<ShowTooltipPopupSignal>()?.Dispatch(new ShowTooltipParameter(PotionSlotUtils.LockedText(slot, config), false));
    }

    [Template(UiPaths.ConsumableSelectContainer)]
    private static GameObject Build()
    {
        var root = UiKit.Root("ConsumableSelectContainer");
        var container = root.AddComponent<ConsumableSelectContainer>();
        var grid = UiKit.Child(root, "grid_slots").AddComponent<UIGrid>();
        grid.CellWidth = 100;
        grid.CellHeight = 100;
        grid.MaxPerLine = 2;
        grid.Pivot = UIPivot.Center;
        container.grid_slots = grid;
        return root;
    }
}

/// <summary>Redraws the slots whenever a consumable is put in or taken out.</summary>
public sealed class ConsumableSelectContainerMediator : Mediator
{
    [Inject] public ConsumableSelectContainer View { get; set; } = null!;
    [Inject] public PotionEquippedSignal PotionEquippedSignal { get; set; } = null!;
    [Inject] public PotionUnequippedSignal PotionUnequippedSignal { get; set; } = null!;

    public override void OnRegister()
    {
        Listen(PotionEquippedSignal, Redraw);
        Listen(PotionUnequippedSignal, Redraw);
    }

    private void Redraw()
    {
        if (IsAlive(View) && View.GameObject.ActiveInHierarchy) View.Refresh();
    }
}
