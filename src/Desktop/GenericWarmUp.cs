using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime.CompilerServices;
using Fallow.Engine.Platform;

namespace Fallow.Desktop;

/// Compiles, on other cores while a scene loads, the generic types of other libraries (the framework's lists,
/// dictionaries and spans, the physics library's) that the game's own code uses over value types. The ahead-of-time
/// compiler can't make their code outside the library that holds them, so without this the first frame of play
/// compiles each such method as it first meets it. A type's every method is compiled, not only the ones the game
/// names: those call the type's own helpers (a list's growing, a dictionary's resizing).
internal static unsafe class GenericWarmUp
{
    const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// Starts compiling for the assemblies' code; the task ends once all of it is compiled.
    public static Task Start(params Assembly[] assemblies) => Task.Run(() =>
    {
        try { CompileFor(assemblies); }
        catch (Exception e) { Log.Warning($"Compiling ahead for the first frame stopped: {e.Message}"); }
    });

    static void CompileFor(Assembly[] assemblies)
    {
        var methods = new List<MethodBase>();
        var seen = new HashSet<MethodBase>();
        var types = new HashSet<Type>();
        foreach (var assembly in assemblies)
        {
            foreach (var method in Named(assembly))
            {
                if (seen.Add(method)) methods.Add(method);
                var type = method.DeclaringType!;
                if (!type.IsGenericType || !types.Add(type)) continue;
                foreach (var other in type.GetMethods(Declared))
                    if (!other.IsAbstract && !other.ContainsGenericParameters && seen.Add(other)) methods.Add(other);
                foreach (var other in type.GetConstructors(Declared)) if (seen.Add(other)) methods.Add(other);
            }
        }
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(System.Environment.ProcessorCount / 2, 1, 4) };
        Parallel.ForEach(methods, options, Compile);
    }

    // The methods of other libraries that the assembly's code names with a value type among the type arguments of
    // the method or its type: with only reference types they share the one compiled copy the library holds.
    static IEnumerable<MethodBase> Named(Assembly assembly)
    {
        if (!assembly.TryGetRawMetadata(out byte* blob, out int length)) return [];
        var reader = new MetadataReader(blob, length);
        var found = new List<MethodBase>();
        foreach (var handle in reader.MemberReferences)
            if (reader.GetMemberReference(handle).Parent.Kind == HandleKind.TypeSpecification)
                AddNamed(assembly, MetadataTokens.GetToken(handle), found);
        int specs = reader.GetTableRowCount(TableIndex.MethodSpec);
        for (int row = 1; row <= specs; row++)
            AddNamed(assembly, MetadataTokens.GetToken(MetadataTokens.MethodSpecificationHandle(row)), found);
        return found;
    }

    static void AddNamed(Assembly assembly, int token, List<MethodBase> into)
    {
        MethodBase? method;
        try { method = assembly.ManifestModule.ResolveMember(token) as MethodBase; }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or MissingMemberException or BadImageFormatException or FileNotFoundException) { return; }
        if (method is null || method.IsAbstract || method.ContainsGenericParameters || method.DeclaringType is not { } type) return;
        if (type.Assembly == assembly || typeof(Delegate).IsAssignableFrom(type)) return;   // compiled with the assembly; made by the runtime
        if (HasValueType(type.IsGenericType ? type.GetGenericArguments() : Type.EmptyTypes)
            || (method.IsGenericMethod && HasValueType(method.GetGenericArguments()))) into.Add(method);
    }

    static bool HasValueType(Type[] arguments)
    {
        foreach (var t in arguments)
            if (t.IsValueType || (t.IsGenericType && HasValueType(t.GetGenericArguments()))) return true;
        return false;
    }

    static void Compile(MethodBase method)
    {
        var type = method.DeclaringType!;
        Type[] arguments = [.. type.IsGenericType ? type.GetGenericArguments() : Type.EmptyTypes,
            .. method.IsGenericMethod ? method.GetGenericArguments() : Type.EmptyTypes];
        try
        {
            if (arguments.Length == 0) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, Array.ConvertAll(arguments, t => t.TypeHandle));
        }
        catch (Exception) { }   // what can't be compiled ahead is compiled where it's first called, as without this
    }
}
