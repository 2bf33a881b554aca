namespace Ragdrag.Platform.Content;

/// <summary>
/// A template file (or a tree to be written as one) that cannot be read or stored. The message
/// names the file and the field path, e.g.
/// "Levels/Level01.json: children[2].components[0] (BoxCollider).size: expected an array of 3 numbers".
/// </summary>
public class ContentException : Exception
{
    /// <summary>A failure whose <paramref name="message"/> names the file and the field path; a message of unbounded data is cut (<see cref="Excerpt.Bounded"/>).</summary>
    public ContentException(string message) : base(Excerpt.Bounded(message)) { }

    /// <inheritdoc cref="ContentException(string)"/>
    public ContentException(string message, Exception inner) : base(Excerpt.Bounded(message), inner) { }
}

/// <summary>A template that, through its instances, contains itself.</summary>
internal sealed class TemplateCycleException(string chain) : ContentException("template cycle: " + chain);
