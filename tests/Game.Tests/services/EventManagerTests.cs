/*
 * Checks how the shared EventManager hands calls to its listeners, and how it keeps the registry
 * of item holders. Two tables pair each listed event or delegate field with the method that raises
 * it; the theories look both up by reflection, let Arguments build a value for each parameter, and
 * let Recorder build listeners of whatever delegate type is needed. The remaining tests subscribe
 * directly, to pin down order, changes during a raise, double subscription and exceptions. They
 * all work on the one static Hub, so a listener stays on it until something removes it.
 */
using System.Linq.Expressions;
using System.Reflection;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.services;

public class EventManagerTests
{
    /// <summary>
    /// Adds nothing to ItemHolder; the registry test needs only its enabling, loading and
    /// destruction.
    /// </summary>
    sealed class TestHolder : ItemHolder { }
    /// <summary>
    /// Passed wherever a raise method takes a Weapon. InitAudio is empty, so the weapon can be
    /// added to a bare scene object without preparing sounds.
    /// </summary>
    sealed class TestWeapon : Weapon
    {
        public override float EffectiveDistance => 0;
        protected override void InitAudio() { }
    }

    static readonly EventManager Hub = EventManager.Instance;

    // Every event of the hub with its raise operation.
    public static TheoryData<string, string> Events => new()
    {
        { "OnSleepStart", "SendStartSleep" }, { "OnSleepEnd", "SendEndSleep" }, { "OnGameExit", "SendOnGameExit" },
        { "OnPreviewStateChanged", "SendPreviewStateChanged" }, { "OnSetCameraRenderingState", "SetCameraRenderingState" },
        { "OnReborn", "SendOnReborn" }, { "OnRefreshIconsHighlight", "RefreshIconsHighlight" }, { "OnCloseShop", "CloseShop" },
        { "OnHideWeapon", "HideWeapon" }, { "OnPlayerDie", "PlayerDie" }, { "OnWeaponZoom", "WeaponZoom" },
        { "OnUpdatePlayerItemsWeight", "UpdatePlayerItemsWeight" }, { "OnUpdateCrosshair", "UpdateCrosshair" },
        { "OnGameSaved", "GameSaved" }, { "OnLevelSplashScreenStateChanged", "SendLevelSplashScreenStateChanged" },
        { "onPlayerMovedToStartPlace", "SendOnPlayerMovedToStartPlace" }, { "OnBeforeSceneChanged", "BeforeSceneChanged" },
        { "OnSceneChanged", "SceneChanged" }, { "OnSetLoadingScreen", "SendOnSetLoadingScreen" }, { "OnLoadFinalStage", "LoadFinalStage" }, { "OnStartAI", "StartAI" },
        { "OnLevelReloadEnd", "LevelReloadEnd" }, { "OnUpdateZoom", "UpdateZoom" }, { "OnUseSlot", "UseSlot" },
        { "OnPickUpItem", "PickUp" }, { "OnDropItem", "DropItem" }, { "OnItemBacklight", "ItemBacklight" },
        { "OnHighlightWeaponItemForAmmo", "HighllightWeaponForAmmo" }, { "OnUseItem", "UseItem" },
        { "OnAimStateChanged", "ChangeAimState" }, { "OnEnterFireState", "EnterFireState" }, { "OnExitFireState", "ExitFireState" },
        { "OnEnterReloadState", "EnterReloadState" }, { "OnExitReloadState", "ExitReloadState" },
        { "OnEnterZoomState", "EnterZoomState" }, { "OnSniperZoom", "SniperZoom" }, { "OnExitZoomState", "ExitZoomState" },
        { "OnExitPutAwayState", "ExitPutAwayState" }, { "OnShowNotEnoughMoneyMessage", "ShowNotEnoughMoneyMessage" },
        { "OnTryForceSell", "TryForceSell" },
    };

    // Public members that the hub also raises.
    public static TheoryData<string, string> PublicMembers => new()
    {
        { "OnPropertiesPopupStateChanged", "SendOnPropertiesPopupStateChanged" },
        { "OnInventoryAccessStateChanged", "SendInventoryAccessStateChanged" }, { "OnAmmoChanged", "SendOnAmmoChanged" },
        { "OnTopPanelStateChanged", "SendTopPanelStateChanged" }, { "OnZoomAllowmentStateChanged", "SendZoomAllowmentStateChanged" },
        { "OnEnterToGlobalMap", "SendEnterToGlobalMap" }, { "OnExitFromGlobalMap", "SendExitFromGlobalMap" },
        { "OnConversationTrade", "ConversationTrade" }, { "onWeaponWeared", "SendOnWeaponWeared" },
        { "onWeaponTakeOff", "SendWeaponTakeOff" }, { "OnStartConversation", "SendStartConversation" },
        { "OnStopConversation", "SendStopConversation" },
    };

    /// <summary>
    /// Collects calls from listeners of differing signatures in one list, so that order can be
    /// checked across them.
    /// </summary>
    sealed class Recorder
    {
        public readonly List<(string Label, object?[] Args)> Calls = new();
        /// <summary>
        /// Must stay public: Make finds it with GetMethod by name, which sees only public methods.
        /// </summary>
        public void Record(string label, object?[] args) => Calls.Add((label, args));

