/*
 * Builds and drives the on-screen hit counter. Create makes the objects and tweens but leaves them
 * idle; Initialize must follow, once, to add the effects, time the fade and subscribe OnCombo to
 * the combo tracking. From then on a positive count for the hero restarts the fade, both punches
 * and one random effect. No timer is kept here: the fade tween measures the combo window itself,
 * and its finish callback hides the container.
 */
using KV.Core.Effects;
using KV.Core.Resources;

namespace KV.Combat.Hero;

/// <summary>
/// The hero's combo count on the fight screen: every hit of the hero punches the number and plays one of five
/// celebrations; the count fades out exactly when the combo window runs out. Other fighters' combos never show.
/// </summary>
public sealed class ComboCounter : Behaviour
{
    public const float FadeDuration = 0.5f;

    private static readonly EffectType[] EffectTypes =
        [EffectType.ComboCount_1, EffectType.ComboCount_2, EffectType.ComboCount_3, EffectType.ComboCount_4, EffectType.ComboCount_5];

    private readonly List<GameObject> effects = new();
    private readonly Random random = new();
    private readonly Action hideContainer;
    private GameObject? effectShown;
    private Entity? heroEntity;
    private int shownCount = -1;

    /// <summary>
    /// The lambda looks up container when the fade ends, not when it is built, so Create can assign
    /// the field after the constructor has run.
    /// </summary>
    public ComboCounter() => hideContainer = () => container?.SetActive(false);

    public GameObject? container;
    public UILabel? label;
    public TweenScale? punch, punchLabel;
    public TweenAlpha? fade;
    public GameObject? effectsParent;

    public bool Shown { get; private set; }
    public IReadOnlyList<GameObject> Effects => effects;

    /// <summary>Makes the effects, times the fade to end with the combo window and listens to the fight's combos.</summary>
    public void Initialize(ComboTrackingSystem comboTracking, Entity hero)
    {
        ArgumentNullException.ThrowIfNull(comboTracking);
        heroEntity = hero ?? throw new ArgumentNullException(nameof(hero));
        if (effectsParent is not null)
        {
            foreach (var type in EffectTypes)
                if (type.Instantiate(effectsParent, 0, false, true) is { } made) effects.Add(made);
        }
        if (fade is not null)
        {
            fade.Duration = FadeDuration;
            // Delay and duration together must equal the combo window: 3.0 - 0.5 gives 2.5 s at
            // full opacity, then 0.5 s of fading.
            fade.Delay = ComboTrackingSystem.ComboWindow - FadeDuration;
            fade.SetOnFinished(hideContainer);
        }
        container?.SetActive(false);
        comboTracking.AddComboListener(OnCombo);
    }

    public void OnCombo(Entity entity, int count)
    {
        // A count of 0 reports a combo's end and is dropped, so the running fade finishes with the
        // last number still on it.
        if (count <= 0 || !ReferenceEquals(entity, heroEntity)) return;
        if (effects.Count > 0)
        {
            // Off comes before on, so an effect drawn twice in a row starts afresh instead of
            // merely staying active.
            effectShown?.SetActive(false);
            effectShown = effects[random.Next(effects.Count)];
            effectShown.SetActive(false);
            effectShown.SetActive(true);
        }
        Shown = true;
        if (fade is not null)
        {
            // Opacity is restored before the container is shown; otherwise a hit after a finished
            // fade could appear at alpha 0 first.
            fade.Enabled = false;
            fade.Value = 1f;
        }
        container?.SetActive(true);
        if (fade is not null)
        {
            fade.ResetToBeginning();
            fade.PlayForward();
        }
        // Since shownCount starts at -1, the first hit is sure to replace the "0" that Create put
        // in the label.
        if (label is not null && shownCount != count)
        {
            label.Text = CountText(count);
            shownCount = count;
        }
        Restart(punch);
        Restart(punchLabel);
    }

    private static void Restart(UITweener? tween)
    {
        if (tween is null) return;
        tween.ResetToBeginning();
        tween.PlayForward();
    }

    private static readonly string[] SmallCounts = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Needs a count of at least 0, which OnCombo's guard ensures. Counts up to 99 reuse a prepared
    /// string; 100 is the first to be formatted on demand.
    /// </summary>
    private static string CountText(int count) =>
        count < SmallCounts.Length ? SmallCounts[count] : count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The counter's screen objects: a fading container with the count and its "HITS" caption, punched on every hit.</summary>
    public static ComboCounter Create(GameObject parent, float x, float y)
    {
        var root = KV.Content.Templates.UiKit.Child(parent, "ComboCounter", x, y);
        var counter = root.AddComponent<ComboCounter>();
        var box = KV.Content.Templates.UiKit.Child(root, "container");
        var boxWidget = box.AddComponent<UIWidget>();
        boxWidget.SetDimensions(220, 120);
        var count = KV.Content.Templates.UiKit.Label(box, "lbCount", "0", 64, 30, 0, 10, 220, 80, UIStyle.Accent);
        count.Effect = UILabelEffect.Outline;
        KV.Content.Templates.UiKit.Label(box, "lbHits", "HITS", 22, 30, 0, -40, 220, 30);
        counter.container = box;
        counter.label = count;
        counter.fade = box.AddComponent<TweenAlpha>();
        counter.fade.From = 1f;
        counter.fade.To = 0f;
        counter.fade.Enabled = false;
        counter.punch = Punch(box, 1.25f);
        counter.punchLabel = Punch(count.GameObject, 1.4f);
        // The effects hang beside the container, not inside it, so hiding, fading or punching the
        // count leaves them alone.
        counter.effectsParent = KV.Content.Templates.UiKit.Child(root, "effects");
        return counter;
    }

    private static TweenScale Punch(GameObject go, float size)
    {
        var tween = go.AddComponent<TweenScale>();
        tween.From = new Vector3(size, size, 1);
        tween.To = Vector3.One;
        tween.Duration = 0.15f;
        tween.Method = UITweenMethod.EaseOut;
        tween.Enabled = false;
        return tween;
    }
}
