/*
 * Runs one theory over seven pairs of a record component and the cleanup system that empties it.
 * The cleanup system is registered alone in a fresh world, and three enabled characters each carry
 * their own record. The test adds entries by hand, steps the world by its late update only, and
 * reads the counts back. Quiet frames, a disabled character and a deleted one are mixed in, to
 * show that the cleanup still finds a record it had nothing to do for earlier.
 */
using Kelvaron.Ecs;
using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Skills.Projectiles;
using KV.Combat.Systems;
using KV.Config;
using KV.Skills.Modifiers;

namespace Kelvaron.Game.Tests.Combat.Systems;

/// <summary>
/// Each frame record a character keeps (hits, kills, parries, evasions, modifiers in and out, shield drops) is
/// emptied by its cleanup once a frame, whenever its entries came, as long as the character is enabled.
/// </summary>
public sealed class FrameListCleanupTests
{
    /// <summary>
    /// The components are handled as plain objects through these functions, so one test body can
    /// drive all of them. Make, Add and Count of a row must agree on the component type, because
    /// the casts inside Add and Count throw otherwise.
    /// </summary>
    public sealed record Record(string Name, Func<EntitySystem> Cleanup, Func<object> Make, Action<object, Entity> Add, Func<object, int> Count)
    {
        /// <summary>
        /// Without this override the generated text would list the delegates too, and the test
        /// cases would be hard to tell apart.
        /// </summary>
        public override string ToString() => Name;
    }

    private static readonly SkillId Skill = new(1, SkillCategory.Skill, 1, 1);

    /// <summary>
    /// Rows hold factories, not instances, so each case gets its own system and components.
    /// </summary>
    public static TheoryData<Record> Records => new()
    {
        new Record("skill hits", () => new SkillHitRecordsCleanupSystem(), () => new SkillHitRecordsComponent(),
            (c, e) => ((SkillHitRecordsComponent)c).records.Add((e, Skill)), c => ((SkillHitRecordsComponent)c).records.Count),
        new Record("kills", () => new KillListCleanupSystem(), () => new KillList(),
            (c, e) => ((KillList)c).Entities.Add(e), c => ((KillList)c).Entities.Count),
        new Record("parries", () => new ParriedSkillsCleanupSystem(), () => new SuccessfullyParriedSkillsComponent(),
            (c, e) => ((SuccessfullyParriedSkillsComponent)c).parriedSkills.Add((e.Id, Skill)), c => ((SuccessfullyParriedSkillsComponent)c).parriedSkills.Count),
        new Record("evasions", () => new EvadedSkillsCleanupSystem(), () => new SuccessfullyEvadedSkillsComponent(),
            (c, e) => ((SuccessfullyEvadedSkillsComponent)c).Add(e, Skill), c => ((SuccessfullyEvadedSkillsComponent)c).Evaded.Count),
        new Record("modifiers put on", () => new AddedModifiersCleanupSystem(), () => new AddedModifiersComponent(),
            (c, _) => ((AddedModifiersComponent)c).modifiers.Add(new TimedModifier(ModifierKind.Stun, 1f)), c => ((AddedModifiersComponent)c).modifiers.Count),
        new Record("modifiers taken off", () => new RemovedModifiersCleanupSystem(), () => new RemovedModifiersComponent(),
            (c, _) => ((RemovedModifiersComponent)c).modifiers.Add(new TimedModifier(ModifierKind.Stun, 1f)), c => ((RemovedModifiersComponent)c).modifiers.Count),
        new Record("shield drops", () => new ShieldDropHistoryCleanupSystem(), () => new ShieldDropHistory(),
            (c, _) => ((ShieldDropHistory)c).Add(3, 5, 2), c => ((ShieldDropHistory)c).Entries.Count),
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_is_emptied_in_the_frame_after_each_entry_and_kept_while_its_character_is_disabled(Record record)
    {
        var world = new EntityWorld();
        world.SystemManager.SetSystem(record.Cleanup(), GameLoopType.LateUpdate, CombatEntitySystems.CleanupLayer);
        var fighters = new List<(Entity Entity, object Record)>();
        for (var i = 0; i < 3; i++)
        {
            var entity = world.CreateEntity();
            // The instance returned by AddComponent is kept, so entries go straight into the list
            // the system will see.
            fighters.Add((entity, entity.AddComponent(record.Make())));
            entity.Enable();
        }
        var (a, b, c) = (fighters[0], fighters[1], fighters[2]);
        void Frame() => world.LateUpdate(1f / 60f);

        // Entries in one frame, none in the next, then again: each frame's are gone after it.
        record.Add(b.Record, a.Entity);
        // A second entry in the same frame shows that the whole list is emptied, not just one
        // entry.
        record.Add(b.Record, c.Entity);
        Frame();
        Assert.Equal(0, record.Count(b.Record));
        Frame();
        record.Add(b.Record, a.Entity);
        record.Add(a.Record, c.Entity);
        Frame();
        Assert.Equal((0, 0), (record.Count(a.Record), record.Count(b.Record)));

        // A disabled character's record stands still until it is enabled again, as its other systems do.
        c.Entity.Disable();
        // The entry is added after a frame in the disabled state, so it arrives when the cleanup
        // has already passed this character over once.
        Frame();
        record.Add(c.Record, a.Entity);
        Frame();
        Assert.Equal(1, record.Count(c.Record));
        c.Entity.Enable();
        Frame();
        Assert.Equal(0, record.Count(c.Record));

        // Deleted with an entry: the others are still emptied.
        record.Add(a.Record, b.Entity);
        record.Add(b.Record, a.Entity);
        // The deleted character still has an entry in its own record and is also named in the
        // entry held by b, yet b must be emptied.
        a.Entity.Delete();
        Frame();
        Frame();
        Assert.Equal(0, record.Count(b.Record));
    }
}
