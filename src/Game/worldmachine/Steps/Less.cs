/*
 * Passes only when the inherited comparison, asked for LessMethodAttribute, reports Satisfied.
 */
namespace Fallow.Game.WorldMachine;

[MenuLocation("Operators/Less")]
public class Less : ComparingCondition
{
    public override bool IsSatisfied => GetIsSatisfied(typeof(LessMethodAttribute)) == ComparingResult.Satisfied;
}
