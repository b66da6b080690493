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
    private readonly HitFlash? hitFlash;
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
        hitFlash = (caster as DefaultSkillCharacter)?.Entity?.GetComponent<HitFlash>();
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

/// <summary>Animates one float property of a list of materials along a curve over its duration.</summary>
public sealed class MaterialValueModifierLogic
{
    private readonly VfxAction.MaterialValueModifier config;
    private readonly IReadOnlyList<Material> materials;
    private float elapsed;

    public MaterialValueModifierLogic(VfxAction.MaterialValueModifier config, IReadOnlyList<Material> materials)
    {
        this.config = config;
        this.materials = materials;
        Apply(config.curve.Evaluate(0f));
    }

    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        Apply(config.curve.Evaluate(config.duration > 0f ? elapsed / config.duration : 1f));
    }

    private void Apply(float value)
    {
        foreach (var m in materials)
            if (m.HasProperty(config.name)) m.SetFloat(config.name, value);
    }
}

/// <summary>Animates one colour property of a list of materials, its four channels along curves valued 0..255.</summary>
public sealed class MaterialColorModifierLogic(VfxAction.MaterialColorModifier config, IReadOnlyList<Material> materials)
{
    private float elapsed;

    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        // All four channels follow the red channel's duration.
        var t = config.durationR > 0f ? elapsed / config.durationR : 1f;
        var colour = new Color(config.curveR.Evaluate(t) / 255f, config.curveG.Evaluate(t) / 255f, config.curveB.Evaluate(t) / 255f, config.curveA.Evaluate(t) / 255f);
        foreach (var m in materials)
            if (m.HasProperty(config.name)) m.SetColor(config.name, colour);
    }
}

/// <summary>The material swap running on each renderer group of a character: at most one per group.</summary>
public sealed class ChangeMaterialTracker : Component
{
    public Dictionary<string, ChangeMaterialLogic?> Running { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// Puts a copy of a material on the caster's renderers of one group (or all of them) and animates its properties,
/// then puts the earlier materials back. A new swap on the same group first ends the running one.
/// </summary>
public sealed class ChangeMaterialLogic : IVfxLogic
{
    public const string All = "_All";

    private readonly float timeToLive;
    private readonly string group;
    private readonly ChangeMaterialTracker? tracker;
    private readonly List<(SurfaceRenderer Renderer, Material Before)> saved = new();
    private readonly List<MaterialValueModifierLogic> valueModifiers = new();
    private readonly List<MaterialColorModifierLogic> colorModifiers = new();
    private float elapsed;
    private bool interrupted;
    private bool restored;
    private readonly HitFlash? hitFlash;

    public ChangeMaterialLogic(VfxAction.ChangeMaterialVfx config, float timeToLive, SkillCharacter caster)
    {
        this.timeToLive = timeToLive;
        group = config.parent ?? All;
        var model = caster.SceneObject();
        if (model is not null)
        {
            tracker = model.GetComponent<ChangeMaterialTracker>() ?? model.AddComponent<ChangeMaterialTracker>();
            if (tracker.Running.GetValueOrDefault(group) is { } running) running.Interrupt();
            tracker.Running[group] = this;
        }
        // Fails with "There isnt any material stored for material path: '…'" when the loader stored none.
        var swap = config.ShowMaterial();
        // Slot 0 of each chosen renderer takes the swap; the materials stacked over it stay, and all of them, the
        // swap first, are what the effect animates and what a hit flash flashes while the swap lasts.
        var swapped = new List<Material>();
        if (model is not null)
        {
            foreach (var renderer in model.GetComponentsInChildren<SurfaceRenderer>(true))
            {
                if (group != All && !string.Equals(renderer.GameObject.Name, group, StringComparison.Ordinal)) continue;
                saved.Add((renderer, renderer.SharedMaterial));
                renderer.SharedMaterial = swap;
                swapped.AddRange(renderer.SharedMaterials);
            }
        }
        // A group that names no renderer swaps nothing and still holds the flash (to nothing) until restored.
        hitFlash = (caster as DefaultSkillCharacter)?.Entity?.GetComponent<HitFlash>();
        hitFlash?.PushMaterials(swapped);
        foreach (var modifier in config.valueModifiers) valueModifiers.Add(new MaterialValueModifierLogic(modifier, swapped));
        foreach (var modifier in config.colorModifiers) colorModifiers.Add(new MaterialColorModifierLogic(modifier, swapped));
    }

    public IReadOnlyList<SurfaceRenderer> AffectedRenderers => saved.Select(s => s.Renderer).ToList();

    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        foreach (var runner in valueModifiers) runner.Update(deltaTime);
        foreach (var runner in colorModifiers) runner.Update(deltaTime);
        if (elapsed < timeToLive && !interrupted) return;
        Restore();
        Release();
    }

    /// <summary>Puts the earlier materials back, once.</summary>
    private void Restore()
    {
        if (restored) return;
        restored = true;
        foreach (var (renderer, before) in saved)
            if (!renderer.IsDestroyed) renderer.SharedMaterial = before;
        hitFlash?.PopMaterials();
    }

    private void Release()
    {
        if (tracker is not null && ReferenceEquals(tracker.Running.GetValueOrDefault(group), this)) tracker.Running[group] = null;
    }

    public void DestroyVfx() => Restore();
    public bool IsFinish() => elapsed >= timeToLive || interrupted;

    public void Interrupt()
    {
        interrupted = true;
        Restore();
        Release();
    }

    public void LateUpdate(float deltaTime) { }
    public void IncreaseTimeToLiveBy(float seconds) => throw new NotImplementedException("A material swap keeps its time to live");
}

/// <summary>
/// Stacks one extra material over the chosen renderers of the character's model (a frozen look, a burning glow) and
/// animates its properties, then takes it off again when its time is up or it is interrupted. Every entry of that
/// material goes at once; materials other effects stacked stay.
/// </summary>
public sealed class AddMaterialLogic : IVfxLogic
{
    public const string ALL = "_All";

