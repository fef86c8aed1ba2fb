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
            return Make(typeof(EnumCodec<>), type);
        }

        if (type.IsSZArray)
        {
            var element = type.GetElementType()!;
            return Make(typeof(ArrayCodec<>), element, For(element));
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return Make(typeof(ListCodec<>), element, For(element));
        }

        if (IsRecord(type))
        {
            return Make(typeof(RecordCodec<>), type);
        }

        throw new NotSupportedException(
            $"records hold int, long, float, double, bool, string, enumerations, arrays, List<T> and records, not {NameOf(type)}");
    }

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
