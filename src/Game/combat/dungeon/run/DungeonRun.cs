using System.Text;
using KV.Combat.CC;
using KV.Combat.Spawns;
using CharacterKind = KV.Config.CharacterRole;

namespace KV.Combat.Dungeon.Run;

/// <summary>How a run ended: Completed when its last stage is cleared, Failed when the current stage fails.</summary>
public enum RunStatus
{
    Undefined = 0,
    Completed = 1,
    Failed = 2,
}

/// <summary>The stage cycle: a stage started, was cleared (its gate opens) or ended (the hero passed its gate).</summary>
public enum StageEvent
{
    Start = 0,
    Clear = 1,
    End = 2,
}

public enum GateEvent
{
    Opened = 0,
    Closed = 1,
}

public enum RunEvent
{
    Restart = 0,
}

public enum WaveEvent
{
    Start = 0,
}

/// <summary>A piece of the run's per-frame work.</summary>
public interface IDungeonComponent
{
    /// <summary>Once, when the run is initialised (for the components present then).</summary>
    void Prepare();

    /// <summary>When the run shuts down.</summary>
    void Release();

    void Start();
    void Stop();
    void Update(float deltaTime);
}

/// <summary>Decides when the hero has entered the next stage.</summary>
public interface IStageActivator
{
    bool IsActivated { get; }
    void Update(float deltaTime);
}

/// <summary>A component that works only between the run's start and stop; it needs no preparing or releasing.</summary>
public abstract class SwitchedDungeonComponent : IDungeonComponent
{
    public bool IsActive { get; private set; }

    public void Prepare() { }
    public void Release() { }
    public void Start() => IsActive = true;
    public void Stop() => IsActive = false;

    public void Update(float deltaTime)
    {
        if (IsActive) UpdateActive(deltaTime);
    }

    protected abstract void UpdateActive(float deltaTime);
}

/// <summary>Updates the current stage while active.</summary>
public sealed class StageRunner(Stage stage) : SwitchedDungeonComponent
{
    public Stage Stage { get; } = stage ?? throw new ArgumentNullException(nameof(stage), "stage is null");

    protected override void UpdateActive(float deltaTime) => Stage.Update(deltaTime);
}

/// <summary>Updates the stage activator of the gate the hero may now pass.</summary>
public sealed class StageActivatorBehaviour(IStageActivator activator) : IDungeonComponent
{
    public IStageActivator Activator { get; } = activator ?? throw new ArgumentNullException(nameof(activator), "stageActivator");

    public void Prepare() { }
    public void Release() { }
    public void Start() { }
    public void Stop() { }
    public void Update(float deltaTime) => Activator.Update(deltaTime);
}

/// <summary>
/// Plays one dungeon: its stages in order, the gates between them and the stage activators that tell when the
/// hero has entered the next stage. Completed when the last stage is cleared, Failed when the current stage fails.
/// The fight's clock ticks it once per frame after the entity world.
/// </summary>
public sealed class DungeonRun : Tickable, IFixedTickListener
{
    private readonly List<IDungeonComponent> _components = new();
    private readonly List<Stage> _stages = new();
    private readonly List<Gate> _gates = new();
    private readonly List<IStageActivator> _activators = new();
    private readonly List<IDungeonAction> _stageActions = new();
    private readonly Action<int, WaveEvent> _onStageWave;
    private Stage? _currentStage;
    private StageRunner? _stageRunner;
    private Gate? _currentGate;
    private GateUpdater? _gateUpdater;
    private IStageActivator? _currentActivator;
    private StageActivatorBehaviour? _activatorComponent;
    private bool _activatorArmed;
    private bool _shutDown;
    private readonly Dictionary<CharacterConfigId, CharacterKind> _kinds = new();
    private HeroAndMonsterConfig? _kindsOf;

    public DungeonRun() => _onStageWave = OnStageWave;

    /// <summary>The run ended with Completed or Failed.</summary>
    public event Action<DungeonRun, RunStatus>? Finished;

    /// <summary>The stage cycle: (1-based stage number, what happened).</summary>
    public event Action<int, StageEvent>? StageChanged;

    /// <summary>(1-based gate number, Opened): the current gate was seen opened.</summary>
    public event Action<int, GateEvent>? GateChanged;

    public event Action<RunEvent>? Restarted;

