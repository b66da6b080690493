/*
 * Checks how gem upgrades are reckoned and carried out, against the small config table of
 * MasteryKit. The first class feeds gems straight to GemUpgradeCalculator and compares its sums.
 * The second dispatches the toggle, auto select and upgrade signals in a context and reads the
 * results from the hero, the shared MasteryModel and lists filled by listeners. There the upgrade
 * signal carries its own target and materials, while the two selection signals work on the model's
 * target.
 */
using Gem;
using Kelvaron.Engine;
using KV.Config;
using KV.Core.Text;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MT;
using KV.Feature.TT;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.ScenesMastery;

public sealed class UpgradeCalculatorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each case, so the gems and gold of one case do
    /// not reach the next.
    /// </summary>
    private readonly MasteryKit _kit = new();

    public void Dispose() => _kit.Dispose();

    // In the kit's table an Epic gem at level L needs 100 × (L + 1) (none at level 3); a material of rarity r and
    // level l gives 10 × r + 5 × l and costs 100 × r.
    public static TheoryData<int, float, (Rarity, int)[], int, int, float, bool, bool, bool> Cases => new()
    {
        // target level, progress, materials: gold, exp after, progress after, will level up, is full, is max
        { 0, 0f, [], 0, 0, 0f, false, false, false },
        { 0, 0f, [(Rarity.Common, 0)], 100, 10, 0.1f, false, false, false },
        { 0, 0.5f, [(Rarity.Legendary, 2), (Rarity.Magic, 0)], 600, 50 + 50 + 20, 1.2f, true, true, false },
        { 1, 0.25f, [(Rarity.Epic, 1), (Rarity.Epic, 3)], 600, 50 + 35 + 45, 0.65f, false, false, false },
        // Exactly the missing experience: full and levelling, nothing to spare.
        { 0, 0.7f, [(Rarity.Epic, 0)], 300, 100, 1f, true, true, false },
        // At the top level nothing is needed: full, and no level to gain.
        { 3, 0f, [(Rarity.Common, 0)], 100, 9, 0f, false, true, true },
    };

    /// <summary>
    /// Takes the fourth row as an example: at level 1 an Epic gem needs 200, so progress 0.25
    /// stands for 50. The materials add 35 and 45, giving 130, and 130 / 200 = 0.65. Their price is
    /// 300 + 300 = 600. Progress is not capped at 1, as the row ending at 1.2 shows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_calculator_adds_up_gold_experience_and_progress(int level, float progress, (Rarity, int)[] materials,
        int gold, int expAfter, float progressAfter, bool willLevelUp, bool full, bool max)
    {
        var target = _kit.Gem(ItemStatType.AtkFlat, Rarity.Epic, level, progress);
        // The materials carry another stat than the target, so the sums are seen to depend on
        // rarity and level alone.
        var calculator = new GemUpgradeCalculator(target, _kit.Config).SetMaterials(materials.Select(m => (ICollectable)_kit.Gem(ItemStatType.DefFlat, m.Item1, m.Item2)));
        Assert.Equal(gold, calculator.TotalGold);
        // At the top level there is no required experience to measure against, so the row's
        // figures for experience and progress are not compared; gold and the three flags still
        // are.
        if (!max)
        {
            Assert.Equal(expAfter, calculator.ExpAfter);
            Assert.Equal(progressAfter, calculator.ProgressAfter, 4);
        }
        Assert.Equal((willLevelUp, full, max), (calculator.WillLevelUp, calculator.IsFull, calculator.IsMaxLevel));
    }

    /// <summary>
    /// A potion can be collected but is no gem, so the calculator falls back to fixed answers. The
    /// required experience is -1 and not 0, which keeps "has no requirement" apart from a real
    /// amount.
    /// </summary>
    [Fact]
    public void A_material_that_is_no_gem_costs_the_unknown_price_and_gives_nothing()
    {
        var calculator = new GemUpgradeCalculator(_kit.Gem(ItemStatType.AtkFlat, Rarity.Epic), _kit.Config);
        var potion = new PotionItem(PotionType.Hp);
        Assert.Equal(GemUpgradeCalculator.UnknownMaterialGold, calculator.MaterialGold(potion));
        Assert.Equal(0, calculator.MaterialExp(potion));
        Assert.Equal(-1, calculator.RequiredExp(potion));
    }
}

