/*
 * Tests the warming of code ahead of its first use. The counting tests hand types to the warmer on
 * a separate thread, join it, then run the warmed code and assert that the runtime's count of
 * methods compiled on the test's own thread has not moved. Whatever a test needs but does not mean
 * to measure has to be made before the first reading of that count. The small static classes in
 * the middle are inputs for PureInitializers, which judges whether a type initializer may run
 * early. Their fields are static and last for the whole process, so a test that touches one can
 * change what another sees.
 */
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
        // First-chance events are raised before any handler is looked for, so an exception that
        // the warmer catches itself is recorded too. They come from the whole process, hence the
        // thread check, which leaves out tests running in parallel.
        void Record(object? sender, FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == thread) lock (thrown) thrown.Add(e.Exception.GetType().Name + ": " + e.Exception.Message);
        }

        // The event belongs to the whole process: without the removal in the finally block, the
        // handler would outlive this test and go on recording whatever this thread throws later.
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
        // A floor on the count, since a warmer that found nothing to compile would also throw
        // nothing and refuse nothing.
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
        /// <summary>
        /// A list over a value type needs compiled code of its own, unlike lists over classes,
        /// which share one body; Gather uses this one to exercise that case.
        /// </summary>
        private readonly List<WarmedPoint> _points = new();

        /// <summary>
        /// Gives an odd result where the base gives an even one, so the sum in the test shows that
        /// the virtual call landed here: Twice(3) is 7, not 6.
        /// </summary>
        public override int Twice(int value) => value * 2 + 1;

        public int Step(int value) => value + 1;

        /// <summary>
        /// Needs n of at least 1 on a new object, because _points[0] throws on an empty list. With
        /// n = 20 the sum of 0 to 19 is 190, and Pick hands back the first point, whose X is 0, so
        /// the result is 190. A second call would add to the points already held.
        /// </summary>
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

        // Made before the first reading of the count, so that the constructor and the list it
        // creates stay out of the measurement.
        var derived = new WarmedDerived();
        WarmedBase asBase = derived;
        IWarmedStep asStep = derived;
        // Counts what this thread compiled, which leaves out the runtime's background recompiling
        // of busy methods and the work of tests on other threads.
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
        // Comparing and hashing through the default comparers runs generic code made for this very
        // enum, as dictionaries and sorts over it would.
        bool same = EqualityComparer<WarmedKind>.Default.Equals(WarmedKind.First, WarmedKind.Second);
        int hash = EqualityComparer<WarmedKind>.Default.GetHashCode(WarmedKind.Second);
        int order = Comparer<WarmedKind>.Default.Compare(WarmedKind.Second, WarmedKind.First);
        // The lower-case name with ignoreCase set to true takes the case-insensitive path of the
        // parser.
        bool parsed = Enum.TryParse("second", true, out WarmedKind kind);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.False(same);
        // An enum hashes as its underlying number does, and Second is 1.
        Assert.Equal(1, hash);
        Assert.True(order > 0);
        Assert.True(parsed);
        Assert.Equal(WarmedKind.Second, kind);
        Assert.Equal(0, compiled);
    }
}

/// <summary>Which type initializers the warmer may run early: only those whose result cannot depend on when they run.</summary>
public sealed class PureInitializerTests
{
    /// <summary>
    /// Mutable state read by ReadsMutable and Unread and changed by WritesElsewhere. Since Value
    /// can differ between two moments, an initializer that reads it keeps a result that depends on
    /// when it ran.
    /// </summary>
    public static class MutableSource
    {
        public static int Value = 1;
    }

    public static class Squares
    {
        public static readonly int[] Table;
        public static readonly Func<int, int> Twice = x => x * 2;

        /// <summary>
        /// Build(4) gives 0, 1, 4, 9. The initializer of Twice runs before this constructor body,
        /// so both fields count towards the verdict on this type.
        /// </summary>
        static Squares() => Table = Build(4);

        private static int[] Build(int n) => Enumerable.Range(0, n).Select(i => i * i).ToArray();
    }

    public static class ReadsMutable
    {
        public static readonly int Seen;

