using KV.Combat.Record;
using KV.Core.Resources;
using KV.Core.UI;
using KV.Feature.WM;

namespace KV.Feature.BM;

/// <summary>
/// The boss mode's win screen: the stars reached with their conditions, the battle time, what each star paid, and
/// the way on: the next boss when it is open, the same boss again, or back to the boss map.
/// </summary>
public sealed class BossModeWinPopup : KV.Combat.End.ModeWinPopup
{
    public UILabel? lb_title;
    public UILabel? lb_time;
    public Tower.StarRewardContainer? starRewards;

    /// <summary>The anchors of the victory effect and of the banner's victory glitter.</summary>
    public GameObject? vfx;
    public GameObject? vfxVictory;

    public GameObject? VictoryEffect { get; private set; }
    public GameObject? BannerEffect { get; private set; }

    protected override ScreenId BackScreen => ScreenId.BossMode;

    protected override void Awake()
    {
        base.Awake();
        InitFx();
    }

    /// <summary>The two win effects under their anchors, made once.</summary>
    public void InitFx()
    {
        if (vfx is not null) VictoryEffect ??= KV.Core.Effects.EffectTypeExtension.Instantiate(EffectType.EffectVictory, vfx, 3, true, true);
        if (vfxVictory is not null) BannerEffect ??= KV.Core.Effects.EffectTypeExtension.Instantiate(EffectType.DungeonWinVictory, vfxVictory, 3, true, true);
    }

    /// <summary>
    /// The boss the win can open next: the next node of the difficulty, after the last one the first of the next
    /// difficulty once that is unlocked, when the boss table has it, its adventure stage is cleared and it is released.
    /// </summary>
    protected override DungeonId? NextOf(DungeonId node, MainCharacterData hero, ConfigManager config) => WorldMapUtils.NextUnlockable(node, hero, config);

    /// <summary>Whether the buttons are up: they show once the star rows, the notices and the better-piece offer are done.</summary>
    public bool ButtonsShown { get; private set; }

    protected override bool RevealsWayOnLast => true;

    protected override void ShowRun(FightResult result, IInjectionBinder? binder, MainCharacterData? hero, ConfigManager? config, DungeonDataManager? record)
    {
        vfx?.SetActive(true);
        vfxVictory?.SetActive(true);
        KV.Core.Effects.EffectTypeExtension.ReplayEffect(VictoryEffect);
        KV.Core.Effects.EffectTypeExtension.ReplayEffect(BannerEffect);
        ShowButtons(false);
        if (lb_title is not null && record is not null) lb_title.Text = WorldMapUtils.DungeonTitle(record.Dungeon);
        if (lb_time is not null)
            lb_time.Text = LocalizedTerms.Resolve("BATTLE_TIME") + " " + (result.battleTime / 60).ToString("d2", CultureInfo.InvariantCulture)
                + ":" + (result.battleTime % 60).ToString("d2", CultureInfo.InvariantCulture);
        void AfterStars() => this.WhenViewRegistered(() => ShowNotices(binder, result, () => ShowButtons(true)));
        if (hero is not null && config is not null && starRewards is not null) starRewards.Show(result, hero, config, AfterStars);
        else AfterStars();
    }

    /// <summary>Back, retry and next shown or hidden; shown, next wears the disabled look without a next boss.</summary>
    public void ShowButtons(bool active)
    {
        ShowWayOn(active);
        ButtonsShown = active;
    }

    protected override List<AbsRewardLogic> Offered(FightResult result) => StarRewards(result);

    /// <summary>The boss after this one when the player has it open.</summary>
    public DungeonId? NextNode() => Next();
}
