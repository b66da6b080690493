using KV.Core.Prefs;

namespace KV.Combat.Input;

/// <summary>
/// Where the fight's controls go for the four layout switches: the chosen layout's dash and jump places and touch
/// boxes (exchanged when swapped), its slot places, the scale of the right-hand buttons and the move of both hands
/// toward the middle in the tight layout.
/// </summary>
public sealed class InputLayoutPlacement
{
    /// <summary>How far the tight layout moves the left-hand controls right (and the right-hand ones left).</summary>
    public static readonly Vector3 TightOffset = new(40, 0, 0);

    /// <summary>The scale of the right-hand buttons with big buttons on.</summary>
    public const float BigButtonScale = 1.1f;

    public InputLayoutPlacement(bool swap, bool big, bool tight, InputLayoutConfig config)
    {
        Swap = swap;
        Big = big;
        Tight = tight;
        Config = config;
    }

    public bool Swap { get; }
    public bool Big { get; }
    public bool Tight { get; }
    public InputLayoutConfig Config { get; }

    /// <summary>The placement of the stored preferences, from the alternative layout when that switch is on; none when the layout cannot be read.</summary>
    public static InputLayoutPlacement? FromPrefs()
    {
        var number = GamePrefs.GetBool(GamePrefs.SETTING_CHANGE_LAYOUT, false) ? 2 : 1;
        if (InputLayoutConfig.Load(number) is not { } config) return null;
        return new InputLayoutPlacement(
            GamePrefs.GetBool(GamePrefs.SETTING_SWAP_DASH_JUMP, false),
            GamePrefs.GetBool(GamePrefs.SETTING_BIG_BUTTON, true),
            GamePrefs.GetBool(GamePrefs.SETTING_TIGHT_LAYOUT, false),
            config);
    }

    public Vector3 DashPosition => InputLayoutConfig.Point(Swap ? Config.jumpButton : Config.dashButton);
    public Vector3 JumpPosition => InputLayoutConfig.Point(Swap ? Config.dashButton : Config.jumpButton);
    public BoxColliderData DashBox => Swap ? Config.jumpBox : Config.dashBox;
    public BoxColliderData JumpBox => Swap ? Config.dashBox : Config.jumpBox;

    /// <summary>The move of the left-hand controls (stick and press pads).</summary>
    public Vector3 LeftGroupOffset => Tight ? TightOffset : Vector3.Zero;

    /// <summary>The move of the right-hand controls (attack, dash, jump and the slots).</summary>
    public Vector3 RightGroupOffset => Tight ? -TightOffset : Vector3.Zero;

    public Vector3 RightGroupScale => Vector3.One * (Big ? BigButtonScale : 1f);

    public Vector3 Anchor1Position => InputLayoutConfig.Point(Config.anchor1);
    public Vector3 Anchor2Position => InputLayoutConfig.Point(Config.anchor2);
    public Vector3 SpecialSlotPosition => InputLayoutConfig.Point(Config.specialSlot);

    /// <summary>The place of active slot <paramref name="index"/>; none where the layout lists fewer slots.</summary>
    public Vector3? ActiveSlotPosition(int index) =>
        index >= 0 && index < Config.activeSlots.Count ? InputLayoutConfig.Point(Config.activeSlots[index]) : null;

    /// <summary>The place of universal slot <paramref name="index"/>; none where the layout lists fewer slots.</summary>
    public Vector3? UniversalSlotPosition(int index) =>
        index >= 0 && index < Config.universalSlots.Count ? InputLayoutConfig.Point(Config.universalSlots[index]) : null;
}

/// <summary>Lays the fight's controls out from the layout preferences (see <see cref="InputLayoutPlacement"/>).</summary>
public static class InputLayoutService
{
    /// <summary>
    /// Places the view's controls from where the template put them: run once, when the view starts. Slot holders
    /// the layout does not list keep their places; a recovery slot follows the base button it stands in for.
    /// </summary>
    public static void ApplyInputLayout(Input view)
    {
        if (InputLayoutPlacement.FromPrefs() is not { } placement) return;
        var right = placement.RightGroupOffset;
        Place(view.dashButton, placement.DashPosition + right, placement.DashBox);
        Place(view.jumpButton, placement.JumpPosition + right, placement.JumpBox);
        Place(view.layoutAnchor1, placement.Anchor1Position + right);
        Place(view.layoutAnchor2, placement.Anchor2Position + right);
        Place(view.specialSlotHolder, placement.SpecialSlotPosition + right);
        for (var i = 0; i < view.activeSlotHolders.Length; i++)
            Place(view.activeSlotHolders[i], (placement.ActiveSlotPosition(i) ?? view.activeSlotHolders[i].Transform.LocalPosition) + right);
        for (var i = 0; i < view.universalSlotHolders.Length; i++)
            Place(view.universalSlotHolders[i], (placement.UniversalSlotPosition(i) ?? view.universalSlotHolders[i].Transform.LocalPosition) + right);
        if (view.attackButton is { } attack) Place(attack, attack.Transform.LocalPosition + right);
        GameObject?[] bases = [view.dashButton, view.jumpButton, view.attackButton];
        for (var i = 0; i < view.recoverySlotHolders.Length; i++)
        {
            var holder = view.recoverySlotHolders[i];
            Place(holder, i < bases.Length && bases[i] is { } b ? b.Transform.LocalPosition : holder.Transform.LocalPosition + right);
        }

        foreach (var button in RightHand(view)) ScaleButton(button, placement.RightGroupScale.X);
        foreach (var control in LeftHand(view)) control.Transform.LocalPosition += placement.LeftGroupOffset;
    }

    /// <summary>The stick and the two press pads.</summary>
    public static IEnumerable<GameObject> LeftHand(Input view) =>
        new[] { view.joystick?.GameObject, view.leftArea, view.rightArea }.OfType<GameObject>();

    /// <summary>The attack, dash and jump buttons and every slot holder.</summary>
    public static IEnumerable<GameObject> RightHand(Input view) =>
        new[] { view.attackButton, view.dashButton, view.jumpButton, view.specialSlotHolder }.OfType<GameObject>()
            .Concat(view.activeSlotHolders).Concat(view.recoverySlotHolders).Concat(view.universalSlotHolders);

    /// <summary>
    /// A slot holder's skill button is scaled through its look (its sprites sized, its other parts along), the
    /// holder staying at its own size; any other control by its transform.
    /// </summary>
    public static void ScaleButton(GameObject control, float factor)
    {
        if (SkillButtonOf(control) is { } skill)
        {
            control.Transform.LocalScale = Vector3.One;
            BtnInputVisualView.On(control, skill).Scale(factor);
            return;
        }
        control.Transform.LocalScale = Vector3.One * factor;
    }

    private static KV.Combat.Hud.BtnSkillView? SkillButtonOf(GameObject holder)
    {
        foreach (var child in holder.Transform.Children)
            if (child.GameObject.GetComponent<KV.Combat.Hud.BtnSkillView>() is { } button) return button;
        return null;
    }

    private static void Place(GameObject? target, Vector3 position, BoxColliderData? box = null)
    {
        if (target is null) return;
        target.Transform.LocalPosition = position;
        if (box is null || target.GetComponent<UIBoxCollider>() is not { } collider) return;
        box.ApplyTo(collider);
    }
}
