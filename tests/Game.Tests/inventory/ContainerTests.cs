using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.inventory;

/// The crates of the first location opened with F and emptied through the container panel, the action menu
/// and the quantity dialog, with the mouse acting as a touch through the input layer.
public class ContainerTests
{
    sealed class Level : InventoryLevel
    {
        public Level() : base(settle: 0.25, touch: true) { }

        public DropBag Bag => DropBag.Instance!;
        public Box Crate => Game.Find("Containers/SupplyCrate").Get<Box>()!;
        public Box Locker => Game.Find("Containers/CodeLocker").Get<Box>()!;
        public T Hud<T>(string path) where T : class => Game.Find("LevelServices/HUD/" + path).Get<T>()!;

        /// Walks up to the supply crate, looks at it and presses F.
        public void OpenCrate() => OpenCrate(Game);

    }

    static string English(BaseItem item) => LocalizationManager.GetLocalized(item.Name, Language.English);
    static BaseItem? Named(IEnumerable<BaseItem?> items, string name) => items.FirstOrDefault(i => i is not null && English(i) == name);

    [Fact]
    public void F_opens_the_crate_beside_the_inventory_take_all_then_two_medkits_go_back_by_the_dialog_and_a_reload_keeps_the_rest()
    {
        using var level = new Level();
        var game = level.Game;
        var inventory = game.EmptyInventory();                          // so that the crate's medkits stay a stack of their own
        level.OpenCrate();
        Assert.True(level.Bag.isActive, "F on the crate did not open the container panel");
        Assert.True(inventory.isActive);
        Assert.Same(level.Crate, level.Bag.Box);
        Assert.Equal(0, level.Crate.ItemsCount);                       // its items live in the panel now
        Assert.Equal(new[] { "5.45x39 rounds", "Medkit" }, level.Bag.GetCurrentItems().Select(i => English(i!)).OrderBy(n => n));
        Assert.Equal("Supply crate", level.Hud<Label>("ContainerPanel/Panel/Name").Text);
        Assert.True(game.RunUntil(() => AudioManager.Instance!.isPlaying(level.Crate.m_openSound), 0.5));

        game.Run(0.3);
        game.Click(level.Bag.takeAll!.Object);
        Assert.Empty(level.Bag.GetCurrentItems());
        Assert.False(level.Bag.takeAll.Object.ActiveSelf);
        Assert.True(AudioManager.Instance!.isPlaying("onTakeAllClick"));
        var medkits = inventory.GetIcons(false).First(i => English(i.Item!) == "Medkit" && i.Item!.Count == 5);

        // Tap the medkits: the menu offers to move them into the open container; the dialog asks how many.
        game.Click(medkits.Object);
        var menu = level.Hud<ActionPopUp>("ActionPopUp");
        Assert.True(menu.isActive);
        Assert.Equal("Move", menu.shareButton!.Label);
        Assert.Equal("", menu.throwButton!.Label);                      // no drop while a container is open
        game.Click(menu.shareButton.Object);
        Assert.False(menu.isActive);
        var dialog = level.Hud<PopUpHowMany>("PopUpHowMany");
        Assert.True(dialog.isActive);
        var slider = dialog.m_slider!;
        var corners = RectTransform.Of(slider.Object).GetWorldCorners();
        game.ClickAt(new Vector2(corners[0].X + (corners[2].X - corners[0].X) * 0.25f, (corners[0].Y + corners[2].Y) / 2));
        Assert.Equal(2, dialog.Chosen);
        Assert.Equal("2", dialog.countLabel!.Text);
        game.Click(dialog.confirmButton!.Object);
        Assert.False(dialog.isActive);
        Assert.Equal(3, medkits.Item!.Count);
        Assert.Equal(2, Named(level.Bag.GetCurrentItems(), "Medkit")!.Count);
        Assert.True(level.Bag.takeAll.Object.ActiveSelf);

        // The rounds dragged onto the panel go in too, all of them by the dialog's select-all.
        var rounds = inventory.GetIcons(false).First(i => English(i.Item!) == "5.45x39 rounds");
        var from = TestGame.Centre(rounds.Object);
        var onto = TestGame.Centre(game.Find("LevelServices/HUD/ContainerPanel/Panel"));
        game.Drag(from, onto);
        Assert.True(dialog.isActive);
        game.Click(dialog.selectAllButton!.Object);
        game.Click(dialog.confirmButton.Object);
        Assert.Equal(30, Named(level.Bag.GetCurrentItems(), "5.45x39 rounds")!.Count);
        Assert.DoesNotContain(inventory.GetIcons(false), i => English(i.Item!) == "5.45x39 rounds");

        // Saved while the panel is open: the crate's row holds the panel's items, though its own list is empty.
        TestGame.Save();
        var saved = ItemSaveInfo.Stored()!.GetHolderForId(4).Items;
        Assert.Equal(2, Named(saved, "Medkit")!.Count);

        level.Locker.locked = true;
        game.SaveAndReload();
        game.Step(2);
        Assert.False(DropBag.Instance!.isActive);
        var crate = level.Crate;
        crate.LoadItemsImmediately(false, null);
        Assert.Equal((2, 30), (Named(crate.Items!, "Medkit")!.Count, Named(crate.Items!, "5.45x39 rounds")!.Count));
        Assert.True(level.Locker.locked);                               // the lock state stands
        Assert.Empty(TestGame.Errors());
    }

    sealed class OpeningLock : Behaviour, ILock
    {
        public int tries;
        public Fallow.Engine.Rendering.Sprite? Image => null;
        public bool TryOpen() { tries++; return true; }
    }

