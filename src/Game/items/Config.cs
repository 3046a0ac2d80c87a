using Fallow.Engine.Platform;

namespace Fallow.Game;

/// The calibres' display names and the game-wide constants.
public static class Config
{
    public const int maxIconSizeX = 8;
    public const int maxThrowPower = 1;
    public const int minThrowPower = 1;
    public const int minRunEnergy = 20;
    /// Seconds of light one used battery gives the flashlight.
    public const int flashlightTime = 300;
    public const int flashlightBlinkCount = 30;
    public const int itemViewDistance = 2;
    public const int crosshairViewDistance = 200;
    public const int maxNPCWeight = 100;
    public const int overloadEnergyDelta = 1;
    /// What an energy item adds to the energy growth while it works.
    public const int energyKit = 4;

    /// The flashlight never runs down; off in the game.
    public static readonly bool endlessFlashlight;

    /// The calibre's display name; the empty text, with an error line, for no or an unknown calibre.
    public static string GetAmmoName(CALIBER caliber)
    {
        switch (caliber)
        {
            case CALIBER._9х19: return "9x19";
            case CALIBER._9х18: return "9x18";
            case CALIBER._9x21: return "9x21";
            case CALIBER._9х39: return "9x39";
            case CALIBER._5x56x45: return "5,56x45";
            case CALIBER._5x45x39: return "5,45x39";
            case CALIBER._5x7x28: return "5,7x28";
            case CALIBER._7x62x54: return "7,62x54";
            case CALIBER._7x62x51: return "7,62x51";
            case CALIBER._7x62х39: return "7,62x39";
            case CALIBER._0x45: return ".45";
            case CALIBER._0x223: return ".223";
            case CALIBER._12х70: return "12x70";
            case CALIBER._12x76: return "12x76";
            case CALIBER._12x7x99: return "12,7x99";
            case CALIBER._40x105: return "40x105";
            case CALIBER.Napalm: return "Napalm";
            case CALIBER.Arrows: return "Arrows";
            case CALIBER.SmallBattery: return "Small battery";
            case CALIBER.LargeBattery: return "Large battery";
            case CALIBER._44Magnum: return ".44 Magnum";
            case CALIBER._357Magnum: return ".357 Magnum";
            case CALIBER._40mm: return "40mm";
            case CALIBER.Bolt: return "Bolt";
            default:
                Log.Error("Unknown caliber: " + caliber);
                return "";
        }
    }
}
