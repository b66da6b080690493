using KV.Combat.Damage;
using KV.Core.Resources;

namespace KV.Combat.Sfx;

/// <summary>One sound asked for this frame, under its key ("BeHit.*", "BeHit.101_1", "Immune.*").</summary>
public sealed class PlaybackRequest(string id, string audioPath, float volume, float pitch) : IEquatable<PlaybackRequest>
{
    public string id = id;
    public string audioPath = audioPath;
    public float volume = volume;
    public float pitch = pitch;

    public bool Equals(PlaybackRequest? other) => other is not null && other.id == id;
    public override bool Equals(object? obj) => Equals(obj as PlaybackRequest);
    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(id);
    public override string ToString() => id + "|" + audioPath;
}

/// <summary>The playback intervals by sound key; a later interval of a key replaces the earlier.</summary>
public sealed class PlaybackIntervalTable
{
    private readonly Dictionary<string, PlaybackInterval> byId = new(StringComparer.Ordinal);

    /// <summary>Sets the entry of the interval's key; a null interval is ignored.</summary>
    public void Register(PlaybackInterval? interval)
    {
        if (interval is not null) byId[interval.id] = interval;
    }

    public PlaybackInterval? Find(string id) => byId.TryGetValue(id, out var found) ? found : null;
}

/// <summary>The least time between two plays of one key.</summary>
public sealed class PlaybackInterval(string id, float interval)
{
    public string id = id;
    public float interval = interval;
}

/// <summary>
/// The fight's combat sounds: hits and shrugged-off hits ask for their sound during the frame; once a frame each
/// key asked for plays once, and only when its interval has passed since it last played.
/// </summary>
public sealed class SfxPlayer : EntitySystem
{
    public const int LateLayer = 19;
    private const string Wildcard = "*", Separator = ".";

    private readonly List<PlaybackRequest> incoming = new();
    private readonly List<PlaybackRequest> unique = new();
    private readonly List<(PlaybackRequest Request, float At)> history = new();
    private readonly PlaybackIntervalTable intervals = new();
    private SfxConfig? config;
    private SfxBeHitCombatEvent? beHitEvent;
    private SfxImmuneCombatEvent? immuneEvent;
    private float clock;

    public SfxPlayer(DamageSystem damage) : base(Aspect.All(typeof(SfxPlayer))) // no entity: it runs once a frame on its own
    {
        ArgumentNullException.ThrowIfNull(damage);
        Instance = this;
        damage.DamageDealt += (_, e) => OnHit(e.target);
        damage.HitNullified += (_, _) => OnImmune();
        try
        {
            ResourceLoaderPromise2.Load<SfxConfigContainer>(SfxConfigContainer.ResourcePath, ResourceGroup.Dungeon, LoadMode.Async)
                .Then(Apply, e => Log.Warning("SfxPlayer: no combat sounds this fight: " + e.Message));
        }
        catch (Exception e)
        {
            Log.Warning("SfxPlayer: no combat sounds this fight: " + e.Message);
        }
    }

    /// <summary>The player of the fight running on this thread (each engine host runs on its own).</summary>
    public static SfxPlayer? Instance
    {
        get => instance;
        private set => instance = value;
    }

    [ThreadStatic] private static SfxPlayer? instance;

    /// <summary>Whether the player writes its lines (requests made, merged, played, held back); on from the start.</summary>
    public bool LogEnabled { get; set; } = true;

    public bool IsLoaded => config is not null;

    public void RegisterInterval(PlaybackInterval? interval)
    {
        intervals.Register(interval);
    }

    /// <summary>The interval registered for a key (0 when none is).</summary>
    public float IntervalOf(string id) => intervals.Find(id)?.interval ?? 0f;

    public void AddRequest(PlaybackRequest? request)
    {
        if (request is not null) incoming.Add(request);
    }

    /// <summary>Takes the loaded configuration: every event's keys get its interval; the last hit and immune events are used.</summary>
    public void Apply(SfxConfigContainer container)
    {
        container.Parse();
        var parsed = container.Parsed ?? new SfxConfig();
        foreach (var e in parsed.events)
        {
            RegisterInterval(new PlaybackInterval(e.eventName + Separator + Wildcard, e.interval));
            switch (e.GetEventType())
            {
                case SfxCombatEventType.BeHit:
                    beHitEvent = (SfxBeHitCombatEvent)e;
                    foreach (var o in beHitEvent.overrides) RegisterInterval(new PlaybackInterval(e.eventName + Separator + o.charId, e.interval));
                    break;
                case SfxCombatEventType.Immune:
                    immuneEvent = (SfxImmuneCombatEvent)e;
                    break;
            }
        }
        config = parsed;
    }

    private void OnHit(Entity target)
    {
        if (beHitEvent is null) return;
        var id = target.GetComponent<SkillComponent>()?.CharacterId().Text;
        KV.Combat.Skills.SfxCharacterOverride? match = null;
        foreach (var o in beHitEvent.overrides)
        {
            if (o.charId != id) continue;
            match = o;
            break;
        }
        AddRequest(Make(beHitEvent, match));
    }

    private void OnImmune()
    {
        if (immuneEvent is not null) AddRequest(Make(immuneEvent, null));
    }

    private PlaybackRequest? Make(SfxCombatEvent e, KV.Combat.Skills.SfxCharacterOverride? o)
    {
        // The clips are drawn from the sounds' own source, so a seeded fight draws alike whatever it heard.
        var sound = o is not null ? SfxPicks.Pick(o.audioClips) : e.PickSound();
        if (sound is null) return null;
        var request = new PlaybackRequest(e.eventName + Separator + (o?.charId ?? Wildcard), sound.audioPath, sound.volume, sound.pitch);
        if (LogEnabled) Say("Create playback request: " + request);
        return request;
    }

    protected override void ProcessEntities(IReadOnlyList<Entity> entities) => Step(World.Delta);

    public void Step(float dt)
    {
        clock += dt;
        if (config is null) return;
        foreach (var request in incoming)
        {
            if (!unique.Contains(request)) unique.Add(request);
            else if (LogEnabled) Say("already existed request, ignore: " + request);
        }
        foreach (var request in unique)
        {
            var at = -1;
            for (var h = 0; h < history.Count && at < 0; h++)
                if (history[h].Request.Equals(request)) at = h;
            float last = 0f;
            if (at < 0)
            {
                history.Add((request, clock));
                at = history.Count - 1;
            }
            else last = history[at].At;
            var interval = IntervalOf(request.id);
            if (interval <= clock - last)
            {
                history[at] = (request, clock);
                KV.Feature.SFX.SoundController.Instance?.PlaySoundByPath(request.audioPath, request.volume, false, false, request.pitch, null);
                if (LogEnabled) Say("Play '" + request + "' at " + clock);
            }
            else if (LogEnabled) Say("Ignore playback '" + request + "' due to interval cooldown");
        }
        incoming.Clear();
        unique.Clear();
    }

    private static void Say(string message) => Log.Info("SfxPlayer: " + message);
}
