/*
 * Builds heroes, monsters, bosses and pets through PromiseWorld and checks the entities, their
 * ids, the error messages and the clean-up after a failed build. The constructor installs the
 * templates and loads the dungeon tables, Parameters fills a bag with what a build needs, and a
 * test changes that bag before passing it on. CreateEntity returns a promise that Ready steps to
 * its end, while CreateEntityNow hands back the entity or throws at once. World, pool and tables
 * are shared by the builds within one test.
 */
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat.World;
using KV.CO.P;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Gameplay;
using KV.Core.Resources;
using KV.ES;
using Role = KV.Combat.World.CharacterRole;

namespace Kelvaron.Game.Tests.combat;

/// <summary>Fighters built from their parameters in a test world with the shipped tables and models.</summary>
public sealed class PromiseWorldTests : IDisposable
{
    /// <summary>
    /// Level-based stats are looked up by character, level and dungeon, so the levels used in the
    /// tests must have a row for this dungeon, which the messages write as 1_6_Normal.
    /// </summary>
    private static readonly DungeonId Node = new(1, 6, Difficulty.Normal);

    private readonly CoreTestHost _test = new();
    private readonly ConfigManager _config;
    private readonly PromiseWorld _world = new();
    private readonly Pool2 _pool = new("CharacterGameObjectPool");
    private readonly MapColliderBoundaries _bounds;

    /// <summary>
    /// Templates go in first, then the tables are loaded. The load is asynchronous, so the host is
    /// stepped until its promise settles; a test that began earlier would find no stats.
    /// </summary>
    public PromiseWorldTests()
    {
        GameTemplates.Install(_test.Host);
        _config = new ConfigManager(_test.Host);
        var ready = _config.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        Assert.True(_test.StepUntil(() => ready.State != PromiseState.Pending, 30));
        _bounds = new GameObject("collider").AddComponent<MapColliderBoundaries>();
    }

    public void Dispose() => _test.Dispose();

    /// <summary>
    /// Returns a new bag on each call, so a test may spoil or extend it without touching another
    /// build. The defaults describe a creature of group B at x 4.
    /// </summary>
    private BuildParameters Parameters(string character, int level, string group = "B", MainCharacterData? main = null)
    {
        var p = new BuildParameters()
            .Set(BuildKey.EntityType, EntityType.Creature)
            .Set(BuildKey.Group, group)
            .Set(BuildKey.CharacterId, new CharacterId(character))
            .Set(BuildKey.Position, new Vector3(4, 0, 0))
            .Set(BuildKey.PromiseWorld, _world)
            .Set(BuildKey.ConfigManager, _config)
            .Set(BuildKey.DungeonId, Node)
            .Set(BuildKey.Level, level)
            .Set(BuildKey.MapColliderBoundaries, _bounds)
            .Set(BuildKey.SpawnSkillLevelPool, new[] { 1 })
            .Set(BuildKey.SkillPreset, new List<SkillId>())
            .Set(BuildKey.SkillStatsFromEquipment, new List<(SkillId, float)>())
            .Set(BuildKey.CharacterGameObjectPool, _pool);
        // Set refuses null references, so the player's data is left out of the bag when there is
        // none.
        if (main is not null) p.Set(BuildKey.MainCharacterData, main);
        return p;
    }

    /// <summary>
    /// Steps the host until the entity is ready; a rejected build fails the test with the build's
    /// own message.
    /// </summary>
    private Entity Ready(IPromise<Entity> promise) => _test.Settle(promise, "ready");

