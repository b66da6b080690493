/*
 * Drives two full-screen shop presentations, the one-by-one reveal of drawn rewards and a chest
 * opening, and builds the object trees they run on. In the draw popup, OnShowPopup starts a chain
 * of timed routines and tween callbacks: ShowReward fills the hidden card, CardComesUp scales it
 * in, Reveal starts the fade and the background, and the end of the background's tween clears Busy
 * so that a tap may call Next. Update carries the fade, sharing FadeRemaining and the material
 * lists with the routines. The chest popup instead counts two timers down in Update and ends
 * through either Finish or Close. The template methods wire the fields and tweens on which both
 * popups depend.
 */
using System.Collections;
using KV.Content.Templates;
using KV.Core.Effects;
using KV.Core.Resources;

namespace KV.Feature.S;

/// <summary>
/// Reveals the rewards of one draw one at a time: the card comes up, then after a wait that grows with the
/// rarity the card animates, the background of its rarity appears and (above epic) the item fades from dark to
/// lit. A weapon is shown as the drawing character's turning 3D model, whose own effects light up after the
/// reveal; anything else as its picture. A tap moves on once the reward has settled; the skip button closes at
/// once. Closing runs the action the presentation came with.
/// </summary>
public sealed class FxDrawResultPopup : BasePopup
{
    /// <summary>
    /// Seconds before the first reward only; cardDelay comes on top, so the first card appears
    /// after about 0.7 s.
    /// </summary>
    public const float FirstDelay = 0.5f;
    public const float HighRevealDelay = 0.75f;
    public const float LowRevealDelay = 0.25f;
    public const float FadeDuration = 0.75f;
    public const float BackgroundDelay = 0.15f;
    public const float EffectsDelay = 0.5f;

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;

    public float cardDelay = 0.2f;
    public GameObject? btn_skip;
    public GameObject? tapArea;
    public GameObject? cardPanel;
    public UITweener? cardPanelTween;
    public GameObject? backgroundPanel;
    public UITweener? backgroundPanelTween;
    public GameObject? cardAnimation;
    public UILabel? lb_name;
    public GameObject? highRarity;
    public GameObject? lowRarity;
    public GameObject? itemViewHolder;
    public GameObject? rarityEffectParent;

    /// <summary>The weapon's model holders, one per character (character number n uses element n − 1), and what shows them.</summary>
    public readonly List<GameObject> weaponHolders = new();
    public GameObject? weaponStage;
    /// <summary>
    /// Turns the elapsed share of the fade into brightness. The last frame overshoots: with 0.01 s
    /// left and a 0.016 s frame the input is about 1.008, so a replacement must cope with values
    /// slightly above 1.
    /// </summary>
    public Func<float, float> fadeCurve = static t => Math.Clamp(t, 0f, 1f);

    public ItemView? itemView;
    public UISprite? icon;
    public UISprite? glow;
    public UISprite? cardFrame;
    /// <summary>
    /// One element per entry of Backgrounds, and below it one per entry of RarityEffects; Awake
    /// fills them by index, so a longer table needs a longer array.
    /// </summary>
    public readonly GameObject?[] backgrounds = new GameObject?[3];
    public readonly GameObject?[] rarityEffects = new GameObject?[5];
    public readonly List<UITweener> cardTweeners = new();

    /// <summary>
    /// Null once closed, which keeps a second Close from running the closing action again.
    /// </summary>
    public FxDrawResultParameter? Shown { get; private set; }
    public int Index { get; private set; }
    /// <summary>
    /// True from the moment a reward is prepared until its background has finished scaling in; Next
    /// does nothing meanwhile.
    /// </summary>
    public bool Busy { get; private set; }
    public Rarity Rarity { get; private set; }
    /// <summary>
    /// Seconds of fade left. Update does nothing unless this is above zero, so setting it to zero
    /// cancels a running fade.
    /// </summary>
    public float FadeRemaining { get; private set; }

    /// <summary>The weapon model of the reward on show, or null.</summary>
    public GameObject? Model { get; private set; }

