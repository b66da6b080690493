/*
 * Checks which sound clip a sound modifier picks for a character. Overrides are matched by
 * character id and the general clips are the fallback; with neither, the pick is null and the
 * caller must be ready for that.
 */
using KV.Combat.Skills;
using KV.Combat.Skills.Modifiers;
using KV.Skills.Modifiers;
using Xunit;

namespace Kelvaron.Game.Tests.Skills.Modifiers;

public sealed class SfxModifierTests
{
    /// <summary>
    /// The lists in these tests hold one clip at most, so the expected path does not depend on how
    /// a clip is chosen among several.
    /// </summary>
    private static List<SfxSound> Clips(params string[] paths) => paths.Select(p => new SfxSound { audioPath = p }).ToList();

    [Theory]
    // The character's own clips win over the general ones; a later matching override wins over an earlier one.
    [InlineData("1001", "own")]
    [InlineData("1002", "general")]
    [InlineData("1003", "later")]
    public void The_clip_comes_from_the_last_override_of_the_character_with_clips_else_from_the_general_clips(string character, string expected)
    {
        var config = new SfxModifierConfig
        {
            audioClips = Clips("general"),
            overrides =
            [
                new SfxCharacterOverride { charId = "1001", audioClips = Clips("own") },
                new SfxCharacterOverride { charId = "1002", audioClips = [] },
                new SfxCharacterOverride { charId = "1003", audioClips = Clips("earlier") },
                new SfxCharacterOverride { charId = "1003", audioClips = Clips("later") },
            ],
        };

        // 1002 has an override with an empty list, which counts as having none, so the general
        // clip is picked instead of nothing.
        Assert.Equal(expected, SfxModifierLogic.Pick(config, character)!.audioPath);
    }

    [Fact]
    public void Without_any_clip_nothing_is_picked() => Assert.Null(SfxModifierLogic.Pick(new SfxModifierConfig(), "1001"));
}
