namespace Kestrune.Bench;

/// <summary>One measured figure; where it has a reference measured in the same run, the ratio value / reference.</summary>
public sealed record BenchRow(string name, double value, string unit, string? reference = null, double? referenceValue = null)
{
    public double? ratio => referenceValue is > 0 ? value / referenceValue : null;
}
