using KV.Combat.Skills.Events.Actions;

namespace KV.Skills;

/// <summary>
/// The skills of a fight character. Until the skill engine fills it from the character's skill configuration it
/// carries what the movement reads: its readiness and the jump actions of the first event collection, in order.
/// </summary>
public sealed class SkillSetComponent
{
    private readonly Promise _ready = new();

    public IPromise Ready => _ready;

    public List<JumpAction> FirstCollectionJumps { get; } = new();

    public void MarkReady() => _ready.Resolve();

    public void Fail(Exception error) => _ready.Reject(error);

    /// <summary>The first jump event's action of the first event collection; null when there is none.</summary>
    public JumpAction? FirstJumpAction() => FirstCollectionJumps.Count > 0 ? FirstCollectionJumps[0] : null;
}
