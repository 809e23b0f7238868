using GateRally.Engine;
using GateRally.Engine.Audio;
using GateRally.Engine.Rendering;
using GateRally.Engine.Widgets;
using GateRally.Game.Play.Runs;
using GateRally.Game.Ui;
using GateRally.Vehicles;

namespace GateRally.Game.Options;

/// <summary>
/// The running game's player options (one per runtime) and where they are saved. A run without a config folder
/// (tests, tools) keeps them in memory only. Whoever changes a value calls <see cref="Changed"/>, which applies
/// what the game itself reads and saves the file; the host watches <see cref="Revision"/> for the rest.
/// </summary>
public sealed class OptionsStore
{
    private GameLog? log;
    private GameRuntime? runtime;

    public PlayerOptions Options { get; private set; } = new();

    /// <summary>The config folder the file lives in; null saves nothing.</summary>
    public string? Folder { get; private set; }

    /// <summary>Bumped by every change, so the host re-applies window, sound and input settings once.</summary>
    public int Revision { get; private set; }

    public static OptionsStore Of(GameRuntime runtime)
    {
        var store = runtime.Services.Get<OptionsStore>();
        store.runtime ??= runtime;
        return store;
    }

    /// <summary>Reads the file in <paramref name="folder"/> (or the defaults) into the runtime, and applies it.</summary>
    public static OptionsStore Open(GameRuntime runtime, string? folder, GameLog log)
    {
        var store = Of(runtime);
        store.log = log;
        store.Folder = folder;
        store.Options = folder is null ? new PlayerOptions() : OptionsFile.Load(folder, log);
        store.ApplyToGame(runtime);
        return store;
    }

    /// <summary>Changes not yet written: a slider being dragged is saved once, when it is let go.</summary>
    public bool Dirty { get; private set; }

    /// <summary>A value was changed: apply it to the game's own per-runtime state and save.</summary>
    public void Changed()
    {
        Options.Normalise();
        Revision++;
        if (runtime is not null)
            ApplyToGame(runtime);
        Dirty = true;
        if (runtime?.Pointer.Dragged is null)
            Save();
    }

    /// <summary>Writes pending changes once no slider is held; the Options screen calls it every frame.</summary>
    public void SaveWhenIdle()
    {
        if (Dirty && runtime?.Pointer.Dragged is null)
            Save();
    }

    public bool Save()
    {
        Dirty = false;
        return Folder is null || OptionsFile.Save(Folder, Options, log ?? runtime!.Log);
    }

    /// <summary>The camera values the pause screen's sliders set, kept for the next start.</summary>
    public void CameraChanged(float distance, float height)
    {
        Options.CameraDistance = distance;
        Options.CameraHeight = height;
        Changed();
    }

    /// <summary>Copies the options the game reads (camera, palette, steering, picture quality) to their per-runtime homes.</summary>
    public void ApplyToGame(GameRuntime runtime)
    {
        var camera = VehicleCameraConfig.Of(runtime);
        camera.Distance = Options.CameraDistance;
        camera.Height = Options.CameraHeight;
        camera.FieldOfView = Options.FieldOfView;
        Palette.Of(runtime).ColourBlindSafe = Options.ColourBlindPalette;
        GhostOption.Set(runtime, Options.GhostCar);
        QualitySetting.Of(runtime).Quality = Options.Quality;
        VehicleInputSettings.Of(runtime).SteeringAssist = Options.SteeringAssist;
        runtime.Audio.SetVolume(AudioCategory.Effects, Options.EffectsVolume);
        runtime.Audio.SetVolume(AudioCategory.Engine, Options.EngineVolume);
        runtime.Audio.SetVolume(AudioCategory.Interface, Options.InterfaceVolume);
        runtime.Audio.SetVolume(AudioCategory.Music, Options.MusicVolume);
    }
}
