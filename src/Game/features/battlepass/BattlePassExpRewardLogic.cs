/*
 * Carries an amount of battle-pass experience through the general reward calls. Granting it
 * changes no player data here: the amount and its source go out through AddBattlePassExpSignal.
 * The nested visual info gives the same amount an icon and texts for display.
 */
using KV.Feature.E;

namespace KV.Feature.BP;

/// <summary>
/// Battle-pass experience as a reward: granting it hands the amount and its source to the add-experience command.
/// The reward popup never lists it; the battle pass screens show the gain.
/// </summary>
[ClassAlias("BattlePassExpRewardLogic")]
public sealed class BattlePassExpRewardLogic : AbsRewardLogic, IUnreportedReward
{
    [JsonMember] public int exp;

    public BattlePassExpRewardLogic() { }

    public BattlePassExpRewardLogic(int amount) => exp = amount;

    /// <summary>
    /// Nothing is rolled and the character plays no part, so the same instance comes back; raising
    /// the result's quantity changes this object too.
    /// </summary>
    public override AbsRewardLogic Generate(string characterConfigId, ConfigManager config) => this;

    public override AbsRewardLogic? AddRewardToInventory(MainCharacterData character, RewardSource source, IInjectionBinder binder)
    {
        binder.GetInstance<AddBattlePassExpSignal>().Dispatch(exp, source);
        return this;
    }

    public override int Quantity() => exp;
    public override void IncreaseQuantity(int amount) => exp += amount;
    /// <summary>
    /// The type alone decides, since the amount is the only state: 50 and 30 count as the same and
    /// IncreaseQuantity makes them 80.
    /// </summary>
    public override bool IsSameInfo(AbsRewardLogic other, bool flag) => other.GetType() == GetType();

    public override AbsVisualInfo RewardVisualInfo(MainCharacterData character, ConfigManager config) => new ExpVisualInfo(exp);

    public sealed class ExpVisualInfo(int completionPoint) : AbsVisualInfo
    {
        /// <summary>
        /// Name, item type and description share this term, told apart by index 0, 1 and 2.
        /// </summary>
        private const string Term = "BATTLE_PASS_EXP_FULL_DESC";

        public int CompletionPoint => completionPoint;
        public override string IconName() => "icon_battlePassExp";
        public override string IconAtlasName() => "IconAtlas";
        public override Rarity Rarity() => (Rarity)2;
        public override string Name() => RewardTexts.Line(Term, 0);
        public override string ItemType() => RewardTexts.Line(Term, 1);
        public override string Desc() => RewardTexts.Line(Term, 2);
        public override string BottomCenterText() => RewardTexts.FormatAmount(completionPoint);
    }
}
