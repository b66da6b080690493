using System.Collections;
using KV.Content.Templates;
using KV.Core.Resources;
using KV.Feature.S;

namespace KV.Feature.TT;

/// <summary>
/// What the item tooltip shows: a reward (its look and texts come from it) or an icon with given texts, the
/// owned amount and the object that was pressed.
/// </summary>
public sealed class ItemTooltipParameter : PopupParameter
{
    /// <summary>A reward's tooltip: its name, kind and description are read from the reward at show time.</summary>
    public ItemTooltipParameter(GameObject? tapped, AbsRewardLogic reward, MainCharacterData data, ConfigManager config)
    {
        Tapped = tapped;
        Reward = reward;
        Data = data;
        Config = config;
    }

    /// <summary>A tooltip of an icon with texts of its own (a resource, a stock).</summary>
    public ItemTooltipParameter(GameObject? tapped, string iconAtlas, string iconSprite, string iconFrame, string name, string type, string description, string ownedAmount)
    {
        Tapped = tapped;
        IconAtlas = iconAtlas;
        IconSprite = iconSprite;
        IconFrame = iconFrame;
        Name = name;
        Type = type;
        Description = description;
        OwnedAmount = ownedAmount;
    }

    public GameObject? Tapped { get; }
    public AbsRewardLogic? Reward { get; }
    public MainCharacterData? Data { get; }
    public ConfigManager? Config { get; }
    public string IconAtlas { get; } = AtlasNames.ICON_ATLAS;
    public string IconSprite { get; } = string.Empty;
    public string IconFrame { get; } = "bg_rarity0";
    public string? Name { get; }
    public string? Type { get; }
    public string? Description { get; }
    public string OwnedAmount { get; set; } = string.Empty;
    public TextStyleId NameStyle { get; set; } = TextStyleId.TextDefault;
}

/// <summary>
/// The item tooltip: a small frame with the item's cell, kind, name, description and owned amount, anchored
/// above the pressed object and pushed back inside the screen. Any press anywhere hides it; it never enters the
/// list of open popups.
/// </summary>
public sealed class TextTooltip : BasePopup
{
    public UIWidget? frame;
    public GameObject? iconAnchor;
    public UILabel? lbName;
    public UILabel? lbType;
    public UILabel? lbDesc;
    public UILabel? lbOwned;
    public UIWidget? anchor;

    public ItemView? cell;
    private PressAnywhere? _anyPress;

    public ItemTooltipParameter? Parameter { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (iconAnchor is not null && cell is null)
            cell = AssetLoader.InstantiateFromPath(iconAnchor, UiPaths.ItemView, keepTemplateScale: true).GetComponent<ItemView>();
        cell?.DisableClick();
        _anyPress = new PressAnywhere(this, Hide);
    }

    protected override void OnDestroy()
    {
        _anyPress?.Dispose();
        base.OnDestroy();
    }

    public override bool EnableBack() => true;

    public override bool TrackInStack() => false;

    public override bool TakesBackOverStack() => true;

