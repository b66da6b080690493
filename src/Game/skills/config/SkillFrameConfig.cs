using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;

namespace KV.Combat.Skills;

/// <summary>
/// One skill's stored description: the class that runs it, its casting animation, its timing windows in
/// frames (30 per second), its lifetime, the settings of its own class (extras) and its events, kept as
/// lines of JSON. Loaded configurations are shared: a character that needs to change one works on a copy
/// (<see cref="JsonMapper.DeepCopy{T}"/> or <see cref="Clone"/>).
/// </summary>
public sealed class SkillFrameConfig
{
    public string skillClassName = "DefaultSkill";
    public string animationName = "";
    public string playMethod = "Play";
    public float crossfadeLength;
    public float animSeqDuration = 5f;
    public float scaleTime = 1f;
    public float lifetimeInSeconds = 1f;
    public int channelingExitFrame;
    public int stateExitFrame;
    public int acceptWindowStartFrame;
    public int acceptWindowEndFrame;
    public int attackStateWindowStartFrame;
    public int attackStateWindowEndFrame;
    public string[] extras = [];
    public string[] events = [];

    /// <summary>The parsed events, attached at preload; never stored.</summary>
    [JsonIgnoreMember] public List<EventCollection>? eventCollection;

    /// <summary>The parsed extras of the skill class; never stored.</summary>
    [JsonIgnoreMember] public object? extrasObject;

    public float Lifetime => lifetimeInSeconds;

    public float AcceptWindowStartTimeInSeconds(float timeScale) => Seconds(acceptWindowStartFrame, timeScale);

    public float AcceptWindowEndTimeInSeconds(float timeScale) => Seconds(acceptWindowEndFrame, timeScale);

    public float ChannelingDuration(float timeScale) => Seconds(channelingExitFrame, timeScale);

    public float StateExitTime(float timeScale) => Seconds(stateExitFrame, timeScale);

    public float AttackStateWindowStartTimeInSeconds(float timeScale) => Seconds(attackStateWindowStartFrame, timeScale);

    public float AttackStateWindowEndTimeInSeconds(float timeScale) => Seconds(attackStateWindowEndFrame, timeScale);

    public PlayMethod ShowPlayMethod() => ConfigParsing.ParseStrict<PlayMethod>(playMethod);

    /// <summary>A new list of the event collections read from <see cref="events"/>; a configuration without event lines has none.</summary>
    public List<EventCollection> ParseEventCollection() =>
        events.All(string.IsNullOrWhiteSpace) ? new List<EventCollection>() : new JsonImport(events).ToObject<List<EventCollection>>();

    public void DeserializeEventCollection() => eventCollection = ParseEventCollection();

    /// <summary>
    /// A copy of the parsed events for one skill to scale and adapt; the shared configuration stays as loaded.
    /// Shared references inside the events stay shared within the copy.
    /// </summary>
    public List<EventCollection> CopyEventCollection() => JsonMapper.Default.DeepCopy(eventCollection ?? ParseEventCollection());

    public void SerializeEventCollection() => events = new JsonExport(eventCollection ?? [], typeHinting: true).ToJsonLines();

    /// <summary>
    /// A new configuration with the class, animation, scale, lifetime, the six frame fields and copies of the
    /// extras and events lines; every other field keeps its default.
    /// </summary>
    public SkillFrameConfig Clone() => new()
    {
        skillClassName = skillClassName,
        animationName = animationName,
        scaleTime = scaleTime,
        lifetimeInSeconds = lifetimeInSeconds,
        channelingExitFrame = channelingExitFrame,
        stateExitFrame = stateExitFrame,
        acceptWindowStartFrame = acceptWindowStartFrame,
        acceptWindowEndFrame = acceptWindowEndFrame,
        attackStateWindowStartFrame = attackStateWindowStartFrame,
        attackStateWindowEndFrame = attackStateWindowEndFrame,
        extras = (string[])extras.Clone(),
        events = (string[])events.Clone(),
    };

    private static float Seconds(int frames, float timeScale) => FrameTime.Default.ToSeconds(frames) / timeScale;
}
