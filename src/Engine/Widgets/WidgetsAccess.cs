namespace GateRally.Engine.Widgets;

/// <summary>The pointer event system as the runtime shows it; the host adds it when it builds the runtime.</summary>
public static class WidgetsAccess
{
    extension(GameRuntime runtime)
    {
        /// <summary>The selected, hovered, held and dragged widgets.</summary>
        public PointerEvents Pointer => runtime.Part<PointerEvents>();
    }
}
