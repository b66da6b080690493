/*
 * Turns gem rewards into gems in the player's storage and into the texts and icons that show them.
 * A fixed reward already knows its gem kind and is its own result, while a random one draws a stat
 * and a rarity by weight and wraps them in a fixed reward, to which it hands the granting. The
 * draw happens once and is kept, so generating first and granting later yield the same gem. Before
 * the draw only a general look can be shown, chosen from the shapes the definition may give.
 */
using KV.Feature.E;
using KV.Skills.Utilities;

namespace Gem;

/// <summary>The look of a random gem: icon, name, type and description.</summary>
public interface IVisualInfo
{
    string IconName();
    string Name();
    string Desc();
    string Type();
}

/// <summary>A look whose texts are the lines of one translated full description.</summary>
public abstract class FullDescVisualInfo(string icon, string key) : IVisualInfo
{
    public string IconName() => icon;
    /// <summary>
    /// The three texts are parts of one translated string, which is looked up again on each call
    /// rather than kept.
    /// </summary>
    public string Name() => TextUtils.GetFullDescPart(LocalizedTerms.Resolve(key), FullDescIndex.Name);
    public string Type() => TextUtils.GetFullDescPart(LocalizedTerms.Resolve(key), FullDescIndex.Type);
    public string Desc() => TextUtils.GetFullDescPart(LocalizedTerms.Resolve(key), FullDescIndex.Desc);
}

public sealed class TriangleVisualInfo() : FullDescVisualInfo("icon_gemShape_triangle", "RANDOM_GEM_SHAPE_TRIANGLE_FULL_DESC");
public sealed class SquareVisualInfo() : FullDescVisualInfo("icon_gemShape_square", "RANDOM_GEM_SHAPE_SQUARE_FULL_DESC");
public sealed class PentagonVisualInfo() : FullDescVisualInfo("icon_gemShape_pentagon", "RANDOM_GEM_SHAPE_PENTAGON_FULL_DESC");
/// <summary>
/// Stands in when no single shape describes the random gem: the definition mixes shapes, has no
/// valid stat entry, or could not be found.
/// </summary>
public sealed class DefaultVisualInfo() : FullDescVisualInfo("icon_gemShape_all", "RANDOM_GEM_FULL_DESC");

/// <summary>A fixed gem reward: its kind, how many, and the level its look shows.</summary>
[ClassAlias("GemRewardLogic")]
public sealed class GemRewardLogic : AbsRewardLogic
{
    /// <summary>
    /// Starts as an empty id so that a reward built without arguments still holds an object here.
    /// </summary>
    [JsonMember] private GemId gemId = new();
    [JsonMember] private int quantity;
    [JsonMember] private int level;

    public GemRewardLogic() { }

    public GemRewardLogic(GemId gemId, int quantity, int level = 0)
    {
        this.gemId = gemId;
        this.quantity = quantity;
        this.level = level;
    }

    public GemId GetGemId() => gemId;

    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    /// <summary>
    /// Adds the gems through the gem command; what was added is this reward, or nothing when the full storage took
    /// none (so a reward popup never shows gems that did not arrive).
    /// </summary>
    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        // The signal returns no result, so success is read from the total before and after. With
        // room for 300 gems and 299 owned, a grant of 5 adds all five and returns this reward;
        // with 300 owned nothing is added and null comes back. The command must therefore have run
        // by the time Dispatch returns.
        var before = GemUtils.GetTotalGemCount(character);
        binder.GetInstance<AddGemSignal>().Dispatch(gemId, quantity);
        return GemUtils.GetTotalGemCount(character) > before ? this : null;
    }

    public override int Quantity() => quantity;

    public override void IncreaseQuantity(int amount) => quantity += amount;

    /// <summary>
    /// Stat and rarity alone decide; level, quantity and the flag play no part.
    /// </summary>
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) =>
        other is GemRewardLogic g && g.gemId.Rarity == gemId.Rarity && g.gemId.StatType == gemId.StatType;

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new GemRewardVisualInfo(gemId, quantity, level, config);

    public sealed class GemRewardVisualInfo : AbsVisualInfo
    {
        private readonly GemId gemId;
        private readonly int quantity;
        private readonly ConfigManager configManager;
        private readonly string lbLevel;

        public GemRewardVisualInfo(GemId gemId, int quantity, int level, ConfigManager configManager)
        {
            this.gemId = gemId;
            this.quantity = quantity;
            this.configManager = configManager;
            // Worked out once, at construction: level 0 gives an empty text, level 3 gives "Lv.3",
            // and the highest level of the rarity gives "MAX".
            lbLevel = GemUtils.GetLevelText(gemId, level, configManager, false, true, false);
        }

        public override string IconName() => GemUtils.GetGemIcon(gemId, configManager);
        public override string IconAtlasName() => "GemIcon";
        public override Rarity Rarity() => gemId.Rarity;
        public override string Name() => GemUtils.GetGemName(gemId);
        public override string ItemType() => TextUtils.GetFullDescPart(LocalizedTerms.Resolve("GEM_FULL_DESC"), FullDescIndex.Type);

        public override string Desc()
        {
            // The translated description is a format string: {0} receives the stat value and {1}
            // the stat's name, so translations must keep both places.
            var format = TextUtils.GetFullDescPart(LocalizedTerms.Resolve("GEM_FULL_DESC"), FullDescIndex.Desc);
            var value = EquipmentUtilities.GetStatValueText(GemUtils.GetValue(gemId, 0, configManager), gemId.StatType, true);
            return string.Format(CultureInfo.CurrentCulture, format, value, EquipmentUtilities.GetStatName(gemId.StatType));
        }

        public override string BottomLeftText() => lbLevel;
        public override string BottomCenterText() => QuantityText(quantity);
        public override int IconHeight() => 80;
        public override int Star() => (int)gemId.Rarity;
    }

    /// <summary>
    /// Groups digits from 1000 up, so 999 stays "999" and 1500 becomes "1,500" where the culture
    /// groups with commas. Zero has to take the plain branch, because "#,#" would print it as an
    /// empty text.
    /// </summary>
    public static string QuantityText(int quantity) =>
        quantity < 1000 ? quantity.ToString(CultureInfo.CurrentCulture) : quantity.ToString("#,#", CultureInfo.CurrentCulture);
}