    /// <summary>"[info]CURRENTLY_OWN: [-][default]amount[-]", or empty without an amount.</summary>
    public static string OwnedLine(string amount) =>
        string.IsNullOrEmpty(amount) ? string.Empty
            : string.Format(CultureInfo.InvariantCulture, "[{0}]{1}[-][{2}]{3}[-]",
                ItemView.StyleHex(TextStyleId.TextInfo, UIStyle.TextDim), LocalizedTerms.Resolve("CURRENTLY_OWN") + ": ",
                ItemView.StyleHex(TextStyleId.TextDefault, UIStyle.Text), amount);

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not ShowItemTooltipParameter p) return;
        Parameter = p;
        _anyPress?.Shown();
        var player = p.Data ?? ItemView.Optional<MainCharacterData>(this);
        var config = p.Config ?? ItemView.Optional<ConfigManager>(this);
        string name = p.Name ?? string.Empty, type = p.Type ?? string.Empty, description = p.Description ?? string.Empty;
        var nameColour = ItemView.StyleHex(p.NameStyle, UIStyle.Accent);
        var owned = p.OwnedAmount;
        if (p.Reward is { } reward)
        {
            cell?.ShowReward(reward, player, config);
            if (ItemView.VisualOf(reward, player, config) is { } info)
            {
                name = p.Name ?? info.Name();
                type = p.Type ?? info.ItemType();
                description = p.Description ?? info.Desc();
                nameColour = ItemView.StyleHex(Enum.Parse<TextStyleId>(info.RarityTextColor().ToString()), UIStyle.Accent);
                // A reward counted in an amount also tells how much of it the player holds now.
                // Experience is not held as a stock (it fills the level bar), so it has no such line.
                if (owned.Length == 0 && player is not null && info.BottomCenterText().Length > 0 && reward is not KV.Feature.E.ExpRewardLogic)
                    owned = ResourcesView.FormatNumber(KV.Core.Gameplay.RewardUtils.GetOwnedQuantity(reward, player));
            }
        }
        else cell?.Show(new ItemVisualInfo(p.IconSprite, p.IconAtlas, Rarity.Empty));
        if (p.Reward is null && cell?.sp_frame is { } frameSprite) frameSprite.SpriteName = p.IconFrame;
        cell?.SetQuantityVisible(false);
        if (lbType is not null) lbType.Text = type;
        if (lbName is not null) lbName.Text = "[" + nameColour + "]" + name + "[-]";
        if (lbDesc is not null) lbDesc.Text = "[" + ItemView.StyleHex(TextStyleId.TextInfo, UIStyle.TextDim) + "]" + description;
        if (lbOwned is not null) lbOwned.Text = OwnedLine(owned);
        PlaceAbove(p.Tapped);
        StartRoutine(KeepInsideNextFrame());
    }

    /// <summary>How far the frame stands above the pressed object, and how far it keeps from the screen's edges.</summary>
    public const float GapAbove = 10f, EdgeMargin = 10f;

    /// <summary>
    /// The anchor spans the pressed object up to 100 above its top; the frame stands on the object's top edge,
    /// carried from the object's camera into this popup's, then is kept inside the screen.
    /// </summary>
    private void PlaceAbove(GameObject? pressed)
    {
        if (pressed is null || anchor is null) return;
        anchor.SetAnchor(pressed.Transform, 0, 0, 1, 0, 1, 0, 1, 100);
        anchor.UpdateAnchors();
        anchor.GameObject.SetActive(true);
        if (frame?.Transform.Parent is { } space)
        {
            var half = pressed.GetComponent<UIWidget>() is { } widget ? widget.Height / 2f : 0f;
            var top = ScreenPlacement.Carry(pressed.Transform.TransformPoint(new Vector3(0, half, 0)), pressed.Layer, GameObject.Layer);
            var local = space.InverseTransformPoint(top);
            frame.Transform.LocalPosition = new Vector3(local.X, local.Y + GapAbove + frame.Height / 2f, 0);
        }
        KeepInside();
    }

    private IEnumerator KeepInsideNextFrame()
    {
        yield return null;
        KeepInside();
    }

    /// <summary>Moves the frame back inside the screen when it comes closer than the margin to an edge.</summary>
    public void KeepInside()
    {
        if (frame is not null) ScreenPlacement.KeepInside(frame, GameObject.Layer, EdgeMargin);
    }
}

/// <summary>Places popup widgets by the screen: across cameras, and back inside its edges.</summary>
public static class ScreenPlacement
{
    /// <summary>A world point seen by the camera of <paramref name="fromLayer"/>, as the same screen point for the camera of <paramref name="toLayer"/>.</summary>
    public static Vector3 Carry(Vector3 world, int fromLayer, int toLayer)
    {
        var from = UICamera.FindCameraForLayer(fromLayer);
        var to = UICamera.FindCameraForLayer(toLayer);
        if (from is null || to is null) return world;
        var placed = to.ViewportToWorldPoint(from.WorldToViewportPoint(world));
        return new Vector3(placed.X, placed.Y, 0);
    }

    /// <summary>Shifts <paramref name="widget"/> so its rectangle keeps <paramref name="margin"/> from every edge of its camera's screen.</summary>
    public static void KeepInside(UIWidget widget, int layer, float margin)
    {
        if (widget.Transform.Parent is not { } space || UICamera.FindCameraForLayer(layer) is not { } camera) return;
        var low = space.InverseTransformPoint(camera.ViewportToWorldPoint(Vector3.Zero));
        var high = space.InverseTransformPoint(camera.ViewportToWorldPoint(new Vector3(1, 1, 0)));
        var at = widget.Transform.LocalPosition;
        float halfWidth = widget.Width / 2f, halfHeight = widget.Height / 2f;
        var x = Within(at.X, halfWidth, MathF.Min(low.X, high.X) + margin, MathF.Max(low.X, high.X) - margin);
        var y = Within(at.Y, halfHeight, MathF.Min(low.Y, high.Y) + margin, MathF.Max(low.Y, high.Y) - margin);
        widget.Transform.LocalPosition = new Vector3(x, y, at.Z);
    }

