using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game;

/// Marks an encounter scene: a transfer into it skips its closing save broadcast.
public class EncounterController : Behaviour
{
    static EncounterController? controller;

    public static EncounterController? Controller => controller == null ? null : controller;

    /// True while the registered controller exists.
    public static bool IsEncounterLevel => controller != null;

    protected override void OnWake() => controller = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(controller, this)) controller = null;
    }

    [RunAfterFirstScene]
    static void FollowActiveScene()
    {
        Scenes.ActiveChanged -= Refind;
        Scenes.ActiveChanged += Refind;
    }

    static void Refind(Scene? old, Scene active) => controller = FindFirst<EncounterController>(includeInactive: true);
}
