namespace KV.Combat.Record;

/// <summary>Teaches the resource store to read the two fight-end effect settings from their JSON files.</summary>
public static class FightEndEffectSettings
{
    public static void RegisterReaders(Kelvaron.Engine.Resources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.RegisterTextReader<KV.C.WL.W.EffectEditor>((_, text) => JsonMapper.Default.Deserialize<KV.C.WL.W.EffectEditor>(text));
        resources.RegisterTextReader<KV.C.WL.L.EffectEditor>((_, text) => JsonMapper.Default.Deserialize<KV.C.WL.L.EffectEditor>(text));
    }
}
