using Xunit.Abstractions;

namespace GateRally.Desktop.Tests;

/// <summary>
/// Key taps and a click whose down and up fall between two frames, sent by xdotool to the real program's window
/// under a virtual X screen of its own. Skipped, with the reason printed, where xvfb-run or xdotool is missing.
/// </summary>
public class QuickTapTests(ITestOutputHelper output)
{
    [Fact]
    public async Task QuickTaps_OfKeyAndButton_InsideOneFrame_AllCount()
    {
        var xvfb = WindowTests.FindOnPath("xvfb-run");
        var xdotool = WindowTests.FindOnPath("xdotool");
        if (xvfb is null || xdotool is null)
        {
            output.WriteLine("SKIPPED: needs xvfb-run and xdotool (apt-get install -y xvfb xdotool) to tap keys and click in a window");
            return;
        }

        var program = ProgramLocation.FindGateRallyDll();
        using var dir = new TempFolder();
        var record = dir.File("taps.txt");
        // xdotool's key and click send down and up with no gap, so both land between two frames. Each tap waits
        // for the game's own word that a frame has seen the one before: the recording, which puts a frame with a
        // key or button in it on disk at once, holds it. So each tap has a frame of its own however slow the
        // machine. First a held throttle key, which stays down however early it arrives, shows the game runs frames. The
        // start screen's Free Drive button is at (140, 154) of the layout, which a 1280x720 window shows 1:1; the
        // pointer's move reaches the game before the click does. The 10 ms in the wait is how often it looks, not
        // a wait of its own. The exchange takes about ten frames; the 300 are room for a loaded machine.
        var steps = $$"""
            rec='{{record}}'
            dotnet '{{program}}' --frames 300 --data-dir '{{dir.Path}}' --config-dir '{{dir.File("config")}}' --record "$rec" &
            game=$!
            seen() {
              until [ "$(grep -cxF -- "$1" "$rec" 2>/dev/null)" -ge "${2:-1}" ]; do
                kill -0 $game 2>/dev/null || { echo "the game ended before its recording held '$1' ${2:-1} times" >&2; exit 3; }
                sleep 0.01
              done
            }
            w=$(xdotool search --sync --name 'Gate Rally' | head -1)
            xdotool mousemove --window $w 400 300
            xdotool keydown w; seen 'key down W'; xdotool keyup w; seen 'key up W'
            for i in 1 2 3 4 5 6; do xdotool key r; seen 'key down R' $i; done
            xdotool mousemove --window $w 140 154
            xdotool click 1
            seen release
            wait $game
            """;
        var (code, text, err) = await VirtualScreen.Run(xvfb, "the program did not quit after --frames 300",
            "-a", "-s", "-screen 0 1280x720x24", "bash", "-c", steps);
        output.WriteLine(text);
        output.WriteLine(err);
        Assert.True(code == 0, $"exit code {code}\n{err}");
        Assert.EndsWith("ended in scene \"Free Drive\"", text.TrimEnd());
        var recorded = File.ReadAllLines(record);
        output.WriteLine(string.Join('\n', recorded));
        Assert.Equal(6, recorded.Count(l => l == "key down R"));
        var press = Array.IndexOf(recorded, "press");
        Assert.True(press > 0 && recorded[press + 1] == "release", "the click is a press and a release in one frame");
    }
}
