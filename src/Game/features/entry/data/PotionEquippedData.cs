using Kelvaron.Engine.Json;
using KV.Config;

namespace KV.ES;

/// <summary>The consumable equipped in each universal slot; a stored type below 0 means the slot is empty.</summary>
public sealed class PotionEquippedData
{
    [JsonMember] private int[] equipped = { -1, -1 };

    public bool TryGet(UniversalSlot slot, out PotionType type)
    {
        var index = (int)slot;
        var stored = equipped is { } list && index >= 0 && index < list.Length ? list[index] : -1;
        type = (PotionType)Math.Max(0, stored);
        return stored >= 0;
    }

    public void Set(UniversalSlot slot, PotionType type) => Slots()[(int)slot] = (int)type;

    public void Clear(UniversalSlot slot) => Slots()[(int)slot] = -1;

    /// <summary>The first slot, in slot order, that holds the kind.</summary>
    public bool TryGetSlotOf(PotionType type, out UniversalSlot slot)
    {
        foreach (var candidate in (ReadOnlySpan<UniversalSlot>)[UniversalSlot.Slot1, UniversalSlot.Slot2])
        {
            if (TryGet(candidate, out var held) && held == type)
            {
                slot = candidate;
                return true;
            }
        }
        slot = UniversalSlot.Slot1;
        return false;
    }

    public bool IsEquipped(PotionType type) => TryGetSlotOf(type, out _);

    /// <summary>The kinds of the filled slots, in slot order.</summary>
    public List<PotionType> GetEquippedTypes()
    {
        var list = new List<PotionType>(2);
        foreach (var slot in (ReadOnlySpan<UniversalSlot>)[UniversalSlot.Slot1, UniversalSlot.Slot2])
        {
            if (TryGet(slot, out var type)) list.Add(type);
        }
        return list;
    }

    // A save written with a shorter list reads as empty slots.
    private int[] Slots()
    {
        if (equipped is { Length: >= 2 }) return equipped;
        var grown = new[] { -1, -1 };
        if (equipped is { } old) Array.Copy(old, grown, Math.Min(old.Length, 2));
        return equipped = grown;
    }
}
