using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Engine.Widgets;

namespace GateRally.Game.Play.Hud;

/// <summary>
/// The restart key: presses the pause screen's own Restart button, so the key does exactly what that button
/// does (its listeners, in order), whether the pause screen is shown or not. Once per scene: the restart
/// reloads the scene, and a second press while the load runs must not start another. The Options screen,
/// while open, keeps the keys for itself, and a load already under way (the loading panel up) ignores it.
/// </summary>
public sealed class RestartKey : Component
{
    /// <summary>The pause screen's Restart button.</summary>
    public Button? Restart;

    /// <summary>While this is active (a loading panel) a restart is already on its way.</summary>
    public SceneObject? Busy;

    /// <summary>Set by the first press that restarted; per scene.</summary>
    public bool Fired { get; private set; }

    /// <summary>
    /// Adds the key to <paramref name="holder"/> (an object that stays active) for the first button named
    /// "Restart" under <paramref name="panel"/>, shown or not.
    /// </summary>
    public static RestartKey Attach(SceneObject holder, SceneObject panel, SceneObject? busy = null) =>
        holder.AddComponent(new RestartKey { Restart = FindButton(panel, "Restart"), Busy = busy });

    internal static Button? FindButton(SceneObject root, string name)
    {
        if (root.Name == name && root.GetComponent<Button>() is { } own)
            return own;
        foreach (var child in root.Children)
            if (FindButton(child, name) is { } found)
                return found;
        return null;
    }

    protected override void Tick()
    {
        if (Fired || !Runtime.Input.RestartPressed || Options.OptionsScreen.IsOpenIn(Runtime))
            return;
        if (Busy is { ActiveInHierarchy: true })
            return;
        if (Restart is { IsAlive: true } button && button.PressByKey())
            Fired = true;
    }
}