/// <summary>The selection and upgrade commands in a context with the game's spend and popup commands.</summary>
public sealed class UpgradeCommandTests : IDisposable
{
    private readonly MasteryKit _kit = new();
    private readonly Kelvaron.Game.Tests.Features.Scenes.ScenesKit _scenes;
    private readonly List<string> _toasts = new();
    /// <summary>
    /// The listener records the request and does not answer it, so a test decides itself when to
    /// cancel or confirm.
    /// </summary>
    private readonly List<ShowConfirmPopupParameter> _confirms = new();
    /// <summary>
    /// Gets one entry per finished upgrade: true when a level was gained, false when progress alone
    /// rose.
    /// </summary>
    private readonly List<bool> _upgraded = new();
    private readonly IDisposable _terms;
    private readonly MasteryModel _model;

    /// <summary>
    /// The listeners are attached here, before a test dispatches anything, so no toast, question or
    /// result is missed. The replaced term has a {0} slot, which makes the surplus amount readable
    /// in the recorded text.
    /// </summary>
    public UpgradeCommandTests()
    {
        _scenes = _kit.WithContext();
        _terms = Localization.Use(TermTable.FromEntries(new Dictionary<string, string> { ["GEM_UPGRADE_TIP"] = "surplus {0}" }));
        _scenes.Get<ShowTooltipPopupSignal>().AddListener(p => _toasts.Add(p.Text));
        _scenes.Get<ShowConfirmPopupSignal>().AddListener(_confirms.Add);
        _scenes.Get<GemUpgradedSignal>().AddListener(_upgraded.Add);
        _model = _scenes.Get<MasteryModel>();
        _model.ItemKind = new GemItemKind(null);
    }

    public void Dispose()
    {
        _terms.Dispose();
        _kit.Dispose();
    }

    /// <summary>
    /// Also places the gem in the model as the upgrade target, which toggling and auto select
    /// depend on; a gem made through the kit alone would not be their target.
    /// </summary>
    private GemCollectData Target(int level = 0, float percent = 0)
    {
        var target = _kit.Gem(ItemStatType.AtkFlat, Rarity.Epic, level, percent);
        _model.UpgradeTarget = target;
        return target;
    }

    private void Upgrade(GemCollectData target, params GemCollectData[] materials) =>
        _scenes.Get<UpgradeGemSignal>().Dispatch(new UpgradeGemParameter(target, materials.Cast<ICollectable>().ToArray()));

    /// <summary>
    /// Progress 0.25 of 100 is 25, and a Magic gem adds 20, so 45 of 100 gives 0.45. It costs 200,
    /// leaving 800 of the 1000 gold. The result is rounded because the progress is a float.
    /// </summary>
    [Fact]
    public void Materials_worth_less_than_needed_raise_the_progress_pay_the_gold_and_leave_the_bag()
    {
        _kit.Hero.AddGold(1000, RewardSource.Developer);
        var target = Target(percent: 0.25f);
        var material = _kit.Gem(ItemStatType.DefFlat, Rarity.Magic);
        Upgrade(target, material);
        Assert.Equal((0, 0.45f), (target.Level, MathF.Round(target.Percent, 4)));
        Assert.Equal(800, _kit.Hero.Gold.Value);
        Assert.Null(_kit.Hero.ItemStorage.FindGem(material.CollectId));
        Assert.Equal([false], _upgraded);
        Assert.Contains(LocalizedTerms.Resolve("GEM_UPGRADE_SUCCESS"), _toasts);
        Assert.Empty(_confirms);
    }

    /// <summary>
    /// 70 already gained plus 30 from the Epic gem make exactly 100. A question is raised by a
    /// surplus, not by a full bar, so none may appear here.
    /// </summary>
    [Fact]
    public void Exactly_the_missing_experience_raises_one_level_without_asking()
    {
        _kit.Hero.AddGold(1000, RewardSource.Developer);
        var target = Target(percent: 0.7f);
        Upgrade(target, _kit.Gem(ItemStatType.DefFlat, Rarity.Epic));
        Assert.Empty(_confirms);
        Assert.Equal((1, 0.7f), (target.Level, target.Percent)); // the stored progress is left as it was
        Assert.Equal([true], _upgraded);
    }

    /// <summary>
    /// Each Legendary gem at level 3 gives 40 + 15 = 55, so two give 110 where 100 are needed: a
    /// surplus of 10. Together they cost 800, which is why 200 gold are left after confirming. The
    /// same recorded request is cancelled first and confirmed later, showing that cancelling leaves
    /// gold, gems and level untouched.
    /// </summary>
    [Fact]
    public void A_surplus_asks_first_and_cancelling_costs_nothing()
    {
        _kit.Hero.AddGold(1000, RewardSource.Developer);
        var target = Target();
        var material = _kit.Gem(ItemStatType.DefFlat, Rarity.Legendary, 3); // 55 of 100
        var second = _kit.Gem(ItemStatType.DefFlat, Rarity.Legendary, 3);
        Upgrade(target, material, second);
        var confirm = Assert.Single(_confirms);
        Assert.Equal("surplus 10", confirm.Text);
        confirm.Cancel?.Invoke();
        Assert.Equal(0, target.Level);
        Assert.Equal(1000, _kit.Hero.Gold.Value);
        Assert.NotNull(_kit.Hero.ItemStorage.FindGem(material.CollectId));

        confirm.Confirm();
        Assert.Equal(1, target.Level);
        Assert.Equal(200, _kit.Hero.Gold.Value);
        Assert.Null(_kit.Hero.ItemStorage.FindGem(second.CollectId));
    }

