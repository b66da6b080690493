/*
 * Tries the debug and effect tools by key in two gallery scenes, then checks the weapon glint in a
 * real fight. The gallery tests read the state of the scene's tool objects after a key press, such
 * as counters, tracked effects and positions. The fight test instead listens to the spawn event on
 * the hero's model, because the glint must come from a skill the hero casts.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Config;
using KV.Core.Effects;
using KV.Core.Mathematics;
using KV.Dev.EffectsGallery;
using KV.Dev.VfxSyncGallery;
using KV.Feature.DS;
using KV.Feature.UT.Misc;
using KV.Content.Characters;
using KV.SceneTools;

namespace Kelvaron.Game.Tests.Features.Dev;

/// <summary>The gallery keys of the debug and effect tools, the animation sync gallery, and the weapon glint in a real fight.</summary>
[Collection(GameDriver.Collection)]
public sealed class EffectsGalleryToolsTests
{
    [Fact]
    public void The_gallery_keys_show_the_cone_split_the_finishing_blow_the_skill_glint_the_crystal_speed_and_the_wisp_flight()
    {
        using var game = GameDriver.Boot(startScene: EffectsGalleryScene.Name, developer: true);
        Assert.True(game.Arrived(EffectsGalleryScene.Name));
        var tools = game.Find<EffectsGalleryTools>()!;
        game.Step(5);
        Assert.Equal(4, tools.ConeTest!.boxes.Count);

        game.Press(Key.F9);
        game.Step(2);
        // Other shapes may be on display too, so the cone's boxes are picked out by their
        // duration. At least four are needed, one for each box of the cone test.
        Assert.True(GizmosDisplay.Get().Shapes.Count(s => s.shape is BoxShape && s.duration == Cone.ShapeSeconds) >= 4, "the cone's boxes are not shown");
        Assert.Contains(Gizmos.Of(game.Host).Commands, c => c.Kind == GizmoKind.Line);
        game.Press(Key.C);
        game.Step(2);
        Assert.Contains(GizmosDisplay.Get().Shapes, s => s.shape is ConeShape2D);

        game.Press(Key.X);
        Assert.Equal(1, tools.Shockwaves);
        Assert.NotNull(game.Find<Shockwave>());
        // The shockwave's object exists at once, but the camera's image effect may follow a few
        // steps later.
        Assert.True(game.Until(() => Camera.Main!.ImageEffects.Count > 0, 5));

        game.Press(Key.E);
        Assert.True(game.Until(() => tools.FrameEffects!.Tracked.Count == 1, 30), "the skill showed no glint");

        var speed = tools.Crystal!.speed;
        game.Press(Key.M);
        Assert.NotEqual(speed, tools.Crystal.speed);

        var head = tools.Marker!.target!;
        game.Hold(Key.D);
        game.Step(20);
        game.Release(Key.D);
        game.Step();
        // After the walk the marker must sit exactly on the hero's head, so it has followed the
        // target and not stayed where it began.
        Assert.Equal(head.Position, tools.Marker.Transform.Position);
        // For a turn about z a quaternion's Z is the sine of half the angle, so 2 * asin(Z) gives
        // the angle back. Here it is 45 degrees, with Z about 0.383.
        Assert.Equal(MathF.PI / 4f, 2f * MathF.Asin(tools.Marker.Transform.GetChild(0).Rotation.Z), 3);

        game.Press(Key.P);
        Assert.True(game.Until(() => Vector3.Distance(tools.Wisp!.Transform.Position, tools.WispStops[^1].Position) < 0.01f, 4 * 60), "the wisp never reached its last stop");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }

    [Fact]
    public void The_animation_sync_gallery_plays_a_skill_on_shift_and_a_digit_with_its_effects()
    {
        using var game = GameDriver.Boot(startScene: VfxSyncGalleryScene.Name, developer: true);
        Assert.True(game.Arrived(VfxSyncGalleryScene.Name));
        var tool = game.Find<VfxAndAnimationSync>()!;
        game.Step(5);
        // Shift has to be down before the digit is pressed and stay down through it, since the two
        // together choose the skill.
        game.Hold(Key.LeftShift);
        game.Press(Key.Alpha1);
        game.Release(Key.LeftShift);
        Assert.Equal("Skill1", tool.LastPlayed);
        Assert.Equal(2, tool.Running.Count);
        Assert.True(game.Until(() => tool.Running.Count == 0, 120));
        Assert.DoesNotContain(game.Log.Entries, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }

    [Fact]
    public void A_heros_skill_in_a_real_fight_shows_the_glint_on_the_weapon_from_its_striking_frame()
    {
        var first = new KV.Config.SkillId("1_Skill1_1");
        using var game = Kelvaron.Game.Tests.Combat.Play.HeroSkillInterruptPlayTests.FightWithActive(first, out var logic);
        var character = logic.Hero!.CharacterOfOrNull()!;
        var machine = logic.Hero!.GetComponent<KV.Combat.Hero.HeroController>()!.HeroStateMachine!.Machine();
        // The hero is given 1000 up front so that the skill's cost does not hold up the cast; the
        // wait below then checks that it is castable and the hero idle.
        logic.Hero!.GetComponent<KV.Skills.AetherComponent>()!.Gain(1000);
        Assert.True(game.Until(() => machine.CurrentStateName == KV.Combat.Hero.HeroStateNames.Idle && character.IsCastable(first), 300));
        var model = character.SceneObject()!;
        var sync = model.GetComponentInChildren<EffectSyncWithFrameLogic>()!;
        Assert.NotNull(sync);
        var glints = new List<GameObject>();
        // The listener is added before the key is pressed, so the first glint cannot be missed.
        sync.EffectSpawned += glints.Add;

        game.Press(Key.U);
        Assert.True(game.Until(() => glints.Count > 0, 120), "the skill showed no glint");
        var weapon = KV.Core.Gameplay.TransformUtils.FindDeep(model.Transform, HeroFrameEffects.Anchor)!;
        // The effect is placed in the frame's update, on the pose the weapon had before this frame's animation.
        var before = weapon.Position;
        game.Step();
        Assert.True(glints[0].ActiveSelf);
        Assert.Equal(before, glints[0].Transform.Position);
        // The glint may end by being destroyed or by being switched off, and either counts as
        // gone.
        Assert.True(game.Until(() => glints[0].IsDestroyed || !glints[0].ActiveSelf, 240), "the glint outlived its skill");
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == LogLevel.Exception);
    }
}
