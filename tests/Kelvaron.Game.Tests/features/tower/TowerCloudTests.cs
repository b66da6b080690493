/*
 * Checks the tower client's data handling without booting a game or starting a server. Addresses
 * are built from a small configuration, queries and answers are compared as text or parsed JSON,
 * and character ids are tested for their shape. The last two tests pack a hero for publishing and
 * look at the keys: account data must be absent, and what is present must be on the server's list
 * of allowed members. A member added to the packed profile therefore needs a matching entry on the
 * server.
 */
using ErrorCode = Kelvaron.Protocol.Tower.ErrorCode;
using System.Text.Json;
using KV.ES;
using Tower;
using Tower.Cloud;

namespace Kelvaron.Game.Tests.Features.Tower;

/// <summary>The client side of the tower server: addresses, queries, answers, character ids and published profiles.</summary>
public sealed class TowerCloudTests
{
    /// <summary>
    /// The JSON is cut in the middle of an object, so it parses only if Deserialize joins its
    /// pieces first. The values are pasted in unescaped and must hold no quotes or backslashes.
    /// </summary>
    private static EnvironmentConfig Config(string host, string port, string project) =>
        EnvironmentConfig.Deserialize(["{\"dict\":{\"protocol\":\"http\",\"host\":\"" + host + "\",\"port\":\"" + port + "\",\"project_id\":\"" + project + "\",",
            "\"joinSeason\":\"us-central1/tower-joinSeason\"}}"]);

    /// <summary>
    /// The second case shows that an empty port takes its colon with it and an empty project its
    /// slash, so no stray separators are left.
    /// </summary>
    [Theory]
    [InlineData("example.test", "5001", "P", "http://example.test:5001/P/us-central1/tower-joinSeason")]
    [InlineData("example.test", "", "", "http://example.test/us-central1/tower-joinSeason")]
    public void A_function_address_joins_protocol_host_port_project_and_path(string host, string port, string project, string address) =>
        Assert.Equal(address, new DefaultHttpEndPoints(Config(host, port, project)).JoinSeason());

    [Fact]
    public void Without_a_host_no_server_is_configured_and_an_address_setting_supplies_one()
    {
        var config = EnvironmentConfig.Deserialize([]);
        Assert.False(new DefaultHttpEndPoints(config).IsConfigured);
        // A refused address returns false, and the same configuration then still accepts a proper
        // one.
        Assert.False(config.ApplyAddress("ftp://example.test"));
        Assert.True(config.ApplyAddress("http://127.0.0.1:5080"));
        Assert.Equal("http://127.0.0.1:5080/", new DefaultHttpEndPoints(config).Address(string.Empty));
    }

    [Fact]
    public void The_progress_upload_sends_its_values_in_order_with_the_name_escaped()
    {
        // The level 5.9 is cut to 5, not rounded to 6, and the league is sent as its number, 20.
        // Commas become %2C and a space %20, not a plus sign. The comparison is on the whole text,
        // so moving a parameter fails it.
        var query = SetCharacterProgressRequest.Query(new TowerCharacterId("dev", 42), 3, [12, 30, 7], 900, LeagueId.Gold, "A&B =x", 2, 5.9f, 1234, "1.0.0.0", "N/A");
        Assert.Equal("characterId=dev_42&floor=3&times=12%2C30%2C7&progress=900&leagueId=20&displayName=A%26B%20%3Dx&groupId=2&level=5&power=1234&version=1.0.0.0&country=N%2FA", query);
        // With no floor times the parameter stays in the query with an empty value.
        Assert.Contains("&times=&", SetCharacterProgressRequest.Query(new TowerCharacterId("dev", 42), 0, [], 0, LeagueId.Gold, "n", 1, 1, 1, "1", "c"));
    }

    [Fact]
    public void An_answer_without_an_error_code_is_not_a_success()
    {
        // A missing error member leaves the int at its default of 0. Success has a code of its
        // own, so a cut-off or foreign answer cannot pass for one, even though its result is still
        // read.
        var answer = JsonSerializer.Deserialize<JoinSeasonResponse>("{\"result\":{\"seasonId\":3}}")!;
        Assert.Equal(0, answer.error);
        Assert.NotEqual(ErrorCode.SUCCESS, answer.ShowErrorCode());
        Assert.Equal(3, answer.result!.seasonId);
    }

