/*
 * Drives the trail of fading copies that DashShadow leaves behind a dashing hero, on a real rig in
 * a stepped engine host. The constructor builds the hero and a template from the same model, Make
 * adds a configured component, and each test then plays a clip, steps frames and reads the Active
 * and FreeList collections. Copies move from the first list to the second when they retire. The
 * last tests go through DashShadowLogic.Attach, which turns a skill's frame counts into seconds
 * and reuses an earlier component's pool.
 */
using Kelvaron.Engine;
using KV.Combat.Skills.Events.Actions;
using KV.Content.Characters;
using KV.Core.Effects;
using KV.Skills;

namespace Kelvaron.Game.Tests.Core.Effects;

public sealed class DashShadowTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine already exists when the
    /// hero is built.
    /// </summary>
    private readonly CoreTestHost _host = new();
    private readonly GameObject _hero;
    private readonly Animation _anim;

    public DashShadowTests()
    {
        var spec = CharacterModels.Catalog[0];
        _hero = CharacterRigBuilder.Build(spec);
        _anim = _hero.GetComponentInChildren<Animation>()!;
        Shadow = new Template("Shadow", () => CharacterRigBuilder.Build(spec));
    }

    private Template Shadow { get; }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Fills in the fields before Setup and turns spawning on last, so a test only has to play
    /// "Dash" inside the window from start to end, both in frames, for copies to appear.
    /// </summary>
    private DashShadow Make(int start, int end, float ttl = 1f, int rate = 60, int max = 5)
    {
        var shadow = _hero.AddComponent<DashShadow>();
        shadow.shadowTemplate = Shadow;
        shadow.shadowTtl = ttl;
        shadow.spawnRate = rate;
        shadow.maxShadow = max;
        shadow.bodyMat = true;
        shadow.bodyRendererName = "Renderer";
        shadow.material = DashShadowLogic.DefaultShadowMaterial();
        shadow.frameDatas = [new ShadowFrameWindow { clip = "Dash", start = start, end = end }];
        shadow.Setup(_anim);
        shadow.SetSpawning(true);
        return shadow;
    }

    /// <summary>
    /// The cut comes at the first hyphen and the trim covers both ends: "  Attack1-a-b" gives "
    /// Attack1" and then "Attack1".
    /// </summary>
    [Theory]
    [InlineData("Dash", "Dash")]
    [InlineData("Dash - 2", "Dash")]
    [InlineData("  Attack1-a-b", "Attack1")]
    [InlineData(" Idle ", "Idle")]
    public void The_window_key_is_the_state_name_before_the_first_hyphen_trimmed(string state, string key) =>
        Assert.Equal(key, DashShadow.KeyOf(state));

    /// <summary>
    /// Frames count at 30 a second, so the window runs from 5 / 30 = 0.167 s to 12 / 30 = 0.4 s.
    /// Both ends are excluded, which is why exactly 0.4 is already outside.
    /// </summary>
    [Theory]
    [InlineData(0.16f, false)]
    [InlineData(0.17f, true)]
    [InlineData(0.39f, true)]
    [InlineData(0.4f, false)]
    public void A_window_from_frame_5_to_12_is_open_strictly_between_its_frame_times(float time, bool inside)
    {
        var shadow = Make(5, 12);
        _anim.Play("Dash");
        _anim["Dash"]!.Time = time;
        Assert.Equal(inside, shadow.InsideDashWindow());
    }

    [Fact]
    public void At_30_frames_a_second_a_rate_of_60_spawns_one_copy_each_frame_from_the_first_and_at_most_max_plus_one_stay()
    {
        const float frame = 1f / 30f;
        // The lifetime of 5 s outlasts the test, so copies can only retire through the cap of max
        // + 1 = 4.
        var shadow = Make(0, 12, ttl: 5f, rate: 60, max: 3);
        _anim.Play("Dash");
        // Starts a little way in because the window excludes its own start time, here 0. Six steps
        // of 1/30 s reach about 0.25 s, still short of the end at 0.4 s.
        _anim["Dash"]!.Time = 0.05f;
        _host.Step(frame);
        Assert.Single(shadow.Active);
        _host.Step(frame);
        Assert.Equal(2, shadow.Active.Count);
        // Six frames have now passed with one spawn each, so two copies must have retired to leave
        // four.
        _host.Frames(4, frame);
        Assert.Equal(4, shadow.Active.Count);
        Assert.All(shadow.Active, a => Assert.True(a.Object.ActiveSelf));
        // Copies are pooled: the retired ones wait, deactivated, in the free list.
        Assert.All(shadow.FreeList, a => Assert.False(a.Object.ActiveSelf));
    }

    [Fact]
    public void A_copy_fades_with_the_curve_in_its_own_material_and_retires_to_the_pool_after_its_lifetime()
    {
        // At one spawn a second, the 32 frames of this test (0.53 s) leave time for a single copy,
        // which keeps the Assert.Single calls valid.
        var shadow = Make(0, 9, ttl: 0.5f, rate: 1);
        var baseAlpha = DashShadowLogic.DefaultShadowMaterial().GetColor("_Color").A;
        _anim.Play("Dash");
        _anim["Dash"]!.Time = 0.05f;
        _host.Step();
        var copy = Assert.Single(shadow.Active);
        var material = Assert.Single(copy.materials);
        // Fading writes to the material, so a copy sharing the hero's would fade the hero too.
        Assert.NotSame(material, _hero.GetComponentInChildren<SkinnedMeshRenderer>()!.SharedMaterial);
        Assert.InRange(material.GetFloat("_Alpha"), baseAlpha * 0.9f, baseAlpha * 0.999f);
        // Sixteen frames make 0.267 s, about 53% of the 0.5 s lifetime, so roughly half the alpha
        // should be left.
        _host.Frames(15);
        Assert.InRange(material.GetFloat("_Alpha"), baseAlpha * 0.4f, baseAlpha * 0.6f);
        // Brings the age to 32 frames, 0.533 s, just past the lifetime.
        _host.Frames(16);
        Assert.Empty(shadow.Active);
        Assert.False(copy.Object.ActiveSelf);
        Assert.Same(copy, Assert.Single(shadow.FreeList));
    }

    [Fact]
    public void Outside_every_window_nothing_spawns_and_disabling_retires_the_copies_on_screen()
    {
        var shadow = Make(0, 9);
        _anim.Play("Idle");
        _host.Frames(5);
        Assert.Empty(shadow.Active);
        _anim.Play("Dash");
        _host.Frames(3);
        Assert.NotEmpty(shadow.Active);
        // The copies must be gone as soon as the component is disabled; no frame is stepped before
        // the check.
        shadow.Enabled = false;
        Assert.Empty(shadow.Active);
        Assert.All(shadow.FreeList, a => Assert.False(a.Object.ActiveSelf));
    }

    [Fact]
    public void A_second_dash_effect_replaces_the_component_and_takes_over_its_pool()
    {
        // These times are in frames: 6 becomes 0.2 s and 1 becomes 0.033 s on the attached
        // component.
        var config = new VfxAction.DashShadowVfx { shadowTtl = 6, reservedTime = 1, bodyMat = true, bodyRendererName = "Renderer" };
        config.frameDatas.Add(new VfxAction.ShadowFrameData { anim = "Dash", start = 0, end = 9 });
        var first = DashShadowLogic.Attach(_hero, config);
        first.shadowTemplate = Shadow;
        _anim.Play("Dash");
        _host.Frames(3);
        // Retires the live copies into the free list, so there is a filled pool for the second
        // component to take over.
        first.Enabled = false;
        var pool = first.FreeList;
        Assert.NotEmpty(pool);

        var second = DashShadowLogic.Attach(_hero, config);
        Assert.Same(pool, second.FreeList);
        Assert.Same(second, _hero.GetComponent<DashShadow>());
        Assert.Equal(0.2f, second.shadowTtl);
        Assert.Equal(0.033f, second.reservedTime);
        Assert.True(second.Spawning);
    }

    [Theory]
    [InlineData(6, 0.2f)]
    [InlineData(5, 0.167f)]
    [InlineData(1, 0.033f)]
    [InlineData(0, 0f)]
    public void Frames_become_seconds_to_three_decimals(int frames, float seconds) =>
        Assert.Equal(seconds, DashShadowLogic.FramesToSeconds(frames));
}
