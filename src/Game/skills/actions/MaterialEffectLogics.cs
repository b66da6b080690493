using Kelvaron.Engine;
using KV.Combat.Damage;
using KV.Combat.Skills.Events.Actions;

namespace KV.Skills;

/// <summary>
/// Drives the flash colour and alpha and the main colour's alpha of every material of the caster's model over time.
/// Each phase starts at its own frame; a hit flash running when the flash phase starts is stopped so the two do not
/// fight over the colours. The last colours stay on the materials when the effect ends.
/// </summary>
public sealed class ChangeMaterialColorLogic : IVfxLogic
{
    private readonly VfxAction.ChangeMaterialColorVfx config;
    private readonly float timeToLive;
    private readonly List<Material> materials = new();
    private readonly HitFlashComponent? hitFlash;
    private readonly float flashStart;
    private readonly float alphaStart;
    private float elapsed;
    private bool interrupted;

    public ChangeMaterialColorLogic(VfxAction.ChangeMaterialColorVfx config, float timeToLive, SkillCharacter caster)
    {
        this.config = config;
        this.timeToLive = timeToLive;
        if (caster.SceneObject() is { } model)
        {
            foreach (var renderer in model.GetComponentsInChildren<SurfaceRenderer>(true)) materials.Add(renderer.Material);
        }
        hitFlash = (caster as DefaultSkillCharacter)?.Entity?.GetComponent<HitFlashComponent>();
        flashStart = FrameTime.Default.ToSeconds(config.flashAlphaStartFrame);
        alphaStart = FrameTime.Default.ToSeconds(config.materialAlphaStartFrame);
        if (config.flashAlphaStartFrame == 0)
            foreach (var m in materials) m.SetFloat(config.flashAlphaKey, config.flashAlphaCurve.Evaluate(0f));
        if (config.materialAlphaStartFrame == 0) SetAlpha(config.materialAlphaCurve.Evaluate(0f));
    }

    public IReadOnlyList<Material> Materials => materials;

    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        if (elapsed >= flashStart)
        {
            hitFlash?.StopFlash();
            var value = config.flashAlphaCurve.Evaluate(Fraction(elapsed - flashStart, config.flashAlphaDuration));
            foreach (var m in materials)
            {
                m.SetColor(config.flashColorKey, config.flashColor);
                m.SetFloat(config.flashAlphaKey, value);
            }
        }
        if (elapsed >= alphaStart) SetAlpha(config.materialAlphaCurve.Evaluate(Fraction(elapsed - alphaStart, config.materialAlphaDuration)));
    }

    /// <summary>Where along its curve a phase is; a phase of no duration stands at its end.</summary>
    private static float Fraction(float time, float duration) => duration > 0f ? time / duration : 1f;

    private void SetAlpha(float alpha)
    {
        foreach (var m in materials) m.SetColor(config.materialColorKey, m.GetColor(config.materialColorKey) with { A = alpha });
    }

    public void DestroyVfx() { }
    public bool IsFinish() => elapsed >= timeToLive || interrupted;
    public void Interrupt() => interrupted = true;
    public void LateUpdate(float deltaTime) { }
    public void IncreaseTimeToLiveBy(float seconds) => throw new NotImplementedException("A material colour change keeps its time to live");
}
