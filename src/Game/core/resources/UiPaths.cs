/*
 * Gives game code compiler-checked names for resource paths, mostly of UI templates, with some
 * effect pieces and configuration assets. Nothing is loaded here: a caller passes a constant to a
 * resource loader, and a mistyped string still compiles and shows up only when the resource is
 * looked for. Being const, the text is copied into the assemblies that use it, so those must be
 * rebuilt after a change. All is a separate list written by hand and created when the class is
 * initialised; a new constant enters it only by being added there too, at the place matching its
 * declaration.
 */
namespace KV.Core.Resources;

/// <summary>Resource paths of the game's templates, each named after the last segment of its path.</summary>
public static class UiPaths
{
    // UIPrefabs/Battle/
    public const string BattleInterface = "UIPrefabs/Battle/BattleInterface";
    /// <summary>
    /// Input-related paths are spread over three folders: this layout is with the battle templates,
    /// InputLayout1 and InputLayout2 are under Config/InputLayout, and UserInputPresetView is under
    /// UIPrefabs/Misc. Moving one of them does not move the others.
    /// </summary>
    public const string UserButtonInputLayout = "UIPrefabs/Battle/UserButtonInputLayout";
    public const string PausePopup = "UIPrefabs/Battle/PausePopup";
    /// <summary>
    /// This whole string is also the beginning of SpawnDamageTextCrit. Code that recognises a
    /// template by its path has to compare the full text, because a StartsWith test for the plain
    /// damage text would accept the crit one as well.
    /// </summary>
    public const string SpawnDamageText = "UIPrefabs/Battle/SpawnDamageText";
    public const string SpawnEffectText = "UIPrefabs/Battle/SpawnEffectText";
    public const string SpawnDamageTextCrit = "UIPrefabs/Battle/SpawnDamageTextCrit";
    public const string HpBar = "UIPrefabs/Battle/HpBar";
    /// <summary>
    /// Not the same template as ShieldBarView further down, though both are in the Battle folder.
    /// Either constant fits wherever a string is expected, so the compiler will not notice if the
    /// two are swapped.
    /// </summary>
    public const string ShieldBar = "UIPrefabs/Battle/ShieldBar";
    public const string FpsDisplay = "UIPrefabs/Battle/FpsDisplay";
    /// <summary>
    /// The folder is ComboCounter, not the Battle folder named in the heading above. The headings
    /// are only a reading aid; the literal decides what is loaded, so do not rebuild a path from
    /// the heading and the constant's name.
    /// </summary>
    public const string ComboCounterView = "UIPrefabs/ComboCounter/ComboCounterView";
    public const string FadePanel = "UIPrefabs/Battle/FadePanel";
    /// <summary>
    /// HUDParent and HUDContainer are template paths. The HUD configuration is a different asset,
    /// whose path is ConfigPaths.HUD_CONFIG_PATH under ScriptableObject and which ConfigLoader
    /// loads.
    /// </summary>
    public const string HUDParent = "UIPrefabs/Battle/HUDParent";
    public const string HUDContainer = "UIPrefabs/Battle/HUDContainer";
    /// <summary>
    /// Despite the Config ending, this is under UIPrefabs/Battle, as are DungeonLoseEffectConfig
    /// and BossAppearConfig. AscendResultEffectConfig and EvolveResultEffectConfig, with the same
    /// ending, are under Config/Equipment, so the ending says nothing about the folder.
    /// </summary>
    public const string DungeonWinEffectConfig = "UIPrefabs/Battle/DungeonWinEffectConfig";
    public const string DungeonWinPopup = "UIPrefabs/Battle/DungeonWinPopup";
    /// <summary>
    /// Adventure's win layout is kept with the battle templates, while the win popups for boss
    /// mode, tower, altar and secret mission are in the folders of those modes. Look there, not
    /// here, when changing one of them.
    /// </summary>
    public const string AdventureWinLayout = "UIPrefabs/Battle/AdventureWinLayout";
    public const string DungeonLoseEffectConfig = "UIPrefabs/Battle/DungeonLoseEffectConfig";
    public const string DungeonLosePopup = "UIPrefabs/Battle/DungeonLosePopup";
    public const string DungeonResurrectionPopup = "UIPrefabs/Battle/DungeonResurrectionPopup";
    public const string BossAppearConfig = "UIPrefabs/Battle/BossAppearConfig";
    /// <summary>
    /// In the Battle folder, although UIPrefabs/BossMode exists and holds BossNodeInfoPopup and
    /// BossModeWinPopup. The word Boss in a name does not imply the BossMode folder.
    /// </summary>
    public const string BossNamePopup = "UIPrefabs/Battle/BossNamePopup";
    public const string DungeonStartContainer = "UIPrefabs/Battle/DungeonStartContainer";
    public const string MonsterNavigatorView = "UIPrefabs/Battle/MonsterNavigatorView";
    public const string DungeonEffectGoNextStageView = "UIPrefabs/Battle/DungeonEffectGoNextStageView";
    public const string AetherResourceBar = "UIPrefabs/Battle/AetherResourceBar";
    /// <summary>
    /// Distinct from SkillView, which is under UIPrefabs/Skill. The two names differ by the word
    /// Button, and the folders differ as well.
    /// </summary>
    public const string ButtonSkillView = "UIPrefabs/Battle/ButtonSkillView";
    public const string ButtonSwitchWeapon = "UIPrefabs/Battle/ButtonSwitchWeapon";
    /// <summary>
    /// BossTraitModifierView ends with this same name. Finding a path by its last segment therefore
    /// needs the slash in the test: "/ModifierView" matches this one alone, while "ModifierView"
    /// also matches the boss trait one.
    /// </summary>
    public const string ModifierView = "UIPrefabs/Battle/ModifierView";
    public const string SkillChargeView = "UIPrefabs/Battle/SkillChargeView";
    public const string SkillAetherView = "UIPrefabs/Battle/SkillAetherView";
    /// <summary>
    /// Easily misread beside DungeonStartContainer: this is Star, not Start. It has the same name
    /// pattern as DungeonLoseConditionView and DungeonWinConditionView, which are separate
    /// templates with their own paths.
    /// </summary>
    public const string DungeonStarConditionView = "UIPrefabs/Battle/DungeonStarConditionView";
    public const string BossTraitModifierView = "UIPrefabs/Battle/BossTraitModifierView";
    public const string ShieldBarView = "UIPrefabs/Battle/ShieldBarView";
    public const string DungeonDropItemView = "UIPrefabs/Battle/DungeonDropItemView";
    public const string DungeonLoseConditionView = "UIPrefabs/Battle/DungeonLoseConditionView";
    public const string DungeonWinConditionView = "UIPrefabs/Battle/DungeonWinConditionView";
    public const string DungeonRewardView = "UIPrefabs/Battle/DungeonRewardView";
    // Config/InputLayout/
    public const string InputLayout1 = "Config/InputLayout/InputLayout1";
    /// <summary>
    /// The digit is part of the asset name. Code that joined "Config/InputLayout/InputLayout" and 2
    /// at run time would get this same text, but a rename of the constant would not reach it, so
    /// use the constant.
    /// </summary>
    public const string InputLayout2 = "Config/InputLayout/InputLayout2";
    // UIPrefabs/Misc/
    public const string LanguageItemView = "UIPrefabs/Misc/LanguageItemView";
    public const string BlackMaskPopup = "UIPrefabs/Misc/BlackMaskPopup";
    public const string UserResourcesView = "UIPrefabs/Misc/UserResourcesView";
    /// <summary>
    /// The battle pass has its own BattlePassLevelUpPopup in the BattlePass folder. The sounds with
    /// similar names, SoundId.PopupLevelUp and SoundId.BattlePassLevelUpPopup, are numbers resolved
    /// through SoundCfg and have no link to these paths.
    /// </summary>
    public const string LevelUpPopup = "UIPrefabs/Misc/LevelUpPopup";
    /// <summary>
    /// The tooltip templates do not share one place or one word order: SkillTooltipPopup,
    /// ItemTooltipPopup and TooltipPowerChangePopup are also in Misc, while MasteryPageTooltipPopup
    /// is in Mastery. A search for "TooltipPopup" misses TooltipPowerChangePopup.
    /// </summary>
    public const string TooltipPopup = "UIPrefabs/Misc/TooltipPopup";
    public const string ConfirmPopup = "UIPrefabs/Misc/ConfirmPopup";
    public const string InfoPopup = "UIPrefabs/Misc/InfoPopup";
    public const string LoadingPopup = "UIPrefabs/Misc/LoadingPopup";
    public const string SettingPopup = "UIPrefabs/Misc/SettingPopup";
    public const string SettingPopupItemView = "UIPrefabs/Misc/SettingPopupItemView";
    public const string LinkAuthItemView = "UIPrefabs/Misc/LinkAuthItemView";
    public const string GiftCodePopup = "UIPrefabs/Misc/GiftCodePopup";
    /// <summary>
    /// MultiRewardPopup and SelectionRewardPopup below are further templates in this folder, and
    /// the tower has its own TowerRewardPopup. A change to the asset behind this path should not be
    /// expected to show in those.
    /// </summary>
    public const string RewardPopup = "UIPrefabs/Misc/RewardPopup";
    public const string ChangeDisplayNamePopup = "UIPrefabs/Misc/ChangeDisplayNamePopup";
    public const string DevToolPopup = "UIPrefabs/Misc/DevToolPopup";
    public const string AskForFeedbackPopup = "UIPrefabs/Misc/AskForFeedbackPopup";
    /// <summary>
    /// The plain and the Active button are two resources with two paths. This text is the beginning
    /// of the Active one, so a prefix test cannot tell them apart.
    /// </summary>
    public const string ButtonWithLabel = "UIPrefabs/Misc/ButtonWithLabel";
    public const string ButtonWithLabelActive = "UIPrefabs/Misc/ButtonWithLabelActive";
    public const string ButtonWithPrice = "UIPrefabs/Misc/ButtonWithPrice";
    /// <summary>
    /// There is no ButtonWithPrice2 in the table, so the 3 is not the end of a counted series. Do
    /// not loop over numbers to reach these buttons.
    /// </summary>
    public const string ButtonWithPrice3 = "UIPrefabs/Misc/ButtonWithPrice3";
    public const string ItemView = "UIPrefabs/Misc/ItemView";
    public const string FirstTimeRewardView = "UIPrefabs/Misc/FirstTimeRewardView";
    public const string CurrencyModifierContainer = "UIPrefabs/Misc/CurrencyModifierContainer";
    public const string SkillTooltipPopup = "UIPrefabs/Misc/SkillTooltipPopup";
    /// <summary>
    /// The inventory filter and sorting views are in Misc, while the EquipmentFilter templates,
    /// made up of a popup and the category, set and rarity boxes, are in the Equipment folder. Work
    /// on filtering may have to touch both groups.
    /// </summary>
    public const string InventoryFilterView = "UIPrefabs/Misc/InventoryFilterView";
    public const string InventoryFilterRowView = "UIPrefabs/Misc/InventoryFilterRowView";
    public const string SortingRowView = "UIPrefabs/Misc/SortingRowView";
    public const string ItemTooltipPopup = "UIPrefabs/Misc/ItemTooltipPopup";
    /// <summary>
    /// Kept in Misc although it is named for equipment; the Equipment folder has no such button in
    /// this table.
    /// </summary>
    public const string ButtonLockEquipment = "UIPrefabs/Misc/ButtonLockEquipment";
    public const string UnlockNewDifficultyPopup = "UIPrefabs/Misc/UnlockNewDifficultyPopup";
    public const string DifficultySelectionView = "UIPrefabs/Misc/DifficultySelectionView";
    public const string CommonButtonContainer = "UIPrefabs/Misc/CommonButtonContainer";
    /// <summary>
    /// Contains the whole name of CommonButtonContainer but is a separate resource. A test with
    /// EndsWith("CommonButtonContainer") accepts both, and only the slash before the name separates
    /// them.
    /// </summary>
    public const string FoldableCommonButtonContainer = "UIPrefabs/Misc/FoldableCommonButtonContainer";
    public const string UserInputPresetView = "UIPrefabs/Misc/UserInputPresetView";
    public const string WaitingResponsePopup = "UIPrefabs/Misc/WaitingResponsePopup";
    public const string UserDataComparePopup = "UIPrefabs/Misc/UserDataComparePopup";
    public const string UserDataCompareItemView = "UIPrefabs/Misc/UserDataCompareItemView";
    public const string AvatarContainer = "UIPrefabs/Misc/AvatarContainer";
    public const string MultiRewardPopup = "UIPrefabs/Misc/MultiRewardPopup";
    public const string InventoryCommonContainer = "UIPrefabs/Misc/InventoryCommonContainer";
    /// <summary>
    /// The spelling Expanse is part of the resource path. Correcting it in the literal alone would
    /// make the path point at a name the asset does not have; the asset, the literal, the constant
    /// and its use in All have to change together.
    /// </summary>
    public const string ExpanseInventoryPopup = "UIPrefabs/Misc/ExpanseInventoryPopup";
    /// <summary>
    /// Base here is simply part of the resource name, as in BaseInventoryItemView and BaseTabView,
    /// which are in the Inventory folder. It does not declare a C# base class or any link between
    /// the templates.
    /// </summary>
    public const string BaseBackButton = "UIPrefabs/Misc/BaseBackButton";
    public const string ConsumableSelectContainer = "UIPrefabs/Misc/ConsumableSelectContainer";
    public const string ShopItemPopup = "UIPrefabs/Misc/ShopItemPopup";
    /// <summary>
    /// The doubled Item belongs to the name. The shop item templates are split between folders:
    /// this one and ShopItemPopup are in Misc, but ShopItemItemInfoPopup is in Shop, so the prefix
    /// is no guide to the location.
    /// </summary>
    public const string ShopItemItemView = "UIPrefabs/Misc/ShopItemItemView";
    public const string PurchaseCurrencyPopup = "UIPrefabs/Misc/PurchaseCurrencyPopup";
    public const string MileageContainer = "UIPrefabs/Misc/MileageContainer";
    public const string MileageView = "UIPrefabs/Misc/MileageView";
    public const string TooltipPowerChangePopup = "UIPrefabs/Misc/TooltipPowerChangePopup";
    public const string ChestRewardPreviewPopup = "UIPrefabs/Misc/ChestRewardPreviewPopup";
    public const string MapPowerView = "UIPrefabs/Misc/MapPowerView";
    /// <summary>
    /// A container and a popup with the same stem are two resources: ItemInfoContainer here and
    /// ItemInfoPopup a few lines down. The same pairing occurs for EquipmentInfo, MasteryGemInfo
    /// and SkillShardInfo, so check the ending when choosing one.
    /// </summary>
    public const string ItemInfoContainer = "UIPrefabs/Misc/ItemInfoContainer";
    public const string PageContainer = "UIPrefabs/Misc/PageContainer";
    public const string SelectionRewardPopup = "UIPrefabs/Misc/SelectionRewardPopup";
    public const string SelectionRewardItemView = "UIPrefabs/Misc/SelectionRewardItemView";
    public const string ItemInfoPopup = "UIPrefabs/Misc/ItemInfoPopup";
    public const string WatchVideoAdsPopup = "UIPrefabs/Misc/WatchVideoAdsPopup";
    // UIPrefabs/Main/
    public const string MainScenePopup = "UIPrefabs/Main/MainScenePopup";
    /// <summary>
    /// Note the capital G in BackGround. C# compares strings by case, so "MainSceneBackground"
    /// would be a different path in a dictionary key or an equality test.
    /// </summary>
    public const string MainSceneBackGround = "UIPrefabs/Main/MainSceneBackGround";
    // UIPrefabs/WorldMap/
    public const string NodeInfoPopup = "UIPrefabs/WorldMap/NodeInfoPopup";
    /// <summary>
    /// The name extends NodeInfoPopup, the plain template in this same folder. Boss mode and the
    /// altar have node info popups too, in their own folders, so a change meant for node info in
    /// general concerns several assets.
    /// </summary>
    public const string AdventureNodeInfoPopup = "UIPrefabs/WorldMap/AdventureNodeInfoPopup";
    public const string WorldMapPopup = "UIPrefabs/WorldMap/WorldMapPopup";
    public const string WorldMapNodeView = "UIPrefabs/WorldMap/WorldMapNodeView";
    public const string AdventureStoryPopup = "UIPrefabs/WorldMap/AdventureStoryPopup";
    public const string AdventureStoryChapterView = "UIPrefabs/WorldMap/AdventureStoryChapterView";
    // UIPrefabs/Inventory/
    public const string BaseInventoryItemView = "UIPrefabs/Inventory/BaseInventoryItemView";
    public const string BaseTabView = "UIPrefabs/Inventory/BaseTabView";
    // UIPrefabs/Equipment/
    public const string CharacterEquipmentPopup = "UIPrefabs/Equipment/CharacterEquipmentPopup";
    public const string EquipmentView = "UIPrefabs/Equipment/EquipmentView";
    public const string EquipmentComparePopup = "UIPrefabs/Equipment/EquipmentComparePopup";
    public const string EquipmentInfoContainer = "UIPrefabs/Equipment/EquipmentInfoContainer";
    public const string BonusStatView = "UIPrefabs/Equipment/BonusStatView";
    /// <summary>
    /// CharacterStatDetailPopup is declared further down in this group. StatRowView, which sounds
    /// alike, is a different row under UIPrefabs/CharacterSelection.
    /// </summary>
    public const string CharacterStatDetailRowView = "UIPrefabs/Equipment/CharacterStatDetailRowView";
    public const string EquipmentInfoPopup = "UIPrefabs/Equipment/EquipmentInfoPopup";
    public const string CraftingPopup = "UIPrefabs/Equipment/CraftingPopup";
    public const string CraftingConfirmPopup = "UIPrefabs/Equipment/CraftingConfirmPopup";
    public const string RecycleEquipmentPopup = "UIPrefabs/Equipment/RecycleEquipmentPopup";
    /// <summary>
    /// Category, set and rarity have a box template each. The three paths share their start and end
    /// and differ in one word, so a copied line that keeps the old word in its literal would still
    /// compile and load the wrong box.
    /// </summary>
    public const string EquipmentFilterCategoryBox = "UIPrefabs/Equipment/EquipmentFilterCategoryBox";
    public const string EquipmentFilterSetBox = "UIPrefabs/Equipment/EquipmentFilterSetBox";
    public const string EquipmentFilterRarityBox = "UIPrefabs/Equipment/EquipmentFilterRarityBox";
    public const string EquipmentFilterPopup = "UIPrefabs/Equipment/EquipmentFilterPopup";
    public const string CraftingPopupSetView = "UIPrefabs/Equipment/CraftingPopupSetView";
    public const string CharacterStatDetailPopup = "UIPrefabs/Equipment/CharacterStatDetailPopup";
    public const string EquipmentSetView = "UIPrefabs/Equipment/EquipmentSetView";
    public const string AutoEquipBetterEquipmentPopup = "UIPrefabs/Equipment/AutoEquipBetterEquipmentPopup";
    public const string PowerUpEquipmentPopup = "UIPrefabs/Equipment/PowerUpEquipmentPopup";
    /// <summary>
    /// Left and right are separate templates, and the table lists a row view for the left one only.
    /// This path is also the beginning of that row's path, so compare whole strings when telling
    /// the container from its row.
    /// </summary>
    public const string PowerUpEquipmentLeftContainer = "UIPrefabs/Equipment/PowerUpEquipmentLeftContainer";
    public const string PowerUpEquipmentRightContainer = "UIPrefabs/Equipment/PowerUpEquipmentRightContainer";
    public const string SelectMaterialToEvolvePopup = "UIPrefabs/Equipment/SelectMaterialToEvolvePopup";
    public const string EquipmentGradeView = "UIPrefabs/Equipment/EquipmentGradeView";
    public const string PowerUpEquipmentLeftContainerRowView = "UIPrefabs/Equipment/PowerUpEquipmentLeftContainerRowView";
    public const string RecycleEquipmentMaterialRowView = "UIPrefabs/Equipment/RecycleEquipmentMaterialRowView";
    public const string PowerUpEquipmentResultPopup = "UIPrefabs/Equipment/PowerUpEquipmentResultPopup";
    // Config/Equipment/
    public const string AscendResultEffectConfig = "Config/Equipment/AscendResultEffectConfig";
    /// <summary>
    /// Reached by path, unlike the screen effects EffectType.AscendEquipmentResult and
    /// EffectType.EvolveEquipmentResult, whose template paths come from EffectCfg. Changing this
    /// constant leaves those effects as they were, and the other way round.
    /// </summary>
    public const string EvolveResultEffectConfig = "Config/Equipment/EvolveResultEffectConfig";
    // UIPrefabs/Skill/
    public const string SkillPopup = "UIPrefabs/Skill/SkillPopup";
    public const string SwapActiveSkillPopup = "UIPrefabs/Skill/SwapActiveSkillPopup";
    /// <summary>
    /// Word order varies in this folder: SwapPassiveSkillPopup, but PassiveSwapSkillContainer and
    /// SwapSkillItemView. Copy these names exactly, since a path put together from the pattern of a
    /// neighbour would not match.
    /// </summary>
    public const string SwapPassiveSkillPopup = "UIPrefabs/Skill/SwapPassiveSkillPopup";
    public const string ActiveSkillItemView = "UIPrefabs/Skill/ActiveSkillItemView";
    public const string ActiveSkillCharmView = "UIPrefabs/Skill/ActiveSkillCharmView";
    public const string SwapSkillItemView = "UIPrefabs/Skill/SwapSkillItemView";
    public const string PassiveSwapSkillContainer = "UIPrefabs/Skill/PassiveSwapSkillContainer";
    public const string PassiveSkillItemView = "UIPrefabs/Skill/PassiveSkillItemView";
    public const string SkillView = "UIPrefabs/Skill/SkillView";
    public const string ActiveSkillDetailDescriptionView = "UIPrefabs/Skill/ActiveSkillDetailDescriptionView";
    public const string PresetSelectionView = "UIPrefabs/Skill/PresetSelectionView";
    public const string PassiveSkillLayout = "UIPrefabs/Skill/PassiveSkillLayout";
    public const string SkillListView = "UIPrefabs/Skill/SkillListView";
    /// <summary>
    /// A second resource beside SkillListView, not a replacement for it in this table: both
    /// constants are declared and both are in All. Before removing either one, look for its own
    /// uses.
    /// </summary>
    public const string SkillListView2 = "UIPrefabs/Skill/SkillListView2";
    // UIPrefabs/misc/
    public const string FeatureUnlockPopup = "UIPrefabs/misc/FeatureUnlockPopup";
    // UIPrefabs/Title/
    public const string TitleScenePopup = "UIPrefabs/Title/TitleScenePopup";
    // UIPrefabs/DungeonSelector/
    public const string DungeonSelectorGenerateEquipmentPopup = "UIPrefabs/DungeonSelector/DungeonSelectorGenerateEquipmentPopup";
    /// <summary>
    /// The Developer templates are in the DungeonSelector folder, while DevToolPopup is in Misc.
    /// Skills have two selectors here, DeveloperSkillSelectorView and DeveloperSkillIdSelectorView,
    /// which differ by the word Id alone.
    /// </summary>
    public const string DeveloperCharacterView = "UIPrefabs/DungeonSelector/DeveloperCharacterView";
    public const string DeveloperSkillSelectorView = "UIPrefabs/DungeonSelector/DeveloperSkillSelectorView";
    public const string DeveloperSkillIdSelectorView = "UIPrefabs/DungeonSelector/DeveloperSkillIdSelectorView";
    public const string DeveloperPotionSelectorView = "UIPrefabs/DungeonSelector/DeveloperPotionSelectorView";
    public const string DeveloperPassiveSelectorView = "UIPrefabs/DungeonSelector/DeveloperPassiveSelectorView";
    // UIPrefabs/Shop/
    public const string ShopCardBannerPopup = "UIPrefabs/Shop/ShopCardBannerPopup";
    public const string ShopCardBannerTabView = "UIPrefabs/Shop/ShopCardBannerTabView";
    public const string ShopCardBoughtPopup = "UIPrefabs/Shop/ShopCardBoughtPopup";
    /// <summary>
    /// This and ShopCardFxOpenPopup are popups under UIPrefabs/Shop, whereas the card pieces such
    /// as CardPack, CardLow and CardHigh are under Effect/Effect_UI. Fx in a name does not mean the
    /// Effect folder.
    /// </summary>
    public const string ShopCardFxDrawResultPopup = "UIPrefabs/Shop/ShopCardFxDrawResultPopup";
    public const string ShopCardFxOpenPopup = "UIPrefabs/Shop/ShopCardFxOpenPopup";
    public const string ShopCardSwapBannerPopup = "UIPrefabs/Shop/ShopCardSwapBannerPopup";
    public const string ShopCardSwapBannerItemView = "UIPrefabs/Shop/ShopCardSwapBannerItemView";
    /// <summary>
    /// The UI card, separate from CardLow, CardHigh and CardCore, which are under
    /// Effect/Effect_UI/Misc/Shop/Card. Those carry no View ending.
    /// </summary>
    public const string CardView = "UIPrefabs/Shop/CardView";
    public const string ShopCardDrawHistoryPopup = "UIPrefabs/Shop/ShopCardDrawHistoryPopup";
    public const string BannerInfoPopup = "UIPrefabs/Shop/BannerInfoPopup";
    public const string BannerDropRateRarityView = "UIPrefabs/Shop/BannerDropRateRarityView";
    public const string BannerDropRateItemView = "UIPrefabs/Shop/BannerDropRateItemView";
    public const string BannerHistoryItemView = "UIPrefabs/Shop/BannerHistoryItemView";
    /// <summary>
    /// The name is the whole popup name with RowView added, so the path of ShopCardDrawHistoryPopup
    /// is a prefix of this one. BannerHistoryItemView just above is yet another template, despite
    /// also being about history.
    /// </summary>
    public const string ShopCardDrawHistoryPopupRowView = "UIPrefabs/Shop/ShopCardDrawHistoryPopupRowView";
    public const string ShopItemItemInfoPopup = "UIPrefabs/Shop/ShopItemItemInfoPopup";
    public const string DirectShopPopup = "UIPrefabs/Shop/DirectShopPopup";
    public const string DirectShopItemView = "UIPrefabs/Shop/DirectShopItemView";
    public const string BannerBuyButtonContainer = "UIPrefabs/Shop/BannerBuyButtonContainer";
    // Effect/Effect_UI/
    public const string ParticleRunAroundFx = "Effect/Effect_UI/ParticleRunAroundFx";
    // Effect/Effect_UI/Misc/Shop/CardPack/
    public const string CardPack = "Effect/Effect_UI/Misc/Shop/CardPack/CardPack";
    /// <summary>
    /// The folder is itself called CardPack, which is why the constant CardPack ends in
    /// "CardPack/CardPack" while this one ends in "CardPack/CardSingle". Dropping the repeated part
    /// as a supposed duplicate would leave the path of a folder.
    /// </summary>
    public const string CardSingle = "Effect/Effect_UI/Misc/Shop/CardPack/CardSingle";
    // Effect/Effect_UI/Misc/Shop/Card/
    public const string CardLow = "Effect/Effect_UI/Misc/Shop/Card/CardLow";
    public const string CardHigh = "Effect/Effect_UI/Misc/Shop/Card/CardHigh";
    /// <summary>
    /// CardLightShine, declared next, is one level deeper, in Card_Effect inside this Card folder.
    /// A filter on the Card folder's path therefore takes in that effect as well as the cards.
    /// </summary>
    public const string CardCore = "Effect/Effect_UI/Misc/Shop/Card/CardCore";
    // Effect/Effect_UI/Misc/Shop/Card/Card_Effect/
    public const string CardLightShine = "Effect/Effect_UI/Misc/Shop/Card/Card_Effect/CardLightShine";
    // UIPrefabs/Achievement/
    public const string AchievementPopup = "UIPrefabs/Achievement/AchievementPopup";
    public const string AchievementRowView = "UIPrefabs/Achievement/AchievementRowView";
    // UIPrefabs/Mastery/
    public const string MasteryPopup = "UIPrefabs/Mastery/MasteryPopup";
    public const string MasteryGemInventoryPopup = "UIPrefabs/Mastery/MasteryGemInventoryPopup";
    /// <summary>
    /// Differs from MasteryGemInventoryPopup by the word Equip. Both have the same folder and
    /// ending, so a mix-up compiles and opens the other popup.
    /// </summary>
    public const string MasteryEquipGemInventoryPopup = "UIPrefabs/Mastery/MasteryEquipGemInventoryPopup";
    public const string MasterySlotView = "UIPrefabs/Mastery/MasterySlotView";
    public const string MasterySlotLink = "UIPrefabs/Mastery/MasterySlotLink";
    public const string MasteryInventoryItemView = "UIPrefabs/Mastery/MasteryInventoryItemView";
    public const string MasteryGemInfoContainer = "UIPrefabs/Mastery/MasteryGemInfoContainer";
    public const string MasteryGemComparePopup = "UIPrefabs/Mastery/MasteryGemComparePopup";
    public const string MasteryGemInfoPopup = "UIPrefabs/Mastery/MasteryGemInfoPopup";
    public const string MasteryPageSelectorItemView = "UIPrefabs/Mastery/MasteryPageSelectorItemView";
    public const string MasteryPageItemView = "UIPrefabs/Mastery/MasteryPageItemView";
    public const string MasteryPageStarThresholdView = "UIPrefabs/Mastery/MasteryPageStarThresholdView";
    public const string MasteryUpgradeGemPopup = "UIPrefabs/Mastery/MasteryUpgradeGemPopup";
    public const string MasteryUpgradeMaterialInventoryItemView = "UIPrefabs/Mastery/MasteryUpgradeMaterialInventoryItemView";
    public const string MasteryStatDetailPopup = "UIPrefabs/Mastery/MasteryStatDetailPopup";
    public const string MasteryGemStatSummaryView = "UIPrefabs/Mastery/MasteryGemStatSummaryView";
    /// <summary>
    /// The gem summary has three parts in this table: the summary view, this gap and the stat item.
    /// The page summary has a summary view and a stat item but no gap of its own.
    /// </summary>
    public const string MasteryGemStatSummaryGap = "UIPrefabs/Mastery/MasteryGemStatSummaryGap";
    public const string MasteryGemStatItemView = "UIPrefabs/Mastery/MasteryGemStatItemView";
    public const string MasteryPageStatSummaryView = "UIPrefabs/Mastery/MasteryPageStatSummaryView";
    public const string MasteryPageStatItemView = "UIPrefabs/Mastery/MasteryPageStatItemView";
    public const string MasteryPageTooltipPopup = "UIPrefabs/Mastery/MasteryPageTooltipPopup";
    /// <summary>
    /// This and the next two constants lack the Mastery prefix that the rest of the group has,
    /// though their assets are in the Mastery folder. A search by prefix for the mastery templates
    /// leaves them out.
    /// </summary>
    public const string EquipGemMainInfoLayout = "UIPrefabs/Mastery/EquipGemMainInfoLayout";
    public const string GemShortInfoLayout = "UIPrefabs/Mastery/GemShortInfoLayout";
    /// <summary>
    /// Has no Layout ending, unlike EquipGemMainInfoLayout and UpgradeSkillShardMainInfoLayout. The
    /// string must stay without it for as long as the asset is named this way.
    /// </summary>
    public const string UpgradeGemMainInfo = "UIPrefabs/Mastery/UpgradeGemMainInfo";
    // UIPrefabs/BossMode/
    public const string BossNodeInfoPopup = "UIPrefabs/BossMode/BossNodeInfoPopup";
    public const string BossModeWinPopup = "UIPrefabs/BossMode/BossModeWinPopup";
    public const string BossModeNodeContainer = "UIPrefabs/BossMode/BossModeNodeContainer";
    public const string BossModeNodeView = "UIPrefabs/BossMode/BossModeNodeView";
    // UIPrefabs/Login/
    public const string LoginPopup = "UIPrefabs/Login/LoginPopup";
    // UIPrefabs/CharacterSelection/
    public const string CharacterSelectionPopup = "UIPrefabs/CharacterSelection/CharacterSelectionPopup";
    /// <summary>
    /// Tab comes first here, while BaseTabView, ShopCardBannerTabView and
    /// TowerSeasonalRewardTabView have it just before View. A search for "TabView" does not find
    /// this one.
    /// </summary>
    public const string TabCharacterView = "UIPrefabs/CharacterSelection/TabCharacterView";
    public const string StatRowView = "UIPrefabs/CharacterSelection/StatRowView";
    // UIPrefabs/Potions/
    public const string SelectConsumableItemPopup = "UIPrefabs/Potions/SelectConsumableItemPopup";
    // UIPrefabs/ChallengeMap/
    public const string ChallengeMapPopup = "UIPrefabs/ChallengeMap/ChallengeMapPopup";
    // UIPrefabs/TowerMode/
    public const string TowerPopup = "UIPrefabs/TowerMode/TowerPopup";
    public const string TowerWinPopup = "UIPrefabs/TowerMode/TowerWinPopup";
    public const string TowerRankingPopup = "UIPrefabs/TowerMode/TowerRankingPopup";
    public const string TowerFloorInfoPopup = "UIPrefabs/TowerMode/TowerFloorInfoPopup";
    /// <summary>
    /// Three stems are close together in this folder: TowerSeasonalReward, with a popup, a row and
    /// a tab; TowerSeasonPopup; and TowerRewardPopup. Check the full name before reusing one, as
    /// they are unrelated strings to the compiler.
    /// </summary>
    public const string TowerSeasonalRewardPopup = "UIPrefabs/TowerMode/TowerSeasonalRewardPopup";
    public const string TowerRewardPopup = "UIPrefabs/TowerMode/TowerRewardPopup";
    public const string TowerLeaderboardPopup = "UIPrefabs/TowerMode/TowerLeaderboardPopup";
    public const string TowerRankUpPopup = "UIPrefabs/TowerMode/TowerRankUpPopup";
    public const string TowerClaimRewardPopup = "UIPrefabs/TowerMode/TowerClaimRewardPopup";
    public const string TowerJoinLeaderboardNotifyPopup = "UIPrefabs/TowerMode/TowerJoinLeaderboardNotifyPopup";
    public const string TowerStarRewardView = "UIPrefabs/TowerMode/TowerStarRewardView";
    public const string TowerFloorView = "UIPrefabs/TowerMode/TowerFloorView";
    public const string TowerStarRankView = "UIPrefabs/TowerMode/TowerStarRankView";
    /// <summary>
    /// TowerStarRewardView is a different template in the same folder. Its name ends with this one,
    /// so match on "/StarRewardView" when only this template is meant.
    /// </summary>
    public const string StarRewardView = "UIPrefabs/TowerMode/StarRewardView";
    public const string TowerSeasonalRewardRowView = "UIPrefabs/TowerMode/TowerSeasonalRewardRowView";
    public const string TowerSeasonalRewardTabView = "UIPrefabs/TowerMode/TowerSeasonalRewardTabView";
    public const string TowerLeaderboardRowView = "UIPrefabs/TowerMode/TowerLeaderboardRowView";
    public const string TowerLeaderboardRewardRowView = "UIPrefabs/TowerMode/TowerLeaderboardRewardRowView";
    public const string TowerBestRecordView = "UIPrefabs/TowerMode/TowerBestRecordView";
    public const string TowerPersonalRecordFloorView = "UIPrefabs/TowerMode/TowerPersonalRecordFloorView";
    public const string TowerTierItemView = "UIPrefabs/TowerMode/TowerTierItemView";
    public const string TowerScoreResultView = "UIPrefabs/TowerMode/TowerScoreResultView";
    public const string TowerRankView = "UIPrefabs/TowerMode/TowerRankView";
    /// <summary>
    /// One of three rank views, with TowerStarRankView and TowerRankView. They are chosen by
    /// constant, and nothing in the strings links them, so a visual change to one asset has to be
    /// repeated in the others where it is wanted.
    /// </summary>
    public const string TowerLeaderboardRankView = "UIPrefabs/TowerMode/TowerLeaderboardRankView";
    public const string TowerSeasonPopup = "UIPrefabs/TowerMode/TowerSeasonPopup";
    // UIPrefabs/Quest/
    public const string QuestRowView = "UIPrefabs/Quest/QuestRowView";
    public const string QuestPopup = "UIPrefabs/Quest/QuestPopup";
    public const string QuestUnlockNotifyPopup = "UIPrefabs/Quest/QuestUnlockNotifyPopup";
    // UIPrefabs/Storage/
    public const string StoragePopup = "UIPrefabs/Storage/StoragePopup";
    // UIPrefabs/AltarOfDarkness/
    public const string AltarOfDarknessNodeInfoPopup = "UIPrefabs/AltarOfDarkness/AltarOfDarknessNodeInfoPopup";
    public const string AltarOfDarknessWinPopup = "UIPrefabs/AltarOfDarkness/AltarOfDarknessWinPopup";
    public const string AltarOfDarknessNodeContainer = "UIPrefabs/AltarOfDarkness/AltarOfDarknessNodeContainer";
    /// <summary>
    /// These names spell out AltarOfDarkness, but the profile view is called AltarProgressInfoView
    /// and is in PlayerProfile. Search for "Altar" to find both.
    /// </summary>
    public const string AltarOfDarknessNodeView = "UIPrefabs/AltarOfDarkness/AltarOfDarknessNodeView";
    // UIPrefabs/SecretMission/
    public const string SecretMissionIntroPopup = "UIPrefabs/SecretMission/SecretMissionIntroPopup";
    public const string SecretMissionContainer = "UIPrefabs/SecretMission/SecretMissionContainer";
    public const string SecretMissionWinPopup = "UIPrefabs/SecretMission/SecretMissionWinPopup";
    public const string SecretMissionCategoryView = "UIPrefabs/SecretMission/SecretMissionCategoryView";
    // UIPrefabs/Bulletin/
    public const string BulletinPopup = "UIPrefabs/Bulletin/BulletinPopup";
    // UIPrefabs/Event/
    public const string EventContainer = "UIPrefabs/Event/EventContainer";
    // UIPrefabs/DailyLogin/
    public const string DailyLoginContainer = "UIPrefabs/DailyLogin/DailyLoginContainer";
    public const string DailyLoginDayView = "UIPrefabs/DailyLogin/DailyLoginDayView";
    /// <summary>
    /// WeekEnd has a capital E in the constant and in the path, so keep both the same when editing.
    /// DailyLoginDayView is a separate template, not a variant picked by a flag in the path.
    /// </summary>
    public const string DailyLoginWeekEndView = "UIPrefabs/DailyLogin/DailyLoginWeekEndView";
    // UIPrefabs/Subscription/
    public const string ShopSubscriptionItemView = "UIPrefabs/Subscription/ShopSubscriptionItemView";
    public const string SubscriptionClaimDailyRewardPopup = "UIPrefabs/Subscription/SubscriptionClaimDailyRewardPopup";
    // UIPrefabs/PlayerProfile/
    public const string AccountProfilePopup = "UIPrefabs/PlayerProfile/AccountProfilePopup";
    public const string PlayerProfilePopup = "UIPrefabs/PlayerProfile/PlayerProfilePopup";
    public const string PlayerProfileSkillItemView = "UIPrefabs/PlayerProfile/PlayerProfileSkillItemView";
    public const string PlayerProfileMasteryStatItemView = "UIPrefabs/PlayerProfile/PlayerProfileMasteryStatItemView";
    public const string ProfileProgressInfoItemView = "UIPrefabs/PlayerProfile/ProfileProgressInfoItemView";
    /// <summary>
    /// The progress views for tower, campaign and altar are grouped by the profile they are listed
    /// under, not by game mode: the TowerMode and AltarOfDarkness folders do not hold them.
    /// </summary>
    public const string TowerProgressInfoView = "UIPrefabs/PlayerProfile/TowerProgressInfoView";
    public const string CampaignProgressInfoView = "UIPrefabs/PlayerProfile/CampaignProgressInfoView";
    public const string AltarProgressInfoView = "UIPrefabs/PlayerProfile/AltarProgressInfoView";
    // UIPrefabs/BattlePass/
    public const string BattlePassPopup = "UIPrefabs/BattlePass/BattlePassPopup";
    public const string BattlePassLevelView = "UIPrefabs/BattlePass/BattlePassLevelView";
    public const string BattlePassRewardView = "UIPrefabs/BattlePass/BattlePassRewardView";
    public const string BattlePassBuyLevelPopup = "UIPrefabs/BattlePass/BattlePassBuyLevelPopup";
    public const string BattlePassOverviewPopup = "UIPrefabs/BattlePass/BattlePassOverviewPopup";
    /// <summary>
    /// SoundId has a member with this very name, number 66. The two never clash because one is a
    /// string constant of this class and the other an enum value, but a text search for the name
    /// returns both.
    /// </summary>
    public const string BattlePassLevelUpPopup = "UIPrefabs/BattlePass/BattlePassLevelUpPopup";
    // UIPrefabs/SkillShard/
    public const string SkillShardManagerContainer = "UIPrefabs/SkillShard/SkillShardManagerContainer";
    public const string SkillShardSlotView = "UIPrefabs/SkillShard/SkillShardSlotView";
    public const string SkillShardShortInfoLayout = "UIPrefabs/SkillShard/SkillShardShortInfoLayout";
    /// <summary>
    /// The short and the full info layout are two assets, so a field added to one is not shown by
    /// the other. The gems follow a similar split with GemShortInfoLayout in the Mastery folder.
    /// </summary>
    public const string SkillShardFullInfoLayout = "UIPrefabs/SkillShard/SkillShardFullInfoLayout";
    public const string SkillShardSkillView = "UIPrefabs/SkillShard/SkillShardSkillView";
    public const string SkillShardSubSkillContainer = "UIPrefabs/SkillShard/SkillShardSubSkillContainer";
    public const string SkillShardInfoPopup = "UIPrefabs/SkillShard/SkillShardInfoPopup";
    public const string SkillShardInfoContainer = "UIPrefabs/SkillShard/SkillShardInfoContainer";
    /// <summary>
    /// The name starts with Upgrade, not SkillShard, although the asset is in the SkillShard
    /// folder; filter by folder, not by prefix, to collect this group.
    /// </summary>
    public const string UpgradeSkillShardMainInfoLayout = "UIPrefabs/SkillShard/UpgradeSkillShardMainInfoLayout";
    public const string SkillShardSummaryItemView = "UIPrefabs/SkillShard/SkillShardSummaryItemView";
    /// <summary>
    /// SkillShardSkillView, SkillShardSubSkillContainer and this one are three separate resources.
    /// The endings differ too: the sub skill one is a Container, the other two are Views.
    /// </summary>
    public const string SkillShardMainSkillView = "UIPrefabs/SkillShard/SkillShardMainSkillView";
    /// <summary>
    /// The last constant of the table and the last element of All. Appending a template to this
    /// group means adding it after this line and after the matching element there, which keeps the
    /// two orders in step.
    /// </summary>
    public const string SkillShardStatView = "UIPrefabs/SkillShard/SkillShardStatView";

