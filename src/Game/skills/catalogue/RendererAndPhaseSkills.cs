using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;

namespace KV.Combat.Skills.Logics;

public sealed class RendererCustomizationInfo
{
    public float scale = 0.1f;

    public static RendererCustomizationInfo ParseFromJson(string? text) => CatalogueSettings.Parse<RendererCustomizationInfo>(text);
}

public sealed class PhaseWindow
{
    public int phase = 2;
    public int acceptFrom;
    public int acceptTo = 30;
    public int atkStateFrom;
    public int atkStateTo = 30;
}

public sealed class SyncMultipleWindowsWithPhaseInfo
{
    public List<PhaseWindow> phaseWindows = new();

    public static SyncMultipleWindowsWithPhaseInfo ParseFromJson(string? text) => CatalogueSettings.Parse<SyncMultipleWindowsWithPhaseInfo>(text);
}

/// <summary>
/// A skill that gives its monster a random look at each cast: a size change within its range and one of its
/// "material" effects at random.
/// </summary>
public abstract class RandomLookSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    public const string material = "material";

    private readonly List<BaseEvent> materialEvents = new();

    /// <summary>How far the size may change either way.</summary>
    protected abstract float ScaleRange { get; }

    public float ScaleChange { get; private set; }

    public override void AddEventFrame(int phaseIndex, BaseEvent? e)
    {
        base.AddEventFrame(phaseIndex, e);
        if (e is not null && e.tag == material && e.Action().ShowActionType() == ActionType.Vfx) materialEvents.Add(e);
    }

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        ScaleChange = GameRandom.Range(-ScaleRange, ScaleRange);
        if (character.SceneObject() is { Transform.ChildCount: > 0 } model)
            model.Transform.GetChild(0).LocalScale += new Vector3(ScaleChange, ScaleChange, ScaleChange);
        if (materialEvents.Count > 0) TriggerEvent(materialEvents[GameRandom.Range(0, materialEvents.Count)], null);
    }
}

/// <summary>Each cast gives the monster a random size change and one of its "material" effects at random.</summary>
public sealed class RendererCustomizationSkill(DefaultKvSkill.Dependencies dependencies) : RandomLookSkill(dependencies)
{
    private readonly RendererCustomizationInfo info = CatalogueSettings.Of(dependencies.SkillConfig, RendererCustomizationInfo.ParseFromJson);

    protected override float ScaleRange => info.scale;
}

/// <summary>A multi-phase attack whose input-accept and attack-state windows open afresh in each phase, counted from its switch.</summary>
public sealed class SyncMultipleWindowsWithPhaseSkill : DefaultKvSkill
{
    private static readonly TimeWindow Closed = new(-1f, -1f);
    private static readonly StateWindow ClosedState = new(-1f, -1f);

    private readonly SyncMultipleWindowsWithPhaseInfo info;
    private TimeWindow? acceptWindow;
    private StateWindow? attackStateWindow;

    public SyncMultipleWindowsWithPhaseSkill(Dependencies dependencies) : base(dependencies) =>
        info = CatalogueSettings.Of(dependencies.SkillConfig, SyncMultipleWindowsWithPhaseInfo.ParseFromJson);

    public override void OnPhaseSwitched()
    {
        base.OnPhaseSwitched();
        var number = GetPhaseNumber();
        if (number < 2 || info.phaseWindows.FirstOrDefault(w => w.phase == number) is not { } window) return;
        var at = Elapsed;
        acceptWindow = new TimeWindow(at + FrameTime.Default.ToSeconds(window.acceptFrom), at + FrameTime.Default.ToSeconds(window.acceptTo));
        attackStateWindow = new StateWindow(at + FrameTime.Default.ToSeconds(window.atkStateFrom), at + FrameTime.Default.ToSeconds(window.atkStateTo));
    }

    /// <summary>In a later phase before any matching entry the window stays shut.</summary>
    public override TimeWindow InputAcceptWindow() => GetPhaseNumber() < 2 ? base.InputAcceptWindow() : acceptWindow ?? Closed;

    public override StateWindow AttackStateWindow() => GetPhaseNumber() < 2 ? base.AttackStateWindow() : attackStateWindow ?? ClosedState;
}
