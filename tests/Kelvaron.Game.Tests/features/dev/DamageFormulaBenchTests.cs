/*
 * Feeds NAME=VALUE text to the damage bench and checks the trace table it returns, without
 * starting a fight. Test.Parse turns the text into a bench, Table or Run computes the damage, and
 * the Trace helper picks one named number out of the text. The host gets a data directory of its
 * own under a fresh GUID, which Dispose deletes after the host has closed.
 */
using Kelvaron.Engine;
using KV.Combat.Damage;
using KV.Combat.Stats;
using KV.Dev;

namespace Kelvaron.Game.Tests.Features.Dev;

/// <summary>The damage formula bench: typed stats through one traced damage computation, outside a fight.</summary>
public sealed class DamageFormulaBenchTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kv-bench-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;
    private readonly LogCapture _log = Log.Capture();

    public DamageFormulaBenchTests() => _host = new EngineHost(new EngineHostOptions { DataDirectory = _dir });

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The space after the name keeps "atk" from matching a longer name that begins the same way.
    /// Single throws if the row is missing or doubled, and the value is the text after the first
    /// bar, parsed with a point as decimal sign on any machine.
    /// </summary>
    private static float Trace(string table, string name) =>
        float.Parse(table.Split('\n').Single(l => l.StartsWith("trace " + name + " ", StringComparison.Ordinal)).Split('|')[1].Trim(),
            System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void With_the_defaults_the_log_shows_one_trace_of_raw_attack_100_against_raw_defence_100()
    {
        var bench = new Test();
        var trace = bench.Run();
        Assert.Contains("atk:100", trace);
        Assert.Contains("defence:100", trace);
        Assert.Single(_log.Messages, m => m.StartsWith("Damage formula trace:", StringComparison.Ordinal));
        // 100 defence takes 100 / 5100 off; the drawn hit lies within 5 % of the rest.
        var expected = 100f * (1 - 100f / 5100f);
        // 100 / 5100 is about 0.0196, so the expected hit is about 98.04 and the accepted range
        // runs from about 93.14 to 102.94.
        Assert.InRange(bench.Result!.Value.Damage, expected * 0.95f, expected * 1.05f);
    }

    /// <summary>
    /// The flat buff is added before the scale: (500 + 100) * 1.5 = 900, whereas scaling first
    /// would give 850. A stat that is not named stays at 100, as the other side of the second and
    /// third rows shows.
    /// </summary>
    [Theory]
    [InlineData("RawAtk=500,RawDef=200", 500f, 200f)]
    [InlineData("RawAtk=500 BuffAtkFlat=100 BuffAtkScale=0.5", 900f, 100f)]
    [InlineData("RawDef=100,BuffDefFlat=50", 100f, 150f)]
    public void Chosen_stats_go_into_the_table_and_the_formula(string inputs, float atk, float defence)
    {
        var table = Test.Parse(inputs).Table();
        Assert.Equal(atk, Trace(table, "atk"), 3);
        Assert.Equal(defence, Trace(table, "defence"), 3);
        Assert.Contains("damage", table);
    }

    [Fact]
    public void A_full_shield_and_a_status_modifier_of_0_take_the_whole_hit()
    {
        var table = Test.Parse("ShieldFlat=100000,StatusModifier=1").Table();
        Assert.Equal(0f, Trace(table, "afterShield"));
        Assert.Equal(0f, Test.Parse("StatusModifier=0").Table() is var t ? Trace(t, "total") : -1);
    }

    [Theory]
    [InlineData("Nothing=1", "no input named 'Nothing'")]
    [InlineData("RawAtk=lots", "needs a number, not 'lots'")]
    [InlineData("RawAtk", "reads NAME=VALUE")]
    [InlineData("5=1", "no input named '5'")]
    [InlineData("category=Dance", "Dance")]
    public void A_bad_input_is_refused_with_its_name(string inputs, string message)
    {
        var e = Assert.ThrowsAny<ArgumentException>(() => Test.Parse(inputs));
        Assert.Contains(message, e.Message);
    }
}
