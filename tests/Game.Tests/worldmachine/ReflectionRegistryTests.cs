/*
 * Checks the registry that keeps one descriptor per type, each with tables of base types, derived
 * types, fields, methods and attributes. The nested markers, animals and Operators methods are the
 * subjects: a test fetches the descriptor of one and questions a table of it. The registry is
 * shared and grows when an unknown type is asked for, so positions in it are compared with the
 * current count and not with fixed numbers.
 */
using Fallow.Engine.Scene;
using Fallow.Game.WorldMachine;
using Fallow.Game.WorldMachineReflectionUtility;

namespace Fallow.Game.Tests.worldmachine;

public class ReflectionRegistryTests
{
    [AttributeUsage(AttributeTargets.All, Inherited = true)] public class MarkAttribute : Attribute { }
    /// <summary>
    /// A kind of Mark by inheritance, used to show that the lookups want the exact marker class and
    /// don't accept a subclass.
    /// </summary>
    public sealed class SubMarkAttribute : MarkAttribute { }
    public sealed class OtherAttribute : Attribute { }

    public interface IShape { }
    /// <summary>
    /// One field of each visibility. Reflection on Dog can return the inherited "legs" and "weight"
    /// but not the private "secret", which has to be fetched from Animal itself.
    /// </summary>
    [Mark] public class Animal { public int legs; int secret = 1; protected float weight; public int Secret => secret + (int)weight; }
    public class Dog : Animal, IShape { public string name = ""; }
    public class Puppy : Dog { }

    public class Operators
    {
        [Mark] public void TakesAnimal(Animal a) { }
        [Mark] public void TakesDog(Dog d) { }
        [Mark] public void TakesTwo(Animal a, Animal b) { }
        [SubMark] public void SubMarked(Puppy p) { }
        [Mark, Other] public void Both(Puppy p) { }
    }

    /// <summary>
    /// Returns the first method with the name, so the names in Operators must stay unique. An
    /// unknown name throws, which makes a misspelt data row fail here and not as a wrong answer.
    /// </summary>
    static MethodDescriptor Method(string name)
    {
        var table = ReflectionUtility.GetDescriptor<Operators>().MethodsInfo;
        for (int i = 0; i < table.MethodsCount; i++)
            if (table.GetMethodDescriptor(i)!.Info.Name == name) return table.GetMethodDescriptor(i)!;
        throw new InvalidOperationException(name);
    }

    [Fact]
    public void A_type_unknown_to_the_fill_gets_one_descriptor_at_the_end_of_the_registry()
    {
        var type = typeof(List<Dictionary<Puppy, Dog>>);
        var first = ReflectionUtility.GetDescriptor(type)!;
        Assert.Same(first, ReflectionUtility.GetDescriptor(type));
        // The new descriptor is the last one only as long as no other type has been added since it
        // was requested.
        Assert.Same(first, ReflectionUtility.GetDescriptor(ReflectionUtility.DescriptorsCount - 1));
        Assert.Null(ReflectionUtility.GetDescriptor((Type?)null));
        // Valid indexes run from 0 to the count minus 1; one past the end, a negative index or a
        // null type gives null instead of throwing.
        Assert.Null(ReflectionUtility.GetDescriptor(ReflectionUtility.DescriptorsCount));
        Assert.Null(ReflectionUtility.GetDescriptor(-1));
        Assert.Equal("Descriptor of Dog", ReflectionUtility.GetDescriptor<Dog>().ToString());
        Assert.Empty(ReflectionUtility.GetDescriptor<Dog>().GenericParameters);
    }

    [Fact]
    public void Base_tables_count_only_strict_base_classes()
    {
        var puppy = ReflectionUtility.GetDescriptor<Puppy>().BaseTypesInfo;
        Assert.False(puppy.IsSubClassOf<Puppy>());
        Assert.False(puppy.IsSubClassOf<IShape>());
        Assert.True(puppy.IsSubClassOf<Animal>());
        // Bases are ordered from the nearest outwards: for Puppy, Dog is 0, Animal 1 and object
        // last. Interfaces have a separate list, so IShape has no index here.
        Assert.Equal(0, puppy.GetIndex(typeof(Dog)));
        Assert.Equal(puppy.BaseTypesCount - 1, puppy.GetIndex(typeof(object)));
        Assert.Equal(-1, puppy.GetIndex(typeof(IShape)));
        Assert.Contains(ReflectionUtility.GetDescriptor<IShape>(), Enumerable.Range(0, puppy.InterfacesCount).Select(puppy.GetInterface));

        var derived = ReflectionUtility.GetDescriptor<Animal>().DerivedTypesInfo;
        // Derived types are grouped by distance: layer 0 has the direct subclass Dog, layer 1 has
        // Puppy, and a layer that doesn't exist gives null.
        Assert.Equal(new[] { typeof(Dog) }, Enumerable.Range(0, derived.GetLayerTypesCount(0)).Select(i => derived.GetDerivedTypeDescriptor(0, i)!.Type));
        Assert.Equal(typeof(Puppy), derived.GetDerivedTypeDescriptor(1, 0)!.Type);
        Assert.True(derived.IsBaseFor<Puppy>());
        Assert.Null(derived.GetDerivedTypeDescriptor(5, 0));
    }

