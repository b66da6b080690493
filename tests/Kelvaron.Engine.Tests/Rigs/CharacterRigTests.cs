using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Rigs;

using Animation = Kelvaron.Engine.Animation;

public sealed class CharacterRigTests : IDisposable
{
    private readonly TestHost _t = new();

    public CharacterRigTests() => CharacterRigs.RegisterDefaults(_t.Host.Resources);

    public void Dispose() => _t.Dispose();

    public static TheoryData<int, int> Cast => new()
    {
        { 1, 1 }, { 2, 1 }, { 3, 1 }, { 1100, 1 }, { 1101, 1 }, { 1102, 1 }, { 1103, 1 }, { 1104, 1 }, { 1200, 1 }, { 1201, 1 },
    };

    [Theory]
    [MemberData(nameof(Cast))]
    public void Every_model_answers_its_path_with_the_named_bones_and_every_clip(int group, int index)
    {
        var model = _t.Host.Resources.Instantiate(CharacterRigs.ModelPath(group, index), null);
        Assert.NotNull(model);
        Assert.Equal($"{group}_{index}", model!.Name);
        var renderer = model.Transform.Find("Renderer");
        Assert.NotNull(renderer);
        foreach (var bone in new[] { "Hips", "Chest_M", "Head_M", "Weapon_M", "Foot_L", "Foot_R" })
            Assert.True(renderer!.FindDescendant(bone) is not null, bone);
        var anim = model.GetComponentInChildren<Animation>();
        Assert.NotNull(anim);
        foreach (var name in RigClips.Names) Assert.True(anim![name] is not null, name);
        Assert.True(anim!.IsPlaying("Idle"));
        Assert.NotEmpty(model.GetComponentsInChildren<MeshRenderer>());
    }

    [Fact]
    public void Path_format_has_plain_numbers()
    {
        Assert.Equal("Characters/Group_10/3/10_3", CharacterRigs.ModelPath(10, 3));
    }

    [Fact]
    public void Clips_move_the_bones_and_every_clip_keys_the_whole_skeleton()
    {
        var model = _t.Host.Resources.Instantiate(CharacterRigs.ModelPath(1, 1), null)!;
        var anim = model.GetComponentInChildren<Animation>()!;
        var hand = model.Transform.FindDescendant("Hand_R")!;
        anim.Play("Idle");
        _t.Frames(5);
        var idlePos = hand.Position;
        anim.CrossFade("Attack1", 0.05f);
        _t.Frames(12);
        Assert.True(Vector3.Distance(idlePos, hand.Position) > 0.2f);

        var clips = RigClips.For(RigBody.Humanoid);
        int channels = clips.First(c => c.Name == "Idle").Curves.Count;
        Assert.All(clips, c => Assert.Equal(channels, c.Curves.Count));
        Assert.Equal(WrapMode.Loop, clips.First(c => c.Name == "Move").WrapMode);
        Assert.Equal(WrapMode.ClampForever, clips.First(c => c.Name == "Die").WrapMode);
    }

    [Fact]
    public void A_boss_is_larger_than_a_monster_and_heroes_are_warm_monsters_cool()
    {
        var specs = CharacterRigs.DefaultCatalog;
        var boss = specs.First(s => s.Team == RigTeam.Boss && s.Body == RigBody.Humanoid);
        var mob = specs.First(s => s.Team == RigTeam.Monster && s.Body == RigBody.Humanoid);
        Assert.True(boss.Scale > mob.Scale);
        Assert.All(specs.Where(s => s.Team == RigTeam.Hero), s => Assert.True(s.Primary.R > s.Primary.B));
        Assert.All(specs.Where(s => s.Team != RigTeam.Hero), s => Assert.True(s.Primary.B > s.Primary.R));
    }
}
