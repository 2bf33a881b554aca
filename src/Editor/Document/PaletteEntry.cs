using System.Text.Json.Nodes;

namespace Ragdrag.Editor;

/// <summary>
/// One thing a level may hold, as the palette offers it: what it is called, the object it places
/// (an instance of a template, with the overrides that make it this thing), and where it goes.
/// </summary>
/// <param name="Label">The palette's text ("Crate", "Wall block").</param>
/// <param name="Name">The placed object's name; level geometry is recognised by name ("Ground", "Wall").</param>
/// <param name="Template">The template's resource path ("Pieces/Crate").</param>
/// <param name="ParentPath">The object it goes under ("" for the level's root, "Player" for a ragdoll).</param>
/// <param name="Extra">Further keys of the placed node (scale, overrides), as JSON; empty for none.</param>
public sealed record PaletteEntry(string Label, string Name, string Template, string ParentPath = "", string Extra = "")
{
    /// <summary>A new node of the level file for this entry (its name and position are set by the caller).</summary>
    public JsonObject NewNode()
    {
        var node = new JsonObject { ["name"] = Name, ["template"] = Template };
        if (Extra.Length > 0)
            foreach (var (key, value) in JsonNode.Parse(Extra)!.AsObject()) node[key] = value?.DeepClone();
        return node;
    }
}
