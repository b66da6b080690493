/*
 * Checks that an action queued on the host's dispatcher by another thread waits for the next frame
 * and then runs on the host's own thread.
 */
using Kelvaron.Engine;
using Kelvaron.Engine.Threading;

namespace Kelvaron.Engine.Tests.Core;

public class HostDispatchTests
{
    [Fact]
    public void Work_queued_from_another_thread_runs_on_the_host_thread_at_the_next_frame()
    {
        using var t = new TestHost();
        Assert.Same(t.Host.Dispatcher, MainThreadDispatcher.Current);
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var worker = new Thread(() => t.Host.Dispatcher.Enqueue(() => ranOn = Environment.CurrentManagedThreadId));
        worker.Start();
        // Once joined, the worker has finished queueing, so the -1 below shows that Enqueue did
        // not run the action itself.
        worker.Join();
        Assert.Equal(-1, ranOn);
        t.Step();
        Assert.Equal(mainThread, ranOn);
    }
}
