/*
 * Runs level 1 in a headless session, opens the inspector and checks its tree, selection and field
 * texts after scripted input. Key presses go through session.Press, which runs one frame, while
 * direct calls to Inspector.Select are followed by a frame or a key press before the result is
 * read. xUnit creates a new instance of the class for each test, so the session, its folds and its
 * selection are not shared.
 */
using System.Numerics;
using Ragdrag.Platform.Diagnostics;
using Ragdrag.Platform.Input;
using Ragdrag.Platform.Scene;
using Ragdrag.DevTools;

namespace Ragdrag.App.Tests.DevTools;

/// <summary>The inspector (F2) over level 1, driven by scripted keys and pointer through the real frame loop.</summary>
public sealed class InspectorTests : IDisposable
{
    private readonly DevToolsSession session = new();
    /// <summary>
    /// Reused by FieldText for row after row, which relies on Format replacing the earlier text,
    /// since the match is made at the start of the line.
    /// </summary>
    private readonly TextLine line = new();

    public InspectorTests()
    {
        // The frames let the scene start the level, so that Data.level and the tree are there when
        // F2 opens the inspector.
        session.Host.RunFrames(5);
        session.Press(Key.F2);
    }

    public void Dispose() => session.Dispose();

    private Inspector Inspector => session.Tools.Inspector;

    /// <summary>
    /// The copy keeps the names as they were at the call, so a list taken earlier can be compared
    /// after rows fold or unfold.
    /// </summary>
    private List<string> TreeNames() => Inspector.Tree.Select(r => r.Object.Name).ToList();

    /// <summary>
    /// Formats the rows in turn and returns the text behind the first matching label: for mass, the
    /// line "mass: 3.25" is cut at 4 + 2 characters and gives "3.25". A missing field throws, so it
    /// cannot pass for an empty value.
    /// </summary>
    private string FieldText(string name)
    {
        foreach (var row in Inspector.Fields)
        {
            Inspector.Format(row, line);
            var text = line.ToString().Trim();
            if (text.StartsWith(name + ": ", StringComparison.Ordinal)) return text[(name.Length + 2)..];
        }
        throw new InvalidOperationException($"no field {name} among {Inspector.Fields.Count}");
    }

    private Vector2 ScreenPointOf(SceneObject obj)
    {
        var p = Data.game!.mainCamera!.WorldToScreenPoint(obj.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_tree_shows_the_level_folded_and_the_keys_walk_fold_and_climb_it()
    {
        Assert.True(session.Tools.ShowsInspector);
        var names = TreeNames();
        Assert.Equal(Data.level!.Name, names[0]);
        Assert.Contains("Crate", names);
        Assert.Contains("Player", names);
        Assert.DoesNotContain("Hand", names); // inside the folded player

        session.Press(Key.Tab);
        Assert.Same(Data.level.SceneObject, Inspector.Selected);
        int player = names.IndexOf("Player");
        // The first Tab chose the root in row 0, so as many further presses as the player's index
        // land on its row.
        for (int i = 0; i < player; i++) session.Press(Key.Tab);
        Assert.Equal(("Player", player), (Inspector.Selected!.Name, Inspector.SelectedRow));
        session.Press(Key.Enter);
        Assert.Equal("Hand", TreeNames()[player + 1]);
        session.Press(Key.Tab);
        Assert.Equal("Hand", Inspector.Selected!.Name);
        session.Press(Key.Backspace);
        Assert.Equal("Player", Inspector.Selected!.Name);
        // Going back from the player reaches the row above it, whereas Backspace climbed from Hand
        // to its parent.
        session.Press(Key.LeftShift, Key.Tab);
        Assert.Equal((names[player - 1], player - 1), (Inspector.Selected!.Name, Inspector.SelectedRow));
        session.Press(Key.Tab);
        session.Press(Key.Enter);
        Assert.Equal("Player", Inspector.Selected!.Name);
        Assert.DoesNotContain("Hand", TreeNames());

        // The root folds too, and picking something inside it opens the way again.
        session.Press(Key.Backspace);
        Assert.Equal(0, Inspector.SelectedRow);
        session.Press(Key.Enter);
        Assert.Equal([Data.level.Name], TreeNames());
        Inspector.Select(Data.level.Transform.Find("Crate")!.SceneObject);
        // The selection is made in code, without a key press, so a frame has to run before the
        // tree shows the reopened path.
        session.Host.RunFrame();
        Assert.Contains("Crate", TreeNames());
    }

    [Fact]
    public void Showing_the_level_manager_leaves_its_templates_unbuilt_until_one_is_opened()
    {
        // The whole scene's tree, as a scene without a level shows it.
        Inspector.RootProvider = null;
        // The manager is the level's parent and lies above the tree's usual root, which is why the
        // root provider is cleared first.
        var manager = Data.level!.Transform.Parent!.SceneObject;
        Inspector.Select(manager);
        session.Press(Key.Enter);
        session.Host.RunFrame();
        // ToList fixes the set before one of them is opened; a lazy query would drop that template
        // as soon as it was built.
        var templates = Inspector.Tree.Select(r => r.Object).Where(o => o.Transform.Parent == manager.Transform && o.IsUnbuiltShell).ToList();

        // With an empty list the check on the remaining templates would pass without testing
        // anything.
        Assert.NotEmpty(templates);
        Inspector.Select(templates[0]);
        session.Press(Key.Enter);
        session.Host.RunFrame();
        Assert.False(templates[0].IsUnbuiltShell);
        Assert.All(templates.Skip(1), t => Assert.True(t.IsUnbuiltShell, t.Name));
    }

    [Fact]
    public void A_click_picks_the_object_under_the_pointer_and_its_fields_follow_it_live()
    {
        var ball = Data.level!.SceneObject.Transform.Find("Ball")!.SceneObject;
        session.Host.Input.PointerDown(ScreenPointOf(ball));
        session.Host.RunFrame();
        session.Host.Input.PointerUp();
        Assert.Same(ball, Inspector.Selected);
        // The field is found by its serialized key, not by its C# name.
        Assert.Contains(Inspector.Fields, f => f.Component is Ragdrag.Platform.Physics.SphereCollider && f.Field is { } field && SerializedFields.KeyOf(field) == "radius");
        Assert.Equal("1", FieldText("mass")); // the ball's Rigidbody, as authored
        Assert.Equal("mesh Sphere", FieldText("mesh"));
        Assert.Equal("rgba(0.3, 0.55, 0.92, 1)", FieldText("color"));

        // Values are read as they are now: the field shows what the game writes.
        ball.GetComponent<Ragdrag.Platform.Physics.Rigidbody>()!.mass = 3.25f;
        session.Host.RunFrame();
        Assert.Equal("3.25", FieldText("mass"));
        // Read after the last frame, so the expected text uses the position the inspector has just
        // shown. The format keeps up to three decimals: 2 stays "2" and 1.2345 is cut to three
        // places.
        var position = ball.Transform.LocalPosition;
        Assert.Equal($"({position.X:0.###}, {position.Y:0.###}, {position.Z:0.###})", FieldText("position"));
    }

    [Fact]
    public void F4_pages_through_the_fields_and_a_new_selection_starts_at_the_first_page()
    {
        session.Press(Key.Tab);
        session.Press(Key.F4);
        session.Press(Key.F4);
        // Pages count from 0, so two presses lead to the third page, and the root must have enough
        // fields to fill that many.
        Assert.Equal(2, Inspector.FieldPage);
        session.Press(Key.Tab);
        Assert.Equal(0, Inspector.FieldPage);
    }
}
