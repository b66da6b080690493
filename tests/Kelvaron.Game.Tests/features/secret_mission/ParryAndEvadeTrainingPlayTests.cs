using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Config;
using KV.ES;
using KV.Feature.BU;
using KV.Feature.SM;
using KV.Feature.MS;
using KV.Feature.WM;
using KV.Skills;

namespace Kelvaron.Game.Tests.Features.SecretMissions;

/// <summary>
/// The parry and evade trainings, played from the bulletin's challenges on shipped data: they open once 1-2 is
/// cleared, the fight is fought by the mission's fixed hero whose skill key parries or evades, and each parry or
/// evade of a monster's blow counts until the mission is won.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class ParryAndEvadeTrainingPlayTests : IDisposable
{
    private readonly GameDriver _game = GameDriver.Boot();

    public void Dispose() => _game.Dispose();

    private T? Shown<T>() where T : Behaviour => SecretMissionSteps.Shown<T>(_game);

    private void ReachHub() => SecretMissionSteps.ReachHub(_game);

    private SecretMissionContainer OpenChallenges() => SecretMissionSteps.OpenChallenges(_game);

    /// <summary>Turns the hero toward the nearest monster with a tap of the direction key, as a player would.</summary>
    private void FaceNearestFoe(DungeonLogic logic)
    {
        if (logic.Hero?.CharacterOfOrNull() is not { } hero) return;
        var x = hero.Position().X;
        var foes = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature).Select(m => m.CharacterOfOrNull()).OfType<SkillCharacter>().ToList();
        if (foes.Count == 0) return;
        var gap = foes.Select(f => f.Position().X - x).MinBy(MathF.Abs);
        var facing = (int)hero.FacingDirection();
        if (MathF.Abs(gap) < 0.05f || MathF.Sign(gap) == facing) return;
        _game.Press(gap < 0 ? Key.A : Key.D);
        _game.Step(1);
    }

    [Theory]
    [InlineData(13, "1_Skill91_1", "Turn the blade", "Parry enemy attacks")]
    [InlineData(14, "1_Skill92_1", "Slip away", "Evade enemy attacks")]
    public void A_training_opens_after_the_second_stage_and_is_won_by_the_fixed_heros_skill_key(int node, string skill, string title, string task)
    {
        ReachHub();
        var hero = _game.Get<MainCharacterData>();
        var mission = new DungeonId(400, node, Difficulty.Normal);
        // The trainings wait for the second stage (the first one alone lists the other basic trainings).
        hero.AdventureModeData.GetProgress(new DungeonId(1, 2, Difficulty.Normal)).SetStatus(NodeStatus.OneStar);
        var page = OpenChallenges();
        Assert.True(page.tabDict.ContainsKey(mission.Text), "the training is not listed once 1-2 is cleared");
        var info = SecretMissionSteps.ChooseMission(_game, page, mission);
        Assert.Equal(title, info.lb_title!.Text);
        var ownSkills = hero.GetPreset(PresetMode.Pve).ActiveSkills.Select(s => s.Text).ToList();
        var gold = hero.Gold.Value;

        SecretMissionSteps.Start(_game, info);
        var row = _game.Find<SecretMissionWinConditionView>()!;
        Assert.True(_game.Until(() => row.container!.GameObject.ActiveInHierarchy && row.lb_count!.Text == "0/5", 300));
        Assert.Equal(task, row.lb_desc!.Text);
        // The mission's own hero fights: its first skill key holds the training skill, whatever the player wears.
        var input = _game.Find<KV.Combat.Input.Input>()!;
        Assert.True(_game.Until(() => input.ActiveSkills.ContainsKey(SkillSlot.Slot1), 300), "the fixed hero has no skill on its first key");
        Assert.Equal(skill, input.ActiveSkills[SkillSlot.Slot1].Text);

        // The monsters come at the hero, who turns to the nearest one and keeps pressing the skill key: their blows
        // are turned aside and counted.
        var logic = _game.Find<DungeonLogic>()!;
        for (var i = 0; i < 600 && Shown<SecretMissionWinPopup>() is null; i++)
        {
            FaceNearestFoe(logic);
            _game.Press(Key.U);
            _game.Step(15);
        }
        Assert.Contains(_game.Log.Messages, m => m == "Secret Mission Progress: 1/5");
        Assert.Contains(_game.Log.Messages, m => m == "Secret Mission Progress: 5/5");
        // The stage cleared before the fight has a feature notice waiting at this win: it is tapped away first.
        SecretMissionSteps.AwaitWin(_game);
        Assert.Equal("5/5", Shown<SecretMissionWinPopup>()!.lb_challengeValue!.Text);
        Assert.True(hero.SecretMissionData.IsCompleted(mission));
        Assert.Equal(gold + 600, hero.Gold.Value);
        // The fixed hero was borrowed for the fight: the player's own loadout is as it was.
        Assert.Equal(ownSkills, hero.GetPreset(PresetMode.Pve).ActiveSkills.Select(s => s.Text).ToList());
        Assert.DoesNotContain(_game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
