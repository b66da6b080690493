/*
 * Presents a single obtained reward and tells the opener when that showing ends. Build assembles
 * the object tree and fills the popup's public fields; Awake then creates only the effects still
 * missing and wires the closing tap. OnShowPopup stores the parameter in Shown, resolves the
 * reward's name and rarity, and starts the glow, the tweens and a routine for the delayed burst.
 * Hide takes that parameter back out of Shown and runs its CloseAction, so Shown is what links a
 * showing to its close.
 */
using System.Collections;
using KV.Content.Templates;
using KV.Core.Effects;
using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.MS;

/// <summary>
/// One reward just obtained: its cell in the middle, a glow at once and, a moment later, the burst of its rarity.
/// A tap anywhere closes it, and every hide runs the opener's close action (to show the next reward).
/// </summary>
public sealed class RewardInfoPopup : BasePopup
{
    public const float RarityEffectDelay = 0.3f;

    public GameObject? tapArea;
    public GameObject? itemAnchor;
    public GameObject? effectAnchor;
    public Behaviour? switchable;
    public UILabel? lbName;
    public GameObject? tweenGroup;

    /// <summary>The general glow and the six rarity bursts (Common to Ultimate).</summary>
    public GameObject? generalEffect;
    /// <summary>
    /// Slot i holds the burst for the rarity whose numeric value is i + 1; Awake fills the slots
    /// that are still null.
    /// </summary>
    public readonly GameObject?[] rarityEffects = new GameObject?[6];

    public ItemView? cell;

    public RewardPopupParameter? Shown { get; private set; }
    public Rarity ShownRarity { get; private set; }

    /// <summary>
    /// Ordered like rarityEffects and indexed with it in Awake, so it needs an entry for each slot.
    /// </summary>
    private static readonly EffectType[] RarityEffectTypes =
    [
        EffectType.ObtainNewRewardItem1, EffectType.ObtainNewRewardItem2, EffectType.ObtainNewRewardItem3,
        EffectType.ObtainNewRewardItem4, EffectType.ObtainNewRewardItem5, EffectType.ObtainNewRewardItem6,
    ];

    protected override void Awake()
    {
        base.Awake();
        cell?.DisableClick();
        if (effectAnchor is not null && generalEffect is null) generalEffect = EffectType.NormalReward.Instantiate(effectAnchor, -1, true, true);
        for (var i = 0; i < rarityEffects.Length; i++)
        {
            if (rarityEffects[i] is null && itemAnchor is not null) rarityEffects[i] = RarityEffectTypes[i].Instantiate(itemAnchor, 3, true, true);
        }
        if (tapArea is not null)
        {
            tapArea.AddSound(SoundId.None);
            UiKit.OnClick(tapArea, _ => OnCloseButton());
        }
    }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        // A parameter of another type leaves the previous showing's state and visuals untouched.
        if (parameter is not RewardPopupParameter p) return;
        Shown = p;
        var player = ItemView.Optional<MainCharacterData>(this);
        var config = ItemView.Optional<ConfigManager>(this);
        var info = ItemView.VisualOf(p.Reward, player, config);
        // When no visual can be resolved for the reward, the rarity falls back to Empty and the
        // name below to an empty text.
        ShownRarity = info?.Rarity() ?? Rarity.Empty;
        // In the built template this is the glow's pulse tween, so a false Effect stops the
        // pulsing while the glow itself still appears.
        if (switchable is not null) switchable.Enabled = p.Effect;
        cell?.ShowReward(p.Reward, player, config);
        if (lbName is not null) lbName.Text = info?.Name() ?? string.Empty;
        Restart(generalEffect);
        for (var i = 1; i <= rarityEffects.Length; i++)
        {
            // Clears a burst left on by an earlier showing. A rarity value of 3 starts the routine
            // for slot 2; a value outside 1 to 6 matches no slot and shows no burst.
            rarityEffects[i - 1]?.SetActive(false);
            if ((int)ShownRarity == i) StartRoutine(PlayRarityEffect(i - 1));
        }
        if (tweenGroup is not null)
        {
            // Group 0 holds the item's scale-in and group 1 the fading tap hint, as set in Build.
            UITweener.PlayGroup(tweenGroup, 0, true);
            UITweener.PlayGroup(tweenGroup, 1, true);
        }
    }

    private IEnumerator PlayRarityEffect(int index)
    {
        yield return new WaitForSeconds(RarityEffectDelay);
        Restart(rarityEffects[index]);
    }

    private static void Restart(GameObject? effect)
    {
        if (effect is null) return;
        // Switching off first gives an effect that is still active from the last showing a fresh
        // activation.
        effect.SetActive(false);
        effect.SetActive(true);
    }

    /// <summary>Hides the popup, then runs the close action of the showing it ends.</summary>
    public override void Hide()
    {
        // Read before base.Hide so it reflects the state on entry; hiding a popup that is already
        // inactive therefore runs no close action.
        var wasShown = IsAlive(this) && IsAlive(GameObject) && GameObject.ActiveSelf;
        base.Hide();
        if (!wasShown) return;
        var p = Shown;
        // Cleared before the action runs, because the action may show the next reward in this same
        // popup and clearing afterwards would wipe its parameter.
        Shown = null;
        p?.CloseAction();
    }
}