        /// <summary>
        /// Compiles a listener of the given type that passes its label and arguments to Record. For
        /// a delegate taking one int, the label "first" gives the equivalent of i =&gt;
        /// Record("first", new object[] { i }). The delegate type must return void, since Record
        /// yields no value to return.
        /// </summary>
        public Delegate Make(Type delegateType, string label)
        {
            var ps = delegateType.GetMethod("Invoke")!.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
            // The conversion boxes value types; without it an int or bool parameter could not be
            // an element of an object array.
            var args = Expression.NewArrayInit(typeof(object), ps.Select(p => Expression.Convert(p, typeof(object))));
            var call = Expression.Call(Expression.Constant(this), typeof(Recorder).GetMethod(nameof(Record))!, Expression.Constant(label), args);
            return Expression.Lambda(delegateType, call, ps).Compile();
        }
    }

    /// <summary>
    /// Gives one value per parameter, in order, trying the arms from top to bottom. The simple
    /// values differ from their type's default, so an argument lost on the way would be noticed.
    /// Exact types come before the general Component arm, so a Weapon parameter gets a TestWeapon.
    /// The last arm needs a value type or a parameterless constructor, and throws for a new
    /// parameter type that has neither.
    /// </summary>
    static object?[] Arguments(MethodInfo raise, SceneObject holder) => raise.GetParameters().Select(p => p.ParameterType switch
    {
        var t when t == typeof(bool) => true,
        var t when t == typeof(int) => 3,
        var t when t == typeof(float) => 1.5f,
        var t when t == typeof(Action) => new Action(() => { }),
        var t when t == typeof(AmmoItem) => new AmmoItem(),
        var t when t == typeof(BaseItem) => new GarbageItem(),
        var t when t == typeof(Weapon) => holder.Add<TestWeapon>(),
        var t when t == typeof(Fallow.Engine.Rendering.Texture2D) => new Fallow.Engine.Rendering.Texture2D(2, 2),
        var t when typeof(Component).IsAssignableFrom(t) => holder.Add(t),
        var t => Activator.CreateInstance(t),
    }).ToArray();

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_is_raised_in_subscription_order_and_unsubscribed(string name, string raiseName)
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        // Fails with a null reference if a name in the table no longer matches a public event; the
        // same goes for the raise method.
        var ev = typeof(EventManager).GetEvent(name)!;
        var raise = typeof(EventManager).GetMethod(raiseName)!;
        var args = Arguments(raise, new SceneObject("holder"));
        var rec = new Recorder();
        // Both listeners are kept in variables because the same delegates are needed later to
        // unsubscribe them.
        var first = rec.Make(ev.EventHandlerType!, "first");
        var second = rec.Make(ev.EventHandlerType!, "second");

        raise.Invoke(Hub, args);   // nobody listens: nothing happens
        ev.AddEventHandler(Hub, first);
        ev.AddEventHandler(Hub, second);
        raise.Invoke(Hub, args);
        ev.RemoveEventHandler(Hub, first);
        raise.Invoke(Hub, args);
        ev.RemoveEventHandler(Hub, second);
        raise.Invoke(Hub, args);

