using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Navigation;
using Fallow.Engine.Scene;
using Fallow.Game.Sensors;

namespace Fallow.Game;

/// When its sight sensor sees something, the creature winds up, then jumps to a spot behind what it sees,
/// facing it, and rests for a long cool-down. Sight lost during the wind-up cancels the jump.
public class Teleporter : Behaviour
{
    /// Raised when the wind-up begins and after a completed jump.
    public Hook onTeleport = new();
    public Hook onTeleportEnd = new();
    public float teleportTime = 3;
    /// How far behind the seen object the creature lands.
    public float teleportDistance = 2;
    /// The cool-down after a wind-up that ran to its end, jump or not.
    public float minTeleportationDelay = 40;

    Wait? teleportationDelay, teleportTimeDelay;
    Decorations.Destructable? destructable;
    VisualSensor? visualSensor;
    [Transient] public VisualSensorDataProvider? provider;

    Action<VisualSensorDataProvider>? m_Seen, m_Lost;
    Action<float, Vector3, DamageSensorDataProvider?>? m_Destroyed;

    protected override void OnEnabled()
    {
        teleportationDelay = Wait.Seconds(minTeleportationDelay);
        teleportTimeDelay = Wait.Seconds(teleportTime);
        visualSensor = GetInChildren<VisualSensor>();
        destructable = Get<Decorations.Destructable>();
        if (visualSensor != null)
        {
            visualSensor!.onBecomeVisible.AddListener(m_Seen ??= OnBecomeVisible);
            visualSensor!.onBecomeInvisible.AddListener(m_Lost ??= OnBecomeInvisible);
        }
        if (destructable != null) destructable!.onDestroyed.AddListener(m_Destroyed ??= OnObjectDestroyed);
        StartRoutine(Teleport());
    }

    protected override void OnDisabled()
    {
        if (visualSensor != null && m_Seen is not null)
        {
            visualSensor!.onBecomeVisible.RemoveListener(m_Seen);
            visualSensor!.onBecomeInvisible.RemoveListener(m_Lost!);
        }
        if (destructable != null && m_Destroyed is not null) destructable!.onDestroyed.RemoveListener(m_Destroyed);
        StopAllRoutines();
    }

    public void OnBecomeVisible(VisualSensorDataProvider dataProvider) => provider = dataProvider;

    public void OnBecomeInvisible(VisualSensorDataProvider dataProvider)
    {
        if (ReferenceEquals(dataProvider, provider)) provider = null;
    }

    public void OnObjectDestroyed(float damage, Vector3 dir, DamageSensorDataProvider? dataProvider)
    {
        StopAllRoutines();
        Enabled = false;
    }

    Vector3 LandingSpot(VisualSensorDataProvider seen) => seen.Transform.Position - seen.Transform.Forward * teleportDistance;

    /// Whether the navigation mesh lies within 1 m of the spot behind the seen object.
    public bool CanTeleport(VisualSensorDataProvider dataProvider)
    {
        var agent = Get<NavAgent>();
        int agentType = agent == null ? 0 : agent!.agentTypeId;
        return NavMesh.SamplePosition(LandingSpot(dataProvider), out _, 1, new NavQueryFilter(agentType, NavAreas.AllAreas));
    }

    public IEnumerator Teleport()
    {
        while (true)
        {
            while (provider == null) yield return null;
            onTeleport.Invoke();
            yield return teleportTimeDelay;
            var seen = provider;
            if (seen == null) continue;
            if (CanTeleport(seen!))
            {
                var agent = Get<NavAgent>();
                var spot = LandingSpot(seen!);
                if (agent != null && agent!.Enabled) agent!.Warp(spot);
                else Transform.Position = spot;
                var look = seen!.Transform.Position - Transform.Position;
                look.Y = 0;
                if (look.LengthSquared() > 1e-6f) Transform.Rotation = Rotations.LookRotation(look);
                onTeleportEnd.Invoke();
            }
            yield return teleportationDelay;
        }
    }
}
