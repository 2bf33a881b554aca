/// <summary>
/// A level played in place of the level manager's templates: the editor's test-play, a player's own
/// level. Set it as an engine service; while its <see cref="template"/> is set, every level start
/// plays a fresh copy of that tree (a detached tree whose root holds a <see cref="Level"/>), and the
/// manager's templates and their order stay as they are. Main thread only.
/// </summary>
public sealed class PlayedTemplate
{
    public SceneObject? template;

    /// <summary>The service of the current engine, made on first use (with no template set).</summary>
    public static PlayedTemplate Current => Engine.Current.GetOrAddService(static _ => new PlayedTemplate());
}
