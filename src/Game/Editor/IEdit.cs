namespace GateRally.Game.Editor;

/// <summary>One change to a <see cref="LevelDocument"/> that can be undone: every edit the editor makes is one.</summary>
public interface IEdit
{
    /// <summary>What the edit did, for the editor's status line ("Move route point").</summary>
    string Name { get; }

    void Apply(LevelDocument document);

    void Revert(LevelDocument document);
}

/// <summary>An edit made of two steps given by the caller: each does exactly what the other undoes.</summary>
public sealed class StepEdit(string name, Action<LevelDocument> apply, Action<LevelDocument> revert) : IEdit
{
    public string Name => name;
    public void Apply(LevelDocument document) => apply(document);
    public void Revert(LevelDocument document) => revert(document);
}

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