    /// <summary>
    /// Code 111 gives two outcomes, so the flag decides: true is Claimable, false is Claimed. Codes
    /// 107 and 112 leave the status Unchecked, unlike the three that settle it as NotAvailable.
    /// </summary>
    [Theory]
    [InlineData(true, 111, TowerModeData.RewardStatus.Claimable)]
    [InlineData(false, 111, TowerModeData.RewardStatus.Claimed)]
    [InlineData(false, 106, TowerModeData.RewardStatus.NotAvailable)]
    [InlineData(false, 109, TowerModeData.RewardStatus.NotAvailable)]
    [InlineData(false, 110, TowerModeData.RewardStatus.NotAvailable)]
    [InlineData(false, 107, TowerModeData.RewardStatus.Unchecked)]
    [InlineData(false, 112, TowerModeData.RewardStatus.Unchecked)]
    public void The_claimable_answer_becomes_the_leaderboard_reward_status(bool claimable, int code, TowerModeData.RewardStatus status) =>
        Assert.Equal(status, TowerCheckLeaderboardRewardStatusCmd.StatusOf(claimable, (ErrorCode)code));

    /// <summary>
    /// Both sides of the underscore must be filled. The number may have ten digits, as in
    /// 1700000000, while eleven are refused, and so are dots, slashes and question marks, which
    /// would change an address built from the id.
    /// </summary>
    [Theory]
    [InlineData("abc_42", true)]
    [InlineData("0f3a9c-12_1700000000", true)]
    [InlineData("abc", false)]
    [InlineData("_42", false)]
    [InlineData("abc_", false)]
    [InlineData("../x_1", false)]
    [InlineData("a/b_1", false)]
    [InlineData("a?x=1_1", false)]
    [InlineData("abc_12345678901", false)]
    [InlineData("", false)]
    public void A_character_id_read_from_a_leaderboard_is_used_only_in_its_shape(string id, bool valid) =>
        Assert.Equal(valid, TowerCharacterId.IsValid(id));

    [Fact]
    public void A_character_id_equals_another_of_the_same_text_and_its_address_is_escaped()
    {
        var made = new TowerCharacterId("abc", 42);
        Assert.Equal("abc_42", made.Id);
        Assert.Equal(made, new TowerCharacterId("abc_42"));
        // Equality is between ids only; a plain string with the same text does not count.
        Assert.False(made.Equals("abc_42"));
        var endPoints = new DefaultHttpEndPoints(Config("example.test", "", ""));
        // The constructor takes an id that IsValid would refuse, so the address does its own
        // escaping: the slash becomes %2F and the id stays one path segment.
        Assert.EndsWith("/tower/mainCharacterData/data/a%2Fb_1", endPoints.TowerProfile(new TowerCharacterId("a/b_1")));
    }

    [Fact]
    public void A_published_profile_leaves_out_account_data()
    {
        var hero = new MainCharacterData();
        hero.SetDisplayName("Ada");
        var packed = TowerMainCharacterDataStorage.Pack(hero, 1234);
        Assert.Equal(1234, packed["power_"]!.GetValue<long>());
        // These are the keys as they are written in the JSON, so a renamed member would slip past
        // this list unless it is renamed here too.
        foreach (var personal in new[] { "userId", "CountryInfo", "diamondData", "purchaseInfos", "inventoryData", "towerModeData" })
            Assert.False(packed.ContainsKey(personal), personal);
    }
    [Fact]
    public void The_server_keeps_every_member_a_published_profile_carries()
    {
        var hero = new MainCharacterData(1, 1, 100, null);
        hero.SetDisplayName("Ada");
        // The purchase makes Pack write shopCardData; the assert below makes sure the key is
        // there, so the loop really covers it.
        hero.ShopData.AddPackPurchase(KV.Config.CardType.All, 2);
        var packed = TowerMainCharacterDataStorage.Pack(hero, 1234);
        Assert.True(packed.ContainsKey("shopCardData"));
        // A key passes if it is on the server's list or starts with "profile"; the key is the
        // failure message, which names the member the server would not keep.
        foreach (var (key, _) in packed)
            Assert.True(Kelvaron.Server.Profiles.ProfileStore.Allowed.Contains(key) || key.StartsWith("profile", StringComparison.Ordinal), key);
    }
}
