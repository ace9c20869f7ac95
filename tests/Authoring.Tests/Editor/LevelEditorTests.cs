/*
 * Checks picking, dragging, undo, the palette, the inspector, the problem list, generators, reload
 * and closing. Each test opens its own EditorHarness, finds objects by path, acts through
 * simulated input or direct editor calls, and then looks at the selection, the history or the
 * problems. Many tests finish by comparing Document.Write() or the saved file with h.Original,
 * which shows that an edit touched only its own lines or was undone completely. Input takes effect
 * in frames, so a rectangle of a panel or field is read only after a frame has followed the
 * selection.
 */
using System.Numerics;
using Glidepath.Authoring.Editor;
using Glidepath.Engine;

namespace Glidepath.Authoring.Tests.Editor;

/// <summary>The editor driven headless through pointer and key events, on level 1 of a copy of the shipped content.</summary>
public class LevelEditorTests
{
    /// <summary>
    /// Compares line by line at the same index and returns zero-based indexes. The equal line count
    /// is required first, because one inserted line would make nearly everything below it look
    /// changed.
    /// </summary>
    private static List<int> ChangedLines(string before, string after)
    {
        var a = before.Split('\n');
        var b = after.Split('\n');
        Assert.Equal(a.Length, b.Length);
        var changed = new List<int>();
        for (int i = 0; i < a.Length; i++)
            if (a[i] != b[i]) changed.Add(i);
        return changed;
    }

    [Theory]
    // A click on a part of a template instance picks the instance; with alt, the part itself.
    [InlineData("Level1/Finish/WinPlateX5", false, "WinPlateX5")]
    [InlineData("Level1/Finish/WinPlateX5", true, null)]
    // A plain object of the file is picked as itself.
    [InlineData("Level1/Airfield/Apron", false, "Apron")]
    public void AClickPicksTheObjectUnderThePointer(string path, bool alt, string? expected)
    {
        using var h = new EditorHarness();
        var target = h.Find(path);
        var at = target.Transform.Position;
        h.LookAt(at, 30f);
        // Aims 0.1 above the object's origin, and LookAt has already centred the view there, so
        // the point is in front of the camera as OnScreen demands.
        h.Click(h.OnScreen(at + new Vector3(0, 0.1f, 0)), alt ? Key.LeftAlt : null);
        var picked = Assert.Single(h.Editor.Selection);
        // A null expectation marks the alt case, where the part's name does not matter, only that
        // it lies below the instance.
        if (expected != null)
        {
            Assert.Equal(expected, picked.Name);
            Assert.Same(target, picked);
        }
        else
        {
            // Deeper: something inside the instance, not the instance itself.
            Assert.NotSame(target, picked);
            Assert.True(picked.Transform.IsChildOf(target.Transform));
        }
        // Esc lets go of it.
        h.Press(Key.Escape);
        Assert.Empty(h.Editor.Selection);
    }

    [Fact]
    public void DraggingAPropAndSavingChangesThatPropsLineAlone()
    {
        using var h = new EditorHarness();
        var canister = h.Find("Level1/Canisters/Canister");
        var at = canister.Transform.Position;
        h.LookAt(at, 40f);
        h.Editor.Snap = true;
        var screen = h.OnScreen(at);
        // The click selects the canister first, so the drag that starts at the same pixel moves a
        // selected object.
        h.Click(screen);
        Assert.Same(canister, Assert.Single(h.Editor.Selection));
        // Sixty pixels to the right, spread over eight pointer moves with a frame each; the
        // history must still count them as one edit.
        h.Drag(screen, screen + new Vector2(60, 0));
        Assert.NotEqual(at, canister.Transform.Position);
        Assert.Equal(at.Y, canister.Transform.Position.Y, 4); // over the ground: the height stays
        Assert.Equal(1, h.Editor.History.Count); // the whole drag is one edit
        h.Press(Key.S, ctrl: true);
        string saved = File.ReadAllText(h.File);
        var changed = ChangedLines(h.Original, saved);
        int line = Assert.Single(changed);
        Assert.Contains("\"template\": \"Props/Canister\"", saved.Split('\n')[line]);
        Assert.False(h.Editor.History.Dirty);
    }

