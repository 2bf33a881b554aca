using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Resolves the names content gives component types through the build-time tables of
/// <see cref="ContentTypeRegistry"/>. A table registers when its assembly is first used, so before the
/// first lookup (and again after another Ragdrag assembly loads) the Ragdrag assemblies that are loaded
/// or referenced run their tables: content may be read before any game type has been touched.
/// </summary>
internal static class ContentTypes
{
    private static Index? index;
    private static int assembliesLoaded;
    private static int assembliesRun = -1;

    private sealed record Index(int Version, Dictionary<string, List<ComponentRegistration>> ByName, Dictionary<Type, ComponentRegistration> ByType);

    static ContentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            if (IsRagdrag(e.LoadedAssembly.GetName().Name ?? "")) Interlocked.Increment(ref assembliesLoaded);
        };
    }

    /// <summary>
    /// The component type named <paramref name="name"/> (abstract ones only when <paramref name="allowAbstract"/>);
    /// false with a reason for an unknown or ambiguous name.
    /// </summary>
    public static bool TryResolve(string name, bool allowAbstract, [DynamicallyAccessedMembers(ComponentRegistration.KeptMembers)] out Type type, out string error)
    {
        type = null!;
        if (name == nameof(Transform))
        {
            type = typeof(Transform);
            error = "";
            return true;
        }
        if (!Current().ByName.TryGetValue(name, out var candidates))
        {
            error = $"unknown component type '{Excerpt.Of(name)}'";
            return false;
        }
        if (candidates.Count > 1)
        {
            error = $"component type name '{Excerpt.Of(name)}' is ambiguous: " + string.Join(", ", candidates.Select(c => c.Type.FullName));
            return false;
        }
        type = candidates[0].Type;
        if (type.IsAbstract && !allowAbstract)
        {
            error = $"component type '{Excerpt.Of(name)}' is abstract; name a concrete type";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>The name under which <paramref name="type"/> is stored; false when that name would not read back as the same type.</summary>
    public static bool TryNameOf(Type type, out string name, out string error)
    {
        if (type == typeof(Transform))
        {
            name = nameof(Transform);
            error = "";
            return true;
        }
        if (!Current().ByType.TryGetValue(type, out var registration))
        {
            name = type.Name;
            error = $"cannot store {type.FullName}: content can only name component classes that other code of their assembly can reach (not private or protected nested ones)";
            return false;
        }
        name = registration.Name;
        if (TryResolve(name, allowAbstract: true, out var resolved, out error) && resolved == type) return true;
        error = $"cannot store {type.FullName}: " + (error.Length > 0 ? error : $"its name resolves to {resolved.FullName}");
        return false;
    }

    /// <summary>The build-time constructor of <paramref name="type"/>, or null when it has none in a table.</summary>
    public static Func<Component>? FactoryOf(Type type)
        => Current().ByType.TryGetValue(type, out var registration) ? registration.Create : null;

    private static Index Current()
    {
        RunTables();
        var cached = Volatile.Read(ref index);
        if (cached is not null && cached.Version == ContentTypeRegistry.Version) return cached;
        var (all, version) = ContentTypeRegistry.Snapshot();
        var byName = new Dictionary<string, List<ComponentRegistration>>(StringComparer.Ordinal);
        var byType = new Dictionary<Type, ComponentRegistration>();
        foreach (var r in all)
        {
            if (!byType.TryAdd(r.Type, r)) continue;
            if (!byName.TryGetValue(r.Name, out var list)) byName[r.Name] = list = new List<ComponentRegistration>();
            list.Add(r);
        }
        var built = new Index(version, byName, byType);
        Volatile.Write(ref index, built);
        return built;
    }

    /// <summary>Runs the module initializers (the tables) of the Ragdrag assemblies not run since the last assembly load.</summary>
    private static void RunTables()
    {
        // Ahead-of-time compiled, every module initializer has run before Main, and assemblies cannot be walked.
        if (!RuntimeFeature.IsDynamicCodeSupported) return;
        int loaded = Volatile.Read(ref assembliesLoaded);
        if (Volatile.Read(ref assembliesRun) == loaded) return;
        // Outside the lock: loading a referenced assembly raises the load event, and a table registers on its own lock.
        foreach (var assembly in RagdragAssemblies()) RuntimeHelpers.RunModuleConstructor(assembly.ManifestModule.ModuleHandle);
        Volatile.Write(ref assembliesRun, loaded);
    }

    /// <summary>Loaded Ragdrag assemblies plus the Ragdrag assemblies they reference (the game may not be loaded yet when content is read first).</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "A reference the trimmer removed cannot load and is passed over like one that is not deployed; it holds no table.")]
    private static List<Assembly> RagdragAssemblies()
    {
        var found = new List<Assembly>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Queue<Assembly>();
        var entry = Assembly.GetEntryAssembly();
        if (entry is not null) pending.Enqueue(entry);
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) pending.Enqueue(a);
        while (pending.Count > 0)
        {
            var a = pending.Dequeue();
            var name = a.GetName().Name ?? "";
            if (!IsRagdrag(name) || !seen.Add(name)) continue;
            found.Add(a);
            foreach (var reference in a.GetReferencedAssemblies())
            {
                if (!IsRagdrag(reference.Name ?? "") || seen.Contains(reference.Name!)) continue;
                try
                {
                    pending.Enqueue(Assembly.Load(reference));
                }
                catch (IOException)
                {
                    // A referenced assembly that is not deployed holds no content types here.
                }
            }
        }
        return found;
    }

    /// <summary>True for the assemblies of this code base ("Ragdrag" and "Ragdrag.*"), whose types content may name.</summary>
    internal static bool IsRagdrag(string assemblyName)
        => assemblyName == "Ragdrag" || assemblyName.StartsWith("Ragdrag.", StringComparison.Ordinal);
}
