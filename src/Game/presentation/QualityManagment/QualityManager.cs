namespace Fallow.Game.QualityManagment;

/// Graphics quality and device adaptation.
public static class QualityManager
{
    /// The rendering path given to the player's cameras: always the forward path.
    public static int RenderPath => 1;
}
