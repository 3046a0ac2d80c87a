namespace Fallow.Game;

/// Poisons or cleans the player per clock second while the device is worn ("chemical").
public class ChangeToxisityLevelFeature : RateFeature
{
    public enum Type { Add = 0, Remove = 1 }

    public Type type = Type.Remove;

    public override string FeatureName => "chemical";

    protected override void Step(float clockDelta, float realDelta)
    {
        var player = ThePlayer;
        var meter = player == null ? null : player!.ToxicityHandler;
        if (meter == null) return;
        if (type == Type.Add) meter!.AddToxicity(amountPerSecond * clockDelta);
        else meter!.Detoxicate(amountPerSecond * clockDelta);
    }
}
