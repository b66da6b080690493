using Kelvaron.Engine.Rendering;
using KV.Core.Resources;
using KV.Events;

namespace KV.Feature.LS;

/// <summary>
/// The loading screen: a bar with its percent figure and a potion tip. It survives the additive load of the
/// target scene and is destroyed when the load finishes; while it lives, it swallows every input.
/// </summary>
public sealed class SceneView : View
{
    /// <summary>The potions the tip draws from, in this order.</summary>
    public static readonly PotionType[] TipPotions =
    {
        PotionType.Hp, PotionType.HpLarge, PotionType.Power, PotionType.PowerSuper,
        PotionType.FireBomb, PotionType.LightningBomb, PotionType.PoisonBomb, PotionType.IceBomb,
    };

    /// <summary>The path of the loading screen's template.</summary>
    public const string AssetPath = "UIPrefabs/Loading/LoadingView";

    private readonly List<Action> _finishCallbacks = new();
    private Action<float>? _onValue;
    private float _from;
    private float _to;
    private float _time;
    private float _duration;
    private bool _playing;
    private float _shimmer;

    public UISprite? barFill;
    public int barFillWidth = 1;
    public UILabel? lbPercent;
    public UILabel? lbLoading;
    public UILabel? lbTipName;
    public UILabel? lbTipDescription;
    public UISprite? tipIcon;

    /// <summary>The object holding the visible screen; hidden until the load shows it.</summary>
    public GameObject? Container { get; set; }

    public float Value { get; private set; }
    public string PercentText { get; private set; } = "0%";
    public PotionType TipPotion { get; private set; }
    public string TipName { get; private set; } = string.Empty;
    public string TipDescription { get; private set; } = string.Empty;
    public bool IsAnimating => _playing;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        // From its first frame to its last, the loading screen takes every input: the screen loading behind it
        // must not act on clicks the player made while the bar showed.
        KV.Flow.InputGate.Hold(this);
        SetValue(0);
        base.Awake();
    }

    protected override void OnDestroy()
    {
        KV.Flow.InputGate.Release(this);
        base.OnDestroy();
    }

    protected override void Start()
    {
        base.Start();
        ShowPotionTip();
    }

    public void ShowLoadingView() => Container?.SetActive(true);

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
        _duration = Math.Abs(_to - _from);
        _time = 0;
        _playing = true;
        _finishCallbacks.Add(continuation);
        if (_duration <= 0) EndAnimation();
    }

    public void UpdatePercentLabel(float value)
    {
        PercentText = PercentOf(value);
        if (lbPercent is not null) lbPercent.Text = PercentText;
    }

    /// <summary>The integer percent of the clamped value followed by "%".</summary>
    public static string PercentOf(float value) => ((int)(Math.Clamp(value, 0f, 1f) * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    protected override void Update()
    {
        var dt = EngineHost.Current?.Time.UnscaledDeltaTime ?? 0;
        _shimmer += dt;
        if (lbLoading is not null) lbLoading.Text = KV.Content.Templates.ScenesTemplates.Term("LOADING", "Loading") + new string('.', 1 + (int)(_shimmer * 2) % 3);
        if (!_playing) return;
        _time += dt;
        if (_time >= _duration) EndAnimation();
        else SetValue(_from + (_to - _from) * (_time / _duration));
    }

    private void EndAnimation()
    {
        _playing = false;
        SetValue(_to);
        var callbacks = _finishCallbacks.ToArray();
        _finishCallbacks.Clear();
        foreach (var callback in callbacks) callback();
    }

    private void SetValue(float v)
    {
        Value = v;
        if (barFill is not null)
        {
            var fill = Math.Clamp(v, 0f, 1f);
            barFill.GameObject.SetActive(fill > 0.005f);
            barFill.Width = Math.Max(barFill.MinWidth, (int)(barFillWidth * fill));
        }
        _onValue?.Invoke(v);
        UpdatePercentLabel(v);
    }

    private T? Lookup<T>() where T : class =>
        Context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    private const string PlainTipDescription = "Carry it into a fight and drink it from its slot.";

    private void ShowPotionTip()
    {
        TipPotion = TipPotions[GameRandom.Range(0, TipPotions.Length)];
        var key = TipPotion.ToString().ToUpperInvariant() + "_POTION_FULL_DESC";
        // Until the potion texts are translated, the tip names the potion itself.
        var translated = Localization.Source.HasTerm(key);
        var text = translated ? LocalizedTerms.Resolve(key)
            : System.Text.RegularExpressions.Regex.Replace(TipPotion.ToString(), "(?<=[a-z])(?=[A-Z])", " ") + " potion\n" + PlainTipDescription;
        var lines = text.Split('\n', 2);
        TipName = lines[0];
        TipDescription = lines.Length > 1 ? lines[1] : string.Empty;
        // The description carries the potion's effect for the player's hero, or for the first hero before one is chosen.
        // Its value comes from the game settings; where no context reaches them (a developer scene's way out), the
        // tip keeps the plain description rather than show the text's empty slot.
        if (translated && Lookup<ConfigManager>() is { } config)
        {
            var hero = Lookup<MainCharacterData>() is { } player ? KV.Feature.E.EquipmentUtilities.CharacterOf(player) : new CharacterId(1, 1);
            TipDescription = KV.Feature.PO.PotionUtils.GetDesc(TipPotion, hero, config);
        }
        else if (translated) TipDescription = PlainTipDescription;
        if (lbTipName is not null) lbTipName.Text = TipName;
        if (lbTipDescription is not null) lbTipDescription.Text = TipDescription;
        if (tipIcon is not null)
        {
            tipIcon.SpriteName = "icon_potion_" + TipPotion.ToString().ToLowerInvariant();
            tipIcon.Color = PotionColour(TipPotion);
        }
    }

    public static Color PotionColour(PotionType potion) => potion switch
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
        Instantiate();
    }

    /// <summary>A new loading screen from its template, at the top of the screen, its container hidden.</summary>
    public static SceneView Instantiate()
    {
        var host = EngineHost.RequireCurrent();
        KV.Content.Templates.GameTemplates.Install(host);
        var screen = host.Resources.GetTemplate(SceneView.AssetPath)!.Instantiate();
        screen.SetActive(true);
        return screen.GetComponent<SceneView>()!;
    }
}
