namespace Kelvaron.Engine;

/// <summary>A promise without a value. See <see cref="PromiseBase"/> for the settle-once rule.</summary>
public sealed class Promise : PromiseBase
{
    /// <summary>Resolves a pending promise; ignored once settled.</summary>
    public void Resolve()
    {
        if (State != PromiseState.Pending) return;
        MarkResolved();
    }

    public static IPromise Resolved()
    {
        var promise = new Promise();
        promise.Resolve();
        return promise;
    }

    public static IPromise<T> Resolved<T>(T value)
    {
        var promise = new Promise<T>();
        promise.Resolve(value);
        return promise;
    }

    public static IPromise Rejected(Exception error)
    {
        var promise = new Promise();
        promise.Reject(error);
        return promise;
    }

    public static IPromise<T> Rejected<T>(Exception error)
    {
        var promise = new Promise<T>();
        promise.Reject(error);
        return promise;
    }

    /// <summary>Resolves when every promise has resolved; rejects with the first rejection.</summary>
    public static IPromise All(IEnumerable<IPromise> promises)
    {
        var list = promises.ToList();
        var result = new Promise();
        var remaining = list.Count;
        if (remaining == 0)
        {
            result.Resolve();
            return result;
        }

        foreach (var promise in list)
        {
            promise.Done(() =>
            {
                if (--remaining == 0) result.Resolve();
            }, result.Reject);
        }
        return result;
    }

    public static IPromise All(params IPromise[] promises) => All((IEnumerable<IPromise>)promises);

    /// <summary>Resolves with every value in the order given; rejects with the first rejection.</summary>
    public static IPromise<IReadOnlyList<T>> All<T>(IEnumerable<IPromise<T>> promises)
    {
        var list = promises.ToList();
        var result = new Promise<IReadOnlyList<T>>();
        var values = new T[list.Count];
        var remaining = list.Count;
        if (remaining == 0)
        {
            result.Resolve(values);
            return result;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var index = i;
            list[i].Done(value =>
            {
                values[index] = value;
                if (--remaining == 0) result.Resolve(values);
            }, result.Reject);
        }
        return result;
    }

    public static IPromise<IReadOnlyList<T>> All<T>(params IPromise<T>[] promises) => All((IEnumerable<IPromise<T>>)promises);

    /// <summary>
    /// Starts each factory's promise once the previous one resolved; the first rejection (or a factory
    /// that throws) rejects the sequence and the factories after it are not called.
    /// </summary>
    public static IPromise Sequence(IEnumerable<Func<IPromise>> factories)
    {
        var chain = Resolved();
        foreach (var factory in factories) chain = chain.Then(factory);
        return chain;
    }

    public static IPromise Sequence(params Func<IPromise>[] factories) => Sequence((IEnumerable<Func<IPromise>>)factories);

    /// <summary>Settles like the first of the promises to settle.</summary>
    public static IPromise Race(IEnumerable<IPromise> promises)
    {
        var list = promises.ToList();
        if (list.Count == 0) throw new ArgumentException("Race needs at least one promise.", nameof(promises));
        var result = new Promise();
        foreach (var promise in list) promise.Done(result.Resolve, result.Reject);
        return result;
    }

    public static IPromise Race(params IPromise[] promises) => Race((IEnumerable<IPromise>)promises);

    public static IPromise<T> Race<T>(IEnumerable<IPromise<T>> promises)
    {
        var list = promises.ToList();
        if (list.Count == 0) throw new ArgumentException("Race needs at least one promise.", nameof(promises));
        var result = new Promise<T>();
        foreach (var promise in list) promise.Done(result.Resolve, result.Reject);
        return result;
    }

    public static IPromise<T> Race<T>(params IPromise<T>[] promises) => Race((IEnumerable<IPromise<T>>)promises);
}
