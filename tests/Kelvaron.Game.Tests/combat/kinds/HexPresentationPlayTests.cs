using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.World;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Effects;
using KV.Core.Gameplay;
using KV.Feature.DS;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The presentation pieces of a real fight: the warden's sigil faces the camera, stays level, mirrors its right rune,
/// keeps its core's size and pulses faster than made; the cloud band before the sky repeats in three wrapping copies;
/// a hero model carries the joint set-up a grab pins; the chapter's boss is the fight's boss.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class HexPresentationPlayTests
{
    private static GameDriver Fight(DungeonId node, out DungeonLogic logic) => HexCovenFight.Start(out logic, node);

    [Fact]
    public void The_wardens_sigil_faces_the_camera_level_mirrored_and_pulsing_faster()
    {
        using var game = Fight(new DungeonId(200, 3, Difficulty.Normal), out _);
        GameObject? sigil = null;
        Assert.True(game.Until(() => (sigil = game.Host.FindObjectsOfType<SetChildrenScaleX>().Select(s => s.GameObject)
            .FirstOrDefault(g => g.Name.StartsWith("hexSigil", StringComparison.Ordinal))) is not null, 60 * 60), "the warden drew no sigil");
        game.Step(2);
        var glyph = sigil!.Transform.Find("Glyph")!;
        var camera = Camera.Main!.Transform.Position;
        var toCamera = camera - glyph.Position;
        toCamera.Y = 0f;
        // Forward turned about the vertical onto the camera, with no tilt about the other axes.
        var forward = glyph.Forward;
        Assert.Equal(0f, forward.Y, 3);
        Assert.True(System.Numerics.Vector3.Dot(System.Numerics.Vector3.Normalize(toCamera), forward) > 0.99f);
        Assert.True(sigil.Transform.Find("RuneRight")!.LocalScale.X < 0f);
        Assert.True(sigil.Transform.Find("RuneLeft")!.LocalScale.X > 0f);
        var core = sigil.Transform.Find("Halo")!.Find("Core")!;
        Assert.Equal(1f, core.LossyScale.X / sigil.Transform.LossyScale.X, 3);
        var pulse = sigil.GetComponent<Animation>()![HexCovenTemplates.PulseClip]!;
        Assert.Equal(HexCovenTemplates.PulseSpeed, pulse.Speed);
    }

    [Fact]
    public void The_cloud_band_repeats_in_three_copies_that_wrap_round_as_the_camera_goes()
    {
        using var game = Fight(new DungeonId(1, 2, Difficulty.Normal), out _);
        var clouds = game.Host.FindObjectsOfType<CameraFollowTarget>().Single(f => f.GameObject.Name == "CloudLayer");
        Assert.Equal(["CloudBand1", "CloudBand2", "CloudBand3"], clouds.Tiles.Select(t => t.GameObject.Name));
        Assert.Equal(MapTemplates.CloudBandWidth * 3f, clouds.WrapDistance);
        var camera = Camera.Main!.Transform;
        var start = camera.Position.X;
        // The hero walks on: a copy that falls wholly out of the view jumps the three copies' span ahead, in one frame.
        var last = clouds.Tiles.Select(t => t.Position.X).ToArray();
        var wrapped = false;
        Assert.True(game.Until(() =>
        {
            var now = clouds.Tiles.Select(t => t.Position.X).ToArray();
            for (var i = 0; i < now.Length; i++)
                if (MathF.Abs(now[i] - last[i] - clouds.WrapDistance) < 1f) wrapped = true;
            last = now;
            return wrapped;
        }, 60 * 90), "no cloud band copy wrapped round");
        Assert.True(camera.Position.X > start);
        var (left, right) = CameraFollowTarget.ViewEdges(Camera.Main!);
        Assert.Contains(clouds.Tiles, t => MathF.Abs(t.Position.X - (left + right) / 2f) <= MapTemplates.CloudBandWidth / 2f);
    }

    [Fact]
    public void A_hero_model_holds_its_head_pinned_while_grabbed_and_the_chapter_boss_is_the_fights_boss()
    {
        using var game = Fight(new DungeonId(1, 20, Difficulty.Normal), out var logic);
        var hero = logic.Hero!.GetComponent<CharacterViewComponent>()!.GameObject!;
        var pose = JointHierarchyAdjustment.Of(hero)!;
        Assert.Equal("Head_M", pose.joints.Single().joint!.GameObject.Name);
        Assert.Equal("Chest_M", pose.joints.Single().newParent!.GameObject.Name);
        var environment = game.Get<KV.ES.GlobalData>().TopContext.InjectionBinder.GetInstance<DefaultEnvironment>();
        Assert.Equal((107, 1), (environment.BossCharacterId!.GroupId, environment.BossCharacterId.Number));
        Kelvaron.Ecs.Entity? boss = null;
        Assert.True(game.Until(() => (boss = logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature)
            .FirstOrDefault(m => m.CharacterOfOrNull()?.CharacterId().GroupId == 107)) is not null, 60 * 120), "the boss never came");
        Assert.True(environment.IsBoss(boss!.Id));
        Assert.False(environment.IsBoss(logic.Hero!.Id));
    }
}
