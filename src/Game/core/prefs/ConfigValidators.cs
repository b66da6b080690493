namespace KV.Core.Prefs;

/// <summary>Base of the checks of loaded configuration: creating one runs its check, which throws when it fails.</summary>
public abstract class ConfigValidator
{
    protected readonly MainCharacterData mainCharacterData;
    protected readonly ConfigManager configManager;

    protected ConfigValidator(MainCharacterData mainCharacterData, ConfigManager configManager)
    {
        this.mainCharacterData = mainCharacterData;
        this.configManager = configManager;
        // Constructing a validator is running it.
#pragma warning disable CA2214
        Validate();
#pragma warning restore CA2214
    }

    protected abstract void Validate();
}

/// <summary>The highest playable adventure node lies on an adventure map and the highest boss node on a boss map.</summary>
public sealed class ValidateGameConfigConstant : ConfigValidator
{
    public ValidateGameConfigConstant(MainCharacterData mainCharacterData, ConfigManager configManager)
        : base(mainCharacterData, configManager)
    {
    }

    protected override void Validate()
    {
        var constants = configManager.Get<GameConfigConstant>().constant;
        var adventure = constants.HighestAdventureStage;
        var adventureMode = DungeonModes.Of(adventure.Map);
        if (adventureMode != DungeonMode.Adventure) throw Wrong(adventure, adventureMode);
        var boss = constants.HighestBossStage;
        var bossMode = DungeonModes.Of(boss.Map);
        if (bossMode != DungeonMode.BossMode) throw Wrong(boss, bossMode);
    }

    private static InvalidOperationException Wrong(MapNodeRef node, DungeonMode mode) =>
        new(" Highest adventure map playable is wrong " + node.Text + " is " + mode);
}

/// <summary>Every key type has a key configuration and a purchase info.</summary>
public sealed class ValidateKeyConfigLogic : ConfigValidator
{
    public ValidateKeyConfigLogic(MainCharacterData mainCharacterData, ConfigManager configManager)
        : base(mainCharacterData, configManager)
    {
    }

    protected override void Validate()
    {
        var keyConfig = configManager.Get<KeyConfig>();
        foreach (var type in KeyModeParser.Parse(Enum.GetNames<KeyMode>()))
        {
            if (keyConfig.GetKeyInfo(type) is null) throw new InvalidOperationException("Not found key config for " + type);
            if (keyConfig.GetPurchaseInfo(type) is null) throw new InvalidOperationException("Not found key purchase info " + type);
        }
    }
}

/// <summary>Every configured game event has readable start and end dates.</summary>
public sealed class ValidateGameEventConfigLogic : ConfigValidator
{
    public ValidateGameEventConfigLogic(MainCharacterData mainCharacterData, ConfigManager configManager)
        : base(mainCharacterData, configManager)
    {
    }

    protected override void Validate()
    {
        foreach (var info in configManager.Get<EventConfig>().AllEvents())
        {
            _ = info.StartDate;
            _ = info.EndDate;
        }
    }
}

/// <summary>Level operations of the result screen and the resources bar.</summary>
public static class LevelUtils
{
    public static readonly IReadOnlyList<int> LEVEL_STEPS = [0, 10, 10];

    /// <summary>The number of levels of the character's group; 1 when the group (or the whole level table) is not there.</summary>
    public static int MaxLevel(ConfigManager configManager, CharacterId character)
    {
        if (!configManager.TryGet<HeroConfig>(out var levels)) return 1;
        var count = levels.LevelCount(character, out var found);
        return found ? count : 1;
    }

    public static bool IsMaxLevel(ConfigManager configManager, CharacterId character, int level) =>
        level == MaxLevel(configManager, character);

    /// <summary>Whole levels plus the fraction of the next, by <see cref="LEVEL_STEPS"/>.</summary>
    public static float LevelFromPoints(int points)
    {
        int remaining = points, whole = 0;
        float fraction = 0f;
        for (int i = 0; i < LEVEL_STEPS.Count; i++)
        {
            int step = LEVEL_STEPS[i];
            if (remaining < step)
            {
                fraction = remaining / (float)step;
            }
            else
            {
                remaining -= step;
                whole = i + 1;
            }
        }
        return whole + fraction;
    }
}

/// <summary>A countdown that calls an action at a fixed interval; at most one call per update.</summary>
public sealed class RepeatTimer
{
    private readonly float _interval;
    private readonly Action _callback;

    public RepeatTimer(float interval, bool fireAtOnce, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _interval = interval;
        _callback = callback;
        Remaining = fireAtOnce ? 0f : interval;
    }

    public float Interval => _interval;
    public float Remaining { get; private set; }

    public void Update(float elapsed)
    {
        Remaining -= elapsed;
        if (Remaining > 0f) return;
        // The overshoot is dropped.
        Remaining = _interval;
        _callback();
    }
}

