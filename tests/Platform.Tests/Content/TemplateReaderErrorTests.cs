/*
 * Feeds malformed template files to TemplateLibrary.Load and pins the wording of the
 * ContentException that comes back, since that text is how the writer of a level finds the
 * mistake. Cases holds pairs of bad JSON and expected error; the theory
 * Read_NamesTheFileAndTheFieldPath stores each JSON as Levels/Bad beside a good Ragdolls/Doll,
 * loads it and compares the start of the message. Two facts cover what a single bad file can't
 * show: an infinite joint limit that must load, and a cycle that runs through two files. Every
 * test builds its own TempContent and its own library, so no test depends on another.
 */
using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Tests.Content;

/// <summary>
/// The messages follow one layout: file, then the object's path by names, then the key's path
/// inside the JSON, then the problem. In "Levels/Bad.json: R/C: children[2].components[0].type:
/// ..." C is the third child of R, so its zero-based index is 2. An object without a name shows as
/// "(unnamed)", but an unnamed instance goes by the last segment of its template path, so
/// "../Secret" gives R/Secret. When the file as a whole is unusable, as with broken JSON or an
/// array at the top, the object part is left out.
/// </summary>
public class TemplateReaderErrorTests
{
    /// <summary>
    /// The template behind the instance cases. Its shape decides which error they give: Hips exists
    /// and has exactly one ContentProbe, so "Hips:ContentProbe" is found and only its field "cnt"
    /// is wrong, "Hips:ContentProbe[1]" points one past the last probe, and "Nope:ContentProbe"
    /// names no object. With a second probe on Hips, the [1] case would become a valid override and
    /// stop throwing.
    /// </summary>
    private const string Doll = """{ "name": "Doll", "children": [ { "name": "Hips", "components": [ { "type": "ContentProbe" } ] } ] }""";

