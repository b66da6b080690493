using KV.Combat.Hero;
using KV.Combat.Skills.Modifiers;

namespace KV.Skills.Modifiers;

/// <summary>The break-by-input information: always on the hero itself, with the gauge it has to fill.</summary>
public sealed class CcBreakByInputModifierInfo(CcBreakByInputModifierConfig config, Skill? parent = null)
    : ConfigModifierInfo<CcBreakByInputModifierConfig>(ModifierKind.CcBreakByInput, ModifierTarget.Target, config, parent, true);

/// <summary>
/// Lets a hero held by a stun, freeze, sleep, shackle or ragdoll break free by pressing the break input: every press
/// shakes the hero, some press counts shake it harder, and once the presses fill the gauge the hero's
/// crowd-control-break skill is requested and its state machine goes to "Skill". It ends with the crowd control it
/// is bound to. Once over and off the hero, the same logic serves the hero's next crowd control (<see cref="BindAgain"/>).
/// </summary>
public sealed class CcBreakByInputModifierLogic : BaseModifierLogic
{
    /// <summary>The crowd control a press of the break input can break.</summary>
    public static readonly IReadOnlySet<ModifierKind> BreakableTypes =
        new HashSet<ModifierKind> { ModifierKind.Stun, ModifierKind.Freeze, ModifierKind.Sleep, ModifierKind.Shackle, ModifierKind.Ragdoll };

    private readonly CcBreakByInputModifierInfo breakInfo;
    private Modifier? brokenModifier;
    private bool bound;
    private readonly CcBreakByInputModifierEventConfig eventConfig;
    private readonly CollectionOfInteractions? interactions;
    private readonly HeroInputBuffer? userInput;
    private readonly UnpredictableLifetime breakLifetime = new();
    private SkillId? breakSkillId;
    private BoundLifetime? boundLifetime;
    private readonly List<VibrateModifierLogic> vibrations = new();
    private bool broken;

    /// <summary>A logic bound to <paramref name="brokenModifier"/>, or, with none, one made ready for the <see cref="Bind"/> of a later hold.</summary>
    public CcBreakByInputModifierLogic(CcBreakByInputModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, Modifier? brokenModifier,
        CcBreakByInputModifierEventConfig eventConfig, IEnvironment? environment, CollectionOfInteractions? interactions)
        : base(info, caster, targetEntity, target, environment)
    {
        breakInfo = info;
        this.brokenModifier = brokenModifier;
        bound = brokenModifier is not null;
        this.eventConfig = eventConfig ?? throw new ArgumentNullException(nameof(eventConfig));
        this.interactions = interactions;
        Interactions = interactions;
        userInput = targetEntity?.GetComponent<HeroController>()?.Input as HeroInputBuffer
                    ?? targetEntity?.GetComponent<KV.Combat.World.FighterInput>()?.Buffer;
        breakSkillId = BreakSkillOf(target);
    }

    /// <summary>The character's crowd-control-break skill, or none.</summary>
    public static SkillId? BreakSkillOf(SkillCharacter character)
    {
        // The dictionary itself is walked: its keys through the read-only view would box an enumerator each call.
        if (character.GetCastingRequirements() is Dictionary<SkillId, CastingRequirement> requirements)
        {
            foreach (var id in requirements.Keys)
                if (id.Category == SkillCategory.CcBreak) return id;
            return null;
        }
        foreach (var id in character.GetCastingRequirements().Keys)
            if (id.Category == SkillCategory.CcBreak) return id;
        return null;
    }

    /// <summary>
    /// Whether this logic can be bound to a crowd control of its hero: made from the given break configuration in the
    /// given fight, and either never bound or over and off the hero.
    /// </summary>
    public bool CanBindAgain(CcBreakByInputModifierConfig config, IEnvironment? environment) =>
        ReferenceEquals(breakInfo.GetConfig(), config) && ReferenceEquals(Environment, environment) && (!bound || CanRearm);