    [Fact]
    public void Field_tables_list_inherited_fields_once_and_private_base_fields_after_the_own_query()
    {
        var fields = ReflectionUtility.GetDescriptor<Dog>().FieldsInfo;
        var names = Enumerable.Range(0, fields.FieldDescriptorsCount).Select(i => fields.GetFieldDescriptor(i)!.Info.Name).ToList();
        // Dog's own query and Animal's table can both supply these two, so the count shows that
        // the duplicate was left out.
        Assert.Equal(1, names.Count(n => n == "legs"));
        Assert.Equal(1, names.Count(n => n == "weight"));
        Assert.True(names.IndexOf("secret") > names.IndexOf("name"));   // the base's private field comes from its own table
        Assert.Equal(1, fields.GetFieldsCount(typeof(string)));
        // The number picks among fields sharing a name. There is just one "legs", so index 1 finds
        // nothing.
        Assert.Null(fields.GetFieldDescriptor("legs", 1));
        Assert.Null(fields.GetFieldDescriptor("nothing", 0));

        // graph copying writes the element base's hidden fields through this table
        var element = ReflectionUtility.GetDescriptor<StateMachineObject>().FieldsInfo;
        // These fields are found by name, so renaming one in the class makes its lookup null.
        Assert.False(element.GetFieldDescriptor("owner", 0)!.Info.IsPublic);
        Assert.NotNull(element.GetFieldDescriptor("originalID", 0));
        Assert.NotNull(element.GetFieldDescriptor("createdInRuntime", 0));
    }

    /// <summary>
    /// Each row requires the Mark marker and refuses none. A true therefore needs the right number
    /// of parameters, each given kind fitting its parameter, and that exact marker on the method.
    /// </summary>
    [Theory]
    [InlineData("TakesAnimal", new[] { typeof(Dog) }, true)]
    [InlineData("TakesDog", new[] { typeof(Animal) }, false)]       // a base kind doesn't fit a derived parameter
    [InlineData("TakesDog", new[] { typeof(Puppy) }, true)]
    [InlineData("TakesTwo", new[] { typeof(Dog) }, false)]          // parameter count
    [InlineData("SubMarked", new[] { typeof(Puppy) }, false)]       // only a subclass of the marker
    public void Methods_fit_by_parameter_kinds_and_the_exact_marker(string method, Type[] given, bool compatible)
        => Assert.Equal(compatible, Method(method).IsCompatibleMethod(given, new Type?[] { typeof(MarkAttribute) }, null));

    [Fact]
    public void A_refused_marker_rules_a_method_out()
    {
        // Shows that the method fits on its own, so the false that follows can only come from the
        // refused marker.
        Assert.True(Method("Both").IsCompatibleMethod(new[] { typeof(Puppy) }, new Type?[] { typeof(MarkAttribute) }, null));
        Assert.False(Method("Both").IsCompatibleMethod(new[] { typeof(Puppy) }, new Type?[] { typeof(MarkAttribute) }, new Type?[] { typeof(OtherAttribute) }));
    }

    [Fact]
    public void Attributes_are_looked_up_with_or_without_inheritance_by_exact_kind()
    {
        var dog = ReflectionUtility.GetDescriptor<Dog>().AttributesInfoHolder;
        // Dog carries no marker itself; the one found with inheritance is Animal's.
        Assert.False(dog.HasAttribute<MarkAttribute>(false));
        Assert.True(dog.HasAttribute<MarkAttribute>(true));
        Assert.Null(dog.GetAttribute<MarkAttribute>(true, -1));
        Assert.NotNull(dog.GetAttribute<MarkAttribute>(true, 0));
        Assert.False(Method("SubMarked").AttributesInfo.HasAttribute<MarkAttribute>(false));
    }
}
