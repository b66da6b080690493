using KV.Combat.Input;
using KV.Core;
using KV.Core.Effects;
using KV.Core.Resources;

namespace KV.Combat.Hud;

/// <summary>
/// One skill button of the fight: the icon of the skill in a slot, a cooldown overlay with the seconds left, a
/// charge counter, an aether gauge, the "available" and "click" effects, and a click action for its owner. It reads
/// the skill's live state from the hero's skill character every frame; a press the skill cannot take shows why.
/// </summary>
public sealed class BtnSkillView : View, IUIPressHandler
{
    public const string TemplatePath = "UIPrefabs/Battle/ButtonSkillView";
    public const float RefusalSeconds = 1.2f;

    public UISprite? background;
    public UISprite? icon;
    public UILabel? cooldownLabel;
    public UISprite? cooldownFill;
    public UISprite? cooldownMirror;
    public GameObject? cooldownOverlay;
    public GameObject? chargeHolder;
    public GameObject? emptyMarker;
    public GameObject? aetherHolder;
    public GameObject? appearEffect;
    public TweenScale? pressTween;

    /// <summary>Where a refused press shows its reason.</summary>
    public UILabel? refusalLabel;

    private readonly List<SkillButtonBehaviour> conditions = new();
    private readonly List<Action> clickActions = new();
    private readonly List<Action<bool>> pressListeners = new();
    private readonly List<GameObject> effects = new();
    private BlockCondition[] usability = [];
    private ReadyCondition[] visibility = [];
    private SkillCharacter? character;
    private GameObject? available, click, end;
    private float refusalLeft;
    private int shownCooldown = int.MinValue;
    private string labelBeforeCooldown = string.Empty;

    public ChargeView? Charges { get; private set; }
    public SAView? Aether { get; private set; }
    public Entity? Hero { get; private set; }
    public SkillId? Skill { get; private set; }
    public int AetherCost { get; private set; } = -1;
    public bool IsEmpty { get; private set; }
    public bool IsPressed { get; private set; }
    public bool NotReady { get; private set; } = true;
    public bool ShownOnce { get; set; }
    public bool TweenDone { get; private set; } = true;
    public bool Bound => Skill is not null;
    public IReadOnlyList<SkillButtonBehaviour> Conditions => conditions;
    public GameObject? AvailableEffect => available;
    public GameObject? ClickEffect => click;
    public GameObject? EndEffect => end;

    /// <summary>The last refusal shown, and whether it still shows.</summary>
    public string? LastRefusal { get; private set; }
    public bool RefusalShown => refusalLeft > 0f;

    /// <summary>The sounds played, for a reader that cannot hear (the sound itself plays through the sound service).</summary>
    public event Action<SoundId>? SoundPlayed;

    protected override void Awake()
    {
        base.Awake();
        if (chargeHolder is not null && AssetLoader.GetTemplate(ChargeView.TemplatePath) is { } chargeTemplate)
        {
            Charges = UiTree.AddChild(chargeHolder, chargeTemplate).GetComponent<ChargeView>();
            Charges?.GameObject.SetActive(false);
        }
        if (aetherHolder is not null && AssetLoader.GetTemplate(SAView.TemplatePath) is { } aetherTemplate)
        {
            Aether = UiTree.AddChild(aetherHolder, aetherTemplate).GetComponent<SAView>();
            aetherHolder.SetActive(false);
        }
        if (pressTween is not null) pressTween.SetOnFinished(OnTweenFinished);
        refusalLabel?.GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        NotReady = true;
    }

    public void AddClickAction(Action action) => clickActions.Add(action);

    public void ClearClickAction() => clickActions.Clear();

    /// <summary>Hears every press and release of the button (true on press).</summary>
    public void AddPressListener(Action<bool> listener) => pressListeners.Add(listener);

    public void SetUp(Entity? hero, SkillId skill, SkillIconSource iconSource, BlockCondition[]? usabilityTests, ReadyCondition[]? visibilityTests,
        bool showCharges) =>
        SetUp(hero, HeroEntityParts.Character(hero), skill, iconSource, usabilityTests, visibilityTests, showCharges);

    public void SetUp(Entity? hero, SkillCharacter? heroCharacter, SkillId skill, SkillIconSource iconSource, BlockCondition[]? usabilityTests,
        ReadyCondition[]? visibilityTests, bool showCharges)
    {
        ArgumentNullException.ThrowIfNull(iconSource);
        TweenDone = true;
        IsEmpty = IsPressed = NotReady = ShownOnce = false;
        conditions.Add(new SkillRecastCondition(skill, heroCharacter, GameObject));
        Hero = hero;
        character = heroCharacter;
        Skill = skill ?? throw new ArgumentException("Null skill id");
        usability = usabilityTests ?? [];
        visibility = visibilityTests ?? [];
        emptyMarker?.SetActive(false);
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);

