namespace Engine.Audio;

/// <summary>The audio clock and output format. Main thread (the clock may be read from any thread).</summary>
public static class AudioSettings
{
    /// <summary>
    /// Seconds of audio output played since the audio module started: the clock of
    /// <see cref="AudioSource.PlayScheduled"/>. The device moves it; without one it follows the frame clock.
    /// </summary>
    public static double dspTime => AudioMixer.Current.dspTime;

    public static int outputSampleRate => AudioMixer.Current.outputRate;

    /// <summary>The highest level the mix reaches: its limiter holds every sum under it (about −0.9 dBFS).</summary>
    public static float ceiling => AudioMixer.Ceiling;

    /// <summary>"raylib" when a sound device plays, "wav" when the mix is recorded to a file, "silent" otherwise.</summary>
    public static string backend { get; internal set; } = "silent";
}
