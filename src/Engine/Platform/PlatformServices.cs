namespace GateRally.Engine.Platform;

public enum ScreenOrientation
{
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    AutoRotation,
}

public enum DeviceOrientation
{
    Unknown,
    Portrait,
    PortraitUpsideDown,
    LandscapeLeft,
    LandscapeRight,
    FaceUp,
    FaceDown,
}

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrier,
    ReachableViaLocalArea,
}

/// <summary>
/// Services of the machine the game runs on. The headless host keeps the defaults; the desktop host sets the
/// page opener, the quit hook and the network probe.
/// </summary>
public sealed class PlatformServices : RuntimePart
{
    public const int NeverSleep = -1;

    private readonly GameLog log;
    private Random random;
    private float masterVolume = 1f;

    public PlatformServices(GameLog log, int seed = 12345)
    {
        this.log = log;
        random = new Random(seed);
    }

    /// <summary>Master audio volume 0..1; survives scene changes.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>Screen sleep timeout in seconds, or <see cref="NeverSleep"/>; stored, the desktop ignores it.</summary>
    public int SleepTimeout { get; set; } = 0;

    public ScreenOrientation ScreenOrientation { get; set; } = ScreenOrientation.LandscapeLeft;

    /// <summary>The desktop reports unknown unless a command-line flag simulates a device orientation.</summary>
    public DeviceOrientation DeviceOrientation { get; set; } = DeviceOrientation.Unknown;

    public Func<NetworkReachability> NetworkProbe { get; set; } = static () => NetworkReachability.NotReachable;

    public NetworkReachability Reachability => NetworkProbe();

    /// <summary>Rewarded videos; the game sets its own service, the default has none to show.</summary>
    public IRewardedVideos RewardedVideos { get; set; } = new NoRewardedVideos();

    /// <summary>Hands a checked address to the system opener; set by the desktop host.</summary>
    public Action<Uri>? PageOpener { get; set; }

    public bool QuitRequested { get; private set; }

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>Random integer in [minInclusive, maxExclusive).</summary>
    public int RandomRange(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);

    /// <summary>
    /// Opens a web or store page. Only absolute http/https addresses are accepted; they go to the opener as one
    /// argument, never through a shell. Returns whether the address was handed on.
    /// </summary>
    public bool OpenPage(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            log.Write($"page address refused (only http and https are opened): {address}");
            return false;
        }

        if (PageOpener is null)
        {
            log.Write($"no page opener on this machine; would open {uri.AbsoluteUri}");
            return false;
        }

        try
        {
            PageOpener(uri);
        }
        catch (Exception e)
        {
            // A broken or missing system opener costs the player a page, never the game.
            log.Write($"page could not be opened: {uri.AbsoluteUri} ({e.Message})");
            return false;
        }

        return true;
    }

    public void Quit()
    {
        log.Write("quit requested");
        QuitRequested = true;
    }
}
