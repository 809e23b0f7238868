namespace GateRally.Game.Editor;

/// <summary>An edit made of two steps given by the caller: each does exactly what the other undoes.</summary>
public sealed class StepEdit(string name, Action<LevelDocument> apply, Action<LevelDocument> revert) : IEdit
{
    public string Name => name;
    public void Apply(LevelDocument document) => apply(document);
    public void Revert(LevelDocument document) => revert(document);
}
