using KV.Combat.Damage;
using KV.Combat.CC;
using KV.Combat.End;
using KV.Combat.Hero;
using KV.Combat.Record;
using KV.Combat.Stats;
using KV.Core.Resources;

namespace KV.Combat.Commands;

/// <summary>A monster dropped an item: the item (before generation), where it fell and the team of the one who dropped it.</summary>
public sealed record EquipmentDropRequest(AbsRewardLogic RewardItem, float X, float Y, string Group);

public sealed class EquipmentDropSignal : Signal<EquipmentDropRequest>;

/// <summary>A dropped item reached the hero.</summary>
public sealed class EquipmentPickupSignal : Signal<AbsRewardLogic>;

/// <summary>On a pickup entity: the generated item, its look, and the signal its delivery dispatches.</summary>
public sealed class DroppedEquipment(AbsRewardLogic item, AbsVisualInfo visualInfo, EquipmentPickupSignal pickupSignal)
{
    public AbsRewardLogic Item { get; } = item;
    public AbsVisualInfo VisualInfo { get; } = visualInfo;
    public EquipmentPickupSignal PickupSignal { get; } = pickupSignal;

    /// <summary>Hands the item over: the pickup signal carries it to its command.</summary>
    public void Deliver() => PickupSignal.Dispatch(Item);
}

/// <summary>
/// Turns a monster's drop into a concrete item for the hero, records it in the fight record (the win grants what
/// the record holds) and spawns the pickup that carries it to the hero.
/// </summary>
public sealed class EquipmentDropCmd : Command
{
    public static readonly CharacterId PickupCharacter = new(100, 1);

    [Inject] public EquipmentDropRequest Request { get; set; } = null!;
    [Inject] public DungeonDataManager DungeonDataManager { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public EquipmentPickupSignal EquipmentPickupSignal { get; set; } = null!;

    public override void Execute()
    {
        Log.Info("before " + Request.RewardItem.GetType().Name);
        SoundId.EquipmentDrop.Play();
        var character = new CharacterId(MainCharacterData.GroupId, MainCharacterData.SubId);
        var item = Request.RewardItem.Generate(character.Text, ConfigManager);
        Log.Info(item.GetType().Name);
        DungeonDataManager.rewards.Add(item);
        var look = item.RewardVisualInfo(MainCharacterData, ConfigManager);
        if (RunningFight.Spawner(InjectionBinder) is not { } spawner)
        {
            Log.Warning("The fight has no spawner for the pickup of " + item.GetType().Name + ": the item is kept for the win");
            return;
        }
        var signal = EquipmentPickupSignal;
        spawner.Spawn(new CharacterConfigId(PickupCharacter.Text), 1, Request.X, Request.Y, 0f, new KV.Combat.Dungeon.Run.DungeonSystemSpawnSource(), Direction.Right, [1], Request.Group)
            .Then(entity => entity.AddComponent(new DroppedEquipment(item, look, signal)), Log.Exception);
    }
}

/// <summary>An item reached the hero: the pickup sound plays and the item's notice joins the queue of notices.</summary>
public sealed class EquipmentPickupCmd : Command
{
    [Inject] public AbsRewardLogic Item { get; set; } = null!;
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;

    public override void Execute()
    {
        if (Item is null) return;
        SoundId.EquipmentPickup.Play();
        NoticesOf(InjectionBinder).EnqueueReward(Item, MainCharacterData, ConfigManager);
    }

    /// <summary>The game's queue of notices; the first pickup of a run binds one for every context.</summary>
    public static KV.Feature.Q.QuestUnlockNoticeQueue NoticesOf(IInjectionBinder binder)
    {
        if (binder.TryGetInstance<KV.Feature.Q.QuestUnlockNoticeQueue>(out var queue)) return queue;
        queue = new KV.Feature.Q.QuestUnlockNoticeQueue(binder.TryGetInstance<GlobalData>(out var global) ? global : null);
        binder.Bind<KV.Feature.Q.QuestUnlockNoticeQueue>().ToValue(queue).CrossContext().ToInject(false);
        // The game loop shows the notices that came while no scene could show them.
        if (binder.TryGetInstance<KV.ES.GameLoop>(out var loop, KV.ES.InjectionName.GameLoop)) loop.AddUpdatable(queue);
        return queue;
    }
}

/// <summary>
/// Brings the dead hero back when it holds a resurrection charge and a resurrection skill and its node lets it be
/// revived: the charge is spent, the skill cast, the failed outcome cleared, the fight clock, the music and the HUD
/// resume. The callback always runs.
/// </summary>
public sealed class ResurrectCmd : Command
{
    [Inject] public Action Callback { get; set; } = null!;

    public override void Execute()
    {
        try
        {
            Revive();
        }
        finally
        {
            Callback?.Invoke();
        }
    }

    private void Revive()
    {
        var hero = RunningFight.Hero(InjectionBinder);
        if (hero?.GetComponent<CharacterStats>() is not { } stats || !stats.TryGetStat(StatType.ResurrectionCharge, out var charge))
        {
            Log.Error("Cannot find Resurrectable stats");
            return;
        }
        var character = hero.CharacterOfOrNull();
        var skill = character is null ? null : ResurrectionSkillOf(character);
        // A resurrection that cannot be cast would leave the hero lying dead while the fight counts it alive.
        if (KV.Combat.Damage.StatRead.Value(charge) < 1f || !RunningFight.MayRevive(InjectionBinder) || skill is null || !HeroSkills.CanCast(character!, skill))
        {
            Log.Info("Cannot resurrect");
            return;
        }
        charge.AddModifier(KV.Combat.Skills.Modifiers.StatOperator.Addition, -1f);
        if (hero.GetComponent<HeroController>() is { } controller)
        {
            controller.Input.Enabled = true;
            // Granted to the hero rather than asked through its input, where the next skill request would replace it.
            if (controller.Charges is { } charges) charges.PendingResurrection = skill;
            (controller.Charges as HeroCharges)?.RaiseRevived();
        }
        RunningFight.Script(InjectionBinder)?.ClearOutcome();
        if (InjectionBinder.TryGetInstance<ItemDropDispatcher>(out var drops)) drops.Roller.Attach();
        RunningFight.World(InjectionBinder)?.World.SystemManager.GetSystem<FightClockSystem>()?.SetRunning(true);
        KV.Feature.SFX.SoundController.Instance?.ResumeMusic();
        EngineHost.RequireCurrent().Time.TimeScale = KV.Core.Prefs.GamePrefs.GameSpeedTimeScale();
        FightEndSequence.ShowHud();
        FightEndSequence.SetCinematicMode(InjectionBinder, false);
    }

    /// <summary>The character's first registered skill of the resurrection category.</summary>
    public static SkillId? ResurrectionSkillOf(SkillCharacter character)
    {
        foreach (var id in character.GetCastingRequirements().Keys)
        {
            if (id.Category == SkillCategory.Resurrect) return id;
        }
        return null;
    }

    /// <summary>Asks for a resurrection; true when the hero spent a charge on it.</summary>
    public static bool Request(IInjectionBinder binder)
    {
        float Charges() => RunningFight.Hero(binder)?.GetComponent<CharacterStats>() is { } s && s.TryGetStat(StatType.ResurrectionCharge, out var c)
            ? KV.Combat.Damage.StatRead.Value(c) : -1f;
        var before = Charges();
        if (!binder.TryGetInstance<ResurrectSignal>(out var signal)) return false;
        signal.Dispatch(static () => { });
        return before >= 1f && Charges() < before;
    }
}
