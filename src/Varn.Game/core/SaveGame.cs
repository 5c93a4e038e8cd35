using System.Buffers;
using System.Buffers.Text;
using System.Text;
using System.Text.Json;

namespace Varn;

/// <summary>A save record that can write itself to the persisted store.</summary>
public interface ISaveGame
{
    void Save();
}

/// <summary>A record that knows the text it last handed to the store, so a save point writes only what changed.</summary>
internal interface IChangeTrackedSave
{
    /// <summary>Hands the record to the store (without flushing) when it differs from what was last stored; true if it did.</summary>
    bool StoreIfChanged();
}

/// <summary>
/// A save record stored as text under <see cref="KEY"/> in the persisted store: compact JSON of
/// the record's fields in declaration order, Base64-encoded twice. Players' saves depend on this
/// form, so it changes only by adding fields at the end (older records load with the defaults of
/// the added fields).
/// </summary>
/// <typeparam name="T">The record; its parameterless constructor sets the defaults.</typeparam>
public abstract class SaveGame<T> : ISaveGame, IChangeTrackedSave where T : SaveGame<T>, new()
{
    // The JSON last handed to the store (empty until the first save), and a buffer that a save
    // point writes the record into to compare: an unchanged record costs no garbage.
    private ArrayBufferWriter<byte>? m_Scratch;
    private byte[] m_LastJson = [];
    private int m_LastJsonLength = -1;
    private Utf8JsonWriter? m_ScratchWriter;

    /// <summary>"PlayerPrefs_Persist_Data_" and the record's type name without namespace.</summary>
    public static readonly string KEY = "PlayerPrefs_Persist_Data_" + typeof(T).Name;

    // Base64 text is ASCII; decoding must still refuse bytes that are not UTF-8 at all.
    private static readonly UTF8Encoding s_StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The record's fields in the order they are stored.</summary>
    protected internal abstract SaveRecordFormat<T> RecordFormat { get; }

    /// <summary>
    /// The stored record, or a fresh default one when there is none or it cannot be read (logged
    /// once). A field that cannot be read costs only that field (its default, logged by name).
    /// Whenever some of the stored text could not be read, the text is first kept as found in a
    /// file beside the store, since the next <see cref="Save"/> writes over it.
    /// </summary>
    public static T Load()
    {
        var stored = "";
        try
        {
            stored = KeyValueStore.GetString(KEY);
            if (string.IsNullOrWhiteSpace(stored))
            {
                return new T();
            }

            var unreadable = new List<string>();
            var record = FromStoredText(stored, unreadable);
            if (unreadable.Count > 0)
            {
                KeepAsFound(stored, $"its fields {string.Join(", ", unreadable)} could not be read");
            }

            return record;
        }
        catch (Exception e)
        {
            Log.Error("tobren Load获取存档数据出错:" + e.GetType().FullName + ", Message: " + e.Message);
            KeepAsFound(stored, "it could not be read");
            return new T();
        }
    }

    private static void KeepAsFound(string stored, string why)
    {
        if (string.IsNullOrWhiteSpace(stored))
        {
            return;
        }

        var kept = KeyValueStore.KeepUnreadable(KEY, stored);
        Log.Error(kept is null
            ? $"The save record {KEY} is damaged ({why}), and no copy could be kept."
            : $"The save record {KEY} is damaged ({why}); kept it as found in {kept}.");
    }

    /// <summary>Writes this record under <see cref="KEY"/> and flushes the store; a failure is logged and the stored value kept.</summary>
    public void Save()
    {
        try
        {
            KeyValueStore.SetString(KEY, StoreScratch(WriteScratch()));
            KeyValueStore.Flush();
        }
        catch (Exception e)
        {
            Log.Error("tobren Save存档数据出错:" + e.GetType().FullName + ", Message: " + e.Message);
        }
    }

