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

public class PosterTests
{
    [Fact]
    public void F_at_the_warehouse_poster_brings_it_to_the_screen_and_its_close_button_hangs_it_back()
    {
        using var game = TestGame.Load("TestLevel1");
        Fallow.Engine.Input.InputState.MouseActsAsTouch = true;
        var sheet = game.Find("Puzzles/Poster/Sheet");
        var canvas = sheet.Get<Fallow.Engine.UI.Canvas>()!;
        Assert.Equal(Fallow.Engine.UI.CanvasMode.WorldSpace, canvas.Mode);
        var title = sheet.Transform.Find("Title")!.Object.Get<Fallow.Engine.UI.Label>()!;
        Assert.Equal("Wanted: cans", title.Text);
        var placed = sheet.Transform.Position;

        game.Player.TeleportTo(new System.Numerics.Vector3(7.2f, 0.05f, 2.6f), 0);
        game.Step(3);
        Assert.Same(game.Find("Puzzles/Poster").Get<Interactables.InteractableObject>(), EventManager.Instance.GetLookItem!());
        game.Press(Fallow.Engine.Input.Key.F).Step(3);
        Assert.Equal(Fallow.Engine.UI.CanvasMode.ScreenOverlay, canvas.Mode);
        Assert.True(EventManager.Instance.IsInputFreezed);

        game.Click(sheet.Transform.Find("Close")!.Object);
        Assert.Equal(Fallow.Engine.UI.CanvasMode.WorldSpace, canvas.Mode);
        Assert.False(EventManager.Instance.IsInputFreezed);
        Assert.True(System.Numerics.Vector3.Distance(placed, sheet.Transform.Position) < 1e-3f);
        Assert.Empty(TestGame.Errors());
    }
}
