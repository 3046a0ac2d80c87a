/*
 * Holds the component, record and enum types that test content refers to by name, and the switch
 * that points the engine at the fixture folder. Fixture.Use registers this assembly's types and
 * sets the assets root; disposing the result resets the root. Components such as Recorder, Lamp
 * and Door leave traces of what was called on them, in the shared journal or in their own lists
 * and counters, and tests read those to see what loading and hooks did. Type, field and method
 * names are matched by string from JSON and Bind calls, so renaming one breaks content the
 * compiler does not check.
 */
using System.Numerics;
using Fallow.Engine.Content;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Tests.Content;

/// The content fixture under tests/Engine.Tests/Fixtures/assets, with the component types it names.
public sealed class Fixture : IDisposable
{
    /// <summary>
    /// Shared by every Recorder in the process. Use empties it, and a test that does not go through
    /// Use has to clear it itself.
    /// </summary>
    public static readonly List<string> Journal = new();

    /// <summary>
    /// Private, so that an instance can be had only through Use, which sets the root that Dispose
    /// later resets.
    /// </summary>
    Fixture() { }

    /// Points the assets folder at the fixture until disposed.
    public static Fixture Use()
    {
        // Registers the types declared here, so content loaded from the new root can name them.
        ContentTypes.Include(typeof(Fixture).Assembly);
        Assets.SetRoot(Folder());
        Journal.Clear();
        return new Fixture();
    }

    /// <summary>
    /// Climbs from the folder the tests run in until an ancestor contains the fixture path, so it
    /// does not depend on the depth of the build output. Above the drive's root Parent is null,
    /// which ends the loop and leads to the exception.
    /// </summary>
    public static string Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Engine.Tests", "Fixtures", "assets");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("tests/Engine.Tests/Fixtures/assets");
    }

    public void Dispose() => Assets.SetRoot(null);
}

/// Writes its lifecycle calls to the fixture journal (the first frame only).
public class Recorder : Behaviour
{
    public string label = "";
    /// <summary>
    /// Keeps later frames out of the journal, so its contents do not depend on how many frames a
    /// test runs.
    /// </summary>
    bool framed;
    protected internal override void OnWake() => Fixture.Journal.Add(label + ".wake");
    protected internal override void OnEnabled() => Fixture.Journal.Add(label + ".enable");
    protected internal override void OnStart() => Fixture.Journal.Add(label + ".start");
    protected internal override void OnFrame() { if (!framed) Fixture.Journal.Add(label + ".frame"); framed = true; }
    protected internal override void OnDestroyed() => Fixture.Journal.Add(label + ".destroy");
}

/// Looks, when it wakes, for an active lamp anywhere and an active door below it.
public class Finder : Behaviour
{
    /// <summary>
    /// Transient because these are results of waking, not values that content should supply.
    /// </summary>
    [Transient] public bool foundLamp, foundDoor;
    protected internal override void OnWake()
    {
        // Runs during OnWake, so the answers show which objects can already be found while the
        // finder itself is waking.
        foundLamp = EngineObject.FindFirst<Lamp>() != null;
        foundDoor = GetInChildren<Door>() != null;
    }
}

public class Door : Behaviour
{
    public float speed = 1;
    public Lamp? lamp;
    public Hook onOpen = new();
    public Hook<float> onMoved = new();
    public void Open() => onOpen.Invoke();
}

/// <summary>
/// A target for hooks. Its operations take a bool, a float, a string, an int, a Transform or
/// nothing, so one component covers several kinds of argument, and each successful call is logged
/// with the value it received.
/// </summary>
public class Lamp : Behaviour
{
    public bool lit;
    public Color color = Color.White;
    /// <summary>
    /// Transient, so a copy or a loaded lamp starts with an empty list and shows only its own
    /// calls.
    /// </summary>
    [Transient] public List<string> calls = new();
    public void SetLit(bool value) { lit = value; calls.Add($"SetLit({value})"); }
    public void Brightness(float value) => calls.Add($"Brightness({value})");
    public void Say(string text) => calls.Add($"Say({text})");
    public void Count(int n) => calls.Add($"Count({n})");
    public void Point(Transform at) => calls.Add($"Point({at.Name})");
    public void Flicker() => calls.Add("Flicker");
    /// <summary>
    /// Throws on purpose, letting a test see whether a hook goes on to its remaining listeners.
    /// </summary>
    public void Fail() => throw new InvalidOperationException("lamp broke");
}

