using System.Collections;
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Animation;
using Fallow.Engine.Input;
using Fallow.Engine.Physics;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's throwing hand for grenades and other throwables, beside whatever weapon is held. Holding the
/// key T or the HUD throw button takes a copy of the armed template into the hand and charges over real time;
/// letting go throws it with a speed read from the charge curve and pays one item of the armed icon. While the
/// hand is busy, shots and reloads of the held weapon are held back.
public class Thrower : Behaviour
{
    public enum State { None = 0, Waiting = 1, Throwing = 2 }

    static readonly int IdleTag = AnimationHash.Of("Idle");
    static readonly int ThrowEndHash = AnimationHash.Of("Throw end");
    static readonly int ThrowHash = AnimationHash.Of("Throw");
    static readonly int StartThrowHash = AnimationHash.Of("Start throw");

    /// Real-time clock when the copy was taken into the hand.
    [Transient] public float startThrowTime;
    Animator? animator;
    ThrowButton? throwButton;
    [Transient] public State state;
    /// Seconds after the release before the holder plays "Throw end".
    public float delayAfterThrow = 0.3f;
    /// Throw speed over charge time.
    public Curve speedOverTime = Curve.Linear(0, 4, 1, 16);
    /// Factor from real seconds held to the curve's time.
    public float fillSpeed = 2.5f;
    float max = -1;
    /// Real seconds the throw has been held.
    [Transient] public float elapsedTime;
    /// Range of the spin rate given at the release.
    public float minRotation = 2, maxRotation = 8;
    /// The weapon holder's animator, which plays "Throw" and "Throw end".
    public Animator? weaponHolderAnimator;
    /// Where the copy sits in the hand.
    public Transform? anchor;
    SceneObject? objectToThrow;
    SceneObject? objectToThrowInstance;
    IconItem? item;

    zu_Activity.Callback? m_Abandon;
    FPPlayerEventHandler? m_HookedBus;

    /// Something to throw is armed; the HUD throw button is interactive only then.
    public bool Active => objectToThrow != null;

    /// Firing and reloading wait until the hand has rested in its "Idle"-tagged state for five lengths of it.
    public bool IsBlockingShoots
    {
        get
        {
            if (animator == null || !animator.HasController) return false;   // no hand to wait for
            if (animator.IsInTransition(0)) return true;
            var current = animator.GetCurrentStateInfo(0);
            return current.TagHash != IdleTag || current.NormalizedTime < 5f;
        }
    }

    /// A throw is charging or being released; the player refuses the binoculars meanwhile.
    public bool IsThrowing => state != State.None;

    public float CurrentThrowSpeed => state is State.Waiting or State.Throwing ? speedOverTime.Evaluate(elapsedTime * fillSpeed) : 0;

    /// The curve's largest value, 0 at least; worked out on first use.
    public float Max
    {
        get
        {
            if (max < 0)
            {
                float most = 0;
                for (int i = 0; i < speedOverTime.Length; i++) most = MathF.Max(most, speedOverTime[i].Value);
                max = most;
            }
            return max;
        }
    }

    /// What is thrown; arming asks the pool for ten spare copies, so that no throw makes one.
    public SceneObject? ObjectToThrow
    {
        get => objectToThrow;
        set
        {
            objectToThrow = value;
            var pool = Pool.Instance;
            if (value != null && pool != null) pool.Reserve(value, 10);
        }
    }

    /// The HUD's throw button of the level loaded now: the button hands itself over when it starts, since this
    /// hand is kept across scene loads and the HUD is not.
    public void UseButton(ThrowButton button) => throwButton = button;

    /// The inventory icon of the item paid for each throw.
    public IconItem? Item { get => item; set => item = value; }

    /// The copy in the hand, if any.
    public SceneObject? InHand => objectToThrowInstance;

    protected override void OnStart()
    {
        var button = FindFirst<ThrowButton>(true);
        throwButton = button == null ? null : button;
        var own = Get<Animator>();
        animator = own == null ? null : own;
        var player = Player.Instance;
        var bus = player == null ? null : player.FPPlayer;
        if (bus != null && bus.Binoculars is not null)
        {
            bus.Binoculars.StartCallbacks += m_Abandon ??= AbandonThrow;
            m_HookedBus = bus;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_HookedBus == null || Player.Instance == null) return;
        ActivityCallbacks.Remove(ref m_HookedBus.Binoculars.StartCallbacks, m_Abandon);
    }