    [Fact]
    public void UndoingThreeEditsGivesTheFileBackByteForByte()
    {
        using var h = new EditorHarness();
        var rock = h.Find("Level1/Hazards/Rock");
        h.Editor.SelectOnly(rock);
        // First of three edits of different kinds: a move, a typed value for the second part of
        // the rotation, and a duplicate. Each must add exactly one history entry for the three
        // undos below to reach the start.
        h.Editor.MoveSelection(new Vector3(1.37f, 0, -2.9f));
        Assert.True(h.Editor.Inspector.Type("rotation", "33.3", part: 1));
        h.Editor.Duplicate();
        Assert.Equal(3, h.Editor.History.Count);
        Assert.NotEqual(h.Original, h.Editor.Document.Write());
        for (int i = 0; i < 3; i++) h.Press(Key.Z, ctrl: true);
        // Nothing has been saved yet, so the document counts as clean because undo has returned it
        // to the state it was opened in.
        Assert.False(h.Editor.History.Dirty);
        h.Editor.Save();
        Assert.Equal(h.Original, File.ReadAllText(h.File));
        // And redo makes them again.
        for (int i = 0; i < 3; i++) h.Editor.Redo();
        // With two taken off, this holds only when Hazards has four children, the redone duplicate
        // among them.
        Assert.Equal(2, h.Find("Level1/Hazards").Transform.ChildCount - 2);
    }

    [Fact]
    public void APropFromThePaletteIsAddedWhereTheViewIsClicked()
    {
        using var h = new EditorHarness();
        var props = h.Editor.Palette.Props;
        // Stays -1 when no prop has that path, which the assertion after the loop catches before
        // the value is used as an index.
        int pine = -1;
        for (int i = 0; i < props.Count; i++)
            if (props[i].ResourcePath == "Props/Pine") pine = i;
        Assert.True(pine >= 0);
        var spot = new Vector3(-60, 0, 150);
        h.LookAt(spot, 80f);
        // Scroll the palette until the pine's picture shows, as a designer would.
        for (int i = 0; i < 60 && h.Editor.Panels.PropRect(pine).Bottom > h.Editor.Panels.PaletteArea.Bottom; i++)
        {
            h.Input.SetPointerPosition(h.Editor.Panels.PaletteArea.Center);
            h.Input.SetPointerWheel(-1);
            h.Frame();
        }
        h.Click(h.Editor.Panels.PropRect(pine).Center);
        Assert.Same(props[pine], h.Editor.Viewport.Placing);
        h.Click(h.OnScreen(spot));
        var added = Assert.Single(h.Editor.Selection);
        Assert.Equal("Props/Pine", ContentEditing.InstanceTemplate(added)?.ResourcePath);
        // Zero decimals: both numbers are rounded to whole units, since a click on the screen does
        // not hit the world point exactly.
        Assert.Equal(spot.X, added.Transform.Position.X, 0);
        Assert.Equal(spot.Z, added.Transform.Position.Z, 0);
        h.Editor.Save();
        var saved = File.ReadAllText(h.File);
        Assert.Single(ChangedLinesOrAdded(h.Original, saved), l => l.Contains("\"template\": \"Props/Pine\""));
        // Undo works on the document after a save too: the document reads as the original again
        // while the file on disk still holds the pine.
        h.Editor.Undo();
        Assert.False(h.Editor.Document.Holds(added));
        Assert.Equal(h.Original, h.Editor.Document.Write());
    }

