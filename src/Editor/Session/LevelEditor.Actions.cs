using Ragdrag.Platform.Content;

namespace Ragdrag.Editor;

// What the editor can be asked to do, by its screen or by code; each edit is one undo step.
public sealed partial class LevelEditor
{
    /// <summary>The game's content, which the headless trials play too.</summary>
    private static string ContentRoot => ResourceStore.Current.ContentRoot;

    /// <summary>Grid steps of the move handle, in metres.</summary>
    public const float GridStep = 0.25f;

    /// <summary>Drags Verify plays on every core.</summary>
    public int VerifyDrags { get; set; } = 200;

    /// <summary>Selects the object at <paramref name="path"/> (the template that holds it, for a part of one), or nothing.</summary>
    public void Select(string? path)
    {
        string? target = path is null ? null : LevelEdits.Movable(Level.Root, path, out _) is { } obj ? LevelEdits.PathOf(Level.Root, obj) : null;
        if (target == Selected) return;
        Selected = target;
        Changed();
    }

    /// <summary>Selects what shows under the screen point <paramref name="pixel"/>; true when something is there.</summary>
    public bool SelectAt(Vector2 pixel)
    {
        if (view is null || Data.game?.mainCamera is not { } camera) return false;
        var hit = picker.PickAt(engine.Scene, camera, pixel, view);
        Select(hit is null ? null : LevelEdits.PathOf(view, hit));
        return hit is not null;
    }

