using KV.Core.Resources;
using KV.Feature.S;
using KV.Feature.Skills;
using KV.Feature.TT;

namespace KV.Feature.SK;

/// <summary>What a screen asks of a skill it shows: icon, name, kind, description, charm text and level tag.</summary>
public interface ISkillPresenter
{
    string IconName(CharacterId key, ConfigManager config);
    string AtlasName();
    int ShardLevel(MainCharacterData player, ConfigManager config, PresetMode preset);
    string Name(CharacterId key, ConfigManager config);
    string KindName(CharacterId key, ConfigManager config);
    string Description(int flag, MainCharacterData player, ConfigManager config, PresetMode preset);
    string CharmDescription(CharacterId key, ConfigManager config);
    SkillId Skill();
    string LevelTag();
}

/// <summary>The texts and icon of one skill, for every screen that shows skills.</summary>
public sealed class SkillPresenter(SkillId skill) : ISkillPresenter
{
    private static readonly string[] Roman = ["I", "II", "III", "IV", "V"];

    private string CategoryName => skill.Category.ToString().ToUpperInvariant();

    /// <summary>The fight's icon of the skill (a consumable's item icon included).</summary>
    public string IconName(CharacterId key, ConfigManager config) => new KV.Combat.Hud.SkillIdIconSource(skill).SpriteName();

    public string AtlasName() => "SkillIcon";

    public int ShardLevel(MainCharacterData player, ConfigManager config, PresetMode preset)
    {
        try
        {
            return SkillShardUtils.GetSlotLevelOfSkill(skill, player, config, preset);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return 0;
        }
    }

    public string Name(CharacterId key, ConfigManager config) =>
        LocalizedTerms.Resolve(string.Format(CultureInfo.InvariantCulture, "CHAR{0}_{1}{2}_1_NAME", key.GroupId, CategoryName, skill.Index));

    public string KindName(CharacterId key, ConfigManager config) => SkillCategoryTable.GetGroup(skill.Category).ToString();

    /// <summary>The translated description; a passive's or basic attack's {0} becomes its coloured stat value with the shard bonus.</summary>
    public string Description(int flag, MainCharacterData player, ConfigManager config, PresetMode preset)
    {
        var format = LocalizedTerms.Resolve(DescriptionKey(player.GroupId));
        if (!HasStatValue()) return format;
        if (!config.Get<HeroAndMonsterConfig>().TryGetSkill(player.SubId, skill, out var entry)) return format;
        var bonus = (double)(decimal)SkillShardUtils.GetSkillBonus(skill, player, config, preset);
        return format.Replace("{0}", SkillSetRules.StatValueText(skill, (double)(decimal)entry.powerScale, bonus, config, TextStyleId.TextDefault), StringComparison.Ordinal);
    }

    /// <summary>The translation key of the description for a character group.</summary>
    public string DescriptionKey(int groupId) => string.Format(CultureInfo.InvariantCulture, "CHAR{0}_{1}{2}_1_DESC", groupId, CategoryName, skill.Index);

    /// <summary>Passives and basic attacks describe a stat value, which the shard bonus raises.</summary>
    public bool HasStatValue() => SkillCategoryTable.GetGroup(skill.Category) is SkillGroup.Passive or SkillGroup.Combo;

    public string CharmDescription(CharacterId key, ConfigManager config)
    {
        if (SkillCategoryTable.GetGroup(skill.Category) != SkillGroup.Active) return string.Empty;
        var charm = SkillSetRules.CharmIndexOf(skill, SkillSetRules.GetAllVariants(skill.Index, key, config));
        var body = charm == SkillCharm.Uncharmed
            ? LocalizedTerms.Resolve("UNCHARMED_DESC")
            : LocalizedTerms.Resolve(string.Format(CultureInfo.InvariantCulture, "CHAR{0}_{1}{2}_CHARM_{3}_DESC", skill.CharacterId, CategoryName, skill.Index, (int)charm));
        return LocalizedTerms.Resolve("CHARM_DESC_TITLE") + "\n" + body;
    }

