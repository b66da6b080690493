using KV.Core.Resources;

namespace KV.Feature.UT;

/// <summary>The sound that belongs to an object; the popup manager plays it when the popup is shown.</summary>
public sealed class ManualSound : Behaviour
{
    public SoundId sfx;

    public void SetSound(SoundId value) => sfx = value;
}