    /// <summary>Binds this logic, as a new one, to a crowd control of its hero, to be added to it (see <see cref="CanBindAgain"/>).</summary>
    public void Bind(Modifier held)
    {
        ArgumentNullException.ThrowIfNull(held);
        if (bound) Rearm();
        bound = true;
        brokenModifier = held;
        breakSkillId = BreakSkillOf(Target);
        breakLifetime.Reset();
        boundLifetime?.Reset();
        vibrations.Clear();
        Presses = 0;
        broken = false;
    }

    public int Presses { get; private set; }
    public bool Broken => broken;
    public Modifier? BrokenModifier => brokenModifier;
    public IReadOnlyList<VibrateModifierLogic> Vibrations => vibrations;
    public int GaugeCapacity => breakInfo.GetConfig().gaugeCapacity;

    public override ModifierKind Type() => ModifierKind.CcBreakByInput;

    /// <summary>A help to the hero: it runs beside the crowd control it breaks and never takes the state over.</summary>
    public override bool IsBuff() => true;

    protected override List<ILifetime> CreateLifetimes(IModifierInfo info)
    {
        var list = base.CreateLifetimes(info);
        list.Add(breakLifetime);
        list.Add(boundLifetime = new BoundLifetime(() => brokenModifier is { } held && held.IsFinished()));
        return list;
    }

    protected override void OnApply(SkillCharacter character) { }

    protected override void Tick(float deltaTime)
    {
        if (userInput is null || !userInput.IsBreakPressed()) return;
        // One press is counted once, however many ticks its frame holds.
        userInput.ClearBreak();
        Presses++;
        Vibrate(eventConfig.successInputEvent.vibrateActions);
        foreach (var gauge in eventConfig.gaugeEvents)
            if (gauge.value == Presses) Vibrate(gauge.vibrateActions);
        if (Presses < GaugeCapacity || broken) return;
        broken = true;
        breakLifetime.End();
        if (breakSkillId is null) return;
        userInput.RequestSkill(breakSkillId);
        if (TargetEntity?.GetComponent<HeroController>()?.HeroStateMachine?.Machine() is not { } machine) return;
        // A hold that has already let go leaves the character at the bottom of its stack (idle): the break skill goes
        // on top of it, so the skill's end has a state to go back to.
        if (machine.StackDepth < 2) machine.PushState(HeroStateNames.SKILL);
        else machine.ReplaceState(HeroStateNames.SKILL);
    }

    private void Vibrate(List<VibrationEvent> settings)
    {
        foreach (var setting in settings)
        {
            var info = new VibrateModifierInfo(ModifierTarget.Target, 1f, 0f, setting.xAmplitude, setting.frequency, setting.shouldDecay, setting.decayConstant,
                new List<ModifierVfx>(), "_NoIcon", [new DurationInSecondsLifetimeConfig { duration = setting.duration }], new List<BaseDbEntry>());
            var vibrate = new VibrateModifierLogic(info, Caster, TargetEntity, Target, Environment) { Interactions = interactions };
            Target.AddModifier(vibrate);
            vibrations.Add(vibrate);
        }
    }

    public override void OnReplaced(SkillCharacter character, Modifier replacement)
    {
        base.OnReplaced(character, replacement);
        foreach (var vibrate in vibrations) vibrate.OnReplaced(character, replacement);
    }

    public override void OnRemoved(SkillCharacter character)
    {
        base.OnRemoved(character);
        foreach (var vibrate in vibrations) vibrate.OnRemoved(character);
    }

    /// <summary>Ends as soon as its condition holds.</summary>
    private sealed class BoundLifetime(Func<bool> ended) : LifetimeBase
    {
        public override LifetimeKind GetKind() => LifetimeKind.Unpredictable;
        public override void Update(float deltaTime) => Reevaluate();
        public void Reset() => end = false;

        public override void Reevaluate()
        {
            if (ended()) end = true;
        }
    }
}
