using GateRally.Engine;
using GateRally.Engine.Platform;
using GateRally.Game.Core;

namespace GateRally.Game.Frontend.MenuKit;

/// <summary>
/// The sound button's own switch (the kit's sound handler does nothing): turns the master volume off and
/// on and writes "Audio" ("On"/"Off"), so the label the menu reads at start-up tells the truth.
/// </summary>
public sealed class SoundSwitch : Component
{
    private bool On => Prefs.GetString(PrefKeys.Audio, MainBehaviours.AudioOn) == MainBehaviours.AudioOn;

    protected override void Started() => Runtime.Platform.MasterVolume = On ? 1f : 0f;

    public void Toggle()
    {
        var on = !On;
        Prefs.SetString(PrefKeys.Audio, on ? MainBehaviours.AudioOn : MainBehaviours.AudioOff);
        Runtime.Platform.MasterVolume = on ? 1f : 0f;
        MainBehaviours.SetFirstText(SceneObject, on ? "Sound On" : "Sound Off");
    }
}
