/*
 * On entry runs the first operand's operator marked with AddMethodAttribute.
 */
namespace Fallow.Game.WorldMachine;

[MenuLocation("Operators/Add")]
public class AddAction : BinaryMathAction, IOnEnterHandler
{
    public virtual void OnEnter(Transition? transition) => DoAction(typeof(AddMethodAttribute));
}
