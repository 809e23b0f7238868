using System.Numerics;
using GateRally.Engine.Hosting;
using GateRally.Engine.Widgets;
using GateRally.Game.Options;

namespace GateRally.Desktop.Input;

/// <summary>
/// A run without a window takes all its input from the script, mapped as the devices' would be, at the
/// 1280x720 reference size; after the script ends its last state stays.
/// </summary>
public sealed class ScriptedInputSource(InputFeed feed) : IInputSource
{
    private static readonly Vector2 ReferenceSize = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    private readonly InputMapper mapper = new();

    public void Apply(GameHost host)
    {
        mapper.Options = OptionsStore.Of(host.Runtime).Options;
        var device = feed.Next(ReferenceSize);
        mapper.Apply(device, host.Input);
        feed.Mapped(device, host.Input);
    }
}
