/*
 * Starts headless games on a temporary options folder and checks which piece the audio plays and
 * how loud the music category is. Start opens the options from that folder before any scene runs,
 * so a second Start within a test reads back what the first game's options screen saved. xUnit
 * builds a new instance of the class for each test case, so cases don't see each other's saved
 * options, and Dispose clears the folder after each one.
 */
using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Core;
using GateRally.Game.Frontend;
using GateRally.Game.Options;
using GateRally.Game.Scenes;
using GateRally.Game.Sound;

namespace GateRally.Game.Tests.Sound;

/// <summary>The music: which piece each scene wants, none under the demo drive, and its own volume.</summary>
public sealed class MusicTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gate-rally-music-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case that saves nothing may leave no folder, and Directory.Delete throws on a missing
        // one.
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The options are opened before the scene starts, so its first step already has the saved
    /// volumes. The caller owns the returned host and disposes it.
    /// </summary>
    private HeadlessHost Start(int scene)
    {
        var host = new HeadlessHost(GameSceneList.Create());
        OptionsStore.Open(host.Runtime, folder, host.Log);
        GameLaunch.Prepare(host.Runtime, 1);
        host.Start(scene);
        host.Step(2);
        return host;
    }

    [Theory]
    [InlineData(GameScenes.MainMenu, MusicPieces.Menu)]
    [InlineData(GameScenes.Garage, MusicPieces.Menu)]
    [InlineData(GameScenes.CareerMenu, MusicPieces.Menu)]
    [InlineData(GameScenes.CityCourse, MusicPieces.RaceCity)]
    [InlineData(GameScenes.StuntCourse, MusicPieces.RaceStunt)]
    [InlineData(GameScenes.FreeDrive, MusicPieces.RaceOpen)]
    [InlineData(GameScenes.DesertDrive, MusicPieces.RaceOpen)]
    [InlineData(GameScenes.EndlessHighway, MusicPieces.RaceOpen)]
    public void EachScene_PlaysItsPiece(int scene, string piece)
    {
        using var host = Start(scene);
        Assert.Equal(piece, host.Runtime.Audio.Music);
    }

    [Fact]
    public void DemoDrive_IsWithoutMusic_AndTheMenuThemeComesBackWithTheShowroom()
    {
        using var host = Start(GameScenes.MainMenu);
        var attract = host.Scene.FindFirst<AttractMode>()!;
        Assert.Equal(MusicPieces.Menu, host.Runtime.Audio.Music);

        // One second past the idle limit, so rounding in the stepped time can't leave the demo
        // just short of starting.
        host.StepSeconds(attract.IdleSeconds + 1f);
        Assert.True(attract.IsPlaying);
        Assert.Null(host.Runtime.Audio.Music);

        host.Input.AnyKeyPressed = true;
        host.Step();
        // The press lasts a single step; the next step runs with no key down and must still find
        // the demo stopped.
        host.Input.AnyKeyPressed = false;
        host.Step();
        Assert.False(attract.IsPlaying);
        Assert.Equal(MusicPieces.Menu, host.Runtime.Audio.Music);
    }

    [Fact]
    public void MusicVolume_SavedReadBackAndApplied()
    {
        using (var host = Start(GameScenes.MainMenu))
        {
            Assert.Equal(PlayerOptions.DefaultMusicVolume, host.Runtime.Audio.VolumeOf(AudioCategory.Music));
            var screen = host.Scene.FindFirst<OptionsScreen>()!;
            screen.Open();
            screen.ShowTab(0);
            host.Step();
            screen.Root!.FindPath("Panel/AudioPage/Music/Slider")!.GetComponent<Slider>()!.Value = 0.3f;
            host.Step();
            Assert.Equal(0.3f, host.Runtime.Audio.VolumeOf(AudioCategory.Music), 3);
            // Moving the music slider must leave the other categories alone.
            Assert.Equal(1f, host.Runtime.Audio.VolumeOf(AudioCategory.Effects));
        }

        // The first host is disposed by now, so the value can only come from the folder.
        Assert.Equal(0.3f, OptionsFile.Load(folder, new GameLog()).MusicVolume, 3);
        Assert.Contains("\"music\": 0.3", File.ReadAllText(Path.Combine(folder, OptionsFile.FileName)), StringComparison.Ordinal);
        using var again = Start(GameScenes.MainMenu);
        Assert.Equal(0.3f, again.Runtime.Audio.VolumeOf(AudioCategory.Music), 3);
    }

    /// <summary>
    /// A file without a music entry gets the default, an explicit 0 stays silent and is not taken
    /// for a missing value, and 7 is limited to 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "version": 1, "audio": { "effects": 0.5, "engine": 0.6, "interface": 0.8 } }""", PlayerOptions.DefaultMusicVolume)]
    [InlineData("""{ "version": 1, "audio": { "music": 0 } }""", 0f)]
    [InlineData("""{ "version": 1, "audio": { "music": 7 } }""", 1f)]
    public void OlderOrOddFiles_StillLoad(string text, float music)
    {
        Assert.Equal(music, OptionsFile.Parse(text).Normalise().MusicVolume);
    }
}
