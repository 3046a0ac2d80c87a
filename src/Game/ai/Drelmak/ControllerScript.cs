using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Game.Drelmak;

/// The scene's one tactical AI controller. Until the tactical AI is built it keeps no targets and its alerts
/// reach nobody.
public class ControllerScript : Behaviour
{
    static ControllerScript? current;
    static Scene? searchedIn;   // the active scene the last search found nothing in

    /// The scene's controller: found once by a search of the loaded scenes and cached; none when there is none.
    /// A scene without one is searched once, not at every shot.
    public static ControllerScript? CurrentController
    {
        get
        {
            if (current != null) return current;
            var active = Scenes.Active;
            if (ReferenceEquals(searchedIn, active)) return null;
            current = EngineObject.FindFirst<ControllerScript>();
            searchedIn = current == null ? active : null;
            return current == null ? null : current;
        }
    }

    protected override void OnWake()
    {
        if (current == null) { current = this; searchedIn = null; }
    }

    /// Alerts the AI characters of the teams (every team when none is given) within the radius of the point.
    public virtual void CreateAlert(Vector3 position, float radius, List<int>? teams = null)
    {
    }
}
