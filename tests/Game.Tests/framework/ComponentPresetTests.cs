/*
 * Tests how preset text becomes a list of field values and how those values reach a component.
 * Comments are stripped first; the first line left must name the component type, and each later
 * line gives a field name and its values. Most tests read a string through Read and compare Fields
 * and Log.Lines, while others apply the preset to a live PresetCamera. Each test runs inside its
 * own HeadlessHost and clears Log just before the part whose output it checks. LogErrors and
 * PresetCamera.SharedSpeed are static, so the tests that change them set them again before they
 * end.
 */
using System.Numerics;
using Fallow.Engine.Hosting;
using Fallow.Engine.Platform;
using Fallow.Engine.Resources;
using Fallow.Engine.Scene;

namespace Fallow.Game.Tests.Framework;

public class ComponentPresetTests
{
    /// <summary>
    /// The name is what error lines quote, as in "Preset Error: test (at 2)". A preset is returned
    /// even when reading failed, so callers look at ComponentType, Fields and Log to learn how it
    /// went.
    /// </summary>
    static zu_ComponentPreset Read(string text, string name = "test")
    {
        var preset = new zu_ComponentPreset();
        preset.LoadFromText(name, text);
        return preset;
    }

    /// <summary>
    /// A fresh camera on its own object, so its fields hold their defaults: field of view 45,
    /// caption "plain", kneeling softness 1, position offset (0, 1.5, 0).
    /// </summary>
    static PresetCamera Camera() => new SceneObject("Camera").Add<PresetCamera>();

    [Fact]
    public void An_authored_preset_reads_past_its_header_and_applies_to_its_type()
    {
        using var host = new HeadlessHost();
        var camera = Camera();
        // Cleared after the camera is made, so the empty log asserted at the end speaks for the
        // load alone.
        Log.Clear();
        var preset = zu_ComponentPreset.LoadFromTextAsset(camera, Fixture.Preset("Presets/Tests/CameraZoom"));
        Assert.Equal(typeof(PresetCamera), preset.ComponentType);
        Assert.Equal(4, preset.Fields.Count);
        Assert.Equal(20f, camera.RenderingFieldOfView);
        Assert.Equal(new Vector3(0.1f, 1.4f, 0.25f), camera.PositionOffset);
        Assert.False(camera.RenderingZoomDamping);
        Assert.Equal("zoomed in", camera.Caption);
        Assert.Equal(1, camera.PositionKneelingSoftness);   // not named: untouched
        Assert.Empty(Log.Lines);
    }

