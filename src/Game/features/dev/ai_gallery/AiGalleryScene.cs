using System.Numerics;
using Kelvaron.Ecs;
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.AI;
using KV.Combat.World;
using KV.Config;
using KV.Content.Characters;
using KV.Dev.HeroGallery;
using KV.Dev.MovementGallery;

namespace KV.Dev.AiGallery;

/// <summary>
/// Developer scene: the two default heroes on the movement stage, each driven by a behaviour tree pressing its
/// simulated input — the first by the hero's automatic mode ("CHARACTER_1"), the second by the stand-in tree
/// ("MONSTER_TEST") — so they find each other, turn, run in, dash and attack through their real input buffers
/// and state machines. Tab picks a hero and its keys take over alongside its tree, as in the hero gallery.
/// </summary>
public static class AiGalleryScene
{
    public const string Name = "AiGallery";

    /// <summary>The tree of each hero group.</summary>
    public static readonly IReadOnlyDictionary<int, string> Trees = new Dictionary<int, string> { [1] = "CHARACTER_1", [2] = "MONSTER_TEST" };

    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var set = HeroGalleryScene.BuildSet(scene, "AI Gallery UI", new Color(0.30f, 0.36f, 0.52f));
        // The trees press first, then the hero driver steps the state machines that read the presses.
        var brains = set.Camera.AddComponent<AiGalleryDriver>();
        var driver = set.Camera.AddComponent<HeroGalleryDriver>();
        driver.Stage = set.Stage;
        brains.Heroes = driver;
        brains.Help = set.Help;
        HeroGalleryScene.SpawnHeroesWhenLoaded(driver, "AiGallery");
    }
}

/// <summary>Gives each gallery hero an entity, its simulated input and a behaviour tree, and ticks the trees once a frame.</summary>
public sealed class AiGalleryDriver : Behaviour
{
    private readonly PromiseWorld _world = new();
    private readonly List<(HeroGalleryHero Hero, AiContext Context)> _brains = new();
    private string _shown = string.Empty;

    public HeroGalleryDriver Heroes { get; set; } = null!;
    public UILabel? Help { get; set; }
    public IReadOnlyList<AiContext> Contexts => _brains.Select(b => b.Context).ToList();

    protected override void Update()
    {
        var dt = EngineHost.RequireCurrent().Time.DeltaTime;
        AttachNewHeroes();
        foreach (var (_, context) in _brains) context.Update(dt);
        ShowHelp();
    }

    private void AttachNewHeroes()
    {
        if (Heroes is null || _brains.Count == Heroes.Heroes.Count) return;
        foreach (var hero in Heroes.Heroes)
        {
            if (hero.Machine is not { } machine || _brains.Any(b => b.Hero == hero)) continue;
            if (!AiGalleryScene.Trees.TryGetValue(hero.Group, out var tag) || Utils.LoadConfig(tag) is not { } config)
            {
                Log.Warning($"AiGallery: no behaviour tree for hero group {hero.Group}");
                continue;
            }
            var entity = _world.World.CreateEntity();
            entity.Group = hero.Group == 1 ? TeamGroups.A : TeamGroups.B;
            entity.AddComponent(new EntityTypeComponent(EntityType.Creature));
            entity.AddComponent(hero.Movement);
            entity.AddComponent(new AiCharacterInput(hero.Buffer));
            entity.AddComponent(new AiHeroState(machine, hero.Movement));
            entity.Enable();
            var context = new AiContext(entity, config, _world, 1f, null, null);
            context.Start();
            _brains.Add((hero, context));
            Log.Info($"AiGallery: hero {hero.Group} runs the tree {tag}");
        }
    }

    private int _frame;

    private void ShowHelp()
    {
        // A few times a second is enough for a help text.
        if (Help is null || _frame++ % 15 != 0) return;
        var text = "AI gallery — each hero runs its behaviour tree through its own input and state machine.   Tab: pick a hero, its keys join in\n";
        foreach (var (hero, context) in _brains)
        {
            var found = _brains.FirstOrDefault(b => ReferenceEquals(b.Context.Self, context.Target)).Hero;
            var target = found is null ? "none" : "hero " + found.Group;
            text += $"hero {hero.Group} [{AiGalleryScene.Trees[hero.Group]}]  state {hero.Machine?.CurrentStateName()}  target {target}  x {hero.Movement.Position.X:0.0}\n";
        }
        if (text == _shown) return;
        _shown = text;
        Help.Text = text;
    }
}
