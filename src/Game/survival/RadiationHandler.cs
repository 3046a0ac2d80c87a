using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's radiation dose meter and the count of radiation fields and zones the player stands in. The
/// damage the dose deals, its icon and the Geiger sound come with the survival meters.
public class RadiationHandler : Behaviour
{
    /// Maximum dose.
    public float maxDose = 100;
    /// The dose, kept between 0 and `maxDose`.
    [Transient] public float accumulatedRadiation;
    /// Radiation fields and zones the player is in; never below 0.
    [Transient] public int radiationTriggerCount;

    float difficultyScaller = 0.65f;
    Player? m_player;

    protected override void OnWake()
    {
        m_player = Transform.Root.Object.Get<Player>();
        Difficulty.Follow(v => difficultyScaller = v);
    }

    public float AccumulatedRadiation => accumulatedRadiation;
    public int RadiationTriggerCount => radiationTriggerCount;

    /// Adds the value times the difficulty factor, kept between 0 and the maximum; nothing while the player is
    /// dead. A negative value lowers the dose.
    public void Irradiate(float value)
    {
        var bus = m_player != null ? m_player!.FPPlayer : null;
        if (bus != null && bus!.Dead.Active) return;
        accumulatedRadiation = Math.Clamp(accumulatedRadiation + difficultyScaller * value, 0, maxDose);
    }

    public void OnEnterRadiationField() => radiationTriggerCount++;

    public void OnExitRadiationField()
    {
        if (radiationTriggerCount > 0) radiationTriggerCount--;
    }
}
