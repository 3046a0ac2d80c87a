namespace Fallow.Game;

/// An assault rifle: fires while held, zooms.
public class AssaultRifle : AutomaticWeapon, IZoomableWeapon
{
    public RifleAudio audioSound = new();

    public override bool IsOneShoot => false;

    protected override void InitAudio() => audioHolder = audioSound;
}
