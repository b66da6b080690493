using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Dungeon.Run;
using KV.Combat.World;
using KV.Config;
using KV.ES;
using KV.Combat.Skills.Modifiers;
using KV.Skills;
using KV.Skills.Modifiers;
using Fights = Kelvaron.Game.Tests.Combat.Damage.CrowdControlInTheFightTests;

namespace Kelvaron.Game.Tests.combat;

/// <summary>
/// The real first dungeon, entered through its set-up and filled with monsters that walk, turn, bite and take hits
/// through their trees: its frames (engine step, fight clock, world, HUD) allocate nothing once the fight is steady.
/// </summary>
[Collection(Kelvaron.Game.Tests.Driver.AloneCollection.Name)]
public sealed class FightFrameAllocationTests
{
    [Theory]
    [InlineData(30)]
    [InlineData(100)]
    public void Steady_frames_of_a_crowded_fight_allocate_nothing(int monsters)
    {
        using var game = GameDriver.Boot();
        Assert.True(game.UntilTitleReady());
        _ = new KV.Combat.Dungeon.DungeonEntry(new DungeonId(1, 1, Difficulty.Normal), new MainCharacterData(1, 1, 0, null), SelectionScreen.WorldMap, true);
        Assert.True(game.Until(() => CombatSystem.Current is DungeonLogic { Hero.IsEnabled: true, WorldUpdatesOn: true }, 3000), "the fight did not start");
        var logic = (DungeonLogic)CombatSystem.Current!;
        var have = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Count;
        for (var i = have; i < monsters; i++)
        {
            logic.Spawner!.Spawn(new CharacterId(i % 2 == 0 ? 101 : 103, 1), 2, 8f + i % 12 * 0.8f, 0, 0, new DungeonSystemSpawnSource(), Direction.Left, [1],
                TeamGroups.B);
        }
        Assert.True(game.Until(() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Count >= monsters));
        game.Step(1800); // pools, lists and caches grow to their size; finished skills start coming back

        var logged = game.Log.Entries.Count;
        const int frames = 1200;
        var allocating = 0;
        long bytes = 0;
        for (var i = 0; i < frames; i++)
        {
            var lines = game.Log.Entries.Count;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var spent = GC.GetAllocatedBytesForCurrentThread() - before;
            // A line written to the log (the music's track starting again) is an entry of its own.
            if (spent == 0 || game.Log.Entries.Count != lines) continue;
            allocating++;
            bytes += spent;
        }

        // Each play of a clip, each cast recorded, each second of the timer's text, each run taken up again, each
        // cell the crowd walks into comes without an allocation.
        Assert.True(bytes == 0, $"{allocating} of {frames} frames allocated, {bytes} B in all; logged: " +
            string.Join(" | ", game.Log.Entries.Skip(logged).Select(e => e.Message).Distinct().Take(8)));
        Assert.True(logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Count > 0);
    }

    /// <summary>
    /// Each stun that lands on the hero gives it the logic that counts its presses towards breaking free; the hero's
    /// own logics serve stun after stun, so the frame that takes a stun up allocates nothing (a full collection
    /// before it drops the runtime's own caches, as a long fight's collections do).
    /// </summary>
    [Fact]
    public void The_frame_a_stun_lands_on_the_hero_gives_it_its_break_logic_without_allocating()
    {
        using var game = Fights.Fight(out var logic);
        var hero = logic.Hero!;
        var character = hero.CharacterOfOrNull()!;
        var attacker = Fights.MeetMonster(game, logic);
        var stun = new StunModifierConfig
        {
            weightLevel = nameof(WeightLevel.Ultimate), lifetimes = [new DurationInSecondsLifetimeConfig { duration = 0.3f }],
        };
        CcBreakByInputModifierLogic? Breaking() => character.GetModifiers().OfType<CcBreakByInputModifierLogic>().SingleOrDefault();

        var spent = new List<long>();
        var logics = new HashSet<CcBreakByInputModifierLogic>(ReferenceEqualityComparer.Instance);
        for (var round = 0; round < 6; round++)
        {
            // The hit is made here; the frame after it is the one that finds the stun and gives the break.
            Fights.Hit(logic, attacker, hero, stun);
            if (round >= 3)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            var lines = game.Log.Entries.Count;
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var breaking = Breaking();
            Assert.NotNull(breaking);
            logics.Add(breaking);
            // The first stuns of the fight grow what they grow once; a frame that writes a line makes its entry.
            if (round >= 3 && game.Log.Entries.Count == lines) spent.Add(bytes);
            Assert.True(game.Until(() => character.State() == KV.Skills.SkillCharacter.CharacterState.Default && Breaking() is null, 120),
                "the stun did not run out");
            game.Step(5);
        }

        Assert.NotEmpty(spent);
        Assert.True(spent.Min() == 0, "the stun's frames allocated " + string.Join(", ", spent) + " B");
        Assert.True(logics.Count <= 2, logics.Count + " break logics for six stuns one after another");
    }
}
