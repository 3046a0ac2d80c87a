/*
 * Saves component presets as text files and reads them back, checking the exact lines written, the
 * values restored and the strings returned. Save and SaveDifference answer null when they have
 * written, and otherwise a question or an error text for the caller to show. Each test works in a
 * folder of its own and needs a running HeadlessHost before it creates a camera or motor
 * component.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

public sealed class PresetWriterTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives every test its own
    /// folder. Dispose deletes it with its contents, which keeps leftover files from triggering the
    /// replace question.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "fallow-presets-" + Guid.NewGuid().ToString("N"));

    public PresetWriterTests() => Directory.CreateDirectory(folder);
    public void Dispose() => Directory.Delete(folder, true);

    string PathOf(string name) => Path.Combine(folder, name + ".txt");

    static PresetCamera Camera() => new SceneObject("Camera").Add<PresetCamera>();

    [Fact]
    public void A_snapshot_is_written_in_full_and_reads_back_into_the_same_values()
    {
        using var host = new HeadlessHost();
        var camera = Camera();
        camera.RenderingFieldOfView = 60;
        camera.PositionOffset = new Vector3(0.25f, 1.5f, -0.125f);
        camera.Caption = "";
        camera.Persist = true;
        Assert.Null(zu_ComponentPreset.Save(camera, PathOf("Camera")));
        var lines = File.ReadAllLines(PathOf("Camera"));
        // The whole file is compared, so field order, number format and the four header lines are
        // all fixed here. Caption and Persist were set above and yet have no line.
        Assert.Equal(new[]
        {
            new string('/', 59),
            "// Component Preset Script",
            new string('/', 59),
            "",
            "ComponentType PresetCamera",
            "RenderingFieldOfView 60",
            "PositionOffset 0.25 1.5 -0.125",
            "RotationPitchLimit 90 -90",
            "ShakeSpeed 1 1 1 1",
            "PositionKneelingSoftness 1",
            "RenderingZoomDamping True",
            "SharedSpeed 1",
        }, lines);

        // The second camera still has its default values, so a match with the edited ones can come
        // only from the file.
        var other = Camera();
        Assert.True(zu_ComponentPreset.Load(other, PathOf("Camera")));
        Assert.Equal((60f, new Vector3(0.25f, 1.5f, -0.125f)), (other.RenderingFieldOfView, other.PositionOffset));
        Assert.Equal(typeof(PresetCamera), zu_ComponentPreset.GetFileType(PathOf("Camera")));
    }

    [Fact]
    public void An_existing_file_is_never_overwritten_and_a_question_comes_back()
    {
        using var host = new HeadlessHost();
        var camera = Camera();
        Assert.Null(zu_ComponentPreset.Save(camera, PathOf("Camera")));
        string before = File.ReadAllText(PathOf("Camera"));
        Assert.Equal("'Camera.txt' already exists.\n\nDo you want to replace it?", zu_ComponentPreset.Save(camera, PathOf("Camera")));
        // A component of another type gets a different question, which names both types in full so
        // that the user sees what would be lost.
        var motor = new SceneObject("Motor").Add<PresetMotor>();
        Assert.Equal($"'Camera.txt' has the WRONG component type: {typeof(PresetCamera).FullName}.\n\nDo you want to replace it with a {typeof(PresetMotor).FullName}?",
            zu_ComponentPreset.Save(motor, PathOf("Camera")));
        // Both refused saves must leave the text exactly as it was.
        Assert.Equal(before, File.ReadAllText(PathOf("Camera")));

        File.WriteAllText(PathOf("Junk"), "nothing of a preset");
        Assert.Equal("'Junk.txt' has an UNKNOWN component type.\n\nDo you want to replace it?", zu_ComponentPreset.Save(camera, PathOf("Junk")));
        // A missing directory comes back as a returned message and not as an exception.
        Assert.StartsWith("Failed to write to file: '", zu_ComponentPreset.Save(camera, Path.Combine(folder, "missing", "x.txt")));
    }

    [Fact]
    public void A_difference_holds_the_changed_values_and_the_disk_entries_and_reads_back_equal()
    {
        using var host = new HeadlessHost();
        var camera = Camera();
        // The baseline has to be taken before the edits below, since the difference is measured
        // against it.
        var initial = zu_ComponentPreset.CreateFromComponent(camera);
        var disk = new zu_ComponentPreset();
        // One disk entry is also changed on the camera and one is not. The edit wins for
        // RenderingFieldOfView, 33 over 10, and PositionKneelingSoftness 4 is carried over.
        disk.LoadFromText("disk", "ComponentType PresetCamera\nPositionKneelingSoftness 4\nRenderingFieldOfView 10");
        camera.RenderingFieldOfView = 33;
        camera.RotationPitchLimit = new Vector2(80, -60);
        Assert.Equal("This will update 'Zoom.txt' with only the values modified since pressing Play or setting a state.\n\nContinue?",
            WriteThenAskAgain(initial, camera, disk));
        // Skipping four lines drops the header. The edited values come first, followed by the
        // entries that only the disk preset holds.
        var lines = File.ReadAllLines(PathOf("Zoom")).Skip(4).ToArray();
        Assert.Equal(new[] { "ComponentType PresetCamera", "RenderingFieldOfView 33", "RotationPitchLimit 80 -60", "PositionKneelingSoftness 4" }, lines);

        // Read back onto a fresh component over its own values: the same state as the edited one plus the disk entry.
        var fresh = Camera();
        var preset = zu_ComponentPreset.LoadFromText(fresh, "Zoom", File.ReadAllText(PathOf("Zoom")));
        Assert.Equal((33f, new Vector2(80, -60), 4), (fresh.RenderingFieldOfView, fresh.RotationPitchLimit, fresh.PositionKneelingSoftness));
        Assert.Equal(typeof(int), preset.GetFieldType("PositionKneelingSoftness"));
        Assert.Equal(33f, preset.GetFieldValue("RenderingFieldOfView"));
        // A field that the preset has no entry for yields null and does not throw.
        Assert.Null(preset.GetFieldValue("Caption"));

        // Unchanged values write only what the disk preset held.
        var same = Camera();
        // With no edits the disk entries are written alone and in their own order, so
        // RenderingFieldOfView keeps 10 here.
        Assert.Null(zu_ComponentPreset.SaveDifference(zu_ComponentPreset.CreateFromComponent(same), same, PathOf("Same"), disk));
        Assert.Equal(new[] { "ComponentType PresetCamera", "PositionKneelingSoftness 4", "RenderingFieldOfView 10" }, File.ReadAllLines(PathOf("Same")).Skip(4));
    }

    /// <summary>
    /// Saves the same difference twice: the first call finds no file and must write it, the second
    /// finds that file and returns the question for the caller to compare.
    /// </summary>
    string? WriteThenAskAgain(zu_ComponentPreset initial, PresetCamera camera, zu_ComponentPreset disk)
    {
        Assert.Null(zu_ComponentPreset.SaveDifference(initial, camera, PathOf("Zoom"), disk));
        return zu_ComponentPreset.SaveDifference(initial, camera, PathOf("Zoom"), disk);
    }

    [Fact]
    public void Compatibility_keeps_the_entries_a_component_takes_and_file_names_are_cut_from_paths()
    {
        using var host = new HeadlessHost();
        var preset = new zu_ComponentPreset();
        preset.LoadFromText("cam", "ComponentType PresetCamera\nRenderingFieldOfView 10\nCaption x\nPositionOffset 1 1 1");
        // Of three entries two are kept, and the returned 2 counts those and not the one removed.
        Assert.Equal(2, preset.TryMakeCompatibleWithComponent(Camera()));   // fields listed after the offsets are dropped
        Assert.Equal(new[] { "RenderingFieldOfView", "PositionOffset" }, preset.Fields.Select(f => f.FieldHandle.Name));
        Assert.Equal("b.txt", zu_ComponentPreset.ExtractFilenameFromPath("a/b.txt"));
        // Either slash ends a directory part, and the last one of either kind decides; a path
        // ending in a slash gives an empty name.
        Assert.Equal("c", zu_ComponentPreset.ExtractFilenameFromPath(@"a\b/c"));
        Assert.Equal("", zu_ComponentPreset.ExtractFilenameFromPath("a/"));
        Assert.Equal("plain", zu_ComponentPreset.ExtractFilenameFromPath("plain"));
    }
}
