using GateRally.Engine;

namespace GateRally.Game.Core;

/// <summary>
/// The tags the game's objects carry and its rules look for, each written once here, so a typo cannot split
/// one tag into two. Case matters: "Finish" and "finish" are different tags.
/// </summary>
public static class Tags
{
    /// <summary>What an object carries until it is given a tag.</summary>
    public const string Untagged = SceneObject.Untagged;

    /// <summary>A scene's canvas; the level's panels are its direct children.</summary>
    public const string UI = "UI";

    /// <summary>The on-screen driving controls; in the stunt park also the bumper that stops a platform.</summary>
    public const string Player = "Player";

    /// <summary>The active player vehicle.</summary>
    public const string Car = "Car";

    /// <summary>The trigger that stands for the car's own body, just inside the chassis.</summary>
    public const string CarBody = "car Tag";

    /// <summary>The finish barrier or zone.</summary>
    public const string Finish = "Finish";

    /// <summary>Lower case: a water or drop zone, which fails the level.</summary>
    public const string FailZone = "finish";

    /// <summary>The trigger of a checkpoint gate.</summary>
    public const string CheckPoint = "CheckPoint";

    /// <summary>A hazard zone, which fails the level.</summary>
    public const string Enemy = "Enemy";

    /// <summary>A hurdle, which fails the level on contact.</summary>
    public const string Hardle = "Hardle";

    /// <summary>Traffic, which fails the level where it meets the player's traffic guard.</summary>
    public const string Traffic = "AI";

    /// <summary>A parade cart that switches an effect zone on.</summary>
    public const string Effect = "Effect";

    /// <summary>The level scenes' camera.</summary>
    public const string LevelCamera = "Main";

    /// <summary>The camera of the garage and the endless highway.</summary>
    public const string MainCamera = "MainCamera";
}
