using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;

namespace KV.Skills;

/// <summary>
/// Raises one of its skill's events after a start time, and with a repeat once more per interval until its count of
/// repeats is raised: at most one event per late update.
/// </summary>
public sealed class TimerActionLogic : ILoopableElement
{
    private readonly Skill parentSkill;
    private readonly TimerAction config;
    private readonly float startTime;
    private readonly float intervalTime;
    private float elapsed;
    private float repeatTimer;
    private bool interrupted;

    public TimerActionLogic(BaseEvent e, Skill parentSkill)
    {
        this.parentSkill = parentSkill;
        config = (TimerAction)e.Action();
        startTime = FrameTime.Default.ToSeconds(config.frame);
        intervalTime = FrameTime.Default.ToSeconds(config.interval);
    }

    /// <summary>Whether the first event has been raised.</summary>
    public bool Fired { get; private set; }

    /// <summary>Repeats raised after the first event.</summary>
    public int Count { get; private set; }

    // Sums of frame steps fall a hair short of the whole intervals they make (60 steps of 1/60 s to 0.99999994 s).
    private const float IntervalTolerance = 1e-4f;

    public void Update(float deltaTime)
    {
        var before = elapsed;
        elapsed += deltaTime;
        // The repeats count from the first firing time itself: the step that reaches it adds only its part past it,
        // so each repeat comes a whole interval after the one before, not a frame early.
        if (elapsed >= startTime) repeatTimer += before >= startTime ? deltaTime : elapsed - startTime;
    }

    public void LateUpdate(float deltaTime)
    {
        if (interrupted || elapsed < startTime) return;
        if (!Fired)
        {
            Fired = true;
            parentSkill.TriggerEventFrames(config.eventId, null);
        }
        // A repeat may follow in the same late update as the first firing (an interval of 0); one a late update.
        if (!config.repeat || Count >= config.count || repeatTimer + IntervalTolerance < intervalTime) return;
        Count++;
        repeatTimer -= intervalTime;
        parentSkill.TriggerEventFrames(config.eventId, null);
    }

    public void Interrupt() => interrupted = true;

    public bool IsFinished() => interrupted || (config.repeat ? Count >= config.count : elapsed >= startTime);
}

/// <summary>Switches the caster's running skills of one id on or off when it is made; done at once.</summary>
public sealed class PassiveSkillOnOffActionLogic : ILoopableElement
{
    public PassiveSkillOnOffActionLogic(BaseEvent e, SkillCharacter caster)
    {
        var config = (PassiveSkillOnOffAction)e.Action();
        var switched = new List<Skill>();
        for (var i = 0; i < caster.OngoingSkillCount; i++)
        {
            var id = caster.OngoingSkillIdAt(i);
            if (id.Text == config.id) switched.AddRange(caster.FindOngoingSkills(id));
        }
        switched = switched.Distinct().ToList();
        foreach (var skill in switched)
        {
            if (config.state) skill.Activate();
            else skill.Deactivate();
        }
        Switched = switched.Count;
    }

    /// <summary>How many running skills it switched.</summary>
    public int Switched { get; }

    public void Update(float deltaTime) { }
    public void LateUpdate(float deltaTime) { }
    public void Interrupt() { }
    public bool IsFinished() => true;
}
