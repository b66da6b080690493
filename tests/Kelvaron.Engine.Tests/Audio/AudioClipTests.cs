/*
 * Checks how sounds are made from nothing but a clip's name. ClipSynth.RecipeFor picks the kind of
 * sound, ClipSynth.Synthesize builds the samples for it, and AudioClip.Get hands out one shared
 * clip per name. The tests hold the samples to a range, a length and either a quiet start and end
 * or a smooth loop, so a change to a recipe has to stay within those bounds.
 */
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Letter case does not matter and the telling word may stand anywhere in the name. "ui_click"
    /// holds two candidates and must become Click, while "ui_open" falls to Ui. A name without a
    /// known word, like "door_creak", ends up as Tone.
    /// </summary>
    [Theory]
    [InlineData("Hit_Sword", ClipRecipe.Hit)]
    [InlineData("slash_01", ClipRecipe.Slash)]
    [InlineData("CoinPickup", ClipRecipe.Coin)]
    [InlineData("ui_click", ClipRecipe.Click)]
    [InlineData("big_explosion", ClipRecipe.Explosion)]
    [InlineData("hero_jump", ClipRecipe.Jump)]
    [InlineData("dash", ClipRecipe.Dash)]
    [InlineData("LevelUp", ClipRecipe.LevelUp)]
    [InlineData("ui_open", ClipRecipe.Ui)]
    [InlineData("BGM_Dungeon", ClipRecipe.Music)]
    [InlineData("title_theme", ClipRecipe.Music)]
    [InlineData("music", ClipRecipe.Music)]
    [InlineData("rain_loop", ClipRecipe.Music)]
    [InlineData("door_creak", ClipRecipe.Tone)]
    public void Names_pick_their_recipe(string name, ClipRecipe expected) => Assert.Equal(expected, ClipSynth.RecipeFor(name));

    [Theory]
    [InlineData("hit", 0.05f, 0.5f)]
    [InlineData("ui_click", 0.01f, 0.2f)]
    [InlineData("explosion", 0.4f, 1.5f)]
    [InlineData("levelup", 0.3f, 1.2f)]
    [InlineData("door_creak", 0.05f, 0.5f)]
    [InlineData("bgm_main", 4f, 20f)]
    public void Clips_are_audible_bounded_and_of_a_fitting_length(string name, float minSeconds, float maxSeconds)
    {
        var clip = ClipSynth.Synthesize(name);

        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
        // Measures the peak rather than an average, so a short sound that fades out quickly still
        // passes.
        Assert.True(clip.Samples.Max(MathF.Abs) > 0.3f, "the clip is nearly silent");
        Assert.Equal(ClipSynth.RecipeFor(name) == ClipRecipe.Music, clip.IsMusic);
    }

    [Fact]
    public void Effects_start_and_end_quietly_so_they_do_not_click()
    {
        var clip = ClipSynth.Synthesize("hit");
        Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f);
    }

    [Fact]
    public void Music_loops_without_a_jump_at_the_seam()
    {
        var s = ClipSynth.Synthesize("bgm_battle").Samples;
        // When the clip loops, sample 0 follows the last sample, so this difference is the step
        // heard at the seam.
        float seam = MathF.Abs(s[0] - s[^1]);
        float typicalStep = 0;
        for (int i = 1; i < s.Length; i++) typicalStep = Math.Max(typicalStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= typicalStep, $"seam step {seam} exceeds the largest step inside the loop {typicalStep}");
    }

    [Fact]
    public void A_name_always_sounds_the_same_and_different_names_differ()
    {
        // Two separate syntheses are compared by content, so noise seeded differently per call
        // would fail here.
        Assert.Equal(ClipSynth.Synthesize("door_creak").Samples, ClipSynth.Synthesize("door_creak").Samples);
        Assert.NotEqual(ClipSynth.Synthesize("door_creak").Samples, ClipSynth.Synthesize("door_slam").Samples);
        Assert.NotEqual(ClipSynth.Synthesize("hit_a").Samples, ClipSynth.Synthesize("hit_b").Samples); // own noise per name
    }

    [Fact]
    public void Get_makes_a_clip_once_per_name()
    {
        var a = AudioClip.Get("coin_test_cache");
        // Compares references: the second call must return the same object, not an equal copy.
        Assert.Same(a, AudioClip.Get("coin_test_cache"));
        Assert.Equal("coin_test_cache", a.Name);
    }
}
