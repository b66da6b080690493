using KV.Feature.E;

namespace KV.Feature.DE;

/// <summary>
/// What the developer panel's material row offers and grants: which of its controls show, the rarities its list
/// runs over, the quantity it starts with, and what its grant, grant-all and list changes do.
/// </summary>
public abstract class MaterialEntry(Action closeAction)
{
    public Action closeAction { get; } = closeAction;

    protected UIPopupList? type, rarity;
    protected UIInput? extraInput, quantity;
    protected MainCharacterData? mainCharacterData;
    protected ConfigManager? configManager;

    public virtual void Bind(UIPopupList? typeList, UIPopupList? rarityList, UIInput? extra, UIInput? quantityInput, MainCharacterData record, ConfigManager config)
    {
        type = typeList;
        rarity = rarityList;
        extraInput = extra;
        quantity = quantityInput;
        mainCharacterData = record;
        configManager = config;
    }

    public abstract void Grant();
    public abstract void GrantAll();
    public abstract void OnRarityChanged();
    public abstract void OnTypeChanged();
    public abstract void OnExtraChanged();
    public abstract void UpdatePreview(KV.Feature.MS.ItemView preview);
    public abstract bool ShowsRarity { get; }
    public abstract bool ShowsType { get; }
    public abstract bool ShowsPreview { get; }
    public abstract bool ShowsExtraInput { get; }
    public virtual Rarity LowestRarity => Rarity.Common;
    public virtual Rarity HighestRarity(ConfigManager config) => EquipmentUtilities.GetMaxRarity(config);
    public virtual int DefaultQuantity => 1000000;

    /// <summary>The quantity typed, capped at the panel's most; none for a text that is no whole number or not above 0.</summary>
    protected int? Quantity()
    {
        if (!int.TryParse(quantity?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            Log.Error("Developer panel: not a whole number: '" + quantity?.Value + "'");
            return null;
        }
        return n <= 0 ? null : Math.Min(n, MaxQuantity);
    }

    /// <summary>The most items of one kind a press adds.</summary>
    public const int MaxQuantity = 999;

    protected void FillType(IEnumerable<string> names)
    {
        if (type is null) return;
        type.Clear();
        foreach (var name in names) type.AddItem(name);
        type.Set(type.Items.Count > 0 ? type.Items[0] : null, notify: false);
    }
}

/// <summary>A page of a kind list and a rarity list only: no extra input, no preview, nothing done on a change.</summary>
public abstract class KindAndRarityEntry(Action closeAction) : MaterialEntry(closeAction)
{
    public override void OnRarityChanged() { }
    public override void OnTypeChanged() { }
    public override void OnExtraChanged() { }
    public override void UpdatePreview(KV.Feature.MS.ItemView preview) { }
    public override bool ShowsRarity => true;
    public override bool ShowsType => true;
    public override bool ShowsPreview => false;
    public override bool ShowsExtraInput => false;
}

/// <summary>The skill-shard page: a kind, a rarity from Common to Ultimate; a grant adds one shard.</summary>
public sealed class SkillShardMaterialEntry(Action<(SkillType Slot, Rarity Rarity), int> grantOne, Action grantAll, Action closeAction) : KindAndRarityEntry(closeAction)
{
    public const Rarity LowestShardRarity = Rarity.Common, HighestShardRarity = Rarity.Ultimate;

    public override void Bind(UIPopupList? typeList, UIPopupList? rarityList, UIInput? extra, UIInput? quantityInput, MainCharacterData record, ConfigManager config)
    {
        base.Bind(typeList, rarityList, extra, quantityInput, record, config);
        FillType(Enum.GetNames<SkillShardKind>());
    }

    public override void Grant()
    {
        if (Quantity() is not { } n) return;
        var r = ConfigParsing.ParseStrict<Rarity>(rarity?.Value ?? "");
        var kind = ConfigParsing.ParseStrict<SkillShardKind>(type?.Value ?? "");
        grantOne((kind, r), n);
    }

    public override void GrantAll() => grantAll();
    public override Rarity LowestRarity => LowestShardRarity;
    public override Rarity HighestRarity(ConfigManager config) => HighestShardRarity;
    public override int DefaultQuantity => 10;
}

/// <summary>
/// The gem page of the developer panel: a gem stat of the gem table, a rarity and a quantity; a grant adds that
/// many gems of the kind, grant-all two of every kind at every rarity.
/// </summary>
public sealed class DevGemAdder(Action<GemId, int> add, Action addAll, Action closeAction) : KindAndRarityEntry(closeAction)
{
    public const Rarity LowestGemRarity = Rarity.Common, HighestGemRarity = Rarity.Ultimate;

