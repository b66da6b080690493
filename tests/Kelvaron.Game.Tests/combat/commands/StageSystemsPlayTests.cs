using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Commands;
using KV.Combat.Damage;
using KV.Combat.Hud;
using KV.Combat.World;
using KV.ES;
using KV.Core.Resources;
using KV.Feature.SFX;

namespace Kelvaron.Game.Tests.Combat.Commands;

/// <summary>
/// The first fight, the hero fighting by itself: its track rises from silence, the entry attaches the world's two
/// stage systems to the dungeon logic once each, and a cleared stage reaches them and the trees.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class StageSystemsPlayTests
{
    [Fact]
    public void The_entry_attaches_the_stage_systems_once_and_a_cleared_stage_reaches_them_and_the_trees_while_the_track_fades_in()
    {
        using var game = Kelvaron.Game.Tests.Combat.End.WinScreen.NewPlayerInDungeon(heroWalks: true);
        var logic = game.Find<DungeonLogic>()!;
        Assert.True(game.Until(() => logic.Hero is { IsEnabled: true } && logic.WorldUpdatesOn, 900));
        var systems = logic.World.World.SystemManager;
        var progress = systems.GetSystem<MonsterNavigatorSystem>()!;
        var camera = systems.GetSystem<NextStageHintSystem>()!;

        int Listens(IReadOnlyList<Action<int, int>> listeners, object system) => listeners.Count(l => ReferenceEquals(l.Target, system));
        void AssertOnce()
        {
            Assert.Equal(1, Listens(logic.StageStartedListeners, progress));
            Assert.Equal(1, Listens(logic.StageClearedListeners, progress));
            Assert.Equal(1, Listens(logic.StageStartedListeners, camera));
            Assert.Equal(1, Listens(logic.StageClearedListeners, camera));
        }
        Assert.True(progress.IsAttached);
        AssertOnce();
        // Attached again (as a second entry would), each still listens once.
        var binder = game.Get<GlobalData>().TopContext.InjectionBinder;
        new AttachDungeonLogicCmd { InjectionBinder = binder }.Execute();
        AssertOnce();

        // The map's track starts after its pause from silence and reaches its volume within half a second.
        var sound = SoundController.Instance!;
        Assert.Equal(BgmType.Map1, sound.CurrentMusicId);
        Assert.True(game.Until(() => sound.CurrentMusicSource is { IsPlaying: true }, 480), "the fight's track never started");
        var source = sound.CurrentMusicSource!;
        Assert.Equal(0f, source.Volume);
        Assert.True(sound.FadeInLeft > 0.4f);
        game.Step(15);
        Assert.InRange(source.Volume, 0.01f, 0.99f);
        game.Step(20);
        Assert.Equal(0f, sound.FadeInLeft);
        Assert.True(source.Volume > 0.3f);

        // The first stage cleared (its monsters struck down as they come): both systems and a tree's condition see it.
        var condition = new KV.AI.DungeonStageClearedCondition();
        var agent = logic.Hero!.GetComponent<KV.AI.AiAgent>()!;
        Assert.True(game.Until(() => agent.Context is not null, 600));
        condition.OnStart(agent.Context!);
        Assert.Equal(KV.AI.AiNodeStatus.Failure, condition.Test(agent.Context!, 0f));
        Assert.True(game.Until(() =>
        {
            foreach (var monster in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature))
                if (monster.GetComponent<HealthComponent>() is { IsAlive: true } health)
                    health.AddDamage(Kelvaron.Game.Tests.Combat.Damage.DamageWorld.Hit(logic.Hero, 1000f));
            return camera.StageCleared;
        }, 3000), "the first stage was never cleared");
        Assert.True(progress.StageCleared);
        Assert.Equal(KV.AI.AiNodeStatus.Success, condition.Test(agent.Context!, 0f));
    }
}
