namespace Kestrune.App;

/// <summary>
/// Process memory of a run in MB (resident set): at its peak, half way through the frames and at their end.
/// Memory is flat when the end stays near the middle.
/// </summary>
public sealed record RunMemory(double peakMB, double midMB, double endMB);
