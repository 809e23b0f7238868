using GateRally.Engine;
using GateRally.Engine.Assets;

namespace GateRally.Game.Core;

/// <summary>
/// The game's one configuration asset (content/Settings.json): feature switches for the menus, the level
/// count and the time allowed per level. Loaded once per runtime and never written by code.
/// </summary>
public sealed class Settings
{
    /// <summary>Where the asset lives, for error messages.</summary>
    public const string AssetPath = "content/Settings.json";

    public bool UseCarSelection;
    public bool UseModeSelection;
    public bool LockLevels;
    public int TotalLevels;

    /// <summary>Picture (a PNG under content/, e.g. "ui/button.png") that single-sprite skinning puts on the menu's buttons.</summary>
    public string sprite = "";

    /// <summary>Font (a TTF under content/, e.g. "fonts/DejaVuSans.ttf") that single-font skinning puts on the menu's texts.</summary>
    public string font = "";

    public bool SingleSpriteMode;
    public bool SingleFontMode;

    /// <summary>Seconds allowed per level; entry n - 1 belongs to level n.</summary>
    public List<int> LevelsTime = new();

    /// <summary>Carried by the asset; nothing reads it.</summary>
    public List<int> UnlockLevel = new();

    public bool UseTime;
    public bool StartLocation;
    public bool TestingMode;
    public int LevelToLoad = 1;

    /// <summary>
    /// <paramref name="runtime"/>'s configuration, read once from its content folder; a missing or faulty asset
    /// stops the game with a message naming the file.
    /// </summary>
    public static Settings Instance(GameRuntime runtime)
    {
        var slot = runtime.Services.Get<Slot>();
        return slot.Value ??= LoadChecked(runtime);
    }

    /// <summary>A copy that shares nothing with this one (a hidden game reads its own).</summary>
    public Settings Copy()
    {
        var copy = (Settings)MemberwiseClone();
        copy.LevelsTime = new List<int>(LevelsTime);
        copy.UnlockLevel = new List<int>(UnlockLevel);
        return copy;
    }

    /// <summary>Puts a hand-made configuration in place for one runtime (tests); null makes its next access load the asset again.</summary>
    internal static void Substitute(GameRuntime runtime, Settings? settings) => runtime.Services.Get<Slot>().Value = settings;

    private static Settings LoadChecked(GameRuntime runtime)
    {
        var loaded = Resources.Load<Settings>(runtime, "Settings");
        loaded.Validate();
        return loaded;
    }

    /// <summary>One runtime's configuration, loaded or put in place.</summary>
    private sealed class Slot
    {
        public Settings? Value;
    }

    /// <summary>Checks what the level scenes rely on; throws an <see cref="AssetException"/> naming the fault.</summary>
    public void Validate()
    {
        if (LevelsTime is null || LevelsTime.Count < CourseInfo.LevelCount)
            throw new AssetException($"{AssetPath}: LevelsTime needs at least {CourseInfo.LevelCount} entries (one per level), it has {LevelsTime?.Count ?? 0}");
        for (var i = 0; i < LevelsTime.Count; i++)
            if (LevelsTime[i] <= 0)
                throw new AssetException($"{AssetPath}: LevelsTime entry {i} (level {i + 1}) is {LevelsTime[i]}; every level needs a time above 0 seconds");
        if (TotalLevels is < 1 or > CourseInfo.LevelCount)
            throw new AssetException($"{AssetPath}: TotalLevels is {TotalLevels}; it must be between 1 and {CourseInfo.LevelCount}");
        UnlockLevel ??= new List<int>();
        sprite ??= "";
        font ??= "";
        if (SingleSpriteMode && sprite.Length == 0)
            throw new AssetException($"{AssetPath}: SingleSpriteMode is set but sprite names no picture");
        if (SingleFontMode && font.Length == 0)
            throw new AssetException($"{AssetPath}: SingleFontMode is set but font names no font file");
    }
}
