using System.Numerics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.SFX;

/// Makes pooled tracers from shot-segment hooks; placed at a muzzle. A first segment's tracer leaves from the
/// muzzle, a continuation's from where it starts.
public class TracerCreator : Behaviour
{
    public SceneObject? tracerPrefab;
    /// Degrees: the half-angle of the tracers' spread cone.
    public float randomAngle = 10;
    /// Inactive tracers made when the creator wakes: about as many as a gun has in flight at once.
    public int readyTracers = 3;
    readonly SparePool<Tracer> tracersPool = new();

    // Made as CreateTracer would make them (at the root, woken and enabled only when first shot), so that
    // shooting makes none; the spares go with the creator, as released ones parented under it do.
    protected override void OnWake()
    {
        if (tracerPrefab == null || readyTracers <= 0 || tracerPrefab!.Get<Tracer>() == null) return;
        tracersPool.Fill(readyTracers, () =>
        {
            var tracer = EngineObject.SpawnInactive(tracerPrefab!, Transform.Position, Transform.Rotation).Get<Tracer>();
            if (tracer != null) tracer!.Prepare();
            return tracer;
        });
    }

    protected override void OnDestroyed() => tracersPool.Clear();

    /// Shaped as a listener of a shooting hook.
    public void CreateTracer(Vector3 origin, Vector3 direction, float distance, bool isSecondary)
    {
        if (tracerPrefab == null) return;
        var start = isSecondary ? origin : Transform.Position;
        var tracer = tracersPool.Take();
        if (tracer == null)
        {
            var copy = EngineObject.Spawn(tracerPrefab!, start, Transform.Rotation);
            tracer = copy.Get<Tracer>();
            if (tracer == null)
            {
                Log.Error($"The tracer template {tracerPrefab.Name} has no Tracer");
                EngineObject.Destroy(copy);
                return;
            }
        }
        tracer!.Init(this, start, direction, distance, randomAngle);
    }

    /// Takes a tracer back: under the creator, spare and inactive.
    public void ReleaseTracer(Tracer tracer)
    {
        if (tracer == null) return;
        tracer.Transform.SetParent(Transform, true);
        tracersPool.Put(tracer);
        tracer.Object.SetActive(false);
    }
}
