/*
 * Drives the gem commands by dispatching their signals on a scene context and then reading the
 * hero, the storage and the collected toasts. The kit owns the hero and the config; the context
 * built from it supplies the signals and the binder, so a dispatch acts on the same hero the test
 * inspects. The cases cover capacity, unique ids, the price of replacing a gem, automatic
 * equipping, the full-bag confirmation and random rewards.
 */
using Gem;
using Kelvaron.Engine.Json;
using Kelvaron.Game.Tests.Features.ScenesMastery;
using KV.Config;
using KV.Core.Text;
using KV.ES;
using KV.Feature.E;
using KV.Feature.MT;
using KV.Feature.TT;
using KV.Scenes;

namespace Kelvaron.Game.Tests.Features.Gems;

/// <summary>Adding, removing and granting gems through the real commands of a scene context.</summary>
public sealed class GemCommandsTests : IDisposable
{
    private readonly MasteryKit _kit = new();
    private readonly Kelvaron.Game.Tests.Features.Scenes.ScenesKit _scenes;
    /// <summary>
    /// Collects the text of each tooltip request in order. The listener is attached before a test
    /// dispatches anything, so an empty list proves that a command stayed silent.
    /// </summary>
    private readonly List<string> _toasts = new();

    public GemCommandsTests()
    {
        _scenes = _kit.WithContext();
        _scenes.Get<ShowTooltipPopupSignal>().AddListener(p => _toasts.Add(p.Text));
    }

    public void Dispose() => _kit.Dispose();

    private static GemId Id(ItemStatType stat, Rarity rarity, GemShape shape) => new(stat, rarity, shape);

    private GemId Attack(Rarity rarity = Rarity.Epic) => Id(ItemStatType.AtkFlat, rarity, GemShape.Triangle);

    /// <summary>
    /// The bag holds 60. With 59 held there is room, so all five gems go in and the count passes
    /// the limit; with 60 held even one is refused.
    /// </summary>
    [Theory]
    [InlineData(59, 5, 64)] // the room is tested once, before the gems go in
    [InlineData(60, 1, 60)]
    [InlineData(0, 3, 3)]
    public void Gems_go_in_while_the_bag_of_three_pages_has_room(int held, int granted, int after)
    {
        for (var i = 0; i < held; i++) _kit.Gem(ItemStatType.HpFlat, Rarity.Common);
        _scenes.Get<AddGemSignal>().Dispatch(Attack(), granted);
        Assert.Equal(after, GemUtils.GetTotalGemCount(_kit.Hero));
    }

    [Fact]
    public void A_gem_reward_at_full_capacity_is_not_reported_as_granted()
    {
        // AddRewardToInventory returns the reward itself on success and null when nothing was
        // added. The first call puts in 2 gems and the loop 58 more, which makes exactly 60.
        var reward = new GemRewardLogic(Attack(), 2);
        Assert.Same(reward, reward.AddRewardToInventory(_kit.Hero, RewardSource.Developer, _scenes.Binder));
        for (var i = 0; i < 58; i++) _kit.Gem(ItemStatType.HpFlat, Rarity.Common);
        Assert.Null(new GemRewardLogic(Attack(), 1).AddRewardToInventory(_kit.Hero, RewardSource.Developer, _scenes.Binder));
        Assert.Equal(60, GemUtils.GetTotalGemCount(_kit.Hero));
    }

    [Fact]
    public void A_new_gem_raises_the_mastery_notice_only_when_it_would_fill_or_better_a_slot_of_its_shape()
    {
        var global = _scenes.Get<GlobalData>();
        // The pentagon slot already holds an epic gem, so a magic one is no improvement but a
        // legendary one is. The weaker gem must come first: the flag lives in the shared
        // GlobalData, and once raised it would hide a wrong answer for the second case.
        _kit.Equip(MasteryKit.Slot(4, MasterySlotShape.Pentagon), _kit.Gem(ItemStatType.HpFlat, Rarity.Epic));
        _scenes.Get<AddGemSignal>().Dispatch(Id(ItemStatType.HpFlat, Rarity.Magic, GemShape.Pentagon), 1);
        Assert.False(global.NewEquippableGem);
        _scenes.Get<AddGemSignal>().Dispatch(Id(ItemStatType.HpFlat, Rarity.Legendary, GemShape.Pentagon), 1);
        Assert.True(global.NewEquippableGem);
    }

