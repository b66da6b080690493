using KV.Combat.Dungeon;
using KV.Core;
using KV.Core.Resources;

namespace KV.Combat.Hud;

/// <summary>One objective row of the battle bar; the modes that have objectives supply their own rows.</summary>
public abstract class AbsWinConditionView : View
{
    public UIWidget? container;

    /// <summary>The stage (from 1) whose win conditions the row was last handed.</summary>
    public int Stage { get; set; }

    public abstract void Init();
    public abstract void Update_(float seconds);
    public abstract void UpdateCondition(IReadOnlyList<IWinConditionDescription> entries);
    public abstract bool IsValid();

    public void Show() => container?.GameObject.SetActive(true);

    public void Hide() => container?.GameObject.SetActive(false);

    public void SetEnable(bool enable)
    {
        if (enable) Show();
        else Hide();
    }
}

/// <summary>Hosts the objective rows and hands each the current stage's win conditions.</summary>
public sealed class WinConditionView : View
{
    [Inject] public IFightHudSource? DungeonLogicMonoBehaviour { get; set; }

    public AbsWinConditionView[] WinConditionViews = [];

    public void Init()
    {
        foreach (var row in WinConditionViews) row.Init();
    }

    public void UpdateStage(int stage, int stageCount)
    {
        var stages = DungeonLogicMonoBehaviour?.DungeonConfig?.Stages;
        if (stages is null || stage < 1 || stage > stages.Count) return;
        foreach (var row in WinConditionViews) row.Stage = stage;
        UpdateCondition(stages[stage - 1].WinConditions);
    }

    public void UpdateCondition(IReadOnlyList<IWinConditionDescription> entries)
    {
        foreach (var row in WinConditionViews)
        {
            if (row.IsValid()) row.UpdateCondition(entries);
            else row.Hide();
        }
    }

    public void Update_(float seconds)
    {
        foreach (var row in WinConditionViews) row.Update_(seconds);
    }
}

/// <summary>
/// The time left when the stage (or the whole fight) has a time limit, in normal colour, then blinking, faster,
/// and red in the last second. The time left is not clamped: past the limit it shows the negative remainder.
/// </summary>
public sealed class LoseConditionView : View
{
    public const string CountdownCheck = "CountdownCheck";
    public const string TotalBattleTimeCheck = "TotalBattleTimeCheck";

    [Inject] public IFightHudSource? DungeonLogicMonoBehaviour { get; set; }

    public UIWidget? container;
    public UILabel? lb_time;
    public TweenColor? tw_color;
    public float bossBottomFactor = 0.3f;
    public int thresholdHigh = 20;
    public int thresholdMid = 10;
    public int thresholdLow = 1;
    public float stepDuration;
    public Color defaultColor = Color.White;
    public int duration = -1;
    public int timeAtStart;

    private int shownLeft = int.MinValue;

    public void Init()
    {
        var hud = KV.Combat.Spawns.ConfigAssetLoader.HudConfig ?? GameUtils.GetHudConfig();
        defaultColor = hud?.GetStyle(TextStyleId.TextDefault)?.color.ToColor() ?? Color.White;
        if (tw_color is not null)
        {
            tw_color.From = defaultColor;
            tw_color.To = hud?.GetStyle(TextStyleId.TextRed)?.color.ToColor() ?? new Color(0.95f, 0.3f, 0.26f);
            stepDuration = tw_color.Duration;
        }
        duration = -1;
    }

    /// <summary>Whether a lose condition is a stage countdown (true), the total battle time (false), or neither (null).</summary>
    public static bool? TimeLimitKind(string className) => className switch
    {
        CountdownCheck or DungeonScriptClasses.CountdownTimeCondition => true,
        TotalBattleTimeCheck or DungeonScriptClasses.TotalBattleTimeCondition => false,
        _ => null,
    };

