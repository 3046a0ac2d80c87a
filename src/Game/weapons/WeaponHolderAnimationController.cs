using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Feeds the weapon holder's animator: the player's smoothed speed (easing to 0 while a weapon fires), whether
/// the player is in the air, whether a weapon is in its fire state, and a trigger on every hard landing.
public class WeaponHolderAnimationController : Behaviour
{
    static readonly int movementHash = AnimationHash.Of("Movement speed");
    static readonly int isNotInIdle = AnimationHash.Of("Is not in idle");
    static readonly int jumpHash = AnimationHash.Of("Is in air");
    static readonly int fallHash = AnimationHash.Of("Fall");

    /// The smallest landing impact that plays "Fall".
    public float fallThreshold = 5;
    /// Per second: how fast "Movement speed" follows the player's speed.
    public float smoothingFactor = 5;
    bool isInFireState;
    Animator? animator;
    Action<AnimatorStateInfo>? m_OnEnterFire;
    Action? m_OnExitFire;

    /// The animator on the same object, found on first use.
    public Animator? Animator
    {
        get
        {
            if (animator == null) animator = Get<Animator>();
            return animator == null ? null : animator;
        }
    }

    protected override void OnEnabled()
    {
        foreach (var handler in FindAll<PlayerEventHandler>())
            if (handler.FallImpact is not null) handler.FallImpact.Register(this, nameof(OnMessage_Fall), 0);
        var events = EventManager.Instance;
        events.OnEnterFireState += m_OnEnterFire ??= OnEnterFireState;
        events.OnExitFireState += m_OnExitFire ??= OnExitFireState;
    }

    protected override void OnDisabled()
    {
        foreach (var handler in FindAll<PlayerEventHandler>())
            if (handler.FallImpact is not null) handler.FallImpact.Unregister(this);
        var events = EventManager.Instance;
        events.OnEnterFireState -= m_OnEnterFire;
        events.OnExitFireState -= m_OnExitFire;
    }

    /// A landing of that strength: a hard one plays "Fall".
    public void OnMessage_Fall(float amount)
    {
        var a = Animator;
        if (amount >= fallThreshold && a != null) a!.SetTrigger(fallHash);
    }

    public void OnEnterFireState(AnimatorStateInfo state)
    {
        var a = Animator;
        if (a != null) a!.SetBool(isNotInIdle, true);
        isInFireState = true;
    }

    public void OnExitFireState()
    {
        var a = Animator;
        if (a != null) a!.SetBool(isNotInIdle, false);
        isInFireState = false;
    }

    protected override void OnFrame()
    {
        var a = Animator;
        var player = Player.Instance;
        var motor = player == null ? null : player!.FPController;
        if (a == null || motor == null) return;
        float current = a!.GetFloat(movementHash);
        float target = isInFireState ? 0 : motor!.Velocity.Length();
        float t = Math.Clamp(smoothingFactor * GameTime.Delta, 0, 1);
        a.SetFloat(movementHash, current + (target - current) * t);
        a.SetBool(jumpHash, !motor.Grounded);
    }
}
