using System.Numerics;
using Fallow.Engine.Rendering;

namespace Fallow.Game;

/// The first-person form of the player's vocabulary: the HUD, input and camera members. The type the player
/// actually carries.
public class FPPlayerEventHandler : PlayerEventHandler
{
    // ---- HUD
    /// One portion of damage taken; the HUD adds its handler.
    public Action<DamageInfo>? HUDFlashDamage;
    /// Health as a fraction of the maximum.
    public Action<float>? HUDUpdateHpPercent;
    /// Set by the player's health.
    public Func<float>? GetPlayerHpPercent;
    public zu_Message<DamageInfo> HUDDamageFlash = null!;
    public zu_Message<string> HUDText = null!;
    public zu_Value<Texture> Crosshair = null!;
    public zu_Value<Texture2D> CurrentAmmoIcon = null!;

    // ---- input
    public zu_Value<Vector2> InputSmoothLook = null!;
    public zu_Value<Vector2> InputRawLook = null!;
    /// Whether the named button is held.
    public zu_Message<string, bool> InputGetButton = null!;
    /// Whether the named button went up this frame.
    public zu_Message<string, bool> InputGetButtonUp = null!;
    /// Whether the named button went down this frame.
    public zu_Message<string, bool> InputGetButtonDown = null!;
    /// Whether gameplay input is taken.
    public zu_Value<bool> InputAllowGameplay = null!;
    /// The pause toggle.
    public zu_Value<bool> Pause = null!;

    // ---- camera
    /// The unit direction the camera looks in.
    public zu_Value<Vector3> CameraLookDirection = null!;
    public zu_Message CameraToggle3rdPerson = null!;
    public zu_Message<float> CameraGroundStomp = null!;
    public zu_Message<float> CameraBombShake = null!;
    public zu_Value<Vector3> CameraEarthQuakeForce = null!;
    public zu_Activity<Vector3> CameraEarthQuake = null!;
}
