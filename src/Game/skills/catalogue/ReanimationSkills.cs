using System.Numerics;
using KV.Config;
using KV.Skills;

namespace KV.Combat.Skills.Logics;

public sealed class ReanimateInfo
{
    public int translateAt;
    public int translationDuration = 1;
    public int reanimateAt;
    public int breakAt;

    public static ReanimateInfo ParseFromJson(string? text) => CatalogueSettings.Parse<ReanimateInfo>(text);
}

/// <summary>
/// Brings a sealed creature to life: it rises out of the ground (its depth and its model's height go evenly to the
/// play plane), the seal effects of its running spawn skills break, and those spawn skills are cast again.
/// </summary>
public class ReanimateSkill : DefaultKvSkill
{
    private readonly ReanimateInfo info;
    private float translateAt;
    private float reanimateAt;
    private float breakAt;
    private float translateDuration;
    private float speedZ;
    private float speedY;
    private bool isTriggered;
    private bool isZSetToFinalValue;
    private bool isBroke;
    private Kelvaron.Engine.Transform? model;
    private Vector3 originalRendererPos;

    public ReanimateSkill(Dependencies dependencies) : base(dependencies)
    {
        info = CatalogueSettings.Of(dependencies.SkillConfig, ReanimateInfo.ParseFromJson);
        translateAt = FrameTime.Default.ToSeconds(info.translateAt);
        reanimateAt = FrameTime.Default.ToSeconds(info.reanimateAt);
        breakAt = FrameTime.Default.ToSeconds(info.breakAt);
    }

    public bool Reanimated => isTriggered;
    public bool SealBroken => isBroke;

    public float GetTranslationDuration() => FrameTime.Default.ToSeconds(info.translationDuration);
    public float GetTranslateAt() => translateAt;
    public float GetReanimateAt() => reanimateAt;
    public float GetBreakAt() => breakAt;
    public void SetTranslateAt(float seconds) => translateAt = seconds;
    public void SetReanimateAt(float seconds) => reanimateAt = seconds;
    public void SetBreakAt(float seconds) => breakAt = seconds;

    public override void OnCast(SkillCharacter character)
    {
        base.OnCast(character);
        // A character whose model is not there yet still rises; only the model's own height is left alone.
        model = CatalogueSettings.ModelOf(character);
        translateDuration = GetTranslationDuration();
        speedZ = translateDuration > 0f ? -character.Position().Z / translateDuration : 0f;
        speedY = translateDuration > 0f ? -character.GetSpawnPosition().Y / translateDuration : 0f;
        originalRendererPos = model?.LocalPosition ?? Vector3.Zero;
    }

    /// <summary>Stops the seal effects running on the given skill.</summary>
    public static void BreakTheSeal(Skill skill) => skill.InterruptLogicsOfType<IVisualEffectElement>();

    private List<(SkillId Id, Skill Skill)> RunningSpawns()
    {
        var found = new List<(SkillId, Skill)>();
        foreach (var id in caster.GetOngoingSkillIds())
        {
            if (id.Category != SkillCategory.Spawn) continue;
            foreach (var skill in caster.FindOngoingSkills(id)) found.Add((id, skill));
        }
        return found;
    }

    public override void OnUpdate(float deltaTime)
    {
        base.OnUpdate(deltaTime);
        if (!isBroke && Elapsed > breakAt)
        {
            isBroke = true;
            foreach (var (_, skill) in RunningSpawns()) BreakTheSeal(skill);
        }
        if (!isTriggered && Elapsed > reanimateAt)
        {
            isTriggered = true;
            foreach (var id in RunningSpawns().Select(s => s.Id).Distinct().ToList()) caster.Cast(id, SkillCastingSource.System());
        }
        var movement = (caster as DefaultSkillCharacter)?.Movement;
        if (Elapsed > translateAt + translateDuration)
        {
            if (isZSetToFinalValue) return;
            isZSetToFinalValue = true;
            movement?.Move(new Vector3(0f, 0f, -caster.Position().Z));
            if (model is not null) model.LocalPosition = new Vector3(originalRendererPos.X, 0f, originalRendererPos.Z);
        }
        else if (Elapsed > translateAt)
        {
            movement?.Move(new Vector3(0f, 0f, speedZ * deltaTime));
            if (model is not null) model.LocalPosition += new Vector3(0f, speedY * deltaTime, 0f);
        }
    }
}
