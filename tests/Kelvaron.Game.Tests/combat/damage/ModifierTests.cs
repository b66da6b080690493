/*
 * Tests the modifiers a hit can put on a character, from the check that decides whether one takes
 * hold to its last frame. A test turns a config into an info with ModifierInfoFactory, lets
 * ModifierCreationOnHit make the logic or return null, adds it to a FighterCharacter and moves the
 * world with w.Step at 30 steps a second. Results are read from the character's state, animations
 * and modifier list, and from stats and health. For throws the test must also set Grounded, since
 * the character does not land by itself.
 */
using System.Numerics;
using Kelvaron.Engine;
using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Skills;
using KV.Skills.Modifiers;
using Xunit;
using static Kelvaron.Game.Tests.Combat.Damage.DamageWorld;
using State = KV.Skills.SkillCharacter.CharacterState;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Damage;

public class ModifierTests
{
    private static List<LifetimeConfig> Seconds(float s) => [new DurationInSecondsLifetimeConfig { duration = s }];

    /// <summary>
    /// Lasts half a second unless the test replaces the lifetimes, as the delay tests do.
    /// </summary>
    public static StaggerModifierConfig Stagger(string level) => new() { weightLevel = level, lifetimes = Seconds(0.5f) };

    /// <summary>
    /// The phases add up to 0.3 + 0.2 + 0.3 + 0.5 + 0.4 = 1.7 s, about 51 steps, so a full throw
    /// fits well inside the 90-frame limit of the loops below.
    /// </summary>
    private static KnockdownModifierConfig Knockdown(string level, bool wallHit = false) => new()
    {
        weightLevel = level, height = 2, timeToPeak = 0.3f, floatingDuration = 0.2f, timeToGround = 0.3f, timeToLie = 0.5f, lieToIdleDuration = 0.4f,
        distance = 1, enableWallHit = wallHit,
    };

