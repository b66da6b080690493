using Kelvaron.Engine;

namespace KV.Dev.PopupGallery;

/// <summary>
/// Developer scene: popups opened over each other through their commands. The side bar opens the main screen,
/// the equipment and recycle screens (main popups that replace one another), a list of 500 recycled rows and a
/// tooltip; Escape closes the topmost popup; the red-dot switch and a locked feature button sit in the bar.
/// </summary>
public static class PopupGalleryScene
{
    [SceneBuilder("PopupGallery", developerOnly: true)]
    public static void Build(Scene scene) => Build(PopupGalleryOpening.MainScreen);

    /// <summary>The gallery opened on the win screen of a fight that levelled the hero.</summary>
    [SceneBuilder("WinScreenGallery", developerOnly: true)]
    public static void BuildWin(Scene scene) => Build(PopupGalleryOpening.WinScreen);

    /// <summary>The gallery opened on the lose popup.</summary>
    [SceneBuilder("LoseScreenGallery", developerOnly: true)]
    public static void BuildLose(Scene scene) => Build(PopupGalleryOpening.LoseScreen);

    private static void Build(PopupGalleryOpening opening)
    {
        GalleryKit.Open<PopupGalleryContextView>("PopupGallery", view => view.Opening = opening);
    }
}
