using Kelvaron.Engine;
using KV.Content.Templates;
using KV.Core.Prefs;
using KV.Feature.SFX;

namespace KV.Dev.PopupGallery;

/// <summary>
/// Developer scene: popups opened over each other through their commands. The side bar opens the main screen,
/// the equipment and recycle screens (main popups that replace one another), a list of 500 recycled rows and a
/// tooltip; Escape closes the topmost popup; the red-dot switch and a locked feature button sit in the bar.
/// </summary>
public static class PopupGalleryScene
{
    [SceneBuilder("PopupGallery", developerOnly: true)]
    public static void Build(Scene scene)
    {
        var host = EngineHost.RequireCurrent();
        GameTemplates.Install(host);
        if (AppEventListener.Instance is null) new GameObject("AppEventListener").AddComponent<AppEventListener>();
        new GameObject("SoundController").AddComponent<SoundController>();
        new GameObject("PopupGallery").AddComponent<PopupGalleryContextView>();
    }
}
