using System.Numerics;
using GateRally.Desktop.Launch;
using GateRally.Game.Options;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Hosting;

/// <summary>
/// The window as the player left it: size, position and fullscreen from the options file at the start, the
/// Display tab's changes applied while the game runs, and where the window ended up saved at the end. The
/// command line's --width/--height, --fullscreen and --no-vsync win for the run they are given in.
/// </summary>
public sealed class WindowPlacement
{
    private readonly OptionsStore store;
    private readonly CommandLine command;
    private int appliedRevision;
    private bool vsyncOn;
    private bool dirty;

    // The fullscreen state and size the window was last seen in: only a change from these (F11, a drag of the
    // window's edge) is the player's, while a flag's one-run state is not written back.
    private bool lastFullscreen;
    private (int W, int H) lastSize;

    public WindowPlacement(OptionsStore store, CommandLine command)
    {
        this.store = store;
        this.command = command;
        var o = store.Options;
        Width = command.SizeGiven ? command.Width : o.WindowWidth;
        Height = command.SizeGiven ? command.Height : o.WindowHeight;
        vsyncOn = command.VSync && o.VSync;
        Flags = ConfigFlags.ResizableWindow | (vsyncOn ? ConfigFlags.VSyncHint : 0) | (o.AntiAliasing ? ConfigFlags.Msaa4xHint : 0);
        appliedRevision = store.Revision;
    }

    public int Width { get; }
    public int Height { get; }
    public ConfigFlags Flags { get; }

    private PlayerOptions Options => store.Options;

    /// <summary>Right after the window opened: its remembered place, then fullscreen if wanted.</summary>
    public void Opened()
    {
        if (Options.WindowX is int x && Options.WindowY is int y && OnSomeMonitor(x, y))
            SetWindowPosition(x, y);
        if (command.Fullscreen || Options.Fullscreen)
            ToggleFullscreen();
        lastFullscreen = IsWindowFullscreen();
        lastSize = (GetScreenWidth(), GetScreenHeight());
    }

    /// <summary>Once a frame: apply what the Options screen changed, and note where the player put the window.</summary>
    public void Frame()
    {
        var o = Options;
        if (store.Revision != appliedRevision)
        {
            appliedRevision = store.Revision;
            if (o.Fullscreen != IsWindowFullscreen())
            {
                ToggleFullscreen();
                if (!o.Fullscreen)
                    SetWindowSize(o.WindowWidth, o.WindowHeight);
            }
            else if (!o.Fullscreen && (o.WindowWidth != GetScreenWidth() || o.WindowHeight != GetScreenHeight()))
            {
                SetWindowSize(o.WindowWidth, o.WindowHeight);
            }

            lastFullscreen = IsWindowFullscreen();
            lastSize = (o.WindowWidth, o.WindowHeight);
            var wantVsync = command.VSync && o.VSync;
            if (wantVsync != vsyncOn)
            {
                vsyncOn = wantVsync;
                if (vsyncOn)
                    SetWindowState(ConfigFlags.VSyncHint);
                else
                    ClearWindowState(ConfigFlags.VSyncHint);
            }

            return;
        }

        // F11, or the window manager, changed the window: remember it.
        if (IsWindowFullscreen() != lastFullscreen)
        {
            lastFullscreen = IsWindowFullscreen();
            o.Fullscreen = lastFullscreen;
            store.Save();
            return;
        }

        if (lastFullscreen)
            return;
        var position = GetWindowPosition();
        var size = (GetScreenWidth(), GetScreenHeight());
        if (size != lastSize)
        {
            lastSize = size;
            (o.WindowWidth, o.WindowHeight) = size;
            dirty = true;
        }

        if ((int)position.X != o.WindowX || (int)position.Y != o.WindowY)
        {
            o.WindowX = (int)position.X;
            o.WindowY = (int)position.Y;
            dirty = true;
        }
    }

    /// <summary>At the end of the run: a moved or resized window is saved once, not every frame of the drag.</summary>
    public void Closing()
    {
        if (dirty)
            store.Save();
        dirty = false;
    }

    /// <summary>A remembered position is used only while some monitor still shows the window's top-left corner.</summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        var count = GetMonitorCount();
        if (count <= 0)
            return true;
        for (var m = 0; m < count; m++)
        {
            var at = GetMonitorPosition(m);
            var size = new Vector2(GetMonitorWidth(m), GetMonitorHeight(m));
            if (x >= at.X && y >= at.Y && x < at.X + size.X - 40 && y < at.Y + size.Y - 40)
                return true;
        }

        return false;
    }
}
