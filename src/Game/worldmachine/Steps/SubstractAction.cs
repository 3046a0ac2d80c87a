/*
 * On entry, runs the inherited DoAction with SubstractMethodAttribute selecting the operation.
 */
namespace Fallow.Game.WorldMachine;

[MenuLocation("Operators/Substract")]
public class SubstractAction : BinaryMathAction, IOnEnterHandler
{
    public virtual void OnEnter(Transition? transition) => DoAction(typeof(SubstractMethodAttribute));
}
