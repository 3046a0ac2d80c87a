using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Moves its weapon between the hip pose and a designer-set aim pose as the weapon zooms in and out, and back
/// to the hip pose whenever zooming is not allowed.
public class ProceduralAimHandler : Behaviour, IInitializable
{
    static readonly List<ProceduralAimHandler> handlers = new();

    [Transient] public bool isAllowed = true;
    [Transient] public bool isEnabled = true;
    /// Speed of the move into the aim pose (metres per second; rotation rate per second).
    public float zoomSpeed = 3;
    /// Speed of the move back to the hip pose.
    public float outOfZoomSpeed = 3;
    [Transient] public float currentSpeed = 3;
    /// Local position of the aim pose.
    public Vector3 aimedPosition;
    /// Local Euler angles of the aim pose, degrees.
    public Vector3 aimedRotation;
    [Transient] public Vector3 initialPosition;
    [Transient] public Quaternion initialRotation = Quaternion.Identity;
    [Transient] public Vector3 targetPosition;
    [Transient] public Quaternion targetRotation = Quaternion.Identity;
    [Transient] public Transform? root;
    Action<bool>? m_OnAllowance;

    protected override void OnWake()
    {
        ResetState();
        EventManager.Instance.OnZoomAllowmentStateChanged += m_OnAllowance ??= OnZoomAllowmentStateChanged;
    }

    protected override void OnDestroyed()
    {
        if (m_OnAllowance is not null) EventManager.Instance.OnZoomAllowmentStateChanged -= m_OnAllowance;
    }

    /// The weapon entered (true) or left its zoom: the aim pose or the hip pose becomes the target.
    public void SetAimState(bool state)
    {
        if (!isAllowed) return;
        if (state)
        {
            targetPosition = aimedPosition;
            targetRotation = Rotations.Euler(aimedRotation);
            currentSpeed = zoomSpeed;
        }
        else
        {
            targetPosition = initialPosition;
            targetRotation = initialRotation;
            currentSpeed = outOfZoomSpeed;
        }
    }

    /// Takes the weapon's pose now as the hip pose; the template is not used.
    public void Init(SceneObject template) => ResetState();

    /// Makes this handler the only one under its parent that moves the weapon; content calls it.
    public void Enable()
    {
        var parent = Transform.Parent;
        var top = parent != null ? parent.Object : Object;
        handlers.Clear();
        top.CollectInChildren(handlers, true);
        foreach (var h in handlers) h.isEnabled = false;
        handlers.Clear();
        isEnabled = true;
    }

    void ResetState()
    {
        var weapon = GetInParents<Weapon>(true);
        if (weapon == null) return;
        root = weapon.Transform;
        currentSpeed = zoomSpeed;
        initialPosition = root.LocalPosition;
        initialRotation = root.LocalRotation;
        targetPosition = initialPosition;
        targetRotation = initialRotation;
    }

    void OnZoomAllowmentStateChanged(bool state)
    {
        if (!state) SetAimState(false);
        isAllowed = state;
    }

    protected override void OnFrame()
    {
        if (!isEnabled || root == null) return;
        // At rest in its pose nothing is written, so the weapon's pose stays unchanged for the renderer.
        var position = root.LocalPosition;
        var rotation = root.LocalRotation;
        bool turned = MathF.Abs(Quaternion.Dot(rotation, targetRotation)) >= 0.9999999f;
        if (position == targetPosition && turned) return;
        float step = GameTime.Delta * currentSpeed;
        var to = targetPosition - position;
        float distance = to.Length();
        root.LocalPosition = distance <= step ? targetPosition : position + to / distance * step;
        if (!turned) root.LocalRotation = Quaternion.Slerp(rotation, targetRotation, Math.Clamp(step, 0, 1));
    }
}
