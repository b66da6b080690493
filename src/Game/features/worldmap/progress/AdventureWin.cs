namespace KV.Feature.WM;

/// <summary>
/// What a won adventure fight leaves in the player's data: the mode's entry keys are taken, the stars are recorded
/// through the mode logic (which opens the next node), a newly opened first node of a map adds its chapter to the
/// unviewed stories, a newly opened harder difficulty waits to be announced, the boss and altar nodes are
/// rechecked, and the save is asked for.
/// </summary>
public static class AdventureWin
{
    public static DungeonId? Record(IInjectionBinder binder, MainCharacterData player, ConfigManager config, DungeonId dungeon, int stars)
    {
        if (!DungeonModes.TryOf(dungeon.Map, out _))
        {
            Log.Warning("No mode owns the map of " + dungeon.Text + ": the win is not recorded");
            return null;
        }
        ChargeEntry(binder, config, dungeon);
        return RecordProgress(binder, player, config, dungeon, stars);
    }

    /// <summary>Opens the boss nodes now reachable; the first Normal boss node to open announces that the boss mode is open.</summary>
    public static void OpenBossNodes(IInjectionBinder binder, MainCharacterData player, ConfigManager config)
    {
        var before = CountUnlockedBossNodes(player, config);
        WorldMapUtils.UnlockBossModeNodes(player, config);
        if (before == 0 && CountUnlockedBossNodes(player, config) > 0 && binder.TryGetInstance<KV.Feature.BM.BossModeUnlockedSignal>(out var opened))
            opened.Dispatch();
    }

    /// <summary>How many Normal boss nodes are open or cleared.</summary>
    public static int CountUnlockedBossNodes(MainCharacterData player, ConfigManager config) =>
        WorldMapUtils.ListBossModeNodes(config, Difficulty.Normal)
            .Count(id => player.BossModeData.Nodes.TryPeek(id, out var record) && record.Status >= NodeStatus.Unlocked);

    /// <summary>Takes the mode's entry keys of the node; a node the table lacks costs nothing.</summary>
    public static void ChargeEntry(IInjectionBinder binder, ConfigManager config, DungeonId dungeon)
    {
        if (!DungeonModes.TryOf(dungeon.Map, out var mode)) return;
        if (config.Get<DungeonConfig>().FindNode(dungeon) is { } node && EnterDungeonCmd.EntryKey(mode) is { } key
            && binder.TryGetInstance<CheckAndConsumeResourcesSignal>(out var spend))
        {
            spend.Dispatch(new SpendResourceRequest(key.Resource, node.entryCost, key.Reason, null));
        }
    }

    /// <summary>Records the stars, opens what the clear opens and asks for the save; returns the node just opened.</summary>
    public static DungeonId? RecordProgress(IInjectionBinder binder, MainCharacterData player, ConfigManager config, DungeonId dungeon, int stars)
    {
        if (!DungeonModes.TryOf(dungeon.Map, out var mode))
        {
            Log.Warning("No mode owns the map of " + dungeon.Text + ": the win is not recorded");
            return null;
        }
        var unlocked = WorldMapUtils.UpdateProgress(dungeon, stars, player, config);
        if (unlocked is { Node: 1 } && mode == DungeonMode.Adventure) player.AdventureModeData.AddPendingChapter(unlocked.Map);
        OpenBossNodes(binder, player, config);
        WorldMapUtils.UnlockAltarNodes(player, config);
        if (unlocked is not null) Log.Info("Unlocked " + unlocked.Text);
        if (mode == DungeonMode.Adventure && KV.Feature.MS.DifficultyUnlockNotice.OpensDifficulty(dungeon, unlocked)
            && binder.TryGetInstance<KV.Feature.MS.DifficultyUnlockNotice>(out var notice))
            notice.MarkPending(unlocked!);
        if (binder.TryGetInstance<SaveAndLoadController>(out var save)) save.Save(SaveLevel.Force);
        return unlocked;
    }
}
