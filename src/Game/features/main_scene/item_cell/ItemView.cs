using KV.Core;
using KV.Core.Resources;
using KV.Feature.E;
using KV.Feature.TT;

namespace KV.Feature.MS;

/// <summary>A small icon drawn over a cell (a plus sign, a lock): sprite, atlas, height and how the atlas is found.</summary>
public sealed class AtlasIconSpec
{
    public AtlasIconSpec(string spriteName, string atlasName, int size, bool loadDirectly = false)
    {
        SpriteName = spriteName;
        AtlasName = atlasName;
        Size = size;
        LoadDirectly = loadDirectly;
    }

    public string SpriteName { get; }
    public string AtlasName { get; }
    public int Size { get; }
    public bool LoadDirectly { get; }

    /// <summary>Applies a spec to a sprite; a missing spec or sprite changes nothing.</summary>
    public static void ApplyIcon(UISprite? sprite, AtlasIconSpec? spec)
    {
        if (sprite is not null) spec?.Apply(sprite);
    }

    /// <summary>Sets the sprite, its atlas (loaded by name or found by sprite) and, for a size above 0, its height.</summary>
    public void Apply(UISprite sprite)
    {
        sprite.SpriteName = SpriteName;
        sprite.Atlas = LoadDirectly ? GameUtils.GetAtlas(AtlasName) ?? sprite.Atlas : GameUtils.FindAtlasForSprite(SpriteName, AtlasName, sprite.Atlas);
        if (Size > 0) ItemView.SizeByHeight(sprite, Size);
    }
}

/// <summary>What an item cell draws: icon, frame, texts, badges, stars and overlay.</summary>
public sealed class ItemVisualInfo
{
    public string? IconName;
    public string? IconAtlas;
    public bool FindAtlasBySprite = true;
    public Rarity Rarity = Rarity.Empty;
    public string BottomCenterText = string.Empty;
    public string BottomLeftText = string.Empty;
    public int IconHeight = 96;
    public bool ShowBadge;
    public EquipmentSetType SetType = EquipmentSetType.Invalid;
    public string TopLeftText = string.Empty;
    public int Stars;
    public Color IconColor = Color.White;
    public AtlasIconSpec? Overlay;
    public string ExtraText = string.Empty;
    public (SkillId Skill, Rarity Rarity)? SkillInfo;

    public ItemVisualInfo() { }

    public ItemVisualInfo(string iconName, string iconAtlas, Rarity rarity)
    {
        IconName = iconName;
        IconAtlas = iconAtlas;
        Rarity = rarity;
    }

    /// <summary>The icon of an equipment slot in a rarity's frame.</summary>
    public ItemVisualInfo(EquipmentSlot slot, Rarity rarity) : this(EquipmentUtilities.GetEmptySlotIconName(slot), "EquipmentIcon", rarity) { }

    /// <summary>The icon of an equipment group in a rarity's frame.</summary>
    public ItemVisualInfo(EquipmentGroup group, Rarity rarity) : this(EquipmentUtilities.GetGroupIconName(group), "EquipmentIcon", rarity) { }

    public ItemVisualInfo SetTint(Color tint)
    {
        IconColor = tint;
        return this;
    }

    public ItemVisualInfo SetCustomIcon(AtlasIconSpec? icon)
    {
        Overlay = icon;
        return this;
    }

    public ItemVisualInfo(AbsVisualInfo info)
    {
        IconName = info.IconName();
        IconAtlas = info.IconAtlasName();
        Rarity = info.Rarity();
        BottomCenterText = info.BottomCenterText();
        IconHeight = info.IconHeight();
        BottomLeftText = info.BottomLeftText();
        TopLeftText = info.TopLeftText();
        SetType = info.SetType();
        ShowBadge = info.ShowMark();
        Stars = info.Star();
        ExtraText = info.CornerText();
        SkillInfo = info.SkillInfo();
    }

