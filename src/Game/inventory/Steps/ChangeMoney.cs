/*
 * Changes the player's money once each time the step is entered, by an amount read from a variable
 * at that moment; with no variable or no player the money stays as it was.
 */
using Fallow.Engine.Platform;
using Fallow.Game.WorldMachine;

namespace Fallow.Game;

/// Adds to, takes from or sets the player's money (whole units; the money may go below 0).
[MenuLocation("Items/Change money")]
public class ChangeMoney : WorldMachine.Action, IOnEnterHandler
{
    public enum MoneyActionType { AddMoney = 0, RemoveMoney = 1, Set = 2 }

    public MoneyActionType action;
    public FloatVariable? moneyAmount;

    public void OnEnter(Transition? transition)
    {
        if (moneyAmount == null) { Log.Error("Money variable should be set"); return; }
        float value = moneyAmount!.FloatValue;
        // Written as a negation so that NaN, which fails every comparison, is refused along with
        // zero and negatives.
        if (!(value > 0)) { Log.Error("Money amount should be bigger than 0"); return; }
        var player = Player.Instance;
        if (player == null) return;
        // Cuts off the fraction: 2.9 becomes 2.
        int amount = (int)MathF.Truncate(value);
        switch (action)
        {
            case MoneyActionType.AddMoney: player!.Money += amount; break;
            case MoneyActionType.RemoveMoney: player!.Money -= amount; break;
            case MoneyActionType.Set: player!.Money = amount; break;
        }
    }
}
