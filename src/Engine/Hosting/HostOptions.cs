using GateRally.Engine.Platform;

namespace GateRally.Engine.Hosting;

/// <summary>What a <see cref="GameHost"/> is started with, apart from its parts.</summary>
public sealed record HostOptions
{
    /// <summary>Store and log folder; null makes a temporary one that is deleted on dispose.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Progress kept in memory only, nothing written anywhere (a hidden game beside the played one).</summary>
    public bool MemoryStore { get; init; }

    /// <summary>Log lines also go to this writer, the run's own output; null echoes nothing.</summary>
    public TextWriter? LogEcho { get; init; }

    /// <summary>A log file of this name in the data folder; null keeps the log in memory only.</summary>
    public string? LogFileName { get; init; }

    /// <summary>Seed of the game's random numbers.</summary>
    public int Seed { get; init; } = 12345;

    public LoadMode LoadMode { get; init; } = LoadMode.Stepped;

    /// <summary>
    /// After the frame of each scene load (and of each <see cref="GameRuntime.RequestCompaction"/>), a full
    /// compacting collection that hands free memory back to the system: a load is a hitch anyway, and without
    /// it the collector keeps the room the old scene and the build used, so the working set climbs restart by
    /// restart. The program sets it; tests leave it off (a collection stops every test thread of the process).
    /// </summary>
    public bool CompactAfterLoads { get; init; }

    /// <summary>
    /// Wires the platform services of this run (page opener, network probe, and the services that come later)
    /// before the runtime is made; null keeps the defaults, which reach nothing outside the process.
    /// </summary>
    public Action<PlatformServices>? ConfigurePlatform { get; init; }
}
