using System.Globalization;

namespace StreetChase.RoomProtocol;

/// <summary>The four value types a room or racer property may hold on the wire.</summary>
public enum PropType { Int = 1, Real = 2, Bool = 3, Text = 4 }

/// <summary>
/// One property value with its type carried along, so a real 0.0 stays a real and a whole number
/// stays a whole number on every member, whatever the message encoding does with numbers.
/// </summary>
public sealed class PropValue : IEquatable<PropValue>
{
    public PropType Type { get; set; }
    public int I { get; set; }
    public double R { get; set; }
    public bool B { get; set; }
    public string? S { get; set; }

    public static PropValue Of(int v) => new() { Type = PropType.Int, I = v };
    public static PropValue Of(double v) => new() { Type = PropType.Real, R = v };
    public static PropValue Of(bool v) => new() { Type = PropType.Bool, B = v };
    public static PropValue Of(string v) => new() { Type = PropType.Text, S = v };

    /// <summary>The value of a plain object (int, double or float, bool, string); null for any other kind.</summary>
    public static PropValue? FromObject(object? value) => value switch
    {
        int i => Of(i),
        double d => Of(d),
        float f => Of((double)f),
        bool b => Of(b),
        string s => Of(s),
        _ => null,
    };

    /// <summary>The value as a plain object of its own type.</summary>
    public object ToObject() => Type switch
    {
        PropType.Int => I,
        PropType.Real => R,
        PropType.Bool => B,
        _ => S ?? "",
    };

    public bool Equals(PropValue? other) => other != null && other.Type == Type && Type switch
    {
        PropType.Int => I == other.I,
        PropType.Real => R.Equals(other.R),
        PropType.Bool => B == other.B,
        _ => string.Equals(S, other.S, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => Equals(obj as PropValue);
    public override int GetHashCode() => HashCode.Combine(Type, I, R, B, S);

    public override string ToString() => Type switch
    {
        PropType.Int => I.ToString(CultureInfo.InvariantCulture),
        PropType.Real => R.ToString("R", CultureInfo.InvariantCulture),
        PropType.Bool => B ? "true" : "false",
        _ => "\"" + S + "\"",
    };
}
