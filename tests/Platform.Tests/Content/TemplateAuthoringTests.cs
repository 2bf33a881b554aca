/*
 * Exercises TemplateAuthoring.Run, which loads the templates below a content root, applies
 * validate hooks and registered steps, and compares the result with the canonical text of each
 * file. It returns the files that differ and rewrites them only when write is true, so a run with
 * write set to false serves as a check. The tests cover formatting, the order of templates and
 * their instances, and how failures in hooks and steps are reported.
 */
using Ragdrag.Platform.Content;

namespace Ragdrag.Platform.Tests.Content;

public class TemplateAuthoringTests
{
    private static readonly Logger quiet = new() { WriteToConsole = false };

    [Fact]
    public void Run_RewritesFilesThatAreNotCanonicalOnlyWhenAskedTo()
    {
        // Differs from the canonical text in key order, layout and values equal to the defaults.
        // Active, the zero position, enabled, the "Untagged" tag and the count of 3 all vanish,
        // while label and rotation stay because they differ from theirs.
        const string untidy = """
            {"children":[{"name":"A","active":true,"position":[0,0,0],"rotation":[0,-90,0],
              "components":[{"type":"ContentProbe","count":3,"label":"changed","enabled":true}]}],
             "name":"Untidy", "tag": "Untagged"}
            """;
        // The blank line before the closing quotes puts a newline at the end of the expected file.
        const string canonical = """
            {
              "name": "Untidy",
              "children": [
                {
                  "name": "A",
                  "rotation": [0, -90, 0],
                  "components": [
                    {
                      "type": "ContentProbe",
                      "label": "changed"
                    }
                  ]
                }
              ]
            }

            """;
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        // Tidy holds canonical text already, so its absence from the returned lists shows that
        // unchanged files are not reported.
        using var content = new TempContent().With("Levels/Untidy", untidy).With("Levels/Tidy", canonical.Replace("Untidy", "Tidy"));

        Assert.Equal(["Levels/Untidy.json"], TemplateAuthoring.Run(content.Root, quiet, write: false));
        Assert.Equal(untidy, content.Read("Levels/Untidy"));

        Assert.Equal(["Levels/Untidy.json"], TemplateAuthoring.Run(content.Root, quiet, write: true));
        Assert.Equal(canonical, content.Read("Levels/Untidy"));
        // A second pass finds nothing, so the written form must itself load and write back
        // unchanged.
        Assert.Empty(TemplateAuthoring.Run(content.Root, quiet, write: true));
    }

    [Fact]
    public void Run_StoresTheResultsOfValidateHooksAndSteps_TemplatesBeforeTheirInstances()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        // "Levels/A" sorts before "Ragdolls/Doll" but holds an instance of it; the step adds a
        // component to the template, so the instance must copy the authored template to match it.
        using var content = new TempContent()
            .With("Levels/A", """
                {
                  "name": "A",
                  "children": [
                    {
                      "name": "Doll",
                      "template": "Ragdolls/Doll"
                    }
                  ]
                }

                """)
            .With("Ragdolls/Doll", """{ "name": "Doll", "components": [ { "type": "ContentStepMarker" }, { "type": "ContentValidated", "value": 40 } ] }""");
        var seen = new List<string>();
        // Steps are registered statically, so the using declaration limits this one to the test.
        using var step = TemplateAuthoring.RegisterStep("test: add box", (root, path) =>
        {
            // The marker is found in Levels/A as well, through the instance of Doll, so seen
            // records both files.
            if (root.GetComponentInChildren<ContentStepMarker>(includeInactive: true) is not { } marker) return;
            seen.Add(path);
            // The null check makes the step repeatable. Without it each run would add another box,
            // and the last assertion, that nothing is left to change, would fail.
            if (marker.SceneObject.GetComponent<ContentBox>() is null) marker.SceneObject.AddComponent<ContentBox>().size = new Vector3(2, 2, 2);
        });

        // Levels/A is not listed: its instance is made from the authored Doll, already has the
        // box, and so differs in nothing that would need an override.
        Assert.Equal(["Ragdolls/Doll.json"], TemplateAuthoring.Run(content.Root, quiet, write: true));

        Assert.Equal(["Ragdolls/Doll", "Levels/A"], seen);
        // The value of 40 becomes 10 through the validate hook, and the box added by the step
        // follows the components already there.
        Assert.Equal("""
            {
              "name": "Doll",
              "components": [
                {
                  "type": "ContentStepMarker"
                },
                {
                  "type": "ContentValidated",
                  "value": 10
                },
                {
                  "type": "ContentBox",
                  "size": [2, 2, 2]
                }
              ]
            }

            """, content.Read("Ragdolls/Doll"));
        Assert.Empty(TemplateAuthoring.Run(content.Root, quiet, write: false));
    }

    [Fact]
    public void Run_CopiesErrorsOfValidateHooksToItsLog()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var engineLines = new List<LogLine>();
        // Run has to leave this list attached to the engine's log, which the last assertion
        // checks.
        host.Engine.Log.Captured = engineLines;
        using var content = new TempContent().With("Broken", """{ "name": "Broken", "components": [ { "type": "ContentValidated", "throwOnValidate": true } ] }""");
        var log = new Logger { WriteToConsole = false, Captured = new List<LogLine>() };

        // An exception in a validate hook is logged and does not escape from Run, unlike one
        // thrown by a step.
        TemplateAuthoring.Run(content.Root, log, write: false);

        var error = Assert.Single(log.Captured, l => l.Level == LogLevel.Error);
        Assert.StartsWith("[OnValidate] Ragdrag.Platform.Tests.Content.ContentValidated on 'Broken' threw System.InvalidOperationException: validate failed on purpose", error.Text);
        // The engine's own log receives the same line, exactly once, so copying does not take it
        // away from there.
        Assert.Equal([error], engineLines);
        Assert.Same(engineLines, host.Engine.Log.Captured);
    }

    [Fact]
    public void Run_NamesTheFileAndStepThatFailed()
    {
        using var host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        using var content = new TempContent().With("Marked", """{ "name": "Marked", "components": [ { "type": "ContentStepMarker" } ] }""");
        // Throws only for this test's own template, so another run that meets the step while it is
        // registered is not disturbed.
        using var step = TemplateAuthoring.RegisterStep("test: failing", (root, _) =>
        {
            if (root.Name == "Marked" && root.GetComponent<ContentStepMarker>() is not null) throw new InvalidOperationException("no bones");
        });
        var e = Assert.Throws<ContentException>(() => TemplateAuthoring.Run(content.Root, quiet, write: false));
        // The step's InvalidOperationException arrives as a ContentException that keeps its
        // message after the file and the step name.
        Assert.Equal("Marked.json: authoring step 'test: failing' failed: no bones", e.Message);
    }
}
