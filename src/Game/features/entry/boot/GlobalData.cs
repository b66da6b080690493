namespace KV.ES;

/// <summary>
/// The level-up the player has not seen yet: the level before the first unseen level-up and the latest level; several
/// level-ups before the popup merge into one.
/// </summary>
public sealed class PendingLevelUp
{
    public int FromLevel { get; private set; }
    public int ToLevel { get; private set; }
    public bool IsPending { get; private set; }

    public void Record(int from, int to)
    {
        if (!IsPending) FromLevel = from;
        ToLevel = to;
        IsPending = true;
    }

    public void Clear() => IsPending = false;
}

/// <summary>What a run remembers between scenes; of it only the notices not yet seen are kept on the device. One instance, bound across contexts by the entry context.</summary>
public sealed class GlobalData
{
    private readonly List<IContext> contexts = new();
    private readonly List<SkillId> newSkills = new();
    private readonly List<SkillId> unlockedSkills = new();
    private readonly Dictionary<DungeonMode, DungeonId> lastDungeonByMode = new();
    private readonly List<int> newGems = new();

    public GlobalData(IContext firstContext)
    {
        Reset();
        RecallNotices();
        contexts.Add(firstContext);
    }

    public ScreenId TargetScreen { get; private set; } = ScreenId.MainScene;
    public SelectionScreen Selection { get; private set; } = SelectionScreen.WorldMap;
    public PendingLevelUp LevelUpInfo { get; } = new();
    public DungeonId? SelectedDungeon { get; private set; }
    public DungeonId? TargetDungeon { get; private set; }
    public bool FirstFlag { get; private set; } = true;
    public bool FlagA { get; private set; }
    public bool TimeSynced { get; private set; }
    public string? PendingTooltip { get; set; }

    /// <summary>What the equipment comparison was shown with last (the worn piece and the other one), or none.</summary>
    public KV.Feature.E.ShowComparePopupParameter? LastComparePopupParameter { get; set; }

    /// <summary>Raised when a quest or a completion chest was claimed, so the quest markers look again.</summary>
    public bool QuestChanged { get; set; }

    /// <summary>Set when a shard was added; opening the shard slot clears it. Kept on the device until seen.</summary>
    public bool NewSkillShard
    {
        get => newSkillShard;
        set => newSkillShard = Remember(NewSkillShardKey, value);
    }

    /// <summary>
    /// Raised when a new gem would fill or better a mastery slot; the mastery popup clears it, and it lights the
    /// mastery button. Kept on the device until seen.
    /// </summary>
    public bool NewEquippableGem
    {
        get => newEquippableGem;
        set => newEquippableGem = Remember(NewEquippableGemKey, value);
    }

    // The notices a player has not seen yet outlive the run: a red dot stays lit after a restart until its screen
    // is looked at. Kept in the device's preferences (none are kept where no game host runs).
    public const string NewSkillShardKey = "notice_new_skill_shard";
    public const string NewEquippableGemKey = "notice_new_equippable_gem";
    public const string NewSkillsKey = "notice_new_skills";

    private bool newSkillShard;
    private bool newEquippableGem;

    private static bool Remember(string key, bool value)
    {
        if (EngineHost.Current is not null) KV.Core.Prefs.GamePrefs.SetBool(key, value);
        return value;
    }

    private void RememberNewSkills()
    {
        if (EngineHost.Current is not null) KV.Core.Prefs.GamePrefs.SetString(NewSkillsKey, string.Join(",", newSkills.Select(s => s.Text)));
    }

    // The notices left unseen by the last run; a skill text that no longer parses is dropped.
    private void RecallNotices()
    {
        if (EngineHost.Current is null) return;
        newSkillShard = KV.Core.Prefs.GamePrefs.GetBool(NewSkillShardKey, false);
        newEquippableGem = KV.Core.Prefs.GamePrefs.GetBool(NewEquippableGemKey, false);
        newSkills.Clear();
        foreach (var text in KV.Core.Prefs.GamePrefs.GetString(NewSkillsKey).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            try { newSkills.Add(new SkillId(text)); }
            catch (Exception e) when (e is FormatException or ArgumentException) { Log.Warning("An unseen new skill '" + text + "' is no longer a skill; its notice is dropped"); }
        }
    }
    public CountryInfo CountryInfo { get; set; } = new();
    public Vector3 SavedPosition { get; set; }

    /// <summary>Where the battle pass's reward list was left; zero when nothing is kept.</summary>
    public Vector3 BattlePassScrollPosition { get; set; }

    public IReadOnlyList<IContext> Contexts => contexts;
    public IReadOnlyList<SkillId> NewSkills => newSkills;
    public IReadOnlyList<SkillId> UnlockedSkills => unlockedSkills;
    public IReadOnlyList<int> NewGems => newGems;

