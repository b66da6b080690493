using Kelvaron.Game.Tests.Combat.Kinds;
using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Record;
using KV.Combat.World;
using KV.Config;
using KV.Feature.DS;
using KV.Feature.SM;
using KV.Skills;

namespace Kelvaron.Game.Tests.Features.SecretMission;

/// <summary>A secret mission fought by the hero playing by itself, as a developer's headless run does.</summary>
[Collection(GameDriver.Collection)]
public sealed class SecretMissionAutoHeroPlayTests
{
    [Fact]
    public void The_hero_playing_by_itself_gets_past_the_missions_introduction_and_the_fight_ends()
    {
        DungeonSelectorLaunch.RequestFight(new DungeonId(400, 1, Difficulty.Normal), heroLevel: 1);
        using var game = GameDriver.Boot(startScene: DungeonSelectorScene.SceneName, developer: true);
        KV.Combat.Setup.RunSeed.Set(2);
        game.Host.Preferences.SetInt(HeroTemplate.AiConfigPreference, 1);
        Assert.True(game.Arrived("Dungeon"));
        Assert.True(game.Until(() => game.TopmostPopup is KV.Feature.SM.SecretMissionIntroPopup, 300), "no introduction");
        Assert.True(game.Until(() => game.TopmostPopup is not KV.Feature.SM.SecretMissionIntroPopup, 180), "the introduction stayed");
        Assert.True(game.Until(() => FightEndLog.EndedCount > 0, 60 * 60 * 5), "the mission never ended");
    }

    /// <summary>
    /// The third mission's monsters cannot die, and it is won only by three dash attacks that land. Its archer keeps its
    /// distance, and the hero playing by itself presses its dash attack while the monster stands where the attack's
    /// lunge ends: the mission ends, won, on its hits (with a slime at its feet and the attack pressed at the slime,
    /// the lunge went past it and the mission at level 30 never ended).
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_dash_attack_mission_is_won_by_the_hero_playing_by_itself_at_level_thirty(int seed)
    {
        using var game = GloamFight.Start(new DungeonId(400, 3, Difficulty.Normal), seed, heroLevel: 30);
        var logic = game.Find<DungeonLogic>()!;
        var hero = logic.Hero!;
        var casts = 0;
        var landed = 0;
        var lastCast = int.MinValue;
        SkillId? dash = null;
        var frame = 0;
        var heroCharacter = hero.CharacterOfOrNull()!;
        heroCharacter.SkillCast += (_, e) =>
        {
            if (e.skillId.Category != SkillCategory.DashAttack) return;
            casts++;
            lastCast = frame;
            dash = e.skillId;
        };
        var hits = logic.World.World.SystemManager.GetSystem<DamageSystem>()!;
        var hitThisCast = -1;
        hits.DamageTaken += (_, e) =>
        {
            // A hit while the last dash attack still runs is its hit: with the wild brood about, a lunge may land
            // 40 frames after its cast, past a fixed window of 30.
            if (e.Attacker != hero || lastCast < 0 || hitThisCast == lastCast || dash is null) return;
            if (!heroCharacter.FindOngoingSkills(dash).Any(s => !s.IsFinish())) return;
            hitThisCast = lastCast;
            landed++;
        };
        Assert.True(game.Until(() =>
        {
            frame++;
            return FightEndLog.EndedCount > 0;
        }, 60 * 60 * 8), $"the mission did not end within eight minutes: {SecretMissionTaskLogic.Current?.GetCurrentProgress()} of 3, {landed} of {casts} dash attacks landed");
        Assert.Contains(" Completed ", FightEndLog.LastLine, StringComparison.Ordinal);
        Assert.Equal(3, SecretMissionTaskLogic.Current!.GetCurrentProgress());
        Assert.True(landed >= 3, $"{landed} of {casts} dash attacks landed");
        Assert.DoesNotContain(game.Log.Entries, GloamFight.Stray);
    }
}
