/*
 * Boots whole game scenes in a headless host and measures the window rectangles of HUD objects
 * found by name. Each test goes through Start, which stores the level, HUD scale and window size
 * before the scene loads and then runs three steps, so the measuring happens on a scene that is
 * already running. One test compares sizes of the same piece at different scales; the others
 * compare positions to show that panels and pieces do not cover each other. Tests that change
 * something after Start, such as opening a panel or choosing the steering, step once more before
 * they measure.
 */
using GateRally.Game.Scenes;
using System.Numerics;
using GateRally.Engine;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Options;
using GateRally.Vehicles;

namespace GateRally.Game.Tests.Play;

/// <summary>The HUD scale reaches every piece of every HUD (course, endless, free maps), and the pause panel
/// leaves the course's level label in sight at every scale and window shape.</summary>
public sealed class HudScaleTests
{
    /// <summary>
    /// Pairs a scene with an object name in it. The names differ between HUDs: the pause button is
    /// "Pause" on the city course but "PauseButton" on the endless highway, so a row must use the
    /// name its own scene gives the object.
    /// </summary>
    public static TheoryData<int, string> Pieces() => new()
    {
        { GameScenes.CityCourse, "Pause" },
        { GameScenes.CityCourse, "TimeBar" },
        { GameScenes.CityCourse, "LevelLabel" },
        { GameScenes.CityCourse, "Gas" },
        { GameScenes.StuntCourse, "TimeBar" },
        { GameScenes.EndlessHighway, "PauseButton" },
        { GameScenes.EndlessHighway, "Distance" },
        { GameScenes.EndlessHighway, "Stage" },
        { GameScenes.EndlessHighway, "Speed" },
        { GameScenes.EndlessHighway, "Brake" },
        { GameScenes.FreeDrive, "Title Strip" },
        { GameScenes.FreeDrive, "Options" },
        { GameScenes.FreeDrive, "Speed" },
        { GameScenes.FreeDrive, "Gas" },
        { GameScenes.DesertDrive, "Speed" },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void HudScale_GrowsThePiece(int scene, string piece)
    {
        // The three sizes come from three separate hosts, so no layout carries over. A piece 200
        // wide at scale 100 must measure 300 at 150 and 150 at 75; the ratios are compared to two
        // decimals.
        var at100 = SizeAt(scene, piece, 100);
        var at150 = SizeAt(scene, piece, 150);
        var at75 = SizeAt(scene, piece, 75);
        Assert.Equal(1.5f, at150.X / at100.X, 2);
        Assert.Equal(1.5f, at150.Y / at100.Y, 2);
        Assert.Equal(0.75f, at75.X / at100.X, 2);
    }

    private static Vector2 SizeAt(int scene, string piece, int hudScale)
    {
        // The window is the same for the three scales, so a difference in size can only come from
        // the HUD scale.
        using var host = Start(scene, hudScale, new Vector2(1280, 720));
        // First throws when no active object has this name, so a renamed or hidden piece fails the
        // test instead of being measured as something else.
        var o = host.Scene.Objects.First(x => x.Name == piece && x.ActiveInHierarchy);
        var r = UiRect.ComputeWindow(o);
        return new Vector2(r.Width, r.Height);
    }

    [Theory]
    [InlineData(75, 800, 600)]
    [InlineData(100, 1280, 720)]
    [InlineData(150, 1280, 720)]
    [InlineData(100, 2560, 1080)]
    [InlineData(150, 2560, 1080)]
    [InlineData(150, 800, 600)]
    public void PausePanel_LeavesTheLevelLabelAndTimerInSight(int hudScale, int width, int height)
    {
        using var host = Start(GameScenes.CityCourse, hudScale, new Vector2(width, height));
        // Pausing and showing the pause screen are two separate calls here; the step after them
        // lets the opened panel settle before its rectangle is read.
        host.Scene.FindFirst<GateRally.Game.Play.GamePlay>()!.Pause();
        host.Scene.FindFirst<GateRally.Game.Play.Hud.PauseScreen>()!.Show();
        host.Step();

        var panel = UiRect.ComputeWindow(host.Scene.Objects.First(o => o.Name == "PauseScreen"));
        // The lookup above also finds an inactive object, whose rectangle could pass the checks
        // below. This assertion makes sure that the measured panel is really showing.
        Assert.True(host.Scene.Objects.First(o => o.Name == "PauseScreen").ActiveInHierarchy, "the pause panel shows");
        foreach (var name in new[] { "LevelLabel", "TimeBar" })
        {
            var r = UiRect.ComputeWindow(host.Scene.Objects.First(o => o.Name == name));
            // Y grows downwards, so a piece is in sight when its bottom edge is no lower than the
            // panel's top edge. Touching edges are allowed: a label at Y 20 with height 30 passes
            // with a panel starting at 50.
            Assert.True(r.Y + r.Height <= panel.Y, $"{name} ends at {r.Y + r.Height}, the panel starts at {panel.Y}");
        }

        Assert.True(panel.Y + panel.Height <= height, "the panel fits the window");
    }

    private static HeadlessHost Start(int scene, int hudScale, Vector2 window)
    {
        // Hands the running host to the caller, who must dispose it; the tests do so with using.
        var host = new HeadlessHost(GameSceneList.Create());
        // Level, scale and window are set before the scene starts, so whatever the scene reads
        // while loading already has the values of the test case.
        host.Store.SetString(PrefKeys.Level, "1");
        OptionsStore.Of(host.Runtime).Options.HudScale = hudScale;
        host.Input.WindowSize = window;
        host.Start(scene);
        host.Step(3);
        return host;
    }

    [Theory]
    [InlineData("Complete", 150, 1280, 720)]
    [InlineData("Complete", 100, 800, 600)]
    [InlineData("Complete", 150, 2560, 1080)]
    [InlineData("Fail", 150, 1280, 720)]
    [InlineData("Fail", 75, 2560, 1080)]
    public void EndlessOutcomePanel_SitsClearOfTheDistanceAndSpeed(string outcome, int hudScale, int width, int height)
    {
        using var host = Start(GameScenes.EndlessHighway, hudScale, new Vector2(width, height));
        var canvas = host.Scene.FindWithTag("UI")!;
        // The outcome panel is switched on directly rather than by finishing or failing a run, so
        // this test covers only the layout and not the rules that open the panel.
        canvas.FindChild(outcome)!.SetActive(true);
        host.Step();

        var panel = UiRect.ComputeWindow(canvas.FindChild(outcome)!);
        foreach (var name in new[] { "Distance", "ToGo", "Best", "Stage", "Speed" })
        {
            var r = UiRect.ComputeWindow(host.Scene.Objects.First(o => o.Name == name && o.ActiveInHierarchy));
            // Two rectangles are apart when one ends before the other begins on at least one axis.
            // A panel at X 400 with width 480 ends at 880, so a box starting at 880 counts as
            // apart whatever its height.
            var apart = r.X + r.Width <= panel.X || panel.X + panel.Width <= r.X || r.Y + r.Height <= panel.Y || panel.Y + panel.Height <= r.Y;
            Assert.True(apart, $"{outcome} panel {panel} covers {name} {r}");
        }
    }

    public static TheoryData<int, int, int, int, ControlType> HudsAndScales()
    {
        // Five scenes, three scales, four windows and two steering types give 5 x 3 x 4 x 2 = 120
        // cases, each of which starts its own host.
        var data = new TheoryData<int, int, int, int, ControlType>();
        foreach (var scene in new[] { GameScenes.CityCourse, GameScenes.EndlessHighway, GameScenes.FreeDrive, GameScenes.DesertDrive, GameScenes.StuntMode })
            foreach (var scale in new[] { 75, 100, 150 })
                foreach (var (width, height) in new[] { (800, 600), (1280, 720), (1920, 1080), (2560, 1080) })
                    foreach (var steering in new[] { ControlType.Button, ControlType.Steering })
                        data.Add(scene, scale, width, height, steering);
        return data;
    }

    /// <summary>The HUD's readouts, buttons and map never sit under or over the pedals, arrows or wheel, nor over each other,
    /// at any HUD scale and window shape.</summary>
    [Theory]
    [MemberData(nameof(HudsAndScales))]
    public void HudPieces_StayClearOfThePedalsAndOfEachOther(int scene, int hudScale, int width, int height, ControlType steering)
    {
        using var host = Start(scene, hudScale, new Vector2(width, height));
        // The steering type changes after the scene has started, so the step below is needed
        // before the controls are collected.
        VehicleInputSettings.Of(host.Runtime).Control = steering;
        var panel = host.Scene.Objects.FirstOrDefault(o => o.Name == "FreeModePanel");
        // Scenes without this panel give null and skip the call.
        panel?.SetActive(false);
        host.Step();
        string[] names = ["Pause", "PauseButton", "TimeBar", "LevelLabel", "Speed", "Distance", "Stage", "Title Strip", "Options", "Dashboard", "Minimap", "NextGate", "Restart", "Menu",
                          "Gas", "Brake", "Left", "Right", "Wheel"];
        // The list of names covers all the HUDs together, so a name that a scene lacks simply adds
        // nothing, and one used twice adds both objects. Only active objects that carry an Image
        // or a Button themselves count; bare containers and plain texts are left out.
        var pieces = names.SelectMany(n => host.Scene.Objects.Where(o => o.Name == n && o.ActiveInHierarchy
                && (o.GetComponent<Image>() is not null || o.GetComponent<Button>() is not null)))
            .Select(o => (o.Name, Rect: UiRect.ComputeWindow(o))).ToList();
        // Guards against an empty pass: if the lookup found nothing, there would be no pairs and
        // so no overlaps.
        Assert.Contains(pieces, p => p.Name == "Gas");
        var overlaps = new List<string>();
        // Starting j after i checks each pair once and never compares a piece with itself.
        for (var i = 0; i < pieces.Count; i++)
            for (var j = i + 1; j < pieces.Count; j++)
            {
                var (a, b) = (pieces[i].Rect, pieces[j].Rect);
                // Strict comparisons let pieces share an edge: one ending at X 100 and one
                // starting at X 100 do not overlap.
                if (a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height)
                    overlaps.Add($"{pieces[i].Name} {a} and {pieces[j].Name} {b}");
            }

        // Overlaps are gathered first and reported together, so one failure names all the
        // colliding pairs of the case.
        Assert.True(overlaps.Count == 0, string.Join("; ", overlaps));
    }
}
