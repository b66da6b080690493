/*
 * Carries a value along a promise chain: Resolve stores it and then settles the promise, and
 * callbacks given to Then, Finally and Done read it from the field when they run. Then and Finally
 * hand Chain a new promise plus the handlers that settle it, while Progress returns this same
 * promise.
 */
namespace Kelvaron.Engine;

/// <summary>A promise of a <typeparamref name="T"/>. See <see cref="PromiseBase"/> for the settle-once rule.</summary>
public sealed class Promise<T> : PromiseBase, IPromise<T>
{
    private T _value = default!;

    /// <summary>The value, once resolved.</summary>
    public T Value => State == PromiseState.Resolved
        ? _value
        : throw new InvalidOperationException($"The promise is {State}, it has no value.");

    /// <summary>Resolves a pending promise; ignored once settled.</summary>
    public void Resolve(T value)
    {
        if (State != PromiseState.Pending) return;
        // Stored before MarkResolved, so whatever sees the Resolved state also finds the value in
        // place.
        _value = value;
        MarkResolved();
    }

    public IPromise Then(Action<T> onResolved) =>
        Chain(new Promise(), r =>
        {
            onResolved(_value);
            r.Resolve();
        }, null);

    public IPromise Then(Action<T> onResolved, Action<Exception> onRejected) =>
        Chain(new Promise(), r =>
        {
            onResolved(_value);
            r.Resolve();
        }, (r, e) =>
        {
            // A handled rejection resolves the new promise, so steps chained after it carry on as
            // after a success.
            onRejected(e);
            r.Resolve();
        });

    public IPromise Then(Func<T, IPromise> onResolved) =>
        Chain(new Promise(), r => Follow(onResolved(_value), r), null);

    public IPromise<TOut> Then<TOut>(Func<T, IPromise<TOut>> onResolved) =>
        Chain(new Promise<TOut>(), r => Follow(onResolved(_value), r), null);

    /// <summary>
    /// Without this overload, a lambda returning the concrete Promise would bind to the plain-value
    /// overload, with TOut as Promise, instead of being followed.
    /// </summary>
    public IPromise Then(Func<T, Promise> onResolved) =>
        Chain(new Promise(), r => Follow(onResolved(_value), r), null);

    public IPromise<TOut> Then<TOut>(Func<T, Promise<TOut>> onResolved) =>
        Chain(new Promise<TOut>(), r => Follow(onResolved(_value), r), null);

    public IPromise<TOut> Then<TOut>(Func<T, TOut> onResolved) =>
        Chain(new Promise<TOut>(), r =>
        {
            CheckNotPromise<TOut>();
            r.Resolve(onResolved(_value));
        }, null);

    public new IPromise<T> Finally(Action onComplete) =>
        Chain(new Promise<T>(), r =>
        {
            onComplete();
            r.Resolve(_value);
        }, (r, e) =>
        {
            onComplete();
            // The same exception is passed on, so Finally, unlike the two-handler Then, does not
            // end a rejection.
            r.Reject(e);
        });

    public new IPromise<T> Progress(Action<float> onProgress)
    {
        base.Progress(onProgress);
        return this;
    }

    public void Done(Action<T> onResolved) => Done(onResolved, Log.Exception);

    public void Done(Action<T> onResolved, Action<Exception> onRejected) =>
        Done(() => onResolved(_value), onRejected);
}
