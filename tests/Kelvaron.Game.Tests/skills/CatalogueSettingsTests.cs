/*
 * Checks the process-wide store of parsed skill settings through its two entrances: Of takes a
 * frame configuration, Read a bare text. Counting parsers show when parsing really happens. The
 * isolation tests read a text, change the result, then read the same text again and expect the
 * parsed values. Since the store outlives a test, texts whose caching matters carry a new Guid,
 * otherwise an earlier entry could change the counts or values.
 */
using System.Numerics;
using System.Text.Json;
using Kelvaron.Engine;
using KV.Combat.Skills;
using KV.Combat.Skills.Logics;
using Xunit;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>
/// A catalogue skill's settings are parsed once per text and type, and every skill gets settings of its own: what one
/// skill changes in them no other skill sees.
/// </summary>
public sealed class CatalogueSettingsTests
{
    /// <summary>A text no other test reads, so the process-wide cache has not seen it.</summary>
    private static string Fresh(string json) => json.Insert(json.Length - 1, $",\"unused{Guid.NewGuid():N}\":0");

    [Fact]
    public void A_text_is_parsed_once_per_type_and_each_reading_gives_its_parse()
    {
        var text = Fresh("{\"speed\":4.5,\"landingInterval\":0.25}");
        var parses = 0;
        MoveInfo Counted(string? t)
        {
            parses++;
            return MoveInfo.ParseFromJson(t);
        }

        // The cut falls inside the number, after "4" and before ".5", so the lines must be joined
        // with nothing between them.
        var frames = new SkillFrameConfig { extras = [text[..10], text[10..]] }; // stored lines are joined
        var first = CatalogueSettings.Of(frames, Counted);
        var second = CatalogueSettings.Of(frames, Counted);
        // A store keyed by text alone would meet a MoveInfo here; distance is not in the text and
        // stays 0.
        var other = CatalogueSettings.Read(text, FinishMoveInfo.ParseFromJson); // the same text read as another type

        Assert.Equal(1, parses);
        Assert.Equal((4.5f, 0.25f), (first.speed, first.landingInterval));
        Assert.Equal((4.5f, 0.25f), (second.speed, second.landingInterval));
        Assert.Equal(0f, other.distance);
    }

    [Fact]
    public void Settings_already_parsed_on_the_configuration_are_handed_out_as_they_are()
    {
        var parsed = new MoveInfo { speed = 2f };
        // The text says 9 and the object 2, so returning the very same instance proves the text is
        // passed over. This path hands out no copy.
        var frames = new SkillFrameConfig { extras = ["{\"speed\":9}"], extrasObject = parsed };
        Assert.Same(parsed, CatalogueSettings.Of(frames, MoveInfo.ParseFromJson));
    }

    [Fact]
    public void A_skill_that_changes_plain_settings_leaves_the_next_skills_settings_as_read()
    {
        var text = Fresh("{\"speed\":3}");
        var first = CatalogueSettings.Read(text, MoveInfo.ParseFromJson);
        // If the stored parse itself were handed out, the second reading would show 99.
        first.speed = 99f;
        var second = CatalogueSettings.Read(text, MoveInfo.ParseFromJson);
        Assert.NotSame(first, second);
        Assert.Equal(3f, second.speed);
    }

    [Fact]
    public void A_skill_that_changes_nested_settings_leaves_the_next_skills_settings_as_read()
    {
        var text = Fresh("{\"rows\":[{\"packCount\":3,\"packList\":\"1,2\"}],\"waves\":[{\"rowCount\":2,\"center\":{\"x\":1,\"y\":2}}],\"packs\":[]}");
        var first = CatalogueSettings.Read(text, VerticalEmitterConfig.ParseFromJson);
        // The changes reach different depths: a field of a list element, the length of a filled
        // list, a vector inside an element and an empty list. A copy of the outer object alone
        // would share the lists and let them all through.
        first.rows[0].packCount = 7;
        first.rows.Add(new Row());
        first.waves[0].center = new Vector2(5, 5);
        first.packs.Add(new Pack());

        var second = CatalogueSettings.Read(text, VerticalEmitterConfig.ParseFromJson);
        Assert.Single(second.rows);
        Assert.Equal((3, "1,2"), (second.rows[0].packCount, second.rows[0].packList));
        Assert.Equal(new Vector2(1, 2), second.waves[0].center);
        Assert.Equal(2, second.waves[0].rowCount);
        Assert.Empty(second.packs);
        Assert.NotSame(first.waves[0], second.waves[0]);
    }

    [Fact]
    public void Settings_read_through_the_typed_mapper_are_copied_too()
    {
        var text = Fresh("{\"interrupt\":false,\"tagOfModifier\":\"x\",\"events\":[{}]}");
        var first = CatalogueSettings.Read(text, EventBasedSkill_Config.ParseFromJson);
        // A shared list would leave the second reading with no events.
        first.events.Clear();
        first.interrupt = true;
        var second = CatalogueSettings.Read(text, EventBasedSkill_Config.ParseFromJson);
        Assert.Single(second.events);
        Assert.False(second.interrupt);
        // The same text is read as a further type; the curve is not in it, yet two readings must
        // still hold separate curve objects.
        Assert.NotSame(CatalogueSettings.Read(text, DieInfo.ParseFromJson).sinkCurve, CatalogueSettings.Read(text, DieInfo.ParseFromJson).sinkCurve);
    }

    /// <summary>
    /// A type private to this test, with a dictionary whose comparer differs from the default.
    /// </summary>
    private sealed class Tables
    {
        public Dictionary<string, List<int>> byName = new(StringComparer.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_copied_dictionary_keeps_its_comparer_and_owns_its_entries()
    {
        var text = Fresh("{}");
        // The parser ignores its argument, so the text serves only as the key of the stored entry.
        var first = CatalogueSettings.Read(text, _ => new Tables { byName = new(StringComparer.OrdinalIgnoreCase) { ["A"] = [1] } });
        first.byName["a"].Add(2);
        first.byName["b"] = [];
        // This parser would give an empty table, so finding "a" below shows that the stored entry
        // was used and the parser was not.
        var second = CatalogueSettings.Read(text, _ => new Tables());
        Assert.Equal([1], second.byName["a"]); // found whatever the case: the comparer came along
        Assert.False(second.byName.ContainsKey("b"));
    }

    [Fact]
    public void Unreadable_text_fails_every_use_and_is_logged_once()
    {
        // The Guid makes the text new to the store, so the one expected log entry cannot have been
        // spent by an earlier run of the same text.
        var text = "{\"speed\": nope " + Guid.NewGuid().ToString("N");
        var parses = 0;
        MoveInfo Counted(string? t)
        {
            parses++;
            return MoveInfo.ParseFromJson(t);
        }

        using var log = Log.Capture();
        Assert.Throws<JsonException>(() => CatalogueSettings.Read(text, Counted));
        Assert.Throws<JsonException>(() => CatalogueSettings.Read(text, Counted));

        Assert.Equal(2, parses); // a failure is not kept: a later reading may know more classes
        // Two failed readings but one error: the log is held back on the repeat, while the
        // exception is not. The entry must name both the type and the text, so that the broken
        // setting can be found.
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("MoveInfo", error.Message);
        Assert.Contains(text, error.Message);
    }
}
