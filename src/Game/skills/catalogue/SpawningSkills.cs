using KV.Combat.Damage;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.World;

namespace KV.Combat.Skills.Logics;

public sealed class ZOffsetSpawnInfo
{
    public float heightFrom = 3f;
    public float heightTo = 5f;
    public float timeToPeak = 0.5f;
    public float timeToGround = 0.5f;
    public float distance = 3f;
    public float timeToFloat;
    public float scale;

    public static ZOffsetSpawnInfo ParseFromJson(string? text) => CatalogueSettings.Parse<ZOffsetSpawnInfo>(text);
}

public sealed class SpawnPetInfo
{
    public int activeFrame;
    public Vector2 offset;

    public static SpawnPetInfo ParseFromJson(string? text) => CatalogueSettings.Parse<SpawnPetInfo>(text);
}

public sealed class AlliesSkillInvocationInfo
{
    public int activateAt;
    public float radius = 5f;
    public int interval = 15;
    public string gId = "";
    public string sId = "";
    public string skillId = "";

    public static AlliesSkillInvocationInfo ParseFromJson(string? text) => CatalogueSettings.Parse<AlliesSkillInvocationInfo>(text);
}

/// <summary>
/// A monster that hops into the fight from behind the play plane: a random look (a little larger or smaller, one of
/// its "material" effects), then a jump of random height toward its facing while its depth goes evenly to the plane.
/// </summary>
public sealed class ZOffsetSpawnSkill : RandomLookSkill
{
    private readonly ZOffsetSpawnInfo info;
    private bool jumped;
    private float totalJumpDuration;
    private float speedZ;
    private bool isZSetToFinalValue;

    public ZOffsetSpawnSkill(Dependencies dependencies) : base(dependencies) => info = CatalogueSettings.Of(dependencies.SkillConfig, ZOffsetSpawnInfo.ParseFromJson);

    public float JumpHeight { get; private set; }

    protected override float ScaleRange => info.scale;

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        var movement = (caster as DefaultSkillCharacter)?.Movement;
        if (!jumped)
        {
            jumped = true;
            JumpHeight = GameRandom.Range(info.heightFrom, info.heightTo);
            caster.JumpOverDistance(JumpHeight, info.timeToPeak, info.distance, info.timeToGround, false, info.timeToFloat, false, false, true, false);
            totalJumpDuration = info.timeToPeak + info.timeToFloat + info.timeToGround;
            speedZ = totalJumpDuration > 0f ? MathF.Abs(caster.Position().Z) / totalJumpDuration : 0f;
        }
        if (movement is null || isZSetToFinalValue) return;
        if (Elapsed >= totalJumpDuration)
        {
            isZSetToFinalValue = true;
            movement.Move(new Vector3(0f, 0f, -caster.Position().Z));
        }
        else movement.Move(new Vector3(0f, 0f, speedZ * deltaTime));
    }
}

/// <summary>
/// A monster that rises from below the ground line: its model is lifted by its own depth and its controller settles,
/// its body standing on the ground while its model is still down where it came in; over the skill the model rises
/// back to the body, and it stands on the ground line once the skill ends, however it ends.
/// </summary>
public sealed class NegativeYOffsetSpawnSkill(DefaultKvSkill.Dependencies dependencies) : DefaultKvSkill(dependencies)
{
    private Kelvaron.Engine.Transform? model;
    private Vector3 rest;
    private float depth;

    /// <summary>The height the monster came in at, which its model was lifted by.</summary>
    public float Depth => depth;

    /// <summary>The model being raised, or null before the cast.</summary>
    public Kelvaron.Engine.Transform? Model => model;

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        model = CatalogueSettings.ModelOf(character)
                ?? throw new InvalidOperationException("A rise from below the ground needs the character's model");
        rest = model.LocalPosition;
        depth = character.Position().Y;
        model.LocalPosition += new Vector3(0f, depth, 0f);
        (character as DefaultSkillCharacter)?.Movement?.Move(Vector3.Zero);
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (model is null || depth == 0f) return;
        // Quick out of the ground, slowing as it reaches the top.
        var left = Duration > 0f ? 1f - Math.Clamp(Elapsed / Duration, 0f, 1f) : 0f;
        model.LocalPosition = rest + new Vector3(0f, depth * left * left, 0f);
    }

    public override void OnPreFinish(SkillCharacter character)
    {
        base.OnPreFinish(character);
        if (model is not null && depth != 0f) model.LocalPosition = rest;
    }
}

