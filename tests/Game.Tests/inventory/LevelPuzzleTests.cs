using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;
using SceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.inventory;

/// The first location's item and money logic and its generated codes, on the real scene and save files.
public class LevelPuzzleTests
{
    const string Cans = "assets/Resources/Items/Pickups/CannedMeat.object";

    static BaseItem Can(int count)
    {
        var can = Inventory.AllItems.First(i => i.PickUpPath == Cans).Copy();
        can.Count = count;
        return can;
    }

    [Fact]
    public void The_settlement_pays_100_for_three_cans_once_and_the_money_steps_take_whole_units()
    {
        using var game = TestGame.Load("TestLevel1");
        var inventory = game.EmptyInventory();
        var player = Player.Instance!;
        player.Money = 20;
        inventory.CreateIcon(Can(2), true);
        game.Run(0.5);
        Assert.Equal(20, player.Money);                            // two are not enough
        float weight = inventory.Weight;
        inventory.CreateIcon(Can(1), true);
        Assert.True(game.RunUntil(() => player.Money == 120, 2), $"paid {player.Money}");
        Assert.Equal(0, ItemCounting.Total(inventory.Items!, Cans));
        Assert.Equal(0, inventory.IconsCount);                     // the icons and the weight follow
        Assert.True(inventory.Weight < weight);
        inventory.CreateIcon(Can(3), true);
        game.Run(0.5);
        Assert.Equal(120, player.Money);                           // once

        player.Money = 20;
        new ChangeMoney { action = ChangeMoney.MoneyActionType.RemoveMoney, moneyAmount = new FloatVariable { FloatValue = 25.9f } }.OnEnter(null);
        Assert.Equal(-5, player.Money);
        new ChangeMoney { action = ChangeMoney.MoneyActionType.Set, moneyAmount = new FloatVariable { FloatValue = 7.99f } }.OnEnter(null);
        Assert.Equal(7, player.Money);
        new ChangeMoney { action = ChangeMoney.MoneyActionType.AddMoney, moneyAmount = new FloatVariable { FloatValue = 0 } }.OnEnter(null);
        new ChangeMoney { action = ChangeMoney.MoneyActionType.AddMoney }.OnEnter(null);
        Assert.Equal(7, player.Money);
        Assert.Equal(new[] { "Money amount should be bigger than 0", "Money variable should be set" }, TestGame.Errors());

        var money = new CheckMoney { comparingType = CheckMoney.ComparingType.GreaterOrEqual, count = 7 };
        Assert.True(money.IsSatisfied);
        money.count = 8;
        Assert.False(money.IsSatisfied);
        var twice = new HasAnyItem { comparingType = HasAnyItem.ComparingType.Equal, count = new IntegerVariable { IntegerValue = 6 } };
        twice.items.Add(new ItemReference { PrefabName = Cans });
        twice.items.Add(new ItemReference { PrefabName = Cans });
        Assert.True(twice.IsSatisfied);                            // the 3 cans counted twice
        var simple = new HasItem { item = new ItemReference { PrefabName = Cans } };
        Assert.True(simple.IsSatisfied);
        Assert.False(new HasItem { comparingType = HasItem.ComparingType.Less, item = new ItemReference { PrefabName = Cans } }.IsSatisfied);
        Assert.Equal("Count should not be null while comparing type is not Simple", TestGame.Errors().Last());
        Assert.False(new HasItem { comparingType = (HasItem.ComparingType)9, item = new ItemReference { PrefabName = Cans }, count = new IntegerVariable() }.IsSatisfied);
        Assert.Equal("Unsupported comparing type", TestGame.Errors().Last());
    }

    [Fact]
    public void Generated_codes_survive_a_save_a_reload_and_a_resume_from_the_menu()
    {
        using var game = TestGame.Load("TestLevel1");
        string Code()
        {
            var filler = new SceneObject("Note text").Add<CodeDescriptionFiller>();
            filler.code = "locker";
            return filler.Value;
        }
        var first = Code();
        Assert.Equal(6, first.Length);
        game.SaveAndReload().Step(2);
        Assert.Equal(first, Code());
        game.SaveAndResume().Step(2);
        Assert.Equal(first, Code());
        Assert.Empty(TestGame.Errors());
    }
}
