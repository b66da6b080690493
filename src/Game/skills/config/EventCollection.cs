using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;

namespace KV.Combat.Skills.Events
{
    /// <summary>One phase of a skill: its events in stored order.</summary>
    public sealed class EventCollection
    {
        public List<BaseEvent> events = new();

        /// <summary>Kept for editing; the fight does not read it.</summary>
        public bool isRelative;

        /// <summary>The events whose action is of <paramref name="type"/>, in list order.</summary>
        public List<BaseEvent> FindEventsOfActionType(ActionType type)
        {
            var found = new List<BaseEvent>();
            foreach (var e in events)
            {
                if (e.Action().ShowActionType() == type) found.Add(e);
            }
            return found;
        }

        public void RemoveEventsOfActionType(ActionType type)
        {
            for (var i = events.Count - 1; i >= 0; i--)
            {
                if (events[i].Action().ShowActionType() == type) events.RemoveAt(i);
            }
        }

        /// <summary>The events of trigger type <paramref name="type"/> whose event-based trigger has <paramref name="id"/>.</summary>
        public List<BaseEvent> FindEventsOfTriggerId(TriggerType type, int id)
        {
            var found = new List<BaseEvent>();
            foreach (var e in events)
            {
                var trigger = e.Trigger();
                if (trigger.ShowTriggerType() != type) continue;
                var byEvent = trigger as EventBasedTrigger
                    ?? throw new InvalidCastException($"A trigger of type {type} is a {trigger.GetType().Name}, not an event-based trigger.");
                if (byEvent.id == id) found.Add(e);
            }
            return found;
        }

        /// <summary>The nearest earlier event with the same action type; none for the first, or for an event not in the list.</summary>
        public BaseEvent? FindPreviousEventOfActionType(BaseEvent e)
        {
            var at = events.IndexOf(e);
            if (at < 0) return null;
            var type = e.Action().ShowActionType();
            for (var i = at - 1; i >= 0; i--)
            {
                if (events[i].Action().ShowActionType() == type) return events[i];
            }
            return null;
        }
    }

    /// <summary>A trigger (when) paired with an action (what).</summary>
    public sealed class BaseEvent
    {
        public bool enable = true;
        public string tag = "";
        public BaseTrigger trigger = new TimelineTrigger();
        public BaseAction action = new CastProjectileAction();

        public BaseTrigger Trigger() => trigger;

        public BaseAction Action() => action;

        public void SetAction(BaseAction? value) => action = value ?? throw new ArgumentNullException(null, "Base action is null");

        public void SetEnabled(bool value) => enable = value;

        public bool IsEnabled() => enable;

        public bool IsDisabled() => !enable;
    }
}

namespace KV.Combat.Skills.Events.Triggers
{
    using KV.Skills;

    public enum TriggerType
    {
        Frame = 0,
        Event = 1,
        Manual = 2,
    }

    public abstract class BaseTrigger
    {
        /// <summary>The <see cref="TriggerType"/> name; each concrete trigger sets its own.</summary>
        public string triggerType;

        protected BaseTrigger(TriggerType type) => triggerType = type.ToString();

        /// <summary>Parsed on every call; a name outside the enumeration fails.</summary>
        public TriggerType ShowTriggerType() => ConfigParsing.ParseStrict<TriggerType>(triggerType);
    }

    /// <summary>Fires when the skill's clock reaches <see cref="frame"/> (30 per second), from the cast or from the phase start.</summary>
    [Kelvaron.Engine.Json.ClassAlias("KV.Combat.Skills.Events.Triggers.TimelineTrigger")]
    public sealed class TimelineTrigger : BaseTrigger
    {
        public float frame;
        public bool relative;
        private float timeScale = 1f;

        public TimelineTrigger() : base(TriggerType.Frame) { }

        /// <summary>The frame in seconds, divided by the skill's time scale.</summary>
        public float TimeInSeconds() => FrameTime.Default.ToSeconds(frame) / timeScale;

        public void SetTimeScale(float value) => timeScale = value;

        public float TimeScale() => timeScale;

        public void SetFrame(float value) => frame = value;
    }

    /// <summary>Fires each time the skill raises event <see cref="id"/>.</summary>
    [Kelvaron.Engine.Json.ClassAlias("KV.Combat.Skills.Events.Triggers.EventBasedTrigger")]
    public sealed class EventBasedTrigger : BaseTrigger
    {
        public int id;

        public EventBasedTrigger() : base(TriggerType.Event) { }
    }

    /// <summary>Never fires by itself: the skill finds the event by its cookie or tag and fires it.</summary>
    [Kelvaron.Engine.Json.ClassAlias("KV.Combat.Skills.Events.Triggers.ManualTrigger")]
    public sealed class ManualTrigger : BaseTrigger
    {
        public string? cookie;

        public ManualTrigger() : base(TriggerType.Manual) { }
    }
}
