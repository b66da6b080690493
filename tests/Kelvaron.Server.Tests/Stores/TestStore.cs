using Xunit.Abstractions;
using Xunit.Sdk;

namespace Kelvaron.Server.Tests.Stores;

/// <summary>
/// The database a server test runs on: each test class is written once over a store type and runs once per store
/// (its "…OnSqlite" and "…OnPostgres" classes). A store makes fresh databases for one test and removes them after it.
/// </summary>
public abstract class TestStore : IDisposable
{
    /// <summary>A fresh, empty database: a SQLite file's path or a PostgreSQL connection string.</summary>
    public abstract string NewDatabase();

    public abstract void Dispose();

    /// <summary>Why the tests of the class cannot run on this machine (its store is not there), or null.</summary>
    public static string? Unavailable(Type testClass)
    {
        for (var type = testClass; type is not null; type = type.BaseType)
            if (type.IsGenericType && type.GetGenericArguments().Any(a => a == typeof(PostgresStore)))
                return PostgresCluster.Unavailable is { } why ? "PostgreSQL tests skipped: " + why : null;
        return null;
    }
}

/// <summary>SQLite files in a temporary folder of the test's own.</summary>
public sealed class SqliteStore : TestStore
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kv-server-tests", Guid.NewGuid().ToString("N"));
    private int _count;

    public SqliteStore() => Directory.CreateDirectory(_folder);

    public override string NewDatabase() => Path.Combine(_folder, "server" + Interlocked.Increment(ref _count) + ".db");

    public override void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}

/// <summary>Databases of their own on the test run's PostgreSQL cluster, dropped after the test.</summary>
public sealed class PostgresStore : TestStore
{
    private readonly List<string> _made = new();

    public override string NewDatabase()
    {
        var database = PostgresCluster.Shared.CreateDatabase();
        lock (_made) _made.Add(database);
        return database;
    }

    public override void Dispose()
    {
        lock (_made)
        {
            foreach (var database in _made) PostgresCluster.Shared.DropDatabase(database);
            _made.Clear();
        }
    }
}

/// <summary>A fact of a store-parameterised class: skipped, with the reason, where its store cannot run.</summary>
[XunitTestCaseDiscoverer("Kelvaron.Server.Tests.Stores.StoreFactDiscoverer", "Kelvaron.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreFactAttribute : FactAttribute;

/// <summary>A theory of a store-parameterised class: skipped, with the reason, where its store cannot run.</summary>
[XunitTestCaseDiscoverer("Kelvaron.Server.Tests.Stores.StoreTheoryDiscoverer", "Kelvaron.Server.Tests")]
[AttributeUsage(AttributeTargets.Method)]
public sealed class StoreTheoryAttribute : TheoryAttribute;

public sealed class StoreFactDiscoverer(IMessageSink diagnostics) : FactDiscoverer(diagnostics)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        TestStore.Unavailable(testMethod.TestClass.Class.ToRuntimeType()) is { } why
            ? [new XunitSkippedDataRowTestCase(DiagnosticMessageSink, options.MethodDisplayOrDefault(), options.MethodDisplayOptionsOrDefault(), testMethod, why)]
            : base.Discover(options, testMethod, factAttribute);
}

public sealed class StoreTheoryDiscoverer(IMessageSink diagnostics) : TheoryDiscoverer(diagnostics)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions options, ITestMethod testMethod, IAttributeInfo theoryAttribute) =>
        TestStore.Unavailable(testMethod.TestClass.Class.ToRuntimeType()) is { } why
            ? CreateTestCasesForSkip(options, testMethod, theoryAttribute, why)
            : base.Discover(options, testMethod, theoryAttribute);
}
