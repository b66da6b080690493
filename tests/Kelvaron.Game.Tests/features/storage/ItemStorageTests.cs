/*
 * Tests ItemStorage directly, with configuration built in memory and no game running. Items enter
 * either through the AddNew methods, which give out the next id and pick a bucket by capacity, or
 * through the Restore methods, which keep the id they are given. The later tests read the contents
 * back through the lookups, the filtered list and JSON, including two older save layouts. Each
 * test makes its own storage, so ids start afresh.
 */
using Kelvaron.Engine.Json;
using KV.Config;
using KV.ES;
using KV.Feature.E;

namespace Kelvaron.Game.Tests.Features.Storage;

public sealed class ItemStorageTests
{
    /// <summary>
    /// Satisfies the ConfigManager constructor only. The constants are registered by hand, and an
    /// attempt to load a config text fails the test with the path in the message.
    /// </summary>
    private sealed class NoText : IConfigTextLoader
    {
        public Kelvaron.Engine.IPromise<string> Load(string path, ResourceGroup group, LoadMode mode) =>
            throw new NotSupportedException(path);
    }

    private sealed class Only(CollectType kind) : ICollectFilter
    {
        public bool IsSuitableConditions(ICollectable entry) => entry.CollectType == kind;
    }

    /// <summary>
    /// Compares b with a, which sorts by falling id. Items are added with rising ids, so a list
    /// left unsorted cannot pass for a sorted one.
    /// </summary>
    private sealed class ById : ICollectComparer
    {
        public int Compare(ICollectable a, ICollectable b) => b.CollectId.CompareTo(a.CollectId);
    }

    /// <summary>
    /// Sets the page limits that decide when a bucket counts as full. A caller that cares about
    /// equipment alone can leave the other two at 40.
    /// </summary>
    private static ConfigManager Capacity(int equipment, int gem = 40, int shard = 40)
    {
        var config = new ConfigManager(new NoText());
        var constants = new GameConfigConstant();
        constants.constant.maxEquipmentPerPage = equipment;
        constants.constant.maxGemPerPage = gem;
        constants.constant.maxSkillShardPerPage = shard;
        config.Register(constants, string.Empty);
        return config;
    }

    private static EquipmentConfigId Sword() => new(EquipmentSlot.Weapon, Rarity.Common, EquipmentGrade.One, 1, 0f, []);

    /// <summary>
    /// With room for 2, five items split into 2, 2 and 1. With room for 0 the first two buckets
    /// take nothing and the third takes all 3. With room for 40 the first bucket takes everything.
    /// </summary>
    [Theory]
    [InlineData(2, 5, new[] { 2, 2, 1 })]
    [InlineData(0, 3, new[] { 0, 0, 3 })]
    [InlineData(40, 3, new[] { 3, 0, 0 })]
    public void New_items_fill_the_first_bucket_with_room_and_the_third_has_no_limit(int capacity, int count, int[] perBucket)
    {
        var storage = new ItemStorage();
        var config = Capacity(capacity, capacity, capacity);
        for (var i = 0; i < count; i++)
        {
            // One item of each kind is added per round, so the equal counts below also show that
            // the kinds do not use up each other's room.
            storage.AddNewEquipment(Sword(), config);
            storage.AddNewGem(new GemId(ItemStatType.AtkScale, Rarity.Epic, GemShape.Square), config);
            storage.AddNewSkillShard(new KV.Feature.S.SkillShardId(Rarity.Magic, new KV.Feature.S.SkillShardSkill(SkillType.Skill1, 1), []), config);
        }
        Assert.Equal(perBucket, storage.EquipmentBuckets.Select(b => b.Count));
        Assert.Equal(perBucket, storage.GemBuckets.Select(b => b.Count));
        Assert.Equal(perBucket, storage.SkillShardBuckets.Select(b => b.Count));
        // Ids are given out in order of arrival, and reading the buckets one after another brings
        // them back as 1 to count.
        Assert.Equal(Enumerable.Range(1, count), storage.AllEquipment().Select(e => e.collectId));
    }

