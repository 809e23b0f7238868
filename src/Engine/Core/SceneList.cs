namespace GateRally.Engine;

/// <summary>The game's scenes by build index and name.</summary>
public sealed class SceneList
{
    private readonly SortedDictionary<int, (string Name, SceneRecipe Recipe)> entries = new();

    public SceneList Add(int index, string name, SceneRecipe recipe)
    {
        if (!entries.TryAdd(index, (name, recipe)))
            throw new ArgumentException($"scene index {index} is already taken by '{entries[index].Name}'");
        return this;
    }

    public SceneList Add(int index, string name, Action<Scene> build) => Add(index, name, new DelegateRecipe(build));

    public int Count => entries.Count;

    /// <summary>A list of its own with the same entries (a second game beside this one); the recipes are stateless and shared.</summary>
    public SceneList Copy()
    {
        var copy = new SceneList();
        foreach (var (index, entry) in entries)
            copy.entries.Add(index, entry);
        return copy;
    }

    public IEnumerable<(int Index, string Name)> Entries => entries.Select(e => (e.Key, e.Value.Name));

    public bool TryGet(int index, out string name, out SceneRecipe recipe)
    {
        if (entries.TryGetValue(index, out var e))
        {
            (name, recipe) = e;
            return true;
        }

        name = "";
        recipe = null!;
        return false;
    }

    public bool TryFind(string name, out int index)
    {
        foreach (var (k, v) in entries)
            if (v.Name == name)
            {
                index = k;
                return true;
            }

        index = -1;
        return false;
    }

    /// <summary>Index for a command-line value: a scene name or a build index.</summary>
    public bool TryResolve(string nameOrIndex, out int index)
    {
        if (TryFind(nameOrIndex, out index))
            return true;
        return int.TryParse(nameOrIndex, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index) && entries.ContainsKey(index);
    }
}
