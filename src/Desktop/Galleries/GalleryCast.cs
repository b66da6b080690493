/*
 * Holds a fixed list of ten character specs and builds a model from the one a caller asks for by
 * group and index. The list is filled once, when the class is initialized, and Build then searches
 * it in order and hands the match to CharacterRigBuilder. The pair of group and index is the key,
 * so a new entry needs a pair of its own. Nothing else here has to change for Build to find it.
 */
using Kelvaron.Engine;

namespace Kelvaron.Desktop.Galleries;

/// <summary>
/// The rig gallery's own demonstration cast: one of each skeleton family, team and weapon. Built straight from
/// the specs, never registered as templates: the game's character models live in the game's registry.
/// </summary>
public static class GalleryCast
{
    /// <summary>
    /// Must stay above Specs: static initializers run in textual order, and the Knight and the Ogre
    /// warlord read this value while the list is being filled. Below the list, it would still hold
    /// its default at that moment.
    /// </summary>
    private static readonly Color Gold = new(1f, 0.78f, 0.25f);

    /// <summary>Heroes warm, monsters cool, bosses larger with a strong accent.</summary>
    public static IReadOnlyList<CharacterRigSpec> Specs { get; } =
    [
        new() { Group = 1, Index = 1, DisplayName = "Knight", Team = RigTeam.Hero, Weapon = RigWeapon.Sword, Primary = new(0.78f, 0.2f, 0.16f),
            Secondary = new(0.32f, 0.22f, 0.18f), Accent = Gold, Hair = true, Cape = true, Skin = new(0.96f, 0.78f, 0.62f) },
        new() { Group = 2, Index = 1, DisplayName = "Lancer", Team = RigTeam.Hero, Weapon = RigWeapon.Spear, Primary = new(0.93f, 0.55f, 0.15f),
            Secondary = new(0.45f, 0.26f, 0.14f), Accent = new(0.95f, 0.9f, 0.75f), Helmet = true, Skin = new(0.86f, 0.64f, 0.48f) },
        new() { Group = 3, Index = 1, DisplayName = "Sorceress", Team = RigTeam.Hero, Weapon = RigWeapon.Staff, Primary = new(0.85f, 0.3f, 0.45f),
            Secondary = new(0.5f, 0.16f, 0.22f), Accent = new(1f, 0.85f, 0.35f), Skin = new(0.98f, 0.83f, 0.7f), Cape = true },
        new() { Group = 1100, Index = 1, DisplayName = "Goblin", Team = RigTeam.Monster, Weapon = RigWeapon.Dagger, Scale = 0.72f, Bulk = 1.1f,
            Primary = new(0.22f, 0.45f, 0.5f), Secondary = new(0.16f, 0.24f, 0.34f), Skin = new(0.4f, 0.66f, 0.58f), Accent = new(0.55f, 0.6f, 0.7f),
            Eyes = new(1f, 0.85f, 0.2f), Hair = false, Horns = true },
        new() { Group = 1101, Index = 1, DisplayName = "Frost wolf", Team = RigTeam.Monster, Body = RigBody.Beast, Weapon = RigWeapon.None,
            Primary = new(0.42f, 0.5f, 0.66f), Secondary = new(0.26f, 0.3f, 0.44f), Accent = new(0.7f, 0.8f, 0.95f), Eyes = new(0.4f, 0.95f, 1f) },
        new() { Group = 1102, Index = 1, DisplayName = "Slime", Team = RigTeam.Monster, Body = RigBody.Slime, Weapon = RigWeapon.None,
            Primary = new(0.2f, 0.72f, 0.7f), Secondary = new(0.1f, 0.45f, 0.5f), Eyes = new(0.05f, 0.1f, 0.15f) },
        new() { Group = 1103, Index = 1, DisplayName = "Dusk bat", Team = RigTeam.Monster, Body = RigBody.Flyer, Weapon = RigWeapon.None, Scale = 0.9f,
            Primary = new(0.38f, 0.25f, 0.55f), Secondary = new(0.22f, 0.14f, 0.36f), Eyes = new(1f, 0.3f, 0.35f) },
        new() { Group = 1104, Index = 1, DisplayName = "Bone soldier", Team = RigTeam.Monster, Weapon = RigWeapon.Axe, Scale = 0.95f, Bulk = 0.85f,
            Primary = new(0.3f, 0.36f, 0.5f), Secondary = new(0.2f, 0.22f, 0.3f), Skin = new(0.78f, 0.82f, 0.86f), Accent = new(0.45f, 0.5f, 0.6f),
            Eyes = new(0.35f, 0.85f, 1f), Hair = false, Helmet = true },
        new() { Group = 1200, Index = 1, DisplayName = "Ogre warlord", Team = RigTeam.Boss, Weapon = RigWeapon.GreatSword, Scale = 1.55f, Bulk = 1.5f,
            Primary = new(0.2f, 0.28f, 0.55f), Secondary = new(0.14f, 0.16f, 0.3f), Skin = new(0.38f, 0.5f, 0.72f), Accent = Gold,
            Eyes = new(1f, 0.35f, 0.15f), Hair = false, Horns = true, Cape = true },
        new() { Group = 1201, Index = 1, DisplayName = "Alpha wolf", Team = RigTeam.Boss, Body = RigBody.Beast, Weapon = RigWeapon.None, Scale = 1.7f,
            Bulk = 1.2f, Primary = new(0.24f, 0.3f, 0.48f), Secondary = new(0.12f, 0.14f, 0.26f), Accent = new(0.95f, 0.4f, 0.2f),
            Eyes = new(1f, 0.5f, 0.1f), Horns = true },
    ];


    /// <summary>Build the model of a spec of <see cref="Specs"/> under a parent.</summary>
    public static GameObject? Build(int group, int index, Transform? parent)
    {
        // A plain scan is enough for so short a list. Build(1101, 1, p) passes over the first four
        // entries and stops at the fifth, the Frost wolf.
        foreach (var spec in Specs)
        {
            // Both numbers have to match. Every entry has index 1, so the group does the telling
            // apart today, and Build(1101, 2, p) finds nothing.
            if (spec.Group != group || spec.Index != index) continue;
            var model = CharacterRigBuilder.Build(spec);
            if (parent is not null) model.Transform.SetParent(parent, false);
            return model;
        }
        // An unknown pair gives null, not an exception, so the caller must check the result before
        // using the model.
        return null;
    }
}
