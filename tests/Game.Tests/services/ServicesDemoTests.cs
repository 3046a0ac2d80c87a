/*
 * Loads a sample scene into a headless host and checks its components by changing objects, letting
 * frames or seconds pass and looking at the result. A test usually calls Load first and then picks
 * objects with Find; the one about the order of the shader hooks builds its own object instead.
 * Constructor and Dispose frame each test with a fresh host and data folder, since the test runner
 * creates a new instance for each test. Settings, language and device level are static, and a test
 * that changes the device level puts it back.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Engine.UI;
using Fallow.Game.Localization;
using Fallow.Game.Utility;

namespace Fallow.Game.Tests.services;

/// The small scene components, the settings controls, the localised texts and the trigger volume at work in
/// the sample scene "ServicesDemo".
public sealed class ServicesDemoTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so the data folder is ready before the
    /// host starts. Dispose goes the other way round.
    /// </summary>
    readonly TestData data = new();
    readonly HeadlessHost host;

    public ServicesDemoTests()
    {
        Assets.SetRoot(null);
        host = new HeadlessHost();
    }

    /// <summary>
    /// The one step lets the scene's first frame run. The log must be free of errors at this point,
    /// so an error count of 1 later in a test means exactly one error from the test itself.
    /// </summary>
    void Load()
    {
        Assert.NotNull(Scenes.Load("ServicesDemo"));
        host.Step();
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// Splits off the first name only: "Canvas/FPS/Value" becomes the root "Canvas" and the child
    /// path "FPS/Value". Root names must be unique, or Single throws. Inactive objects, such as the
    /// unlit lamp, are found too.
    /// </summary>
    static SceneObject Find(string path)
    {
        var parts = path.Split('/', 2);
        var root = Scenes.Active.Roots.Single(r => r.Name == parts[0]);
        return parts.Length == 1 ? root : root.Transform.Find(parts[1])!.Object;
    }

    public void Dispose()
    {
        host.Dispose();
        data.Dispose();
    }

    [Fact]
    public void The_component_enabler_switches_on_what_is_left_of_its_list()
    {
        Load();
        var guard = Find("Guard").Get<ComponentEnabler>()!;
        var torch = Find("Guard/Torch").Get<Light>()!;
        var eyes = Find("Guard/Eyes").Get<ObjectAnchor>()!;
        Assert.False(eyes.Enabled);
        // The destroyed torch stays behind as a dead entry in the enabler's list. StartNPC has to
        // pass over it and still reach the eyes.
        EngineObject.DestroyNow(torch);
        guard.StartNPC();
        Assert.True(eyes.Enabled);
        Assert.Equal(0, Log.ErrorCount);

        // The same switching also happens when the enabler's own object is enabled; the handler is
        // called directly here to show that second way in.
        eyes.Enabled = false;
        ((IEnableHandler)guard).OnObjectEnabled();
        Assert.True(eyes.Enabled);
    }

    [Fact]
    public void The_anchor_carries_its_target_every_frame_and_minds_nothing_once_it_is_gone()
    {
        Load();
        var carrier = Find("Carrier").Transform;
        var passenger = Find("Passenger").Transform;
        // The step in Load has already moved the passenger to its carrier.
        Assert.Equal(new Vector3(0, 5, 0), passenger.Position);
        carrier.Position = new Vector3(3, 1, 2);
        carrier.Rotation = Rotations.Euler(new Vector3(0, 45, 0));
        host.Step();
        Assert.Equal(carrier.Position, passenger.Position);
        Assert.Equal(carrier.Rotation, passenger.Rotation);
        // With the target gone the anchor keeps running, and its next frame must not log an error.
        EngineObject.DestroyNow(passenger.Object);
        host.Step();
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void The_pose_changer_applies_a_listed_pose_and_refuses_one_that_is_not()
    {
        Load();
        var hatch = Find("Hatch");
        var changer = hatch.Get<TransformChanger>()!;
        changer.SetState(1);
        Assert.Equal(new Vector3(0, 1, 0), hatch.Transform.LocalPosition);
        // The angles come from a computed rotation and carry rounding errors, so the check
        // measures a distance instead of equality.
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), hatch.Transform.LocalEulerAngles) < 1e-3f);
        // The hatch has the poses 0 and 1. Index 2 lies past the end, which logs one error and
        // leaves the pose as it was.
        changer.SetState(2);
        Assert.Equal(1, Log.ErrorCount);
        Assert.Equal(new Vector3(0, 1, 0), hatch.Transform.LocalPosition);
        changer.SetState(0);
        Assert.Equal(Vector3.Zero, hatch.Transform.LocalPosition);
    }

    [Fact]
    public void The_deleter_removes_its_object_after_the_delay()
    {
        Load();
        var debris = Find("Debris");
        debris.Get<ObjectDeleter>()!.Delete(1f);
        host.RunSeconds(0.9);
        // An engine object converts to bool: true while it lives, false once destroyed, even
        // though the reference itself isn't null. It lives at 0.9 s and is gone at 1.1 s, around
        // the delay of 1 s.
        Assert.True(debris);
        host.RunSeconds(0.2);
        Assert.False(debris);
    }

    [Fact]
    public void The_console_turns_the_frame_counter_on_and_off_and_shows_the_answer_for_two_seconds()
    {
        Load();
        var console = Find("Canvas/Console").Get<CheatManager>()!;
        var counter = Find("Canvas/FPS").Get<FPSCounter>()!;
        var group = Find("Canvas/FPS").Get<CanvasGroup>()!;
        var shown = Find("Canvas/FPS/Value").Get<Label>()!;
        var result = Find("Canvas/ConsoleResult").Get<Label>()!;
        Assert.Equal(0f, group.alpha);

        // Each line is wrong in one way: a capital letter, an extra word, a double space, an
        // unknown name. The console must neither act nor answer.
        foreach (var ignored in new[] { "frm.tweak.mopdyr On", "frm.tweak.mopdyr on now", "frm.tweak.mopdyr  on", "fps on" })
            console.EnterCheat(ignored);
        Assert.Equal(0f, group.alpha);
        Assert.Equal("", result.Text);

        // A comma separates the command from its argument just as a single space does.
        console.EnterCheat("frm.tweak.mopdyr,on");
        Assert.Equal(1f, group.alpha);
        Assert.Equal("\nFPS counter  is on", result.Text);
        host.Run(30);
        float measured = counter.fps;
        Assert.InRange(measured, 50f, 60.01f);                  // from 30 towards the real 60 frames a second
        Assert.Equal(measured.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), shown.Text);

        host.RunSeconds(1.0);
        console.EnterCheat("frm.tweak.mopdyr off");
        Assert.Equal(0f, group.alpha);
        // A new answer is added below the one still showing, each with a line break in front.
        Assert.Equal("\nFPS counter  is on\nFPS counter  is off", result.Text);
        string last = shown.Text;
        host.RunSeconds(1.5);
        Assert.Equal(last, shown.Text);                          // hidden: no longer measured
        Assert.NotEqual("", result.Text);                        // 2.5 s after the first answer: the wait began again
        // Now 2.1 s have passed since the second answer, so its two seconds are over and the text
        // is emptied as a whole.
        host.RunSeconds(0.6);
        Assert.Equal("", result.Text);
    }

    /// <summary>
    /// The limits are inclusive: level 50 reaches 50, while 45 reaches 40 only. The level is set
    /// before loading, because the check runs when the scene wakes.
    /// </summary>
    [Theory]
    [InlineData(30, false, false)]
    [InlineData(45, true, false)]
    [InlineData(50, true, true)]
    public void The_shader_check_tells_its_hooks_once_on_waking(int level, bool reaches40, bool reaches50)
    {
        int old = Engine.Platform.DeviceInfo.GraphicsShaderLevel;
        Engine.Platform.DeviceInfo.GraphicsShaderLevel = level;
        try
        {
            Load();
            Assert.Equal(reaches40, Find("Model40").ActiveSelf);
            Assert.Equal(reaches50, Find("Model50").ActiveSelf);
        }
        finally { Engine.Platform.DeviceInfo.GraphicsShaderLevel = old; }
    }

    [Fact]
    public void The_shader_check_answers_every_level_in_order()
    {
        int old = Engine.Platform.DeviceInfo.GraphicsShaderLevel;
        Engine.Platform.DeviceInfo.GraphicsShaderLevel = 45;
        try
        {
            var o = new SceneObject("Checker");
            // The object stays inactive until the listeners are attached; the check fires on
            // waking, and a listener added later would hear nothing.
            o.SetActive(false);
            var checker = o.Add<ShaderModelChecker>();
            var told = new List<string>();
            checker.shaderModel2X.AddListener(v => told.Add("2X " + v));
            checker.shaderModel30.AddListener(v => told.Add("30 " + v));
            checker.shaderModel40.AddListener(v => told.Add("40 " + v));
            checker.shaderModel41.AddListener(v => told.Add("41 " + v));
            checker.shaderModel50.AddListener(v => told.Add("50 " + v));
            o.SetActive(true);
            // Each hook is called with its answer, the failed one included, from the lowest level
            // up. Level 45 passes 41 and misses 50.
            Assert.Equal(new[] { "2X True", "30 True", "40 True", "41 True", "50 False" }, told);
        }
        finally { Engine.Platform.DeviceInfo.GraphicsShaderLevel = old; }
    }

    [Fact]
    public void The_options_controls_edit_their_settings_and_the_flag_listener_follows()
    {
        Load();
        var toggle = Find("Canvas/AimToggle").Get<Toggle>()!;
        var slider = Find("Canvas/Resolution").Get<Slider>()!;
        var value = Find("Canvas/Resolution/Value").Get<Label>()!;
        var aim = SettingsController.Instance.GetSetting("aim is turned on", true)!;
        var resolution = SettingsController.Instance.GetSetting("resolution", 1f)!;
        // The defaults passed above, true and 1, have no effect: the controls had created both
        // settings from their own states while loading.
        Assert.False(aim.Value);                                 // the controls' own states were the defaults
        Assert.Equal(0.35f, resolution.Value);
        Assert.Equal(".35", value.Text);
        Assert.False(Find("AimMarker").ActiveSelf);

        toggle.IsOn = true;                                      // what a click does
        Assert.True(aim.Value);
        Assert.True(Find("AimMarker").ActiveSelf);
        slider.Value = 0.5f;
        Assert.Equal(0.5f, resolution.Value);
        Assert.Equal(".5", value.Text);
        // The link works both ways: a change made to the setting moves the slider and its text,
        // too.
        resolution.Value = 0.8f;
        Assert.Equal(0.8f, slider.Value);
        Assert.Equal(".8", value.Text);

        // Nothing was saved explicitly; the changes alone brought the values into the settings
        // file. The last pattern stops at 0.8 so that further digits of the float don't matter.
        var file = File.ReadAllText(PlayerSaveManager.SettingsPath + DataPrefs.JsonSuffix);
        Assert.Contains("\"aim is turned on\":{\"$type\":\"Fallow.Game.Setting`1[[System.Boolean, System.Private.CoreLib]], Fallow.Game\",\"Value\":true}", file);
        Assert.Contains("\"resolution\":{\"$type\":\"Fallow.Game.Setting`1[[System.Single, System.Private.CoreLib]], Fallow.Game\",\"Value\":0.8", file);
    }

    [Fact]
    public void The_title_is_shown_in_the_current_language_and_its_copy_follows()
    {
        Load();
        var title = Find("Canvas/Title").Get<Label>()!;
        var copy = Find("Canvas/TitleCopy").Get<Label>()!;
        Assert.Equal("Services", title.Text);
        // The copy is filled by a change of the title and not at loading, so it is still empty
        // here.
        Assert.Equal("", copy.Text);
        Find("Canvas/RussianButton").Get<Button>()!.Press();
        Assert.Equal(Language.Russian, LocalizationManager.CurrentLanguage);
        Assert.Equal("Службы", title.Text);
        Assert.Equal("Службы", copy.Text);
        // Setting the language in code has the same effect as pressing the button, and the copy
        // follows again.
        LocalizationManager.CurrentLanguage = Language.Portuguese;
        Assert.Equal("Serviços", copy.Text);
    }

    [Fact]
    public void The_zone_lights_its_lamp_while_someone_is_inside()
    {
        Load();
        var visitor = Find("Visitor");
        var lamp = Find("ZoneLamp");
        host.RunSeconds(1.1);                                    // past the zone's start delay
        visitor.Transform.Position = Vector3.Zero;
        // The zone may take a moment to notice the visitor, so the test waits up to 0.6 s for the
        // lamp instead of expecting it in the next frame.
        Assert.True(host.RunUntil(() => lamp.ActiveSelf, 0.6));
        Assert.True(Find("Zone").Get<Trigger>()!.HasInside);
        visitor.Transform.Position = new Vector3(10, 0, 0);
        Assert.True(host.RunUntil(() => !lamp.ActiveSelf, 0.6));
    }
}
