using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using KV.Combat;
using KV.Combat.Damage;
using KV.Combat.Skills;
using KV.Combat.Skills.Projectiles;
using KV.Combat.World;
using KV.Config;
using KV.Core.Gameplay;
using KV.Movement;
using KV.Skills;
using CollisionConfig = KV.Combat.Collider;

namespace KV.Dev.SkillGallery;

/// <summary>
/// A small fight stage for the skill gallery and its tests: a floor and two walls, the fight's entity world with
/// the movement, skill and projectile systems, and characters built the way the fight builds them (movement, skill
/// character, casting requirements, health, aether).
/// </summary>
public sealed class SkillGalleryStage
{
    /// <summary>The hit flash of a stage that the fight's preload has not set up: a white flash fading over 0.2 s.</summary>
    private static readonly FlashColor StageFlash = new() { configs = [new FlashColor.FlashInfo { curve = AnimationCurve.Linear(0f, 1f, 1f, 0f) }] };

    public const float Left = -10f;
    public const float Right = 10f;
    private readonly float left;
    private readonly float right;

    private readonly List<BoxCollider> blockers = new();

    /// <param name="halfWidth">Half the floor's width; the walls stand just outside it.</param>
    public SkillGalleryStage(Scene? scene, bool visuals, Camera? camera = null, float halfWidth = Right)
    {
        left = -halfWidth;
        right = halfWidth;
        LayerUtils.DefineEngineLayers();
        Root = new GameObject("SkillStage", scene);
        var map = new GameObject("Map", scene);
        map.Transform.SetParent(Root.Transform, false);
        Boundaries = map.AddComponent<MapColliderBoundaries>();
        var hard = LayerUtils.ToEngineLayer(GameLayer.HardBlock);
        var bottom = Group(map, "bottom");
        Boundaries.bottom = bottom;
        Boundaries.top = Group(map, "top");
        Block(bottom, "Floor", new Vector3(0, -1, 0), new Vector3(right - left + 2, 2, 4), hard, visuals, new Color(0.38f, 0.5f, 0.34f));
        Boundaries.left = Block(map, "left", new Vector3(left - 0.5f, 9, 0), new Vector3(1, 20, 4), hard, visuals, new Color(0.45f, 0.42f, 0.4f)).GameObject;
        Boundaries.right = Block(map, "right", new Vector3(right + 0.5f, 9, 0), new Vector3(1, 20, 4), hard, visuals, new Color(0.45f, 0.42f, 0.4f)).GameObject;

        World = new PromiseWorld();
        World.RegisterTemplate(TemplateKind.Monster, new FighterTemplate());
        Environment = new DefaultEnvironment(camera, World, Boundaries);
        Spawner = new ProjectileFactory(World, Boundaries, Environment);
        MovementRequestSystem.RegisterIn(World.World);
        Collisions = SkillSystems.RegisterIn(World);
    }

    public GameObject Root { get; }
    public MapColliderBoundaries Boundaries { get; }
    public PromiseWorld World { get; }
    public DefaultEnvironment Environment { get; }
    public ProjectileFactory Spawner { get; }
    public ProjectileCollisionSystem Collisions { get; }
    public IReadOnlyList<BoxCollider> Blockers => blockers;

