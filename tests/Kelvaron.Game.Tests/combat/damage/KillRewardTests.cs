using KV.Combat.Damage;
using Xunit;
using StatType = KV.Combat.Stats.StatType;

namespace Kelvaron.Game.Tests.Combat.Damage;

public class KillRewardTests
{
    [Theory]
    [InlineData(500, 530)]  // alive: healed by the kill
    [InlineData(0, 0)]      // fell in the same update: stays down, the kill's heal does not raise it
    public void A_kill_heals_its_killer_only_while_the_killer_stands(int hpBefore, int hpAfter)
    {
        var world = new DamageWorld();
        var killer = world.Fighter(1000, (StatType.HpPerKillFlat, 30));
        var victim = world.Fighter(100);
        var health = killer.GetComponent<HealthComponent>()!;
        health.SetHp(hpBefore);
        killer.GetComponent<KillList>()!.Entities.Add(victim);

        new HpPerKillSystem().Process(killer);

        Assert.Equal(hpAfter, health.Hp);
        Assert.Equal(hpAfter > 0, health.IsAlive);
    }
}