    [Fact]
    public void A_hero_a_monster_the_boss_and_a_pet_each_become_ready()
    {
        var main = new MainCharacterData(1, 1, 0, null);
        var announced = new List<(Entity, EntityType)>();
        // Subscribed before the first build, so that no announcement is missed.
        _world.EntityReady += (_, args) => announced.Add((args.Entity, args.Type));
        // Only 101_1 is defined in the pool. That is why the monster's scene object is expected to
        // be pooled below and the hero's, which is loaded, unmanaged.
        _pool.AddDefinition("101_1", _test.Host.Resources.GetTemplate(CreatureSceneObject.ModelPath(new CharacterId("101_1")))!);

        // Each build is awaited before the next one starts, which fixes the order of the
        // announcements compared below.
        var hero = Ready(_world.CreateEntity(TemplateKind.Hero, Parameters("1_1", 1, "A", main)));
        var monster = Ready(_world.CreateEntity(TemplateKind.Monster, Parameters("101_1", 12)));
        var boss = Ready(_world.CreateEntity(TemplateKind.Boss, Parameters("107_1", 12)));
        var pet = Ready(_world.CreateEntity(TemplateKind.Pet, Parameters("103_1", 12, "A", main)));

        Assert.Equal([hero, monster, boss, pet], announced.Select(a => a.Item1));
        Assert.All(announced, a => Assert.Equal(EntityType.Creature, a.Item2));
        foreach (var e in new[] { hero, monster, boss, pet })
        {
            Assert.True(e.IsEnabled);
            var sceneObject = (CreatureSceneObject)e.GetComponent<EntitySceneObject>()!;
            Assert.True(sceneObject.SceneObject!.ActiveSelf);
            Assert.Same(e, sceneObject.SceneObject.GetComponent<KV.C.E.Reference>()!.Entity);
            Assert.Equal(Layers.NameToLayer("CreatureEntity"), sceneObject.SceneObject.Layer);
            Assert.Equal(new Vector3(4, 0, 0), sceneObject.SceneObject.Transform.Position);
            // Once ready, the entity can also be looked up by its unique id.
            Assert.Same(e, _world.FindEntityByUniqueId(e.UniqueId));
        }
        Assert.Equal(SceneObjectSource.Pooled, ((CreatureSceneObject)monster.GetComponent<EntitySceneObject>()!).Source);
        Assert.Equal(SceneObjectSource.Unmanaged, ((CreatureSceneObject)hero.GetComponent<EntitySceneObject>()!).Source);

        Assert.Equal(("A", "B"), (hero.Group, monster.Group));
        Assert.Equal(Role.None | Role.MainCharacter, hero.GetComponent<CharacterRoleComponent>()!.Role);
        Assert.Equal(Role.None, monster.GetComponent<CharacterRoleComponent>()!.Role);
        Assert.True(boss.GetComponent<CharacterRoleComponent>()!.IsBoss);
        // A pet carries the main character's flag as well as its own, so a check for MainCharacter
        // alone does not single out the hero.
        Assert.Equal(Role.None | Role.MainCharacter | Role.Pet, pet.GetComponent<CharacterRoleComponent>()!.Role);
        // The bag asked for skill level pool [1]; the pet's build replaces it with [0].
        Assert.Equal([0], pet.GetComponent<BuildParametersComponent>()!.Parameters.Get<int[]>(BuildKey.SpawnSkillLevelPool));
        // Hero and pet were built for group A, monster and boss for B.
        Assert.Equal(2, _world.FindEntitiesByGroup("A", EntityType.Creature).Count);

        // Only the hero links to the player's data; monsters, bosses and pets ask for a navigator marker of kind 1.
        Assert.Same(main, hero.GetComponent<MainCharacterLinkComponent>()!.MainCharacterData);
        Assert.All(new[] { monster, boss, pet }, e => Assert.Null(e.GetComponent<MainCharacterLinkComponent>()));
        Assert.Null(hero.GetComponent<NavigatorMarkerComponent>());
        Assert.All(new[] { monster, boss, pet }, e => Assert.Equal(1, e.GetComponent<NavigatorMarkerComponent>()!.Value));
    }

    [Fact]
    public void An_entity_still_loading_is_disabled_and_found_by_no_query()
    {
        // The pool has no definition here, so the model must be loaded and the promise cannot
        // settle before a frame is stepped.
        var promise = _world.CreateEntity(TemplateKind.Monster, Parameters("101_1", 12));
        // The promise does not give out its entity yet, so the test takes the newest one from the
        // underlying world.
        var entity = _world.World.Entities[^1];

        Assert.Equal(PromiseState.Pending, promise.State);
        Assert.False(entity.IsEnabled);
        Assert.Null(_world.FindEntityById(entity.Id));
        Assert.Empty(_world.FindEntitiesByGroup("B", EntityType.Creature));
        Assert.Same(entity, Ready(promise));
        Assert.Same(entity, _world.FindEntityById(entity.Id));
        // The group matches but the type does not: a query needs both.
        Assert.Empty(_world.FindEntitiesByGroup("B", EntityType.Projectile));
    }

