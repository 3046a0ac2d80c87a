/*
 * Checks how a stored template path becomes a resource name, how the template is loaded and copied
 * into the scene, and which paths are refused. GetPrefab gives the shared template root and
 * GetObject a copy of it. A bad path gives null and a log line, while a missing path gives null
 * alone. The name an item takes from its icon path and the folder loading and path cropping of
 * ResourcesLoader are checked too.
 */
using Fallow.Engine.Content;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;
using Fallow.Game.Localization;

namespace Fallow.Game.Tests.services;

public class TemplateLoadingTests
{
    /// <summary>
    /// The test framework builds a new instance for each case, so a root set by an earlier test
    /// does not carry over.
    /// </summary>
    public TemplateLoadingTests() => Assets.SetRoot(null);

    /// <summary>
    /// The prefix assets/Resources/ is 17 characters long and is cut off by count, not by its text.
    /// Services/Title.object remains, and the first dot ends the name, which gives Services/Title.
    /// </summary>
    [Theory]
    [InlineData("assets/Resources/Services/Title.object")]
    [InlineData("assets/Resources/Services/Title.object.old")]    // everything from the first dot goes
    [InlineData("xxxxxxxxxxxxxxxxxServices/Title")]               // any 17 characters are the prefix
    public void A_stored_path_loads_its_template_and_copies_it_into_the_active_scene(string path)
    {
        using var host = new HeadlessHost();
        Log.Clear();
        var prefab = ObjectManager.Instance.GetPrefab(path);
        Assert.NotNull(prefab);
        // The prefab is the very object the assets hold, so changing it changes the template;
        // anything to be altered should come from GetObject.
        Assert.Same(Assets.Load<Template>("Services/Title")!.Root, prefab);
        var copy = ObjectManager.Instance.GetObject(path)!;
        Assert.NotSame(prefab, copy);
        Assert.Same(Runtime.ActiveScene, copy.Scene);
        Assert.NotNull(copy.Get<TextLocalizator>());
        Assert.Equal(0, Log.ErrorCount);
    }

    /// <summary>
    /// The flag tells two failures apart. Services/../../../Scenes/Empty climbs three levels from
    /// one folder deep and ends outside, so it is refused; Services/Missing stays inside and is
    /// just not found.
    /// </summary>
    [Theory]
    [InlineData("assets/Resources/", true)]                        // exactly the prefix: nothing inside
    [InlineData("short", true)]
    [InlineData("assets/Resources/Services/Missing.object", false)]
    [InlineData("assets/Resources//etc/passwd", true)]             // a rooted rest leaves the resources
    [InlineData("assets/Resources/Services/../../../Scenes/Empty", true)]    // climbs out of the resources
    [InlineData("assets/Resources/C:/Windows/x.object", true)]
    public void A_path_that_names_no_template_gives_nothing_and_copying_it_says_so(string path, bool refused)
    {
        using var host = new HeadlessHost();
        Log.Clear();
        Assert.Null(ObjectManager.Instance.GetPrefab(path));
        Assert.Equal(refused, Log.Lines.Any(l => l.Text.Contains("refused")));
        Log.Clear();
        Assert.Null(ObjectManager.Instance.GetObject(path));
        // One error for either failure: a refusal is not followed by a second line about loading.
        Assert.Equal(1, Log.ErrorCount);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Text == (refused ? "A template path outside the resources is refused: " : "Can't load GameObject at path: ") + path);
    }

    [Theory]
    [InlineData("assets/Resources/Items/Icons/Helmet.object", "Helmet", false)]
    [InlineData("assets/Resources/../../Items/Icons/Helmet.object", "", true)]
    [InlineData("/etc/Helmet.object", "", true)]
    [InlineData("Icons/Helmet.object", "Helmet", false)]   // short is fine: nothing is loaded from it
    public void An_item_s_template_name_comes_only_from_an_icon_path_inside_the_resources(string iconPath, string name, bool refused)
    {
        var item = new GarbageItem("GarbageItem", 1, "Junk", "", 1, 1, new ItemSize(1, 1), iconPath, "", 1, WearTypes.None, WearState.None);
        Log.Clear();
        // A refused path gives an empty name and not null, so callers have to test for empty.
        Assert.Equal(name, item.PrefabName);
        Assert.Equal(refused, Log.Lines.Any(l => l.Level == LogLevel.Error && l.Text.Contains("refused")));
    }

    [Fact]
    public void No_path_gives_nothing_without_a_word()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        Assert.Null(ObjectManager.Instance.GetObject(null));
        Assert.Null(ObjectManager.Instance.GetObject(""));
        Assert.Null(ObjectManager.Instance.GetPrefab(""));
        Assert.Equal(0, Log.ErrorCount);
    }

    [Fact]
    public void Loading_all_of_a_folder_gives_an_array()
    {
        using var host = new HeadlessHost();
        Assert.Contains(ResourcesLoader.LoadAll<Template>("Services"), t => t.Name == "Title");
        // An unknown folder gives an empty array and not null, so the result can be looped over
        // unchecked.
        Assert.Empty(ResourcesLoader.LoadAll<Template>("Nothing here"));
        Assert.NotNull(ResourcesLoader.Load<Template>("Services/Title"));
    }

    /// <summary>
    /// Keeps the path from the part that equals the given one, ignoring case, and then drops
    /// everything from the dot. The part is compared with its ending still on, so Gun.dat finds the
    /// last part and leaves Gun, while data does not match Database and gives null.
    /// </summary>
    [Theory]
    [InlineData("Game/Data/Items/Gun.dat", "data", "Data/Items/Gun")]
    [InlineData("Game/Data/Items/Gun", "Items", "Items/Gun")]
    [InlineData("Game/Data/Items/Gun.a.b", "game", "Game/Data/Items/Gun")]
    [InlineData("Game/Database/Gun.dat", "data", null)]            // whole parts only
    [InlineData("Game/Gun.dat", "Gun.dat", "Gun")]
    public void Crop_path(string path, string part, string? expected)
        => Assert.Equal(expected, ResourcesLoader.CropPath(path, part));
}
