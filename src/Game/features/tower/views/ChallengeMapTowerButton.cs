using KV.Core.UI;

namespace Tower;

/// <summary>The tower button of the challenges: while the season changes over, the time until the next one opens.</summary>
public sealed class ChallengeMapButtonTowerView : View
{
    [Inject] public TowerSeasonManager TowerSeasonManager { get; set; } = null!;

    public UILabel? lb_time;
    public GameObject? wg_time;

    private float _textClock;

    protected override void Update()
    {
        base.Update();
        if (!Registered || TowerSeasonManager is null) return;
        if (!TowerSeasonManager.IsTransitioning)
        {
            if (wg_time is { ActiveSelf: true }) wg_time.SetActive(false);
            return;
        }
        if (!TowerUtils.EverySecond(ref _textClock)) return;
        var now = KV.Core.Mathematics.TimeUtils.UtcNowSecondsLong();
        var start = TowerSeasonManager.NextSeasonStartTime / 1000;
        var left = Math.Max(0, start - now);
        if (lb_time is not null) lb_time.Text = string.Create(CultureInfo.InvariantCulture, $"{left / 3600:d2}:{left / 60 % 60:d2}:{left % 60:d2}");
        wg_time?.SetActive(start >= now);
    }
}

/// <summary>The tower button's dot: shown while the character holds a tower key.</summary>
public sealed class ChallengeMapButtonTowerModeNotify : AbsNotify
{
    [Inject] public MainCharacterData? MainCharacterData { get; set; }

    public override bool IsNotify() => MainCharacterData is not null && (int)MainCharacterData.TowerKeys.CurrentKeys() > 0;
}
