namespace KV.Combat.Hud;

/// <summary>The frame rate in a corner of the fight screen, averaged over half a second.</summary>
public sealed class FpsDisplay : Behaviour
{
    public const float Window = 0.5f;

    public UILabel? label;
    private float elapsed;
    private int frames;
    private int shown = -1;

    protected override void Update()
    {
        var time = EngineHost.Current?.Time;
        if (time is null) return;
        elapsed += time.UnscaledDeltaTime;
        frames++;
        if (elapsed < Window) return;
        int fps = (int)MathF.Round(frames / elapsed);
        elapsed = 0;
        frames = 0;
        if (fps == shown || label is null) return;
        shown = fps;
        label.Text = HudNumbers.Text(fps);
    }
}
