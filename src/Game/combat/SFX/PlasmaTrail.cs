using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.SFX;

/// Marks each resolved shot of the shot resolver above it: a copy of an effect object leaves from where that
/// object stands and is put at the end of the shot, then removed after a moment.
public class PlasmaTrail : HitMakerListener
{
    /// Seconds until a copy is destroyed.
    public float turnOffDelay = 0.5f;
    /// The object copied for each shot.
    public SceneObject? effect;
    Action<Vector3, Vector3, float, bool>? m_Handler;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        OnShootEvent.AddListener(m_Handler ??= OnShootEventHandler);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (m_Handler is not null) OnShootEvent.RemoveListener(m_Handler);
    }

    public void OnShootEventHandler(Vector3 origin, Vector3 direction, float distance, bool isSecondary)
    {
        if (effect == null) return;
        var from = effect.Transform;
        var copy = Spawn(effect, from.Position, from.Rotation);
        copy.SetActive(true);
        copy.Transform.Position = origin + Normalised(direction) * distance;
        Destroy(copy, turnOffDelay);
    }

    static Vector3 Normalised(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector3.Zero;
    }
}