    /// <summary>Every path of the table, in table order.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        BattleInterface,
        UserButtonInputLayout,
        PausePopup,
        SpawnDamageText,
        SpawnEffectText,
        SpawnDamageTextCrit,
        HpBar,
        ShieldBar,
        FpsDisplay,
        HUDParent,
        HUDContainer,
        DungeonWinEffectConfig,
        DungeonWinPopup,
        AdventureWinLayout,
        DungeonLoseEffectConfig,
        DungeonLosePopup,
        DungeonResurrectionPopup,
        BossAppearConfig,
        BossNamePopup,
        DungeonStartContainer,
        MonsterNavigatorView,
        DungeonEffectGoNextStageView,
        AetherResourceBar,
        ButtonSkillView,
        ButtonSwitchWeapon,
        ModifierView,
        SkillChargeView,
        SkillAetherView,
        DungeonStarConditionView,
        BossTraitModifierView,
        ShieldBarView,
        DungeonDropItemView,
        DungeonLoseConditionView,
        DungeonWinConditionView,
        DungeonRewardView,
        InputLayout1,
        InputLayout2,
        LanguageItemView,
        BlackMaskPopup,
        UserResourcesView,
        LevelUpPopup,
        TooltipPopup,
        ConfirmPopup,
        InfoPopup,
        LoadingPopup,
        SettingPopup,
        SettingPopupItemView,
        LinkAuthItemView,
        GiftCodePopup,
        RewardPopup,
        ChangeDisplayNamePopup,
        DevToolPopup,
        AskForFeedbackPopup,
        ButtonWithLabel,
        ButtonWithLabelActive,
        ButtonWithPrice,
        ButtonWithPrice3,
        ItemView,
        FirstTimeRewardView,
        CurrencyModifierContainer,
        SkillTooltipPopup,
        InventoryFilterView,
        InventoryFilterRowView,
        SortingRowView,
        ItemTooltipPopup,
        ButtonLockEquipment,
        UnlockNewDifficultyPopup,
        DifficultySelectionView,
        CommonButtonContainer,
        FoldableCommonButtonContainer,
        UserInputPresetView,
        WaitingResponsePopup,
        UserDataComparePopup,
        UserDataCompareItemView,
        AvatarContainer,
        MultiRewardPopup,
        InventoryCommonContainer,
        ExpanseInventoryPopup,
        BaseBackButton,
        ConsumableSelectContainer,
        ShopItemPopup,
        ShopItemItemView,
        PurchaseCurrencyPopup,
        MileageContainer,
        MileageView,
        TooltipPowerChangePopup,
        ChestRewardPreviewPopup,
        MapPowerView,
        ItemInfoContainer,
        PageContainer,
        SelectionRewardPopup,
        SelectionRewardItemView,
        ItemInfoPopup,
        WatchVideoAdsPopup,
        MainScenePopup,
        MainSceneBackGround,
        NodeInfoPopup,
        AdventureNodeInfoPopup,
        WorldMapPopup,
        WorldMapNodeView,
        AdventureStoryPopup,
        AdventureStoryChapterView,
        BaseInventoryItemView,
        BaseTabView,
        CharacterEquipmentPopup,
        EquipmentView,
        EquipmentComparePopup,
        EquipmentInfoContainer,
        BonusStatView,
        CharacterStatDetailRowView,
        EquipmentInfoPopup,
        CraftingPopup,
        CraftingConfirmPopup,
        RecycleEquipmentPopup,
        EquipmentFilterCategoryBox,
        EquipmentFilterSetBox,
        EquipmentFilterRarityBox,
        EquipmentFilterPopup,
        CraftingPopupSetView,
        CharacterStatDetailPopup,
        EquipmentSetView,
        AutoEquipBetterEquipmentPopup,
        PowerUpEquipmentPopup,
        PowerUpEquipmentLeftContainer,
        PowerUpEquipmentRightContainer,
        SelectMaterialToEvolvePopup,
        EquipmentGradeView,
        PowerUpEquipmentLeftContainerRowView,
        RecycleEquipmentMaterialRowView,
        PowerUpEquipmentResultPopup,
        AscendResultEffectConfig,
        EvolveResultEffectConfig,
        SkillPopup,
        SwapActiveSkillPopup,
        SwapPassiveSkillPopup,
        ActiveSkillItemView,
        ActiveSkillCharmView,
        SwapSkillItemView,
        PassiveSwapSkillContainer,
        PassiveSkillItemView,
        SkillView,
        ActiveSkillDetailDescriptionView,
        PresetSelectionView,
        PassiveSkillLayout,
        SkillListView,
        SkillListView2,
        FeatureUnlockPopup,
        TitleScenePopup,
        DungeonSelectorGenerateEquipmentPopup,
        DeveloperCharacterView,
        DeveloperSkillSelectorView,
        DeveloperSkillIdSelectorView,
        DeveloperPotionSelectorView,
        DeveloperPassiveSelectorView,
        ShopCardBannerPopup,
        ShopCardBannerTabView,
        ShopCardBoughtPopup,
        ShopCardFxDrawResultPopup,
        ShopCardFxOpenPopup,
        ShopCardSwapBannerPopup,
        ShopCardSwapBannerItemView,
        CardView,
        ShopCardDrawHistoryPopup,
        BannerInfoPopup,
        BannerDropRateRarityView,
        BannerDropRateItemView,
        BannerHistoryItemView,
        ShopCardDrawHistoryPopupRowView,
        ShopItemItemInfoPopup,
        DirectShopPopup,
        DirectShopItemView,
        BannerBuyButtonContainer,
        ParticleRunAroundFx,
        CardPack,
        CardSingle,
        CardLow,
        CardHigh,
        CardCore,
        CardLightShine,
        AchievementPopup,
        AchievementRowView,
        MasteryPopup,
        MasteryGemInventoryPopup,
        MasteryEquipGemInventoryPopup,
        MasterySlotView,
        MasterySlotLink,
        MasteryInventoryItemView,
        MasteryGemInfoContainer,
        MasteryGemComparePopup,
        MasteryGemInfoPopup,
        MasteryPageSelectorItemView,
        MasteryPageItemView,
        MasteryPageStarThresholdView,
        MasteryUpgradeGemPopup,
        MasteryUpgradeMaterialInventoryItemView,
        MasteryStatDetailPopup,
        MasteryGemStatSummaryView,
        MasteryGemStatSummaryGap,
        MasteryGemStatItemView,
        MasteryPageStatSummaryView,
        MasteryPageStatItemView,
        MasteryPageTooltipPopup,
        EquipGemMainInfoLayout,
        GemShortInfoLayout,
        UpgradeGemMainInfo,
        BossNodeInfoPopup,
        BossModeWinPopup,
        BossModeNodeContainer,
        BossModeNodeView,
        LoginPopup,
        CharacterSelectionPopup,
        TabCharacterView,
        StatRowView,
        SelectConsumableItemPopup,
        ChallengeMapPopup,
        TowerPopup,
        TowerWinPopup,
        TowerRankingPopup,
        TowerFloorInfoPopup,
        TowerSeasonalRewardPopup,
        TowerRewardPopup,
        TowerLeaderboardPopup,
        TowerRankUpPopup,
        TowerClaimRewardPopup,
        TowerJoinLeaderboardNotifyPopup,
        TowerStarRewardView,
        TowerFloorView,
        TowerStarRankView,
        StarRewardView,
        TowerSeasonalRewardRowView,
        TowerSeasonalRewardTabView,
        TowerLeaderboardRowView,
        TowerLeaderboardRewardRowView,
        TowerBestRecordView,
        TowerPersonalRecordFloorView,
        TowerTierItemView,
        TowerScoreResultView,
        TowerRankView,
        TowerLeaderboardRankView,
        TowerSeasonPopup,
        QuestRowView,
        QuestPopup,
        QuestUnlockNotifyPopup,
        StoragePopup,
        AltarOfDarknessNodeInfoPopup,
        AltarOfDarknessWinPopup,
        AltarOfDarknessNodeContainer,
        AltarOfDarknessNodeView,
        SecretMissionIntroPopup,
        SecretMissionContainer,
        SecretMissionWinPopup,
        SecretMissionCategoryView,
        BulletinPopup,
        EventContainer,
        DailyLoginContainer,
        DailyLoginDayView,
        DailyLoginWeekEndView,
        ShopSubscriptionItemView,
        SubscriptionClaimDailyRewardPopup,
        AccountProfilePopup,
        PlayerProfilePopup,
        PlayerProfileSkillItemView,
        PlayerProfileMasteryStatItemView,
        ProfileProgressInfoItemView,
        TowerProgressInfoView,
        CampaignProgressInfoView,
        AltarProgressInfoView,
        BattlePassPopup,
        BattlePassLevelView,
        BattlePassRewardView,
        BattlePassBuyLevelPopup,
        BattlePassOverviewPopup,
        BattlePassLevelUpPopup,
        SkillShardManagerContainer,
        SkillShardSlotView,
        SkillShardShortInfoLayout,
        SkillShardFullInfoLayout,
        SkillShardSkillView,
        SkillShardSubSkillContainer,
        SkillShardInfoPopup,
        SkillShardInfoContainer,
        UpgradeSkillShardMainInfoLayout,
        SkillShardSummaryItemView,
        SkillShardMainSkillView,
        SkillShardStatView,
    ];
}
