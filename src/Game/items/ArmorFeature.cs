namespace Fallow.Game;

/// One protection of an armour item.
public class ArmorFeature : Feature
{
    public enum TYPE { Chemical = 0, Heat = 1, Psycho = 2, Radiation = 3, Slowdown = 4, SlotsCount = 5, FeaturesCount = 6 }

    public TYPE Type;

    public ArmorFeature() { }

    public ArmorFeature(TYPE type, int power)
    {
        Type = type;
        Power = power;
    }
}
