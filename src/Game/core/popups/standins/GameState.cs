namespace KV.ES;

/// <summary>
/// The game-wide state object, in the least form the popup framework needs: the current context is the last
/// live context of the engine (the root context is the first).
/// </summary>
public class GameState
{
    public IContext CurrentContext() =>
        ContextRegistry.Current.CurrentContext ?? throw new ArgumentOutOfRangeException(nameof(ContextRegistry.Current.Contexts), "No context is registered");
}
