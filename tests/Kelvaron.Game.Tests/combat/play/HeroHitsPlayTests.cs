using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Hero;
using KV.Combat.World;
using KV.Config;
using KV.Movement;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>
/// The real first fight of a new player, played with the keys: the hero's hits deal damage by their skill's power
/// scale, fill its aether so that an aether skill can be cast, carry their skill's element and count into combos
/// that show on the fight screen.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HeroHitsPlayTests
{
    /// <summary>
    /// A new player's first fight, or the developer test fight of a node (as <c>--developer --fight NODE</c> starts
    /// it), the hero walked in until the first wave is next to it.
    /// </summary>
    private sealed class FirstFight : IDisposable
    {
        public FirstFight(DungeonId? testFight = null, int level = 1, params SkillId[] equippedActives)
        {
            if (testFight is null) Game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
            else
            {
                Game = GameDriver.Boot(startScene: KV.Feature.DS.DungeonSelectorScene.SceneName, developer: true);
                Assert.True(Game.Arrived(KV.Feature.DS.DungeonSelectorScene.SceneName));
                // The selector's test character, with the skills its panel equips, as a developer sets it up.
                var state = KV.Feature.DS.DungeonSelectorState.Load();
                state.Loadout(0).level = level;
                for (var i = 0; i < equippedActives.Length; i++) state.Loadout(0).SetActiveSkill((KV.ES.SkillSlot)i, equippedActives[i]);
                state.Save();
                KV.Feature.DS.DungeonSelectorLaunch.RequestFight(testFight);
                Game.Host.Scenes.LoadScene(KV.Feature.DS.DungeonSelectorScene.SceneName);
                Assert.True(Game.Arrived("Dungeon"));
            }
            Logic = Game.Find<DungeonLogic>()!;
            Assert.True(Game.Until(() => Logic.Hero is { IsEnabled: true } && Logic.WorldUpdatesOn, 900));
            Hero = Logic.Hero!;
            WalkToMonsters();
        }

        /// <summary>Walks toward the nearest living monster (on to the right, where the next wave comes, while there is none) until one is next to the hero.</summary>
        public void WalkToMonsters()
        {
            for (var leg = 0; leg < 60 && NearestMonsterDistance() >= 1.5f; leg++)
            {
                var key = NearestMonsterX() is { } x && x < Hero.GetComponent<CharacterMovement>()!.Position.X ? Key.A : Key.D;
                Game.Hold(key);
                Game.Until(() => NearestMonsterDistance() < 1.5f, 60);
                Game.Release(key);
            }
            Assert.True(NearestMonsterDistance() < 1.5f, "no monster came near the hero");
        }

        private float? NearestMonsterX()
        {
            var at = Hero.GetComponent<CharacterMovement>()!.Position.X;
            return Monsters.Where(m => m.GetComponent<HealthComponent>() is { IsAlive: true } && m.GetComponent<CharacterMovement>() is not null)
                .Select(m => m.GetComponent<CharacterMovement>()!.Position.X).OrderBy(x => MathF.Abs(x - at)).Cast<float?>().FirstOrDefault();
        }

        public GameDriver Game { get; }
        public DungeonLogic Logic { get; }
        public Entity Hero { get; }

        public IReadOnlyList<Entity> Monsters => Logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature);

        public float NearestMonsterDistance()
        {
            var at = Hero.GetComponent<CharacterMovement>()!.Position.X;
            return Monsters.Where(m => m.GetComponent<HealthComponent>() is { IsAlive: true })
                .Select(m => MathF.Abs(m.GetComponent<CharacterMovement>()?.Position.X - at ?? float.MaxValue)).DefaultIfEmpty(float.MaxValue).Min();
        }

        private readonly HashSet<ReceivedDamageLog> logs = new();
        private readonly HashSet<KV.Combat.Systems.CounterComponent> counters = new();

        /// <summary>The hits the monsters met so far have counted as received.</summary>
        public int Counted => counters.Sum(c => c.count);

        /// <summary>Steps frames, keeping the hit logs of every monster met (a killed monster leaves the world).</summary>
        public void Step(int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                Game.Step();
                foreach (var m in Monsters)
                {
                    if (m.GetComponent<ReceivedDamageLog>() is { } log) logs.Add(log);
                    if (m.GetComponent<KV.Combat.Systems.CounterComponent>() is { } counter) counters.Add(counter);
                }
            }
        }

        /// <summary>Every skill hit the monsters received from the hero so far.</summary>
        public List<ReceivedDamageEntry> HeroHits() => logs.SelectMany(l => l.Entries).Where(e => e.Attacker.GroupId == 1).ToList();

        /// <summary>The hero's skill hits, monster by monster.</summary>
        public List<List<ReceivedDamageEntry>> HeroHitsByMonster() =>
            logs.Select(l => l.Entries.Where(e => e.Attacker.GroupId == 1).ToList()).Where(h => h.Count > 0).ToList();

        /// <summary>Taps the attack key, turning to face the nearest monster first.</summary>
        public void Attack(int taps, int framesBetween = 20)
        {
            WalkToMonsters();
            for (var i = 0; i < taps; i++)
            {
                FaceNearest();
                Game.Press(Key.J);
                Step(framesBetween);
            }
        }

        public void FaceNearest()
        {
            var movement = Hero.GetComponent<CharacterMovement>()!;
            var nearest = Monsters.Where(m => m.GetComponent<HealthComponent>() is { IsAlive: true })
                .OrderBy(m => MathF.Abs(m.GetComponent<CharacterMovement>()!.Position.X - movement.Position.X)).FirstOrDefault();
            if (nearest is null) return;
            var right = nearest.GetComponent<CharacterMovement>()!.Position.X > movement.Position.X;
            if ((movement.Facing == Direction.Right) == right) return;
            Game.Press(right ? Key.D : Key.A);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void The_third_combo_step_hits_harder_than_the_first_by_its_power_scale_and_the_hits_count_into_a_combo_on_screen()
    {
        using var fight = new FirstFight(new DungeonId(1, 3, Difficulty.Normal));
        var tracker = fight.Hero.GetComponent<ComboTracker>();
        Assert.NotNull(tracker);
        var record = fight.Game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<KV.Combat.Record.DungeonDataManager>();
        var comboSeen = 0;
        var shownCount = "";
        for (var round = 0; round < 12 && fight.HeroHits().Count(h => h.SkillId.Category == SkillCategory.NormalAttack && h.SkillId.Index == 3) < 3; round++)
        {
            fight.Attack(3);
            comboSeen = Math.Max(comboSeen, record.CurrentCombo());
            var counters = fight.Game.Host.FindObjectsOfType<ComboCounter>().ToList();
            Assert.Single(counters); // one fight screen, one counter
            if (counters[0].container is { ActiveInHierarchy: true }) shownCount = counters[0].label!.Text;
            fight.Step(40);
        }

        var hits = fight.HeroHits();
        static bool IsStep(ReceivedDamageEntry h, int step) => h.SkillId.Category == SkillCategory.NormalAttack && h.SkillId.Index == step;
        static float Lowest(List<ReceivedDamageEntry> of, int step) => of.Where(h => IsStep(h, step)).Min(h => (float)h.Amount);
        var summary = string.Join(", ", hits.Select(h => h.SkillId.Text + "=" + h.Amount));
        Assert.True(hits.Any(h => IsStep(h, 3)) && hits.Any(h => IsStep(h, 1)), summary);
        // Monsters differ in defence: the steps are compared on one monster that took both, where there is one.
        var sameTarget = fight.HeroHitsByMonster().Where(m => m.Any(h => IsStep(h, 1)) && m.Any(h => IsStep(h, 3)))
            .OrderByDescending(m => m.Count).FirstOrDefault() ?? hits;
        var ratio = Lowest(sameTarget, 3) / Lowest(sameTarget, 1);
        // 1.3 against 1.0, each hit within ±5 %.
        Assert.InRange(ratio, 1.15f, 1.45f);

        Assert.True(tracker!.BestCombo >= 3, $"best combo {tracker.BestCombo} after {hits.Count} hits");
        Assert.True(fight.Counted >= hits.Count, $"the monsters counted {fight.Counted} hits received of {hits.Count}");
        Assert.True(comboSeen >= 1, "the fight's record never saw a running combo");
        Assert.True(int.TryParse(shownCount, out var count) && count >= 1, $"the combo counter showed '{shownCount}'");
        Assert.DoesNotContain(fight.Game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_combos_bursts_play_on_the_fight_screens_layer_where_no_stage_camera_draws_them()
    {
        using var fight = new FirstFight(new DungeonId(1, 1, Difficulty.Normal));
        var counter = fight.Game.Host.FindObjectsOfType<ComboCounter>().Single();
        Assert.NotEmpty(counter.Effects);
        var screenLayer = counter.GetComponentInParent<Kelvaron.Widgets.UIRoot>(true)!.GameObject.Layer;
        Assert.True(Kelvaron.Widgets.UILayers.Names.Contains(Layers.LayerToName(screenLayer)), $"the fight screen is on layer {screenLayer}");
        bool Playing() => counter.Effects.Any(e => e.ActiveInHierarchy && e.GetComponentsInChildren<ParticleSystem>().Any(p => p.ParticleCount > 0));
        // Looked at every frame after each tap: a burst is short, and which of the celebrations plays is a free pick.
        var played = false;
        for (var tap = 0; tap < 36 && !played; tap++)
        {
            fight.WalkToMonsters();
            fight.FaceNearest();
            fight.Game.Press(Key.J);
            for (var frame = 0; frame < 20 && !played; frame++)
            {
                fight.Step();
                played = Playing();
            }
        }
        Assert.True(played, "no combo burst played");
        var systems = counter.Effects.SelectMany(e => e.GetComponentsInChildren<ParticleSystem>(true)).ToList();
        Assert.NotEmpty(systems);
        Assert.All(systems, p => Assert.Equal(screenLayer, p.GameObject.Layer));
        // The stage's cameras draw the world, not the screens over it.
        var stageCameras = fight.Game.Host.FindObjectsOfType<Camera>().Where(c => c.IsActiveAndEnabled).ToList();
        Assert.NotEmpty(stageCameras);
        Assert.All(stageCameras, c => Assert.False(c.Draws(screenLayer), $"{c.GameObject.Name} draws the fight screen's layer"));
    }

    [Fact]
    public void Hits_fill_the_heros_aether_until_an_aether_skill_casts_and_its_hits_carry_the_skills_element()
    {
        using var fight = new FirstFight(new DungeonId(1, 3, Difficulty.Normal), 3, new SkillId("1_Skill2_1")); // a fire skill, open from level 3
        var aether = fight.Hero.GetComponent<AetherComponent>()!;
        Assert.Equal(0, aether.GetCurrent());
        var machine = fight.Hero.GetComponent<HeroController>()!.HeroStateMachine!;
        var skills = fight.Hero.GetComponent<SkillComponent>()!;
        var character = skills.Character();
        var dealt = new List<(SkillDamageType Type, string State)>();
        fight.Logic.World.World.SystemManager.GetSystem<DamageSystem>()!.DamageDealt += (_, e) =>
        {
            if (e.Attacker == fight.Hero) dealt.Add((e.DamageType, machine.CurrentStateName()));
        };

        // The first key's skill and what it costs.
        var loadout = fight.Hero.GetComponent<EquippedSkillsComponent>()!.Loadout();
        Assert.True(loadout.Actives.Any(a => a.ShowSkillId().Category == SkillCategory.Skill), string.Join(",", loadout.All.Select(a => a.ShowSkillId().Text)));
        var slot = loadout.Actives.First(a => a.ShowSkillId().Category == SkillCategory.Skill).ShowSkillId();
        Assert.True(fight.Game.Get<KV.Config.ConfigManager>().Get<HeroAndMonsterConfig>().TryGetResource(slot, out var cost));
        // The skill leaps forward before it strikes, so a monster standing too close may be jumped over: a miss is
        // cast again once the skill is ready and the aether has filled up again.
        for (var attempt = 0; attempt < 3 && !dealt.Any(d => d.State == HeroStateNames.SKILL); attempt++)
        {
            for (var round = 0; round < 40 && (aether.GetCurrent() < cost!.aetherRequired || !character.GetCastingRequirement(slot)!.CanCast()); round++)
                fight.Attack(3);
            Assert.True(aether.GetCurrent() >= cost!.aetherRequired, $"aether {aether.GetCurrent()} of the {cost.aetherRequired} the skill costs after {dealt.Count} hits");

            fight.WalkToMonsters();
            fight.FaceNearest();
            var before = aether.GetCurrent();
            fight.Game.Press(Key.U);
            Assert.True(fight.Game.Until(() => machine.CurrentStateName() == HeroStateNames.SKILL, 30), $"the skill did not cast, in {machine.CurrentStateName()}");
            Assert.True(aether.GetCurrent() < before, "the cast took no aether");
            fight.Step(120);
        }

        var element = skills.EntryOf(slot)!.GetDamageType();
        var skillHits = dealt.Where(d => d.State == HeroStateNames.SKILL).Select(d => d.Type).ToList();
        Assert.True(skillHits.Count > 0, string.Join(",", dealt.Skip(Math.Max(0, dealt.Count - 6)).Select(d => d.State + ":" + d.Type)));
        Assert.All(skillHits, t => Assert.Equal(element, t));
        Assert.DoesNotContain(fight.Game.Log.Entries, e => e.Level == LogLevel.Exception);
    }

    [Fact]
    public void A_fight_won_while_a_combo_runs_records_that_combo_as_the_nodes_best()
    {
        using var fight = new FirstFight();
        var tracker = fight.Hero.GetComponent<ComboTracker>()!;
        for (var round = 0; round < 10 && tracker.Combo < 2; round++) fight.Attack(2);
        Assert.True(tracker.Combo >= 2, $"combo {tracker.Combo}");

        fight.Game.WinFight();
        Assert.True(Kelvaron.Game.Tests.Combat.End.WinScreen.Back(fight.Game.Host, c => fight.Game.Until(c)));
        var node = KV.Feature.WM.WorldMapUtils.GetProgress(new DungeonId(1, 1, Difficulty.Normal), fight.Game.Get<KV.ES.MainCharacterData>());
        Assert.True(node.BattleRecord.BestCombo >= 2, $"best combo {node.BattleRecord.BestCombo}");
    }
}
