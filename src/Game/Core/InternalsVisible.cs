using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("GateRally.Game.Tests")]
[assembly: InternalsVisibleTo("GateRally.Desktop.Tests")]
