using Fallow.Engine.Hosting;
using Fallow.Engine.Physics;

namespace Fallow.Game;

/// The physics layer numbers the first-person code relies on; scene objects are put on them by number.
public class zu_Layer
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int EnemyHitBox = 9;
    public const int FriendHitBox = 10;
    public const int NPCCollider = 11;
    /// Flying rockets and arrows: they never strike the player who launched them.
    public const int Projectile = 12;
    /// Pictures only the GPS map camera draws (markers, the player's arrow).
    public const int MapMarker = 13;
    public const int MovableObject = 21;
    public const int Ragdoll = 22;
    public const int RemotePlayer = 23;
    public const int IgnoreBullets = 24;
    public const int Enemy = 25;
    public const int Pickup = 26;
    public const int Trigger = 27;
    public const int MovingPlatform = 28;
    public const int Debris = 29;
    public const int LocalPlayer = 30;
    public const int Weapon = 31;

    /// Names the game's own layers and keeps projectiles, spent shells and debris off the player's colliders:
    /// a burst's shells piling at his feet would slide him away, and his body would shove the pieces about.
    [RunAtEngineStart]
    public static void SetUpLayers()
    {
        Layers.SetName(Projectile, "Projectile");
        Layers.SetName(MapMarker, "MapMarker");
        Physics.IgnoreLayerCollision(Projectile, RemotePlayer);
        Physics.IgnoreLayerCollision(Projectile, LocalPlayer);
        Physics.IgnoreLayerCollision(Debris, LocalPlayer);
        Physics.IgnoreLayerCollision(Debris, RemotePlayer);
    }

    /// The cast masks (bit n = layer n).
    public class Mask
    {
        /// Hitscan shots of the local player: everything but IgnoreRaycast, Water, NPCCollider, IgnoreBullets,
        /// Pickup, Trigger, Debris, LocalPlayer and RemotePlayer (his own hit body, which a shot aimed steeply
        /// down from the camera would otherwise strike first). A character's movement capsule (NPCCollider) only
        /// blocks movement: shots pass it to the hit boxes of the body.
        public const int BulletBlockers = unchecked((int)0x927FF7EB);
        /// The motor's and camera's casts: everything but IgnoreRaycast, Water, Ragdoll, RemotePlayer, Trigger,
        /// Debris and LocalPlayer.
        public const int ExternalBlockers = unchecked((int)0x973FFFEB);
        /// Hitscan shots of everyone else: BulletBlockers with LocalPlayer and the player's hit body.
        public const int IgnoreWalkThru = unchecked((int)0xD2FFF7EB);
    }
}
