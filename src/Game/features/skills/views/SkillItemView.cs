using KV.Core.Resources;
using KV.Feature.Skills;

namespace KV.Feature.SK;

/// <summary>
/// What an item of the skill lists shows for its skill: the icon, the name in its colour (dimmed while locked), the
/// level it unlocks at, the lock and unlocked marks, whether the preset holds it, its selection frame and red dot.
/// </summary>
public abstract class SkillItemView : View
{
    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public MainCharacterData MainCharacterData { get; set; } = null!;
    [Inject] public GlobalData GlobalData { get; set; } = null!;

    public GameObject? selectionFrame;
    public GameObject? equippedMarker;
    public GameObject? notEquippedMarker;
    public GameObject? lockOverlay;
    public GameObject? unlockedMarker;
    public GameObject? tapTarget;
    public UILabel? nameLabel;
    public UILabel? levelLabel;
    public SkillView? skillView;
    public GameObject? redDot;

    /// <summary>The skill of <paramref name="entry"/>: its icon, its name in <paramref name="nameStyle"/> (or dimmed while locked) and its unlock level.</summary>
    protected void ShowSkill(SkillConfigEntry entry, bool unlocked, bool unlockedMark, TextStyleId nameStyle, PresetMode preset)
    {
        lockOverlay?.SetActive(!unlocked);
        unlockedMarker?.SetActive(unlockedMark);
        var presenter = new SkillPresenter(entry.GetSkillId());
        skillView?.Show(presenter, unlocked, MainCharacterData, ConfigManager, preset, false);
        _named = (entry, unlocked);
        ShowName(nameStyle);
        if (levelLabel is not null) levelLabel.Text = LocalizedTerms.Resolve("LEVEL") + " " + entry.unlockLevel;
    }

    private (SkillConfigEntry Entry, bool Unlocked)? _named;

    /// <summary>The shown skill's name in <paramref name="nameStyle"/>, or dimmed while it is locked.</summary>
    protected void ShowName(TextStyleId nameStyle)
    {
        if (nameLabel is null || _named is not { } named) return;
        var presenter = new SkillPresenter(named.Entry.GetSkillId());
        nameLabel.Text = "[" + SkillSetRules.ColourCode(named.Unlocked ? nameStyle : TextStyleId.TextDisable) + "]"
                         + presenter.Name(SkillSetRules.KeyOf(MainCharacterData), ConfigManager) + "[-]";
    }

    protected void ShowEquipped(bool equipped)
    {
        equippedMarker?.SetActive(equipped);
        notEquippedMarker?.SetActive(!equipped);
    }

    public void Hide() => GameObject.SetActive(false);
}
