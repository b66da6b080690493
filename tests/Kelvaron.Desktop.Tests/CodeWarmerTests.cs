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
