using KV.Core.Resources;
using KV.Feature.Skills;
using KV.Feature.TT;

namespace KV.Feature.SK;

// ---- Payloads ----

/// <summary>A charm chosen for an active skill: the variant, the active slot that holds the skill (None when none) and the preset.</summary>
public sealed record SkillCharmChoice(SkillId Skill, SkillSlot Slot, PresetMode Preset);

/// <summary>A skill put into a slot of a preset.</summary>
public sealed record EquipSkillParameter(SkillSlot Slot, SkillId Skill, SkillGroup Kind, PresetMode Preset, bool Notify)
{
    /// <summary>The kind is the skill's, from its category.</summary>
    public EquipSkillParameter(SkillSlot slot, SkillId skill, PresetMode preset, bool notify)
        : this(slot, skill, SkillCategoryTable.GetGroup(skill.Category), preset, notify) { }
}

/// <summary>A slot emptied.</summary>
public sealed record UnequipSkillParameter(SkillSlot Slot, SkillGroup Kind, PresetMode Preset, bool Notify);

/// <summary>One side of a swap: a slot (None for a skill taken from a list) and its skill (none for an empty slot).</summary>
public sealed record SkillInSlot(SkillSlot Slot, SkillId? Skill);

/// <summary>Two slots whose skills trade places.</summary>
public sealed record SwapSkillsParameter(SkillInSlot Skill1, SkillInSlot Skill2, SkillGroup Kind, PresetMode Preset, bool Notify);

/// <summary>The input of the swap popups: the skill (or the active skill index) looked at, and the preset.</summary>
public sealed class SwapSkillPopupParameter : PopupParameter
{
    public SwapSkillPopupParameter(SkillId? skill, PresetMode preset)
    {
        Skill = skill;
        SkillIndex = skill?.Index ?? 0;
        Preset = preset;
    }

    public SwapSkillPopupParameter(int skillIndex, PresetMode preset)
    {
        SkillIndex = skillIndex;
        Preset = preset;
    }

    public SkillId? Skill { get; }
    public int SkillIndex { get; }
    public PresetMode Preset { get; }
}

// ---- Signals ----

public sealed class ChooseSkillCharmSignal : Signal<SkillCharmChoice>;
public sealed class EquipSkillSignal : Signal<EquipSkillParameter>;
public sealed class UnequipSkillSignal : Signal<UnequipSkillParameter>;
public sealed class SwapSkillsSignal : Signal<SwapSkillsParameter>;
public sealed class ResetSkillCharmsSignal : Signal<PresetMode>;
public sealed class ResetPassiveSkillsSignal : Signal<PresetMode>;
public sealed class ShowSkillPopupSignal : Signal;
public sealed class ShowSwapActiveSkillPopupSignal : Signal<SwapSkillPopupParameter>;
public sealed class ShowSwapPassiveSkillPopupSignal : Signal<SwapSkillPopupParameter>;
public sealed class ShowUnlockedSkillsSignal : Signal<List<SkillId>, Action>;

/// <summary>A charm choice changed; the active tab redraws.</summary>
public sealed class SkillCharmChangedSignal : Signal;

/// <summary>A slot of a preset changed; the item views redraw their equipped markers.</summary>
public sealed class SkillSetChangedSignal : Signal;

// ---- Commands ----

/// <summary>What the slot commands share: the player, the save and the two announcements.</summary>
public abstract class SkillSlotCmd : Command
{
    [Inject] public MainCharacterData Player { get; set; } = null!;
    [Inject] public SaveAndLoadController Save { get; set; } = null!;
    [Inject] public SkillSetChangedSignal SkillSetChanged { get; set; } = null!;

    protected void Announce(bool notify)
    {
        if (notify) SkillSetChanged.Dispatch();
        Save.Save(SaveLevel.Lazy);
    }
}

/// <summary>Puts a skill into a slot: passives into a passive slot, actives into an active slot (which also records the charm choice).</summary>
public sealed class EquipSkillCmd : SkillSlotCmd
{
    [Inject] public EquipSkillParameter Parameter { get; set; } = null!;

    public override void Execute()
    {
        var p = Parameter;
        if (p.Slot == SkillSlot.None) return;
        var loadout = Player.GetPreset(p.Preset);
        switch (p.Kind)
        {
            case SkillGroup.Passive: loadout.SetPassiveSkill(p.Slot, p.Skill); break;
            case SkillGroup.Active: loadout.SetActiveSkill(p.Slot, p.Skill); break;
            default: return;
        }
        Announce(p.Notify);
    }
}

