namespace GateRally.Game.Editor;

/// <summary>What kind of thing of the level is selected in the editor.</summary>
public enum PickKind
{
    None,
    RoutePoint,
    Gate,
    Finish,
    Start,
    Prop,
}

/// <summary>A thing of the level: its kind and, for lists (route points, gates, props), its index.</summary>
public readonly record struct Pick(PickKind Kind, int Index = 0)
{
    public static readonly Pick Nothing = new(PickKind.None);
}
