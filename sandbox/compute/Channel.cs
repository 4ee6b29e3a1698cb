namespace ComputeShaderUtility;

/// <summary>A texture channel, or none.</summary>
public enum Channel { Red = 0, Green = 1, Blue = 2, Alpha = 3, Zero = 4 }
