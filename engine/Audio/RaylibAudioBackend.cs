using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Audio;

/// <summary>
/// A sound device through raylib: one float stereo stream whose callback, on raylib's audio thread, pulls the
/// mix; the audio clock is the frames the device has taken.
/// </summary>
sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    static AudioMixer? _streamMixer;
    AudioStream _stream;
    bool _disposed;

    RaylibAudioBackend(AudioMixer mixer, AudioStream stream)
    {
        _streamMixer = mixer;
        _stream = stream;
        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
    }

    public string name => "raylib";

    /// <summary>Opens the default device; null when there is none.</summary>
    public static RaylibAudioBackend? TryOpen(AudioMixer mixer)
    {
        if (!MayHaveSoundDevice()) return null;
        try
        {
            Rendering.RaylibHooks.Install();
            if (!Raylib.IsAudioDeviceReady()) Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady()) return null;
            var stream = Raylib.LoadAudioStream((uint)mixer.outputRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                return null;
            }
            return new RaylibAudioBackend(mixer, stream);
        }
        catch (DllNotFoundException e)
        {
            Log.Warning($"raylib audio is unavailable: {e.Message}");
            return null;
        }
    }

    // Opening audio on a Linux machine with neither a sound card nor a sound server can take the whole process
    // down inside the native library, so look for one first.
    static bool MayHaveSoundDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*").Any()) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
        return runtime is { Length: > 0 } &&
               (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Advance(float realDeltaSeconds) { }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            if (_streamMixer is { } m) m.Render(output, (int)frames);
            else output.Clear();
        }
        catch (Exception e)
        {
            // An exception must not cross into native code; the device gets silence instead, and the failure is
            // reported at the next frame.
            output.Clear();
            Failures.ReportLater("the audio device's fill callback", e);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        _streamMixer = null;
        Raylib.CloseAudioDevice();
    }
}
