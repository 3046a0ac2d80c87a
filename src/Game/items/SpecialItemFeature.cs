namespace Fallow.Game;

/// One line of a special item's feature text: a name exactly as written before the "=", and its value.
public class SpecialItemFeature
{
    public string featureName = "";
    public float featureValue;
}
