/*
 * Pins down how promises settle, chain, recover, report progress and combine. Settling runs the
 * attached handlers before the call returns, so the tests need no frames, threads or waiting and
 * can assert on the very next line. Most tests attach handlers that write to a local list or
 * variable, settle the source, and compare. A promise left pending on purpose shows that a chain
 * really waits for it.
 */
namespace Kelvaron.Engine.Tests.Promises;

public class PromiseTests
{
    [Fact]
    public void Settles_once_and_later_settles_are_ignored()
    {
        var promise = new Promise<int>();
        var seen = new List<string>();
        // One Then takes both outcomes, so the list would show a second settle of either kind.
        promise.Then(v => seen.Add("resolved " + v), e => seen.Add("rejected " + e.Message));

        promise.Resolve(1);
        promise.Resolve(2);
        promise.Reject(new Exception("late"));

        Assert.Equal(PromiseState.Resolved, promise.State);
        Assert.Equal(1, promise.Value);
        Assert.Equal(new[] { "resolved 1" }, seen);

        // The same rule from the other side: a rejection is final too, and the first error is the
        // one kept.
        var rejected = new Promise();
        rejected.Reject(new Exception("first"));
        rejected.Resolve();
        rejected.Reject(new Exception("second"));
        Assert.Equal(PromiseState.Rejected, rejected.State);
        Assert.Equal("first", rejected.Error!.Message);
    }

    [Fact]
    public void Handlers_attached_to_a_settled_promise_run_at_once()
    {
        var resolved = Promise.Resolved("x");
        string? value = null;
        resolved.Then(v => value = v);
        Assert.Equal("x", value); // synchronously, before any frame

        Exception? error = null;
        // The promise is already rejected when Catch is attached, so the handler must run inside
        // this call.
        Promise.Rejected(new InvalidOperationException("no")).Catch(e => error = e);
        Assert.IsType<InvalidOperationException>(error);
    }

    [Fact]
    public void Handlers_run_in_attach_order_including_ones_attached_while_running()
    {
        var promise = new Promise();
        var order = new List<int>();
        promise.Then(() =>
        {
            order.Add(1);
            promise.Then(() => order.Add(4)); // attached during the flush: runs after the ones before it
        });
        promise.Then(() => order.Add(2));
        // Done takes its place in the same queue as Then, so it runs third, ahead of the handler
        // added during the flush.
        promise.Done(() => order.Add(3));

        promise.Resolve();

        Assert.Equal(new[] { 1, 2, 3, 4 }, order);
    }

    [Fact]
    public void Exception_in_a_handler_rejects_the_chained_promise_and_skips_later_value_steps()
    {
        var source = new Promise<int>();
        var steps = new List<string>();
        Exception? caught = null;

        // Resolving with 3 gives 6 in the first step; 6 is above 0, so the second step throws.
        // That rejects its chained promise, the third step is passed over, and the exception
        // reaches Catch.
        source
            .Then(v => v * 2)
            .Then(v => v > 0 ? throw new FormatException("bad cast") : v)
            .Then(v => steps.Add("not reached " + v))
            .Catch(e => caught = e);

        source.Resolve(3);

        Assert.Empty(steps);
        Assert.IsType<FormatException>(caught);
    }

    [Fact]
    public void Then_forms_chain_values_and_promises()
    {
        var source = new Promise<int>();
        var inner = new Promise<string>();
        // Typed as the interface so that the lambda below returns IPromise<string> and selects the
        // Then form that waits.
        IPromise<string> innerView = inner;
        string? final = null;

        source
            .Then(v => v + 1)                    // value -> value
            .Then(v => innerView)                // value -> promise
            .Then(s => final = s + "!");

        source.Resolve(1);
        Assert.Null(final);                      // waits for the inner promise
        inner.Resolve("two");
        Assert.Equal("two!", final);

        var order = new List<string>();
        var gate = new Promise();
        // The first promise is already resolved, so its handler runs on this line; the chain then
        // stays pending on gate. The cast gives the lambda an interface return type.
        Promise.Resolved().Then(() => (IPromise)gate).Then(() => order.Add("after gate"));
        Assert.Empty(order);
        gate.Resolve();
        Assert.Equal(new[] { "after gate" }, order);
    }

