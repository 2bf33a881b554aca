/*
 * Checks that templates survive the trip between JSON text and scene tree in both directions. Doll
 * is a template, and Level places an instance of it with overrides; Fixture stores both in a
 * temporary content folder, TemplateLibrary.Load builds trees from them, and TemplateWriter.Write
 * turns a tree back into text, given a file name and a function that looks up templates. The tests
 * go from text to text, from text to values, from an edited or hand-built tree to text and back,
 * and finally through trees the writer must refuse.
 */
using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Tests.Content;

/// <summary>
/// Both constants must stay exactly in the form the writer produces, including key order,
/// indentation, short arrays on one line and the newline that the blank last line leaves at the
/// end. Fields that keep their default are left out, so adding "to": 1 to Goal's span would still
/// read correctly but fail the text comparison.
/// </summary>
public class TemplateRoundTripTests
{
    // A template with references inside it and two components of one type.
    private const string Doll = """
        {
          "name": "Doll",
          "components": [
            {
              "type": "ContentLinks",
              "point": { "ref": "Hips/Head", "component": "Transform" },
              "points": [
                { "ref": "Hips", "component": "Transform" },
                { "ref": "Hips/Head", "component": "Transform" }
              ]
            }
          ],
          "children": [
            {
              "name": "Hips",
              "position": [0, 1, 0],
              "components": [
                {
                  "type": "ContentProbe",
                  "count": 5
                },
                {
                  "type": "ContentProbe",
                  "label": "second"
                }
              ],
              "children": [
                {
                  "name": "Head",
                  "position": [0, 0.5, 0],
                  "components": [
                    {
                      "type": "ContentBox"
                    }
                  ]
                }
              ]
            }
          ]
        }

        """;

    // An instance of Doll with overrides (one of them refers outside the instance), a reference from
    // the outer file into the instance, and a component that holds every kind of value.
    private const string Level = """
        {
          "name": "Level01",
          "components": [
            {
              "type": "ContentLinks",
              "target": { "ref": "Player/Doll" },
              "point": { "ref": "Player/Doll/Hips/Head", "component": "Transform" },
              "probe": { "ref": "Player/Doll/Hips", "component": "ContentProbe", "index": 1 }
            }
          ],
          "children": [
            {
              "name": "Player",
              "tag": "Player",
              "layer": 3,
              "children": [
                {
                  "name": "Doll",
                  "template": "Ragdolls/Doll",
                  "position": [-2, 0, 0],
                  "rotation": [0, 90, 0],
                  "overrides": {
                    "ContentLinks": {
                      "target": { "ref": "Goal" }
                    },
                    "Hips:Transform": {
                      "rotation": [10, 0, 0]
                    },
                    "Hips:ContentProbe[1]": {
                      "enabled": false,
                      "speed": 2.25
                    },
                    "Hips/Head:SceneObject": {
                      "active": false
                    }
                  }
                }
              ]
            },
            {
              "name": "Goal",
              "active": false,
              "position": [3, 0.25, 0],
              "scale": [2, 2, 2],
              "components": [
                {
                  "type": "ContentProbe",
                  "enabled": false,
                  "flag": true,
                  "count": -4,
                  "big": 9007199254740993,
                  "small": 255,
                  "speed": 0.1,
                  "precise": 0.30000000000000004,
                  "label": "ゴール \"quoted\"",
                  "nothing": "set",
                  "mode": "Run",
                  "v2": [1, 2],
                  "v3": [0, 0, 0],
                  "v4": [1, 2, 3, 4],
                  "q": [0, 0.70710677, 0, 0.70710677],
                  "tint": [1, 0.5, 0.25, 0.75],
                  "numbers": [1, 2, 3],
                  "words": ["a", "b"],
                  "span": {
                    "from": 0.5,
                    "marks": [7]
                  },
                  "spans": [
                    {
                      "to": 2
                    },
                    null
                  ],
                  "pair": {
                    "a": 1,
                    "b": [0.5, 0]
                  },
                  "maybe": 4,
                  "hidden": 8,
                  "asset": "Assets/Thing",
                  "limit": 12.5
                },
                {
                  "type": "ContentLinks",
                  "probes": [
                    { "ref": "Goal", "component": "ContentProbe" },
                    null
                  ],
                  "set": {
                    "end": { "ref": "", "component": "Transform" }
                  }
                }
              ]
            }
          ]
        }

        """;

