/*
 * Pins down how MainThreadDispatcher takes work from other threads and runs it on the thread that
 * calls RunPending. The tests build a dispatcher of their own, fill it with Enqueue, drain it, and
 * then check order, thread, counts and logged errors. Real threads are used where a race or a held
 * lock could matter. The last test covers the static Current, which is kept per thread and has to
 * be cleared afterwards.
 */
using Kelvaron.Engine.Threading;

namespace Kelvaron.Engine.Tests.Threading;

public class MainThreadDispatcherTests
{
    [Fact]
    public void Items_from_other_threads_run_on_the_calling_thread_in_order_on_RunPending()
    {
        var dispatcher = new MainThreadDispatcher();
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread)>();

        var producer = new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // A for loop has one variable shared by its lambdas, so without this copy the
                // items would record 100, the value after the loop.
                var value = i;
                dispatcher.Enqueue(() => ran.Add((value, Environment.CurrentManagedThreadId)));
            }
        });
        producer.Start();
        producer.Join();

        Assert.Empty(ran); // nothing runs before the frame drains the queue
        Assert.Equal(100, dispatcher.RunPending());

        Assert.Equal(Enumerable.Range(0, 100), ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        Assert.Equal(0, dispatcher.RunPending());
    }

    [Fact]
    public void Producers_racing_a_drain_lose_no_item()
    {
        var dispatcher = new MainThreadDispatcher();
        var count = 0;
        var producers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            // The plain count++ needs no interlock, because items run inside RunPending on the
            // test's own thread; the producers merely enqueue them.
            for (var i = 0; i < 2000; i++) dispatcher.Enqueue(() => count++);
        })).ToList();
        producers.ForEach(t => t.Start());
        while (producers.Any(t => t.IsAlive)) dispatcher.RunPending();
        // Picks up items enqueued after the loop's last drain but before the producers ended. 4
        // producers with 2000 items give 8000.
        dispatcher.RunPending();

        Assert.Equal(8000, count);
    }

    [Fact]
    public void An_item_enqueued_while_running_waits_for_the_next_frame()
    {
        var dispatcher = new MainThreadDispatcher();
        var ran = new List<string>();
        dispatcher.Enqueue(() =>
        {
            ran.Add("first");
            dispatcher.Enqueue(() => ran.Add("queued by first"));
        });

        // The drain reports 1 although the queue grew while it ran, so an item that keeps
        // enqueuing itself can't trap a frame.
        Assert.Equal(1, dispatcher.RunPending());
        Assert.Equal(new[] { "first" }, ran);
        Assert.Equal(1, dispatcher.PendingCount);

        dispatcher.RunPending();
        Assert.Equal(new[] { "first", "queued by first" }, ran);
    }

    [Fact]
    public void A_throwing_item_is_logged_and_the_others_still_run()
    {
        var dispatcher = new MainThreadDispatcher();
        var ran = new List<int>();
        dispatcher.Enqueue(() => ran.Add(1));
        dispatcher.Enqueue(() => throw new InvalidOperationException("item failed"));
        dispatcher.Enqueue(() => ran.Add(3));

        // Capture has to start before the drain, since the exception is reported through the log
        // and doesn't reach the caller.
        using var capture = Log.Capture();
        dispatcher.RunPending();

        Assert.Equal(new[] { 1, 3 }, ran);
        var error = Assert.Single(capture.Errors);
        Assert.IsType<InvalidOperationException>(error.Exception);
    }

    [Fact]
    public void The_queue_lock_is_free_while_items_run()
    {
        var dispatcher = new MainThreadDispatcher();
        var enqueuedFromOtherThread = false;
        dispatcher.Enqueue(() =>
        {
            // A producer on another thread must not wait for this item to finish.
            var t = new Thread(() => dispatcher.Enqueue(() => { }));
            t.Start();
            // The time limit turns a lock held during the item into a failed assertion; a plain
            // Join would deadlock the run.
            enqueuedFromOtherThread = t.Join(TimeSpan.FromSeconds(5));
        });
        dispatcher.RunPending();
        Assert.True(enqueuedFromOtherThread);
    }

    [Fact]
    public void Current_is_per_thread()
    {
        var dispatcher = new MainThreadDispatcher();
        MainThreadDispatcher.Current = dispatcher;
        try
        {
            // Starts as non-null, so the null found later proves that the other thread read its
            // own empty value.
            MainThreadDispatcher? seenElsewhere = dispatcher;
            var t = new Thread(() => seenElsewhere = MainThreadDispatcher.Current);
            t.Start();
            t.Join();
            Assert.Same(dispatcher, MainThreadDispatcher.Current);
            Assert.Null(seenElsewhere);
        }
        finally
        {
            // The test runner may use this thread again, and a dispatcher left here would leak
            // into another test.
            MainThreadDispatcher.Current = null;
        }
    }
}
