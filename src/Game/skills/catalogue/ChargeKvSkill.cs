using KV.Combat.Hero;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Projectiles;

namespace KV.Combat.Skills.Logics;

public enum ChargeReleaseMode
{
    Undefined = 0,
    Manual = 1,
    Auto = 2,
}

public enum ChargeInputType
{
    Undefined = 0,
    Skill = 1,
    NormalAttack = 2,
}

public sealed class ChargeInfo
{
    public string release = "Manual";
    public string inputType = "Skill";
    public int threshold = 10;
    public int startupThreshold = 10;
    public int extraChannelingInstant = 10;
    public int extraChannelingCharged = 10;
    public int extraLifetime = 30;
    public bool moveable;
    public string vfxTag = "";

    private ChargeReleaseMode releaseMode;
    private ChargeInputType input;

    /// <summary>The release mode by its name, parsed at the first request (again while it reads as undefined).</summary>
    public ChargeReleaseMode ShowReleaseMode()
    {
        if (releaseMode == ChargeReleaseMode.Undefined) releaseMode = ConfigParsing.ParseStrict<ChargeReleaseMode>(release);
        return releaseMode;
    }

    /// <summary>The held input by its name, parsed at the first request (again while it reads as undefined).</summary>
    public ChargeInputType ShowInputType()
    {
        if (input == ChargeInputType.Undefined) input = ConfigParsing.ParseStrict<ChargeInputType>(inputType);
        return input;
    }

    public static ChargeInfo ParseFromJson(string? text) => CatalogueSettings.Parse<ChargeInfo>(text);
}

/// <summary>
/// Hold to charge: while the button stays down the charging phase runs and its tagged effects keep living. Let go
/// before the threshold and the instant attack (the second phase) starts once the startup time has passed; hold to
/// the threshold (or reach it in the automatic mode) and the charged attack (the third phase) starts at the release.
/// The attack's events count their frames from its start; the skill ends a set time after the release.
/// </summary>
public sealed class ChargeKvSkill : DefaultKvSkill
{
    public enum Mode
    {
        Undefined = 0,
        Instant = 1,
        Charged = 2,
    }

    private readonly ChargeInfo info;
    private IHeroInput? userInput;
    private readonly SkillId skillId;
    private readonly float threshold;
    private readonly float startupThreshold;
    private bool isHolding = true;
    private float releaseTime;
    private Mode mode = Mode.Undefined;
    private bool released;
    private float stateBindingDuration;
    private readonly List<VfxActionLogic> chargeVfxElements = new();
    private readonly List<BaseEvent> chargeVfxEvents = new();
    private float lifeAfterRelease;
    private readonly float extraLifetime;
    private float chargeTime;
    private bool instantChosen;
    private bool instantStarted;
    private readonly ChargeReleaseMode releaseMode;

    public ChargeKvSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, ChargeInfo.ParseFromJson);
        skillId = dependencies.Config.ShowSkillId();
        threshold = FrameTime.Default.ToSeconds(info.threshold);
        startupThreshold = FrameTime.Default.ToSeconds(info.startupThreshold);
        extraLifetime = FrameTime.Default.ToSeconds(info.extraLifetime);
        releaseMode = info.ShowReleaseMode();
        if (releaseMode == ChargeReleaseMode.Undefined) throw new InvalidOperationException("Unsupported release mode of '" + ChargeReleaseMode.Undefined + "'");
    }

    public ChargeInfo Info => info;
    public Mode CurrentMode => mode;
    public bool IsHolding => isHolding;
    public bool Released => released;
    public bool InstantChosen => instantChosen;
    public float ChargeTime => chargeTime;
    public IReadOnlyList<VfxActionLogic> ChargeVfxElements => chargeVfxElements;

    public override void OnCast(SkillCharacter character)
    {
        userInput = MoveKvSkill.InputOf((character as DefaultSkillCharacter)?.Entity);
        base.OnCast(character);
    }

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        base.AddEventFrame(phaseIndex, e);
        if (e is null || e.tag.Length == 0 || info.vfxTag.Length == 0 || e.tag != info.vfxTag) return;
        if (e.Action().ShowActionType() == ActionType.Vfx) chargeVfxEvents.Add(e);
    }

    public override void OnLoopableElementProduction(BaseEvent e, ILoopableElement? logic)
    {
        base.OnLoopableElementProduction(e, logic);
        if (logic is null || !chargeVfxEvents.Contains(e)) return;
        chargeVfxElements.Add((VfxActionLogic)logic);
    }

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (IsInterrupted()) return;
        foreach (var element in chargeVfxElements)
        {
            // The charging effect lasts as long as the hold, and goes once the button is let go.
            if (isHolding) element.EffectLogic?.IncreaseTimeToLiveBy(deltaTime);
            else element.Interrupt();
        }
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        chargeTime += deltaTime;
        var held = info.ShowInputType() switch
        {
            ChargeInputType.NormalAttack => userInput is HeroInputBuffer buffer ? buffer.IsNormalAttackHeld() : userInput?.IsAttackHeld() ?? false,
            ChargeInputType.Skill => userInput is HeroInputBuffer buffer && buffer.IsSkillHeld() && buffer.HeldSkillId() == skillId,
            _ => throw new InvalidOperationException("Missing logic to handle input of type " + info.inputType),
        };
        // Once let go, the hold never resumes.
        isHolding = held && isHolding;
        if (releaseMode == ChargeReleaseMode.Auto && Elapsed >= threshold) isHolding = false;
        switch (mode)
        {
            case Mode.Undefined when Elapsed < threshold:
                if (isHolding) break;
                instantChosen = true;
                mode = Mode.Instant;
                stateBindingDuration = startupThreshold;
                TryStartInstant();
                break;
            case Mode.Undefined:
                mode = Mode.Charged;
                TryStartCharged();
                break;
            case Mode.Instant:
                TryStartInstant();
                break;
            case Mode.Charged:
                TryStartCharged();
                break;
        }
        if (!released) return;
        releaseTime += deltaTime;
        lifeAfterRelease += deltaTime;
    }

    private void TryStartInstant()
    {
        if (startupThreshold > chargeTime || instantStarted) return;
        instantStarted = true;
        TimeFromNow(1);
        SwitchToNextPhase();
        released = true;
        stateBindingDuration += FrameTime.Default.ToSeconds(info.extraChannelingInstant);
    }

    private void TryStartCharged()
    {
        if (isHolding || released) return;
        released = true;
        TimeFromNow(2);
        // The instant phase is passed over.
        SwitchToNextPhase();
        SwitchToNextPhase();
        stateBindingDuration += FrameTime.Default.ToSeconds(info.extraChannelingCharged);
    }

    // The attack phase's events count their frames from now (relative ones count from their phase's start anyway).
    private void TimeFromNow(int phase)
    {
        if (phase >= EventPhases.Count) return;
        foreach (var e in EventPhases[phase])
        {
            if (e.Trigger() is TimelineTrigger { relative: true }) continue;
            SetEventDelay(e, Elapsed);
        }
    }

    public override bool ShouldConsumeCastingRequest() => false;

    public override bool IsStateBindingFinish() =>
        IsInterrupted() || (mode != Mode.Undefined && !isHolding && releaseTime >= stateBindingDuration);

    // An interrupted skill stops stepping, so its time after the release would never come: it ends at once.
    public override bool IsFinish() => lifeAfterRelease >= extraLifetime || IsInterrupted();

    public override bool IsProjectileTriggerNextPhase(Projectile projectile) => false;

    public override bool IsMoveable() => info.moveable;
}
