using KV.Core.Resources;
using KV.Feature.TT;

namespace KV.Content.Templates;

/// <summary>
/// The popups whose screens belong to later features, in their least form: a framed panel with the screen's
/// name and a close button. Main popups fill the screen; the others are dialogs.
/// </summary>
public static class PopupTemplates
{
    public const int MainWidth = 1180, MainHeight = 640;
    public const int DialogWidth = 720, DialogHeight = 420;


    /// <summary>A popup of class T: a frame with its title and a close button that runs <see cref="BasePopup.Close"/>.</summary>
    public static GameObject Screen<T>(string title, bool main) where T : BasePopup, new()
    {
        var root = UiKit.Root(typeof(T).Name);
        var popup = root.AddComponent<T>();
        Frame(root, popup, title, main ? MainWidth : DialogWidth, main ? MainHeight : DialogHeight);
        return root;
    }

    /// <summary>
    /// A screen that stands alone hides what lies under it behind an opaque backdrop (its mask made opaque): the
    /// hub's own header and buttons would otherwise show beside it, cut by its frame.
    /// </summary>
    public static void Opaque(GameObject root)
    {
        if (root.Transform.Find("Mask")?.GameObject.GetComponent<UISprite>() is { } mask) mask.Color = new Color(0.03f, 0.04f, 0.07f, 1f);
    }

    /// <summary>The popup look: a panel, a framed background, the title and a close button at the top right.</summary>
    /// <summary>The height of the resources bar's strip along the top of a full-size screen.</summary>
    public const int BarStrip = 44;

    /// <summary>
    /// A full-size screen under the resources bar in its back form: the frame starts below the bar's strip and the
    /// bar's back button is the one way out, so the frame's own close button goes.
    /// </summary>
    public static void UnderResourcesBar(GameObject root)
    {
        root.Transform.Find("btn_close")?.GameObject.SetActive(false);
        if (root.Transform.Find("Background")?.GameObject.GetComponent<UISprite>() is { } frame)
        {
            frame.Height -= BarStrip;
            frame.Transform.LocalPosition -= new Vector3(0, BarStrip / 2f, 0);
        }
        if (root.Transform.Find("Title") is { } title) title.LocalPosition -= new Vector3(0, BarStrip / 2f, 0);
    }

    /// <summary>
    /// A screen under the resources bar whose bar's back header names it: the header carries the title, and the
    /// frame's own title goes, so no row of the screen lies over a second copy of it.
    /// </summary>
    public static void TitleInHeader(GameObject root, KV.Feature.MS.ResourcesView bar, string title)
    {
        bar.SetTitle(title);
        root.Transform.Find("Title")?.GameObject.SetActive(false);
    }

    /// <summary>
    /// The resources bar along the top of a full-size screen in its back form: its back button closes the screen
    /// and its header carries the screen's title.
    /// </summary>
    public static KV.Feature.MS.ResourcesView? BackBar(GameObject root, BasePopup popup, string title)
    {
        if (AssetLoader.AddResourcesView<KV.Feature.MS.ResourcesView>(root, new Vector3(0, 326, 0)) is not { } resources) return null;
        resources.ShowBackHeader();
        resources.AddBackAction(() => popup.Close());
        UnderResourcesBar(root);
        TitleInHeader(root, resources, title);
        return resources;
    }

    public static UISprite Frame(GameObject root, BasePopup popup, string title, int width, int height, bool closeRunsClose = true)
    {
        UiKit.Panel(root);
        var mask = UiKit.Sprite(root, "Mask", "dim", 4000, 4000, -1, type: UISpriteType.Simple);
        mask.Color = new Color(0, 0, 0, 0.45f);
        var block = mask.GameObject.AddComponent<UIBoxCollider>();
        block.Size = new Vector3(4000, 4000, 0);
        UiKit.Sprite(root, "Background", "bg_popup_frame", width, height, 0);
        UiKit.Label(root, "Title", title, TextSizes.Title, 2, 0, height / 2f - 40, width - 160, 48, UIStyle.Accent);
        var close = UiKit.Button(root, "btn_close", "X", 56, 56, 3, width / 2f - 44, height / 2f - 44, "btn_close");
        if (closeRunsClose) UiKit.OnClick(close.GameObject, popup.Close);
        return close;
    }
}

/// <summary>The type scale of the screens.</summary>
public static class TextSizes
{
    public const int Title = UIStyle.TitleSize;
    public const int Subtitle = UIStyle.SubtitleSize;
    public const int Body = UIStyle.BodySize;
    public const int Small = UIStyle.SmallSize;
}
