/*
 * Runs the inherited binary operation on node entry, with the operator marked
 * MultiplyMethodAttribute.
 */
namespace Fallow.Game.WorldMachine;

[MenuLocation("Operators/Multiply")]
public class MultiplyAction : BinaryMathAction, IOnEnterHandler
{
    public virtual void OnEnter(Transition? transition) => DoAction(typeof(MultiplyMethodAttribute));
}
