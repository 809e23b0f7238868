/*
 * Lays out the editor's controls once and from then on mirrors the editor's state into them. Build
 * creates the widgets, keeps the texts that change, and hands each click straight to a LevelEditor
 * method, so a click sets no text here. The result comes back through LateTick, which reads the
 * editor and its document and copies what it finds into the kept texts and the tool buttons'
 * colours. Build has to finish before the first LateTick, because the text properties are null
 * until then.
 */
using System.Globalization;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using static GateRally.Game.Ui.UiKit;

namespace GateRally.Game.Editor;

/// <summary>
/// The editor's panels and their texts: the action bar, the tools with the level's settings, and the status
/// line. Texts are rewritten only when the editor's stamp or the document's version moved, so an idle editor
/// makes no strings.
/// </summary>
public sealed class EditorPanel : Component
{
    private static readonly Colour Lit = new(240, 170, 40);
    private static readonly Colour Dim = new(52, 62, 84);

    /// <summary>
    /// Filled once by Build, in the order shown; LateTick walks it to light the button of the
    /// current tool.
    /// </summary>
    private readonly List<(EditorTool Tool, Button Button)> tools = new();
    private int shownStamp = -1, shownVersion = -1;
    /// <summary>
    /// Null until the first LateTick, so the reference test there fails and the first pass writes
    /// every text, whatever the stamp and version are.
    /// </summary>
    private LevelDocument? shownDocument;

    public LevelEditor Editor { get; set; } = null!;
    public Text StatusText { get; private set; } = null!;
    public Text InfoText { get; private set; } = null!;
    public Text TimeText { get; private set; } = null!;
    public Text CourseText { get; private set; } = null!;
    public Text CopyText { get; private set; } = null!;
    public Text PropText { get; private set; } = null!;
    public Text CopyButtonText { get; private set; } = null!;
    public Text TitleText { get; private set; } = null!;
    public Text SnapText { get; private set; } = null!;
    public Text ViewText { get; private set; } = null!;

    /// <summary>Text rewrites so far: an idle editor adds none.</summary>
    public int Rewrites { get; private set; }

    /// <summary>The editor's panels on <paramref name="canvas"/>, wired to <paramref name="editor"/>.</summary>
    public static EditorPanel Build(SceneObject canvas, LevelEditor editor)
    {
        var panel = canvas.AddComponent(new EditorPanel { Editor = editor });
        var bar = Panel(canvas, "EditorBar", TopCentre, new Vector2(0, 30), new Vector2(1280, 60), PanelBack, 0f);
        // Left edge of the next item in the bar; the order of the calls below is therefore the
        // order on screen.
        var x = 8f;

        // Positions are centres, hence x + width / 2. "New" starts at 8 and is 70 wide: its centre
        // is 43, and the next item starts at 8 + 70 + 6 = 84.
        Button Add(string name, string caption, float width, Action onClick, Colour? colour = null)
        {
            var b = Button(bar, name, caption, TopLeft, new Vector2(x + width / 2f, 30), new Vector2(width, 44), colour ?? Neutral, onClick);
            x += width + 6f;
            return b;
        }

        Add("New", "New", 70, editor.NewLevel);
        Add("CopyPrevious", "<", 34, () => editor.NextCopySource(-1), Dim);
        panel.CopyText = Label(bar, "CopySource", "", 16, TopLeft, new Vector2(x + 62, 30), new Vector2(124, 40));
        // The label is not made by Add, so the cursor is moved by hand: 124 for its width and the
        // usual gap of 6.
        x += 130;
        Add("CopyNext", ">", 34, () => editor.NextCopySource(1), Dim);
        // Relies on the button having a child named "Label" with a Text on it; without that child
        // Build throws here.
        panel.CopyButtonText = Add("Copy", "Copy", 74, editor.CopyLevel).SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        x += 10;
        Add("Undo", "Undo", 74, editor.Undo, Dim);
        Add("Redo", "Redo", 74, editor.Redo, Dim);
        panel.SnapText = Add("Snap", "Snap", 96, editor.ToggleSnap, Dim).SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        panel.ViewText = Add("View", "View", 96, editor.ToggleView, Dim).SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        x += 10;
        Add("Verify", "Verify", 90, editor.Verify, Good);
        Add("TestDrive", "Test drive", 118, editor.TestDrive, Good);
        Add("Save", "Save", 80, editor.Save, Good);
        Add("Menu", "Menu", 80, editor.BackToMenu, Bad);

        var side = Panel(canvas, "EditorTools", TopLeft, new Vector2(84, 362), new Vector2(160, 584), PanelBack, 0.05f);
        // Running top edge of the next row. The rows below bring it to 498, and the info text,
        // centred at 536 and 80 high, ends at 576 of the panel's 584. One more tool row of 42
        // would need a taller panel.
        var y = 22f;
        Label(side, "ToolsHeading", "TOOLS", 18, TopCentre, new Vector2(0, y), new Vector2(150, 24), TitleColour);
        y += 28;
        foreach (var (tool, caption) in new[]
                 {
                     (EditorTool.Select, "1 Select"), (EditorTool.Route, "2 Route"), (EditorTool.Gate, "3 Gate"),
                     (EditorTool.Finish, "4 Finish"), (EditorTool.Start, "5 Start"), (EditorTool.Prop, "6 Prop"),
                 })
        {
            var t = tool;
            panel.tools.Add((tool, Button(side, "Tool" + tool, caption, TopCentre, new Vector2(0, y + 17), new Vector2(144, 36), Dim, () => editor.ChooseTool(t))));
            y += 42;
        }

        Button(side, "PropPrevious", "<", TopCentre, new Vector2(-56, y + 16), new Vector2(30, 32), Dim, () => editor.NextPropKind(-1));
        panel.PropText = Label(side, "PropKind", "", 16, TopCentre, new Vector2(0, y + 16), new Vector2(84, 32));
        Button(side, "PropNext", ">", TopCentre, new Vector2(56, y + 16), new Vector2(30, 32), Dim, () => editor.NextPropKind(1));
        y += 40;
        Button(side, "Delete", "Delete", TopCentre, new Vector2(0, y + 17), new Vector2(144, 34), Bad, editor.DeleteSelected);
        y += 46;
        Label(side, "LevelHeading", "LEVEL", 18, TopCentre, new Vector2(0, y), new Vector2(150, 24), TitleColour);
        y += 30;
        Button(side, "TimeDown", "-", TopCentre, new Vector2(-56, y + 16), new Vector2(30, 32), Dim, () => editor.ChangeLevelTime(-5));
        panel.TimeText = Label(side, "LevelTime", "", 17, TopCentre, new Vector2(0, y + 16), new Vector2(84, 32));
        Button(side, "TimeUp", "+", TopCentre, new Vector2(56, y + 16), new Vector2(30, 32), Dim, () => editor.ChangeLevelTime(5));
        y += 40;
        panel.CourseText = Button(side, "Course", "City", TopCentre, new Vector2(0, y + 16), new Vector2(144, 32), Dim, editor.ToggleCourse)
            .SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        y += 40;
        panel.InfoText = Label(side, "Info", "", 15, TopCentre, new Vector2(0, y + 38), new Vector2(150, 80));

        var status = Panel(canvas, "EditorStatus", BottomCentre, new Vector2(0, -20), new Vector2(1280, 40), PanelBack, 0f);
        // Spans 10 to 880 from the bar's left edge, which is -630 to 240 from its middle; the
        // title button starts at 450 - 180 = 270, so the two do not overlap.
        panel.StatusText = Label(status, "Status", "", 17, TopLeft, new Vector2(445, 20), new Vector2(870, 36), null, TextAlign.Left);
        // Over the status line, so made after it.
        var title = Button(canvas, "Title", "", BottomCentre, new Vector2(450, -20), new Vector2(360, 34), Dim, editor.Rename);
        panel.TitleText = title.SceneObject.FindChild("Label")!.GetComponent<Text>()!;
        panel.TitleText.FontSize = 18;
        // The title is a child of the canvas, not of the status panel, so it has to be listed
        // separately.
        editor.Panels.AddRange([bar, side, status, title.SceneObject]);
        return panel;
    }

