using Kelvaron.Game.Tests.Combat.End;
using Kelvaron.Game.Tests.Driver;
using KV.CO.P;
using KV.Combat.CC;
using KV.Combat.Hud;
using KV.Combat.World;
using KV.Config;

namespace Kelvaron.Game.Tests.Combat.Setup;

/// <summary>The characters every fight keeps ready are real characters of the shipped tables, loaded and pooled before the fight.</summary>
[Collection(GameDriver.Collection)]
public sealed class FixedPreloadPlayTests
{
    [Fact]
    public void A_fight_preloads_and_pools_every_fixed_character_and_logs_none_as_missing()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));

        Assert.DoesNotContain(game.Log.Entries, e => e.Message.Contains("not preloaded"));
        var pool = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<Pool2>(CombatBindingName.CharacterGameObjectPool);
        var characters = game.Get<ConfigManager>().Get<HeroAndMonsterConfig>();
        foreach (var id in PreloadedCharacters.Ids)
        {
            Assert.True(pool.Definitions.ContainsKey(id.Text), $"{id.Text} is not in the fight's character pool");
            Assert.False(string.IsNullOrEmpty(characters.GetConstantStat(id).name), id.Text);
        }
        // The behaviour-tree pool keeps one "NULL" entry, which holds no tree.
        var trees = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<KV.AI.AiTreePool>();
        Assert.Equal(1, trees.CountOf("NULL"));
        Assert.Null(trees.Take("NULL").Tree);
    }

    [Fact]
    public void A_fighter_carries_one_hit_zone_weight_on_its_body()
    {
        using var game = WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));

        var body = logic.Hero!.GetComponent<KV.Movement.CharacterMovement>()!.SceneObject!;
        var weight = Assert.Single(body.GetComponents<KV.C.MS.Weight>());
        var zone = Assert.Single(weight.Entries());
        Assert.Same(body.GetComponent<KV.Combat.Collider>()!.ownCollider1, zone.collider);
        Assert.Equal((1f, 0), (zone.factor, zone.priority));
    }
}