    /// <summary>The model's own material copies, put back after the fade, and the fade's copies on it meanwhile.</summary>
    public List<Material> SavedMaterials { get; private set; } = new();
    public List<Material> FadedMaterials { get; private set; } = new();

    /// <summary>The fade's material, loaded once.</summary>
    public Material? Template { get; private set; }

    private readonly CardWeaponVisualLoader _loader = new();

    /// <summary>
    /// Ordered by the rung computed in Background: 0 below epic, 1 epic, 2 above epic.
    /// </summary>
    private static readonly EffectType[] Backgrounds = [EffectType.ShopBannerOpenBgCommon, EffectType.ShopBannerOpenBgEpic, EffectType.ShopBannerOpenBgLegendary];

    /// <summary>
    /// Element i belongs to the rarity whose number is i + 1, as ShowReward compares them.
    /// </summary>
    private static readonly EffectType[] RarityEffects =
    [
        EffectType.ShopBannerOpenItemCommon, EffectType.ShopBannerOpenItemMagic, EffectType.ShopBannerOpenItemEpic,
        EffectType.ShopBannerOpenItemLegendary, EffectType.ShopBannerOpenItemMythic,
    ];

    public override bool EnableBack() => false;

    protected override void Awake()
    {
        base.Awake();
        if (itemViewHolder is not null && itemView is null)
        {
            // Created before the tweeners are gathered below, so tweeners inside the item view are
            // gathered with the card's own.
            itemView = AssetLoader.InstantiateFromPath(itemViewHolder, UiPaths.ItemView, keepTemplateScale: true).GetComponent<ItemView>();
            itemView?.DisableClick();
            itemView?.sp_frame?.GameObject.SetActive(false);
            // Kept so that ShowItem and Update can tint the picture directly.
            icon = itemView?.sp_icon;
        }
        // Subscribed once here, yet it fires for each reward, because CardComesUp rewinds and
        // replays the same tween.
        cardPanelTween?.AddOnFinished(() => StartRoutine(Reveal()));
        Template = KV.Core.GameUtils.LoadCached<Material>(WeaponLookTemplates.CardMaterial);
        backgroundPanelTween?.AddOnFinished(() => Busy = false);
        if (cardAnimation is not null) cardTweeners.AddRange(cardAnimation.GetComponentsInChildren<UITweener>(true));
        for (var i = 0; i < Backgrounds.Length; i++)
            if (backgroundPanel is not null) backgrounds[i] = Backgrounds[i].Instantiate(backgroundPanel, 5, true, true);
        for (var i = 0; i < RarityEffects.Length; i++)
            if (rarityEffectParent is not null) rarityEffects[i] = RarityEffects[i].Instantiate(rarityEffectParent, 1, true, true);
        if (btn_skip is not null) ButtonDetector.GetOrAdd(btn_skip).onClick.Add(_ => Close());
        if (tapArea is not null) ButtonDetector.GetOrAdd(tapArea).onClick.Add(_ => Next());
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        // A parameter of another type starts nothing and leaves the previous state alone.
        if (parameter is not FxDrawResultParameter p) return;
        Shown = p;
        Busy = true;
        Index = 0;
        FadeRemaining = 0;
        cardPanel?.SetActive(false);
        backgroundPanel?.SetActive(false);
        StartRoutine(First());
    }

    private IEnumerator First()
    {
        yield return new WaitForSeconds(FirstDelay);
        ShowReward();
    }

