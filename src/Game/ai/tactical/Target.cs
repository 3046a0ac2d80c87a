using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// One target registered with the scene's tactical AI controller.
public class Target
{
    /// The number the controller handed out, counting from 1.
    public int uniqueIdentifier;
    /// Where the target is: distances are measured from its position.
    public Transform transform;
    public TargetScript targetScript;
    Sensors.VisualSensorDataProvider? m_VisualProvider;

    /// The target's visibility points, found on its object and kept while that component lives: sensors ask
    /// every frame for each enemy in range.
    public Sensors.VisualSensorDataProvider? VisualProvider
    {
        get
        {
            if (m_VisualProvider is null || m_VisualProvider.IsDestroyed) m_VisualProvider = targetScript.Get<Sensors.VisualSensorDataProvider>();
            return m_VisualProvider;
        }
    }

    public Target(int uniqueIdentifier, Transform transform, TargetScript targetScript)
    {
        this.uniqueIdentifier = uniqueIdentifier;
        this.transform = transform;
        this.targetScript = targetScript;
    }
}
