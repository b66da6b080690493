using CharacterState = KV.Skills.SkillCharacter.CharacterState;

namespace KV.Combat.Hero;

/// <summary>The hero's skill character changed character state.</summary>
public sealed class CharacterStateChangedEventArgs(int newState) : EventArgs
{
    public int NewState { get; } = newState;
    public CharacterState State => (CharacterState)NewState;
}

/// <summary>The hero's health reported death.</summary>
public sealed class DiedEventArgs : EventArgs;

/// <summary>The hero was brought back.</summary>
public sealed class RevivedEventArgs : EventArgs;

/// <summary>A dash ended: reason 1 when it was cancelled, 0 when it ran its full time.</summary>
public sealed class DashFinishedEventArgs(int reason) : EventArgs
{
    public int reason { get; } = reason;
}

public sealed class HeroLandedEventArgs : EventArgs;
