/*
 * Shows a boss node before its fight and leads on to the fight. The command opens the popup with
 * the node's id and then records that node as selected; the popup fills its labels from the config
 * tables and the player's progress, and keeps the id. Start passes that id to the enter-dungeon
 * signal, so the popup must have been shown first.
 */
using System.Globalization;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Config;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Core.Text;
using KV.ES;
using KV.Feature.WM;
using KV.Scenes;

namespace KV.Feature.BM;

/// <summary>A boss node's information opens: the node's id.</summary>
public sealed class ShowBossNodeInfoPopupSignal : Signal<ShowAdventureNodeInfoParameter>;

/// <summary>
/// A boss node before the fight: its name, the recommended power, the three stars (the highest on top) with their
/// conditions and rewards, and Start priced in boss keys.
/// </summary>
public sealed class BossNodeInfoPopup : BasePopup
{
    public UILabel? lb_title;
    public UILabel? lb_power;
    /// <summary>
    /// The three star arrays run in parallel, index 0 being the highest star. This one sets the
    /// number of rows; the other two may be shorter, and their missing entries are skipped.
    /// </summary>
    public UILabel[] starRules = Array.Empty<UILabel>();
    public UILabel[] starRewards = Array.Empty<UILabel>();
    public UISprite[] starIcons = Array.Empty<UISprite>();
    public UILabel? lb_price;
    public GameObject? btn_start;

    public DungeonId? Dungeon { get; private set; }

    public override bool EnableBack() => true;

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowAdventureNodeInfoParameter p || Context?.InjectionBinder is not { } binder) return;
        // Stored before the config and player lookups, so Start knows its node even when those
        // fail and the labels stay unfilled.
        Dungeon = p.DungeonId;
        if (!binder.TryGetInstance<ConfigManager>(out var config) || !binder.TryGetInstance<MainCharacterData>(out var hero)) return;
        if (lb_title is not null) lb_title.Text = WorldMapUtils.DungeonTitle(p.DungeonId);
        var row = config.Get<DungeonConfig>().FindNode(p.DungeonId);
        if (lb_power is not null) lb_power.Text = LocalizedTerms.Resolve("POWER") + " " + (row?.power ?? 0).ToString(CultureInfo.InvariantCulture);
        // Reads as cost / keys owned, for example "1 / 4"; the cast to int shows whole keys only,
        // and a node without a row costs 0.
        if (lb_price is not null) lb_price.Text = (row?.entryCost ?? 0).ToString(CultureInfo.InvariantCulture) + " / " + ((int)hero.BossKeys.CurrentKeys()).ToString(CultureInfo.InvariantCulture);
        var node = config.Get<BossModeConfig>().FindNode(p.DungeonId);
        var progress = hero.BossModeData.GetOrCreateProgress(p.DungeonId);
        for (int d = 0; d < starRules.Length; d++)
        {
            // With three rows, d = 0 is star 3 and d = 2 is star 1.
            var star = starRules.Length - d; // the highest star on top
            // A node without a record gives -1, and anything below 1 means no time limit: the rule
            // then asks only for the objectives.
            var time = node?.GetStarRequirement(star) ?? -1;
            starRules[d].Text = time < 1
                ? LocalizedTerms.Resolve("STAR_RULE_COMPLETE_ALL_OBJECTIVE")
                : string.Format(CultureInfo.InvariantCulture, LocalizedTerms.Resolve("STAR_RULE_CLEAR_WITHIN_TIME"), time);
            // Entries that yield no reward are dropped by OfType, and the rest are joined on one
            // line as name and amount.
            if (d < starRewards.Length)
                starRewards[d].Text = string.Join("   ", config.Get<BossModeConfig>().GetStarRewards(p.DungeonId, star)
                    .Select(r => r.GetReward(config, true)).OfType<AbsRewardLogic>()
                    .Select(r => r.RewardVisualInfo(hero, config).Name() + " x" + r.Quantity().ToString(CultureInfo.InvariantCulture)));
            // Progress counts stars from 0, so star 3 is asked for as index 2. Achieved stars turn
            // gold, the others dark grey.
            if (d < starIcons.Length) starIcons[d].Color = progress.IsStarAchieved(star - 1) ? new Color(1f, 0.82f, 0.25f) : new Color(0.25f, 0.27f, 0.33f);
        }
    }

    /// <summary>Start: the enter-dungeon flow checks the keys and starts the fight.</summary>
    public void EnterDungeon()
    {
        // Does nothing until a node has been shown.
        if (Dungeon is not { } id || Context?.InjectionBinder is not { } binder) return;
        binder.GetInstance<EnterDungeonSignal>().Dispatch(new EnterDungeonParameter(id, SelectionScreen.WorldMap));
    }
}

/// <summary>Opens the boss node's information and remembers the node as the boss mode's last selected one.</summary>
public sealed class OpenBossNodeInfoPopupCmd : ShowPopupCmd
{
    [Inject] public ShowAdventureNodeInfoParameter Parameter { get; set; } = null!;

    public override string GetAssetPath() => UiPaths.BossNodeInfoPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        // The popup is filled first; remembering the node is optional and is skipped when no
        // GlobalData is bound.
        GetOrCreatePopup<BossNodeInfoPopup>().Show(Parameter);
        if (InjectionBinder.TryGetInstance<GlobalData>(out var global)) global.SetSelectedDungeon(Parameter.DungeonId);
    }
}
