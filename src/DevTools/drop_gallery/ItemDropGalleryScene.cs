using System.Numerics;
using Kelvaron.Engine;
using KV.Combat.Commands;
using KV.Combat.Dungeon.Run;
using KV.Combat.Skills;
using KV.Combat.Skills.Logics;
using KV.Config;
using KV.Content.Characters;
using KV.Dev.SkillGallery;
using KV.ES;
using KV.Feature.E;
using KV.Skills;

namespace KV.Dev.DropGallery;

/// <summary>
/// A developer scene for dropped items: four loot holders of the default data throw out a common, a magic, an epic
/// and a legendary item beside the hero; the hero steps onto the first (a pick-up by touch), then the round is completed
/// and the others fly into the hero's chest. The board lists each item's phase and what was handed over; the reel
/// starts again. T moves the hero onto the nearest lying item, C completes the round at once.
/// </summary>
public static class ItemDropGalleryScene
{
    public const string Name = "ItemDropGallery";

    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var set = SkillGalleryScene.BuildSet(scene, "Item Drop Gallery UI", new Color(0.28f, 0.34f, 0.42f), new Vector3(1f, 2.6f, -18f), 200);
        var driver = set.Camera.AddComponent<ItemDropGalleryDriver>();
        driver.Stage = set.Stage;
        driver.Board = set.Board;
        SkillGalleryScene.BeginWhenTablesLoaded(Name, driver.Begin);
    }
}

/// <summary>Throws the items, touches the first, completes the round and lists what each item does.</summary>
public sealed class ItemDropGalleryDriver : Behaviour
{
    public static readonly SkillId DropSkill = new("100_Spawn1_1");
    public const float TouchAt = 2.5f;
    public const float CompleteAt = 4.5f;
    public const float RoundLength = 9f;

    private static readonly (float X, Rarity Rarity, EquipmentSlot? Slot)[] Items =
    [
        (-0.5f, Rarity.Common, null), (1.6f, Rarity.Magic, EquipmentSlot.Ring), (3.4f, Rarity.Epic, EquipmentSlot.Chest),
        (5.2f, Rarity.Legendary, EquipmentSlot.Weapon),
    ];

    private readonly List<(DefaultSkillCharacter Holder, ItemDropSkill Skill, string Name)> drops = new();
    private readonly List<string> handedOver = new();
    private HeroAndMonsterConfig? config;
    private SkillFrameConfig? frames;
    private float clock;
    private bool touched;
    private bool completed;

    public SkillGalleryStage Stage { get; set; } = null!;
    public Kelvaron.Widgets.UILabel? Board { get; set; }
    public DefaultSkillCharacter? Hero { get; private set; }
    public IReadOnlyList<(DefaultSkillCharacter Holder, ItemDropSkill Skill, string Name)> Drops => drops;
    public IReadOnlyList<string> HandedOver => handedOver;
    public int Rounds { get; private set; }

    public void Begin(HeroAndMonsterConfig tables)
    {
        config = tables;
        frames = EngineHost.RequireCurrent().Resources.Load<SkillFrameConfig>(SkillConfigAssets.SkillConfigPath(100, DropSkill));
        if (frames is null)
        {
            Log.Error("ItemDropGallery: no item-drop skill at " + SkillConfigAssets.SkillConfigPath(100, DropSkill));
            return;
        }
        Hero = Stage.Spawn(tables.GetConstantStat(new CharacterId(1, 1)), "A", new Vector3(-3f, 0, 0), [], tables, modelPath: CharacterModels.ModelPath(1, 1));
        StartRound();
    }

    protected override void Update()
    {
        var dt = EngineHost.RequireCurrent().Time.DeltaTime;
        Stage.Step(dt);
        if (Hero is null) return;
        clock += dt;
        var input = EngineHost.RequireCurrent().Input;
        if (input.GetKeyDown(Key.T) || (!touched && clock >= TouchAt)) TouchNearest();
        if (input.GetKeyDown(Key.C) || (!completed && clock >= CompleteAt)) Complete();
        if (clock >= RoundLength) StartRound();
        Show();
    }

    /// <summary>Puts the hero on the nearest item still lying on the floor.</summary>
    public void TouchNearest()
    {
        touched = true;
        if (Hero?.Movement is not { } movement) return;
        var hero = Hero.Position();
        var lying = drops.SelectMany(d => d.Skill.GetLaunchedProjectiles()).Where(p => !p.IsDeleted && p.Entity is not null)
            .Select(p => p.Entity!.GetComponent<KV.Combat.Skills.Projectiles.ProjectilePositionComponent>()!.Position)
            .OrderBy(p => MathF.Abs(p.X - hero.X)).ToList();
        if (lying.Count > 0) movement.Teleport(new Vector3(lying[0].X, 0, 0));
    }

    /// <summary>The round is won: every item still lying flies to the hero.</summary>
    public void Complete()
    {
        completed = true;
        foreach (var (_, skill, _) in drops) skill.OnDungeonEnd(null, RunStatus.Completed);
    }

    private void StartRound()
    {
        foreach (var (holder, skill, _) in drops)
        {
            holder.FinishSkill(skill);
            holder.Entity?.Delete();
            if (holder.SceneObject() is { } body) EngineObject.Destroy(body);
        }
        drops.Clear();
        clock = 0f;
        touched = completed = false;
        Rounds++;
        Hero?.Movement?.Teleport(new Vector3(-3f, 0, 0));
        var holderKind = config!.GetConstantStat(new CharacterId(100, 1));
        foreach (var (x, rarity, slot) in Items)
        {
            var holder = Stage.Spawn(holderKind, "B", new Vector3(x, 0.8f, 0), [(DropSkill, frames!)], config, hp: 1);
            var skill = (ItemDropSkill)holder.Cast(DropSkill, SkillCastingSource.System());
            AbsRewardLogic item = slot is { } s ? new EquipmentRewardLogic(new EquipmentConfigId(s, rarity, EquipmentGrade.One, 1, 0f, [])) : new GoldRewardLogic(50);
            var name = (slot?.ToString() ?? "Gold") + " (" + rarity + ")";
            var signal = new EquipmentPickupSignal();
            signal.AddListener(_ => handedOver.Add(name));
            holder.Entity!.AddComponent(new DroppedEquipment(item, new GalleryLook(rarity, name), signal));
            drops.Add((holder, skill, name));
        }
    }

    private void Show()
    {
        if (Board is null) return;
        var lines = drops.Select(d => $"  {d.Name}: {PhaseOf(d.Skill)}");
        Board.Text = $"[b]Item drop gallery[/b]   round {Rounds}   t {clock:0.0} s   T touch   C complete\n" + string.Join("\n", lines) +
                     "\n  handed over: " + string.Join(", ", handedOver.TakeLast(6));
    }

    private static string PhaseOf(ItemDropSkill skill) =>
        skill.HasDeliveredItem ? "handed over"
        : skill.HasReachedTarget ? "arrived"
        : skill.IsFollowActivated ? "flying to the hero"
        : skill.GetLaunchedProjectiles().Count > 0 ? "thrown, lying"
        : "waiting for its item";

    /// <summary>What the holder reads of an item's look: its rarity and name.</summary>
    private sealed class GalleryLook(Rarity rarity, string name) : AbsVisualInfo
    {
        public override string IconName() => "";
        public override string IconAtlasName() => "";
        public override Rarity Rarity() => rarity;
        public override string Name() => name;
        public override string ItemType() => "";
        public override string Desc() => "";
    }
}
