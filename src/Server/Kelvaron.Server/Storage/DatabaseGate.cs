using System.Globalization;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Kelvaron.Server.Storage;

/// <summary>
/// How much database work one server process takes on at once. Every request but the root's reaches the
/// database (the sign-in check at least): at most "Database:ConcurrentRequests" of them run at a time (16 by
/// default), up to "Database:QueuedRequests" more (256) wait for their turn in order of arrival, each at most
/// "Database:QueueSeconds" (10); a request past the queue or its wait is answered 503 with "Retry-After" and
/// changes nothing. A request's body is read before it queues, so a slow sender holds no turn, and requests with
/// large bodies hold at most three quarters of the turns, so small ones do not wait behind a crowd of large ones. A
/// statement waits at most "Database:BusySeconds" (5) for a lock that another request or process holds; then, or when the database
/// cannot take more work (SQLite busy; PostgreSQL out of connections, of room to track conflicts, or of attempts at
/// a transaction that keeps losing races), the request is answered 503 with "Retry-After" as well. Refusals are
/// logged as warnings, one line for each stretch of them.
/// </summary>
public sealed class DatabaseGate
{
    public const string ConcurrentSetting = "Database:ConcurrentRequests";
    public const string QueuedSetting = "Database:QueuedRequests";
    public const string QueueSecondsSetting = "Database:QueueSeconds";
    public const string BusySecondsSetting = "Database:BusySeconds";
    public const int DefaultConcurrent = 16;
    public const int DefaultQueued = 256;
    public const int DefaultQueueSeconds = 10;

    /// <summary>A request whose body is longer than this is large (a PATCH of many children, a big save): large ones hold at most three quarters of the turns.</summary>
    public const int LargeBodyBytes = 16 * 1024;

    /// <summary>What a refused caller is told to wait, in seconds.</summary>
    public const int RetryAfterSeconds = 1;

    private readonly SemaphoreSlim _turns;
    private readonly SemaphoreSlim _largeTurns;
    private readonly ILogger _log;
    private int _waiting;
    private int _refusedSinceLog;
    private long _lastLog = -LogEveryMilliseconds;

    private const long LogEveryMilliseconds = 10_000;

    public DatabaseGate(IConfiguration configuration, ILogger<DatabaseGate> log)
    {
        Concurrent = Setting(configuration, ConcurrentSetting, DefaultConcurrent, 1);
        Queued = Setting(configuration, QueuedSetting, DefaultQueued, 0);
        QueueWait = TimeSpan.FromSeconds(Setting(configuration, QueueSecondsSetting, DefaultQueueSeconds, 0));
        _turns = new SemaphoreSlim(Concurrent, Concurrent);
        var forLarge = Math.Max(1, Concurrent - Concurrent / 4);
        _largeTurns = new SemaphoreSlim(forLarge, forLarge);
        _log = log;
        // Each turn holds a pool thread while its statements run: the pool starts with enough for all of them and
        // the server's own work, rather than growing a thread at a time while a burst waits.
        ThreadPool.GetMinThreads(out var workers, out var completions);
        if (workers < Concurrent + Environment.ProcessorCount) ThreadPool.SetMinThreads(Concurrent + Environment.ProcessorCount, completions);
    }

    public int Concurrent { get; }
    public int Queued { get; }
    public TimeSpan QueueWait { get; }

    /// <summary>The requests running their database work now.</summary>
    public int Running => Concurrent - _turns.CurrentCount;

    /// <summary>The requests waiting for their turn now.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    /// <summary>The setting "Database:BusySeconds" as the database's busy timeout.</summary>
    public static TimeSpan BusyTimeout(IConfiguration configuration) =>
        TimeSpan.FromSeconds(Setting(configuration, BusySecondsSetting, (int)Database.DefaultBusyTimeout.TotalSeconds, 0));