    /// <summary>Each case: the text of Levels/Bad.json and the start of the error it must give.</summary>
    public static TheoryData<string, string> Cases => new()
    {
        // Unknown or unusable types.
        {
            """{ "name": "R", "children": [ { "name": "A" }, { "name": "B" }, { "name": "C", "components": [ { "type": "NoSuchThing" } ] } ] }""",
            "Levels/Bad.json: R/C: children[2].components[0].type: unknown component type 'NoSuchThing'"
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentTwin" } ] }""",
            "Levels/Bad.json: R: components[0].type: component type name 'ContentTwin' is ambiguous: Ragdrag.Platform.Tests.Content.Twin"
        },
        {
            """{ "name": "R", "components": [ { "type": "Behaviour" } ] }""",
            "Levels/Bad.json: R: components[0].type: component type 'Behaviour' is abstract; name a concrete type"
        },
        {
            """{ "name": "R", "components": [ { "type": "Transform" } ] }""",
            "Levels/Bad.json: R: components[0].type: every object has its transform"
        },
        {
            """{ "name": "R", "components": [ { "size": [1, 1, 1] } ] }""",
            "Levels/Bad.json: R: components[0]: missing \"type\""
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentClash", "type2": 1 } ] }""",
            "Levels/Bad.json: R: components[0] (ContentClash): ContentClash has a stored field 'type', which clashes with the key of the format"
        },
        // Unknown keys and fields.
        {
            """{ "name": "R", "children": [ { "name": "A" }, { "name": "B", "components": [ { "type": "ContentBox", "sise": [1, 1, 1] } ] } ] }""",
            "Levels/Bad.json: R/B: children[1].components[0] (ContentBox).sise: unknown field (ContentBox has: size)"
        },
        {
            """{ "name": "R", "colour": [1, 0, 0, 1] }""",
            "Levels/Bad.json: R: colour: unknown key (a scene object takes name, active, tag"
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentBox", "enabled": false } ] }""",
            "Levels/Bad.json: R: components[0] (ContentBox).enabled: ContentBox has no enabled flag"
        },
        {
            """{ "name": "R", "name": "S" }""",
            "Levels/Bad.json: S: name: the key is given twice"
        },
        {
            """{ "children": [] }""",
            "Levels/Bad.json: (unnamed): missing \"name\""
        },
        // Values of the wrong shape.
        {
            """{ "name": "R", "children": [ { "name": "A" }, { "name": "B" }, { "name": "C", "components": [ { "type": "ContentBox", "size": [1, 2] } ] } ] }""",
            "Levels/Bad.json: R/C: children[2].components[0] (ContentBox).size: expected an array of 3 numbers, found an array [1, 2]"
        },
        {
            """{ "name": "R", "position": [0, "up", 0] }""",
            "Levels/Bad.json: R: position: expected an array of 3 numbers"
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentProbe", "tint": [1, 1, 1] } ] }""",
            "Levels/Bad.json: R: components[0] (ContentProbe).tint: expected an array of 4 numbers [r, g, b, a]"
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentProbe", "small": 256 } ] }""",
            "Levels/Bad.json: R: components[0] (ContentProbe).small: expected an integer from 0 to 255, found 256"
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentProbe", "count": null } ] }""",
            "Levels/Bad.json: R: components[0] (ContentProbe).count: expected a number, found null"
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentProbe", "mode": "Sprint" } ] }""",
            "Levels/Bad.json: R: components[0] (ContentProbe).mode: expected one of Idle, Walk, Run, found \"Sprint\""
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentProbe", "speed": 1e39 } ] }""",
            "Levels/Bad.json: R: components[0] (ContentProbe).speed: 1e39 is out of range for a 32-bit float"
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentProbe", "spans": [ { "to": "far" } ] } ] }""",
            "Levels/Bad.json: R: components[0] (ContentProbe).spans[0].to: expected a number, found \"far\""
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentProbe", "span": { "length": 1 } } ] }""",
            "Levels/Bad.json: R: components[0] (ContentProbe).span.length: unknown field (ContentSpan has: from, to, marks)"
        },
        {
            """{ "name": "R", "layer": 32 }""",
            "Levels/Bad.json: R: layer: expected a layer number from 0 to 31, found 32"
        },
        {
            """{ "name": "R", "children": { "name": "A" } }""",
            "Levels/Bad.json: R: children: expected an array of scene objects"
        },
        // Assets.
        {
            """{ "name": "R", "components": [ { "type": "ContentProbe", "unloadable": "Things/A" } ] }""",
            "Levels/Bad.json: R: components[0] (ContentProbe).unloadable: no asset loader is registered for ContentUnloadable"
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentProbe", "asset": "Elsewhere/Thing" } ] }""",
            "Levels/Bad.json: R: components[0] (ContentProbe).asset: no ContentAsset at resource path 'Elsewhere/Thing'"
        },
        // References.
        {
            """{ "name": "R", "components": [ { "type": "ContentLinks", "target": { "ref": "Mover/C" } } ], "children": [ { "name": "Mover" } ] }""",
            "Levels/Bad.json: R: components[0] (ContentLinks).target: broken reference: no object at 'Mover/C'"
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentLinks", "probe": { "ref": "", "component": "ContentProbe" } } ] }""",
            "Levels/Bad.json: R: components[0] (ContentLinks).probe: broken reference: no ContentProbe on ''"
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentLinks", "probe": { "ref": "", "component": "Transform" } } ] }""",
            "Levels/Bad.json: R: components[0] (ContentLinks).probe: expected a ContentProbe, but the reference names a Transform"
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentLinks", "point": { "ref": "" } } ] }""",
            "Levels/Bad.json: R: components[0] (ContentLinks).point: a Transform field needs \"component\" in its reference"
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentLinks", "set": { "end": "Hips" } } ] }""",
            "Levels/Bad.json: R: components[0] (ContentLinks).set.end: expected a reference { \"ref\": \"Path/From/Root\""
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentLinks", "point": { "ref": "", "component": "Transform", "path": "x" } } ] }""",
            "Levels/Bad.json: R: components[0] (ContentLinks).point.path: unknown key in a reference"
        },
        // Instances.
        {
            """{ "name": "R", "children": [ { "name": "D", "template": "Ragdolls/Nope" } ] }""",
            "Levels/Bad.json: R/D: children[0].template: missing template 'Ragdolls/Nope' (no Ragdolls/Nope.json under the content root)"
        },
        {
            """{ "name": "R", "children": [ { "template": "../Secret" } ] }""",
            "Levels/Bad.json: R/Secret: children[0].template: invalid template path '../Secret': the path must not contain \"..\" segments"
        },
        {
            """{ "name": "R", "children": [ { "template": "Levels/Bad" } ] }""",
            "Levels/Bad.json: R/Bad: children[0].template: template cycle: Levels/Bad → Levels/Bad"
        },
        {
            """{ "name": "R", "children": [ { "template": "Ragdolls/Doll", "components": [] } ] }""",
            "Levels/Bad.json: R/Doll: children[0]: an instance takes no components or children"
        },
        {
            """{ "name": "R", "children": [ { "template": "Ragdolls/Doll", "overrides": { "Nope:ContentProbe": { "count": 1 } } } ] }""",
            "Levels/Bad.json: R/Doll: children[0].overrides[\"Nope:ContentProbe\"]: no object 'Nope' in template 'Ragdolls/Doll'"
        },
        {
            """{ "name": "R", "children": [ { "template": "Ragdolls/Doll", "overrides": { "Hips:ContentProbe[1]": { "count": 1 } } } ] }""",
            "Levels/Bad.json: R/Doll: children[0].overrides[\"Hips:ContentProbe[1]\"]: no ContentProbe[1] on 'Hips' in template 'Ragdolls/Doll'"
        },
        {
            """{ "name": "R", "children": [ { "template": "Ragdolls/Doll", "overrides": { "Hips:ContentProbe": { "cnt": 1 } } } ] }""",
            "Levels/Bad.json: R/Doll/Hips: children[0].overrides[\"Hips:ContentProbe\"].cnt: unknown field (ContentProbe has: flag, count,"
        },
        {
            """{ "name": "R", "children": [ { "template": "Ragdolls/Doll", "overrides": { "Hips:Transform": { "size": [1, 1, 1] } } } ] }""",
            "Levels/Bad.json: R/Doll: children[0].overrides[\"Hips:Transform\"].size: unknown key (Transform overrides take position, rotation, scale)"
        },
        {
            """{ "name": "R", "children": [ { "template": "Ragdolls/Doll", "overrides": { "Transform": { "position": [1, 1, 1] } } } ] }""",
            "Levels/Bad.json: R/Doll: children[0].overrides[\"Transform\"]: set the instance's own active, tag, layer, position, rotation and scale on the instance itself"
        },
        {
            """{ "name": "R", "overrides": {} }""",
            "Levels/Bad.json: R: overrides: overrides belong to an instance"
        },
        // Not JSON at all, or JSON the author command could not keep.
        {
            "{ \"name\": \"R\",\n  oops }",
            "Levels/Bad.json: not valid JSON: line 2, column 3"
        },
        {
            """{ "name": "R" } // the root""",
            "Levels/Bad.json: not valid JSON: line 1"
        },
        {
            """[ { "name": "R" } ]""",
            "Levels/Bad.json: expected an object describing a scene object, found an array"
        },
        // Non-finite values where they would reach a transform, a body or a joint.
        {
            """{ "name": "R", "children": [ { "name": "A", "position": ["NaN", 1, 0] } ] }""",
            "Levels/Bad.json: R/A: children[0].position: expected an array of 3 finite numbers, found an array [\"NaN\", 1, 0]"
        },
        {
            """{ "name": "R", "rotation": [0, "Infinity", 0] }""",
            "Levels/Bad.json: R: rotation: expected an array of 3 finite numbers"
        },
        {
            """{ "name": "R", "children": [ { "template": "Ragdolls/Doll", "overrides": { "Hips:Transform": { "scale": [1, "-Infinity", 1] } } } ] }""",
            "Levels/Bad.json: R/Doll: children[0].overrides[\"Hips:Transform\"].scale: expected an array of 3 finite numbers"
        },
        {
            """{ "name": "R", "components": [ { "type": "Rigidbody", "mass": "NaN" } ] }""",
            "Levels/Bad.json: R: components[0] (Rigidbody).mass: expected a finite number, found \"NaN\""
        },
        {
            """{ "name": "R", "components": [ { "type": "BoxCollider", "center": [0, "Infinity", 0] } ] }""",
            "Levels/Bad.json: R: components[0] (BoxCollider).center: expected an array of 3 finite numbers"
        },
        {
            """{ "name": "R", "components": [ { "type": "Rigidbody" }, { "type": "ConfigurableJoint", "breakForce": "NaN" } ] }""",
            "Levels/Bad.json: R: components[1] (ConfigurableJoint).breakForce: expected a finite number, found \"NaN\" (only \"Infinity\" may stand for no limit here)"
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentProbe", "speed": "NaN" } ] }""",
            "Levels/Bad.json: R: components[0] (ContentProbe).speed: expected a finite number, found \"NaN\""
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentProbe", "spans": [ { "to": "-Infinity" } ] } ] }""",
            "Levels/Bad.json: R: components[0] (ContentProbe).spans[0].to: expected a finite number, found \"-Infinity\""
        },
        {
            """{ "name": "R", "components": [ { "type": "ContentProbe", "limit": "Infinity" } ] }""",
            "Levels/Bad.json: R: components[0] (ContentProbe).limit: expected a finite number, found \"Infinity\""
        },
        // Numbers outside the range of their field, or sizes and distances no level has.
        {
            """{ "name": "R", "components": [ { "type": "ContentProbe", "share": 1.5 } ] }""",
            "Levels/Bad.json: R: components[0] (ContentProbe).share: expected a number from -1 to 1, found 1.5"
        },
        {
            """{ "name": "R", "children": [ { "name": "A", "scale": [9, 1e15, 3] } ] }""",
            "Levels/Bad.json: R/A: children[0].scale: expected numbers from -1000 to 1000, found an array [9, 1e15, 3]"
        },
        {
            """{ "name": "R", "position": [0, -20000, 0] }""",
            "Levels/Bad.json: R: position: expected numbers from -10000 to 10000, found an array [0, -20000, 0]"
        },
        {
            """{ "name": "R", "components": [ { "type": "BoxCollider", "size": [1, 1e12, 1] } ] }""",
            "Levels/Bad.json: R: components[0] (BoxCollider).size: expected numbers from -10000 to 10000"
        },
        {
            """{ "name": "R", "components": [ { "type": "CapsuleCollider", "height": 1e30 } ] }""",
            "Levels/Bad.json: R: components[0] (CapsuleCollider).height: expected a number from -10000 to 10000, found 1e30"
        },
    };

