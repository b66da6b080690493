namespace KV.Feature.Q;

public enum PipelineState
{
    Pending = 0, Processing = 1, Finish = 2,
}

/// <summary>One step of a <see cref="StagedPipeline"/>: its start resolves with a stage object, normally itself.</summary>
public interface IPipelineStage
{
    string Name { get; }
    IPromise<IPipelineStage> Start();
}

/// <summary>One step of a <see cref="TypedStagedPipeline{T}"/>: takes the previous step's value and resolves with its own.</summary>
public interface ITypedPipelineStage<T>
{
    string Name { get; }
    IPromise<T> Start(T value);
}

/// <summary>
/// Runs named asynchronous stages one after another and resolves with itself once the last has completed, or
/// rejects with the first failure (the later stages do not start). A pipeline starts once.
/// </summary>
public sealed class StagedPipeline(string name, bool logStages)
{
    private readonly List<IPipelineStage> _stages = new();
    private readonly List<IPipelineStage> _completed = new();

    public string Name { get; } = name;
    public PipelineState State { get; private set; } = PipelineState.Pending;
    public IReadOnlyList<IPipelineStage> Stages => _stages;
    public IReadOnlyList<IPipelineStage> CompletedStages => _completed;

    public void AddStage(IPipelineStage? stage)
    {
        if (stage is not null) _stages.Add(stage);
    }

    public void ReportStage(IPipelineStage stage)
    {
        if (logStages) Log.Info($"Pipeline '{Name}' stage '{stage.Name}' completed");
    }

    public IPromise<StagedPipeline> Start()
    {
        var result = new Promise<StagedPipeline>();
        if (!Pipelines.CanStart(_stages.Count, Name, State, result)) return result;
        State = PipelineState.Processing;
        // The first stage starts at once: what it throws reaches the caller.
        IPromise<IPipelineStage> chain = _stages[0].Start();
        for (var k = 1; k < _stages.Count; k++)
        {
            var next = _stages[k];
            chain = chain.Then(done =>
            {
                ReportStage(done);
                _completed.Add(done);
                return next.Start();
            });
        }
        chain.Then(done =>
            {
                ReportStage(done);
                State = PipelineState.Finish;
                _completed.Add(done);
                result.Resolve(this);
            })
            .Catch(result.Reject)
            .Done();
        return result;
    }
}

/// <summary>
/// Runs named asynchronous stages one after another, each given the previous stage's value, and resolves with the
/// last stage's value, or rejects with the first failure. A pipeline starts once.
/// </summary>
public sealed class TypedStagedPipeline<T>(string name, bool logStages)
{
    private readonly List<ITypedPipelineStage<T>> _stages = new();
    private readonly List<ITypedPipelineStage<T>> _completed = new();

    public string Name { get; } = name;
    public PipelineState State { get; private set; } = PipelineState.Pending;
    public IReadOnlyList<ITypedPipelineStage<T>> Stages => _stages;
    public IReadOnlyList<ITypedPipelineStage<T>> CompletedStages => _completed;

    public void AddStage(ITypedPipelineStage<T>? stage)
    {
        if (stage is not null) _stages.Add(stage);
    }

    public void ReportStage(ITypedPipelineStage<T> stage)
    {
        if (logStages) Log.Info($"Pipeline '{Name}' stage '{stage.Name}' completed");
    }

    public IPromise<T> Start(T initial)
    {
        var result = new Promise<T>();
        if (!Pipelines.CanStart(_stages.Count, Name, State, result)) return result;
        State = PipelineState.Processing;
        IPromise<T> chain = Completing(_stages[0], _stages[0].Start(initial));
        for (var k = 1; k < _stages.Count; k++)
        {
            var next = _stages[k];
            chain = chain.Then(value => Completing(next, next.Start(value)));
        }
        chain.Then(value =>
            {
                State = PipelineState.Finish;
                result.Resolve(value);
            })
            .Catch(result.Reject)
            .Done();
        return result;
    }

    // Records the stage as completed, before the next stage is chained to its value.
    private IPromise<T> Completing(ITypedPipelineStage<T> stage, IPromise<T> started) =>
        started.Then(value =>
        {
            ReportStage(stage);
            _completed.Add(stage);
            return value;
        });
}

internal static class Pipelines
{
    public static bool CanStart(int stages, string name, PipelineState state, PromiseBase result)
    {
        if (stages == 0)
        {
            result.Reject(new InvalidOperationException("Pipeline starts with no stages"));
            return false;
        }
        if (state == PipelineState.Pending) return true;
        result.Reject(new InvalidOperationException($"Cannot start pipepine '{name}' because current state is '{state}'"));
        return false;
    }
}
