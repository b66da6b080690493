namespace Kelvaron.Engine;

/// <summary>
/// State, handlers and chaining shared by <see cref="Promise"/> and <see cref="Promise{T}"/>.
/// A promise settles once: the first <c>Resolve</c> or <c>Reject</c> wins and any later one is ignored,
/// so two completions racing each other (a timeout and a reply) cannot flip an outcome already seen.
/// </summary>
public abstract class PromiseBase : IPromise
{
    private List<Action>? _handlers;
    private List<Action<float>>? _progressHandlers;
    private bool _flushing;

    private protected PromiseBase()
    {
    }

    public PromiseState State { get; private set; }

    /// <summary>The rejection reason, once rejected.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Rejects a pending promise; ignored once settled.</summary>
    public void Reject(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (State != PromiseState.Pending) return;
        Error = error;
        State = PromiseState.Rejected;
        Flush();
    }

    /// <summary>Tells the progress listeners of a pending promise how far it got (0 to 1).</summary>
    public void ReportProgress(float progress)
    {
        if (State != PromiseState.Pending || _progressHandlers is not { Count: > 0 } handlers) return;
        foreach (var handler in handlers.ToArray())
        {
            try
            {
                handler(progress);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private protected void MarkResolved()
    {
        State = PromiseState.Resolved;
        Flush();
    }

    private void Flush()
    {
        _progressHandlers = null;
        if (_handlers is null) return;

        // Handlers attached while flushing join the end of this list, so attach order holds.
        _flushing = true;
        var handlers = _handlers;
        for (var i = 0; i < handlers.Count; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        _handlers = null;
        _flushing = false;
    }

    /// <summary>Runs <paramref name="handler"/> when settled, or at once when already settled.</summary>
    private protected void OnSettled(Action handler)
    {
        if (State == PromiseState.Pending || _flushing)
        {
            (_handlers ??= new List<Action>()).Add(handler);
            return;
        }

        try
        {
            handler();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private protected void AddProgressHandler(Action<float> handler)
    {
        if (State == PromiseState.Pending) (_progressHandlers ??= new List<Action<float>>()).Add(handler);
    }

    /// <summary>
    /// Attaches the two continuations of a chained promise. Exceptions thrown by either reject
    /// <paramref name="result"/>; without <paramref name="onRejected"/> a rejection passes on unchanged.
    /// </summary>
    private protected TResult Chain<TResult>(TResult result, Action<TResult> onResolved, Action<TResult, Exception>? onRejected)
        where TResult : PromiseBase
    {
        AddProgressHandler(result.ReportProgress);
        OnSettled(() =>
        {
            if (State == PromiseState.Resolved)
            {
                try
                {
                    onResolved(result);
                }
                catch (Exception e)
                {
                    result.Reject(e);
                }
            }
            else if (onRejected is null)
            {
                result.Reject(Error!);
            }
            else
            {
                try
                {
                    onRejected(result, Error!);
                }
                catch (Exception e)
                {
                    result.Reject(e);
                }
            }
        });
        return result;
    }

    private protected static void Follow(IPromise? inner, Promise result)
    {
        if (inner is null) throw new InvalidOperationException("A promise handler returned no promise.");
        inner.Done(result.Resolve, result.Reject);
    }

    private protected static void Follow<TOut>(IPromise<TOut>? inner, Promise<TOut> result)
    {
        if (inner is null) throw new InvalidOperationException("A promise handler returned no promise.");
        inner.Done(result.Resolve, result.Reject);
    }

    /// <summary>
    /// A handler typed as returning a promise class (not the interface) binds to the value form of Then;
    /// refuse it rather than resolve with an unfinished promise as the value.
    /// </summary>
    private protected static void CheckNotPromise<TOut>()
    {
        if (typeof(IPromise).IsAssignableFrom(typeof(TOut)))
        {
            throw new InvalidOperationException(
                $"A promise handler returned a {typeof(TOut).Name} as a value; return it as IPromise or IPromise<T> so the chain waits for it.");
        }
    }

    public IPromise Then(Action onResolved) =>
        Chain(new Promise(), r =>
        {
            onResolved();
            r.Resolve();
        }, null);

    public IPromise Then(Action onResolved, Action<Exception> onRejected) =>
        Chain(new Promise(), r =>
        {
            onResolved();
            r.Resolve();
        }, (r, e) =>
        {
            onRejected(e);
            r.Resolve();
        });

    public IPromise Then(Func<IPromise> onResolved) =>
        Chain(new Promise(), r => Follow(onResolved(), r), null);

    public IPromise<TOut> Then<TOut>(Func<IPromise<TOut>> onResolved) =>
        Chain(new Promise<TOut>(), r => Follow(onResolved(), r), null);

    public IPromise Then(Func<Promise> onResolved) =>
        Chain(new Promise(), r => Follow(onResolved(), r), null);

    public IPromise<TOut> Then<TOut>(Func<Promise<TOut>> onResolved) =>
        Chain(new Promise<TOut>(), r => Follow(onResolved(), r), null);

    public IPromise<TOut> Then<TOut>(Func<TOut> onResolved) =>
        Chain(new Promise<TOut>(), r =>
        {
            CheckNotPromise<TOut>();
            r.Resolve(onResolved());
        }, null);

    public IPromise Catch(Action<Exception> onRejected) =>
        Chain(new Promise(), r => r.Resolve(), (r, e) =>
        {
            onRejected(e);
            r.Resolve();
        });

    public IPromise Finally(Action onComplete) =>
        Chain(new Promise(), r =>
        {
            onComplete();
            r.Resolve();
        }, (r, e) =>
        {
            onComplete();
            r.Reject(e);
        });

    public IPromise Progress(Action<float> onProgress)
    {
        AddProgressHandler(onProgress);
        return this;
    }

    public void Done() => Done(static () => { }, Log.Exception);

    public void Done(Action onResolved) => Done(onResolved, Log.Exception);

    public void Done(Action onResolved, Action<Exception> onRejected) =>
        OnSettled(() =>
        {
            try
            {
                if (State == PromiseState.Resolved) onResolved();
                else onRejected(Error!);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        });
}
