using KV.Core.Resources;
using KV.Core.Gameplay;
using KV.Events;

namespace KV.Feature.E;

/// <summary>The analytics events and quest objectives of the equipment commands; each report is guarded on its own.</summary>
public static class EquipmentReports
{
    /// <summary>Sends the event with the core-loop common set (and the slot as "type"), when the account is bound.</summary>
    public static void Track(IInjectionBinder binder, MainCharacterData hero, string name, EquipmentSlot? slot = null,
        Action<MetricParameters>? extra = null) =>
        Send(binder, hero, (tracker, parameters) =>
        {
            if (slot is { } s) parameters.AddText("type", s.ToString());
            extra?.Invoke(parameters);
            tracker.Track(name, parameters);
        });

    /// <summary>
    /// The account's first look at an equipment screen: the event named like its counter, sent once per account
    /// with the slot as "type" when one is given; a failure is logged and the screen stays.
    /// </summary>
    public static void FirstView(IInjectionBinder binder, string name, EquipmentSlot? slot = null)
    {
        try
        {
            if (!binder.TryGetInstance<UserData>(out var user) || !binder.TryGetInstance<MainCharacterData>(out var hero)) return;
            binder.TryGetInstance<MetricsTracker>(out var metrics);
            OncePerAccount.Send(metrics, user.MetricData, name, _ => Track(binder, hero, name, slot));
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// Hands the core-loop common set (hero, play time in minutes, level, the highest nodes, the retention codes)
    /// to <paramref name="send"/>, which passes it to one of the tracker's event operations, when the account is
    /// bound; a failure is logged.
    /// </summary>
    public static void Send(IInjectionBinder binder, MainCharacterData hero, Action<MetricsTracker, MetricParameters> send) =>
        SendWith(binder, send, () => ProgressParameters.CommonParameters(hero));

    /// <summary>
    /// As <see cref="Send"/>, with the player's snapshot bag (hero, level, gold, diamonds, play time in seconds)
    /// for the events that start from it.
    /// </summary>
    public static void SendSnapshot(IInjectionBinder binder, MainCharacterData hero, Action<MetricsTracker, MetricParameters> send) =>
        SendWith(binder, send, () => new MetricParameters(hero.GroupId, (long)hero.Level, hero.Gold.Value, hero.Diamond.Value, hero.PlayTime));

    private static void SendWith(IInjectionBinder binder, Action<MetricsTracker, MetricParameters> send, Func<MetricParameters> bag)
    {
        try
        {
            if (!binder.TryGetInstance<UserData>(out _) || !binder.TryGetInstance<MetricsTracker>(out var tracker)) return;
            send(tracker, bag());
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>The attack, health and defence totals, each as its own "reach level" objective.</summary>
    public static void ReportStatObjectives(IInjectionBinder binder, MainCharacterData hero, ConfigManager config)
    {
        StatSheet? stats = null;
        void Report(QuestEventType objective, StatType stat)
        {
            try
            {
                stats ??= StatCalculator.ComputeStats(hero, config, null);
                var text = ((int)stats.Total(stat)).ToString(CultureInfo.InvariantCulture);
                foreach (var tracker in QuestReports.Trackers(binder))
                    tracker.ReportQuestEvent(objective, 1, new QuestParam(QuestCookieName.StatValue, text));
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        Report(QuestEventType.REACH_ATK_LEVEL, StatType.AtkFlat);
        Report(QuestEventType.REACH_HP_LEVEL, StatType.HpFlat);
        Report(QuestEventType.REACH_DEF_LEVEL, StatType.DefFlat);
    }

    /// <summary>One objective to the four trackers, guarded.</summary>
    public static void Report(IInjectionBinder binder, QuestEventType objective, int count, params QuestParam[] parameters)
    {
        try
        {
            foreach (var tracker in QuestReports.Trackers(binder)) tracker.ReportQuestEvent(objective, count, (QuestParam[])parameters.Clone());
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    public static int TotalPower(MainCharacterData hero, ConfigManager config) => PowerRating.RatePlayer(hero, config);

    public static void PlaySound(SoundId sfx, bool unique = false) => KV.Feature.SFX.SoundController.Instance?.PlaySound(sfx, false, unique);
}
