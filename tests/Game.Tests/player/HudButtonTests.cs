/*
 * Checks three on-screen buttons: LookButton, ThrowButton and AutoShootButton, and the link from
 * the first of them through UIManager to the player's Interact activity. The tests build each
 * button in code beside a PlayerFixture and then drive it through EventManager delegates, pointer
 * handlers called by hand, or activities on the player's bus. What the player would see is read
 * from labels, canvas groups and active flags. ThrowButton needs frames to pass between press and
 * throw, while the other two answer at once.
 */
using Fallow.Engine;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Engine.UI.Events;

namespace Fallow.Game.Tests.player;

public class HudButtonTests
{
    /// <summary>
    /// An object to look at whose name and second text the test sets. CanInteract is true
    /// throughout, so only the name decides whether the button shows.
    /// </summary>
    sealed class Thing : InteractionObject, IAdditionalTextProvider
    {
        public string? Name;
        public string? Second;
        public void OnUse(Player player) { }
        public Fallow.Engine.Rendering.Sprite? GetSprite => null;
        public string? GetName => Name;
        public bool CanInteract(Player player) => true;
        public void OnSeenByPlayer() { }
        public string AdditionalText => Second ?? "";
        public Color AdditionalTextColor => Color.Red;
    }

    /// <summary>
    /// Leaves out IAdditionalTextProvider, so the button has to cope with an object that offers no
    /// second text.
    /// </summary>
    sealed class PlainThing : InteractionObject
    {
        public void OnUse(Player player) { }
        public Fallow.Engine.Rendering.Sprite? GetSprite => null;
        public string? GetName => "Crate";
        public bool CanInteract(Player player) => true;
        public void OnSeenByPlayer() { }
    }

    static (LookButton Button, Label Name, Label Detail, Button Push) MakeLookButton()
    {
        var o = new SceneObject("LookButton");
        // The object stays inactive until the labels are in place, so the button finds them when
        // it is enabled. Only the detail label is assigned; the name label the button has to find
        // by itself.
        o.SetActive(false);
        var push = o.Add<Button>();
        var name = new SceneObject("Name");
        name.Transform.SetParent(o.Transform, false);
        var nameLabel = name.Add<Label>();
        var detail = new SceneObject("Detail");
        detail.Transform.SetParent(o.Transform, false);
        var detailLabel = detail.Add<Label>();
        var button = o.Add<LookButton>();
        button.additionalText = detailLabel;
        o.SetActive(true);
        return (button, nameLabel, detailLabel, push);
    }

    [Fact]
    public void The_interaction_button_names_what_is_looked_at_and_hides_for_binoculars()
    {
        using var stage = new PlayerFixture();
        var (button, name, detail, push) = MakeLookButton();
        var hub = EventManager.Instance;
        Assert.False(name.Enabled);

        // Calling the delegate by hand plays the part of the player's look. It is null until
        // something subscribes, so the button has to be made and active first.
        hub.OnGetInteractionObject!(new Thing { Name = "Box", Second = "locked" });
        Assert.True(button.isActive);
        Assert.Equal(("Box", "locked", Color.Red), (name.Text, detail.Text, detail.color));
        Assert.True(push.interactable);

        // The object before left "locked" in the detail label; this one has no second text, so the
        // old one must be cleared.
        hub.OnGetInteractionObject!(new PlainThing());
        Assert.Equal(("Crate", ""), (name.Text, detail.Text));
        Assert.True(detail.Enabled);                              // on, but empty

        // An object without a name is treated like no object at all: the button goes inactive and
        // can't be pressed.
        hub.OnGetInteractionObject!(new Thing { Name = null });
        Assert.False(button.isActive);
        Assert.False(push.interactable);
        // A named object comes first so that the null after it has something to hide.
        hub.OnGetInteractionObject!(new Thing { Name = "Door" });
        hub.OnGetInteractionObject!(null);
        Assert.False(button.isActive);

        hub.OnGetInteractionObject!(new Thing { Name = "Door" });
        stage.Player.Bus.Binoculars.TryStart();
        // Binoculars and weapon zoom switch the label's object, while SetTextEnabled switches the
        // label component. The two are separate, so the checks read ActiveSelf here and Enabled at
        // the end.
        Assert.False(name.Object.ActiveSelf);
        stage.Player.Bus.Binoculars.TryStop();
        Assert.True(name.Object.ActiveSelf);
        hub.WeaponZoom(true);
        Assert.False(detail.Object.ActiveSelf);
        hub.WeaponZoom(false);
        button.SetTextEnabled(false);
        Assert.False(name.Enabled);
    }

    [Fact]
    public void The_interface_manager_starts_the_interaction_when_the_button_is_pressed()
    {
        using var stage = new PlayerFixture();
        var (button, _, _, push) = MakeLookButton();
        var ui = new SceneObject("UI");
        ui.SetActive(false);
        // The button is handed over while the object is inactive, so that UIManager already has it
        // when it wakes.
        ui.Add<UIManager>().lookButton = button;
        ui.SetActive(true);
        stage.Step();
        int interactions = 0;
        stage.Player.Bus.Interact.StartCallbacks += () => interactions++;
        push.Press();
        // Exactly one start is expected, which would also reveal a press that is wired up twice.
        Assert.Equal(1, interactions);
    }

