namespace Kits.Analytics;

/// <summary>One logged event with its single named parameter, an integer or a text (the other is null).</summary>
public sealed record AnalyticsEvent(DateTimeOffset Timestamp, string Name, string ParameterName, long? IntValue, string? TextValue)
{
    public object Value => (object?)IntValue ?? TextValue!;
}