    /// <summary>
    /// A fighter of the default data at a position: its scene object (with the model when a path is given) on the
    /// creature layer with a body collider, its movement, and a skill character that may cast the given skills.
    /// </summary>
    public DefaultSkillCharacter Spawn(CharacterConstantStat kind, string group, Vector3 position, IReadOnlyList<(SkillId Id, SkillFrameConfig Frames)> skills,
        HeroAndMonsterConfig? config, int hp = 1000, string? modelPath = null)
    {
        var go = new GameObject(kind.name.Length > 0 ? kind.name : "Character " + kind.Id) { Layer = LayerUtils.ToEngineLayer(GameLayer.CreatureEntity) };
        go.Transform.Position = position;
        var collision = go.AddComponent<CollisionConfig>();
        var body = go.AddComponent<CapsuleCollider>();
        body.Center = new Vector3(0, 1, 0);
        body.Radius = 0.5f;
        body.Height = 2f;
        body.Direction = 1;
        body.IsTrigger = true;
        collision.ownCollider1 = body;
        if (modelPath is not null && EngineHost.RequireCurrent().Resources.Instantiate(modelPath, go.Transform) is null)
        {
            Log.Warning($"No character model at '{modelPath}'");
        }

        var entity = World.CreateEntityNow(null, TemplateKind.Monster,
            new BuildParameters().Set(BuildKey.EntityType, EntityType.Creature).Set(BuildKey.Group, group));
        entity.AddComponent(new TimeScaleComponent(1f));
        var stats = new KV.Combat.Stats.CharacterStats(new KV.Events.StatSheet(), kind);
        stats.RequireStat(KV.Combat.Stats.StatType.Hp).SetFloatBase(hp);
        // The gallery's fighters carry no equipment; a plain attack lets their hits show in hit points.
        stats.RequireStat(KV.Combat.Stats.StatType.RawAtk).SetFloatBase(100);
        entity.AddComponent(stats);
        entity.AddComponent(new HealthComponent(stats));
        entity.AddComponent(new ShieldDropHistory());
        entity.AddComponent(new KillList());
        entity.AddComponent(new LandedHits());
        entity.AddComponent(new HitFlash(() => go, () => KV.Combat.CombatConfigPreload.FlashColor ?? StageFlash));
        if (AetherComponent.TryCreate(stats, out var aether) && kind.aether > 0) entity.AddComponent(aether!);
        go.AddComponent(new KV.C.E.Reference { Entity = entity });

        var set = new SkillSetComponent();
        var view = CharacterViewComponent.Of(go);
        var movement = new CharacterMovement(stats, view, set, null, Boundaries);
        set.MarkReady();
        entity.AddComponent(movement);
        entity.AddComponent(view);

        StoreMaterials(skills);
        var loadout = skills.Select(s => EquippedSkillEntry.For(s.Id, s.Frames)).ToList();
        var factory = new DefaultSkillFactory(World, loadout, null, Environment, config, null, Spawner);
        var character = new DefaultSkillCharacter(entity, factory, movement, go, group, new CharacterId(kind.groupId, kind.subId));
        var component = entity.AddComponent(new SkillComponent(entity, character.CharacterId(), stats));
        component.SetCharacter(character, loadout, config);
        return character;
    }

    /// <summary>
    /// Parses each skill's events once, as the skill factory reads them, and hands their actions the materials they
    /// name (a burn's tint, a glow), as a fight's preload does; a material the resources lack is left out.
    /// </summary>
    private static void StoreMaterials(IReadOnlyList<(SkillId Id, SkillFrameConfig Frames)> skills)
    {
        var resources = EngineHost.RequireCurrent().Resources;
        foreach (var (_, frames) in skills)
        {
            var collections = frames.eventCollection ??= frames.ParseEventCollection();
            foreach (var action in collections.SelectMany(c => c.events).Select(e => e.Action()))
            {
                foreach (var path in action.ListAllMaterialPaths().Where(p => !string.IsNullOrEmpty(p)).Distinct())
                {
                    if (resources.Load<Material>(path) is { } material) action.TemporarilyStoreMaterial(path, material);
                }
            }
        }
    }

    /// <summary>A bare fighter entity: its kind and group; the stage attaches the rest.</summary>
    private sealed class FighterTemplate : BaseEntityTemplate
    {
        protected override void Build(Entity entity, EntityWorld world, BuildParameters parameters) { }
    }

    public void Step(float dt)
    {
        World.World.Update(dt);
        World.World.LateUpdate(dt);
    }

    private static GameObject Group(GameObject parent, string name) => GalleryBlocks.Group(parent, name);

    private BoxCollider Block(GameObject parent, string name, Vector3 position, Vector3 size, int layer, bool visuals, Color color)
    {
        var box = GalleryBlocks.Block(parent, name, position, size, layer, visuals, color);
        blockers.Add(box);
        return box;
    }
}
