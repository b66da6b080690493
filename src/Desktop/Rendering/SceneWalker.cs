using Kelvaron.Engine;

namespace Kelvaron.Desktop.Rendering;

/// <summary>
/// Collects the enabled cameras (in drawing order), mesh and skinned mesh renderers and audio sources of a host's loaded scenes in
/// one walk, into lists reused frame to frame so the walk allocates nothing once they have grown.
/// </summary>
public sealed class SceneWalker
{
    public List<Camera> Cameras { get; } = new();
    public List<MeshRenderer> Renderers { get; } = new();
    public List<SkinnedMeshRenderer> SkinnedRenderers { get; } = new();
    public List<AudioSource> AudioSources { get; } = new();
    public List<AudioListener> Listeners { get; } = new();

    public void Walk(EngineHost host)
    {
        Cameras.Clear();
        Renderers.Clear();
        SkinnedRenderers.Clear();
        AudioSources.Clear();
        Listeners.Clear();
        var loaded = host.Scenes.LoadedScenes;
        for (int i = 0; i < loaded.Count; i++) WalkScene(loaded[i]);
        WalkScene(host.Scenes.Persistent);
        SortCameras();
    }

    private void WalkScene(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) WalkObject(roots[i]);
    }

    private void WalkObject(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer r when r.Enabled: Renderers.Add(r); break;
                case SkinnedMeshRenderer s when s.Enabled: SkinnedRenderers.Add(s); break;
                case Camera c when c.Enabled: Cameras.Add(c); break;
                case AudioSource a when a.Enabled: AudioSources.Add(a); break;
                case AudioListener l when l.Enabled: Listeners.Add(l); break;
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++) WalkObject(children[i].GameObject);
    }

    /// <summary>Ascending depth; cameras of equal depth keep their scene order.</summary>
    private void SortCameras()
    {
        var list = Cameras;
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Depth > c.Depth)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }
}
