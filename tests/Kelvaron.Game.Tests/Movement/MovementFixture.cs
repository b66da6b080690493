using KV.Combat.Skills.Events.Actions;
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Config;
using KV.Dev.MovementGallery;
using KV.Movement;
using KV.Skills;

namespace Kelvaron.Game.Tests.Movement;

/// <summary>A host with the movement stage: walls, floor, ceiling, steps, crates and a ledge, and a fight world.</summary>
public sealed class MovementFixture : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly CoreTestHost _host = new();

    public MovementFixture() => Stage = MovementGalleryStage.Build();

    public MovementGalleryStage Stage { get; }

    public static CharacterConstantStat Kind(float moveSpeed = 6f, bool flying = false, bool snappable = false, bool immovable = false,
        string rotationMode = "Rotation") =>
        new() { groupId = 1, subId = 1, name = "Tester", moveSpeed = moveSpeed, flying = flying, snappable = snappable, immovable = immovable,
            rotationMode = rotationMode };

    public CharacterMovement Spawn(float x, float y, CharacterConstantStat? kind = null, JumpAction? jump = null) =>
        Stage.Spawn(kind ?? Kind(), new Vector3(x, y, 0), null, jump);

    public void Step(int frames = 1, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Stage.Step(dt);
    }

    /// <summary>Steps until the condition holds (at most the budget of frames); whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Step();
        return condition();
    }

    public void Dispose() => _host.Dispose();
}
