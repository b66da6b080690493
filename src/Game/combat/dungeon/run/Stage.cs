/*
 * Runs a dungeon stage on a reduced frame rate and decides its outcome. Goals, losing conditions,
 * waves and actions are added first; Update then feeds frame time to a FrameDivider and works only
 * when a period completes. Each such step advances the current wave, updates actions, goals and
 * losing conditions, and then sets Status. Every wave start clears the environment's events and is
 * announced through WaveStarted. Once decided, the stage stops updating its parts until
 * ResetStatus.
 */
using System.Text;

namespace KV.Combat.Dungeon.Run;

public enum StageStatus
{
    /// <summary>
    /// As the zero value this is what a new stage starts with, and the only status in which Update
    /// advances the stage.
    /// </summary>
    Undefined = 0,
    Completed = 1,
    Failed = 2,
}

/// <summary>What clears a stage: every goal of a stage must be met.</summary>
public interface IStageGoal
{
    bool IsMet { get; }
    void Update(float deltaTime);
    void SetStage(Stage stage);
    string StatusText { get; }
}

/// <summary>What fails a stage: any one met is enough.</summary>
public interface ILosingCondition
{
    bool IsMet { get; }
    void Update(float deltaTime);
    void SetStage(Stage stage);
}

/// <summary>Lets work run every n-th frame with the time of those n frames.</summary>
public sealed class FrameDivider
{
    public FrameDivider(int period)
    {
        // A period of 0 would make the remainder in Tick divide by zero.
        if (period < 1) throw new ArgumentOutOfRangeException(nameof(period), "period must be at least 1");
        Period = period;
    }

    public int Period { get; }
    public int Counter { get; private set; }
    public float Accumulated { get; private set; }

    /// <summary>The time of the last completed period.</summary>
    public float PeriodTime { get; private set; }

    /// <summary>
    /// Also true before the first Tick, because the counter starts at 0; call Tick first, as
    /// Stage.Update does.
    /// </summary>
    public bool IsAtBoundary => Counter == 0;

    /// <summary>
    /// With period 3 and frames of 0.02 s the counter goes 1, 2, 0; on the third call PeriodTime
    /// becomes 0.06 and the sum starts again from 0. In between, PeriodTime keeps the value of the
    /// period before.
    /// </summary>
    public void Tick(float deltaTime)
    {
        Counter = (Counter + 1) % Period;
        Accumulated += deltaTime;
        if (Counter != 0) return;
        PeriodTime = Accumulated;
        Accumulated = 0;
    }
}

/// <summary>
/// One room of a dungeon run: plays its waves one after the other, runs its stage-scoped actions, and is cleared
/// when all its goals are met or failed when a losing condition is. Its logic runs every third frame.
/// </summary>
public sealed class Stage
{
    private readonly IDungeonEnvironment _environment;
    private readonly List<IStageGoal> _goals = new();
    private readonly List<ILosingCondition> _losingConditions = new();
    private readonly List<IWaveLogic> _waves = new();
    /// <summary>
    /// Waves already passed. Its count against _waves tells AdvanceWaves whether another one
    /// follows.
    /// </summary>
    private readonly List<IWaveLogic> _finishedWaves = new();
    private readonly List<IDungeonAction> _waveActions = new();
    private readonly List<KillTarget> _killTargets = new();
    private readonly FrameDivider _frameDivider = new(3);
    /// <summary>
    /// Null until the first step that has a wave to play; after that it moves forward and is not
    /// cleared.
    /// </summary>
    private IWaveLogic? _currentWave;

    public Stage(IDungeonEnvironment environment) =>
        _environment = environment ?? throw new ArgumentNullException(nameof(environment), "environment is null");

    /// <summary>A wave started: (1-based position among the built waves, Start).</summary>
    public event Action<int, WaveEvent>? WaveStarted;

    public StageStatus Status { get; private set; }

    public bool FirstWaveStarted { get; private set; }

    public IReadOnlyList<IStageGoal> Goals => _goals;

    public IReadOnlyList<ILosingCondition> LosingConditions => _losingConditions;

    public IReadOnlyList<IWaveLogic> Waves => _waves;

    public IReadOnlyList<IDungeonAction> WaveActions => _waveActions;

    public IWaveLogic? CurrentWave => _currentWave;

    public IReadOnlyList<KillTarget> KillTargets => _killTargets;

    public void AddGoal(IStageGoal goal)
    {
        if (goal is null) throw new ArgumentNullException(nameof(goal), "goal is null");
        _goals.Add(goal);
        // Called after the goal is in the list, so a goal that looks at the stage here already
        // finds itself among Goals.
        goal.SetStage(this);
    }

    public void AddLosingCondition(ILosingCondition losingCondition)
    {
        if (losingCondition is null) throw new ArgumentNullException(nameof(losingCondition), "losingCondition is null");
        _losingConditions.Add(losingCondition);
        losingCondition.SetStage(this);
    }

    public void AddWave(IWaveLogic waveLogic)
    {
        if (waveLogic is null) throw new ArgumentNullException("wave logic", "wave logic is null");
        _waves.Add(waveLogic);
        // The targets are copied now, so a wave has to know them before it is added; targets it
        // gains later do not show up in KillTargets.
        _killTargets.AddRange(waveLogic.KillTargets);
    }

