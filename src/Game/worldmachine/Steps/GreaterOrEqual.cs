/*
 * Asks the inherited comparison for equality first and for greater only when that is not
 * satisfied.
 */
namespace Fallow.Game.WorldMachine;

[MenuLocation("Operators/Greater or equal")]
public class GreaterOrEqual : ComparingCondition
{
    public override bool IsSatisfied
        => GetIsSatisfied(typeof(EqualMethodAttribute)) == ComparingResult.Satisfied || GetIsSatisfied(typeof(GreaterMethodAttribute)) == ComparingResult.Satisfied;
}
