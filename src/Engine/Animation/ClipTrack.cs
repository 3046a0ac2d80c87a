using System.Numerics;

namespace Fallow.Engine.Animation;

/// Which local value of a part a track keys.
public enum TrackProperty { Position, Rotation, Scale }

/// Keys of one local value (position, rotation or scale) of one part, addressed by its path below the animated
/// object ("" is the animated object itself, "Arm/Hand" a grandchild). Values between keys are interpolated
/// linearly (rotations spherically); before the first and after the last key the end keys hold.
public sealed class ClipTrack
{
    readonly float[] times;
    readonly Vector3[]? vectors;
    readonly Quaternion[]? rotations;
    // Each pair of neighbouring keys gives the same angle to every sample between them: the angle and the
    // reciprocal of its sine are worked out once here, as the spherical blend works them out.
    readonly Arc[]? arcs;

    struct Arc { public float Omega, InvSin; public bool Flip, Linear; }

    ClipTrack(string path, TrackProperty property, float[] times, Vector3[]? vectors, Quaternion[]? rotations)
    {
        Path = path ?? "";
        Property = property;
        this.times = times;
        this.vectors = vectors;
        this.rotations = rotations;
        if (rotations is null) return;
        arcs = new Arc[Math.Max(0, rotations.Length - 1)];
        for (int i = 0; i < arcs.Length; i++) arcs[i] = ArcOf(rotations[i], rotations[i + 1]);
    }

    // What Quaternion.Slerp works out from its two ends alone; SlerpOn finishes it for an amount.
    static Arc ArcOf(Quaternion a, Quaternion b)
    {
        float cos = Quaternion.Dot(a, b);
        bool flip = cos < 0;
        if (flip) cos = -cos;
        if (cos > 1 - 1e-6f) return new Arc { Flip = flip, Linear = true };
        float omega = MathF.Acos(cos);
        return new Arc { Omega = omega, InvSin = 1 / MathF.Sin(omega), Flip = flip };
    }

    // The same numbers as Quaternion.Slerp(a, b, t), from the arc of a and b.
    static Quaternion SlerpOn(Quaternion a, Quaternion b, in Arc arc, float t)
    {
        float s1, s2;
        if (arc.Linear) { s1 = 1 - t; s2 = arc.Flip ? -t : t; }
        else
        {
            s1 = MathF.Sin((1 - t) * arc.Omega) * arc.InvSin;
            s2 = arc.Flip ? -MathF.Sin(t * arc.Omega) * arc.InvSin : MathF.Sin(t * arc.Omega) * arc.InvSin;
        }
        return a * s1 + b * s2;
    }

    /// Keys of the local position: times in seconds (rising) and values.
    public static ClipTrack Position(string path, float[] times, Vector3[] values) => Vectors(path, TrackProperty.Position, times, values);
    /// Keys of the local scale.
    public static ClipTrack Scale(string path, float[] times, Vector3[] values) => Vectors(path, TrackProperty.Scale, times, values);

    /// Keys of the local rotation.
    public static ClipTrack Rotation(string path, float[] times, Quaternion[] values)
    {
        Check(times, values.Length);
        var qs = new Quaternion[values.Length];
        for (int i = 0; i < qs.Length; i++)
        {
            var q = Quaternion.Normalize(values[i]);
            // keep neighbouring keys in the same hemisphere so the blend takes the short way
            if (i > 0 && Quaternion.Dot(qs[i - 1], q) < 0) q = Quaternion.Negate(q);
            qs[i] = q;
        }
        return new ClipTrack(path, TrackProperty.Rotation, times, null, qs);
    }

    static ClipTrack Vectors(string path, TrackProperty property, float[] times, Vector3[] values)
    {
        Check(times, values.Length);
        return new ClipTrack(path, property, times, (Vector3[])values.Clone(), null);
    }

    static void Check(float[] times, int count)
    {
        if (times.Length == 0 || times.Length != count) throw new ArgumentException("A track needs one value per key and at least one key");
        for (int i = 1; i < times.Length; i++)
            if (!(times[i] >= times[i - 1])) throw new ArgumentException("Key times must rise");
    }

    public string Path { get; }
    public TrackProperty Property { get; }
    public int KeyCount => times.Length;
    public float KeyTime(int i) => times[i];

    /// The position or scale at a time in seconds.
    public Vector3 SampleVector(float t)
    {
        var v = vectors!;
        int i = Segment(t, out float f);
        return f <= 0 ? v[i] : Vector3.Lerp(v[i], v[i + 1], f);
    }

    /// The rotation at a time in seconds.
    public Quaternion SampleRotation(float t)
    {
        var r = rotations!;
        int i = Segment(t, out float f);
        return f <= 0 ? r[i] : SlerpOn(r[i], r[i + 1], arcs![i], f);
    }

    int Segment(float t, out float f)
    {
        f = 0;
        int n = times.Length;
        if (n == 1 || t <= times[0]) return 0;
        if (t >= times[n - 1]) return n - 1;
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid; else hi = mid;
        }
        float span = times[hi] - times[lo];
        f = span > 1e-9f ? (t - times[lo]) / span : 0;
        return lo;
    }
}
