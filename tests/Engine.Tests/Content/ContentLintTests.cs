/*
 * Runs the content lint over three asset roots: the default one, the test fixture and a temporary
 * folder of deliberately broken files. The first two must come back with an empty fault list,
 * while the third must give an exact, ordered list of messages. The root, the log's console switch
 * and the fixture journal are static, so each test sets what it needs before the lint runs.
 */
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;

namespace Fallow.Engine.Tests.Content;

public class ContentLintTests
{
    /// <summary>
    /// Joins the faults into the failure message, so a failing run shows each file and place and
    /// not just a count.
    /// </summary>
    static void AssertClean(List<ContentFault> faults) => Assert.True(faults.Count == 0, "Content faults:\n" + string.Join("\n", faults));

    [Fact]
    public void The_game_assets_have_no_faults_the_engine_can_see()
    {
        // Types of the game are the game-side lint's to check (tests/Game.Tests/Content).
        using var host = new HeadlessHost();
        // The root is static, so it is put back to its default rather than left to whichever test
        // ran before.
        Assets.SetRoot(null);
        AssertClean(ContentLint.Run(typesMayBeElsewhere: true));
    }

    [Fact]
    public void The_test_fixture_has_no_faults()
    {
        using var fixture = Fixture.Use();
        using var host = new HeadlessHost();
        AssertClean(ContentLint.Run());
    }

    [Fact]
    public void The_lint_names_file_and_place_of_every_kind_of_fault_without_waking_anything()
    {
        using var assets = new TempAssets()
            .Write("Scenes/A.scene.json", """
                { "objects": [
                  { "name": "One", "saveKey": 4, "components": [ { "type": "Recorder", "values": { "label": "woken" } } ] },
                  { "name": "Two", "saveKey": 4, "components": [ { "type": "Mystery" } ] }
                ] }
                """)
            .Write("Resources/Props/Thing.object", """
                { "name": "Thing", "components": [ { "type": "Door", "values": { "lamp": { "ref": "Bulb" },
                  "onOpen": [ { "target": "", "component": "Door", "operation": "Shut" } ] } } ] }
                """)
            .Write("Resources/Mapping/P.asset", """{ "type": "FixturePair", "values": { "ky": "x" } }""")
            .Write("Resources/Mapping/Q.asset", """{ "type": "Lamp" }""")
            .Write("Resources/Odd.thing", "?")
            .Write("Resources/Props/Loop.object", """{ "children": [ { "template": "Props/Loop" } ] }""")
            .Write("Resources/Props/Twice.object", """{ "name": "A" } { "name": "B" }""");
        using var host = new HeadlessHost();
        // Recorder writes to this journal when it wakes, so it must be empty before the lint for
        // the last assertion to mean anything.
        Fixture.Journal.Clear();
        Log.ToConsole = false;
        List<ContentFault> faults;
        // The finally block turns console output back on even if the lint throws, since the switch
        // outlives this test.
        try { faults = ContentLint.Run(); }
        finally { Log.ToConsole = true; }
        // The comparison is sensitive to order as well as wording. Position 16 for Twice.object
        // counts from zero: the first object fills 0 to 14, a space is at 15 and the second brace
        // at 16.
        Assert.Equal(new[]
        {
            "assets/Scenes/A.scene.json: Two (line 3): unknown type Mystery",
            "assets/Scenes/A.scene.json: Two: save key 4 is also used by One",
            "assets/Resources/Mapping/P.asset: FixturePair.ky (line 1): FixturePair has no designer value ky",
            "assets/Resources/Mapping/Q.asset: type: Lamp is not a record type",
            "assets/Resources/Props/Loop.object: Loop/Loop (line 1): template Props/Loop includes itself",
            "assets/Resources/Props/Thing.object: Thing > Door.lamp (line 1): no object at path Bulb",
            "assets/Resources/Props/Thing.object: Thing > Door.onOpen[0] (line 2): Thing (Door) has no operation Shut taking nothing",
            "assets/Resources/Props/Twice.object: not valid JSON: Additional text encountered after finished reading JSON content: {. Path '', line 1, position 16.",
            "assets/Resources/Odd.thing: no kind of asset reads this file",
        }, faults.Select(f => f.ToString()));
        // A woken Recorder would have left "woken.wake" here.
        Assert.Empty(Fixture.Journal);
    }
}
