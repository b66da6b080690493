using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;

namespace Kelvaron.Game.Tests.Combat.Damage;

/// <summary>The impact-proxy configuration the fight's set-up loads is the one its damage passes read.</summary>
[Collection(GameDriver.Collection)]
public sealed class ImpactProxyReachesDamageTests
{
    [Fact]
    public void The_first_fights_damage_system_reads_the_shipped_impact_proxies()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon();
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.WorldUpdatesOn, 600));
        var damage = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        Assert.True(game.Until(() => damage.IsReady, 300));
        // The very table the set-up loaded (the resource store keeps one copy), not an empty stand-in.
        var loaded = game.Host.Resources.Load<ImpactProxyConfig>(ImpactProxyConfig.ResourcePath);
        Assert.NotNull(loaded);
        Assert.Same(loaded, damage.ImpactProxy);
    }
}
