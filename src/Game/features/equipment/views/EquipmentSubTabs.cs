namespace KV.Feature.E;

/// <summary>A row of slot sub-tabs (all, weapon, pants, helm, chest, ring, amulet): small text tabs, on a panel of their own.</summary>
public sealed class EquipmentSubTabListAdapter(UIWidget parent, IReadOnlyList<KV.Feature.IT.TabDefinition<EquipmentSubTab>> definitions)
    : KV.Feature.IT.TabGrid<EquipmentSubTab, CESubTabView>(parent, definitions)
{
    protected override int OffsetY() => -33;
    protected override float OffsetX() => 72;
    protected override int ItemWidth() => 150;
    protected override int TooggleGroup() => 2;
    protected override bool AttachPanel() => true;
    protected override float Scale() => 0.75f;
    protected override int TexType() => (int)KV.Core.UI.TextSizeStyle.Info;
}

/// <summary>One slot sub-tab: the slot's name, and a notification dot that no slot lights.</summary>
public sealed class CESubTabView : KV.Feature.IT.AbsTab<EquipmentSubTab>
{
    public UISprite? sp_notify;

    /// <summary>The slot's name: the text of its name in capitals (WEAPON for the weapon).</summary>
    public override string GetTabName(EquipmentSubTab tabValue) => LocalizedTerms.Resolve(tabValue.ToString().ToUpperInvariant());

    public override void OnMapValue()
    {
        sp_notify = KV.Content.Templates.UiKit.Sprite(GameObject, "icon_notify", "icon_notify", 20, 20, 10, 62, 21, UISpriteType.Simple);
        sp_notify.GameObject.SetActive(HasNotify());
    }

    public override void OnChangeValue(bool isOn)
    {
        base.OnChangeValue(isOn);
        sp_notify?.GameObject.SetActive(HasNotify());
    }

    /// <summary>No slot sub-tab carries news of its own.</summary>
    public static bool HasNotify() => false;
}
