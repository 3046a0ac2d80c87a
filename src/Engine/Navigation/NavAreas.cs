using Fallow.Engine.Platform;

namespace Fallow.Engine.Navigation;

/// The 32 navigation areas: a name and a travel cost each. A path prefers cheap areas (a metre of an area of cost 2
/// counts as two); area masks select areas by bit (1 << area). Area 0 "Walkable" is the default surface, area 1
/// "Not Walkable" marks geometry that only blocks, area 2 "Jump" is the default of off-mesh links.
public static class NavAreas
{
    public const int Count = 32;
    public const int Walkable = 0, NotWalkable = 1, Jump = 2;
    /// Mask of every area.
    public const int AllAreas = -1;

    static readonly string[] names = new string[Count];
    static readonly float[] costs = new float[Count];

    static NavAreas() => Reset();

    /// Puts names and costs back to their defaults.
    public static void Reset()
    {
        for (int i = 0; i < Count; i++) { names[i] = ""; costs[i] = 1; }
        names[Walkable] = "Walkable"; names[NotWalkable] = "Not Walkable"; names[Jump] = "Jump";
        costs[Jump] = 2;
    }

    /// Names an area (areas 3 to 31 are free for the game's own use).
    public static void SetName(int area, string name)
    {
        if (!Valid(area)) return;
        names[area] = name ?? "";
    }

    public static string GetName(int area) => Valid(area) ? names[area] : "";

    /// The area with that name, or -1.
    public static int FromName(string name)
    {
        for (int i = 0; i < Count; i++) if (names[i].Length > 0 && names[i] == name) return i;
        return -1;
    }

    /// Cost per metre of an area; 1 or more so that paths stay shortest by distance where costs are equal.
    public static void SetCost(int area, float cost)
    {
        if (!Valid(area)) return;
        if (!(cost >= 1) || !float.IsFinite(cost)) { Log.Error($"Navigation area cost must be 1 or more: {cost}"); return; }
        costs[area] = cost;
    }

    public static float GetCost(int area) => Valid(area) ? costs[area] : 1;

    static bool Valid(int area)
    {
        if (area >= 0 && area < Count) return true;
        Log.Error($"No navigation area {area}; areas are 0 to 31");
        return false;
    }
}
