using Kelvaron.Engine;
using Kelvaron.Game.Tests.Driver;
using KV.Combat.CC;
using KV.Combat.Damage;
using KV.Combat.Skills.Logics;
using KV.Combat.World;
using KV.Skills;

namespace Kelvaron.Game.Tests.Combat.Kinds;

/// <summary>
/// The rift stalker's rush, vault and pounce in the tower's fifth floor, fought by the hero playing itself: the vault
/// leaps only from the ground or a step above it, kicks off the air only while airborne and stops moving forward at
/// the hero's body; the rush stops at the hero's body and strikes there; the hop leaps only from the ground; the
/// camera flashes at the pounce's landing, takes in the hero during the rush and closes in on the vaulting stalker.
/// </summary>
[Collection(GameDriver.Collection)]
public sealed class RiftStalkerMovesPlayTests
{
    private const string Rush = "150_Skill7_1";
    private const string Vault = "150_Skill8_1";
    private const string Hop = "150_Skill6_1";
    private const string Pounce = "150_Skill1_1";

    private static CameraRig2D Rig(GameDriver game) => game.Find<CameraRig2D>()!;

    /// <summary>
    /// Steps until a stalker (either of the floor's two) starts a cast of <paramref name="id"/> not seen before; null
    /// when the fight ends first.
    /// </summary>
    private static (DefaultKvSkill Skill, SkillCharacter Stalker)? NextCast(GameDriver game, DungeonLogic logic, string id, HashSet<Skill> seen)
    {
        (DefaultKvSkill, SkillCharacter)? found = null;
        var skillId = new KV.Config.SkillId(id);
        game.Until(() =>
        {
            foreach (var entity in logic.World.FindEntitiesByGroup(TeamGroups.B, EntityType.Creature))
            {
                if (entity.CharacterOfOrNull() is not { } stalker || stalker.CharacterId().GroupId != RiftFight.Group) continue;
                foreach (var skill in stalker.FindOngoingSkills(skillId))
                    if (skill is DefaultKvSkill cast && seen.Add(cast))
                    {
                        found = (cast, stalker);
                        return true;
                    }
            }
            return KV.Combat.Record.FightEndLog.EndedCount > 0;
        }, 60 * 150);
        return found;
    }

    [Fact]
    public void The_vault_leaps_from_the_ground_kicks_off_the_air_and_the_hop_leaps_only_from_the_ground()
    {
        using var game = RiftFight.Start(out var logic);
        // A blow of the hero may cut a vault short before its kick: the first that gets that far is watched.
        var seen = new HashSet<Skill>();
        Jump[] jumps = [];
        SkillCharacter? stalker = null;
        while (jumps.Length < 2 && NextCast(game, logic, Vault, seen) is var (vault, vaulter))
        {
            stalker = vaulter;
            Assert.True(vaulter.IsOnGround());
            game.Until(() => vault.Logics.OfType<Jump>().Count() == 2 || vault.IsFinish(), 60);
            jumps = vault.Logics.OfType<Jump>().ToArray();
        }
        Assert.True(jumps.Length == 2, "no vault kicked off the air");
        // The leap (no higher than 0.3 over the ground) and the kick (only in the air) both went: each has its motion.
        Assert.All(jumps, j => Assert.False(j.Skipped));
        Assert.All(jumps, j => Assert.NotNull(j.GetOrder()));
        // The kick went while the stalker was up in the air, and started a jump of its own beside the leap's.
        Assert.False(stalker!.IsOnGround());
        Assert.NotSame(jumps[0].GetOrder(), jumps[1].GetOrder());
        Assert.True(game.Until(() => stalker.IsOnGround(), 90));

        // A hop from the ground leaps (one cast while the stalker is still up in the air would not). The hero stops
        // fighting back, so the stalkers live to hop.
        HexCovenFight.HoldStill(logic);
        var hops = new HashSet<Skill>();
        Jump? hopJump = null;
        while (hopJump is null && NextCast(game, logic, Hop, hops) is var (hop, hopper))
        {
            if (!hopper.IsOnGround()) continue;
            game.Until(() => (hopJump = hop.Logics.OfType<Jump>().FirstOrDefault()) is not null || hop.IsFinish(), 60);
        }
        Assert.NotNull(hopJump);
        Assert.False(hopJump!.Skipped);
        Assert.NotNull(hopJump.GetOrder());
        Assert.Contains("air jumps", KindsMet.Paths);
        Assert.Contains("elevation jumps", KindsMet.Paths);
        Assert.Contains("ground jumps", KindsMet.Paths);
        Assert.DoesNotContain(game.Log.Entries, RiftFight.Stray);
    }

