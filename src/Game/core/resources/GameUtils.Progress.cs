using KV.Core.Resources;

namespace KV.Core;

// Small recurring jobs of screens and fight presentation: dungeon order, colours, sprites, child lookup, particle
// effects, interface sounds, the player's character and level reward totals.
public static partial class GameUtils
{
    // ---- views and player data ----

    /// <summary>Calls the action once the view is registered with its context: checked at once, then once a frame.</summary>
    public static void WhenRegistered(View view, Action action) => view.WhenViewRegistered(action);

    public static CharacterConfigId CurrentCharacterConfigId(MainCharacterData player) => new(player.GroupId, player.SubId);

    public static bool IsSameGemKind(KV.Feature.E.GemId a, KV.Feature.E.GemId b) => a.Rarity == b.Rarity && a.StatType == b.StatType;

    // ---- level rewards ----

    public static GuardedInt TotalGold(IEnumerable<LevelUpRewardRow> rows) => Sum(rows, static r => r.gold);
    public static GuardedInt TotalDiamonds(IEnumerable<LevelUpRewardRow> rows) => Sum(rows, static r => r.diamond);
    public static GuardedInt TotalAdventureKeys(IEnumerable<LevelUpRewardRow> rows) => Sum(rows, static r => r.adventureKey);

    private static GuardedInt Sum(IEnumerable<LevelUpRewardRow> rows, Func<LevelUpRewardRow, int> column)
    {
        var total = new GuardedInt(0);
        foreach (var row in rows) total = new GuardedInt(total + column(row));
        return total;
    }

    // ---- dungeon order ----

    /// <summary>Difficulty first, then map, then node.</summary>
    public static long DungeonOrderKey(DungeonId id) => (long)id.Difficulty * 1_000_000 + id.Map * 1_000L + id.Node + 1_001_001;

    public static bool IsBefore(DungeonId a, DungeonId b) => DungeonOrderKey(a) < DungeonOrderKey(b);
    public static bool IsAtOrBefore(DungeonId a, DungeonId b) => DungeonOrderKey(a) < DungeonOrderKey(b) || a.Equals(b);
    public static bool IsAfter(DungeonId a, DungeonId b) => DungeonOrderKey(a) > DungeonOrderKey(b);
    public static bool IsAtOrAfter(DungeonId a, DungeonId b) => DungeonOrderKey(a) >= DungeonOrderKey(b);
    public static bool IsSamePlace(DungeonId? a, DungeonId b) => a is not null && DungeonOrderKey(a) == DungeonOrderKey(b);

    /// <summary>Whether the id is the last node of the highest map of its mode.</summary>
    public static bool IsLastNode(DungeonId id)
    {
        var logic = KV.Feature.WM.WorldMapUtils.GetModeLogic(id);
        return id.Node == logic.GetNumOfNodeInDifficulty() && id.Map == logic.GetHighestMapId();
    }

    public static DungeonMode DungeonModeOf(DungeonId id) => KV.Feature.WM.WorldMapUtils.GetModeLogic(id).GetDungeonMode();
    public static DungeonMode DungeonModeOfMap(int map) => KV.Feature.WM.WorldMapUtils.GetModeLogicByMap(map).GetDungeonMode();

    // ---- display objects ----

    /// <summary>Eight upper-case hexadecimal digits RRGGBBAA.</summary>
    public static string ColorToHex(Color colour)
    {
        static int Channel(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"{Channel(colour.R):X2}{Channel(colour.G):X2}{Channel(colour.B):X2}{Channel(colour.A):X2}");
    }

    /// <summary>The sprite at its pixel size, then held to its proportion with the source side set to size.</summary>
    public static void FitSprite(UISprite sprite, AspectRatioSource source, int size)
    {
        sprite.KeepAspectRatio = AspectRatioSource.Free;
        sprite.MakePixelPerfect();
        sprite.AspectRatio = (float)sprite.Width / Math.Max(1, sprite.Height);
        sprite.KeepAspectRatio = source;
        if (source == AspectRatioSource.BasedOnHeight) sprite.Height = size;
        else if (source == AspectRatioSource.BasedOnWidth) sprite.Width = size;
    }

    /// <summary>The object itself or the first descendant, inactive ones included, of exactly that name; null when none.</summary>
    public static GameObject? FindChild(GameObject? root, string name)
    {
        if (root is null) return null;
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
        {
            if (FindChild(child.GameObject, name) is { } found) return found;
        }
        return null;
    }

    // ---- particle effects ----

    /// <summary>Whether the system or one below it plays and is at most <paramref name="limit"/> cycles in.</summary>
    public static bool IsPlayingWithin(ParticleSystem system, float limit)
    {
        foreach (var s in system.GameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            if (s.IsPlaying && s.Time / Math.Max(1e-4f, s.Main.Duration) <= limit) return true;
        }
        return false;
    }

    public static bool IsEffectPlaying(GameObject? effect) =>
        ParticlesOf(effect) is { } system && IsPlayingWithin(system, 2f);

    /// <summary>
    /// Hides the effect, or shows it and starts its particles: restarted when the limit is 0 or less, else started
    /// only when it is not already early in its cycle.
    /// </summary>
    public static void ShowEffect(GameObject? effect, bool show, float restartLimit)
    {
        if (effect is null) return;
        if (!show)
        {
            effect.SetActive(false);
            return;
        }
        effect.SetActive(true);
        if (ParticlesOf(effect) is not { } system) return;
        if (restartLimit <= 0f)
        {
            system.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            system.Play(true);
        }
        else if (!IsPlayingWithin(system, restartLimit))
        {
            system.Play(true);
        }
    }

    public static void HideEffect(GameObject? effect) => effect?.SetActive(false);

    /// <summary>The longest duration among the non-looping particle systems of the effect; 0 when none.</summary>
    public static float LongestEffectDuration(GameObject? effect)
    {
        if (effect is null) return 0f;
        var longest = 0f;
        foreach (var s in effect.GetComponentsInChildren<ParticleSystem>(true))
        {
            if (!s.Main.Loop) longest = Math.Max(longest, s.Main.Duration);
        }
        return longest;
    }

    private static ParticleSystem? ParticlesOf(GameObject? effect) =>
        effect is null ? null : effect.GetComponent<ParticleSystem>() ?? effect.GetComponentInChildren<ParticleSystem>(true);

    // ---- sounds ----

    public static void PlaySound(SoundId sound, bool loop = false)
    {
        if (sound == SoundId.None) return;
        KV.Feature.SFX.SoundController.Instance?.PlaySound(sound, loop);
    }

    public static void PlayUiSound(SoundId sound) => PlaySound(sound);

    public static KV.Feature.UT.ManualSound AddManualSound(GameObject target) =>
        target.GetComponent<KV.Feature.UT.ManualSound>() ?? target.AddComponent<KV.Feature.UT.ManualSound>();
}
