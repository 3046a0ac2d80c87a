using Fallow.Game.Localization;

namespace Fallow.Game;

/// One team of the relation table.
[Serializable]
public class Team
{
    /// The display name.
    public LocalizedStringBundle teamName = new();
    /// The id by which everything else names the team.
    public int id;

    public string Name => teamName;
    public int Id => id;
}
