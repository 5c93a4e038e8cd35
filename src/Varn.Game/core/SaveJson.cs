using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Varn;

/// <summary>Reads the JSON value under the reader into one field of a record.</summary>
public delegate void SaveFieldReader<in T>(ref Utf8JsonReader reader, T record);

/// <summary>Reads the JSON value under the reader (a list item or a nested record).</summary>
public delegate TValue SaveValueReader<out TValue>(ref Utf8JsonReader reader);

/// <summary>
/// The strict readers and writers of the saved JSON. A value of the wrong JSON type throws a
/// <see cref="JsonException"/> naming the field; <see cref="SaveRecordFormat{T}"/> then gives that
/// one field its default and reads the rest of the record.
/// </summary>
public static class SaveJson
{
    /// <summary>
    /// Compact output; text is written as it stands (no escaping of "+", "&lt;" or non-ASCII letters),
    /// which is safe here because the stored form is Base64 and never embedded in a page.
    /// </summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Records written by hand or by other tools may carry comments or a trailing comma.</summary>
    public static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>A 32-bit integer; a whole number written with a fraction or an exponent (5.0, 5e0) reads as that integer.</summary>
    public static int ReadInt(ref Utf8JsonReader reader, string field)
    {
        if (reader.TokenType == JsonTokenType.Number
            && (reader.TryGetInt32(out var value) || (TryGetWhole(ref reader, int.MinValue, int.MaxValue, out var whole) && (value = (int)whole) == whole)))
        {
            return value;
        }

        throw WrongType(ref reader, field, "a 32-bit integer");
    }

    /// <summary>A 64-bit integer; a whole number written with a fraction or an exponent reads as that integer.</summary>
    public static long ReadLong(ref Utf8JsonReader reader, string field)
    {
        if (reader.TokenType == JsonTokenType.Number
            && (reader.TryGetInt64(out var value) || TryGetWhole(ref reader, -9.007e15, 9.007e15, out value)))
        {
            return value;
        }

        throw WrongType(ref reader, field, "a 64-bit integer");
    }

    // Other writers (a script, a hand edit, an older tool) may write 5 as 5.0. The range keeps
    // the conversion exact: beyond 2^53 a double no longer holds every integer.
    private static bool TryGetWhole(ref Utf8JsonReader reader, double min, double max, out long whole)
    {
        whole = 0;
        if (!reader.TryGetDouble(out var number) || !double.IsFinite(number) || number != Math.Floor(number) || number < min || number > max)
        {
            return false;
        }

        whole = (long)number;
        return true;
    }

