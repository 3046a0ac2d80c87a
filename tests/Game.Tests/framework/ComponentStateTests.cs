using Fallow.Engine.Audio;
using Fallow.Engine.Hosting;
using Fallow.Engine.Rendering;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

/// The player's bus in small: activities whose states follow them.
public class StateBus : zu_StateEventHandler
{
    /// <summary>
    /// Nothing here assigns these fields: the base handler creates the events at wake, and until
    /// then they are null.
    /// </summary>
    public zu_Activity Run = null!;
    public zu_Activity Zoom = null!;
    public zu_Activity Attack = null!;
    public zu_Activity Jump = null!;
    public zu_Value<float> Speed = null!;

    protected override void OnWake()
    {
        // Must come first, because it creates the activities; binding before it would pass null
        // and be refused with "Activity is null."
        base.OnWake();
        BindStateToActivity(Run);
        BindStateToActivity(Zoom);
        // Only the start is bound, so the state stays on after Attack stops.
        BindStateToActivityOnStart(Attack);
    }
}

/// A motor-like component that binds to the bus by name.
public class BusMotor : zu_Component
{
    public float MoveSpeed = 1;
    /// <summary>
    /// Answers CanStart_Run below; while it is false and the motor is registered, Run cannot start.
    /// </summary>
    public bool allowRun = true;
    public int jumps;
    /// <summary>
    /// Counts Init calls, to show that disabling and enabling again does not repeat it.
    /// </summary>
    public int inits;
    protected override void Init() => inits++;
    /// <summary>
    /// Found by name, with no caller in code: the prefix picks the operation and the rest names the
    /// bus member. Renaming it would compile and quietly stop the binding.
    /// </summary>
    void OnStart_Jump() => jumps++;
    bool CanStart_Run() => allowRun;
    /// <summary>
    /// Supplies the value of Speed while the motor is registered. It has a getter only, so the bus
    /// can read through it but not write.
    /// </summary>
    float OnValue_Speed => MoveSpeed;
}

public class ComponentStateTests
{
    /// <summary>
    /// The blocks are positions in the component's state list, not names, so reordering the states
    /// passed to Camera changes which one is blocked.
    /// </summary>
    static zu_State State(string name, string preset, params int[] blocks)
        => new("PresetCamera", name, null, Fixture.Text(name, "ComponentType PresetCamera\n" + preset)) { StatesToBlock = blocks.ToList() };

    /// <summary>
    /// The order of the arguments is the priority: the first state wins over the later ones.
    /// </summary>
    static PresetCamera Camera(params zu_State[] states) => Fixture.Make<PresetCamera>(new SceneObject("Camera"), states);

    [Fact]
    public void States_combine_over_Default_with_the_topmost_winning()
    {
        using var host = new HeadlessHost();
        var camera = Camera(State("A", "RenderingFieldOfView 10"), State("B", "RenderingFieldOfView 20\nCaption B"), new zu_State("PresetCamera", "Default"));
        host.Step();
        camera.SetState("A");
        camera.SetState("B");
        // Both states set the field of view and A is higher, so it is 10; only B names Caption, so
        // that comes from B. Winning is decided per field, not per state.
        Assert.Equal((10f, "B"), (camera.RenderingFieldOfView, camera.Caption));
        camera.SetState("A", false);
        Assert.Equal((20f, "B"), (camera.RenderingFieldOfView, camera.Caption));
        camera.SetState("B", false);
        Assert.Equal((45f, "plain"), (camera.RenderingFieldOfView, camera.Caption));
        Assert.True(camera.StateEnabled("Default"));
        Assert.False(camera.StateEnabled("Nope"));
        // Passes if nothing is thrown.
        camera.SetState("Nope");   // unknown names are ignored
    }

    [Fact]
    public void A_blocking_state_keeps_the_blocked_one_from_counting_while_it_is_on()
    {
        using var host = new HeadlessHost();
        // Position 1 (B) is blocked by A; the blocked state keeps its own flag.
        var camera = Camera(State("A", "Caption A", 1), State("B", "RenderingFieldOfView 20"));
        host.Step();
        camera.SetState("B");
        camera.SetState("A");
        // B is on but blocked, so the field of view falls back to 45 from Default instead of B's
        // 20.
        Assert.Equal((45f, "A"), (camera.RenderingFieldOfView, camera.Caption));
        Assert.True(camera.StateEnabled("B"));
        camera.SetState("A", false);
        Assert.Equal(20f, camera.RenderingFieldOfView);

        // Turning A on twice must block B only once; if each call counted, the single switch-off
        // would leave B blocked.
        camera.SetState("A");
        camera.SetState("A");
        camera.SetState("A", false);   // twice on, once off: off and relaxed
        Assert.False(camera.States[1].Blocked);
        Assert.Equal(20f, camera.RenderingFieldOfView);

        // A state without preset text applies nothing of its own; the others are combined again.
        var plain = new zu_State("PresetCamera", "Plain");
        var second = Camera(plain, State("B", "RenderingFieldOfView 33"));
        host.Step();
        second.SetState("B");
        // Written by hand so that a refresh can be seen: turning Plain on combines again, and B's
        // 33 replaces the 1.
        second.RenderingFieldOfView = 1;
        second.SetState("Plain");
        Assert.Equal(33f, second.RenderingFieldOfView);
    }

