using KV.Combat.Damage;
using KV.Combat.Spawns;
using KV.Combat.Stats;
using KV.Combat.World;

namespace KV.Combat.Commands;

/// <summary>
/// Decides, once per fight before any monster dies, which items the dungeon drops and on which droppable kill, and
/// binds the dispatcher that drops them.
/// </summary>
public sealed class SetupItemDropsCmd : Command
{
    /// <summary>The hero's team: its deaths never drop.</summary>
    public static readonly IReadOnlySet<string> ExcludedGroups = new HashSet<string>(StringComparer.Ordinal) { TeamGroups.A };

    /// <summary>Pickups and other carriers: their deaths never drop.</summary>
    public static readonly IReadOnlySet<int> ExcludedCharacterTypes = new HashSet<int> { 100, 101 };

    public static readonly IReadOnlySet<KV.Config.CharacterRole> ExcludedKinds =
        new HashSet<KV.Config.CharacterRole> { KV.Config.CharacterRole.Environment, KV.Config.CharacterRole.Boss, KV.Config.CharacterRole.Hero };

    [Inject] public ConfigManager ConfigManager { get; set; } = null!;
    [Inject] public EquipmentDropSignal EquipmentDropSignal { get; set; } = null!;

    public override void Execute()
    {
        if (RunningFight.Dungeon(InjectionBinder) is not { } dungeon || RunningFight.World(InjectionBinder) is not { } world)
        {
            Log.Warning("The fight has no dungeon or world: nothing drops");
            return;
        }
        var tables = ConfigManager.Get<HeroAndMonsterConfig>();
        var monsters = InjectionBinder.TryGetInstance<DungeonSpawnConfig>(out var spawns) ? spawns.Data?.MonsterIds() ?? [] : [];
        var excluded = 0;
        foreach (var key in monsters)
        {
            if (ExcludedKinds.Contains(tables.GetConstantStat(new CharacterId(key)).GetRole())) excluded++;
        }
        var damage = world.World.SystemManager.GetSystem<DamageSystem>();
        Stat? dropRate = null;
        if (RunningFight.Hero(InjectionBinder)?.GetComponent<CharacterStats>() is { } stats && stats.TryGetStat(StatType.ItemDropRate, out var stat)) dropRate = stat;
        var dispatcher = new ItemDropDispatcher(dungeon, ConfigManager, monsters.Count - excluded, damage, EquipmentDropSignal, dropRate);
        if (InjectionBinder.HasBinding<ItemDropDispatcher>()) InjectionBinder.Unbind<ItemDropDispatcher>();
        InjectionBinder.Bind<ItemDropDispatcher>().ToValue(dispatcher);
    }
}

/// <summary>The fight's drops: the dungeon's drop rows rolled once, dispatched as equipment drops on their kills.</summary>
public sealed class ItemDropDispatcher
{
    public ItemDropDispatcher(DungeonId dungeonId, ConfigManager configManager, int droppable, DamageSystem? damageSystem,
        EquipmentDropSignal equipmentDropSignal, Stat? itemDropRate)
    {
        DungeonId = dungeonId;
        EquipmentDropSignal = equipmentDropSignal;
        var rows = configManager.TryGet<DungeonRewardConfig>(out var rewards) ? rewards.GetObtainableRewards(dungeonId) : [];
        var entries = new ObtainableReward[rows.Count];
        var rates = new double[rows.Count];
        var counts = new int[rows.Count];
        for (var i = 0; i < rows.Count; i++)
        {
            entries[i] = rows[i];
            rates[i] = rows[i].dropChance;
            counts[i] = rows[i].maxDrop;
        }
        Roller = new ItemDropRoller(entries, rates, counts, itemDropRate, droppable, damageSystem, configManager,
            (item, x, y, group) => equipmentDropSignal.Dispatch(new EquipmentDropRequest(item, x, y, group)));
    }

    public DungeonId DungeonId { get; }
    public EquipmentDropSignal EquipmentDropSignal { get; }
    public ItemDropRoller Roller { get; }
}

/// <summary>
/// Rolls each drop row once at creation (its chance raised by the hero's item drop rate) and assigns each copy to
/// a droppable kill number; then counts droppable kills and drops the copies of each kill, in list order.
/// </summary>
public sealed class ItemDropRoller
{
    public delegate void DropCallback(AbsRewardLogic item, float x, float y, string group);

    private readonly DropCallback _drop;
    private readonly DamageSystem? _damageSystem;
    private bool _listening;
    private readonly List<(int Kill, AbsRewardLogic Item)> _pending = new();
    private int _kills;

    public ItemDropRoller(IReadOnlyList<DungeonRewardEntry> entries, IReadOnlyList<double> rates, IReadOnlyList<int> maxCounts, Stat? itemDropRate,
        int droppable, DamageSystem? damageSystem, ConfigManager configManager, DropCallback drop)
    {
        _drop = drop;
        Droppable = droppable;
        _damageSystem = damageSystem;
        Attach();
        for (var i = 0; i < entries.Count; i++)
        {
            var chance = itemDropRate is null ? rates[i] : (KV.Combat.Damage.StatRead.Value(itemDropRate) + 1.0) * rates[i];
            if (!(chance >= GameRandom.Value)) continue;
            var copies = GameRandom.Range(1, maxCounts[i] + 1);
            if (copies <= 0) continue;
            for (var c = 0; c < copies; c++)
            {
                var kill = GameRandom.Range(1, droppable + 1);
                if (entries[i].CreateRewardLogic(configManager, 0) is { } item) _pending.Add((kill, item));
            }
        }
    }

    public int Droppable { get; }
    public int Kills => _kills;
    public IReadOnlyList<(int Kill, AbsRewardLogic Item)> Pending => _pending;

    public bool IsListening => _listening;

    /// <summary>Listens to the fight's deaths (again, after a resurrection); once at most.</summary>
    public void Attach()
    {
        if (_listening || _damageSystem is null) return;
        _damageSystem.Killing += OnKilling;
        _listening = true;
    }

    /// <summary>Stops listening to the fight's deaths: an ended fight drops nothing more.</summary>
    public void Detach()
    {
        if (!_listening || _damageSystem is null) return;
        _damageSystem.Killing -= OnKilling;
        _listening = false;
    }

    private void OnKilling(object? sender, DeathEventArgs e)
    {
        try
        {
            OnDeath(e.Victim);
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
    }

    /// <summary>Counts the death when it is droppable, and drops the copies assigned to that kill.</summary>
    public void OnDeath(Entity dead)
    {
        if (ExcludedByGroup(dead.Group)) return;
        if (dead.GetComponent<SkillComponent>() is not { } skills) return;
        var id = skills.CharacterId();
        if (SetupItemDropsCmd.ExcludedCharacterTypes.Contains(id.GroupId)) return;
        var kind = dead.GetComponent<CharacterStats>()?.CharacterConfig.GetRole();
        if (kind is { } k && SetupItemDropsCmd.ExcludedKinds.Contains(k)) return;
        if (!RunningFight.SpawnedByDungeon(dead)) return;
        var at = dead.CharacterOfOrNull()?.Position() ?? dead.GetComponent<KV.Movement.CharacterMovement>()?.Position ?? default;
        _kills++;
        for (var i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Kill == _kills) _drop(_pending[i].Item, at.X, at.Y, dead.Group);
        }
    }

    private static bool ExcludedByGroup(string group) => SetupItemDropsCmd.ExcludedGroups.Contains(group);
}
