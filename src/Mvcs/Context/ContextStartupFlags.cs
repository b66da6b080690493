namespace Kelvaron.Mvcs;

/// <summary>How a context starts.</summary>
[Flags]
public enum ContextStartupFlags
{
    /// <summary>The constructor starts the context: bindings are mapped, then it launches.</summary>
    Automatic = 0,

    /// <summary>Nothing happens until <see cref="IContext.Start"/> is called.</summary>
    ManualMapping = 1,

    /// <summary>Starting maps the bindings but does not launch; the owner calls <see cref="IContext.Launch"/>.</summary>
    ManualLaunch = 2,
}

/// <summary>Names of the bindings every context makes for itself.</summary>
public enum ContextKeys
{
    /// <summary>The context view's object (a <see cref="Kelvaron.Engine.GameObject"/>).</summary>
    ContextView,
}
