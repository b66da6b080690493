namespace KV.Core.Effects;

/// <summary>Options of <see cref="ParticleScaler"/>.</summary>
public sealed class ParticleScalerOptions
{
    public bool scaleShapeRadius = true;
}

/// <summary>
/// Resizes a particle system (and optionally those below it) by one factor: the emission settings that carry
/// a length or a speed change, the transform's scale does not.
/// </summary>
public static class ParticleScaler
{
    private static readonly ParticleScalerOptions Defaults = new();

    public static void Scale(ParticleSystem particleSystem, float factor, bool includeChildren) =>
        ScaleWithOptions(particleSystem, factor, includeChildren, null);

    public static void ScaleWithOptions(ParticleSystem particleSystem, float factor, bool includeChildren, ParticleScalerOptions? options)
    {
        ScaleOne(particleSystem, factor, false, options);
        if (!includeChildren) return;
        var all = particleSystem.GameObject.GetComponentsInChildren<ParticleSystem>(includeInactive: false);
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i] == particleSystem) continue;
            ScaleOne(all[i], factor, true, options);
        }
    }

    private static void ScaleOne(ParticleSystem ps, float factor, bool isChild, ParticleScalerOptions? options)
    {
        options ??= Defaults;
        if (isChild) ps.Transform.LocalPosition *= factor;
        var main = ps.Main;
        main.StartSize *= factor;
        main.GravityModifier *= factor;
        main.StartSpeed *= factor;
        if (options.scaleShapeRadius) ps.Shape.Radius *= factor;
    }
}
