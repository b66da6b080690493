namespace KV.ES;

/// <summary>
/// The player's use of the game's systems between fights: events named "Coreloop_…", each sent at once. The sender
/// builds the bag it starts from (the common parameter set or the character snapshot) and the operation appends the
/// event's own keys.
/// </summary>
public sealed class CoreloopMetrics
{
    public const string EquipEquipmentEvent = "Coreloop_EquipEquipment";
    public const string PopUpEquipEquipmentEvent = "Coreloop_PopUpEquipEquipment";
    public const string UpgradeEquipmentEvent = "Coreloop_UpgradeEquipment";
    public const string LimitBreakEquipmentEvent = "Coreloop_LimitBreakEquipment";
    public const string AscendEquipmentEvent = "Coreloop_AscendEquipment";
    public const string EvolveEquipmentEvent = "Coreloop_EvolveEquipment";
    public const string ClaimDailyLoginEvent = "Coreloop_ClaimDailyLogin";
    public const string ViewEventFirstTimeEvent = "Coreloop_ViewEventFirstTime";
    public const string OpenKeyPopUpFirstTimeEvent = "Coreloop_OpenKeyPopUpFirstTime";
    public const string PurchaseKeyEvent = "Coreloop_PurchaseKey";
    public const string PurchaseBossShopEvent = "Coreloop_PurchaseBossShop";
    public const string PurchaseTowerShopEvent = "Coreloop_PurchaseTowerShop";
    public const string PurchaseWorkShopEvent = "Coreloop_PurchaseWorkShop";
    public const string OpenWorkShopFirstTimeEvent = "Coreloop_OpenWorkShopFirstTime";
    public const string OpenIapShopFirstTimeEvent = "Coreloop_OpenIapShopFirstTime";
    public const string ViewShopCardFirstTimeEvent = "Coreloop_ViewShopCardFirstTime";
    public const string OpenTowerShopFirstTimeEvent = "Coreloop_OpenTowerShopFirstTime";
    public const string RecycleEquipmentEvent = "Coreloop_RecycleEquipment";
    public const string EquipMasteryEvent = "Coreloop_EquipMastery";
    public const string UpgradeMasteryEvent = "Coreloop_UpgradeMastery";
    public const string EquipPotionEvent = "Coreloop_EquipPotion";
    public const string OpenShopCardEvent = "Coreloop_OpenShopCard";
    public const string ViewInventoryFirstTimeEvent = "Coreloop_ViewInventoryFirstTime";
    public const string ViewEquipmentFirstTimeEvent = "Coreloop_ViewEquipmentFirstTime";
    public const string ViewSkillFirstTimeEvent = "Coreloop_ViewSkillFirstTime";
    public const string ViewSecretMissionFirstTimeEvent = "Coreloop_ViewSecretMissionFirstTime";
    public const string ViewMasteryFirstTimeEvent = "Coreloop_ViewMasteryFirstTime";
    public const string ViewGemFirstTimeEvent = "Coreloop_ViewGemFirstTime";
    public const string BuyPremiumBattlePassEvent = "Coreloop_BuyPremiumBattlePass";
    public const string FirstTimeBuyLevelBattlePassEvent = "Coreloop_FirstTimeBuyLevelBattlePass";
    public const string LevelUpBattlePassEvent = "Coreloop_LevelUpBattlePass";
    public const string PlaySecretMissionEvent = "Coreloop_PlaySecretMission";
    public const string CompleteSecretMissionEvent = "Coreloop_CompleteSecretMission";
    public const string ViewQuestFirstTimeEvent = "Coreloop_ViewQuestFirstTime";
    public const string ViewMainQuestFirstTimeEvent = "Coreloop_ViewMainQuestFirstTime";
    public const string ClaimMainQuestEvent = "Coreloop_ClaimMainQuest";
    public const string ClaimDailyChestEvent = "Coreloop_ClaimDailyChest";
    public const string ClaimQuestBattlePassEvent = "Coreloop_ClaimQuestBattlePass";
    public const string OpenBossShopFirstTimeEvent = "Coreloop_OpenBossShopFirstTime";
    public const string ViewShardFirstTimeEvent = "Coreloop_ViewShardFirstTime";
    public const string EquipShardEvent = "Coreloop_EquipShard";
    public const string UpgradeShardEvent = "Coreloop_UpgradeShard";
    public const string SwapSkillEvent = "Coreloop_SwapSkill";
    public const string PurchaseIapEvent = "Coreloop_PurchaseIap";

