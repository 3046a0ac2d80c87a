using Fallow.Engine;
using Fallow.Engine.Rendering;
using Fallow.Engine.Resources;
using Fallow.Game.Localization;

namespace Fallow.Game;

/// An achievement definition (a record asset, "<name>.asset"): its icon and texts, the colour it shows over
/// its value, and the database variables it reads for the value, its bounds and whether it is shown; the
/// fallback bounds stand in where a bound has no variable. Quests list the records shown while they are
/// active; the achievements page reads them.
public class AchivementData : RecordAsset
{
    public Sprite? icon;
    public LocalizedStringBundle achivementName = new();
    public LocalizedStringBundle achivementDescription = new();
    public Gradient? colorOverValue;
    public DatabaseVaribleReference value = new();
    public DatabaseVaribleReference min = new();
    public DatabaseVaribleReference max = new();
    public DatabaseVaribleReference visibility = new();
    public int fallbackMin;
    public int fallbackMax = 1;
}
