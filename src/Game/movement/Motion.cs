namespace KV.Movement;

/// <summary>
/// One running motion of a character: the movement system mixes it with the others, advances it, adds its
/// velocity and displacement to the frame's move, and removes it once it is done.
/// </summary>
public interface Motion
{
    /// <summary>The mixing row of this motion's type; every motion class reads its row once.</summary>
    IReadOnlyList<MixingRule>? MixingRules { get; }

    void Attach(CharacterMovement movement);

    /// <summary>Advance by the frame's time step, before the move.</summary>
    void Update(float dt);

    /// <summary>After the frame's move.</summary>
    void LateUpdate();

    MotionType Type { get; }

    /// <summary>Finished or aborted: done motions are skipped and then removed.</summary>
    bool IsDone { get; }

    /// <summary>Contribution in units per second.</summary>
    Vector2 Velocity(CharacterMovement movement, float dt);

    /// <summary>Contribution in units for this frame.</summary>
    Vector2 Displacement(CharacterMovement movement, float dt);

    void Abort();

    /// <summary>Told that this motion's rule made the other, later motion abort.</summary>
    void OnMixed(Motion other, RequestMixPolicy policy);

    bool IsAborted { get; }

    /// <summary>Motions that mixing never tests against this one.</summary>
    IReadOnlyList<Motion> Companions { get; }

    /// <summary>True: mixing never aborts this motion as the newer one.</summary>
    bool IgnoresMixing { get; }
}

/// <summary>A motion with a horizontal sense: −1 left, 1 right.</summary>
public interface DirectionalMotion
{
    int DirectionSign { get; }
}
