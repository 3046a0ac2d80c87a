using Fallow.Engine.Platform;

namespace Fallow.Game;

/// The changes the database steps and changer components make, one place per variable kind. Change types are
/// the numbers of the steps' enumerations.
internal static class DatabaseChanges
{
    public const string CantGet = "Can't get variable", NotFound = "Can't change variable. Not found";

    /// True 0, False 1, Toggle 2.
    public static void Bool(DatabaseVaribleReference? reference, int changeType)
    {
        if (reference?.Variable is not BoolDatabaseVariable v)
        {
            Log.Error(CantGet);
            return;
        }
        switch (changeType)
        {
            case 0: v.Value = true; break;
            case 1: v.Value = false; break;
            case 2: v.Value = !v.Value; break;
            default: Log.Error("Unknown change type " + changeType); break;
        }
    }

    /// Set 0 stores the value; any other number adds that many times the value (Increment 1 adds it,
    /// Decrement −1 subtracts it), wrapping at 32 bits.
    public static void Integer(DatabaseVaribleReference? reference, int changeType, int value)
    {
        if (reference?.Variable is not IntegerDatabaseVariable v)
        {
            Log.Error(NotFound);
            return;
        }
        v.Value = changeType == 0 ? value : unchecked(v.Value + changeType * value);
    }

    /// Add 0, Remove 1; other numbers change nothing (logged when asked).
    public static void Set<T>(DatabaseVaribleReference? reference, int changeType, T value, string missing, bool logUnknown)
    {
        if (reference?.Variable is not DatabaseSet<T> set)
        {
            Log.Error(missing);
            return;
        }
        switch (changeType)
        {
            case 0: set.Add(value); break;
            case 1: set.Remove(value); break;
            default: if (logUnknown) Log.Error("Unknown change type " + changeType); break;
        }
    }

    /// Contains 0 answers whether the set holds the value, Absent 1 the opposite, other numbers no.
    public static bool SetHolds<T>(DatabaseVaribleReference? reference, T value, int compareType)
    {
        if (reference?.Variable is not DatabaseSet<T> set)
        {
            Log.Error(CantGet);
            return false;
        }
        return compareType switch { 0 => set.Contains(value), 1 => !set.Contains(value), _ => false };
    }

    /// The variable as T, or absent with the error "Can't get variable".
    public static T? Get<T>(DatabaseVaribleReference? reference) where T : WorldMachineDatabaseVariable
    {
        if (reference?.Variable is T v) return v;
        Log.Error(CantGet);
        return null;
    }
}
