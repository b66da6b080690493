/*
 * Lets a self-playing hero fight until some monster's renderer reports a flash, then follows those
 * same renderers until they are back at zero. The search runs inside the wait's condition, once
 * per check, because a flash lasts only briefly and could be missed by a later look.
 */
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat;
using KV.Combat.World;

namespace Kelvaron.Game.Tests.Combat.Play;

/// <summary>In a real fight a hit makes the struck monster's body flash, and the flash fades out again.</summary>
[Collection(GameDriver.Collection)]
public sealed class HitFlashPlayTests
{
    [Fact]
    public void A_struck_monster_flashes_and_its_renderers_settle_back_afterwards()
    {
        using var game = MonsterCast.Fight(1);
        var logic = game.Find<DungeonLogic>()!;
        List<SurfaceRenderer>? flashed = null;
        Assert.True(game.Until(() =>
        {
            if (!logic.WorldUpdatesOn) return false;
            foreach (var monster in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature))
            {
                // A monster without a view or game object gives null here and is passed over.
                var renderers = monster.GetComponent<CharacterViewComponent>()?.GameObject?.GetComponentsInChildren<SurfaceRenderer>(true);
                // Keeps the monster's whole renderer list, not just the lit ones, so the fade-out
                // check covers its full body.
                if (renderers is not null && renderers.Any(r => r.Flash > 0f)) flashed = renderers;
            }
            return flashed is not null;
        }, 60 * 60), "no struck monster flashed");
        Assert.True(game.Until(() => flashed!.All(r => r.Flash == 0f), 30), "the flash did not fade out");
        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("error getting keys", StringComparison.Ordinal));
    }
}
