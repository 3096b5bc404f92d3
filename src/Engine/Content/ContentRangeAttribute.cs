using System.Globalization;

namespace Ridgehaul.Engine;

/// <summary>
/// The values a content file may give a number field or property (or a bound method's argument), both
/// ends included. A value outside
/// fails the load with the file, the object path and the range. Every size that drives an allocation
/// (segments, rings, grid sizes, particle counts) carries one, and so does every number a level author
/// could get wrong in a way that would otherwise pass silently (a time of 0, a negative radius).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Parameter)]
public sealed class ContentRangeAttribute(double min, double max = double.MaxValue) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    /// <summary>What is wrong with the value, or null when it lies in the range (or is not a number).</summary>
    public string? Problem(object? value)
    {
        double? v = value switch
        {
            int i => i,
            long l => l,
            float f => f,
            double d => d,
            byte b => b,
            uint u => u,
            _ => null,
        };
        if (v is not { } n || (n >= Min && n <= Max)) return null;
        return Max == double.MaxValue
            ? $"must be at least {Show(Min)}, not {Show(n)}"
            : $"must be from {Show(Min)} to {Show(Max)}, not {Show(n)}";
    }

    static string Show(double d) => d.ToString("0.######", CultureInfo.InvariantCulture);
}
