using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The root of the game-wide objects every level shares (the item database first; the other services join it).
/// The base scene places it once and it is kept across scene loads. A scene opened on its own gets a copy once
/// it has loaded, so every level also plays by itself. It also sees to it that every level has the player: a
/// level without one of its own (the global map, an encounter: no start point) gets it from the player's
/// template as it loads, and the player reads its status from the save when it starts.
public sealed class GameRoot : Behaviour
{
    /// The kept template.
    public const string TemplatePath = "World/GameRoot";
    /// The player's template.
    public const string PlayerTemplatePath = "Player/Player";

    Action<Scene>? m_Loaded;

    protected override void OnWake() => KeepAcrossLoads(Object);

    protected override void OnEnabled()
    {
        Scenes.Loaded += m_Loaded ??= _ => MakePlayerWhereNone();
        MakePlayerWhereNone();   // the level this root came into, opened on its own
    }

    protected override void OnDisabled()
    {
        if (m_Loaded is not null) Scenes.Loaded -= m_Loaded;
    }

    [RunAfterFirstScene]
    static void PlaceInSceneOpenedDirectly()
    {
        if (FindFirst<GameRoot>(includeInactive: true) != null) return;
        var template = Assets.Load<Template>(TemplatePath);
        if (template == null)
        {
            Log.Error("The game-wide objects are missing: no template " + TemplatePath);
            return;
        }
        template!.Instantiate();
    }

    /// Makes the player from its template at a pose, its camera turned to the pose's pitch and yaw; none (with
    /// an error line) when the template is missing.
    public static Player? MakePlayer(Vector3 position, Quaternion rotation)
    {
        var template = Assets.Load<Template>(PlayerTemplatePath);
        if (template == null) { Log.Error("No player template " + PlayerTemplatePath); return null; }
        var made = template!.Instantiate(position, rotation);
        return made.Get<Player>();
    }

    // A level is a scene with the HUD hub; the main menu, the transfer interlude and the demos have none. The
    // loader's arrival then moves the player to the saved place.
    static void MakePlayerWhereNone()
    {
        if (UIManager.Instance == null || FindFirst<Player>(includeInactive: true) != null) return;
        if (FindFirst<PlayerStartPoint>(includeInactive: true) != null) return;   // it makes the player at its pose
        var pose = StartMarker();
        MakePlayer(pose == null ? Vector3.Zero : pose!.Position, pose == null ? Quaternion.Identity : pose!.Rotation);
    }

    // Where a player starts in the loaded level: its start point, else an encounter's first start position,
    // else where the map's avatar stands; none in a level without any of them.
    static Transform? StartMarker()
    {
        Behaviour? marker = FindFirst<PlayerStartPoint>(includeInactive: true);
        if (marker == null) marker = FindFirst<EncounterStartPosition>(includeInactive: true);
        if (marker == null) marker = GlobalMapCharacter.Instance;
        return marker == null ? null : marker!.Transform;
    }

    /// The active level at the place a player starts there (a level without a start: where the player stands).
    public static Transfer StartOfLevel()
    {
        var marker = StartMarker();
        if (marker == null) return ApplicationManager.CurrentPlace(cameraRotation: true);
        return new Transfer(new SceneReference(Scenes.ActivePath), marker!.Position, marker.Rotation);
    }
}
