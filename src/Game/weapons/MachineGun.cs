namespace Fallow.Game;

/// A machine gun: fires while held, does not zoom.
public class MachineGun : AutomaticWeapon
{
    public MachineGunAudio audioSound = new();

    public override bool IsOneShoot => false;

    protected override void InitAudio() => audioHolder = audioSound;
}