    /// <summary>
    /// Prepares the reward at Index while both panels are hidden, then starts its timeline. With
    /// the template's tweens a common reward accepts a tap after about 0.2 + 0.25 + 0.25 + 0.15 +
    /// 0.3 = 1.15 s, a legendary one after about 1.65 s because its reveal waits 0.75 s.
    /// </summary>
    private void ShowReward()
    {
        // Running past the last reward is the normal end: with ten rewards, the tap after index 9
        // makes Index 10 and closes. An empty list closes right after FirstDelay.
        if (Shown is not { } p || Index >= p.Rewards.Count)
        {
            Close();
            return;
        }
        // A tap is accepted about 0.45 s after the reveal while the fade lasts 0.75 s, so an
        // unfinished fade must be stopped before it tints the next reward.
        FadeRemaining = 0;
        Busy = true;
        cardPanel?.SetActive(false);
        backgroundPanel?.SetActive(false);
        var reward = p.Rewards[Index];
        var viewer = new MainCharacterData(p.Character.GroupId, p.Character.SubId, 0, ConfigManager);
        var visual = ItemView.VisualOf(reward, viewer, ConfigManager);
        // Must be set before ShowItem, which reads it to choose a dark or lit start. A reward
        // without a visual counts as common and gets an empty name.
        Rarity = visual?.Rarity() ?? Rarity.Common;
        itemView?.ShowReward(reward, new MainCharacterData(p.Character.GroupId, p.Character.SubId, 0, ConfigManager), ConfigManager);
        ShowItem(reward, p.Character);
        if (lb_name is not null)
        {
            lb_name.Text = visual?.Name() ?? string.Empty;
            lb_name.Color = ShopLook.StyleColor(visual?.RarityTextColor() ?? TextStyleId.EquipmentCommon, UIStyle.Text);
        }
        // The frame sprite is picked by the rarity's number, for example "bg_rarity4" for number
        // 4; the glow below borrows the same sprite.
        if (cardFrame is not null) cardFrame.SpriteName = "bg_rarity" + ((int)Rarity).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (glow is not null)
        {
            glow.SpriteName = cardFrame?.SpriteName ?? glow.SpriteName;
            glow.Color = new Color(1f, 1f, 1f, 0.45f);
        }
        highRarity?.SetActive(Rarity > Rarity.Epic);
        lowRarity?.SetActive(Rarity < Rarity.Legendary);
        // Stops the effects left from the previous reward while playing the matching one; rarity
        // number 4 plays element 3. A number outside 1 to 5 plays none.
        for (var i = 0; i < rarityEffects.Length; i++)
        {
            if ((int)Rarity == i + 1) ShopLook.Play(rarityEffects[i]);
            else ShopLook.Stop(rarityEffects[i]);
        }
        StartRoutine(CardComesUp());
    }

    private void ShowItem(AbsRewardLogic reward, CharacterId character)
    {
        var weapon = ShopUtils.IsWeaponReward(reward);
        itemViewHolder?.SetActive(!weapon);
        weaponStage?.SetActive(weapon);
        foreach (var each in weaponHolders) each.SetActive(weapon);
        // Fresh lists keep the previous weapon's materials out of this reward's fade and restore.
        // Clearing Model only drops the reference; the object stays in its holder until LoadVisual
        // next empties that holder.
        SavedMaterials = new List<Material>();
        FadedMaterials = new List<Material>();
        Model = null;
        if (!weapon)
        {
            // The item starts dark when it will fade in.
            if (icon is not null) icon.Color = Rarity < Rarity.Legendary ? Color.White : Color.Black;
            return;
        }
        // Character numbers start at 1, so character 3 uses element 2. A number without a holder
        // passes null, for which LoadVisual logs an error and returns null.
        var n = character.GroupId;
        var holder = n >= 1 && n <= weaponHolders.Count ? weaponHolders[n - 1] : null;
        // The cast relies on IsWeaponReward accepting nothing but EquipmentRewardLogic rewards.
        Model = _loader.LoadVisual(((KV.Feature.E.EquipmentRewardLogic)reward).EquipmentConfigId.Id, character, holder, ConfigManager);
        KV.Core.Gameplay.ModelHolderStage.Fit(Model);
        // Only Fade switches these back on, and Reveal starts Fade only above epic, so a weapon of
        // epic rarity or below keeps its effects off.
        EquipmentVisualLoader.SetEffectsActive(Model, false);
        if (Model is null || Rarity <= Rarity.Epic) return;
        // The order matters: the model's own look is copied and saved first, then covered by the
        // fade's material. Swapped, the saved list would hold the fade's look and the restore
        // would bring that back.
        SavedMaterials = EquipmentVisualLoader.CopyMaterials(Model);
        FadedMaterials = EquipmentVisualLoader.ApplyTemplateMaterial(Model, Template);
    }

