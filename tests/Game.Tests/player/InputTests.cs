/*
 * Checks the path from raw keys and mouse movement to what the player does. The first tests cover
 * zu_Input, which maps names to keys and axes: its template, its default table, rebinding and
 * unknown names. The later ones use a PlayerFixture, where InputFeed supplies keys, a step lets
 * the player's input component read them, and the result shows on the event bus or in
 * EventManager's delegates. InputFeed, Assets and the log are static, so tests clear or restore
 * them where leftovers would matter.
 */
using System.Numerics;
using Fallow.Engine;
using Fallow.Engine.Hosting;
using Fallow.Engine.Input;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.player;

public class InputTests
{
    /// <summary>
    /// The names must match the binding template letter for letter, since zu_Input looks buttons up
    /// by string.
    /// </summary>
    static readonly string[] ButtonsTheControlsRead =
    {
        "Attack", "Zoom", "Reload", "Jump", "Crouch", "Run", "Interact", "Pause", "Menu", "Inventory",
        "Slot 1", "Slot 2", "Slot 3", "Slot 4", "Slot 5", "Flashlight", "Binoculars", "HideWeapon",
    };

    [Fact]
    public void The_binding_template_names_every_button_the_controls_read()
    {
        using var host = new HeadlessHost();
        // Emptying the log first means that errors found at the end come from setting up the
        // bindings.
        Log.Clear();
        var input = zu_Input.Instance;
        foreach (var name in ButtonsTheControlsRead) Assert.True(input.Buttons.ContainsKey(name), name);
        Assert.Equal(Key.Mouse0, input.Buttons["Attack"]);
        // The comparison includes the order, so Vertical has to stay ahead of Horizontal.
        Assert.Equal(new[] { "Vertical", "Horizontal" }, input.Axis.Keys);
        Assert.Equal(new[] { "Mouse X", "Mouse Y" }, input.VelmoAxis);
        Assert.Empty(TestGame.Errors());
    }

    [Fact]
    public void Every_button_has_a_key_of_its_own_and_none_is_a_weapon_slot_digit()
    {
        using var host = new HeadlessHost();
        var input = zu_Input.Instance;
        // Buttons are grouped by key, and a group of two or more is turned into text such as "Jump
        // and Run", so a failure names the buttons that clash.
        Assert.Empty(input.Buttons.GroupBy(b => b.Value).Where(g => g.Count() > 1).Select(g => string.Join(" and ", g.Select(b => b.Key))));
        // Adding i to Digit0 relies on the ten digit keys following one another in the Key enum.
        var weaponDigits = Enumerable.Range(0, 10).Select(i => Key.Digit0 + i).ToHashSet();   // the player input's weapon slots
        Assert.Empty(input.Buttons.Where(b => weaponDigits.Contains(b.Value)).Select(b => b.Key));
        Assert.Equal(new[] { Key.F1, Key.F2, Key.F3, Key.F4, Key.F5 }, Enumerable.Range(1, 5).Select(i => input.Buttons[$"Slot {i}"]));
    }

    [Fact]
    public void Without_a_template_the_default_table_is_made_on_its_own_object()
    {
        // A new GUID gives the folder a name of its own, so runs at the same time don't share it.
        // Its empty Resources folder is what makes the template missing.
        var empty = Path.Combine(Path.GetTempPath(), "fallow-no-input-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(empty, "Resources"));
        var root = Assets.Root;
        Assets.SetRoot(empty);
        // The asset root is static, so it must be put back even when an assertion fails, or later
        // tests would find no assets. The host inside the block is disposed before the folder is
        // deleted.
        try
        {
            using var host = new HeadlessHost();
            var input = zu_Input.Instance;
            Assert.Equal("zu_Input", input.Object.Name);
            Assert.Equal(12, input.ButtonKeys.Count);
            // The second access must not build another table, or changes made to the first would
            // be lost.
            Assert.Same(input, zu_Input.Instance);

            InputFeed.Hold(Key.A);
            host.Step();
            Assert.Equal(-1, zu_Input.GetAxisRaw("Horizontal"));
            InputFeed.Hold(Key.D);
            host.Step();
            Assert.Equal(-1, zu_Input.GetAxisRaw("Horizontal"));      // both keys: the negative wins
            InputFeed.Release(Key.A);
            host.Step();
            Assert.Equal(1, zu_Input.GetAxisRaw("Horizontal"));
            // Held keys live in the static feed and would otherwise reach the next test.
            InputFeed.ReleaseAll();
        }
        finally
        {
            Assets.SetRoot(root);
            Directory.Delete(empty, true);
        }
    }

    [Fact]
    public void A_template_with_buttons_only_gets_the_default_axes_and_unknown_names_read_as_nothing()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        var input = new SceneObject("Bindings").Add<zu_Input>();
        input.ButtonKeys.Add("Fire"); input.ButtonValues.Add(Key.K);
        input.SetupDefaults("");
        // Setup fills only the lists that are empty: the one button stays alone, while both kinds
        // of axes get their two defaults.
        Assert.Equal(new[] { "Fire" }, input.ButtonKeys);
        Assert.Equal(2, input.AxisKeys.Count);
        Assert.Equal(2, input.VelmoAxis.Count);

        // An unknown button reads as not pressed and logs one error; it doesn't throw.
        Assert.False(input.DoGetButton("Sprint"));
        Assert.Equal("\"Sprint\" is not in MOX Input Manager's Buttons. You must add it for this Button to work.", TestGame.Errors().Single());
        // Control type 1 makes the axis lookup use the Velmo list. "Horizontal" is not in it, so
        // the read gives 0 and an error, although the name is a key axis.
        input.ControlType = 1;
        Log.Clear();
        Assert.Equal(0, input.DoGetAxisRaw("Horizontal"));
        Assert.Equal("\"Horizontal\" is not in MOX Input Manager's Velmo Axis. You must add it for this Axis to work.", TestGame.Errors().Single());

        input.ButtonKeys.Add("Fire"); input.ButtonValues.Add(Key.J);   // listed twice: the first stays, once reported
        Log.Clear();
        input.UpdateDictionaries();
        Assert.Equal(Key.K, input.Buttons["Fire"]);
        Assert.Single(TestGame.Errors());
    }

