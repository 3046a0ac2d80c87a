/*
 * Asks the inherited comparison for equality first and for less only when that is not satisfied.
 */
namespace Fallow.Game.WorldMachine;

[MenuLocation("Operators/Less or equal")]
public class LessOrEqual : ComparingCondition
{
    public override bool IsSatisfied
        => GetIsSatisfied(typeof(EqualMethodAttribute)) == ComparingResult.Satisfied || GetIsSatisfied(typeof(LessMethodAttribute)) == ComparingResult.Satisfied;
}
