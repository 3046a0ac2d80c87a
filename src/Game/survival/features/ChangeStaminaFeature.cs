using System.Numerics;

namespace Fallow.Game;

/// Gives energy, or takes it while the player runs, per clock second while the device is worn ("energy").
public class ChangeStaminaFeature : RateFeature
{
    public enum Type { Reduce = 0, Add = 1 }

    public Type type = Type.Reduce;

    public override string FeatureName => "energy";

    protected override void Step(float clockDelta, float realDelta)
    {
        var player = ThePlayer;
        if (player == null) return;
        var energy = player!.EnergyHandler;
        if (type == Type.Add)
        {
            energy.ChangeEnergy(energy.Energy + amountPerSecond * clockDelta);
            return;
        }
        var bus = player.FPPlayer;
        var motor = player.FPController;
        if (bus == null || !bus!.Run.Active || motor == null || motor!.Velocity == Vector3.Zero) return;
        // Per clock second, as the other rates: a drain per frame would depend on the frame rate.
        energy.UseEnergy(amountPerSecond * clockDelta);
    }
}
