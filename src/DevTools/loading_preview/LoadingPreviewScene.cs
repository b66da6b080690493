using Kelvaron.Engine;

namespace KV.Feature.LS;

/// <summary>A developer view of the loading screen held part way, to check its look.</summary>
public static class LoadingPreviewScene
{
    [SceneBuilder("LoadingPreview", developerOnly: true)]
    public static void Build(Scene scene)
    {
        var view = LoadingSceneBuilder.Instantiate();
        view.ShowLoadingView();
        view.AnimateProgress(0.62f, static _ => { }, static () => { });
    }
}
