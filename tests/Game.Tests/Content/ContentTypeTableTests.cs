/*
 * Compares the component classes that reflection finds in each assembly with those in its
 * ContentTypeRegistry table, and checks the subclass list kept for AdKeys. IsReachable decides
 * which classes a table must hold. The failure message lists the missing names in ordinal order,
 * so it reads the same on each run.
 */
using System.Reflection;
using Orvane;
using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.Content;

/// <summary>
/// The build-time tables against the classes the compiled assemblies really hold: a class the table
/// generator missed (a project without it, a kind of declaration it skips by mistake) fails by name.
/// </summary>
public class ContentTypeTableTests
{
    public static TheoryData<string> Assemblies => new() { "Ragdrag.Platform", "Ragdrag.Game", "Ragdrag.Game.Tests" };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void Every_component_class_other_code_can_reach_is_in_its_assemblys_table(string assemblyName)
    {
        // Each type stands for the assembly that holds it. Single throws when no name matches, so
        // a name added to Assemblies needs a type here too.
        var assembly = new[] { typeof(Component).Assembly, typeof(Level).Assembly, typeof(ContentTypeTableTests).Assembly }
            .Single(a => a.GetName().Name == assemblyName);
        var registered = ContentTypeRegistry.TableOf(assembly).Select(r => r.Type).ToHashSet();

        var missing = assembly.GetTypes()
            .Where(t => typeof(Component).IsAssignableFrom(t) && !t.ContainsGenericParameters && IsReachable(t) && !registered.Contains(t))
            .Select(t => t.FullName)
            .Order(StringComparer.Ordinal)
            .ToList();

        Assert.True(missing.Count == 0, $"not in the content type table of {assemblyName}: {string.Join(", ", missing)}");
        Assert.NotEmpty(registered);
    }

    [Fact]
    public void The_key_providers_are_listed_in_declaration_order_with_their_constructors()
    {
        var providers = SubclassLists.Of(typeof(AdKeys), typeof(AdKeys).Assembly);
        Assert.Equal([typeof(AdKeysManual), typeof(AdKeysXXX)], providers.Select(p => p.Type));
        Assert.Null(providers[0].Create); // it has no parameterless constructor
        Assert.IsType<AdKeysXXX>(providers[1].Create!());
    }

    /// <summary>
    /// Walks outwards through the declaring types, because a public class nested in a private one
    /// still cannot be named from outside. Internal passes, while private and plain protected
    /// nesting does not.
    /// </summary>
    private static bool IsReachable(Type t)
    {
        for (var n = t; n is not null; n = n.DeclaringType)
            if (!(n.IsPublic || n.IsNotPublic || n.IsNestedPublic || n.IsNestedAssembly || n.IsNestedFamORAssem)) return false;
        return !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute));
    }
}