        static ReadsMutable() => Seen = MutableSource.Value;
    }

    public static class DrawsRandom
    {
        public static readonly int Roll;

        static DrawsRandom() => Roll = new Random().Next();
    }

    public static class WritesElsewhere
    {
        static WritesElsewhere() => MutableSource.Value = 2;
    }

    public static class CycleA
    {
        public static readonly int Value;

        /// <summary>
        /// If CycleA starts first, CycleB runs inside it and reads CycleA.Value while it is still
        /// 0, which leaves CycleB at 1 and CycleA at 2. If CycleB starts first, the two numbers
        /// change places.
        /// </summary>
        static CycleA() => Value = CycleB.Value + 1;
    }

    public static class CycleB
    {
        public static readonly int Value;

        static CycleB() => Value = CycleA.Value + 1;
    }

    public static class ReadsPure
    {
        public static readonly int Last;

        /// <summary>
        /// Takes the last square, 9. Reading Table makes the initializer of Squares run first, so
        /// this one can be pure only if that one is.
        /// </summary>
        static ReadsPure() => Last = Squares.Table[^1];
    }

    public abstract class Shape
    {
        public abstract int Sides();
    }

    public static class CallsVirtual
    {
        public static readonly int Sides;

        static CallsVirtual() => Sides = Make().Sides();

        /// <summary>
        /// Returns null, so running the initializer of CallsVirtual would throw; the class serves
        /// to be judged, not to be used.
        /// </summary>
        private static Shape Make() => null!;
    }

    public static class Counter
    {
        public static int Count;
        public static readonly int Start;

        /// <summary>
        /// Bump raises Count from 0 to 1 here, whenever the initializer runs, because nothing
        /// outside can reach Count before it starts.
        /// </summary>
        static Counter() => Start = Bump();

        public static int Bump() => ++Count;
    }

    public static class BumpsCounter
    {
        public static readonly int Seen;

        /// <summary>
        /// Touching Counter first runs its initializer, which leaves Count at 1, so this call gives
        /// 2 at the earliest and more if others have called Bump before.
        /// </summary>
        static BumpsCounter() => Seen = Counter.Bump();
    }

    [Theory]
    [InlineData(typeof(Counter), true)] // its helper changes only its own statics while it initializes
    [InlineData(typeof(BumpsCounter), false)] // the same helper, called later, changes another type's state
    [InlineData(typeof(Squares), true)] // its own values, a lambda kept in its closure class, the runtime's collections and LINQ
    [InlineData(typeof(ReadsPure), true)] // reads a read-only value of a pure initializer
    [InlineData(typeof(ReadsMutable), false)] // what it keeps depends on when it runs
    [InlineData(typeof(DrawsRandom), false)]
    [InlineData(typeof(WritesElsewhere), false)]
    [InlineData(typeof(CycleA), false)] // which of the two runs first decides what both keep
    [InlineData(typeof(CallsVirtual), false)] // the override called is not known
    public void An_initializer_is_pure_only_when_when_it_runs_cannot_change_what_it_makes(Type type, bool pure) =>
        Assert.Equal(pure, new PureInitializers(new HashSet<System.Reflection.Module> { type.Module }).IsPure(type));

    /// <summary>
    /// A type initializer runs at most once in a process, so Seen keeps the first value it gets;
    /// another test reading this class earlier would spoil the one below.
    /// </summary>
    public static class Unread
    {
        public static readonly int Seen;

        static Unread() => Seen = MutableSource.Value * 10;
    }

    [Fact]
    public void Running_the_pure_initializers_leaves_an_impure_one_to_its_first_use()
    {
        var pure = new PureInitializers(new HashSet<System.Reflection.Module> { typeof(Unread).Module });
        // The expected pair (1, 0) means that Squares ran and that Unread was passed over without
        // being counted as a failure.
        var (ran, failed) = pure.RunAll([typeof(Unread), typeof(Squares)]);
        MutableSource.Value = 3; // the game changes what the impure one reads after the warmer ran
        Assert.Equal((1, 0), (ran, failed));
        // This read is the first use of Unread, so its initializer runs now and sees 3, giving 30.
        // Had RunAll run it, Seen would hold ten times the earlier value.
        Assert.Equal(30, Unread.Seen);
        Assert.Equal([0, 1, 4, 9], Squares.Table);
    }
}

