namespace KV.Combat.Hud;

/// <summary>The mediator of the fight's input view: it holds the view for injection and does nothing else.</summary>
public sealed class InputMediator : Mediator
{
    [Inject] public KV.Combat.Input.Input View { get; set; } = null!;

    public override void OnRegister() { }

    public override void OnRemove() { }

    protected override void OnDestroy()
    {
        OnRemove();
        base.OnDestroy();
    }
}