    [Fact]
    public void The_default_state_is_made_or_moved_last_and_cannot_be_switched_off()
    {
        using var host = new HeadlessHost();
        // No states are given, so the component makes its own Default, named after its type.
        var bare = Camera();
        Assert.Equal(("PresetCamera", "Default"), (bare.States.Single().TypeName, bare.States.Single().Name));
        Assert.Same(bare.DefaultState, bare.States[^1]);

        var d1 = new zu_State("PresetCamera", "Default");
        var d2 = new zu_State("PresetCamera", "Default");
        Log.Clear();
        // With two Defaults the upper one, d1, is used and moved to the end, which leaves d2 in
        // the middle. The duplicate is reported once.
        var twice = Camera(d1, State("Run", "RenderingFieldOfView 70"), d2);
        Assert.Equal(new[] { "Run", "Default", "Default" }, twice.States.Select(s => s.Name));
        Assert.Same(d1, twice.States[^1]);
        Assert.Same(d1, twice.DefaultState);
        Assert.Equal("Warning: PresetCamera on 'Camera' has more than one state named: 'Default'. Only the topmost one will be used.", Log.Lines.Single().Text);

        host.Step();
        int refreshes = bare.RefreshCount;
        bare.SetState("Default", false);
        // Turning Default off is ignored completely, without even a refresh.
        Assert.Equal(refreshes, bare.RefreshCount);
        Assert.True(bare.StateEnabled("Default"));
        bare.RenderingFieldOfView = 5;
        // Default is on already, yet turning it on still combines, which puts 45 back over the 5
        // and adds one refresh.
        bare.SetState("Default", true);
        Assert.Equal(45f, bare.RenderingFieldOfView);
        Assert.Equal(refreshes + 1, bare.RefreshCount);
    }

    [Fact]
    public void A_component_disabled_at_wake_combines_nothing_until_it_starts()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Camera");
        // The object is inactive while the component is added, so Enabled can be cleared before
        // the component wakes.
        obj.SetActive(false);
        var camera = obj.Add<PresetCamera>();
        camera.Enabled = false;
        obj.SetActive(true);
        Assert.Equal(0, camera.RefreshCount);
        camera.Enabled = true;
        host.Step();
        Assert.Equal(1, camera.RefreshCount);   // the start's reset
        Assert.Equal(1, camera.InitCount);