/// <summary>Code the warmer reaches beyond plain methods: shared generic bodies, the injector's setters, rehearsed readers.</summary>
public sealed class CodeWarmerRehearsalTests
{
    /// <summary>
    /// Instances over reference types share one compiled body, so warming the open Holder&lt;&gt;
    /// can serve Holder&lt;Uri&gt;, a type the warmer is not told about.
    /// </summary>
    public sealed class Holder<T> where T : class
    {
        private readonly List<T> _items = new();

        public int Keep(T item)
        {
            _items.Add(item);
            return _items.Count;
        }
    }

    public sealed class Service;

    public sealed class Filled
    {
        [Kelvaron.Mvcs.Inject] public Service? Dependency { get; set; }

        [Kelvaron.Mvcs.Inject] public int Level { get; set; }

        public static int Noticed;

        /// <summary>
        /// The setter keeps nothing and just counts its calls, so Noticed shows whether anything
        /// assigned this property.
        /// </summary>
        [Kelvaron.Mvcs.Inject]
        public Service? Watched
        {
            get => null;
            set => Noticed++;
        }
    }

    /// <summary>How many methods running <paramref name="run"/> compiles on this thread, besides <paramref name="run"/> itself.</summary>
    public sealed class Counted
    {
        public static int Made;

        public Counted() => Made++;

        [Kelvaron.Mvcs.Inject] public Service? Dependency { get; set; }
    }

    private static long CompiledHere(Action run)
    {
        // Compiles the body of the delegate beforehand, so that it does not add one to the count.
        // Methods the body calls are not prepared here, and any that still need compiling show up
        // in the result.
        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(run.Method.MethodHandle);
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        run();
        return System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
    }

    private static void WarmElsewhere(Type[] types, IReadOnlyList<CodeWarmer.Rehearsal>? rehearsals = null)
    {
        // The join makes sure warming has ended before the caller starts counting; code still
        // being compiled there could otherwise be compiled on the test thread as well.
        var thread = new Thread(() => CodeWarmer.Warm(types, [typeof(CodeWarmerRehearsalTests).Module], rehearsals));
        thread.Start();
        thread.Join();
    }

    public static class Lambdas
    {
        public static Func<T, bool> Present<T>() where T : class => item => item is not null;
    }

    [Fact]
    public void After_warming_a_generic_lambda_making_it_over_any_class_compiles_nothing_more()
    {
        // The lambda of Present lives in a private nested class, which the list of types has to
        // name beside Lambdas itself.
        WarmElsewhere([typeof(Lambdas), .. typeof(Lambdas).GetNestedTypes(System.Reflection.BindingFlags.NonPublic)]);
        Func<Uri, bool>? present = null;
        Assert.Equal(0, CompiledHere(() => present = Lambdas.Present<Uri>())); // its closure class's initializer included
        Assert.NotNull(present);
    }

    [Fact]
    public void After_warming_a_generic_class_its_use_over_any_class_compiles_nothing_more()
    {
        WarmElsewhere([typeof(Holder<>)]);
        int kept = 0;
        Assert.Equal(0, CompiledHere(() => kept = new Holder<Uri>().Keep(new Uri("http://a"))));
        Assert.Equal(1, kept);
    }

    [Fact]
    public void After_warming_the_injectors_plain_setters_filling_them_by_reflection_compiles_nothing_more()
    {
        WarmElsewhere([typeof(Filled)]);
        var target = new Filled();
        var dependency = typeof(Filled).GetProperty(nameof(Filled.Dependency))!.GetSetMethod(true)!;
        var level = typeof(Filled).GetProperty(nameof(Filled.Level))!.GetSetMethod(true)!;
        var service = new Service();
        // Both setters are called twice because reflection may switch to a generated invoking stub
        // after the first call, and a single call would not show that cost. The second values are
        // the ones checked below.
        long compiled = CompiledHere(() =>
        {
            dependency.Invoke(target, [service]);
            level.Invoke(target, [4]);
            dependency.Invoke(target, [service]);
            level.Invoke(target, [5]);
        });
        Assert.Equal(0, compiled);
        Assert.Same(service, target.Dependency);
        Assert.Equal(5, target.Level);
        Assert.Equal(0, Filled.Noticed); // a setter that does more than keep its value is never called by the warmer
    }

