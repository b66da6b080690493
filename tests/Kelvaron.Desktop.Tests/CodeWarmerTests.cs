using System.Runtime.ExceptionServices;

namespace Kelvaron.Desktop.Tests;

/// <summary>The start-up warmer compiles the game's code without refusing a method and without throwing on the way.</summary>
public sealed class CodeWarmerTests
{
    [Fact]
    public void Warming_the_games_assemblies_compiles_their_methods_and_throws_nothing()
    {
        var thrown = new List<string>();
        var thread = Environment.CurrentManagedThreadId;
        void Record(object? sender, FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == thread) lock (thrown) thrown.Add(e.Exception.GetType().Name + ": " + e.Exception.Message);
        }

        AppDomain.CurrentDomain.FirstChanceException += Record;
        (int Prepared, int Refused) result;
        try
        {
            result = CodeWarmer.Warm([typeof(Kelvaron.Ecs.EntityWorld).Assembly, typeof(KV.Combat.CC.CombatSystem).Assembly, typeof(Program).Assembly]);
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Record;
        }

        Assert.Empty(thrown);
        Assert.Equal(0, result.Refused);
        Assert.True(result.Prepared > 10_000, $"only {result.Prepared} methods compiled");
    }
}

/// <summary>What the warmer must compile beyond plain methods: virtual and interface methods, and generic code over our own value types.</summary>
public sealed class CodeWarmerReachTests
{
    public interface IWarmedStep
    {
        int Step(int value);
    }

    public struct WarmedPoint
    {
        public int X;
    }

    public class WarmedBase
    {
        public virtual int Twice(int value) => value * 2;
    }

    public sealed class WarmedDerived : WarmedBase, IWarmedStep
    {
        private readonly List<WarmedPoint> _points = new();

        public override int Twice(int value) => value * 2 + 1;

        public int Step(int value) => value + 1;

        public int Gather(int n)
        {
            for (int i = 0; i < n; i++) _points.Add(new WarmedPoint { X = i });
            int sum = 0;
            foreach (var point in _points) sum += point.X;
            return sum + Pick<WarmedPoint>(_points[0]).X;
        }

        private static T Pick<T>(T value) => value;
    }

    [Fact]
    public void After_warming_a_type_calling_its_virtual_interface_and_generic_code_compiles_nothing_more()
    {
        var thread = new Thread(() => CodeWarmer.Warm([typeof(WarmedBase), typeof(WarmedDerived)], [typeof(WarmedDerived).Module]));
        thread.Start();
        thread.Join(); // warmed elsewhere, as in the game: this thread then only runs the code

        var derived = new WarmedDerived();
        WarmedBase asBase = derived;
        IWarmedStep asStep = derived;
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = asBase.Twice(3) + asStep.Step(1) + derived.Gather(20);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(7 + 2 + 190, result);
        Assert.Equal(0, compiled);
    }

    public enum WarmedKind
    {
        First,
        Second,
    }

    [Fact]
    public void After_warming_an_enum_its_comparers_and_parse_compile_nothing_more()
    {
        var thread = new Thread(() => CodeWarmer.Warm([typeof(WarmedKind)], [typeof(WarmedKind).Module]));
        thread.Start();
        thread.Join();

        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        bool same = EqualityComparer<WarmedKind>.Default.Equals(WarmedKind.First, WarmedKind.Second);
        int hash = EqualityComparer<WarmedKind>.Default.GetHashCode(WarmedKind.Second);
        int order = Comparer<WarmedKind>.Default.Compare(WarmedKind.Second, WarmedKind.First);
        bool parsed = Enum.TryParse("second", true, out WarmedKind kind);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.False(same);
        Assert.Equal(1, hash);
        Assert.True(order > 0);
        Assert.True(parsed);
        Assert.Equal(WarmedKind.Second, kind);
        Assert.Equal(0, compiled);
    }
}