/// <summary>Empties a slot of a preset.</summary>
public sealed class UnequipSkillCmd : SkillSlotCmd
{
    [Inject] public UnequipSkillParameter Parameter { get; set; } = null!;

    public override void Execute()
    {
        var p = Parameter;
        if (p.Slot == SkillSlot.None) return;
        var loadout = Player.GetPreset(p.Preset);
        switch (p.Kind)
        {
            case SkillGroup.Passive: loadout.RemovePassiveSkill(p.Slot); break;
            case SkillGroup.Active: loadout.RemoveActiveSkill(p.Slot); break;
            default: return;
        }
        Announce(p.Notify);
    }
}

/// <summary>
/// Exchanges the skills of two slots through the equip and unequip commands. A side whose slot is None is left
/// alone, so a skill taken from a list moves into a slot without emptying anything else.
/// </summary>
public sealed class SwapSkillsCmd : SkillSlotCmd
{
    [Inject] public SwapSkillsParameter Parameter { get; set; } = null!;
    [Inject] public EquipSkillSignal EquipSkill { get; set; } = null!;
    [Inject] public UnequipSkillSignal UnequipSkill { get; set; } = null!;

    public override void Execute()
    {
        var p = Parameter;
        Put(p.Skill1.Slot, p.Skill2.Skill, p);
        Put(p.Skill2.Slot, p.Skill1.Skill, p);
        Announce(p.Notify);
        try
        {
            if (InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics))
                metrics.Coreloop.SwapSkill(metrics.Coreloop.CommonParameters(Player), SkillPutIn(p)?.Text ?? string.Empty);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// The skill the player put into a slot: the candidate taken from the list when the other side is a list entry,
    /// otherwise the selected skill moved onto the tapped slot.
    /// </summary>
    private static SkillId? SkillPutIn(SwapSkillsParameter p) => p.Skill2.Slot == SkillSlot.None ? p.Skill2.Skill : p.Skill1.Skill;

    private void Put(SkillSlot slot, SkillId? skill, SwapSkillsParameter p)
    {
        if (skill is { } s) EquipSkill.Dispatch(new EquipSkillParameter(slot, s, p.Kind, p.Preset, false));
        else UnequipSkill.Dispatch(new UnequipSkillParameter(slot, p.Kind, p.Preset, false));
    }
}

/// <summary>Chooses a charm: the variant replaces the skill in its active slot, or is only recorded when the skill sits in none.</summary>
public sealed class ChooseSkillCharmCmd : Command
{
    [Inject] public SkillCharmChoice Choice { get; set; } = null!;
    [Inject] public MainCharacterData Player { get; set; } = null!;
    [Inject] public SaveAndLoadController Save { get; set; } = null!;
    [Inject] public SkillCharmChangedSignal CharmChanged { get; set; } = null!;

    public override void Execute()
    {
        var loadout = Player.GetPreset(Choice.Preset);
        if (Choice.Slot == SkillSlot.None) loadout.SetCharm(Choice.Skill);
        else loadout.SetActiveSkill(Choice.Slot, Choice.Skill);
        Save.Save(SaveLevel.Lazy);
        CharmChanged.Dispatch();
    }
}

/// <summary>Forgets the charm choices of a preset; the active slots keep their skills.</summary>
public sealed class ResetSkillCharmsCmd : Command
{
    [Inject] public PresetMode Preset { get; set; }
    [Inject] public MainCharacterData Player { get; set; } = null!;
    [Inject] public SaveAndLoadController Save { get; set; } = null!;
    [Inject] public SkillCharmChangedSignal CharmChanged { get; set; } = null!;

    public override void Execute()
    {
        Player.GetPreset(Preset).ClearCharms();
        Save.Save(SaveLevel.Lazy);
        CharmChanged.Dispatch();
    }
}

/// <summary>Empties every passive slot of a preset.</summary>
public sealed class ResetPassiveSkillsCmd : SkillSlotCmd
{
    [Inject] public PresetMode Preset { get; set; }

    public override void Execute()
    {
        Player.GetPreset(Preset).ClearPassiveSkills();
        Save.Save(SaveLevel.Lazy);
        SkillSetChanged.Dispatch();
    }
}

/// <summary>
/// Fills the empty slots of both presets with skills a level-up unlocked: plain active variants into empty active
/// slots, passives into empty passive slots, each skill once; occupied slots never change.
/// </summary>
public sealed class AutoEquipUnlockedSkillsCmd : Command
{
    [Inject] public List<SkillId> Unlocked { get; set; } = null!;
    [Inject] public MainCharacterData Player { get; set; } = null!;
    [Inject] public ConfigManager Config { get; set; } = null!;
    [Inject] public EquipSkillSignal EquipSkill { get; set; } = null!;

