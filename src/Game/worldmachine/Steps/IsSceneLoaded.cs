namespace Fallow.Game.WorldMachine;

/// Whether no level is loading (the opposite with invert).
public class IsSceneLoaded : Condition
{
    public bool invert;

    public override bool IsSatisfied => SceneLoadManager.LevelLoading == invert;
}