    [Fact]
    public void Fixed_unique_ids_must_grow()
    {
        // Passing null lets the world choose the id; these three builds use up 1, 2 and 3.
        _world.CreateEntityNow(null, TemplateKind.Monster, Parameters("101_1", 12));
        _world.CreateEntityNow(null, TemplateKind.Monster, Parameters("101_1", 12));
        _world.CreateEntityNow(null, TemplateKind.Monster, Parameters("101_1", 12));
        Assert.Equal(4u, _world.NextUniqueId);
        // Reading the next id does not reserve it, so a second read gives 4 again.
        Assert.Equal(4u, _world.NextUniqueId);

        // A fixed id may skip ahead: 5 is accepted while 4 was next.
        Assert.Equal(5, _world.CreateEntityNow(5, TemplateKind.Monster, Parameters("101_1", 12)).UniqueId);
        // 5 is already used and 4 never was, yet both are refused, because a fixed id must be
        // greater than the highest one used so far.
        foreach (var id in new uint[] { 5, 4 })
        {
            var e = Assert.Throws<ArgumentException>(() => _world.CreateEntityNow(id, TemplateKind.Monster, Parameters("101_1", 12)));
            Assert.Equal($"Invalid UniqueId of {id}. Current used value of entityUniqueId is 5. Try to obtain id from PromiseWorld", e.Message);
        }
        // The refused attempts have not moved the counter: it follows on from 5.
        Assert.Equal(6u, _world.NextUniqueId);
    }

    /// <summary>
    /// Each row has a label, a change that spoils a good bag, and the message expected. The rows
    /// also fix the order of the checks: an emptied bag lacks everything, yet only the type is
    /// reported, and with the type put back the group comes next. A missing group and an empty one
    /// give different messages.
    /// </summary>
    public static TheoryData<string, Action<BuildParameters>, string> BadBags => new()
    {
        { "no type", p => p.Clear(), "Null or Undefined entity type" },
        { "undefined type", p => p.Set(BuildKey.EntityType, EntityType.Undefined), "Null or Undefined entity type" },
        { "empty group", p => p.Set(BuildKey.Group, ""), "Null or empty group" },
        { "no group", p => { p.Clear(); p.Set(BuildKey.EntityType, EntityType.Creature); }, "Null entry of name: 'Group'" },
        { "no character", p => Rebuild(p, BuildKey.CharacterId), "Null entry of name: 'CharacterId'" },
        { "no pool", p => Rebuild(p, BuildKey.CharacterGameObjectPool), "Null entry of name: 'CharacterGameObjectPool'" },
    };

    /// <summary>
    /// Takes one entry out of the bag by copying the others aside, clearing the bag and setting
    /// them again. The copy must be complete before Clear, which empties the same bag.
    /// </summary>
    private static void Rebuild(BuildParameters p, BuildKey without)
    {
        var copy = new Dictionary<BuildKey, object>();
        foreach (var key in Enum.GetValues<BuildKey>())
        {
            if (key != without && p.TryGet<object>(key, out var v)) copy[key] = v;
        }
        p.Clear();
        foreach (var (k, v) in copy) p.Set(k, v);
    }