public class Crate : Behaviour
{
    public int contents = 1;
    public SceneObject? lid;
    public Hook onBreak = new();
    /// <summary>
    /// Counts calls of Broke, which reach it only through whatever is bound to onBreak; Break alone
    /// does not change it.
    /// </summary>
    [Transient] public int broken;
    public void Break() => onBreak.Invoke();
    public void Broke() => broken++;
}

/// Pictures and mixer parts by resource path.
public class Kit : Behaviour
{
    public Fallow.Engine.Rendering.Texture2D? picture;
    public Fallow.Engine.Rendering.Texture? anyTexture;
    public Fallow.Engine.Rendering.Sprite? icon;
    public Fallow.Engine.Audio.MixerGroup? pickupGroup;
    public Fallow.Engine.Audio.MixerSnapshot? calm;
}

/// <summary>
/// A record stored as its own asset file. The lint test misspells its key field to provoke an
/// unknown-value fault.
/// </summary>
public class FixturePair : RecordAsset
{
    public string key = "";
    public int id;
}

/// <summary>
/// Authored content may give the number instead of the name, so the order of the members matters: 1
/// reads as Alert.
/// </summary>
public enum Mood { Calm, Alert, Hostile }

/// <summary>
/// Powers of two let values combine; Hearing and Smell together are 6.
/// </summary>
[Flags]
public enum Senses { None = 0, Sight = 1, Hearing = 2, Smell = 4 }

/// <summary>
/// A plain class with no engine base, so it is written inside its owner as nested values rather
/// than as a reference.
/// </summary>
public class Stats
{
    public int strength;
    public float speed = 1;
    public List<string> tags = new();
}

/// A record inside a component that names a template by its stored path.
public class Shelf
{
    [StoredAssetPath] public string item = "";
}

public class Shelving : Behaviour
{
    public List<Shelf> shelves = new();
}

/// <summary>
/// The value-type counterpart of Stats: a loader working on a boxed copy must store it back for the
/// values to stick.
/// </summary>
public struct Span
{
    public float min;
    public float max;
}

/// A component with a designer value of every kind content knows.
public class EveryKind : Behaviour
{
    public int whole;
    public long big;
    public byte small;
    public float real;
    public double precise;
    public bool flag;
    public string? text;
    public Mood mood;
    public Senses senses;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    /// <summary>
    /// The default of the struct is all zeros, which is not a rotation, so identity is set
    /// explicitly.
    /// </summary>
    public Quaternion turn = Quaternion.Identity;
    public Color color = Color.White;
    public Curve curve = new();
    public Gradient gradient = new();
    public List<int> numbers = new();
    public string[] names = Array.Empty<string>();
    public Stats stats = new();
    public Span span;
    public List<Stats> statList = new();
    public SceneObject? other;
    public Transform? otherTransform;
    public Lamp? lamp;
    public List<Lamp> lamps = new();
    public TextAsset? note;
    public FixturePair? pair;
    public Template? crate;
    public SceneObject? cratePrototype;
    public Hook hook = new();
    public Hook<int, string> hook2 = new();
    [StoredAssetPath] public string storedPath = "";
    /// <summary>
    /// A private field that content still reads and writes because of the attribute. Hidden exposes
    /// it to tests.
    /// </summary>
    [Designer] float hidden = 2;
    [Transient] public int runtimeOnly;

    public float Hidden { get => hidden; set => hidden = value; }
    /// <summary>
    /// Marked Transient so that what one instance heard is not carried into its copy.
    /// </summary>
    [Transient] public readonly List<string> heard = new();
    public void Hear(int n, string s) => heard.Add($"{n}:{s}");
}