    public static ItemVisualInfo FromReward(AbsRewardLogic reward, MainCharacterData player, ConfigManager config) =>
        new(reward.RewardVisualInfo(player, config));

    /// <summary>
    /// What a notice's cell shows: without a reward its own icon, atlas, rarity, icon height and quantity text; with
    /// one, the reward's look but for its skill picture, tint and custom icon.
    /// </summary>
    public ItemVisualInfo(KV.Core.Popups.ShowQuestUnlockParameter notice, MainCharacterData? player, ConfigManager? config)
    {
        if (notice.absRewardLogic is not { } reward || player is null || config is null)
        {
            BottomCenterText = notice.lbQuantity;
            IconName = notice.iconName;
            IconAtlas = notice.atlasName;
            Rarity = notice.Rarity;
            IconHeight = notice.iconHeight;
            return;
        }
        var look = FromReward(reward, player, config);
        IconName = look.IconName;
        IconAtlas = look.IconAtlas;
        Rarity = look.Rarity;
        BottomCenterText = look.BottomCenterText;
        BottomLeftText = look.BottomLeftText;
        IconHeight = look.IconHeight;
        ShowBadge = look.ShowBadge;
        SetType = look.SetType;
        TopLeftText = look.TopLeftText;
        Stars = look.Stars;
        ExtraText = look.ExtraText;
    }
}

/// <summary>The star row of an item cell.</summary>
public sealed class ItemStarView : Behaviour
{
    public UIGrid? grid;
    private readonly List<UISprite> _stars = new();

    public IReadOnlyList<UISprite> Stars => _stars;

    /// <summary>Collects every star sprite under the grid, inactive ones included.</summary>
    public void Init()
    {
        _stars.Clear();
        if (grid is null) return;
        _stars.AddRange(grid.GetComponentsInChildren<UISprite>(true));
    }