    public void UpdateStage(int stage, int stageCount)
    {
        var stages = DungeonLogicMonoBehaviour?.DungeonConfig?.Stages;
        duration = -1;
        if (stages is not null && stage >= 1 && stage <= stages.Count) ApplyConditions(stages[stage - 1].LoseConditions);
        container?.GameObject.SetActive(duration > 0);
        if (duration > 0) KV.Skills.KindsMet.Path("stage countdowns");
    }

    /// <summary>Reads the stage's time limit; a later limit overrides an earlier one.</summary>
    public void ApplyConditions(IReadOnlyList<ILoseConditionDescription> entries)
    {
        duration = -1;
        foreach (var entry in entries)
        {
            if (TimeLimitKind(entry.ClassName) is not { } countdown || entry.Cookies.Count < 1) continue;
            duration = int.Parse(entry.Cookies[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (countdown) timeAtStart = -1;
        }
    }

    /// <summary>The seconds left at fight-clock second <paramref name="now"/>; past the limit, the negative remainder.</summary>
    public int SecondsLeft(int now) => duration + timeAtStart - now;

    public void Update_(int now)
    {
        if (duration < 0) return;
        if (timeAtStart < 0) timeAtStart = now;
        int left = SecondsLeft(now);
        if (lb_time is not null && left != shownLeft)
        {
            shownLeft = left;
            lb_time.Text = TimeTexts.MinutesSeconds(left);
        }
        if (left < thresholdLow)
        {
            StopBlink();
            if (lb_time is not null) lb_time.Color = tw_color?.To ?? new Color(0.95f, 0.3f, 0.26f);
        }
        else if (left < thresholdMid) Blink(stepDuration * 0.5f);
        else if (left < thresholdHigh) Blink(stepDuration);
        else
        {
            StopBlink();
            if (lb_time is not null) lb_time.Color = defaultColor;
        }
    }

    /// <summary>The blink state the label is in: 0 still, otherwise the blink period.</summary>
    public float BlinkPeriod => tw_color is { Enabled: true } t ? t.Duration : 0f;

    private void Blink(float period)
    {
        if (tw_color is null) return;
        if (tw_color.Enabled && MathF.Abs(tw_color.Duration - period) < 1e-4f) return;
        tw_color.Style = UITweenStyle.PingPong;
        tw_color.Duration = period;
        tw_color.Enabled = true;
    }

    private void StopBlink()
    {
        if (tw_color is not null) tw_color.Enabled = false;
    }

    /// <summary>A boss came: the countdown moves down to make room for the boss's bar.</summary>
    public void OnBossAppear(Entity boss)
    {
        container?.BottomAnchor.Set(bossBottomFactor, container.BottomAnchor.Absolute);
        container?.UpdateAnchors();
    }
}

/// <summary>Moves the countdown aside when a boss appears.</summary>
public sealed class LoseConditionMediator : Mediator
{
    [Inject] public LoseConditionView view { get; set; } = null!;
    [Inject] public PlayBossAppearEffectSignal PlayBossAppearEffectSignal { get; set; } = null!;

    public override void OnRegister() => PlayBossAppearEffectSignal.AddListener(view.OnBossAppear);

    public override void OnRemove() => PlayBossAppearEffectSignal.RemoveListener(view.OnBossAppear);

    protected override void OnDestroy()
    {
        OnRemove();
        base.OnDestroy();
    }
}

/// <summary>"mm:ss" texts of whole seconds, made once.</summary>
public static class TimeTexts
{
    private const int Cached = 100 * 60;

    // Made all at once (a few hundred kilobytes, under a millisecond) rather than one a second: a fight's timer
    // shows a new text every second, and a frame that makes one is not free.
    private static readonly string[] Texts = Enumerable.Range(0, Cached).Select(KV.Core.Mathematics.TimeUtils.FormatMinutesSeconds).ToArray();

    public static string MinutesSeconds(int seconds) =>
        seconds < 0 || seconds >= Cached ? KV.Core.Mathematics.TimeUtils.FormatMinutesSeconds(seconds) : Texts[seconds];
}
