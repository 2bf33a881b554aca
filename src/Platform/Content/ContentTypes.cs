using System.Reflection;
using Ragdrag.Platform.Scene;

namespace Ragdrag.Platform.Content;

/// <summary>
/// Finds component types by their simple class name across the loaded Ragdrag assemblies (game
/// types live in the global namespace, platform types in Ragdrag.Platform.*). The index is rebuilt
/// when another assembly loads, so types of late-loaded game or test assemblies resolve too.
/// </summary>
internal static class ContentTypes
{
    private static readonly object gate = new();
    private static Dictionary<string, List<Type>>? index;
    private static int generation;

    static ContentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, e) =>
        {
            if (!IsRagdrag(e.LoadedAssembly.GetName().Name ?? "")) return;
            lock (gate)
            {
                generation++;
                index = null;
            }
        };
    }

    /// <summary>
    /// The component type named <paramref name="name"/> (abstract ones only when <paramref name="allowAbstract"/>);
    /// false with a reason for an unknown or ambiguous name.
    /// </summary>
    public static bool TryResolve(string name, bool allowAbstract, out Type type, out string error)
    {
        type = null!;
        if (name == nameof(Transform))
        {
            type = typeof(Transform);
            error = "";
            return true;
        }
        if (!Index().TryGetValue(name, out var candidates))
        {
            error = $"unknown component type '{name}'";
            return false;
        }
        if (candidates.Count > 1)
        {
            error = $"component type name '{name}' is ambiguous: " + string.Join(", ", candidates.Select(t => t.FullName));
            return false;
        }
        type = candidates[0];
        if (type.IsAbstract && !allowAbstract)
        {
            error = $"component type '{name}' is abstract; name a concrete type";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>The name under which <paramref name="type"/> is stored; false when that name would not read back as the same type.</summary>
    public static bool TryNameOf(Type type, out string name, out string error)
    {
        name = type.Name;
        if (TryResolve(name, allowAbstract: true, out var resolved, out error) && resolved == type) return true;
        error = $"cannot store {type.FullName}: " + (error.Length > 0 ? error : $"its name resolves to {resolved.FullName}");
        return false;
    }

    private static Dictionary<string, List<Type>> Index()
    {
        int before;
        lock (gate)
        {
            if (index is not null) return index;
            before = generation;
        }
        // Built outside the lock: building may load assemblies, and the load event must not wait on that.
        var built = Build();
        lock (gate)
        {
            // Keep it only when no assembly loaded meanwhile; otherwise the next call builds again.
            if (generation == before) index = built;
        }
        return built;
    }

    private static Dictionary<string, List<Type>> Build()
    {
        var result = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in RagdragAssemblies())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t is not null).ToArray()!;
            }
            foreach (var t in types)
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsGenericTypeDefinition || t.ContainsGenericParameters) continue;
                if (!result.TryGetValue(t.Name, out var list)) result[t.Name] = list = new List<Type>();
                if (!list.Contains(t)) list.Add(t);
            }
        }
        return result;
    }

    /// <summary>Loaded Ragdrag assemblies plus the Ragdrag assemblies they reference (the game may not be loaded yet when content is read first).</summary>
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