    /// The binoculars start: the throw is dropped and a copy in the hand goes back to the pool, paying nothing.
    public void AbandonThrow()
    {
        state = State.None;
        if (objectToThrowInstance == null) { objectToThrowInstance = null; return; }
        var pool = Pool.Instance;
        if (pool != null) pool.ReturnToPool(objectToThrowInstance);
        objectToThrowInstance = null;
    }

    protected override void OnFrame()
    {
        var player = Player.Instance;
        var bus = player == null ? null : player.FPPlayer;
        if (bus != null && ((bus.Binoculars is not null && bus.Binoculars.Active) || (bus.Reload is not null && bus.Reload.Active))) return;
        if (objectToThrow == null && objectToThrowInstance == null) return;
        if (objectToThrowInstance != null)
        { objectToThrowInstance.Transform.LocalPosition = Vector3.Zero; objectToThrowInstance.Transform.LocalRotation = Quaternion.Identity; }

        bool button = throwButton != null;
        if (state == State.None && (InputState.Down(Key.T) || (button && throwButton!.StartThrow)))
        {
            elapsedTime = 0;
            if (animator != null) animator.SetTrigger(StartThrowHash);
            state = State.Waiting;
            StopAllRoutines();
            if (weaponHolderAnimator != null) weaponHolderAnimator.Play(ThrowHash);
            TakeCopy();
        }
        if (state == State.Waiting) elapsedTime = (float)GameTime.RealNow - startThrowTime;
        if (state == State.Waiting && !InputState.Held(Key.T) && !(button && throwButton!.Wait))
        {
            StopAllRoutines();
            StartRoutine(EndThrow());
            state = State.Throwing;
            if (animator != null) animator.SetTrigger(ThrowHash);
        }
    }

    void TakeCopy()
    {
        if (item == null || item.Item is null || item.Item.Count < 1 || state != State.Waiting || objectToThrow == null || objectToThrowInstance != null) return;
        var pool = Pool.Instance;
        if (pool == null) return;
        startThrowTime = (float)GameTime.RealNow;
        var copy = pool.Get(objectToThrow);
        copy.Transform.SetParent(anchor, false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        objectToThrowInstance = copy;
        var init = copy.Get<IInitializableThrowable>();
        if (init is not null) init.Init();
    }

    IEnumerator EndThrow()
    {
        yield return Wait.Seconds(delayAfterThrow);
        if (weaponHolderAnimator != null) weaponHolderAnimator.Play(ThrowEndHash);
    }

    /// The release moment, called by the hand's throw animation.
    public void Throw()
    {
        if (state != State.Throwing) return;
        ThrowCopy();
        state = State.None;
    }

    void ThrowCopy()
    {
        var copy = objectToThrowInstance;
        if (copy == null) return;
        var body = copy.Get<RigidBody>();
        if (body == null) return;   // never thrown: it stays in the hand
        float speed = CurrentThrowSpeed;
        body.IsKinematic = false;
        var parent = Transform.Parent;
        body.Velocity = (parent == null ? Transform.Forward : parent.Forward) * speed;
        body.AngularVelocity = InsideUnitSphere() * zu_MathUtility.RandomInclusive(minRotation, maxRotation);
        copy.Transform.SetParent(null, true);
        var handler = body.Object.Get<IThrowHandler>();
        if (handler is not null) handler.OnThrow();
        Pay();
        objectToThrowInstance = null;
    }

    void Pay()
    {
        var icon = item;
        if (icon == null || icon.Item is null) return;
        var paid = icon.Item;
        paid.Count = Math.Max(0, paid.Count - 1);
        if (paid.Count != 0)
        {
            var inventory = Inventory.Instance;
            if (inventory != null) inventory.RemoveWeightOf(paid, 1);
            return;
        }
        ItemActions.EqupmentTakeOff(icon, false, false);
        ItemActions.DestroyItem(icon);
    }

    static Vector3 InsideUnitSphere()
    {
        Vector3 p;
        do p = new Vector3(zu_MathUtility.RandomInclusive(-1, 1), zu_MathUtility.RandomInclusive(-1, 1), zu_MathUtility.RandomInclusive(-1, 1));
        while (p.LengthSquared() > 1);
        return p;
    }
}

/// A throwable told when a copy is taken into the hand.
public interface IInitializableThrowable
{
    void Init();
}

/// A throwable told at the release.
public interface IThrowHandler
{
    void OnThrow();
}
