using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// The root of the game-wide objects every level shares (the item database first; the other services join it).
/// The base scene places it once and it is kept across scene loads. A scene opened on its own gets a copy once
/// it has loaded, so every level also plays by itself.
public sealed class GameRoot : Behaviour
{
    /// The kept template.
    public const string TemplatePath = "World/GameRoot";

    protected override void OnWake() => KeepAcrossLoads(Object);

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
}
