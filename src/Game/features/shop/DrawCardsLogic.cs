using KV.Core.Prefs;
using KV.Feature.E;

namespace KV.Feature.S;

/// <summary>
/// Turns a draw of N cards from one banner into N equipment rewards. Every card walks the tiers from legendary down
/// and ends in the first tier whose roll hits; the common tier always hits. The pity and rotation counters live in
/// the banner's <see cref="BannerDrawState"/>, so they carry over between draws. Rolls come from the shared
/// generator, which the draw command seeds first.
/// </summary>
public sealed class DrawCardsLogic
{
    private IRandom _random = new DefaultRandom();

    public IRandom Random => _random;

    /// <summary>Exactly <paramref name="quantity"/> rewards in draw order, each generated for the player's character.</summary>
    public List<AbsRewardLogic> Generate(BannerCategory category, int quantity, MainCharacterData player, ConfigManager config)
    {
        var rewards = new List<AbsRewardLogic>();
        if (quantity <= 0) return rewards;
        var table = config.Get<ShopCardConfig>();
        var constants = table.Constants ?? throw new InvalidOperationException("Not found card shop constant");
        if (constants.usePseudoRandom) _random = new PseudoRandom();
        var banner = table.GetBanner(category) ?? throw new InvalidOperationException("Not found banner info for " + category);
        var total = banner.commonRate + banner.magicRate + banner.epicRate + banner.legendaryRate;
        var state = player.ShopData.GetDrawState(category);
        var context = new DrawContext(category, player, config, table, state, _random);

        DrawTier[] tiers =
        [
            new LegendaryTier(context, banner.legendaryRate / total, banner.LegendaryPools(), constants.legendaryPity),
            new EpicTier(context, banner.epicRate / total, banner.EpicPools(), constants.epicPity),
            new MagicTier(context, banner.commonRate > 0 ? banner.magicRate / total : 1f, banner.MagicPools()),
            new CommonTier(context, banner.CommonPools()),
        ];

        for (var card = 0; card < quantity; card++)
        {
            foreach (var tier in tiers)
            {
                if (tier.TryDraw() is { } reward)
                {
                    rewards.Add(reward);
                    tier.OnHit();
                    break;
                }
                tier.OnMiss();
            }
        }
        return rewards;
    }
}

/// <summary>What every tier of one generation shares.</summary>
internal sealed record DrawContext(BannerCategory Category, MainCharacterData Player, ConfigManager Config, ShopCardConfig Table,
    BannerDrawState State, IRandom Random)
{
    public string CharacterId => EquipmentUtilities.CharacterOf(Player).Text;

    public ItemPoolInfo Pool(BannerPoolType pool) =>
        Table.GetPool(pool) ?? throw new InvalidOperationException("Not found pool info for " + pool);
}

/// <summary>One rarity tier of a banner: its probability, its pools and its miss counter.</summary>
internal abstract class DrawTier(DrawContext context, float probability, List<BannerPoolType> pools)
{
    protected DrawContext Context { get; } = context;
    protected float Probability { get; } = probability;
    protected List<BannerPoolType> Pools { get; } = pools;

    public abstract AbsRewardLogic? TryDraw();
    public abstract void OnHit();
    public abstract void OnMiss();

    /// <summary>
    /// The n-th attempt since the last hit succeeds when a uniform number falls below the chance. A certain
    /// probability (a reached pity, a banner without commons) always hits: the pseudo-random constant of 1 lies
    /// just below 1, and the uniform number may reach 1.
    /// </summary>
    protected bool Roll(float p, int n)
    {
        var u = GameRandom.Range(0f, 1f);
        return p >= 1f || u < Context.Random.Random(p, n);
    }

    /// <summary>With a pity, the attempt at the pity count (and after) is certain.</summary>
    protected bool RollWithPity(int misses, int pity)
    {
        var n = misses + 1;
        return Roll(n < pity ? Probability : 1f, n);
    }

    protected AbsRewardLogic DrawObscure()
    {
        if (Pools.Count == 0) throw new InvalidOperationException("An empty pool list in banner " + Context.Category);
        var pool = Pools[GameRandom.Range(0, Pools.Count)];
        return new ObscureRewardLogic(Context.Pool(pool).itemId, 1, false).Generate(Context.CharacterId, Context.Config);
    }
}

