/*
 * Checks how component classes map to the type names written in template JSON, by sending small
 * objects through TemplateReader and TemplateWriter and by looking at the rows
 * ContentTypeRegistry.TableOf gives for an assembly. ContentRenamed has a stored name that differs
 * from its class name, while PrivateNested has no row in the table. A class without a row cannot
 * be stored, yet it can still be added to an object and cloned.
 */
using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Tests.Content;

/// <summary>Was stored as ContentRenamedBefore before its class was renamed: files keep that name.</summary>
[ContentName("ContentRenamedBefore")]
public sealed class ContentRenamed : Component
{
    public int value;
}

/// <summary>The names content gives component classes come from the build-time tables, not from a scan.</summary>
public class ContentTypeContractTests
{
    /// <summary>
    /// The tests need this class to have no row in its assembly's table, as the last one asserts;
    /// with a row, the refusal and clone tests would no longer show anything.
    /// </summary>
    private sealed class PrivateNested : Component;

    private static SceneObject Read(string json) => TemplateReader.Read(json, "T.json", _ => null);

    [Fact]
    public void A_renamed_class_reads_and_writes_its_stored_name_and_not_its_class_name()
    {
        var read = Read("""{ "name": "R", "components": [ { "type": "ContentRenamedBefore", "value": 3 } ] }""");
        Assert.Equal(3, read.GetComponent<ContentRenamed>()!.value);
        Assert.Contains("\"type\": \"ContentRenamedBefore\"", TemplateWriter.Write(read, "T.json", _ => null), StringComparison.Ordinal);

        // The stored name replaces the class name and is not an extra alias, so the current class
        // name must fail as unknown.
        var e = Assert.Throws<ContentException>(() => Read("""{ "name": "R", "components": [ { "type": "ContentRenamed" } ] }"""));
        Assert.Contains("unknown component type 'ContentRenamed'", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_class_content_cannot_name_is_refused_by_the_writer_with_the_reason()
    {
        var root = new SceneObject("Out");
        root.AddComponent<PrivateNested>();
        var e = Assert.Throws<ContentException>(() => TemplateWriter.Write(root, "Out.json", _ => null));
        Assert.Contains("cannot store Ragdrag.Platform.Tests.Content.ContentTypeContractTests+PrivateNested: content can only name", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_class_outside_every_table_is_still_created_and_cloned_by_its_constructor()
    {
        var root = new SceneObject("Out");
        root.AddComponent<PrivateNested>();
        Assert.NotNull(SceneObjectCloner.Clone(root).GetComponent<PrivateNested>());
    }

    [Fact]
    public void The_tables_give_each_class_its_constructor_and_none_to_abstract_ones()
    {
        var table = ContentTypeRegistry.TableOf(typeof(Component).Assembly);
        var transform = Assert.Single(table, r => r.Type == typeof(Transform));
        Assert.Equal("Transform", transform.Name);
        // Assert.Single proves that Behaviour still has a row; only its Create is null, because an
        // abstract class cannot be constructed.
        Assert.Null(Assert.Single(table, r => r.Type == typeof(Behaviour)).Create);

        var renamed = Assert.Single(ContentTypeRegistry.TableOf(typeof(ContentRenamed).Assembly), r => r.Type == typeof(ContentRenamed));
        Assert.IsType<ContentRenamed>(renamed.Create!());
        Assert.DoesNotContain(ContentTypeRegistry.TableOf(typeof(ContentRenamed).Assembly), r => r.Type == typeof(PrivateNested));
    }
}