    public void Reset()
    {
        SavedPosition = Vector3.Zero;
        BattlePassScrollPosition = Vector3.Zero;
        TargetScreen = ScreenId.MainScene;
        Selection = SelectionScreen.WorldMap;
        unlockedSkills.Clear();
    }

    public void SetTargetScreen(ScreenId screen) => TargetScreen = screen;
    public void ResetTargetScreen() => TargetScreen = ScreenId.MainScene;
    public void SetSelection(SelectionScreen selection) => Selection = selection;
    public void ResetSelection() => Selection = SelectionScreen.WorldMap;

    public void RegisterContext(IContext context) => contexts.Add(context);
    public void UnregisterContext(IContext context) => contexts.Remove(context);

    public IContext TopContext => contexts.Count > 0
        ? contexts[^1]
        : throw new InvalidOperationException("No context is registered in GlobalData");

    public void SetSelectedDungeon(DungeonId? dungeon) => SelectedDungeon = dungeon;
    public void SetTargetDungeon(DungeonId? dungeon) => TargetDungeon = dungeon;

    public void SetLastDungeon(DungeonId dungeon)
    {
        if (DungeonModes.TryOf(dungeon.Map, out var mode)) lastDungeonByMode[mode] = dungeon;
    }

    public DungeonId? LastDungeon(DungeonMode mode) => lastDungeonByMode.GetValueOrDefault(mode);

    /// <summary>Forgets the last dungeon of a mode: its map next opens on the highest node unlocked.</summary>
    public void ClearLastDungeon(DungeonMode mode) => lastDungeonByMode.Remove(mode);

    public void AddUnlockedSkills(IEnumerable<SkillId> skills)
    {
        var list = skills.ToList();
        unlockedSkills.AddRange(list);
        newSkills.Clear();
        newSkills.AddRange(list);
        RememberNewSkills();
    }

    public void ClearNewSkills()
    {
        newSkills.Clear();
        RememberNewSkills();
    }

    /// <summary>The unlocked skills have been announced.</summary>
    public void ClearSkillsToAnnounce() => unlockedSkills.Clear();

    /// <summary>A skill a skill screen has shown is no longer new.</summary>
    public void RemoveNewSkill(SkillId skill)
    {
        if (newSkills.Remove(skill)) RememberNewSkills();
    }

    public void SetFirstFlag(bool value) => FirstFlag = value;
    public void SetFlagA(bool value) => FlagA = value;
    public void MarkTimeSynced() => TimeSynced = true;

    /// <summary>The parameter an item popup is to be shown with once the next scene is up; none when nothing waits.</summary>
    public KV.Core.Popups.PopupParameter? ItemPopupParameter { get; private set; }

    public void SetItemPopupParameter(KV.Core.Popups.PopupParameter? parameter) => ItemPopupParameter = parameter;
    public void AddNewGem(int gemId) => newGems.Add(gemId);

    private readonly List<KV.Feature.E.EquipmentCollectData> recentItems = new();

    /// <summary>
    /// Items created for the player during this run that were not yet handled (they carry their "new" mark),
    /// compared by identity.
    /// </summary>
    public IReadOnlyList<KV.Feature.E.EquipmentCollectData> RecentItems => recentItems;

    public void AddRecentItem(KV.Feature.E.EquipmentCollectData item)
    {
        if (!recentItems.Contains(item)) recentItems.Add(item);
    }

    public bool IsRecentItem(KV.Feature.E.EquipmentCollectData item) => recentItems.Contains(item);

    public void RemoveRecentItem(KV.Feature.E.EquipmentCollectData item) => recentItems.Remove(item);
}

/// <summary>Counts play time in whole minutes into the current character and the account.</summary>
public sealed class PlayTimeTicker : IGameLoopUpdatable
{
    private float _accumulated;

    public MainCharacterData? Character { get; private set; }
    public UserData? Account { get; private set; }
    public GlobalData? GlobalData { get; private set; }

    public void SetCharacter(MainCharacterData character)
    {
        Character = character;
        _accumulated = 0;
    }

    public void SetAccount(UserData account) => Account = account;
    public void SetGlobalData(GlobalData globalData) => GlobalData = globalData;

    public void Tick(float elapsed)
    {
        _accumulated += elapsed;
        if (_accumulated < 60f) return;
        Character?.AddPlayTime(60);
        Account?.AddPlayTime(60);
        _accumulated = 0;
        try
        {
            var binder = GlobalData!.TopContext.InjectionBinder;
            binder.GetInstance<PlayTimeMilestoneSignal>().Dispatch(Account?.PlayTimeMinutes ?? 0);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