    public void ShowStars(int count)
    {
        GameObject.SetActive(count > 0);
        for (var i = 0; i < _stars.Count; i++) _stars[i].GameObject.SetActive(i < count);
        grid?.Reposition();
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>
/// The square cell every screen shows a reward, an item, an amount or a consumable slot in. Each show starts from
/// <see cref="Clear"/>, so nothing of an earlier item survives but the tap action, the selection and the
/// clickable state. A tap opens the item tooltip when one was prepared, else the reward's information.
/// </summary>
public sealed class ItemView : View
{
    public const string RequirementFormat = "[{0}]{1}[-][{2}]/{3}";

    /// <summary>The cell's own size, for which the rewards' icon heights are given.</summary>
    public const int DesignSize = 110;

    /// <summary>How far the icon sits above the cell's centre, leaving room for the quantity below it.</summary>
    public const int IconLift = 6;

    public UISprite? sp_icon;
    public UISprite? sp_frame;
    /// <summary>The rarity's border, drawn inside the frame.</summary>
    public UISprite? sp_border;
    public UILabel? lb_bottomCenter;
    public UILabel? lb_bottomLeft;
    public UILabel? lb_extra;
    public UILabel? lb_grade;
    public GameObject? badge;
    public GameObject? selection;
    public UISprite? sp_selection;
    public UISprite? sp_set;
    public GameObject? overlay;
    public UISprite? sp_overlay;
    public Behaviour? switchable;
    public ItemStarView? stars;
    /// <summary>The skill shard picture, shown on the cell of a reward that carries a skill (a skill shard).</summary>
    public UISprite? sp_skillShard;

    /// <summary>The marker of a first-time bonus, where the owning screen shows one.</summary>
    public FirstTimeRewardView? bonus;

    /// <summary>Run on a tap instead of the item information (see <see cref="OnTap"/>).</summary>
    public Action? OnClick;

    private UIBoxCollider? _collider;
    private ItemTooltipParameter? _tooltip;

    public AbsRewardLogic? Reward { get; private set; }
    public ItemTooltipParameter? TooltipParameter => _tooltip;

    protected override void Awake()
    {
        base.Awake();
        sp_skillShard?.GameObject.SetActive(false);
        _collider = GameObject.GetComponent<UIBoxCollider>();
        selection?.SetActive(false);
        stars?.Init();
        UIEventListener.Get(GameObject).OnClick += OnTap;
    }

    // ---- show operations ----

    public void Show(ItemCellData data)
    {
        GameObject.SetActive(true);
        Clear();
        _lockedCaption?.GameObject.SetActive(false);
        if (lb_bottomCenter is not null) lb_bottomCenter.Alignment = _bottomAlignment ??= lb_bottomCenter.Alignment;
        if (sp_icon is { } icon)
        {
            icon.GameObject.SetActive(true);
            icon.Color = data.IconColor;
            icon.SpriteName = data.IconName;
            if (data.FindAtlasBySprite)
            {
                if (!string.IsNullOrEmpty(data.IconAtlas) && !string.IsNullOrEmpty(data.IconName))
                    icon.Atlas = GameUtils.FindAtlasForSprite(data.IconName, data.IconAtlas, icon.Atlas);
            }
            else if (!string.IsNullOrEmpty(data.IconAtlas)) icon.Atlas = GameUtils.GetAtlas(data.IconAtlas) ?? icon.Atlas;
            SizeByHeight(icon, FittedIconHeight(data.IconHeight));
        }
        SetText(lb_bottomCenter, data.BottomCenterText);
        SetText(lb_bottomLeft, data.BottomLeftText);
        KV.Feature.E.EquipmentUtilities.ShowBgRarity(sp_frame, data.Rarity);
        if (sp_border is not null)
        {
            sp_border.GameObject.SetActive(true);
            KV.Feature.E.EquipmentUtilities.ShowBorderRarity(sp_border, data.Rarity);
        }
        SetText(lb_grade, data.TopLeftText);
        stars?.ShowStars(data.Stars);
        badge?.SetActive(data.ShowBadge);
        if (sp_set is not null)
        {
            var hasSet = data.SetType != EquipmentSetType.Invalid;
            sp_set.GameObject.SetActive(hasSet);
            if (hasSet) sp_set.SpriteName = "icon_set_" + data.SetType.ToString().ToLowerInvariant();
        }
        if (lb_bottomCenter is not null) lb_bottomCenter.Color = StyleColor(TextStyleId.TextDefault, lb_bottomCenter.Color);
        if (sp_overlay is not null && data.Overlay is { } o) o.Apply(sp_overlay);
        overlay?.SetActive(data.Overlay is not null);
        SetText(lb_extra, data.ExtraText);
    }

    /// <summary>The reward's look; the reward is kept for taps. A reward whose look cannot be read shows its quantity on an empty frame.</summary>
    public void ShowReward(AbsRewardLogic reward, MainCharacterData? player, ConfigManager? config)
    {
        var info = VisualOf(reward, player, config);
        if (info is not null) Show(new ItemVisualInfo(info));
        else Show(new ItemVisualInfo("icon_reward", AtlasNames.ICON_ATLAS, Rarity.Common) { BottomCenterText = NumberText(reward.Quantity()) });
        Reward = reward;
        var skill = info?.SkillInfo();
        if (sp_skillShard is { } picture)
        {
            // A shard's picture is its own main skill, not a picture of shards in general.
            if (skill is { } shown)
            {
                var name = new KV.Combat.Hud.SkillIdIconSource(shown.Skill).SpriteName();
                picture.SpriteName = name;
                picture.Atlas = GameUtils.FindAtlasForSprite(name, SkillShardPictureAtlas, picture.Atlas);
            }
            picture.GameObject.SetActive(skill is not null);
        }
    }

    /// <summary>The atlas a shard's skill picture is looked up in first.</summary>
    public const string SkillShardPictureAtlas = "SkillIcon";

    /// <summary>The same as <see cref="ShowReward"/>; the name the reward screens have always called.</summary>
    public void Show(AbsRewardLogic reward, MainCharacterData? player, ConfigManager? config) => ShowReward(reward, player, config);

    public void ShowCollected(ICollectable data, MainCharacterData player, ConfigManager config)
    {
        AbsRewardLogic? reward = CollectedReward(data);
        if (reward is not null) ShowReward(reward, player, config);
    }

    /// <summary>The reward that shows a collected stock in a cell, or null for the kinds a cell does not show this way.</summary>
    public static AbsRewardLogic? CollectedReward(ICollectable data) => data switch
    {
        FragmentStock f => new FragmentRewardLogic(f.Amount),
        DustStock d => new DustRewardLogic(d.Amount),
        GoldCollectData g => new GoldRewardLogic(g.Value),
        GemCollectData gem => new global::Gem.GemRewardLogic(gem.GemId, 1, gem.Level),
        SkillShardCollectData shard => new KV.Feature.S.SkillShardRewardLogic(shard.Shard),
        _ => null,
    };

    public void ShowPotion(PotionType type, int quantity, MainCharacterData player, ConfigManager config) =>
        ShowReward(new PotionRewardLogic(type, quantity), player, config);

    public void ShowEmptySlot(bool bombSlot) =>
        Show(new ItemVisualInfo(bombSlot ? "icon_bombSlot" : "icon_potionSlot", AtlasNames.ICON_ATLAS, Rarity.Empty)
        {
            Overlay = new AtlasIconSpec("icon_plus", AtlasNames.ICON_ATLAS, 25),
        });

    public void ShowLockedSlot(int slot, int unlockLevel)
    {
        Show(new ItemVisualInfo(slot == 0 ? "icon_potionSlot" : "icon_bombSlot", AtlasNames.ICON_ATLAS, Rarity.Empty)
        {
            Overlay = new AtlasIconSpec("icon_lock", AtlasNames.ATLAS_ELEMENT, 40),
            BottomCenterText = LocalizedTerms.Resolve("LEVEL") + " " + unlockLevel.ToString(CultureInfo.InvariantCulture),
        });
        if (lb_bottomCenter is not null)
        {
            // The level reads in the theme's disabled style (its colour and its dark edge), centred on a dark band
            // across the cell's foot, so it stands out from the slot's grey picture and lock.
            var style = UiStyleUtils.StyleOf(TextStyleId.TextDisable);
            lb_bottomCenter.Color = style?.color.ToColor() ?? lb_bottomCenter.Color;
            lb_bottomCenter.Effect = UILabelEffect.Outline;
            if (style is not null)
            {
                lb_bottomCenter.EffectColor = style.outlineColor.ToColor();
                lb_bottomCenter.EffectDistance = new System.Numerics.Vector2(style.outlineDistance, style.outlineDistance);
            }
            lb_bottomCenter.Alignment = UITextAlignment.Center;
            LockedCaption(lb_bottomCenter).GameObject.SetActive(true);
        }
    }

    /// <summary>The dark band behind a locked slot's level, made once under the cell's bottom text.</summary>
    private UISprite LockedCaption(UILabel label)
    {
        if (_lockedCaption is not null) return _lockedCaption;
        var width = sp_frame?.Width ?? label.Width;
        _lockedCaption = KV.Content.Templates.UiKit.Sprite(GameObject, "sp_lockedCaption", "bg_1", Math.Max(20, width - 10), Math.Max(20, label.Height), label.Depth);
        label.Depth += 1; // above the band, still under the lock
        _lockedCaption.Color = new Color(0.04f, 0.05f, 0.08f, 0.8f);
        _lockedCaption.Transform.LocalPosition = label.Transform.LocalPosition;
        return _lockedCaption;
    }

    private UISprite? _lockedCaption;
    private UITextAlignment? _bottomAlignment;

    public void ShowRequirement(int have, int need)
    {
        if (lb_bottomCenter is null) return;
        lb_bottomCenter.Text = RequirementText(have, need);
        lb_bottomCenter.Color = Color.White;
        lb_bottomCenter.GameObject.SetActive(true);
    }

    public static string RequirementText(int have, int need)
    {
        var def = StyleHex(TextStyleId.TextDefault, UIStyle.Text);
        var first = have < need ? StyleHex(TextStyleId.TextRed, new Color(0.93f, 0.33f, 0.27f)) : def;
        return string.Format(CultureInfo.InvariantCulture, RequirementFormat, first, have, def, need);
    }

    public void ShowRange(int minimum, int maximum) => SetQuantityText(RangeText(minimum, maximum));

    public static string RangeText(int minimum, int maximum) =>
        minimum == maximum ? minimum.ToString(CultureInfo.InvariantCulture)
            : minimum.ToString(CultureInfo.InvariantCulture) + " ~ " + maximum.ToString(CultureInfo.InvariantCulture);

    public void SetQuantityText(string text) => SetText(lb_bottomCenter, text);

    /// <summary>Takes another cell's look: icon sprite, atlas and size, the frame and the badge's visibility.</summary>
    public void CopyLook(UISprite icon, UISprite frame, GameObject? otherBadge)
    {
        Clear();
        if (lb_bottomCenter is not null) lb_bottomCenter.Text = string.Empty;
        if (sp_icon is not null)
        {
            sp_icon.Atlas = icon.Atlas;
            sp_icon.SpriteName = icon.SpriteName;
            sp_icon.SetDimensions(icon.Width, icon.Height);
        }
        if (sp_frame is not null)
        {
            sp_frame.Atlas = frame.Atlas;
            sp_frame.SpriteName = frame.SpriteName;
        }
        // A rarity frame brings its rarity's border; any other frame none.
        if (sp_border is not null)
        {
            var name = frame.SpriteName ?? string.Empty;
            var rarity = name.StartsWith("bg_rarity", StringComparison.Ordinal) ? name["bg_rarity".Length..] : null;
            sp_border.GameObject.SetActive(rarity is not null);
            if (rarity is not null) sp_border.SpriteName = "border_rarity" + rarity;
        }
        badge?.SetActive(otherBadge is { ActiveSelf: true });
    }

    // ---- state ----

    public void Clear()
    {
        Reward = null;
        _tooltip = null;
        lb_grade?.GameObject.SetActive(false);
        stars?.Hide();
        sp_skillShard?.GameObject.SetActive(false);
        sp_set?.GameObject.SetActive(false);
        bonus?.HideMark();
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// A cell that holds nothing: cleared, with an empty frame and no picture or text, so that it does not read as
    /// a reward that cannot be opened.
    /// </summary>
    public void ShowNothing()
    {
        Show(new ItemVisualInfo(string.Empty, AtlasNames.ICON_ATLAS, Rarity.Empty));
        sp_icon?.GameObject.SetActive(false);
        sp_border?.GameObject.SetActive(false);
    }

    public void SetTooltipParameter(ItemTooltipParameter parameter) => _tooltip = parameter;

    public void SetQuantityVisible(bool visible) => lb_bottomCenter?.GameObject.SetActive(visible);

    public void SetSelected(bool selected) => selection?.SetActive(selected);

    public void ShowSelectMark()
    {
        selection?.SetActive(true);
        if (sp_selection is not null) sp_selection.SpriteName = "icon_select";
    }

    public void SetFrameEnabled(bool enabled)
    {
        if (sp_frame is not null) sp_frame.Enabled = enabled;
        if (sp_border is not null) sp_border.Enabled = enabled;
    }

    public void SetComponentEnabled(bool enabled)
    {
        if (switchable is not null) switchable.Enabled = enabled;
    }

    public void SetClickable(bool clickable)
    {
        _collider ??= GameObject.GetComponent<UIBoxCollider>();
        if (_collider is not null) _collider.Enabled = clickable;
    }

    public void EnableClick() => SetClickable(true);
    public void DisableClick() => SetClickable(false);

    public bool IsClickable => (_collider ??= GameObject.GetComponent<UIBoxCollider>()) is { Enabled: true };

    // ---- tap ----

    /// <summary>
    /// The tooltip when one was prepared; else, with a reward shown: the item information (or <see cref="OnClick"/>)
    /// when the cell's own handler is the only one, and only <see cref="OnClick"/> when its owner added handlers.
    /// </summary>
    public void OnTap(GameObject tapped)
    {
        if (_tooltip is not null)
        {
            if (Optional<ShowItemTooltipPopupSignal>(this) is { } tooltip) tooltip.Dispatch(_tooltip);
            return;
        }
        if (Reward is null) return;
        var handlers = UIEventListener.Get(GameObject).OnClick?.GetInvocationList().Length ?? 0;
        if (handlers <= 1)
        {
            if (OnClick is not null) OnClick();
            else if (Optional<ShowItemInfoSignal>(this) is { } info) info.Dispatch(GameObject, Reward);
            else Log.Warning("The item information has no command in this scene");
        }
        else OnClick?.Invoke();
    }

    // ---- helpers ----

    private static void SetText(UILabel? label, string text)
    {
        if (label is null) return;
        label.Text = text;
        label.GameObject.SetActive(!string.IsNullOrEmpty(text));
    }

    /// <summary>
    /// An icon height given for a cell of <see cref="DesignSize"/>, shrunk with a smaller cell so the picture stays
    /// inside its frame and clear of the corner texts.
    /// </summary>
    private int FittedIconHeight(int height)
    {
        var size = sp_frame?.Height ?? DesignSize;
        if (size is <= 2 * IconLift or >= DesignSize) return height;
        return Math.Max(1, (int)Math.Floor(height * (size - 2 * IconLift) / (double)(DesignSize - 2 * IconLift)));
    }

    /// <summary>Sizes a sprite to a height, the width following the sprite's own aspect.</summary>
    public static void SizeByHeight(UISprite sprite, int height)
    {
        sprite.MakePixelPerfect();
        var w = sprite.Width;
        var h = Math.Max(1, sprite.Height);
        sprite.SetDimensions(Math.Max(2, (int)Math.Round(w * (height / (double)h))), height);
    }

    private static Color StyleColor(TextStyleId style, Color fallback) => UiStyleUtils.StyleOf(style)?.color.ToColor() ?? fallback;

    /// <summary>The six-digit hex colour of a HUD style, as label markup writes it.</summary>
    public static string StyleHex(TextStyleId style, Color fallback)
    {
        var c = StyleColor(style, fallback);
        static int B(float v) => (int)Math.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"{B(c.R):X2}{B(c.G):X2}{B(c.B):X2}");
    }

    /// <summary>The reward's look for the player, or null without a player or when its display data is missing (logged).</summary>
    public static AbsVisualInfo? VisualOf(AbsRewardLogic reward, MainCharacterData? player, ConfigManager? config)
    {
        if (player is null || config is null) return null;
        try
        {
            return reward.RewardVisualInfo(player, config);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    /// <summary>The view's context's binding of T, or null where the scene has none (a hero may not exist yet).</summary>
    public static T? Optional<T>(View view) where T : class =>
        view.Context?.InjectionBinder is { } binder && binder.TryGetInstance<T>(out var value) ? value : null;

    public static string NumberText(int value) =>
        value < 1000 ? value.ToString(CultureInfo.InvariantCulture) : value.ToString("#,#", CultureInfo.InvariantCulture);
}

/// <summary>The first-time bonus mark laid over a reward cell.</summary>
public sealed class FirstTimeRewardView : Behaviour
{
    public UILabel? lb_text;

    public void SetVisible(bool visible) => GameObject.SetActive(visible);

    public void HideMark() => GameObject.SetActive(false);
}
