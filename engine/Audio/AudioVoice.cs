namespace Engine.Audio;

/// <summary>
/// One clip playing (or waiting to play) in the mixer. Changed on the main thread and rendered on the audio
/// thread, both under the mixer's lock.
/// </summary>
sealed class AudioVoice(AudioMixer mixer, AudioSource source, AudioClip clip, long startFrame, float volumeScale, bool oneShot)
{
    public readonly AudioMixer mixer = mixer;
    public readonly AudioSource source = source;
    public readonly AudioClip clip = clip;
    public readonly bool oneShot = oneShot;
    public readonly float volumeScale = volumeScale;
    public long startFrame = startFrame;
    /// <summary>Read position in clip sample frames.</summary>
    public double position;
    public bool paused;
    public bool finished;

    bool Loops => !oneShot && source.loop;

    /// <summary>
    /// Plays the block of output frames that starts at dsp frame <paramref name="blockStart"/>; mixes into
    /// <paramref name="stereo"/> when given, else only moves the read position (the silent back end).
    /// </summary>
    public void Render(Span<float> stereo, int frames, long blockStart, int outputRate, float listenerGain)
    {
        if (paused || finished) return;
        long offset = Math.Max(0, startFrame - blockStart);
        if (offset >= frames) return;
        int count = frames - (int)offset;
        double step = (double)clip.frequency / outputRate * Math.Max(0.01f, source.pitch);
        if (stereo.IsEmpty) Skip(count, step);
        else Mix(stereo[(int)(offset * 2)..], count, step, Gain() * listenerGain);
    }

    float Gain() => source.mute ? 0f : Math.Max(0f, source.volume) * volumeScale;

    void Skip(int count, double step)
    {
        double end = position + count * step;
        if (end < clip.samples) position = end;
        else if (Loops) position = end % clip.samples;
        else Finish();
    }

    void Mix(Span<float> stereo, int count, double step, float gain)
    {
        var data = clip.data;
        int ch = clip.channels;
        for (int i = 0; i < count; i++)
        {
            if (position >= clip.samples)
            {
                if (!Loops) { Finish(); return; }
                position %= clip.samples;
            }
            int at = (int)position * ch;
            float left = data[at], right = ch > 1 ? data[at + 1] : left;
            stereo[2 * i] += left * gain;
            stereo[2 * i + 1] += right * gain;
            position += step;
        }
    }

    void Finish()
    {
        finished = true;
        position = clip.samples;
    }
}
