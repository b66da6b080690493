namespace KV.Combat.Skills.Modifiers;

/// <summary>One body vibration of the crowd-control break.</summary>
public sealed class VibrationEvent
{
    public int id;
    public float xAmplitude;
    public int frequency;
    public float duration;
    public bool shouldDecay;
    public float decayConstant;
}

public sealed class VibrationEventList
{
    public List<VibrationEvent> vibrateActions = new();
}

/// <summary>Vibrations applied only when the running modifier's counter equals <see cref="value"/>.</summary>
public sealed class VibrationEventsAtValue
{
    public int value;
    public List<VibrationEvent> vibrateActions = new();
}

/// <summary>The envelope in which a list of modifier configurations is stored as text.</summary>
public sealed class ModifierConfigList
{
    public List<BaseModifierConfig> modifiers = new();
}

public sealed class StaggerModifierConfigHolder
{
    public StaggerModifierConfig modifierConfig = new();
}
