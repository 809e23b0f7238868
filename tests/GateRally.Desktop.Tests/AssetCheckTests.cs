/*
 * Runs scenes in a headless host and compares the asset names they hold with what the program can
 * supply. AllScenes feeds the scene list to the theory one scene at a time; each is started,
 * stepped, read by SceneAssets and judged by AssetCheck. The last test builds its own scene with
 * known bad names to pin down what the watcher logs.
 */
using GateRally.Game.Scenes;
using GateRally.Desktop.Hosting;
using GateRally.Engine;
using GateRally.Engine.Assets;
using GateRally.Engine.Audio;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game;
using GateRally.Game.Core;

namespace GateRally.Desktop.Tests;

/// <summary>Every sprite, font and sound any scene names is one the program has; a missing one is logged once, by name.</summary>
public sealed class AssetCheckTests
{
    /// <summary>
    /// Rows come from the real scene list, so a scene added there is checked without a change here.
    /// The index starts the scene; the name only labels a failure.
    /// </summary>
    public static TheoryData<int, string> AllScenes()
    {
        var data = new TheoryData<int, string>();
        foreach (var (index, name) in GameSceneList.Create().Entries)
            data.Add(index, name);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllScenes))]
    public void Scene_NamesOnlySpritesFontsAndSoundsTheProgramHas(int index, string name)
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        // Stored before Start, so a scene that reads the level while it is being built finds 1.
        host.Store.SetString(PrefKeys.Level, "1");
        host.Start(index);
        host.Step(3);

        var assets = SceneAssets.Of(host.Scene);
        var missing = AssetCheck.Missing(assets, Resources.ContentRoot(host.Runtime));

        Assert.True(missing.Count == 0, $"\"{name}\": " + string.Join("; ", missing));
        // The log is searched as well, which catches a lookup that failed while running even if
        // the list of names looked complete.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("not found", StringComparison.Ordinal));
    }

    [Fact]
    public void CourseScene_NamesTheSteeringWheelPicture()
    {
        using var host = new HeadlessHost(GameSceneList.Create());
        host.Store.SetString(PrefKeys.Level, "1");
        host.Start(GameScenes.CityCourse);
        Assert.Contains(Vehicles.OnScreenControls.WheelSprite, SceneAssets.Of(host.Scene).Sprites);
    }

    [Fact]
    public void MissingNames_AreLoggedOneLineEach_OnceARun_WithTheScene()
    {
        var scenes = new SceneList().Add(0, "Broken", scene =>
        {
            var canvas = scene.CreateObject("canvas");
            canvas.AddComponent<Canvas>();
            canvas.CreateChild("wheel").AddComponent(new Image { Sprite = "wheel" });
            canvas.CreateChild("icon").AddComponent(new Image { Sprite = "icon:nothing" });
            canvas.CreateChild("button").AddComponent(new Image { Sprite = "ui/button.png" });
            var hidden = canvas.CreateChild("hidden");
            hidden.AddComponent(new Text { Font = "NoSuchFontAtAll" });
            hidden.SetActive(false);
            canvas.AddComponent(new AudioSource { Clip = "honk" });
            canvas.AddComponent(new AudioSource { Clip = "engine" });
        });
        using var host = new HeadlessHost(scenes);
        // Watching starts before the first load, otherwise that load would go unseen.
        AssetCheck.Watch(host.Runtime, host.Log);
        host.Start(0);
        host.Runtime.LoadScene(0);
        host.Step(2);

        var lines = host.Log.Lines.Where(l => l.StartsWith("missing asset", StringComparison.Ordinal)).ToList();
        // Four bad names, and still four lines after the scene has loaded twice, not eight. The
        // font sits on an inactive object and counts too; 'ui/button.png' and 'engine' exist and
        // add nothing.
        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.StartsWith("missing asset in scene \"Broken\": ", l));
        Assert.Contains(lines, l => l.Contains("sprite 'wheel' was not found"));
        Assert.Contains(lines, l => l.Contains("sprite 'icon:nothing' is not an icon"));
        Assert.Contains(lines, l => l.Contains("font 'NoSuchFontAtAll' was not found"));
        Assert.Contains(lines, l => l.Contains("sound 'honk' is not one the game makes"));
    }
}