    // The centre that keeps [centre - half, centre + half] inside [low, high]; the low edge wins when it cannot fit.
    private static float Within(float centre, float half, float low, float high)
    {
        if (centre + half > high) centre = high - half;
        if (centre - half < low) centre = low + half;
        return centre;
    }
}

/// <summary>
/// Runs an action on any press anywhere while its popup is shown, except the press that opened it (still going on
/// in the frame it shows).
/// </summary>
public sealed class PressAnywhere : IDisposable
{
    private readonly BasePopup _popup;
    private readonly Action _onPress;
    private readonly Action<GameObject?, bool> _handler;
    private int _shownFrame = -1;

    public PressAnywhere(BasePopup popup, Action onPress)
    {
        _popup = popup;
        _onPress = onPress;
        _handler = OnPress;
        UICamera.OnPress += _handler;
    }

    /// <summary>The popup has just been shown: presses of this frame do not count.</summary>
    public void Shown() => _shownFrame = EngineHost.Current?.Time.FrameCount ?? 0;

    private void OnPress(GameObject? pressed, bool down)
    {
        if (!down || !EngineObject.IsAlive(_popup) || !_popup.GameObject.ActiveSelf) return;
        if ((EngineHost.Current?.Time.FrameCount ?? 0) <= _shownFrame) return;
        _onPress();
    }

    public void Dispose() => UICamera.OnPress -= _handler;
}

public sealed class ShowItemTooltipPopupCmd : ShowPopupCmd<TextTooltip, PopupParameter>
{
    public override UiLayer GetCamera() => UiLayer.UI_3;
    public override string GetAssetPath() => UiPaths.ItemTooltipPopup;
}

public sealed class ShowSkillShardInfoPopupCmd : ShowPopupCmd<SkillShardInfoPopup, PopupParameter>
{
    public override UiLayer GetCamera() => UiLayer.UI_2;
    public override string GetAssetPath() => UiPaths.SkillShardInfoPopup;
}

/// <summary>What the skill info popup explains: a skill of a character at a level, anchored at the pressed icon.</summary>
public sealed class SkillInfoParameter : PopupParameter
{
    public SkillInfoParameter(GameObject? pressed, SkillConfigEntry skill, bool flag, MainCharacterData? data, int level, bool withExtraText)
    {
        Pressed = pressed;
        Skill = skill;
        Flag = flag;
        Data = data;
        Level = level;
        WithExtraText = withExtraText;
    }

    public GameObject? Pressed { get; }
    public SkillConfigEntry Skill { get; }
    public bool Flag { get; }
    public MainCharacterData? Data { get; }
    public int Level { get; }
    public bool WithExtraText { get; }

    /// <summary>When set, the description reads its values for this loadout of <see cref="Data"/> (shard bonuses included).</summary>
    public PresetMode? Preset { get; init; }
}

public sealed class ShowSkillInfoPopupSignal : Signal<ShowSkillInfoParameter>;

/// <summary>
/// A skill's icon, name, kind, level and description beside the pressed icon, kept inside the screen. A tap on
/// the blocker closes it; it never enters the list of open popups.
/// </summary>
public sealed class SkillInfoPopup : BasePopup
{
    public GameObject? blocker;
    public UIWidget? frame;
    public UISprite? sp_icon;
    public UILabel? lbName;
    public UILabel? lbType;
    public UILabel? lbDesc;
    public UILabel? lbLevel;
    public UIWidget? anchor;

    public SkillInfoParameter? Parameter { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (blocker is not null) UiKit.OnClick(blocker, _ => OnCloseButton());
    }

    public override bool EnableBack() => true;

    public override bool TrackInStack() => false;

    public override bool TakesBackOverStack() => true;

