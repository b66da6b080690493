/*
 * Checks how the messaging group follows its back end. Start of the group resolves at once in
 * either case, and receiving begins only when the back end's Readiness resolves, which a call to
 * Check brings about. The disabled back end goes through the same calls but never switches
 * receiving on.
 */
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.ES;

namespace Kelvaron.Game.Tests.Features.Entry;

public sealed class MessagingServicesTests
{
    [Fact]
    public void Without_a_messaging_platform_nothing_is_received_and_every_step_finishes_at_once()
    {
        using var log = Log.Capture();
        var backend = new DisabledMessagingBackend();
        var group = new MessagingServices(new InjectionBinder(), backend);

        Assert.Equal(PromiseState.Resolved, backend.Start().State);
        backend.Check();
        Assert.Equal(PromiseState.Resolved, group.Start().State);

        Assert.Equal(PromiseState.Resolved, backend.Readiness.State);
        Assert.False(group.Messaging.Receiving);
        // Readiness resolves even without a platform, so the log line and Receiving, not the
        // promise, tell the two cases apart.
        Assert.Contains("Push messaging: not available on this platform", log.Messages);
    }

    [Fact]
    public void The_start_does_not_wait_for_the_back_end_and_receives_once_it_reports_ready()
    {
        using var log = Log.Capture();
        var backend = new CloudDependencyService(() => true);
        var group = new MessagingServices(new InjectionBinder(), backend);
        backend.Start();

        Assert.Equal(PromiseState.Resolved, group.Start().State);
        // Starting the back end is not enough: its readiness stays pending until Check runs.
        Assert.Equal(PromiseState.Pending, backend.Readiness.State);
        Assert.False(group.Messaging.Receiving);

        backend.Check();
        Assert.True(group.Messaging.Receiving);
        Assert.Contains("Push messaging: ready for the topic \"all\"", log.Messages);
    }

    [Fact]
    public void The_group_is_bound_for_every_context()
    {
        var binder = new InjectionBinder();
        var group = new MessagingServices(binder, new DisabledMessagingBackend());
        Assert.Same(group, binder.GetInstance<MessagingServices>());
    }
}
