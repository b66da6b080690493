using KV.Core.Resources;
using KV.Feature.E;

namespace KV.Feature.DS;

/// <summary>What the equipment generator makes: an item of <see cref="slot"/> for <see cref="characterId"/>, handed to <see cref="onGenerated"/>.</summary>
public sealed class GenerateEquipmentParameter(EquipmentSlot slot, CharacterId characterId, Action<EquipmentConfigId> onGenerated) : PopupParameter
{
    public readonly EquipmentSlot slot = slot;
    public readonly CharacterId characterId = characterId;
    public readonly Action<EquipmentConfigId> onGenerated = onGenerated;
}

public sealed class OpenGenerateEquipmentPopupSignal : Signal<GenerateEquipmentParameter>;

/// <summary>Opens the equipment generator on the second UI layer.</summary>
public sealed class OpenGenerateEquipmentPopupCmd : ShowPopupCmd<Popup, GenerateEquipmentParameter>
{
    public const string AssetPath = "UIPrefabs/DungeonSelector/DungeonSelectorGenerateEquipmentPopup";
    public override string GetAssetPath() => AssetPath;
    public override UiLayer GetCamera() => UiLayer.UI_2;
}

/// <summary>
/// The equipment generator: one new item of a slot from a design, a rarity and a grade, previewed in a cell and
/// handed to the caller on confirmation. It opens on a random design; the rarity and grade stay as last used.
/// </summary>
public sealed class Popup : BasePopup
{
    [Inject] public ConfigManager configManager { get; set; } = null!;

    public UIPopupList? rarityList, templateList, gradeList;
    public EquipmentUI? preview;
    public GameObject? closeButton, confirmButton, randomButton;

    public GenerateEquipmentParameter? parameter;
    public EquipmentConfigId? generated;
    public int count = 1;
    public Rarity rarity = Rarity.Common;
    public EquipmentGrade grade = EquipmentGrade.One;

    private readonly EquipmentGenerator _generator = new();

    public override bool EnableBack() => true;

    protected override void Awake()
    {
        base.Awake();
        this.WhenViewRegistered(() =>
        {
            foreach (var list in new[] { templateList, rarityList, gradeList }) list?.OnChange.Add(new EventDelegate(OnListChanged));
        });
        if (closeButton is not null) Content.Templates.UiKit.OnClick(closeButton, _ => OnCloseButton());
        if (confirmButton is not null) Content.Templates.UiKit.OnClick(confirmButton, _ => Confirm());
        if (randomButton is not null) Content.Templates.UiKit.OnClick(randomButton, _ => PickRandom());
    }

    protected override void OnShowPopup<T>(T p)
    {
        parameter = p as GenerateEquipmentParameter;
        if (parameter is null) return;
        FillGradeList();
        FillRarityList();
        FillTemplateList();
        PickRandom();
    }

    /// <summary>The design numbers of a slot.</summary>
    private List<int> IdsOf(EquipmentSlot slot) => configManager.Get<EquipmentVisualConfig>().EquipmentIdsOfKind(slot);

    private void FillRarityList()
    {
        if (rarityList is null) return;
        rarityList.Clear();
        for (var r = EquipmentUtilities.GetMinRarity(); r <= EquipmentUtilities.GetMaxRarity(configManager); r++) rarityList.AddItem(r.ToString());
        rarityList.Set(rarity.ToString(), notify: false);
    }

    private void FillGradeList()
    {
        if (gradeList is null) return;
        gradeList.Clear();
        for (var g = EquipmentGrade.One; g <= EquipmentUtilities.GetMaxGrade(); g++) gradeList.AddItem(g.ToString());
        gradeList.Set(grade.ToString(), notify: false);
    }

    private void FillTemplateList()
    {
        if (templateList is null) return;
        templateList.Clear();
        foreach (var id in IdsOf(parameter!.slot)) templateList.AddItem(TemplateText(id));
    }

    /// <summary>"(number)  name" of a design for the popup's character.</summary>
    public string TemplateText(int id)
    {
        var template = configManager.Get<EquipmentVisualConfig>().TryGetVisual(parameter!.slot, id, out var visual) ? visual : null;
        return "(" + id.ToString(CultureInfo.InvariantCulture) + ")  " + TemplateName(template, parameter.characterId);
    }

    /// <summary>The design's name for the character; "Undifined" for no design or a design without a name.</summary>
    public static string TemplateName(EquipmentVisualInfo? template, CharacterId character)
    {
        var name = template?.LocalizedNameFor(character) ?? string.Empty;
        return name.Length == 0 ? "Undifined" : KV.Core.Text.LocalizedTerms.Resolve(name);
    }

    public void PickRandom()
    {
        if (parameter is null) return;
        count = 1;
        var ids = IdsOf(parameter.slot);
        if (ids.Count == 0)
        {
            Log.Warning("Equipment generator: the slot " + parameter.slot + " has no design to make");
            return;
        }
        Generate(ids[GameRandom.Range(0, ids.Count)]);
    }

    public void Generate(int id)
    {
        if (parameter is null) return;
        var r = ConfigParsing.ParseStrict<Rarity>(rarityList?.Value ?? rarity.ToString());
        var g = ConfigParsing.ParseStrict<EquipmentGrade>(gradeList?.Value ?? grade.ToString());
        var made = _generator.GenerateWeighted([new EquipmentTypeRate(parameter.slot, 100)], [new RarityRate(r, 100)],
            [new EquipmentGradeRate(g, 100)], [new VisualIdRate(id, 100)], parameter.characterId, configManager);
        // The generator makes new items of the first grade; the chosen grade is the one this item gets.
        made.SetGrade(g);
        generated = made;
        var hero = KV.ES.CharacterDataFactory.Create(new KV.Config.CharacterConfigId(parameter.characterId.GroupId, parameter.characterId.SubId), configManager);
        preview?.Show(parameter.slot, new EquipmentCollectData(made, 1), hero, configManager);
        grade = g;
        rarity = r;
        var text = TemplateText(id);
        // The list runs no callback for the value it already shows: count that change as made.
        if (templateList is null || templateList.Value == text) count -= 1;
        else templateList.Set(text);
    }

    public void OnListChanged()
    {
        if (count < 1) RegenerateFromLists();
        count -= 1;
    }

    private void RegenerateFromLists()
    {
        var value = templateList?.Value ?? string.Empty;
        var close = value.IndexOf(')', StringComparison.Ordinal);
        var open = value.IndexOf('(', StringComparison.Ordinal);
        if (open < 0 || close <= open) return;
        if (!int.TryParse(value.AsSpan(open + 1, close - open - 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) return;
        if (!IdsOf(parameter!.slot).Contains(number)) return;
        count = 1;
        Generate(number);
    }

    public void Confirm()
    {
        Close();
        if (parameter is not null && generated is not null) parameter.onGenerated(generated);
    }
}

/// <summary>The mediator of the equipment generator: holds its view.</summary>
public sealed class PopupMediator : Mediator
{
    [Inject] public Popup View { get; set; } = null!;
}
