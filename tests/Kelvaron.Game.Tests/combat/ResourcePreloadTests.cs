/*
 * Tests two parts of combat loading: the preload that gathers a fight's resources, and the lookup
 * of weapon materials. The preload tests build a PreloadRequest, start ResourcePreload2.Load and
 * step the test host until the promise settles, then read the outcome from static members and from
 * a second query for the skill configs. FakeSkills stands in for the skill source where a test has
 * to count loads or provoke a failure, and is assigned before Load runs. The material tests need
 * no host: they build a small config in memory and look entries up by character, weapon and entry
 * id.
 */
using ES.Core.Skills.Vfxs.Weapons;
using Kelvaron.Engine;
using Kelvaron.Game.Tests.Core;
using KV.Combat;
using KV.Config;
using KV.Content.Templates;
using KV.Core.Resources;

namespace Kelvaron.Game.Tests.combat;

public sealed class ResourcePreloadTests : IDisposable
{
    private readonly CoreTestHost _test = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so the templates are installed into a fresh
    /// host before the test body runs.
    /// </summary>
    public ResourcePreloadTests() => GameTemplates.Install(_test.Host);

    public void Dispose() => _test.Dispose();

    /// <summary>Skill configurations by path, counting the loads.</summary>
    private sealed class FakeSkills : ISkillConfigSource
    {
        public readonly List<string> Loaded = new();
        public int Prepared;

        public IPromise<object> Load(string path)
        {
            // The path is recorded before the outcome is chosen, so a rejected load counts as
            // well.
            Loaded.Add(path);
            return path.Contains("Skill9", StringComparison.Ordinal)
                ? Promise.Rejected<object>(new InvalidOperationException("Resource with path '" + path + "' does not exist"))
                : Promise.Resolved<object>("config:" + path);
        }

        public IPromise Prepare(IReadOnlyList<(SkillId Skill, object Config)> configs)
        {
            Prepared += configs.Count;
            return Promise.Resolved();
        }
    }

    private PromiseState Settle(IPromise promise)
    {
        // The result of StepUntil is not checked here: a promise that outlasts the limit of 30 is
        // returned as Pending, and the caller's comparison with Resolved or Rejected then fails.
        _test.StepUntil(() => promise.State != PromiseState.Pending, 30);
        return promise.State;
    }

    private static readonly SkillId Slash = new("1_Skill1_1");
    private static readonly SkillId Dash = new("1_Dash1_1");

    [Fact]
    public void The_preload_reports_eleven_steps_then_done_and_answers_the_second_fight_from_its_cache()
    {
        var skills = new FakeSkills();
        ResourcePreload2.SkillConfigs = skills;
        var request = new PreloadRequest(new CharacterId(1, 1));
        request.Skills.Add((Slash, "1_Skill1_1", false));
        request.Skills.Add((Dash, "1_Dash1_1", true));
        var progress = new List<float>();

        var load = ResourcePreload2.Load(request);
        // The callback is attached after Load has returned, yet the list must still hold the first
        // step, so no report may be lost in between.
        load.Progress(progress.Add);
        Assert.Equal(PromiseState.Resolved, Settle(load));

        // Twelve values are expected: 1/11, 2/11 and so on up to 11/11, which is already 1, and
        // then a further 1 for completion.
        Assert.Equal(Enumerable.Range(1, 11).Select(i => i / 11f).Append(1f), progress);
        // The order follows the request. The entry added with false is read from the group's
        // Active folder, the one added with true from the Move folder of character 1 inside that
        // group.
        Assert.Equal(["Characters/Group_1/SkillConfig/Active/1_Skill1_1", "Characters/Group_1/1/SkillConfig/Move/1_Dash1_1"], skills.Loaded);
        Assert.NotNull(ResourcePreload2.WeaponMaterials);
        Assert.NotEmpty(CombatConfigPreload.Interactions!.Interactions);
        Assert.NotNull(CombatConfigPreload.WallHit);
        Assert.NotNull(CombatConfigPreload.ImmuneFallback);
        Assert.NotNull(CombatConfigPreload.CcBreak!.ShowConfig());

        // The second request reverses the order of the two loaded skills and puts one between them
        // that the first load did not fetch.
        var again = new PreloadRequest(new CharacterId(1, 1));
        again.Skills.Add((Dash, "1_Dash1_1", true));
        again.Skills.Add((new SkillId("1_Skill2_1"), "1_Skill2_1", false));
        again.Skills.Add((Slash, "1_Skill1_1", false));
        (SkillId, object)[]? pairs = null;
        // The host is not stepped after this call, so the answer has to arrive by the time the
        // assertions read pairs.
        ResourcePreload2.LoadCharacterSkillConfigs(again).Then(p => { pairs = p; });

        // Still two loads: neither the cached skills nor the unknown 1_Skill2_1 may reach the
        // source again.
        Assert.Equal(2, skills.Loaded.Count);
        // Found skills are packed to the front in request order and the array keeps the request's
        // length, so the miss in the middle shows up as an empty last slot.
        Assert.Equal([Dash, Slash, null], pairs!.Select(p => p.Item1));
    }

