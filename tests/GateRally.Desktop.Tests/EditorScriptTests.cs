/*
 * Plays the level editor through Program.Run with scripts of clicks, keys and waits, then checks
 * the saved file or the printed log. The pixels to click come from an EditorRig or a HeadlessHost
 * opened beforehand, which works only while these lay out the screen as the program does. Both are
 * closed before the program starts. The first test draws a level by mouse; the second saves one
 * from code into the same data folder and lets the program open and drive it.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game;
using GateRally.Game.Courses;
using GateRally.Game.Scenes;
using GateRally.Game.Tests.Editor;

namespace GateRally.Desktop.Tests;

/// <summary>
/// The level editor through the real program, headless, worked by input scripts as a player would: a level
/// laid out by mouse, verified and saved; and a level built in code, saved, opened and driven to its finish.
/// </summary>
public sealed class EditorScriptTests
{
    /// <summary>
    /// Writes the script into the temporary folder and keeps data and settings there too, so a run
    /// does not touch the player's own. The caller's arguments come last.
    /// </summary>
    private static (int Code, string Out, string Err) Run(TempFolder dir, string script, params string[] args)
    {
        var path = dir.File("play.txt");
        File.WriteAllText(path, script);
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(["--headless", "--data-dir", dir.Path, "--config-dir", dir.File("config"), "--input", path, .. args], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Whole pixels in the invariant culture, so the script reads the same under any system
    /// language.
    /// </summary>
    private static string At(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0} {p.Y:0}");

    /// <summary>
    /// Trims the end first, since the closing line break would otherwise give an empty last line; a
    /// leftover carriage return goes too.
    /// </summary>
    private static string LastLine(string output) => output.TrimEnd().Split('\n')[^1].TrimEnd('\r');

    [Fact]
    public void LevelLaidOutByMouse_IsVerifiedAndSaved_AsAPlayableLevel()
    {
        using var dir = new TempFolder();
        var script = new StringBuilder("wait 3\n");
        // Pixels from the editor's own camera as the program opens it: an empty map seen from above.
        using (var layout = new EditorRig())
        {
            void Click(params Vector2[] ground)
            {
                foreach (var g in ground)
                    script.Append("click ").Append(At(layout.ScreenOf(g))).Append("\nwait 2\n");
            }

            void Key(string key) => script.Append($"key down {key}\nwait 1\nkey up {key}\nwait 1\n");

            // The first clicks lay the route, before any number key is pressed. Digit3 then places
            // three gates, Digit4 the finish and Digit6 three coins, which the saved level is
            // checked for below.
            Click(new Vector2(0, -90), new Vector2(0, 20), new Vector2(-50, 80));
            Key("Digit3");
            Click(new Vector2(0, -50), new Vector2(0, -10), new Vector2(0, 15));
            Key("Digit4");
            Click(new Vector2(-48, 78));
            Key("Digit6");
            Click(new Vector2(0, -70), new Vector2(0, -30), new Vector2(0, 5));
            Key("F6");
            script.Append("wait 2\nclick ").Append(At(layout.WidgetAt("Save"))).Append("\nwait 5\n");
        }

        // The script's waits add up to 38, so 120 frames leave ample room; a longer script needs a
        // larger count.
        var (code, output, err) = Run(dir, script.ToString(), "--scene", "Editor", "--frames", "120");

        Assert.True(code == 0, err);
        Assert.Equal("ended in scene \"Editor\"", LastLine(output));
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(dir.Path, "levels"), "*.json"));
        var level = LevelLoader.ReadPlayerLevel(saved);
        Assert.Equal(3, level.Gates.Count);
        Assert.Equal(3, level.Props.Count(p => p.Kind == "coin"));
        Assert.NotNull(level.AuthorTime);
        // The finish was clicked at (-48, 78), under 3 m from the route's last point at (-50, 80),
        // so it must land in the last 12 m.
        Assert.InRange(level.Finish, level.Route.Length - 12f, level.Route.Length);
    }

    [Fact]
    public void LevelBuiltInCode_SavedVerified_OpensInTheEditor_AndIsDrivenToTheFinish()
    {
        using var dir = new TempFolder();
        string previous, open, completeMenu;
        // Given the temporary folder, so the level saved here is the one the program finds later.
        using (var builder = new EditorRig(dir.Path))
        {
            builder.OpenStraightLevel();
            builder.Editor.Verify();
            builder.Editor.Save();
            Assert.True(builder.Editor.Verified, builder.Editor.Status);
            previous = At(builder.WidgetAt("CopyPrevious"));
            open = At(builder.WidgetAt("Copy"));
        }

        // Typed in by hand, unlike the other positions: if that panel's layout moves, this click
        // misses and the run does not get back to the editor.
        completeMenu = "825 484"; // the Complete panel's Menu, as on every course level
        string editorButton;
        using (var menu = new HeadlessHost(GameSceneList.Create()))
        {
            menu.Start(GameScenes.MainMenu);
            editorButton = At(UiRect.Compute(menu.Scene.Find("Editor")!).Centre);
        }

        // No --scene is passed, so the script starts at the main menu and clicks its way in. T
        // starts the test drive and W is held for 1500. All waits come to 1546, which must stay
        // below the 1600 frames of the run.
        var script = $"""
            wait 3
            click {editorButton}
            wait 3
            click {previous}
            wait 2
            click {open}
            wait 2
            key down T
            wait 1
            key up T
            wait 3
            key down W
            wait 1500
            key up W
            wait 2
            click {completeMenu}
            wait 30
            """;

        var (code, output, err) = Run(dir, script, "--frames", "1600");

        Assert.True(code == 0, err);
        // Only used as the failure message: the lines about the editor and scenes show how far the
        // script got.
        var log = string.Join('\n', output.Split('\n').Where(l => l.Contains("editor", StringComparison.Ordinal) || l.Contains("scene", StringComparison.Ordinal)));
        Assert.True(output.Contains("editor: test drive of 'Straight' from the start", StringComparison.Ordinal), log);
        Assert.True(output.Contains("editor: test drive ended (complete)", StringComparison.Ordinal), log);
        Assert.Equal("ended in scene \"Editor\"", LastLine(output));
    }
}