    bool IChangeTrackedSave.StoreIfChanged()
    {
        try
        {
            var json = WriteScratch();
            if (m_LastJsonLength == json.Length && json.SequenceEqual(m_LastJson.AsSpan(0, m_LastJsonLength)))
            {
                return false;
            }

            KeyValueStore.SetString(KEY, StoreScratch(json));
            return true;
        }
        catch (Exception e)
        {
            Log.Error("tobren Save存档数据出错:" + e.GetType().FullName + ", Message: " + e.Message);
            return false;
        }
    }

    /// <summary>The record as compact JSON.</summary>
    public string ToJson() => Encoding.UTF8.GetString(WriteJsonBytes().WrittenSpan);

    /// <summary>The record in its stored form: the JSON's UTF-8 bytes in Base64, that text's bytes in Base64 again.</summary>
    public string ToStoredText() => Encode(WriteJsonBytes().WrittenSpan);

    /// <summary>
    /// Reads a stored text: plain JSON when it starts with "{", otherwise the doubly Base64-encoded form.
    /// Throws on anything it cannot read.
    /// </summary>
    public static T FromStoredText(string stored) => FromStoredText(stored, null);

    /// <summary>As <see cref="FromStoredText(string)"/>; the fields that could not be read (and took their defaults) are added to <paramref name="unreadable"/>.</summary>
    public static T FromStoredText(string stored, List<string>? unreadable)
    {
        var text = stored.TrimStart();
        return FromJson(text.StartsWith('{') ? text : Base64Decode(Base64Decode(text)), unreadable);
    }

    /// <summary>
    /// A record from JSON: missing fields keep the constructor's defaults, unknown keys are skipped,
    /// a value of the wrong type or anything after the object throws.
    /// </summary>
    public static T FromJson(string json) => FromJson(json, null);

    /// <summary>As <see cref="FromJson(string)"/>, telling which fields took their defaults.</summary>
    public static T FromJson(string json, List<string>? unreadable)
    {
        var record = new T();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), SaveJson.ReaderOptions);
        if (!reader.Read())
        {
            throw new JsonException("The save record is empty.");
        }

        record.RecordFormat.Read(ref reader, record, unreadable);
        if (reader.Read())
        {
            throw new JsonException($"Unexpected {reader.TokenType} after the save record.");
        }

        return record;
    }

    public static string Base64Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>The text whose UTF-8 bytes <paramref name="text"/> encodes; throws on bad Base64 or bytes that are not UTF-8.</summary>
    public static string Base64Decode(string text) => s_StrictUtf8.GetString(Convert.FromBase64String(text));

    /// <summary>Writes the record's JSON into the reused scratch buffer.</summary>
    private ReadOnlySpan<byte> WriteScratch()
    {
        m_Scratch ??= new ArrayBufferWriter<byte>(4096);
        m_Scratch.ResetWrittenCount();
        if (m_ScratchWriter is null)
        {
            m_ScratchWriter = new Utf8JsonWriter(m_Scratch, SaveJson.WriterOptions);
        }
        else
        {
            m_ScratchWriter.Reset(m_Scratch);
        }

        RecordFormat.Write(m_ScratchWriter, (T)this);
        m_ScratchWriter.Flush();
        return m_Scratch.WrittenSpan;
    }

    /// <summary>Remembers <paramref name="json"/> as the last stored and gives its stored form.</summary>
    private string StoreScratch(ReadOnlySpan<byte> json)
    {
        if (m_LastJson.Length < json.Length)
        {
            m_LastJson = new byte[json.Length * 2];
        }

        json.CopyTo(m_LastJson);
        m_LastJsonLength = json.Length;
        return Encode(json);
    }

    private static string Encode(ReadOnlySpan<byte> json)
    {
        var once = new byte[Base64.GetMaxEncodedToUtf8Length(json.Length)];
        Base64.EncodeToUtf8(json, once, out _, out var written);
        return Convert.ToBase64String(once, 0, written);
    }

    private ArrayBufferWriter<byte> WriteJsonBytes()
    {
        var buffer = new ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, SaveJson.WriterOptions))
        {
            RecordFormat.Write(writer, (T)this);
        }

        return buffer;
    }
}
