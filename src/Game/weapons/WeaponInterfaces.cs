using Fallow.Engine.Scene;

namespace Fallow.Game;

/// A weapon that zooms.
public interface IZoomableWeapon
{
    void Zoom(bool state);
    bool IsZoomed { get; }
}

/// A weapon that reloads.
public interface IReloadableWeapon
{
    void Reload();
    bool CanReload();
}

/// A weapon that may refuse the start of an attack.
public interface IConditionalUsageWeapon
{
    bool CanBeUsed();
}

/// Marks a weapon whose ammunition shows as a percentage.
public interface IPercentageWeapon
{
}

/// Shows round `index` of the reload animation after `delay` seconds.
public interface IOnActivateBulletHandler
{
    void Activate(int index, float delay);
}

/// Drops the spent rounds after `delay` seconds.
public interface IOnDropBulletsHandler
{
    void DropBullets(float delay);
}

/// Loads `count` rounds now.
public interface IReloadBulletsListener
{
    void OnReload(int count);
}

/// A weapon that ejects a shell per shot.
public interface IEjector
{
    void Eject();
}

/// A weapon that clicks when fired or reloaded without ammunition.
public interface IFireEmptyHandler
{
    void OnEmptyFire();
}

/// A part of a weapon object that needs the weapon's object template once the weapon is made.
public interface IInitializable
{
    void Init(SceneObject template);
}

/// A weapon told, after the inventory has unloaded the weapon in hand, that its rounds are out.
public interface IUnloadHandler
{
    void OnUnload();
}
