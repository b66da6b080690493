using KV.Combat.Damage;
using KV.Combat.Skills.Modifiers;
using KV.Combat.Stats;
using KV.Combat.World;
using KV.Skills.Modifiers;

namespace KV.Combat.Systems;

/// <summary>The modifiers added to the character during this frame, in the order they arrived.</summary>
public sealed class AddedModifiersComponent : IFrameList
{
    /// <summary>The modifiers put on the character this frame.</summary>
    public readonly FrameList<Modifier> modifiers = new();

    public Waker Waker { get => modifiers.Waker; set => modifiers.Waker = value; }
    public bool HasEntries => modifiers.Count > 0;
    public void Clear() => modifiers.Clear();
}

/// <summary>The modifiers taken off the character during this frame, in the order they left.</summary>
public sealed class RemovedModifiersComponent : IFrameList
{
    /// <summary>The modifiers that left the character this frame.</summary>
    public readonly FrameList<Modifier> modifiers = new();

    public Waker Waker { get => modifiers.Waker; set => modifiers.Waker = value; }
    public bool HasEntries => modifiers.Count > 0;
    public void Clear() => modifiers.Clear();
}

/// <summary>
/// A unit's box collider and its sizes (entry 0 is the standing size). The sizes are known once the unit's view
/// has loaded; until then, or when the view has no box collider, the list stays empty and nothing is resized.
/// </summary>
public sealed class ColliderSizeComponent
{
    private readonly Promise _ready = new();

    // The main-state answers already seen, so only a change of a modifier's state counts.
    internal readonly List<(Modifier Modifier, MainModifierState State)> seenStates = new(2);

    public ColliderSizeComponent(IPromise viewLoaded, Func<BoxCollider?> findCollider)
    {
        viewLoaded.Then(() =>
        {
            collider = findCollider();
            if (collider is not null) sizes.Add(collider.Size);
            _ready.Resolve();
        }, e => _ready.Reject(e));
    }

    /// <summary>A component whose collider is known now.</summary>
    public ColliderSizeComponent(BoxCollider? collider) : this(Promise.Resolved(), () => collider) { }

    public BoxCollider? collider { get; private set; }
    public readonly List<Vector3> sizes = new(1);

    public IPromise Ready => _ready;

    public Vector3 StandingSize => sizes[0];
    public Vector3 LyingSize => new(sizes[0].Y, sizes[0].X, sizes[0].Z);

    public void Stand()
    {
        if (collider is not null && sizes.Count > 0) collider.Size = StandingSize;
    }

    public void LieDown()
    {
        if (collider is not null && sizes.Count > 0) collider.Size = LyingSize;
    }
}

/// <summary>
/// Shortens the crowd-control and damage-over-time modifiers that reach a character by its crowd-control reduction:
/// each Duration lifetime of such a modifier is scaled by (1 − reduction), the reduction capped at 1.
/// </summary>
public sealed class CcReductionScaleSystem() : FrameListReaderSystem<Modifier>(Aspect.All(typeof(CharacterStats), typeof(AddedModifiersComponent)))
{
    // Only the characters that got a modifier since are visited: most get none in most frames.
    protected override FrameList<Modifier>? RecordOf(Entity entity) => entity.GetComponent<AddedModifiersComponent>()?.modifiers;

    public static readonly IReadOnlySet<ModifierKind> AffectedKinds = new HashSet<ModifierKind>
    {
        ModifierKind.Stun, ModifierKind.Stagger, ModifierKind.Launcher, ModifierKind.Blast, ModifierKind.Knockdown, ModifierKind.Sleep,
        ModifierKind.Freeze, ModifierKind.DamageOverTime, ModifierKind.Bleed, ModifierKind.Stats, ModifierKind.Static,
    };

    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        var added = entity.GetComponent<AddedModifiersComponent>()!.modifiers;
        if (added.Count == 0) return;
        if (!entity.GetComponent<CharacterStats>()!.TryGetStat(StatType.CcReductionScale, out var stat)) return;
        var reduction = Math.Min(1f, KV.Combat.Damage.StatRead.Value(stat));
        if (reduction <= 0f) return;
        for (var i = 0; i < added.Count; i++)
        {
            var modifier = added[i];
            if (!AffectedKinds.Contains(modifier.Type()) || modifier.IsStandaloneEffect()) continue;
            var lifetimes = modifier.GetLifetimes();
            for (var j = 0; j < lifetimes.Count; j++)
            {
                if (lifetimes[j] is DurationLifetime duration) duration.Scale(1f - reduction);
            }
        }
    }
}

