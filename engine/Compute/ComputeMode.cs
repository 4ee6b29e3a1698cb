namespace Engine.Compute;

/// <summary>Which device runs compute kernels: the best one found (a GPU when one works), or always the CPU.</summary>
public enum ComputeMode { Auto, Cpu }
