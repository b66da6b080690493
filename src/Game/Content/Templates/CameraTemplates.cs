namespace KV.Content.Templates;

/// <summary>The camera objects of the four UI layers: a UI root with the layer's camera, on the layer.</summary>
public static class CameraTemplates
{
    [Template("UIPrefabs/Camera/UI1")] private static GameObject UI1() => Camera(1);
    [Template("UIPrefabs/Camera/UI2")] private static GameObject UI2() => Camera(2);
    [Template("UIPrefabs/Camera/UI3")] private static GameObject UI3() => Camera(3);
    [Template("UIPrefabs/Camera/UI4")] private static GameObject UI4() => Camera(4);

    private static GameObject Camera(int uiLayer)
    {
        var go = UiKit.Root("UI" + uiLayer);
        go.Layer = UILayers.Layer(uiLayer);
        go.AddComponent<UIRoot>();
        go.AddComponent<UICamera>();
        return go;
    }
}
