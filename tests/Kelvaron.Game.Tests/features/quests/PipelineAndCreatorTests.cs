/*
 * Exercises staged pipelines, which run promise-returning stages in order, and the shared creator
 * of hero and item objects. AddOne settles its promise before Start returns, so a typed pipeline
 * built from it runs to its end inside one Start call. Step leaves its promise open until the test
 * resolves it, which lets a test look at a pipeline between two stages. The creator test instead
 * advances a scene kit until its objects arrive.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Features.Scenes;
using KV.Feature.Q;

namespace Kelvaron.Game.Tests.Features.Quests;

public sealed class PipelineAndCreatorTests
{
    /// <summary>
    /// Writes its name to the shared list before it can fail, so the list shows which stages were
    /// started, not which succeeded. The next stage receives the value plus one.
    /// </summary>
    private sealed class AddOne(string name, List<string> started, bool fail = false) : ITypedPipelineStage<int>
    {
        public Promise<int>? Pending { get; private set; }
        public string Name { get; } = name;

        public IPromise<int> Start(int value)
        {
            started.Add(Name);
            if (fail) return Promise.Rejected<int>(new InvalidOperationException(Name + " failed"));
            Pending = new Promise<int>();
            var pending = Pending;
            pending.Resolve(value + 1);
            return pending;
        }
    }

    /// <summary>
    /// Does not finish by itself: the pipeline waits in this stage until the test resolves Pending.
    /// </summary>
    private sealed class Step(string name) : IPipelineStage
    {
        public Promise<IPipelineStage> Pending { get; } = new();
        public string Name { get; } = name;
        public IPromise<IPipelineStage> Start() => Pending;
    }

    [Fact]
    public void A_typed_pipeline_hands_each_value_on_and_resolves_with_the_last()
    {
        var started = new List<string>();
        var pipeline = new TypedStagedPipeline<int>("count", logStages: false);
        pipeline.AddStage(new AddOne("a", started));
        // A null stage is dropped when added, so the count below is 3 and not 4.
        pipeline.AddStage(null);
        pipeline.AddStage(new AddOne("b", started));
        pipeline.AddStage(new AddOne("c", started));
        Assert.Equal(3, pipeline.Stages.Count);
        var result = 0;
        pipeline.Start(0).Then(v => result = v);
        // The result is there at once because each stage has already resolved: 0 becomes 1, 2 and
        // then 3.
        Assert.Equal(3, result);
        Assert.Equal(PipelineState.Finish, pipeline.State);
        Assert.Equal(["a", "b", "c"], pipeline.CompletedStages.Select(s => s.Name));

        // A finished pipeline cannot be started again. The refusal arrives as a rejected promise
        // naming the current state, not as a thrown exception, so a caller without a Catch would
        // not notice it.
        Exception? again = null;
        pipeline.Start(0).Catch(e => again = e);
        Assert.Contains("Finish", again!.Message);
    }

    [Fact]
    public void A_failing_stage_rejects_the_pipeline_and_the_next_stages_never_start()
    {
        var started = new List<string>();
        var pipeline = new TypedStagedPipeline<int>("count", logStages: false);
        pipeline.AddStage(new AddOne("a", started));
        pipeline.AddStage(new AddOne("b", started, fail: true));
        pipeline.AddStage(new AddOne("c", started));
        Exception? error = null;
        pipeline.Start(0).Catch(e => error = e);
        Assert.Equal("b failed", error!.Message);
        // Stage b is among the started but not among the completed, and c is in neither list.
        Assert.Equal(["a", "b"], started);
        Assert.Equal(["a"], pipeline.CompletedStages.Select(s => s.Name));
        // A failure does not move the state on, so callers must learn of it from the rejected
        // promise and not from State.
        Assert.Equal(PipelineState.Processing, pipeline.State);

        Exception? empty = null;
        new TypedStagedPipeline<int>("none", false).Start(0).Catch(e => empty = e);
        Assert.Equal("Pipeline starts with no stages", empty!.Message);
    }

    [Fact]
    public void Stages_run_one_after_another_and_each_completed_one_is_logged_before_the_next_starts()
    {
        using var log = Log.Capture();
        var first = new Step("load");
        var second = new Step("apply");
        var pipeline = new StagedPipeline("flow", logStages: true);
        pipeline.AddStage(first);
        pipeline.AddStage(second);
        StagedPipeline? done = null;
        pipeline.Start().Then(p => done = p);
        Exception? running = null;
        // The second Start is rejected while the first run goes on undisturbed: the first promise
        // still resolves with the pipeline below.
        pipeline.Start().Catch(e => running = e);
        Assert.Contains("Processing", running!.Message);

        first.Pending.Resolve(first);
        Assert.Equal(["Pipeline 'flow' stage 'load' completed"], log.Messages.Where(m => m.StartsWith("Pipeline", StringComparison.Ordinal)));
        Assert.Null(done);
        second.Pending.Resolve(second);
        Assert.Same(pipeline, done);
        // One line per completed stage is expected, so an added start or finish message beginning
        // with the pipeline's name would break this count.
        Assert.Equal(2, log.Messages.Count(m => m.StartsWith("Pipeline 'flow'", StringComparison.Ordinal)));
    }

    [Fact]
    public void Heroes_and_items_each_get_their_own_objects_listed_and_announced()
    {
        using var kit = new ScenesKit();
        var creator = ObjectCreator.Instance;
        var announced = new List<AbsCreatedObject>();
        // The creator is a shared instance, so the handler is removed in the finally block;
        // otherwise it would go on collecting objects made after this test. Removal works because
        // two delegates for the same method on the same list compare equal.
        creator.ObjectCreated += announced.Add;
        try
        {
            HeroObject? a = null, b = null;
            ItemObject? item = null;
            creator.Create<HeroObject>().Then(h => a = h);
            creator.Create<HeroObject>().Then(h => b = h);
            creator.Create<ItemObject>().Then(i => item = i);
            // Creation may take several steps; the limit of 60 turns an object that never arrives
            // into a failed assertion instead of an endless loop.
            for (var i = 0; i < 60 && (a is null || b is null || item is null); i++) kit.Step(1);
            Assert.True(a is not null && b is not null && item is not null);
            Assert.StartsWith("HeroObject-", a!.gameObject!.Name, StringComparison.Ordinal);
            Assert.NotEqual(a.gameObject.Name, b!.gameObject!.Name);
            Assert.Equal(ObjectKind.Item, item!.Kind);
            Assert.StartsWith("ItemObject-", item.gameObject!.Name, StringComparison.Ordinal);
            Assert.Equal(3, announced.Count);
            Assert.Contains(a, creator.CreatedOf<HeroObject>());
            Assert.Contains(item, creator.CreatedOf<ItemObject>());

            var destroyed = false;
            creator.Destroy(a).Then(() => destroyed = true);
            // The promise resolves during the Destroy call, while the game object is checked only
            // after one more step.
            Assert.True(destroyed);
            kit.Step(1);
            Assert.True(a.gameObject.IsDestroyed);
            Assert.Contains(a, creator.CreatedOf<HeroObject>()); // still listed

            // An unsupported type throws straight from Create instead of rejecting the promise,
            // hence Assert.Throws and no Catch.
            Assert.Equal("Missing SubCreator of type Stranger", Assert.Throws<InvalidOperationException>(() => creator.Create<Stranger>()).Message);
        }
        finally
        {
            creator.ObjectCreated -= announced.Add;
        }
    }

    /// <summary>
    /// A type the creator has no sub-creator for; having a valid kind does not help, as the error
    /// names the type.
    /// </summary>
    private sealed class Stranger() : AbsCreatedObject(ObjectKind.Pet)
    {
        public override IPromise Destroy() => Promise.Resolved();
    }
}
