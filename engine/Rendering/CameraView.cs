namespace Engine.Rendering;

/// <summary>What a back end needs of the camera for one frame. Matrices use the row-vector convention.</summary>
public readonly record struct CameraView(
    Vector3 position,
    Quaternion rotation,
    Matrix4x4 view,
    Matrix4x4 projection,
    CameraClearMode clearMode,
    Color background,
    int starCount,
    int starSeed)
{
    public static CameraView From(Camera c) => new(
        c.transform.position, c.transform.rotation, c.worldToCameraMatrix, c.projectionMatrix,
        c.clearMode, c.backgroundColor, c.starCount, c.starSeed);

    /// <summary>Used when a scene has no main camera: plain background, nothing 3D drawn.</summary>
    public static CameraView None(Color background) =>
        new(Vector3.Zero, Quaternion.Identity, Matrix4x4.Identity, Matrix4x4.Identity, CameraClearMode.SolidColor, background, 0, 0);
}