    protected override void LateTick()
    {
        var d = Editor.Document;
        // The reference is compared too, since another document may carry the same version number.
        // Anything shown below must move the stamp or the version when it changes, or its old text
        // stays.
        if (Editor.Stamp == shownStamp && d.Version == shownVersion && ReferenceEquals(d, shownDocument))
            return;
        shownDocument = d;
        shownStamp = Editor.Stamp;
        shownVersion = d.Version;
        Rewrites++;
        StatusText.Value = Editor.Status;
        // The trailing underscore acts as a text cursor while the title is being typed; it is
        // never part of the document's title.
        TitleText.Value = Editor.Naming ? d.Title + "_" : d.Title;
        CopyText.Value = Editor.CopyCaption;
        CopyButtonText.Value = Editor.CopyFile is null ? "Copy" : "Open";
        PropText.Value = PropCatalogue.CaptionOf(Editor.PropKind);
        TimeText.Value = d.LevelTime.ToString(CultureInfo.InvariantCulture) + " s";
        CourseText.Value = d.Course == Course.City ? "City look" : "Stunt look";
        SnapText.Value = Editor.Snap.On ? "Snap on" : "Snap off";
        ViewText.Value = Editor.Camera.View == EditorView.Top ? "Top view" : "Free cam";
        // Without a road the info shows 0 m.
        var length = Editor.Road?.Length ?? 0f;
        // The edit count is the number of steps that can be undone: it falls with Undo, and
        // amending a drag in progress does not raise it.
        InfoText.Value = string.Create(CultureInfo.InvariantCulture,
            $"{d.Route.Count} points, {length:0} m\n{d.Gates.Count} gates, {d.Props.Count} props\n{(Editor.Verified ? $"verified {d.AuthorTime:0.00} s" : "not verified")}\n{Editor.History.UndoCount} edits");
        foreach (var (tool, button) in tools)
        {
            // With the Gate tool chosen, "3 Gate" gets Lit and the other five go back to Dim, so
            // no earlier choice has to be remembered.
            var colour = tool == Editor.Tool ? Lit : Dim;
            button.Colour = colour;
            if (button.SceneObject.GetComponent<Image>() is { } image)
                image.Colour = colour;
        }
    }
}
