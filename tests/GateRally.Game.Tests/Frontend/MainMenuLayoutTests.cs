/*
 * Measures the main menu in window pixels and checks the wrapping of its import notice. The layout
 * test starts the menu at a given window size, reloads it with a long notice pending, collects the
 * boxes of named widgets and compares them in pairs, then checks the button row and the notice's
 * label. The wrapping test calls ImportNotices.Wrap directly, without a scene.
 */
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Frontend;
using GateRally.Game.Scenes;

namespace GateRally.Game.Tests.Frontend;

/// <summary>
/// The main menu at every window shape: the top bar's coins clear of every button, the row of screens under the
/// top bar (My Levels, Replays and the level editor) and the import notice between the side panels.
/// </summary>
public sealed class MainMenuLayoutTests
{
    private const string LongNotice =
        "Imported 0 of 3 files · a-level-with-a-rather-long-name.json refused: 'roadWidth' is 500 m; roads are 8 to 20 m wide";

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void TopBar_Row_AndImportNotice_OverlapNothing(int width, int height)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        // The window size is set before Start, so the menu is laid out for this shape from its
        // first frame.
        host.Input.WindowSize = new Vector2(width, height);
        host.Start(GameScenes.MainMenu);
        host.Step();
        // The notice is handed over through the runtime and the menu is then loaded again, so that
        // the scene comes up with the notice to show. The longest text gives the strip its hardest
        // case.
        ImportNotices.Of(host.Runtime).Pending = LongNotice;
        host.Runtime.LoadScene(GameScenes.MainMenu);
        host.Step(2);

        var canvas = host.Scene.FindWithTag(Tags.UI)!;
        var bar = canvas.FindChild("TopBar")!;
        var boxes = new List<(string Name, Rect Box)>();
        foreach (var name in new[] { "Title", "Coins", "OptionsButton", "On", "Off", "QuitGame" })
            boxes.Add((name, UiRect.ComputeWindow(bar.FindChild(name)!)));
        // These hang directly under the canvas, while the six above are children of the top bar. A
        // renamed widget makes the lookup return nothing and the test fail.
        foreach (var name in new[] { "MyLevels", "ReplaysButton", "ImportNotice", "Modes", "Options", MainMenuScene.RewardCornerName, "Editor" })
            boxes.Add((name, UiRect.ComputeWindow(canvas.FindChild(name)!)));
        // The editor's button is the row's third, one step right of Replays and the same size.
        var first = boxes.Single(b => b.Name == "MyLevels").Box;
        var second = boxes.Single(b => b.Name == "ReplaysButton").Box;
        var third = boxes.Single(b => b.Name == "Editor").Box;
        // One step right of the second is second.X plus the distance from first to second, or 2 *
        // second.X - first.X: buttons at 100 and 300 put the third at 500.
        var expected = new Rect(2 * second.X - first.X, second.Y, second.Width, second.Height);
        Assert.True(MathF.Abs(third.X - expected.X) < 0.5f && MathF.Abs(third.Y - expected.Y) < 0.5f &&
                    MathF.Abs(third.Width - expected.Width) < 0.5f && MathF.Abs(third.Height - expected.Height) < 0.5f,
            $"the editor's button {third} is the row's third, at {expected}");

        var overlaps = new List<string>();
        // Starting j at i + 1 compares each pair once and no box with itself. Collecting the
        // overlaps first lets one failure name them all.
        for (var i = 0; i < boxes.Count; i++)
            for (var j = i + 1; j < boxes.Count; j++)
                if (Overlap(boxes[i].Box, boxes[j].Box))
                    overlaps.Add($"{boxes[i].Name} {boxes[i].Box} and {boxes[j].Name} {boxes[j].Box}");
        Assert.True(overlaps.Count == 0, $"at {width}x{height} nothing on the menu's top is drawn over another: " + string.Join("; ", overlaps));

        var row = new[] { first, second, third };
        // The row's middle is halfway between the first button's left edge and the third's right
        // edge, and may be off by less than a pixel.
        Assert.True(MathF.Abs((row[0].X + row[2].X + row[2].Width) / 2 - width / 2f) < 1f, "the row of three is centred");
        var text = canvas.FindPath("ImportNotice/Text")!;
        var notice = UiRect.ComputeWindow(canvas.FindChild("ImportNotice")!);
        var label = UiRect.ComputeWindow(text);
        // Only the vertical extent is checked here; the length of the lines is covered by the
        // wrapping test.
        Assert.True(label.Y >= notice.Y - 0.5f && label.Y + label.Height <= notice.Y + notice.Height + 0.5f,
            $"the notice's lines {label} sit inside its strip {notice}");
    }

    [Theory]
    [InlineData("Imported 1 file", 64, "Imported 1 file")]
    [InlineData("Imported 0 of 1 files · wide.json refused: 'roadWidth' is 500 m; roads are 8 to 20 m wide", 64,
        "Imported 0 of 1 files · wide.json refused: 'roadWidth' is 500 m;\nroads are 8 to 20 m wide")]
    [InlineData("one two three four five six seven eight nine ten eleven twelve", 25, "one two three four five\nsix seven eight nine ten…")]
    [InlineData("refused: an-extremely-long-file-name-without-spaces.json", 25, "refused:\nan-extremely-long-file-n…")]
    [InlineData("  spaced   out  ", 25, "spaced out")]
    // The menu's notice: a long file name gives way, so the reason still shows.
    [InlineData("Imported 0 of 2 files · my-very-long-level-name-from-a-friend-version-three.json refused: 'roadWidth' is 500 m", 64,
        "Imported 0 of 2 files · my-very-long-level-name-from-a-…\nrefused: 'roadWidth' is 500 m", 32)]
    public void ImportNotice_WrapsBetweenWords_AndShortensWhatDoesNotFit(string said, int lineChars, string expected, int longestWord = 0)
    {
        // Two lines are allowed. In the last row the file name is cut to 32 characters including
        // the ellipsis; with the 24 before it that makes 56, and " refused:" would bring the line
        // to 65, over the limit of 64, so the reason moves to the second line. Rows that leave
        // longestWord at 0 shorten a word only when it exceeds the line.
        var wrapped = ImportNotices.Wrap(said, lineChars, 2, longestWord);

        Assert.Equal(expected, wrapped);
        // The ellipsis counts towards the limit: "six seven eight nine ten…" is exactly 25
        // characters long.
        Assert.All(wrapped.Split('\n'), line => Assert.True(line.Length <= lineChars, $"'{line}' fits {lineChars} characters"));
    }

    /// <summary>
    /// Two boxes overlap only if they share more than half a pixel both across and down, so
    /// touching edges and rounding do not count. With a ending at 100, a box starting at 99.6 is
    /// clear and one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
