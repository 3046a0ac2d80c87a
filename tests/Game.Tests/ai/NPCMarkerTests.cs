/*
 * Takes one NPCMarkerOwner through its whole life in a single test. A character built by hand gets
 * health, a name, a marker template and a flag from a test database, and the host clock then runs
 * past the owner's update interval so that its polling shows in the marker's active state. The
 * steps lean on each other: the same marker, health and owner carry over, so their order matters.
 */
using Fallow.Engine.Content;
using Fallow.Engine.Resources;
using Fallow.Game.Tests.worldmachine;
using SceneObject = Fallow.Engine.Scene.SceneObject;

namespace Fallow.Game.Tests.ai;

/// A character's marker: switched by a world database flag, kept shown once the character is dead, reused.
public class NPCMarkerTests
{
    /// <summary>
    /// "shown" starts false, so the first poll has to hide the marker; "count" is an integer and
    /// serves the last step as a variable of the wrong type.
    /// </summary>
    const string Variables = """
        [ { "id": "shown", "typeName": "BoolDatabaseVariable", "serialized": { "value": false } },
          { "id": "count", "typeName": "IntegerDatabaseVariable", "serialized": { "value": 1 } } ]
        """;

    [Fact]
    public void A_false_flag_hides_a_living_characters_marker_its_death_shows_it_and_re_enabling_reuses_it()
    {
        Assets.SetRoot(null);
        string template = File.ReadAllText(Path.Combine(Assets.ResourcesRoot, "UI/Markers/CharacterMarker.object"));
        using var world = new QuestWorld();
        // The template is read from the resources before the world is built, then written into the
        // world's files under the path that Assets.Load asks for below.
        world.Files.Write("UI/Markers/CharacterMarker", ".object", template);
        var db = world.Database("Markers", Variables);
        world.Holder();
        // A zero first delay makes the time of the first poll certain. The hook is static, so the
        // finally block puts a random delay back for other tests.
        NPCMarkerOwner.FirstDelay = () => 0;
        try
        {
            var o = new SceneObject("Scout");
            // Kept inactive until the template, variable and rate are set, because activation
            // creates the marker: it is read right after SetActive(true), with no frame run.
            o.SetActive(false);
            var health = o.Add<Drelmak.HealthScript>();
            var npc = o.Add<NPC>();
            npc.m_name.AddString("Scout", Fallow.Engine.Platform.Language.English);
            var owner = o.Add<NPCMarkerOwner>();
            owner.markerTemplate = Assets.Load<Template>("UI/Markers/CharacterMarker");
            Assert.NotNull(owner.markerTemplate);
            owner.controlVariable = new DatabaseVaribleReference(db, "shown");
            owner.updateRate = 0.5f;
            o.SetActive(true);
            var marker = owner.marker!;
            Assert.Same(npc, marker.Get<Marker>()!.npc);
            Assert.Equal("Scout", marker.Get<Marker>()!.LocalizedText);
            Assert.Equal("Scout", marker.Transform.Find("Name")!.Object.Get<Fallow.Engine.UI.Label>()!.Text);
            Assert.True(marker.ActiveSelf);
            world.Host.RunSeconds(0.7);
            Assert.False(marker.ActiveSelf);                        // the flag is false

            health.isDead = true;
            world.Host.RunSeconds(0.6);
            Assert.True(marker.ActiveSelf);                         // dead: shown whatever the flag says
            owner.Enabled = false;
            Assert.True(marker.ActiveSelf);                         // and it stays when the owner goes

            health.isDead = false;
            owner.Enabled = false;
            owner.Enabled = true;
            Assert.Same(marker, owner.marker);
            // The character lives again, so disabling the owner hides the marker, where the same
            // step left a dead one's marker shown.
            owner.Enabled = false;
            Assert.False(marker.ActiveSelf);

            owner.controlVariable = new DatabaseVaribleReference(db, "count");
            owner.Enabled = true;
            world.Host.RunSeconds(0.6);
            Assert.Contains("It's not bool variable", WorldMachineHost.Errors());
        }
        finally { NPCMarkerOwner.FirstDelay = () => (float)Random.Shared.NextDouble(); }
    }
}