    public SkillId Skill() => skill;

    public string LevelTag() => skill.Category switch
    {
        SkillCategory.AirAttack or SkillCategory.NormalAttack => skill.Index is >= 1 and <= 5 ? Roman[skill.Index - 1] : string.Empty,
        SkillCategory.ChargedAttack => LocalizedTerms.Resolve("GROUND"),
        SkillCategory.AirChargedAttack => LocalizedTerms.Resolve("AIR"),
        _ => string.Empty,
    };
}

/// <summary>What the shared passive and basic layout lists and what its buttons do.</summary>
public interface ISkillListSource
{
    string Title();
    string ColumnTitle1();
    string ColumnTitle2();
    string ColumnTitle3();
    List<SkillConfigEntry> GetEntries();
    void OnSwap(SkillId? skill, IInjectionBinder binder);
    void OnReset(IInjectionBinder binder);
    bool IsEquipped(SkillId skill);
    SkillTab Tab();
}

/// <summary>The basic attacks: listed in ground, air and charged columns, always equipped, never swapped or reset.</summary>
public sealed class BasicSkillListSource(MainCharacterData player, ConfigManager config) : ISkillListSource
{
    public string Title() => LocalizedTerms.Resolve("BASIC_ATTACK");
    public string ColumnTitle1() => LocalizedTerms.Resolve("GROUND_ATTACK");
    public string ColumnTitle2() => LocalizedTerms.Resolve("AIR_ATTACK");
    public string ColumnTitle3() => LocalizedTerms.Resolve("CHARGE_ATTACK");
    public List<SkillConfigEntry> GetEntries() => SkillSetRules.GetBasicEntries(SkillSetRules.KeyOf(player), config);
    public void OnSwap(SkillId? skill, IInjectionBinder binder) { }
    public void OnReset(IInjectionBinder binder) { }
    public bool IsEquipped(SkillId skill) => true;
    public SkillTab Tab() => SkillTab.Basic;
}

/// <summary>The passives of a preset: offense, defense and technique columns; swapping into a slot and resetting all.</summary>
public sealed class PassiveSkillListSource(MainCharacterData player, ConfigManager config, PresetMode preset) : ISkillListSource
{
    public PresetMode Preset => preset;

    public string Title() => LocalizedTerms.Resolve("PASSIVES");
    public string ColumnTitle1() => LocalizedTerms.Resolve("OFFENSE");
    public string ColumnTitle2() => LocalizedTerms.Resolve("DEFENSE");
    public string ColumnTitle3() => LocalizedTerms.Resolve("TECHNIQUE");
    public List<SkillConfigEntry> GetEntries() => SkillSetRules.GetPassiveEntries(SkillSetRules.KeyOf(player), config);

    public void OnSwap(SkillId? skill, IInjectionBinder binder)
    {
        if (binder.TryGetInstance<ShowSwapPassiveSkillPopupSignal>(out var signal)) signal.Dispatch(new SwapSkillPopupParameter(skill, preset));
    }

    /// <summary>Asks first; confirming empties the preset's passive slots.</summary>
    public void OnReset(IInjectionBinder binder)
    {
        if (!binder.TryGetInstance<ShowConfirmPopupSignal>(out var confirm)) return;
        confirm.Dispatch(new ShowConfirmPopupParameter(LocalizedTerms.Resolve("WARNING"), LocalizedTerms.Resolve("RESET_PASSIVE_WARNING"),
            LocalizedTerms.Resolve("BTN_OK"), LocalizedTerms.Resolve("BTN_NO"), () =>
            {
                if (binder.TryGetInstance<ResetPassiveSkillsSignal>(out var reset)) reset.Dispatch(preset);
            }, null));
    }

    public bool IsEquipped(SkillId skill) => player.GetPreset(preset).FindPassiveSkillSlot(skill) != SkillSlot.None;
    public SkillTab Tab() => SkillTab.Passive;
}
