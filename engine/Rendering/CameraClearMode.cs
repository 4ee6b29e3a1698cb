namespace Engine.Rendering;

/// <summary>What a camera draws behind the scene.</summary>
public enum CameraClearMode
{
    /// <summary>Fills the screen with <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,

    /// <summary>The background colour with stars at infinity that turn with the camera.</summary>
    Starfield,
}
