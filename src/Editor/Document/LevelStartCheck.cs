namespace Ragdrag.Editor;

/// <summary>
/// What keeps a level from starting, found before it is played: each reason names the object (by its
/// name and path) and says what to place. The level routine looks its camera and player up by name,
/// the player takes its grab hand and at least one ragdoll.
/// </summary>
public static class LevelStartCheck
{
    /// <summary>The first reason <paramref name="root"/> cannot start, or null when it can (active or not: a template held back counts).</summary>
    public static string? Problem(SceneObject root)
    {
        if (root.GetComponent<Level>() is null)
            return $"'{root.Name}' cannot start: its root has no Level component";
        if (root.Transform.Find("LevelCamera")?.SceneObject.GetComponent<LevelCamera>() is null)
            return $"'{root.Name}' cannot start: it has no camera (an object 'LevelCamera' with a LevelCamera, the piece Pieces/LevelCamera)";
        if (root.Transform.Find("Player")?.SceneObject is not { } player || player.GetComponent<Player>() is null)
            return $"'{root.Name}' cannot start: it has no player (an object 'Player' with a Player component)";
        if (player.GetComponentInChildren<PlayerHand>(includeInactive: true) is null)
            return $"'{root.Name}/Player' cannot start: it has no grab hand (the piece Pieces/GrabHand under 'Player')";
        if (player.GetComponentInChildren<ActiveRagdoll>(includeInactive: true) is null)
            return $"'{root.Name}/Player' cannot start: it holds no ragdoll; place a Ragdoll from the palette";
        return null;
    }

    /// <summary>A new, empty level named <paramref name="name"/>: its camera, the player with the grab hand, the screen frame.</summary>
    public static EditedLevel NewLevel(string name) => new(NewLevelText(name), name);

    /// <summary>The text of a new, empty level named <paramref name="name"/>.</summary>
    private static string NewLevelText(string name) => $$"""
        {
          "name": {{System.Text.Json.JsonSerializer.Serialize(name)}},
          "components": [ { "type": "Level" } ],
          "children": [
            { "name": "LevelCamera", "template": "Pieces/LevelCamera" },
            { "name": "Player", "components": [ { "type": "Player" } ], "children": [ { "name": "Hand", "template": "Pieces/GrabHand" } ] },
            { "name": "CameraTarget", "template": "Pieces/ScreenFrame" }
          ]
        }
        """;
}
