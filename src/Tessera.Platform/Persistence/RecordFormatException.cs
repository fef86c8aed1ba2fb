namespace Tessera.Platform;

/// <summary>
/// The one exception the record serializer raises for text it cannot read (and for values JSON cannot hold).
/// Callers catch it to recover from bad saved data.
/// </summary>
public sealed class RecordFormatException : Exception
{
    public RecordFormatException(string message)
        : base(message)
    {
    }

    public RecordFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>Where in the record the fault was found, e.g. "items[2].name"; empty at the top level.</summary>
    public string MemberPath { get; private init; } = "";

    /// <summary>The fault without its location.</summary>
    public string Reason { get; private init; } = "";

    internal static RecordFormatException At(string memberPath, string reason) =>
        new(Describe(memberPath, reason)) { MemberPath = memberPath, Reason = reason };

    /// <summary>The same fault, seen from the record that holds the member or element <paramref name="step"/>.</summary>
    internal RecordFormatException Within(string step)
    {
        var path = MemberPath.Length == 0 ? step
            : MemberPath[0] == '[' ? step + MemberPath
            : step + "." + MemberPath;
        return new RecordFormatException(Describe(path, Reason)) { MemberPath = path, Reason = Reason };
    }

    private static string Describe(string path, string reason) =>
        path.Length == 0 ? $"Invalid record: {reason}" : $"Invalid record at '{path}': {reason}";
}