    /// <summary>
    /// Gives the lines of the new text that occur nowhere in the old one, so inserted lines do not
    /// upset it as they would ChangedLines. Removed lines, and added lines equal to any old line,
    /// are not reported.
    /// </summary>
    private static List<string> ChangedLinesOrAdded(string before, string after)
    {
        var old = new HashSet<string>(before.Split('\n'));
        return after.Split('\n').Where(l => !old.Contains(l)).ToList();
    }

    [Fact]
    public void APlateOffTheWinPlateLayerIsAProblemUntilItIsPutBack()
    {
        using var h = new EditorHarness();
        Assert.Empty(h.Editor.Checks.Problems);
        var plate = h.Find("Level1/Finish/WinPlateX5");
        h.Editor.SelectOnly(plate);
        // The inspector needs a frame with the plate selected before it can say where the layer
        // field is.
        h.Frame();
        var layer = h.Editor.Inspector.FieldRect("layer") ?? throw new InvalidOperationException("no layer field");
        h.Click(layer.Center);
        Assert.True(h.Editor.Gui.Typing);
        // More backspaces than the layer has digits, so the field is empty whatever it showed and
        // the typed 3 stands alone.
        for (int i = 0; i < 4; i++) h.Press(Key.Backspace);
        h.Type("3");
        h.Press(Key.Enter);
        Assert.Equal(3, plate.Layer);
        var problem = Assert.Single(h.Editor.Checks.Problems);
        Assert.Equal("Level1/Finish/WinPlateX5", problem.ObjectPath);
        Assert.Equal("layer", problem.Field);
        // Line numbers count from 1, hence the - 1 when the written text is split and indexed
        // below.
        Assert.True(problem.Line > 0);
        // The line is the one of the plate as the file would be saved.
        Assert.Contains("Props/WinPlates/X5", h.Editor.Document.Write().Split('\n')[problem.Line - 1]);
        // Clicking the problem selects its object.
        h.Editor.SelectOnly(null);
        h.Frame();
        h.Click(h.Editor.Panels.ProblemRects[0].Center);
        Assert.Same(plate, Assert.Single(h.Editor.Selection));

        // If the field were not shown, the default rectangle would send the click elsewhere and
        // the check for layer 17 would fail.
        h.Click((h.Editor.Inspector.FieldRect("layer") ?? default).Center);
        for (int i = 0; i < 4; i++) h.Press(Key.Backspace);
        h.Type("17");
        h.Press(Key.Enter);
        Assert.Equal(17, plate.Layer);
        Assert.Empty(h.Editor.Checks.Problems);
    }

    [Fact]
    public void DeletingTheSpawnPointShowsTheMissingFieldAndUndoBringsItBack()
    {
        using var h = new EditorHarness();
        var spawn = h.Find("Level1/SpawnPoint");
        h.Editor.SelectOnly(spawn);
        h.Press(Key.Delete);
        Assert.False(h.Editor.Document.Holds(spawn));
        var problem = Assert.Single(h.Editor.Checks.Problems);
        // The spawn point itself is gone, so the problem is reported for the field that referred
        // to it.
        Assert.Contains("_playerSpawnPoint", problem.Message);
        h.Editor.Undo();
        // Undo puts back the very same object, not a rebuilt one, so references taken before the
        // delete stay valid.
        Assert.True(h.Editor.Document.Holds(spawn));
        Assert.Empty(h.Editor.Checks.Problems);
        Assert.Equal(h.Original, h.Editor.Document.Write());
    }