/// <summary>A random gem reward: one gem kind drawn once from a random gem definition, by weight.</summary>
public sealed class RandomGemRewardLogic : AbsRewardLogic
{
    [JsonMember] private int value;
    /// <summary>
    /// The key by which Info finds the definition again when the reward was not built from one;
    /// value and this id are the members marked for JSON, the definition and the drawn gem are not.
    /// </summary>
    [JsonMember] private int definitionId;
    private GemRewardInfo? gemRewardInfo;
    private GemRewardLogic? ret;

    public RandomGemRewardLogic() { }

    public RandomGemRewardLogic(GemRewardInfo gemRewardInfo, int quantity)
    {
        this.gemRewardInfo = gemRewardInfo;
        definitionId = gemRewardInfo.id;
        value = quantity;
    }

    public GemRewardLogic? Drawn => ret;

    /// <summary>
    /// Draws on the first call and returns the same gem reward afterwards; the character id has no
    /// influence. A missing definition, or rates from which no stat or rarity can be picked, throws
    /// instead of giving an empty reward.
    /// </summary>
    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config)
    {
        if (ret is not null) return ret;
        var info = Info(config) ?? throw new InvalidOperationException("Random gem reward " + definitionId + " has no definition");
        var stat = EquipmentUtilities.PickByRate(info.TypeRates());
        var rarity = EquipmentUtilities.PickByRate(info.RarityRates());
        if (stat is null || rarity is null) throw new InvalidOperationException("Random gem reward " + info.id + " has nothing to draw");
        // The shape is not drawn: it follows from the stat through the gem table, with Triangle
        // for a stat that has no record there.
        var gemId = new GemId(stat.Key, rarity.Key, GemUtils.GetGemShape(stat.Key, config));
        // The amount is copied into the drawn reward here, at level 0, so value counts for the
        // grant as it stands at the moment of the draw.
        ret = new GemRewardLogic(gemId, value, 0);
        return ret;
    }

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        // Draws now if nobody called Generate before. The result is the drawn gem's reward, not
        // this one, so the caller sees the actual gem, or null when the storage took none.
        if (ret is null) Generate(EquipmentUtilities.CharacterOf(character).Text, binder.GetInstance<ConfigManager>());
        return ret!.AddRewardToInventory(character, source, binder);
    }

    public override int Quantity() => value;

    public override void IncreaseQuantity(int amount) => value += amount;

    /// <summary>
    /// Two random rewards match only when the caller sets the flag and both name the same
    /// definition; what either has drawn is not compared.
    /// </summary>
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => flag && other is RandomGemRewardLogic r && r.definitionId == definitionId;

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) =>
        new RandomGemRewardVisualInfo(Info(config), Quantity(), config);

    /// <summary>
    /// Keeps the definition once found. While the reward table is absent or has no such id the
    /// result is null and the next call looks again.
    /// </summary>
    private GemRewardInfo? Info(ConfigManager config) =>
        gemRewardInfo ??= config.TryGet<RewardConfig>(out var rewards) ? rewards.GetGemReward(definitionId) : null;

    public sealed class RandomGemRewardVisualInfo(GemRewardInfo? gemRewardInfo, int quantity, ConfigManager configManager) : AbsVisualInfo
    {
        /// <summary>
        /// A missing definition gets the general look here, whereas Generate would throw, so the
        /// reward can still be displayed.
        /// </summary>
        private readonly IVisualInfo look = gemRewardInfo is null ? new DefaultVisualInfo() : GemUtils.GetGemRewardVisualInfo(gemRewardInfo, configManager);

        public override string IconName() => look.IconName();
        public override string IconAtlasName() => "IconAtlas";
        /// <summary>
        /// Takes the first listed rarity of the definition, not the likeliest or the drawn one, and
        /// Common when there is none.
        /// </summary>
        public override Rarity Rarity() => gemRewardInfo?.RarityRates().FirstOrDefault()?.Key ?? KV.Config.Rarity.Common;
        public override string Name() => look.Name();
        public override string ItemType() => look.Type();
        public override string Desc() => look.Desc();
        public override string BottomCenterText() => GemRewardLogic.QuantityText(quantity);
    }
}
