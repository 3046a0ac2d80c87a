/*
 * Loads one small object from inline JSON and checks a number, a reference to a child, a bound
 * hook and an empty scene in a single pass. It is a quick first check that type registration, the
 * loader, hooks and scenes work together.
 */
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Content;

public class SmokeTests
{
    /// <summary>
    /// Inside this class the nested type hides the namespace's own Door, so Get&lt;Door&gt; below
    /// asks for this one.
    /// </summary>
    public class Door : Behaviour
    {
        public float speed = 1;
        public SceneObject? frame;
        public Hook onOpen = new();
        public int opened;
        public void Open() => opened++;
    }

    [Fact]
    public void Loads_text()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        ContentTypes.Include(typeof(Door).Assembly);
        var root = ContentLoader.InstantiateText("""
        { "name": "D", "components": [ { "type": "Door", "values": { "speed": 3, "frame": { "ref": "F" },
          "onOpen": [ { "target": "", "component": "Door", "operation": "Open" } ] } } ],
          "children": [ { "name": "F" } ] }
        """, "test");
        var d = root!.Get<Door>()!;
        Assert.Equal(3, d.speed);
        Assert.Equal("F", d.frame!.Name);
        // The counter reaches 1 only if the loaded binding found the Open method.
        d.onOpen.Invoke();
        Assert.Equal(1, d.opened);
        Assert.NotNull(Scenes.Load("Empty"));
        Assert.Equal("Empty", Scenes.ActiveName);
        Assert.True(Log.ErrorCount == 0, string.Join("\n", Log.Lines.Select(l => l.Text)));
    }
}
