using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Kelvaron.Widgets;
using KV.Combat.Damage;
using KV.Combat.Skills;
using KV.Config;
using KV.Content.Characters;
using KV.Skills;

namespace KV.Dev.SkillGallery;

/// <summary>
/// A developer scene for the skill runtime: the first hero of the default data casts its skills in turn at a
/// training dummy through the fight's own casting gates. Swings and missiles fly, hit and queue damage records,
/// which the screen lists with every refused cast and its reason; a power potion is drunk and the four bombs are
/// thrown; the reel ends with a dash into a wall.
/// </summary>
public static class SkillGalleryScene
{
    public const string Name = "SkillGallery";

    [SceneBuilder(Name, developerOnly: true)]
    public static void Build(Scene scene)
    {
        var set = BuildSet(scene, "Skill Gallery UI", new Color(0.3f, 0.36f, 0.5f), new Vector3(-1f, 3.2f, -24f), 300);
        var driver = set.Camera.AddComponent<SkillGalleryDriver>();
        driver.Stage = set.Stage;
        driver.Board = set.Board;
        BeginWhenTablesLoaded(Name, driver.Begin);
    }

    /// <summary>What the training-stage galleries share: the camera, the stage, and a UI root with a board label.</summary>
    internal readonly record struct TrainingSet(GameObject Camera, SkillGalleryStage Stage, UICamera Ui, UILabel Board);

    internal static TrainingSet BuildSet(Scene scene, string uiName, Color background, Vector3 cameraAt, int boardHeight,
        float halfWidth = SkillGalleryStage.Right)
    {
        var host = EngineHost.RequireCurrent();
        KV.Content.Templates.GameTemplates.Install(host);
        CharacterModels.Install(host.Resources);

        var cam = new GameObject("Main Camera", scene) { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 34f;
        camera.BackgroundColor = background;
        cam.Transform.Position = cameraAt;

        var ui = UITools.CreateUI(1, uiName);
        var board = UITools.AddLabel(ui.GameObject, "Loading the character tables…", UIStyle.SmallSize, 1);
        board.Pivot = UIPivot.TopLeft;
        board.Transform.LocalPosition = new Vector3(-620, 345, 0);
        board.SetDimensions(1240, boardHeight);
        board.Effect = UILabelEffect.Shadow;

        return new TrainingSet(cam, new SkillGalleryStage(scene, visuals: true, camera, halfWidth), ui, board);
    }

    /// <summary>Calls <paramref name="begin"/> with the character tables once they have loaded.</summary>
    internal static void BeginWhenTablesLoaded(string gallery, Action<HeroAndMonsterConfig> begin)
    {
        var config = new ConfigManager(EngineHost.RequireCurrent());
        config.LoadAll(ResourceGroup.Dungeon, LoadMode.Instantly).Then(
            () => begin(config.Get<HeroAndMonsterConfig>()),
            e => Log.Error(gallery + ": the character tables did not load: " + e.Message));
    }
}

/// <summary>One step of the gallery's reel: a skill to cast, or something the stage does between casts.</summary>
public sealed record ReelStep(string Note, SkillId? Skill = null, Action<SkillGalleryDriver>? Before = null);

/// <summary>Steps the stage, casts the reel, and lists casts, refusals and the damage the dummy receives.</summary>
public sealed class SkillGalleryDriver : Behaviour
{
    public const float Pause = 1.1f;
    public const float HeroHome = -1.2f;
    private const int Lines = 12;

    private readonly List<string> lines = new();
    private int next;
    private float rest = 0.6f;
    private bool reading;

    public SkillGalleryStage Stage { get; set; } = null!;
    public UILabel? Board { get; set; }
    public DefaultSkillCharacter? Hero { get; private set; }
    public DefaultSkillCharacter? Dummy { get; private set; }
    public List<ReelStep> Reel { get; } = new();
    public IReadOnlyList<string> Lines_ => lines;
    public int DamageRecords { get; private set; }
    public int Refusals { get; private set; }
    public Dictionary<string, string> LastRefusalBySkill { get; } = new();

