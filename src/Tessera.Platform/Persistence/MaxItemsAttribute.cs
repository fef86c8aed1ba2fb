namespace Tessera.Platform;

/// <summary>
/// On an array or list field of a record: the reader keeps at most this many elements and skips the rest without
/// building them, so no text can make a record larger than its data can ever be. Writing is not limited.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class MaxItemsAttribute : Attribute
{
    public MaxItemsAttribute(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        Count = count;
    }

    public int Count { get; }
}