    /// <summary>
    /// Lets the test decide whether there is something to throw; a null ObjectToThrow means an
    /// empty hand.
    /// </summary>
    sealed class Hand : Thrower
    {
        public void Hold(bool something) => ObjectToThrow = something ? new SceneObject("Throwable") : null;
    }

    [Fact]
    public void The_throw_button_starts_a_charge_two_frames_after_a_press_outside_safe_zones()
    {
        using var stage = new PlayerFixture();
        // In place of the player's own hand, which has nothing to throw.
        EngineObject.DestroyNow(stage.Player.Object.GetInChildren<Thrower>(true)!.Object);
        var hand = new SceneObject("Hand").Add<Hand>();
        hand.Hold(true);
        var o = new SceneObject("ThrowButton");
        var group = o.Add<CanvasGroup>();
        var button = o.Add<ThrowButton>();
        stage.Step();
        // The test adds no PointerTrigger, so the throw button must have brought its own by now.
        var trigger = o.Get<PointerTrigger>()!;
        stage.Step();
        Assert.Equal((1f, true), (group.alpha, group.interactable));

        trigger.OnPointerDown(default!);
        Assert.True(button.Wait);
        Assert.False(button.StartThrow);
        // The press only sets Wait. StartThrow rises two frames later and lasts a single frame,
        // although the finger stays down; Wait holds until the pointer is lifted.
        stage.Step(2);
        Assert.True(button.StartThrow);
        stage.Step();
        Assert.False(button.StartThrow);
        Assert.True(button.Wait);
        trigger.OnPointerUp(default!);
        Assert.False(button.Wait);

        trigger.OnPointerDown(default!);
        stage.Step();
        // Lifting after one of the two frames cancels the charge, so a short tap throws nothing.
        trigger.OnPointerUp(default!);                           // let go before the charge
        stage.Step();
        Assert.False(button.StartThrow);

        button.SetSafeZoneState(true);
        stage.Step();
        // In a safe zone the button stays visible at half strength, but it takes no press.
        Assert.Equal((0.5f, false), (group.alpha, group.interactable));
        trigger.OnPointerDown(default!);
        stage.Step(2);
        Assert.False(button.StartThrow);

        hand.Hold(false);
        stage.Step();
        // An empty hand outranks the safe zone, which is still on: the button is fully hidden and
        // lets hits pass to what lies behind it.
        Assert.Equal((0f, false), (group.alpha, group.blocksHits));
        stage.Player.Bus.Binoculars.TryStart();
        // Binoculars switch off the whole object. To come back it must still hear the activity
        // stop while it is inactive.
        Assert.False(o.ActiveSelf);
        stage.Player.Bus.Binoculars.TryStop();
        Assert.True(o.ActiveSelf);
    }

    [Fact]
    public void The_auto_shoot_toggle_flips_on_each_press_and_hides_for_binoculars()
    {
        using var stage = new PlayerFixture();
        var o = new SceneObject("AutoShoot");
        o.SetActive(false);
        var image = o.Add<Image>();
        var toggle = o.Add<AutoShootButton>();
        // The image is assigned before the object wakes, so the toggle can colour it grey from the
        // start.
        toggle.image = image;
        o.SetActive(true);
        stage.Step();
        Assert.Same(toggle, AutoShootButton.Instance);
        Assert.False(toggle.IsEnabled);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), image.color);
        toggle.OnPointerDown(default!);
        Assert.True(toggle.IsEnabled);
        Assert.Equal(Color.White, image.color);
        // Lifting the finger must not flip the toggle back; only the press counts.
        toggle.OnPointerUp(default!);
        Assert.True(toggle.IsEnabled);

        stage.Player.Bus.Binoculars.TryStart();
        // The test never adds a CanvasGroup, so the toggle supplies it. Unlike the throw button,
        // it is hidden here by its group, which also stops it from taking hits.
        var group = o.Get<CanvasGroup>()!;
        Assert.Equal((0f, false, false), (group.alpha, group.interactable, group.blocksHits));
        stage.Player.Bus.Binoculars.TryStop();
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void The_auto_shoot_toggle_falls_back_to_another_one_in_the_scene_and_to_none_when_all_are_gone()
    {
        using var stage = new PlayerFixture();
        var first = new SceneObject("AutoShoot 1").Add<AutoShootButton>();
        var second = new SceneObject("AutoShoot 2").Add<AutoShootButton>();
        stage.Step();
        Assert.Same(second, AutoShootButton.Instance);
        // DestroyNow acts without a step, so the next line shows that Instance moves on to the
        // remaining toggle straight away.
        EngineObject.DestroyNow(second.Object);
        Assert.Same(first, AutoShootButton.Instance);
        EngineObject.DestroyNow(first.Object);
        Assert.Null(AutoShootButton.Instance);
    }
}