    private readonly Material material;
    private readonly List<SurfaceRenderer> affectedRenderers = new();
    private readonly List<MaterialValueModifierLogic> valueModifiers = new();
    private readonly List<MaterialColorModifierLogic> colorModifiers = new();
    private float timeToLive;
    private float elapsed;
    private bool interrupted;

    public AddMaterialLogic(VfxAction.AddMaterialVfx config, float timeToLive, SkillCharacter character)
    {
        this.timeToLive = timeToLive;
        material = config.ShowMaterial();
        var model = character.SceneObject() ?? throw new InvalidOperationException("An added material needs the character's model, and " + character + " has none");
        var parent = config.parent ?? ALL;
        foreach (var renderer in model.GetComponentsInChildren<SurfaceRenderer>(true))
        {
            if (parent != ALL && !string.Equals(renderer.GameObject.Name, parent, StringComparison.Ordinal)) continue;
            affectedRenderers.Add(renderer);
            renderer.SharedMaterials = [.. renderer.SharedMaterials, material];
        }
        var only = new List<Material> { material };
        foreach (var modifier in config.valueModifiers) valueModifiers.Add(new MaterialValueModifierLogic(modifier, only));
        foreach (var modifier in config.colorModifiers) colorModifiers.Add(new MaterialColorModifierLogic(modifier, only));
    }

    /// <summary>The material it stacked (one instance, shared by every affected renderer).</summary>
    public Material Material => material;

    public IReadOnlyList<SurfaceRenderer> AffectedRenderers => affectedRenderers;

    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        if (IsFinish()) DestroyVfx();
        foreach (var runner in valueModifiers) runner.Update(deltaTime);
        foreach (var runner in colorModifiers) runner.Update(deltaTime);
    }

    /// <summary>Takes every entry of its material off the affected renderers; the other entries keep their order.</summary>
    public void DestroyVfx()
    {
        foreach (var renderer in affectedRenderers)
        {
            if (renderer.IsDestroyed) continue;
            var current = renderer.SharedMaterials;
            if (Array.IndexOf(current, material) < 0) continue;
            var kept = current.Where(m => !ReferenceEquals(m, material)).ToArray();
            // The surface itself never goes: a renderer keeps one material to draw with.
            renderer.SharedMaterials = kept.Length > 0 ? kept : [current[0]];
        }
    }

    public bool IsFinish() => elapsed >= timeToLive || interrupted;
    public void Interrupt() => interrupted = true;
    public void LateUpdate(float deltaTime) { }
    public void IncreaseTimeToLiveBy(float seconds) => timeToLive += seconds;
}

/// <summary>
/// The weapon a character's model draws: a renderer of its own named "weapon", or the weapon parts of its figure.
/// Its material can be swapped and given back.
/// </summary>
public sealed class WeaponRendererView
{
    public const string WeaponName = "weapon";

    private readonly SurfaceRenderer? renderer;
    private readonly SkinnedMeshRenderer? figure;

