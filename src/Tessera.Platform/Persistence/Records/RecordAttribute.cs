namespace Tessera.Platform;

/// <summary>
/// Marks a partial class of public fields as a saved record: its codec is generated with the build (it implements
/// <see cref="IRecord{TSelf}"/>), so nothing about the record is looked up or compiled at run time.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class RecordAttribute : Attribute
{
}

/// <summary>A saved record: a class of public fields with a codec made with the build (see <see cref="RecordAttribute"/>).</summary>
public interface IRecord<TSelf>
    where TSelf : class, IRecord<TSelf>, new()
{
    /// <summary>Writes and reads the record's fields; generated, never written by hand.</summary>
    static abstract RecordCodec<TSelf> Codec { get; }
}
