using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's flashlight. Here its battery, which batteries recharge; the light, its states and night vision
/// come with the player's devices.
public class FlashLight : Behaviour
{
    public const float MaxBattery = 300;

    /// Seconds of light left, 0 to 300.
    public float battery = MaxBattery;

    public float Battery => battery;

    /// Adds seconds of light, up to the maximum.
    public void Recharge(float amount) => battery = Math.Clamp(battery + amount, 0, MaxBattery);
}
