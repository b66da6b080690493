/*
 * Covers the way from a configured class name to a running skill, the camera slow motion of the
 * environment and the ready promise of a skill set. Names are resolved by SkillClassTable, and the
 * factory behind a character's Cast uses them, numbering what it makes. Failures have to name the
 * class or the skill, since that is what leads back to the faulty configuration.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.Skills;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

public sealed class SkillFactoryTests
{
    /// <summary>
    /// The cases cover an alias that differs from the class name, a name whose digits (C12) also
    /// select the namespace, and plain names.
    /// </summary>
    [Theory]
    [InlineData("DefaultKvSkill", "KV.Combat.Skills.Logics.DefaultKvSkill")]
    [InlineData("DefaultSkill", "KV.Combat.Skills.Logics.DefaultKvSkill")] // the name every shipped configuration carries
    [InlineData("C12Strike", "KV.Combat.Skills.Logics.C12.C12Strike")]
    [InlineData("ParryKvSkill", "KV.Combat.Skills.Logics.ParryKvSkill")]
    public void Class_names_resolve_through_the_table_or_their_digit_runs(string name, string full) =>
        Assert.Equal(full, SkillClassTable.Resolve(name));

    [Fact]
    public void A_class_name_without_a_class_is_refused_by_its_name()
    {
        var error = Assert.Throws<InvalidOperationException>(() => SkillClassTable.Resolve("GhostKvSkill"));
        Assert.Equal("GhostKvSkill", error.Message);
        // No dependencies are needed, because the name is refused before a skill could use them.
        Assert.Contains("No skill class", Assert.Throws<InvalidOperationException>(() => SkillClassTable.Make("Skill", null!)).Message);
    }

    [Fact]
    public void The_factory_numbers_its_skills_and_refuses_a_class_it_has_not_with_the_skill_id()
    {
        using var host = new CoreTestHost();
        var stage = new SkillGalleryStage(null, visuals: false);
        var frames = new SkillFrameConfig { lifetimeInSeconds = 1f, skillClassName = "DefaultSkill" };
        var broken = new SkillFrameConfig { lifetimeInSeconds = 1f, skillClassName = "Skill" };
        var id = new SkillId("1_Skill1_1");
        var bad = new SkillId("1_Skill2_1");
        // Spawning accepts the broken configuration; the bad class name only comes to light when
        // that skill is cast.
        var hero = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "Hero" }, "A", Vector3.Zero, [(id, frames), (bad, broken)], null);

        var first = hero.Cast(id, SkillCastingSource.System());
        var second = hero.Cast(id, SkillCastingSource.System());
        Assert.IsType<DefaultKvSkill>(first);
        // The same id cast twice gives two skills, numbered from 1.
        Assert.Equal((1u, 2u), (first.GetInstanceId(), second.GetInstanceId()));
        Assert.StartsWith("Error creating skill of id 1_Skill2_1", Assert.Throws<InvalidOperationException>(() => hero.Cast(bad, SkillCastingSource.System())).Message);
    }

    [Fact]
    public void A_slow_motion_restores_the_time_scale_when_it_ends_and_also_when_it_is_killed()
    {
        using var test = new CoreTestHost();
        var time = test.Host.Time;
        var stage = new SkillGalleryStage(null, visuals: false);
        stage.Environment.PerformCameraSlowMotion(0.25f, 0.5f);
        Assert.Equal(0.25f, time.TimeScale);
        stage.Environment.PerformCameraSlowMotion(0.1f, 5f); // never nests
        Assert.Equal(0.25f, time.TimeScale);
        // Forty steps of a sixtieth are about 0.67 seconds, enough for the 0.5 second effect.
        // Slowed to a quarter they would be only 0.17, so the duration is counted in unscaled
        // time.
        for (var i = 0; i < 40; i++)
        {
            test.Clock.Advance(1f / 60f);
            test.Host.Step(1f / 60f);
        }
        Assert.Equal(1f, time.TimeScale);

        stage.Environment.PerformCameraSlowMotion(0.5f, 10f);
        var running = test.Host.FindObjectsOfType<DefaultEnvironment.SlowMotion>().Single();
        // Only a fraction of the 10 seconds has passed, so the restored scale must come from the
        // object's destruction, which the next step carries out.
        EngineObject.Destroy(running.GameObject);
        test.Host.Step(1f / 60f);
        Assert.Equal(1f, time.TimeScale);
    }
}

/// <summary>
/// Checks that the first outcome of a skill set's ready promise is final, also for a handler
/// attached after both calls were made.
/// </summary>
public sealed class SkillReadinessTests
{
    [Fact]
    public void A_rejected_ready_promise_stays_rejected_when_marked_ready_later()
    {
        var skills = new SkillSetComponent();
        Exception? seen = null;
        var resolved = false;
        skills.Fail(new InvalidOperationException("no skills"));
        skills.MarkReady();
        skills.Ready.Then(() => resolved = true, e => seen = e);
        Assert.False(resolved);
        Assert.Equal("no skills", seen?.Message);
    }
}
