namespace Ragdrag.Platform.Content;

/// <summary>How a reference to an object or component of the tree being written is stored.</summary>
internal readonly record struct ReferenceName(string Path, string? Component, int Index);