    /// <summary>How many shard equips and upgrades a character reports at most.</summary>
    public const int ShardEventsPerCharacter = 50;

    private readonly MetricsTracker _tracker;

    public CoreloopMetrics(MetricsTracker tracker) => _tracker = tracker;

    /// <summary>The hero, play time in whole minutes, level, highest nodes and the known retention codes.</summary>
    public MetricParameters CommonParameters(MainCharacterData player) => ProgressParameters.CommonParameters(player);

    public void ViewInventoryFirstTime(MetricParameters bag) => Send(ViewInventoryFirstTimeEvent, bag);

    /// <summary>The first look at an item's details; "type" is the item's slot.</summary>
    public void ViewEquipmentFirstTime(MetricParameters bag, EquipmentSlot slot) => Send(ViewEquipmentFirstTimeEvent, WithType(bag, slot));

    public void ViewSkillFirstTime(MetricParameters bag) => Send(ViewSkillFirstTimeEvent, bag);

    public void ViewSecretMissionFirstTime(MetricParameters bag) => Send(ViewSecretMissionFirstTimeEvent, bag);

    public void ViewMasteryFirstTime(MetricParameters bag) => Send(ViewMasteryFirstTimeEvent, bag);

    /// <summary>The first look at a gem; "type" is the name of the gem's stat.</summary>
    public void ViewGemFirstTime(MetricParameters bag, ItemStatType gemStat) => Send(ViewGemFirstTimeEvent, bag.AddText("type", gemStat.ToString()));

    public void EquipEquipment(MetricParameters bag, EquipmentSlot slot) => Send(EquipEquipmentEvent, WithType(bag, slot));

    public void PopUpEquipEquipment(MetricParameters bag) => Send(PopUpEquipEquipmentEvent, bag);

    public void UpgradeEquipment(MetricParameters bag, EquipmentSlot slot) => Send(UpgradeEquipmentEvent, WithType(bag, slot));

    public void LimitBreakEquipment(MetricParameters bag, EquipmentSlot slot) => Send(LimitBreakEquipmentEvent, WithType(bag, slot));

    public void AscendEquipment(MetricParameters bag, EquipmentSlot slot) => Send(AscendEquipmentEvent, WithType(bag, slot));

    public void EvolveEquipment(MetricParameters bag, EquipmentSlot slot) => Send(EvolveEquipmentEvent, WithType(bag, slot));

    /// <summary>A daily login reward claimed.</summary>
    public void ClaimDailyLogin(MetricParameters bag) => Send(ClaimDailyLoginEvent, bag);

    /// <summary>The account's first look at the event screen.</summary>
    public void ViewEventFirstTime(MetricParameters bag) => Send(ViewEventFirstTimeEvent, bag);

    /// <summary>The account's first key purchase popup; "type" is the resource's name.</summary>
    public void OpenKeyPopUpFirstTime(MetricParameters bag, string resource) => Send(OpenKeyPopUpFirstTimeEvent, bag.AddText("type", resource));

    /// <summary>Stamina, tower keys or boss keys bought; "type" is the resource's name.</summary>
    public void PurchaseKey(MetricParameters bag, string resource) => Send(PurchaseKeyEvent, bag.AddText("type", resource));

    /// <summary>A purchase in the boss shop; "id" is the bought item's key.</summary>
    public void PurchaseBossShop(MetricParameters bag, string id) => Send(PurchaseBossShopEvent, bag.AddText("id", id));

    public void PurchaseTowerShop(MetricParameters bag, string id) => Send(PurchaseTowerShopEvent, bag.AddText("id", id));

    public void PurchaseWorkShop(MetricParameters bag, string id) => Send(PurchaseWorkShopEvent, bag.AddText("id", id));

