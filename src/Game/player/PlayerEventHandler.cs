using System.Numerics;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The player's event vocabulary: every first-person component of the player and every part of the game that
/// acts on the player talks to the others through these members. Activities of the same name switch the
/// component states "Run", "Jump", "Crouch", "Zoom", "Reload", "Dead", "Climb", "OutOfControl" and "Attack".
public class PlayerEventHandler : zu_StateEventHandler
{
    // ---- values
    public zu_Value<bool> IsFirstPerson = null!;
    public zu_Value<bool> IsLocal = null!;
    public zu_Value<bool> IsAI = null!;
    public zu_Value<float> Health = null!;
    public zu_Value<float> MaxHealth = null!;
    /// World position; setting it teleports.
    public zu_Value<Vector3> Position = null!;
    /// Camera pitch (x) and yaw (y), degrees.
    public zu_Value<Vector2> Rotation = null!;
    public zu_Value<float> BodyYaw = null!;
    public zu_Value<Vector3> LookPoint = null!;
    public zu_Value<Vector3> HeadLookDirection = null!;
    public zu_Value<Vector3> AimDirection = null!;
    /// The motor's own drive, units per 30th of a second.
    public zu_Value<Vector3> MotorThrottle = null!;
    public zu_Value<bool> MotorJumpDone = null!;
    /// Movement input: x sideways, y forward, each -1..1.
    public zu_Value<Vector2> InputMoveVector = null!;
    public zu_Value<float> InputClimbVector = null!;

    // ---- activities
    public zu_Activity Dead = null!;
    public zu_Activity Run = null!;
    public zu_Activity Jump = null!;
    public zu_Activity Crouch = null!;
    public zu_Activity Zoom = null!;
    public zu_Activity Attack = null!;
    public zu_Activity Reload = null!;
    public zu_Activity Climb = null!;
    public zu_Activity Interact = null!;
    /// A weapon slot number.
    public zu_Activity<int> SetWeapon = null!;
    /// A weapon slot number; a typed activity outside the bus, made with the handler.
    public m_Activity<int> WearWeapon = new();
    /// Carried by forces, falling or sliding fast.
    public zu_Activity OutOfControl = null!;
    public zu_Activity Binoculars = null!;
    /// Whether the weapon in hand has a sniper sight; set by the player object.
    public Func<bool>? IsSniper;

    // ---- the body
    /// A displacement for the character collider.
    public zu_Message<Vector3> Move = null!;
    /// Measured velocity, units per second.
    public zu_Value<Vector3> Velocity = null!;
    public zu_Value<float> SlopeLimit = null!;
    public zu_Value<float> StepOffset = null!;
    public zu_Value<float> Radius = null!;
    public zu_Value<float> Height = null!;
    public zu_Value<float> FallSpeed = null!;
    /// The strength of a landing.
    public zu_Message<float> FallImpact = null!;
    /// The strength of a blow to the head, signed by side.
    public zu_Message<float> HeadImpact = null!;
    /// A push to add to the player.
    public zu_Message<Vector3> ForceImpact = null!;
    /// Stop all movement at once.
    public zu_Message Stop = null!;
    /// The moving platform the player rides, or none.
    public zu_Value<Transform?> Platform = null!;

    // ---- weapons (kept so components may bind them by name)
    public zu_Value<int> CurrentWeaponID = null!;
    public zu_Value<int> CurrentWeaponIndex = null!;
    public zu_Value<string> CurrentWeaponName = null!;
    public zu_Value<bool> CurrentWeaponWielded = null!;
    public zu_Value<int> CurrentWeaponAmmoCount = null!;
    public zu_Value<int> CurrentWeaponMaxAmmoCount = null!;
    public zu_Value<int> CurrentWeaponClipCount = null!;
    public zu_Value<string> CurrentWeaponClipType = null!;
    public zu_Value<int> CurrentWeaponType = null!;
    public zu_Value<int> CurrentWeaponGrip = null!;
    public zu_Value<float> CurrentWeaponReloadDuration = null!;
    public zu_Message<int> Wield = null!;
    public zu_Message Unwield = null!;
    public zu_Message DryFire = null!;
    public zu_Attempt Fire = null!;
    public zu_Attempt SetPrevWeapon = null!;
    public zu_Attempt SetNextWeapon = null!;
    public zu_Attempt<string> SetWeaponByName = null!;
    public zu_Attempt AutoReload = null!;
    public zu_Attempt RefillCurrentWeapon = null!;
    public zu_Attempt DepleteAmmo = null!;
    public zu_Attempt RemoveClip = null!;
    public zu_Message<string, int> GetItemCount = null!;
    public zu_Attempt<object> AddItem = null!;
    public zu_Attempt<object> RemoveItem = null!;
    public zu_Attempt<object> AddAmmo = null!;
    public zu_Value<Texture> GroundTexture = null!;

    Player? m_PlayerObject;

    protected override void OnWake()
    {
        base.OnWake();

        BindStateToActivity(Run);
        BindStateToActivity(Jump);
        BindStateToActivity(Crouch);
        BindStateToActivity(Zoom);
        BindStateToActivity(Reload);
        BindStateToActivity(Dead);
        BindStateToActivity(Climb);
        BindStateToActivity(OutOfControl);
        // "Attack" stays on after the attack stops, until some other part switches it off.
        BindStateToActivityOnStart(Attack);

        Zoom.MinDuration = 0.2f;
        Crouch.MinDuration = 0.5f;
        Jump.MinPause = 0f;

        Run.StartConditions += CanRun;
        Jump.StartConditions += CanJump;
        Zoom.StartConditions += CanZoom;
    }

    /// The player object of this character: the one on the bus's own object, else the scene's.
    Player? PlayerObject
    {
        get
        {
            if (m_PlayerObject == null) m_PlayerObject = Object.Get<Player>();
            if (m_PlayerObject == null) m_PlayerObject = Player.Instance;
            return m_PlayerObject == null ? null : m_PlayerObject;
        }
    }

    bool CanRun() { var p = PlayerObject; return p == null || p.IsAllowedToRun; }
    bool CanJump() { var p = PlayerObject; return p == null || p.IsAllowedToJump; }
    bool CanZoom() { var p = PlayerObject; return p == null || p.canZoom; }
}
