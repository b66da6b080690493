using KV.Feature.E;

namespace KV.Core.UI;

/// <summary>
/// A red-dot marker: it asks its condition every <see cref="CheckInterval"/> seconds (and at once when
/// created or enabled) and shows its marker object exactly while the condition holds.
/// </summary>
public abstract class AbsNotify : View
{
    /// <summary>The marker object, set in the screen's template.</summary>
    public GameObject? icon_notify;

    /// <summary>Seconds since the last check.</summary>
    protected float time;

    protected override void Awake()
    {
        base.Awake();
        time = 0f;
        Refresh();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        OnEnabledHook();
        Refresh();
    }

    protected override void Update()
    {
        if (time >= CheckInterval()) return;
        time += EngineHost.Current?.Time.DeltaTime ?? 0f;
        if (time >= CheckInterval())
        {
            Refresh();
            time = 0f;
        }
    }

    /// <summary>The condition of the marker.</summary>
    public abstract bool IsNotify();

    /// <summary>Apply the condition to the marker object (the condition is asked even without one).</summary>
    public virtual void Refresh()
    {
        bool on = IsNotify();
        if (icon_notify is not null && EngineObject.IsAlive(icon_notify)) icon_notify.SetActive(on);
    }

    protected virtual void OnEnabledHook() { }

    protected virtual float CheckInterval() => 0.1f;
}

/// <summary>The equipment marker: shows while the character has equipment notifications.</summary>
public sealed class CIconNotify : AbsNotify
{
    [Inject] public MainCharacterData? MainCharacterData { get; set; }
    [Inject] public ConfigManager? ConfigManager { get; set; }

    public override bool IsNotify() =>
        MainCharacterData is not null && EquipmentUtilities.NotificationList(MainCharacterData, ConfigManager).Count > 0;
}
