using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;

namespace Kelvaron.Game.Tests.combat;

/// <summary>Steps a test host until a promise settles and hands back its value; a rejection fails the test with its message.</summary>
internal static class PromiseSettling
{
    public static T Settle<T>(this CoreTestHost test, IPromise<T> promise, string what = "")
    {
        Assert.True(test.StepUntil(() => promise.State != PromiseState.Pending, 30), what + ": still pending");
        T value = default!;
        Exception? error = null;
        promise.Then(v => { value = v; }, e => error = e);
        Assert.True(error is null, $"{what}: {error?.Message}");
        return value;
    }
}
