namespace Fallow.Game;

/// A sniper rifle: one shot per press, zooms through its scope.
public class SniperRifle : SemiAutomaticWeapon, IZoomableWeapon
{
    public SniperAudio audioSound = new();

    /// While true the player can't leave the zoom; set by designer hooks on the rifle's template.
    public bool FireNow { get; set; }

    public override bool IsOneShoot => true;

    protected override void InitAudio() => audioHolder = audioSound;
}
