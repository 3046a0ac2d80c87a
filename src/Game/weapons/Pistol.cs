namespace Fallow.Game;

/// A pistol: one shot per press, zooms.
public class Pistol : SemiAutomaticWeapon, IZoomableWeapon
{
    public PistolAudio audioSound = new();

    public override bool IsOneShoot => true;

    protected override void InitAudio() => audioHolder = audioSound;
}
