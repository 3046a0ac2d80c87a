/*
 * Runs the equality comparison and passes only on an explicit NotSatisfied, not on anything other
 * than Satisfied.
 */
namespace Fallow.Game.WorldMachine;

[MenuLocation("Operators/Not equal")]
public class NotEqual : ComparingCondition
{
    public override bool IsSatisfied => GetIsSatisfied(typeof(EqualMethodAttribute)) == ComparingResult.NotSatisfied;
}