    [Fact]
    public void Then_picks_the_promise_form_for_handlers_returning_a_promise_interface()
    {
        IPromise<int> Load() => Promise.Resolved(5);
        var chained = Promise.Resolved("a").Then(_ => Load());
        Assert.IsAssignableFrom<IPromise<int>>(chained);
        int? value = null;
        // Assigning v to an int? compiles because chained carries the int itself and not a promise
        // nested in a promise.
        chained.Then(v => value = v);
        Assert.Equal(5, value);
    }

    [Fact]
    public void Handlers_returning_promise_classes_are_waited_for()
    {
        var inner = new Promise<int>();
        var plain = new Promise();
        var seen = new List<string>();

        // These lambdas return the concrete classes, not the interfaces. Were the promise taken as
        // a plain value, the next step would run at once and seen would not be empty below.
        Promise.Resolved(1).Then(_ => inner).Then(v => seen.Add("value " + v));
        Promise.Resolved().Then(() => plain).Then(() => seen.Add("plain"));
        IPromise<string> viaInterface = Promise.Resolved("s");
        // The promise returned here is never settled, so "never" could appear only if the chain
        // resolved early.
        viaInterface.Then(_ => new Promise<bool>()).Then(_ => seen.Add("never"));

        Assert.Empty(seen);
        inner.Resolve(2);
        plain.Resolve();
        // The entries follow the order in which inner and plain were resolved.
        Assert.Equal(new[] { "value 2", "plain" }, seen);
    }

    [Fact]
    public void A_promise_forced_into_the_value_form_rejects_instead_of_resolving_early()
    {
        var inner = new Promise<int>();
        Exception? error = null;
        // The explicit type argument makes the promise itself the value. inner stays pending
        // throughout, so the error comes from Then turning down such a value, not from inner.
        Promise.Resolved(1).Then<IPromise<int>>(_ => inner).Catch(e => error = e);
        Assert.IsType<InvalidOperationException>(error);
    }

    [Fact]
    public void Rejection_passes_through_then_to_catch_and_catch_recovers()
    {
        var source = new Promise<int>();
        var log = new List<string>();
        // The rejection skips the first handler and reaches Catch. Because the Catch handler
        // returns normally, its chained promise resolves and the last step runs.
        source
            .Then(v => log.Add("value"))
            .Catch(e => log.Add("caught " + e.Message))
            .Then(() => log.Add("recovered"));

        source.Reject(new Exception("Error at Loader", new IOException("disk")));

        // Message holds the outer exception's text alone; the inner "disk" does not show in it.
        Assert.Equal(new[] { "caught Error at Loader", "recovered" }, log);
    }

    [Fact]
    public void Done_logs_unhandled_rejections_and_handler_exceptions()
    {
        using var capture = Log.Capture();
        // Done closes a chain, so an error that gets this far is logged. The third chain below
        // succeeds and must add nothing, which keeps the count at two.
        Promise.Rejected(new Exception("nobody caught me")).Done();
        Promise.Resolved(1).Done(_ => throw new Exception("handler blew up"));
        Promise.Resolved().Then(() => { }).Done();

        Assert.Equal(2, capture.Errors.Count());
        Assert.True(capture.Contains("nobody caught me"));
        Assert.True(capture.Contains("handler blew up"));
    }

    [Fact]
    public void Finally_runs_either_way_and_keeps_the_outcome()
    {
        var ran = 0;
        int? value = null;
        Promise.Resolved(7).Finally(() => ran++).Then(v => value = v);
        Exception? error = null;
        // Finally passes on what it received: 7 goes to Then above and "x" goes to Catch here,
        // while ran rises once for each outcome.
        Promise.Rejected<int>(new Exception("x")).Finally(() => ran++).Catch(e => error = e);

        Assert.Equal(2, ran);
        Assert.Equal(7, value);
        Assert.Equal("x", error!.Message);
    }