    public override void Bind(UIPopupList? typeList, UIPopupList? rarityList, UIInput? extra, UIInput? quantityInput, MainCharacterData record, ConfigManager config)
    {
        base.Bind(typeList, rarityList, extra, quantityInput, record, config);
        FillType(global::Gem.GemUtils.GetListGem(config).Select(t => t.ToString()));
    }

    public override void Grant()
    {
        if (Quantity() is not { } n || configManager is null) return;
        var r = ConfigParsing.ParseStrict<Rarity>(rarity?.Value ?? "");
        var stat = ConfigParsing.ParseStrict<ItemStatType>(type?.Value ?? "");
        add(new GemId(stat, r, global::Gem.GemUtils.GetGemShape(stat, configManager)), n);
    }

    public override void GrantAll() => addAll();
    public override Rarity LowestRarity => LowestGemRarity;
    public override Rarity HighestRarity(ConfigManager config) => HighestGemRarity;
    public override int DefaultQuantity => 10;
}

/// <summary>
/// The material row: a kind list, a rarity list, a quantity and grant, grant-all and close; what it offers comes
/// from the open <see cref="MaterialEntry"/>. A grant keeps the row open.
/// </summary>
public sealed class MaterialContainer : View
{
    [Inject] public ConfigManager configManager { get; set; } = null!;
    [Inject] public MainCharacterData mainCharacterData { get; set; } = null!;

    public UIInput? InputField, extraInput;
    public UIPopupList? rarityList, typeList;
    public GameObject? closeButton, addButton, addAllButton;
    public MaterialEntry? current;

    /// <summary>The item cell that previews what the entry grants, made once the row is registered.</summary>
    public KV.Feature.MS.ItemView? previewCell;

    protected override void Awake()
    {
        base.Awake();
        rarityList?.OnChange.Add(new EventDelegate(() => Changed(e => e.OnRarityChanged())));
        typeList?.OnChange.Add(new EventDelegate(() => Changed(e => e.OnTypeChanged())));
        extraInput?.OnChange.Add(new EventDelegate(() => Changed(e => e.OnExtraChanged())));
        CreatePreview();
        if (addButton is not null) Content.Templates.UiKit.OnClick(addButton, _ => current?.Grant());
        if (addAllButton is not null) Content.Templates.UiKit.OnClick(addAllButton, _ => current?.GrantAll());
        if (closeButton is not null) Content.Templates.UiKit.OnClick(closeButton, _ => Close());
    }

    // A list or the extra input changed: the entry hears it first, then its preview is drawn again.
    private void Changed(Action<MaterialEntry> change)
    {
        if (current is not { } entry) return;
        change(entry);
        if (entry.ShowsPreview && previewCell is not null) entry.UpdatePreview(previewCell);
    }

    /// <summary>Once the row is registered, an item cell is made under the extra input, above it.</summary>
    public void CreatePreview() => this.WhenViewRegistered(() =>
    {
        if (previewCell is not null || extraInput is null) return;
        previewCell = KV.Core.Resources.AssetLoader.InstantiateFromPath(extraInput.GameObject, KV.Core.Resources.UiPaths.ItemView, keepTemplateScale: true)
            .GetComponent<KV.Feature.MS.ItemView>();
        if (previewCell is null) return;
        previewCell.Transform.LocalPosition = new System.Numerics.Vector3(0, 80, 0);
        previewCell.GameObject.SetActive(current?.ShowsPreview == true);
    });

    public void Open(MaterialEntry entry)
    {
        GameObject.SetActive(true);
        current = entry;
        if (InputField is not null) InputField.Value = entry.DefaultQuantity.ToString(CultureInfo.InvariantCulture);
        typeList?.Clear();
        extraInput?.GameObject.SetActive(entry.ShowsExtraInput);
        rarityList?.GameObject.SetActive(entry.ShowsRarity);
        typeList?.GameObject.SetActive(entry.ShowsType);
        previewCell?.GameObject.SetActive(entry.ShowsPreview);
        this.WhenViewRegistered(() =>
        {
            FillRarityList(entry);
            entry.Bind(typeList, rarityList, extraInput, InputField, mainCharacterData, configManager);
        });
    }

    /// <summary>The rarities from the entry's highest down to its lowest; the lowest is chosen.</summary>
    public void FillRarityList(MaterialEntry entry)
    {
        if (rarityList is null) return;
        rarityList.Clear();
        for (var r = entry.HighestRarity(configManager); r >= entry.LowestRarity; r--) rarityList.AddItem(r.ToString());
        rarityList.Set(entry.LowestRarity.ToString(), notify: false);
    }

    public void Close()
    {
        GameObject.SetActive(false);
        var entry = current;
        current = null;
        entry?.closeAction();
    }
}

/// <summary>The mediator of the material row: holds its view.</summary>
public sealed class MaterialContainerMediator : Mediator
{
    [Inject] public MaterialContainer View { get; set; } = null!;
}
