using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using EngineSceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.WorldMachine;

/// Makes a list of teams enemies or friends of one team; the relation table's changed notice goes out once.
[MenuLocation("Characters/Change fraction aggressiveness")]
public class ChangeFractionAggressiveness : Action, IOnEnterHandler
{
    public FractionReference fractionToBeSet = new();
    public bool makeEnemy = true;
    public List<FractionReference> fractions = new();

    public virtual void OnEnter(Transition? transition)
    {
        var table = TeamsInfo.Info;
        int team = fractionToBeSet is null ? -1 : fractionToBeSet.Reference;
        foreach (var f in fractions)
        {
            if (f is null) continue;
            if (makeEnemy) table.MakeEnemy(f.Reference, team, true);
            else table.MakeFriend(f.Reference, team);
        }
        table.ForceUpdate();
    }
}
