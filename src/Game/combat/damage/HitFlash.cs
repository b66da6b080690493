using KV.Combat.Skills;

namespace KV.Combat.Damage;

/// <summary>
/// One flash over a set of materials: for its duration the flash colour and the curve's alpha are written into the
/// two flash properties of every material (and the alpha into each renderer's flash, which the stage draws), then
/// the values recorded before the flash are put back. Sets pushed by other effects nest over the character's own.
/// </summary>
public sealed class HitFlashPlayer
{
    public const float Step = 0.02f;

    private readonly string viewName;
    private readonly FlashColor.FlashInfo info;
    private readonly List<SurfaceRenderer> renderers;
    private float elapsed;
    private List<Material> targets = new();
    private readonly List<(float Alpha, Color Color)> recorded = new();
    private readonly List<Material> ownMaterials = new();
    private int pushCount;
    private float pending;

    public HitFlashPlayer(GameObject view, FlashColor.FlashInfo info)
    {
        viewName = view.Name;
        this.info = info;
        renderers = view.GetComponentsInChildren<SurfaceRenderer>(true).ToList();
        foreach (var renderer in renderers)
        {
            var material = renderer.Material;
            if (!material.HasProperty(info.alphaKey) || !material.HasProperty(info.colorKey)) continue;
            targets.Add(material);
            ownMaterials.Add(material);
        }
        RecordValues();
    }

    public bool Finished { get; private set; } = true;
    public bool Stopped { get; private set; }
    public IReadOnlyList<Material> Targets => targets;

    public void PlayFlash()
    {
        RestoreValues();
        elapsed = 0f;
        pending = 0f;
        Finished = false;
        Stopped = false;
    }

    public void StopFlash()
    {
        Stopped = true;
        RestoreValues();
    }

    public void PushMaterials(IReadOnlyList<Material> materials)
    {
        pushCount++;
        RestoreValues();
        targets = new List<Material>(materials);
        RecordValues();
    }

    public void PopMaterials()
    {
        pushCount = Math.Max(0, pushCount - 1);
        if (pushCount != 0) return;
        targets = new List<Material>(ownMaterials);
        RecordValues();
    }

    /// <summary>Advances by frame time in steps of <see cref="Step"/> seconds, the first a step after the flash began.</summary>
    public void Advance(float deltaTime)
    {
        if (Finished || Stopped) return;
        pending += deltaTime;
        while (pending >= Step && !Finished && !Stopped)
        {
            pending -= Step;
            StepFlash(Step);
        }
    }

    public void StepFlash(float step)
    {
        if (Stopped || Finished) return;
        elapsed += step;
        var v = info.curve.Evaluate(info.duration > 0f ? elapsed / info.duration : 1f);
        foreach (var material in targets)
        {
            material.SetColor(info.colorKey, info.color);
            material.SetFloat(info.alphaKey, v);
        }
        foreach (var renderer in renderers) renderer.Flash = v;
        if (elapsed < info.duration) return;
        Finished = true;
        RestoreValues();
    }

    private void RecordValues()
    {
        recorded.Clear();
        foreach (var material in targets)
        {
            if (material.HasProperty(info.alphaKey) && material.HasProperty(info.colorKey))
                recorded.Add((material.GetFloat(info.alphaKey), material.GetColor(info.colorKey)));
            else
            {
                recorded.Add((0f, new Color(0f, 0f, 0f, 0f)));
                Log.Error("'" + viewName + "' error getting keys from material: '" + material.Name + "'");
            }
        }
    }

    private void RestoreValues()
    {
        for (var i = 0; i < targets.Count && i < recorded.Count; i++)
        {
            targets[i].SetColor(info.colorKey, recorded[i].Color);
            targets[i].SetFloat(info.alphaKey, recorded[i].Alpha);
        }
        foreach (var renderer in renderers) renderer.Flash = 0f;
    }

    /// <summary>Gives a character's own materials the two flash properties at rest, so its flash can find them.</summary>
    public static void PrepareMaterials(GameObject view, FlashColor.FlashInfo info)
    {
        foreach (var renderer in view.GetComponentsInChildren<SurfaceRenderer>(true)) Prepare(renderer.Material, info);
    }

    /// <summary>Gives a material the two flash properties at rest when it lacks them.</summary>
    public static void Prepare(Material material, FlashColor.FlashInfo info)
    {
        if (!material.HasProperty(info.alphaKey)) material.SetFloat(info.alphaKey, 0f);
        if (!material.HasProperty(info.colorKey)) material.SetColor(info.colorKey, new Color(info.color.R, info.color.G, info.color.B, 0f));
    }

    public FlashColor.FlashInfo Info => info;
}

/// <summary>Steps the flash of its character every frame; it lives on the character's model.</summary>
public sealed class HitFlashRunner : Behaviour
{
    public HitFlashPlayer? Player { get; set; }

    protected override void Update() => Player?.Advance(EngineHost.Current?.Time.DeltaTime ?? 0f);
}
