using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.AI;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Record;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Config;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The gloam court's trees in the second hero's trial: what their services write on the blackboard when the fight
/// gives them cause (a hit taken, a volley loosed, an orb cast), read from the monster's own agent.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class GloamTreePlayTests
{
    public enum Sense { StruckState, GlaiveCooldownShortened, QuiverSpent, FocusSpentAndRecovered, ActionPointsPerHit, WardOpeningOnce }

    [Theory]
    [InlineData(120, Sense.StruckState)]
    [InlineData(120, Sense.GlaiveCooldownShortened)]
    [InlineData(120, Sense.QuiverSpent)]
    [InlineData(121, Sense.FocusSpentAndRecovered)]
    [InlineData(121, Sense.ActionPointsPerHit)]
    [InlineData(121, Sense.WardOpeningOnce)]
    public void A_court_tree_keeps_its_numbers_as_its_services_say(int group, Sense sense)
    {
        using var game = GloamFight.Start(new DungeonId(401, 102, Difficulty.Normal), seed: 2);
        var (monster, context) = Await(game, group);
        var events = (IAiCombatEvents)context.Blackboard.Get<object>(AiBlackboardKeys.DungeonDataManager)!;
        var health = monster.GetComponent<HealthComponent>()!;
        bool Alive() => health.IsAlive;

        switch (sense)
        {
            case Sense.StruckState:
            {
                // Every hit it takes makes "struck" active for 1.2 s from the moment of the hit.
                var checks = 0;
                events.HitTaken += hit =>
                {
                    if (!ReferenceEquals(hit, monster)) return;
                    Assert.Equal(context.Elapsed + 1.2f, context.Blackboard.Get<float>("struck"), 3);
                    checks++;
                };
                Assert.True(game.Until(() => checks > 0 || !Alive(), 60 * 60), "the archer was never hit");
                Assert.True(checks > 0);
                break;
            }
            case Sense.GlaiveCooldownShortened:
            {
                // A hit takes 0.6 s off the glaive's cooldown end, never below 0.
                var checks = 0;
                var before = context.Blackboard.Get<float>("glaive");
                context.AfterTick += _ => before = context.Blackboard.Get<float>("glaive");
                events.HitTaken += hit =>
                {
                    if (!ReferenceEquals(hit, monster)) return;
                    var now = context.Blackboard.Get<float>("glaive");
                    Assert.Equal(MathF.Max(0f, before - 0.6f), now, 3);
                    before = now;
                    checks++;
                };
                Assert.True(game.Until(() => checks > 0 || !Alive(), 60 * 60), "the archer was never hit");
                Assert.True(checks > 0);
                break;
            }
            case Sense.QuiverSpent:
            {
                // The quiver starts with two shots, never holds more, and a loosed volley spends one (the next archer
                // is watched when one falls first).
                var lowest = 2f;
                for (var archer = 0; archer < 2 && lowest >= 1.5f; archer++)
                {
                    if (archer > 0) (monster, context) = Await(game, group);
                    var own = context;
                    Assert.Equal(2f, own.Blackboard.Get<float>("quiver"), 3);
                    var hp = monster.GetComponent<HealthComponent>()!;
                    game.Until(() =>
                    {
                        var quiver = own.Blackboard.Get<float>("quiver");
                        Assert.True(quiver <= 2.05f, $"the quiver holds {quiver}");
                        lowest = MathF.Min(lowest, quiver);
                        return lowest < 1.5f || !hp.IsAlive;
                    }, 60 * 60);
                }
                Assert.True(lowest < 1.5f, "no volley spent a shot");
                break;
            }
            case Sense.FocusSpentAndRecovered:
            {
                // Its focus starts full (1): an orb cast spends it, and it comes back at a fifth a second.
                Assert.Equal(1f, context.Blackboard.Get<float>("focus"), 3);
                var orbs = 0;
                events.SkillCast += (caster, skill) =>
                {
                    if (ReferenceEquals(caster, monster) && skill.Text == "121_Skill1_1") orbs++;
                };
                Assert.True(game.Until(() => context.Blackboard.Get<float>("focus") < 0.5f || !Alive(), 60 * 60), "the oracle spent no focus");
                // Its ward presses the orbs once without spending focus; the tree's own orbs spend it.
                Assert.InRange(orbs, 1, 2);
                var spent = context.Blackboard.Get<float>("focus");
                var at = context.Elapsed;
                game.Step(60);
                if (Alive()) Assert.Equal(spent + 0.2f * (context.Elapsed - at), context.Blackboard.Get<float>("focus"), 1);
                break;
            }
            case Sense.ActionPointsPerHit:
            {
                // Its action points never pass 2, and each hit it takes adds 0.35.
                var checks = 0;
                var before = context.ActionPoints;
                context.AfterTick += _ => before = context.ActionPoints;
                events.HitTaken += hit =>
                {
                    if (!ReferenceEquals(hit, monster)) return;
                    Assert.Equal(MathF.Min(2f, before + 0.35f), context.ActionPoints, 3);
                    before = context.ActionPoints;
                    checks++;
                };
                Assert.True(game.Until(() =>
                {
                    Assert.True(context.ActionPoints <= 2f);
                    return checks > 0 || !Alive();
                }, 60 * 60), "the oracle was never hit");
                Assert.Equal(2f, context.ActionPointsMax);
                break;
            }
            case Sense.WardOpeningOnce:
            {
                // Its opening runs once in the oracle's life: the ward goes up (two blocks) and its line is written once.
                var character = monster.CharacterOfOrNull()!;
                Assert.True(game.Until(() => character.StatValue(StatType.ShieldBlock) >= 2f || !Alive(), 60 * 10), "the oracle raised no ward");
                // The opening's services set its counters as it began.
                Assert.Equal(2, context.Blackboard.Get<int>("rites"));
                Assert.InRange(context.Blackboard.Get<int>("rally"), 2, 3);
                Assert.InRange(context.Blackboard.Get<float>("pause"), 0.5f, 0.9f);
                game.Until(() => !Alive(), 60 * 20);
                Assert.Single(game.Log.Entries, e => e.Message == "The gloam oracle raises its ward");
                break;
            }
        }
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    /// <summary>
    /// The dash-attack mission's archers cannot die, so the hero at level 30 keeps striking them at close range (the
    /// mission is held open past its count, which the hero's dash attacks would reach within seconds): a
    /// struck archer with the hero at its side turns to whichever side its nearest wall is farther on (Right when the
    /// left wall is no farther than the right one) before it hops off.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_struck_archer_turns_to_the_side_whose_wall_is_farther_before_it_hops_off(int seed)
    {
        using var game = GloamFight.Start(new DungeonId(400, 3, Difficulty.Normal), seed, heroLevel: 30);
        KV.Feature.SM.SecretMissionTaskLogic.Current!.MissionInfo!.count = 1000;
        var logic = game.Find<DungeonLogic>()!;
        var watched = new Dictionary<Entity, List<ChangeFaceToWallFarthest>>();
        var checkedHops = 0;
        var hops = 0;
        for (var frame = 0; frame < 60 * 240 && checkedHops < 2 && FightEndLog.EndedCount == 0; frame++)
        {
            game.Step();
            foreach (var archer in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature))
            {
                if (watched.ContainsKey(archer) || archer.CharacterOfOrNull()?.CharacterId().GroupId != 120) continue;
                if (archer.GetComponent<AiAgent>()?.Context is not { } context) continue;
                var turns = new List<ChangeFaceToWallFarthest>();
                void Walk(AiNode n)
                {
                    if (n is ChangeFaceToWallFarthest t) turns.Add(t);
                    if (n is AiComposite c) foreach (var x in c.children) Walk(x);
                    if (n is AiDecorator d && d.child is { } k) Walk(k);
                }
                Walk(context.Tree.Root);
                watched[archer] = turns;
            }
            foreach (var (archer, turns) in watched)
            {
                if (!turns.Any(t => t.Status == AiNodeStatus.Running || t.Status == AiNodeStatus.Success)) continue;
                var motor = CombatQuery.MotorOf(archer)!;
                var left = Utils.WallDistance(motor.Position, new System.Numerics.Vector2(-1, 0), 99f);
                var right = Utils.WallDistance(motor.Position, new System.Numerics.Vector2(1, 0), 99f);
                var open = left <= right ? Direction.Right : Direction.Left;
                // The turn goes through the archer's input: one still reeling from the blow cannot take it (its hop
                // then leaves along whatever way it faces), so only an archer free to act is held to it.
                hops++;
                if (CombatQuery.CanAct(archer, false, false, false, false))
                {
                    Assert.True(game.Until(() => motor.Facing == open, 20),
                        $"the archer at {motor.Position.X:0.0} (walls {left:0.0} left, {right:0.0} right) faced {motor.Facing}");
                    checkedHops++;
                }
                // Let the hop end before watching this archer again.
                game.Until(() => turns.All(t => t.Status != AiNodeStatus.Running && t.Status != AiNodeStatus.Success), 120);
                break;
            }
        }
        Assert.True(checkedHops > 0, $"no struck archer free to act hopped off ({hops} hops)");
        Assert.Contains(nameof(ChangeFaceToWallFarthest), KindsMet.AiNodes);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }

    /// <summary>Steps until a living court monster of <paramref name="group"/> runs its tree.</summary>
    private static (Entity Monster, AiContext Context) Await(GameDriver game, int group)
    {
        var logic = game.Find<DungeonLogic>()!;
        Entity? found = null;
        Assert.True(game.Until(() =>
        {
            found = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).FirstOrDefault(m =>
                m.CharacterOfOrNull() is { } c && c.CharacterId().GroupId == group && m.GetComponent<HealthComponent>() is { IsAlive: true }
                && m.GetComponent<AiAgent>()?.Context is { IsRunning: true });
            return found is not null;
        }, 60 * 90), $"no monster of group {group} came into the fight");
        return (found!, found!.GetComponent<AiAgent>()!.Context!);
    }
}
