using KV.Core.Gameplay;
using KV.Events;
using KV.Feature.E;

namespace KV.Feature.DS;

/// <summary>
/// One test character's panel in the dungeon selector: class, variant and level inputs, the built character's
/// level, name and three stats, a stat detail button, the six equipment cells and the skill, passive and potion
/// pickers. Every accepted change goes into the bound loadout, runs the screen's save action and redraws.
/// </summary>
public sealed class CharacterView : View
{
    public const string TemplatePath = "UIPrefabs/DungeonSelector/DeveloperCharacterView";

    [Inject] public ConfigManager configManager { get; set; } = null!;
    [Inject] public ShowCharacterStatDetailPopupSignal showStatDetailSignal { get; set; } = null!;

    public DsEquipmentView? equipmentView;
    public CharacterSkill? skillPanel;
    public UILabel? levelLabel, nameLabel, attackLabel, defenseLabel, hpLabel;
    public UIInput? groupInput, subIdInput, levelInput;
    public GameObject? statDetailButton;

    public TestLoadout? Loadout { get; private set; }

    /// <summary>Where the panel's character model is shown: at the centre of the panel.</summary>
    public GameObject? ModelAnchor { get; set; }

    /// <summary>The test character's model, in the free corner below the skill switch.</summary>
    public KV.Core.Gameplay.ModelPreviewStage? ModelPreview { get; private set; }

    private Action _save = () => { };

    protected override void Awake()
    {
        base.Awake();
        if (equipmentView is not null)
        {
            equipmentView.equipAction = (item, _) => OnEquip(item);
            equipmentView.levelUpAction = OnLevelUp;
            equipmentView.clearAction = (slot, _) => OnClear(slot);
        }
        groupInput?.OnChange.Add(new EventDelegate(OnGroupChanged));
        subIdInput?.OnChange.Add(new EventDelegate(OnSubIdChanged));
        levelInput?.OnChange.Add(new EventDelegate(OnLevelChanged));
        if (statDetailButton is not null) Content.Templates.UiKit.OnClick(statDetailButton, _ => ShowStatDetail());
    }

    public void Bind(TestLoadout loadout, Action save)
    {
        ArgumentNullException.ThrowIfNull(loadout);
        _save += save;
        Loadout = loadout;
        // The inputs show the loadout; their change callbacks wait for the registration, so this changes nothing.
        SetQuietly(groupInput, loadout.groupId);
        SetQuietly(subIdInput, loadout.subId);
        SetQuietly(levelInput, loadout.level);
        this.WhenViewRegistered(() =>
        {
            Refresh();
            equipmentView?.Bind(loadout);
            skillPanel?.AddSaveAction(save);
        });
    }

    private bool _quiet;

    private void SetQuietly(UIInput? input, int value)
    {
        if (input is null) return;
        _quiet = true;
        try
        {
            input.Value = value.ToString(CultureInfo.InvariantCulture);
        }
        finally
        {
            _quiet = false;
        }
    }

    public void Refresh()
    {
        if (Loadout is null || !Registered) return;
        ShowStats();
        skillPanel?.Bind(Loadout);
        if (ModelAnchor is not null) ModelPreview ??= KV.Core.Gameplay.ModelPreviewStage.Create(ModelAnchor, 270, 220, 5, 156, -126);
        var id = new CharacterId(Loadout.groupId, Loadout.subId);
        // The model is loaded over frames from its template, then dressed in the loadout's weapon.
        ModelPreview?.ShowLoaded(id, shown: () => OnModelLoaded(id));
    }

    /// <summary>The loaded model stands in the stage: a hero's model wears the look of the loadout's weapon; monsters have no looks.</summary>
    private void OnModelLoaded(CharacterId id)
    {
        if (ModelPreview?.Model is not { } model || Loadout is null) return;
        if (!KV.Content.Characters.CharacterModels.Catalog.Any(s => s.Group == id.GroupId && s.Index == id.SubId && s.Team == RigTeam.Hero)) return;
        if (!KV.Content.Templates.WeaponLookTemplates.PrepareWeaponSurface(model)) return;
        KV.Core.GameUtils.ApplyLook(model, id, KV.Core.EquipmentLook.LookOfItem(Loadout.GetEquipment(EquipmentSlot.Weapon)), true, configManager);
    }

