using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Game.Core;

namespace GateRally.Game.Editor;

/// <summary>What a click on the ground does.</summary>
public enum EditorTool
{
    /// <summary>Picks and drags whatever is under the pointer.</summary>
    Select,
    Route,
    Gate,
    Finish,
    Start,
    Prop,
}

/// <summary>
/// The level editor: the document being edited, its history, the tool, the selection and the camera, moved
/// by mouse and keyboard. Every change goes through <see cref="History"/>; the views redraw from the
/// document's version, so a frame in which nothing is touched changes nothing and allocates nothing.
/// </summary>
public sealed partial class LevelEditor : Component
{
    private EditHistory history = new(new LevelDocument());

    public EditHistory History => history;
    public LevelDocument Document => history.Document;
    public GridSnap Snap { get; } = new();
    public EditorTool Tool { get; private set; } = EditorTool.Route;
    public int PropKindIndex { get; private set; }
    public string PropKind => PropCatalogue.Kinds[PropKindIndex].Kind;
    public Pick Selection { get; private set; } = Pick.Nothing;

    public EditorCamera Camera { get; set; } = null!;

    /// <summary>Where the editor's panels are: a pointer over one works the widgets, not the ground.</summary>
    public List<SceneObject> Panels { get; } = new();

    /// <summary>The one line under the tools: what the last action did, or why it could not.</summary>
    public string Status { get; private set; } = "Route tool: click to lay route points; drag them to shape the road";

    /// <summary>Bumped whenever the status, tool, selection or a setting changes: the panel rewrites its texts then.</summary>
    public int Stamp { get; private set; }

    /// <summary>
    /// What "Copy" starts from: an index into both courses' shipped levels (city first), then the player's own
    /// saved levels and drafts, which "Copy" opens to edit in place.
    /// </summary>
    public int CopyIndex { get; private set; }

    private readonly List<string> ownLevels = new();

    private const int ShippedCount = 2 * CourseInfo.LevelCount;

    /// <summary>The player's level file the selector points at, or null on a shipped level.</summary>
    public string? CopyFile => CopyIndex >= ShippedCount && CopyIndex - ShippedCount < ownLevels.Count ? ownLevels[CopyIndex - ShippedCount] : null;

    public (Course Course, int Level) CopySource => (CopyIndex < CourseInfo.LevelCount ? Course.City : Course.Stunt, CopyIndex % CourseInfo.LevelCount + 1);

