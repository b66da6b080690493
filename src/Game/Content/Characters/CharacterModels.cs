using EngineCollider = Kelvaron.Engine.Collider;

namespace KV.Content.Characters;

/// <summary>
/// The registry of the game's character models: one per character id of the character tables ("101_2" is
/// group 101, variation 2), registered as templates at "Characters/Group_{g}/{i}/{g}_{i}". Nothing else registers
/// models at these paths; the engine only builds rigs from their specs.
/// </summary>
public static class CharacterModels
{
    /// <summary>Group, variation, group, variation: "Characters/Group_2/1/2_1".</summary>
    public const string MODEL_PATH_FORMAT = "Characters/Group_{0}/{1}/{2}_{3}";

    /// <summary>The template path of the model of group <paramref name="group"/>, variation <paramref name="index"/>.</summary>
    public static string ModelPath(int group, int index) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, MODEL_PATH_FORMAT, group, index, group, index);

    /// <summary>The template path of a character's model.</summary>
    public static string ModelPath(KV.Config.CharacterId character) => ModelPath(character.GroupId, character.SubId);

    /// <summary>
    /// A character's model template through the shared promise loader: every request of one character shares one
    /// load, filed under the fight's group; a character without a model rejects with the loader's "does not exist".
    /// </summary>
    public static IPromise<Template> LoadModel(KV.Config.CharacterId character) =>
        KV.Core.Resources.ResourceLoaderPromise2.Load<Template>(ModelPath(character), KV.Config.ResourceGroup.Dungeon, KV.Config.LoadMode.Async);

    /// <summary>The template path a spec's model is registered at.</summary>
    public static string PathOf(CharacterRigSpec spec) => ModelPath(spec.Group, spec.Index);

    private static readonly Color Gold = new(1f, 0.78f, 0.25f);

    public static IReadOnlyList<CharacterRigSpec> Catalog { get; } =
    [
        // Heroes: warm colours.
        new() { Group = 1, Index = 1, DisplayName = "Vodire", Outfit = RigOutfit.Plate, Team = RigTeam.Hero, Weapon = RigWeapon.Sword, Primary = new(0.78f, 0.2f, 0.16f),
            Secondary = new(0.32f, 0.22f, 0.18f), Accent = Gold, Cape = true, Skin = new(0.96f, 0.78f, 0.62f) },
        new() { Group = 2, Index = 1, DisplayName = "Vezivi", Outfit = RigOutfit.Scarf, Team = RigTeam.Hero, Weapon = RigWeapon.Daggers, Primary = new(0.93f, 0.55f, 0.15f),
            Secondary = new(0.45f, 0.26f, 0.14f), Accent = new(0.95f, 0.9f, 0.75f), Helmet = true, Skin = new(0.86f, 0.64f, 0.48f) },
        new() { Group = 3, Index = 1, DisplayName = "Ilsara", Outfit = RigOutfit.Skirt, Crest = RigCrest.Ponytail, Team = RigTeam.Hero, Weapon = RigWeapon.Spear, Primary = new(0.86f, 0.3f, 0.52f),
            Secondary = new(0.34f, 0.16f, 0.3f), Accent = new(0.98f, 0.82f, 0.4f), Cape = true, Skin = new(0.9f, 0.7f, 0.56f) },

        // Monsters: cool colours, a silhouette per kind.
        new() { Group = 101, Index = 1, DisplayName = "Moss Slime", Crest = RigCrest.Leaf, Body = RigBody.Slime, Weapon = RigWeapon.None,
            Primary = new(0.3f, 0.62f, 0.42f), Secondary = new(0.16f, 0.4f, 0.3f), Eyes = new(0.05f, 0.1f, 0.12f) },
        new() { Group = 101, Index = 2, DisplayName = "Frost Slime", Crest = RigCrest.Icicles, Body = RigBody.Slime, Weapon = RigWeapon.None,
            Primary = new(0.45f, 0.7f, 0.9f), Secondary = new(0.22f, 0.42f, 0.62f), Eyes = new(0.05f, 0.1f, 0.18f) },
        new() { Group = 102, Index = 1, DisplayName = "Bone Archer", Outfit = RigOutfit.Bones, Weapon = RigWeapon.Bow, Scale = 0.95f, Bulk = 0.85f,
            Primary = new(0.3f, 0.36f, 0.5f), Secondary = new(0.2f, 0.22f, 0.3f), Skin = new(0.78f, 0.82f, 0.86f),
            Accent = new(0.45f, 0.5f, 0.6f), Eyes = new(0.35f, 0.85f, 1f), Hair = false },
        new() { Group = 103, Index = 1, DisplayName = "Cave Bat", Body = RigBody.Flyer, Weapon = RigWeapon.None, Scale = 0.9f,
            Primary = new(0.38f, 0.25f, 0.55f), Secondary = new(0.22f, 0.14f, 0.36f), Eyes = new(1f, 0.3f, 0.35f) },
        new() { Group = 104, Index = 1, DisplayName = "Stone Brute", Outfit = RigOutfit.Brute, HeadSize = 0.8f, Weapon = RigWeapon.Axe, Scale = 1.15f, Bulk = 1.45f,
            Primary = new(0.36f, 0.4f, 0.48f), Secondary = new(0.22f, 0.24f, 0.3f), Skin = new(0.5f, 0.55f, 0.62f),
            Eyes = new(1f, 0.75f, 0.2f), Hair = false },
        new() { Group = 105, Index = 1, DisplayName = "Ash Shaman", Outfit = RigOutfit.Robe, Crest = RigCrest.Feathers, Weapon = RigWeapon.Staff, Scale = 0.85f,
            Primary = new(0.25f, 0.3f, 0.55f), Secondary = new(0.14f, 0.16f, 0.32f), Skin = new(0.45f, 0.6f, 0.6f),
            Accent = new(0.55f, 0.75f, 1f), Eyes = new(1f, 0.85f, 0.2f), Hair = false, Horns = true, Cape = true },
        new() { Group = 106, Index = 1, DisplayName = "Iron Sentinel", Outfit = RigOutfit.Plate, Crest = RigCrest.Plume, Shield = true, Weapon = RigWeapon.Sword, Scale = 1.05f, Bulk = 1.2f,
            Primary = new(0.32f, 0.38f, 0.46f), Secondary = new(0.18f, 0.2f, 0.26f), Skin = new(0.6f, 0.64f, 0.7f),
            Accent = new(0.5f, 0.58f, 0.7f), Eyes = new(0.4f, 0.9f, 1f), Hair = false, Helmet = true },

        // The hex coven: the warden (its body is a box that its chain skill reshapes) and the imps it calls.
        new() { Group = 108, Index = 1, DisplayName = "Hex Warden", Outfit = RigOutfit.Robe, Crest = RigCrest.Spikes, Weapon = RigWeapon.Staff, Scale = 1.1f, Bulk = 1.15f,
            Primary = new(0.22f, 0.42f, 0.46f), Secondary = new(0.12f, 0.22f, 0.26f), Skin = new(0.5f, 0.62f, 0.58f),
            Accent = new(0.4f, 0.95f, 0.75f), Eyes = new(0.7f, 1f, 0.5f), Hair = false, Horns = true, Cape = true },
        new() { Group = 109, Index = 1, DisplayName = "Hex Imp", Crest = RigCrest.Spines, HeadSize = 1.4f, Horns = true, Body = RigBody.Flyer, Weapon = RigWeapon.None, Scale = 0.7f,
            Primary = new(0.2f, 0.5f, 0.45f), Secondary = new(0.1f, 0.3f, 0.28f), Eyes = new(0.8f, 1f, 0.4f) },

        // The rime seer: frost-white robes with a storm-blue accent, a staff of ice.
        new() { Group = 130, Index = 1, DisplayName = "Rime Seer", Outfit = RigOutfit.Robe, Crest = RigCrest.PointedHat, Weapon = RigWeapon.Staff, Scale = 1.05f,
            Primary = new(0.7f, 0.82f, 0.92f), Secondary = new(0.34f, 0.44f, 0.6f), Skin = new(0.72f, 0.8f, 0.86f),
            Accent = new(0.45f, 0.75f, 1f), Eyes = new(0.6f, 0.95f, 1f), Hair = false, Cape = true },
        // The gloam court: a hooded archer in dusk violet, and its oracle with a staff whose tip carries its blade.
        new() { Group = 120, Index = 1, DisplayName = "Gloam Archer", Outfit = RigOutfit.Hood, Weapon = RigWeapon.Bow, Scale = 0.95f, Bulk = 0.9f,
            Primary = new(0.36f, 0.28f, 0.52f), Secondary = new(0.2f, 0.16f, 0.32f), Skin = new(0.62f, 0.6f, 0.74f),
            Accent = new(0.75f, 0.6f, 1f), Eyes = new(0.9f, 0.75f, 1f), Hair = false, Cape = true },
        new() { Group = 121, Index = 1, DisplayName = "Gloam Oracle", Outfit = RigOutfit.Robe, Crest = RigCrest.Halo, Weapon = RigWeapon.Staff, Scale = 1.1f, Bulk = 1.05f,
            Primary = new(0.3f, 0.22f, 0.48f), Secondary = new(0.16f, 0.12f, 0.28f), Skin = new(0.58f, 0.54f, 0.72f),
            Accent = new(0.95f, 0.7f, 1f), Eyes = new(1f, 0.85f, 0.5f), Hair = false, Horns = true, Cape = true },
        // The lantern shade the oracle's rite wakes and the court loses to the hero: a small hooded figure in dawn
        // gold and ivory, its staff a lantern pole.
        new() { Group = 122, Index = 1, DisplayName = "Dawn Lantern", Outfit = RigOutfit.Hood, Weapon = RigWeapon.Lantern, Scale = 0.85f, Bulk = 0.85f,
            Primary = new(0.95f, 0.8f, 0.45f), Secondary = new(0.62f, 0.5f, 0.3f), Skin = new(0.95f, 0.9f, 0.78f),
            Accent = new(1f, 0.95f, 0.6f), Eyes = new(1f, 0.98f, 0.8f), Hair = false, Cape = true },

        // The rift stalker: a lean clawed hunter in dusk violet with a rift-cyan glow.
        new() { Group = 150, Index = 1, DisplayName = "Rift Stalker", Crest = RigCrest.Spines, Weapon = RigWeapon.Claws, Scale = 1.05f, Bulk = 0.95f,
            Primary = new(0.3f, 0.2f, 0.46f), Secondary = new(0.16f, 0.1f, 0.26f), Skin = new(0.46f, 0.4f, 0.6f),
            Accent = new(0.35f, 0.95f, 1f), Eyes = new(0.5f, 1f, 1f), Hair = false, Horns = true },
        // Its sealed kind, paler for the ground it waits in, and the totem whose light raises it.
        new() { Group = 150, Index = 2, DisplayName = "Sealed Rift Stalker", Crest = RigCrest.Seal, Weapon = RigWeapon.Claws, Scale = 1.05f, Bulk = 0.95f,
            Primary = new(0.4f, 0.34f, 0.5f), Secondary = new(0.22f, 0.18f, 0.3f), Skin = new(0.56f, 0.52f, 0.64f),
            Accent = new(0.35f, 0.95f, 1f), Eyes = new(0.5f, 1f, 1f), Hair = false, Horns = true },
        new() { Group = 151, Index = 1, DisplayName = "Rift Totem", Outfit = RigOutfit.Totem, Body = RigBody.Slime, Weapon = RigWeapon.None, Scale = 1.2f,
            Primary = new(0.28f, 0.2f, 0.5f), Secondary = new(0.14f, 0.1f, 0.3f), Eyes = new(0.4f, 1f, 1f) },
        // The tide duelist of the secret missions: a lean fencer in sea-blue with a foam-white accent.
        new() { Group = 170, Index = 1, DisplayName = "Tide Duelist", Crest = RigCrest.Fins, Weapon = RigWeapon.Spear, Scale = 1.0f, Bulk = 0.9f,
            Primary = new(0.16f, 0.36f, 0.56f), Secondary = new(0.1f, 0.2f, 0.34f), Skin = new(0.6f, 0.72f, 0.78f),
            Accent = new(0.9f, 0.96f, 1f), Eyes = new(0.6f, 0.95f, 1f), Hair = false, Helmet = true },

        // The grave host: a lord in barrow-grey with a corpse-green glow, and the rooted thralls it raises from the ground.
        new() { Group = 160, Index = 1, DisplayName = "Grave Lord", Outfit = RigOutfit.Plate, Crest = RigCrest.Crown, Weapon = RigWeapon.GreatSword, Scale = 1.15f, Bulk = 1.25f,
            Primary = new(0.28f, 0.32f, 0.3f), Secondary = new(0.15f, 0.17f, 0.17f), Skin = new(0.6f, 0.64f, 0.56f),
            Accent = new(0.55f, 0.95f, 0.45f), Eyes = new(0.65f, 1f, 0.4f), Hair = false, Helmet = true, Cape = true },
        new() { Group = 161, Index = 1, DisplayName = "Grave Thrall", Outfit = RigOutfit.Bones, Crest = RigCrest.Roots, Weapon = RigWeapon.Claws, Scale = 0.9f, Bulk = 0.8f,
            Primary = new(0.34f, 0.36f, 0.3f), Secondary = new(0.2f, 0.21f, 0.18f), Skin = new(0.56f, 0.6f, 0.5f),
            Accent = new(0.45f, 0.7f, 0.4f), Eyes = new(0.6f, 1f, 0.45f), Hair = false },

        // The wild brood of the secret missions: a bristling hog of the wilds (its own side, in earthy brown and moss),
        // the thorn spitter whose thorns its hide turns, and the ember feinter.
        new() { Group = 140, Index = 1, DisplayName = "Bramble Hog", Crest = RigCrest.Bristles, Body = RigBody.Beast, Weapon = RigWeapon.None, Scale = 0.9f,
            Primary = new(0.46f, 0.34f, 0.2f), Secondary = new(0.28f, 0.36f, 0.18f), Eyes = new(1f, 0.7f, 0.2f) },
        new() { Group = 141, Index = 1, DisplayName = "Thorn Spitter", Outfit = RigOutfit.Thorns, Weapon = RigWeapon.None, Scale = 0.9f, Bulk = 0.9f,
            Primary = new(0.22f, 0.42f, 0.32f), Secondary = new(0.12f, 0.26f, 0.2f), Skin = new(0.44f, 0.58f, 0.48f),
            Accent = new(0.7f, 0.9f, 0.4f), Eyes = new(0.9f, 1f, 0.5f), Hair = false, Horns = true },
        new() { Group = 142, Index = 1, DisplayName = "Ember Feinter", Outfit = RigOutfit.Hood, Crest = RigCrest.Flame, Weapon = RigWeapon.Staff, Scale = 0.95f,
            Primary = new(0.26f, 0.24f, 0.42f), Secondary = new(0.14f, 0.12f, 0.24f), Skin = new(0.5f, 0.46f, 0.6f),
            Accent = new(1f, 0.55f, 0.2f), Eyes = new(1f, 0.7f, 0.3f), Hair = false, Cape = true },

        // The cinder cult of the Ember Arena: a robed fire caster in soot grey with ember orange, and the small spark
        // of its fire that burns itself out.
        new() { Group = 180, Index = 1, DisplayName = "Cinder Adept", Outfit = RigOutfit.Scarf, Crest = RigCrest.Flame, Weapon = RigWeapon.Staff, Scale = 0.95f,
            Primary = new(0.3f, 0.24f, 0.36f), Secondary = new(0.16f, 0.12f, 0.2f), Skin = new(0.6f, 0.46f, 0.42f),
            Accent = new(1f, 0.5f, 0.15f), Eyes = new(1f, 0.8f, 0.3f), Hair = false, Cape = true },
        new() { Group = 181, Index = 1, DisplayName = "Cinder Wisp", Outfit = RigOutfit.Wisp, Crest = RigCrest.Spines, Body = RigBody.Flyer, Weapon = RigWeapon.None, Scale = 0.6f,
            Primary = new(0.95f, 0.45f, 0.15f), Secondary = new(0.6f, 0.22f, 0.1f), Eyes = new(1f, 0.95f, 0.6f) },

        // The ember scout who holds out at the hex warden's ward on the hero's side: a scarfed bowman in warm brown
        // and ember orange.
        new() { Group = 190, Index = 1, DisplayName = "Ember Scout", Outfit = RigOutfit.Scarf, Weapon = RigWeapon.Bow, Scale = 0.9f, Bulk = 0.9f,
            Primary = new(0.62f, 0.38f, 0.2f), Secondary = new(0.36f, 0.22f, 0.12f), Skin = new(0.86f, 0.7f, 0.56f),
            Accent = new(1f, 0.6f, 0.25f), Eyes = new(1f, 0.85f, 0.5f), Hair = true, Cape = true },

        // The boss: larger, with a strong accent.
        new() { Group = 107, Index = 1, DisplayName = "Gravelord Kethra", Outfit = RigOutfit.Plate, Crest = RigCrest.Spikes, Team = RigTeam.Boss, Weapon = RigWeapon.GreatSword, Scale = 1.55f,
            Bulk = 1.5f, Primary = new(0.2f, 0.28f, 0.55f), Secondary = new(0.14f, 0.16f, 0.3f), Skin = new(0.38f, 0.5f, 0.72f),
            Accent = Gold, Eyes = new(1f, 0.35f, 0.15f), Hair = false, Horns = true, Cape = true },
        // The second chapter's boss: a drowned regent in sea-green and pale bronze, a spear of the deep.
        new() { Group = 110, Index = 1, DisplayName = "Sunken Regent Orvane", Outfit = RigOutfit.Robe, Crest = RigCrest.Fins, Team = RigTeam.Boss, Weapon = RigWeapon.Trident, Scale = 1.5f,
            Bulk = 1.35f, Primary = new(0.16f, 0.42f, 0.46f), Secondary = new(0.1f, 0.22f, 0.28f), Skin = new(0.52f, 0.7f, 0.72f),
            Accent = new(0.82f, 0.7f, 0.42f), Eyes = new(0.55f, 0.95f, 1f), Hair = false, Helmet = true, Cape = true },
        // The third chapter's boss: an ember lord in violet soot with glowing orange, the heaviest of them.
        new() { Group = 111, Index = 1, DisplayName = "Emberlord Vashkar", Outfit = RigOutfit.Brute, Crest = RigCrest.Flame, Team = RigTeam.Boss, Weapon = RigWeapon.Axe, Scale = 1.65f,
            Bulk = 1.6f, Primary = new(0.2f, 0.16f, 0.3f), Secondary = new(0.12f, 0.1f, 0.16f), Skin = new(0.62f, 0.36f, 0.26f),
            Accent = new(1f, 0.55f, 0.15f), Eyes = new(1f, 0.85f, 0.3f), Hair = false, Horns = true },

        // The training dummy stands still and takes hits.
        new() { Group = 901, Index = 1, DisplayName = "Training Dummy", Outfit = RigOutfit.Straw, Weapon = RigWeapon.None, Bulk = 1.2f,
            Primary = new(0.62f, 0.5f, 0.32f), Secondary = new(0.42f, 0.32f, 0.2f), Skin = new(0.75f, 0.62f, 0.42f),
            Eyes = new(0.2f, 0.15f, 0.1f), Hair = false },

        // The wisps and rune stones every fight keeps ready: small, still figures of the scenery.
        new() { Group = 1501, Index = 1, DisplayName = "Ember Wisp", Outfit = RigOutfit.Wisp, Crest = RigCrest.Flame, Body = RigBody.Flyer, Weapon = RigWeapon.None, Scale = 0.5f,
            Primary = new(0.95f, 0.5f, 0.2f), Secondary = new(0.6f, 0.25f, 0.1f), Eyes = new(1f, 0.9f, 0.5f) },
        new() { Group = 1501, Index = 2, DisplayName = "Frost Wisp", Outfit = RigOutfit.Wisp, Crest = RigCrest.Crystal, Body = RigBody.Flyer, Weapon = RigWeapon.None, Scale = 0.5f,
            Primary = new(0.55f, 0.8f, 1f), Secondary = new(0.25f, 0.45f, 0.7f), Eyes = new(0.85f, 0.95f, 1f) },
        new() { Group = 1501, Index = 3, DisplayName = "Storm Wisp", Outfit = RigOutfit.Wisp, Crest = RigCrest.Spark, Body = RigBody.Flyer, Weapon = RigWeapon.None, Scale = 0.5f,
            Primary = new(0.7f, 0.6f, 1f), Secondary = new(0.35f, 0.3f, 0.7f), Eyes = new(1f, 1f, 0.6f) },
        new() { Group = 1502, Index = 1, DisplayName = "Rune Stone", Outfit = RigOutfit.Stone, Body = RigBody.Slime, Weapon = RigWeapon.None, Scale = 0.6f,
            Primary = new(0.5f, 0.52f, 0.56f), Secondary = new(0.3f, 0.32f, 0.36f), Eyes = new(0.5f, 0.9f, 1f) },
        new() { Group = 1502, Index = 2, DisplayName = "Moss Rune Stone", Outfit = RigOutfit.Stone, Crest = RigCrest.Moss, Body = RigBody.Slime, Weapon = RigWeapon.None, Scale = 0.6f,
            Primary = new(0.4f, 0.52f, 0.4f), Secondary = new(0.24f, 0.34f, 0.26f), Eyes = new(0.6f, 1f, 0.6f) },
        new() { Group = 1502, Index = 3, DisplayName = "Ash Rune Stone", Outfit = RigOutfit.Stone, Crest = RigCrest.Broken, Body = RigBody.Slime, Weapon = RigWeapon.None, Scale = 0.6f,
            Primary = new(0.42f, 0.38f, 0.4f), Secondary = new(0.24f, 0.2f, 0.22f), Eyes = new(1f, 0.6f, 0.3f) },
        new() { Group = 1502, Index = 4, DisplayName = "Bright Rune Stone", Outfit = RigOutfit.Stone, Crest = RigCrest.Capstone, Body = RigBody.Slime, Weapon = RigWeapon.None, Scale = 0.6f,
            Primary = new(0.64f, 0.62f, 0.58f), Secondary = new(0.42f, 0.4f, 0.36f), Eyes = new(1f, 0.95f, 0.7f) },
    ];

    /// <summary>The template path of a character id such as "101_2", or null when the id is not of that form.</summary>
    public static string? PathOf(string characterId)
    {
        var parts = characterId.Split('_');
        return parts.Length == 2 && int.TryParse(parts[0], out var g) && int.TryParse(parts[1], out var i) && g > 0 && i > 0
            ? ModelPath(g, i)
            : null;
    }

    /// <summary>The template of a model's afterimage: the same figure and clips, without the fighter's body.</summary>
    public static string ShadowPath(string modelPath) => modelPath + "_Shadow";

    /// <summary>An afterimage is a see-through copy: it throws no shadow blob of its own.</summary>
    private static GameObject Afterimage(GameObject figure)
    {
        foreach (var skin in figure.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true)) skin.CastsBlobShadow = false;
        return figure;
    }

    /// <summary>Register every model of <see cref="Catalog"/> at its path.</summary>
    public static void Install(Resources resources)
    {
        foreach (var spec in Catalog)
        {
            var s = spec;
            resources.RegisterTemplate(PathOf(s), () => HeroFrameEffects.Attach(WithAnchors(WithSash(WithGrabPose(WithAim(WithBody(CharacterRigBuilder.Build(s), s.Scale, BoxBodied(s)), s)), s), s), s));
            resources.RegisterTemplate(ShadowPath(PathOf(s)), () => Afterimage(CharacterRigBuilder.Build(s)));
        }
    }

    /// <summary>
    /// A humanoid's pose while it is grabbed and dragged: its head is pinned to its chest, so the drag swings the body
    /// as one piece and the animation does not nod the head. The grab switches it on and off.
    /// </summary>
    private static GameObject WithGrabPose(GameObject model)
    {
        var root = model.Transform;
        if (root.FindDescendant("Chest_M") is not { } chest || chest.FindDescendant("Head_M") is not { } head) return model;
        var adjustment = model.AddComponent<KV.Core.Effects.JointHierarchyAdjustment>();
        adjustment.joints.Add(new KV.Core.Effects.JointReparent { joint = head, newParent = chest });
        return model;
    }

    /// <summary>The tip of the weapon arm's aim chain, along the weapon from the weapon bone.</summary>
    public const string AimTipName = "Weapon_Tip";

    /// <summary>
    /// The aim chain a skill can bend towards a target, switched off until a skill aims, each body its own: a humanoid
    /// bends the shoulder, elbow and hand of its weapon arm, with a tip along the weapon; a beast its chest, head and
    /// jaw; a flyer its chest, head and fang; a slime leans its whole blob from the chest towards its front. A humanoid
    /// without a weapon arm has none.
    /// </summary>
    private static GameObject WithAim(GameObject model, CharacterRigSpec spec)
    {
        var root = model.Transform;
        (Transform Bone, float MaxAngle)[]? links = null;
        float reach = 0.6f;
        switch (spec.Body)
        {
            case RigBody.Humanoid:
                if (root.FindDescendant("Shoulder_R") is { } shoulder && shoulder.FindDescendant("Elbow_R") is { } elbow
                    && elbow.FindDescendant("Hand_R") is { } hand && hand.FindDescendant("Weapon_M") is { } weapon)
                    links = [(shoulder, 110f), (elbow, 120f), (hand, 150f), (weapon, 0f)];
                break;
            case RigBody.Beast:
                if (root.FindDescendant("Chest_M") is { } beastChest && beastChest.Find("Head_M") is { } beastHead && beastHead.Find("Weapon_M") is { } jaw)
                    links = [(beastChest, 25f), (beastHead, 50f), (jaw, 0f)];
                reach = 0.3f;
                break;
            case RigBody.Flyer:
                if (root.FindDescendant("Chest_M") is { } flyerChest && flyerChest.Find("Head_M") is { } flyerHead && flyerHead.Find("Weapon_M") is { } fang)
                    links = [(flyerChest, 30f), (flyerHead, 50f), (fang, 0f)];
                reach = 0.2f;
                break;
            case RigBody.Slime:
                if (root.FindDescendant("Chest_M") is { } blob && blob.Find("Weapon_M") is { } front)
                    links = [(blob, 35f), (front, 0f)];
                reach = 0.3f;
                break;
        }
        if (links is null) return model;
        // The last link carries the tip, along its own x axis; the links before it turn no further than their limits.
        var last = links[^1].Bone;
        var tip = new GameObject(AimTipName).Transform;
        tip.SetParent(last, false);
        tip.LocalPosition = new System.Numerics.Vector3(reach, 0f, 0f);
        tip.GameObject.AddComponent<IkRotationLimit>().Axis = System.Numerics.Vector3.UnitX;
        var bones = new Transform[links.Length];
        for (var i = 0; i < links.Length - 1; i++)
        {
            links[i].Bone.GameObject.AddComponent<IkRotationLimit>().MaxAngle = links[i].MaxAngle;
            bones[i] = links[i].Bone;
        }
        bones[^1] = tip;
        // A humanoid's chain ends at the tip past its weapon bone, which turns with its hand.
        if (spec.Body != RigBody.Humanoid)
        {
            last.GameObject.AddComponent<IkRotationLimit>().MaxAngle = 60f;
            bones = [.. bones[..^1], last, tip];
        }
        var chain = model.AddComponent<IkChain>();
        chain.Bones = bones;
        chain.Enabled = false;
        return model;
    }

    /// <summary>
    /// A fighter's body on its model: a trigger capsule that hits and projectiles find, and the collision spheres the
    /// movement stands and pushes with.
    /// </summary>
    private static GameObject WithBody(GameObject model, float scale, bool box)
    {
        EngineCollider body;
        if (box)
        {
            var square = model.AddComponent<BoxCollider>();
            square.Center = new System.Numerics.Vector3(0, 1f * scale, 0);
            square.Size = new System.Numerics.Vector3(1f * scale, 2f * scale, 0f);
            body = square;
        }
        else
        {
            var capsule = model.AddComponent<CapsuleCollider>();
            capsule.Center = new System.Numerics.Vector3(0, 1f * scale, 0);
            capsule.Radius = 0.5f * scale;
            capsule.Height = 2f * scale;
            capsule.Direction = 1;
            body = capsule;
        }
        body.IsTrigger = true;
        var collision = model.AddComponent<KV.Combat.Collider>();
        collision.ownCollider1 = body;
        // One hit zone: the body, at full weight.
        model.AddComponent<KV.C.MS.Weight>().entries = [new KV.C.MS.HitZoneWeight { factor = 1f, collider = body }];
        return model;
    }

    /// <summary>The name of the hex warden's sash, a skinned part of its own.</summary>
    public const string SashName = "HexSash";

    /// <summary>
    /// The hex warden's rune sash: a skinned part made apart from the figure, on its own copy of the chest joint, that
    /// follows the warden's own skeleton once it starts (its bones are swapped for the skeleton's of the same name).
    /// </summary>
    private static GameObject WithSash(GameObject model, CharacterRigSpec spec)
    {
        if (spec.Group != 108 || model.Transform.Find("Renderer") is not { } renderer) return model;
        var sash = new GameObject(SashName) { Layer = renderer.GameObject.Layer };
        sash.Transform.SetParent(renderer, false);
        var copy = new GameObject("SashSkeleton");
        copy.Transform.SetParent(sash.Transform, false);
        var chest = new GameObject("Chest_M");
        chest.Transform.SetParent(copy.Transform, false);
        chest.Transform.LocalPosition = new System.Numerics.Vector3(0f, 1.3f, 0f);
        var size = new System.Numerics.Vector3(0.08f, 0.5f, 0.42f * spec.Bulk);
        var shape = System.Numerics.Matrix4x4.CreateScale(size) * System.Numerics.Matrix4x4.CreateRotationX(0.5f)
            * System.Numerics.Matrix4x4.CreateTranslation(new System.Numerics.Vector3(0.05f, 0.02f, 0f));
        var skin = sash.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = new SkinnedMesh(SashName, [new SkinnedMeshPart(0, PrimitiveMesh.Box, SkinnedMeshPart.DetailFor(PrimitiveMesh.Box, size),
            spec.Accent with { A = 1f }, MeshSurface.Lit, Shape: shape)], 1);
        skin.Bones = [chest.Transform];
        skin.SharedMaterial = new Material("Lit") { Name = SashName };
        sash.AddComponent<KV.Core.Effects.ReplaceBones>();
        return model;
    }

    /// <summary>The models whose body is a box hitbox rather than a capsule: the hex warden's, which its chain reshapes.</summary>
    private static bool BoxBodied(CharacterRigSpec spec) => spec.Group == 108;

    /// <summary>The first hero's blade glow, kept at the tip of its weapon.</summary>
    public const string BladeGlowPath = "Effect/Hero/bladeGlow";

    /// <summary>The rift stalker's slots, where the rift shards it carries sit on its back.</summary>
    public static readonly string[] RiftSlots = ["Back", "ShoulderL", "ShoulderR"];

    /// <summary>
    /// The anchors of the two characters that carry them: the first hero's weapon bone keeps its blade glow at the
    /// blade's tip, turned along the blade; the rift stalker's chest lists the slots of its shards.
    /// </summary>
    private static GameObject WithAnchors(GameObject model, CharacterRigSpec spec)
    {
        if (spec.Group == 1 && spec.Index == 1 && model.Transform.FindDescendant("Weapon_M") is { } weapon)
        {
            var anchor = weapon.GameObject.AddComponent<KV.Combat.Skills.Character1.C1Anchor>();
            anchor.template = EngineHost.Current?.Resources.GetTemplate(BladeGlowPath);
            anchor.offset = new System.Numerics.Vector3(0.9f, 0f, 0f);
            anchor.axis = System.Numerics.Vector3.UnitX;
            anchor.enabled = anchor.template is not null;
        }
        if (spec.Group == 150 && model.Transform.FindDescendant("Chest_M") is { } chest)
        {
            var slots = chest.GameObject.AddComponent<KV.Combat.Skills.Character5004.ParasiteSlots>();
            slots.slots = RiftSlots.Select(n => new KV.Combat.Skills.Character5004.ParasiteSlot { name = n }).ToArray();
        }
        return model;
    }
}
