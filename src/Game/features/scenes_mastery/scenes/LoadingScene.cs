/*
 * Draws the loading screen and drives its progress bar. LoadingSceneBuilder builds a context root
 * and a separate screen object whose container starts inactive, and SceneView paints nothing until
 * ShowLoadingView activates that container. AnimateProgress then sets a target, Update moves Value
 * towards it frame by frame, and EndAnimation runs the waiting continuations; SetValue keeps the
 * number, the listener and the percent text in step. Painting goes through a ScreenPainter, which
 * calls Paint once a frame with the screen size. LoadingPreviewScene uses the same view without
 * the context.
 */
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Kelvaron.Mvcs;
using KV.Config;
using KV.Core.Resources;
using KV.Core.Text;
using KV.ES;
using KV.Events;
using KV.Scenes;

namespace KV.Feature.LS;

/// <summary>
/// The loading screen: a bar with its percent figure and a potion tip. It survives the additive load of the
/// target scene and is destroyed when the load finishes.
/// </summary>
public sealed class SceneView : View
{
    /// <summary>The potions the tip draws from, in this order.</summary>
    public static readonly PotionType[] TipPotions =
    {
        PotionType.Hp, PotionType.HpLarge, PotionType.Power, PotionType.PowerSuper,
        PotionType.FireBomb, PotionType.LightningBomb, PotionType.PoisonBomb, PotionType.IceBomb,
    };

    private readonly List<Action> _finishCallbacks = new();
    private ScreenPainter? _painter;
    private Action<float>? _onValue;
    private float _from;
    private float _to;
    private float _time;
    private float _duration;
    private bool _playing;
    private float _shimmer;

    /// <summary>The object holding the visible screen; hidden until the load shows it.</summary>
    public GameObject? Container { get; set; }

