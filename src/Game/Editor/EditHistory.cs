namespace GateRally.Game.Editor;

/// <summary>
/// The edits made to one document, for undo and redo. Doing an edit drops whatever had been undone; every
/// apply and revert counts as a change of the document.
/// </summary>
public sealed class EditHistory(LevelDocument document)
{
    /// <summary>Edits kept for undo; the oldest go first beyond this, so a long session cannot grow without bound.</summary>
    public const int MaxKept = 500;

    private readonly LinkedList<IEdit> done = new();
    private readonly Stack<IEdit> undone = new();

    public LevelDocument Document => document;
    public bool CanUndo => done.Count > 0;
    public bool CanRedo => undone.Count > 0;
    public int UndoCount => done.Count;

    /// <summary>The last edit done (and not undone), or null.</summary>
    public IEdit? Last => done.Last?.Value;

    public void Do(IEdit edit)
    {
        edit.Apply(document);
        document.Changed();
        done.AddLast(edit);
        if (done.Count > MaxKept)
            done.RemoveFirst();
        undone.Clear();
    }

    /// <summary>Applies <paramref name="edit"/> again after its target changed; it must be the last edit done (a drag in progress).</summary>
    public void Amend(IEdit edit)
    {
        if (!ReferenceEquals(Last, edit))
            throw new InvalidOperationException($"'{edit.Name}' is not the last edit; only the last edit can be amended");
        edit.Apply(document);
        document.Changed();
    }

    /// <summary>Takes back the last edit; false when there is none.</summary>
    public bool Undo()
    {
        if (done.Last is not { } last)
            return false;
        done.RemoveLast();
        last.Value.Revert(document);
        document.Changed();
        undone.Push(last.Value);
        return true;
    }

    /// <summary>Does the last undone edit again; false when there is none.</summary>
    public bool Redo()
    {
        if (!undone.TryPop(out var edit))
            return false;
        edit.Apply(document);
        document.Changed();
        done.AddLast(edit);
        return true;
    }
}
