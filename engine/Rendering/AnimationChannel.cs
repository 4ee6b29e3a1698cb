namespace Engine.Rendering;

/// <summary>Which local transform value a track drives.</summary>
public enum AnimationChannel
{
    LocalPosition,

    /// <summary>Local Euler angles in degrees, interpolated per axis.</summary>
    LocalEulerAngles,
    LocalScale,
}