    /// <summary>The selector's caption: "City 3", or an own level's file name ("draft:" before a draft's).</summary>
    public string CopyCaption => CopyFile is { } own
        ? (Path.GetFileName(Path.GetDirectoryName(own)) == DraftsFolder ? "draft: " : "") + Path.GetFileNameWithoutExtension(own)
        : (CopySource.Course == Course.City ? "City " : "Stunt ") + CopySource.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The frame the editor opened in: a click or key of that frame was meant for the scene before (the menu's button).
    private bool opened;

    protected override void Tick()
    {
        var input = Runtime.Input;
        if (!opened)
        {
            opened = true;
            lastPointer = input.PointerPosition;
            return;
        }

        Keys(input);
        PointerWork(input);
        CameraWork(input);
        VerifyWork();
    }

    public void Say(string status)
    {
        Status = status;
        Stamp++;
    }

    /// <summary>Starts over with <paramref name="document"/> and an empty history, the view over its road.</summary>
    public void Open(LevelDocument document, string status)
    {
        CancelVerify();
        history = new EditHistory(document);
        Selection = Pick.Nothing;
        SavedPath = null;
        savedVersion = document.Version;
        confirming = null;
        Naming = false;
        FrameRoad();
        Say(status);
    }

    public void NewLevel()
    {
        if (Leaving("start a new level"))
            Open(new LevelDocument(), "New level: lay the route with the Route tool");
    }

    /// <summary>Back to the main menu, once any unsaved edits have been confirmed away.</summary>
    public void BackToMenu()
    {
        if (Leaving("leave the editor"))
            Runtime.LoadScene(GameScenes.Names.MainMenu);
    }

    /// <summary>The document version the last save wrote (or the open started from): edits past it are unsaved.</summary>
    private int savedVersion;

    // The action a first press was refused for; pressed again with nothing changed in between, it goes ahead.
    private string? confirming;
    private int confirmingVersion = -1;

    public bool Unsaved => Document.Version != savedVersion && history.UndoCount > 0;

    /// <summary>
    /// Whether the level may be put away for <paramref name="action"/>: at once when it has no unsaved edits, else
    /// only on the second press in a row (the first says what would be lost).
    /// </summary>
    private bool Leaving(string action)
    {
        if (!Unsaved || (confirming == action && confirmingVersion == Document.Version))
        {
            confirming = null;
            return true;
        }

        confirming = action;
        confirmingVersion = Document.Version;
        Say($"Unsaved edits ({history.UndoCount}): press again to {action} without saving, or Save first");
        return false;
    }

    /// <summary>Starts from the selected shipped level (a copy) or opens the selected own level or draft to edit.</summary>
    public void CopyLevel()
    {
        if (!Leaving(CopyFile is null ? "copy the level" : "open the level"))
            return;
        if (CopyFile is { } own)
        {
            OpenOwn(own);
            return;
        }

        var (course, level) = CopySource;
        var time = Settings.Instance(Runtime).LevelsTime[level - 1];
        Open(LevelDocument.FromShipped(course, level, Engine.Assets.Resources.ContentRoot(Runtime), time),
            $"Copied {CourseInfo.SceneName(course)} level {level}: edit it and save it as your own");
    }

    /// <summary>Moves the selector through the shipped levels and then the player's own (listed afresh on each move).</summary>
    public void NextCopySource(int step)
    {
        ownLevels.Clear();
        try
        {
            if (Runtime.DataFolder is not null)
            {
                var folder = Courses.PlayerLevels.Folder(Runtime);
                foreach (var dir in new[] { folder, Path.Combine(folder, DraftsFolder) })
                    if (Directory.Exists(dir))
                        ownLevels.AddRange(Directory.EnumerateFiles(dir, "*" + Courses.PlayerLevels.Extension).Order(StringComparer.Ordinal));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the shipped levels to choose from, and the reason said once.
            ownLevels.Clear();
            Say("Your levels cannot be listed: " + e.Message);
        }

        var count = ShippedCount + ownLevels.Count;
        CopyIndex = ((CopyIndex + step) % count + count) % count;
        Stamp++;
    }

    public void ChooseTool(EditorTool tool)
    {
        Tool = tool;
        Say(tool switch
        {
            EditorTool.Select => "Select: drag anything to move it; Delete removes it",
            EditorTool.Route => "Route: click to add a point at the end, or on the road to bend it there; drag a point to move it",
            EditorTool.Gate => "Gate: click on the road to put a gate there (gates count in driving order)",
            EditorTool.Finish => "Finish: click on the road where the finish goes",
            EditorTool.Start => "Start: click where the car starts; it faces along the road",
            _ => $"Prop: click beside the road to place a {PropCatalogue.CaptionOf(PropKind)} (Tab: next kind)",
        });
    }

    public void NextPropKind(int step)
    {
        PropKindIndex = (PropKindIndex + step + PropCatalogue.Kinds.Count) % PropCatalogue.Kinds.Count;
        ChooseTool(EditorTool.Prop);
    }

    public void Undo()
    {
        var name = history.Last?.Name;
        Select(Pick.Nothing);
        Say(history.Undo() ? $"Undone: {name}" : "Nothing to undo");
    }

    public void Redo()
    {
        Select(Pick.Nothing);
        Say(history.Redo() ? $"Redone: {history.Last!.Name}" : "Nothing to redo");
    }

    public void ToggleSnap()
    {
        Snap.On = !Snap.On;
        Say(Snap.On ? $"Snap on: {Snap.Step:0} m grid" : "Snap off");
    }

    public void ToggleView()
    {
        if (Camera.View == EditorView.Top)
        {
            Camera.FreeOver(Camera.Centre, Camera.Height);
            Camera.View = EditorView.Free;
            Say("Free camera: W/S/A/D fly, right-drag turns, wheel moves in and out");
        }
        else
        {
            Camera.View = EditorView.Top;
            Say("Top view: W/S/A/D or right-drag pan, wheel zooms");
        }
    }

    public void ChangeLevelTime(int seconds)
    {
        var to = Math.Clamp(Document.LevelTime + seconds, LevelDocument.MinLevelTime, LevelDocument.MaxLevelTime);
        if (to == Document.LevelTime)
            return;
        Do(LevelEdits.SetLevelTime(Document, to));
    }

    public void ToggleCourse() => Do(LevelEdits.SetCourse(Document, Document.Course == Course.City ? Course.Stunt : Course.City));

    /// <summary>Removes the selected thing (the finish and start go back to the road's end and first point).</summary>
    public void DeleteSelected()
    {
        var d = Document;
        var s = Selection;
        IEdit? edit = s.Kind switch
        {
            PickKind.RoutePoint when s.Index < d.Route.Count => LevelEdits.RemoveRoutePoint(d, s.Index),
            PickKind.Gate when s.Index < d.Gates.Count => LevelEdits.RemoveGate(d, s.Index),
            PickKind.Prop when s.Index < d.Props.Count => LevelEdits.RemoveProp(d, s.Index),
            PickKind.Finish when d.Finish is not null => LevelEdits.SetFinish(d, null),
            PickKind.Start when d.Start is not null => LevelEdits.SetStart(d, null),
            _ => null,
        };
        Select(Pick.Nothing);
        if (edit is null)
        {
            Say("Nothing selected to delete");
            return;
        }

        Do(edit);
    }

    private void Do(IEdit edit)
    {
        history.Do(edit);
        Say(edit.Name);
    }

    private void Select(Pick pick)
    {
        if (Selection == pick)
            return;
        Selection = pick;
        Stamp++;
    }

    /// <summary>The top view over the whole road (or the origin for an empty map).</summary>
    private void FrameRoad()
    {
        var d = Document;
        if (d.Route.Count == 0)
        {
            Camera.LookDownAt(Vector2.Zero, 260f);
            Camera.View = EditorView.Top;
            return;
        }

        var min = d.Route[0];
        var max = d.Route[0];
        foreach (var p in d.Route)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        var size = max - min;
        var tan = MathF.Tan(Camera.Lens.FieldOfView * MathF.PI / 360f);
        // Fit the taller of the two sides, with a margin for the panels (16:9 window).
        var height = MathF.Max(size.Y, size.X / 1.78f) * 0.5f / tan * 1.35f + 30f;
        Camera.LookDownAt((min + max) / 2f, height);
        Camera.View = EditorView.Top;
    }
}