    [Fact]
    public void The_rush_and_the_vault_stop_at_the_heros_body()
    {
        using var game = RiftFight.Start(out var logic);
        var hero = logic.Hero!.CharacterOfOrNull()!;
        var seen = new HashSet<Skill>();
        Dash? blocked = null;
        int sideAtStart = 0, sideAtStop = 0;
        while (blocked is null && NextCast(game, logic, Rush, seen) is var (rush, rusher))
        {
            var side = MathF.Sign(hero.Position().X - rusher.Position().X);
            Dash? dash = null;
            Assert.True(game.Until(() => (dash = rush.Logics.OfType<Dash>().FirstOrDefault()) is not null || rush.IsFinish(), 30));
            if (dash is null) continue;
            // The rush moves the stalker itself: its dash movement stands among the stalker's as a manual one.
            Assert.IsType<KV.Movement.ManualDashOrder>(Assert.IsType<MotionOrder>(dash.GetOrder()).Motion);
            Assert.True(game.Until(() => dash.IsFinished(), 30));
            if (dash.BlockedBy is null) continue;
            blocked = dash;
            sideAtStart = side;
            sideAtStop = MathF.Sign(hero.Position().X - rusher.Position().X);
        }
        Assert.NotNull(blocked);
        // The rush's blocker is the hero's body, and the stalker stopped on its own side of the hero, not through it.
        Assert.Same(logic.Hero, blocked!.BlockedBy!.GameObject.GetComponentInParent<KV.C.E.Reference>(true)!.Entity);
        Assert.NotEqual(0, sideAtStart);
        Assert.Equal(sideAtStart, sideAtStop);
        Assert.Contains("collision dashes", KindsMet.Paths);

        seen.Clear();
        Jump? stopped = null;
        while (stopped is null && NextCast(game, logic, Vault, seen) is var (vault, vaulter))
        {
            Jump? leap = null;
            Assert.True(game.Until(() => (leap = vault.Logics.OfType<Jump>().FirstOrDefault()) is not null || vault.IsFinish(), 30));
            if (leap is null || !game.Until(() => leap.StoppedAtCreature || vaulter.IsOnGround(), 60) || !leap.StoppedAtCreature) continue;
            stopped = leap;
            // Once stopped at the body it goes on no further forward: over the next frames (while nothing throws it) it
            // stays put, where the leap of 5 units in 0.6 s would carry it 0.4 units in three.
            var at = vaulter.Position().X;
            game.Step(3);
            if (vaulter.GetModifiers().Any(m => m.Type() is KV.Skills.Modifiers.ModifierKind.Knockdown or KV.Skills.Modifiers.ModifierKind.Blast
                    or KV.Skills.Modifiers.ModifierKind.Stagger or KV.Skills.Modifiers.ModifierKind.Launcher)) continue;
            Assert.InRange(MathF.Abs(vaulter.Position().X - at), 0f, 0.15f);
        }
        Assert.NotNull(stopped);
        Assert.Contains("creature stops", KindsMet.Paths);
        Assert.DoesNotContain(game.Log.Entries, RiftFight.Stray);
    }

    [Fact]
    public void The_camera_flashes_at_the_pounces_landing_takes_in_the_hero_during_the_rush_and_closes_in_on_the_vault()
    {
        using var game = RiftFight.Start(out var logic);
        var rig = Rig(game);
        var (pounce, _) = NextCast(game, logic, Pounce, new HashSet<Skill>()) ?? throw new Xunit.Sdk.XunitException("no pounce in the fight");
        Assert.True(game.Until(() => pounce.Elapsed >= 25f / 30f || pounce.IsFinish(), 60 * 2));
        var panel = Assert.IsAssignableFrom<Kelvaron.Widgets.UIWidget>(game.Host.FindObjectsOfType<Kelvaron.Widgets.UIWidget>()
            .FirstOrDefault(w => w.GameObject.Transform.Parent?.GameObject.Name == "FadePanel"));
        Assert.True(game.Until(() => panel.Color.A > 0.1f, 20), "the pounce's landing did not flash the screen");
        Assert.True(game.Until(() => panel.Color.A < 0.01f, 60), "the flash did not fade");
        Assert.Contains("camera fades", KindsMet.Paths);

        var chest = logic.Hero!.CharacterOfOrNull()!.SceneObject()!.Transform.FindDescendant("Chest_M");
        Assert.NotNull(chest);
        Assert.NotNull(NextCast(game, logic, Rush, new HashSet<Skill>()));
        Assert.True(game.Until(() => rig.GetCameraTarget(chest!) is not null, 10), "the rush's camera never took in the hero");
        // It lets go of the hero once its second is over.
        Assert.True(game.Until(() => rig.GetCameraTarget(chest!) is null, 60 * 2), "the camera kept the hero as a target");
        Assert.Contains("add-targets", KindsMet.Paths);

        var (_, vaulter) = NextCast(game, logic, Vault, new HashSet<Skill>()) ?? throw new Xunit.Sdk.XunitException("no vault in the fight");
        var cinematics = game.Find<CameraRig2DCinematics>()!;
        Assert.True(game.Until(() => cinematics.CurrentTarget is not null, 10), "the vault's camera never closed in");
        var target = cinematics.CurrentTarget!;
        Assert.Equal(1.25f, target.Zoom, 3);
        // The point it closes in on follows the vaulting stalker.
        game.Step(6);
        Assert.InRange(MathF.Abs(target.TargetTransform.Position.X - vaulter.Position().X), 0f, 0.6f);
        Assert.True(game.Until(() => !cinematics.IsPlaying, 60 * 4), "the camera stayed close");
        Assert.Contains("cinematic zooms", KindsMet.Paths);

        Assert.DoesNotContain(game.Log.Entries, RiftFight.Stray);
    }
}