    /// <summary>
    /// The two files belong together, because Level has an instance that names Ragdolls/Doll. Each
    /// call makes a new folder that the caller owns and must dispose, so a test may overwrite a
    /// file without disturbing the others.
    /// </summary>
    private static TempContent Fixture() => new TempContent().With("Ragdolls/Doll", Doll).With("Levels/Level01", Level);

    [Fact]
    public void CanonicalFiles_ReadAndWriteBackByteForByte()
    {
        using var content = Fixture();
        var library = new TemplateLibrary(content.Root);
        // The writer receives library.Load because an instance is stored as its differences from
        // its template, and it needs that template to find them. The path with ".json" added is
        // the name it puts in front of its error messages.
        foreach (var (path, text) in new[] { ("Ragdolls/Doll", Doll), ("Levels/Level01", Level) })
            Assert.Equal(text, TemplateWriter.Write(library.Load(path)!, path + ".json", library.Load));
    }

    [Fact]
    public void Read_BuildsTheTreeWithItsValuesReferencesAndInstances()
    {
        using var content = Fixture();
        var level = new TemplateLibrary(content.Root).Load("Levels/Level01")!;

        var doll = level.Transform.Find("Player/Doll")!.SceneObject;
        // The expected value borrows the overrides from the loaded object, so this line pins the
        // template path, and the next one looks into the overrides themselves.
        Assert.Equal(new TemplateSource("Ragdolls/Doll", doll.TemplateSource!.Overrides), doll.TemplateSource);
        Assert.True(doll.TemplateSource.Overrides!.ContainsKey("Hips:ContentProbe[1]"));
        // The instance's own position sits on the root of the doll. Hips keeps [0, 1, 0] from the
        // template, since its override sets only the rotation: an override replaces the keys it
        // names and leaves the rest.
        Assert.Equal(new Vector3(-2, 0, 0), doll.Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 1, 0), doll.Transform.Find("Hips")!.LocalPosition);
        var head = doll.Transform.Find("Hips/Head")!;
        Assert.False(head.SceneObject.ActiveSelf);

        // Inside the instance, its own references point at the instance's objects, not the template's.
        var dollLinks = doll.GetComponent<ContentLinks>()!;
        Assert.Same(head, dollLinks.point);
        Assert.Equal([doll.Transform.Find("Hips")!, head], dollLinks.points);
        // This reference comes from an override in the level file, so "Goal" is looked up from the
        // level's root. The doll's own references above start at the doll's root instead.
        Assert.Same(level.Transform.Find("Goal")!.SceneObject, dollLinks.target);

        var probes = doll.Transform.Find("Hips")!.SceneObject.GetComponents<ContentProbe>();
        // Count 5 comes from the template, while 1.5 is the default speed, which neither file
        // mentions. The override meant for the second probe must not leak into this one.
        Assert.Equal((5, true, 1.5f), (probes[0].count, probes[0].Enabled, probes[0].speed));
        // The index in "Hips:ContentProbe[1]" counts from zero among components of that type. The
        // label comes from the template, the other two values from the override.
        Assert.Equal(("second", false, 2.25f), (probes[1].label, probes[1].Enabled, probes[1].speed));

        var rootLinks = level.GetComponent<ContentLinks>()!;
        Assert.Same(doll, rootLinks.target);
        Assert.Same(head, rootLinks.point);
        // The "index": 1 in the reference selects the second of the two probes on Hips.
        Assert.Same(probes[1], rootLinks.probe);

