using System.Numerics;
using Fallow.Engine;

namespace Fallow.Game.Sensors;

/// How loud the player is at a point: movement by speed, falling off with distance, plus a shot fired this
/// frame, heard at any distance.
public class PlayerAudioSensorDataProvider : AudioSensorDataProvider
{
    [Engine.Scene.Transient] public bool wasShooting;
    public float shootVolume = 10;
    public Curve falloff = Curve.Linear(0, 1, 10, 0);
    public Curve runVolumeBySpeed = Curve.Linear(0, 0, 5, 10);
    public HitMaker? hitMaker;
    public FPController? characterController;

    MakeShootEvent? m_OnShoot;

    protected override void OnEnabled()
    {
        if (hitMaker == null) hitMaker = Get<HitMaker>();
        if (characterController == null) characterController = Get<FPController>();
        if (hitMaker != null) hitMaker!.OnMakeShoot += m_OnShoot ??= OnShoot;
    }

    protected override void OnDisabled()
    {
        if (hitMaker != null && m_OnShoot is not null) hitMaker!.OnMakeShoot -= m_OnShoot;
    }

    void OnShoot(Vector3 origin, Vector3 direction, float distance, bool isSecondary) => wasShooting = true;

    // The shot counts in its own frame only.
    protected override void OnAfterFrame() => wasShooting = false;

    public override float GetVolume(Vector3 position)
    {
        if (characterController == null) return 0;
        return VolumeAt(Vector3.Distance(Transform.Position, position), characterController!.Velocity.Length());
    }

    /// The volume at a distance from the player moving at a speed.
    public float VolumeAt(float distance, float speed)
    {
        float volume = falloff.Evaluate(distance) * runVolumeBySpeed.Evaluate(speed);
        return wasShooting ? volume + shootVolume : volume;
    }
}
