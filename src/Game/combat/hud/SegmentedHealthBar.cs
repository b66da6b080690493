namespace KV.Combat.BU;

/// <summary>
/// A health bar of several stacked layers, each its own sprite: the front layer shows the fill of the current
/// layer over the next lower one drawn full, like a bar refilled in another colour each time a layer empties.
/// </summary>
public sealed class Bar : Behaviour
{
    public UISprite? fg_bar;
    public UISprite? bg_bar;
    public int numOfBar;
    public readonly List<string> _materials = new();
    public int step;
    public readonly List<float> steps = new();
    public int width;

    /// <summary>
    /// The tint of each layer (index 0 for layer 1). A template that gives tints draws every layer with its own
    /// sprites, tinted; without tints the layers swap to their named sprites.
    /// </summary>
    public Color[] layerColors = [];

    private static readonly string[] LayerNames = Enumerable.Range(0, 33).Select(i => "hp_bar" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    protected override void Awake()
    {
        if (width == 0 && fg_bar is not null) width = fg_bar.Width;
    }

    public void Init(int count)
    {
        if (width == 0 && fg_bar is not null) width = fg_bar.Width;
        numOfBar = count;
        if (count <= 0) return;
        for (int k = 1; k <= count; k++) _materials.Add(k < LayerNames.Length ? LayerNames[k] : "hp_bar" + k.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int j = 0; j < count; j++) steps.Add(1f / count * j);
        step = 1;
    }

    public void SetValue(float fraction)
    {
        int n = numOfBar;
        int k = 0;
        for (int i = steps.Count; i >= 1; i--)
        {
            if (steps[i - 1] <= fraction)
            {
                k = i;
                break;
            }
        }
        if (k == 0 || n <= 0) return;
        step = k;
        // (fraction − lower bound) / (1 / n), written as fraction · n − (k − 1) so a full layer is not a unit short.
        int frontWidth = (int)((fraction * n - (k - 1)) * width);
        if (fg_bar is not null)
        {
            fg_bar.Width = Math.Max(fg_bar.MinWidth, frontWidth);
            CurrentWidth = frontWidth;
            if (layerColors.Length == 0) fg_bar.SpriteName = GetMaterial(k);
            else fg_bar.Color = layerColors[(k - 1) % layerColors.Length];
            fg_bar.Enabled = frontWidth > 5;
        }
        else
        {
            CurrentWidth = frontWidth;
        }
        if (bg_bar is not null)
        {
            bg_bar.FillAmount = 1f;
            if (layerColors.Length == 0) bg_bar.SpriteName = GetMaterial(k - 1);
            else if (k >= 2) bg_bar.Color = layerColors[(k - 2) % layerColors.Length];
            bg_bar.Enabled = fraction >= 1f / n && k > 1;
        }
    }

    /// <summary>The front layer's width as last set (the sprite keeps a minimum size of its own).</summary>
    public int CurrentWidth { get; private set; }

    public string? GetMaterial(int layer) => layer <= 0 || layer > _materials.Count ? null : _materials[layer - 1];

    public int GetCurrentStep() => Math.Clamp(step, 0, numOfBar);

    public float GetCurrentValue() => width == 0 ? 0f : CurrentWidth / (float)width;
}
