namespace Ragdrag.Platform.Tests.Content.TwinA
{
    /// <summary>Shares its simple name with <see cref="TwinB.ContentTwin"/>: content that names it is ambiguous.</summary>
    public sealed class ContentTwin : Ragdrag.Platform.Scene.Component;
}

namespace Ragdrag.Platform.Tests.Content.TwinB
{
    public sealed class ContentTwin : Ragdrag.Platform.Scene.Component;
}