        var enabled = new SceneObject("Other").Add<PresetCamera>();
        Assert.Equal(1, enabled.RefreshCount);  // "Default" combined at wake
    }

    [Fact]
    public void An_applied_preset_becomes_the_new_default()
    {
        using var host = new HeadlessHost();
        var camera = Camera(State("Run", "RenderingFieldOfView 70"));
        host.Step();
        var preset = new zu_ComponentPreset();
        preset.LoadFromText("wide", "ComponentType PresetCamera\nRenderingFieldOfView 30");
        // The applied values become the base that states fall back to, so switching Run off
        // returns to 30 and not to the 45 the camera began with.
        camera.ApplyPreset(preset);
        camera.SetState("Run");
        Assert.Equal(70f, camera.RenderingFieldOfView);
        camera.SetState("Run", false);
        Assert.Equal(30f, camera.RenderingFieldOfView);
        camera.ResetState();
        Assert.Equal(30f, camera.RenderingFieldOfView);

        // Load moves the base in the same way, here to CameraZoom's 20.
        camera.Load(Fixture.Preset("Presets/Tests/CameraZoom"));
        camera.SetState("Run");
        camera.SetState("Run", false);
        Assert.Equal(20f, camera.RenderingFieldOfView);
    }

    /// Player, with a motor on the root and the camera on a child, and a weapon camera below the camera.
    static (StateBus Bus, BusMotor Motor, PresetCamera Camera, PresetCamera Weapon) Player()
    {
        var player = new SceneObject("Player");
        // Kept inactive until the whole tree is built, so nothing wakes before its parents,
        // children and states are in place.
        player.SetActive(false);
        var bus = player.Add<StateBus>();
        var motor = player.Add<BusMotor>();
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.SetParent(player.Transform);
        // Zoom stands above Run, so its field of view wins when both are on.
        var camera = Fixture.Make<PresetCamera>(cameraObject,
            new zu_State("PresetCamera", "Zoom", null, Fixture.Preset("Presets/Tests/CameraZoom")),
            new zu_State("PresetCamera", "Run", null, Fixture.Preset("Presets/Tests/CameraRun")));
        var weaponObject = new SceneObject("Weapon");
        weaponObject.Transform.SetParent(cameraObject.Transform);
        var weapon = Fixture.Make<PresetCamera>(weaponObject,
            new zu_State("PresetCamera", "Attack", null, Fixture.Text("Attack", "ComponentType PresetCamera\nCaption firing")),
            new zu_State("PresetCamera", "Run", null, Fixture.Preset("Presets/Tests/CameraRun")));
        player.SetActive(true);
        return (bus, motor, camera, weapon);
    }

    [Fact]
    public void Component_states_follow_the_activities_of_the_same_name()
    {
        using var host = new HeadlessHost();
        var (bus, motor, camera, weapon) = Player();
        host.Step();
        Assert.Equal(new zu_Component[] { motor }, bus.StateTargets);   // the camera is reached through the motor

        Assert.True(bus.Run.TryStart());
        Assert.Equal((70f, 3), (camera.RenderingFieldOfView, camera.PositionKneelingSoftness));
        // The weapon camera hangs below the other camera, so the change has travelled two levels
        // down from the motor.
        Assert.Equal(70f, weapon.RenderingFieldOfView);
        Assert.True(bus.Zoom.TryStart());
        // Zoom gives 20 and the caption; CameraZoom does not name the kneeling softness, so Run's
        // 3 remains.
        Assert.Equal((20f, 3, "zoomed in"), (camera.RenderingFieldOfView, camera.PositionKneelingSoftness, camera.Caption));
        bus.Zoom.TryStop();
        Assert.Equal((70f, "plain"), (camera.RenderingFieldOfView, camera.Caption));
        bus.Run.TryStop();
        Assert.Equal((45f, 1), (camera.RenderingFieldOfView, camera.PositionKneelingSoftness));
        Assert.False(camera.StateEnabled("Run"));

        // An inactive object below is skipped, and so is everything under it.
        camera.Object.SetActive(false);
        bus.Run.TryStart();
        Assert.False(camera.StateEnabled("Run"));
        Assert.False(weapon.StateEnabled("Run"));
        // With includeDisabled the switch goes through the inactive object and also reaches the
        // weapon below it.
        bus.SetState("Run", true, true, includeDisabled: true);
        Assert.True(camera.StateEnabled("Run"));
        Assert.True(weapon.StateEnabled("Run"));
        // Turned off again, so that the check after activation starts from false.
        bus.SetState("Run", false, true, includeDisabled: true);

        // Back on while running: the states catch up with the activities.
        camera.Object.SetActive(true);
        Assert.False(camera.StateEnabled("Run"));
        // Run was started while the camera was inactive and has not stopped. Activating the object
        // does not pass that on; this call does.
        bus.RefreshActivityStates();
        Assert.True(camera.StateEnabled("Run"));
        Assert.True(weapon.StateEnabled("Run"));
        Assert.Equal(70f, camera.RenderingFieldOfView);
    }

    [Fact]
    public void Attack_turns_its_state_on_at_the_start_only_and_unmatched_names_change_nothing()
    {
        using var host = new HeadlessHost();
        var (bus, _, camera, weapon) = Player();
        host.Step();
        // Taken before Attack starts, to show later that the camera did no work for a state it
        // does not have.
        int refreshes = camera.RefreshCount;
        bus.Attack.TryStart();
        Assert.True(weapon.StateEnabled("Attack"));
        Assert.Equal("firing", weapon.Caption);
        bus.Attack.TryStop();
        Assert.True(weapon.StateEnabled("Attack"));
        bus.Jump.TryStart();   // not bound to states at all
        Assert.Equal(45f, camera.RenderingFieldOfView);
        Assert.Equal(refreshes, camera.RefreshCount);       // the camera has no state "Attack": nothing was combined
    }

    [Fact]
    public void Components_register_with_the_bus_while_enabled()
    {
        using var host = new HeadlessHost();
        var (bus, motor, _, _) = Player();
        host.Step();
        Assert.Same(bus, motor.EventHandler);
        bus.Jump.TryStart();
        bus.Jump.TryStop();
        Assert.Equal(1, motor.jumps);
        Assert.Equal(1f, bus.Speed.Get());
        motor.allowRun = false;
        Assert.False(bus.Run.TryStart());

        // Disabling takes the motor off the bus: its veto on Run is gone, and Speed reads 0, the
        // default of float.
        motor.Enabled = false;
        Assert.True(bus.Run.TryStart());
        bus.Run.TryStop();
        Assert.Equal(0f, bus.Speed.Get());
        motor.Enabled = true;
        host.Step();
        bus.Jump.TryStart();
        // One more jump and not two, so enabling again did not leave a second binding.
        Assert.Equal(2, motor.jumps);
        Assert.Equal(1, motor.inits);   // Init ran once in the component's life
    }

    [Fact]
    public void Binding_an_absent_or_unnamed_activity_is_refused()
    {
        using var host = new HeadlessHost();
        var (bus, _, _, _) = Player();
        Log.Clear();
        // Binds both the start and the stop, so the null activity is refused twice and gives the
        // first two lines below; the unnamed activity gives the third.
        bus.BindStateToActivity(null);
        bus.BindStateToActivityOnStart(new zu_Activity(""));
        Assert.Equal(new[]
        {
            "Error: (Player (StateBus)) Activity is null.",
            "Error: (Player (StateBus)) Activity is null.",
            "Error: (Player (StateBus)) Activity not initialized. Make sure the event handler has run its Awake call before binding layers.",
        }, Log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void A_component_hides_at_once_and_switches_off_when_its_one_shot_ends()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Flash");
        var light = obj.Add<PresetCamera>();
        var shape = new SceneObject("Shape");
        shape.Transform.SetParent(obj.Transform);
        shape.Add<MeshRenderer>().UseShape(PrimitiveShape.Box);
        var source = obj.Add<SoundSource>();
        var hum = obj.Add<SoundSource>();
        // Called once the child renderer and both sound sources are in place, so that the caches
        // can include them.
        light.CacheRenderers();
        light.CacheAudioSources();
        Assert.True(light.Rendering);

        hum.Loop = true;
        // As many samples as the sample rate make one second of sound; the click below has half as
        // many and lasts half a second.
        hum.Clip = new SoundClip("hum", new float[SoundClip.DefaultSampleRate]);
        hum.Play();                 // a looping sound does not hold the object
        source.PlayOneShot(new SoundClip("click", new float[SoundClip.DefaultSampleRate / 2]));
        host.Step();
        // The renderers are hidden at once, but the object stays active while the click is still
        // sounding.
        light.DeactivateWhenSilent();
        Assert.True(obj.ActiveSelf);
        Assert.False(light.Rendering);
        // About 0.2 seconds of the click are left after this; the next 0.4 seconds run past its
        // end, and only then is the object off.
        host.RunSeconds(0.3);
        Assert.True(obj.ActiveSelf);
        host.RunSeconds(0.4);
        Assert.False(obj.ActiveSelf);

        // Activating in between cancels the retry.
        obj.SetActive(true);
        light.Rendering = true;
        source.PlayOneShot(new SoundClip("click", new float[SoundClip.DefaultSampleRate / 2]));
        light.DeactivateWhenSilent();
        light.ActivateGameObject(true);
        // Twice as long as the click, so a pending switch-off would have taken effect by now.
        host.RunSeconds(1);
        Assert.True(obj.ActiveSelf);

        var bare = new SceneObject("Bare").Add<PresetCamera>();
        // With no renderers to show, Rendering is false.
        Assert.False(bare.Rendering);
    }

    /// <summary>
    /// Delta is the frame time multiplied by 30: a frame of 1/60 second gives 0.5, so an amount
    /// tuned per frame at 30 frames adds up to the same per second.
    /// </summary>
    [Theory]
    [InlineData(1f / 30, 1f)]
    [InlineData(1f / 60, 0.5f)]
    public void Delta_scales_per_frame_amounts_to_30_frames_a_second(float frame, float delta)
    {
        using var host = new HeadlessHost(frame);
        var camera = new SceneObject("Camera").Add<PresetCamera>();
        host.Step();
        Assert.Equal(delta, camera.Delta, 4);
    }

    [Fact]
    public void A_state_without_a_name_in_content_is_refused_with_its_file_and_place()
    {
        using var host = new HeadlessHost();
        // Makes this assembly's types known to the loader before the text that names component
        // types is read.
        Fallow.Engine.Content.ContentTypes.Include(typeof(ComponentStateTests).Assembly);
        Log.Clear();
        var o = Fallow.Engine.Content.ContentLoader.InstantiateText("""
            { "name": "Camera", "components": [ { "type": "PresetCamera", "values": { "States": [
              { "TypeName": "PresetCamera", "Name": null }, { "TypeName": "PresetCamera", "Name": "Run" } ] } } ] }
            """, "camera.object")!;
        host.Step();
        var camera = o.Get<PresetCamera>()!;
        camera.SetState("Run");
        Assert.Equal("camera.object: Camera > PresetCamera.States[0].Name (line 2): Name can't be null", Assert.Single(Log.Lines).Text);
        // The entry without a name stays in the list with an empty one, so Run keeps position 1,
        // and Default is added last as usual.
        Assert.Equal(new[] { "", "Run", "Default" }, camera.States.Select(s => s.Name));
        Assert.True(camera.StateEnabled("Run"));
    }
}
