using KV.Combat.Hero;
using KV.Combat.Skills.Events.Actions;

namespace KV.Skills.HeroInput;

/// <summary>
/// A skill pressing a skill button on the hero's behalf: holds the named skill requested on the caster's input for
/// the action's duration (in frames), then releases it; the started skill may skip its first part.
/// </summary>
public sealed class InputSimulation : ILoopableElement
{
    private readonly HeroInputBuffer userInput;
    private readonly float durationInSeconds;
    private float elapsed;
    private bool isFinished;
    private bool isInterrupted;

    public InputSimulation(InputAction action, HeroInputBuffer userInput)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(userInput);
        this.userInput = userInput;
        durationInSeconds = FrameTime.Default.ToSeconds(action.duration);
        userInput.RequestSkill(new SkillId(action.id));
        userInput.SetSkipTime(action.skipTime);
    }

    public float DurationInSeconds => durationInSeconds;

    public void Update(float deltaTime)
    {
        elapsed += deltaTime;
        if (elapsed < durationInSeconds || isFinished || isInterrupted) return;
        isFinished = true;
        userInput.ClearSkillRequest();
        userInput.ClearSkipTime();
    }

    public void LateUpdate(float deltaTime) { }

    /// <summary>Ends the simulation at once; the requested skill and the skip time stay as they are.</summary>
    public void Interrupt() => isInterrupted = true;

    public bool IsFinished() => isFinished || isInterrupted;
}
