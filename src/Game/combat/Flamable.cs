using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Something that burns: it adds up how much flames have burnt it.
public class Flamable : Behaviour, IFlamable
{
    [Transient] public float flamingAmount;
    public float flamingFactor = 0.01f;
    public float minFireAmount = 10;

    public bool IsFlaming => flamingAmount >= minFireAmount;

    public void OnFlameHit(Flame flame, Sensors.DamageSensorDataProvider? dataProvider) => flamingAmount += flame.Temperature * flamingFactor;
}