    [Fact]
    public void New_gem_ids_stay_unique_after_a_reload_and_after_a_gem_is_put_back()
    {
        var storage = _kit.Hero.ItemStorage;
        var a = storage.AddNewGem(Attack(), _kit.Config);
        var b = storage.AddNewGem(Attack(), _kit.Config);
        // The round trip through JSON must carry enough state for the next id to miss both ids
        // handed out before it.
        var reloaded = JsonMapper.Default.Deserialize<ItemStorage>(JsonMapper.Default.Serialize(storage));
        var c = reloaded.AddNewGem(Attack(), _kit.Config);
        Assert.Equal(3, new[] { a.CollectId, b.CollectId, c.CollectId }.Distinct().Count());
        // Restoring keeps the gem's own id, 40, and moves the numbering past it, so the next new
        // gem gets 41.
        reloaded.RestoreGem(new GemCollectData(40, Attack()));
        Assert.Equal(41, reloaded.AddNewGem(Attack(), _kit.Config).CollectId);
    }

    [Fact]
    public void Equipping_into_an_occupied_slot_pays_the_old_gems_removal_first()
    {
        var slot = MasteryKit.Slot(1, MasterySlotShape.Triangle);
        var old = _kit.Gem(ItemStatType.AtkFlat, Rarity.Epic); // costs 20 to take out
        var better = _kit.Gem(ItemStatType.AtkFlat, Rarity.Legendary);
        var equip = _scenes.Get<EquipGemSignal>();
        // Filling an empty slot is free: the hero has no diamonds yet and the gem still goes in.
        equip.Dispatch(new EquipGemRequest(slot, old, PresetMode.Pve));
        Assert.Same(old, MasteryUtils.GetGemInSlot(slot, _kit.Hero, PresetMode.Pve));

        equip.Dispatch(new EquipGemRequest(slot, better, PresetMode.Pve)); // no diamonds: refused
        Assert.Same(old, MasteryUtils.GetGemInSlot(slot, _kit.Hero, PresetMode.Pve));

        // The price is that of the old epic gem, not of the legendary one replacing it: 25 - 20
        // leaves 5.
        _kit.Hero.AddDiamond(25, RewardSource.Developer);
        equip.Dispatch(new EquipGemRequest(slot, better, PresetMode.Pve));
        Assert.Same(better, MasteryUtils.GetGemInSlot(slot, _kit.Hero, PresetMode.Pve));
        Assert.Equal(5, _kit.Hero.Diamond.Value);
        Assert.NotNull(_kit.Hero.ItemStorage.FindGem(old.CollectId)); // the removed gem stays in the bag

        // A request without a slot is answered with an error toast instead of an exception.
        equip.Dispatch(new EquipGemRequest(null, better, PresetMode.Pve));
        Assert.Contains(LocalizedTerms.Resolve("ERROR"), _toasts);
    }

    [Fact]
    public void Removing_a_gem_no_longer_owned_calls_back_false_and_charges_nothing()
    {
        var slot = MasteryKit.Slot(1, MasterySlotShape.Triangle);
        var gem = _kit.Gem(ItemStatType.AtkFlat, Rarity.Legendary);
        _kit.Equip(slot, gem);
        // Takes the gem out of storage while the slot still refers to it, so the removal finds a
        // filled slot but no owned gem.
        _kit.Hero.ItemStorage.RemoveGem(gem.CollectId);
        // Starts as null so that a callback that never comes fails the check below just as a true
        // would.
        bool? done = null;
        _scenes.Get<RemoveGemSignal>().Dispatch(new RemoveGemRequest(slot, ok => done = ok, PresetMode.Pve));
        Assert.False(done);
        Assert.True(MasteryUtils.IsSlotOccupied(slot, _kit.Hero, PresetMode.Pve));
    }

    [Fact]
    public void Auto_equip_fills_each_slot_with_a_different_best_gem_and_then_says_the_page_is_at_its_best()
    {
        // Page 1 has two triangle slots and one square slot. The legendary triangle takes the
        // first, the epic one the second, and the magic square gem has only slot 3 to go to.
        var top = _kit.Gem(ItemStatType.AtkFlat, Rarity.Legendary);
        var next = _kit.Gem(ItemStatType.AtkScale, Rarity.Epic);
        var square = _kit.Gem(ItemStatType.DefFlat, Rarity.Magic);
        var auto = _scenes.Get<AutoEquipGemsSignal>();
        auto.Dispatch(new AutoEquipGemsRequest(1, PresetMode.Pve));
        Assert.Same(top, MasteryUtils.GetGemInSlot(MasteryKit.Slot(1, MasterySlotShape.Triangle), _kit.Hero, PresetMode.Pve));
        Assert.Same(next, MasteryUtils.GetGemInSlot(MasteryKit.Slot(2, MasterySlotShape.Triangle), _kit.Hero, PresetMode.Pve));
        Assert.Same(square, MasteryUtils.GetGemInSlot(MasteryKit.Slot(3, MasterySlotShape.Square), _kit.Hero, PresetMode.Pve));
        Assert.Empty(_toasts);

        // A common triangle gem beats neither of the two in place, so the second run has nothing
        // to change and says so.
        _kit.Gem(ItemStatType.AtkFlat, Rarity.Common);
        auto.Dispatch(new AutoEquipGemsRequest(1, PresetMode.Pve));
        Assert.Equal([LocalizedTerms.Resolve("EQUIPPED_STRONGEST_GEMS")], _toasts);
        auto.Dispatch(new AutoEquipGemsRequest(2, PresetMode.Pve)); // a page without slots
        // Reads the last toast, because the message from the run before is still in the list.
        Assert.Equal(LocalizedTerms.Resolve("NO_GEM_TO_EQUIP"), _toasts[^1]);
    }

