/*
 * Tests IkChain on a three-bone arm whose segments are each one unit long, so its reach is 2. Each
 * test sets a target, steps the host once so that the chain is solved, and then reads the bones'
 * world positions. They cover targets inside and beyond reach, partial weight, switching off and a
 * joint limit.
 */
using System.Numerics;
using Kelvaron.Engine;

namespace Kelvaron.Engine.Tests.Animation;

public sealed class IkChainTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly Transform[] _arm = new Transform[3];
    private readonly IkChain _ik;

    /// <summary>A straight arm along +x: shoulder at 0, elbow at 1, hand at 2.</summary>
    public IkChainTests()
    {
        var model = new GameObject("model");
        Transform parent = model.Transform;
        for (int i = 0; i < 3; i++)
        {
            var bone = new GameObject("bone" + i).Transform;
            bone.SetParent(parent, false);
            // Each bone is a child of the one before, so a local offset of 1 along x puts them at
            // 0, 1 and 2 in the world.
            bone.LocalPosition = i == 0 ? Vector3.Zero : Vector3.UnitX;
            _arm[i] = bone;
            parent = bone;
        }
        _ik = model.AddComponent<IkChain>();
        // Ordered from root to tip; the tests read index 2 as the tip.
        _ik.Bones = _arm;
    }

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(1.2f, 1.2f)]
    [InlineData(0f, -1.5f)]
    [InlineData(-1f, 1f)]
    public void A_target_within_reach_is_reached_by_the_tip_and_the_bones_keep_their_lengths(float x, float y)
    {
        // The targets lie about 1.70, 1.5 and 1.41 from the shoulder, all within the reach of 2.
        _ik.Target = new Vector3(x, y, 0);
        _t.Step();
        Assert.True(Vector3.Distance(_arm[2].Position, _ik.Target) < 0.01f, $"tip at {_arm[2].Position}");
        Assert.Equal(1f, Vector3.Distance(_arm[0].Position, _arm[1].Position), 3);
        Assert.Equal(1f, Vector3.Distance(_arm[1].Position, _arm[2].Position), 3);
    }

    [Fact]
    public void A_target_out_of_reach_stretches_the_chain_straight_towards_it()
    {
        _ik.Target = new Vector3(0, 10, 0);
        _t.Step();
        // Ten units away is too far, so the tip ends 2 along the direction of the target.
        Assert.True(Vector3.Distance(_arm[2].Position, new Vector3(0, 2, 0)) < 0.01f, $"tip at {_arm[2].Position}");
    }

    [Fact]
    public void Half_the_weight_reaches_half_way_and_switching_off_hands_the_chain_back_to_its_pose()
    {
        _ik.Target = new Vector3(0, 2, 0);
        _ik.PositionWeight = 0.5f;
        _t.Step();
        // The tip aims at the point half-way from its own place, (2, 0), to the target, (0, 2).
        var tip = _arm[2].Position;
        Assert.True(Vector3.Distance(tip, new Vector3(1, 1, 0)) < 0.01f, $"tip at {tip}");

        _ik.Enabled = false;
        _t.Step();
        // With the solver off the arm is straight along x again, so the solved rotations do not
        // stay on the bones.
        Assert.True(Vector3.Distance(_arm[2].Position, new Vector3(2, 0, 0)) < 0.001f, $"tip at {_arm[2].Position}");
    }

    [Fact]
    public void A_rotation_limit_holds_a_bone_within_its_angle()
    {
        _arm[0].GameObject.AddComponent<IkRotationLimit>().MaxAngle = 30f;
        _ik.Target = new Vector3(0, 2, 0);
        _t.Step();
        var upper = Vector3.Normalize(_arm[1].Position - _arm[0].Position);
        // Reaching the target would take a turn of 90 degrees from +x. The range has a lower bound
        // too, so the bone must turn right up to its limit and not merely stay under it.
        Assert.InRange(MathF.Acos(Vector3.Dot(upper, Vector3.UnitX)) * 180f / MathF.PI, 29.5f, 30.5f);
    }
}
