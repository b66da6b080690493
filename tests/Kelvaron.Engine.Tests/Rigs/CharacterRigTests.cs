/*
 * Builds complete characters from CharacterRigSpec values and inspects the model that
 * CharacterRigBuilder.Build returns: its bones, clips, merged mesh and part order. The Specs table
 * supplies the inputs, and Cast feeds its indices to the theory that covers each body type. Most
 * checks read the model straight after Build; the clip test also uses the TestHost to run frames
 * so that the animation moves the bones.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Rigs;

using Animation = Kelvaron.Engine.Animation;

public sealed class CharacterRigTests : IDisposable
{
    private readonly TestHost _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>One of each skeleton family, with every extra a humanoid can carry.</summary>
    private static readonly CharacterRigSpec[] Specs =
    [
        new() { Group = 1, Index = 1, Team = RigTeam.Hero, Cape = true, Hair = true },
        new() { Group = 2, Index = 3, Team = RigTeam.Boss, Weapon = RigWeapon.GreatSword, Bulk = 1.5f, Scale = 1.5f, Horns = true, Helmet = true, Cape = true },
        new() { Group = 3, Index = 1, Body = RigBody.Beast, Weapon = RigWeapon.None, Horns = true },
        new() { Group = 4, Index = 1, Body = RigBody.Slime, Weapon = RigWeapon.None, Team = RigTeam.Boss },
        new() { Group = 5, Index = 1, Body = RigBody.Flyer, Weapon = RigWeapon.None },
    ];

    /// <summary>
    /// Indices into Specs, listed by hand: a spec added there is not covered by the theory until
    /// its index is added here.
    /// </summary>
    public static TheoryData<int> Cast => new() { 0, 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Cast))]
    public void Every_model_has_the_named_bones_every_clip_and_one_skinned_mesh_of_its_parts(int which)
    {
        var spec = Specs[which];
        var model = CharacterRigBuilder.Build(spec);
        Assert.Equal($"{spec.Group}_{spec.Index}", model.Name);
        var renderer = model.Transform.Find("Renderer");
        Assert.NotNull(renderer);
        // These names are required of every body type. Weapon_M must exist even where the spec's
        // Weapon is None.
        foreach (var bone in new[] { "Hips", "Chest_M", "Head_M", "Weapon_M", "Foot_L", "Foot_R" })
            Assert.True(renderer!.FindDescendant(bone) is not null, bone);
        var anim = model.GetComponentInChildren<Animation>();
        Assert.NotNull(anim);
        foreach (var name in RigClips.Names) Assert.True(anim![name] is not null, name);
        Assert.True(anim!.IsPlaying("Idle"));

        // The whole figure is one skinned mesh on "Renderer", moved by the mesh objects as bones.
        var skin = Assert.Single(model.GetComponentsInChildren<SkinnedMeshRenderer>());
        Assert.Same(renderer!.GameObject, skin.GameObject);
        // A part left with a renderer of its own would be drawn outside the merged mesh, so none
        // may remain.
        Assert.Empty(model.GetComponentsInChildren<MeshRenderer>());
        var mesh = skin.SharedMesh!;
        Assert.Equal(mesh.BoneCount, skin.Bones.Length);
        Assert.All(skin.Bones, b => Assert.True(b.IsChildOf(renderer)));
        // Several parts may share a bone, but each bone must carry at least one part; a bone
        // without any would make the two counts differ.
        Assert.Equal(mesh.BoneCount, mesh.Parts.Select(p => p.Bone).Distinct().Count());
        Assert.Contains(mesh.Parts, p => p.CastsBlobShadow);
        Assert.Contains(skin.Bones, b => b.Name == "body");
    }

    [Fact]
    public void Models_of_one_spec_share_their_mesh_and_keep_their_own_bones()
    {
        var a = CharacterRigBuilder.Build(Specs[0]).GetComponentInChildren<SkinnedMeshRenderer>()!;
        // An empty with expression makes a separate copy with equal values, so the mesh has to be
        // shared by what the spec holds and not by which instance it is.
        var b = CharacterRigBuilder.Build(Specs[0] with { }).GetComponentInChildren<SkinnedMeshRenderer>()!;
        // Changing the primary colour alone is enough to need another mesh.
        var other = CharacterRigBuilder.Build(Specs[0] with { Primary = new Color(0.1f, 0.2f, 0.9f) }).GetComponentInChildren<SkinnedMeshRenderer>()!;
        Assert.Same(a.SharedMesh, b.SharedMesh);
        Assert.NotSame(a.SharedMesh, other.SharedMesh);
        // Separate bones let each model take its own pose although the mesh is shared.
        Assert.NotSame(a.Bones[0], b.Bones[0]);
    }

    /// <summary>
    /// The capsule is 0.9 long, more than twice the height of the first sphere, and still gets a
    /// lower detail.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveMesh.Sphere, 0.38f, 0.4f, 0.38f, MeshDetail.High)]
    [InlineData(PrimitiveMesh.Capsule, 0.12f, 0.9f, 0.12f, MeshDetail.Medium)] // a long thin limb: its girth decides
    [InlineData(PrimitiveMesh.Sphere, 0.085f, 0.095f, 0.085f, MeshDetail.Low)] // an eye
    public void Parts_get_the_detail_their_size_needs(PrimitiveMesh mesh, float x, float y, float z, MeshDetail expected)
    {
        Assert.Equal(expected, SkinnedMeshPart.DetailFor(mesh, new Vector3(x, y, z)));
    }

    [Fact]
    public void Parts_are_ordered_far_side_first()
    {
        var model = CharacterRigBuilder.Build(Specs[0]);
        var skin = model.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // Each part names its bone by index into skin.Bones. Depth is that bone's world Z as
        // built, before any frame has run.
        var depths = skin.SharedMesh!.Parts.Select(p => skin.Bones[p.Bone].Position.Z).ToArray();
        // A larger Z counts as farther away. The sort is stable, so parts at equal depth pass in
        // whichever order they stand.
        Assert.Equal(depths.OrderByDescending(d => d), depths);
    }

    [Fact]
    public void Clips_move_the_bones_and_every_clip_keys_the_whole_skeleton()
    {
        var model = CharacterRigBuilder.Build(Specs[0]);
        var anim = model.GetComponentInChildren<Animation>()!;
        var hand = model.Transform.FindDescendant("Hand_R")!;
        anim.Play("Idle");
        _t.Frames(5);
        // Position is a Vector3 value, so this copy stays as it was while the hand moves on.
        var idlePos = hand.Position;
        anim.CrossFade("Attack1", 0.05f);
        _t.Frames(12);
        // Shows that the attack really drives the skeleton and that the hand has left its idle
        // place.
        Assert.True(Vector3.Distance(idlePos, hand.Position) > 0.2f);

        var clips = RigClips.For(RigBody.Humanoid);
        // Idle serves as the reference: each humanoid clip must have the same number of curves.
        // Adding a channel to one clip therefore means adding it to all of them.
        int channels = clips.First(c => c.Name == "Idle").Curves.Count;
        Assert.All(clips, c => Assert.Equal(channels, c.Curves.Count));
        Assert.Equal(WrapMode.Loop, clips.First(c => c.Name == "Move").WrapMode);
        Assert.Equal(WrapMode.ClampForever, clips.First(c => c.Name == "Die").WrapMode);
    }
}
