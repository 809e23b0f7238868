/*
 * Starts a course or a stunt level with a given saved level and checks the mode it saves and the
 * label it shows.
 */
using GateRally.Engine.Widgets;
using GateRally.Game.Tests.Fixtures;

namespace GateRally.Game.Tests.Play;

/// <summary>The level label marks which course runs, before any finish can read the mark.</summary>
public class LevelLabelTests
{
    [Theory]
    [InlineData(false, "7", "gameplay", "Level 7")]
    [InlineData(true, "7", "stunt", "Level 7")]
    [InlineData(false, null, "gameplay", "Level ")]
    [InlineData(true, "16", "stunt", "Level 16")]
    public void Start_MarksTheMode_AndShowsTheLevel(bool stunt, string? saved, string mode, string label)
    {
        using var level = new LevelScene(new LevelSceneOptions { Stunt = stunt });
        // This value matches neither expected mode, so the test passes only if Start overwrites
        // it.
        level.Prefs.SetString("mode", "gameplays");
        // With nothing saved, the label ends after "Level ".
        if (saved is not null)
            level.Prefs.SetString("Level", saved);

        level.Start();

        Assert.Equal(mode, level.Prefs.GetString("mode"));
        Assert.Equal(label, level.HudCanvas.FindPath("Hud/LevelLabel")!.GetComponent<Text>()!.Value);
    }
}