    [Fact]
    public void The_first_new_item_continues_after_the_largest_stored_id_and_an_empty_storage_starts_at_one()
    {
        var storage = new ItemStorage();
        // The add methods accept null in place of a config, which the tests that do not look at
        // capacity make use of.
        Assert.Equal(1, storage.AddNewEquipment(Sword(), null).collectId);

        var restored = new ItemStorage();
        restored.RestoreEquipment(new EquipmentCollectData(Sword(), 3));
        restored.RestoreEquipment(new EquipmentCollectData(Sword(), 7));
        Assert.Equal(0, restored.LastEquipmentId); // restoring leaves the counter alone
        // The counter still stands at 0 here, so the id comes from the stored items: max(3, 7) + 1
        // = 8. The next add then gives 9.
        Assert.Equal(8, restored.AddNewEquipment(Sword(), null).collectId);
        Assert.Equal(9, restored.AddNewEquipment(Sword(), null).collectId);
    }

    [Fact]
    public void Gems_and_shards_share_the_key_prefix_but_keep_their_own_buckets_and_removal_answers_whether_it_removed()
    {
        var storage = new ItemStorage();
        storage.RestoreGem(new GemCollectData(5, new GemId(ItemStatType.AtkScale, Rarity.Epic, GemShape.Square)));
        storage.RestoreSkillShard(new SkillShardCollectData(5, new KV.Feature.S.SkillShardId(Rarity.Common, new KV.Feature.S.SkillShardSkill(SkillType.Skill2, 1), [])));
        // Both items have id 5 and the same key, so only the separate buckets keep one from
        // replacing the other. Restored items land in the first bucket.
        Assert.True(storage.GemBuckets[0].ContainsKey("gem_5"));
        Assert.True(storage.SkillShardBuckets[0].ContainsKey("gem_5"));
        Assert.Equal(5, storage.LastSkillShardId); // a restored shard raises the counter, a gem does not
        Assert.Equal(0, storage.LastGemId);
        Assert.Equal(6, storage.AddNewSkillShard(new KV.Feature.S.SkillShardId(Rarity.Magic, new KV.Feature.S.SkillShardSkill(SkillType.Skill1, 1), []), null).CollectId);

        // An unknown id answers false and does not throw.
        Assert.False(storage.RemoveGem(9));
        Assert.True(storage.RemoveGem(5));
        Assert.Null(storage.FindGem(5));
        // Removing gem 5 must not reach the shard stored under the same key.
        Assert.NotNull(storage.FindSkillShard(5));
    }

    [Fact]
    public void Gems_of_a_kind_match_on_rarity_and_stat_only()
    {
        var storage = new ItemStorage();
        storage.AddNewGem(new GemId(ItemStatType.AtkScale, Rarity.Epic, GemShape.Square), null);
        storage.AddNewGem(new GemId(ItemStatType.AtkScale, Rarity.Epic, GemShape.Triangle), null);
        storage.AddNewGem(new GemId(ItemStatType.AtkScale, Rarity.Magic, GemShape.Square), null);
        storage.AddNewGem(new GemId(ItemStatType.HpFlat, Rarity.Epic, GemShape.Square), null);
        // Asks for a shape that no stored gem has and still finds ids 1 and 2. Id 3 differs in
        // rarity and id 4 in stat, so those two are left out.
        Assert.Equal([1, 2], storage.GemsOf(new GemId(ItemStatType.AtkScale, Rarity.Epic, GemShape.Pentagon)).Select(g => g.CollectId));
    }

    /// <summary>
    /// Cards give 0 although four were added, and gold gives 0 as well. Dust and fragments are one
    /// stock each and count as 1 even with nothing added. Potions count kinds and not amounts, so
    /// Hp and Haste give 2.
    /// </summary>
    [Theory]
    [InlineData(CollectType.Card, 0)]
    [InlineData(CollectType.Dust, 1)]
    [InlineData(CollectType.EquipmentFragment, 1)]
    [InlineData(CollectType.Potion, 2)]
    [InlineData(CollectType.Equipment, 3)]
    [InlineData(CollectType.Gold, 0)]
    public void A_list_holds_the_candidates_of_its_category_only(CollectType category, int expected)
    {
        var storage = new ItemStorage();
        for (var i = 0; i < 3; i++) storage.AddNewEquipment(Sword(), null);
        storage.GetCard(CardType.All).Add(4, RewardSource.Developer);
        storage.GetPotion(PotionType.Hp).Add(1, RewardSource.Developer);
        // Called for its side effect: asking for the stock creates it, and an empty potion stock
        // is still a candidate for the list.
        storage.GetPotion(PotionType.Haste);
        Assert.Equal(expected, storage.List(category, null, AcceptAllCollect.Instance).Count);
    }