/// <summary>
/// Lays a non-hero unit's box collider down (width and height swapped) while a knockdown-like modifier holds it
/// on the ground, and stands it up again when the modifier lets it rise or leaves.
/// </summary>
public sealed class LyingColliderSystem() : GuardedProcessingSystem(CharacterHolders(typeof(RemovedModifiersComponent),
    typeof(ColliderSizeComponent), typeof(CharacterRoleComponent)))
{
    public static readonly IReadOnlySet<ModifierKind> LyingKinds = new HashSet<ModifierKind>
    {
        ModifierKind.Knockdown, ModifierKind.Launcher, ModifierKind.Blast, ModifierKind.Ragdoll,
    };

    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        if (entity.GetComponent<CharacterRoleComponent>()!.IsMainCharacter) return;
        var size = entity.GetComponent<ColliderSizeComponent>()!;
        if (size.sizes.Count == 0) return;
        if (entity.CharacterOfOrNull() is not { } character) return;
        if (ApplyStateChange(character.GetModifiers(), size)) return;
        var removed = entity.GetComponent<RemovedModifiersComponent>()!.modifiers;
        for (var i = 0; i < removed.Count; i++)
        {
            var modifier = removed[i];
            Forget(size, modifier);
            if (modifier.GetRole() != ModifierRole.Main || !LyingKinds.Contains(modifier.Type())) continue;
            size.Stand();
            return;
        }
    }

    // True when a held modifier's state changed to one that decides the collider.
    private static bool ApplyStateChange(List<Modifier> held, ColliderSizeComponent size)
    {
        for (var i = 0; i < held.Count; i++)
        {
            var modifier = held[i];
            if (!LyingKinds.Contains(modifier.Type()) || modifier is not BaseModifierLogic logic) continue;
            if (!logic.TryGetMainModifierState(out var state) || !Changed(size, modifier, state)) continue;
            switch (state)
            {
                case MainModifierState.LieToIdle:
                    size.Stand();
                    return true;
                case MainModifierState.Ground:
                    size.LieDown();
                    return true;
            }
        }
        return false;
    }

    private static bool Changed(ColliderSizeComponent size, Modifier modifier, MainModifierState state)
    {
        var seen = size.seenStates;
        for (var i = 0; i < seen.Count; i++)
        {
            if (!ReferenceEquals(seen[i].Modifier, modifier)) continue;
            if (seen[i].State == state) return false;
            seen[i] = (modifier, state);
            return true;
        }
        seen.Add((modifier, state));
        return true;
    }

    private static void Forget(ColliderSizeComponent size, Modifier modifier)
    {
        var seen = size.seenStates;
        for (var i = seen.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(seen[i].Modifier, modifier)) seen.RemoveAt(i);
        }
    }
}

public sealed class AddedModifiersCleanupSystem : FrameListCleanupSystem<AddedModifiersComponent>;

public sealed class RemovedModifiersCleanupSystem : FrameListCleanupSystem<RemovedModifiersComponent>;

