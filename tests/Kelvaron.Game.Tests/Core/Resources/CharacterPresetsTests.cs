/*
 * Checks how character models are found and loaded, and how a character's save is cut down to a
 * preset. ExportPreset takes the save as JSON text and filters its top-level members by preset
 * kind; ImportPreset applies a preset to a character that already exists. The preset tests build a
 * hero with account details and currency, export it and look at which members are left.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Kelvaron.Engine;
using Kelvaron.Engine.Json;
using Kelvaron.Game.Tests.Features.Equipment;
using KV.Config;
using KV.Content.Characters;
using KV.Core.Resources;
using KV.ES;

namespace Kelvaron.Game.Tests.Core.Resources;

public sealed class CharacterPresetsTests
{
    /// <summary>
    /// The hero carries both progress, such as level and name, and account data, such as the user
    /// id and diamonds, so an export can be checked for what it keeps and what it leaves out.
    /// </summary>
    private static MainCharacterData Hero()
    {
        var hero = new MainCharacterData(1, 1, 100, null);
        hero.SetDisplayName("Ada");
        hero.SetLevel(9);
        hero.SetUserId("secret-account");
        hero.AddDiamond(500, RewardSource.Developer);
        return hero;
    }

    private static string Save(MainCharacterData hero) => JsonMapper.Default.Serialize(hero, false, typeHints: false);

    [Theory]
    [InlineData(2, 1, "Characters/Group_2/1/2_1")]
    [InlineData(10, 3, "Characters/Group_10/3/10_3")]
    public void A_model_path_names_the_group_and_variation_in_plain_numbers(int group, int sub, string path) =>
        Assert.Equal(path, CharacterModels.ModelPath(new CharacterId(group, sub)));

    [Fact]
    public void Loading_a_model_shares_one_load_filed_under_the_fight_and_a_missing_model_rejects_by_its_path()
    {
        using var test = new CoreTestHost();
        CharacterModels.Install(test.Host.Resources);
        // The loader's records are static, so loads made by other tests would otherwise show up in
        // the path list compared below.
        ResourceLoaderPromise2.Reset();

        var first = CharacterModels.LoadModel(new CharacterId(1, 1));
        var second = CharacterModels.LoadModel(new CharacterId(1, 1));
        var missing = CharacterModels.LoadModel(new CharacterId(77, 7));
        // Loads finish over later frames, so the host is stepped until both settle, with 30 as the
        // limit. The second promise is not waited for: it shares the first one's load and must be
        // resolved along with it.
        Assert.True(test.StepUntil(() => first.State != PromiseState.Pending && missing.State != PromiseState.Pending, 30));

        Assert.Equal(PromiseState.Resolved, first.State);
        Assert.Equal(PromiseState.Resolved, second.State);
        // Three requests leave two paths, because the repeated one is filed once. The path of the
        // missing model is listed too, although its load failed.
        Assert.Equal(["Characters/Group_1/1/1_1", "Characters/Group_77/7/77_7"], ResourceLoaderPromise2.PathsOf(ResourceGroup.Dungeon));
        Assert.Equal(PromiseState.Rejected, missing.State);
        Exception? why = null;
        // The promise is already rejected here, and the handler still receives the error at once;
        // no frame is stepped before it is read.
        missing.Catch(e => why = e);
        Assert.Equal("Resource with path 'Characters/Group_77/7/77_7' does not exist", why!.Message);
    }

    /// <summary>
    /// This kind returns the text without parsing it, which is also why the export gets by with a
    /// null config.
    /// </summary>
    [Fact]
    public void A_default_preset_is_the_text_as_given_even_when_it_is_no_json() =>
        Assert.Equal("not { json", CharacterPresets.ExportPreset(Hero(), null, "not { json", PresetKind.Default));

    [Fact]
    public void A_secret_mission_preset_keeps_its_members_in_the_saves_order_and_leaves_nested_members_alone()
    {
        // The filter looks at top-level names only. The diamond member goes, while the userId
        // nested inside inventoryData stays, so that object still counts two members.
        const string save = "{\"inventoryData\":{\"userId\":1,\"x\":2},\"diamondData\":{\"v\":5},\"level\":4}";
        var preset = JsonNode.Parse(CharacterPresets.ExportPreset(Hero(), null, save, PresetKind.SecretMission))!.AsObject();
        Assert.Equal(["inventoryData", "level"], preset.Select(p => p.Key));
        Assert.Equal(2, preset["inventoryData"]!.AsObject().Count);
    }

    [Fact]
    public void A_tower_preset_carries_the_tower_profile_and_none_of_the_account_country_diamonds_or_purchases()
    {
        var hero = Hero();
        var save = JsonNode.Parse(Save(hero))!.AsObject();
        // These two members are added by hand to the serialized save, one that must be dropped and
        // one that must be kept, so that both outcomes are tested on members known to be present.
        save["purchaseInfos"] = new JsonArray(1, 2);
        save["power_"] = 321;
        var preset = JsonNode.Parse(CharacterPresets.ExportPreset(hero, ShippedConfig.Manager, save.ToJsonString(), PresetKind.Tower))!.AsObject();

        // The member name is passed as the assertion message, so a failure tells which one was
        // missing or left in.
        foreach (var kept in new[] { "level", "groupId", "subId", "displayName", "pvePresetData", "power_", "playTime" })
            Assert.True(preset.ContainsKey(kept), kept);
        foreach (var personal in new[] { "userId", "CountryInfo", "diamondData", "purchaseInfos", "inventoryData", "goldData" })
            Assert.False(preset.ContainsKey(personal), personal);
        Assert.True(preset.ContainsKey("equipments_"), "the tower profile's equipment section");
        Assert.Equal("Ada", (string)preset["displayName"]!);
    }

    [Fact]
    public void A_tower_preset_imports_onto_the_character_read_from_it()
    {
        var hero = Hero();
        var preset = CharacterPresets.ExportPreset(hero, ShippedConfig.Manager, Save(hero), PresetKind.Tower);
        // The character is first read from the preset itself, and the import then works on that
        // same object and returns it; it does not build another.
        var read = JsonMapper.Default.Deserialize<MainCharacterData>(preset);

        var imported = CharacterPresets.ImportPreset(read, ShippedConfig.Manager, preset, PresetKind.Tower);

        Assert.Same(read, imported);
        Assert.Equal("Ada", imported.DisplayName);
        // The export leaves out the user id, so a character read from the preset has an empty one,
        // although the hero it came from had an id.
        Assert.Equal(string.Empty, imported.UserId);
    }

    [Theory]
    [InlineData(PresetKind.SecretMission)]
    [InlineData(PresetKind.Tower)]
    public void Malformed_json_fails_the_export_and_the_import(PresetKind kind)
    {
        // The text breaks off after a colon. ThrowsAny is needed because the parser throws a type
        // derived from JsonException, which the exact Throws would refuse.
        Assert.ThrowsAny<JsonException>(() => CharacterPresets.ExportPreset(Hero(), null, "{\"level\":", kind));
        Assert.ThrowsAny<JsonException>(() => CharacterPresets.ImportPreset(Hero(), null, "{\"level\":", kind));
    }

    /// <summary>
    /// Only the end of the path is compared, as the folder above it depends on where the project
    /// lies.
    /// </summary>
    [Fact]
    public void Presets_live_in_the_project_resource_folder() =>
        Assert.EndsWith("/Resources/CharacterPresets", CharacterPresets.PresetFolder());
}
