using System.Collections;
using System.Reflection;

namespace Tessera.Platform;

/// <summary>The codec of each type, built once and cached so repeated saves only walk the values.</summary>
internal static class RecordCodecs
{
    // A plain dictionary under a lock: the concurrent one would load an assembly of its own for this alone.
    private static readonly Dictionary<Type, ValueCodec> Cache = new();

    public static ValueCodec For(Type type)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var codec))
            {
                return codec;
            }
        }

        // Made outside the lock (a codec asks for its elements' codecs); the first one stored wins.
        var created = Create(type);
        lock (Cache)
        {
            return Cache.TryAdd(type, created) ? created : Cache[type];
        }
    }

    public static IRecordCodec ForRecord(Type type) =>
        For(type) as IRecordCodec
        ?? throw new NotSupportedException($"{NameOf(type)} is not a record (a class of public fields)");

    internal static string NameOf(Type type)
    {
        if (type.IsArray)
        {
            return NameOf(type.GetElementType()!) + "[]";
        }

        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name;
        var tick = name.IndexOf('`');
        return (tick < 0 ? name : name[..tick]) + "<" + string.Join(", ", type.GetGenericArguments().Select(NameOf)) + ">";
    }

    private static ValueCodec Create(Type type)
    {
        if (type == typeof(int)) return IntCodec.Instance;
        if (type == typeof(float)) return FloatCodec.Instance;
        if (type == typeof(bool)) return BoolCodec.Instance;
        if (type == typeof(string)) return StringCodec.Instance;
        if (type == typeof(long)) return LongCodec.Instance;
        if (type == typeof(double)) return DoubleCodec.Instance;

        if (type.IsEnum)
        {
            // A field's codec: one over int binds the field as an int (see Int32EnumCodec).
            return Enum.GetUnderlyingType(type) == typeof(int) ? new Int32EnumCodec(type) : Make(typeof(EnumCodec<>), type);
        }

        // Collections of ints are made here rather than by reflection, so that their code is compiled ahead of time.
        if (type == typeof(int[]))
        {
            return new ArrayCodec<int>(IntCodec.Instance);
        }

        if (type == typeof(List<int>))
        {
            return new ListCodec<int>(IntCodec.Instance);
        }

        if (type.IsSZArray)
        {
            var element = type.GetElementType()!;
            return Make(typeof(ArrayCodec<>), element, ElementCodec(element));
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return Make(typeof(ListCodec<>), element, ElementCodec(element));
        }

        if (IsRecord(type))
        {
            return Make(typeof(RecordCodec<>), type);
        }

        throw new NotSupportedException(
            $"records hold int, long, float, double, bool, string, enumerations, arrays, List<T> and records, not {NameOf(type)}");
    }

    /// <summary>The codec of a collection's elements: of their own type, also for an enumeration (not its field codec).</summary>
    private static ValueCodec ElementCodec(Type element) => element.IsEnum ? Make(typeof(EnumCodec<>), element) : For(element);

    private static bool IsRecord(Type type) =>
        type.IsClass
        && !type.IsAbstract
        && !type.ContainsGenericParameters
        && !typeof(IEnumerable).IsAssignableFrom(type)
        && !typeof(Delegate).IsAssignableFrom(type)
        && type.GetConstructor(Type.EmptyTypes) is not null;

    private static ValueCodec Make(Type generic, Type argument, params object[] constructorArguments)
    {
        try
        {
            return (ValueCodec)Activator.CreateInstance(generic.MakeGenericType(argument), constructorArguments)!;
        }
        catch (TargetInvocationException e) when (e.InnerException is NotSupportedException inner)
        {
            throw new NotSupportedException(inner.Message, inner);
        }
    }
}
