using System.Numerics;
using Fallow.Engine.Physics;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Rendering;

/// Where new particles start and which way they fly.
public enum ParticleShape
{
    /// From a disc of shapeRadius, spreading up to shapeAngle degrees around the object's forward axis.
    Cone,
    /// From inside a ball of shapeRadius, outwards in every direction.
    Sphere,
    /// From the object's position, in every direction.
    Point,
}

/// A number of particles let out at once, at a time since the start of each cycle.
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// Camera-facing particles: emitted over time and in bursts, flying with a start speed, growing and changing
/// colour over their life. Simulated in game time (they freeze while the game is paused).
public sealed class ParticleSystem : Renderer
{
    public float duration = 5f;            // seconds of one emission cycle
    public bool looping = true;
    public bool playOnWake = true;
    public float startDelay;               // seconds before the first emission
    public float lifetimeMin = 5f, lifetimeMax = 5f;
    public float speedMin = 5f, speedMax = 5f;
    public float sizeMin = 1f, sizeMax = 1f;
    public Color startColor = Color.White;
    public Color[] colorOverLife = Array.Empty<Color>();   // evenly spaced over the life; empty keeps the start colour
    public float[] sizeOverLife = Array.Empty<float>();    // evenly spaced size factors over the life; empty keeps 1
    public float emissionRate = 10f;       // particles per second
    public List<ParticleBurst> bursts = new();
    public int maxParticles = 1000;
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeAngle = 25f;
    public float shapeRadius = 1f;
    public float gravity;                  // factor of 9.81 m/s² downwards
    public bool worldSpace;                // particles stay where they were let out when the object moves
    public int seed;                       // 0 takes one from the object
    /// Particles collide with the colliders of collisionMask's layers (triggers never): each moving particle
    /// tests the segment it travels in a frame.
    public bool collision;
    public LayerMask collisionMask = LayerMask.Everything;
    /// Share of the speed kept after bouncing off; 0 stops the particle at the surface.
    public float bounce;
    /// Share of its whole life a particle loses at each hit; 1 or more ends it there.
    public float lifetimeLoss = 1f;
    /// Most collisions the object's listeners are told of in one frame; further hits still stop or bounce
    /// particles.
    public int maxCollisionsPerFrame = 64;

    Vector3[] pos = Array.Empty<Vector3>(), vel = Array.Empty<Vector3>();
    float[] age = Array.Empty<float>(), life = Array.Empty<float>(), size = Array.Empty<float>();
    Color[] tint = Array.Empty<Color>();
    int count, simVersion;
    float time, emitDebt;
    bool playing, paused, emitting;
    Random? random;
    internal int simSlot = -1;
    ParticleCollision[] hits = Array.Empty<ParticleCollision>();
    int hitCount;
    internal int deliverSlot = -1;
    static readonly List<ParticleSystem> toDeliver = new();
    static readonly List<IParticleCollisionListener> listeners = new();

    /// Playing: the clock runs and (while emitting) new particles come.
    public bool IsPlaying => playing && !paused;
    public bool IsPaused => paused;
    /// Still letting out particles (false once a non-looping cycle is over or after Stop).
    public bool IsEmitting => playing && emitting;
    /// Emitting or with particles still alive.
    public bool IsAlive => IsEmitting || count > 0;
    public int ParticleCount => count;
    /// Seconds since Play.
    public float Time => time;

    /// Starts (or goes on after a pause). A stopped system starts its cycle again.
    public void Play()
    {
        if (paused) { paused = false; return; }
        if (!playing) { time = 0; emitDebt = 0; }
        playing = true;
        emitting = true;
        RenderWorld.AddSimulated(this);
    }

    /// Stops emitting; the live particles fly on to the end of their life unless clear is set.
    public void Stop(bool clear = false)
    {
        playing = false; paused = false; emitting = false;
        if (clear) Clear();
    }

    public void Pause() { if (playing) paused = true; }

    /// Removes every live particle.
    public void Clear() { count = 0; simVersion++; }

