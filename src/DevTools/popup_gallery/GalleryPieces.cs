/*
 * Builds the gallery's right-hand panel of sample widgets and holds the command that stands in for
 * buying bag space. Build assembles everything under an inactive root, stores the pieces in
 * properties for callers, activates the root, and then sets up the avatar and the spark effect.
 * Item and expansion clicks send injected signals, while the highlight and colour samples change
 * themselves in place. GalleryExpanseCmd updates the player's purchase count and reopens the
 * dialog. LoadTable reads configuration tables from resources and is also used to register the hub
 * column's tables.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Engine.Json;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Account;
using KV.Config;
using KV.Content.Templates;
using KV.Core;
using KV.Core.Popups;
using KV.Core.Resources;
using KV.Core.UI;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.S;
using KV.Feature.TT;
using KV.Scenes;

namespace KV.Dev.PopupGallery;

/// <summary>The gallery's purchase: records the expansions still allowed and shows the dialog again with the new capacity.</summary>
public sealed class GalleryExpanseCmd : Command
{
    [Inject] public int Count { get; set; }
    [Inject] public MainCharacterData Data { get; set; } = null!;
    [Inject] public ConfigManager Config { get; set; } = null!;
    [Inject] public ShowExpanseInventoryPopupSignal Reshow { get; set; } = null!;

    public override void Execute()
    {
        var c = Config.Get<GameConfigConstant>().constant;
        // Clamps the request to what the limit still allows: with a limit of 10 and 8 bought, a
        // request for 5 buys 2. At the limit, or for a request of zero or less, the command ends
        // without reopening the dialog. No price is charged here.
        int buy = Math.Min(Count, c.inventorySlotMaxTimesPurchase - Data.InventorySlotPurchases);
        if (buy <= 0) return;
        Data.AddInventorySlotPurchases(buy);
        // Sent after the purchase is recorded, so the reopened dialog reads the new count.
        Reshow.Dispatch();
    }
}

/// <summary>
/// The gallery's right-hand panel: item icons that open their information popup, the expansion dialog with a
/// spark running around its button, a button with highlight and press feedback, and the text, icon and avatar
/// adaptors.
/// </summary>
public sealed class GalleryPieces : View
{
    [Inject] public ShowItemInfoSignal ShowItemInfo { get; set; } = null!;
    [Inject] public ShowExpanseInventoryPopupSignal ShowExpanse { get; set; } = null!;

    public BtnHighLight? Highlight { get; private set; }
    public TextColor? Colour { get; private set; }
    public TextSize? Size { get; private set; }
    public AvatarCont? Avatar { get; private set; }
    public GameObject[] ItemIcons { get; private set; } = [];

    /// <summary>
    /// Icons are matched by index with IconSprites, so both arrays need the same length and order.
    /// The rewards are static, so each panel built in the process hands out the same objects.
    /// </summary>
    public static readonly AbsRewardLogic[] Rewards =
    [
        new EquipmentRewardLogic(Owned(7, 12)),
        new SkillShardRewardLogic(new SkillShardId(Rarity.Epic, new SkillShardSkill(SkillType.Skill1, 3), [new SkillShardSkill(SkillType.GroundCombo, 2)])),
        new GoldRewardLogic(1500),
    ];

    // An epic weapon of design 3 with two sub stats, as a player would own it.
    private static EquipmentCollectData Owned(int collectId, int level)
    {
        // One bonus and one penalty, so the item popup has a stat of either sign to show.
        var subs = new List<EquipmentSubStat> { new(KV.Events.StatType.CritChanceScale, 0.05f), new(KV.Events.StatType.AtkScale, -0.02f) };
        var collect = new EquipmentCollectData(new EquipmentConfigId(EquipmentSlot.Weapon, Rarity.Epic, EquipmentGrade.One, 3, 0.05f, subs), collectId);
        collect.SetLevel(level);
        return collect;
    }

    private static readonly string[] IconSprites = ["icon_equipment_sword", "icon_skillShard_red", "icon_gold"];

    public static GalleryPieces Build(GameObject camera)
    {
        var root = UiKit.Child(camera, "GalleryPieces", 540, 0);
        root.SetActive(false);
        var pieces = root.AddComponent<GalleryPieces>();
        UiKit.Panel(root, 200);
        UiKit.Sprite(root, "Background", "bg_bar_frame", 180, 660, 0);

        UiKit.Label(root, "ItemsCaption", "Tap an item", TextSizes.Small, 2, 0, 296, 160, 24, UIStyle.TextDim);
        pieces.ItemIcons = new GameObject[Rewards.Length];
        for (int i = 0; i < Rewards.Length; i++)
        {
            // Declared inside the loop so each click handler keeps its own reward.
            var reward = Rewards[i];
            // Cells are centred at -52, 0 and 52, leaving 6 between them at a width of 46. A
            // fourth reward would land at 104, outside the 180-wide background. The frame sprite
            // is the same for every cell, whatever the reward's rarity.
            var cell = UiKit.Sprite(root, "item_" + i, "bg_rarity4", 46, 46, 2, -52 + i * 52, 256);
            UiKit.Sprite(cell.GameObject, "icon", IconSprites[i], 38, 38, 3, type: UISpriteType.Simple);
            var box = cell.GameObject.AddComponent<UIBoxCollider>();
            box.Size = new Vector3(46, 46, 0);
            PressDetector.GetOrAdd(cell.GameObject);
            // Sends the clicked object along with the reward, so the receiver knows which icon was
            // tapped.
            UiKit.OnClick(cell.GameObject, go => pieces.ShowItemInfo.Dispatch(go, reward));
            pieces.ItemIcons[i] = cell.GameObject;
        }

        var expand = UiKit.Button(root, "btn_expand", "Expand bag", 150, 56, 2, 0, 186);
        PressDetector.GetOrAdd(expand.GameObject);
        UiKit.OnClick(expand.GameObject, _ => pieces.ShowExpanse.Dispatch());

        var highlightButton = UiKit.Button(root, "btn_highlight", "Highlight", 150, 56, 2, 0, 112, "btn_blue");
        var highlight = highlightButton.GameObject.AddComponent<BtnHighLight>();
        highlight.background = highlightButton;
        // Relies on the button having a child named "Label" with a UILabel; if the child is
        // missing, this line throws while the panel is being built.
        highlight.label = highlightButton.Transform.Find("Label")!.GameObject.GetComponent<UILabel>();
        highlight.state = HighlightState.Highlight;
        PressDetector.GetOrAdd(highlightButton.GameObject);
        UiKit.OnClick(highlightButton.GameObject, _ =>
        {
            // Steps through the values 0, 1 and 2 and wraps back to 0. Adding a state means
            // raising the 3, or clicks will not reach it.
            var next = (HighlightState)(((int)highlight.state + 1) % 3);
            highlight.SetState(next);
            highlight.SetText(next.ToString());
        });
        pieces.Highlight = highlight;

        var colourLabel = UiKit.Label(root, "lb_colour", "Green text", TextSizes.Body, 2, 0, 48, 160, 30);
        var colour = colourLabel.GameObject.AddComponent<TextColor>();
        colour.style = TextColorStyle.Green;
        var colourBox = colourLabel.GameObject.AddComponent<UIBoxCollider>();
        colourBox.Size = new Vector3(160, 30, 0);
        UiKit.OnClick(colourLabel.GameObject, _ =>
        {
            // The same cycle over nine styles: 8 is followed by 0. The label is renamed with the
            // style, so its text tells which one is on show.
            var next = (TextColorStyle)(((int)colour.style + 1) % 9);
            colour.SetStyle(next);
            colourLabel.Text = next + " text";
        });
        pieces.Colour = colour;

        var sizeLabel = UiKit.Label(root, "lb_size", "Title size", TextSizes.Small, 2, 0, 6, 120, 26);
        var size = sizeLabel.GameObject.AddComponent<TextSize>();
        size.style = TextSizeStyle.Title;
        pieces.Size = size;

        var icon = UiKit.Sprite(root, "sp_fitted", "icon_towerKey", 20, 20, 2, -40, -64, UISpriteType.Simple);
        var fit = icon.GameObject.AddComponent<AutoUpdateIconSize>();
        // The sprite is created at 20 by 20; the fitter takes the height as its basis, with 64 as
        // the size, and the caption beside it repeats that number.
        fit.aspectSource = AspectRatioSource.BasedOnHeight;
        fit.size = 64;
        UiKit.Label(root, "lb_fitted", "fit 64", TextSizes.Small, 2, 40, -64, 80, 24, UIStyle.TextDim);

        var avatarGo = UiKit.Child(root, "AvatarContainer", 0, -176);
        UiKit.Sprite(avatarGo, "bg_avatar", "bg_avatar_frame", 104, 104, 2);
        var avatarSprite = UiKit.Sprite(avatarGo, "sp_avatar", "avatar_1", 88, 88, 3, type: UISpriteType.Simple);
        var dot = UiKit.Sprite(avatarGo, "icon_notify", "icon_notify", 24, 24, 5, 40, 40, UISpriteType.Simple);
        var avatarBox = avatarGo.AddComponent<UIBoxCollider>();
        avatarBox.Size = new Vector3(104, 104, 0);
        var avatar = avatarGo.AddComponent<AvatarCont>();
        avatar.avatar = avatarSprite;
        avatar.notifyDot = dot.GameObject;
        UiKit.Label(root, "lb_avatar", "Avatar 7", TextSizes.Small, 2, 0, -244, 160, 24, UIStyle.TextDim);
        pieces.Avatar = avatar;

        root.SetLayerRecursively(camera.Layer);
        root.SetActive(true);
        // Done once the root is active and the avatar's fields are assigned. The number replaces
        // the initial avatar_1 picture and has to agree with the fixed "Avatar 7" caption above.
        avatar.SetAvatar(7);
        avatar.SetNotify(true);
        avatar.SetClickable(false);

        // Sparks run around the expansion button to draw the eye to it.
        var run = GameUtils.AddRunAroundEffect(expand.GameObject);
        // The effect can come back null, in which case the button simply has no sparks. Setup
        // comes before Play, since it supplies the target and the looping.
        run?.Setup(expand.GameObject, 1.5f, 2, loop: true);
        run?.Play();
        return pieces;
    }

    /// <summary>The game constants the expansion dialog reads, from the shipped configuration file.</summary>
    public static GameConfigConstant LoadConstants(EngineHost host) => LoadTable<GameConfigConstant>(host);

    /// <summary>The shipped table of type T, read from its file and indexed as the game does (an empty table when the file is missing).</summary>
    public static T LoadTable<T>(EngineHost host) where T : class, IConfig, new()
    {
        // The file name is the type's own name, so renaming a configuration class without its file
        // makes the load fall back to an empty table.
        var text = host.Resources.LoadText(KV.Config.ConfigManager.ResourceFolder + typeof(T).Name);
        var table = text is null ? new T() : JsonMapper.Default.Deserialize<T>(text) ?? new T();
        // Called for an empty table as well, with "{}" as its text, so whatever the table prepares
        // in this step exists in both cases.
        table.OnLoaded(text ?? "{}");
        return table;
    }
}
