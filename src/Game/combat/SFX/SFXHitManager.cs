using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game.SFX;

/// The hit effects of a surface: at every hit one of its effect templates is picked at random, a spare copy is
/// taken from the pool all surfaces share (or a new one made) and placed at the hit.
public class SFXHitManager : Behaviour
{
    /// For each effect template, its copies that are inactive and ready for reuse.
    static readonly Dictionary<SceneObject, SparePool<TemporarySFX>> poolDictionary = new(ReferenceEqualityComparer.Instance);

    public SFXHitEvent onHit = new();
    /// One entry is picked uniformly per hit, so a template listed twice is twice as likely.
    public List<SceneObject?> prefabs = new();

    // The spares a template's pool holds before it grows: a fight of two squads keeps up to about 56 bullet
    // holes out at once.
    const int PoolCapacity = 64;

    // The pools are made with the surfaces and filled with the copies their templates ask for, so that a
    // fight's hits neither grow them nor make copies. The copies are inactive until taken: they wake and enable
    // (scheduling their return) when a hit takes them, as a copy made at the hit would.
    protected override void OnWake()
    {
        foreach (var prefab in prefabs)
        {
            if (prefab == null) continue;
            var pool = PoolOf(prefab!);
            var template = prefab!.Get<TemporarySFX>();
            if (template == null || template.readyCopies <= 0) continue;
            pool.Fill(template.readyCopies, () => MakeReady(prefab!));
        }
    }

    static SFXHitManager()
    {
        // Copies of an earlier engine run are gone with it.
        EngineLoop.EngineStarted += poolDictionary.Clear;
    }

    /// Tells the hook, then places an effect.
    public void OnHit(RayHit hit)
    {
        onHit.Invoke(hit);
        GetRandom(hit);
    }

    /// Places one effect at the hit and returns it; none without templates or for an empty entry.
    public TemporarySFX? GetRandom(RayHit hit)
    {
        if (prefabs.Count == 0) return null;
        var prefab = prefabs[zu_MathUtility.Source.Next(0, prefabs.Count)];
        if (prefab == null) return null;
        var pool = PoolOf(prefab!);
        var sfx = pool.Take();
        if (sfx == null)
        {
            var copy = EngineObject.Spawn(prefab!, prefab!.Transform.Position, prefab.Transform.Rotation);
            sfx = copy.Get<TemporarySFX>();
            if (sfx == null)
            {
                Log.Error($"The hit effect {prefab.Name} has no TemporarySFX");
                EngineObject.Destroy(copy);
                return null;
            }
        }
        sfx!.Object.SetActive(true);
        sfx.Initialize(this, hit, prefab);
        return sfx;
    }

    static readonly List<ParticleSystem> particles = new();

    // An inactive copy whose particle systems hold their store already: its first hit in play makes nothing.
    static TemporarySFX? MakeReady(SceneObject prefab)
    {
        var copy = EngineObject.SpawnInactive(prefab, prefab.Transform.Position, prefab.Transform.Rotation);
        particles.Clear();
        copy.CollectInChildren(particles, true);
        foreach (var p in particles) p.Prepare();
        particles.Clear();
        return copy.Get<TemporarySFX>();
    }

    static SparePool<TemporarySFX> PoolOf(SceneObject prefab)
    {
        if (!poolDictionary.TryGetValue(prefab, out var pool))
        {
            pool = new SparePool<TemporarySFX>(PoolCapacity);
            poolDictionary[prefab] = pool;
        }
        return pool;
    }

    /// Puts an effect copy back into its template's pool (once) and deactivates it.
    public static void ReturnToPool(TemporarySFX sfx)
    {
        if (sfx == null) return;
        var prefab = sfx.Prefab;
        if (prefab is null)
        {
            // Placed by no manager: nothing to go back to.
            EngineObject.Destroy(sfx.Object);
            return;
        }
        if (!PoolOf(prefab).Put(sfx)) return;
        sfx.Object.SetActive(false);
    }

    /// Destroys every spare copy in every pool; the templates stay as keys.
    public static void ClearPool()
    {
        foreach (var pool in poolDictionary.Values) pool.Clear();
    }

    /// How many spare copies the template's pool holds (destroyed ones not counted).
    internal static int PoolCount(SceneObject prefab)
    {
        return poolDictionary.TryGetValue(prefab, out var pool) ? pool.LiveCount : 0;
    }

    /// The spares held for a template, destroyed copies included.
    internal static int PoolHeld(SceneObject prefab)
    {
        return poolDictionary.TryGetValue(prefab, out var pool) ? pool.HeldCount : 0;
    }
}
