using System.Text;

namespace Sdk;

/// <summary>
/// An immutable tracking record attached to ad calls. Its ad encoding goes to the host with every
/// ad show and ad-page report; the event encoding of analytics events is built by
/// <see cref="Convert2StaticsString"/>.
/// </summary>
public sealed class SdkStaticsBean
{
    public const string NATIVE_PREX = "A";
    public const string NATICE_DOUBLE_PREX = "B";
    public const string FULL_PREX = "f";
    public const string EXT_KEY1 = "ext_key1";
    public const string EXT_KEY2 = "ext_key2";
    public const string EB_KEY1 = "eb_key1";
    public const string EB_KEY2 = "eb_key2";
    public const string SPLIT_KEY = ",";
    public const string SPLIT_ARRAY = "#";

    private readonly string? _prex;
    private readonly string? _ebk1;
    private readonly string? _ebk2;
    private readonly OrderedDictionary<string, string> _dictionary;

    private SdkStaticsBean(string? prex, string? ebk1, string? ebk2, OrderedDictionary<string, string> dictionary)
    {
        _prex = prex;
        _ebk1 = ebk1;
        _ebk2 = ebk2;
        _dictionary = dictionary;
    }

    public string? GetPrex() => _prex;

    public string? GetEbk1() => _ebk1;

    public string? GetEbk2() => _ebk2;

    /// <summary>The extra pairs in insertion order (shared with the builder that made the record).</summary>
    public IReadOnlyDictionary<string, string> GetDictionary() => _dictionary;

    /// <summary>
    /// The ad encoding: "ext_key1," + prefix + ebk1 + "#" when ebk1 is set, "ext_key2," + ebk2 + "#"
    /// when ebk2 is set, then "key,value#" for every extra pair. Ebk1 "ji_2" alone gives "ext_key1,ji_2#".
    /// </summary>
    public string Convert2String()
    {
        var text = new StringBuilder();
        if (!string.IsNullOrEmpty(_ebk1))
        {
            text.Append(EXT_KEY1).Append(SPLIT_KEY);
            if (!string.IsNullOrEmpty(_prex))
            {
                text.Append(_prex);
            }

            text.Append(_ebk1).Append(SPLIT_ARRAY);
        }

        if (!string.IsNullOrEmpty(_ebk2))
        {
            text.Append(EXT_KEY2).Append(SPLIT_KEY).Append(_ebk2).Append(SPLIT_ARRAY);
        }

        AppendPairs(text, _dictionary);
        return text.ToString();
    }

    /// <summary>
    /// The event encoding: "eb_key1," + ebk1 + "#" and "eb_key2," + ebk2 + "#" for the values that
    /// are set, then "key,value#" per pair. An event with none of them encodes as the empty text.
    /// </summary>
    public static string Convert2StaticsString(string? ebk1, string? ebk2, IEnumerable<KeyValuePair<string, string>>? dictionary)
    {
        var text = new StringBuilder();
        if (!string.IsNullOrEmpty(ebk1))
        {
            text.Append(EB_KEY1).Append(SPLIT_KEY).Append(ebk1).Append(SPLIT_ARRAY);
        }

        if (!string.IsNullOrEmpty(ebk2))
        {
            text.Append(EB_KEY2).Append(SPLIT_KEY).Append(ebk2).Append(SPLIT_ARRAY);
        }

        if (dictionary is not null)
        {
            AppendPairs(text, dictionary);
        }

        return text.ToString();
    }

    /// <summary>A record whose ebk1 has <paramref name="prex"/> appended, with the same ebk2 and pairs and no prefix.</summary>
    public SdkStaticsBean Copy(string? prex) => new(null, _ebk1 + prex, _ebk2, _dictionary);

    private static void AppendPairs(StringBuilder text, IEnumerable<KeyValuePair<string, string>> pairs)
    {
        foreach (var (key, value) in pairs)
        {
            text.Append(key).Append(SPLIT_KEY).Append(value).Append(SPLIT_ARRAY);
        }
    }

    /// <summary>Builds a record step by step; each setter returns the builder so calls chain.</summary>
    public sealed class Builder
    {
        private readonly OrderedDictionary<string, string> _dictionary = new(StringComparer.Ordinal);
        private readonly string? _prex;
        private string? _ebk1;
        private string? _ebk2;

        public Builder()
        {
        }

        public Builder(string? prex)
        {
            _prex = prex;
        }

        public Builder SetEbk1(string? ebk1)
        {
            _ebk1 = ebk1;
            return this;
        }

        public Builder SetEbk2(string? ebk2)
        {
            _ebk2 = ebk2;
            return this;
        }

        /// <summary>Adds a pair; a key that is already present is an error.</summary>
        public Builder putParam(string key, string value)
        {
            _dictionary.Add(key, value);
            return this;
        }

        /// <summary>A record with the builder's values; the pair map is shared, not copied.</summary>
        public SdkStaticsBean Build() => new(_prex, _ebk1, _ebk2, _dictionary);
    }
}