    [Fact]
    public void A_list_keeps_what_the_filter_accepts_sorted_by_the_comparer_and_needs_a_filter()
    {
        var storage = new ItemStorage();
        for (var i = 0; i < 3; i++) storage.AddNewEquipment(Sword(), null);
        Assert.Equal([3, 2, 1], storage.List(CollectType.Equipment, new ById(), new Only(CollectType.Equipment)).Select(e => e.CollectId));
        // The comparer may be null, unlike the filter. A filter that accepts none of the
        // category's items gives an empty list.
        Assert.Empty(storage.List(CollectType.Equipment, null, new Only(CollectType.Dust)));
        Assert.Throws<ArgumentNullException>(() => storage.List(CollectType.Equipment, null, null!));
    }

    [Fact]
    public void Stocks_are_made_on_first_use_and_kept()
    {
        var storage = new ItemStorage();
        var potion = storage.GetPotion(PotionType.FireBomb);
        Assert.Same(potion, storage.GetPotion(PotionType.FireBomb));
        Assert.Same(storage.GetCard(CardType.Specific), storage.GetCard(CardType.Specific));
        // Merely asking for a stock is enough for it to be written to the save, under a key made
        // of a prefix and the name of its type.
        var json = JsonMapper.Default.Serialize(storage);
        Assert.Contains("\"po_FireBomb\"", json);
        Assert.Contains("\"card_Specific\"", json);
    }

    [Fact]
    public void A_new_gem_never_takes_the_key_of_a_gem_put_back_so_nothing_is_overwritten()
    {
        var storage = new ItemStorage();
        var restored = new GemCollectData(1, new GemId());
        storage.RestoreGem(restored);
        // Restoring gem 1 does not raise the gem counter, so counting on from 0 alone would give
        // id 1 again. The stored gem pushes the new id to 2.
        var added = storage.AddNewGem(new GemId(), null);
        Assert.Equal(2, added.CollectId);
        Assert.Same(restored, storage.FindGem(1));
        Assert.Same(added, storage.FindGem(2));
    }

    [Fact]
    public void A_save_of_the_single_item_list_reads_into_bucket_one_and_continues_its_ids()
    {
        // In this layout the equipment is one flat list under "equipments", beside a single id
        // counter. Item 1003 has no level, so reading must cope with a missing field.
        const string old = """
            {"lastCollectId":1003,"equipments":[{"collectId":1002,"level":3},{"collectId":1003}],"dust":{},"fragment":{},
             "cards":{"card_All":{"cardType":0}},"newKeys":["e_1003"]}
            """;
        var storage = JsonMapper.Default.Deserialize<ItemStorage>(old);
        Assert.Equal([1002, 1003], storage.AllEquipment().Select(e => e.collectId));
        Assert.Equal(2, storage.EquipmentBuckets[0].Count);
        Assert.Equal(1004, storage.AddNewEquipment(Sword(), null).collectId);

        // The second round trip goes through the present layout and shows that the ids and the
        // level of 3 survive both formats.
        var again = JsonMapper.Default.Deserialize<ItemStorage>(JsonMapper.Default.Serialize(storage));
        Assert.Equal([1002, 1003, 1004], again.AllEquipment().Select(e => e.collectId));
        Assert.Equal(3, again.FindEquipment(1002)!.Level);
    }

    [Fact]
    public void Potion_counts_an_older_save_kept_by_name_move_into_the_potion_stocks()
    {
        // Entries whose name starts with "potion." become stock quantities and leave the balances.
        // A name without that prefix, such as bossToken, stays where it was.
        const string old = """{"resourceBalances":{"potion.Hp":3,"potion.HpLarge":1,"bossToken":2}}""";
        var hero = JsonMapper.Default.Deserialize<MainCharacterData>(old);
        Assert.Equal(3, hero.ItemStorage.GetPotion(PotionType.Hp).GetQuantity());
        Assert.Equal(1, hero.ItemStorage.GetPotion(PotionType.HpLarge).GetQuantity());
        Assert.Equal(["bossToken"], hero.ResourceBalances.Keys);
    }
}
