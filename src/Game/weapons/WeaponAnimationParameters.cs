/*
 * Pairs animator parameter names with int hashes computed once, when the class is initialised, so
 * callers need not hash a name on each use. All hashes but the last come from the constants, so
 * editing a constant's text changes its hash too.
 */
using Fallow.Engine.Animation;

namespace Fallow.Game;

/// The animator parameter names every player weapon's controller may use, and their name hashes.
public static class WeaponAnimationParameters
{
    public const string Fire = "Fire";
    /// <summary>
    /// Offered as text only; no hash field below is built from it.
    /// </summary>
    public const string Empty = "Empty";
    public const string Reload = "Reload";
    public const string ZoomOn = "ZoomOn";
    public const string ZoomOff = "ZoomOff";
    public const string PutAway = "PutAway";
    /// <summary>
    /// This exact spelling is hashed into RetriveTrigger, so it must stay equal to the parameter's
    /// name in the controllers.
    /// </summary>
    public const string Retrive = "Retrive";
    /// <summary>
    /// The text differs from the identifier: MoveTrigger is the hash of "MoveSpeed", not of "Move".
    /// </summary>
    public const string Move = "MoveSpeed";
    public const string Run = "Run";
    public const string IsOneShot = "Is one shot weapon";
    public const string AmmoToReload = "Ammo to reload";
    public const string RandomPosition = "Random position";
    public const string RandomAttack = "Random attack";
    public const string HasArrow = "Has arrow";
    public const string PumpAfterShoot = "Pump after shoot";

    public static readonly int FireTrigger = AnimationHash.Of(Fire);
    public static readonly int ReloadTrigger = AnimationHash.Of(Reload);
    public static readonly int ZoomOnTrigger = AnimationHash.Of(ZoomOn);
    public static readonly int ZoomOffTrigger = AnimationHash.Of(ZoomOff);
    public static readonly int PutAwayTrigger = AnimationHash.Of(PutAway);
    public static readonly int RetriveTrigger = AnimationHash.Of(Retrive);
    public static readonly int MoveTrigger = AnimationHash.Of(Move);
    public static readonly int RunTrigger = AnimationHash.Of(Run);
    public static readonly int IsOneShotWeapon = AnimationHash.Of(IsOneShot);
    public static readonly int AmmoToReloadHash = AnimationHash.Of(AmmoToReload);
    public static readonly int RandomPositionHash = AnimationHash.Of(RandomPosition);
    public static readonly int RandomAttackHash = AnimationHash.Of(RandomAttack);
    public static readonly int HasArrowHash = AnimationHash.Of(HasArrow);
    public static readonly int PumpAfterShootHash = AnimationHash.Of(PumpAfterShoot);
    /// <summary>
    /// Hashed from a literal with no constant, so a renamed parameter is changed here.
    /// </summary>
    public static readonly int ReloadSpeedHash = AnimationHash.Of("reload_speed");
}
