/*
 * Judges AI conditions, and the fight events and skill source that feed the trees, against
 * fighters spawned on a skill gallery stage without visuals. Fighter spawns a character and
 * attaches the AI bindings, ContextOf wraps it in a context with an optional target on the
 * blackboard, and Passes takes a condition through its hooks once. Group "B" is usually the side
 * under test and "A" its opponent. The tests change health, stats, state or modifiers directly and
 * evaluate again; the one about damage also steps the stage, because hits are reported only then.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.AI;
using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Combat.World;
using KV.Config;
using KV.Dev.SkillGallery;
using KV.Movement;
using KV.Skills;
using KV.Skills.Modifiers;
using KV.Combat.Skills;
using StatsNs = KV.Combat.Stats;

namespace Kelvaron.Game.Tests.Combat.Ai;

/// <summary>
/// The spatial and character-state conditions against real fight characters: their movement, health, stats, skill
/// character and modifiers, reached through the bindings the AI attaches.
/// </summary>
public sealed class CharacterConditionTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the stage
    /// is built.
    /// </summary>
    private readonly CoreTestHost host = new();
    private readonly SkillGalleryStage stage;

    public CharacterConditionTests() => stage = new SkillGalleryStage(null, visuals: false);

    public void Dispose() => host.Dispose();

    private DefaultSkillCharacter Fighter(string group, float x, float y = 0f, IReadOnlyList<(SkillId, SkillFrameConfig)>? skills = null,
        HeroAndMonsterConfig? config = null)
    {
        var character = stage.Spawn(new CharacterConstantStat { groupId = 1, subId = 1, name = "F" + x }, group, new Vector3(x, y, 0), skills ?? [], config);
        // The conditions reach the character through these bindings, so they must be attached
        // before any context uses the entity.
        AiCharacterBindings.AttachTo(character.Entity!);
        return character;
    }

    /// <summary>
    /// The root has no child and Start is not called; Passes drives the condition itself and needs
    /// the tree only for Bind. Without a target the blackboard key stays absent, which is how the
    /// no-target cases are made.
    /// </summary>
    private AiContext ContextOf(DefaultSkillCharacter self, DefaultSkillCharacter? target)
    {
        var tree = new AiTree();
        tree.Root.Bind(tree);
        var context = new AiContext(self.Entity, null, stage.World, 1f, tree, null);
        if (target is not null) context.Blackboard.Set(target.Entity, AiBlackboardKeys.Target);
        return context;
    }

    /// <summary>
    /// Follows the node life cycle: bind, start, enter, execute. OnStart comes before Execute
    /// because some conditions resolve names there. Each call repeats the whole cycle, and any
    /// status other than Success, including Running, counts as not passing.
    /// </summary>
    private static bool Passes(AiCondition condition, AiContext context)
    {
        condition.Bind(context.Tree);
        condition.OnStart(context);
        condition.OnEnter(context);
        return condition.Execute(context, 0f) == AiNodeStatus.Success;
    }

    /// <summary>
    /// The bar is head height plus offset, and reaching it is enough: 2.0 against 2.0 passes, while
    /// 2.4 against 2.0 + 0.5 = 2.5 does not.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2.0f, 0f, true)]
    [InlineData(2.0f, 2.0f, 0f, true)] // at the head's height counts
    [InlineData(2.4f, 2.0f, 0.5f, false)] // the offset lifts the bar
    [InlineData(1.0f, 2.0f, 0f, false)]
    public void Higher_than_the_target_head(float ownY, float headY, float offset, bool passes)
    {
        var self = Fighter("B", 0f, ownY);
        var target = Fighter("A", 2f);
        var head = new GameObject("Head_M");
        head.Transform.Position = new Vector3(2f, headY, 0f);
        // The head height comes from this anchor, not from the target's own position, which stays
        // at y 0.
        target.Entity!.AddComponent(new HeadAnchor(head));
        // Equal ends leave the random range a single possible value, so the result is repeatable.
        var condition = new HigherThanTargetHeadCondition { offset = new RandomFloatRange(offset, offset) };
        Assert.Equal(passes, Passes(condition, ContextOf(self, target)));
    }

    [Fact]
    public void Higher_than_the_target_head_needs_a_target_with_a_head()
    {
        // Being 5 units up would clear any head near the ground, so only the missing anchor or the
        // missing target can make these fail.
        var self = Fighter("B", 0f, 5f);
        Assert.False(Passes(new HigherThanTargetHeadCondition(), ContextOf(self, Fighter("A", 2f))));
        Assert.False(Passes(new HigherThanTargetHeadCondition(), ContextOf(self, null)));
    }

    /// <summary>
    /// Facing right, behind means a target x at or below the character's own 0; facing left, the
    /// comparison turns round.
    /// </summary>
    [Theory]
    [InlineData(Direction.Right, -1f, true)]
    [InlineData(Direction.Right, 0f, true)] // the same x is behind
    [InlineData(Direction.Right, 1f, false)]
    [InlineData(Direction.Left, 1f, true)]
    [InlineData(Direction.Left, -1f, false)]
    public void Target_behind(Direction facing, float targetX, bool passes)
    {
        var self = Fighter("B", 0f);
        self.Movement!.Face(facing);
        Assert.Equal(passes, Passes(new TargetBehindCondition(), ContextOf(self, Fighter("A", targetX))));
    }

    [Fact]
    public void Out_of_range_is_false_without_a_target_and_true_for_a_far_one()
    {
        var self = Fighter("B", 0f);
        Assert.False(Passes(new TargetOutOfRangeCondition(), ContextOf(self, null)));
        // The condition keeps its default range here, and a distance of 6 lies beyond it.
        Assert.True(Passes(new TargetOutOfRangeCondition(), ContextOf(self, Fighter("A", 6f))));
    }

    /// <summary>
    /// The character stands at x 4, so a target at x 0 passes although it is 4 units away: the
    /// bounds apply to the target's world position, not to the distance. Both ends count, as y 1
    /// passes and y 1.2 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, true)]
    [InlineData(0f, 1f, true)]
    [InlineData(0.1f, 0.5f, false)]
    [InlineData(0f, 1.2f, false)]
    public void Target_position_in_range_with_its_defaults_holds_only_at_x_0_between_y_0_and_1(float x, float y, bool passes) =>
        Assert.Equal(passes, Passes(new TargetPositionInRangeCondition(), ContextOf(Fighter("B", 4f), Fighter("A", x, y))));

    [Fact]
    public void An_ally_counts_within_reach_while_it_lives()
    {
        var self = Fighter("B", 0f);
        var ally = Fighter("B", 0.8f);
        Fighter("A", 0.2f); // an opponent never counts
        var condition = new HasAllianceAroundCondition { rangeX = 1f };
        Assert.True(Passes(condition, ContextOf(self, null)));
        ally.Entity!.GetComponent<HealthComponent>()!.SetHp(0);
        // With the ally dead, the character itself at distance 0 and the opponent at 0.2 are still
        // in reach, so this also shows that neither is taken for an ally.
        Assert.False(Passes(condition, ContextOf(self, null)));
    }

    [Theory]
    [InlineData(StatsNs.StatType.Vanish)]
    [InlineData(StatsNs.StatType.Invisible)]
    public void A_vanished_character_is_not_found_as_a_target(StatsNs.StatType hidden)
    {
        var self = Fighter("B", 0f);
        var target = Fighter("A", 2f);
        var context = ContextOf(self, null);
        // No target is on the blackboard; the condition passes because an opponent stands on the
        // stage.
        Assert.True(Passes(new FoundTargetCondition(), context));
        target.Entity!.GetComponent<StatsNs.CharacterStats>()!.RequireStat(hidden).SetBoolBase(true);
        // The same context is used again, so a target found by the earlier check must not keep
        // this one passing.
        Assert.False(Passes(new FoundTargetCondition(), context));
        Assert.True(Passes(new NotFoundTargetCondition(), context));
    }

    /// <summary>
    /// Health is compared as a share of the maximum: 400 / 1000 = 0.4 is under 0.5 and passes, 600
    /// / 1000 = 0.6 is not.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, true)] // the default range passes at full health
    [InlineData(0.5f, 400f, 1000f, true)]
    [InlineData(0.5f, 600f, 1000f, false)]
    public void Hp_dropdown_reads_the_health_component(float threshold, float hp, float max, bool passes)
    {
        var self = Fighter("B", 0f);
        var health = self.Entity!.GetComponent<HealthComponent>()!;
        // ChangeMaxHp takes a difference, hence the subtraction. Current health is written last,
        // so whatever the change of maximum did to it is overwritten.
        health.ChangeMaxHp((int)max - health.MaxHp);
        health.SetHp((int)hp);
        Assert.Equal(passes, Passes(new HpDropdownCondition { dropUnderValue = new RandomFloatRange(threshold, threshold) }, ContextOf(self, null)));
    }

    [Fact]
    public void Can_cast_skill_follows_the_casting_gates_and_is_false_for_an_unknown_name()
    {
        var skill = new SkillId("1_Skill1_1");
        // The smallest usable skill: 0.2 s long with one event group that holds no events, so
        // casting it has no effects of its own.
        var frames = new SkillFrameConfig { lifetimeInSeconds = 0.2f, events = ["[", "  {", "    \"events\": [],", "    \"isRelative\": false", "  }", "]"] };
        var self = Fighter("B", 0f, skills: [(skill, frames)]);
        var context = ContextOf(self, null);
        // A condition without a skill name fails, just like one whose name no equipped skill
        // carries.
        Assert.False(Passes(new CanCastSkillCondition(), context));
        Assert.False(Passes(new CanCastSkillCondition { skillIdString = "1_Skill9_1" }, context));
        var condition = new CanCastSkillCondition { skillIdString = skill.Text };
        Assert.True(Passes(condition, context));
        self.SetCastingRequirement(skill, new CastingRequirement([new CooldownResource(5f)], []));
        // Spends only the cooldown, which starts its 5 s and closes the casting gate.
        self.ConsumeCastingResources(skill, [SkillResourceType.Cooldown]);
        // Calls Execute alone, without starting again: the skill found earlier is kept, while the
        // gate is checked at each execution.
        Assert.Equal(AiNodeStatus.Failure, condition.Execute(context, 0f));
    }

    [Fact]
    public void The_fight_events_tell_the_trees_of_casts_and_hits_and_the_skill_source_casts_for_them()
    {
        var skill = new SkillId("1_Skill1_1");
        var frames = new SkillFrameConfig { lifetimeInSeconds = 0.2f, events = ["[", "  {", "    \"events\": [],", "    \"isRelative\": false", "  }", "]"] };
        var caster = Fighter("B", 0f, skills: [(skill, frames)]);
        var victim = Fighter("A", 1f);
        var events = AiCombatEvents.Of(stage.World);
        // One event hub is shared per world, so listeners and the code that raises events meet on
        // the same object.
        Assert.Same(events, AiCombatEvents.Of(stage.World));
        // Listening must begin before the cast, or the cast would go unreported. The victim is not
        // registered, yet its hit is still reported below.
        events.Listen(caster.Entity!);
        var casts = new List<(Entity, SkillId)>();
        var hits = new List<Entity>();
        events.SkillCast += (e, id) => casts.Add((e, id));
        events.HitTaken += hits.Add;

        var source = caster.Entity!.GetComponent<IAiSkillSource>()!;
        Assert.Equal([skill], source.EquippedSkills);
        Assert.True(source.CanCast(skill));
        Assert.True(source.Cast(skill));
        Assert.Equal([(caster.Entity!, skill)], casts);

        var damage = stage.World.World.SystemManager.GetSystem<DamageSystem>()!;
        // The damage system has to be ready before it can process the hit; assets are set only if
        // nothing has done so already.
        if (!damage.IsReady) damage.SetAssets(null);
        var stats = caster.Entity!.GetComponent<StatsNs.CharacterStats>()!;
        victim.ReceiveDamage(new DamageInfo(new DamageSourceChain(DamageSource.FromSkill(null!, skill)), 1f, false, 1f, 1f, caster.Entity!.Id,
            Vector2.Zero, Vector2.Zero, stats, false, KV.Combat.Skills.Events.Actions.CastProjectileAction.DeathBehavior.Neutral, false, false));
        // ReceiveDamage alone is not enough for the test; the hit is looked for after a step has
        // let the stage's systems run.
        stage.Step(1f / 30f);
        Assert.Equal([victim.Entity!], hits);
        // The AI's health view must agree with the health component after the damage too, not just
        // at spawn.
        Assert.Equal(victim.Entity!.GetComponent<HealthComponent>()!.Hp, (int)victim.Entity!.GetComponent<IAiHealth>()!.HitPoints);
    }

    [Fact]
    public void A_cast_by_slot_takes_the_slotted_skill_of_that_number_not_the_dash_or_attack_sharing_it()
    {
        var frames = new SkillFrameConfig { lifetimeInSeconds = 0.2f, events = ["[", "  {", "    \"events\": [],", "    \"isRelative\": false", "  }", "]"] };
        // Dash, attack and first skill all carry the number 1, so a lookup by number alone would
        // be ambiguous.
        SkillId dash = new("1_Dash1_1"), attack = new("1_NormalAttack1_1"), skill1 = new("1_Skill1_1"), skill2 = new("1_Skill2_1");
        var self = Fighter("A", 0f, skills: [(dash, frames), (attack, frames), (skill1, frames), (skill2, frames)]);
        var target = Fighter("B", 1f);
        var source = self.Entity!.GetComponent<IAiSkillSource>()!;
        // Only the slotted skills remain, in the order they were given, and SkillNumbers matches
        // them position by position. AllSkills keeps the dash and the attack.
        Assert.Equal([skill1, skill2], source.EquippedSkills);
        Assert.Equal([1, 2], source.SkillNumbers);
        Assert.Equal([dash, attack, skill1, skill2], source.AllSkills);

        var context = ContextOf(self, target);
        var cast = new CastSkill { skillSlot = 1 };
        cast.OnStart(context);
        Assert.Equal(skill1, cast.Skill);
        // A named skill is looked up among all of them.
        var named = new CastSkill { skillIdString = dash.Text };
        named.OnStart(context);
        Assert.Equal(dash, named.Skill);
    }

    [Fact]
    public void Has_shield_reads_the_shield_block_stat()
    {
        var self = Fighter("B", 0f);
        var context = ContextOf(self, null);
        Assert.False(Passes(new HasShieldCondition(), context));
        self.Entity!.GetComponent<StatsNs.CharacterStats>()!.RequireStat(StatsNs.StatType.ShieldBlock).SetIntBase(2);
        Assert.True(Passes(new HasShieldCondition(), context));
    }

    /// <summary>
    /// The last two rows are the counterexamples: a flag must not match a different state, and the
    /// default state satisfies no knockdown check.
    /// </summary>
    public static TheoryData<string, SkillCharacter.CharacterState, bool> StateFlags => new()
    {
        { nameof(SelfInStateCondition.checkInKnockdown), SkillCharacter.CharacterState.Knockdown, true },
        { nameof(SelfInStateCondition.checkInStagger), SkillCharacter.CharacterState.Stagger, true },
        { nameof(SelfInStateCondition.checkInBlast), SkillCharacter.CharacterState.Blast, true },
        { nameof(SelfInStateCondition.checkInLauncher), SkillCharacter.CharacterState.Launcher, true },
        { nameof(SelfInStateCondition.checkInStagger), SkillCharacter.CharacterState.Knockdown, false },
        { nameof(SelfInStateCondition.checkInKnockdown), SkillCharacter.CharacterState.Default, false },
    };

    [Theory]
    [MemberData(nameof(StateFlags))]
    public void State_flags_read_the_skill_character_state_of_self_and_of_the_target(string flag, SkillCharacter.CharacterState state, bool passes)
    {
        var self = Fighter("B", 0f);
        var target = Fighter("A", 2f);
        self.ChangeToState(state);
        target.ChangeToState(state);
        var own = new SelfInStateCondition();
        // Reflection lets one test cover several flags. The flags must stay public fields on
        // InStateFlagsCondition or a base of it; for a property GetField returns null and SetValue
        // throws.
        typeof(InStateFlagsCondition).GetField(flag)!.SetValue(own, true);
        var theirs = new TargetInStateCondition();
        typeof(InStateFlagsCondition).GetField(flag)!.SetValue(theirs, true);
        Assert.Equal(passes, Passes(own, ContextOf(self, target)));
        Assert.Equal(passes, Passes(theirs, ContextOf(self, target)));
    }

    [Fact]
    public void Target_state_flags_are_false_without_a_target()
    {
        var self = Fighter("B", 0f);
        self.ChangeToState(SkillCharacter.CharacterState.Knockdown);
        // The character itself is knocked down and that flag is set, so a false result shows that
        // the check does not fall back to self when the target is missing.
        Assert.False(Passes(new TargetInStateCondition { checkInKnockdown = true, checkInIdle = true }, ContextOf(self, null)));
    }

    private static List<LifetimeConfig> Seconds(float s) => [new DurationInSecondsLifetimeConfig { duration = s }];

    [Fact]
    public void Modifier_flags_need_a_modifier_of_exactly_that_kind()
    {
        var self = Fighter("B", 0f);
        var target = Fighter("A", 2f);
        var context = ContextOf(self, target);
        Assert.False(Passes(new TargetInStateCondition { checkInWind = true }, context));

        var wind = (ConfigModifierInfo<BaseModifierConfig>)ModifierInfoFactory.Create(new WindModifierConfig { lifetimes = Seconds(2f) }, null);
        // The fighter under test is the source and the target carries the wind; the sleep modifier
        // below swaps the roles to cover the self condition.
        target.AddModifier(new WindModifier(wind, self.Entity, target.Entity, target, null));
        Assert.True(Passes(new TargetInStateCondition { checkInWind = true }, context));
        // A modifier is active, but of another kind, so the stun flag must stay false. No time
        // passes in this test, so the 2 s lifetimes cannot run out.
        Assert.False(Passes(new TargetInStateCondition { checkInStun = true }, context));

        var sleep = (ConfigModifierInfo<BaseModifierConfig>)ModifierInfoFactory.Create(new SleepModifierConfig { lifetimes = Seconds(2f) }, null);
        self.AddModifier(new SleepModifierLogic(sleep, target.Entity, self.Entity, self, null));
        Assert.True(Passes(new SelfInStateCondition { checkInSleep = true }, context));
        Assert.False(Passes(new SelfInStateCondition { checkInStun = true }, context));
    }
}
