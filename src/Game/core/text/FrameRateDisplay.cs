using KV.Core.Prefs;

namespace KV.Core.Text;

/// <summary>Samples the frame rate of every frame over a sliding window of <see cref="frameRange"/> frames.</summary>
public sealed class FPSLogic : Behaviour
{
    /// <summary>The rate a frame that took no measurable time counts as: it is as fast as a frame can be.</summary>
    public const int InstantFrameRate = int.MaxValue / 1024;

    public int frameRange = 60;
    private int[]? samples;
    private int writeIndex;

    public int Average { get; private set; }
    public int Highest { get; private set; }
    public int Lowest { get; private set; }

    protected override void Update() => Sample(EngineHost.Current?.Time.UnscaledDeltaTime ?? 0f);

    /// <summary>Records one frame of <paramref name="unscaledSeconds"/> and recomputes the window's summary.</summary>
    public void Sample(float unscaledSeconds)
    {
        if (samples is null || samples.Length != frameRange)
        {
            if (frameRange < 1) frameRange = 1;
            samples = new int[frameRange];
            writeIndex = 0;
        }
        // A zero (or negative) frame time would divide into infinity: it counts as the fastest rate instead.
        samples[writeIndex] = unscaledSeconds > 0f ? Rate(unscaledSeconds) : InstantFrameRate;
        writeIndex++;
        if (writeIndex == frameRange) writeIndex = 0;
        long sum = 0;
        int smallest = int.MaxValue, largest = 0;
        foreach (var s in samples)
        {
            sum += s;
            if (s < smallest) smallest = s;
            if (s > largest) largest = s;
        }
        Average = (int)((float)sum / frameRange);
        Highest = largest;
        Lowest = smallest;
    }

    private static int Rate(float seconds)
    {
        var rate = 1f / seconds;
        return rate >= InstantFrameRate ? InstantFrameRate : (int)rate;
    }
}

/// <summary>A colour threshold of the readout: values at or above <see cref="minFps"/> take <see cref="color"/>.</summary>
public readonly record struct FpsColorStep(Color color, int minFps);

/// <summary>Shows the window's highest, average and lowest frame rate as two-digit numbers; allocates no text.</summary>
public sealed class FPSUI : Behaviour
{
    public static readonly string[] TWO_DIGITS = Enumerable.Range(0, 100).Select(i => i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public UILabel? highestLabel;
    public UILabel? averageLabel;
    public UILabel? lowestLabel;
    public FpsColorStep[] colorSteps = [];
    private FPSLogic? logic;
    private bool show;

    public bool Showing => show;

    /// <summary>Reads the player's switch once; the readout's labels are set by then.</summary>
    protected override void Start()
    {
        logic = GameObject.GetComponent<FPSLogic>();
        show = GamePrefs.GetBool(GamePrefs.FPS_CONFIG, true);
        foreach (var label in new[] { highestLabel, averageLabel, lowestLabel })
            if (label is not null) label.GameObject.SetActive(label.GameObject.ActiveSelf && show);
    }

    protected override void Update()
    {
        if (!show || logic is null) return;
        ShowValue(highestLabel, logic.Highest, true);
        ShowValue(averageLabel, logic.Average, false);
        ShowValue(lowestLabel, logic.Lowest, true);
    }

    public void ShowValue(UILabel? label, int value, bool coloured)
    {
        if (label is null) return;
        label.Text = TWO_DIGITS[Math.Clamp(value, 0, 99)];
        if (!coloured) return;
        foreach (var step in colorSteps)
        {
            if (step.minFps > value) continue;
            label.Color = step.color;
            return;
        }
    }
}
