/*
 * Answers from the team table whether two chosen teams are enemies, or whether they are not. Both
 * teams must be set and differ; otherwise it logs an error and is not satisfied, whichever
 * comparison was chosen.
 */
using Fallow.Engine.Platform;
using Fallow.Game.Drelmak;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Whether two teams are enemies (or not).
[MenuLocation("Characters/Check fraction relation")]
public class CheckFractionRelation : Condition
{
    public enum CompareType { IsEnemyWith = 0, IsFriendWith = 1 }

    public FractionReference firstFraction = new();
    public CompareType compareType;
    public FractionReference secondFraction = new();

    public override int Complexity => 200;

    public override bool IsSatisfied
    {
        get
        {
            if (firstFraction is null || secondFraction is null || !firstFraction.IsSet || !secondFraction.IsSet)
            {
                Log.Error("Fractions to check has not been set correctly");
                return false;
            }
            // A team is not compared with itself, so even IsFriendWith is false for two equal
            // teams.
            if (firstFraction.Reference == secondFraction.Reference)
            {
                Log.Error("Can't compare relations with the same frations");
                return false;
            }
            bool enemy = TeamsInfo.Info.IsEnemy(firstFraction.Reference, secondFraction.Reference);
            switch (compareType)
            {
                case CompareType.IsEnemyWith: return enemy;
                // Friend means no more than not enemy; there is no neutral answer.
                case CompareType.IsFriendWith: return !enemy;
                default: Log.Error("Unkown compare type"); return false;
            }
        }
    }
}