    public static float ReadFloat(ref Utf8JsonReader reader, string field)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out var value) && float.IsFinite(value))
        {
            return value;
        }

        throw WrongType(ref reader, field, "a finite number");
    }

    public static bool ReadBool(ref Utf8JsonReader reader, string field) => reader.TokenType switch
    {
        JsonTokenType.True => true,
        JsonTokenType.False => false,
        _ => throw WrongType(ref reader, field, "true or false"),
    };

    /// <summary>A text; a JSON null (what some writers store for an absent text) reads as empty.</summary>
    public static string ReadString(ref Utf8JsonReader reader, string field) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString() ?? "",
        JsonTokenType.Null => "",
        _ => throw WrongType(ref reader, field, "a text"),
    };

    /// <summary>A map from int32 stored as an object with decimal keys, as in {"7":2}.</summary>
    public static Dictionary<int, int> ReadIntMap(ref Utf8JsonReader reader, string field)
    {
        ExpectObject(ref reader, field);
        var map = new Dictionary<int, int>();
        while (NextProperty(ref reader, out var key))
        {
            if (!int.TryParse(key, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
            {
                throw new JsonException($"The key \"{key}\" of '{field}' is not a 32-bit integer.");
            }

            map[id] = ReadInt(ref reader, field);
        }

        return map;
    }

    /// <summary>
    /// A list; an item that cannot be read is left out (logged), so one damaged redeem request or
    /// hole does not cost the others.
    /// </summary>
    public static List<TItem> ReadList<TItem>(ref Utf8JsonReader reader, string field, SaveValueReader<TItem> readItem)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw WrongType(ref reader, field, "an array");
        }

        var list = new List<TItem>();
        var index = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            var attempt = reader;
            try
            {
                list.Add(readItem(ref attempt));
                reader = attempt;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                reader.Skip();
                var item = $"{field}[{index.ToString(CultureInfo.InvariantCulture)}]";
                Log.Error($"Save field '{item}' cannot be read ({e.Message}); it is left out.");
                t_Unreadable?.Add(item);
            }

            index++;
        }

        return list;
    }

    // The fields the record being read could not read, for the items a list leaves out.
    [ThreadStatic]
    private static List<string>? t_Unreadable;

    /// <summary>Collects into <paramref name="unreadable"/> the list items left out while a record is read; dispose to stop.</summary>
    internal static UnreadableScope CollectUnreadable(List<string>? unreadable)
    {
        var outer = t_Unreadable;
        t_Unreadable = unreadable;
        return new UnreadableScope(outer);
    }

    internal readonly struct UnreadableScope(List<string>? outer) : IDisposable
    {
        public void Dispose() => t_Unreadable = outer;
    }

    public static void ExpectObject(ref Utf8JsonReader reader, string field)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw WrongType(ref reader, field, "an object");
        }
    }

    /// <summary>
    /// Moves to the next member of the object whose start the reader is inside: false at its end;
    /// otherwise gives the member's name and leaves the reader on its value.
    /// </summary>
    public static bool NextProperty(ref Utf8JsonReader reader, out string name)
    {
        reader.Read();
        if (reader.TokenType == JsonTokenType.EndObject)
        {
            name = "";
            return false;
        }

        name = reader.GetString() ?? "";
        reader.Read();
        return true;
    }

    /// <summary>A non-finite number has no JSON form; it is stored as 0 (and logged) so the rest of the record still saves.</summary>
    public static void WriteFloat(Utf8JsonWriter writer, float value, string field)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"Save field '{field}' holds {value}, which JSON cannot store; it is saved as 0.");
            value = 0;
        }

        writer.WriteNumberValue(value);
    }

    public static void WriteIntMap(Utf8JsonWriter writer, Dictionary<int, int>? map)
    {
        writer.WriteStartObject();
        if (map is not null)
        {
            Span<char> key = stackalloc char[11];
            foreach (var (id, count) in map)
            {
                id.TryFormat(key, out var length, default, CultureInfo.InvariantCulture);
                writer.WritePropertyName(key[..length]);
                writer.WriteNumberValue(count);
            }
        }

        writer.WriteEndObject();
    }

    public static void WriteList<TItem>(Utf8JsonWriter writer, List<TItem>? list, Action<Utf8JsonWriter, TItem> writeItem)
    {
        writer.WriteStartArray();
        if (list is not null)
        {
            foreach (var item in list)
            {
                writeItem(writer, item);
            }
        }

        writer.WriteEndArray();
    }

    private static JsonException WrongType(ref Utf8JsonReader reader, string field, string expected) =>
        new($"'{field}' must be {expected}, found {reader.TokenType} at byte {reader.TokenStartIndex}.");
}

/// <summary>
/// The stored JSON form of a save record type: its fields, in the order they are written (the order
/// of declaration), each with its key and its strict reader. Reading keeps the defaults of the
/// fields a text lacks and skips keys it does not know. A record type builds one static format
/// and returns it from <see cref="SaveGame{T}.RecordFormat"/>, as <see cref="SaveData"/> does.
/// </summary>
public sealed class SaveRecordFormat<T> where T : class
{
    private readonly List<Field> m_Fields = [];
    private readonly Dictionary<string, Field> m_ByName = new(StringComparer.Ordinal);

    public IEnumerable<string> FieldNames => m_Fields.Select(f => f.Name);

    public SaveRecordFormat<T> Int(string name, Func<T, int> get, Action<T, int> set) =>
        Add(name, (w, r) => w.WriteNumberValue(get(r)), (ref Utf8JsonReader reader, T r) => set(r, SaveJson.ReadInt(ref reader, name)));

    /// <summary>
    /// A count or a balance the game never lets go below 0: a negative stored value reads as 0,
    /// with a log line naming the field.
    /// </summary>
    public SaveRecordFormat<T> Count(string name, Func<T, int> get, Action<T, int> set) =>
        Add(name, (w, r) => w.WriteNumberValue(get(r)), (ref Utf8JsonReader reader, T r) => set(r, NotNegative(SaveJson.ReadInt(ref reader, name), name)));

    /// <summary>A fractional balance that never goes below 0, read as <see cref="Count"/> is.</summary>
    public SaveRecordFormat<T> Amount(string name, Func<T, float> get, Action<T, float> set) =>
        Add(name, (w, r) => SaveJson.WriteFloat(w, get(r), name), (ref Utf8JsonReader reader, T r) => set(r, NotNegative(SaveJson.ReadFloat(ref reader, name), name)));

    public SaveRecordFormat<T> Long(string name, Func<T, long> get, Action<T, long> set) =>
        Add(name, (w, r) => w.WriteNumberValue(get(r)), (ref Utf8JsonReader reader, T r) => set(r, SaveJson.ReadLong(ref reader, name)));

