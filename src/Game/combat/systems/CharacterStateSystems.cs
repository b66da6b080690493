using KV.Skills.Modifiers;

namespace KV.Combat.Systems;

/// <summary>
/// Placed on a character's model: the effects attached to it (a glowing weapon, an aura) and the modifier kinds
/// that hide them.
/// </summary>
public sealed class AdditionalAttachedVfxMarker : Component
{
    public List<GameObject> vfxs = new();
    public List<ModifierKind> interestedModifierTypes = new();
}

/// <summary>The character's attached effects and the modifier kinds that hide them; both empty without a marker.</summary>
public sealed class AdditionalAttachedVfxComponent
{
    public HashSet<ModifierKind> interestedModifierTypes = new();
    public readonly List<GameObject> vfxs = new();

    /// <summary>The system's waker (it visits only the characters with effects), handed over when the character joins it.</summary>
    public Waker Waker { get; set; }

    /// <summary>Takes the effects and kinds of the marker on the loaded model, when it carries one.</summary>
    public void FillFrom(GameObject? model)
    {
        if (model?.GetComponentInChildren<AdditionalAttachedVfxMarker>() is not { } marker) return;
        vfxs.AddRange(marker.vfxs);
        interestedModifierTypes = new HashSet<ModifierKind>(marker.interestedModifierTypes);
        if (vfxs.Count > 0) Waker.Wake();
    }

    public void SetShown(bool shown)
    {
        for (var i = 0; i < vfxs.Count; i++) vfxs[i].SetActive(shown);
    }
}

/// <summary>Ends the one frame during which a character's state change is visible.</summary>
public sealed class CharacterStateTransitionEventCleanupSystem() : WokenEntitySystem(Aspect.All(typeof(CharacterStateTransitionComponent)))
{
    // Only the characters whose state changed since the last run are visited: most change none in most frames.
    protected override void Bind(Entity entity, Waker waker)
    {
        if (entity.GetComponent<CharacterStateTransitionComponent>() is { } transition) transition.Waker = waker;
    }

    protected override bool HasWork(Entity entity) => entity.GetComponent<CharacterStateTransitionComponent>() is { justChanged: true };

    public override void Process(Entity entity)
    {
        // Written only when set: the per-frame sweeps leave an unchanged character's memory clean.
        var transition = entity.GetComponent<CharacterStateTransitionComponent>()!;
        if (transition.justChanged) transition.justChanged = false;
    }
}

/// <summary>
/// Hides a character's attached effects when it receives one of their interesting modifiers, and shows them again
/// when the character returns to the Default state. Both can happen in one frame; the effects then end shown.
/// </summary>
public sealed class DisableAdditionalAttachedVfxUponCharacterStateSystem() : GuardedWokenSystem(GuardedProcessingSystem.CharacterHolders(
    typeof(AdditionalAttachedVfxComponent), typeof(AddedModifiersComponent), typeof(CharacterStateTransitionComponent)))
{
    // A character with no attached effects has nothing to hide or show: only those with effects are visited.
    protected override void Bind(Entity entity, Waker waker)
    {
        if (entity.GetComponent<AdditionalAttachedVfxComponent>() is { } effects) effects.Waker = waker;
    }

    protected override bool HasWork(Entity entity) => entity.GetComponent<AdditionalAttachedVfxComponent>() is { vfxs.Count: > 0 };

    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        var effects = entity.GetComponent<AdditionalAttachedVfxComponent>()!;
        if (effects.vfxs.Count == 0) return;
        var added = entity.GetComponent<AddedModifiersComponent>()!.modifiers;
        for (var i = 0; i < added.Count; i++)
        {
            if (!effects.interestedModifierTypes.Contains(added[i].Type())) continue;
            effects.SetShown(false);
            break;
        }
        var transition = entity.GetComponent<CharacterStateTransitionComponent>()!;
        if (transition.justChanged && transition.from != SkillCharacter.CharacterState.Default && transition.to == SkillCharacter.CharacterState.Default)
            effects.SetShown(true);
    }
}
