namespace Engine.Audio;

/// <summary>
/// The ears of the scene: positional sources are panned and attenuated from the enabled listener's place and
/// facing (the last one enabled when there are several; without one every source plays centred at full
/// volume). The volumes and the pause switch are global and outlive scenes; a settings screen reads
/// and sets them. Main thread.
/// </summary>
[ListedInScene]
public sealed class AudioListener : Component
{
    static float _volume = 1f, _master = 1f, _effects = 1f, _music = 1f;

    /// <summary>Global volume of everything heard, 1 = unchanged, 0 = silent: the game's sound on/off switch.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"listener volume must be 0 or more, got {value}");
    }

    /// <summary>The player's master volume of every bus, applied on top of <see cref="volume"/>.</summary>
    public static float masterVolume
    {
        get => _master;
        set => _master = Checked(value, nameof(masterVolume));
    }

    /// <summary>Volume of the effects bus (shots, impacts, the interface), under the master volume.</summary>
    public static float effectsVolume
    {
        get => _effects;
        set => _effects = Checked(value, nameof(effectsVolume));
    }

    /// <summary>Volume of the music bus (the music track and the ambience), under the master volume.</summary>
    public static float musicVolume
    {
        get => _music;
        set => _music = Checked(value, nameof(musicVolume));
    }

    /// <summary>Holds every sound (the audio clock keeps running).</summary>
    public static bool pause { get; set; }

    /// <summary>
    /// The listener positional sound is heard from: the last one enabled in the active scene, else in the
    /// persistent one; null when neither has one.
    /// </summary>
    public static AudioListener? active
    {
        get
        {
            if (SceneRunner.Current is not { } runner) return null;
            foreach (var scene in runner.Loaded)
                if (scene.HasRegistry<AudioListener>() && scene.Enabled<AudioListener>() is { Count: > 0 } listeners) return listeners[^1];
            return null;
        }
    }

    /// <summary>Puts the volumes and the pause back to a fresh process's: everything at 1, not paused.</summary>
    public static void ResetVolumes()
    {
        _volume = _master = _effects = _music = 1f;
        pause = false;
    }

    /// <summary>The gain of a bus: the global volume, the master volume and the bus's own.</summary>
    public static float Gain(AudioBus bus) => _volume * _master * (bus == AudioBus.Music ? _music : _effects);

    static float Checked(float value, string what) =>
        float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(what, $"{what} must be 0 or more, got {value}");
}