        // Of the four raises the first and last find no listener, the second calls both, and the
        // third calls only the one still subscribed.
        Assert.Equal(new[] { "first", "second", "second" }, rec.Calls.Select(c => c.Label));
        Assert.All(rec.Calls, c => Assert.Equal(args, c.Args));   // arguments handed on unchanged
    }

    [Theory]
    [MemberData(nameof(PublicMembers))]
    public void Each_public_member_is_combined_into_and_raised(string name, string raiseName)
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        // These members are delegate fields rather than events, so they are found with GetField
        // and can be assigned from outside.
        var field = typeof(EventManager).GetField(name)!;
        var raise = typeof(EventManager).GetMethod(raiseName)!;
        var args = Arguments(raise, new SceneObject("holder"));
        var rec = new Recorder();
        raise.Invoke(Hub, args);
        // Assigning replaces whatever the field held. Combine needs both delegates to be of the
        // same type, which is why both are made from the field's type.
        field.SetValue(Hub, Delegate.Combine(rec.Make(field.FieldType, "first"), rec.Make(field.FieldType, "second")));
        raise.Invoke(Hub, args);
        field.SetValue(Hub, null);
        raise.Invoke(Hub, args);
        // Only the middle raise has listeners; the ones before and after it run with nothing
        // assigned and must not throw.
        Assert.Equal(new[] { "first", "second" }, rec.Calls.Select(c => c.Label));
    }

    /// <summary>
    /// Delegate lists are immutable: += and -= put a new list in place while a running raise goes
    /// on through the one it started with.
    /// </summary>
    [Fact]
    public void A_raise_walks_the_list_it_read_at_its_start()
    {
        using var data = new TestData();
        var calls = new List<string>();
        void Late() => calls.Add("late");
        void Quitter() { calls.Add("quitter"); Hub.OnGameSaved -= Quitter; }
        void Adder() { calls.Add("adder"); Hub.OnGameSaved += Late; }
        Hub.OnGameSaved += Adder;
        Hub.OnGameSaved += Quitter;
        Hub.OnGameSaved += () => calls.Add("last");

        Hub.GameSaved();
        Assert.Equal(new[] { "adder", "quitter", "last" }, calls);   // added during the raise: next time; removed: still called
        calls.Clear();
        // Removed so that the second raise does not add Late once more. What remains is the lambda
        // followed by Late, as Late was appended at the end.
        Hub.OnGameSaved -= Adder;
        Hub.GameSaved();
        Assert.Equal(new[] { "last", "late" }, calls);
    }

    [Fact]
    public void Twice_subscribed_is_called_twice_and_unsubscribing_removes_the_later_one()
    {
        using var data = new TestData();
        var calls = new List<string>();
        void A() => calls.Add("A");
        void B() => calls.Add("B");
        Hub.OnCloseShop += A;
        Hub.OnCloseShop += B;
        Hub.OnCloseShop += A;
        // The list is A, B, A, and removal takes out the last match, leaving A, B. Taking the
        // first one would leave B, A, which the assertion tells apart.
        Hub.OnCloseShop -= A;
        // This lambda equals no delegate in the list, so removing it changes nothing and does not
        // throw.
        Hub.OnCloseShop -= () => calls.Add("never subscribed");
        Hub.CloseShop();
        Assert.Equal(new[] { "A", "B" }, calls);
    }

    [Fact]
    public void A_failing_listener_stops_a_plain_raise_and_reaches_the_caller()
    {
        using var data = new TestData();
        var calls = new List<string>();
        Hub.OnUseSlot += i => calls.Add("before " + i);
        Hub.OnUseSlot += _ => throw new InvalidOperationException("broken slot");
        Hub.OnUseSlot += i => calls.Add("after " + i);
        // Called directly and not through reflection, which would wrap the exception in a
        // TargetInvocationException.
        var e = Assert.Throws<InvalidOperationException>(() => Hub.UseSlot(2));
        Assert.Equal("broken slot", e.Message);
        // The third listener is never reached, because the exception ends the walk through the
        // list.
        Assert.Equal(new[] { "before 2" }, calls);
    }

    [Fact]
    public void Public_members_without_a_raise_are_called_by_their_users()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var seen = new List<string>();
        var origin = new SceneObject("muzzle").Transform;
        Hub.OnFireBullet += (bullet, from) => seen.Add("shot from " + from.Name);
        Hub.OnFireBullet?.Invoke(new Bullet(), origin);
        Hub.GetLookItem = () => null;
        Hub.GetLookItem = () => new Door();          // assigning replaces
        Assert.IsType<Door>(Hub.GetLookItem!());
        // Checking the result alone would not prove replacement: a combined delegate also returns
        // the value of its last member. The count shows that the first function is gone.
        Assert.Single(Hub.GetLookItem.GetInvocationList());
        Assert.Equal(new[] { "shot from muzzle" }, seen);
    }

    /// <summary>
    /// Only a value for GetLookItem to return, recognised by its type.
    /// </summary>
    sealed class Door : InteractionObject
    {
        public void OnUse(Player player) { }
        public Fallow.Engine.Rendering.Sprite? GetSprite => null;
        public string? GetName => "Door";
        public bool CanInteract(Player player) => true;
        public void OnSeenByPlayer() { }
    }

    [Fact]
    public void Ammunition_reaches_the_weapon_highlight_as_an_item()
    {
        using var data = new TestData();
        var ammo = new AmmoItem();
        (BaseItem Item, bool On)? got = null;
        Hub.OnHighlightWeaponItemForAmmo += (item, on) => got = (item, on);
        Hub.HighllightWeaponForAmmo(ammo, false);
        // The very same object must arrive, though the listener sees it as a BaseItem. If no call
        // came, got would still be null and this line would throw.
        Assert.Same(ammo, got!.Value.Item);
        Assert.False(got.Value.On);
    }

    [Fact]
    public void Enabled_loaded_item_holders_stand_in_the_registry_in_enable_order()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var boxes = Enumerable.Range(0, 3).Select(i => new SceneObject("box " + i).Add<TestHolder>()).ToArray();
        Assert.Empty(Hub.Holders());                              // not loaded: they answer none
        // Being enabled puts a holder in the registry, but Holders lists it only once isLoaded is
        // set.
        foreach (var box in boxes) box.isLoaded = true;
        Assert.Equal(boxes, Hub.Holders());
        boxes[1].Enabled = false;
        Assert.Equal(new[] { boxes[0], boxes[2] }, Hub.Holders());
        // DestroyNow takes effect at once, so the holder is gone from the registry on the next
        // line without a frame being run.
        EngineObject.DestroyNow(boxes[2].Object);
        Assert.Equal(new[] { boxes[0] }, Hub.Holders());
        Assert.True(Hub.AnyHolderRegistered);
        boxes[0].Enabled = false;
        // The last registered holder has been disabled, and the destroyed one no longer counts.
        Assert.False(Hub.AnyHolderRegistered);
    }
}
