namespace Fallow.Game;

/// The slots an item may be worn in (low 16 bits) and, while worn, the worn flag: the slot's flag shifted left
/// by 15. The value 1 is no flag.
[Flags]
public enum WearTypes
{
    None = 0,
    Head = 2,
    Body = 4,
    LeftHand = 8,
    RightHand = 16,
    Legs = 32,
    QuickSelect = 64,
    ArmorSlot = 128,
    AdditionalWeapon = 256,
    FastWeapon = 512,
    TechnicalSlotA = 1024,
    TechnicalSlotB = 2048,
    HeadWeared = 65536,
    BodyWeared = 131072,
    LeftHandWeared = 262144,
    RightHandWeared = 524288,
    LegsWeared = 1048576,
    QuickSelectWeared = 2097152,
    ArmorSlotWeared = 4194304,
    AdditionalWeaponWeared = 8388608,
    FastWeaponWeared = 16777216,
    TechnicalSlotAWeared = 33554432,
    TechnicalSlotBWeared = 67108864,
    FirstWeared = HeadWeared,
    LastWeared = TechnicalSlotBWeared,
}

public static class WearTypesText
{
    // The enumeration's own text would name the aliases FirstWeared and LastWeared for the head and last technical
    // worn flags, so the text is made from the slot and worn-flag names alone.
    static readonly (int Bit, string Name)[] Flags = Enum.GetNames<WearTypes>()
        .Where(n => n is not (nameof(WearTypes.None) or nameof(WearTypes.FirstWeared) or nameof(WearTypes.LastWeared)))
        .Select(n => ((int)Enum.Parse<WearTypes>(n), n)).OrderBy(f => f.Item1).ToArray();

    /// The names of the flags, separated by ", "; "None" for no flag.
    public static string Text(this WearTypes flags)
    {
        if (flags == WearTypes.None) return nameof(WearTypes.None);
        var parts = new List<string>();
        int rest = (int)flags;
        foreach (var (bit, name) in Flags)
        {
            if ((rest & bit) == 0) continue;
            parts.Add(name);
            rest &= ~bit;
        }
        // Bits no flag stands for leave the whole value as a number, as the enumeration's own text does.
        return rest != 0 ? ((int)flags).ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Join(", ", parts);
    }
}
