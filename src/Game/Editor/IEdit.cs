namespace GateRally.Game.Editor;

/// <summary>One change to a <see cref="LevelDocument"/> that can be undone: every edit the editor makes is one.</summary>
public interface IEdit
{
    /// <summary>What the edit did, for the editor's status line ("Move route point").</summary>
    string Name { get; }

    void Apply(LevelDocument document);

    void Revert(LevelDocument document);
}