    /// Lets out that many particles now, playing or not.
    public void Emit(int n)
    {
        RenderWorld.AddSimulated(this);
        for (int i = 0; i < n; i++) Spawn();
        simVersion++;
    }

    /// One live particle: world position, size and colour.
    public void GetParticle(int i, out Vector3 worldPosition, out float particleSize, out Color color)
    {
        float t = LifeFraction(i);
        worldPosition = worldSpace ? pos[i] : Transform.TransformPoint(pos[i]);
        particleSize = size[i] * Sample(sizeOverLife, t, 1f);
        color = tint[i] * SampleColor(colorOverLife, t);
    }

    float LifeFraction(int i) => life[i] > 0 ? Math.Clamp(age[i] / life[i], 0f, 1f) : 1f;

    protected internal override void OnWake()
    {
        if (playOnWake) Play();
    }

    /// Advances the particles by game seconds (called by the render module before drawing).
    internal void Simulate(float dt)
    {
        if (dt <= 0 || paused) return;
        simVersion++;
        if (playing)
        {
            float before = time;
            time += dt;
            if (emitting) EmitOver(before, time);
        }
        var fall = new Vector3(0, -9.81f * gravity * dt, 0);
        if (collision) { SimulateColliding(dt, fall); return; }
        var ages = age; var lives = life; var velocities = vel; var places = pos;
        int n = count;
        for (int i = 0; i < n; i++)
        {
            float a = ages[i] + dt;
            ages[i] = a;
            if (a >= lives[i])
            {
                n--;
                Move(n, i);
                i--;
                continue;
            }
            var v = velocities[i] + fall;
            velocities[i] = v;
            places[i] += v * dt;
        }
        count = n;
    }

    internal bool NeedsSimulation => playing || count > 0;

    // The same pass as Simulate's, each particle's step tested against the world first.
    void SimulateColliding(float dt, Vector3 fall)
    {
        var ages = age; var lives = life; var velocities = vel; var places = pos;
        bool local = !worldSpace;
        var toWorld = local ? Transform.LocalToWorld : Matrix4x4.Identity;
        Matrix4x4 toLocal = Matrix4x4.Identity;
        if (local && !Matrix4x4.Invert(toWorld, out toLocal)) local = false;   // a degenerate matrix: test as placed
        int mask = collisionMask;
        int cap = Math.Max(0, maxCollisionsPerFrame);
        if (hits.Length < cap) hits = new ParticleCollision[Math.Min(cap, Math.Max(8, hits.Length * 2))];
        int n = count;
        for (int i = 0; i < n; i++)
        {
            float a = ages[i] + dt;
            ages[i] = a;
            if (a >= lives[i])
            {
                n--;
                Move(n, i);
                i--;
                continue;
            }
            var v = velocities[i] + fall;
            var from = places[i];
            var to = from + v * dt;
            var wFrom = local ? Vector3.Transform(from, toWorld) : from;
            var wTo = local ? Vector3.Transform(to, toWorld) : to;
            var step = wTo - wFrom;
            float length = step.Length();
            if (length > 1e-6f && Fallow.Engine.Physics.Physics.Raycast(wFrom, step / length, out var hit, length, mask, TriggerRule.Ignore))
            {
                var wVel = local ? Vector3.TransformNormal(v, toWorld) : v;
                if (hitCount < cap)
                {
                    if (hitCount >= hits.Length) Array.Resize(ref hits, Math.Min(cap, hits.Length * 2));
                    hits[hitCount++] = new ParticleCollision(hit.Collider, hit.Point, hit.Normal, wVel);
                    if (deliverSlot < 0) { deliverSlot = toDeliver.Count; toDeliver.Add(this); }
                }
                float loss = lifetimeLoss * lives[i];
                if (lifetimeLoss >= 1f || a + loss >= lives[i])
                {
                    n--;
                    Move(n, i);
                    i--;
                    continue;
                }
                ages[i] = a + loss;
                // Off the surface by a hair, so that the next step does not start inside it.
                var wBounced = Vector3.Reflect(wVel, hit.Normal) * Math.Max(0f, bounce);
                var wAt = hit.Point + hit.Normal * 1e-3f;
                velocities[i] = local ? Vector3.TransformNormal(wBounced, toLocal) : wBounced;
                places[i] = local ? Vector3.Transform(wAt, toLocal) : wAt;
                continue;
            }
            velocities[i] = v;
            places[i] = to;
        }
        count = n;
    }

