namespace Fallow.Game;

/// One protection of an armour item. Two features are equal when their types are, whatever their powers.
public class ArmorFeature : Feature, IEquatable<ArmorFeature>
{
    public enum TYPE { Chemical = 0, Heat = 1, Psycho = 2, Radiation = 3, Slowdown = 4, SlotsCount = 5, FeaturesCount = 6 }

    public TYPE Type { get; set; }

    public ArmorFeature() { }

    public ArmorFeature(TYPE type, int power)
    {
        Type = type;
        Power = power;
    }

    public override bool Equals(object? obj) => obj is ArmorFeature other && Equals(other);

    public override int GetHashCode() => (int)Type;

    public virtual bool Equals(ArmorFeature? other)
    {
        if (other is null) return false;
        if (ReferenceEquals(this, other)) return true;
        return Type == other.Type;
    }
}
