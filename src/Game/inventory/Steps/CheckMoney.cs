/*
 * Answers a condition by reading the player's money afresh on each ask and comparing it with a
 * fixed whole number.
 */
using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Compares the player's money with a number.
[MenuLocation("Items/Check money")]
public class CheckMoney : Condition
{
    /// <summary>
    /// Numbered differently from the item conditions: 0 is Less here but Simple in
    /// ItemCounting.Compare, so these values must not be passed there.
    /// </summary>
    public enum ComparingType { Less = 0, LessOrEqual = 1, Equal = 2, GreaterOrEqual = 3, Greater = 4 }

    public ComparingType comparingType;
    public int count;

    public override int Complexity => 50;

    public override bool IsSatisfied
    {
        get
        {
            var player = Player.Instance;
            // Without an inventory or a player the answer is false, even for Less.
            if (Inventory.Instance == null || player == null) return false;
            int m = player!.Money;
            switch (comparingType)
            {
                case ComparingType.Less: return m < count;
                case ComparingType.LessOrEqual: return m <= count;
                case ComparingType.Equal: return m == count;
                case ComparingType.GreaterOrEqual: return m >= count;
                case ComparingType.Greater: return m > count;
                default: Log.Error("Unsupported comparing type"); return false;
            }
        }
    }
}
