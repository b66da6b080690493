using Kelvaron.Engine;
using Kelvaron.Mvcs;
using KV.Core.Resources;

namespace KV.Scenes;

// The popup base in the least form the shared popups need (show with a parameter, hide, close through the
// open list, the back-key flag); the popup framework replaces it.

/// <summary>Base of popup parameters; it has no fields of its own.</summary>
public abstract class AbsPopupParameter;

/// <summary>The parameter of popups shown without one.</summary>
public sealed class EmptyPopupParameter : AbsPopupParameter
{
    public static readonly EmptyPopupParameter Instance = new();
}

/// <summary>A screen element shown over the scene. Showing activates it and hands it the parameter.</summary>
public abstract class BasePopup : View
{
    /// <summary>Whether the back key may close the popup.</summary>
    public abstract bool EnableBack { get; }

    /// <summary>Whether the popup enters the list of open popups when shown.</summary>
    public virtual bool TrackAsOpen => true;

    /// <summary>The sound played when the popup shows.</summary>
    public SfxType ShowSound { get; set; } = SfxType.ShowPopup;

    public bool IsShown => GameObject.ActiveSelf;

    public void Show() => Show(EmptyPopupParameter.Instance);

    public void Show(AbsPopupParameter parameter)
    {
        PreShow(parameter);
        GameObject.SetActive(true);
        OnShowPopup(parameter);
        PopupStack.Opened(this);
    }

    /// <summary>Runs before the popup activates (set the show sound or take the parameter here).</summary>
    protected virtual void PreShow(AbsPopupParameter parameter) { }

    protected virtual void OnShowPopup(AbsPopupParameter parameter) { }

    public void Hide()
    {
        if (EngineObject.IsAlive(GameObject)) GameObject.SetActive(false);
    }

    public virtual void Close()
    {
        PopupStack.Closed(this);
        Hide();
    }
}

/// <summary>The popups open in this host, newest last; the back key closes the newest that allows it.</summary>
public static class PopupStack
{
    [ThreadStatic] private static List<BasePopup>? _open;

    private static List<BasePopup> Open => _open ??= new List<BasePopup>();

    public static IReadOnlyList<BasePopup> OpenPopups
    {
        get
        {
            Open.RemoveAll(p => !EngineObject.IsAlive(p));
            return Open;
        }
    }

    internal static void Opened(BasePopup popup)
    {
        if (!popup.TrackAsOpen) return;
        Open.Remove(popup);
        Open.Add(popup);
    }

    internal static void Closed(BasePopup popup) => Open.Remove(popup);

    /// <summary>Closes the newest open popup that allows the back key; false when none did.</summary>
    public static bool Back()
    {
        var list = OpenPopups;
        if (list.Count == 0) return false;
        var top = list[^1];
        if (!top.EnableBack) return false;
        top.Close();
        return true;
    }
}

/// <summary>
/// Base of the show-popup commands: finds the popup of its class bound in the current context, or builds it
/// from its template under the context view, binds it, and shows it.
/// </summary>
public abstract class AbsShowPopupCmd<TPopup> : Command where TPopup : BasePopup
{
    protected abstract string GetAssetPath();

    protected virtual UiLayer GetCamera() => UiLayer.UI_1;

    protected TPopup? FindOrLoad()
    {
        if (InjectionBinder.TryGetInstance<TPopup>(out var bound) && EngineObject.IsAlive(bound)) return bound;
        var host = EngineHost.RequireCurrent();
        var path = GetAssetPath();
        var template = host.Resources.GetTemplate(path);
        if (template is null)
        {
            Log.Error("Not found prefab: " + path);
            return null;
        }
        var parent = ContextRegistry.Current.CurrentContext?.ContextView?.Transform;
        var instance = template.Instantiate(parent);
        instance.Transform.LocalScale = System.Numerics.Vector3.One;
        instance.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var popup = instance.GetComponentInChildren<TPopup>(includeInactive: true);
        if (popup is null)
        {
            Log.Error($"{path} has no {typeof(TPopup).Name}");
            EngineObject.Destroy(instance);
            return null;
        }
        if (popup is ILayeredScreen layered) layered.Layer = GetCamera();
        InjectionBinder.Bind<TPopup>().ToValue(popup).ToInject(false);
        return popup;
    }

    protected void ShowWith(AbsPopupParameter parameter)
    {
        var popup = FindOrLoad();
        if (popup is null) return;
        popup.Show(parameter);
        SfxExtension.Play(popup.ShowSound);
    }
}

/// <summary>A screen that draws itself on a UI layer.</summary>
public interface ILayeredScreen
{
    UiLayer Layer { get; set; }
}
