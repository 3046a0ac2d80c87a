/*
 * Checks the reflection helper that picks a type's persisted fields, measures inheritance and
 * follows textual paths to values inside an object. The nested classes supply fields of differing
 * visibility and markers. A path is first parsed into a ValuePath, which the helper then uses to
 * read, write or resolve a field. Descriptors and parsed paths are cached, so asking twice must
 * give the same instance.
 */
using Fallow.Engine.Platform;
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;

namespace Fallow.Game.Tests.worldmachine;

public class ReflectionHelperTests
{
    /// <summary>
    /// Each field tries one case of the persistence rule: public is kept, private only with the
    /// Designer marker, and Transient excludes even a public field.
    /// </summary>
    public class Stored
    {
        public int shown;
        [Designer] int kept = 1;
        int dropped = 2;
        [Transient] public int notStored;
        protected string inherited = "";
        public List<int> list = new() { 1, 2, 3 };
        public int Sum => kept + dropped;
    }

    public class MoreStored : Stored { public float extra; }

    [Fact]
    public void The_data_descriptor_holds_the_persisted_fields_most_derived_first()
    {
        var d = ReflectionHelper.GetDescriptorFor(typeof(MoreStored));
        var names = d.Fields.Select(f => f.Name).ToList();
        // The derived class's "extra" comes first, then the base's fields in the order they are
        // declared.
        Assert.Equal(new[] { "extra", "shown", "kept", "list" }, names);   // the protected field has no persist marker
        Assert.Null(d["dropped"]);
        Assert.Null(d["notStored"]);
        Assert.Same(d, ReflectionHelper.GetDescriptorFor(typeof(MoreStored)));
    }

    [Fact]
    public void Inheritance_distance_counts_base_steps()
    {
        // The base type is the first argument. The same type gives 0, a direct subclass 1, and an
        // unrelated type -1 rather than an exception.
        Assert.Equal(0, ReflectionHelper.GetInheritenceDistance(typeof(Stored), typeof(Stored)));
        Assert.Equal(1, ReflectionHelper.GetInheritenceDistance(typeof(Stored), typeof(MoreStored)));
        Assert.Equal(-1, ReflectionHelper.GetInheritenceDistance(typeof(Stored), typeof(string)));
        Assert.Equal("inherited", ReflectionHelper.GetFieldInfoFullHierarchy("inherited", typeof(MoreStored))!.Name);
    }

    [Theory]
    [InlineData("a.b", "a|b")]
    [InlineData("a[3]", "a|[3]")]
    [InlineData("items.Array.data[2].count", "items|data|[2]|count")]
    [InlineData("items.Array.size", "items|size")]
    public void Value_paths_parse_in_the_serialisers_notation(string text, string tokens)
    {
        // "Array" is dropped, while "data" or "size" stays and an index becomes a token of its
        // own, even without a dot before it.
        var path = ValuePath.Parse(text);
        Assert.Equal(tokens, string.Join("|", Enumerable.Range(0, path.Count).Select(i => path[i].ToString())));
        Assert.Same(path, ValuePath.Parse(text));
    }

    [Fact]
    public void A_path_reads_a_list_size_and_writes_an_element()
    {
        var obj = new Stored();
        Assert.Equal(3, ReflectionHelper.GetValueByPath(obj, ValuePath.Parse("list.Array.size")));
        ReflectionHelper.SetValueByPath(obj, 9, ValuePath.Parse("list.Array.data[1]"));
        Assert.Equal(9, obj.list[1]);
        // A path to an element resolves to the field holding the list, while the type descriptor
        // gives the element's type, int.
        Assert.Equal("list", ReflectionHelper.GetFieldInfoByPath(obj, ValuePath.Parse("list.Array.data[1]"))!.Name);
        Assert.Equal(typeof(int), ValuePath.Parse("list.Array.data[1]").GetFieldTypeDescriptor(obj)!.Type);
    }

    [Fact]
    public void Creating_an_unknown_kind_logs_an_error_and_gives_none()
    {
        // The log is shared, so it is emptied for the error count to cover this test alone. The
        // console is muted while the expected error is logged.
        Log.Clear();
        Log.ToConsole = false;
        Assert.Null(ReflectionHelper.CreateInstance("NoSuchKindAnywhere"));
        Assert.Equal(1, Log.ErrorCount);
        // The plain name is enough to find a nested class.
        Assert.IsType<MoreStored>(ReflectionHelper.CreateInstance(nameof(MoreStored)));
        Log.ToConsole = true;
    }

    [Fact]
    public void A_reference_type_marker_matches_derived_kinds()
        => Assert.True(new ReferenceTypeAttribute(typeof(Variable)).Match(typeof(IntegerVariable)));
}
