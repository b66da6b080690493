namespace Kelvaron.Engine;

public enum PromiseState
{
    Pending,
    Resolved,
    Rejected,
}

/// <summary>
/// A result that arrives later, without a value. Everything runs on the main thread: handlers run
/// synchronously on the thread that settles the promise, or at once when attached to a settled one.
/// </summary>
public interface IPromise
{
    PromiseState State { get; }

    /// <summary>Runs <paramref name="onResolved"/> after this resolves; a rejection passes on.</summary>
    IPromise Then(Action onResolved);

    /// <summary>Runs one of the two handlers; the returned promise resolves after either ran.</summary>
    IPromise Then(Action onResolved, Action<Exception> onRejected);

    /// <summary>Chains another promise: the returned promise follows the one the handler returns.</summary>
    IPromise Then(Func<IPromise> onResolved);

    IPromise<TOut> Then<TOut>(Func<IPromise<TOut>> onResolved);

    // The promise-class forms keep a handler written as "return new Promise<T>()" from binding to the value form.
    IPromise Then(Func<Promise> onResolved);

    IPromise<TOut> Then<TOut>(Func<Promise<TOut>> onResolved);

    IPromise<TOut> Then<TOut>(Func<TOut> onResolved);

    /// <summary>Handles a rejection; the returned promise resolves once the handler ran, or when this resolves.</summary>
    IPromise Catch(Action<Exception> onRejected);

    /// <summary>Runs <paramref name="onComplete"/> either way, then passes the outcome on.</summary>
    IPromise Finally(Action onComplete);

    /// <summary>Listens to <see cref="PromiseBase.ReportProgress"/> while pending; returns this promise.</summary>
    IPromise Progress(Action<float> onProgress);

    /// <summary>Ends a chain: an unhandled rejection is written to the log.</summary>
    void Done();

    void Done(Action onResolved);

    void Done(Action onResolved, Action<Exception> onRejected);
}

/// <summary>A result that arrives later, with a value of <typeparamref name="T"/>.</summary>
public interface IPromise<T> : IPromise
{
    IPromise Then(Action<T> onResolved);

    IPromise Then(Action<T> onResolved, Action<Exception> onRejected);

    IPromise Then(Func<T, IPromise> onResolved);

    IPromise<TOut> Then<TOut>(Func<T, IPromise<TOut>> onResolved);

    IPromise Then(Func<T, Promise> onResolved);

    IPromise<TOut> Then<TOut>(Func<T, Promise<TOut>> onResolved);

    IPromise<TOut> Then<TOut>(Func<T, TOut> onResolved);

    new IPromise<T> Finally(Action onComplete);

    new IPromise<T> Progress(Action<float> onProgress);

    void Done(Action<T> onResolved);

    void Done(Action<T> onResolved, Action<Exception> onRejected);
}
