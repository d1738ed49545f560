/*
 * Carries an int, float or string preference between typed code and loosely typed store columns.
 * The Of overloads set the type and neutral values for the unused fields; TryFromColumn rebuilds a
 * value through them, and Format writes text in the invariant culture it parses with.
 */
using System.Globalization;

namespace Lanternfield.Engine.Persistence;

/// <summary>One typed value of a store; only the field of its type is meaningful.</summary>
internal readonly record struct StoredValue(PreferenceType Type, int Int, float Float, string? Text)
{
    public static StoredValue Of(int value) => new(PreferenceType.Int, value, 0f, null);

    public static StoredValue Of(float value) => new(PreferenceType.Float, 0, value, null);

    /// <summary>
    /// Null becomes "", so Format can return Text without a null check for strings built here.
    /// </summary>
    public static StoredValue Of(string? value) => new(PreferenceType.String, 0, 0f, value ?? "");

    /// <summary>
    /// "R" writes a float so that parsing gives back the same value.
    /// </summary>
    public string Format() => Type switch
    {
        PreferenceType.Int => Int.ToString(CultureInfo.InvariantCulture),
        PreferenceType.Float => Float.ToString("R", CultureInfo.InvariantCulture),
        _ => Text!,
    };

    /// <summary>Reads a stored column back; false when the type code is unknown or the value does not fit it.</summary>
    public static bool TryFromColumn(object typeColumn, object valueColumn, out StoredValue value)
    {
        value = default;
        // Only a boxed long matches; a boxed int is refused.
        if (typeColumn is not long code) return false;
        switch ((PreferenceType)code)
        {
            case PreferenceType.Int:
                // The range is checked before narrowing: 2147483648 returns false instead of
                // wrapping to a negative int.
                if (valueColumn is long l && l >= int.MinValue && l <= int.MaxValue) { value = Of((int)l); return true; }
                if (valueColumn is string si && int.TryParse(si, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) { value = Of(i); return true; }
                return false;
            case PreferenceType.Float:
                if (valueColumn is double d)
                {
                    float f = (float)d;
                    // 1e39 overflows float and is refused, while a stored infinity passes.
                    if (float.IsInfinity(f) && !double.IsInfinity(d)) return false;
                    value = Of(f);
                    return true;
                }
                // Large whole numbers round: 16777217 becomes 16777216.
                if (valueColumn is long whole) { value = Of((float)whole); return true; }
                if (valueColumn is string sf && float.TryParse(sf, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed)) { value = Of(parsed); return true; }
                return false;
            case PreferenceType.String:
                if (valueColumn is string s) { value = Of(s); return true; }
                return false;
            default:
                return false;
        }
    }
}
