namespace Kestrune.App;

/// <summary>Which device runs compute kernels: the CPU always, or the best one found.</summary>
public enum ComputeMode { Auto, Cpu }
