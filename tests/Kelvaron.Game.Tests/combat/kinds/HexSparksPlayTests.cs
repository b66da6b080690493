using Kelvaron.Ecs;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Record;
using KV.Combat.Skills.Logics;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Config;
using KV.Skills;
using Xunit.Abstractions;
using static Kelvaron.Game.Tests.Combat.Kinds.LivingFighters;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The hex imp's sparks on the tower's third floor (seed 1), the level-30 hero standing still before the imps the
/// warden calls: a ring about each imp that stings the hero while lit, drawn in by the imp's side-step (then it
/// touches the hero and stings no one) and lit again by its claws.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HexSparksPlayTests(ITestOutputHelper output)
{
    private const string Sparks = "109_Passive3_1";

    /// <summary>An imp's sparks passive and the ring it holds, with what was seen of the ring at the last step.</summary>
    private sealed class Watched(OnOffTogglePassiveSkill passive, TargetIntervalTickerLogic ring)
    {
        public OnOffTogglePassiveSkill Passive { get; } = passive;
        public TargetIntervalTickerLogic Ring { get; } = ring;
        public int HitsBefore { get; set; } = ring.HitsDealt;
        public bool LitBefore { get; set; } = passive.IsActivated;
        public int StungThisStep { get; set; }
    }

    private static TargetIntervalTickerLogic? RingOf(DungeonLogic logic, OnOffTogglePassiveSkill passive) =>
        ReflectionWatch.ProjectilesOf(logic, TeamGroups.B)
            .Where(p => !p.IsDeleted && ReferenceEquals(p.ParentSkill, passive))
            .Select(p => p.Entity?.GetComponent<DamageTicker>()?.Logic as TargetIntervalTickerLogic)
            .FirstOrDefault(t => t is not null);

    [Fact]
    public void An_imps_sparks_sting_the_hero_while_lit_and_none_of_their_hits_stings_once_its_side_step_has_drawn_them_in()
    {
        using var game = GloamFight.Start(new DungeonId(200, 3, Difficulty.Normal), 1, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => LivingOf(logic, 109).Any(), 60 * 60), "no imp came into the fight");
        HexCovenFight.HoldStill(logic);
        var hero = logic.Hero!;
        var watched = new Dictionary<OnOffTogglePassiveSkill, Watched>(ReferenceEqualityComparer.Instance);
        var hits = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        void OnDamage(object? _, BeforeDamageEventArgs e)
        {
            if (e.target != hero || e.Source.Find(DamageSourceType.Skill) is not SkillDamageSource { } source) return;
            if (source.GetSkill() is OnOffTogglePassiveSkill passive && watched.TryGetValue(passive, out var w)) w.StungThisStep++;
        }
        hits.BeforeDamage += OnDamage;
        // Hits the rings dealt on the hero while lit and while drawn in, and the stings of each, over the steps in
        // which the passive kept one state.
        int litHits = 0, litStings = 0, darkHits = 0, darkStings = 0;
        try
        {
            game.Until(() =>
            {
                foreach (var w in watched.Values)
                {
                    var lit = w.Passive.IsActivated;
                    var dealt = w.Ring.HitsDealt - w.HitsBefore;
                    if (lit == w.LitBefore)
                    {
                        if (lit)
                        {
                            litHits += dealt;
                            litStings += w.StungThisStep;
                        }
                        else
                        {
                            darkHits += dealt;
                            darkStings += w.StungThisStep;
                        }
                    }
                    w.HitsBefore = w.Ring.HitsDealt;
                    w.LitBefore = lit;
                    w.StungThisStep = 0;
                }
                foreach (var imp in LivingOf(logic, 109))
                {
                    if (imp.CharacterOfOrNull()!.FindOngoingSkills(new SkillId(Sparks)).OfType<OnOffTogglePassiveSkill>().FirstOrDefault() is not { } passive
                        || watched.ContainsKey(passive) || RingOf(logic, passive) is not { } ring) continue;
                    watched[passive] = new Watched(passive, ring);
                }
                return (litStings > 0 && darkHits > 0) || FightEndLog.EndedCount > 0;
            }, 60 * 150);
        }
        finally
        {
            hits.BeforeDamage -= OnDamage;
        }
        output.WriteLine($"imps watched {watched.Count}; lit: {litHits} hits, {litStings} stings; drawn in: {darkHits} hits, {darkStings} stings");
        Assert.True(litStings > 0, "no lit ring stung the hero");
        // A lit ring's hit stings in the step it lands (none is dealt twice).
        Assert.InRange(litStings, 1, litHits);
        Assert.True(darkHits > 0, "no drawn-in ring touched the hero");
        Assert.Equal(0, darkStings);
        // The dropped hit is the path the fight's closing line names.
        Assert.Contains("toggled passives", KindsMet.Paths);
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