    [Fact]
    public void A_missing_skill_rejects_the_whole_load_with_the_requests_text()
    {
        ResourcePreload2.SkillConfigs = new FakeSkills();
        var request = new PreloadRequest(new CharacterId(2, 1));
        // Skill9 in the id ends up in the path, which is what makes FakeSkills reject.
        request.UniversalSkills.Add(new SkillId("0_Skill9_1"));
        var load = ResourcePreload2.Load(request);
        Exception? error = null;
        load.Catch(e => error = e);

        Assert.Equal(PromiseState.Rejected, Settle(load));
        // The outer message is only the character's text, group 2 and number 1; the cause from the
        // skill source is kept as the inner exception.
        Assert.Equal("2_1", error!.Message);
        Assert.Contains("Skill9", error.InnerException!.Message, StringComparison.Ordinal);
    }

    // The heroes' and the boss's skills also name effect templates ("Effect/Hero/slash"), which come with the skill effects.
    [Theory]
    [InlineData("101_1")]
    public void A_shipped_character_preloads_with_every_one_of_its_skills(string character)
    {
        var config = new ConfigManager(_test.Host);
        var ready = config.LoadAll(ResourceGroup.Dungeon, LoadMode.Async);
        _test.StepUntil(() => ready.State != PromiseState.Pending, 30);
        var id = new CharacterId(character);
        var request = new PreloadRequest(id);
        foreach (var entry in config.Get<HeroAndMonsterConfig>().OwnSkills(id))
        {
            var path = ResourcePreload2.Format(ResourcePreload2.SharedSkillFormat, id.GroupId, ResourcePreload2.CategoryFolder(entry.GetCategory()), entry.GetSkillId().Text);
            // Skills without a file at the shared path are left out, because a single missing
            // config rejects the whole load.
            if (_test.Host.Resources.Exists(path)) request.Skills.Add((entry.GetSkillId(), entry.GetSkillId().Text, false));
        }
        // Without this check a wrong path format would filter out every skill and the rest would
        // pass on an empty request.
        Assert.NotEmpty(request.Skills);
        using var log = Log.Capture();

        var load = ResourcePreload2.Load(request);
        Exception? error = null;
        load.Catch(e => error = e);
        Assert.True(Settle(load) == PromiseState.Resolved, error?.InnerException?.ToString());

        (SkillId, object)[]? pairs = null;
        ResourcePreload2.LoadCharacterSkillConfigs(request).Then(p => { pairs = p; });
        Assert.All(pairs!, p => Assert.NotNull(((KV.Combat.Skills.SkillFrameConfig)p.Item2).eventCollection));
    }

    [Fact]
    public void A_request_for_a_character_without_a_model_fails()
    {
        // No skills are requested, so the rejection cannot come from a skill config.
        var load = ResourcePreload2.Load(new PreloadRequest(new CharacterId(555, 1)));
        Assert.Equal(PromiseState.Rejected, Settle(load));
    }
}

