using Kelvaron.Engine;
using Kelvaron.Engine.Rendering;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Hud;
using KV.Combat.World;
using KV.Movement;
using Xunit;

namespace Kelvaron.Game.Tests.Combat.Hud;

/// <summary>
/// The real first fight, headless: a monster out of view gets its arrow drawn at the screen edge on its side,
/// pointing at it (the left one mirrored), higher the farther it is; one on screen gets none.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class NavigatorPlayTests
{
    [Fact]
    public void A_monster_out_of_view_has_its_arrow_drawn_at_its_side_of_the_screen_and_one_in_view_none()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon(heroWalks: true);
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        Assert.True(game.Until(() => logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Count > 0, 2400), "no monster came");
        var monster = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)[0];
        var movement = monster.GetComponent<CharacterMovement>()!;
        var hero = logic.Hero!.GetComponent<CharacterMovement>()!;
        int width = game.Host.Screen.Width;

        List<DrawCommand> Arrows(float dx)
        {
            movement.Teleport(new System.Numerics.Vector3(hero.Transform.Position.X + dx, hero.Transform.Position.Y, 0));
            game.Step(2);
            var found = new List<DrawCommand>();
            foreach (var cam in game.Host.FindObjectsOfType<Kelvaron.Widgets.UICamera>())
                foreach (var c in cam.DrawList.Commands)
                    if (c.Sprite == "icon_arrow_navigator") found.Add(c);
            return found;
        }

        var farLeft = Assert.Single(Arrows(-30f));
        Assert.Equal(0, farLeft.Rect.X, 1);
        Assert.True(farLeft.Uv.Width < 0, "the left arrow is mirrored to point left");
        Assert.Empty(Arrows(1f));
        var farRight = Assert.Single(Arrows(30f));
        Assert.Equal(width, farRight.Rect.XMax, 1);
        Assert.True(farRight.Uv.Width > 0);
        var nearRight = Assert.Single(Arrows(13f));
        // Screen rows run down from the top: the farther monster's arrow stands higher.
        Assert.True(farRight.Rect.Y < nearRight.Rect.Y, $"far {farRight.Rect.Y}, near {nearRight.Rect.Y}");
    }
}