    /// <summary>The account's first look at the workshop.</summary>
    public void OpenWorkShopFirstTime(MetricParameters bag) => Send(OpenWorkShopFirstTimeEvent, bag);

    /// <summary>The account's first look at the store of real-money packs.</summary>
    public void OpenIapShopFirstTime(MetricParameters bag) => Send(OpenIapShopFirstTimeEvent, bag);

    /// <summary>The account's first look at the card shop.</summary>
    public void ViewShopCardFirstTime(MetricParameters bag) => Send(ViewShopCardFirstTimeEvent, bag);

    /// <summary>The account's first look at the tower shop.</summary>
    public void OpenTowerShopFirstTime(MetricParameters bag) => Send(OpenTowerShopFirstTimeEvent, bag);

    public void RecycleEquipment(MetricParameters bag) => Send(RecycleEquipmentEvent, bag);

    /// <summary>Placing a gem; "type" is the name of the gem's stat.</summary>
    public void EquipMastery(MetricParameters bag, ItemStatType gemStat) => Send(EquipMasteryEvent, bag.AddText("type", gemStat.ToString()));

    public void UpgradeMastery(MetricParameters bag, ItemStatType gemStat) => Send(UpgradeMasteryEvent, bag.AddText("type", gemStat.ToString()));

    /// <summary>Equipping a potion; "type" is the potion's name.</summary>
    public void EquipPotion(MetricParameters bag, string potionType) => Send(EquipPotionEvent, bag.AddText("type", potionType));

    /// <summary>Drawing a card pack; "type" is its kind.</summary>
    public void OpenShopCard(MetricParameters bag, string packKind) => Send(OpenShopCardEvent, bag.AddText("type", packKind));

    /// <summary>The premium pass bought; "remainingDays" is -1 when no battle-pass event runs.</summary>
    public void BuyPremiumBattlePass(MetricParameters bag, long remainingDays) =>
        Send(BuyPremiumBattlePassEvent, bag.AddLong("remainingDays", remainingDays));

    public void FirstTimeBuyLevelBattlePass(MetricParameters bag, long remainingDays) =>
        Send(FirstTimeBuyLevelBattlePassEvent, bag.AddLong("remainingDays", remainingDays));

    /// <summary>A battle-pass level reached.</summary>
    public void LevelUpBattlePass(MetricParameters bag) => Send(LevelUpBattlePassEvent, bag);

    /// <summary>A first view of the quest screen, or of its main-quest tab (<paramref name="name"/> says which).</summary>
    public void ViewQuestFirstTime(MetricParameters bag, string name) => Send(name, bag);

    public void ClaimMainQuest(MetricParameters bag) => Send(ClaimMainQuestEvent, bag);

    /// <summary>A daily completion-point chest claimed; "chestOrder" is the points it needs.</summary>
    public void ClaimDailyChest(MetricParameters bag, int threshold) => Send(ClaimDailyChestEvent, bag.AddLong("chestOrder", threshold));

    /// <summary>One battle-pass quest claimed (the bag carries the season and pass level), with its id and its experience.</summary>
    public void ClaimQuestBattlePass(MetricParameters bag, int questId, long exp) =>
        Send(ClaimQuestBattlePassEvent, bag.AddText("id", questId.ToString(System.Globalization.CultureInfo.InvariantCulture)).AddLong("exp", exp));

    public void OpenBossShopFirstTime(MetricParameters bag) => Send(OpenBossShopFirstTimeEvent, bag);

    public void ViewShardFirstTime(MetricParameters bag) => Send(ViewShardFirstTimeEvent, bag);

    /// <summary>A skill shard equipped; "id" is the name of the skill slot it strengthens.</summary>
    public void EquipShard(MetricParameters bag, SkillType slot) => Send(EquipShardEvent, bag.AddText("id", slot.ToString()));

    public void UpgradeShard(MetricParameters bag, SkillType slot) => Send(UpgradeShardEvent, bag.AddText("id", slot.ToString()));

    /// <summary>Two skills swapped; "id" is the id text of the skill put in.</summary>
    public void SwapSkill(MetricParameters bag, string skillId) => Send(SwapSkillEvent, bag.AddText("id", skillId));

