/*
 * Plays the fight of 1-1 in a running game and works its debug panel through clicks, key presses
 * and frame steps. The first test is one long sequence in which each part needs the state left by
 * the one before: show the panel, observe a monster, hurt it, export the damage, stop observing.
 * The second restarts the fight from the panel and waits for the new one. Both classes of input
 * take effect as the game is stepped, and the shared collection keeps these tests from running in
 * parallel with others that use the driver.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Combat.Damage;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;

namespace Kelvaron.Game.Tests.Combat.Setup;

/// <summary>The debug panel of the fight of 1-1: hidden as shipped, showing what the observed character does once shown.</summary>
[Collection(GameDriver.Collection)]
public sealed class DungeonDebugPanelTests
{
    [Fact]
    public void The_panel_stays_hidden_and_blank_until_a_character_is_observed_then_follows_it_each_frame_and_exports_its_received_damage()
    {
        using var game = CrowdControlInTheFightTests.Fight(out var logic);
        Assert.NotNull(logic.debugPanelRoot);
        Assert.False(logic.debugToggle!.ActiveSelf);
        Assert.False(logic.debugObject!.ActiveSelf);
        var panel = logic.DebugPanel;
        game.Step(5);
        Assert.Equal("", panel.time!.Text);
        Assert.Equal("0", panel.hitCount!.Text);

        // The toggle (offered only with the debug tools) shows the panel's debug part.
        logic.debugToggle.SetActive(true);
        game.Step();
        game.Click(logic.debugToggle);
        game.Step();
        Assert.True(logic.debugObject.ActiveSelf);

        var monster = CrowdControlInTheFightTests.MeetMonster(game, logic);
        logic.SetObservedEntity(monster);
        game.Step();
        // The exact time is not known here, so two frames in a row are compared: a different text
        // proves that the label is refreshed.
        var first = panel.time.Text;
        game.Step();
        Assert.NotEqual(first, panel.time.Text);
        Assert.Matches(@"^-?\d+\.\d{3}$", panel.velocityX!.Text);
        Assert.Matches(@"^-?\d+\.\d{3}$", panel.velocityY!.Text);
        Assert.NotEqual("", panel.stateMachine!.Text);
        Assert.NotEqual("", panel.animations!.Text);

        // The hero's swings show up as its line of the monster's received damage.
        var report = monster.GetComponent<ReceivedDamageReport>()!;
        Assert.True(game.Until(() =>
        {
            // J is pressed only on every 20th frame, which makes separate presses of it, and the
            // wait ends as soon as the report has an attacker.
            if (game.Host.Time.FrameCount % 20 == 0) game.Press(Key.J);
            return report.attackers.Count > 0;
        }, 900), "the hero never hurt the monster");
        game.Step();
        // The line holds the attacker, names that each end in a semicolon, the total and the
        // share, as in "1_1 : Name; : 120 : 100%". The hero is the only attacker, so its share is
        // the whole.
        Assert.Matches(@"^1_1 : (\w+;)+ : \d+ : 100%\n", panel.receivedDamage!.Text);

        var path = logic.ExportReceivedDamage()!;
        // The direct export above serves to learn the path. Its file is deleted so that the one
        // found after the click must come from the button.
        File.Delete(path);
        game.Click(panel.exportButton!);
        game.Step();
        Assert.True(File.Exists(path), "Export wrote no report");
        Assert.EndsWith("\nMap 1_1_Normal,Total damage," + report.attackers.Sum(a => a.total) + "\n", File.ReadAllText(path));

        // An observed projectile or obstacle shows nothing: the labels keep what they last said.
        logic.SetObservedEntity(null);
        var kept = panel.time.Text;
        game.Step(3);
        Assert.Equal(kept, panel.time.Text);
    }

    [Fact]
    public void A_click_on_the_panels_restart_starts_the_fight_over_in_a_fresh_combat_scene()
    {
        using var game = CrowdControlInTheFightTests.Fight(out var logic);
        // Shows the debug part directly, without the toggle, so that the restart button can be
        // clicked.
        logic.debugObject!.SetActive(true);
        game.Step();
        var restart = logic.debugPanelRoot!.Transform.FindDescendant(DungeonDebugPanel.RestartName)!.GameObject;
        game.Click(restart);
        // The old fight's logic must be destroyed first, or the search below could find it again.
        // After that the scene has to arrive and the new hero has to be enabled before the restart
        // counts as done.
        Assert.True(game.Until(() => logic.IsDestroyed, 600), "the fight did not start over");
        Assert.True(game.Arrived("Dungeon"));
        var again = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => again.Hero is { IsEnabled: true }, 900));
        Assert.Contains("pointerDown " + DungeonDebugPanel.RestartName, game.Log.Messages);
        Assert.Contains("pointerUp " + DungeonDebugPanel.RestartName, game.Log.Messages);
    }
}
