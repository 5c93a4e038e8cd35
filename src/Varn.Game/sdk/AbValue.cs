using System.Globalization;
using System.Text.Json;

namespace Sdk;

/// <summary>
/// Converts one member of an A/B content to the type the caller asks for, the way a JSON reader
/// ordinarily does: a number or a numeric string becomes an int when it is a whole number in
/// range. A value that does not convert is reported as such; the caller then uses its default.
/// </summary>
internal static class AbValue
{
    public static bool TryConvert<T>(JsonElement member, out T value)
    {
        object? converted = null;
        var ok = typeof(T) switch
        {
            var t when t == typeof(int) => TryInt32(member, out var i) && Set(i, out converted),
            var t when t == typeof(long) => TryInt64(member, out var l) && Set(l, out converted),
            var t when t == typeof(float) => TryDouble(member, out var d) && float.IsFinite((float)d) && Set((float)d, out converted),
            var t when t == typeof(double) => TryDouble(member, out var d) && Set(d, out converted),
            var t when t == typeof(bool) => TryBool(member, out var b) && Set(b, out converted),
            var t when t == typeof(string) => Set(member.ValueKind == JsonValueKind.String ? member.GetString()! : member.GetRawText(), out converted),
            _ => TryDeserialize<T>(member, out converted),
        };

        value = ok ? (T)converted! : default!;
        return ok;
    }

    private static bool Set(object boxed, out object? converted)
    {
        converted = boxed;
        return true;
    }

    private static bool TryInt32(JsonElement member, out int value)
    {
        value = 0;
        if (!TryInt64(member, out var wide) || wide is < int.MinValue or > int.MaxValue)
        {
            return false;
        }

        value = (int)wide;
        return true;
    }

    private static bool TryInt64(JsonElement member, out long value)
    {
        value = 0;
        switch (member.ValueKind)
        {
            case JsonValueKind.Number:
                if (member.TryGetInt64(out value))
                {
                    return true;
                }

                // 15.0 or 1.5e1 are whole numbers written as decimals; 15.5 is not an integer.
                return member.TryGetDouble(out var d) && IsWhole(d) && Set64(d, out value);
            case JsonValueKind.String:
                return long.TryParse(member.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
            default:
                return false;
        }
    }

    private static bool TryDouble(JsonElement member, out double value)
    {
        value = 0;
        return member.ValueKind switch
        {
            JsonValueKind.Number => member.TryGetDouble(out value) && double.IsFinite(value),
            JsonValueKind.String => double.TryParse(member.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value),
            _ => false,
        };
    }

    private static bool TryBool(JsonElement member, out bool value)
    {
        value = false;
        switch (member.ValueKind)
        {
            case JsonValueKind.True:
                value = true;
                return true;
            case JsonValueKind.False:
                return true;
            case JsonValueKind.String:
                return bool.TryParse(member.GetString(), out value);
            default:
                return false;
        }
    }

    private static bool TryDeserialize<T>(JsonElement member, out object? converted)
    {
        try
        {
            converted = member.Deserialize<T>();
            return converted is not null;
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            converted = null;
            return false;
        }
    }

    // 2^63 itself is out of range: the comparison stays strict at the top.
    private static bool IsWhole(double d) => double.IsFinite(d) && Math.Floor(d) == d && d >= -9.2233720368547758E18 && d < 9.2233720368547758E18;

    private static bool Set64(double d, out long value)
    {
        value = (long)d;
        return true;
    }
}
