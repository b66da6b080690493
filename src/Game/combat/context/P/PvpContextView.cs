namespace KV.Combat.CC.P;

/// <summary>The two-player fight's context view: makes a <see cref="PvpCombatContext"/>.</summary>
public sealed class ContextView : DContextView
{
    protected override void CreateAndStartContext()
    {
        var context = new PvpCombatContext(this);
        Context = context;
        context.Start();
    }
}