    /// <summary>
    /// Gives each kind just enough values to be created. Freeze and Sleep keep their level in a
    /// field of another name, Vanish and Wind ignore the level, and an unknown kind throws, so a
    /// mistyped table row cannot pass unnoticed.
    /// </summary>
    private static BaseModifierConfig Config(string kind, string level) => kind switch
    {
        "Stagger" => Stagger(level),
        "Stun" => new StunModifierConfig { weightLevel = level, lifetimes = Seconds(1) },
        "Knockdown" => Knockdown(level),
        "Launcher" => new LauncherModifierConfig { weightLevel = level, timeToPeak = 0.3f, lieToIdleDuration = 0.4f },
        "Trip" => new TripModifierConfig { weightLevel = level, timeToPeak = 0.2f },
        "Blast" => new BlastModifierConfig { weightLevel = level, timeToPeak = 0.3f, lieToIdleDuration = 0.4f, rollDistance = 2, rollDuration = 1 },
        "Freeze" => new FreezeModifierConfig { level = level, lifetimes = Seconds(1) },
        "Sleep" => new SleepModifierConfig { level = level, lifetimes = Seconds(1) },
        "Shackle" => new ShackleModifierConfig { weightLevel = level, lifetimes = Seconds(1) },
        "Vanish" => new VanishModifierConfig { lifetimes = Seconds(1) },
        "Ragdoll" => new RagdollModifierConfig { weightLevel = level, timeToGrab = 0.3f, timeToFall = 0.2f, timeToLie = 0.3f, lieToIdleDuration = 0.3f },
        "Wind" => new WindModifierConfig { movement = "TowardCaster", lifetimes = Seconds(1) },
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Makes the modifier without adding it to the target, so it tests only the decision. The
    /// result is null when the effect is refused and has no weaker effect to fall back to.
    /// </summary>
    private static Modifier? Create(DamageWorld w, string kind, string level, int force, params (StatType, float)[] weights)
    {
        var attacker = w.Fighter(100, (StatType.ForceLevel, force));
        var target = w.Fighter(100, weights);
        return new ModifierCreationOnHit(null).CreateModifier(ModifierInfoFactory.Create(Config(kind, level), null), attacker, target, Vector2.Zero,
            Vector2.Zero, null, null, 1);
    }

    // Crowd control takes hold only when the forced level (the info's level plus the attacker's force) beats the target's weight.
    [Theory]
    [InlineData("Stagger", "Light", 1, StatType.KnockbackWeight, 150, ModifierKind.Stagger)]
    [InlineData("Stagger", "Light", 1, StatType.KnockbackWeight, 200, null)]
    [InlineData("Stagger", "Light", 0, StatType.KnockbackWeight, 100, null)]
    [InlineData("Stun", "Medium", 5, StatType.KnockbackWeight, 200, null)]
    [InlineData("Stun", "Medium", 0, StatType.KnockbackWeight, 150, ModifierKind.Stun)]
    [InlineData("Knockdown", "Heavy", 0, StatType.KnockdownWeight, 200, ModifierKind.Knockdown)]
    [InlineData("Knockdown", "Medium", 0, StatType.KnockdownWeight, 300, ModifierKind.Stagger)]
    [InlineData("Launcher", "Heavy", 0, StatType.KnockdownWeight, 200, ModifierKind.Launcher)]
    [InlineData("Blast", "Heavy", 0, StatType.KnockdownWeight, 200, ModifierKind.Blast)]
    [InlineData("Blast", "Medium", 0, StatType.KnockdownWeight, 300, ModifierKind.Stagger)]
    [InlineData("Trip", "Light", 0, StatType.KnockdownWeight, 500, ModifierKind.Trip)]
    [InlineData("Freeze", "Medium", 0, StatType.ParalysisWeight, 100, ModifierKind.Freeze)]
    [InlineData("Freeze", "Medium", 0, StatType.ParalysisWeight, 300, null)]
    [InlineData("Sleep", "Light", 0, StatType.SleepWeight, 100, null)]
    [InlineData("Sleep", "Medium", 0, StatType.SleepWeight, 100, ModifierKind.Sleep)]
    [InlineData("Shackle", "Medium", 0, StatType.ShackleWeight, 100, ModifierKind.Shackle)]
    [InlineData("Shackle", "Medium", 0, StatType.ShackleWeight, 300, ModifierKind.Stagger)]
    [InlineData("Vanish", "Light", 0, StatType.ShackleWeight, 500, ModifierKind.Vanish)]
    [InlineData("Ragdoll", "Heavy", 0, StatType.ShackleWeight, 200, ModifierKind.Ragdoll)]
    [InlineData("Ragdoll", "Medium", 0, StatType.ShackleWeight, 300, ModifierKind.Stagger)] // too heavy to grab: staggered instead
    [InlineData("Ragdoll", "Light", 0, StatType.ShackleWeight, 300, null)]
    [InlineData("Wind", "Light", 0, StatType.KnockbackWeight, 500, ModifierKind.Wind)]
    public void Crowd_control_needs_force_beyond_weight(string kind, string level, int force, StatType weightStat, float weight, ModifierKind? expected)
    {
        // One level is worth 100 points of weight and a tie fails: Light plus a force of 1 beats
        // 150 but not 200. Force does not lift a stun, whose Medium level still fails at 200 with
        // a force of 5. Trip, Vanish and Wind take hold at a weight of 500, so they do not compare
        // the weight. A Medium ragdoll too weak for 300 becomes a stagger, because Medium beats
        // the knockback weight of 100, but a Light one fails there too and gives null.
        var w = new DamageWorld();
        // Every other weight is light, so a failed heavy effect can fall back to a stagger.
        var modifier = Create(w, kind, level, force, (StatType.KnockbackWeight, 100), (weightStat, weight));
        // A refused effect is a null modifier, so its kind is null as well and matches the rows
        // that expect null.
        Assert.Equal(expected, modifier?.Type());
    }

    // A shackle that follows its caster holds the target at the caster's side: the offset turns round only for a
    // caster facing left (one with no side, facing up here, keeps it as it is).
    [Theory]
    [InlineData(Direction.Right, 3f)]
    [InlineData(Direction.Left, 1f)]
    [InlineData(Direction.Up, 3f)]
    public void A_following_shackle_holds_the_target_at_the_caster_mirrored_only_for_a_left_facing(Direction facing, float x)
    {
        var w = new DamageWorld();
        var attacker = w.Fighter(100, (StatType.ForceLevel, 0));
        var target = w.Fighter(100, (StatType.KnockbackWeight, 100), (StatType.ShackleWeight, 100));
        // The facing is read from the caster, so it is set there and before the shackle is made.
        DamageWorld.Character(attacker).Facing = facing;
        var config = new ShackleModifierConfig { weightLevel = "Medium", lifetimes = Seconds(1), followCasterPosition = true, offsetPosition = new Vector2(1, 0.5f) };
        var modifier = new ModifierCreationOnHit(null).CreateModifier(ModifierInfoFactory.Create(config, null), attacker, target, Vector2.Zero, Vector2.Zero, null, null, 1);
        Assert.Equal(ModifierKind.Shackle, modifier?.Type());
        Assert.True(DamageWorld.Character(target).AddModifier(modifier!));
        w.Step(3);
        // The caster stands at (2, 0, 0) and the offset is (1, 0.5): x is 2 + 1 = 3, or 2 - 1 = 1
        // for a left-facing caster. The height of 0.5 is not mirrored.
        Assert.Equal(new Vector3(x, 0.5f, 0), DamageWorld.Character(target).Placed);
    }

    [Fact]
    public void A_fallback_stagger_of_a_blast_moves_by_the_weight_curve()
    {
        var w = new DamageWorld();
        // The Medium blast fails against a knockdown weight of 300, and the stagger put in its
        // place succeeds against the knockback weight of 100.
        var modifier = Assert.IsType<StaggerModifierLogic>(Create(w, "Blast", "Medium", 0, (StatType.KnockdownWeight, 300), (StatType.KnockbackWeight, 100)));
        var info = (StaggerModifierInfo)modifier.Info;
        // The blast config names no stagger values, so these come from curves: the distance is 2 x
        // 2.0387^-0.5, about 1.40, and the movement time e^-0.5, about 0.61 s.
        Assert.Equal(2 * MathF.Pow(2.038711371344284f, -0.5f), info.Distance, 4);
        Assert.Equal(MathF.Pow(2.718281828459045f, -0.5f), info.MovementDuration, 4);
        Assert.Equal(0.7f, info.GetStaggerDuration(), 4);
    }

    [Theory]
    [InlineData("Knockdown", "Knockdown", "jump")]
    [InlineData("Trip", "Trip", "jump")]
    [InlineData("Blast", "Blast", "blast")]
    public void A_thrown_character_floats_falls_lies_and_gets_up(string kind, string animations, string motion)
    {
        var w = new DamageWorld();
        var target = w.Fighter(100, (StatType.KnockdownWeight, 100), (StatType.KnockbackWeight, 100));
        var character = Character(target);
        var config = kind switch
        {
            "Trip" => new TripModifierConfig { weightLevel = "Heavy", timeToPeak = 0.3f, floatingDuration = 0.2f, timeToGround = 0.3f, timeToLie = 0.5f, lieToIdleDuration = 0.4f },
            "Blast" => (BaseModifierConfig)new BlastModifierConfig { weightLevel = "Heavy", timeToPeak = 0.3f, timeToGround = 0.3f, timeToLie = 0.5f, lieToIdleDuration = 0.4f },
            _ => Knockdown("Heavy"),
        };
        // No attacker is given, so no force is added and the Heavy level alone has to beat the
        // weight of 100.
        var logic = Assert.IsAssignableFrom<ThrowModifierLogic>(new ModifierCreationOnHit(null).CreateModifier(ModifierInfoFactory.Create(config, null),
            null, target, Vector2.Zero, Vector2.Zero, null, null, 1));
        Assert.True(character.AddModifier(logic));
        // The cast works because the throw kinds and the character states they cause share the
        // same numbers; renumbering either enum would break this line.
        Assert.Equal((State)(int)logic.Type(), character.State());
        Assert.Contains(motion, character.Motions);
        Assert.Equal(animations + "_Upper", character.Played[^1]);

        // The debug screens name the logic by its kind, role and phase.
        var phases = new List<string>();
        string? lyingPanel = null;
        var falling = 0;
        // Stops as soon as the logic leaves the character. The limit of 90 frames, 3 s, keeps a
        // throw that never ends from hanging the test; the check for the missing modifier further
        // down then fails instead.
        for (var frame = 0; frame < 90 && character.GetModifiers().Contains(logic); frame++)
        {
            // The ground comes back a few frames after the fall began.
            if (logic.Describe().EndsWith("/Grounding)", StringComparison.Ordinal) && ++falling > 3) character.Grounded = true;
            w.Step();
            // A phase is noted only when it differs from the last one, so the list holds the order
            // of phases and not their lengths.
            if (phases.Count == 0 || phases[^1] != logic.Describe()) phases.Add(logic.Describe());
            // The panel text is taken at the first lying frame only; by the end of the loop the
            // modifier would be gone from the character.
            if (logic.Describe() == kind + "(Main/Lying)") lyingPanel ??= KV.Combat.CC.DungeonDebugPanel.ModifierLines(character);
        }
        Assert.StartsWith(kind + "(Main/Lying)(", lyingPanel);
        // A blast floats not, rolls once down, and its lifetime leaves out the getting up: it lets go as the target lies or stands.
        string[] expected = kind == "Blast" ? ["Grounding", "Rolling", "Lying"] : ["Floating", "Grounding", "Lying", "LieToIdle"];
        // The frames spent rising are skipped, and only as many phases as expected are compared,
        // so whatever follows the last expected phase is not judged here.
        Assert.Equal(expected.Select(p => kind + "(Main/" + p + ")"),
            phases.SkipWhile(p => p == kind + "(Main/Peaking)").Take(expected.Length));
        Assert.Contains(animations + "_Fall2Lie", character.Played);
        if (kind != "Blast") Assert.Contains(animations + "_Lie2Idle", character.Played);
        Assert.DoesNotContain(logic, character.GetModifiers());
        Assert.Equal(State.Default, character.State());
    }

    /// <summary>
    /// An environment that counts camera shakes, whatever their settings, and otherwise reports an
    /// empty world: no neighbours, map colliders or camera. Only InstantiateObject does real work.
    /// </summary>
    internal sealed class ShakeCounter : IEnvironment
    {
        public int Shakes;
        public List<SkillCharacter> FindNearbyCharacters(SkillCharacter character, Vector3 offset, float radius, CharacterFilter[] filter) => new();
        public KV.Core.Gameplay.MapColliderBoundaries? MapColliders() => null;
        public Camera? GetCamera() => null;
        public void ShakeCamera(Vector2 strength, float duration, int vibrato, float smoothness, float randomness, bool useRandomInitialAngle, Vector3 rotation) =>
            Shakes++;
        public void FadeCamera(float duration, Color color, AnimationCurve alphaCurve) { }
        public CinematicTarget? PerformCameraCinematicZoom(Vector2 target, float easeDuration, EaseType easeType, float holdDuration, float zoomLevel) => null;
        public void PerformCameraSlowMotion(float timeScale, float duration) { }
        public GameObject InstantiateObject(Template template) => template.Instantiate();
    }

    [Fact]
    public void A_thrown_character_landing_fires_its_landing_events_once()
    {
        var w = new DamageWorld();
        var target = w.Fighter(100, (StatType.KnockdownWeight, 100), (StatType.KnockbackWeight, 100));
        var character = Character(target);
        var config = Knockdown("Heavy");
        // The event is added to the config before the info is made from it, and its only visible
        // trace in this test is the shake counted by the environment.
        config.eventCollection.events.Add(new KV.Combat.Skills.Events.Actions.JumpAction.CameraFxEvent());
        var environment = new ShakeCounter();
        var logic = (KnockdownModifierLogic)new ModifierCreationOnHit(environment).CreateModifier(ModifierInfoFactory.Create(config, null), null, target,
            Vector2.Zero, Vector2.Zero, null, null, 1)!;
        character.AddModifier(logic);
        for (var frame = 0; frame < 90 && character.GetModifiers().Contains(logic); frame++)
        {
            // Grounded stays true from the first falling frame to the end, through lying and
            // getting up, so an event fired for each grounded frame would be counted many times.
            // The expected count is 1.
            if (logic.Phase == KnockdownPhase.Grounding) character.Grounded = true;
            w.Step();
        }
        Assert.Equal(1, environment.Shakes);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_wall_is_struck_once_per_throw(bool enabled, int expected)
    {
        var w = new DamageWorld();
        var target = w.Fighter(100, (StatType.KnockdownWeight, 100));
        var logic = (KnockdownModifierLogic)new ModifierCreationOnHit(null).CreateModifier(ModifierInfoFactory.Create(Knockdown("Heavy", enabled), null),
            null, target, Vector2.Zero, Vector2.Zero, null, null, 1)!;
        var heard = 0;
        logic.WallHit += _ => heard++;
        Character(target).AddModifier(logic);
        // The second call stands for a body that keeps touching the wall: WallHit is raised for
        // the first contact only, and not at all when the config leaves wall hits off.
        logic.OnBoundaryHit();
        logic.OnBoundaryHit();
        Assert.Equal(expected, heard);
    }

    // When two crowd-control effects arrive together, the stronger state wins; an equal one replaces; a weaker one is refused.
    [Theory]
    [InlineData("Stagger", "Knockdown", State.Knockdown, new[] { ModifierKind.Knockdown })]
    [InlineData("Knockdown", "Stagger", State.Knockdown, new[] { ModifierKind.Knockdown })]
    [InlineData("Knockdown", "Knockdown", State.Knockdown, new[] { ModifierKind.Knockdown })]
    [InlineData("Stun", "Freeze", State.Freeze, new[] { ModifierKind.Freeze })]
    [InlineData("Freeze", "Stun", State.Freeze, new[] { ModifierKind.Freeze })]
    [InlineData("Stagger", "Stun", State.Stun, new[] { ModifierKind.Stun })]
    [InlineData("Freeze", "Vanish", State.Vanish, new[] { ModifierKind.Vanish })]
    public void The_stronger_state_takes_the_character(string first, string second, State state, ModifierKind[] held)
    {
        var w = new DamageWorld();
        var attacker = w.Fighter(100, (StatType.RawAtk, 10), (StatType.ForceLevel, 4));
        // The large health pool keeps the victim alive through the hit, so the state seen
        // afterwards comes from the modifiers and not from death.
        var victim = w.Fighter(100000, (StatType.KnockbackWeight, 100), (StatType.KnockdownWeight, 100), (StatType.ParalysisWeight, 100));
        var record = Hit(attacker);
        // Both effects are put on one damage record under the same phase, in the order of the row,
        // so they reach the victim within a single step.
        record.AddModifierInfo(KV.Combat.Skills.Events.Actions.CastProjectileAction.OnHitPhase.Damaged, ModifierInfoFactory.Create(Config(first, "Heavy"), null));
        record.AddModifierInfo(KV.Combat.Skills.Events.Actions.CastProjectileAction.OnHitPhase.Damaged, ModifierInfoFactory.Create(Config(second, "Heavy"), null));
        Health(victim).AddDamage(record);
        w.Step();
        Assert.Equal(state, Character(victim).State());
        // The whole list is compared, so the losing effect must be gone or never added; two
        // knockdowns leave just one.
        Assert.Equal(held, Character(victim).GetModifiers().Select(m => m.Type()));
    }

    // A weaker effect arriving under a stronger one does what the interaction rule for the main one's phase says.
    [Theory]
    [InlineData("DoNothing", State.Knockdown, new[] { ModifierKind.Knockdown })]
    [InlineData("PlayAnimation", State.Knockdown, new[] { ModifierKind.Knockdown, ModifierKind.Stagger })]
    [InlineData("OverrideMainModifier", State.Stagger, new[] { ModifierKind.Stagger })]
    [InlineData("none", State.Knockdown, new[] { ModifierKind.Knockdown })]
    public void A_weaker_arrival_follows_the_interaction_rule(string action, State state, ModifierKind[] held)
    {
        var w = new DamageWorld();
        var victim = w.Fighter(100, (StatType.KnockbackWeight, 100), (StatType.KnockdownWeight, 100));
        var character = Character(victim);
        // Both modifiers are made by the same creation object, so the rule set placed in
        // Interactions applies when the second one arrives.
        var creation = new ModifierCreationOnHit(null) { Interactions = new CollectionOfInteractions() };
        if (action != "none")
        {
            ActionDetails details = action switch
            {
                "DoNothing" => new DoNothingActionDetails(),
                "PlayAnimation" => new PlayAnimationActionDetails { name = "Hurt_Air" },
                _ => new OverrideMainModifierActionDetails(),
            };
            creation.Interactions.AddInteraction(new Interaction
            {
                mainModifierType = "Knockdown", subModifierType = "Stagger",
                statesAndActions = [new MainStateAndActions { mainModifierState = "Air", actions = [details] }],
            });
        }
        character.AddModifier(creation.CreateModifier(ModifierInfoFactory.Create(Knockdown("Heavy"), null), null, victim, default, default, null, null, 1)!);
        // The stagger is added in each row, because the call is the left side of the && and runs
        // first. A false result is demanded only where the knockdown keeps the lead. With
        // PlayAnimation the call returns false although the stagger joins the list behind the
        // knockdown.
        Assert.False(character.AddModifier(creation.CreateModifier(ModifierInfoFactory.Create(Stagger("Heavy"), null), null, victim, default, default, null,
            null, 1)!) && action != "OverrideMainModifier");
        Assert.Equal(state, character.State());
        Assert.Equal(held, character.GetModifiers().Select(m => m.Type()));
        // The name comes from the rule's action and not from the stagger config, and it must be
        // the last animation asked for.
        if (action == "PlayAnimation") Assert.Equal("Hurt_Air", character.Played[^1]);
    }

    /// <summary>An effect modifier of one kind and variant that answers a newcomer of its own kind with a fixed policy.</summary>
    private sealed class Twin(string name, StackPolicy answer) : Modifier
    {
        public string Name { get; } = name;
        public override ModifierKind Type() => ModifierKind.Stats;
        public override void Update(float deltaTime) { }
        /// <summary>
        /// Puts the twin among the effects that stand beside crowd control, where the answer below
        /// is what decides. A twin also never finishes, so it leaves the list only by being
        /// replaced.
        /// </summary>
        public override bool IsStandaloneEffect() => true;
        public override bool IsFinished() => false;
        public override StackPolicy GetStackPolicy(Modifier arriving) => answer;
    }

    // The twins are met in list order: the first that absorbs (Manual) or lets the newcomer stand beside (Stack) ends
    // the walk, and the twins that would have given way (None) before it stay; only a walk without either replaces them.
    [Theory]
    [InlineData("", "new")]
    [InlineData("None", "new")]
    [InlineData("None None", "new")]
    [InlineData("Stack", "Stack new")]
    [InlineData("Manual", "Manual")]
    [InlineData("None Stack", "None Stack new")]
    [InlineData("Stack Manual", "Stack Manual new")]
    [InlineData("None Manual", "None Manual")]
    public void A_new_effect_modifier_meets_its_twins_in_order(string twins, string after)
    {
        var character = new FighterCharacter();
        // StackModifier puts the twins in the list without asking for their policies. AddModifier
        // would let them act on each other, and a starting list such as "None Manual" could not be
        // built.
        foreach (var answer in twins.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            character.StackModifier(new Twin(answer, Enum.Parse<StackPolicy>(answer)));

        // The result is true even when a Manual twin absorbs the newcomer and it does not appear
        // in the list, so true means handled and not added.
        Assert.True(character.AddModifier(new Twin("new", StackPolicy.None)));

        Assert.Equal(after, string.Join(" ", character.GetModifiers().Cast<Twin>().Select(t => t.Name)));
    }

    [Fact]
    public void Asking_a_character_without_modifiers_for_one_fails_with_its_message()
    {
        var character = new FighterCharacter();
        // Both lookups throw instead of returning null, so a caller that is not sure must look
        // through GetModifiers first. The texts are compared in full.
        Assert.Equal("There is no ongoing modifier", Assert.Throws<InvalidOperationException>(() => character.GetMainModifier()).Message);
        Assert.Equal("Cannot find modifier of type 'Stun' to remove",
            Assert.Throws<InvalidOperationException>(() => character.GetModifierOfKind(ModifierKind.Stun)).Message);
    }

    [Fact]
    public void An_immune_modifier_never_changes_the_state_but_leads_the_modifiers()
    {
        var w = new DamageWorld();
        var victim = w.Fighter(100, (StatType.KnockbackWeight, 100));
        var character = Character(victim);
        var creation = new ModifierCreationOnHit(null);
        // The stagger goes first, so there is a crowd-control state that the immune modifier could
        // wrongly replace.
        character.AddModifier(creation.CreateModifier(ModifierInfoFactory.Create(Stagger("Heavy"), null), null, victim, default, default, null, null, 1)!);
        var immune = creation.CreateModifier(ModifierInfoFactory.Create(new ImmuneModifierConfig { lifetimes = Seconds(1) }, null), null, victim, default,
            default, null, null, 1)!;
        Assert.True(character.AddModifier(immune));
        Assert.Equal(State.Stagger, character.State());
        Assert.Same(immune, character.GetMainModifier());
        Assert.Equal(1, victim.GetComponent<KV.Combat.Stats.CharacterStats>()!.RequireStat(StatType.Immune).IntValue);
        // 40 steps are 1.33 s, enough for both the half-second stagger and the one-second immunity
        // to run out. The Immune stat must then be back at 0, or the character would stay immune.
        w.Step(40);
        Assert.Empty(character.GetModifiers());
        Assert.Equal(0, victim.GetComponent<KV.Combat.Stats.CharacterStats>()!.RequireStat(StatType.Immune).IntValue);
        Assert.Equal(State.Default, character.State());
    }

    [Fact]
    public void A_stagger_lasts_its_duration_plus_delay()
    {
        var w = new DamageWorld();
        var victim = w.Fighter(100, (StatType.KnockbackWeight, 100));
        var config = Stagger("Heavy");
        // 15 frames at 30 a second are 0.5 s, added to the 2 s of the config to make the total of
        // 2.5 s.
        config.delayToApplyInFrames = 15;
        config.lifetimes = Seconds(2);
        var logic = new ModifierCreationOnHit(null).CreateModifier(ModifierInfoFactory.Create(config, null), null, victim, default, default, null, null, 1)!;
        var duration = Assert.IsType<DurationLifetime>(Assert.Single(logic.GetLifetimes()));
        Assert.Equal(2.5f, duration.GetTotal());
        Character(victim).AddModifier(logic);
        // Adding a delayed stagger plays nothing yet; its animation starts once the 15 frames have
        // passed, and is played one time.
        Assert.Empty(Character(victim).Played);
        w.Step(15);
        Assert.Single(Character(victim).Played);
    }

    [Fact]
    public void A_delayed_modifier_lasts_its_whole_duration_after_it_begins()
    {
        var w = new DamageWorld();
        var victim = w.Fighter(100, (StatType.KnockbackWeight, 100));
        var config = Stagger("Heavy");
        config.delayToApplyInFrames = 15; // half a second at 30 steps a second
        config.lifetimes = Seconds(2);
        var logic = new ModifierCreationOnHit(null).CreateModifier(ModifierInfoFactory.Create(config, null), null, victim, default, default, null, null, 1)!;
        var character = Character(victim);
        character.AddModifier(logic);
        w.Step(15);
        Assert.Single(character.Played);
        // The lifetime (2 s, plus the delay it holds) only starts to run with the effect.
        w.Step(74);
        Assert.Contains(logic, character.GetModifiers());
        w.Step(2);
        Assert.DoesNotContain(logic, character.GetModifiers());
    }

    // A throw landing on a character that already lies keeps it down for the throw's own time to lie.
    [Theory]
    [InlineData("Knockdown", "Blast", 2f)]
    [InlineData("Knockdown", "Launcher", 0.8f)]
    [InlineData("Blast", "Trip", 0.8f)]
    public void A_throw_landing_on_a_lying_character_keeps_it_down_longer(string main, string sub, float longer)
    {
        var w = new DamageWorld();
        // The extra lying time starts at 0, so what is read at the end is exactly what the second
        // throw added.
        var victim = w.Fighter(100, (StatType.KnockbackWeight, 100), (StatType.KnockdownWeight, 100), (StatType.ExtraLyingDuration, 0));
        var character = Character(victim);
        var creation = new ModifierCreationOnHit(null) { Interactions = new CollectionOfInteractions() };
        // The rule applies only while the main throw is in its ground state, so the test has to
        // bring the first throw down before it adds the second.
        creation.Interactions.AddInteraction(new Interaction
        {
            mainModifierType = main, subModifierType = sub,
            statesAndActions = [new MainStateAndActions { mainModifierState = "Ground", actions = [new IncreaseLyingDurationDetails()] }],
        });
        // The short rise and fall times bring the first throw to the ground within a few steps.
        // The time to lie is what the rows expect as the extra: 2 s for a blast, 0.8 s for a
        // launcher or a trip.
        BaseModifierConfig Thrown(string kind) => kind switch
        {
            "Blast" => new BlastModifierConfig { weightLevel = "Heavy", timeToPeak = 0.1f, timeToGround = 0.1f, rollDuration = 0.1f, timeToLie = 2f, lieToIdleDuration = 0.4f },
            "Launcher" => new LauncherModifierConfig { weightLevel = "Heavy", timeToPeak = 0.1f, timeToLie = 0.8f },
            "Trip" => new TripModifierConfig { weightLevel = "Heavy", timeToPeak = 0.1f, timeToLie = 0.8f },
            _ => new KnockdownModifierConfig { weightLevel = "Heavy", timeToPeak = 0.1f, timeToGround = 0.1f, timeToLie = 2f, lieToIdleDuration = 0.4f },
        };
        using var log = Log.Capture();
        var first = (ThrowModifierLogic)creation.CreateModifier(ModifierInfoFactory.Create(Thrown(main), null), null, victim, default, default, null, null, 1)!;
        character.AddModifier(first);
        // Runs until the throw reports a main state and that state is Ground, or 30 steps are
        // over. The single | binds tighter than &&, and s can be read even after a false result
        // because an out argument is set in either case.
        for (var i = 0; i < 30 && !first.TryGetMainModifierState(out var s) | s != MainModifierState.Ground; i++)
        {
            // The character counts as airborne only while rising or floating, so the fall ends as
            // soon as it begins. The phase is read before the step, which makes the value valid
            // for that step.
            character.Grounded = !first.Describe().EndsWith("/Peaking)", StringComparison.Ordinal) && !first.Describe().EndsWith("/Floating)", StringComparison.Ordinal);
            w.Step();
        }
        // Tells a loop that reached the ground from one that merely ran out of steps, so the later
        // checks do not fail for the wrong reason.
        Assert.True(first.TryGetMainModifierState(out var lying) && lying == MainModifierState.Ground);

        var second = creation.CreateModifier(ModifierInfoFactory.Create(Thrown(sub), null), null, victim, default, default, null, null, 1)!;
        character.AddModifier(second);

        // The second throw is kept beside the first and not refused, while its lying time is added
        // to the stat.
        Assert.Contains(second, character.GetModifiers());
        var extraStat = victim.GetComponent<KV.Combat.Stats.CharacterStats>()!.RequireStat(StatType.ExtraLyingDuration);
        var extra = KV.Combat.Damage.StatRead.Value(extraStat);
        Assert.Equal(longer, extra, 3);
        // The capture covers both throws, so an error that was logged and swallowed on the way
        // still fails the test.
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Lifetime_rules()
    {
        // A lifetime that waits for 0 hits is over before any hit or update arrives.
        var hits = new SuccessfulHitLifetime(0, [KV.Config.SkillCategory.NormalAttack], new FighterCharacter());
        Assert.True(hits.IsEnded());
        var d = new DurationLifetime(1);
        // The end is inclusive: a 1 s lifetime is over after exactly 1 s, not only beyond it.
        d.Update(1);
        Assert.True(d.IsEnded());
        var e = Assert.Throws<InvalidOperationException>(() =>
            LifetimeFactory.Create(new UnpredictableConfig(), null, new FighterCharacter()));
        Assert.Equal("Missing logic to create lifetime of type Unpredictable", e.Message);
        // The character holds no modifiers, so a lifetime tied to the presence of one ends at its
        // first update.
        var gone = new SpecificModifierExistedLifetime(new SpecificModifierExistedLifetimeConfig(), new FighterCharacter());
        gone.Update(0.1f);
        Assert.True(gone.IsEnded());
    }

    [Theory]
    [InlineData(2, 300f)]
    [InlineData(-1, 500f)]
    public void Weak_armour_lowers_both_weights_while_it_lasts(int increment, float during)
    {
        var w = new DamageWorld();
        var victim = w.Fighter(100, (StatType.KnockbackWeight, 500), (StatType.KnockdownWeight, 500));
        var stats = victim.GetComponent<KV.Combat.Stats.CharacterStats>()!;
        var logic = new ModifierCreationOnHit(null).CreateModifier(ModifierInfoFactory.Create(new WeakArmorModifierConfig
            { weightIncrement = increment, lifetimes = Seconds(0.5f) }, null), null, victim, default, default, null, null, 1)!;
        Character(victim).AddModifier(logic);
        // Each step of the increment takes 100 off both weights, so 2 turns 500 into 300. An
        // increment of -1 leaves 500 as it is and does not strengthen the armour.
        Assert.Equal(during, stats.RequireStat(StatType.KnockbackWeight).FloatValue);
        Assert.Equal(during, stats.RequireStat(StatType.KnockdownWeight).FloatValue);
        Assert.Equal(State.Default, Character(victim).State());
        // 20 steps are 0.67 s, past the half-second lifetime, and the full 500 must be back on
        // both weights.
        w.Step(20);
        Assert.Equal(500f, stats.RequireStat(StatType.KnockbackWeight).FloatValue);
        Assert.Equal(500f, stats.RequireStat(StatType.KnockdownWeight).FloatValue);
    }

    /// <summary>A fighter of 1,000 points brought down to <paramref name="hp"/>, then given a healing modifier.</summary>
    private static (KV.Combat.Damage.HealthComponent Health, HealingModifierLogic Heal) Healed(DamageWorld w, HealingModifierConfig config, int hp,
        float healingUp = 0f)
    {
        var victim = w.Fighter(1000, (StatType.HealingUpScale, healingUp));
        var health = Health(victim);
        // The amount is negative here: to get from 1000 to 300 it heals by -700. This is done
        // before the modifier is added, so the drop is not mixed up with its heals.
        health.Heal(hp - health.Hp, false);
        var heal = Assert.IsType<HealingModifierLogic>(new ModifierCreationOnHit(null).CreateModifier(ModifierInfoFactory.Create(config, null), null, victim,
            default, default, null, null, 1));
        Character(victim).AddModifier(heal);
        return (health, heal);
    }

    [Theory]
    [InlineData(0.5f, false, 0f, 0, 500)]    // a resurrection: half the maximum, from nothing
    [InlineData(0.5f, false, 0.2f, 300, 800)] // the target's own healing-up scale does not raise a heal no healing skill tuned
    [InlineData(120f, true, 0f, 100, 220)]   // a flat amount
    [InlineData(0.5f, false, 0f, 800, 1000)] // never past the maximum
    public void A_heal_without_an_interval_gives_its_amount_once_on_its_first_step(float percent, bool flat, float healingUp, int from, int to)
    {
        var w = new DamageWorld();
        var (health, _) = Healed(w, new HealingModifierConfig { percent = percent, flat = flat, lifetimes = Seconds(0.5f) }, from, healingUp);
        // Adding the modifier heals nothing by itself; the amount arrives with the first step, and
        // the 30 steps after it must add nothing more.
        Assert.Equal(from, health.Hp);
        w.Step();
        Assert.Equal(to, health.Hp);
        w.Step(30);
        Assert.Equal(to, health.Hp);
    }

    [Theory]
    [InlineData(false, 4 * 50)] // every interval the whole amount
    [InlineData(true, 4 * 10)]  // a fifth of the whole each time: at 30 frames a second the fifth heal would fall after the second is over
    public void A_heal_with_an_interval_heals_every_interval_while_it_lasts(bool isTotal, int gained)
    {
        var w = new DamageWorld();
        var (health, heal) = Healed(w, new HealingModifierConfig { interval = 0.25f, percent = 0.05f, isTotal = isTotal, lifetimes = Seconds(1f) }, 100);
        // 45 steps are 1.5 s, half a second past the lifetime. Of 1000 points 0.05 is 50; as a
        // total it is shared over 1 / 0.25 + 1 = 5 heals of 10, of which four arrive in time.
        w.Step(45);
        Assert.Equal(100 + gained, health.Hp);
        Assert.Equal(gained, heal.Healed);
    }

    /// <summary>
    /// The frames (at 30 a second, counted from the first step after the add) on which a heal of 1,000 points from 100
    /// gave health, and how much: "frame:points" in order.
    /// </summary>
    [Theory]
    // 3 s every second, 0.3 as a total: four heals of 0.3 / (3 + 1), on the first step and after 1, 2 and 3 s.
    [InlineData(3f, false, 1f, 0.3f, true, false, 1f, 0f, "1:75 30:75 60:75 90:75")]
    // The same length in frames.
    [InlineData(90f, true, 1f, 0.3f, true, false, 1f, 0f, "1:75 30:75 60:75 90:75")]
    // Without the total each heal is the whole share.
    [InlineData(3f, false, 1f, 0.2f, false, false, 1f, 0f, "1:200 30:200 60:200 90:200")]
    // A flat total shared the same way.
    [InlineData(3f, false, 1f, 120f, true, true, 1f, 0f, "1:30 30:30 60:30 90:30")]
    // A timer that overshoots starts again at 0: every 0.25 s at 30 a second is every 8 frames, and the duration ends first.
    [InlineData(1f, false, 0.25f, 0.5f, true, false, 1f, 0f, "1:100 8:100 16:100 24:100")]
    // No interval: one heal of the whole amount, total or not.
    [InlineData(3f, false, 0f, 0.3f, true, false, 1f, 0f, "1:300")]
    [InlineData(3f, false, 0f, 0.3f, false, false, 1f, 0f, "1:300")]
    // The power scale and healing-up scale a healing skill sets: 0.075 x 0.5 x 1.2.
    [InlineData(3f, false, 1f, 0.3f, true, false, 0.5f, 0.2f, "1:45 30:45 60:45 90:45")]
    public void A_heal_comes_on_its_first_step_and_then_each_interval_until_its_duration_is_over(float duration, bool inFrames, float interval,
        float percent, bool isTotal, bool flat, float powerScale, float healingUp, string expected)
    {
        var w = new DamageWorld();
        // Gives the same lifetime in seconds or in frames: 90 frames at 30 a second equal 3 s, and
        // the two rows expect the same heals.
        List<LifetimeConfig> lifetime = inFrames ? [new DurationInFramesLifetimeConfig { duration = (int)duration }] : Seconds(duration);
        var (health, heal) = Healed(w, new HealingModifierConfig { interval = interval, percent = percent, isTotal = isTotal, flat = flat, lifetimes = lifetime }, 100);
        // The scales are set after the modifier was added but before the first step, and still
        // count for the first heal, since amounts are worked out when they are given.
        heal.PowerScale = powerScale;
        heal.HealingUpScale = healingUp;
        var heals = new List<string>();
        for (var frame = 1; frame <= 150; frame++)
        {
            // Heals are measured as the change in health over one step. The first step counts
            // towards the first interval, so with 1 s the second heal comes on frame 30 and not
            // 31.
            var before = health.Hp;
            w.Step();
            if (health.Hp != before) heals.Add(frame + ":" + (health.Hp - before));
        }
        Assert.Equal(expected, string.Join(" ", heals));
    }

    [Fact]
    public void A_heal_without_a_duration_cannot_be_made()
    {
        var w = new DamageWorld();
        // The heal must know its length in advance, and a lifetime bound to the parent skill has
        // none to offer, so making it fails at once instead of at the first heal.
        var config = new HealingModifierConfig { interval = 1f, percent = 0.3f, lifetimes = [new ParentSkillLifetimeConfig()] };
        var e = Assert.Throws<InvalidOperationException>(() => Healed(w, config, 100));
        Assert.Equal("Missing duration lifetime config", e.Message);
    }

    /// <summary>
    /// Gives a fighter of 500 points a shield of 0.2 x 500 = 100 and runs one step. That raises the
    /// maximum to 600 but leaves health at 500; the shield is filled only by a LateUpdate, which
    /// each test calls itself or leaves out.
    /// </summary>
    private static (KV.Combat.Damage.HealthComponent Health, HpShieldModifierLogic Shield) Shielded(DamageWorld w, KV.Combat.Damage.HealthComponent? _ = null)
    {
        var victim = w.Fighter(500);
        var shield = (HpShieldModifierLogic)new ModifierCreationOnHit(null).CreateModifier(ModifierInfoFactory.Create(new HpShieldModifierConfig
            { percent = 0.2f, lifetimes = Seconds(1f) }, null), null, victim, default, default, null, null, 1)!;
        Character(victim).AddModifier(shield);
        w.Step();
        return (Health(victim), shield);
    }

    /// <summary>
    /// The hit is passed as a share of the current maximum, which is 600 while the shield stands,
    /// so 40 points go in as 40 / 600. The step that follows lets the damage take effect.
    /// </summary>
    private static void Damage(DamageWorld w, KV.Combat.Damage.HealthComponent health, int amount)
    {
        health.AddDamage(new KV.Skills.DamageInfo(new DamageSourceChain(DamageSource.FromDieSystem()), amount / (float)health.MaxHp, true, 1, 1, -1,
            Vector2.Zero, Vector2.Zero, Fighters.Sheet(), false, KV.Combat.Skills.Events.Actions.CastProjectileAction.DeathBehavior.Neutral, false, true));
        w.Step();
    }

    [Fact]
    public void An_hp_shield_fills_absorbs_and_gives_back_the_unspent_part_at_its_end()
    {
        var w = new DamageWorld();
        var (health, shield) = Shielded(w);
        Assert.Equal((500, 600), (health.Hp, health.MaxHp));
        // This late update fills the shield: health rises by 100 to the raised maximum of 600.
        // Entities without a SkillCharacter are passed over.
        foreach (var e in w.World.Entities) e.GetComponent<SkillCharacter>()?.LateUpdate(1f / 30f);
        Assert.Equal((600, 600), (health.Hp, health.MaxHp));
        Assert.True(shield.Filled);
        Damage(w, health, 40);
        Assert.Equal(560, health.Hp);
        // The shield's second runs out within 40 steps. Of its 100 points 40 were spent, so the
        // remaining 60 are taken back: 560 - 60 = 500.
        w.Step(40);
        Assert.Equal((500, 500), (health.Hp, health.MaxHp));
    }

    [Fact]
    public void A_hit_beyond_the_hp_shield_ends_it_at_once_and_the_excess_stays_lost()
    {
        var w = new DamageWorld();
        var (health, shield) = Shielded(w);
        foreach (var e in w.World.Entities) e.GetComponent<SkillCharacter>()?.LateUpdate(1f / 30f);
        Damage(w, health, 150);
        Assert.True(shield.IsFinished());
        // Of the 150 points the shield pays 100 and the fighter's own health 50, which leaves 500
        // - 50 = 450. The maximum drops back to 500 in the same step, without waiting for the
        // shield's second to pass.
        Assert.Equal((450, 500), (health.Hp, health.MaxHp));
    }

    [Fact]
    public void An_hp_shield_ended_before_it_filled_takes_no_health()
    {
        var w = new DamageWorld();
        var (health, shield) = Shielded(w);
        Assert.False(shield.Filled);
        // No LateUpdate is called, so the 100 points were never given. Taking them back at the end
        // would leave 400, so the end must look at whether the shield was filled.
        w.Step(40);
        Assert.True(shield.IsFinished());
        Assert.Equal((500, 500), (health.Hp, health.MaxHp));
    }

    /// <summary>
    /// Death and Freeze block input, while Immune lets it through just as Default does, so being
    /// protected does not cost the player control.
    /// </summary>
    [Theory]
    [InlineData(State.Immune, false)]
    [InlineData(State.Default, false)]
    [InlineData(State.Death, true)]
    [InlineData(State.Freeze, true)]
    [InlineData(State._, false)]
    public void The_input_policy_classifies_every_state(State state, bool blocked) =>
        Assert.Equal(blocked, CharacterStateInputPolicy.IsInputBlocked(state));

    /// <summary>
    /// A lifetime kind that LifetimeFactory has no case for, used to reach its error message in
    /// Lifetime_rules.
    /// </summary>
    private sealed class UnpredictableConfig() : LifetimeConfig(LifetimeKind.Unpredictable);
}