internal sealed class LegendaryTier(DrawContext context, float probability, List<BannerPoolType> pools, int pity)
    : DrawTier(context, probability, pools)
{
    public override AbsRewardLogic? TryDraw()
    {
        if (!RollWithPity(Context.State.legendaryMisses, pity)) return null;
        var pool = PickPool();
        var reward = BuildReward(pool, out var entry);
        OnDrop(pool, reward, entry);
        return reward;
    }

    public override void OnHit() => Context.State.legendaryMisses = 0;
    public override void OnMiss() => Context.State.legendaryMisses++;

    /// <summary>A pool of the rotation not yet hit in this cycle; the full list once every pool was hit.</summary>
    private BannerPoolType PickPool()
    {
        if (Pools.Count == 0) throw new InvalidOperationException("An empty legendary pool list in banner " + Context.Category);
        var remaining = new List<BannerPoolType>(Pools);
        foreach (var hit in Context.State.LegendaryCycle) remaining.Remove(hit);
        if (remaining.Count == 0) remaining = new List<BannerPoolType>(Pools);
        return remaining[GameRandom.Range(0, remaining.Count)];
    }

    private AbsRewardLogic BuildReward(BannerPoolType pool, out EquipmentRewardInfo? entry)
    {
        var itemId = Context.Pool(pool).itemId;
        entry = Context.Config.Get<RewardConfig>().GetEquipmentReward(itemId)
                ?? throw new InvalidOperationException("Not found equipment for id " + itemId + " in " + pool);
        var slots = entry.typeRates;
        if (pool == BannerPoolType.ExclusiveLegendaryArmor)
        {
            var taken = Context.State.ExclusiveSlots;
            var open = entry.TypeRates().Where(r => !taken.Contains(r.Key)).Select(r => r.ToString()).ToList();
            if (open.Count > 0) slots = open;
        }
        var copy = new EquipmentRewardInfo
        {
            id = entry.id, name = entry.name, rarity = entry.rarity, typeRates = new List<string>(slots),
            rarityRates = new List<string>(entry.rarityRates), gradeRates = new List<string>(entry.gradeRates),
            visualIdRates = new List<string>(entry.visualIdRates),
        };
        return new RandomEquipmentRewardLogic(copy).Generate(Context.CharacterId, Context.Config);
    }

    private void OnDrop(BannerPoolType pool, AbsRewardLogic reward, EquipmentRewardInfo? entry)
    {
        var cycle = Context.State.LegendaryCycle;
        cycle.Add(pool);
        if (pool is BannerPoolType.ExclusiveLegendaryWeapon or BannerPoolType.ExclusiveLegendaryArmor) cycle.Clear();
        if (cycle.Count >= Pools.Count) cycle.Clear();

        if (reward is EquipmentRewardLogic equipment && pool == BannerPoolType.ExclusiveLegendaryArmor && entry is not null)
        {
            var slots = Context.State.ExclusiveSlots;
            slots.Add(equipment.EquipmentConfigId.Slot);
            if (slots.Count >= entry.TypeRates().Length) slots.Clear();
        }
    }
}

internal sealed class EpicTier(DrawContext context, float probability, List<BannerPoolType> pools, int pity)
    : DrawTier(context, probability, pools)
{
    public override AbsRewardLogic? TryDraw() => RollWithPity(Context.State.epicMisses, pity) ? DrawObscure() : null;
    public override void OnHit() => Context.State.epicMisses = 0;
    public override void OnMiss() => Context.State.epicMisses++;
}

internal sealed class MagicTier(DrawContext context, float probability, List<BannerPoolType> pools)
    : DrawTier(context, probability, pools)
{
    public override AbsRewardLogic? TryDraw() => Roll(Probability, Context.State.magicMisses + 1) ? DrawObscure() : null;
    public override void OnHit() => Context.State.magicMisses = 0;
    public override void OnMiss() => Context.State.magicMisses++;
}

internal sealed class CommonTier(DrawContext context, List<BannerPoolType> pools) : DrawTier(context, 1f, pools)
{
    public override AbsRewardLogic? TryDraw() => DrawObscure();
    public override void OnHit() { }
    public override void OnMiss() { }
}