    sealed class Owner : Behaviour, IDamagable
    {
        public bool dead;
        public void Damage(float amount, Transform? source, DamageInfo.DamageType type, Drelmak.TargetScript? provider) { }
        public bool IsDead => dead;
    }

    [Fact]
    public void A_lock_that_opens_leaves_the_box_shut_until_the_next_use_and_a_body_box_opens_only_once_its_owner_is_dead()
    {
        using var level = new Level();
        var crate = level.Crate;
        var player = level.Game.Player.Object;
        crate.locked = true;
        var opener = crate.Object.Add<OpeningLock>();
        crate.OnUse(player);
        Assert.Equal((1, false, false), (opener.tries, crate.locked, level.Bag.isActive));
        crate.OnUse(player);
        Assert.Equal(1, opener.tries);
        Assert.True(level.Bag.isActive);
        level.Bag.SetActive(false);
        Assert.False(level.Bag.isActive);
        Assert.Equal(2, crate.Items!.Count);                            // closing gave everything back

        // A locker without a lock component starts its mini-game; the game's success unlocks it.
        var locker = level.Locker;
        bool started = false;
        var game = locker.Object.Get<MiniGames.MiniGameController>()!;
        game.onStarted.AddListener(() => started = true);
        locker.OnUse(player);
        Assert.True(started);
        Assert.True(locker.locked);
        Assert.False(level.Bag.isActive);
        game.ForceSuccess();
        Assert.False(locker.locked);

        var body = new SceneObject("Body");
        var health = new SceneObject("Health");
        health.Transform.SetParent(body.Transform);
        var owner = health.Add<Owner>();
        var box = body.Add<Box>();
        box.Enabled = false;
        Assert.False(box.CanInteract(player));
        owner.dead = true;
        Assert.True(box.CanInteract(player));                           // disabled, yet open once its owner died
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void Closing_with_a_stack_split_over_two_icons_gives_the_box_one_entry_and_an_empty_box_hides_take_all()
    {
        using var level = new Level();
        var crate = level.Crate;
        crate.LoadItemsImmediately(false, null);
        crate.Clear();
        crate.OnUse(level.Game.Player.Object);
        Assert.True(level.Bag.isActive);
        Assert.False(level.Bag.takeAll!.Object.ActiveSelf);           // empty: nothing to take

        var inventory = Inventory.Instance!;
        var bandages = inventory.GetIcons(false).First(i => English(i.Item!) == "Bandage");
        int count = bandages.Item!.Count;
        Assert.Equal(2, count);
        level.Bag.AddItemFromInventory(bandages, 1, true);               // part of a stack comes as a copy
        Assert.True(level.Bag.takeAll.Object.ActiveSelf);
        // a second icon of the same item, as a split leaves when the grid cannot merge
        var second = level.Bag.cellHolder!.icons[0].Item!.Copy(1);
        var icon = new SceneObject("Split").Add<IconItem>();
        icon.Item = second;
        level.Bag.cellHolder.icons.Add(icon);

        level.Bag.SetActive(false);
        var entry = Assert.Single(crate.Items!);
        Assert.Equal(2, entry!.Count);
        Assert.Equal(1, bandages.Item.Count);
        Assert.Empty(level.Bag.cellHolder.icons);

        // Taking the last item out hides take-all again.
        crate.OnUse(level.Game.Player.Object);
        var last = Assert.Single(level.Bag.cellHolder.icons);
        level.Bag.RemoveItemToInventory(last, last.Item!.Count);
        Assert.False(level.Bag.takeAll.Object.ActiveSelf);
        level.Bag.SetActive(false);
        Assert.Empty(crate.Items!);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void Saved_ids_and_lock_states_that_do_not_read_keep_the_editors_values()
    {
        using var level = new Level();
        var crate = level.Crate;
        var saver = (INPCStateSaver)crate;
        Assert.Equal("Items", saver.Tag);
        var info = (Box.BoxSaveInfo)saver.SaveInfo!;
        var authored = crate.id!;

        saver.Restore(new Box.BoxSaveInfo { key = "{ not json" });
        Assert.Same(authored, crate.id);
        Assert.Single(TestGame.Errors(), e => e.Contains("does not read"));

        saver.Restore(new Box.BoxSaveInfo { key = "{\"key\":\"Key 9\",\"id\":9}" });
        Assert.Equal((9, "Key 9"), (crate.id!.Id, crate.id.Key));
        Assert.Equal((4, "Container crate"), (authored.Id, authored.Key));  // the shared record stays as authored
        saver.Restore(info);
        Assert.Equal(4, crate.id!.Id);
        saver.Restore(new Box.BoxSaveInfo { key = "{\"key\":\"\",\"id\":3}" });
        Assert.Null(crate.id);                                          // an empty key: no id at all
        saver.Restore(new Box.BoxSaveInfo { key = null });
        Assert.Null(crate.id);
        // An id beyond 32 bits is refused alone; it threw, and the roster's restore stopped at this box.
        saver.Restore(new Box.BoxSaveInfo { key = "{\"key\":\"Key 9\",\"id\":99999999999}" });
        Assert.Equal((0, "Key 9"), (crate.id!.Id, crate.id.Key));
        Assert.Single(TestGame.Errors(), e => e.Contains("is out of range (99999999999)"));

        var locker = level.Locker;
        PlayerSaveManager.AddSave(Box.lockState + locker.SaveKey, "yes");
        EventManager.Instance.LoadGame();
        Assert.True(locker.locked);
        Assert.Contains(TestGame.Errors(), e => e.Contains("Box: the saved value \"" + Box.lockState + locker.SaveKey + "\" is refused"));
        PlayerSaveManager.AddSave(Box.lockState + locker.SaveKey, false);
        EventManager.Instance.LoadGame();
        Assert.False(locker.locked);
    }
}