    /// Tells the listeners of every system that collided this frame of its hits (after all systems moved, so a
    /// listener may stop, clear or destroy any of them).
    internal static void DeliverCollisions()
    {
        for (int k = 0; k < toDeliver.Count; k++)
        {
            var system = toDeliver[k];
            system.deliverSlot = -1;
            int n = system.hitCount;
            system.hitCount = 0;
            if (system.IsDestroyed || !system.Object.ActiveInHierarchy) continue;
            listeners.Clear();
            var comps = system.Object.Components;
            for (int c = 0; c < comps.Count; c++)
                if (comps[c] is IParticleCollisionListener l && !comps[c].IsDestroyed) listeners.Add(l);
            for (int h = 0; h < n && !system.IsDestroyed; h++)
            {
                var hit = system.hits[h];
                if (hit.Collider == null) continue;   // destroyed by an earlier listener
                for (int l = 0; l < listeners.Count; l++)
                {
                    var listener = listeners[l];
                    if (listener is not Behaviour b || b.IsDestroyed || !b.IsActiveAndEnabled) continue;
                    try { listener.OnParticleCollision(system, hit); }
                    catch (Exception e) { Log.Error($"{b.DisplayText}: {e}"); }
                }
            }
            // hits are held until the next collision frame; drop the references now
            Array.Clear(system.hits, 0, n);
        }
        toDeliver.Clear();
        listeners.Clear();
    }

    internal static void ClearCollisions()
    {
        foreach (var s in toDeliver) { s.deliverSlot = -1; s.hitCount = 0; }
        toDeliver.Clear();
    }

    void EmitOver(float from, float to)
    {
        // Emission time runs from the end of the start delay; each moment belongs to exactly one step [a, b).
        float a = from - startDelay, b = to - startDelay;
        if (b <= 0) return;
        float cycle = Math.Max(duration, 0.0001f);
        a = Math.Max(a, 0);
        if (!looping) b = Math.Min(b, cycle);
        if (b > a)
        {
            emitDebt += emissionRate * (b - a);
            int n = (int)(emitDebt + 1e-4f);   // sums of float steps fall just short of whole numbers
            emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn();
            foreach (var burst in bursts)
            {
                if (burst.time < 0 || burst.time > cycle) continue;
                int k = Math.Max(0, (int)MathF.Ceiling((a - burst.time) / cycle));
                for (float at = k * cycle + burst.time; at < b; at += cycle)
                {
                    if (at >= a) for (int j = 0; j < burst.count; j++) Spawn();
                    if (!looping) break;
                }
            }
        }
        if (!looping && to - startDelay >= cycle) emitting = false;
    }

    /// Sizes the particle store and makes the draw sequence now, which the first emission otherwise does (with
    /// the same seed, so the same particles): for copies made ready ahead of play, once their values are set.
    public void Prepare()
    {
        int cap = Math.Max(0, maxParticles);
        if (pos.Length != cap) Grow(cap);
        random ??= new Random(seed != 0 ? seed : Object.InstanceId);
    }