        var charges = ReadCharges();
        Charges?.SetUp(charges.count, showCharges);
        Charges?.GameObject.SetActive(charges.count >= 1);

        AetherCost = ReadAetherCost();
        Aether?.SetCost(AetherCost, HeroEntityParts.Aether(hero)?.GetMaximum() ?? 0);
        aetherHolder?.SetActive(AetherCost > 0);

        cooldownOverlay?.SetActive(false);
        if (cooldownFill is not null)
        {
            cooldownFill.GameObject.SetActive(charges.count < 1 && AetherCost < 1);
            cooldownFill.SpriteName = ChargeView.SegmentSpriteName(charges.count);
            if (cooldownMirror is not null) cooldownMirror.SpriteName = cooldownFill.SpriteName;
        }

        if (icon is not null) KV.Feature.Skills.SkillSetRules.SetSkillIcon(icon, iconSource);
        var kind = iconSource.SlotKind();
        SetBackground(kind);
        MakeEffects(kind);
    }

    /// <summary>A potion in the slot: its icon and the uses left for this fight; a slot used up shows dimmed.</summary>
    public void ShowConsumable(SkillIconSource iconSource, int usesLeft)
    {
        ArgumentNullException.ThrowIfNull(iconSource);
        IsEmpty = false;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        emptyMarker?.SetActive(false);
        Charges?.GameObject.SetActive(false);
        aetherHolder?.SetActive(false);
        cooldownOverlay?.SetActive(usesLeft <= 0);
        if (cooldownFill is not null) cooldownFill.GameObject.SetActive(false);
        if (cooldownLabel is not null) cooldownLabel.Text = usesLeft.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A cooldown running on the slot shows its seconds again from the next frame, then this count.
        shownCooldown = int.MinValue;
        if (icon is not null) KV.Feature.Skills.SkillSetRules.SetSkillIcon(icon, iconSource);
        SetBackground(iconSource.SlotKind());
    }

    public void ShowEmpty(bool hide, SkillSlotKind kind)
    {
        IsEmpty = true;
        if (hide)
        {
            GameObject.SetActive(false);
            return;
        }
        if (icon is not null) icon.SpriteName = "empty";
        if (cooldownLabel is not null) cooldownLabel.Text = string.Empty;
        if (cooldownFill is not null)
        {
            cooldownFill.Enabled = false;
            cooldownFill.GameObject.SetActive(false);
        }
        SetBackground(kind);
        cooldownOverlay?.SetActive(false);
        Charges?.GameObject.SetActive(false);
        aetherHolder?.SetActive(false);
        emptyMarker?.SetActive(true);
    }

    protected override void Update()
    {
        var dt = EngineHost.Current?.Time.UnscaledDeltaTime ?? 0f;
        if (refusalLeft > 0f)
        {
            refusalLeft -= dt;
            if (refusalLabel is not null)
            {
                refusalLabel.Alpha = Math.Clamp(refusalLeft / 0.4f, 0f, 1f);
                if (refusalLeft <= 0f) refusalLabel.GameObject.SetActive(false);
            }
        }
        if (!Bound || IsEmpty) return;
        try
        {
            StepConditions();
        }
        catch (Exception)
        {
            // A state read that fails this frame leaves the button as it was.
        }
        try
        {
            StepDisplay();
        }
        catch (Exception)
        {
        }
    }

    private void StepConditions()
    {
        for (var i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].IsActive()) conditions[i].Enable();
            else conditions[i].Disable();
        }
    }

    /// <summary>One frame of the display: charges, usability tests, cooldown overlay and label, aether gauge.</summary>
    public void StepDisplay()
    {
        var charges = ReadCharges();
        var blocked = false;
        if (charges.count >= 0)
        {
            Charges?.Show(charges.count, charges.progress);
            blocked = charges.count == 0;
        }
        for (var i = 0; i < usability.Length; i++)
        {
            if (usability[i].IsBlocking()) blocked = true;
        }
        if (ReadCooldown() is not { } cooldown) return;
        float fill;
        // The overlay is decided by the steps below, the last one that speaks winning, and set once.
        bool overlay;
        if (cooldown.active)
        {
            var chargeGated = charges.count < 1;
            var remaining = cooldown.Duration * cooldown.remainingFraction;
            overlay = chargeGated && remaining > 0f;
            if (remaining > 0f)
            {
                SetCooldownText(remaining);
                fill = 1f - cooldown.remainingFraction;
                blocked = chargeGated;
            }
            else
            {
                fill = 1f;
                ClearCooldownText();
            }
        }
        else
        {
            fill = 1f;
            overlay = blocked;
            ClearCooldownText();
        }
        if (AetherCost >= 1)
        {
            var current = character?.GetCastingRequirement(Skill!)?.GetAetherAmount() ?? 0;
            Aether?.SetCurrent(current);
            overlay = current < AetherCost;
            fill = 0f;
            blocked = current < AetherCost;
        }
        if (cooldownOverlay is not null && cooldownOverlay.ActiveSelf != overlay) cooldownOverlay.SetActive(overlay);
        if (cooldownFill is not null) cooldownFill.FillAmount = fill;
        if (blocked)
        {
            NotReady = true;
            return;
        }
        if (NotReady) EffectPlay.Replay(available);
        NotReady = false;
    }

    /// <summary>"[b]" and the seconds: one decimal below a second, whole seconds from one second up.</summary>
    public static string CooldownText(float remaining) =>
        "[b]" + (remaining < 1f
            ? string.Format(CultureInfo.InvariantCulture, "{0:0.0}", remaining)
            : string.Format(CultureInfo.InvariantCulture, "{0:0}", remaining));

    // A cooldown that has run out leaves no seconds behind (an overlay kept up by a lack of aether shows none): the
    // label shows again what it showed before the cooldown (nothing on a skill, the uses left on a potion).
    private void ClearCooldownText()
    {
        if (cooldownLabel is null || shownCooldown == int.MinValue) return;
        shownCooldown = int.MinValue;
        cooldownLabel.Text = labelBeforeCooldown;
    }

    // The label is formatted only when the figure it shows changes (tenths below a second, whole seconds above).
    private void SetCooldownText(float remaining)
    {
        if (cooldownLabel is null) return;
        var key = remaining < 1f ? (int)MathF.Round(remaining * 10f, MidpointRounding.AwayFromZero) : 1000 + (int)MathF.Round(remaining, MidpointRounding.AwayFromZero);
        if (key == shownCooldown) return;
        if (shownCooldown == int.MinValue) labelBeforeCooldown = cooldownLabel.Text;
        shownCooldown = key;
        cooldownLabel.Text = CooldownText(remaining);
    }

    /// <summary>Whether the recovery slot's skill may show now; shows or hides the button to match.</summary>
    public bool IsUsable()
    {
        var usable = Bound && !IsEmpty && visibility.Length > 0;
        if (usable)
        {
            for (var i = 0; i < visibility.Length; i++)
            {
                if (!visibility[i].IsMet())
                {
                    usable = false;
                    break;
                }
            }
        }
        var appear = false;
        if (usable && !GameObject.ActiveInHierarchy)
        {
            ShownOnce = true;
            end?.SetActive(false);
            appear = true;
        }
        if (GameObject.ActiveInHierarchy && !usable && ShownOnce) EffectPlay.Replay(end);
        var show = usable || !TweenDone;
        if (GameObject.ActiveSelf != show) GameObject.SetActive(show);
        if (appear) EffectPlay.Replay(appearEffect);
        return usable;
    }

    public void OnPress(bool isPressed)
    {
        IsPressed = isPressed;
        TweenDone = false;
        if (pressTween is not null)
        {
            if (isPressed) pressTween.PlayForward();
            else pressTween.PlayReverse();
        }
        else if (!isPressed) TweenDone = true;
        for (var i = 0; i < pressListeners.Count; i++) pressListeners[i](isPressed);
        if (isPressed) Press();
        else if (!Bound || IsEmpty) Play(SoundId.ClickSkillOnCooldown);
    }

    /// <summary>A press of the button (a touch, or a key standing for it).</summary>
    public void Press()
    {
        if (!Bound || IsEmpty)
        {
            Play(SoundId.ClickSkillOnCooldown);
            return;
        }
        for (var i = 0; i < clickActions.Count; i++) clickActions[i]();
        if (ReadCooldown() is not { } cooldown) return;
        if (cooldown.active && cooldown.remainingFraction > 0f) Play(SoundId.ClickSkillOnCooldown);
        else
        {
            appearEffect?.SetActive(false);
            EffectPlay.Replay(click);
        }
        if (RefusalReason() is { } reason) ShowRefusal(reason);
    }

    /// <summary>Why the skill cannot be cast now, or none when it can (or the hero does not have it).</summary>
    public string? RefusalReason()
    {
        if (Skill is null || character?.GetCastingRequirement(Skill) is not { } requirement) return null;
        if (ActiveOverride()) return null;
        return requirement.CanCast() ? null : requirement.GetFailureReason();
    }

    /// <summary>The reason as the player reads it: the skill engine's own reasons in the player's words.</summary>
    public static string PlayerText(string reason) => reason switch
    {
        KV.Skills.AetherRequirement.reason => KV.Core.Text.LocalizedTerms.Resolve("SKILL_REFUSED_AETHER"),
        KV.Skills.CooldownReasons.NotYet => KV.Core.Text.LocalizedTerms.Resolve("SKILL_REFUSED_COOLDOWN"),
        _ => reason,
    };

    public void ShowRefusal(string reason)
    {
        reason = PlayerText(reason);
        LastRefusal = reason;
        refusalLeft = RefusalSeconds;
        if (refusalLabel is null) return;
        refusalLabel.Text = reason;
        refusalLabel.Alpha = 1f;
        refusalLabel.GameObject.SetActive(true);
    }

    private bool ActiveOverride()
    {
        for (var i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].IsEnabled) return true;
        }
        return false;
    }

    private void OnTweenFinished()
    {
        if (!IsPressed) TweenDone = true;
    }

    private void Play(SoundId sound)
    {
        sound.Play();
        SoundPlayed?.Invoke(sound);
    }

    private void SetBackground(SkillSlotKind kind)
    {
        if (background is not null) background.SpriteName = kind == SkillSlotKind.EquipmentSkillUniversal ? "bg_move" : "bg_skill";
    }

    private void MakeEffects(SkillSlotKind kind)
    {
        var parent = Transform.Parent?.GameObject ?? GameObject;
        if (kind == SkillSlotKind.EquipmentSkillPassive)
        {
            available = Keep(EffectType.RecoverySkillAvailable.Instantiate(GameObject, 8, true, true));
            click = Keep(EffectType.RecoverySkillClick.Instantiate(parent, 8, true, true));
            end = Keep(EffectType.RecoverySkillEnd.Instantiate(parent, 8, true, true));
            return;
        }
        available = Keep(EffectType.ActiveSkillAvailable.Instantiate(GameObject, 8, true, true));
        click = Keep(EffectType.ActiveSkillClick.Instantiate(GameObject, 8, true, true));
    }

    private GameObject? Keep(GameObject? effect)
    {
        if (effect is not null) effects.Add(effect);
        return effect;
    }

    // Reads of the skill's live state: a skill the character does not have reads as no charges, no cost, no cooldown.

    public SkillChargeInfo ReadCharges()
    {
        for (var i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].IsEnabled && conditions[i].ChargeOverride() is { } o) return o;
        }
        if (Skill is null || character?.GetCastingRequirement(Skill) is not { } requirement) return new SkillChargeInfo(-1, 0f);
        var progress = requirement.GetRechargeProgress();
        return new SkillChargeInfo(requirement.GetChargeCount(), progress < 0f ? 0f : progress);
    }

    public SkillCooldownInfo? ReadCooldown()
    {
        for (var i = 0; i < conditions.Count; i++)
        {
            if (conditions[i].IsEnabled && conditions[i].CooldownOverride() is { } o) return o;
        }
        if (Skill is null || character?.GetCastingRequirement(Skill) is not { } requirement) return null;
        requirement.GetCooldownDisplay(out var cooling, out var fraction, out var total);
        return new SkillCooldownInfo(cooling, fraction, total);
    }

    private int ReadAetherCost() =>
        Skill is not null && character?.GetCastingRequirement(Skill) is { } requirement ? requirement.GetAetherCost() : -1;
}

/// <summary>A skill button's aether gauge: one segment per cast the full pool pays for, filled to the current aether.</summary>
public sealed class SAView : Behaviour
{
    public const string TemplatePath = "UIPrefabs/Battle/SkillAetherView";

    public UISprite? fill;
    public UISprite? mirror;

    public int Cost { get; private set; }
    public int Maximum { get; private set; }

    public void SetCost(int cost, int maximum)
    {
        Cost = cost;
        Maximum = maximum;
        var segments = cost > 0 ? maximum / cost : 0;
        var name = ChargeView.SegmentSpriteName(segments);
        if (fill is not null) fill.SpriteName = name;
        if (mirror is not null) mirror.SpriteName = name;
    }

    public void SetCurrent(int current)
    {
        if (fill is not null) fill.FillAmount = Maximum > 0 ? Math.Clamp(current / (float)Maximum, 0f, 1f) : 0f;
    }
}

/// <summary>The skill button's mediator; it only holds its view.</summary>
public sealed class SkillMediator : Mediator
{
    [Inject] public BtnSkillView View { get; set; } = null!;
}