    /// <summary>The character the two id inputs name, or none while one is empty or not a number.</summary>
    private CharacterId? InputId()
    {
        if (string.IsNullOrEmpty(groupInput?.Value) || string.IsNullOrEmpty(subIdInput?.Value)) return null;
        if (!int.TryParse(groupInput.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var group)
            || !int.TryParse(subIdInput.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sub)) return null;
        return new CharacterId(group, sub);
    }

    private bool Ready(out CharacterId id)
    {
        id = default!;
        if (_quiet || !Registered || Loadout is null || InputId() is not { } parsed) return false;
        id = parsed;
        return true;
    }

    private bool HasStats(CharacterId id) => configManager.Get<HeroAndMonsterConfig>().TryGetConstantStat(id, out _);

    public void OnGroupChanged()
    {
        if (!Ready(out var id)) return;
        if (!HasStats(id))
        {
            Log.Error("Not found basic stats: " + id.Text);
            return;
        }
        Loadout!.groupId = id.GroupId;
        _save();
        Refresh();
    }

    /// <summary>A new variant redraws the panel; it is written with the next saved change.</summary>
    public void OnSubIdChanged()
    {
        if (!Ready(out var id)) return;
        if (!HasStats(id))
        {
            Log.Error("Not found basic stats: " + id.Text);
            return;
        }
        Loadout!.subId = id.SubId;
        Refresh();
    }

    public void OnLevelChanged()
    {
        if (!Ready(out var id)) return;
        if (!int.TryParse(levelInput?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)) return;
        if (!HasStats(id))
        {
            Log.Error("Cannot find stats of character id " + id.Text);
            return;
        }
        Loadout!.level = level;
        _save();
        Refresh();
    }

    public void ShowStatDetail()
    {
        if (Loadout is null || !Registered) return;
        showStatDetailSignal.Dispatch(new ShowCharacterStatDetailPopupParameter(Loadout.BuildPlayerData(configManager)));
    }

    public void OnEquip(EquipmentCollectData item)
    {
        if (Loadout is null || !Registered) return;
        Loadout.SetEquipment(item);
        AfterEquipmentChange();
    }

    /// <summary>Raises the loadout's own item one level, with the milestones of each level.</summary>
    public void OnLevelUp(EquipmentCollectData item)
    {
        if (Loadout is null || !Registered) return;
        if (EquipmentUtilities.IsAtMaxLevel(item, configManager)) return;
        new EquipmentLevelUpLogic().LevelUpTo(item, item.Level + 1, new CharacterId(Loadout.groupId, Loadout.subId), configManager, null);
        AfterEquipmentChange();
    }

    public void OnClear(EquipmentSlot slot)
    {
        if (Loadout is null || !Registered) return;
        Loadout.ClearEquipment(slot);
        AfterEquipmentChange();
    }

    private void AfterEquipmentChange()
    {
        _save();
        Refresh();
        equipmentView?.Bind(Loadout!);
    }

    private void ShowStats()
    {
        var record = Loadout!.BuildPlayerData(configManager);
        var inv = CultureInfo.InvariantCulture;
        if (levelLabel is not null) levelLabel.Text = "lv" + ((int)record.Level).ToString(inv);
        if (nameLabel is not null) nameLabel.Text = TextMarkup.Escape(record.DisplayName.Length > 0 ? record.DisplayName : "Guest");
        StatSheet stats;
        try
        {
            stats = StatCalculator.ComputeStats(record, configManager, null);
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            // A level outside the hero's table has no stats; the start refuses such a loadout with its own line.
            Log.Warning("Dungeon selector: no stats for " + record.GroupId + "_" + record.SubId + " at level " + Loadout.level + ": " + e.Message);
            foreach (var label in new[] { attackLabel, defenseLabel, hpLabel })
                if (label is not null) label.Text = "—";
            return;
        }
        if (attackLabel is not null) attackLabel.Text = "ATK " + FormatNumber((int)stats.Total(StatType.AtkFlat));
        if (defenseLabel is not null) defenseLabel.Text = "DEF " + FormatNumber((int)stats.Total(StatType.DefFlat));
        if (hpLabel is not null) hpLabel.Text = "HP " + FormatNumber((int)stats.Total(StatType.HpFlat));
    }

    /// <summary>Plain below 1000, grouped in thousands from 1000 on.</summary>
    public static string FormatNumber(int value) =>
        value < 1000 ? value.ToString(CultureInfo.InvariantCulture) : value.ToString("#,#", CultureInfo.InvariantCulture);
}
