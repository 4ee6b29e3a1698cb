using Engine.Audio;
using Tests.Shared;

namespace Engine.Tests.Audio;

/// <summary>A headless runner at 50 frames a second with the silent audio back end.</summary>
sealed class AudioFixture : IDisposable
{
    public const float FrameTime = 0.02f;
    readonly PlayedScene _played;
    public readonly AudioModule audio;
    public SceneRunner runner => _played.Runner;

    public AudioFixture() : this(new AudioModule(AudioOutput.Silent)) { }

    /// <summary>With this audio module (a recording one, say) in place of the silent one.</summary>
    public AudioFixture(AudioModule module)
    {
        AudioListener.ResetVolumes();
        _played = SceneRunnerBuilder.Headless(FrameTime).Module(module).Build();
        audio = module;
    }

    public AudioSource Source(AudioClip clip, bool loop = false, string name = "speaker", Vector3 at = default)
    {
        var obj = new SceneObject(name);
        obj.transform.position = at;
        var s = obj.AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        runner.ActiveScene.AddRoot(obj);
        return s;
    }

    /// <summary>A clip of exactly this many seconds at 48 kHz, every sample at one level.</summary>
    public static AudioClip Constant(float seconds, float level = 0.5f, int channels = 1, int frequency = 48000)
    {
        // Rounds before multiplying by channels, so the array splits evenly into channels whatever
        // the length.
        var data = new float[(int)Math.Round(seconds * frequency) * channels];
        Array.Fill(data, level);
        return new AudioClip("constant", data, channels, frequency);
    }

    /// <summary>A listener at the origin facing +Z, so +X is its right.</summary>
    public AudioListener Listener()
    {
        var obj = new SceneObject("ears");
        var listener = obj.AddComponent<AudioListener>();
        runner.ActiveScene.AddRoot(obj);
        return listener;
    }

    /// <summary>Renders the next frames of the mix and gives the peak of each channel.</summary>
    public static (float left, float right) Peaks(int frames)
    {
        var buffer = new float[frames * 2];
        AudioMixer.Current.Render(buffer, frames);
        float l = 0, r = 0;
        for (int i = 0; i < frames; i++)
        {
            l = Math.Max(l, Math.Abs(buffer[2 * i]));
            r = Math.Max(r, Math.Abs(buffer[2 * i + 1]));
        }
        return (l, r);
    }

    public void Frame(int count = 1)
    {
        _played.Frames(count);
    }

    public void Dispose()
    {
        _played.Dispose();
        AudioListener.ResetVolumes();
    }
}