    private WeaponRendererView(SurfaceRenderer? renderer, SkinnedMeshRenderer? figure)
    {
        this.renderer = renderer;
        this.figure = figure;
    }

    /// <summary>The weapon of a model; none when it draws no weapon.</summary>
    public static WeaponRendererView? Of(GameObject? model)
    {
        if (model is null) return null;
        foreach (var r in model.GetComponentsInChildren<SurfaceRenderer>(true))
            if (r is not SkinnedMeshRenderer && string.Equals(r.GameObject.Name, WeaponName, StringComparison.Ordinal)) return new WeaponRendererView(r, null);
        foreach (var f in model.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            foreach (var bone in f.Bones)
                if (string.Equals(bone.GameObject.Name, WeaponName, StringComparison.Ordinal)) return new WeaponRendererView(null, f);
        }
        return null;
    }

    /// <summary>The material the weapon draws with of its own; none for a figure's weapon that draws as the figure.</summary>
    public (Material? Material, Material[]? Materials) Save()
    {
        if (renderer is not null) return (renderer.SharedMaterial, renderer.SharedMaterials);
        for (var b = 0; b < figure!.Bones.Length; b++)
            if (string.Equals(figure.Bones[b].GameObject.Name, WeaponName, StringComparison.Ordinal)) return (figure.PartMaterialOf(b), null);
        return (null, null);
    }

    public void Put(Material material)
    {
        if (renderer is not null) renderer.SharedMaterial = material;
        else figure!.SetPartMaterial(WeaponName, material);
    }

    public void Restore((Material? Material, Material[]? Materials) saved)
    {
        if (renderer is not null)
        {
            if (renderer.IsDestroyed) return;
            if (saved.Material is not null) renderer.SharedMaterial = saved.Material;
            if (saved.Materials is { Length: > 0 } all) renderer.SharedMaterials = all;
            return;
        }
        if (!figure!.IsDestroyed) figure.SetPartMaterial(WeaponName, saved.Material);
    }
}

/// <summary>
/// Gives the caster's weapon the material its weapon set names for an id (the equipped weapon's own entry, else the
/// character's default) and animates the material while the effect lasts; then the weapon's own look comes back.
/// Without such a material the effect ends at once and changes nothing.
/// </summary>
public sealed class ChangeWeaponMaterialLogic : IVfxLogic
{
    private readonly WeaponRendererView? renderer;
    private readonly (Material? Material, Material[]? Materials) saved;
    private readonly List<MaterialValueModifierLogic> valueModifiers = new();
    private readonly List<MaterialColorModifierLogic> colorModifiers = new();
    private float timeToLive;
    private float elapsed;
    private bool interrupted;

    public ChangeWeaponMaterialLogic(VfxAction.ChangeWeaponMaterialVfx config, float timeToLive, SkillCharacter caster, IEnvironment? environment)
    {
        this.timeToLive = timeToLive;
        var weapon = (caster as DefaultSkillCharacter)?.Entity?.GetComponent<KV.Combat.Hero.HeroWeaponLook>()?.CurrentWeapon();
        Material = environment is null ? null
            : weapon is not null ? environment.FindMaterialById(caster.CharacterId(), weapon.EquipmentConfigId.Id, config.id)
            : environment.FindDefaultMaterialById(caster.CharacterId(), config.id);
        if (Material is null || WeaponRendererView.Of(caster.SceneObject()) is not { } view)
        {
            interrupted = true;
            return;
        }
        renderer = view;
        saved = view.Save();
        view.Put(Material);
        var only = new List<Material> { Material };
        foreach (var modifier in config.valueModifiers) valueModifiers.Add(new MaterialValueModifierLogic(modifier, only));
        foreach (var modifier in config.colorModifiers) colorModifiers.Add(new MaterialColorModifierLogic(modifier, only));
    }

    /// <summary>The weapon's material while the effect runs; none when no material was found.</summary>
    public Material? Material { get; }

    public void Update(float deltaTime)
    {
        if (IsFinish()) Restore();
        elapsed += deltaTime;
        foreach (var runner in valueModifiers) runner.Update(deltaTime);
        foreach (var runner in colorModifiers) runner.Update(deltaTime);
    }

    private void Restore() => renderer?.Restore(saved);

    public void DestroyVfx() => Restore();
    public bool IsFinish() => interrupted || elapsed >= timeToLive;
    public void Interrupt() => interrupted = true;
    public void LateUpdate(float deltaTime) { }
    public void IncreaseTimeToLiveBy(float seconds) => timeToLive += seconds;
}
