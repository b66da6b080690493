using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using Kelvaron.Game.Tests.Features.CharacterScreens;
using KV.Core.UI;

namespace Kelvaron.Game.Tests.Features.MainScene;

/// <summary>
/// The real game on shipped data: the hub's red dots on Mastery and Skills stay lit across a restart while nothing
/// was looked at or claimed.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HubNoticesAfterRestartTests
{
    private static bool Lit<T>(GameDriver game) where T : AbsNotify =>
        game.Find<T>() is { GameObject.ActiveInHierarchy: true, icon_notify.ActiveSelf: true };

    private static void UntilHub(GameDriver game)
    {
        Assert.True(game.Until(() => game.Find<KV.Feature.MS.MainHubView>() is { GameObject.ActiveInHierarchy: true }, 600));
        WinScreen.CloseArrivalNotices(game);
        // Back from a fight the map shows over the hub: the back key closes it.
        for (var i = 0; i < 3 && game.TopmostPopup is KV.Feature.WM.WMPopup or KV.Feature.WM.AdventureInfo; i++)
        {
            game.Press(Key.Escape);
            game.Step(20);
        }
        game.Step(90); // each dot looks again within its interval
    }

    private static void WinNode(GameDriver game, int node)
    {
        WinScreen.CloseArrivalNotices(game);
        game.Click(HubSteps.OpenNodeInfo(game, node).startButton!);
        Assert.True(game.Arrived("Dungeon", 2400));
        game.WinFight();
        WinScreen.BackToHub(game);
    }

    [Fact]
    public void The_mastery_and_skill_dots_outlive_a_restart_while_unseen()
    {
        var game = GameDriver.Boot();
        try
        {
            HubSteps.NewPlayerOnHub(game);
            // The second node's first win brings gems and a level with new skills.
            WinNode(game, 2);
            UntilHub(game);
            Assert.True(Lit<KV.Feature.MT.MasteryIconNotify>(game), "the second win's gems light no Mastery dot");
            Assert.True(Lit<KV.Feature.SK.MainSceneSkillIconNotify>(game), "the level-up's new skills light no Skill dot");

            game = game.Reboot();
            Assert.True(game.UntilTitleReady());
            game.Tap();
            Assert.True(game.Arrived("Main"));
            UntilHub(game);
            Assert.True(Lit<KV.Feature.MT.MasteryIconNotify>(game), "the Mastery dot went out with the restart");
            Assert.True(Lit<KV.Feature.SK.MainSceneSkillIconNotify>(game), "the Skill dot went out with the restart");

            // Looking at the mastery screen puts its dot out, though the gems still fit empty slots (no shard waits).
            Assert.True(KV.Feature.MT.MasteryUtils.HasGemForEmptySlot(game.Get<KV.ES.MainCharacterData>(), game.Get<KV.Config.ConfigManager>()));
            game.Click(game.Object("btn_mastery")!);
            Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.MT.Popup, 120), "the mastery screen did not open");
            game.Press(Key.Escape);
            UntilHub(game);
            Assert.False(Lit<KV.Feature.MT.MasteryIconNotify>(game), "the Mastery dot stayed lit after the screen was seen");
        }
        finally
        {
            game.Dispose();
        }
    }
}