    [Theory]
    [MemberData(nameof(BadBags))]
    public void A_bad_bag_fails_with_its_message(string _, Action<BuildParameters> spoil, string message)
    {
        var p = Parameters("101_1", 12);
        spoil(p);
        using var log = Log.Capture();
        // ThrowsAny accepts derived exceptions, where Throws wants the exact type; the rows are
        // told apart by message alone.
        var e = Assert.ThrowsAny<Exception>(() => _world.CreateEntityNow(null, TemplateKind.Monster, p));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// The first character has no row at all. The second has basic stats but none for level 77, so
    /// it gets past the first lookup and fails at the second.
    /// </summary>
    [Theory]
    [InlineData("999_1", 12, "HeroTemplate: Cannot find basic stats for character id '999_1' from HeroAndMonsterConfig")]
    [InlineData("101_1", 77, "HeroTemplate: Cannot find Level Based stats for character id '101_1' level '77' in dungeon '1_6_Normal' from HeroAndMonsterConfig")]
    public void A_missing_stats_row_fails_and_logs_the_character(string character, int level, string message)
    {
        using var log = Log.Capture();
        var e = Assert.Throws<KeyNotFoundException>(() => _world.CreateEntityNow(null, TemplateKind.Monster, Parameters(character, level)));
        Assert.Equal(message, e.Message);
        // The failure is logged with the character's id as well as thrown.
        Assert.Contains(log.Errors, l => l.Message == HeroTemplate.ErrorPrefix + character);
    }

    /// <summary>
    /// Throws in the role's own step, by which time the build has already made its scene object and
    /// has something to clean up.
    /// </summary>
    private sealed class FailingMonster : MonsterTemplate
    {
        protected override void RoleSpecificStep(Entity entity, CharacterBuild build) => throw new InvalidOperationException("late failure");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_build_that_fails_after_its_scene_object_leaves_no_copy_behind(bool pooled)
    {
        if (pooled) _pool.AddDefinition("101_1", _test.Host.Resources.GetTemplate(CreatureSceneObject.ModelPath(new CharacterId("101_1")))!);
        // Registering a template for a kind that already has one replaces it, so the next monster
        // is built by the failing one.
        _world.RegisterTemplate(TemplateKind.Monster, new FailingMonster());
        using var log = Log.Capture();

        Assert.Throws<InvalidOperationException>(() => _world.CreateEntityNow(null, TemplateKind.Monster, Parameters("101_1", 12)));
        // A model still loading when the build failed could turn up a frame later; these frames
        // give such a leftover time to appear.
        _test.Frames(5);

        // Copies returned to the pool are inactive, so the search must include inactive objects to
        // see a link left on one.
        Assert.DoesNotContain(_test.Host.FindObjectsOfType<KV.C.E.Reference>(includeInactive: true), r => r.Entity is not null);
        // A pooled copy goes back to its bucket, unlinked and ready for use; a loaded one must be
        // gone altogether.
        if (pooled) Assert.Single(_pool.Buckets["101_1"].free);
        else Assert.Empty(_test.Host.FindObjectsOfType<KV.C.E.Reference>(includeInactive: true));
    }

    /// <summary>
    /// The preference behind DisableAiPreference works against its name: in the first row it is set
    /// to true and the monster's AI is on, in the second it is false and the AI is off. For the
    /// hero, 0 means off and 1 means on.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 0, true, false)]
    public void The_ai_switches_come_from_the_preferences(int heroAi, int monsterAi, bool heroOn, bool monsterOn)
    {
        KV.Core.Prefs.GamePrefs.SetInt(HeroTemplate.AiConfigPreference, heroAi);
        KV.Core.Prefs.GamePrefs.SetBool(HeroTemplate.DisableAiPreference, monsterAi != 0);
        // The test registers its own template instances so that it can read LastBuild from them
        // after the builds.
        var hero = new HeroTemplate();
        var monster = new MonsterTemplate();
        _world.RegisterTemplate(TemplateKind.Hero, hero);
        _world.RegisterTemplate(TemplateKind.Monster, monster);

        _world.CreateEntityNow(null, TemplateKind.Hero, Parameters("2_1", 1, "A"));
        // The 0.25 put into the bag must come out as the monster's aggressiveness, whereas the
        // hero, given no value, is expected to have 1.
        _world.CreateEntityNow(null, TemplateKind.Monster, Parameters("101_1", 12).Set(BuildKey.AggressiveValue, 0.25f));

        Assert.Equal(new AiSettings("MONSTER_TEST", 1f, heroOn), hero.LastBuild!.Ai);
        Assert.Equal((0.25f, monsterOn), (monster.LastBuild!.Ai.Aggressiveness, monster.LastBuild.Ai.Enabled));
        Assert.NotEqual("NULL", monster.LastBuild.Ai.ConfigName);
    }

    [Fact]
    public void Bags_read_value_entries_as_defaults_and_refuse_null_references()
    {
        var bag = new BuildParameters();
        // An entry of a value type that was never set still reads successfully, as its default.
        // TryGet returning true is therefore no proof that somebody set it; an unset reference
        // such as the group returns false.
        Assert.True(bag.TryGet<bool>(BuildKey.Debug, out var debug) && !debug);
        Assert.False(bag.TryGet<string>(BuildKey.Group, out _));
        Assert.Equal(Vector3.Zero, bag.Get<Vector3>(BuildKey.Position));
        var e = Assert.Throws<ArgumentException>(() => bag.Set<MainCharacterData?>(BuildKey.PetOwner, null));
        Assert.Equal("Attempt to set null entry of name: 'PetOwner'", e.Message);
        // The refused Set leaves no entry behind.
        Assert.False(bag.Has(BuildKey.PetOwner));
    }
}