    public void AddWaveAction(IDungeonAction waveAction)
    {
        if (waveAction is null) throw new ArgumentNullException("wave action", "wave action is null");
        _waveActions.Add(waveAction);
    }

    /// <summary>The stage becomes current: the dungeon events fired so far are forgotten.</summary>
    public void Prepare() => _environment.ClearEvents();

    /// <summary>Undecided again; waves and parts keep their state.</summary>
    public void ResetStatus() => Status = StageStatus.Undefined;

    /// <summary>
    /// True for a stage without waves, since nothing is left to finish.
    /// </summary>
    public bool AreAllWavesFinished
    {
        get
        {
            for (var i = 0; i < _waves.Count; i++)
            {
                if (!_waves[i].IsFinished) return false;
            }
            return true;
        }
    }

    public void Update(float deltaTime)
    {
        _frameDivider.Tick(deltaTime);
        if (!_frameDivider.IsAtBoundary) return;
        // The time of all three frames, not of this one, so that timers in waves, goals and
        // actions run at real speed.
        var t = _frameDivider.PeriodTime;

        if (Status == StageStatus.Undefined)
        {
            if (!_kindsNoted) NoteKinds();
            AdvanceWaves(t);
            for (var i = 0; i < _waveActions.Count; i++)
            {
                if (!_waveActions[i].IsFinished) _waveActions[i].Update(t);
            }
            for (var i = 0; i < _goals.Count; i++) _goals[i].Update(t);
            for (var i = 0; i < _losingConditions.Count; i++) _losingConditions[i].Update(t);
            // Losing is tested first, so a step that meets both a losing condition and all goals
            // fails the stage. Completion also waits for the environment to be ready.
            if (AnyLosingConditionMet()) Status = StageStatus.Failed;
            else if (_environment.IsReady && AllGoalsMet()) Status = StageStatus.Completed;
        }

        // A completed stage can still be lost to the hero's death, on the completing step itself
        // or on a later one. Only the first HeroDeadCheck is consulted, and other losing
        // conditions no longer matter. A failed stage stays failed until ResetStatus.
        if (Status == StageStatus.Completed)
        {
            for (var i = 0; i < _losingConditions.Count; i++)
            {
                if (_losingConditions[i] is not HeroDeadCheck heroDeath) continue;
                if (heroDeath.IsMet) Status = StageStatus.Failed;
                break;
            }
        }
    }

    // The goal and losing-condition types of this stage are noted among the kinds the game met on its first check.
    private bool _kindsNoted;

    private void NoteKinds()
    {
        _kindsNoted = true;
        for (var i = 0; i < _goals.Count; i++) KV.Skills.KindsMet.Goal(_goals[i].GetType());
        for (var i = 0; i < _losingConditions.Count; i++) KV.Skills.KindsMet.Goal(_losingConditions[i].GetType());
    }

    private bool AnyLosingConditionMet()
    {
        for (var i = 0; i < _losingConditions.Count; i++)
        {
            if (_losingConditions[i].IsMet) return true;
        }
        return false;
    }

    private bool AllGoalsMet()
    {
        // Without this a stage with no goals would pass the loop and complete on its first ready
        // step.
        if (_goals.Count == 0) return false;
        for (var i = 0; i < _goals.Count; i++)
        {
            if (!_goals[i].IsMet) return false;
        }
        return true;
    }

    /// <summary>
    /// Moves at most one wave forward per step: the next wave is started here but gets its first
    /// Update on the following step.
    /// </summary>
    private void AdvanceWaves(float t)
    {
        if (_waves.Count == 0) return;
        if (_currentWave is null)
        {
            _currentWave = _waves[0];
            if (!FirstWaveStarted)
            {
                FirstWaveStarted = true;
                StartWave(1);
            }
        }
        _currentWave.Update(t);
        if (!_currentWave.IsFinished) return;
        // The last wave stays current once every wave is done; it is counted once.
        if (_finishedWaves.Count >= _waves.Count) return;
        _finishedWaves.Add(_currentWave);
        if (_finishedWaves.Count >= _waves.Count) return;
        // IndexOf counts from 0 and the announced number from 1: when the wave at index 0
        // finishes, next is 1 and the second wave is announced as 2.
        var next = _waves.IndexOf(_currentWave) + 1;
        _currentWave = _waves[next];
        StartWave(next + 1);
    }

    private void StartWave(int number)
    {
        // Cleared before the handlers run and even when there are none, so events of the previous
        // wave do not carry over, while events fired by a handler remain.
        _environment.ClearEvents();
        var handlers = WaveStarted;
        if (handlers is null) return;
        // Handlers are called one at a time because a plain invoke stops at the first exception;
        // this way a failing one is logged, and the others and the stage carry on.
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<int, WaveEvent>)handler)(number, WaveEvent.Start);
            }
            catch (Exception e)
            {
                Log.Error(e.Message + "\n" + e.StackTrace);
            }
        }
    }

    public override string ToString()
    {
        var goals = new StringBuilder();
        foreach (var goal in _goals) goals.Append("\t\t").Append(goal).Append(", \n");
        var losing = new StringBuilder();
        foreach (var condition in _losingConditions) losing.Append("\t\t").Append(condition).Append(", \n");
        return string.Format(CultureInfo.InvariantCulture, "{0}\n{1}\n{2}\n{3}", nameof(Stage), goals, losing, string.Empty);
    }
}