    public static readonly string[] HeroSkills =
    [
        "1_NormalAttack1_1", "1_NormalAttack2_1", "1_NormalAttack3_1", "1_DashAttack1_1", "1_ChargedAttack1_1",
        "1_Skill1_1", "1_Skill2_1", "1_Skill3_1", "1_Skill4_1",
    ];

    /// <summary>The universal dash as the hero holds it: the shared configuration under the hero's own number.</summary>
    public const string DashSkill = "1_Dash1_1";

    /// <summary>A universal skill with one charge that never comes back.</summary>
    public const string ChargeSkill = "1_Resurrect1_1";

    /// <summary>The consumables as the hero holds them: a power potion drunk, then the four bombs thrown from afar.</summary>
    public static readonly string[] ConsumableSkills =
        ["1_ConsumableItem2_1", "1_ConsumableItem3_1", "1_ConsumableItem3_2", "1_ConsumableItem3_3", "1_ConsumableItem3_4"];

    /// <summary>Builds the hero, the dummy and the reel once the tables are in.</summary>
    public void Begin(HeroAndMonsterConfig config)
    {
        var resources = EngineHost.RequireCurrent().Resources;
        var skills = new List<(SkillId, SkillFrameConfig)>();
        foreach (var text in HeroSkills.Append(DashSkill).Append(ChargeSkill).Concat(ConsumableSkills))
        {
            var id = new SkillId(text);
            var path = text is DashSkill or ChargeSkill || ConsumableSkills.Contains(text)
                ? SkillConfigAssets.UniversalSkillConfigPath(new SkillId(0, id.Category, id.Index, id.Level))
                : SkillConfigAssets.SkillConfigPath(1, id);
            if (resources.Load<SkillFrameConfig>(path) is { } frames) skills.Add((id, frames));
            else Log.Error("SkillGallery: no skill configuration at " + path);
        }
        var heroKind = config.GetConstantStat(new CharacterId(1, 1));
        Hero = Stage.Spawn(heroKind, "A", new Vector3(HeroHome, 0, 0), skills, config, modelPath: CharacterModels.ModelPath(1, 1));
        var dummyKind = new CharacterConstantStat { groupId = 101, subId = 1, name = "Training dummy", moveSpeed = 0f, immovable = true };
        Dummy = Stage.Spawn(dummyKind, "B", new Vector3(0.8f, 0, 0), [], config, hp: 100000, modelPath: CharacterModels.ModelPath(101, 1));

        foreach (var text in HeroSkills.Take(5)) Reel.Add(new ReelStep("combo", new SkillId(text)));
        Reel.Add(new ReelStep("no aether yet", new SkillId("1_Skill1_1")));
        Reel.Add(new ReelStep("the dummy's hits filled the aether", new SkillId("1_Skill1_1"), d => d.FillAether()));
        Reel.Add(new ReelStep("again at once", new SkillId("1_Skill1_1")));
        foreach (var text in HeroSkills.Skip(6)) Reel.Add(new ReelStep("active skill", new SkillId(text), d => d.FillAether()));
        Reel.Add(new ReelStep("a second cast in the same frame: its only charge is spent", new SkillId(ChargeSkill),
            d => d.TryCast(new ReelStep("one charge", new SkillId(ChargeSkill)))));
        Reel.Add(new ReelStep("power potion", new SkillId(ConsumableSkills[0])));
        foreach (var text in ConsumableSkills.Skip(1)) Reel.Add(new ReelStep("bomb thrown from afar", new SkillId(text), d => d.PlaceHero(HeroHome - 2.5f, Direction.Right)));
        Reel.Add(new ReelStep("dash into the wall", new SkillId(DashSkill), d => d.PlaceHero(SkillGalleryStage.Left + 2f, Direction.Left)));
        reading = true;
        Show();
    }

