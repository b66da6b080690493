using KV.Core.Resources;

namespace KV.Core.Popups;

/// <summary>
/// The base of every show-popup command: finds the popup of this context or builds it from its template under
/// the camera of its UI layer, binds it for reuse, and hands it to the subclass, which shows it.
/// </summary>
public abstract class ShowPopupCmd : Command
{
    [Inject]
    public GameState GameState { get; set; } = null!;

    /// <summary>The UI layer the popup is drawn on; <see cref="UiLayer.None"/> hangs it under the context's root object.</summary>
    public virtual UiLayer GetCamera() => UiLayer.UI_1;

    /// <summary>The popup's template path (a constant of <see cref="UiPaths"/>).</summary>
    public abstract string GetAssetPath();

    /// <summary>The name the popup instance is bound under.</summary>
    public virtual string BindingName() => string.Empty;

    /// <summary>The popup of class T of this context, made if missing (or if its scene is gone), under its camera.</summary>
    public T GetOrCreatePopup<T>() where T : BasePopup
    {
        var name = BindingName();
        object? key = name.Length == 0 ? null : name;
        bool missing = !InjectionBinder.HasBinding<T>(key) || !EngineObject.IsAlive(InjectionBinder.GetInstance<T>(key));
        if (missing)
        {
            var go = InstantiatePopup();
            go.Transform.LocalScale = Vector3.One;
            if (InjectionBinder.HasBinding<T>(key)) InjectionBinder.Unbind<T>(key);
            var component = go.GetComponent<T>()!;
            var binding = InjectionBinder.Bind<T>().ToValue(component).ToInject(false);
            if (key is not null) binding.ToName(key);
        }
        var popup = InjectionBinder.GetInstance<T>(key);
        var parent = ParentObject();
        popup.Transform.SetParent(parent.Transform, false);
        popup.Transform.LocalScale = Vector3.One;
        popup.Transform.LocalPosition = Vector3.Zero;
        return popup;
    }

    /// <summary>A new copy of the template, already under its parent.</summary>
    public GameObject InstantiatePopup()
    {
        var template = AssetLoader.GetTemplate(GetAssetPath())
            ?? throw new ArgumentException("The object you want to instantiate is null.", GetAssetPath());
        return UiTree.AddChild(ParentObject(), template);
    }

    private GameObject ParentObject()
    {
        var layer = GetCamera();
        if (layer != UiLayer.None && UiCameras.Get(layer) is { } camera && EngineObject.IsAlive(camera)) return camera;
        return ContextRoot();
    }

    private GameObject ContextRoot() =>
        (GameState ?? new GameState()).CurrentContext().ContextView?.GameObject
        ?? throw new InvalidOperationException("The current context has no root object to hold popups");
}

/// <summary>The common show command: the signal's parameter shown in the popup of class TPopup.</summary>
public abstract class ShowPopupCmd<TPopup, TParameter> : ShowPopupCmd where TPopup : BasePopup where TParameter : PopupParameter
{
    [Inject] public TParameter Parameter { get; set; } = null!;

    public override void Execute() => GetOrCreatePopup<TPopup>().Show(Parameter);
}
