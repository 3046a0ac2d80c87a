/*
 * Passes only when the inherited comparison, asked for EqualMethodAttribute, reports Satisfied.
 */
namespace Fallow.Game.WorldMachine;

[MenuLocation("Operators/Equal")]
public class Equal : ComparingCondition
{
    public override bool IsSatisfied => GetIsSatisfied(typeof(EqualMethodAttribute)) == ComparingResult.Satisfied;
}
