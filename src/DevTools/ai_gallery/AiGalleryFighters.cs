/*
 * Builds the AI gallery's fighters and wires each one for combat. Spawn gathers a character's
 * skill frames, has the skill gallery's stage create the character with them, then attaches the
 * input buffer, the controller and, when a tree tag is given, the AI agent. The order matters,
 * because later steps read components that earlier ones put on the entity. SkillSetOf sorts the
 * same skill list into state machine slots, so character and controller work from the same frames.
 * The state machine is finished in a callback on the controller's Ready. The returned
 * AiGalleryFighter keeps the references the gallery's driver needs to show and revive the fighter.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.AI;
using KV.Combat;
using KV.Combat.Animations;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.Skills;
using KV.Combat.World;
using KV.Config;
using KV.Content.Characters;
using KV.Dev.SkillGallery;
using KV.Movement;
using KV.Skills;

namespace KV.Dev.AiGallery;

/// <summary>One fighter of the AI gallery: a character of the default data driven by its behaviour tree.</summary>
public sealed class AiGalleryFighter
{
    internal AiGalleryFighter(string name, string tag, CharacterId id, Entity entity, DefaultSkillCharacter character, HeroController controller,
        HeroInputBuffer buffer, AiAgent? agent, Vector3 home)
    {
        Name = name;
        Tag = tag;
        Id = id;
        Entity = entity;
        Character = character;
        Controller = controller;
        Buffer = buffer;
        Agent = agent;
        Home = home;
    }

    public string Name { get; }
    public string Tag { get; }
    public CharacterId Id { get; }
    public Entity Entity { get; }
    public DefaultSkillCharacter Character { get; }
    public HeroController Controller { get; }
    public HeroInputBuffer Buffer { get; }
    public AiAgent? Agent { get; }
    public Vector3 Home { get; }
    /// <summary>
    /// Looked up on the entity at each read. The null-forgiving mark relies on the stage having
    /// given the entity a health component.
    /// </summary>
    public HealthComponent Health => Entity.GetComponent<HealthComponent>()!;
    /// <summary>
    /// Read through the controller each time, since the state machine may not exist yet when the
    /// fighter is constructed; callers must accept null.
    /// </summary>
    public HeroStateMachine? Machine => Controller.HeroStateMachine;

    /// <summary>Seconds since the fighter fell; the gallery brings it back after a while.</summary>
    public float DeadFor { get; set; }
}

/// <summary>
/// Builds fighters the way a fight does, on the skill gallery's stage: the character's own skills and the universal
/// moves, its skill character and casting gates, health, its input buffer and state machine, and its tree.
/// </summary>
public static class AiGalleryFighters
{
    /// <summary>
    /// Skills to look for under the character's group id. An entry without a config asset is
    /// skipped, so the list may name skills a character lacks. The order of the normal attacks
    /// counts: SkillSetOf adds them to the combo in list order, so 1, 2, 3 become its steps.
    /// </summary>
    private static readonly (SkillCategory Category, int Index)[] OwnSkills =
    [
        (SkillCategory.NormalAttack, 1), (SkillCategory.NormalAttack, 2), (SkillCategory.NormalAttack, 3), (SkillCategory.DashAttack, 1),
        (SkillCategory.AirAttack, 1), (SkillCategory.Skill, 1), (SkillCategory.Skill, 2), (SkillCategory.Skill, 3), (SkillCategory.Skill, 4),
        (SkillCategory.GuardBreak, 1), (SkillCategory.FinishMove, 107),
    ];

    /// <summary>
    /// Moves whose frames come from universal configs rather than from the character's group. The
    /// category here is the one the skill is registered under; index and level are taken from the
    /// parsed universal id.
    /// </summary>
    private static readonly (SkillCategory Category, string Universal)[] Moves =
    [
        (SkillCategory.Move, "0_Move1_1"), (SkillCategory.Dash, "0_Dash1_1"), (SkillCategory.AirDash, "0_AirDash1_1"), (SkillCategory.Jump, "0_Jump1_1"),
    ];

    /// <summary>
    /// Needs a running engine host, whose resources supply the skill configs. A null tag gives a
    /// fighter without an agent, and then events goes unused; a null name falls back to the name in
    /// the character's constant stats.
    /// </summary>
    public static AiGalleryFighter Spawn(SkillGalleryStage stage, HeroAndMonsterConfig config, CharacterId id, string group, Vector3 at, string? tag,
        bool isHero, IAiCombatEvents? events, int hp, int guardBreakLevel = 1, string? name = null)
    {
        var resources = EngineHost.RequireCurrent().Resources;
        var kind = config.GetConstantStat(id);
        var skills = new List<(SkillId, SkillFrameConfig)>();
        foreach (var (category, index) in OwnSkills)
        {
            // Guard break is the one category whose level the caller picks; the other own skills
            // are looked up at level 1.
            var level = category == SkillCategory.GuardBreak ? guardBreakLevel : 1;
            var skill = new SkillId(id.GroupId, category, index, level);
            var path = SkillConfigAssets.SkillConfigPath(id.GroupId, skill);
            // Existence is checked before loading, so a character without this skill just ends up
            // with a shorter list.
            if (resources.Exists(path) && resources.Load<SkillFrameConfig>(path) is { } frames) skills.Add((skill, frames));
        }
        foreach (var (category, universal) in Moves)
        {
            var shared = new SkillId(universal);
            // The universal frames are stored under the character's own group id, so the rest of
            // the code treats them like its own skills.
            if (resources.Load<SkillFrameConfig>(SkillConfigAssets.UniversalSkillConfigPath(shared)) is { } frames)
                skills.Add((new SkillId(id.GroupId, category, shared.Index, shared.Level), frames));
        }
        var spawn = new SkillId(id.GroupId, SkillCategory.Spawn, 1, 1);
        // The spawn skill is built in code, so it is present whatever assets the character has.
        // SkillSetOf recognises it by this same id.
        skills.Add((spawn, SpawnFrames()));

        var character = stage.Spawn(kind, group, at, skills, config, hp, CharacterModels.ModelPath(id.GroupId, id.SubId));
        var entity = character.Entity!;
        var movement = character.Movement!;
        entity.AddComponent(new BuildParametersComponent(new BuildParameters().Set(BuildKey.CharacterId, id)));
        var role = entity.AddComponent(new CharacterRoleComponent());
        if (isHero) role.Add(KV.Combat.World.CharacterRole.MainCharacter);
        // A model in which no head anchor is found simply goes without the component.
        if (HeadAnchor.Find(character.SceneObject()) is { } head) entity.AddComponent(head);
        entity.AddComponent(new AnimationSequenceComponent());

        var set = SkillSetOf(skills, spawn);
        // Facing is passed as a function, so the buffer reads the current direction rather than
        // the one at spawn. The jump and dash lifetimes have a floor of 0.1: a configured 0
        // becomes 0.1, while 0.25 stays 0.25.
        var buffer = new HeroInputBuffer(() => movement.Facing, null, MathF.Max(kind.inputJumpLifetime, 0.1f), MathF.Max(kind.inputDashLifetime, 0.1f),
            Direction.Right);
        buffer.SetCharacter(character);
        var animation = HeroAnimation.Of(entity.GetComponent<AnimationHolder>());
        HeroController controller = isHero
            ? new HeroController(entity, buffer, animation, movement, character, set)
            : new PlainHeroController(entity, buffer, animation, movement, character, set);
        entity.AddComponent(controller);
        var health = entity.GetComponent<HealthComponent>()!;
        // HeroStateMachine is touched in this callback because it can be relied on once Ready has
        // succeeded. On failure the error is logged and the fighter is still returned, without the
        // death hook below.
        controller.Ready.Then(() =>
        {
            controller.HeroStateMachine!.OnHeroBuilt();
            // Charges is read when the death happens, not when the handler is attached. Charges of
            // another type than HeroCharges are passed over.
            health.Died += (_, _) => (controller.Charges as HeroCharges)?.RaiseDied();
        }, e => Log.Error($"AiGallery: {kind.name} has no state machine: {e.Message}"));

        AiAgent? agent = null;
        if (tag is not null)
        {
            AiUpdateSystem.RegisterIn(stage.World.World);
            // The agent takes the skill set and view components from the entity, so it has to be
            // created after the stage has spawned the character.
            agent = entity.AddComponent(new AiAgent(entity, tag, 1f, stage.World, entity.GetComponent<SkillSetComponent>(),
                entity.GetComponent<CharacterViewComponent>(), null, events) { enabled = true });
        }
        // A missing tag is stored as an empty string, which the board prints as "no tree".
        return new AiGalleryFighter(name ?? kind.name, tag ?? "", id, entity, character, controller, buffer, agent, at);
    }

    /// <summary>The spawn stand-in: the rig's "Spawn" clip for a moment (the default data gives no character a spawn skill).</summary>
    private static SkillFrameConfig SpawnFrames() => new()
    {
        animationName = "Spawn",
        lifetimeInSeconds = 0.4f,
        stateExitFrame = 12,
        channelingExitFrame = 12,
        events = ["[", "  {", "    \"events\": [],", "    \"isRelative\": false", "  }", "]"],
    };

    /// <summary>The state machine's slots from a loadout: moves, the combo, dash and air attacks.</summary>
    private static HeroSkillSet SkillSetOf(List<(SkillId Id, SkillFrameConfig Frames)> skills, SkillId spawn)
    {
        SkillSlotConfig Slot(SkillId id, SkillFrameConfig frames)
        {
            // Both windows are worked out from the frames with their own scaleTime. The cancel
            // window runs from the start of the attack state window to the end of the skill's
            // lifetime.
            var accept = new TimeWindow(frames.AcceptWindowStartTimeInSeconds(frames.scaleTime), frames.AcceptWindowEndTimeInSeconds(frames.scaleTime));
            var cancel = new CancelWindow(frames.AttackStateWindowStartTimeInSeconds(frames.scaleTime), frames.Lifetime);
            return new SkillSlotConfig(id, frames, new InputWindow(accept, [InputKind.ComboAttack]), cancel);
        }
        var set = new HeroSkillSet();
        foreach (var (id, frames) in skills)
        {
            var slot = Slot(id, frames);
            // Skill, GuardBreak and FinishMove have no case, so they stay in the character's skill
            // list without taking a slot. Cases that assign keep the last skill of their category,
            // while those that add keep them all in list order.
            switch (id.Category)
            {
                case SkillCategory.Spawn when id.Equals(spawn): set.SpawnSkills.Add(slot); break;
                case SkillCategory.Move: set.ForwardMove = slot; break;
                case SkillCategory.Dash: set.ForwardDash = slot; break;
                case SkillCategory.AirDash: set.AirDash = slot; break;
                case SkillCategory.Jump:
                    // One jump skill fills both slots, so the second jump plays the same frames as
                    // the first.
                    set.Jump = slot;
                    set.SecondJump = slot;
                    break;
                case SkillCategory.NormalAttack: set.Combo.Add(slot); break;
                case SkillCategory.DashAttack: set.DashAttacks.Add(slot); break;
                case SkillCategory.AirAttack: set.JumpAttacks.Add(slot); break;
            }
        }
        return set;
    }
}