    public override void Execute() => Fill(Unlocked, Player, Config, EquipSkill.Dispatch);

    /// <summary>
    /// Puts newly unlocked skills into the empty slots of every preset: uncharmed active skills into the active
    /// slots, passives into the passive slots, each skill once per preset, in the order of <paramref name="unlocked"/>.
    /// Each pick goes through <paramref name="equip"/>, which must put it into the preset before the next is chosen.
    /// </summary>
    public static void Fill(IReadOnlyList<SkillId> unlocked, MainCharacterData player, ConfigManager config, Action<EquipSkillParameter> equip)
    {
        ArgumentNullException.ThrowIfNull(unlocked);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(equip);
        foreach (var preset in Enum.GetValues<PresetMode>())
        {
            var actives = unlocked.Where(s => SkillCategoryTable.GetGroup(s.Category) == SkillGroup.Active
                                               && SkillSetRules.CharmOf(s, player, config) == SkillCharm.Uncharmed).ToList();
            for (var i = 0; i < SkillSetRules.ActiveSlotCount; i++)
            {
                var slot = SkillSetRules.ActiveSlotOfIndex(i);
                var loadout = player.GetPreset(preset);
                if (loadout.GetActiveSkill(slot) is not null) continue;
                var pick = actives.FirstOrDefault(s => loadout.FindActiveSkillSlot(s) == SkillSlot.None);
                if (pick is not null) equip(new EquipSkillParameter(slot, pick, preset, false));
            }
            var passives = unlocked.Where(s => SkillCategoryTable.GetGroup(s.Category) == SkillGroup.Passive).ToList();
            for (var i = 0; i < SkillSetRules.PassiveSlotCount(config); i++)
            {
                var slot = SkillSetRules.PassiveSlotOfIndex(i, config);
                var loadout = player.GetPreset(preset);
                if (loadout.GetPassiveSkill(slot) is not null) continue;
                var pick = passives.FirstOrDefault(s => loadout.FindPassiveSkillSlot(s) == SkillSlot.None);
                if (pick is not null) equip(new EquipSkillParameter(slot, pick, preset, false));
            }
        }
    }
}

/// <summary>Opens the skill screen, then counts the player's first look at it.</summary>
public sealed class ShowSkillPopupCmd : ShowPopupCmd
{
    public const string FirstTimeKey = CoreloopMetrics.ViewSkillFirstTimeEvent;

    public override string GetAssetPath() => UiPaths.SkillPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;

