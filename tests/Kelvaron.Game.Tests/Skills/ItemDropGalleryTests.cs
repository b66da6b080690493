/*
 * Boots the whole game into the drop gallery and follows its four items through both ways of being
 * handed over: by the hero's touch while the round runs, then by flight once it is completed.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Dev.DropGallery;

namespace Kelvaron.Game.Tests.Skills;

[Collection(GameDriver.Collection)]
public sealed class ItemDropGalleryTests
{
    [Fact]
    public void The_gallery_hands_over_the_touched_item_first_then_the_others_that_fly_once_the_round_is_completed()
    {
        using var game = GameDriver.Boot(startScene: ItemDropGalleryScene.Name, developer: true);
        ItemDropGalleryDriver? driver = null;
        // The driver may not exist yet on early checks; the pattern fails on null as well as on a
        // list that is still filling.
        Assert.True(game.Until(() => (driver = game.Host.FindObjectOfType<ItemDropGalleryDriver>()) is { Drops.Count: 4 }));

        // The items land where their throws take them: the walking hero may touch more than one before the round ends.
        Assert.True(game.Until(() => driver!.HandedOver.Count >= 1));
        Assert.InRange(driver!.HandedOver.Count, 1, 3);
        // Nothing is in flight yet, so what has been handed over so far was taken by touch.
        Assert.DoesNotContain(driver.Drops, d => d.Skill.IsFollowActivated && !d.Skill.HasReachedTarget);

        Assert.True(game.Until(() => driver.Drops.Any(d => d.Skill.IsFollowActivated && !d.Skill.HasReachedTarget)));
        Assert.True(game.Until(() => driver.HandedOver.Count >= 4));
        // Four hand-overs could hide one item delivered twice, so they must also be distinct.
        Assert.Equal(4, driver.HandedOver.Distinct().Count());
    }
}
