namespace Ragdrag.Platform.Content;

/// <summary>
/// The component loads the template at <see cref="Path"/> while the game plays (with a
/// <see cref="RootComponent"/> on its root, when given), so the start-up check refuses content where
/// any template holding the component lacks it (<see cref="ContentCheck"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresTemplateAttribute(string path) : Attribute
{
    /// <summary>The resource path, "Ui/LevelUi".</summary>
    public string Path { get; } = path;

    /// <summary>The component the game takes from the template's root, or null for any template.</summary>
    public Type? RootComponent { get; init; }
}

/// <summary>
/// The component looks up the object at <see cref="Path"/> below its own object by name (with a
/// <see cref="Component"/> on it, when given), so the start-up check refuses a template where it is missing.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresObjectAttribute(string path) : Attribute
{
    /// <summary>The path of names below the component's object, "Player".</summary>
    public string Path { get; } = path;

    /// <summary>The component the game takes from that object, or null for any object.</summary>
    public Type? Component { get; init; }
}

/// <summary>
/// The component looks up a <see cref="Component"/> on its object or the active objects below it (by
/// type, not by name), so the start-up check refuses a template where there is none.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = true)]
public sealed class RequiresBelowAttribute(Type component) : Attribute
{
    public Type Component { get; } = component;
}
