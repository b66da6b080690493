/*
 * Describes, as data, what happens when a sub modifier reaches a character already ruled by a main
 * one. An Interaction is keyed by the pair of modifier types and holds, per state of the main one,
 * a list of ActionDetails subclasses. A lookup finds the pair, in one asset or in the run's
 * collection, and ActionsForState then gathers the actions for the current state. Types and states
 * are kept as enum names in text and parsed again on each query, so edits to the fields take
 * effect at the next lookup.
 */
namespace KV.Combat.Skills.Modifiers;

public enum MainModifierState
{
    Air = 0,
    Ground = 1,
    LieToIdle = 2,
    Grab = 3,
}

/// <summary>
/// Stored by member name, not number: renaming a member breaks the match with text already written,
/// while renumbering does not.
/// </summary>
public enum InteractionActionType
{
    OverrideMainModifier = 0,
    PlayAnimation = 1,
    Vibrate = 2,
    DoNothing = 3,
    Jump = 4,
    Dash = 5,
    IncreaseLyingDuration = 6,
}

/// <summary>One thing done when a modifier arrives on a character ruled by another.</summary>
public abstract class ActionDetails
{
    public string actionType;

    /// <summary>
    /// Each subclass passes its own fixed member, so a new DashActionDetails holds "Dash"; the
    /// field stays writable and can be overwritten later.
    /// </summary>
    protected ActionDetails(InteractionActionType type) => actionType = type.ToString();

    public InteractionActionType ShowActionType() => ConfigParsing.ParseStrict<InteractionActionType>(actionType);
}

[ClassAlias("KV.Combat.Skills.Modifiers.OverrideMainModifierActionDetails")]
public sealed class OverrideMainModifierActionDetails() : ActionDetails(InteractionActionType.OverrideMainModifier);

[ClassAlias("KV.Combat.Skills.Modifiers.PlayAnimationActionDetails")]
public sealed class PlayAnimationActionDetails() : ActionDetails(InteractionActionType.PlayAnimation)
{
    public string? name;
    public int startFrame;
}

[ClassAlias("KV.Combat.Skills.Modifiers.VibrateActionDetails")]
public sealed class VibrateActionDetails() : ActionDetails(InteractionActionType.Vibrate)
{
    public float xAmplitude;
    public int frequency;
    public float duration;
    public bool shouldDecay;
    public float decayConstant;
}

[ClassAlias("KV.Combat.Skills.Modifiers.DoNothingActionDetails")]
public sealed class DoNothingActionDetails() : ActionDetails(InteractionActionType.DoNothing);

[ClassAlias("KV.Combat.Skills.Modifiers.JumpActionDetails")]
public sealed class JumpActionDetails() : ActionDetails(InteractionActionType.Jump)
{
    public float height;
    public float timeToPeak;
    public float timeToGround;
    public float timeToFloat;
    public float distance;
}

[ClassAlias("KV.Combat.Skills.Modifiers.DashActionDetails")]
public sealed class DashActionDetails() : ActionDetails(InteractionActionType.Dash)
{
    public float distance;
    public float duration;
    public bool constantSpeed;
}

[ClassAlias("KV.Combat.Skills.Modifiers.IncreaseLyingDurationDetails")]
public sealed class IncreaseLyingDurationDetails() : ActionDetails(InteractionActionType.IncreaseLyingDuration);

public sealed class MainStateAndActions
{
    /// <summary>
    /// A new entry counts as Air until another state name is set.
    /// </summary>
    public string mainModifierState = nameof(MainModifierState.Air);
    public List<ActionDetails> actions = new();

    public MainModifierState ShowMainModifierState() => ConfigParsing.ParseStrict<MainModifierState>(mainModifierState);
}

/// <summary>What an arriving (sub) modifier does to a character ruled by a main modifier, per state of the main one.</summary>
public sealed class Interaction
{
    /// <summary>
    /// Null until filled in, and handed to the parser as it is, so set both type names before any
    /// lookup reaches this entry.
    /// </summary>
    public string? subModifierType;
    public string? mainModifierType;
    public List<MainStateAndActions> statesAndActions = new();

    public ModifierType ShowSubModifierType() => ConfigParsing.ParseStrict<ModifierType>(subModifierType);

    public ModifierType ShowMainModifierType() => ConfigParsing.ParseStrict<ModifierType>(mainModifierType);

    /// <summary>The actions of every entry for <paramref name="state"/>, one list after the other.</summary>
    public List<ActionDetails> ActionsForState(MainModifierState state) =>
        statesAndActions.Where(s => s.ShowMainModifierState() == state).SelectMany(s => s.actions).ToList();
}

/// <summary>A stored asset of interactions ("Config/Combat/ModiferInteraction/" and the main modifier's name).</summary>
public sealed class ModifiersInteractionConfig
{
    public const string PathPrefix = "Config/Combat/ModiferInteraction/";

    public static readonly IReadOnlyList<ModifierType> ModifierTypesToUse =
    [
        ModifierType.Dash, ModifierType.Stun, ModifierType.Stagger, ModifierType.Knockdown, ModifierType.Launcher, ModifierType.Blast,
        ModifierType.Trip, ModifierType.Ragdoll, ModifierType.Shackle, ModifierType.Sleep, ModifierType.Freeze,
    ];

    public List<Interaction> interactions = new();

    /// <summary>
    /// The first match in list order wins, so a later duplicate of the same pair is not seen here.
    /// On false, found is null.
    /// </summary>
    public bool TryFindInteraction(ModifierType sub, ModifierType main, out Interaction? found)
    {
        found = interactions.FirstOrDefault(i => i.ShowSubModifierType() == sub && i.ShowMainModifierType() == main);
        return found is not null;
    }
}

/// <summary>The run's interactions from every loaded asset, in load order; handed to every skill.</summary>
public sealed class CollectionOfInteractions
{
    private readonly List<Interaction> interactions = new();

    public IReadOnlyList<Interaction> Interactions => interactions;

    /// <summary>
    /// Null is skipped, but duplicates are kept, so a pair defined in two assets yields two
    /// entries.
    /// </summary>
    public void AddInteraction(Interaction? interaction)
    {
        if (interaction is not null) interactions.Add(interaction);
    }

    /// <summary>
    /// Takes main before sub, the reverse of TryFindInteraction; both are ModifierType, so swapped
    /// arguments still compile. Returns a new list of every match in load order, empty when there
    /// is none.
    /// </summary>
    public List<Interaction> FindInteractions(ModifierType main, ModifierType sub) =>
        interactions.Where(i => i.ShowMainModifierType() == main && i.ShowSubModifierType() == sub).ToList();
}