        var goal = level.Transform.Find("Goal")!.SceneObject;
        var probe = goal.GetComponent<ContentProbe>()!;
        Assert.False(goal.ActiveSelf);
        Assert.False(probe.Enabled);
        Assert.Equal(("Player", 3), (level.Transform.Find("Player")!.SceneObject.Tag, level.Transform.Find("Player")!.SceneObject.Layer));
        // 9007199254740993 is 2^53 + 1, which a double can't hold; reading it through one would
        // give ...992. Likewise 0.30000000000000004 differs from 0.3 only at double precision, so
        // neither value may pass through a narrower type.
        Assert.Equal((true, -4, 9007199254740993L, (byte)255, 0.1f, 0.30000000000000004), (probe.flag, probe.count, probe.big, probe.small, probe.speed, probe.precise));
        Assert.Equal(("ゴール \"quoted\"", "set", ContentMode.Run), (probe.label, probe.nothing, probe.mode));
        Assert.Equal(new Quaternion(0, 0.70710677f, 0, 0.70710677f), probe.q);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), probe.tint);
        Assert.Equal([1, 2, 3], probe.numbers);
        Assert.Equal(["a", "b"], probe.words);
        // The file gives "from" and "marks" but no "to", which therefore keeps its default of 1.
        Assert.Equal((0.5f, 1f, 7), (probe.span.from, probe.span.to, Assert.Single(probe.span.marks)));
        Assert.Equal(2f, probe.spans[0]!.to);
        Assert.Null(probe.spans[1]);
        Assert.Equal((1, new Vector2(0.5f, 0)), (probe.pair.a, probe.pair.b));
        Assert.Equal((4f, 8, "Assets/Thing", 12.5f), (probe.maybe, probe.Hidden, probe.asset!.Path, probe.limit));
        var goalLinks = goal.GetComponent<ContentLinks>()!;
        Assert.Same(probe, goalLinks.probes[0]);
        // An empty "ref" means the root of the file, here the level, and not Goal, the object that
        // holds the component.
        Assert.Same(level.Transform, goalLinks.set.end);
    }

    [Fact]
    public void Write_KeepsChangesMadeToAnInstanceAsOverrides()
    {
        using var content = Fixture();
        var library = new TemplateLibrary(content.Root);
        var level = library.Load("Levels/Level01")!;
        var doll = level.Transform.Find("Player/Doll")!;
        doll.Find("Hips")!.SceneObject.GetComponents<ContentProbe>()[0].count = 9;
        // Removing one element makes the whole list an override: the text expected below holds the
        // full remaining list, not a note of what was removed. Its one reference is now spelled
        // from the level's root, as "Player/Doll/Hips/Head".
        doll.SceneObject.GetComponent<ContentLinks>()!.points.RemoveAt(0);
        doll.Find("Hips/Head")!.LocalScale = new Vector3(3, 3, 3);

        var text = TemplateWriter.Write(level, "Levels/Level01.json", library.Load);

        // The new values join the overrides that were there: "points" goes under the existing
        // "target", and the first probe gets a key without an index, placed after
        // "Hips:Transform". Leading spaces count, as they mirror the nesting in the file.
        Assert.Contains("""
                    "ContentLinks": {
                      "target": { "ref": "Goal" },
                      "points": [
                        { "ref": "Player/Doll/Hips/Head", "component": "Transform" }
                      ]
                    },
                    "Hips:Transform": {
                      "rotation": [10, 0, 0]
                    },
                    "Hips:ContentProbe": {
                      "count": 9
                    },
        """, text);
        // Only the scale is stored for Head; its position still equals the template's and so is no
        // override.
        Assert.Contains("""
                    "Hips/Head:Transform": {
                      "scale": [3, 3, 3]
                    }
        """, text);
        // And the rewritten file reads back to the same tree.
        content.With("Levels/Level01", text);
        // A new library reads the rewritten file, so the result owes nothing to the trees loaded
        // before the edit.
        var again = new TemplateLibrary(content.Root);
        Assert.Equal(text, TemplateWriter.Write(again.Load("Levels/Level01")!, "Levels/Level01.json", again.Load));
    }

    [Fact]
    public void Write_OfATreeBuiltInCode_ReadsBackToTheSameValues()
    {
        ContentFixtures.EnsureRegistered();
        var root = new SceneObject("Built");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalRotation = Rotations.FromEuler(12.5f, 200f, -30f);
        var probe = child.AddComponent<ContentProbe>();
        // These values are easily lost in text: a negative zero, the smallest and the largest
        // float, and a label with a tab, a line break and a control character that JSON must
        // escape.
        probe.speed = -0f;
        probe.limit = float.Epsilon;
        probe.v3 = new Vector3(1e-7f, float.MaxValue, -0.333f);
        probe.label = "tab\tnew\nline \u0001 ✓";
        probe.spans = [new ContentSpan { marks = [1, 2] }];
        var links = root.AddComponent<ContentLinks>();
        links.probe = probe;
        links.target = child;

        // The lookup may return null for any path, because this tree has no instances.
        var text = TemplateWriter.Write(root, "Built.json", _ => null);
        var read = TemplateReader.Read(text, "Built.json", _ => null);

        var readChild = read.Transform.Find("Child")!;
        var readProbe = readChild.SceneObject.GetComponent<ContentProbe>()!;
        // Files store a rotation as three angles, so the quaternion may come back slightly
        // changed. It may also come back with all signs flipped, which is the same rotation; hence
        // a dot product near 1 or near -1 passes.
        Assert.True(Quaternion.Dot(child.Transform.LocalRotation, readChild.LocalRotation) is > 0.999999f or < -0.999999f);
        // Equality can't tell -0 from 0, so the sign is tested by itself.
        Assert.True(float.IsNegative(readProbe.speed));
        Assert.Equal((float.Epsilon, probe.v3, probe.label), (readProbe.limit, readProbe.v3, readProbe.label));
        Assert.Equal([1, 2], readProbe.spans[0]!.marks);
        Assert.Same(readProbe, read.GetComponent<ContentLinks>()!.probe);
        Assert.Same(readChild.SceneObject, read.GetComponent<ContentLinks>()!.target);
        Assert.Equal(text, TemplateWriter.Write(read, "Built.json", _ => null));
    }

    /// <summary>
    /// Each row has a label for the failure output, an action that spoils an otherwise empty root,
    /// and the start of the expected error.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, string> WriteErrors => new()
    {
        {
            "reference outside the tree",
            root => root.AddComponent<ContentLinks>().target = new SceneObject("Elsewhere"),
            "Out.json: Out (ContentLinks).target: 'Elsewhere' is not part of this template; only objects of the same file can be referenced"
        },
        {
            "ambiguous path",
            root =>
            {
                // Two siblings share the name, so the path "Twin" fits both and a reader could not
                // tell which one was meant.
                new SceneObject("Twin").Transform.SetParent(root.Transform);
                var second = new SceneObject("Twin");
                second.Transform.SetParent(root.Transform);
                root.AddComponent<ContentLinks>().target = second;
            },
            "Out.json: Out (ContentLinks).target: the path 'Twin' is ambiguous"
        },
        {
            "asset without a path",
            root => root.AddComponent<ContentProbe>().unloadable = new ContentUnloadable(),
            "Out.json: Out (ContentProbe).unloadable: no asset loader is registered for ContentUnloadable"
        },
        {
            "ambiguous type name",
            root => root.AddComponent<TwinA.ContentTwin>(),
            "Out.json: Out (ContentTwin): cannot store Ragdrag.Platform.Tests.Content.TwinA.ContentTwin: component type name 'ContentTwin' is ambiguous"
        },
    };

    [Theory]
    [MemberData(nameof(WriteErrors))]
    public void Write_RefusesWhatCannotBeStored(string why, Action<SceneObject> build, string message)
    {
        // The names "Out" and "Out.json" are repeated in the expected messages and must change
        // together with them.
        var root = new SceneObject("Out");
        build(root);
        var e = Assert.Throws<ContentException>(() => TemplateWriter.Write(root, "Out.json", _ => null));
        // Assert.True is used so that the row's label and the full actual message appear when the
        // check fails.
        Assert.True(e.Message.StartsWith(message, StringComparison.Ordinal), $"{why}: {e.Message}");
    }

    [Fact]
    public void Write_RefusesAnInstanceWhoseShapeNoLongerMatchesItsTemplate()
    {
        using var content = Fixture();
        var library = new TemplateLibrary(content.Root);
        var level = library.Load("Levels/Level01")!;
        // Overrides can change values on components the template has, but can't express an added
        // one. The same level without this line writes back normally, so the extra ContentBox
        // alone causes the refusal.
        level.Transform.Find("Player/Doll/Hips")!.SceneObject.AddComponent<ContentBox>();

        var e = Assert.Throws<ContentException>(() => TemplateWriter.Write(level, "Levels/Level01.json", library.Load));
        Assert.Equal("Levels/Level01.json: Level01/Player/Doll/Hips: this instance of 'Ragdolls/Doll' no longer matches the template: "
                     + "its components (ContentProbe, ContentProbe, ContentBox) differ from the template's (ContentProbe, ContentProbe); "
                     + "instances keep their template's objects and components, so change the template instead", e.Message);
    }
}
