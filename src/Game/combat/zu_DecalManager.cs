using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Caps the bullet holes in the world: each new decal takes opacity from those older than the newest
/// `MaxDecals` − `FadedDecals`, and the oldest is removed once it has faded out. Process-wide; decals stay
/// registered across scenes until they are destroyed or faded out.
public sealed class zu_DecalManager
{
    public static readonly zu_DecalManager instance = new();

    static readonly List<SceneObject> m_Decals = new();
    static float m_MaxDecals = 100;
    static float m_FadedDecals = 20;
    static float m_NonFadedDecals = 80;
    static float m_FadeAmount = 0.05f;

    zu_DecalManager() { }

    static zu_DecalManager()
    {
        Refresh();
        // Decals of an earlier engine run are gone with it.
        Engine.Hosting.EngineLoop.EngineStarted += m_Decals.Clear;
    }

    /// How many decals may exist; raised to `FadedDecals` when set below it.
    public static float MaxDecals
    {
        get => m_MaxDecals;
        set
        {
            m_MaxDecals = value;
            Refresh();
        }
    }

    /// How many of them fade out: at least 1 (the fade divides by it) and at most `MaxDecals`.
    public static float FadedDecals
    {
        get => m_FadedDecals;
        set
        {
            if (value > m_MaxDecals) { Log.Error("FadedDecals can't be larger than MaxDecals"); return; }
            if (!(value >= 1)) { Log.Error("FadedDecals can't be less than 1"); return; }
            m_FadedDecals = value;
            Refresh();
        }
    }

    /// The registered decals, oldest first.
    internal static IReadOnlyList<SceneObject> Decals => m_Decals;

    public static void Refresh()
    {
        if (m_MaxDecals < m_FadedDecals) m_MaxDecals = m_FadedDecals;
        m_FadeAmount = m_MaxDecals / m_FadedDecals / m_MaxDecals;
        m_NonFadedDecals = m_MaxDecals - m_FadedDecals;
    }

    /// Registers a decal as the newest, fully opaque; fades the older ones and removes the oldest once faded.
    public static void Add(SceneObject decal)
    {
        if (decal == null) return;
        var renderer = decal.GetInChildren<Renderer>(true);
        if (renderer == null) { Log.Error($"The decal {decal.Name} has no renderer"); return; }
        m_Decals.Remove(decal);
        SetOpacity(renderer!, 1);
        m_Decals.Add(decal);

        if (m_Decals.Count > m_NonFadedDecals)
            for (int i = 0; i < m_Decals.Count - m_NonFadedDecals; i++)
            {
                var old = m_Decals[i];
                if (old == null) continue;
                var r = old.GetInChildren<Renderer>(true);
                if (r != null) SetOpacity(r!, Opacity(r!) - m_FadeAmount);
            }

        // At most one entry leaves per decal added.
        var oldest = m_Decals[0];
        if (oldest == null) m_Decals.RemoveAt(0);
        else if (Opacity(oldest) <= 0)
        {
            zu_Utility.Destroy(oldest);
            m_Decals.RemoveAt(0);
        }
    }

    /// Logs how many decals are registered, how many fully opaque and how many fading.
    public static void DebugOutput()
    {
        int full = 0;
        foreach (var d in m_Decals)
            if (d != null && Opacity(d) == 1) full++;
        Log.Info($"Decal count: {m_Decals.Count}, Full: {full}, Faded: {m_Decals.Count - full}");
    }

    /// The opacity of the decal's own material; 1 when it has no renderer.
    public static float Opacity(SceneObject decal)
    {
        var r = decal.GetInChildren<Renderer>(true);
        return r == null ? 1 : Opacity(r!);
    }

    static float Opacity(Renderer renderer) => renderer.Material.Color.A;

    static void SetOpacity(Renderer renderer, float alpha)
    {
        var material = renderer.Material;
        material.Color = material.Color.WithAlpha(alpha);
    }
}