public static class RewardInfoPopupTemplates
{
    /// <summary>
    /// One colour per burst slot, lowest rarity first; Build replaces the alpha with 0.6. A longer
    /// rarityEffects array needs more entries here, or the lookup goes out of range.
    /// </summary>
    private static readonly Color[] RarityGlow =
    [
        new(0.75f, 0.75f, 0.78f), new(0.35f, 0.8f, 0.4f), new(0.65f, 0.4f, 0.95f),
        new(1f, 0.64f, 0.26f), new(1f, 0.3f, 0.3f), new(0.3f, 0.9f, 1f),
    ];

    [Template(UiPaths.RewardPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("RewardPopup");
        var popup = root.AddComponent<RewardInfoPopup>();
        UiKit.Panel(root);
        var dim = UiKit.Blocker(root, "Mask", new Color(0, 0, 0, 0.7f), -2);
        popup.tapArea = dim.GameObject;
        // A panel behind the reward, so the screen below (a calendar's date lines) never reads through its texts.
        UiKit.Sprite(root, "Background", "bg_popup_frame", 600, 420, -1, 0, 12);
        var title = UiKit.Label(root, "Title", ScenesTemplates.Term("OBTAINED", "Obtained"), UIStyle.TitleSize, 5, 0, 170, 500, 56, UIStyle.Accent);
        title.FontStyle = UIFontStyle.Bold;
        var effects = UiKit.Child(root, "Effects", 0, 20);
        popup.effectAnchor = effects;
        var glow = ScenesTemplates.Glow(effects, "NormalReward", 300, new Color(1f, 0.85f, 0.5f, 0.35f), 1, 0, 0);
        var pulse = TweenScale.Begin(glow.GameObject, 1.2f, new Vector3(1.15f, 1.15f, 1));
        pulse.From = new Vector3(0.9f, 0.9f, 1);
        pulse.Style = UITweenStyle.PingPong;
        // Stays inactive until OnShowPopup restarts it; the bursts below are treated the same way.
        glow.GameObject.SetActive(false);
        popup.generalEffect = glow.GameObject;
        popup.switchable = pulse;
        var anchor = UiKit.Child(root, "ItemAnchor", 0, 20);
        popup.itemAnchor = anchor;
        for (var i = 0; i < popup.rarityEffects.Length; i++)
        {
            var burst = ScenesTemplates.Glow(anchor, "ObtainNewRewardItem" + (i + 1), 220, RarityGlow[i] with { A = 0.6f }, 2, 0, 0);
            var grow = TweenScale.Begin(burst.GameObject, 0.45f, new Vector3(1.3f, 1.3f, 1));
            grow.From = new Vector3(0.3f, 0.3f, 1);
            grow.Method = UITweenMethod.EaseOut;
            burst.GameObject.SetActive(false);
            popup.rarityEffects[i] = burst.GameObject;
        }
        popup.cell = ScenesTemplates.Cell(anchor, 150, 4, 0, 0);
        popup.lbName = UiKit.Label(root, "Name", string.Empty, UIStyle.SubtitleSize, 5, 0, -90, 480, 40);
        var tap = UiKit.Label(root, "TapToClose", ScenesTemplates.Term("TAP_TO_CLOSE", "Tap to close"), UIStyle.SmallSize, 5, 0, -160, 400, 30, UIStyle.TextDim);
        var fade = TweenAlpha.Begin(tap.GameObject, 0.9f, 0.35f);
        fade.From = 1f;
        fade.Style = UITweenStyle.PingPong;
        fade.TweenGroup = 1;
        popup.tweenGroup = root;
        // Runs for 0.3 seconds, equal to RarityEffectDelay, so the burst starts about when the
        // item reaches full size.
        var scale = TweenScale.Begin(anchor, 0.3f, Vector3.One);
        scale.From = new Vector3(0.6f, 0.6f, 1);
        scale.Method = UITweenMethod.EaseOut;
        scale.TweenGroup = 0;
        return root;
    }
}
