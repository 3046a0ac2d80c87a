/*
 * Checks how FPPlayerEventHandler, the player's event bus, links its activities, values, messages
 * and attempts to components on the same object. Both tests build the player inactive, add the
 * parts, activate it and step once, so the order in which bus and parts meet is under control.
 * Activities switch states of the same name on a PresetCamera, while LateProbe answers through
 * specially named members.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;
using Fallow.Game.Tests.Framework;

namespace Fallow.Game.Tests.player;

public class EventVocabularyTests
{
    [Fact]
    public void Activities_switch_the_states_of_their_names_under_their_timing_rules()
    {
        using var host = new HeadlessHost();
        var player = new SceneObject("Player");
        player.SetActive(false);
        var bus = player.Add<FPPlayerEventHandler>();
        // The three state names repeat the names of the activities started below. That match is
        // what lets an activity switch a state on the camera.
        var part = Fixture.Make<PresetCamera>(player,
            new zu_State("PresetCamera", "Zoom"), new zu_State("PresetCamera", "Crouch"), new zu_State("PresetCamera", "Attack"));
        player.SetActive(true);
        host.Step();

        Assert.True(bus.Zoom.TryStart());
        Assert.True(part.StateEnabled("Zoom"));
        Assert.False(bus.Zoom.TryStop());                     // within 0.2 s
        // 0.25 s takes the zoom past its shortest run of 0.2 s, so the same stop that was just
        // refused now succeeds.
        host.RunSeconds(0.25);
        Assert.True(bus.Zoom.TryStop());
        Assert.False(part.StateEnabled("Zoom"));

        Assert.True(bus.Crouch.TryStart());
        host.RunSeconds(0.4);
        Assert.False(bus.Crouch.TryStop());                   // within 0.5 s
        // 0.4 s was still short of the 0.5 s limit; another 0.2 s makes 0.6 s.
        host.RunSeconds(0.2);
        Assert.True(bus.Crouch.TryStop());

        Assert.True(bus.Jump.TryStart());
        bus.Jump.Stop();
        Assert.True(bus.Jump.TryStart());                     // no pause after a jump

        bus.Attack.TryStart();
        bus.Attack.TryStop();
        Assert.False(bus.Attack.Active);
        Assert.True(part.StateEnabled("Attack"));             // left on for some other part to clear
    }

    [Fact]
    public void Members_nobody_answers_read_neutral_and_a_component_enabled_early_is_bound_late()
    {
        using var host = new HeadlessHost();
        var player = new SceneObject("Player");
        player.SetActive(false);
        var probe = player.Add<LateProbe>();                  // enabled before the bus is made
        var bus = player.Add<FPPlayerEventHandler>();
        player.SetActive(true);
        host.Step();

        Assert.Equal(0f, bus.BodyYaw.Get());
        // A value without an answering component has nowhere to be kept, so the 5 is dropped and
        // the next read gives 0 again.
        bus.BodyYaw.Set(5);
        Assert.Equal(0f, bus.BodyYaw.Get());
        Assert.Equal(System.Numerics.Vector3.Zero, bus.CameraEarthQuakeForce.Get());
        // An attempt that nobody answers counts as a success, unlike a value or a request, which
        // reads as zero.
        Assert.True(bus.Fire.Try());
        Assert.Equal(0, bus.GetItemCount.Send("ammo"));

        // The probe was added before the bus existed, so it hears this only if it was bound later.
        bus.HeadImpact.Send(2);
        Assert.Equal(2f, probe.Impact);
        Assert.Equal(3f, bus.MaxHealth.Get());
    }

    /// <summary>
    /// The bus reaches these members by name: a prefix for the kind, then the name of the bus
    /// member, as in HeadImpact and MaxHealth. No code here calls them, so renaming one would
    /// silently cut the link.
    /// </summary>
    public sealed class LateProbe : zu_Component
    {
        public float Impact;
        void OnMessage_HeadImpact(float impact) => Impact = impact;
        float OnValue_MaxHealth => 3;
    }
}
