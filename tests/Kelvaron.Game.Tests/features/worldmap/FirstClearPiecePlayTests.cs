/*
 * Compares what a node's information promises for a first clear with what the win screen then
 * hands out, using a new player on the hub. The helpers form a chain: Win starts from an open node
 * information and stops on the finished win screen, WonCell picks a reward there, and LeaveWin
 * returns to the hub for the next node. ShownPiece reads an equipment popup into a list of texts
 * and closes it, so two readings can be compared whole.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Combat.End;
using KV.Feature.E;
using KV.Feature.WM;

namespace Kelvaron.Game.Tests.Features.WorldMap;

/// <summary>
/// The real game on shipped data, by clicks: the piece of equipment a node's panel shows for its first clear is
/// the piece its first win grants, and a gift won is shown when tapped.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class FirstClearPiecePlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one boots its own game here
    /// and Dispose ends it.
    /// </summary>
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    /// <summary>What the open equipment information shows: the level line, the main stat and each sub stat.</summary>
    private List<string> ShownPiece()
    {
        EquipmentInfoPopup? popup = null;
        Assert.True(_game.Until(() => (popup = _game.Find<EquipmentInfoPopup>()) is { GameObject.ActiveInHierarchy: true, container: not null }, 120),
            "the piece's information did not open");
        _game.Step(3);
        var panel = popup!.container!;
        // The order is fixed, level line, main stat, then active sub stat rows, because the caller
        // compares two such lists element by element.
        var shown = new List<string> { panel.lb_level!.Text, panel.lb_mainStatName!.Text + " " + panel.lb_mainStat!.Text };
        // A won piece may also show its difference to the piece worn in its slot after its own value: only the value counts.
        static string? Own(string? value) => value?.IndexOf("[-]", StringComparison.Ordinal) is >= 0 and var end ? value[..(end + 3)] : value;
        // Own cuts after the first "[-]": in "[00FF00]12[-] (+3)" it is found at index 10, so the
        // first 13 characters, "[00FF00]12[-]", are kept. A value without the marker stays whole.
        foreach (var row in panel.subStatRows.Where(r => r.GameObject.ActiveSelf)) shown.Add(row.lb_name?.Text + " " + Own(row.lb_value?.Text));
        // The back key leaves the information open; its own close button closes it.
        _game.Press(Key.Escape);
        _game.Step(5);
        Assert.True(popup.GameObject.ActiveInHierarchy, "the back key closed the information");
        _game.Click(panel.btn_close!);
        Assert.True(_game.Until(() => _game.Find<EquipmentInfoPopup>() is not { GameObject.ActiveInHierarchy: true }, 120), "the information stayed open");
        return shown;
    }

    private void Win(AdventureInfo info, int node)
    {
        _game.Click(info.startButton!);
        Assert.True(_game.Arrived("Dungeon", 2400), $"node {node} did not start");
        _game.WinFight();
        Assert.True(WinScreen.UntilButtons(_game, 1800), $"the win screen of node {node} did not finish");
    }

    /// <summary>The win screen's cell of the reward, once it is revealed.</summary>
    private KV.Feature.MS.ItemView WonCell<T>() where T : KV.ES.AbsRewardLogic
    {
        // Expects the win popup to exist already, so call it after Win. Cells are polled because
        // rewards appear one by one; the first active cell of the type is taken.
        KV.Feature.MS.ItemView? cell = null;
        Assert.True(_game.Until(() => (cell = _game.Find<AdventureWinPopup>()!.rewards!.cells.FirstOrDefault(c => c.GameObject.ActiveInHierarchy && c.Reward is T)) is not null, 600),
            "the win screen shows no " + typeof(T).Name);
        return cell!;
    }

    private void LeaveWin()
    {
        WinScreen.BackToHub(_game);
        WinScreen.CloseArrivalNotices(_game);
    }

    [Fact]
    public void The_panels_first_clear_piece_has_the_level_and_stats_of_the_piece_its_win_grants()
    {
        HubSteps.NewPlayerOnHub(_game);
        // One player goes through the nodes in order, and each pass has to end on the hub, where
        // the next one begins.
        for (var node = 2; node <= 4; node++)
        {
            var info = HubSteps.OpenNodeInfo(_game, node);
            _game.Step(5);
            var cell = info.firstClearViews.First(v => v.GameObject.ActiveSelf && v.Reward is EquipmentRewardLogic);
            var level = ((EquipmentRewardLogic)cell.Reward!).Level;
            Assert.True(level > 0, $"node {node}'s piece has no start level");
            _game.Click(cell.GameObject);
            var promised = ShownPiece();
            Assert.StartsWith("[", promised[0]);
            // The level sits between a closing colour tag and a slash: a start level of 3 must
            // show as "]3/", so a 13 would not pass for it.
            Assert.Contains("]" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/", promised[0]);
            // Opened afresh after the piece's popup, so Start is clicked on the information now on
            // screen.
            info = HubSteps.OpenNodeInfo(_game, node);
            Win(info, node);
            _game.Click(WonCell<EquipmentRewardLogic>().GameObject);
            Assert.Equal(promised, ShownPiece());
            LeaveWin();
        }
    }

    [Fact]
    public void The_gift_won_at_1_5_opens_its_choices_when_tapped()
    {
        HubSteps.NewPlayerOnHub(_game);
        for (var node = 2; node <= 5; node++)
        {
            var info = HubSteps.OpenNodeInfo(_game, node);
            _game.Step(5);
            Win(info, node);
            // The win screen of node 5 stays open, as its gift is tapped below.
            if (node < 5) LeaveWin();
        }
        // Counted before the tap, so faults logged on the way here neither fail the test nor
        // appear in its message.
        var faults = _game.Log.Entries.Count(GameDriver.IsFault);
        _game.Click(WonCell<KV.ES.SelectionRewardLogic>().GameObject);
        KV.Feature.MS.SelectionRewardPopup? choices = null;
        Assert.True(_game.Until(() => (choices = _game.Find<KV.Feature.MS.SelectionRewardPopup>()) is { GameObject.ActiveInHierarchy: true }, 120),
            "the gift showed nothing: " + string.Join(" | ", _game.Log.Entries.Where(GameDriver.IsFault).Select(e => e.Message).Skip(faults)));
        Assert.NotEmpty(choices!.Shown!.Options);
        Assert.True(choices.Shown.ViewOnly);
        Assert.Equal(faults, _game.Log.Entries.Count(GameDriver.IsFault));
    }

    [Fact]
    public void A_piece_won_shows_before_it_is_worn_what_it_loses_against_the_piece_worn_in_its_slot()
    {
        var hero = HubSteps.NewPlayerOnHub(_game);
        var config = _game.Get<KV.Config.ConfigManager>();
        var info = HubSteps.OpenNodeInfo(_game, 2);
        _game.Step(5);
        var piece = (EquipmentRewardLogic)info.firstClearViews.First(v => v.GameObject.ActiveSelf && v.Reward is EquipmentRewardLogic).Reward!;
        var slot = piece.EquipmentConfigId.Slot;
        // A stronger piece of that slot is worn before the fight.
        var worn = hero.ItemStorage.AddNewEquipment(new EquipmentConfigId(slot, KV.Config.Rarity.Legendary, KV.Config.EquipmentGrade.One, piece.EquipmentConfigId.Id, 0.1f, []), config);
        worn.SetLevel(5);
        // Put on before the fight, so that the won piece has something in its slot to be compared
        // with.
        hero.GetPreset(KV.ES.PresetMode.Pve).Equip(slot, worn.collectId);
        Win(info, 2);
        _game.Click(WonCell<EquipmentRewardLogic>().GameObject);
        EquipmentInfoPopup? popup = null;
        Assert.True(_game.Until(() => (popup = _game.Find<EquipmentInfoPopup>()) is { GameObject.ActiveInHierarchy: true, container: not null }, 120));
        _game.Step(3);
        var won = popup!.Item!;
        var character = EquipmentUtilities.CharacterOf(hero);
        // Each stat is cut to a whole number before subtracting: 12.9 against 20.1 gives 12 - 20 =
        // -8, while cutting the difference of -7.2 would give -7.
        var loss = (int)EquipmentUtilities.GetMainStat(won, character, config) - (int)EquipmentUtilities.GetMainStat(worn, character, config);
        // Guards the setup: without a real loss the text compared below would not be that of a
        // weaker piece.
        Assert.True(loss < 0);
        var delta = popup.container!.lb_mainStatDelta!;
        Assert.Equal(EquipmentUtilities.GetStatDeltaText(loss, EquipmentUtilities.GetMainStatType(slot, config)), delta.Text);
        Assert.True(delta.GameObject.ActiveInHierarchy);
        Assert.True(popup.container.Button<Equip>() is { GameObject.ActiveSelf: true }, "the won piece offers no equip");
    }
}
