using KV.Combat.World;

namespace KV.Combat.Input;

/// <summary>
/// The fight's input sources, made when the fight's world is built: the hub, which binds the fight input view and
/// the gamepad to the hero when the fight sets its hero, and the gamepad source stepped once a fight frame.
/// </summary>
public sealed class FightControls
{
    /// <param name="addFrameStep">Adds a step to the fight's per-frame list (called with the elapsed time).</param>
    /// <param name="context">The fight's context binder: Escape pauses through it when one is given.</param>
    public FightControls(PromiseWorld world, uint heroUniqueId, Action<Action<float>> addFrameStep, MainCharacterData? player, ConfigManager? configManager,
        Kelvaron.Mvcs.IInjectionBinder? context = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        Hub = new HeroInputHub(0, heroUniqueId, world.World);
        Gamepad = new GamepadInputSource(Hub, addFrameStep, new HeroFightLoadout(Hub, player), configManager);
        if (context is not null) PauseKey = FightPauseKey.Create(context);
    }

    public HeroInputHub Hub { get; }
    public GamepadInputSource Gamepad { get; }
    public FightPauseKey? PauseKey { get; }

    /// <summary>The fight set its hero: every source is bound to it.</summary>
    public void SetHero(Entity entity) => Hub.SetHero(entity);
}

/// <summary>
/// The skills of the hero's slots: the equipped skills the hero entered the fight with (its active skills in slot
/// order, its recovery skills), else the adventure loadout of the player's character data.
/// </summary>
public sealed class HeroFightLoadout(Func<Entity?> hero, MainCharacterData? player) : IFightLoadout
{
    private readonly PlayerFightLoadout fallback = new(player);

    public HeroFightLoadout(HeroInputHub hub, MainCharacterData? player) : this(() => hub.Hero, player) { }

    public SkillId? ActiveSkill(SkillSlot slot)
    {
        if (Equipped() is not { } loadout) return fallback.ActiveSkill(slot);
        var k = 0;
        foreach (var entry in loadout.Actives)
        {
            var id = entry.ShowSkillId();
            if (id.Category != SkillCategory.Skill) continue;
            if (k++ == (int)slot) return id;
        }
        return null;
    }

    /// <summary>The hero's skill of the consumable the fight loaded into the slot.</summary>
    public SkillId? UniversalSkill(PotionSlot slot) =>
        Equipped() is { } loadout ? KV.Feature.PO.PotionUtils.FightSlotSkill(slot, loadout) : fallback.UniversalSkill(slot);

    public IReadOnlyList<SkillId> RecoverySkills()
    {
        if (Equipped() is not { } loadout) return fallback.RecoverySkills();
        var list = new List<SkillId>();
        foreach (var entry in loadout.AllPassives)
        {
            if (entry.ShowSkillId() is { Category: SkillCategory.PassiveRecovery } id) list.Add(id);
        }
        return list;
    }

    private SkillLoadout? Equipped()
    {
        if (hero()?.GetComponent<EquippedSkillsComponent>() is not { } skills) return null;
        try
        {
            return skills.Loadout();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }
}
