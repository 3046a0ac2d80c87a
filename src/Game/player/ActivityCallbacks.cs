namespace Fallow.Game;

/// Joining and leaving an activity's callback lists from outside the bus.
internal static class ActivityCallbacks
{
    /// Takes a callback out of a list; the list keeps the default entry it was made with, so it never empties.
    public static void Remove(ref zu_Activity.Callback list, zu_Activity.Callback? callback)
    {
        if (callback is not null) list = (list - callback)!;
    }

    /// Takes a condition out of a list; the list keeps its default entry.
    public static void Remove(ref zu_Activity.Condition list, zu_Activity.Condition? condition)
    {
        if (condition is not null) list = (list - condition)!;
    }
}
