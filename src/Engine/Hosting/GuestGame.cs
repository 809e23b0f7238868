namespace GateRally.Engine.Hosting;

/// <summary>
/// A second game that runs in a host's place for a while: the host's window shows it and feeds it the
/// devices, its sound plays it, and the host's own game is not run at all, so it is found exactly as it was
/// when the guest ends (the editor and its test drive). One per runtime, reached through the host's runtime.
/// </summary>
public sealed class GuestGame
{
    private Func<GameHost, bool>? isOver;
    private Action? ended;

    public static GuestGame Of(GameRuntime runtime) => runtime.Services.Get<GuestGame>();

    /// <summary>The game running in the host's place, or null.</summary>
    public GameHost? Host { get; private set; }

    public bool Running => Host is not null;

    /// <summary>
    /// Runs <paramref name="guest"/> (started already) from the next frame on, until it quits or <paramref name="over"/>
    /// says so after one of its frames; then it is disposed and <paramref name="whenEnded"/> runs.
    /// </summary>
    public void Begin(GameHost guest, Func<GameHost, bool> over, Action? whenEnded = null)
    {
        if (Host is not null)
            throw new InvalidOperationException("a guest game is running already");
        Host = guest;
        isOver = over;
        ended = whenEnded;
    }

    /// <summary>Ends the guest now (its frames stop, it is disposed); nothing when none runs.</summary>
    public void End()
    {
        if (Host is not { } guest)
            return;
        Host = null;
        isOver = null;
        guest.Dispose();
        var then = ended;
        ended = null;
        then?.Invoke();
    }

    /// <summary>After each guest frame: ends it once it asked to quit or its end condition holds.</summary>
    internal void EndIfOver()
    {
        if (Host is { } guest && (guest.Platform.QuitRequested || isOver!(guest)))
            End();
    }
}