    /// <summary>(1-based stage number, 1-based wave number, Start); a failing handler is logged and the run goes on.</summary>
    public event Action<int, int, WaveEvent>? WaveChanged;

    public RunStatus Status { get; private set; }

    public bool IsRunning { get; private set; }

    /// <summary>The 1-based number of the current stage.</summary>
    public int CurrentStageNumber { get; private set; }

    public Stage? CurrentStage => _currentStage;

    public Gate? CurrentGate => _currentGate;

    public IStageActivator? CurrentActivator => _currentActivator;

    public IReadOnlyList<IDungeonComponent> Components => _components;

    public IReadOnlyList<Stage> Stages => _stages;

    public IReadOnlyList<Gate> Gates => _gates;

    public IReadOnlyList<IStageActivator> StageActivators => _activators;

    public IReadOnlyList<IDungeonAction> StageActions => _stageActions;

    public void AddComponent(IDungeonComponent component) => _components.Add(component ?? throw Missing("component"));

    public void AddStage(Stage stage) => _stages.Add(stage ?? throw Missing("stage"));

    public void AddGate(Gate gate) => _gates.Add(gate ?? throw Missing("gate"));

    public void AddStageActivator(IStageActivator stageActivator) => _activators.Add(stageActivator ?? throw Missing("stageActivator"));

    public void AddStageAction(IDungeonAction action) => _stageActions.Add(action ?? throw Missing("stage action"));

