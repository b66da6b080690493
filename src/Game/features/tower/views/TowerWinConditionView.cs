using KV.Combat.Dungeon;
using KV.Combat.Hud;
using KV.Feature.WM;

namespace Tower;

/// <summary>
/// The kill counter of a tower floor's fight: "killed/total" for the stage under way, shown while the stage is won
/// by finishing all its waves. Each stage's counter starts from 0: the kills of the stages before are set aside at
/// every stage start.
/// </summary>
public sealed class TowerWinConditionView : AbsWinConditionView
{
    [Inject] public IFightHudSource? DungeonLogic { get; set; }
    [Inject] public DungeonId? DungeonId { get; set; }

    public UILabel? lb_count;
    public int maxCount = -1;
    public int currentKilled;
    public int previousStagesKilled;

    public override bool IsValid() => DungeonId is not null && WorldMapUtils.ModeOf(DungeonId) == DungeonMode.TowerMode;

    public override void Init()
    {
    }

    public override void UpdateCondition(IReadOnlyList<IWinConditionDescription> entries)
    {
        maxCount = -1;
        foreach (var entry in entries)
        {
            if (!IsStageClear(entry.ClassName)) continue;
            maxCount = DungeonLogic?.CountMonsters(Stage) ?? 0;
            // Read the kills afresh: the kill that ended the last stage may have come after the last frame, and a
            // stage without a counter never counted its kills.
            currentKilled = Killed() - previousStagesKilled;
            previousStagesKilled += currentKilled;
            currentKilled = 0;
        }
        SetEnable(maxCount > 0);
    }

    public override void Update_(float seconds)
    {
        if (maxCount < 1) return;
        currentKilled = Killed() - previousStagesKilled;
        if (lb_count is not null) lb_count.Text = CountText(currentKilled, maxCount);
    }

    private int Killed() => DungeonLogic?.KilledMonsters.Count ?? 0;

    private static bool IsStageClear(string className) =>
        className is DungeonScriptClasses.KillAllEnemyCondition or nameof(KV.Combat.Dungeon.Run.StageClearedCheck);

    public static string CountText(int killed, int max) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}", killed, max);
}