    protected override void Update()
    {
        var dt = EngineHost.RequireCurrent().Time.DeltaTime;
        Stage.Step(dt);
        if (!reading || Hero is null) return;
        ReadDamage();
        if (Hero.GetOngoingSkillIds().Count > 0) return;
        rest -= dt;
        if (rest > 0f) return;
        rest = Pause;
        var step = Reel[next];
        next = (next + 1) % Reel.Count;
        if (next == 0) Hero.GetCastingRequirements().Values.ToList().ForEach(ResetGates);
        if (step.Before is null && step.Skill is not null) PlaceHero(HeroHome, Direction.Right);
        step.Before?.Invoke(this);
        TryCast(step);
    }

    /// <summary>Casts a step's skill; a refused cast is listed with its reason.</summary>
    public void TryCast(ReelStep step)
    {
        if (Hero is null || step.Skill is null) return;
        try
        {
            Hero.Cast(step.Skill, SkillCastingSource.UserInput());
            Write($"[b]{step.Skill}[/b] cast ({step.Note})");
        }
        catch (SkillNotCastableException refused)
        {
            Refusals++;
            var reason = Hero.GetCastingRequirement(step.Skill)?.GetFailureReason() ?? refused.Message;
            LastRefusalBySkill[step.Skill.Text] = reason;
            Write($"[FF8A65]{step.Skill} refused: {reason}[-] ({step.Note})");
        }
    }

    public void FillAether()
    {
        var pool = Hero?.Entity?.GetComponent<AetherComponent>();
        pool?.Gain(pool.GetMaximum());
    }

    public void PlaceHero(float x, Direction facing)
    {
        if (Hero?.Movement is not { } movement) return;
        movement.Teleport(new Vector3(x, 0, 0));
        movement.Face(facing);
    }

    private static void ResetGates(CastingRequirement requirement)
    {
        foreach (var resource in requirement.Resources)
        {
            switch (resource)
            {
                case CooldownResource cooldown: cooldown.Reset(); break;
                case RechargingChargeResource charges: charges.Reset(); break;
                case ChargeResource charges: charges.Reset(); break;
            }
        }
    }

    private void ReadDamage()
    {
        var health = Dummy?.Entity?.GetComponent<HealthComponent>();
        if (health is null || health.PendingDamage.Count == 0) return;
        // Read before the next world update, whose damage pass turns them into hit-point loss and modifiers.
        foreach (var record in health.PendingDamage)
        {
            DamageRecords++;
            var source = record.sources.First as SkillDamageSource;
            var modifiers = string.Join(", ", record.modifiersByPhase.Values.SelectMany(l => l).Select(m => m.GetKind()));
            Write($"  [81C784]hit[-] {Dummy!.SceneObject()?.Name} by {source?.SkillId}: scale {record.damageScale:0.##} × {record.targetScale:0.##}, " +
                  $"hp {health.Hp}, state {Dummy.State()}{(modifiers.Length > 0 ? ", modifiers " + modifiers : "")}");
        }
    }

    /// <summary>Every line written since the scene began.</summary>
    public List<string> History { get; } = new();

    private void Write(string line)
    {
        History.Add(line);
        lines.Add(line);
        if (lines.Count > Lines) lines.RemoveAt(0);
        Show();
    }

    private void Show()
    {
        if (Board is null) return;
        var aether = Hero?.Entity?.GetComponent<AetherComponent>();
        var header = $"[b]Skill gallery[/b]   damage records queued on the dummy: {DamageRecords}   refused casts: {Refusals}   " +
                     $"aether {aether?.GetCurrent() ?? 0}/{aether?.GetMaximum() ?? 0}   live projectiles: {Stage.Collisions.ActiveEntities.Count}";
        Board.Text = header + "\n" + string.Join("\n", lines);
    }
}