    /// <summary>Where the screen point <paramref name="pixel"/> meets the play plane z = 0.</summary>
    public Vector2? OnPlane(Vector2 pixel)
    {
        if (Data.game?.mainCamera is not { } camera) return null;
        var ray = camera.ScreenPointToRay(pixel);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return null;
        float distance = -ray.Origin.Z / ray.Direction.Z;
        if (distance < 0f) return null;
        var p = ray.Origin + ray.Direction * distance;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Places <paramref name="entry"/> at the plane point <paramref name="at"/> (snapped to the grid unless <paramref name="free"/>) and selects it.</summary>
    public bool PlaceAt(PaletteEntry entry, Vector2 at, bool free = false)
    {
        var path = LevelEdits.Place(Level, entry, free ? at : Snap(at), out var problem);
        if (path is null) return Refused(problem);
        Select(path);
        Say($"Placed {entry.Label}");
        return true;
    }

    /// <summary>Moves the selection to the plane point <paramref name="at"/> (its parent's local x, y for a nested object).</summary>
    public bool MoveSelected(Vector2 at, bool free = false)
    {
        if (SelectedObject is not { } obj) return Refused("Select something to move");
        var world = free ? at : Snap(at);
        var t = obj.Transform;
        var local = t.Parent is { } parent ? parent.InverseTransformPoint(new Vector3(world, t.Position.Z)) : new Vector3(world, 0f);
        return LevelEdits.Move(Level, Selected!, new Vector2(local.X, local.Y), out var problem) || Refused(problem);
    }

    /// <summary>Turns the selection to <paramref name="degrees"/> about z, in 15° steps unless <paramref name="free"/>.</summary>
    public bool RotateSelected(float degrees, bool free = false)
    {
        if (Selected is null) return Refused("Select something to turn");
        float turned = free ? degrees : MathF.Round(degrees / 15f) * 15f;
        return LevelEdits.Rotate(Level, Selected, turned, out var problem) || Refused(problem);
    }

    /// <summary>Scales the selection in x and y, to quarter steps unless <paramref name="free"/>.</summary>
    public bool ScaleSelected(Vector2 scale, bool free = false)
    {
        if (Selected is null) return Refused("Select something to scale");
        var s = free ? scale : new Vector2(MathF.Max(GridStep, Snap(scale.X)), MathF.Max(GridStep, Snap(scale.Y)));
        return LevelEdits.Scale(Level, Selected, s, out var problem) || Refused(problem);
    }

    public bool DeleteSelected()
    {
        if (Selected is not { } path) return Refused("Select something to delete");
        if (!LevelEdits.Delete(Level, path, out var problem)) return Refused(problem);
        Select(null);
        Say($"Deleted {path}");
        return true;
    }

    public bool DuplicateSelected()
    {
        if (Selected is not { } path) return Refused("Select something to duplicate");
        var copy = LevelEdits.Duplicate(Level, path, GridStep * 2, out var problem);
        if (copy is null) return Refused(problem);
        Select(copy);
        return true;
    }

    public bool Undo() => Level.Undo() || Refused("Nothing to undo");

    public bool Redo() => Level.Redo() || Refused("Nothing to redo");

    /// <summary>Sets a field of the selection (the level's own settings with nothing selected) from typed text.</summary>
    public bool SetField(EditableField field, string input)
        => field.Set(Level, Selected ?? "", input, out var problem) || Refused(problem);

    /// <summary>The selected object of the edited tree, or null.</summary>
    public SceneObject? SelectedObject => Selected is null ? null : LevelEdits.Find(Level.Root, Selected);

    /// <summary>Plays the edited level from its edited state; a level that cannot start says why and stays in edit mode.</summary>
    public bool TestPlay()
    {
        if (!IsReady) return false;
        if (LevelStartCheck.Problem(Level.Root) is { } problem) return Refused(problem);
        if (view is not null) SceneObject.Destroy(view);
        view = null;
        PlayedTemplate.Current.template = Level.Root;
        var played = Data.level!;
        played.SceneObject.SetActive(true);
        played.retryLevel = true;
        waitingFor = played;
        SetGameUiShown(true);
        Mode = EditorMode.Playing;
        engine.Loop.IsPaused = false;
        Say(IsRecording ? "Recording: clear the level; F5 or ■ Edit goes back" : "Playing: F5 or ■ Edit goes back to editing");
        return true;
    }

    /// <summary>Goes back to editing, with the edit state as it was; a recording becomes the level's solution.</summary>
    public void StopPlay()
    {
        if (Mode != EditorMode.Playing) return;
        Mode = EditorMode.Editing;
        PlayedTemplate.Current.template = null;
        if (IsRecording && recorder.HasEvents) KeepSolution(recorder.Script);
        IsRecording = false;
        stopping = true;
        if (Data.level is { } level && level.loop) level.retryLevel = true;
        Changed();
    }

    /// <summary>Turns recording on for the next test-play (and starts it), or off.</summary>
    public void ToggleRecord()
    {
        IsRecording = !IsRecording;
        Changed();
        if (IsRecording && Mode == EditorMode.Editing && !TestPlay()) IsRecording = false;
    }

    /// <summary>Starts Verify on the level as it is now (a running one is stopped).</summary>
    public bool StartVerify()
    {
        if (LevelStartCheck.Problem(Level.Root) is { } problem) return Refused(problem);
        Verify?.Dispose();
        Verify = new LevelVerify(Level.Text, Level.Name, VerifyDrags, contentRoot: ContentRoot);
        Say($"Verifying with {VerifyDrags} random drags");
        return true;
    }

    /// <summary>Makes the clearing drag Verify kept the level's solution; false while it has none.</summary>
    public bool UseVerifiedSolution()
    {
        if (Verify?.Solution is not { } script || Verify.LevelText != Level.Text) return Refused("Verify has found no clearing drag for the level as it is now");
        Solution = script;
        SolutionClearsText = Level.Text;
        Say("The clearing drag Verify found is the level's solution");
        return true;
    }

    /// <summary>True while a recorded solution is being replayed in the background to prove it.</summary>
    public bool IsProving => proving is not null;

    /// <summary>The background replay of the solution, while one runs (tests wait for it).</summary>
    internal Task? Proof => proving;

    private Task<string?>? proving;
    private string provingText = "";

    /// <summary>Keeps <paramref name="script"/> as the solution and replays it in the background on the level as it is now.</summary>
    private void KeepSolution(string script)
    {
        Solution = script;
        SolutionClearsText = null;
        provingText = Level.Text;
        string name = Level.Name, root = ContentRoot;
        proving = Task.Run(() => SolutionCheck.Clears(provingText, name, script, out var problem, root) ? null : problem);
        Say("Replaying the solution to prove it clears the level…");
    }

    private void UpdateProof()
    {
        if (proving is not { IsCompleted: true } done) return;
        proving = null;
        string? problem = done.IsCompletedSuccessfully ? done.Result : done.Exception?.InnerException?.Message ?? "the replay failed";
        if (problem is null)
        {
            SolutionClearsText = provingText;
            Say("The solution clears the level");
        }
        else Say(problem == SolutionCheck.DoesNotClear ? "Replayed, the solution does not clear the level: record again" : $"The solution cannot be replayed: {problem}", isError: true);
    }

    /// <summary>Saves the level among the player's own, with its solution when it has one.</summary>
    public bool Save()
    {
        if (LevelStore.NameProblem(Level.Name) is { } bad) return Refused($"The level's name: {bad}");
        try
        {
            bool changed = Place.Store.Save(Level.Name, Level.Text, Solution);
            Say(changed ? $"Saved {Level.Name} in My levels" : $"{Level.Name} is saved already");
            Saved?.Invoke();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused($"Saving {Level.Name} failed: {e.Message}");
        }
    }

    /// <summary>Development builds: saves into the game's content (only with a solution that clears it).</summary>
    public bool SaveToContent()
    {
        if (Place.ContentRoot is not { } root) return Refused("Only a development build saves into the game's levels");
        if (!IsPublishable) return Unproven("A level goes into the game only with a solution that clears it");
        int number = Place.ContentNumber ?? ContentLevelWriter.NextNumber(root);
        try
        {
            var written = ContentLevelWriter.Save(root, number, Level.Text, Solution!);
            Say(written.Count == 0 ? $"Level{number:00} is saved already" : $"Saved Level{number:00} into content ({written.Count} files)");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
            return Refused($"Saving Level{number:00} failed: {e.Message}");
        }
    }

    /// <summary>Writes the level with its solution into one file to share (only with a solution that clears it).</summary>
    public bool Export(string file)
    {
        if (!IsPublishable) return Unproven("A level is shared only with a solution that clears it");
        try
        {
            LevelStore.Export(file, Level.Name, Level.Text, Solution!);
            Say($"Exported {Path.GetFileName(file)}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused($"Export failed: {e.Message}");
        }
    }

    /// <summary>Reads a shared file into My levels and edits it.</summary>
    public bool Import(string file)
    {
        var name = Place.Store.Import(file, out var problem, ContentRoot);
        if (name is null) return Refused(problem);
        var (text, solution) = Place.Store.Load(name);
        Level = new EditedLevel(text, name);
        shownVersion = -1;
        Solution = solution;
        SolutionClearsText = Level.Text;
        Select(null);
        Say($"Imported {name} into My levels");
        Saved?.Invoke();
        return true;
    }

    /// <summary>Refuses a publishing step; a solution kept from before the last edits is replayed again, to be tried once more when it is proven.</summary>
    private bool Unproven(string rule)
    {
        if (Solution is not null && !IsProving && SolutionClearsText != Level.Text)
        {
            KeepSolution(Solution);
            return Refused($"{rule}: replaying the solution on the level as it is now; try again when it is proven");
        }
        return Refused(IsProving ? $"{rule}: the solution is being replayed; try again when it is proven" : $"{rule}: Record one, or Verify and keep its drag");
    }

    private bool Refused(string problem)
    {
        Say(problem, isError: true);
        return false;
    }

    private static Vector2 Snap(Vector2 at) => new(Snap(at.X), Snap(at.Y));

    private static float Snap(float value) => MathF.Round(value / GridStep) * GridStep;
}
