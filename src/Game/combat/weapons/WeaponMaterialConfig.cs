/*
 * Resolves the material and effect template for a character group, weapon and entry id out of
 * nested lists: sets hold weapon groups and a default group, which hold entries. The config lists
 * the paths its entries name, and the caller hands each loaded object back through the store
 * methods, which put it in the entries whose path matches. That has to happen before the lookups,
 * which load nothing and return null for an entry still unfilled. Materials and templates share
 * the same search code and differ only in the delegate that picks the field.
 */
namespace ES.Core.Skills.Vfxs.Weapons;

/// <summary>Where the weapon material asset lives.</summary>
public static class ConfigPath
{
    public const string Folder = "Config/Combat/Vfx";
    public const string FileName = "WeaponMaterial";
    public const string Extension = ".asset";
    public const string ResourcePath = Folder + "/" + FileName;
    public const string ResourcePathWithExtension = ResourcePath + Extension;
}

/// <summary>A material and an effect template by number; the loaded objects are stored in, not read from the asset.</summary>
public sealed class WeaponMaterialEntry
{
    public int id;
    public string path = string.Empty;
    public string prefabPath = string.Empty;

    [Kelvaron.Engine.Json.JsonIgnoreMember] public Material? material;
    [Kelvaron.Engine.Json.JsonIgnoreMember] public Template? effectTemplate;

    public void StoreMaterial(string materialPath, Material loaded)
    {
        // Ordinal comparison: the path must come back exactly as it was listed, case and
        // separators included, or the entry stays null.
        if (string.Equals(path, materialPath, StringComparison.Ordinal)) material = loaded;
    }

    public void StoreTemplate(string templatePath, Template loaded)
    {
        if (string.Equals(prefabPath, templatePath, StringComparison.Ordinal)) effectTemplate = loaded;
    }
}

/// <summary>The entries for one weapon: mode 0 replaces the defaults, mode 1 overlays them, any other mode is unused.</summary>
public sealed class WeaponMaterialGroup
{
    public int mode;
    public int weaponId;
    public List<WeaponMaterialEntry> entries = new();
}

/// <summary>The groups of one character group, and its default group.</summary>
public sealed class WeaponMaterialSet
{
    public int characterGroup;
    public List<WeaponMaterialGroup> weaponGroups = new();
    public WeaponMaterialGroup defaultGroup = new();
}

/// <summary>
/// Which material and effect template a character's skill effects use for the weapon it holds. Everything it names
/// is loaded before the fight and stored in its entries, so the lookups during the fight only read memory.
/// </summary>
public sealed class WeaponMaterialConfig
{
    public List<WeaponMaterialSet> weaponSets = new();

    /// <summary>
    /// Visits groups of any mode, so assets named only by an unused mode are listed too. It is
    /// lazy: adding or removing sets, groups or entries during a walk makes the enumeration throw.
    /// </summary>
    private IEnumerable<WeaponMaterialEntry> Walk()
    {
        foreach (var set in weaponSets)
        {
            foreach (var group in set.weaponGroups)
            {
                foreach (var entry in group.entries) yield return entry;
            }
            foreach (var entry in set.defaultGroup.entries) yield return entry;
        }
    }

    /// <summary>
    /// A path shared by several entries appears once for each; storing it a single time fills them
    /// all.
    /// </summary>
    public List<string> ListAllMaterialPaths() => Walk().Select(e => e.path).Where(p => !string.IsNullOrEmpty(p)).ToList();

    public List<string> ListAllTemplatePaths() => Walk().Select(e => e.prefabPath).Where(p => !string.IsNullOrEmpty(p)).ToList();

    public void StoreMaterial(string path, Material material)
    {
        foreach (var entry in Walk()) entry.StoreMaterial(path, material);
    }

    public void StoreTemplate(string path, Template template)
    {
        foreach (var entry in Walk()) entry.StoreTemplate(path, template);
    }

    public Material? FindDefaultMaterial(CharacterId character, int id) => FindDefault(character, id, static e => e.material);

    public Material? FindMaterial(CharacterId character, int weaponId, int id) => Find(character, weaponId, id, static e => e.material);

    public Template? FindDefaultTemplate(CharacterId character, int id) => FindDefault(character, id, static e => e.effectTemplate);

    public Template? FindTemplate(CharacterId character, int weaponId, int id) => Find(character, weaponId, id, static e => e.effectTemplate);

    /// <summary>
    /// Looks at ids only, across all character groups and modes, so true does not promise that a
    /// lookup for a given character and weapon finds a loaded object.
    /// </summary>
    public bool ContainsEntryId(int id)
    {
        foreach (var set in weaponSets)
        {
            foreach (var entry in set.defaultGroup.entries)
            {
                if (entry.id == id) return true;
            }
            foreach (var group in set.weaponGroups)
            {
                foreach (var entry in group.entries)
                {
                    if (entry.id == id) return true;
                }
            }
        }
        return false;
    }

    private T? FindDefault<T>(CharacterId character, int id, Func<WeaponMaterialEntry, T?> value) where T : class
    {
        foreach (var set in weaponSets)
        {
            if (set.characterGroup != character.GroupId) continue;
            foreach (var entry in set.defaultGroup.entries)
            {
                // The first entry with the id decides, even when its value is null; later
                // duplicates are not tried.
                if (entry.id == id) return value(entry);
            }
        }
        return null;
    }

    /// <summary>
    /// Returns null when the weapon has no group with a usable mode; the defaults are consulted
    /// only in mode 1.
    /// </summary>
    private T? Find<T>(CharacterId character, int weaponId, int id, Func<WeaponMaterialEntry, T?> value) where T : class
    {
        foreach (var set in weaponSets)
        {
            if (set.characterGroup != character.GroupId) continue;
            foreach (var group in set.weaponGroups)
            {
                if (group.weaponId != weaponId) continue;
                switch (group.mode)
                {
                    case 0:
                        foreach (var entry in group.entries)
                        {
                            // A matching entry ends the search even with a null value. Without a
                            // match, the search moves on to later groups of the same weapon.
                            if (entry.id == id) return value(entry);
                        }
                        break;
                    case 1:
                        var result = FindDefault(character, id, value);
                        foreach (var entry in group.entries)
                        {
                            // Only a loaded value overrides, and the last one wins. If the default
                            // for id 5 has material A and template X, and the weapon's entry 5 has
                            // only material B, the material lookup gives B and the template lookup
                            // keeps X.
                            if (entry.id == id && value(entry) is { } present) result = present;
                        }
                        // Returns even when null, so later groups for this weapon are not read.
                        return result;
                }
            }
        }
        return null;
    }
}