/// <summary>Reads the hero's data at its active frame; the pet itself comes from the pet spawner, not from this skill.</summary>
public sealed class SpawnPetKvSkill : DefaultKvSkill
{
    private readonly SpawnPetInfo info;
    private readonly float activeAt;
    private bool activated;

    public SpawnPetKvSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, SpawnPetInfo.ParseFromJson);
        activeAt = FrameTime.Default.ToSeconds(info.activeFrame);
    }

    public bool Activated => activated;
    public object? MainCharacterData { get; private set; }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (activated || Elapsed < activeAt) return;
        activated = true;
        var parameters = (caster as DefaultSkillCharacter)?.Entity?.GetComponent<BuildParametersComponent>()?.Parameters;
        if (parameters is not null && parameters.TryGet<object>(BuildKey.MainCharacterData, out var data) && parameters.Has(BuildKey.ConfigManager))
            MainCharacterData = data;
    }
}

/// <summary>Calls the allies of one kind around the caster to cast a skill one after another, nearest first.</summary>
public sealed class AlliesSkillInvocation : DefaultKvSkill
{
    private readonly AlliesSkillInvocationInfo info;
    private readonly float activateAt;
    private bool isActivated;

    public AlliesSkillInvocation(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, AlliesSkillInvocationInfo.ParseFromJson);
        activateAt = FrameTime.Default.ToSeconds(info.activateAt);
    }

    public IReadOnlyList<SkillCharacter> Called { get; private set; } = [];

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (isActivated || Elapsed < activateAt) return;
        KV.SceneTools.GizmosDisplay.Show(new KV.SceneTools.SphereShape(info.radius, caster.Position(), Color.Green, 1f), 1f);
        isActivated = true;
        var id = new SkillId(info.skillId);
        var group = int.Parse(info.gId, NumberStyles.Integer, CultureInfo.InvariantCulture);
        int? number = info.sId.Length == 0 ? null : int.Parse(info.sId, NumberStyles.Integer, CultureInfo.InvariantCulture);
        var own = (caster as DefaultSkillCharacter)?.Entity;
        var world = Dependencies_.EntityWorld;
        if (own is null || world is null) return;
        var candidates = new List<(SkillCharacter Character, HeroInputBufferRef Input, float Distance)>();
        foreach (var entity in world.FindEntitiesByAspect(Aspect.All(typeof(HealthComponent))))
        {
            if (entity.GetComponent<SkillComponent>()?.Character() is not { } ally) continue;
            var kind = ally.CharacterId();
            if (kind.GroupId != group || (number is { } n && kind.SubId != n) || entity.Group != own.Group) continue;
            var distance = Vector3.Distance(ally.Position(), caster.Position());
            if (distance > info.radius) continue;
            var input = entity.GetComponent<FighterInput>()?.Buffer
                        ?? throw new InvalidCastException($"The ally {kind.Text} takes no skill requests");
            if (input.IsSkillHeld() && Equals(input.HeldSkillId(), id)) continue;
            candidates.Add((ally, new HeroInputBufferRef(input), distance));
        }
        candidates.Sort((a, b) => ((int)a.Distance).CompareTo((int)b.Distance));
        Called = candidates.Select(c => c.Character).ToList();
        for (var k = 1; k <= candidates.Count; k++)
        {
            var input = candidates[k - 1].Input.Buffer;
            caster.AddLoopableElement(new WaitThenTrigger(FrameTime.Default.ToSeconds(k * info.interval), () => input.RequestSkill(id)));
        }
    }

    private readonly record struct HeroInputBufferRef(KV.Combat.Hero.HeroInputBuffer Buffer);
}

/// <summary>
/// Waits its seconds, then runs its action once; it lives on the character, so it runs on after its skill ends. An
/// interruptible one is called off by an interrupt; another waits on through it.
/// </summary>
public class WaitThenTrigger(float seconds, Action action, bool interruptible = true) : ILoopableElement
{
    private float elapsed;
    private bool done;

    public void Update(float deltaTime)
    {
        if (done) return;
        elapsed += deltaTime;
        if (elapsed < seconds) return;
        done = true;
        action();
    }

    public void LateUpdate(float deltaTime) { }

    public void Interrupt()
    {
        if (interruptible) done = true;
    }

    public bool IsFinished() => done;
}