/// <summary>
/// Gives a hero who has just been stunned, frozen, put to sleep, shackled or thrown into a ragdoll, and who owns a
/// crowd-control-break skill, the logic that counts its presses of the break input towards breaking free. The
/// interaction table and the break configuration come through the fight's preload; until they are in, nothing is given.
/// </summary>
public sealed class CcBreakSystem(IEnvironment? environment = null)
    : GuardedProcessingSystem(CharacterHolders(typeof(AddedModifiersComponent), typeof(CharacterStats), typeof(KV.Combat.Hero.HeroController)))
{
    private IPromise? ready;
    private CcBreakByInputModifierEventConfig? eventConfig;
    private CcBreakByInputModifierConfig? breakConfig;
    private CollectionOfInteractions? interactions;

    /// <summary>Resolved once the interaction table and the break configuration are loaded (the load starts on first use).</summary>
    public IPromise Ready => ready ??= KV.Combat.CombatConfigPreload.LoadInteractions()
        .Then(KV.Combat.CombatConfigPreload.LoadCcBreakConfig)
        .Then(() =>
        {
            interactions = KV.Combat.CombatConfigPreload.Interactions;
            eventConfig = KV.Combat.CombatConfigPreload.CcBreak;
            breakConfig = eventConfig?.ShowConfig();
            if (eventConfig is not null && breakConfig is null) Log.Error("The crowd-control break configuration holds no gauge; no break by input");
        });

    protected override void ProcessEntity(Entity entity, float deltaTime)
    {
        _ = Ready;
        if (eventConfig is not { enable: true } events || breakConfig is null) return;
        if (!IsHero(entity.GetComponent<CharacterStats>()!)) return;
        if (entity.CharacterOfOrNull() is not { } character) return;
        var env = environment ?? World.SystemManager.GetSystem<KV.Combat.Damage.DamageSystem>()?.Creation.Environment;
        // The hero's own break logics are made with its first frame here, so its crowd controls make none: one that
        // is over and off the hero serves the next hold. A hold landing while the last one's logic is still on (it
        // comes off with the hero's next update) takes the second; more at once than ever before make another.
        spare ??= new Dictionary<Entity, List<CcBreakByInputModifierLogic>>(ReferenceEqualityComparer.Instance);
        if (!spare.TryGetValue(entity, out var own))
        {
            spare[entity] = own = new List<CcBreakByInputModifierLogic>(4);
            for (var i = 0; i < 2; i++) own.Add(Unbound(entity, character, events, env));
        }
        var added = entity.GetComponent<AddedModifiersComponent>()!.modifiers;
        Modifier? held = null;
        for (var i = 0; i < added.Count && held is null; i++)
            if (CcBreakByInputModifierLogic.BreakableTypes.Contains(added[i].Type()) && !added[i].IsFinished()) held = added[i];
        if (held is null) return;
        if (CcBreakByInputModifierLogic.BreakSkillOf(character) is null) return;
        CcBreakByInputModifierLogic? logic = null;
        for (var i = 0; i < own.Count && logic is null; i++)
            if (own[i].CanBindAgain(breakConfig, env)) logic = own[i];
        if (logic is null) own.Add(logic = Unbound(entity, character, events, env));
        logic.Bind(held);
        character.AddModifier(logic);
    }

    private CcBreakByInputModifierLogic Unbound(Entity entity, SkillCharacter character, CcBreakByInputModifierEventConfig events, IEnvironment? env)
    {
        return new CcBreakByInputModifierLogic(new CcBreakByInputModifierInfo(breakConfig!), entity, entity, character, null, events, env, interactions);
    }

    private Dictionary<Entity, List<CcBreakByInputModifierLogic>>? spare;

    /// <summary>
    /// Whether the character's role reads as the hero's, each role text read once per fight: reading it again every
    /// frame would go through the enumeration's cached names, which a full collection may drop and the next read makes again.
    /// </summary>
    private bool IsHero(CharacterStats stats)
    {
        var role = stats.CharacterConfig.role ?? "";
        if (heroRoles.TryGetValue(role, out var hero)) return hero;
        hero = Enum.TryParse<KV.Config.CharacterRole>(role, out var kind) && kind == KV.Config.CharacterRole.Hero;
        heroRoles[role] = hero;
        return hero;
    }

    private readonly Dictionary<string, bool> heroRoles = new(StringComparer.Ordinal);
}
