/*
 * Gives the audio tests a scene runner, an audio module and ready-made sources and clips. A test
 * makes the fixture, adds sources, then moves the clock with Frame.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A headless runner at 50 frames a second with the silent audio back end.</summary>
sealed class AudioFixture : IDisposable
{
    public const float FrameTime = 0.02f;
    public readonly SceneRunner runner = new(fixedFrameTime: FrameTime);
    public readonly AudioModule audio;

    public AudioFixture()
    {
        // Listener volume and pause are static, so they are reset here and in Dispose to keep one
        // test's settings from reaching the next.
        AudioListener.volume = 1;
        AudioListener.pause = false;
        audio = runner.AddModule(new AudioModule(AudioOutput.Silent));
    }

    public AudioSource Source(AudioClip clip, bool loop = false, string name = "speaker")
    {
        var obj = new SceneObject(name);
        var s = obj.AddComponent<AudioSource>();
        // Must be set before AddRoot, or joining the scene could start the clip.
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

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) runner.RunFrame(FrameTime);
    }

    public void Dispose()
    {
        runner.Dispose();
        AudioListener.volume = 1;
        AudioListener.pause = false;
    }
}
