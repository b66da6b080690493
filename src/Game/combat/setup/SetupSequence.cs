namespace KV.Combat.Setup;

/// <summary>One step of the fight's set-up: its name, its work, and how far it moves the loading bar when it is done.</summary>
public sealed record SetupStep(string Name, Func<IPromise> Run, float Progress = 0f);

/// <summary>A set-up step was rejected or raised: which one, and why.</summary>
public sealed class SetupStepException(int number, string name, Exception cause)
    : Exception($"Combat set-up step {number} '{name}' failed: {Describe(cause)}", cause)
{
    public int Number { get; } = number;
    public string StepName { get; } = name;

    /// <summary>The failure's message and those of its causes, outermost first.</summary>
    public static string Describe(Exception e)
    {
        var text = e.Message;
        for (var inner = e.InnerException; inner is not null; inner = inner.InnerException) text += " <- " + inner.Message;
        return text;
    }
}

/// <summary>
/// Runs set-up steps strictly one after another: step n + 1 starts when step n's promise resolves. A step that is
/// rejected or raises stops the sequence; the later steps do not run and the result is rejected with a
/// <see cref="SetupStepException"/> naming the step.
/// </summary>
public static class SetupSequence
{
    public static IPromise Run(IReadOnlyList<SetupStep> steps, Action<float>? advance = null, Action<int, SetupStep>? starting = null)
    {
        var result = new Promise();
        RunFrom(0, steps, advance, starting, result);
        return result;
    }

    private static void RunFrom(int index, IReadOnlyList<SetupStep> steps, Action<float>? advance, Action<int, SetupStep>? starting, Promise result)
    {
        if (index >= steps.Count)
        {
            result.Resolve();
            return;
        }
        var step = steps[index];
        IPromise promise;
        try
        {
            starting?.Invoke(index + 1, step);
            promise = step.Run() ?? throw new InvalidOperationException("The step gave no promise");
        }
        catch (Exception e)
        {
            result.Reject(new SetupStepException(index + 1, step.Name, e));
            return;
        }
        promise.Then(() =>
        {
            try
            {
                if (step.Progress > 0f) advance?.Invoke(step.Progress);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
            RunFrom(index + 1, steps, advance, starting, result);
        }, e => result.Reject(new SetupStepException(index + 1, step.Name, e)));
    }
}
