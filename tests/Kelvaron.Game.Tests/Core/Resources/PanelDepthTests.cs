/*
 * Checks how GameUtils chooses panel depths when a popup comes to the front, and how it places
 * notify markers and finds atlases. The constructor builds one UI root with a camera on layer 2,
 * and Popup hangs panels below it on the same layer. TopDepth works out the depth a popup should
 * take among the panels of its camera, and BringToFront applies it to the popup and its child
 * panels.
 */
using Kelvaron.Engine;
using Kelvaron.Widgets;
using KV.Core;
using KV.Core.Resources;

namespace Kelvaron.Game.Tests.Core.Resources;

/// <summary>Popups come to the front of their layer's camera; always-on-top panels keep their place.</summary>
public sealed class PanelDepthTests : IDisposable
{
    private readonly CoreTestHost _host = new();
    private readonly GameObject _root;

    public PanelDepthTests()
    {
        KV.Content.Templates.GameTemplates.Install(_host.Host);
        // A UI layer's tree as the camera templates build it: the root carries the UI root and the camera.
        _root = new GameObject("UI2") { Layer = UILayers.Layer(2) };
        _root.AddComponent<UIRoot>();
        _root.AddComponent<UICamera>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Without a parent the popup goes under the shared root. It takes the root's layer in either
    /// case, so a caller that hangs it under another camera must change the layer itself.
    /// </summary>
    private GameObject Popup(string name, int childPanels = 0, GameObject? parent = null)
    {
        var go = new GameObject(name) { Layer = _root.Layer };
        go.Transform.SetParent((parent ?? _root).Transform, false);
        go.AddComponent<UIPanel>();
        for (var i = 0; i < childPanels; i++)
        {
            var child = new GameObject(name + "_" + i) { Layer = _root.Layer };
            child.Transform.SetParent(go.Transform, false);
            child.AddComponent<UIPanel>();
        }
        return go;
    }

    [Fact]
    public void Alone_on_its_camera_a_popup_goes_to_49_and_its_children_follow_ten_apart()
    {
        var popup = Popup("Popup", childPanels: 3);
        // The popup's own panels are not counted, so it stands alone and gets 49. BringToFront
        // then adds 10 per child: 59, 69 and 79.
        Assert.Equal(49, GameUtils.TopDepth(popup));
        GameUtils.BringToFront(popup.GetComponent<UIPanel>());
        Assert.Equal([49, 59, 69, 79], GameUtils.PanelsOf(popup).Select(p => p.Depth));
    }

    [Fact]
    public void A_new_popup_goes_50_above_the_deepest_other_panel_but_not_above_a_god_layer_or_an_inactive_one()
    {
        Popup("Old").GetComponent<UIPanel>()!.Depth = 120;
        var god = Popup("Tooltip");
        god.Tag = GameUtils.GodLayerTag;
        god.GetComponent<UIPanel>()!.Depth = 1000;
        var hidden = Popup("Hidden");
        hidden.GetComponent<UIPanel>()!.Depth = 5000;
        hidden.SetActive(false);

        var popup = Popup("New");
        GameUtils.BringToFront(popup.GetComponent<UIPanel>());
        // Only the panel at 120 counts: 120 + 50 = 170. Counting the god layer would give 1050,
        // and counting the inactive popup 5050.
        Assert.Equal(170, popup.GetComponent<UIPanel>()!.Depth);
    }

    [Fact]
    public void Panels_of_another_camera_do_not_count_and_a_layer_without_a_camera_gives_ten()
    {
        var other = new GameObject("UI1") { Layer = UILayers.Layer(1) };
        other.AddComponent<UIRoot>();
        other.AddComponent<UICamera>();
        // Popup assigns the layer of the shared root, so it is replaced here to put the panel
        // under the second camera.
        Popup("Screen", parent: other).Layer = other.Layer;
        other.GetComponentInChildren<UIPanel>()!.Depth = 900;
        _host.Step();

        // The panel at 900 belongs to the other camera, so this popup still counts as alone and
        // gets 49 rather than 950.
        Assert.Equal(49, GameUtils.TopDepth(Popup("Popup")));
        // No camera was built for layer 4, which leads to the fixed depth of 10.
        var loose = new GameObject("Loose") { Layer = UILayers.Layer(4) };
        Assert.Equal(10, GameUtils.TopDepth(loose));
    }

    [Fact]
    public void A_notify_marker_is_the_icon_atlas_dot_at_its_place()
    {
        var button = new GameObject("Button") { Layer = _root.Layer };
        button.Transform.SetParent(_root.Transform, false);
        var marker = GameUtils.AddNotifyMarker(button, atCorner: false);
        Assert.Equal((IconNames.ICON_NOTIFY, "IconAtlas1", 10), (marker.SpriteName, marker.AtlasName, marker.Depth));
        Assert.Equal(new System.Numerics.Vector3(73, 21, 0), marker.Transform.LocalPosition);
        Assert.False(GameUtils.AddNotifyMarker(button, atCorner: true).IsAnchored);
    }

    [Fact]
    public void Atlases_are_found_by_their_numbered_names()
    {
        // The caller passes the atlas name without its number; the lookup adds it, starting from
        // 1. No fallback is needed here, hence the null.
        var atlas = GameUtils.FindAtlasForSprite(IconNames.ICON_LOCK, AtlasNames.ICON_ATLAS, null);
        Assert.Equal("IconAtlas1", atlas?.Name);
        Assert.Same(atlas, GameUtils.IconAtlas());
        Assert.Equal("AtlasElement2", GameUtils.ElementAtlas2()?.Name);

        using var log = Log.Capture();
        var fallback = GameUtils.IconAtlas();
        // When no numbered atlas exists, the given fallback is returned and an error with the path
        // that was tried is logged, so the capture has to be open before this call.
        Assert.Same(fallback, GameUtils.FindAtlasForSprite("icon_x", "NoSuchAtlas", fallback));
        Assert.Contains(log.Errors, e => e.Message == "Atlases/NoSuchAtlas1 is null icon_x Atlases/NoSuchAtlas1");
    }
}
