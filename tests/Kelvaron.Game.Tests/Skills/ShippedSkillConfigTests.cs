/*
 * Validates the shipped skill data against the code that reads it. CastSkills walks the general
 * configuration and yields a group, a skill id and a resource path for each skill row; the tests
 * load those paths through an engine host pointed at the real content folder. From there they
 * check parsing, stray files, event accessors and hit timing against the rig clips. A last test
 * covers the fight-wide modifier settings, which are loaded by their own paths. Many checks have
 * no assertion of their own and rely on a reader throwing on bad data.
 */
using System.Text.Json;
using Kelvaron.Engine;
using KV.Combat.Skills;
using KV.Combat.Skills.Events;
using KV.Combat.Skills.Events.Actions;
using KV.Combat.Skills.Events.Triggers;
using KV.Combat.Skills.Modifiers;
using KV.Config;
using KV.Content.Characters;
using KV.Skills;

namespace Kelvaron.Game.Tests.Skills;

/// <summary>Every skill frame configuration the game ships: it loads, its events read, and its timing is one a player can read.</summary>
public sealed class ShippedSkillConfigTests : IDisposable
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Content");
    private static readonly string ResourceRoot = Path.Combine(Content, "Resources");
    /// <summary>
    /// The random part gives each test instance its own data folder, so runs side by side do not
    /// share or delete each other's files.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "kv-skills-" + Guid.NewGuid().ToString("N"));
    private readonly EngineHost host;

    public ShippedSkillConfigTests()
    {
        host = new EngineHost(new EngineHostOptions { DataDirectory = data, ContentDirectory = Content });
        // Must come before the first Load of a skill configuration, which depends on these
        // readers.
        SkillConfigAssets.RegisterReaders(host.Resources);
    }

    public void Dispose()
    {
        host.Dispose();
        // Directory.Delete throws on a missing folder, so the check covers a host that never
        // created one.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>Every skill the default data gives a character: its own skills by group, and the shared hero skills under character 0.</summary>
    private static IEnumerable<(int Group, SkillId Id, string Path)> CastSkills()
    {
        var general = Path.Combine(ResourceRoot, "Config", "General");
        foreach (var file in Directory.GetFiles(general, "*_SkillConfig.json"))
        {
            // The rows are views into this document, so it has to stay open while the iterator
            // yields them; it is disposed once the file's last row has been taken.
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var row in doc.RootElement.GetProperty("skills").EnumerateObject())
            {
                var group = row.Value.GetProperty("groupId").GetInt32();
                var id = new SkillId(row.Name);
                // A variation row names one character's own skill, kept in that character's folder.
                var variation = row.Value.TryGetProperty("variation", out var flag) && flag.GetBoolean();
                yield return (group, id, variation
                    ? SkillConfigAssets.CharacterSkillConfigPath(group, row.Value.GetProperty("variationCharacterSubId").GetInt32(), id)
                    : SkillConfigAssets.SkillConfigPath(group, id));
            }
        }
        using var common = JsonDocument.Parse(File.ReadAllText(Path.Combine(general, "HeroCommonSkillConfig.json")));
        foreach (var row in common.RootElement.GetProperty("skills").EnumerateObject())
        {
            // The shared rows carry no group in their names, so the prefix is added here to form
            // an id under character 0.
            var id = new SkillId("0_" + row.Name);
            yield return (0, id, SkillConfigAssets.UniversalSkillConfigPath(id));
        }
    }

    [Fact]
    public void Every_skill_of_the_default_data_has_a_configuration_that_loads_and_parses()
    {
        var skills = CastSkills().ToList();
        // A floor on the count keeps the test from passing on an empty or badly cut down list.
        Assert.True(skills.Count >= 60);
        // Collects the missing paths first, so that one failure names them all.
        var missing = skills.Where(s => host.Resources.Load<SkillFrameConfig>(s.Path) is null).Select(s => s.Path).ToList();
        Assert.Empty(missing);
        foreach (var (_, _, path) in skills)
        {
            var config = host.Resources.Load<SkillFrameConfig>(path)!;
            Assert.NotEmpty(config.ParseEventCollection());
            // The result is dropped on purpose: a play method text that matches no known name
            // throws here.
            config.ShowPlayMethod();
        }
    }

    [Fact]
    public void No_configuration_file_lies_where_no_skill_reads_it()
    {
        var expected = CastSkills().Select(s => s.Path).ToHashSet();
        // The boss cinematic reads each boss's spawn move for its length.
        foreach (var group in CastSkills().Select(s => s.Group).Distinct()) expected.Add(KV.Combat.Hud.BossAppearRun.SpawnMovePath(group));
        // Turns file names into the form Load takes: relative to the resource root, without the
        // extension and with forward slashes. For example, Characters\x\y.json becomes
        // Characters/x/y, which can then be compared with the expected paths on any platform.
        var shipped = Directory.GetFiles(Path.Combine(ResourceRoot, "Characters"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ResourceRoot, f)[..^".json".Length].Replace('\\', '/'))
            .ToList();
        Assert.DoesNotContain(shipped, p => !expected.Contains(p));
    }

    [Fact]
    public void Every_event_reads_back_through_its_accessors()
    {
        foreach (var (_, _, path) in CastSkills())
        {
            foreach (var e in host.Resources.Load<SkillFrameConfig>(path)!.ParseEventCollection().SelectMany(c => c.events))
            {
                // The accessors convert stored text into typed values, so calling them is the
                // test; a text they cannot convert throws. Action kinds without a case below are
                // only checked as far as Action() itself.
                e.Trigger().ShowTriggerType();
                switch (e.Action())
                {
                    case CastProjectileAction cast:
                        cast.ShowProjectile().ShowProjectileType();
                        cast.ShowProjectile().ShowDeathBehavior();
                        foreach (var modifier in cast.ShowEnabledModifiers().Values.SelectMany(m => m)) modifier.ShowModifierType();
                        break;
                    case VfxAction vfx:
                        vfx.baseVfx.ShowVfxType();
                        break;
                    case AnimationAction animation:
                        animation.ShowPlayMethod();
                        animation.ShowRequirement();
                        break;
                    case DashAction dash:
                        dash.ShowRequirement();
                        break;
                    case ModifierAction modifier:
                        modifier.modifierConfig.ShowModifierType();
                        break;
                }
            }
        }
    }

    [Fact]
    public void Hits_land_on_a_frame_the_animation_shows_and_leave_a_visible_recovery()
    {
        foreach (var (group, id, path) in CastSkills())
        {
            // A passive takes no input and plays no attack: what it launches (a ward standing all fight) is no hit.
            if (KV.Skills.SkillCategoryTable.GetPassiveKind(id.Category) == KV.Skills.PassiveSkillKind.Passive) continue;
            var config = host.Resources.Load<SkillFrameConfig>(path)!;
            var events = config.ParseEventCollection().SelectMany(c => c.events).ToList();
            // Manual projectile events fire when their skill decides (an item drop, an emitter's series), not at a frame.
            var hitFrames = events.Where(e => e.Action() is CastProjectileAction && e.Trigger() is TimelineTrigger)
                .Select(e => ((TimelineTrigger)e.Trigger()).frame).ToList();
            // A skill without a timeline projectile has no hit to time, and Max and Min below
            // would throw on an empty list.
            if (hitFrames.Count == 0) continue;
            var lifetimeFrames = FrameTime.Default.ToFrames(config.lifetimeInSeconds);

            // Four frames are the least recovery accepted: with a lifetime of 30 frames, a last
            // hit at frame 26 passes and one at 27 fails.
            Assert.True(lifetimeFrames - hitFrames.Max() >= 4, $"{path}: the last hit at frame {hitFrames.Max()} leaves no recovery before frame {lifetimeFrames}");
            Assert.True(config.stateExitFrame <= lifetimeFrames && config.acceptWindowEndFrame <= lifetimeFrames, $"{path}: a window outlives the skill");
            // Strictly after the first hit, so a window that opens on the very frame of that hit
            // fails too.
            Assert.True(config.acceptWindowStartFrame > hitFrames.Min(), $"{path}: the next input is taken before the first hit lands");

            // Group 0 has no body of its own here, so the shared hero skills are measured on the
            // body of group 1.
            var body = CharacterModels.Catalog.First(s => s.Group == (group == 0 ? 1 : group)).Body;
            // A list of names is a sequence its casts take turns through: each must show the hits.
            foreach (var name in (config.animationName ?? "").Split(',').Select(n => n.Trim()))
            {
                // A configuration without an animation name still gives one empty name after the
                // split, so it is looked up and not silently passed over.
                var clip = RigClips.For(body).FirstOrDefault(c => c.Name == name);
                Assert.True(clip is not null, $"{path}: the {body} rig has no clip '{name}'");
                // Compares in seconds at 30 frames per second: a hit at frame 24 needs a clip of
                // at least 0.8 seconds. The thousandth of slack absorbs rounding in the clip
                // length.
                Assert.True(hitFrames.Max() / 30f <= clip!.Length + 1e-3f, $"{path}: a hit at frame {hitFrames.Max()} comes after '{clip.Name}' ends ({clip.Length} s)");
            }
        }
    }

    [Fact]
    public void The_fight_wide_modifier_settings_load_and_read_back()
    {
        // Filled from the assets of each main type in turn, then queried below, so the lookup runs
        // on the shipped interactions and not on made-up ones.
        var collection = new CollectionOfInteractions();
        foreach (var main in ModifiersInteractionConfig.ModifierTypesToUse)
        {
            var asset = host.Resources.Load<ModifiersInteractionConfig>(ModifiersInteractionConfig.PathPrefix + main);
            Assert.True(asset is not null, $"no interactions for {main}");
            Assert.NotEmpty(asset!.interactions);
            foreach (var interaction in asset.interactions)
            {
                // The asset is found by the main type in its path, so an interaction that names
                // another main type would be filed in the wrong place.
                Assert.Equal(main, interaction.ShowMainModifierType());
                interaction.ShowSubModifierType();
                Assert.All(interaction.statesAndActions.SelectMany(s => s.actions), a => a.ShowActionType());
                collection.AddInteraction(interaction);
            }
        }
        // A light hit on a body thrown into the air juggles it.
        var juggle = collection.FindInteractions(ModifierType.Launcher, ModifierType.Stagger)[0];
        Assert.IsType<JumpActionDetails>(Assert.Single(juggle.ActionsForState(MainModifierState.Air)));

        var wallHit = host.Resources.Load<WallHitConfigContainer>(WallHitConfigContainer.ResourcePath)!;
        // Parsed is filled by ParseConfig, so the order of these calls matters; the two containers
        // below follow the same pattern.
        wallHit.ParseConfig();
        Assert.All(wallHit.Parsed!.modifiers, m => m.ShowDurationInSeconds());
        var immune = host.Resources.Load<ImmuneFallbackConfigContainer>(ImmuneFallbackConfigContainer.ResourcePath)!;
        immune.ParseConfig();
        Assert.IsType<VibrateModifierConfig>(Assert.Single(immune.Parsed!.modifiers));
        var ccBreak = host.Resources.Load<CcBreakByInputModifierEventConfig>(CcBreakByInputModifierEventConfig.ResourcePath)!;
        ccBreak.ParseConfig();
        Assert.Equal(8, ccBreak.ShowConfig()!.gaugeCapacity);
        Assert.NotEmpty(ccBreak.successInputEvent.vibrateActions);
    }
}
