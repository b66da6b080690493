using KV.Combat.Damage;

namespace KV.Combat.Input;

/// <summary>
/// The finisher on the fight's controls: while a beaten boss waits for it, the special slot button shows and it,
/// the attack button and key and the three skill buttons and keys run the finisher instead of their own moves.
/// </summary>
public sealed partial class Input : IFinisherPrompt
{
    private Action? finisher;
    private bool finisherClick;
    private BossFinisherController? finisherController;

    /// <summary>Whether the finisher is offered on the controls now.</summary>
    public bool FinisherOffered => finisher is not null;

    public void Show(Action executeFinisher)
    {
        finisher = executeFinisher ?? throw new ArgumentNullException(nameof(executeFinisher));
        HeroEntityParts.Buffer(Hero)?.ResetHeldInputs();
        if (SpecialSlotButton is not { } button) return;
        button.emptyMarker?.SetActive(false);
        if (button.icon is not null) button.icon.SpriteName = FinisherIcon;
        button.GameObject.SetActive(true);
    }

    public void Hide()
    {
        finisher = null;
        finisherClick = false;
        SpecialSlotButton?.GameObject.SetActive(false);
    }

    public const string FinisherIcon = "icon_finisher";

    /// <summary>Makes these controls the prompt of the fight's finisher, for the hero they drive.</summary>
    private void OfferFinisherPrompt()
    {
        if (Hero is { } hero && CurrentFight?.World?.World.SystemManager.GetSystem<DamageSystem>()?.Finisher is { } controller
            && (controller.Hero is null || ReferenceEquals(controller.Hero, hero)))
        {
            controller.Prompt = this;
            finisherController = controller;
        }
    }

    /// <summary>
    /// Takes this frame's attack, skill and special presses for the finisher when it is offered; whether it did
    /// (the moves of those presses are then not made).
    /// </summary>
    // A hero that plays by itself takes the finisher once it is offered, after a moment.
    public const float AutomaticFinisherDelay = 0.5f;
    private float automaticWait;

    private void StepAutomaticFinisher(float elapsed)
    {
        if (finisher is not { } run)
        {
            automaticWait = 0f;
            return;
        }
        automaticWait += elapsed;
        if (automaticWait < AutomaticFinisherDelay) return;
        automaticWait = 0f;
        Execute(run);
    }

    // A hero without a finishing move for this boss has nothing to cast: the controls are its own again, so it can
    // fight the boss on rather than press a button that does nothing.
    private void Execute(Action run)
    {
        run();
        if (finisherController is { Hero: { } hero, Boss: { } boss } && BossFinisherController.FindHeroFinisher(hero, boss) is null) Hide();
    }

    private bool StepFinisher(bool attackPressed)
    {
        if (finisher is not { } run) return false;
        var pressed = finisherClick || attackPressed;
        for (var k = 0; k < 3; k++)
        {
            pressed |= activeClick[k];
            activeClick[k] = false;
        }
        finisherClick = false;
        recoveryClick[2] = false;
        if (pressed) Execute(run);
        return true;
    }
}