    [Fact]
    public void Rebinding_takes_effect_at_once_and_a_new_setup_brings_the_listed_key_back()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        zu_Input.ChangeButtonKey("Jump", Key.J, false);
        InputFeed.Press(Key.J);
        host.Step();
        Assert.True(zu_Input.GetButtonDown("Jump"));
        // Rebinding changed the live dictionary but not the listed keys. Setting up again rebuilds
        // the dictionary from the lists, so Jump returns to Space.
        zu_Input.Instance.SetupDefaults();
        Assert.Equal(Key.Space, zu_Input.Instance.Buttons["Jump"]);
        // Changing a name that isn't there adds no entry and only leaves a message, for buttons
        // and axes alike.
        zu_Input.ChangeButtonKey("Fly", Key.J, false);
        Assert.Contains(Log.Lines, l => l.Text == "The Button \"Fly\" Doesn't Exist");
        zu_Input.ChangeAxis("Sideways", Key.Q, Key.E, false);
        Assert.Contains(Log.Lines, l => l.Text == "The Axis \"Sideways\" Doesn't Exist");
        InputFeed.ReleaseAll();
    }

    [Fact]
    public void The_player_input_turns_keys_into_activities_and_smooths_the_mouse()
    {
        using var stage = new PlayerFixture();
        var bus = stage.Player.Bus;
        // The vector (3, 4) has length 5, so it is scaled down to (0.6, 0.8) and moving diagonally
        // is no faster.
        bus.InputMoveVector.Set(new Vector2(3, 4));
        Assert.Equal(new Vector2(0.6f, 0.8f), bus.InputMoveVector.Get());


        // Here only the input's part: the player's rule that an attack needs a weapon in hand is taken away.
        bus.Attack.StartConditions = () => true;
        InputFeed.Hold(Key.Mouse0);
        stage.Step();
        Assert.True(bus.Attack.Active);
        InputFeed.Release(Key.Mouse0);
        stage.Step();
        Assert.False(bus.Attack.Active);

        // Look reads only while the cursor is locked; later reads in a frame repeat the frame's pass.
        InputFeed.MoveMouse(new Vector2(10, 0));
        stage.Step();
        Assert.Equal(Vector2.Zero, bus.InputSmoothLook.Get());
        zu_Utility.LockCursor = true;
        stage.Step();                                             // the first pass: its one sample never counts
        InputFeed.MoveMouse(new Vector2(10, 0));
        stage.Step();
        var look = bus.InputSmoothLook.Get();
        Assert.Equal(look, bus.InputSmoothLook.Get());
        Assert.Equal(10 * 0.1f * 1.5f, look.X, 3);                // 0.1 per pixel, times the template's sensitivity
        // With gameplay input off the smoothed look reads zero, while the raw look still reports
        // the mouse.
        stage.Player.Object.FPPlayer!.InputAllowGameplay.Set(false);
        InputFeed.MoveMouse(new Vector2(10, 0));
        stage.Step();
        Assert.Equal(Vector2.Zero, bus.InputSmoothLook.Get());
        Assert.Equal(1f, bus.InputRawLook.Get().X, 3);           // 10 pixels at 0.1
        bus.InputAllowGameplay.Set(true);

        // The plain form's weapon step, in place of the form the player carries.
        var player = stage.Player.Object.Object;
        player.Get<FPInputMobile>()!.Enabled = false;
        player.Add<FPInput>();
        var tried = new List<int>();
        // The handler notes the weapon asked for and returns false. No change ever starts, so the
        // second digit is not held up by the first.
        bus.SetWeapon.StartConditions += () => { tried.Add((int)bus.SetWeapon.Argument!); return false; };
        InputFeed.Press(Key.Digit1);
        InputFeed.Press(Key.Digit3);
        stage.Step();
        Assert.Equal(new[] { 1, 3 }, tried);
        InputFeed.ReleaseAll();
    }

    [Fact]
    public void Pause_stops_the_game_and_only_the_pause_key_is_read_meanwhile()
    {
        using var stage = new PlayerFixture();
        var bus = stage.Player.Bus;
        // The pause sets the time scale to 0, but frames still run, which is how the second press
        // can be read at all.
        InputFeed.Press(Key.P);
        stage.Step();
        Assert.True(bus.Pause.Get());
        Assert.Equal(0, GameTime.Scale);
        InputFeed.Hold(Key.Space);
        stage.Step(3);
        Assert.False(bus.Jump.Active);
        // Space is let go before the game resumes, so that no jump begins once keys are read
        // again.
        InputFeed.Release(Key.Space);
        InputFeed.Press(Key.P);
        stage.Step(3);
        Assert.False(bus.Pause.Get());
        Assert.Equal(1, GameTime.Scale);
    }

    // ---- the form the player carries

    static Key KeyOf(string button) => zu_Input.Instance.Buttons[button];

    [Fact]
    public void Zoom_toggles_on_release_and_the_wheel_steps_only_binoculars_and_sniper_sights()
    {
        using var stage = new PlayerFixture();
        var bus = stage.Player.WithoutWeaponRules().Bus;
        var steps = new List<int>();
        EventManager.Instance.OnUpdateZoom += steps.Add;

        InputFeed.Hold(Key.Mouse1);
        // Holding the button, even for half a second, does nothing; the zoom switches when it is
        // released.
        stage.Run(0.5);
        Assert.False(bus.Zoom.Active);
        InputFeed.Release(Key.Mouse1);
        stage.Step();
        Assert.True(bus.Zoom.Active);
        InputFeed.Scroll(new Vector2(0, 1));
        stage.Step();
        Assert.Empty(steps);                                  // an ordinary weapon's zoom
        // The wheel now counts because the weapon passes for a sniper rifle. The earlier upward
        // turn was dropped and not stored, so -1 is the only step.
        bus.IsSniper = () => true;
        InputFeed.Scroll(new Vector2(0, -1));
        stage.Step();
        Assert.Equal(new[] { -1 }, steps);
        InputFeed.Press(KeyOf("Binoculars"));
        stage.Step(2);
        Assert.False(bus.Binoculars.Active);                  // not while zoomed
        stage.Run(0.2);                                       // zoom's shortest run
        InputFeed.Press(Key.Mouse1);
        // The toggle waits for the release, so the press needs a second frame before the zoom
        // ends.
        stage.Step(2);
        Assert.False(bus.Zoom.Active);

        InputFeed.Press(KeyOf("Binoculars"));
        stage.Step(2);
        Assert.True(bus.Binoculars.Active);
        InputFeed.Press(Key.Mouse1);
        InputFeed.Scroll(new Vector2(0, 1));
        stage.Step(2);
        Assert.False(bus.Zoom.Active);                        // the zoom button is ignored behind binoculars
        // The upward turn adds a 1 behind the binoculars although no zoom is active.
        Assert.Equal(new[] { -1, 1 }, steps);
    }

    [Fact]
    public void Quick_slots_work_with_gameplay_input_off_but_not_while_paused_and_digits_wear_weapons()
    {
        using var stage = new PlayerFixture();
        var bus = stage.Player.Bus;
        var slots = new List<int>();
        EventManager.Instance.OnUseSlot += slots.Add;
        // Gameplay input is turned off before the presses, which shows that quick slots don't
        // depend on it.
        bus.InputAllowGameplay.Set(false);
        for (int i = 1; i <= 5; i++) InputFeed.Press(KeyOf("Slot " + i));
        stage.Step();
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, slots);

        bus.Pause.Set(true);
        InputFeed.Press(KeyOf("Slot 2"));
        stage.Step(2);
        // The count stays at the five presses from before, so the press made during the pause was
        // ignored.
        Assert.Equal(5, slots.Count);
        bus.Pause.Set(false);
        bus.InputAllowGameplay.Set(true);

        var worn = new List<int>();
        stage.Player.WithoutWeaponRules();
        // Returning false refuses each request, so the list shows what was asked for and no weapon
        // is worn.
        bus.WearWeapon.StartConditions += slot => { worn.Add(slot); return false; };
        InputFeed.Press(Key.Digit3);
        InputFeed.Press(Key.Digit2);
        InputFeed.Press(Key.Digit1);
        stage.Step();
        // Digit 1 asks for slot 0 and digit 2 for slot 1, while digit 3 asks for nothing. The keys
        // were pressed in falling order, so the result follows the order of checking.
        Assert.Equal(new[] { 0, 1 }, worn);
    }

    [Fact]
    public void The_look_sensitivity_comes_back_when_the_input_returns_to_its_default_state()
    {
        using var stage = new PlayerFixture();
        var input = stage.Player.Object.Get<FPInputMobile>()!;
        input.MouseLookSensitivity = new Vector2(9, 9);
        // Refresh applies the default state again, and its stored sensitivity of 1.5 overwrites
        // the 9 set by hand. A lasting change therefore can't be made on the property alone.
        input.Refresh();
        Assert.Equal(new Vector2(1.5f, 1.5f), input.MouseLookSensitivity);
    }
}