    private IEnumerator CardComesUp()
    {
        yield return new WaitForSeconds(cardDelay);
        cardPanel?.SetActive(true);
        if (cardPanelTween is not null)
        {
            cardPanelTween.ResetToBeginning();
            cardPanelTween.PlayForward();
        }
        // Only rewound here, so the card's content waits in its starting pose until Reveal plays
        // it.
        foreach (var tween in cardTweeners) tween.ResetToBeginning();
        // Without a panel tween there is no finish callback, so the reveal is started directly.
        if (cardPanelTween is null) StartRoutine(Reveal());
    }

    private IEnumerator Reveal()
    {
        yield return new WaitForSeconds(Rarity > Rarity.Epic ? HighRevealDelay : LowRevealDelay);
        foreach (var tween in cardTweeners) tween.PlayForward();
        // The fade and the background run side by side; neither waits for the other.
        if (Rarity > Rarity.Epic) StartRoutine(Fade());
        StartRoutine(Background());
    }

    private IEnumerator Fade()
    {
        // Hands the fade to Update. The weapon's effects come on 0.5 s later, when about 0.25 s of
        // it is left.
        FadeRemaining = FadeDuration;
        yield return new WaitForSeconds(EffectsDelay);
        EquipmentVisualLoader.SetEffectsActive(Model, true);
    }

    private IEnumerator Background()
    {
        yield return new WaitForSeconds(BackgroundDelay);
        backgroundPanel?.SetActive(true);
        var rung = Rarity > Rarity.Epic ? 2 : Rarity == Rarity.Epic ? 1 : 0;
        for (var i = 0; i < backgrounds.Length; i++)
        {
            if (i == rung) ShopLook.Play(backgrounds[i]);
            else ShopLook.Stop(backgrounds[i]);
        }
        // The tween's finish callback clears Busy; without a tween it is cleared here, or taps
        // would stay ignored.
        if (backgroundPanelTween is not null)
        {
            backgroundPanelTween.ResetToBeginning();
            backgroundPanelTween.PlayForward();
        }
        else Busy = false;
    }

    protected override void Update()
    {
        if (FadeRemaining <= 0) return;
        // Without a running host no time passes and the fade stands still.
        FadeRemaining -= EngineHost.Current?.Time.DeltaTime ?? 0f;
        var b = fadeCurve(1f - FadeRemaining / HighRevealDelay);
        var lit = new Color(b, b, b, 1);
        foreach (var material in FadedMaterials) material.Color = lit;
        if (icon is not null) icon.Color = lit;
        if (FadeRemaining > 0) return;
        // Reached once per fade, on the frame that uses up the time. For a picture reward Model is
        // null and the call does nothing.
        EquipmentVisualLoader.RestoreMaterials(Model, SavedMaterials);
        if (icon is not null) icon.Color = Color.White;
    }

    /// <summary>A tap: ignored while the reward settles, otherwise the next reward (or the end).</summary>
    public void Next()
    {
        if (Busy) return;
        Index++;
        ShowReward();
    }

    /// <summary>Stops every wait, hides the presentation and runs its closing action once.</summary>
    public override void Close(object? sender = null)
    {
        StopAllRoutines();
        FadeRemaining = 0;
        foreach (var tween in cardTweeners) tween.Enabled = false;
        // Read before Hide, so that closing a popup that is not on show drops the action without
        // running it.
        var wasShown = GameObject.ActiveSelf;
        Hide();
        var onClose = Shown?.OnClose;
        // Cleared before the action runs, so an action that opens a new presentation does not have
        // its parameter wiped afterwards.
        Shown = null;
        if (wasShown) onClose?.Invoke();
    }
}

/// <summary>
/// A chest opening: the effect plays for its play time and then reports that it finished; after its close delay a
/// close button can end it early, which reports that it was closed instead.
/// </summary>
public sealed class FxOpenChestPopup : BasePopup
{
    public const string ChestPath = "Effect/UI_Kelvaron/Prefab/ShopCard/ShopCardOpenChest1";

