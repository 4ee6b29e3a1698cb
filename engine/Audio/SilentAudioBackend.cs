namespace Engine.Audio;

/// <summary>
/// No sound device: the audio clock follows the frame clock (real frame time, or the fixed frame time of a
/// headless run) and voices move on as if heard, so playing states and scheduled starts behave as with sound.
/// </summary>
sealed class SilentAudioBackend(AudioMixer mixer) : IAudioBackend
{
    double _seconds;

    public string name => "silent";

    public void Advance(float realDeltaSeconds)
    {
        _seconds += Math.Max(0, realDeltaSeconds);
        long target = mixer.FrameOf(_seconds);
        long frames = target - mixer.frame;
        // Rendered in bounded blocks so a long stall still passes loop ends and starts one at a time.
        while (frames > 0)
        {
            int block = (int)Math.Min(frames, int.MaxValue / 4);
            mixer.Render(Span<float>.Empty, block);
            frames -= block;
        }
    }

    public void Dispose() { }
}
