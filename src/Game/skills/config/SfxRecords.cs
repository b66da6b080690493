namespace KV.Combat.Skills;

/// <summary>One clip a sound may play, with its volume and pitch.</summary>
public sealed class SfxSound
{
    [Kelvaron.Engine.Json.JsonAlias("soundName")] public string audioPath = "";
    public float volume = 1f;
    public float pitch = 1f;
}

/// <summary>The clips used instead for one character id; an empty list silences that character.</summary>
public sealed class SfxCharacterOverride
{
    [Kelvaron.Engine.Json.JsonAlias("characterId")] public string charId = "";
    [Kelvaron.Engine.Json.JsonAlias("sounds")] public List<SfxSound> audioClips = new();

    /// <summary>A uniform random clip from the shared random source, or none when the list is empty.</summary>
    public SfxSound? PickSound() => audioClips.Count == 0 ? null : audioClips[Kelvaron.Engine.GameRandom.Range(0, audioClips.Count)];
}
