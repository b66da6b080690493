/*
 * Builds a column of buttons at the left of the gallery, each sending one popup signal, plus a
 * switch for a red dot and a sample feature button. Build creates the bar under an inactive root,
 * pairs captions with actions by index, then applies the camera's layer and activates the tree.
 * The signals are injected properties, and the actions read them at click time, so they can be
 * written before injection has filled them. The red dot switch flips the static
 * GalleryNotify.Condition, which the dot's notifier returns from IsNotify.
 */
using System.Numerics;
using Kelvaron.Engine;
using Kelvaron.Mvcs;
using Kelvaron.Widgets;
using KV.Content.Templates;
using KV.Core.Popups;
using KV.Core.UI;
using KV.Feature.E;
using KV.Feature.MS;
using KV.Feature.TT;
using KV.Flow;

namespace KV.Dev.PopupGallery;

/// <summary>The red dot of the gallery: shows while its switch is on.</summary>
public sealed class GalleryNotify : AbsNotify
{
    /// <summary>
    /// Static, so the click action can flip it without a reference to the notifier. It also keeps
    /// its value if the bar is built again in the same process.
    /// </summary>
    public static bool Condition;

    public override bool IsNotify() => Condition;
}

/// <summary>
/// The gallery's side bar: one button per popup command (the new-difficulty notice and the feedback request among
/// them), a red-dot switch and a locked feature button.
/// </summary>
public sealed class GalleryBar : View
{
    /// <summary>
    /// This and the signals below stay null until injection fills them; clicking a button before
    /// that would throw.
    /// </summary>
    [Inject] public ShowMainPopupSignal ShowMain { get; set; } = null!;
    [Inject] public ShowEquipmentPopupSignal ShowEquipment { get; set; } = null!;
    [Inject] public ShowRecyclePopupSignal ShowRecycle { get; set; } = null!;
    [Inject] public ShowGalleryListPopupSignal ShowList { get; set; } = null!;
    [Inject] public ShowTooltipPopupSignal ShowTooltip { get; set; } = null!;
    [Inject] public KV.Feature.CS.StartCharacterSelectionSignal ShowHeroes { get; set; } = null!;
    [Inject] public KV.Feature.CDM.ShowChangeDisplayNamePopupSignal ShowNameEntry { get; set; } = null!;
    [Inject] public KV.Scenes.ShowDifficultyWarningPopupSignal ShowDifficulty { get; set; } = null!;
    [Inject] public KV.Scenes.ShowFeedBackPopupSignal ShowFeedback { get; set; } = null!;

    /// <summary>The bar's feature button: the harder difficulties, locked until their dungeon is cleared.</summary>
    public FeatureButtonView? Feature { get; private set; }

    public static GalleryBar Build(GameObject camera)
    {
        var root = UiKit.Child(camera, "GalleryBar", -540, 0);
        // Kept inactive until the fields below are assigned and the layer is set, so the
        // components do not start half configured.
        root.SetActive(false);
        var bar = root.AddComponent<GalleryBar>();
        UiKit.Panel(root, 200);
        UiKit.Sprite(root, "Background", "bg_bar_frame", 180, 660, 0);
        // Position links a caption to its action in the next array, so insert, remove or reorder
        // in both. The loop counts captions: a caption without an action throws, and an extra
        // action gets no button.
        string[] captions = ["Main", "Equipment", "Recycle", "Long list", "Tooltip", "Heroes", "Name", "Difficulty", "Feedback", "Red dot"];
        Action[] actions =
        [
            () => bar.ShowMain.Dispatch(),
            () => bar.ShowEquipment.Dispatch(),
            () => bar.ShowRecycle.Dispatch(),
            () => bar.ShowList.Dispatch(),
            () => bar.ShowTooltip.Dispatch(new TooltipParameter("A tooltip never enters the stack", false)),
            () => bar.ShowHeroes.Dispatch(),
            () => bar.ShowNameEntry.Dispatch(new KV.Feature.CDM.ChangeDisplayNamePopupParameter(true, _ => { })),
            () => bar.ShowDifficulty.Dispatch(new KV.Scenes.ShowDifficultyWarningParameter(new KV.Config.DungeonId(1, 1, KV.Config.Difficulty.Hard),
                static () => Log.Info("Gallery: the new-difficulty notice closed"))),
            () => bar.ShowFeedback.Dispatch(new KV.Scenes.ShowFeedBackParameter(static () => Log.Info("Gallery: the feedback request closed"))),
            () => GalleryNotify.Condition = !GalleryNotify.Condition,
        ];
        for (int i = 0; i < captions.Length; i++)
        {
            // Copied per pass because the handler runs later. Capturing i instead would read 10
            // after the loop, past the end of the array.
            var action = actions[i];
            // Rows start at 300 and drop by 40, so the tenth lies at -60 and a height of 34 leaves
            // 6 between buttons. Another row would land at -100, close to the feature sample at
            // -140.
            var button = UiKit.Button(root, "btn_" + i, captions[i], 150, 34, 2, 0, 300 - i * 40);
            UiKit.OnClick(button.GameObject, _ => action());
            // Matched by caption text, so renaming the caption in the array without this test
            // loses the dot.
            if (captions[i] == "Red dot")
            {
                var notify = button.GameObject.AddComponent<GalleryNotify>();
                var dot = UiKit.Sprite(button.GameObject, "icon_notify", "icon_notify", 26, 26, 5, 66, 22, UISpriteType.Simple);
                notify.icon_notify = dot.GameObject;
            }
        }

        // The feature sample sits under the buttons, the fight-end buttons at the foot of the column below it.
        var featureGo = UiKit.Child(root, "FeatureHardHell", 0, -140);
        var icon = UiKit.Sprite(featureGo, "sp_icon", "icon_hardHellMode", 84, 84, 3, 0, 10, UISpriteType.Simple);
        var name = UiKit.Label(featureGo, "lb_name", "Hard", TextSizes.Small, 4, 0, -46, 150, 26);
        var box = featureGo.AddComponent<UIBoxCollider>();
        box.Size = new Vector3(150, 120, 0);
        var feature = featureGo.AddComponent<FeatureButtonView>();
        feature.sp_icon = icon;
        feature.lb_name = name;
        bar.Feature = feature;

        // Runs after the children exist, since it changes just the objects already in the tree;
        // anything added later needs the layer set itself.
        root.SetLayerRecursively(camera.Layer);
        root.SetActive(true);
        // The button reads the feature table through the injected configuration.
        feature.WhenViewRegistered(() => feature.Show(FeatureId.HardHellMode));
        return bar;
    }
}
