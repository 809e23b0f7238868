namespace GateRally.Game.Frontend;

/// <summary>
/// PLACEHOLDER page addresses of the garage's page buttons. They stand in until the page settings in content
/// exist; then the garage reads those instead and this class goes. Opened only through
/// <see cref="Engine.Platform.PlatformServices.OpenPage"/>, which refuses anything but http and https.
/// </summary>
internal static class GaragePages
{
    public const string StorePage = "https://example.com/gate-rally/store";
    public const string DeveloperPage = "https://example.com/gate-rally/developer";
    public const string PromotedGame = "https://example.com/gate-rally/promoted";
    public const string PrivacyPolicy = "https://example.com/gate-rally/privacy";
}