/// <summary>
/// Every hero of the selection, in order, has its selection entry, its starting resources and its availability
/// entry, and an availability's unlocking dungeon reads as a node; the first gap found fails the check.
/// </summary>
public sealed class CharacterSelectionConfigValidator : ConfigValidator
{
    public CharacterSelectionConfigValidator(MainCharacterData mainCharacterData, ConfigManager configManager)
        : base(mainCharacterData, configManager)
    {
    }

    protected override void Validate()
    {
        var selection = configManager.Get<CharacterSelectionConfig>();
        var init = configManager.Get<CharacterInitConfig>();
        foreach (var hero in Enum.GetValues<HeroType>())
        {
            var groupId = SelectableHeroes.GroupIdOf(hero);
            if (selection.FindSelection(hero) is null) throw new InvalidOperationException("Not found character info in CharacterSelectionConfig " + hero);
            if (init.GetStartRow(groupId) is null) throw new InvalidOperationException("Not found character init for " + hero);
            if (init.FindInfo(groupId) is not { } available) throw new InvalidOperationException("Not found character available info for " + hero);
            if (available.mapRequire is { } require && require != DungeonId.NULL) _ = new DungeonId(require);
        }
    }
}

/// <summary>Runs the configuration checks once the configuration has loaded, and logs what each finds.</summary>
public static class ConfigValidation
{
    /// <summary>Runs every check; returns the failures (each also written to the error log).</summary>
    public static List<string> RunAll(ConfigManager configManager, MainCharacterData? character = null)
    {
        var failures = new List<string>();
        foreach (var (name, check) in Checks(configManager, character)) Run(name, check, failures);
        return failures;
    }

    /// <summary>Runs one check of <see cref="Checks"/>: its line in the log, and its failure added to <paramref name="failures"/>.</summary>
    public static void Run(string name, Action check, List<string> failures)
    {
        try
        {
            check();
            Kelvaron.Engine.Log.Info("Configuration check passed: " + name);
        }
        catch (Exception e)
        {
            failures.Add(name + ":" + e.Message);
            Kelvaron.Engine.Log.Error("Configuration check failed: " + name + ":" + e.Message);
        }
    }

    /// <summary>Every check by name, in the order they run.</summary>
    public static IReadOnlyList<(string Name, Action Check)> Checks(ConfigManager configManager, MainCharacterData? character = null)
    {
        // The checks read only the configuration; a character is passed where one is known.
        var player = character ?? new MainCharacterData();
        return
        [
            (nameof(ValidateGameConfigConstant), () => _ = new ValidateGameConfigConstant(player, configManager)),
            (nameof(ValidateKeyConfigLogic), () => _ = new ValidateKeyConfigLogic(player, configManager)),
            (nameof(ValidateGameEventConfigLogic), () => _ = new ValidateGameEventConfigLogic(player, configManager)),
            (nameof(KV.Feature.D.DailyLoginConfigValidator), () => _ = new KV.Feature.D.DailyLoginConfigValidator(player, configManager)),
            (nameof(global::Tower.ValidateTowerConfigLogic), () => _ = new global::Tower.ValidateTowerConfigLogic(player, configManager)),
            (nameof(KV.Feature.BP.ValidateBattlePassConfigLogic), () => _ = new KV.Feature.BP.ValidateBattlePassConfigLogic(player, configManager)),
            (nameof(CharacterSelectionConfigValidator), () => _ = new CharacterSelectionConfigValidator(player, configManager)),
            (nameof(KV.Feature.E.AscendConfigValidator), () => _ = new KV.Feature.E.AscendConfigValidator(player, configManager)),
            (nameof(KV.Feature.E.EvolveConfigValidator), () => _ = new KV.Feature.E.EvolveConfigValidator(player, configManager)),
            (nameof(KV.Feature.E.DrawConfigValidator), () => _ = new KV.Feature.E.DrawConfigValidator(player, configManager)),
            (nameof(KV.Feature.E.CharacterEquipmentConfigValidator), () => _ = new KV.Feature.E.CharacterEquipmentConfigValidator(player, configManager)),
            (nameof(KV.Feature.E.RecycleConfigValidator), () => _ = new KV.Feature.E.RecycleConfigValidator(player, configManager)),
            (nameof(KV.Feature.E.EquipmentConfigValidator), () => _ = new KV.Feature.E.EquipmentConfigValidator(player, configManager)),
            (nameof(KV.Feature.E.ItemConfigValidator), () => _ = new KV.Feature.E.ItemConfigValidator(player, configManager)),
            (nameof(KV.Feature.BM.BossModeConfigValidator), () => _ = new KV.Feature.BM.BossModeConfigValidator(player, configManager)),
            (nameof(KV.Feature.PO.PotionConfigValidator), () => _ = new KV.Feature.PO.PotionConfigValidator(player, configManager)),
            (nameof(KV.Feature.S.ValidateSkillShardConfigLogic), () => _ = new KV.Feature.S.ValidateSkillShardConfigLogic(player, configManager)),
            (nameof(global::AltarOfDarkness.AltarOfDarknessConfigValidator), () => _ = new global::AltarOfDarkness.AltarOfDarknessConfigValidator(player, configManager)),
        ];
    }
}