    void Spawn()
    {
        int cap = Math.Max(0, maxParticles);
        if (pos.Length != cap) Grow(cap);
        if (count >= cap) return;
        random ??= new Random(seed != 0 ? seed : Object.InstanceId);
        Vector3 p, dir;
        switch (shape)
        {
            case ParticleShape.Cone:
            {
                float ang = Range(0, MathF.PI * 2), r = shapeRadius * MathF.Sqrt(Range(0, 1));
                var offset = new Vector3(MathF.Cos(ang), MathF.Sin(ang), 0);
                p = offset * r;
                float spread = MathF.Tan(Math.Clamp(shapeAngle, 0, 89.9f) * MathF.PI / 180f);
                dir = Vector3.Normalize(new Vector3(offset.X * spread * (r / Math.Max(shapeRadius, 1e-6f)), offset.Y * spread * (r / Math.Max(shapeRadius, 1e-6f)), 1));
                break;
            }
            case ParticleShape.Sphere:
                dir = RandomDirection();
                p = dir * shapeRadius * MathF.Cbrt(Range(0, 1));
                break;
            default:
                dir = RandomDirection();
                p = Vector3.Zero;
                break;
        }
        float speed = Range(speedMin, speedMax);
        int i = count++;
        if (worldSpace) { pos[i] = Transform.TransformPoint(p); vel[i] = Transform.TransformDirection(dir) * speed; }
        else { pos[i] = p; vel[i] = dir * speed; }
        age[i] = 0;
        life[i] = Math.Max(0.001f, Range(lifetimeMin, lifetimeMax));
        size[i] = Range(sizeMin, sizeMax);
        tint[i] = startColor;
    }

    Vector3 RandomDirection()
    {
        float z = Range(-1, 1), a = Range(0, MathF.PI * 2), s = MathF.Sqrt(1 - z * z);
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    float Range(float lo, float hi) => hi <= lo ? lo : lo + (float)random!.NextDouble() * (hi - lo);

    void Grow(int cap)
    {
        Array.Resize(ref pos, cap); Array.Resize(ref vel, cap); Array.Resize(ref age, cap);
        Array.Resize(ref life, cap); Array.Resize(ref size, cap); Array.Resize(ref tint, cap);
        count = Math.Min(count, cap);
    }

    void Move(int from, int to)
    {
        pos[to] = pos[from]; vel[to] = vel[from]; age[to] = age[from]; life[to] = life[from]; size[to] = size[from]; tint[to] = tint[from];
    }

    static float Sample(float[] keys, float t, float fallback)
    {
        if (keys.Length == 0) return fallback;
        if (keys.Length == 1) return keys[0];
        float x = t * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return keys[i] + (keys[i + 1] - keys[i]) * (x - i);
    }

    static Color SampleColor(Color[] keys, float t)
    {
        if (keys.Length == 0) return Color.White;
        if (keys.Length == 1) return keys[0];
        float x = t * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return Color.Lerp(keys[i], keys[i + 1], x - i);
    }

    private protected override int ContentVersion => simVersion;   // the bounds follow the particles

    private protected override Bounds ComputeWorldBounds()
    {
        var centre = Transform.Position;
        if (count == 0) return new Bounds(centre, Vector3.One * shapeRadius * 2);
        // Each particle's place and size as GetParticle gives them (the object's matrix read once, no colours),
        // grown into one box step by step exactly as Bounds.Encapsulate does.
        var world = worldSpace ? Matrix4x4.Identity : Transform.LocalToWorld;
        bool local = !worldSpace;
        var keys = sizeOverLife;
        var places = pos; var sizes = size; var ages = age; var lives = life;
        var extents = default(Vector3);
        for (int i = 0; i < count; i++)
        {
            var p = local ? Vector3.Transform(places[i], world) : places[i];
            float t = lives[i] > 0 ? Math.Clamp(ages[i] / lives[i], 0f, 1f) : 1f;   // as LifeFraction
            var e = Vector3.Abs(new Vector3(sizes[i] * Sample(keys, t, 1f))) * 0.5f;
            if (i == 0) { centre = p; extents = e; continue; }
            var lo = Vector3.Min(centre - extents, p - e);
            var hi = Vector3.Max(centre + extents, p + e);
            var a = Vector3.Min(lo, hi);
            var b = Vector3.Max(lo, hi);
            centre = (a + b) * 0.5f;
            extents = (b - a) * 0.5f;
        }
        return new Bounds { Center = centre, Extents = extents };
    }

    internal override void AddDraws(CameraPass pass)
    {
        if (count > 0) pass.Particles.Add(this);
    }

    private protected override void EngineEnable()
    {
        base.EngineEnable();
        if (NeedsSimulation) RenderWorld.AddSimulated(this);
    }

    private protected override void EngineDisable()
    {
        base.EngineDisable();
        RenderWorld.RemoveSimulated(this);
    }
}