    /// <summary>
    /// The accepting side of the non-finite cases. Whether "Infinity" is allowed depends on the
    /// field: a joint's breakForce takes it, while ContentProbe.limit and a collider's center
    /// refuse it, and "NaN" is refused even for breakForce. A change that bans or admits non-finite
    /// numbers everywhere breaks either this test or those cases.
    /// </summary>
    [Fact]
    public void Read_KeepsInfinityWhereItMeansNoLimit()
    {
        // Infinity is written as a string because JSON has no number literal for it. breakTorque
        // gets a plain 5 next to it, so the test also shows that the two limits are read
        // separately and that the string form in one field doesn't disturb an ordinary number in
        // the other.
        using var content = new TempContent().With("Levels/Good", """
            { "name": "R", "components": [
              { "type": "Rigidbody" },
              { "type": "ConfigurableJoint", "breakForce": "Infinity", "breakTorque": 5 } ] }
            """);
        // Load takes the path below the content root, with forward slashes and without ".json". It
        // can also return null instead of throwing, and the "!" only silences the compiler, so a
        // null here would show up as a NullReferenceException on the next line and not as a failed
        // assertion.
        var root = new TemplateLibrary(content.Root).Load("Levels/Good")!;
        var joint = root.GetComponent<Ragdrag.Platform.Physics.ConfigurableJoint>()!;
        // Both limits are compared as one tuple, so a failure prints the two values together.
        // Exact equality is fine here: positive infinity equals itself and 5 has an exact float
        // form.
        Assert.Equal((float.PositiveInfinity, 5f), (joint.breakForce, joint.breakTorque));
    }

