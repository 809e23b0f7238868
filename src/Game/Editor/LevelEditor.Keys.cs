using System.Numerics;
using GateRally.Engine.Platform;

namespace GateRally.Game.Editor;

public sealed partial class LevelEditor
{
    /// <summary>The editor's keys (besides W/S/A/D, which move the camera through the driving bindings).</summary>
    private void Keys(InputState input)
    {
        if (input.KeyPressedName is not { } key)
            return;
        if (Naming)
        {
            TypeTitle(key);
            return;
        }

        if (input.ControlHeld)
        {
            if (key == "Z")
                Undo();
            else if (key == "Y")
                Redo();
            return;
        }

        switch (key)
        {
            case "Digit1": ChooseTool(EditorTool.Select); break;
            case "Digit2": ChooseTool(EditorTool.Route); break;
            case "Digit3": ChooseTool(EditorTool.Gate); break;
            case "Digit4": ChooseTool(EditorTool.Finish); break;
            case "Digit5": ChooseTool(EditorTool.Start); break;
            case "Digit6": ChooseTool(EditorTool.Prop); break;
            case "Tab": NextPropKind(1); break;
            case "Delete": DeleteSelected(); break;
            case "N": ToggleSnap(); break;
            case "V": ToggleView(); break;
            case "Equal" or "KeypadAdd": Camera.Zoom(1f); break;
            case "Minus" or "KeypadSubtract": Camera.Zoom(-1f); break;
            case "RightBracket": ResizeSelected(1); break;
            case "LeftBracket": ResizeSelected(-1); break;
            case "Period": ChangeLevelTime(5); break;
            case "Comma": ChangeLevelTime(-5); break;
            case "F6": Verify(); break;
            case "T": TestDrive(); break;
            case "Escape": Select(Pick.Nothing); break;
        }
    }

    /// <summary>
    /// Moves the camera: the driving keys pan the top view (or fly the free one) at a speed that follows the
    /// zoom, the wheel zooms, the right button drags the top view or turns the free one.
    /// </summary>
    private void CameraWork(InputState input)
    {
        // Letters typed into the title are no camera keys.
        if (Naming)
            return;
        var dt = Clock.UnscaledDelta;
        var forward = input.Throttle - input.Brake;
        var side = input.Steer;
        if (forward != 0f || side != 0f)
        {
            var speed = Camera.View == EditorView.Top ? Camera.Height : MathF.Max(30f, Camera.Eye.Y * 1.5f);
            Camera.Pan(new Vector2(side, forward) * speed * dt);
        }

        if (input.Wheel != 0f)
            Camera.Zoom(input.Wheel);
        if (input.SecondaryDown && input.PointerPosition != turnFrom)
        {
            var delta = input.PointerPosition - turnFrom;
            if (turning)
            {
                if (Camera.View == EditorView.Top)
                    Camera.Pan(new Vector2(-delta.X, delta.Y) * Camera.MetresPerPixel(input.WindowSize));
                else
                    Camera.Turn(delta.X * 0.25f, delta.Y * 0.25f);
            }
        }

        turning = input.SecondaryDown;
        turnFrom = input.PointerPosition;
    }

    private bool turning;
    private Vector2 turnFrom;

    /// <summary>Lengthens (step 1) or shortens (-1) the selected prop: 5 m a step, a jump 1 m.</summary>
    public void ResizeSelected(int step)
    {
        if (Selection.Kind != PickKind.Prop || Selection.Index >= Document.Props.Count)
        {
            Say("Select a prop with a length first: water, a cliff, a platform, a toll plaza, a jump or traffic");
            return;
        }

        var prop = Document.Props[Selection.Index];
        var metres = step * (prop.Kind == "jump" ? 1f : 5f);
        if (LevelEdits.Longer(prop, metres, Road?.Length ?? 0f) is not { } longer)
        {
            Say($"A {PropCatalogue.CaptionOf(prop.Kind ?? "")} has no length to change");
            return;
        }

        Do(LevelEdits.ReplaceProp(Document, Selection.Index, longer));
        Say(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{PropCatalogue.CaptionOf(longer.Kind ?? "")}: {(longer.Length ?? longer.Cars?.Max(c => c.To - c.From) ?? 0f):0} m long"));
    }

    /// <summary>The title is being typed: letters, digits, spaces and dashes go into it, Backspace takes one back, Enter or Esc ends.</summary>
    public bool Naming { get; private set; }

    private MoveEdit<string>? naming;

    // The old title is replaced by the first letter typed, as a field whose text is all selected.
    private bool freshTitle;

    /// <summary>Starts typing the title (the title button), or ends it when typing already.</summary>
    public void Rename()
    {
        if (Naming)
        {
            EndNaming();
            return;
        }

        Naming = true;
        naming = null;
        freshTitle = true;
        Say("Type the title (the first letter replaces it): letters, digits, spaces; Backspace takes one back; Enter ends");
    }

    private void EndNaming()
    {
        Naming = false;
        naming = null;
        Say($"Title: {Document.Title}");
    }

    private void TypeTitle(string key)
    {
        var title = Document.Title;
        if (key is "Enter" or "KeypadEnter" or "Escape")
        {
            EndNaming();
            return;
        }

        if (freshTitle && key != "Backspace")
            title = "";
        freshTitle = false;
        if (key == "Backspace")
            title = title.Length > 0 ? title[..^1] : title;
        else if (title.Length >= Courses.LevelLoader.MaxTitleLength)
            return;
        else if (key.Length == 1 && char.IsAsciiLetter(key[0]))
            // A word starts with a capital; the rest is lower case (the keys do not say whether Shift is held).
            title += title.Length == 0 || title[^1] == ' ' ? key : key.ToLowerInvariant();
        else if (key.StartsWith("Digit", StringComparison.Ordinal) && key.Length == 6)
            title += key[5];
        else if (key == "Space")
            title += ' ';
        else if (key == "Minus")
            title += '-';
        else
            return;

        // All the typing is one edit: one undo gives the title back as it was.
        if (naming is not null && ReferenceEquals(history.Last, naming))
        {
            naming.To = title;
            history.Amend(naming);
        }
        else
        {
            naming = LevelEdits.SetTitle(Document, title);
            history.Do(naming);
        }

        Stamp++;
    }
}
