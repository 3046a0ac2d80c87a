/*
 * Pins the exact text zu_EventDump.Dump builds for a bus, tabs and blank lines included. Legs and
 * Arms are registered on a bus component, and their members are matched to its event fields by
 * name, such as OnMessage_Stop to Stop. Dump then takes a list of kind names and writes a block
 * for each matching field. A second bus without event fields covers the empty result and its
 * warning.
 */
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

public class EventDumpTests
{
    public class DumpBus : zu_StateEventHandler
    {
        public zu_Message Stop = null!;
        public zu_Message<float> FallImpact = null!;
        public zu_Attempt Fire = null!;
        public zu_Value<float> Health = null!;
        public zu_Activity Run = null!;
        public m_Activity<int> WearWeapon = new();

        protected override void OnWake()
        {
            // Nothing in this class assigns Run, so the base wake has to come first; binding
            // before it would pass on the null the field starts with.
            base.OnWake();
            BindStateToActivity(Run);
        }
    }

    public class Legs : Behaviour
    {
        void OnMessage_FallImpact(float f) { }
        void OnMessage_Stop() { }
        /// <summary>
        /// A getter without a setter, so the dump shows get_OnValue_Health under Get and Empty
        /// under Set.
        /// </summary>
        float OnValue_Health => 1;
        void OnStart_Run() { }
    }

    public class Arms : Behaviour
    {
        void OnMessage_FallImpact(float f) { }
        bool CanStart_Run() => true;
    }

    [Fact]
    public void The_dump_lists_each_event_with_its_bound_operations()
    {
        using var host = new HeadlessHost();
        var player = new SceneObject("Player");
        var bus = player.Add<DumpBus>();
        var legs = new SceneObject("Legs").Add<Legs>();
        var arms = new SceneObject("Arms").Add<Arms>();
        // Legs goes first because FallImpact lists its two listeners in the order of registration.
        bus.Register(legs);
        bus.Register(arms);

        Assert.Equal(
            "\t\tStop\n\t\t\t\tSend: (Legs (Legs)) OnMessage_Stop\n\n" +
            "\t\tFallImpact\n\t\t\t\tSend:\n\t\t\t\t\t\t\t(Legs (Legs)) OnMessage_FallImpact\n\t\t\t\t\t\t\t(Arms (Arms)) OnMessage_FallImpact\n\n",
            zu_EventDump.Dump(bus, new[] { "zu_Message" }));

        // With several names the kinds found get headings, which the single-name calls lack. The
        // unknown name and the null add no text, and the unbound Fire shows AlwaysOK.
        Assert.Equal(
            "ATTEMPTS:\n\n\t\tFire\n\t\t\t\tTry: AlwaysOK\n\n" +
            "VALUES:\n\n\t\tHealth\n\t\t\t\tGet: (Legs (Legs)) get_OnValue_Health\n\t\t\t\tSet: Empty\n\n",
            zu_EventDump.Dump(bus, new[] { "zu_Attempt", "zu_Value", "zu_Nothing", null }));

        // The state switches bound to the activity are not listed.
        Assert.Equal(
            "\t\tRun\n" +
            "\t\t\t\tTryStart: (Arms (Arms)) CanStart_Run\n" +
            "\t\t\t\tTryStop: AlwaysOK\n" +
            "\t\t\t\tStart: (Legs (Legs)) OnStart_Run\n" +
            "\t\t\t\tStop: Empty\n" +
            "\t\t\t\tFailStart: Empty\n" +
            "\t\t\t\tFailStop: Empty\n\n",
            zu_EventDump.Dump(bus, new[] { "zu_Activity" }));
        Assert.Equal("", zu_EventDump.Dump(bus, Array.Empty<string>()));
    }

    public class Quiet : zu_EventHandler { }

    [Fact]
    public void An_empty_bus_dumps_nothing_and_says_so()
    {
        using var host = new HeadlessHost();
        var bus = new SceneObject("Nobody").Add<Quiet>();
        // Clearing after the component is added ties the single warning below to the Dump call.
        Log.Clear();
        Assert.Equal("", zu_EventDump.Dump(bus, new[] { "zu_Message" }));
        Assert.Equal("Warning: (Nobody (Quiet)) Found no fields to store as events.", Log.Lines.Single().Text);
    }
}
