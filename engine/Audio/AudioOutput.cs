namespace Engine.Audio;

/// <summary>Which back end the audio module uses.</summary>
public enum AudioOutput
{
    /// <summary>The sound device when one opens, else silent.</summary>
    Auto,
    /// <summary>Never opens a device (headless runs and tests).</summary>
    Silent,
}
