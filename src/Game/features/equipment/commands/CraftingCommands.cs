using KV.Core.Resources;

namespace KV.Feature.E;

/// <summary>The crafting screen's parameter: it carries nothing.</summary>
public sealed class ShowCraftingPopupParameter : PopupParameter;

/// <summary>The crafting confirmation's parameter: the piece to be crafted.</summary>
public sealed class ShowCraftingConfirmPopupParameter(EquipmentCollectData item) : PopupParameter
{
    public EquipmentCollectData Item { get; } = item;
}

public sealed class ShowCraftingPopupSignal : Signal<ShowCraftingPopupParameter>;
public sealed class ShowCraftingConfirmPopupSignal : Signal<ShowCraftingConfirmPopupParameter>;

public sealed class DrawEquipmentSignal : Signal<DrawOption>;
public sealed class CraftEquipmentSignal : Signal<List<EquipmentCollectData>>;
public sealed class CompleteCraftEquipmentSignal : Signal<CraftResult>;

/// <summary>Crafting has no screen in this game: the command opens nothing and changes nothing.</summary>
public sealed class ShowCraftingPopupCmd : ShowPopupCmd
{
    [Inject] public ShowCraftingPopupParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.CraftingPopup;

    public override void Execute() { }
}

/// <summary>The crafting confirmation has no screen either: nothing opens.</summary>
public sealed class ShowCraftingConfirmPopupCmd : ShowPopupCmd
{
    [Inject] public ShowCraftingConfirmPopupParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.CraftingConfirmPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute() { }
}

/// <summary>Equipment draws are not part of this game; nothing dispatches the signal, and running it is a fault.</summary>
public sealed class DrawEquipmentCmd : Command
{
    [Inject] public DrawOption Option { get; set; } = null!;

    public override void Execute() => throw new NotImplementedException("Equipment draws are not part of this game");
}

/// <summary>Bound for crafting, which changes nothing here; it holds the end-of-craft signal without dispatching it.</summary>
public sealed class CraftEquipmentCmd : Command
{
    [Inject] public List<EquipmentCollectData> Items { get; set; } = null!;
    [Inject] public CompleteCraftEquipmentSignal CompleteCraftEquipmentSignal { get; set; } = null!;

    public override void Execute() { }
}

/// <summary>Bound for the end of a craft, which changes nothing here; it holds the crafted signal without dispatching it.</summary>
public sealed class CompleteCraftEquipmentCmd : Command
{
    [Inject] public CraftResult Result { get; set; } = null!;
    [Inject] public EquipmentCraftedSignal EquipmentCraftedSignal { get; set; } = null!;

    public override void Execute() { }
}