    /// <summary>A completed real-money purchase; "id" is the store product id.</summary>
    public void PurchaseIap(MetricParameters bag, string productId) => Send(PurchaseIapEvent, bag.AddText("id", productId));

    /// <summary>A secret mission started; "node" is the mission's node code (made of its map, node and difficulty).</summary>
    public void PlaySecretMission(MetricParameters bag, DungeonId node) => Send(PlaySecretMissionEvent, bag.AddNode(node));

    public void CompleteSecretMission(MetricParameters bag, DungeonId node) => Send(CompleteSecretMissionEvent, bag.AddNode(node));

    private static MetricParameters WithType(MetricParameters bag, EquipmentSlot slot) => bag.AddText("type", slot.ToString());

    private void Send(string name, MetricParameters bag) => _tracker.Track(name, bag);
}

/// <summary>Rewarded videos and what follows a top-up: events named "ShopAndIap_…", each sent at once.</summary>
public sealed class ShopAndIapMetrics
{
    public const string WatchVideoEvent = "ShopAndIap_WatchVideo";
    public const string CompleteVideoEvent = "ShopAndIap_CompleteVideo";
    public const string VideoCoinSpentEvent = "ShopAndIap_VideoCoinSpent";
    public const string FirstActionAfterTopUpDiamondEvent = "ShopAndIap_FirstActionAfterTopUpDiamond";

    private readonly MetricsTracker _tracker;

    public ShopAndIapMetrics(MetricsTracker tracker) => _tracker = tracker;

    /// <summary>The same common parameter set the core-loop events start from.</summary>
    public MetricParameters CommonParameters(MainCharacterData player) => _tracker.Coreloop.CommonParameters(player);

    /// <summary>An ad about to be asked for: the common set and the node last started.</summary>
    public void WatchVideo(MainCharacterData player) => _tracker.Track(WatchVideoEvent, VideoBag(player));

    /// <summary>A rewarded video that played to its end.</summary>
    public void CompleteVideo(MainCharacterData player) => _tracker.Track(CompleteVideoEvent, VideoBag(player));

    /// <summary>Video coins spent: the common set, the node last started and the spend reason's name.</summary>
    public void VideoCoinSpent(MainCharacterData player, SpendReason reason) => _tracker.Track(VideoCoinSpentEvent, VideoBag(player).AddReason(reason));

    /// <summary>The account's first action after topping up diamonds, appended to the sender's bag as "source".</summary>
    public void FirstActionAfterTopUpDiamond(MetricParameters bag, string action) =>
        _tracker.Track(FirstActionAfterTopUpDiamondEvent, bag.AddSource(action));

    /// <summary>The common set, then "node" of the character's last started dungeon (left out when there is none).</summary>
    private static MetricParameters VideoBag(MainCharacterData player)
    {
        var bag = ProgressParameters.CommonParameters(player);
        if (player.LastDungeonPlayed is { } node) bag.AddNode(node);
        return bag;
    }
}

/// <summary>Events about the game's own machinery ("Sys_…"): how each write of the player's save went.</summary>
public sealed class SystemMetrics
{
    public const string SaveEvent = "Sys_Save";
    public const string SaveStepEvent = "Sys_SaveStep";
    public const string Successful = "Successful";
    public const string Failed = "Failed";

    private readonly MetricsTracker _tracker;

    public SystemMetrics(MetricsTracker tracker) => _tracker = tracker;

    /// <summary>A save written or not: "Successful" or "Failed", and the milliseconds the whole save took.</summary>
    public void Save(bool succeeded, long elapsedMilliseconds) =>
        _tracker.Track(SaveEvent, new MetricParameters().AddText("status", succeeded ? Successful : Failed).AddLong("elapsedTime", elapsedMilliseconds));

    /// <summary>One step of a cloud save done: its name and the milliseconds it took.</summary>
    public void SaveStep(string stepName, long elapsedMilliseconds) =>
        _tracker.Track(SaveStepEvent, new MetricParameters().AddText("stepName", stepName).AddLong("elapsedTime", elapsedMilliseconds));
}
