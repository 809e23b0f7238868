using System.Text.Json.Nodes;
using GateRally.Engine.Assets;
using GateRally.Game.Core;
using GateRally.Game.Courses;

namespace GateRally.Game.Tests.MyLevels;

/// <summary>Player level files made from the shipped levels, changed field by field, in a folder deleted afterwards.</summary>
internal sealed class PlayerLevelFiles : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "gate-rally-player-levels-" + Guid.NewGuid().ToString("N"));

    public PlayerLevelFiles() => Directory.CreateDirectory(Folder);

    /// <summary>The shipped level's JSON, to change before writing.</summary>
    public static JsonObject Shipped(Course course, int level) =>
        JsonNode.Parse(File.ReadAllText(CourseInfo.LevelFilePath(course, level)))!.AsObject();

    /// <summary>The shipped level as a player's level of its course titled NAME, with <paramref name="change"/> applied, written as NAME.json.</summary>
    public string Write(string name, Course course = Course.City, int level = 1, Action<JsonObject>? change = null)
    {
        var json = Shipped(course, level);
        json["course"] = course == Course.City ? "city" : "stunt";
        json["title"] = name;
        change?.Invoke(json);
        return WriteText(name, json.ToJsonString());
    }

    public string WriteText(string name, string text)
    {
        var path = Path.Combine(Folder, name + PlayerLevels.Extension);
        File.WriteAllText(path, text);
        return path;
    }

    public static CourseLevel Read(string path) => LevelLoader.ReadPlayerLevel(path);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    /// <summary>The message of the <see cref="AssetException"/> reading <paramref name="path"/> throws.</summary>
    public static string Refusal(string path) => Assert.Throws<AssetException>(() => LevelLoader.ReadPlayerLevel(path)).Message;
}
