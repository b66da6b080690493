/*
 * Tests the potion check through the PotionConfigValidator constructor, which returns for a sound
 * table and throws for a bad one; the object it builds is not used further. Two tests give it a
 * table made in memory by Config, while the third boots the game and reads the outcome from the
 * log.
 */
using KV.Config;
using KV.ES;
using KV.Feature.PO;

namespace Kelvaron.Game.Tests.Features.Potions;

/// <summary>The potion check that start-up runs: every potion kind needs its consumable entry with a slot that exists.</summary>
[Collection(Kelvaron.Game.Tests.Driver.GameDriver.Collection)]
public sealed class PotionConfigValidatorTests
{
    /// <summary>
    /// Fills a row for each PotionType first and lets edit break it afterwards, so a failure can
    /// come only from what the test changed.
    /// </summary>
    private static ConfigManager Config(Action<ConsumableItemConfig> edit)
    {
        var table = new ConsumableItemConfig();
        foreach (var kind in Enum.GetValues<PotionType>())
            table.skills[kind.ToString()] = new ConsumableSkillRow { type = kind.ToString(), slot = "Slot2" };
        edit(table);
        var manager = new ConfigManager(new NoFiles());
        manager.Register(table, "");
        return manager;
    }

    [Fact]
    public void The_game_runs_the_check_at_start_and_the_shipped_table_passes_it()
    {
        using var game = Kelvaron.Game.Tests.Driver.GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        Assert.Contains(game.Log.Entries, e => e.Message == "Configuration check passed: " + nameof(PotionConfigValidator));
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.StartsWith("Configuration check failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_kind_with_a_slot_passes() => _ = new PotionConfigValidator(new MainCharacterData(), Config(_ => { }));

    /// <summary>
    /// The case with 7 matters because .NET's enum parsing accepts number text, so a check resting
    /// on parsing alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("Test5", null, "Not found consumable item info for Test5")]
    [InlineData("Hp", null, "Not found consumable item info for Hp")]
    [InlineData("IceBomb", "Slot3", "Slot3")]
    [InlineData("IceBomb", "7", "7")]
    public void A_missing_kind_or_a_slot_that_names_none_fails_naming_it(string kind, string? slot, string message)
    {
        var config = Config(t =>
        {
            // A null slot takes the whole row away; other text keeps the row and spoils only its
            // slot.
            if (slot is null) t.skills.Remove(kind);
            else t.skills[kind].slot = slot;
        });
        var e = Assert.ThrowsAny<Exception>(() => new PotionConfigValidator(new MainCharacterData(), config));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }
}

file sealed class NoFiles : IConfigTextLoader
{
    public Kelvaron.Engine.IPromise<string> Load(string path, ResourceGroup group, LoadMode mode) =>
        Kelvaron.Engine.Promise.Rejected<string>(new FileNotFoundException(path));
}
