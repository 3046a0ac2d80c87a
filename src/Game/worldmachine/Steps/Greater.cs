/*
 * Passes only when the inherited comparison, asked for GreaterMethodAttribute, reports Satisfied.
 */
namespace Fallow.Game.WorldMachine;

[MenuLocation("Operators/Greater")]
public class Greater : ComparingCondition
{
    public override bool IsSatisfied => GetIsSatisfied(typeof(GreaterMethodAttribute)) == ComparingResult.Satisfied;
}