    [Fact]
    public void After_warming_a_plain_constructor_making_its_type_by_reflection_compiles_nothing_more_and_one_that_counts_is_left_alone()
    {
        WarmElsewhere([typeof(Filled), typeof(Counted)]);
        // Looked up outside the counted run; Filled has just its default constructor, so index 0
        // is that one.
        var make = typeof(Filled).GetConstructors()[0];
        // Reflection's own constructor-invoking code is compiled on the first thread that uses it in the process,
        // whichever test that is: use it here first over an unrelated type, so only Filled's own code is counted.
        var other = typeof(Service).GetConstructor(Type.EmptyTypes)!;
        for (var i = 0; i < 3; i++) other.Invoke(System.Reflection.BindingFlags.DoNotWrapExceptions, null, [], null);
        object? made = null;
        long compiled = CompiledHere(() =>
        {
            made = make.Invoke(System.Reflection.BindingFlags.DoNotWrapExceptions, null, [], null);
            made = make.Invoke(System.Reflection.BindingFlags.DoNotWrapExceptions, null, [], null);
        });
        Assert.Equal(0, compiled);
        Assert.IsType<Filled>(made);
        Assert.Equal(0, Counted.Made); // its constructor changes a static: never run by the warmer
    }

    public sealed class Settings
    {
        public float Speed = 1;
    }

    public static T Read<T>() where T : new() => new();

    /// <summary>
    /// Nothing calls this method; its body holds the call of Read over Settings that the warmer is
    /// expected to find.
    /// </summary>
    public static Settings ParseSettings() => Read<Settings>();

    [Fact]
    public void A_rehearsal_is_handed_each_type_our_code_reads_with_its_reader()
    {
        var rehearsed = new List<Type>();
        var reader = typeof(CodeWarmerRehearsalTests).GetMethod(nameof(Read))!;
        // The rehearsal pairs the open generic reader with a callback, here the Add of the list.
        // The exact comparison below means that a call of Read over another type in this class
        // would have to be added to the expected list.
        WarmElsewhere([typeof(CodeWarmerRehearsalTests)], [new CodeWarmer.Rehearsal(reader, rehearsed.Add)]);
        Assert.Equal([typeof(Settings)], rehearsed);
    }

    [Fact]
    public void After_a_settings_type_is_rehearsed_a_skill_reading_its_settings_compiles_nothing_more()
    {
        _ = KV.Combat.Skills.Logics.CatalogueSettings.Parse<KV.Combat.Skills.Logics.MoveInfo>("{\"speed\":1}"); // the serializer's shared code
        // DieInfo is rehearsed on another thread and has not been parsed by this test before, so a
        // reader that rehearsal missed would be compiled inside the counted run.
        var thread = new Thread(() => KV.Combat.Skills.Logics.CatalogueSettings.Rehearse(typeof(KV.Combat.Skills.Logics.DieInfo)));
        thread.Start();
        thread.Join();
        KV.Combat.Skills.Logics.DieInfo? read = null;
        long compiled = CompiledHere(() => read = KV.Combat.Skills.Logics.CatalogueSettings.Parse<KV.Combat.Skills.Logics.DieInfo>(
            "{\"activeFrame\":3,\"dashAway\":false,\"sink\":true,\"sinkFrame\":2,\"sinkDur\":1.5,\"sinkAmount\":0.5}"));
        Assert.Equal(0, compiled);
        Assert.Equal((3, false, true, 1.5f), (read!.activeFrame, read.dashAway, read.sink, read.sinkDur));
    }
}
