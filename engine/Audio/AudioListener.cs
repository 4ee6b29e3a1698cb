namespace Engine.Audio;

/// <summary>
/// The ears of the scene. The volume and pause switches are global and outlive scenes; the component itself
/// only marks where the listener is (sound is not positional).
/// </summary>
public sealed class AudioListener : Component
{
    static float _volume = 1f;

    /// <summary>Master volume of everything heard, 1 = unchanged, 0 = silent.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"listener volume must be 0 or more, got {value}");
    }

    /// <summary>Holds every sound (the audio clock keeps running).</summary>
    public static bool pause { get; set; }
}
