namespace Fallow.Game;

/// Makes the player hungrier or thirstier, or feeds them, per clock second while the device is worn ("food"
/// for hunger, "water" for thirst).
public class ChangeThirstAndHungerFeature : RateFeature
{
    public enum Effect { Add = 0, Remove = 1 }
    public enum Type { Thirst = 0, Hunger = 1 }

    public Effect effectType = Effect.Add;
    public Type type = Type.Thirst;

    public override string FeatureName => type == Type.Hunger ? "food" : "water";

    protected override void Step(float clockDelta, float realDelta)
    {
        var player = ThePlayer;
        var meters = player == null ? null : player!.HungryHandler;
        if (meters == null) return;
        var meter = type == Type.Hunger ? meters!.HungryLevel : meters!.ThirstyLevel;
        if (effectType == Effect.Add) meter.Burn(amountPerSecond * clockDelta);
        else meter.Eat(amountPerSecond * clockDelta);
    }
}