    public SaveRecordFormat<T> Float(string name, Func<T, float> get, Action<T, float> set) =>
        Add(name, (w, r) => SaveJson.WriteFloat(w, get(r), name), (ref Utf8JsonReader reader, T r) => set(r, SaveJson.ReadFloat(ref reader, name)));

    public SaveRecordFormat<T> Bool(string name, Func<T, bool> get, Action<T, bool> set) =>
        Add(name, (w, r) => w.WriteBooleanValue(get(r)), (ref Utf8JsonReader reader, T r) => set(r, SaveJson.ReadBool(ref reader, name)));

    public SaveRecordFormat<T> Text(string name, Func<T, string?> get, Action<T, string> set) =>
        Add(name, (w, r) => w.WriteStringValue(get(r) ?? ""), (ref Utf8JsonReader reader, T r) => set(r, SaveJson.ReadString(ref reader, name)));

    public SaveRecordFormat<T> IntMap(string name, Func<T, Dictionary<int, int>?> get, Action<T, Dictionary<int, int>> set) =>
        Add(name, (w, r) => SaveJson.WriteIntMap(w, get(r)), (ref Utf8JsonReader reader, T r) => set(r, SaveJson.ReadIntMap(ref reader, name)));

    public SaveRecordFormat<T> ListOf<TItem>(
        string name,
        Func<T, List<TItem>?> get,
        Action<T, List<TItem>> set,
        Action<Utf8JsonWriter, TItem> writeItem,
        SaveValueReader<TItem> readItem) =>
        Add(
            name,
            (w, r) => SaveJson.WriteList(w, get(r), writeItem),
            (ref Utf8JsonReader reader, T r) => set(r, SaveJson.ReadList(ref reader, name, readItem)));

    /// <summary>A nested record written as a JSON object by its own writer and reader.</summary>
    public SaveRecordFormat<T> Value<TValue>(
        string name,
        Func<T, TValue> get,
        Action<T, TValue> set,
        Action<Utf8JsonWriter, TValue> writeValue,
        SaveValueReader<TValue> readValue) =>
        Add(name, (w, r) => writeValue(w, get(r)), (ref Utf8JsonReader reader, T r) => set(r, readValue(ref reader)));

    public void Write(Utf8JsonWriter writer, T record)
    {
        writer.WriteStartObject();
        foreach (var field in m_Fields)
        {
            writer.WritePropertyName(field.Key);
            field.Write(writer, record);
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads the object under the reader into <paramref name="record"/>. A field whose value cannot
    /// be read keeps its default, is logged by name and added to <paramref name="unreadable"/>;
    /// only JSON that is broken as a whole (cut off, not JSON) throws.
    /// </summary>
    public void Read(ref Utf8JsonReader reader, T record, List<string>? unreadable = null)
    {
        SaveJson.ExpectObject(ref reader, typeof(T).Name);
        using var scope = SaveJson.CollectUnreadable(unreadable);
        while (SaveJson.NextProperty(ref reader, out var name))
        {
            if (!m_ByName.TryGetValue(name, out var field))
            {
                reader.Skip();
                continue;
            }

            // Each field reads from a copy of the reader, so a value that fails is skipped whole
            // from where it began, and the field readers store nothing until they have it all.
            var attempt = reader;
            try
            {
                field.Read(ref attempt, record);
                reader = attempt;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                reader.Skip();
                Log.Error($"Save field '{name}' of {typeof(T).Name} cannot be read ({e.Message}); it takes its default.");
                unreadable?.Add(name);
            }
        }
    }

    private static int NotNegative(int value, string name)
    {
        if (value >= 0)
        {
            return value;
        }

        Log.Error($"Save field '{name}' of {typeof(T).Name} held {value.ToString(CultureInfo.InvariantCulture)}, below 0; it reads as 0.");
        return 0;
    }

    private static float NotNegative(float value, string name)
    {
        if (value >= 0)
        {
            return value;
        }

        Log.Error($"Save field '{name}' of {typeof(T).Name} held {value.ToString(CultureInfo.InvariantCulture)}, below 0; it reads as 0.");
        return 0;
    }

    private SaveRecordFormat<T> Add(string name, Action<Utf8JsonWriter, T> write, SaveFieldReader<T> read)
    {
        var field = new Field(name, JsonEncodedText.Encode(name, SaveJson.WriterOptions.Encoder), write, read);
        if (!m_ByName.TryAdd(name, field))
        {
            throw new ArgumentException($"The save field '{name}' of {typeof(T).Name} is declared twice.", nameof(name));
        }

        m_Fields.Add(field);
        return this;
    }

    private sealed record Field(string Name, JsonEncodedText Key, Action<Utf8JsonWriter, T> Write, SaveFieldReader<T> Read);
}
