/*
 * Runs template authoring on a temporary content folder and reloads the piece from disk, so both
 * the computed marker positions and their writing are covered.
 */
using Ragdrag.Platform.Content;

namespace Ragdrag.Game.Tests.Ragdoll;

public class LevelCameraTargetTests
{
    [Fact]
    public void AuthoringPlacesTheMarkersFromTheSize()
    {
        using var host = Support.TestHost.Create();
        // The GUID keeps concurrent or repeated runs out of each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "ragdrag-target-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Pieces"));
        try
        {
            File.WriteAllText(Path.Combine(root, "Pieces", "Area.json"), """
                {
                  "name": "Area",
                  "components": [ { "type": "LevelCameraTarget", "width": 4, "height": 3 } ],
                  "children": [ { "name": "BottomLeft" }, { "name": "TopRight" } ]
                }
                """);
            TemplateAuthoring.Run(root, new Logger { WriteToConsole = false }, write: true);

            var area = new ResourceStore(root).LoadTemplate("Pieces/Area")!.Transform;
            // Markers straddle the origin horizontally and rise from y = 0: width 4 gives x = -2
            // and 2, height 3 gives y = 3.
            Assert.Equal(new Vector3(-2f, 0f, 0f), area.GetChild(0).LocalPosition);
            Assert.Equal(new Vector3(2f, 3f, 0f), area.GetChild(1).LocalPosition);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
