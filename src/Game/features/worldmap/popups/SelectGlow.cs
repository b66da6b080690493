using KV.Content.Templates;

namespace KV.Feature.WM;

/// <summary>
/// A soft glow that breathes around what it marks: the chosen mode button, the selected node, the current chapter
/// and the node info's loading flash. <see cref="Restart"/> shows it from the start of its pulse, <see cref="Stop"/>
/// hides it.
/// </summary>
public sealed class SelectGlow : Behaviour
{
    public UISprite? glow;

    /// <summary>Seconds of one breath.</summary>
    public float period = 1.2f;

    public float minAlpha = 0.35f;
    public float maxAlpha = 1f;

    /// <summary>How much larger the glow grows at the top of a breath.</summary>
    public float grow = 0.06f;

    private float _time;

    public bool Playing => GameObject.ActiveSelf;

    public void Restart()
    {
        _time = 0f;
        GameObject.SetActive(true);
        Apply();
    }

    public void Stop()
    {
        _time = 0f;
        GameObject.SetActive(false);
    }

    protected override void Update()
    {
        _time += EngineHost.Current?.Time.DeltaTime ?? 0f;
        if (period > 0f && _time >= period) _time %= period;
        Apply();
    }

    private void Apply()
    {
        if (glow is null || period <= 0f) return;
        // 0 at the start of a breath, 1 at its middle.
        var phase = 0.5f - 0.5f * MathF.Cos(_time / period * MathF.Tau);
        glow.Alpha = minAlpha + (maxAlpha - minAlpha) * phase;
        var scale = 1f + grow * phase;
        Transform.LocalScale = new System.Numerics.Vector3(scale, scale, 1f);
    }

    /// <summary>A glow of <paramref name="width"/> × <paramref name="height"/> under <paramref name="parent"/>, hidden until played.</summary>
    public static SelectGlow Build(GameObject parent, string name, int width, int height, int depth, Color color, string sprite = "glow_select")
    {
        var go = UiKit.Child(parent, name);
        var effect = go.AddComponent<SelectGlow>();
        effect.glow = UiKit.Sprite(go, "Glow", sprite, width, height, depth);
        effect.glow.Color = color;
        go.SetActive(false);
        return effect;
    }
}