    [Fact]
    public void AnOverriddenFieldOfAnInstanceIsMarkedAndResets()
    {
        using var h = new EditorHarness();
        var hangar = h.Find("Level1/Airfield/Hangar");
        var walls = hangar.Transform.GetChild(0).GameObject;
        // Guards the child index used above: if the template's order changed, the test stops here
        // and not at a puzzling colour check.
        Assert.Equal("Walls", walls.Name);
        h.Editor.SelectOnly(walls);
        h.Frame();
        var color = h.Editor.Inspector.Row("MeshRenderer.color") ?? throw new InvalidOperationException("no colour row");
        Assert.True(color.Overridden!());
        // Overrides are marked per field: the colour differs from the template while the shape of
        // the same component does not.
        Assert.False(h.Editor.Inspector.Row("MeshRenderer.shape")!.Overridden!());
        color.Reset!();
        // The row is fetched again, so the check sees the state after the reset. That was the
        // instance's one override of this part, so the written file no longer mentions Walls.
        Assert.False(h.Editor.Inspector.Row("MeshRenderer.color")!.Overridden!());
        Assert.DoesNotContain("\"Walls\"", h.Editor.Document.Write());
        h.Editor.Undo();
        Assert.Equal(h.Original, h.Editor.Document.Write());
    }

    [Fact]
    public void GenerateAndClearOfAGeneratorAreEditsThatUndo()
    {
        using var h = new EditorHarness();
        var generator = h.Find("Level1/Checkpoints/Coins Take-off").GetComponent<LevelGenerator>()!;
        // Clear and Generate are one history entry each. The refused second Generate adds none, so
        // the first undo empties the generator and the second brings back the original rows.
        h.Editor.Clear(generator);
        Assert.Equal(0, generator.Transform.ChildCount);
        h.Editor.Generate(generator);
        Assert.Equal(3, generator.Transform.GetChild(0).ChildCount);
        var regenerated = h.Editor.Document.Write();
        Assert.True(h.Original == regenerated, string.Join("\n", ChangedLinesOrAdded(h.Original, regenerated))); // the rows come back as they were laid out
        h.Editor.Generate(generator);
        Assert.Equal(LevelGenerator.ClearFirstWarning, h.Editor.Status);
        Assert.Equal(2, h.Editor.History.Count); // the refusal changed nothing
        h.Editor.Undo();
        Assert.Equal(0, generator.Transform.ChildCount);
        h.Editor.Undo();
        Assert.Equal(h.Original, h.Editor.Document.Write());
    }

    [Fact]
    public void AFileChangedOnDiskIsOfferedForReload()
    {
        using var h = new EditorHarness();
        File.WriteAllText(h.File, h.Original.Replace("\"position\": [0, 45, 0]", "\"position\": [0, 40, 0]"));
        // Moves the write time five seconds ahead, so it differs from the time the editor opened
        // the file at even when both fall within one tick of the file system's clock.
        File.SetLastWriteTimeUtc(h.File, DateTime.UtcNow.AddSeconds(5));
        // At 1/60 s a frame, 31 frames are just over half a second of editor time, within which
        // the change on disk must be noticed.
        for (int i = 0; i < 31; i++) h.Frame();
        Assert.NotNull(h.Editor.DiskText);
        h.Editor.Reload();
        Assert.Equal(40f, h.Find("Level1/SpawnPoint").Transform.Position.Y);
        Assert.Null(h.Editor.DiskText);
    }

    [Fact]
    public void ClosingWithUnsavedChangesAsksFirst()
    {
        using var h = new EditorHarness();
        // With nothing unsaved the answer is yes at once. The call only answers: the window's
        // CloseRequested is still false further down.
        Assert.True(h.Editor.RequestClose());
        h.Editor.SelectOnly(h.Find("Level1/Hazards/Rock"));
        h.Editor.MoveSelection(Vector3.UnitX);
        Assert.False(h.Editor.RequestClose());
        Assert.True(h.Editor.AskingToClose);
        // Neither saving nor closing is the cancel answer, which leaves the edit unsaved, so the
        // next answer still has something to write.
        h.Editor.CloseAnswered(save: false, close: false);
        Assert.False(h.World.Screen.CloseRequested);
        h.Editor.CloseAnswered(save: true, close: true);
        Assert.True(h.World.Screen.CloseRequested);
        Assert.NotEqual(h.Original, File.ReadAllText(h.File));
    }
}
