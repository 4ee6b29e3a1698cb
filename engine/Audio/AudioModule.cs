namespace Engine.Audio;

/// <summary>
/// Audio for the running program: opens the sound device (or the silent back end when there is none or when
/// asked, or a WAV recording of the mix), installs the mixer that sources play into, hears the voices from the
/// scene's listener and advances the audio clock at the start of each frame. Main thread; with a device, mixing
/// runs on raylib's audio thread.
/// </summary>
public sealed class AudioModule : EngineModule
{
    readonly AudioOutput _output;
    readonly Stream? _recording;
    readonly string _recordingName = "";
    IAudioBackend? _backend;
    AudioMixer? _mixer;

    public AudioModule(AudioOutput output = AudioOutput.Auto) => _output = output;

    /// <summary>
    /// Records the mix, rendered at the game's pace, as a 48 kHz stereo WAV into <paramref name="wav"/> in place
    /// of a sound device; the module closes the stream when it is disposed.
    /// </summary>
    /// <param name="name">Names the recording in error messages (its file).</param>
    public AudioModule(Stream wav, string name)
    {
        ArgumentNullException.ThrowIfNull(wav);
        _output = AudioOutput.Silent;
        _recording = wav;
        _recordingName = name;
    }

    /// <summary>"raylib", "silent" or "wav" once attached.</summary>
    public string backendName => _backend?.name ?? "none";

    /// <summary>Why the recording stopped early (a failed write), or null.</summary>
    public string? recordingFailure => (_backend as WavAudioBackend)?.failure;

    protected internal override void OnAttach()
    {
        AudioClip.RegisterLoader();
        _mixer = new AudioMixer(48000);
        AudioMixer.Current = _mixer;
        if (_recording is not null) _backend = new WavAudioBackend(_mixer, _recording, _recordingName);
        else if (_output == AudioOutput.Auto) _backend = RaylibAudioBackend.TryOpen(_mixer);
        if (_backend is null && _output == AudioOutput.Auto) Log.Info("no sound device: audio runs silent");
        _backend ??= new SilentAudioBackend(_mixer);
        AudioSettings.backend = _backend.name;
    }

    protected internal override void UpdateInput()
    {
        _mixer?.Listen(AudioListener.active);
        _backend?.Advance(Time.unscaledDeltaTime);
    }

    public override void Dispose()
    {
        _backend?.Dispose();
        _backend = null;
        _mixer = null;
        AudioMixer.Current = new AudioMixer(48000);
        AudioSettings.backend = "silent";
    }
}