    /// <summary>
    /// Not clamped here: repeated amounts can take it past 1, and PercentOf and Paint each clamp
    /// what they show.
    /// </summary>
    public float Value { get; private set; }
    public string PercentText { get; private set; } = "0%";
    public PotionType TipPotion { get; private set; }
    public string TipName { get; private set; } = string.Empty;
    public string TipDescription { get; private set; } = string.Empty;
    public bool IsAnimating => _playing;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        _painter = GameObject.GetComponent<ScreenPainter>() ?? GameObject.AddComponent<ScreenPainter>();
        _painter.Layer = UiLayer.UI_4;
        // ScreenPainter orders by layer first and then by this number, so 90 puts the screen above
        // UI_4 painters that keep the default 0, such as the toast and the busy overlay.
        _painter.SubOrder = 90;
        _painter.Paint = Paint;
        SetValue(0);
        base.Awake();
    }

    protected override void Start()
    {
        base.Start();
        ShowPotionTip();
    }

    public void ShowLoadingView()
    {
        Container?.SetActive(true);
        if (_painter is not null) _painter.Enabled = true;
    }

    public void CloseLoadingView() => Destroy(GameObject);

    /// <summary>
    /// Moves the bar from what it shows now by <paramref name="amount"/> at one full bar per second; the continuation
    /// runs once, when the animation that is playing last ends.
    /// </summary>
    public void AnimateProgress(float amount, Action<float> onValue, Action continuation)
    {
        _onValue = onValue;
        _from = Value;
        _to = Value + amount;
        // At one bar per second the distance is also the time in seconds: from 0.3 by 0.5 the bar
        // aims at 0.8 and takes 0.5 s, passing 0.55 after 0.25 s.
        _duration = Math.Abs(_to - _from);
        _time = 0;
        _playing = true;
        // A call made during an animation replaces the target and the listener but only adds to
        // this list, so the earlier continuation waits for the new end.
        _finishCallbacks.Add(continuation);
        // An amount of 0 finishes inside this call, so the continuation runs before
        // AnimateProgress returns.
        if (_duration <= 0) EndAnimation();
    }

    public void UpdatePercentLabel(float value) => PercentText = PercentOf(value);

    /// <summary>The integer percent of the clamped value followed by "%".</summary>
    public static string PercentOf(float value) => ((int)(Math.Clamp(value, 0f, 1f) * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    protected override void Update()
    {
        // Unscaled time keeps the bar moving when game time is slowed or stopped; without a
        // current host the step is 0.
        var dt = EngineHost.Current?.Time.UnscaledDeltaTime ?? 0;
        _shimmer += dt;
        if (!_playing) return;
        _time += dt;
        if (_time >= _duration) EndAnimation();
        else SetValue(_from + (_to - _from) * (_time / _duration));
    }

    private void EndAnimation()
    {
        _playing = false;
        SetValue(_to);
        // The list is copied and emptied before anything runs, so a continuation can call
        // AnimateProgress again: its own continuation goes into the cleared list and waits for the
        // next end, and this loop is not disturbed.
        var callbacks = _finishCallbacks.ToArray();
        _finishCallbacks.Clear();
        foreach (var callback in callbacks) callback();
    }

    private void SetValue(float v)
    {
        Value = v;
        _onValue?.Invoke(v);
        UpdatePercentLabel(v);
    }

    private void ShowPotionTip()
    {
        TipPotion = TipPotions[GameRandom.Range(0, TipPotions.Length)];
        // The key is the enum name in capitals with no separator, so HpLarge looks up
        // HPLARGE_POTION_FULL_DESC.
        var key = TipPotion.ToString().ToUpperInvariant() + "_POTION_FULL_DESC";
        // Until the potion texts are translated, the tip names the potion itself.
        var text = Localization.Source.HasTerm(key) ? LocalizedTerms.Resolve(key)
            : System.Text.RegularExpressions.Regex.Replace(TipPotion.ToString(), "(?<=[a-z])(?=[A-Z])", " ") + " potion\nCarry it into a fight and drink it from its slot.";
        // Only the first line break splits: the first line becomes the name and everything after
        // it, further breaks included, the description. The fallback for HpLarge gives "Hp Large
        // potion" and the slot sentence.
        var lines = text.Split('\n', 2);
        TipName = lines[0];
        TipDescription = lines.Length > 1 ? lines[1] : string.Empty;
    }

    private void Paint(DrawList list, float w, float h)
    {
        // Only an inactive container stops the drawing; with no container set the pattern does not
        // match and the screen is painted.
        if (Container is { ActiveInHierarchy: false }) return;
        list.AddRect(new Rect(0, 0, w, h), ScreenStyle.Backdrop);
        // A soft glow behind the bar.
        list.AddRect(new Rect(w * 0.1f, h * 0.55f, w * 0.8f, h * 0.3f), new Color(0.18f, 0.2f, 0.38f, 0.35f), h * 0.15f);

        var tip = new Rect(w / 2 - 300, h * 0.2f, 600, 170);
        ScreenStyle.PanelBox(list, tip);
        var icon = new Rect(tip.X + 24, tip.Y + 35, 100, 100);
        list.AddRect(icon, PotionColour(TipPotion), 18, 3, ScreenStyle.Accent);
        list.AddRect(new Rect(icon.X + 30, icon.Y + 10, 40, 18), new Color(1, 1, 1, 0.5f), 6);
        ScreenStyle.CenteredText(list, new Rect(tip.X + 140, tip.Y + 18, tip.Width - 160, 30), "TIP", 16, ScreenStyle.Muted, true);
        ScreenStyle.CenteredText(list, new Rect(tip.X + 140, tip.Y + 46, tip.Width - 160, 40), TipName, 28, ScreenStyle.Accent, true);
        ScreenStyle.CenteredText(list, new Rect(tip.X + 140, tip.Y + 96, tip.Width - 160, 50), TipDescription, 18, ScreenStyle.Text);

        var bar = new Rect(w * 0.15f, h * 0.72f, w * 0.7f, 26);
        list.AddRect(bar, new Color(0.08f, 0.09f, 0.16f, 1f), 13, 2, ScreenStyle.PanelBorder);
        var fill = Math.Clamp(Value, 0f, 1f);
        if (fill > 0)
        {
            // The inset of 3 leaves the border visible on each side. At w = 1280 the bar is 896
            // wide and the room inside 890, so a fill of 0.5 draws 445.
            var inner = new Rect(bar.X + 3, bar.Y + 3, (bar.Width - 6) * fill, bar.Height - 6);
            list.AddRect(inner, ScreenStyle.AccentDeep, 10);
            list.AddRect(inner with { Height = inner.Height / 2 }, ScreenStyle.Accent with { A = 0.8f }, 10);
        }
        ScreenStyle.CenteredText(list, new Rect(bar.X, bar.YMax + 10, bar.Width, 36), PercentText, 26, ScreenStyle.Text, true);
        // Steps twice a second through one, two and three dots: at 1.2 s, 1 + 2 % 3 gives three,
        // and at 1.5 s it starts again with one.
        var dots = new string('.', 1 + (int)(_shimmer * 2) % 3);
        ScreenStyle.CenteredText(list, new Rect(bar.X, bar.Y - 46, bar.Width, 36), "Loading" + dots, 22, ScreenStyle.Muted);
    }

    private static Color PotionColour(PotionType potion) => potion switch
    {
        PotionType.Hp or PotionType.HpLarge => new Color(0.85f, 0.2f, 0.25f),
        PotionType.Power or PotionType.PowerSuper => new Color(0.95f, 0.6f, 0.15f),
        PotionType.FireBomb => new Color(0.95f, 0.35f, 0.1f),
        PotionType.LightningBomb => new Color(0.95f, 0.9f, 0.3f),
        PotionType.PoisonBomb => new Color(0.4f, 0.8f, 0.3f),
        _ => new Color(0.45f, 0.75f, 0.95f),
    };
}

/// <summary>The context of the "Loading" scene: the shared bindings only.</summary>
public sealed class LoadingSceneContext : MVCSContext
{
    public LoadingSceneContext(ContextView view) : base(view, ContextStartupFlags.ManualMapping) { }

    protected override void MapBindings()
    {
        base.MapBindings();
        SceneBindings.MapScene(this);
    }

    public override void OnRemove()
    {
        base.OnRemove();
        SceneBindings.UnmapScene(this);
    }
}

public sealed class ContextView : Kelvaron.Mvcs.ContextView
{
    protected override void CreateAndStartContext() => new LoadingSceneContext(this).Start();
}

public static class LoadingSceneBuilder
{
    [SceneBuilder(KV.Scenes.SceneLoader.LoadingSceneName)]
    public static void Build(Scene scene)
    {
        var root = new GameObject("LoadingScene");
        root.AddComponent<ContextView>();
        var screen = new GameObject("LoadingView");
        var container = new GameObject("container");
        container.Transform.SetParent(screen.Transform, false);
        container.SetActive(false);
        var view = screen.AddComponent<SceneView>();
        view.Container = container;
    }
}

/// <summary>A developer view of the loading screen held part way, to check its look.</summary>
public static class LoadingPreviewScene
{
    [SceneBuilder("LoadingPreview", developerOnly: true)]
    public static void Build(Scene scene)
    {
        var screen = new GameObject("LoadingView");
        var container = new GameObject("container");
        container.Transform.SetParent(screen.Transform, false);
        var view = screen.AddComponent<SceneView>();
        view.Container = container;
        view.ShowLoadingView();
        // Starting from 0, the bar stops at 62% after about 0.62 s and stays there, as nothing
        // here closes the view.
        view.AnimateProgress(0.62f, static _ => { }, static () => { });
    }
}
