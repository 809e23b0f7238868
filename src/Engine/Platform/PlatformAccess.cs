namespace GateRally.Engine.Platform;

/// <summary>The platform's parts as the runtime shows them; the host adds them when it builds the runtime.</summary>
public static class PlatformAccess
{
    extension(GameRuntime runtime)
    {
        /// <summary>What the player does this frame.</summary>
        public InputState Input => runtime.Part<InputState>();

        /// <summary>Services of the machine the game runs on.</summary>
        public PlatformServices Platform => runtime.Part<PlatformServices>();
    }
}
