namespace Engine.UI;

/// <summary>How a canvas turns its reference resolution into pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.constantScale"/> pixels whatever the window size.</summary>
    ConstantPixelSize,
    /// <summary>Scales with the window against <see cref="Canvas.referenceResolution"/>.</summary>
    ScaleWithScreenSize,
}
