namespace Fallow.Engine.Physics;

/// The 32 named physics layers and which pairs of them collide. Queries and triggers use the same matrix:
/// two colliders whose layers do not collide never touch, trigger or block each other's character moves.
public static class Layers
{
    /// Every layer but "IgnoreRaycast": the mask queries use when none is given.
    public const int DefaultQueryMask = ~(1 << 2);

    static readonly string[] defaultNames = new string[32];
    static readonly string[] names = new string[32];
    static readonly uint[] collides = new uint[32];   // row n: bit m set when n and m collide

    static Layers()
    {
        defaultNames[0] = "Default"; defaultNames[1] = "TransparentFX"; defaultNames[2] = "IgnoreRaycast";
        defaultNames[4] = "Water"; defaultNames[5] = "UI";
        defaultNames[9] = "EnemyHitBox"; defaultNames[10] = "FriendHitBox"; defaultNames[11] = "NPC collider";
        defaultNames[15] = "ViewField";
        defaultNames[21] = "MovableObject"; defaultNames[22] = "Ragdoll"; defaultNames[23] = "RemotePlayer";
        defaultNames[24] = "IgnoreBullets"; defaultNames[25] = "Enemy"; defaultNames[26] = "Pickup";
        defaultNames[27] = "Trigger"; defaultNames[28] = "MovingPlatform"; defaultNames[29] = "Debris";
        defaultNames[30] = "LocalPlayer"; defaultNames[31] = "Weapon";
        for (int i = 0; i < 32; i++) defaultNames[i] ??= "";
        Reset();
    }

    /// Back to the default names and a matrix in which every layer collides with every other.
    internal static void Reset()
    {
        Array.Copy(defaultNames, names, 32);
        for (int i = 0; i < 32; i++) collides[i] = uint.MaxValue;
        Version++;
    }

    /// Rises whenever the matrix changes.
    internal static int Version { get; private set; }

    /// The layer's name ("" for an unnamed layer or a number outside 0..31).
    public static string NameOf(int layer) => layer >= 0 && layer < 32 ? names[layer] : "";

    /// The number of the layer with that name, or -1.
    public static int Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (names[i] == name) return i;
        return -1;
    }

    /// Names a layer (scene content and tests).
    public static void SetName(int layer, string name)
    {
        if (layer < 0 || layer > 31) { Platform.Log.Error($"Layer must be 0 to 31: {layer}"); return; }
        names[layer] = name ?? "";
    }

    /// Whether colliders on the two layers collide.
    public static bool Collide(int a, int b) => (uint)a < 32 && (uint)b < 32 && (collides[a] & (1u << b)) != 0;

    /// Sets whether the two layers collide (both ways).
    public static void SetCollide(int a, int b, bool collide)
    {
        if ((uint)a > 31 || (uint)b > 31) { Platform.Log.Error($"Layers must be 0 to 31: {a}, {b}"); return; }
        if (collide) { collides[a] |= 1u << b; collides[b] |= 1u << a; }
        else { collides[a] &= ~(1u << b); collides[b] &= ~(1u << a); }
        Version++;
    }

    /// The mask of layers that collide with the given one.
    public static LayerMask CollisionMask(int layer) => (uint)layer < 32 ? new LayerMask((int)collides[layer]) : LayerMask.Nothing;
}
