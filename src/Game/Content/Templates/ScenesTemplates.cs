using Kelvaron.Engine;

namespace KV.Scenes;

/// <summary>The templates of the title, the loading flow's popups and the level-up popup, built in code.</summary>
public static class ScenesTemplates
{
    public static void Register(EngineHost host)
    {
        Add<KV.Feature.TS.SceneView>(host, KV.Feature.TS.ShowTitlePopupCmd.AssetPath, "TitleScenePopup");
        Add<TooltipP>(host, "UIPrefabs/Misc/TooltipPopup", "TooltipPopup");
        Add<InfoPopup>(host, "UIPrefabs/Misc/InfoPopup", "InfoPopup");
        Add<MultiRewardPopup>(host, "UIPrefabs/Misc/MultiRewardPopup", "MultiRewardPopup");
        Add<WaitCallbackPopup>(host, "UIPrefabs/Misc/WaitingResponsePopup", "WaitingResponsePopup");
        Add<KV.Feature.LU.Popup>(host, "UIPrefabs/Misc/LevelUpPopup", "LevelUpPopup");
    }

    private static void Add<T>(EngineHost host, string path, string name) where T : BasePopup, new()
    {
        // A template another screen registered under the same path keeps its place.
        if (host.Resources.HasTemplate(path)) return;
        host.Resources.RegisterTemplate(path, () =>
        {
            var go = new GameObject(name);
            // Popups start hidden; showing one activates it.
            go.SetActive(false);
            go.AddComponent<T>();
            return go;
        });
    }
}
