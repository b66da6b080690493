using Kelvaron.Engine;
using KV.Config;
using KV.Core.Text;
using KV.ES;
using KV.Feature.PO;

namespace Kelvaron.Game.Tests.Features.Potions;

/// <summary>A potion's description shows its effect for the hero, from the hero's skill table.</summary>
public sealed class PotionDescriptionTests : IDisposable
{
    private static readonly CharacterId Hero = new(1, 1);
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kv-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineHost _host;
    private readonly ConfigManager Config;

    // The shipped tables: the effect values are the hero skill table's power scales.
    public PotionDescriptionTests()
    {
        Directory.CreateDirectory(_data);
        _host = new EngineHost(new EngineHostOptions { DataDirectory = _data });
        KV.Content.Templates.GameTemplates.Install(_host);
        Config = new ConfigManager(_host);
        var ready = Config.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        for (var i = 0; i < 10 && ready.State == PromiseState.Pending; i++) _host.Step(1f / 60f);
        Assert.Equal(PromiseState.Resolved, ready.State);
    }

    public void Dispose()
    {
        _host.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(PotionType.Hp, "Gives back 30% of the most health.")]
    [InlineData(PotionType.HpLarge, "Gives back 60% of the most health.")]
    [InlineData(PotionType.ElementResist, "Raises the fire, lightning, poison and ice resistance by 25% for 15 seconds.")]
    [InlineData(PotionType.IceBomb, "Thrown at the enemy ahead: 250% of the attack as ice damage, and the enemy is frozen for 2 seconds.")]
    public void The_effect_value_fills_the_description_as_a_percentage_without_blanks(PotionType type, string expected)
    {
        Assert.Equal(expected, PotionUtils.GetDesc(type, Hero, Config));
    }

    [Fact]
    public void A_template_that_cannot_take_the_value_is_logged_and_shown_unfilled()
    {
        using var terms = Localization.Use(TermTable.FromEntries(new Dictionary<string, string> { ["HP_POTION_FULL_DESC"] = "Health potion\nPotion\nGives back {1}\nat once." }));
        using var log = Log.Capture();
        Assert.Equal("Gives back {1}\nat once.", PotionUtils.GetDesc(PotionType.Hp, Hero, Config));
        Assert.NotEmpty(log.Errors);
    }
}