    /// <summary>The skill's texts as the popup writes them: name, kind, description and level (empty at level 0).</summary>
    public static (string Name, string Type, string Description, string Level) Texts(SkillConfigEntry skill, int level, bool withExtraText)
    {
        var key = "SKILL_" + skill.groupId.ToString(CultureInfo.InvariantCulture) + "_" + (skill.name ?? string.Empty).ToUpperInvariant();
        // Active skills are named by their group; passives and finishing moves only by their class's first level.
        var nameKey = key + "_NAME";
        if (!Localization.Source.HasTerm(nameKey))
            nameKey = "CHAR" + skill.groupId.ToString(CultureInfo.InvariantCulture) + "_" + (skill.name ?? string.Empty).ToUpperInvariant() + "_1_NAME";
        var name = LocalizedTerms.Resolve(nameKey);
        var type = LocalizedTerms.Resolve("SKILL_TYPE_" + skill.GetCategory().ToString().ToUpperInvariant());
        var info = ItemView.StyleHex(TextStyleId.TextInfo, UIStyle.TextDim);
        var feature = skill is SkillDescriptionEntry { featureDesc: { Length: > 0 } f } ? f : key + "_FEATURE";
        var description = "[" + info + "]" + LocalizedTerms.Resolve(feature) + "[-]";
        var extraKey = (skill as SkillDescriptionEntry)?.strengthDesc ?? key + "_STRENGTH";
        if (withExtraText && Localization.Source.HasTerm(extraKey))
            description += "\n\n[" + ItemView.StyleHex(TextStyleId.TextOrange, UIStyle.Accent) + "]" + LocalizedTerms.Resolve(extraKey) + "[-]";
        description = description.Replace("[" + ItemView.StyleHex(TextStyleId.TextDefault, UIStyle.Text) + "]", "[" + info + "]", StringComparison.Ordinal);
        var levelText = level > 0 ? LocalizedTerms.Resolve("LV") + "." + level.ToString(CultureInfo.InvariantCulture) : string.Empty;
        return (name, type, description, levelText);
    }

    private ConfigManager? ConfigManager => Context?.InjectionBinder is { } b && b.TryGetInstance<ConfigManager>(out var c) ? c : null;

    /// <summary>
    /// The description with the loadout's values: a skill whose text carries a value ({0}) shows it with the
    /// bonuses of the loadout's shard; other skills keep the plain description.
    /// </summary>
    public static string LoadoutDescription(SkillConfigEntry skill, MainCharacterData data, ConfigManager config, PresetMode preset, string plain)
    {
        var presenter = new KV.Feature.SK.SkillPresenter(skill.GetSkillId());
        if (!presenter.HasStatValue() || !Localization.Source.HasTerm(presenter.DescriptionKey(data.GroupId))) return plain;
        var valued = presenter.Description(1, data, config, preset);
        var info = ItemView.StyleHex(TextStyleId.TextInfo, UIStyle.TextDim);
        var def = "[" + ItemView.StyleHex(TextStyleId.TextDefault, UIStyle.Text) + "]";
        return "[" + info + "]" + valued.Replace(def, "[" + info + "]", StringComparison.Ordinal) + "[-]";
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not SkillInfoParameter p) return;
        Parameter = p;
        var (name, type, description, level) = Texts(p.Skill, p.Level, p.WithExtraText);
        if (p is { Preset: { } preset, Data: { } data } && ConfigManager is { } config)
            description = LoadoutDescription(p.Skill, data, config, preset, description);
        if (sp_icon is not null) sp_icon.SpriteName = "icon_skill_" + (p.Skill.name ?? string.Empty).ToLowerInvariant();
        if (lbName is not null) lbName.Text = name;
        if (lbType is not null) lbType.Text = type;
        if (lbDesc is not null) lbDesc.Text = description;
        if (lbLevel is not null)
        {
            lbLevel.Text = level;
            lbLevel.GameObject.SetActive(level.Length > 0);
        }
        if (p.Pressed is not null && anchor is not null)
        {
            anchor.SetAnchor(p.Pressed.Transform, 0, 0, 1, 0, 1, 0, 1, 60);
            anchor.UpdateAnchors();
            anchor.GameObject.SetActive(true);
            PlaceBeside(p.Pressed);
        }
        StartRoutine(KeepInsideSoon());
    }

    /// <summary>How far the frame's top stands above the pressed icon's top, and how far right of its middle the frame's middle is.</summary>
    public const float TopAbove = 60f, RightOfPressed = 220f, EdgeMargin = 10f;

    /// <summary>The frame beside the pressed icon: its top 60 above the icon's, moved 220 to the right.</summary>
    private void PlaceBeside(GameObject pressed)
    {
        if (frame?.Transform.Parent is not { } space) return;
        var half = pressed.GetComponent<UIWidget>() is { } widget ? widget.Height / 2f : 0f;
        var top = ScreenPlacement.Carry(pressed.Transform.TransformPoint(new Vector3(0, half, 0)), pressed.Layer, GameObject.Layer);
        var local = space.InverseTransformPoint(top);
        frame.Transform.LocalPosition = new Vector3(local.X + RightOfPressed, local.Y + TopAbove - frame.Height / 2f, 0);
    }

    /// <summary>At once, and once more a frame later (when the layout has settled), the frame is moved back inside the screen.</summary>
    private IEnumerator KeepInsideSoon()
    {
        KeepInside();
        yield return null;
        KeepInside();
    }

    public void KeepInside()
    {
        if (frame is not null) ScreenPlacement.KeepInside(frame, GameObject.Layer, EdgeMargin);
    }
}

