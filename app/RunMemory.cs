namespace Kestrune.App;

/// <summary>
/// Process memory of a run in MB: the resident set at its peak, half way through the frames and at their end, and the
/// managed heap after a full collection at the same two points. Memory is flat when the end stays near the middle;
/// the heap figures are the steadier ones, the resident set also holds native buffers and code.
/// </summary>
public sealed record RunMemory(double peakMB, double midMB, double endMB, double heapMidMB, double heapEndMB);
