namespace KV.ES;

/// <summary>The consumable equipped in each universal slot; a stored type below 0 means the slot is empty.</summary>
public sealed class EquippedPotions
{
    [JsonMember] private int[] equipped = { -1, -1 };

    public bool TryGetEquipped(PotionSlot slot, out PotionType type)
    {
        var index = (int)slot;
        var stored = equipped is { } list && index >= 0 && index < list.Length ? list[index] : -1;
        type = (PotionType)Math.Max(0, stored);
        return stored >= 0;
    }

    public void Set(PotionSlot slot, PotionType type) => Slots()[(int)slot] = (int)type;

    public void Clear(PotionSlot slot) => Slots()[(int)slot] = -1;

    /// <summary>The first slot, in slot order, that holds the kind.</summary>
    public bool TryGetSlotOf(PotionType type, out PotionSlot slot)
    {
        foreach (var candidate in (ReadOnlySpan<PotionSlot>)[PotionSlot.Slot1, PotionSlot.Slot2])
        {
            if (TryGetEquipped(candidate, out var held) && held == type)
            {
                slot = candidate;
                return true;
            }
        }
        slot = PotionSlot.Slot1;
        return false;
    }

    public bool IsEquipped(PotionType type) => TryGetSlotOf(type, out _);

    /// <summary>The kinds of the filled slots, in slot order.</summary>
    public List<PotionType> GetEquippedTypes()
    {
        var list = new List<PotionType>(2);
        foreach (var slot in (ReadOnlySpan<PotionSlot>)[PotionSlot.Slot1, PotionSlot.Slot2])
        {
            if (TryGetEquipped(slot, out var type)) list.Add(type);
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
