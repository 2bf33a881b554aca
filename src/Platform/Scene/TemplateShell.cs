namespace Ragdrag.Platform.Scene;

/// <summary>
/// What a template shell still has to build: the template tree its objects come from, and which of
/// the template root's components each of the shell's own components was copied from (their
/// references into the template are pointed at the built objects once those exist).
/// </summary>
internal sealed class TemplateShell
{
    public TemplateShell(SceneObject template, Component[] templateComponents, Component[] ownComponents)
    {
        Template = template;
        TemplateComponents = templateComponents;
        OwnComponents = ownComponents;
    }

    /// <summary>The shared, detached template tree (never changed).</summary>
    public SceneObject Template { get; }

    public Component[] TemplateComponents { get; }

    /// <summary>The shell's components, in the order of <see cref="TemplateComponents"/>.</summary>
    public Component[] OwnComponents { get; }

    /// <summary>The same build for a copy of the shell, whose components <paramref name="map"/> gives.</summary>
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
        return new TemplateShell(Template, from.ToArray(), own.ToArray());
    }
}