    [Fact]
    public void The_storage_check_warns_at_full_capacity_and_runs_its_action_once_confirmed()
    {
        // Supplies a known text with a placeholder, so that the numbers filled in can be checked.
        using var terms = Localization.Use(TermTable.FromEntries(new Dictionary<string, string> { ["GEM_FULL_WARNING"] = "The bag is full: {0}" }));
        var runs = 0;
        var confirms = new List<ShowConfirmPopupParameter>();
        _scenes.Get<ShowConfirmPopupSignal>().AddListener(confirms.Add);
        _scenes.Get<CheckGemQuantitySignal>().Dispatch(() => runs++);
        // Below capacity the action runs at once, without asking.
        Assert.Equal(1, runs);
        for (var i = 0; i < 60; i++) _kit.Gem(ItemStatType.HpFlat, Rarity.Common);
        _scenes.Get<CheckGemQuantitySignal>().Dispatch(() => runs++);
        Assert.Equal(1, runs);
        var confirm = Assert.Single(confirms);
        // The message shows the number held and then the capacity, both 60 here, each followed by
        // closing markup.
        Assert.Contains("]60[-]/60[-]", confirm.Text, StringComparison.Ordinal);
        // Cancelling must leave the action unrun; only the confirmation brings the count to 2.
        confirm.Cancel?.Invoke();
        Assert.Equal(1, runs);
        confirm.Confirm();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void A_random_gem_is_drawn_once_by_weight_with_its_stats_shape_and_looks_like_its_shape_when_all_share_one()
    {
        // The rates are weights: Epic is the only rarity, and AtkFlat has weight 0, so the draw is
        // certain to give an epic DefFlat gem without a fixed seed.
        var info = new GemRewardInfo { id = 9, rarityRates = ["Epic=1"], typeRates = ["DefFlat=3", "AtkFlat=0"] };
        var reward = new RandomGemRewardLogic(info, 2);
        var drawn = (GemRewardLogic)reward.Generate("1_1", _kit.Config);
        // The first draw is kept, so asking again returns the same object and the reward cannot
        // change between showing and granting.
        Assert.Same(drawn, reward.Generate("1_1", _kit.Config));
        Assert.Equal((ItemStatType.DefFlat, Rarity.Epic, GemShape.Square), (drawn.GetGemId().StatType, drawn.GetGemId().Rarity, drawn.GetGemId().Shape));
        // AtkFlat has another shape but weight 0, so it does not count and the square look stays.
        // In the mixed case below both weights are positive and the shapes differ, which gives the
        // default look.
        Assert.IsType<SquareVisualInfo>(GemUtils.GetGemRewardVisualInfo(info, _kit.Config));
        var mixed = new GemRewardInfo { id = 10, rarityRates = ["Epic=1"], typeRates = ["DefFlat=3", "HpFlat=1"] };
        Assert.IsType<DefaultVisualInfo>(GemUtils.GetGemRewardVisualInfo(mixed, _kit.Config));
        // Neither the shape nor the amount (1 against 4) separates two fixed gem rewards of the
        // same stat and rarity. The random rewards, with amounts 2 and 1, match only when the last
        // argument is true.
        Assert.True(new GemRewardLogic(Id(ItemStatType.DefFlat, Rarity.Epic, GemShape.Square), 1).IsSameInfo(new GemRewardLogic(Id(ItemStatType.DefFlat, Rarity.Epic, GemShape.Pentagon), 4), false));
        Assert.False(reward.IsSameInfo(new RandomGemRewardLogic(info, 1), false));
        Assert.True(reward.IsSameInfo(new RandomGemRewardLogic(info, 1), true));
    }
}
