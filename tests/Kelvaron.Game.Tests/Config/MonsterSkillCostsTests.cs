using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Config;
using KV.Content.Templates;
using KV.Skills;

namespace Kelvaron.Game.Tests.Config;

/// <summary>
/// The shipped tables: a monster group's skill costs apply only when its skill file says so; the other monster files'
/// cost rows stay unused, so their skills cost nothing.
/// </summary>
public sealed class MonsterSkillCostsTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    public MonsterSkillCostsTests() => GameTemplates.Install(_test.Host);

    public void Dispose() => _test.Dispose();

    private HeroAndMonsterConfig Characters()
    {
        var manager = new ConfigManager(_test.Host);
        var ready = manager.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        Assert.True(_test.StepUntil(() => ready.State != PromiseState.Pending, 30));
        Assert.Equal(PromiseState.Resolved, ready.State);
        return manager.Get<HeroAndMonsterConfig>();
    }

    [Fact]
    public void The_duelists_and_the_wardens_costs_apply_and_the_seer_files_rows_cost_nothing()
    {
        var characters = Characters();
        Assert.True(characters.TryGetResource(new SkillId("170_Skill1_1"), out var crash));
        Assert.Equal(9f, crash.cooldown);
        Assert.Equal(-1, crash.chargeCount);
        Assert.True(characters.TryGetResource(new SkillId("170_Skill2_1"), out var lunge));
        Assert.Equal((1, 6f, -1f), (lunge.chargeCount, lunge.chargeReloadTime, lunge.cooldown));
        // The warden's file lists two costs, its nova's aether and its blink's charge, and says they apply; its other
        // skills cost nothing.
        Assert.True(characters.TryGetResource(new SkillId("108_Skill5_1"), out var nova));
        Assert.Equal((12, -1f, -1), (nova.aetherRequired, nova.cooldown, nova.chargeCount));
        Assert.True(characters.TryGetResource(new SkillId("108_Skill2_1"), out var blink));
        Assert.Equal((1, 10f, -1f, -1), (blink.chargeCount, blink.chargeReloadTime, blink.cooldown, blink.aetherRequired));
        Assert.False(characters.TryGetResource(new SkillId("108_Skill1_1"), out _));
        // The seer's file carries cooldown rows but does not say its costs apply.
        Assert.False(characters.TryGetResource(new SkillId("130_Skill1_1"), out _));
        // A hero's costs come from the hero table as before.
        Assert.True(characters.TryGetResource(new SkillId("1_Skill1_1"), out _));
    }

    [Fact]
    public void A_monster_built_from_the_tables_gets_its_costs_only_where_they_apply()
    {
        var characters = Characters();
        var duelist = new SkillComponent(null, new CharacterId(170, 1), null);
        Assert.Single(duelist.Requirements(new SkillId("170_Skill1_1"), characters, []).OfType<CooldownResource>());
        var lunge = Assert.Single(duelist.Requirements(new SkillId("170_Skill2_1"), characters, []));
        Assert.Equal(1, Assert.IsType<RechargingChargeResource>(lunge).GetCharges());
        var warden = new SkillComponent(null, new CharacterId(108, 1), null);
        Assert.Empty(warden.Requirements(new SkillId("108_Skill1_1"), characters, []));
        // Built without an entity there is no aether pool to spend from, so the nova's row gives no requirement either.
        Assert.Empty(warden.Requirements(new SkillId("108_Skill5_1"), characters, []));
    }
}