    /// <summary>
    /// Both timers start together, so with these values the close button is there for the last 1.5
    /// s. A closeDelay not shorter than playTime never shows the button, and a playTime of zero
    /// never reaches Finish.
    /// </summary>
    public float playTime = 2.5f;
    public float closeDelay = 1f;
    public GameObject? btn_close;
    public GameObject? chestHolder;

    public FxOpenChestParameter? Shown { get; private set; }
    public float PlayRemaining { get; private set; }
    public float CloseRemaining { get; private set; }

    public override bool EnableBack() => false;

    protected override void Awake()
    {
        base.Awake();
        chestHolder?.SetActive(false);
        if (chestHolder is not null)
        {
            // A missing effect is only logged; the timers still run and the popup still ends.
            if (AssetLoader.GetTemplate(ChestPath) is { } template) AssetLoader.Instantiate(chestHolder, template, true).SetLayerRecursively(chestHolder.Layer);
            else Log.Warning("Not found chest visual: " + ChestPath);
        }
        if (btn_close is not null) ButtonDetector.GetOrAdd(btn_close).onClick.Add(_ => Close());
    }

    protected override void OnShowPopup<T>(T parameter)
    {
        if (parameter is not FxOpenChestParameter p) return;
        Shown = p;
        btn_close?.SetActive(false);
        chestHolder?.SetActive(false);
        // Zero timers keep Update idle until Begin sets them 0.1 s later.
        PlayRemaining = 0;
        CloseRemaining = 0;
        StartRoutine(Begin());
    }

    private IEnumerator Begin()
    {
        yield return new WaitForSeconds(0.1f);
        chestHolder?.SetActive(true);
        PlayRemaining = playTime;
        CloseRemaining = closeDelay;
    }

    protected override void Update()
    {
        var dt = EngineHost.Current?.Time.DeltaTime ?? 0f;
        if (PlayRemaining > 0)
        {
            PlayRemaining -= dt;
            // Checked before the close timer, so when both run out in one frame the opening counts
            // as finished and the button stays hidden.
            if (PlayRemaining <= 0)
            {
                Finish();
                return;
            }
        }
        if (CloseRemaining > 0)
        {
            CloseRemaining -= dt;
            if (CloseRemaining <= 0) btn_close?.SetActive(true);
        }
    }

    /// <summary>
    /// The natural end. It stops the timers and hides the popup before reporting, and calls
    /// OnFinished, whereas Close calls OnClosed.
    /// </summary>
    private void Finish()
    {
        StopAllRoutines();
        PlayRemaining = CloseRemaining = 0;
        Hide();
        Shown?.OnFinished?.Invoke();
    }

    public override void Close(object? sender = null)
    {
        StopAllRoutines();
        PlayRemaining = CloseRemaining = 0;
        Hide();
        Shown?.OnClosed?.Invoke();
    }
}

