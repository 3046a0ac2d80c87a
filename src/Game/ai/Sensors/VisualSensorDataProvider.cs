using System.Numerics;

namespace Fallow.Game.Sensors;

/// The points of a body that can be seen, in the body's own space.
public class VisualSensorDataProvider : SensorDataProvider
{
    public List<Vector3> visibilityPoints = new();

    public int VisiblityPointsCount => visibilityPoints.Count;
    public Vector3 GetVisibilityPoint(int index) => visibilityPoints[index];
}
