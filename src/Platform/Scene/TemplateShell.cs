namespace Ragdrag.Platform.Scene;

/// <summary>
/// What a template shell still has to build: the template tree its objects come from, which of the
/// template root's components each of the shell's own components was copied from, and the references
/// into the template that the shell's components hold unset until its objects exist.
/// </summary>
internal sealed class TemplateShell
{
    public TemplateShell(SceneObject template, Component[] templateComponents, Component[] ownComponents, ShellReference[] references)
    {
        Template = template;
        TemplateComponents = templateComponents;
        OwnComponents = ownComponents;
        References = references;
    }

    /// <summary>The shared, detached template tree (never changed).</summary>
    public SceneObject Template { get; }

    public Component[] TemplateComponents { get; }

    /// <summary>The shell's components, in the order of <see cref="TemplateComponents"/>.</summary>
    public Component[] OwnComponents { get; }

    /// <summary>Slots of the shell's stored values that are null until the build sets them to the copies of their targets.</summary>
    public ShellReference[] References { get; }

    /// <summary>The same build for a copy of the shell, whose components and stored values <paramref name="map"/> gives.</summary>
    public TemplateShell CopyFor(Dictionary<object, object> map)
    {
        var from = new List<Component>(TemplateComponents.Length);
        var own = new List<Component>(OwnComponents.Length);
        for (int i = 0; i < OwnComponents.Length; i++)
        {
            if (!map.TryGetValue(OwnComponents[i], out var copy)) continue; // destroyed before the copy
            from.Add(TemplateComponents[i]);
            own.Add((Component)copy);
        }
        var references = new List<ShellReference>(References.Length);
        foreach (var reference in References)
            if (map.TryGetValue(reference.Holder, out var holder)) references.Add(reference with { Holder = holder });
        return new TemplateShell(Template, from.ToArray(), own.ToArray(), references.ToArray());
    }
}