    [Fact]
    public void Progress_reaches_listeners_and_chained_promises_until_settled()
    {
        var source = new Promise<string>();
        var seen = new List<float>();
        var chainedSeen = new List<float>();
        // Then turns the string into an int, but progress travels through it unchanged, so both
        // lists must match.
        source.Progress(seen.Add).Then(s => s.Length).Progress(chainedSeen.Add);

        source.ReportProgress(0.25f);
        source.ReportProgress(0.9f);
        source.Resolve("done");
        // Comes after Resolve and is dropped; neither list gains a third entry.
        source.ReportProgress(1f);

        Assert.Equal(new[] { 0.25f, 0.9f }, seen);
        Assert.Equal(new[] { 0.25f, 0.9f }, chainedSeen);
    }

    [Fact]
    public void All_resolves_with_values_in_given_order_whatever_the_completion_order()
    {
        var a = new Promise<int>();
        var b = new Promise<int>();
        var c = new Promise<int>();
        IReadOnlyList<int>? values = null;
        Promise.All(a, b, c).Then(v => values = v);

        // They finish in the order 3, 1, 2, yet each value lands in the place of its argument.
        // values stays null until b, the last one, resolves.
        c.Resolve(3);
        a.Resolve(1);
        Assert.Null(values);
        b.Resolve(2);

        Assert.Equal(new[] { 1, 2, 3 }, values);

        var none = false;
        // With nothing to wait for, All must resolve at once; a count that reacts only to settling
        // promises would leave it pending forever.
        Promise.All(Array.Empty<IPromise>()).Then(() => none = true);
        Assert.True(none);
    }

    [Fact]
    public void All_rejects_on_the_first_rejection_without_waiting_for_the_rest()
    {
        var a = new Promise();
        var b = new Promise<int>();
        var c = new Promise();
        var errors = new List<string>();
        var resolved = false;
        // Promises with and without a value can be mixed in this form, whose resolve handler takes
        // no value.
        Promise.All(a, b, c).Then(() => resolved = true, e => errors.Add(e.Message));

        b.Reject(new Exception("first"));
        Assert.Equal(new[] { "first" }, errors); // a and c still pending
        // Settling the rest afterwards must neither report a second error nor resolve the combined
        // promise.
        c.Reject(new Exception("second"));
        a.Resolve();

        Assert.Equal(new[] { "first" }, errors);
        Assert.False(resolved);
    }

    [Fact]
    public void Sequence_starts_each_factory_after_the_previous_resolved_and_stops_on_rejection()
    {
        var order = new List<string>();
        var first = new Promise();
        var called = new List<int>();

        // Takes factories, not promises, so that later work does not start early. The first
        // factory is called inside this call, before anything has resolved.
        var seq = Promise.Sequence(
            () => { called.Add(1); return first; },
            () => { called.Add(2); order.Add("second ran"); return Promise.Rejected(new Exception("stop")); },
            () => { called.Add(3); return Promise.Resolved(); });

        Assert.Equal(new[] { 1 }, called);
        // Runs the second factory within this call. Its promise is already rejected, so the
        // sequence rejects at once and the third factory is never called.
        first.Resolve();

        Assert.Equal(new[] { 1, 2 }, called);
        Assert.Equal(PromiseState.Rejected, ((PromiseBase)seq).State);
        Assert.Equal("stop", ((PromiseBase)seq).Error!.Message);
    }

    [Fact]
    public void Race_settles_like_the_first_to_settle()
    {
        var slow = new Promise<string>();
        var fast = new Promise<string>();
        string? winner = null;
        // slow is given first but settles second: the order of settling decides, and the later
        // result is ignored.
        Promise.Race(slow, fast).Then(v => winner = v);
        fast.Resolve("fast");
        slow.Resolve("slow");
        Assert.Equal("fast", winner);
    }
}
