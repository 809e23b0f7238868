namespace GateRally.StoreWriter;

/// <summary>The keys and values the writer stores for index i; the test checks the file against these.</summary>
public static class StoreWriterKeys
{
    /// <summary>Overwritten on every round, so it must hold at least the last reported index.</summary>
    public const string Last = "last";

    public static string IntKey(int i) => $"k{i}";

    public static string TextKey(int i) => $"s{i}";

    public static string TextValue(int i) => $"value '{i}'; --";
}