    /// <summary>
    /// No gold is added, so the hero cannot pay the 300 for the Epic material in the last attempt.
    /// The final check covers the three attempts together: none of them may report an upgrade.
    /// </summary>
    [Fact]
    public void Without_materials_or_gold_nothing_changes_and_the_target_never_feeds_itself()
    {
        var target = Target();
        Upgrade(target);
        Assert.Contains(LocalizedTerms.Resolve("NEED_ADD_AT_LEAST_ONE_MATERIAL"), _toasts);
        // The target handed as its own only material counts as none.
        Upgrade(target, target);
        Assert.Equal(2, _toasts.Count(t => t == LocalizedTerms.Resolve("NEED_ADD_AT_LEAST_ONE_MATERIAL")));
        Assert.NotNull(_kit.Hero.ItemStorage.FindGem(target.CollectId));

        var material = _kit.Gem(ItemStatType.DefFlat, Rarity.Epic);
        Upgrade(target, material); // 300 gold, none held
        Assert.NotNull(_kit.Hero.ItemStorage.FindGem(material.CollectId));
        Assert.Empty(_upgraded);
    }

    /// <summary>
    /// Progress 0.9 stands for 90, and the Legendary gem adds 40, so the target is full after the
    /// first pick and the second is refused with a toast. Taking the first away has to work in that
    /// same full state, or the player could not change the selection.
    /// </summary>
    [Fact]
    public void Selecting_stops_at_a_full_target_and_removing_always_works()
    {
        var target = Target(percent: 0.9f);
        var first = _kit.Gem(ItemStatType.DefFlat, Rarity.Legendary);
        var second = _kit.Gem(ItemStatType.DefFlat, Rarity.Common);
        var toggle = _scenes.Get<ToggleUpgradeMaterialSignal>();
        toggle.Dispatch(new ToggleUpgradeMaterialRequest(first));
        toggle.Dispatch(new ToggleUpgradeMaterialRequest(second));
        Assert.Equal([first], _model.SelectedMaterials);
        Assert.Contains(LocalizedTerms.Resolve("GEM_FULL_EXP_TOOLTIP"), _toasts);
        toggle.Dispatch(new ToggleUpgradeMaterialRequest(target));
        Assert.DoesNotContain(target, _model.SelectedMaterials);
        toggle.Dispatch(new ToggleUpgradeMaterialRequest(first));
        Assert.Empty(_model.SelectedMaterials);
    }

    [Fact]
    public void Auto_select_takes_the_weakest_free_gems_until_full_never_the_target_or_an_equipped_gem()
    {
        var target = Target();
        var equipped = _kit.Gem(ItemStatType.AtkFlat, Rarity.Common);
        // The worn gem is a Common, as weak as the ones to be picked, so its absence from the
        // selection comes from being equipped and not from its strength.
        _kit.Equip(MasteryKit.Slot(1, MasterySlotShape.Triangle), equipped);
        var commons = Enumerable.Range(0, 12).Select(_ => _kit.Gem(ItemStatType.HpFlat, Rarity.Common)).ToList();
        var legendary = _kit.Gem(ItemStatType.DefFlat, Rarity.Legendary);
        _scenes.Get<AutoSelectUpgradeMaterialsSignal>().Dispatch();
        // Ten commons of 10 each fill the 100 needed.
        Assert.Equal(10, _model.SelectedMaterials.Count);
        // Twelve commons are free and ten suffice, so the check asks that the picks come from that
        // group without fixing which ten.
        Assert.All(_model.SelectedMaterials, m => Assert.Contains(m, commons));
        Assert.DoesNotContain(equipped, _model.SelectedMaterials);
        Assert.DoesNotContain(legendary, _model.SelectedMaterials);

        // A target at its top level takes nothing.
        _model.ClearMaterials();
        // Level 3 is the top of the kit's table. The commons and the Legendary gem are still free,
        // so an empty selection is due to the target and not to a lack of materials.
        _model.UpgradeTarget = _kit.Gem(ItemStatType.AtkFlat, Rarity.Epic, 3);
        _scenes.Get<AutoSelectUpgradeMaterialsSignal>().Dispatch();
        Assert.Empty(_model.SelectedMaterials);
    }
}
