/*
 * Checks how device facts and stored settings change what is drawn: cull distances, screen size,
 * chip-specific materials, objects hidden by density, and the clean-up on low memory. Apart from
 * the chip-number parsing, the tests open a TestData and then a HeadlessHost, which are disposed
 * in reverse order, so the host ends before its data goes. Most add a component to a new
 * SceneObject, step the host so that it is running, and only then change a setting or raise a
 * notice. Results are read from the camera, the Screen, the renderer or the Log.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Rendering;
using Fallow.Engine.Scene;
using Fallow.Game.QualityManagment;
using Fallow.Game.Tests.services;

namespace Fallow.Game.Tests.presentation;

/// Fitting graphics to the device and the player's settings.
public class DeviceAdaptationTests
{
    /// <summary>
    /// A distance of 0.1 is passed on to the camera, yet the layer is not drawn; at 0.2 it is.
    /// Negative and NaN settings both end as a distance of 0 with the layer off.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.1f, false, 0.1f)]
    [InlineData(0.2f, true, 0.2f)]
    [InlineData(-3f, false, 0f)]
    [InlineData(float.NaN, false, 0f)]
    public void The_decoration_distance_sets_the_decorations_layer(float setting, bool drawn, float distance)
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var o = new SceneObject("Camera");
        var camera = o.Add<Camera>();
        var layers = o.Add<CameraRenderingStateHandler>();
        var setuper = o.Add<CameraSetuper>();
        setuper.info.Add(new CameraSetuper.LayerInfo { layer = 9, distance = 40 });
        setuper.info.Add(new CameraSetuper.LayerInfo { layer = 16, distance = 99 });   // the setting wins
        host.Step();
        // Set after the step, so the running component has to react to the change itself; no
        // further step comes before the checks. Layer 16 is bit 1 << 16 of the mask, and layer 3,
        // which has no entry, keeps distance 0.
        SettingsController.Instance.GetSetting(CameraSetuper.SettingName, 20f)!.Value = setting;
        Assert.Equal(drawn, (camera.CullingMask & (1 << 16)) != 0);
        Assert.Equal(distance, camera.LayerCullDistances[16]);
        Assert.Equal(40f, camera.LayerCullDistances[9]);
        Assert.Equal(0f, camera.LayerCullDistances[3]);
        Assert.Equal(camera.CullingMask, layers.normalLayerMask);   // told to read the new mask
    }

    [Fact]
    public void A_resolution_share_is_asked_of_the_starting_screen_and_stored_as_the_ratio()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        Screen.SetResolution(1920, 1080, false);
        var init = new SceneObject("Graphics").Add<GraphicsInitializator>();
        // A share above 1 is held at 1, so the screen keeps its 1920 by 1080 and the stored ratio
        // is 1.
        init.Set(1.4f);
        Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
        Assert.Equal(1f, QualityManager.ResolutionRatio);
        init.Set(0.5f);
        Assert.Equal((960, 540), (Screen.Width, Screen.Height));
        Assert.False(Screen.FullScreen);                 // the desktop keeps its window mode
        // Half of 1920 by 1080 is 960 by 540; the log line gives the height first.
        Assert.Contains(Log.Lines, l => l.Text == "Setting resolution 540x960");
        Assert.Equal(0.5f, QualityManager.ResolutionRatio);
    }

    /// <summary>
    /// The second argument is 4 for Mali names and 6 for Adreno names, the lengths of those words.
    /// Letters before the digits are skipped, and the minus in "-505" is no sign, so the result is
    /// 505. A name without digits, or with more digits than an int can hold, gives null instead of
    /// an exception.
    /// </summary>
    [Theory]
    [InlineData("Mali-400 MP", 4, 400)]
    [InlineData("Mali-450", 4, 450)]
    [InlineData("Mali-T720", 4, 720)]
    [InlineData("Mali-G76", 4, 76)]
    [InlineData("Adreno (TM) 506", 6, 506)]
    [InlineData("Adreno (TM) -505", 6, 505)]
    [InlineData("Mali-G", 4, null)]
    [InlineData("Mali-12345678901234567890", 4, null)]
    public void Chip_numbers_come_from_the_first_run_of_digits(string name, int vendor, int? number) =>
        Assert.Equal(number, ChipNumber.Parse(name, vendor));

    /// <summary>
    /// 450 is still switched and 720 is not. A number too long to read counts as not old, so the
    /// object keeps its own material. The Adreno row has a null line, which skips the log check.
    /// </summary>
    [Theory]
    [InlineData("Mali-450 MP", true, "Mali 400 or lower detected.")]
    [InlineData("Mali-T720", false, "Modern Mali device detected.")]
    [InlineData("Mali-99999999999999999999", false, "Impossible to get device number. Definitely not Mali-400MP")]
    [InlineData("Adreno (TM) 506", false, null)]
    public void Only_old_chips_of_the_one_vendor_get_the_other_materials(string device, bool switched, string? line)
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        string previous = Fallow.Engine.Platform.DeviceInfo.GraphicsDeviceName;
        Fallow.Engine.Platform.DeviceInfo.GraphicsDeviceName = device;
        // Called after the name is replaced and again after it is put back, so that neither this
        // row nor a later test works from an answer found under another device name.
        Mali400MaterialSwitcher.Forget();
        try
        {
            var o = new SceneObject("Rock");
            var renderer = o.Add<MeshRenderer>();
            var own = new Material("Own");
            renderer.SharedMaterial = own;
            var special = new Material("Cheap");
            o.Add<Mali400MaterialSwitcher>().maliMaterials.Add(special);
            var adreno = new SceneObject("Adreno");
            var adrenoRenderer = adreno.Add<MeshRenderer>();
            var instanced = new Material("Instanced");
            adrenoRenderer.SharedMaterial = instanced;
            adreno.Add<AdrenoInstancingDisabler>();
            host.Step();
            Assert.Same(switched ? special : own, renderer.SharedMaterial);
            if (line != null) Assert.Contains(Log.Lines, l => l.Text == line);
            // Instancing is switched off only for the Adreno 506 row. The other rows expect it
            // still on, which relies on a new Material starting with it enabled.
            Assert.Equal(device != "Adreno (TM) 506", instanced.EnableInstancing);
        }
        finally
        {
            Fallow.Engine.Platform.DeviceInfo.GraphicsDeviceName = previous;
            Mali400MaterialSwitcher.Forget();
        }
    }

    [Fact]
    public void A_density_handler_hides_under_its_threshold_and_comes_back_while_hidden()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var handler = new SceneObject("Grass").Add<DensityChangeHandler>();
        handler.Init("grass density", 0.5f);
        host.Step();
        var setting = SettingsController.Instance.GetSetting("grass density", 1f)!;
        setting.Value = 0.4f;
        Assert.False(handler.Object.ActiveSelf);
        // The threshold itself counts as enough: 0.4 hides the object and 0.5 shows it. The object
        // is inactive when this change arrives, so the handler must go on listening to the setting
        // while hidden.
        setting.Value = 0.5f;
        Assert.True(handler.Object.ActiveSelf);
    }

    [Fact]
    public void A_low_memory_notice_runs_one_clean_up_at_a_time()
    {
        using var data = new TestData();
        using var host = new HeadlessHost();
        var memory = EngineObject.FindFirst<MemoryController>();
        // Another controller is added only when the scene has none, because two of them would each
        // answer the notice and the log would gain two lines.
        if (memory == null) memory = new SceneObject("Memory").Add<MemoryController>();
        host.Step();
        // The log may already hold this line, so the test compares with the earlier count and
        // expects one more, although two notices are raised.
        int before = Log.Lines.Count(l => l.Text == "Low memory. Unloading stuff");
        SystemMemory.RaiseLowMemory();
        SystemMemory.RaiseLowMemory();      // during the clean-up: ignored
        Assert.True(memory!.isRunning);
        host.Step();
        host.Step();
        Assert.False(memory.isRunning);
        Assert.Equal(before + 1, Log.Lines.Count(l => l.Text == "Low memory. Unloading stuff"));
    }
}
