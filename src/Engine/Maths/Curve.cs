using Fallow.Engine.Scene;

namespace Fallow.Engine;

/// What a curve does outside its first and last key.
public enum CurveWrap { Clamp, Loop, PingPong }

/// One key of a curve: the value at a time and the slopes coming in and going out (value per unit of time).
/// An infinite slope holds the value of the left key up to the next key.
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0, float OutTangent = 0);

/// A designer curve: keys in time order joined by cubic Hermite segments.
public sealed class Curve : ICloneableValue
{
    CurveKey[] keys;

    public Curve() => keys = Array.Empty<CurveKey>();

    public Curve(params CurveKey[] keys)
    {
        this.keys = (CurveKey[])keys.Clone();
        Array.Sort(this.keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    /// Before the first key.
    public CurveWrap PreWrap { get; set; } = CurveWrap.Clamp;
    /// After the last key.
    public CurveWrap PostWrap { get; set; } = CurveWrap.Clamp;

    public int Length => keys.Length;
    public CurveKey this[int index] => keys[index];
    /// The keys in time order (a copy).
    public CurveKey[] Keys { get => (CurveKey[])keys.Clone(); set => keys = new Curve(value ?? Array.Empty<CurveKey>()).keys; }

    /// A straight line from (t0, v0) to (t1, v1).
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new Curve(new CurveKey(t0, v0));
        float slope = (v1 - v0) / (t1 - t0);
        return new Curve(new CurveKey(t0, v0, 0, slope), new CurveKey(t1, v1, slope, 0));
    }

    /// A flat curve at value between t0 and t1.
    public static Curve Constant(float t0, float t1, float value) => new(new CurveKey(t0, value), new CurveKey(t1, value));

    /// From (t0, v0) to (t1, v1), flat at both ends.
    public static Curve EaseInOut(float t0, float v0, float t1, float v1)
        => t0 == t1 ? new Curve(new CurveKey(t0, v0)) : new Curve(new CurveKey(t0, v0), new CurveKey(t1, v1));

    /// Adds a key and returns its index; a key already at that time is left alone and -1 returned.
    public int AddKey(CurveKey key)
    {
        foreach (var k in keys) if (k.Time == key.Time) return -1;
        int i = 0;
        while (i < keys.Length && keys[i].Time < key.Time) i++;
        var list = new List<CurveKey>(keys);
        list.Insert(i, key);
        keys = list.ToArray();
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new CurveKey(time, value));

    /// Replaces the key at index and returns where it went in time order.
    public int MoveKey(int index, CurveKey key)
    {
        RemoveKey(index);
        int i = AddKey(key);
        return i >= 0 ? i : index;
    }

    public void RemoveKey(int index)
    {
        var list = new List<CurveKey>(keys);
        list.RemoveAt(index);
        keys = list.ToArray();
    }

    /// The curve's value at a time (0 with no keys).
    public float Evaluate(float time)
    {
        int n = keys.Length;
        if (n == 0) return 0;
        if (n == 1 || !float.IsFinite(time)) return keys[0].Value;
        float first = keys[0].Time, last = keys[n - 1].Time, span = last - first;
        if (time < first) time = Wrap(time, first, span, PreWrap);
        else if (time > last) time = Wrap(time, first, span, PostWrap);
        if (time <= first) return keys[0].Value;
        if (time >= last) return keys[n - 1].Value;

        int lo = 0, hi = n - 1;   // keys[lo].Time <= time < keys[hi].Time
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float s = (time - a.Time) / dt, s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    static float Wrap(float time, float first, float span, CurveWrap wrap)
    {
        if (span <= 0 || wrap == CurveWrap.Clamp) return time;
        float u = (time - first) / span;
        if (wrap == CurveWrap.Loop) return first + (u - MathF.Floor(u)) * span;
        float p = u - 2 * MathF.Floor(u / 2);   // 0..2
        return first + (p <= 1 ? p : 2 - p) * span;
    }

    object ICloneableValue.CloneValue(Func<object?, object?> copyValue) => Copy();

    /// An independent copy.
    public Curve Copy() => new() { keys = (CurveKey[])keys.Clone(), PreWrap = PreWrap, PostWrap = PostWrap };
}
