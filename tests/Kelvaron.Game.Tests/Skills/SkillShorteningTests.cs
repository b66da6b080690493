/*
 * Checks how cuts to a skill's channelling time add up and are given back, on a bare skill
 * configured for 1 second. Cuts are summed, and the sum is dropped only when as many restores as
 * cuts have been made. Reusing the skill clears outstanding cuts, so a restore that arrives late
 * has nothing to give back.
 */
using KV.Combat.Skills;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>A skill's channelling cut short by modifiers and given back.</summary>
public sealed class SkillShorteningTests
{
    private sealed class OneSecond : ISkillConfig
    {
        public float Duration => 2f;
        public float ChannelingDuration => 1f;
        public float StateBindingDuration => 1f;
        public bool IsActiveSkill => true;
        public TimeWindow InputAcceptWindow { get; } = new(0, 0);
        public StateWindow AttackStateWindow { get; } = new(0, 0);
        public KV.Combat.Skills.Modifiers.CollectionOfInteractions? ModifierInteractionCollection => null;
        public SkillCastingSource ShowSkillCastingSource() => SkillCastingSource.System();
        public SkillId ShowSkillId() => new("1_NormalAttack2_1");
        public float AttackSpeed => 1f;
    }

    private sealed class Plain(SkillCharacter caster) : Skill(1, caster, new SkillLoopableElementFactory(), null!, new OneSecond())
    {
        public override void OnFinish(SkillCharacter character) { }
        public override void OnProjectileHitObstacles(KV.Combat.Skills.Projectiles.Projectile projectile, List<Kelvaron.Engine.GameObject> obstacles) { }
        public override List<KV.Combat.Skills.Projectiles.Projectile> LaunchProjectiles(KV.Combat.Skills.Events.BaseEvent e) => [];
    }

    [Fact]
    public void Overlapping_cuts_come_back_to_the_full_time_once_the_last_is_undone()
    {
        var skill = new Plain(new ProjectileTrajectoryTests.Owner());
        skill.ShortenChannelingDuration(0.2f);
        skill.ShortenChannelingDuration(0.3f);
        Assert.Equal(0.5f, skill.GetChannelingDuration(), 3);
        // One of the two cuts is still open, so the time stays at 0.5 instead of going back to 0.7
        // or 0.8.
        skill.RestoreChannelingDuration();
        Assert.Equal(0.5f, skill.GetChannelingDuration(), 3);
        skill.RestoreChannelingDuration();
        Assert.Equal(1f, skill.GetChannelingDuration(), 3);
        // A restore with no cut outstanding must not lift the time above the configured 1 second.
        skill.RestoreChannelingDuration();
        Assert.Equal(1f, skill.GetChannelingDuration(), 3);
    }

    [Fact]
    public void An_undo_that_outlived_the_cast_it_cut_leaves_the_reused_skill_its_full_time()
    {
        var skill = new Plain(new ProjectileTrajectoryTests.Owner());
        skill.ShortenChannelingDuration(0.2f);
        // The reset already drops the 0.2 cut; if the late restore added it again, the result
        // would be 1.2.
        skill.ResetForReuse(2);
        skill.RestoreChannelingDuration();
        Assert.Equal(1f, skill.GetChannelingDuration(), 3);
    }
}