    private static int Setting(IConfiguration configuration, string key, int fallback, int least) =>
        int.TryParse(configuration[key], NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= least ? value : fallback;

    /// <summary>Whether the fault is the database's being too busy for the request now, rather than a fault of the request or the server.</summary>
    public static bool IsBusy(Exception fault) => fault switch
    {
        DatabaseBusyException => true,
        SqliteException e => e.SqliteErrorCode is 5 or 6, // SQLITE_BUSY, SQLITE_LOCKED
        PostgresException e => e.IsTransient || e.SqlState is PostgresErrorCodes.LockNotAvailable or PostgresErrorCodes.QueryCanceled,
        // The pool had no connection to give within its time-out.
        NpgsqlException e => e.InnerException is TimeoutException,
        _ => false,
    };

    /// <summary>Runs the request in its turn, or answers it 503 when it gets none in time or the database is too busy for it.</summary>
    public async Task Run(HttpContext context, RequestDelegate next)
    {
        var request = context.Request;
        var large = false;
        if (context.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpRequestBodyDetectionFeature>()?.CanHaveBody == true
            && request.ContentLength is not > CloudSaves.CloudSaveStore.MaxRecordBytes)
        {
            request.EnableBuffering();
            await request.Body.DrainAsync(context.RequestAborted);
            large = request.Body.Length > LargeBodyBytes;
            request.Body.Position = 0;
        }
        if (!await Turn(large, context.RequestAborted))
        {
            Refuse(context, "no turn: " + Running.ToString(CultureInfo.InvariantCulture) + " requests at work, " + Waiting.ToString(CultureInfo.InvariantCulture) + " waiting");
            return;
        }
        try
        {
            await next(context);
        }
        catch (Exception fault) when (IsBusy(fault) && !context.Response.HasStarted)
        {
            Refuse(context, fault.GetType().Name + ": " + fault.Message);
        }
        finally
        {
            _turns.Release();
            if (large) _largeTurns.Release();
        }
    }

    /// <summary>
    /// Takes a turn (a large request first takes one of the turns large requests may hold), waiting in the queue
    /// when none is free; false when the queue is full or the wait ran out.
    /// </summary>
    private async Task<bool> Turn(bool large, CancellationToken aborted)
    {
        var deadline = Environment.TickCount64 + (long)QueueWait.TotalMilliseconds;
        var queued = false;
        var holdsLarge = false;
        try
        {
            if (large)
            {
                if (!_largeTurns.Wait(0))
                {
                    if (!(queued = Enqueue())) return false;
                    if (!await _largeTurns.WaitAsync(Remaining(deadline), aborted)) return false;
                }
                holdsLarge = true;
            }
            if (!_turns.Wait(0))
            {
                if (!queued && !(queued = Enqueue())) return false;
                if (!await _turns.WaitAsync(Remaining(deadline), aborted)) return false;
            }
            // Both turns are the request's now, given back when its work is done.
            holdsLarge = false;
            return true;
        }
        finally
        {
            if (queued) Interlocked.Decrement(ref _waiting);
            if (holdsLarge) _largeTurns.Release();
        }
    }

    private bool Enqueue()
    {
        if (Interlocked.Increment(ref _waiting) <= Queued) return true;
        Interlocked.Decrement(ref _waiting);
        return false;
    }

    private static TimeSpan Remaining(long deadline) => TimeSpan.FromMilliseconds(Math.Max(0, deadline - Environment.TickCount64));

    private void Refuse(HttpContext context, string why)
    {
        context.Response.Clear();
        context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
        context.Response.Headers.RetryAfter = RetryAfterSeconds.ToString(CultureInfo.InvariantCulture);
        Interlocked.Increment(ref _refusedSinceLog);
        // One line for a stretch of refusals (at most one each ten seconds), so a crowd does not fill the log.
        var now = Environment.TickCount64;
        var last = Interlocked.Read(ref _lastLog);
        if (now - last < LogEveryMilliseconds || Interlocked.CompareExchange(ref _lastLog, now, last) != last) return;
        _log.LogWarning("Answered {Count} request(s) 503 with Retry-After: the database is busy ({Why})", Interlocked.Exchange(ref _refusedSinceLog, 0), why);
    }
}

public static class DatabaseGateSetup
{
    /// <summary>Lets every request but the root's through the process's <see cref="DatabaseGate"/>.</summary>
    public static void UseDatabaseGate(this WebApplication app)
    {
        var gate = app.Services.GetRequiredService<DatabaseGate>();
        app.Use((context, next) => context.Request.Path == "/" ? next(context) : gate.Run(context, next));
    }
}
