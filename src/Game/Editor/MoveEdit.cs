namespace GateRally.Game.Editor;

/// <summary>
/// Moves one thing from where it was to <see cref="To"/>: a route point, a prop, a gate, the start. A drag is
/// one such edit whose target follows the pointer (<see cref="EditHistory.Amend"/>), so one undo puts the
/// thing back where the drag began.
/// </summary>
public sealed class MoveEdit<T>(string name, Action<LevelDocument, T> set, T from, T to) : IEdit
{
    public string Name => name;
    public T From => from;
    public T To { get; set; } = to;
    public void Apply(LevelDocument document) => set(document, To);
    public void Revert(LevelDocument document) => set(document, from);
}
