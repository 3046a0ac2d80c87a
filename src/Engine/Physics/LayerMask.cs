namespace Fallow.Engine.Physics;

/// A set of physics layers: bit n stands for layer n. Converts to and from a plain int.
public struct LayerMask : IEquatable<LayerMask>
{
    /// The bits (designer value: content stores the number).
    public int Value;

    public LayerMask(int value) => Value = value;

    /// Every layer.
    public static LayerMask Everything => new(-1);
    /// No layer.
    public static LayerMask Nothing => new(0);
    /// What queries hit when no mask is given: every layer except "IgnoreRaycast" (2).
    public static LayerMask DefaultQuery => new(Layers.DefaultQueryMask);

    public bool Contains(int layer) => layer >= 0 && layer < 32 && (Value & (1 << layer)) != 0;

    /// The mask of the named layers; an unknown name is an error line and adds nothing.
    public static LayerMask Of(params string[] layerNames)
    {
        int m = 0;
        foreach (var n in layerNames)
        {
            int l = Layers.Find(n);
            if (l < 0) Platform.Log.Error($"Unknown physics layer \"{n}\"");
            else m |= 1 << l;
        }
        return new LayerMask(m);
    }

    /// The mask of the given layer numbers (numbers outside 0..31 are ignored).
    public static LayerMask OfLayers(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) if (l >= 0 && l < 32) m |= 1 << l;
        return new LayerMask(m);
    }

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Equals(LayerMask o) => Value == o.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override int GetHashCode() => Value;
    public override string ToString() => $"0x{Value:X8}";
}
