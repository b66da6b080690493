/*
 * Runs a real 1-1 fight with a level-20 hero that fights on its own, and checks what its kills
 * pay, how its health follows its stats and what becomes of a dead monster's HUD. TestFight boots
 * the game and hands back the driver with the fight's DungeonLogic, from which the tests reach the
 * hero and the monsters. Each test takes over the driver and disposes it through its own using.
 * The rewards are compared in two places, the counters on the hero during the fight and the
 * dungeon record after the win.
 */
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.End;
using KV.Combat.Record;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Config;
using KV.ES;
using KV.Feature.DS;

namespace Kelvaron.Game.Tests.Combat.End;

/// <summary>What the hero's kills earn, and the scales the hero's stats put on the node's own gold and experience.</summary>
[Collection(GameDriver.Collection)]
public sealed class KillRewardTests
{
    /// <summary>The test fight of 1-1 with a level-20 hero fighting by itself, started as --fight does.</summary>
    private static (GameDriver Game, DungeonLogic Logic) TestFight()
    {
        // The request is made before the boot, so the selector scene finds it waiting and goes on
        // to the dungeon without a click.
        DungeonSelectorLaunch.RequestFight(new DungeonId(1, 1, Difficulty.Normal), heroLevel: 20);
        var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        KV.Combat.Setup.RunSeed.Set(5); // this game's fights draw alike every run
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.Arrived("Dungeon"));
        var logic = game.Find<DungeonLogic>()!;
        // Arriving in the scene is not enough: the tests read the hero's components, so the hero
        // must exist and be enabled first.
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true }, 600));
        return (game, logic);
    }

    private static void SetBase(CharacterStats stats, StatType type, float value) => stats.RequireStat(type).SetFloatBase(value);

    [Fact]
    public void Kills_earn_gold_and_experience_by_their_scales_and_the_win_adds_them_to_the_scaled_node_reward()
    {
        var (game, logic) = TestFight();
        using var _ = game;
        var hero = logic.Hero!;
        var stats = hero.GetComponent<CharacterStats>()!;
        // The four values make each kill pay a whole amount, 15 gold and 5 experience, so no
        // rounding blurs the checks below.
        SetBase(stats, StatType.GoldPerKillFlat, 10);
        SetBase(stats, StatType.GoldScale, 0.5f);
        SetBase(stats, StatType.ExpPerKillFlat, 4);
        SetBase(stats, StatType.ExpScale, 0.25f);
        var gold = hero.GetComponent<GoldCounter>();
        var exp = hero.GetComponent<ExpCounter>();
        Assert.NotNull(gold);
        Assert.NotNull(exp);

        Assert.True(game.Until(() => gold!.Gold > 0, 60 * 90), "the hero killed nothing");
        Assert.Equal(0u, gold!.Gold % 15); // 10 × (1 + 0.5) a kill
        // Gold divided by 15 gives the number of kills: 45 gold is 3 kills, which must have earned
        // 15 experience.
        Assert.Equal(gold.Gold / 15 * 5, exp!.Exp); // 4 × (1 + 0.25) a kill

        var record = game.Get<GlobalData>().TopContext.InjectionBinder.GetInstance<DungeonDataManager>();
        var completion = game.Get<ConfigManager>().Get<DungeonRewardConfig>().GetCompletionReward(record.Dungeon)!;
        // Read before the win is forced, this is the least the kills can pay; the counter read
        // again afterwards is the most.
        var killGold = (int)gold.Gold;
        game.WinFight();
        Assert.True(game.Until(() => game.TopmostPopup is AdventureWinPopup));
        // The hero fights on until the win's frame: the kills counted then are the ones paid.
        var paidKills = (record.goldGained - (int)(completion.gold * 1.5f)) / 15;
        // The division above drops a remainder, so the range alone would accept a payout that is
        // no whole number of kills; the exact sum checked next would not.
        Assert.InRange(paidKills * 15, killGold, (int)gold.Gold);
        Assert.Equal((int)(completion.gold * 1.5f) + paidKills * 15, record.goldGained);
        Assert.Equal((int)(completion.exp * 1.25f) + paidKills * 5, record.expGained);
    }

    [Fact]
    public void A_changed_hp_scale_changes_the_heros_maximum_and_caps_its_health_when_lowered()
    {
        var (game, logic) = TestFight();
        using var _ = game;
        var health = logic.Hero!.GetComponent<HealthComponent>()!;
        var scale = logic.Hero!.GetComponent<CharacterStats>()!.RequireStat(StatType.HpScale);
        var before = health.MaxHp;

        var raised = scale.AddModifier(KV.Combat.Skills.Modifiers.StatOperator.Addition, 0.5f);
        Assert.Equal((int)(before * 1.5f), health.MaxHp);
        // Filling the health to the raised maximum puts it above the old one, so taking the
        // modifier away really has something to cap: with 200 before, 300 must come back down to
        // 200.
        health.Heal(health.MaxHp, false);
        Assert.Equal(health.MaxHp, health.Hp);

        scale.RemoveModifier(raised);
        Assert.Equal(before, health.MaxHp);
        Assert.Equal(before, health.Hp);
    }

    [Fact]
    public void A_killed_monster_leaving_the_fight_gives_its_overhead_hud_back_to_the_pool_once_hidden()
    {
        var (game, logic) = TestFight();
        using var _ = game;
        KV.Combat.Hud.CharacterHud? hud = null;
        Kelvaron.Ecs.Entity? monster = null;
        Assert.True(game.Until(() =>
        {
            // No monster may be there yet, or it may have no HUD object so far; either leaves hud
            // null and the wait goes on.
            monster = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).FirstOrDefault(m => m.GetComponent<KV.Combat.Hud.CharacterHud>()?.HudObject is not null);
            hud = monster?.GetComponent<KV.Combat.Hud.CharacterHud>();
            return hud is not null;
        }, 60 * 30));
        // The object is kept by itself, so the checks after the monster has left do not go through
        // its component.
        var hudObject = hud!.HudObject!;
        Assert.True(game.Until(() => monster!.IsBeingDeleted || !logic.World.World.GetEntitiesByGroup(TeamGroups.B).Contains(monster), 60 * 90), "the monster never left");
        Assert.True(game.Until(() => !hudObject.ActiveSelf, 60 * 5), "its HUD stayed in use");
        // Being hidden is not enough: the pool's entry for this very object must also be free for
        // another monster.
        Assert.Contains(KV.Combat.Hud.HudObjectPool.EntriesOf(KV.Core.Resources.UiPaths.HUDParent), e => ReferenceEquals(e.GameObject, hudObject) && !e.InUse);
    }
}