    [Fact]
    public void Every_authored_preset_reads_without_a_fault()
    {
        using var host = new HeadlessHost();
        int presets = 0;
        foreach (var asset in Assets.LoadAll<TextAsset>(""))
        {
            // Other text assets are loaded too, so an asset counts as a preset only if its first
            // line with content, after // lines, begins with "ComponentType ". An asset without
            // such a line gives null and is skipped.
            var first = asset.Text.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Length > 0 && !l.StartsWith("//"));
            if (first is null || !first.StartsWith("ComponentType ")) continue;
            // Cleared for each asset, so a failure message lists only the faults of the asset it
            // names.
            Log.Clear();
            var preset = new zu_ComponentPreset();
            preset.LoadFromTextAsset(asset);
            Assert.True(preset.ComponentType is not null && Log.Lines.Count == 0, $"{asset.ResourcePath}: {string.Join("; ", Log.Lines.Select(l => l.Text))}");
            presets++;
        }
        // Without this the test would pass when no preset was found, because the asserts in the
        // loop would not run.
        Assert.True(presets > 0);
    }

    [Fact]
    public void Presets_read_from_resource_paths_and_files()
    {
        using var host = new HeadlessHost();
        var camera = Camera();
        // The static loaders read and apply in one call, and this one also returns the preset, so
        // both the camera and the field list can be checked.
        var preset = zu_ComponentPreset.LoadFromResources(camera, "Presets/Tests/CameraRun");
        Assert.Equal((70f, 3), (camera.RenderingFieldOfView, camera.PositionKneelingSoftness));
        Assert.Equal(2, preset.Fields.Count);

        // Load takes a file path where LoadFromResources takes a resource path without an
        // extension, so the asset is first resolved to its place on disk.
        var file = Assets.FullPath("Resources/Presets/Tests/CameraZoom.txt")!;
        Assert.True(zu_ComponentPreset.Load(camera, file));
        // The field of view was 70 from CameraRun, so 20 shows that the file was both read and
        // applied.
        Assert.Equal(20f, camera.RenderingFieldOfView);

        Log.Clear();
        // A missing source gives false and one logged error quoting the path as it was passed in;
        // nothing is thrown.
        Assert.False(new zu_ComponentPreset().LoadFromResources("Presets/Tests/Missing"));
        Assert.False(new zu_ComponentPreset().LoadTextStream("/no/such/preset.txt"));
        Assert.Equal(new[] { "Error: Failed to read file. 'Presets/Tests/Missing'", "Error: Failed to read file. '/no/such/preset.txt'" },
            Log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// A bad value is logged, yet the entry is still stored with the zero of its type. A comma
    /// groups thousands, so "1,000.5" is 1000.5, and "-2.5e1" is -2.5 times 10, or -25. NaN and the
    /// infinities are refused, as is 1e39, since a float ends near 3.4e38; 99999999999 is beyond
    /// the int limit of 2147483647. Booleans ignore case. The words of a string are joined again
    /// with single spaces, and a string field with no words is empty rather than an error.
    /// </summary>
    [Theory]
    [InlineData("RenderingFieldOfView 60", "RenderingFieldOfView", 60f, null)]
    [InlineData("RenderingFieldOfView 1,000.5", "RenderingFieldOfView", 1000.5f, null)]
    [InlineData("RenderingFieldOfView -2.5e1", "RenderingFieldOfView", -25f, null)]
    [InlineData("RenderingFieldOfView wide", "RenderingFieldOfView", 0f, "Illegal value: 'wide'")]
    [InlineData("RenderingFieldOfView NaN", "RenderingFieldOfView", 0f, "Illegal value: 'NaN'")]
    [InlineData("RenderingFieldOfView -Infinity", "RenderingFieldOfView", 0f, "Illegal value: '-Infinity'")]
    [InlineData("RenderingFieldOfView 1e39", "RenderingFieldOfView", 0f, "Illegal value: '1e39'")]
    [InlineData("RenderingFieldOfView 1 2", "RenderingFieldOfView", 0f, "Wrong number of fields for 'RenderingFieldOfView'")]
    [InlineData("PositionKneelingSoftness 2.5", "PositionKneelingSoftness", 0, "Illegal value: '2.5'")]
    [InlineData("PositionKneelingSoftness 99999999999", "PositionKneelingSoftness", 0, "Illegal value: '99999999999'")]
    [InlineData("PositionKneelingSoftness -4", "PositionKneelingSoftness", -4, null)]
    [InlineData("RenderingZoomDamping FALSE", "RenderingZoomDamping", false, null)]
    [InlineData("RenderingZoomDamping yes", "RenderingZoomDamping", false, "Illegal value: 'yes'")]
    [InlineData("Caption   two    words ", "Caption", "two words", null)]
    [InlineData("Caption", "Caption", "", null)]
    public void Field_values_parse_by_kind(string line, string field, object expected, string? error)
    {
        using var host = new HeadlessHost();
        Log.Clear();
        // The type line comes first, so the line under test is the second and its error has to say
        // "(at 2)".
        var preset = Read("ComponentType PresetCamera\n" + line);
        // Single also proves that a refused value leaves exactly one entry behind.
        var entry = preset.Fields.Single();
        Assert.Equal(field, entry.FieldHandle.Name);
        Assert.Equal(expected, entry.Args);
        // A row without an error must log nothing at all, and a row with one must log that line
        // and no other.
        Assert.Equal(error is null ? Array.Empty<string>() : new[] { "Preset Error: test (at 2) " + error }, Log.Lines.Select(l => l.Text));
    }

    /// <summary>
    /// PositionOffset takes three numbers, RotationPitchLimit two and ShakeSpeed four. One bad part
    /// spoils the whole vector: "1 x 3" is stored as (0, 0, 0), not (1, 0, 3), and the message
    /// quotes all the parts joined by commas.
    /// </summary>
    [Theory]
    [InlineData("PositionOffset 1 2", "Wrong number of fields for 'PositionOffset'")]
    [InlineData("PositionOffset 1 x 3", "Illegal value: '1, x, 3'")]
    [InlineData("PositionOffset 1 Infinity 3", "Illegal value: '1, Infinity, 3'")]
    [InlineData("RotationPitchLimit 1 2 3", "Wrong number of fields for 'RotationPitchLimit'")]
    [InlineData("ShakeSpeed 1 2 3", "Wrong number of fields for 'ShakeSpeed'")]
    public void A_bad_vector_is_reported_and_stored_as_zero(string line, string error)
    {
        using var host = new HeadlessHost();
        Log.Clear();
        var preset = Read("ComponentType PresetCamera\n" + line, "Cam");
        var value = preset.Fields.Single().Args;
        // The stored object is tested by its own vector type; the last cast throws on null or on
        // any other type, which fails the test as well.
        Assert.True(value is Vector2 v2 ? v2 == Vector2.Zero : value is Vector3 v3 ? v3 == Vector3.Zero : (Vector4)value! == Vector4.Zero);
        Assert.Equal("Preset Error: Cam (at 2) " + error, Log.Lines.Single().Text);
    }

    [Fact]
    public void Vectors_and_inherited_fields_read()
    {
        using var host = new HeadlessHost();
        var camera = Read("ComponentType PresetCamera\nRotationPitchLimit 80 -70\nShakeSpeed 1 2 3 4");
        // Entries keep the order of the text, so index 0 is the pitch limit and index 1 the shake
        // speed.
        Assert.Equal(new Vector2(80, -70), camera.Fields[0].Args);
        Assert.Equal(new Vector4(1, 2, 3, 4), camera.Fields[1].Args);
        var motor = Read("ComponentType PresetMotor\nMotorFreeFly TRUE");
        Assert.Equal(true, motor.Fields.Single().Args);
        // MotorFreeFly is declared on PresetMotorBase while the text names PresetMotor, so the
        // field lookup has to reach base types; the handle then reports the type that declares the
        // field.
        Assert.Equal(typeof(PresetMotorBase), motor.Fields.Single().FieldHandle.DeclaringType);
    }

    [Fact]
    public void Comments_are_removed_across_lines()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        // Joined with carriage returns, which must not end up in the values. The block comment
        // opened after "spans" hides the next two lines, so RenderingFieldOfView 10 must not
        // appear, while the text before an opening mark or after a closing one still counts.
        var preset = Read(string.Join("\r\n",
            "// leading comment",
            "ComponentType PresetCamera // the camera",
            "RenderingFieldOfView 50 // a line comment",
            "/* a block */ PositionKneelingSoftness 2",
            "Caption spans /* open",
            "RenderingFieldOfView 10",
            "still hidden */",
            "PositionKneelingSoftness 4 //",
            "RenderingZoomDamping false",
            "Caption a/b/"));
        Assert.Empty(Log.Lines);
        // Ten lines give six entries. PositionKneelingSoftness is there twice, as 2 and as 4,
        // because a repeated field is stored again rather than replaced. The single slashes in
        // "a/b/" start no comment.
        Assert.Equal(new object[] { 50f, 2, "spans", 4, false, "a/b/" }, preset.Fields.Select(f => f.Args!));
        Assert.Equal(new object[] { "too" }, Read("ComponentType PresetCamera\nCaption /* x */ too").Fields.Select(f => f.Args!));
    }

    [Fact]
    public void A_block_comment_left_open_carries_into_the_next_text()
    {
        using var host = new HeadlessHost();
        // Read makes a new preset each time, so the open comment can only carry over if that state
        // is shared between instances. The second text closes it again, which also keeps it from
        // reaching later tests.
        Read("ComponentType PresetCamera\n/* never closed");
        var next = Read("ComponentType PresetCamera\n*/ RenderingFieldOfView 5\nRenderingFieldOfView 6", "next");
        Assert.Null(next.ComponentType);   // its type line was inside the comment; the next line is no type line
    }

    [Fact]
    public void A_bad_or_unknown_type_line_ends_the_reading()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        // Blank and comment lines are skipped but still counted, so the field line is reported as
        // 3. Reading stops there, and the valid type line after it is not used.
        var notType = Read("\n// nothing yet\nRenderingFieldOfView 60\nComponentType PresetCamera", "Bad");
        Assert.Null(notType.ComponentType);
        Assert.Empty(notType.Fields);
        var unknown = Read("ComponentType NoSuchCamera\nRenderingFieldOfView 60", "Unknown");
        Assert.Null(unknown.ComponentType);
        Assert.Equal(new[]
        {
            "Preset Error: Bad (at 3) Unknown ComponentType.",
            "Preset Error: Unknown (at 1) No such ComponentType: 'NoSuchCamera'",
        }, Log.Lines.Select(l => l.Text));

        var camera = Camera();
        Log.Clear();
        Assert.False(zu_ComponentPreset.Apply(camera, notType));
        // Only the start of the message is compared, since it goes on with a place that this test
        // does not pin down.
        Assert.StartsWith("Error: Preset ComponentType was null in '", Log.Lines.Single().Text);
    }

    [Fact]
    public void Unknown_and_moved_fields_are_reported_and_reading_goes_on()
    {
        using var host = new HeadlessHost();
        Log.Clear();
        // One unknown field does not stop the reading. The PresetMotor line is passed over without
        // a log line, so the field of view after it is still looked up on PresetCamera.
        var preset = Read("ComponentType PresetCamera\nMouseSensitivity 3\nComponentType PresetMotor\nRenderingFieldOfView 30", "Cam");
        Assert.Equal("Preset Error: Cam (at 2) 'PresetCamera' has no such field: 'MouseSensitivity'", Log.Lines.Single().Text);
        Assert.Equal(30f, preset.Fields.Single().Args);   // a later type line is ignored

        Log.Clear();
        // The same MouseSensitivity that was an error for PresetCamera is only a warning under
        // this type name, and the message tells where the value belongs now.
        Read("ComponentType mox_FPCamera\nMouseSensitivity 3\nMouseSmoothSteps 5", "Old");
        Assert.Equal(new[]
        {
            "Preset Warning: Old (at 2) The parameter 'MouseSensitivity' has been moved to the 'mox_FPInput' component and renamed to 'MouseLookSensitivity'. Please update your presets.",
            "Preset Warning: Old (at 3) The parameter 'MouseSmoothSteps' has been moved to the 'mox_FPInput' component and renamed to 'MouseLookSmoothSteps'. Please update your presets.",
        }, Log.Lines.Select(l => l.Text));
        Assert.All(Log.Lines, l => Assert.Equal(LogLevel.Warning, l.Level));
    }

    /// <summary>
    /// The preset's type must equal the component's type. A preset for PresetMotorBase is refused
    /// by a PresetMotor although the motor has the field MotorFreeFly, which therefore stays false.
    /// </summary>
    [Fact]
    public void Applying_needs_exactly_the_preset_type()
    {
        using var host = new HeadlessHost();
        var camera = Camera();
        var motorPreset = Read("ComponentType PresetMotor\nMotorAcceleration 1");
        var basePreset = Read("ComponentType PresetMotorBase\nMotorFreeFly true");
        var motor = new SceneObject("Motor").Add<PresetMotor>();
        Log.Clear();
        Assert.False(zu_ComponentPreset.Apply(camera, motorPreset));
        Assert.False(zu_ComponentPreset.Apply(motor, basePreset));   // a base type's preset does not apply
        Assert.False(motor.MotorFreeFly);
        Assert.StartsWith($"Error: Applied a '{typeof(PresetMotor).FullName}' preset to a '{typeof(PresetCamera).FullName}' component in '", Log.Lines[0].Text);
        Assert.Equal(2, Log.ErrorCount);

        Log.Clear();
        // A missing component is only a warning, while a missing preset is an error.
        Assert.False(zu_ComponentPreset.Apply(null, motorPreset));
        Assert.False(zu_ComponentPreset.Apply(camera, null));
        Assert.StartsWith("Warning: Component was null when attempting to apply preset in '", Log.Lines[0].Text);
        Assert.StartsWith("Error: Tried to apply a preset that was null in '", Log.Lines[1].Text);
    }

    [Fact]
    public void With_logging_off_only_the_missing_component_is_reported()
    {
        using var host = new HeadlessHost();
        // The switch is static and outlives this test, so it is turned on again in the finally
        // block even when an assert fails.
        zu_ComponentPreset.LogErrors = false;
        try
        {
            Log.Clear();
            // An illegal value, an unknown field, an apply to the wrong type and a missing type
            // line would each log an error; all four must stay silent here.
            var preset = Read("ComponentType PresetCamera\nRenderingFieldOfView x\nNoSuchField 1");
            zu_ComponentPreset.Apply(new SceneObject("m").Add<PresetMotor>(), preset);
            Read("not a type line");
            Assert.Empty(Log.Lines);
            // This warning does not obey the switch, so it is the one line left.
            zu_ComponentPreset.Apply(null, preset);
            Assert.Single(Log.Lines, l => l.Level == LogLevel.Warning);
        }
        finally { zu_ComponentPreset.LogErrors = true; }
    }

    [Fact]
    public void A_snapshot_restores_the_values_it_took_and_the_later_of_two_lines_wins()
    {
        using var host = new HeadlessHost();
        var camera = Camera();
        // The snapshot holds the values as they are at this moment, which is why it is taken
        // before the fields are changed.
        var snapshot = zu_ComponentPreset.CreateFromComponent(camera);
        Assert.Equal(
            new[] { "Persist", "RenderingFieldOfView", "PositionOffset", "RotationPitchLimit", "ShakeSpeed", "PositionKneelingSoftness", "RenderingZoomDamping", "Caption", "SharedSpeed" },
            snapshot.Fields.Select(f => f.FieldHandle.Name));
        camera.RenderingFieldOfView = 5;
        camera.Caption = "changed";
        camera.PositionOffset = Vector3.One;
        PresetCamera.SharedSpeed = 9;
        Assert.True(zu_ComponentPreset.Apply(camera, snapshot));
        Assert.Equal((45f, "plain", new Vector3(0, 1.5f, 0)), (camera.RenderingFieldOfView, camera.Caption, camera.PositionOffset));
        Assert.Equal(9, PresetCamera.SharedSpeed);   // class-level values are read, never applied
        PresetCamera.SharedSpeed = 1;

        // Both lines are kept and applied in order, so 10 is written first and 11 replaces it.
        zu_ComponentPreset.LoadFromText(camera, "twice", "ComponentType PresetCamera\nRenderingFieldOfView 10\nRenderingFieldOfView 11");
        Assert.Equal(11f, camera.RenderingFieldOfView);
    }
}
