using System.Text.Json.Nodes;

namespace Ragdrag.Platform.Scene;

/// <summary>
/// Where a subtree came from when it was read as an instance of another template: the template's
/// resource path and the overrides written beside it. The content writer stores such a subtree
/// as the same reference again instead of expanding it.
/// </summary>
public sealed record TemplateSource(string TemplatePath, JsonObject? Overrides);