public static class DrawResultTemplates
{
    [Template(UiPaths.ShopCardFxDrawResultPopup)]
    private static GameObject Build()
    {
        var root = UiKit.Root("ShopCardFxDrawResultPopup");
        var popup = root.AddComponent<FxDrawResultPopup>();
        UiKit.Panel(root);
        var tap = UiKit.Blocker(root, "TapArea", new Color(0.03f, 0.03f, 0.08f, 0.92f), -1);
        popup.tapArea = tap.GameObject;
        UIEventListener.Get(tap.GameObject);

        var background = UiKit.Child(root, "BackgroundPanel");
        // A child of the background panel, so the glow appears and scales with it.
        popup.glow = UiKit.Sprite(background, "Glow", "bg_rarity1", 400, 500, 0);
        popup.backgroundPanel = background;
        var backgroundTween = TweenScale.Begin(background, 0.3f, Vector3.One);
        backgroundTween.From = new Vector3(0.6f, 0.6f, 1);
        backgroundTween.Method = UITweenMethod.EaseOut;
        // Left disabled so that it runs only when Background plays it. Its 0.3 s is part of the
        // wait before a tap is accepted.
        backgroundTween.Enabled = false;
        popup.backgroundPanelTween = backgroundTween;

        popup.rarityEffectParent = UiKit.Child(root, "RarityEffects");

        var card = UiKit.Child(root, "CardPanel");
        popup.cardPanel = card;
        popup.cardFrame = UiKit.Sprite(card, "Frame", "bg_rarity1", 300, 400, 2);
        var cardTween = TweenScale.Begin(card, 0.25f, Vector3.One);
        cardTween.From = new Vector3(0.3f, 0.3f, 1);
        cardTween.Method = UITweenMethod.EaseOut;
        cardTween.Enabled = false;
        // The end of this tween triggers Reveal, so its 0.25 s delays everything after it.
        popup.cardPanelTween = cardTween;
        var animation = UiKit.Child(card, "CardAnimation");
        popup.cardAnimation = animation;
        // Sits under CardAnimation, where Awake gathers it into cardTweeners: the content arrives
        // at 1.15 times its size and settles to normal at the reveal.
        var pop = TweenScale.Begin(animation, 0.2f, Vector3.One);
        pop.From = new Vector3(1.15f, 1.15f, 1);
        pop.Enabled = false;
        popup.itemViewHolder = UiKit.Child(animation, "ItemViewHolder", 0, 40);
        popup.itemViewHolder.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1);
        var weapons = KV.Core.Gameplay.ModelHolderStage.Create(animation, "WeaponHolders", 260, 300, 4, 0, 30, 2);
        popup.weaponStage = weapons.GameObject;
        // The order of the holders decides which character uses which, since ShowItem indexes them
        // by character number.
        popup.weaponHolders.AddRange(weapons.Holders);
        popup.lb_name = UiKit.Label(animation, "lb_name", string.Empty, TextSizes.Subtitle, 5, 0, -130, 280, 60);
        popup.highRarity = UiKit.Sprite(card, "HighRarity", "deco_legendary", 320, 40, 3, 0, 200).GameObject;
        popup.lowRarity = UiKit.Sprite(card, "LowRarity", "deco_common", 280, 24, 3, 0, 196).GameObject;

        var skip = UiKit.Button(root, "btn_skip", LocalizedTerms.Resolve("BTN_SKIP"), 160, 56, 6, 520, -300);
        popup.btn_skip = skip.GameObject;
        UiKit.Label(root, "lb_tap", LocalizedTerms.Resolve("TAP_TO_CONTINUE"), TextSizes.Small, 6, 0, -300, 400, 30, UIStyle.TextDim);
        return root;
    }

    /// <summary>The chest's opening: the lid's light swells and pulses.</summary>
    [Template(FxOpenChestPopup.ChestPath)]
    private static GameObject ChestEffect()
    {
        var root = UiKit.Root("ShopCardOpenChest1");
        var light = UiKit.Sprite(root, "Light", "bg_rarity4", 300, 300, 1);
        light.Color = new Color(1f, 0.85f, 0.4f, 0.5f);
        // Not disabled, unlike the card's tweens: it swings between 0.6 and 1.15 in 0.6 s each
        // way, giving about two full pulses in the default 2.5 s play time.
        var pulse = TweenScale.Begin(light.GameObject, 0.6f, new Vector3(1.15f, 1.15f, 1));
        pulse.From = new Vector3(0.6f, 0.6f, 1);
        pulse.Style = UITweenStyle.PingPong;
        pulse.Method = UITweenMethod.EaseInOut;
        return root;
    }

    [Template(UiPaths.ShopCardFxOpenPopup)]
    private static GameObject Chest()
    {
        var root = UiKit.Root("ShopCardFxOpenPopup");
        var popup = root.AddComponent<FxOpenChestPopup>();
        UiKit.Panel(root);
        UiKit.Blocker(root, "Mask", new Color(0, 0, 0, 0.8f), -1);
        popup.chestHolder = UiKit.Child(root, "ChestHolder");
        // Placed in the holder, so the chest picture stays hidden until Begin shows it together
        // with the effect.
        UiKit.Sprite(popup.chestHolder, "Chest", "icon_chest", 240, 240, 2, type: UISpriteType.Simple);
        popup.btn_close = UiKit.Button(root, "btn_close", "X", 56, 56, 4, 540, 300, "btn_close").GameObject;
        return root;
    }
}