public sealed class WeaponMaterialConfigTests
{
    private static readonly CharacterId Hero = new(1, 1);

    private static WeaponMaterialEntry Entry(int id, string path) => new() { id = id, path = path };

    /// <summary>
    /// Builds sets whose entries differ in mode, emptiness and position, and returns the stored
    /// materials by path so that lookups can be compared by instance.
    /// </summary>
    private static (WeaponMaterialConfig Config, Dictionary<string, Material> Materials) Fixture()
    {
        var config = new WeaponMaterialConfig
        {
            weaponSets =
            {
                new WeaponMaterialSet
                {
                    characterGroup = 1,
                    weaponGroups =
                    {
                        new WeaponMaterialGroup { mode = 0, weaponId = 7, entries = { Entry(2, "m/seven") } },
                        new WeaponMaterialGroup { mode = 1, weaponId = 8, entries = { Entry(1, ""), Entry(1, "m/eight") } },
                        new WeaponMaterialGroup { mode = 1, weaponId = 9, entries = { Entry(1, "") } },
                        new WeaponMaterialGroup { mode = 2, weaponId = 10, entries = { Entry(1, "m/ten") } },
                    },
                    defaultGroup = new WeaponMaterialGroup { entries = { Entry(1, "m/default") } },
                },
                new WeaponMaterialSet
                {
                    characterGroup = 1,
                    weaponGroups = { new WeaponMaterialGroup { mode = 0, weaponId = 7, entries = { Entry(1, "m/seven-late") } } },
                },
                new WeaponMaterialSet { characterGroup = 2, defaultGroup = new WeaponMaterialGroup { entries = { Entry(1, "m/default") } } },
            },
        };
        var materials = new Dictionary<string, Material>();
        foreach (var path in config.ListAllMaterialPaths())
        {
            // m/default is listed twice, for groups 1 and 2. Storing it once keeps a single
            // instance, which the lookups of both groups must then return.
            if (!materials.ContainsKey(path)) config.StoreMaterial(path, materials[path] = new Material { Name = path });
        }
        return (config, materials);
    }

    [Fact]
    public void Lookups_follow_the_replace_and_overlay_rules()
    {
        var (config, m) = Fixture();

        // The first set's group for weapon 7 holds only id 2, so id 1 must come from the later set
        // and not from the first set's default.
        Assert.Same(m["m/seven-late"], config.FindMaterial(Hero, 7, 1));
        Assert.Same(m["m/eight"], config.FindMaterial(Hero, 8, 1));
        // In mode 1 an entry with an empty path counts as no entry: weapon 8 goes on to its second
        // entry, while weapon 9 has none left and falls back to the default.
        Assert.Same(m["m/default"], config.FindMaterial(Hero, 9, 1));
        // A mode 2 group gives nothing although it has an entry with id 1, and weapon 11, which
        // has no group, does not get the default either.
        Assert.Null(config.FindMaterial(Hero, 10, 1));
        Assert.Null(config.FindMaterial(Hero, 11, 1));
        Assert.Same(m["m/default"], config.FindDefaultMaterial(Hero, 1));
        Assert.Same(m["m/default"], config.FindDefaultMaterial(new CharacterId(2, 1), 1));
        Assert.True(config.ContainsEntryId(2));
        Assert.False(config.ContainsEntryId(3));
    }

    [Fact]
    public void Paths_are_listed_in_walk_order_with_repeats_and_empties_left_out()
    {
        var (config, _) = Fixture();
        // Each set lists its weapon groups first and its default group last. The empty paths of
        // weapons 8 and 9 are gone, but the repeated m/default stays.
        Assert.Equal(["m/seven", "m/eight", "m/ten", "m/default", "m/seven-late", "m/default"], config.ListAllMaterialPaths());
        Assert.Empty(config.ListAllTemplatePaths());
    }
}