    public override void Execute()
    {
        GetOrCreatePopup<SkillPopup>().Show(new EmptyPopupParameter());
        try
        {
            if (!InjectionBinder.TryGetInstance<UserData>(out var user) || !InjectionBinder.TryGetInstance<MainCharacterData>(out var hero)) return;
            InjectionBinder.TryGetInstance<MetricsTracker>(out var metrics);
            OncePerAccount.Send(metrics, user.MetricData, FirstTimeKey, t => t.Coreloop.ViewSkillFirstTime(t.Coreloop.CommonParameters(hero)));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}

public sealed class ShowSwapActiveSkillPopupCmd : ShowPopupCmd<SwapActiveSkillPopup, SwapSkillPopupParameter>
{
    public override string GetAssetPath() => UiPaths.SwapActiveSkillPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
}

public sealed class ShowSwapPassiveSkillPopupCmd : ShowPopupCmd<SwapPassiveSkillPopup, SwapSkillPopupParameter>
{
    public override string GetAssetPath() => UiPaths.SwapPassiveSkillPopup;
    public override UiLayer GetCamera() => UiLayer.UI_2;
}

/// <summary>
/// Announces newly unlocked skills one after another with the feature unlock popup; the completion runs after the
/// last one closes (at once for an empty list).
/// </summary>
public sealed class ShowUnlockedSkillsCmd : Command
{
    [Inject] public List<SkillId> Skills { get; set; } = null!;
    [Inject] public Action Completion { get; set; } = null!;

    private List<SkillId> _copy = new();
    private int _position;

    public override void Execute()
    {
        _copy = Skills.ToList();
        _position = 0;
        Retain();
        Step();
    }

    private void Step()
    {
        if (_position >= _copy.Count)
        {
            Completion();
            Release();
            return;
        }
        var skill = _copy[_position];
        if (!InjectionBinder.TryGetInstance<KV.Feature.FU.ShowFeatureUnlockSignal>(out var signal))
        {
            _position = _copy.Count;
            Step();
            return;
        }
        InjectionBinder.TryGetInstance<MainCharacterData>(out var player);
        InjectionBinder.TryGetInstance<ConfigManager>(out var config);
        if (player is null || config is null || !config.Get<HeroAndMonsterConfig>().TryGetSkill(player.SubId, skill, out var entry))
        {
            _position++;
            Step();
            return;
        }
        signal.Dispatch(new KV.Flow.FeatureUnlockParams(entry, () =>
        {
            _position++;
            Step();
        }, player, config));
    }
}

/// <summary>
/// The skill screens' bindings: the two shared announcements, the slot, charm and popup commands, and the item
/// mediators.
/// </summary>
public sealed class SkillBindingConfig : KV.ES.BaseBindingConfig
{
    public override void MapBindings(IInjectionBinder injectionBinder, ICommandBinder commandBinder, IMediationBinder mediationBinder)
    {
        if (!injectionBinder.HasBinding<SkillCharmChangedSignal>()) injectionBinder.Bind<SkillCharmChangedSignal>().ToSingleton();
        if (!injectionBinder.HasBinding<SkillSetChangedSignal>()) injectionBinder.Bind<SkillSetChangedSignal>().ToSingleton();
        BindOnce<EquipSkillSignal, EquipSkillCmd>(commandBinder);
        BindOnce<ChooseSkillCharmSignal, ChooseSkillCharmCmd>(commandBinder);
        BindOnce<UnequipSkillSignal, UnequipSkillCmd>(commandBinder);
        BindOnce<SwapSkillsSignal, SwapSkillsCmd>(commandBinder);
        BindOnce<ResetSkillCharmsSignal, ResetSkillCharmsCmd>(commandBinder);
        BindOnce<ResetPassiveSkillsSignal, ResetPassiveSkillsCmd>(commandBinder);
        BindOnce<ShowSkillPopupSignal, ShowSkillPopupCmd>(commandBinder);
        BindOnce<ShowSwapActiveSkillPopupSignal, ShowSwapActiveSkillPopupCmd>(commandBinder);
        BindOnce<ShowSwapPassiveSkillPopupSignal, ShowSwapPassiveSkillPopupCmd>(commandBinder);
        BindOnce<ShowUnlockedSkillsSignal, ShowUnlockedSkillsCmd>(commandBinder);
        // The level-up binds the signal without a command in every scene; the auto-equip joins it.
        var unlocked = commandBinder.GetBinding<KV.Account.SkillsUnlockedSignal>();
        if (unlocked is null) commandBinder.Bind<KV.Account.SkillsUnlockedSignal>().To<AutoEquipUnlockedSkillsCmd>();
        else unlocked.To<AutoEquipUnlockedSkillsCmd>();
        mediationBinder.Bind<ActiveSkillContainer>().To<ActiveSkillContainerMediator>();
        mediationBinder.Bind<ActiveSkillItemView>().To<ActiveSkillItemMediator>();
        mediationBinder.Bind<PassiveSkillItemView>().To<PassiveSkillItemMediator>();
    }
}

/// <summary>
/// The notice of newly unlocked skills in the auto-show queue: on the hub, the win screen and the world map, while
/// skills wait to be announced, it shows them one after another.
/// </summary>
public sealed class SkillUnlockNotifyProcessor : AbsAutoShowPopup
{
    private static readonly MainBackgroundKind[] Places = [MainBackgroundKind.Main, MainBackgroundKind.DungeonWin, MainBackgroundKind.WorldMap];

    public override MainBackgroundKind[] SceneActive() => Places;

    public override bool IsNotify(IContext context, MainBackgroundKind place) =>
        context.InjectionBinder.TryGetInstance<GlobalData>(out var global) && global.UnlockedSkills.Count > 0;

    public override void Process(IContext context, Action onNext, Action onStop)
    {
        if (!context.InjectionBinder.TryGetInstance<GlobalData>(out var global) || !context.InjectionBinder.TryGetInstance<ShowUnlockedSkillsSignal>(out var signal))
        {
            onNext();
            return;
        }
        signal.Dispatch(global.UnlockedSkills.ToList(), onNext);
    }

    public override void OnShow(IContext context)
    {
        if (context.InjectionBinder.TryGetInstance<GlobalData>(out var global)) global.ClearSkillsToAnnounce();
    }
}
