using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("GateRally.Game.Tests")]
