using KV.Combat.Skills.Events.Actions;
using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using KV.Combat;
using KV.Combat.Stats;
using KV.Config;
using KV.Core.Gameplay;
using KV.Movement;
using KV.Skills;
using CollisionConfig = KV.Combat.Collider;

namespace KV.Dev.MovementGallery;

/// <summary>
/// A stage to move characters on: a floor strip between two walls, a ceiling over the middle, a row of steps,
/// crates, a floating ledge and a low block, all hard or soft blockers; and a fight world whose movement system
/// moves the characters spawned on it. The gallery, the movement tests and the movement benchmark share it.
/// </summary>
public sealed class MovementGalleryStage
{
    public const float Left = -14f;
    public const float Right = 14f;
    public const float CeilingY = 6f;

    private readonly List<BoxCollider> _blockers = new();
    private readonly List<CharacterMovement> _characters = new();

    private MovementGalleryStage(Scene? scene, bool visuals)
    {
        LayerUtils.DefineEngineLayers();
        Root = new GameObject("MovementStage", scene);
        var map = new GameObject("Map", scene);
        map.Transform.SetParent(Root.Transform, false);
        Boundaries = map.AddComponent<MapColliderBoundaries>();
        var hard = LayerUtils.ToEngineLayer(GameLayer.HardBlock);
        var soft = LayerUtils.ToEngineLayer(GameLayer.SoftBlock);
        var stone = new Color(0.45f, 0.42f, 0.4f);
        var wood = new Color(0.62f, 0.45f, 0.28f);

        var bottom = Group(map, "bottom");
        var top = Group(map, "top");
        Boundaries.bottom = bottom;
        Boundaries.top = top;
        Block(bottom, "Floor", new Vector3(0, -1, 0), new Vector3(Right - Left + 2, 2, 4), hard, visuals, new Color(0.4f, 0.52f, 0.33f));
        Boundaries.left = Block(map, "WallLeft", new Vector3(Left - 0.5f, 19, 0), new Vector3(1, 40, 4), hard, visuals, stone).GameObject;
        Boundaries.right = Block(map, "WallRight", new Vector3(Right + 0.5f, 19, 0), new Vector3(1, 40, 4), hard, visuals, stone).GameObject;
        Block(top, "Ceiling", new Vector3(-2, CeilingY + 0.5f, 0), new Vector3(8, 1, 4), hard, visuals, stone);

        // Steps up to the right, a crate stack, a ledge to land on and a low block to roll against.
        for (int i = 0; i < 3; i++)
        {
            float h = 0.3f * (i + 1);
            Block(map, "Step" + i, new Vector3(5 + i, h / 2f, 0), new Vector3(1, h, 2), hard, visuals, stone);
        }
        Block(map, "StepTop", new Vector3(9, 0.45f, 0), new Vector3(2, 0.9f, 2), hard, visuals, stone);
        Block(map, "Crate", new Vector3(-8, 0.6f, 0), new Vector3(1.2f, 1.2f, 1.2f), soft, visuals, wood);
        Block(map, "CrateTop", new Vector3(-8.2f, 1.65f, 0), new Vector3(0.9f, 0.9f, 0.9f), soft, visuals, wood);
        Block(map, "Ledge", new Vector3(-3, 2.6f, 0), new Vector3(3, 0.4f, 2), soft, visuals, wood);
        Block(map, "LowBlock", new Vector3(12, 0.5f, 0), new Vector3(1, 1, 2), hard, visuals, stone);

        World = new EntityWorld(logSystemFailures: true);
        System = MovementRequestSystem.RegisterIn(World);
    }

    public GameObject Root { get; }
    public MapColliderBoundaries Boundaries { get; }
    public EntityWorld World { get; }
    public MovementRequestSystem System { get; }

    /// <summary>Every blocker of the stage: floor, walls, ceiling, steps, crates, ledge.</summary>
    public IReadOnlyList<BoxCollider> Blockers => _blockers;

    public IReadOnlyList<CharacterMovement> Characters => _characters;

    public static MovementGalleryStage Build(Scene? scene = null, bool visuals = false) => new(scene, visuals);

    /// <summary>
    /// A character of the given kind at a position: a scene object on the creature layer with the default collision
    /// spheres (and the model, when a path is given), as an entity of the stage's world.
    /// </summary>
    public CharacterMovement Spawn(CharacterConstantStat kind, Vector3 position, string? modelPath = null, JumpAction? jump = null)
    {
        var go = new GameObject(kind.name.Length > 0 ? kind.name : "Character " + kind.Id);
        go.Layer = LayerUtils.ToEngineLayer(GameLayer.CreatureEntity);
        go.Transform.Position = position;
        go.AddComponent<CollisionConfig>();
        if (modelPath is not null)
        {
            var host = EngineHost.RequireCurrent();
            var model = host.Resources.Instantiate(modelPath, go.Transform);
            if (model is null) Log.Warning($"No character model at '{modelPath}'");
        }
        var skills = new SkillSetComponent();
        if (jump is not null) skills.FirstCollectionJumps.Add(jump);
        var view = CharacterViewComponent.Of(go);
        var movement = new CharacterMovement(new CharacterStats(new KV.Events.StatSheet(), kind), view, skills, null, Boundaries);
        skills.MarkReady();
        var entity = World.CreateEntity();
        entity.AddComponent(movement);
        entity.AddComponent(view);
        entity.Enable();
        _characters.Add(movement);
        return movement;
    }

    /// <summary>Runs the world's systems for one frame (the movement system among them).</summary>
    public void Step(float dt) => World.Update(dt);

    /// <summary>Whether a character's collision spheres reach into any blocker deeper than the tolerance.</summary>
    public bool IsInsideBlocker(CharacterMovement character, float tolerance, out string where)
    {
        var controller = character.Controller!;
        var config = character.SceneObject!.GetComponent<CollisionConfig>()!;
        foreach (var sphere in config.spheres)
        {
            var centre = controller.SpherePosition(sphere);
            foreach (var blocker in _blockers)
            {
                if (Physics.ComputeSpherePenetration(centre, config.radius, blocker, out _, out float depth) && depth > tolerance)
                {
                    where = $"{sphere} at {centre} is {depth:0.000} into {blocker.Name}";
                    return true;
                }
            }
        }
        where = "";
        return false;
    }

    private static GameObject Group(GameObject parent, string name) => GalleryBlocks.Group(parent, name);

    private BoxCollider Block(GameObject parent, string name, Vector3 position, Vector3 size, int layer, bool visuals, Color color)
    {
        var box = GalleryBlocks.Block(parent, name, position, size, layer, visuals, color);
        _blockers.Add(box);
        return box;
    }
}