    public void Initialize()
    {
        for (var i = 0; i < _components.Count; i++) _components[i].Prepare();
        if (_stages.Count == 0) throw new InvalidOperationException("Stages list is empty. Let's config somes beforehand");
        _currentStage = _stages[0];
        _stageRunner = new StageRunner(_currentStage);
        _components.Add(_stageRunner);
        if (_stages.Count != _gates.Count + 1)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Stage count '{0}' mismatches gate count '{1}'", _stages.Count, _gates.Count));
        }
        if (_gates.Count > 0) _currentGate = _gates[0];
        if (_stages.Count != _activators.Count + 1)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Stage count '{0}' mismatches stage activator count '{1}'", _stages.Count, _activators.Count));
        }
        if (_activators.Count > 0) _currentActivator = _activators[0];
        _currentStage.Prepare();
        _currentStage.WaveStarted += _onStageWave;
        _components.Add(new StageActionsComponent(_stageActions));
    }

    public void Start()
    {
        IsRunning = true;
        for (var i = 0; i < _components.Count; i++) _components[i].Start();
        CurrentStageNumber = 1;
        StageChanged?.Invoke(1, StageEvent.Start);
    }

    /// <summary>Resumes at the current stage, gate and activator.</summary>
    public void Restart()
    {
        IsRunning = true;
        for (var i = 0; i < _components.Count; i++) _components[i].Start();
        Restarted?.Invoke(RunEvent.Restart);
    }

    public void Stop()
    {
        IsRunning = false;
        for (var i = 0; i < _components.Count; i++) _components[i].Stop();
    }

    public bool IsShutDown => _shutDown;

    /// <summary>Releases every component (their subscriptions drop); a second call does nothing.</summary>
    public void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        IsRunning = false;
        for (var i = 0; i < _components.Count; i++) _components[i].Release();
        if (_currentStage is not null) _currentStage.WaveStarted -= _onStageWave;
    }

    public void Tick(float deltaSeconds) => Update(deltaSeconds);

    /// <summary>The fixed-step form of the frame update.</summary>
    public void OnFixedTick(float step) => Update(step);

    public void Update(float deltaTime)
    {
        if (!IsRunning) return;
        // The list may grow during the walk (a gate updater, an activator component); the new ones run next frame.
        var count = _components.Count;
        for (var i = 0; i < count && i < _components.Count; i++) _components[i].Update(deltaTime);
        if (Status != RunStatus.Undefined || _currentStage is null) return;

        var stageStatus = _currentStage.Status;
        var isLast = _currentStage == _stages[^1];
        if (stageStatus == StageStatus.Completed && isLast)
        {
            Status = RunStatus.Completed;
            StageChanged?.Invoke(StagePosition() + 1, StageEvent.Clear);
            Finished?.Invoke(this, RunStatus.Completed);
            return;
        }
        if (stageStatus == StageStatus.Failed)
        {
            Status = RunStatus.Failed;
            Finished?.Invoke(this, RunStatus.Failed);
            return;
        }
        if (stageStatus == StageStatus.Completed) StepGates();
    }

    /// <summary>The run and its current stage become undecided again; the next frames evaluate them anew.</summary>
    public void ResetStatus()
    {
        Status = RunStatus.Undefined;
        _currentStage?.ResetStatus();
    }

    /// <summary>How many units the current stage's waves spawn, environment objects aside.</summary>
    public int CountKillTargets(ConfigManager configManager)
    {
        ArgumentNullException.ThrowIfNull(configManager);
        if (_currentStage is null) return 0;
        var tables = configManager.Get<HeroAndMonsterConfig>();
        if (!ReferenceEquals(tables, _kindsOf))
        {
            _kinds.Clear();
            _kindsOf = tables;
        }
        var total = 0;
        var targets = _currentStage.KillTargets;
        for (var i = 0; i < targets.Count; i++)
        {
            var (id, count) = targets[i];
            if (!_kinds.TryGetValue(id, out var kind))
            {
                kind = tables.TryGetConstantStat(new CharacterId(id.Text), out var stat) ? DungeonEnvironment.KindOf(stat) : CharacterKind.Undefined;
                _kinds[id] = kind;
            }
            if (kind != CharacterKind.Environment) total += count;
        }
        return total;
    }

    private void StepGates()
    {
        if (_currentGate is null || _currentActivator is null) return;
        if (_currentGate.IsClosed && !_currentGate.IsSealed)
        {
            StageChanged?.Invoke(StagePosition() + 1, StageEvent.Clear);
            _currentGate.Open();
            _gateUpdater = new GateUpdater(_currentGate);
            _components.Add(_gateUpdater);
        }
        if (!_activatorArmed && _currentGate.IsOpened)
        {
            _activatorArmed = true;
            GateChanged?.Invoke(_gates.IndexOf(_currentGate) + 1, GateEvent.Opened);
            _activatorComponent = new StageActivatorBehaviour(_currentActivator);
            _components.Add(_activatorComponent);
        }
        if (!_currentActivator.IsActivated) return;

        _activatorArmed = false;
        _currentGate.Close();
        _currentGate.IsSealed = true;
        var activatorAt = _activators.IndexOf(_currentActivator);
        if (activatorAt + 1 < _activators.Count)
        {
            _currentActivator = _activators[activatorAt + 1];
            if (_activatorComponent is not null) _components.Remove(_activatorComponent);
        }
        var gateAt = _gates.IndexOf(_currentGate);
        if (gateAt + 1 < _gates.Count) _currentGate = _gates[gateAt + 1];
        AdvanceStage();
    }

    private void AdvanceStage()
    {
        var p = StagePosition();
        _currentStage!.WaveStarted -= _onStageWave;
        StageChanged?.Invoke(p + 1, StageEvent.End);
        _currentStage = _stages[p + 1];
        _currentStage.Prepare();
        _currentStage.WaveStarted += _onStageWave;
        if (_stageRunner is not null) _components.Remove(_stageRunner);
        _stageRunner = new StageRunner(_currentStage);
        _stageRunner.Start();
        _components.Add(_stageRunner);
        CurrentStageNumber = p + 2;
        StageChanged?.Invoke(p + 2, StageEvent.Start);
    }

    private int StagePosition() => _currentStage is null ? -1 : _stages.IndexOf(_currentStage);

    private void OnStageWave(int wave, WaveEvent waveEvent)
    {
        var handlers = WaveChanged;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<int, int, WaveEvent>)handler)(CurrentStageNumber, wave, waveEvent);
            }
            catch (Exception e)
            {
                Log.Error(e.Message + "\n" + e.StackTrace);
            }
        }
    }

    private static ArgumentNullException Missing(string name) => new(name, name + " is null");

    public override string ToString()
    {
        var stages = new StringBuilder();
        foreach (var stage in _stages) stages.Append('\t').Append(stage).Append(", \n");
        return string.Format(CultureInfo.InvariantCulture, "{0}\n{1}\n{2}\n{3}", nameof(DungeonRun), stages,
            string.Join(", ", _gates), string.Join(", ", _activators));
    }
}