    /// <summary>
    /// Runs once for each pair in Cases. Several pairs sit just past a limit, so they pin the limit
    /// itself: "small" 256 where 255 is the highest, layer 32 where 31 is, and 1e39 where a 32-bit
    /// float ends near 3.4e38. To add a pair, write its message from "Levels/Bad.json" onwards, as
    /// each bad text is stored under that one path.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Read_NamesTheFileAndTheFieldPath(string json, string message)
    {
        // Ragdolls/Doll is stored for each case, though only the instance cases name it. The path
        // Levels/Bad is part of the test data: the messages start with it, and the self-cycle case
        // has a child whose template is "Levels/Bad", which closes a loop only because the file
        // itself lives there. Renaming it here means changing Cases as well.
        using var content = new TempContent().With("Ragdolls/Doll", Doll).With("Levels/Bad", json);
        // Assert.Throws accepts exactly ContentException, not a derived or different type. JSON
        // syntax errors, missing assets and broken references must therefore all reach the caller
        // as this one type, and must do so during Load, not later when the tree is used.
        var e = Assert.Throws<ContentException>(() => new TemplateLibrary(content.Root).Load("Levels/Bad"));
        // Only the start is compared, so a pair may stop before a part that is free to change.
        // "unknown key (a scene object takes name, active, tag" ends in the middle of the list,
        // and a further key at its end would not break the test. The file, the object and the key
        // path are always covered, because they come first.
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// The table's own cycle case has a file that names itself. Here the loop needs two files,
    /// which shows that the chain of open templates is carried from one file into the next and that
    /// the error belongs to the inner file.
    /// </summary>
    [Fact]
    public void Read_ReportsACycleThroughSeveralTemplatesAtTheFileThatClosesIt()
    {
        // Loading A meets an instance of B, and loading B meets an instance of A, which is still
        // being read. Pad stands before that instance only to move it to children[1]; in A the
        // instance is children[0], so the index in the message tells which of the two files it was
        // taken from.
        using var content = new TempContent()
            .With("Cycle/A", """{ "name": "A", "children": [ { "template": "Cycle/B" } ] }""")
            .With("Cycle/B", """{ "name": "B", "children": [ { "name": "Pad" }, { "template": "Cycle/A" } ] }""");
        var e = Assert.Throws<ContentException>(() => new TemplateLibrary(content.Root).Load("Cycle/A"));
        // The whole message is compared here, not just its start. Although Cycle/A was asked for,
        // the error names Cycle/B.json, and the object path begins again at that file's root: B,
        // then the unnamed instance, called A after its template. The chain runs from the template
        // first loaded to the one that repeats, so A appears at both ends.
        Assert.Equal("Cycle/B.json: B/A: children[1].template: template cycle: Cycle/A → Cycle/B → Cycle/A", e.Message);
    }
}