public sealed class ShowSkillInfoPopupCmd : ShowPopupCmd<SkillInfoPopup, ShowSkillInfoParameter>
{
    public override UiLayer GetCamera() => UiLayer.UI_3;
    public override string GetAssetPath() => UiPaths.SkillTooltipPopup;
}

public static class TooltipTemplates
{
    [Template(UiPaths.ItemTooltipPopup)]
    private static GameObject ItemTooltip()
    {
        var root = UiKit.Root("ItemTooltipPopup");
        var popup = root.AddComponent<TextTooltip>();
        UiKit.Panel(root, 60);
        var anchor = UiKit.Child(root, "Anchor").AddComponent<UIWidget>();
        anchor.SetDimensions(10, 10);
        popup.anchor = anchor;
        var frame = UiKit.Sprite(root, "Frame", "bg_tooltip_frame", 460, 220, 0, 0, 0);
        frame.GameObject.AddComponent<UIBoxCollider>().Size = new Vector3(460, 220, 0);
        popup.frame = frame;
        popup.iconAnchor = UiKit.Child(frame.GameObject, "IconAnchor", -160, 40);
        popup.lbType = UiKit.Label(frame.GameObject, "lb_type", string.Empty, TextSizes.Small, 2, 60, 72, 300, 26, UIStyle.TextDim);
        popup.lbName = UiKit.Label(frame.GameObject, "lb_name", string.Empty, TextSizes.Subtitle, 2, 60, 38, 300, 40, UIStyle.Accent);
        var desc = UiKit.Label(frame.GameObject, "lb_desc", string.Empty, TextSizes.Small, 2, 0, -40, 420, 70);
        desc.Overflow = UILabelOverflow.ShrinkContent;
        popup.lbDesc = desc;
        popup.lbOwned = UiKit.Label(frame.GameObject, "lb_owned", string.Empty, TextSizes.Small, 2, 0, -90, 420, 26);
        return root;
    }

    [Template(UiPaths.SkillTooltipPopup)]
    private static GameObject SkillTooltip()
    {
        var root = UiKit.Root("SkillTooltipPopup");
        var popup = root.AddComponent<SkillInfoPopup>();
        UiKit.Panel(root, 60);
        var blocker = UiKit.Blocker(root, "Blocker", new Color(0, 0, 0, 0.01f), -1);
        blocker.GameObject.AddSound(SoundId.None);
        popup.blocker = blocker.GameObject;
        var frame = UiKit.Sprite(root, "Frame", "bg_tooltip_frame", 520, 260, 0, 0, 0);
        popup.frame = frame;
        popup.sp_icon = UiKit.Sprite(frame.GameObject, "sp_icon", "icon_skill", 80, 80, 2, -190, 70, UISpriteType.Simple);
        popup.lbType = UiKit.Label(frame.GameObject, "lb_type", string.Empty, TextSizes.Small, 2, 50, 95, 360, 26, UIStyle.TextDim);
        popup.lbName = UiKit.Label(frame.GameObject, "lb_name", string.Empty, TextSizes.Subtitle, 2, 50, 60, 360, 40, UIStyle.Accent);
        popup.lbLevel = UiKit.Label(frame.GameObject, "lb_level", string.Empty, TextSizes.Small, 2, -190, 15, 100, 26);
        var desc = UiKit.Label(frame.GameObject, "lb_desc", string.Empty, TextSizes.Small, 2, 0, -60, 480, 110);
        desc.Overflow = UILabelOverflow.ShrinkContent;
        popup.lbDesc = desc;
        var anchor = UiKit.Child(root, "Anchor").AddComponent<UIWidget>();
        anchor.SetDimensions(10, 10);
        popup.anchor = anchor;
        return root;
    }
}
