/*
 * Runs the inherited binary operation on node entry, with the operator marked
 * DivideMethodAttribute.
 */
namespace Fallow.Game.WorldMachine;

[MenuLocation("Operators/Divide")]
public class DivideAction : BinaryMathAction, IOnEnterHandler
{
    public virtual void OnEnter(Transition? transition) => DoAction(typeof(DivideMethodAttribute));
}
