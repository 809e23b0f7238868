/*
 * Runs one GameHost inside another through GuestGame and checks which of them gets input, ticks
 * and drawing. The window part logs the scene name of the host it is handed, and Ticks counts
 * updates, so the two games can be told apart. Tests step only the outer host; the guest advances
 * through those frames until its end condition holds, it quits, or the outer host is disposed.
 */
using GateRally.Engine.Hosting;

namespace GateRally.Engine.Tests.Core;

/// <summary>
/// A guest game runs in its host's place: the host's window reads input into it and shows it, the host's own
/// game is not run, and when the guest ends (its end condition, or it quits) it is disposed and the host runs on.
/// </summary>
public sealed class GuestGameTests
{
    private sealed class Window(List<string> seen) : IWindowPart
    {
        public bool CloseRequested => false;
        public string? Open(GameHost host) => null;

        public void ReadInput(GameHost host)
        {
            seen.Add("input to " + host.Scene.Name);
            // Written to whichever host is passed in, so a throttle of 1 on the guest shows that
            // it received the input.
            host.Input.Throttle = 1f;
        }

        public void Present(GameHost host, bool lastFrame) => seen.Add("show " + host.Scene.Name);
        public void Finish(GameHost host, bool stoppedEarly) { }
        public void Dispose() { }
    }

    private sealed class Ticks : Component
    {
        public int Count;
        protected internal override void Tick() => Count++;
    }

    private static (GameHost Host, Ticks Ticks) Game(string name, IWindowPart? window = null)
    {
        Ticks? ticks = null;
        var host = new GameHost(new SceneList().Add(0, name, s => ticks = s.CreateObject("ticks").AddComponent(new Ticks())),
            new HostOptions { MemoryStore = true }, window);
        // Starting builds the scene, which fills in ticks; returning before this would hand back
        // null.
        host.Start(0);
        return (host, ticks!);
    }

    [Theory]
    [InlineData(false)] // its end condition holds
    [InlineData(true)] // it asks to quit
    public void Guest_TakesTheWindow_WhileTheHostStandsStill_ThenTheHostRunsOn(bool quits)
    {
        var seen = new List<string>();
        var (host, hostTicks) = Game("editor", new Window(seen));
        using var _ = host;
        // Has no window of its own and no using, since GuestGame disposes a guest when it ends.
        var (guest, guestTicks) = Game("drive");
        var ended = 0;
        // The end condition captures this variable, so setting it later changes the answer on the
        // next check.
        var over = false;
        GuestGame.Of(host.Runtime).Begin(guest, _ => over, () => ended++);

        host.Frame();
        host.Frame();

        Assert.Equal(0, hostTicks.Count);
        Assert.Equal(2, guestTicks.Count);
        Assert.Equal(1f, guest.Input.Throttle);
        Assert.Equal(["input to drive", "show drive", "input to drive", "show drive"], seen);

        if (quits)
            guest.Platform.Quit();
        else
            over = true;
        // The guest still gets this third frame, taking its count to 3, and then ends; the fourth
        // frame goes to the host, whose count becomes 1.
        host.Frame();
        host.Frame();

        Assert.Equal(1, ended);
        Assert.False(GuestGame.Of(host.Runtime).Running);
        Assert.Equal(3, guestTicks.Count);
        Assert.Equal(1, hostTicks.Count);
        Assert.Equal("show editor", seen[^1]);
    }

    [Fact]
    public void HostDisposed_EndsItsGuest()
    {
        var (host, _) = Game("editor");
        var (guest, _) = Game("drive");
        var ended = false;
        // The condition never holds and nobody quits, so only disposing the host can run the
        // callback.
        GuestGame.Of(host.Runtime).Begin(guest, _ => false, () => ended = true);

        host.Dispose();

        Assert.True(ended);
        Assert.False(GuestGame.Of(host.Runtime).Running);
    }

    [Fact]
    public void SecondGuest_WhileOneRuns_IsRefused()
    {
        var (host, _) = Game("editor");
        using var _h = host;
        var (guest, _) = Game("drive");
        var (other, _) = Game("other");
        // A refused guest is not taken over, so the test disposes it; the accepted one ends with
        // its host.
        using var _o = other;
        GuestGame.Of(host.Runtime).Begin(guest, _ => false);

        Assert.Throws<InvalidOperationException>(() => GuestGame.Of(host.Runtime).Begin(other, _ => false));
    }
}
