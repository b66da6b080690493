/*
 * Covers the library of modifier presets: how a PresetCollection numbers them, and how
 * ModifierPresetConfig writes a collection to text lines and reads it back. Each configuration
 * must come back as its own class, since the presets hold them through the base type. The shipped
 * library is then loaded through an engine host and held to the same numbering rules.
 */
using Kelvaron.Engine;
using KV.Combat.Skills.Modifiers;
using KV.Core.Effects;

namespace Kelvaron.Game.Tests.Core.Effects;

public sealed class ModifierPresetsTests
{
    /// <summary>
    /// Without a config the preset keeps whatever its own constructor set.
    /// </summary>
    private static ModifierPreset Preset(string name, BaseModifierConfig? config = null)
    {
        var preset = new ModifierPreset { name = new PresetName { name = name } };
        if (config is not null) preset.config = config;
        return preset;
    }

    [Fact]
    public void Presets_are_numbered_in_order_and_a_removed_number_is_never_handed_out_again()
    {
        var collection = new PresetCollection();
        collection.Add(Preset("a"));
        collection.Add(Preset("b"));
        collection.Add(Preset("c"));
        // A null is ignored and uses up no number, so the next preset added still gets 4.
        collection.Add(null);
        Assert.Equal([1, 2, 3], collection.presets.Select(p => p.name.id));
        // Removes number 2. Numbers come from a running counter and not from the list's length, so
        // "d" gets 4 and not 3, which is still in use.
        collection.presets.RemoveAt(1);
        collection.Add(Preset("d"));
        Assert.Equal([1, 3, 4], collection.presets.Select(p => p.name.id));
    }

    [Fact]
    public void A_preset_prints_its_number_and_name()
    {
        var preset = Preset("Knockback");
        preset.name.id = 7;
        Assert.Equal("Id: '7' Name: 'Knockback'", preset.ToString());
    }

    [Fact]
    public void The_library_survives_its_lines_with_each_configuration_of_its_own_class()
    {
        var collection = new PresetCollection();
        collection.Add(Preset("Light stagger", new StaggerModifierConfig { distance = 0.4f, weightLevel = "Light" }));
        collection.Add(Preset("Stun", new StunModifierConfig { distance = 0.1f }));
        collection.Add(Preset("Knockdown", new KnockdownModifierConfig()));

        var lines = ModifierPresetConfig.ToLines(collection);
        Assert.True(lines.Length > 10);
        // Each entry must be a single line, since the text is kept as an array of lines.
        Assert.DoesNotContain(lines, l => l.Contains('\n') || l.Contains('\r'));

        var back = ModifierPresetConfig.ParseCollection(lines);
        // The counter has to survive along with the presets, or numbers would be handed out again
        // after loading.
        Assert.Equal(3, back.lastId);
        Assert.Equal(["Light stagger", "Stun", "Knockdown"], back.presets.Select(p => p.name.name));
        Assert.IsType<StaggerModifierConfig>(back.presets[0].config);
        Assert.Equal(0.4f, ((StaggerModifierConfig)back.presets[0].config).distance);
        Assert.IsType<StunModifierConfig>(back.presets[1].config);
        Assert.IsType<KnockdownModifierConfig>(back.presets[2].config);
        // Writing the parsed copy again must give the same lines, which also covers the fields not
        // compared one by one.
        Assert.Equal(lines, ModifierPresetConfig.ToLines(back));
    }

    [Fact]
    public void The_shipped_library_reads_from_its_resource_path()
    {
        var data = Path.Combine(Path.GetTempPath(), "kv-game-tests", Guid.NewGuid().ToString("N"));
        try
        {
            ReadShipped(data);
        }
        finally
        {
            // The test does not create the folder itself, so it checks that the folder exists
            // before deleting it.
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    /// <summary>
    /// Kept as its own method so that the host is disposed on return, before the caller deletes the
    /// data folder it was given.
    /// </summary>
    private static void ReadShipped(string data)
    {
        using var host = new EngineHost(new EngineHostOptions { DataDirectory = data, ContentDirectory = Path.Combine(AppContext.BaseDirectory, "Content") });
        KV.Content.Templates.GameTemplates.Install(host);
        Assert.Equal("Config/Combat/Modifiers/Editor/Presets", ModifierPresetConfig.ResourcePath());
        Assert.Equal("Config/Combat/Modifiers/Editor/Presets.asset", ModifierPresetConfig.AssetPath());
        var asset = host.Resources.Load<ModifierPresetConfig>(ModifierPresetConfig.ResourcePath());
        Assert.NotNull(asset);
        var library = asset!.Collection();
        Assert.NotEmpty(library.presets);
        Assert.Equal(library.presets.Count, library.presets.Select(p => p.name.id).Distinct().Count());
        // A number above lastId could be handed out a second time by a later Add.
        Assert.All(library.presets, p => Assert.True(p.name.id <= library.lastId));
    }

    /// <summary>
    /// The text stops where a value should follow; ThrowsAny also accepts exceptions derived from
    /// Exception, so the reader's own type is not fixed here.
    /// </summary>
    [Fact]
    public void Malformed_lines_fail_with_the_readers_error() =>
        Assert.ThrowsAny<Exception>(() => ModifierPresetConfig.ParseCollection(["{", "\"lastId\": "]));
}
