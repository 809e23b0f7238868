/*
 * Checks that the next screenshot name takes the lowest free number, written with four digits. An
 * empty folder gives 0001; with 0001, 0002 and 0004 taken, the answer is 0003, not 0005.
 */
using GateRally.Desktop.Hosting;

namespace GateRally.Desktop.Tests;

public class ScreenshotFilesTests
{
    [Fact]
    public void FirstName_InAnEmptyFolder_IsNumberOne()
    {
        using var dir = new TempFolder();
        Assert.Equal(dir.File("screenshot-0001.png"), ScreenshotFiles.NextFreeName(dir.Path));
    }

    [Fact]
    public void TakenNames_AreSkipped_AndGapsFilled()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("screenshot-0001.png"), "");
        File.WriteAllText(dir.File("screenshot-0002.png"), "");
        File.WriteAllText(dir.File("screenshot-0004.png"), "");
        Assert.Equal(dir.File("screenshot-0003.png"), ScreenshotFiles.NextFreeName(dir.Path));
    }
}
