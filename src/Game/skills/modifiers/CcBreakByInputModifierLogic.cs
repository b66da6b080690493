using Kelvaron.Ecs;
using KV.Combat.Hero;
using KV.Combat.Skills.Modifiers;
using KV.Config;

namespace KV.Skills.Modifiers;

/// <summary>The break-by-input information: always on the hero itself, with the gauge it has to fill.</summary>
public sealed class CcBreakByInputModifierInfo(CcBreakByInputModifierConfig config, Skill? parent = null)
    : ConfigModifierInfo<CcBreakByInputModifierConfig>(ModifierKind.CcBreakByInput, ModifierTarget.Target, config, parent, true);

/// <summary>
/// Lets a hero held by a stun, freeze, sleep, shackle or ragdoll break free by pressing the break input: every press
/// shakes the hero, some press counts shake it harder, and once the presses fill the gauge the hero's
/// crowd-control-break skill is requested and its state machine goes to "Skill". It ends with the crowd control it
/// is bound to.
/// </summary>
public sealed class CcBreakByInputModifierLogic : BaseModifierLogic
{
    /// <summary>The crowd control a press of the break input can break.</summary>
    public static readonly IReadOnlySet<ModifierKind> BreakableTypes =
        new HashSet<ModifierKind> { ModifierKind.Stun, ModifierKind.Freeze, ModifierKind.Sleep, ModifierKind.Shackle, ModifierKind.Ragdoll };

    private readonly CcBreakByInputModifierInfo breakInfo;
    private readonly Modifier brokenModifier;
    private readonly CcBreakByInputModifierEventConfig eventConfig;
    private readonly CollectionOfInteractions? interactions;
    private readonly HeroInputBuffer? userInput;
    private readonly UnpredictableLifetime breakLifetime = new();
    private readonly SkillId? breakSkillId;
    private readonly List<VibrateModifier> vibrations = new();
    private bool broken;

    public CcBreakByInputModifierLogic(CcBreakByInputModifierInfo info, Entity? caster, Entity? targetEntity, SkillCharacter target, Modifier brokenModifier,
        CcBreakByInputModifierEventConfig eventConfig, IEnvironment? environment, CollectionOfInteractions? interactions)
        : base(info, caster, targetEntity, target, environment)
    {
        breakInfo = info;
        this.brokenModifier = brokenModifier ?? throw new ArgumentNullException(nameof(brokenModifier));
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
        foreach (var id in character.GetCastingRequirements().Keys)
            if (id.Category == SkillCategory.CcBreak) return id;
        return null;
    }

    public int Presses { get; private set; }
    public bool Broken => broken;
    public Modifier BrokenModifier => brokenModifier;
    public IReadOnlyList<VibrateModifier> Vibrations => vibrations;
    public int GaugeCapacity => breakInfo.GetConfig().gaugeCapacity;

    public override ModifierKind Type() => ModifierKind.CcBreakByInput;

    /// <summary>A help to the hero: it runs beside the crowd control it breaks and never takes the state over.</summary>
    public override bool IsStandaloneEffect() => true;

    protected override List<ILifetime> CreateLifetimes(IModifierInfo info)
    {
        var list = base.CreateLifetimes(info);
        list.Add(breakLifetime);
        list.Add(new BoundLifetime(() => brokenModifier.IsFinished()));
        return list;
    }

    protected override void Begin(SkillCharacter character) { }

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
        if (machine.GetStateStack().Length < 2) machine.PushState(HeroStateNames.SKILL);
        else machine.ReplaceState(HeroStateNames.SKILL);
    }

    private void Vibrate(List<VibrationEvent> settings)
    {
        foreach (var setting in settings)
        {
            var info = new VibrateModifierInfo(ModifierTarget.Target, 1f, 0f, setting.xAmplitude, setting.frequency, setting.shouldDecay, setting.decayConstant,
                new List<ModifierVfx>(), "_NoIcon", [new DurationInSecondsLifetimeConfig { duration = setting.duration }], new List<BaseDbEntry>());
            var vibrate = new VibrateModifier(info, Caster, TargetEntity, Target, Environment) { Interactions = interactions };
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

        public override void Reevaluate()
        {
            if (ended()) end = true;
        }
    }
}
