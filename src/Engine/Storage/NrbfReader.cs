using System.Formats.Nrbf;
using System.Reflection;

namespace Wingrush.Engine;

/// <summary>
/// Reads one object of a plain class from an [MS-NRBF] stream with System.Formats.Nrbf, filling
/// the public instance fields of a new T by member name (so member order in the stream doesn't
/// matter; member references are resolved by object id, arrays keep their stored lengths).
/// Every fault of the input, whatever the decoder or the member getters throw, comes out as one
/// <see cref="InvalidDataException"/> with a readable reason.
/// </summary>
public static class NrbfReader
{
    public static T ReadObject<T>(byte[] payload, string className) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(payload);
        using var ms = new MemoryStream(payload, writable: false);
        return ReadObject<T>(ms, className);
    }

    /// <param name="stream">A readable stream; a seekable one lets the decoder reject lengths the data can't hold.</param>
    /// <param name="className">The class name the stream must hold (the library name is not checked).</param>
    public static T ReadObject<T>(Stream stream, string className) where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentException.ThrowIfNullOrEmpty(className);
        try
        {
            var root = NrbfDecoder.Decode(stream, leaveOpen: true);
            if (root is not ClassRecord record)
                throw new InvalidDataException($"the stream holds a {root.RecordType} record, not an object of class '{className}'");
            string found = record.TypeName.FullName;
            if (!string.Equals(found, className, StringComparison.Ordinal))
                throw new InvalidDataException($"the stream holds an object of class '{found}', not '{className}'");

            var result = new T();
            foreach (var field in typeof(T).GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (!record.HasMember(field.Name))
                    throw new InvalidDataException($"member '{field.Name}' is missing");
                field.SetValue(result, ReadMember(record, field.Name, field.FieldType));
            }
            return result;
        }
        catch (InvalidDataException) { throw; }
        catch (Exception e)
        {
            // The decoder and the getters throw several kinds on bad input (serialization, format,
            // end of stream, not supported, argument, overflow, a refused huge allocation...);
            // to the caller they all mean the same.
            throw new InvalidDataException($"{e.GetType().Name}: {e.Message}", e);
        }
    }

    private static object ReadMember(ClassRecord record, string name, Type type)
    {
        if (type.IsArray)
        {
            var rec = record.GetSerializationRecord(name);
            object array = type.GetElementType() switch
            {
                var t when t == typeof(int) => rec is SZArrayRecord<int> a ? a.GetArray() : null,
                var t when t == typeof(float) => rec is SZArrayRecord<float> a ? a.GetArray() : null,
                var t when t == typeof(bool) => rec is SZArrayRecord<bool> a ? a.GetArray() : null,
                var t when t == typeof(byte) => rec is SZArrayRecord<byte> a ? a.GetArray() : null,
                var t when t == typeof(double) => rec is SZArrayRecord<double> a ? a.GetArray() : null,
                var t when t == typeof(short) => rec is SZArrayRecord<short> a ? a.GetArray() : null,
                var t when t == typeof(long) => rec is SZArrayRecord<long> a ? a.GetArray() : null,
                var t when t == typeof(sbyte) => rec is SZArrayRecord<sbyte> a ? a.GetArray() : null,
                var t when t == typeof(ushort) => rec is SZArrayRecord<ushort> a ? a.GetArray() : null,
                var t when t == typeof(uint) => rec is SZArrayRecord<uint> a ? a.GetArray() : null,
                var t when t == typeof(ulong) => rec is SZArrayRecord<ulong> a ? a.GetArray() : null,
                _ => throw new NotSupportedException($"field '{name}' of type {type.Name} can't be read"),
            };
            if (array == null)
                throw new InvalidDataException($"member '{name}' is {Describe(rec)}, not an array of {type.GetElementType()!.Name}");
            // Two members may name the same array record; each field gets its own array.
            return ((Array)array).Clone();
        }

        if (!NrbfWriter.IsSupported(type))
            throw new NotSupportedException($"field '{name}' of type {type.Name} can't be read");
        object value = record.GetRawValue(name);
        if (value == null || value.GetType() != type)
            throw new InvalidDataException($"member '{name}' is {(value is SerializationRecord r ? Describe(r) : value?.GetType().Name ?? "null")}, not {type.Name}");
        return value;
    }

    private static string Describe(SerializationRecord rec) => rec switch
    {
        null => "null",
        ArrayRecord a => $"a {a.TypeName.FullName}",
        _ => $"a {rec.RecordType} record",
    };
}
