using Engine;
using Engine.Audio;
using Engine.Content;
using Engine.Input;
using Engine.UI;
using Kestrune;

namespace Game.Tests.Behavior;

/// <summary>
/// The rocky planet played headless with the mix recorded as a WAV, as a listener would hear it: each weapon's
/// shot is heard when it is fired, muting silences it, the effects volume scales it and nothing clips. The
/// music bus is turned down so only the effects are measured.
/// </summary>
public sealed class WeaponSoundTests
{
    const float Frame = 1f / 60;
    const int FireFrame = 50;

    /// <summary>A played run: its recorded mix and the frame the shot's button went up.</summary>
    sealed record Heard(AudioClip mix, int releaseFrame)
    {
        public static float Seconds(int frame) => frame * Frame;

        /// <summary>RMS and peak of both channels between two times, in dBFS (−200 for silence).</summary>
        public (double rms, double peak) Level(float from, float to)
        {
            int a = Math.Clamp((int)(from * mix.frequency), 0, mix.samples), b = Math.Clamp((int)(to * mix.frequency), a, mix.samples);
            double sum = 0, peak = 0;
            for (int i = 2 * a; i < 2 * b; i++)
            {
                sum += mix.data[i] * (double)mix.data[i];
                peak = Math.Max(peak, Math.Abs(mix.data[i]));
            }
            double rms = b > a ? Math.Sqrt(sum / (2 * (b - a))) : 0;
            return (Db(rms), Db(peak));
        }

        static double Db(double x) => x > 0 ? 20 * Math.Log10(x) : -200;
    }

    static Heard Play(KeyCode weapon, int holdFrames, int framesAfter, bool mute = false, float effects = 1f)
    {
        GameManager.ResetProcessState();
        Kits.Analytics.AnalyticsSdk.Reset();
        Kits.Analytics.AnalyticsSdk.FilePath = Path.Combine(Path.GetTempPath(), "kestrune-sound-" + Guid.NewGuid().ToString("N") + ".jsonl");
        Screen.width = 1280;
        Screen.height = 720;
        var input = new ScriptedInputSource();
        var wav = new MemoryStream();
        int release;
        try
        {
            using var runner = new SceneRunner(new ContentSceneProvider(), fixedFrameTime: Frame);
            runner.AddModule(new InputModule(input));
            runner.AddModule(new AudioModule(wav, "weapon-sound.wav"));
            runner.AddModule(new UiModule());
            runner.LoadSceneNow("Planet_Rocky_Gaia");
            AudioListener.musicVolume = 0;
            AudioListener.effectsVolume = effects;
            void Frames(int n)
            {
                for (int i = 0; i < n; i++) runner.RunFrame(Frame);
            }
            void Tap(KeyCode key)
            {
                input.PressKey(key);
                Frames(1);
                input.ReleaseKey(key);
                Frames(1);
            }
            Frames(10);
            if (mute) Tap(KeyCode.M);
            Tap(weapon);
            Frames(FireFrame - runner.FrameCount);
            input.PressPointer(new Vector2(650, 350));
            Frames(holdFrames);
            input.ReleasePointer();
            release = runner.FrameCount;
            Frames(framesAfter);
            Assert.Equal(0, runner.ExceptionCount);
        }
        finally
        {
            File.Delete(Kits.Analytics.AnalyticsSdk.FilePath);
            Kits.Analytics.AnalyticsSdk.Reset();
            GameManager.ResetProcessState();
            AudioListener.ResetVolumes();
        }
        return new Heard(WavFile.Read(new MemoryStream(wav.ToArray()), "mix"), release);
    }

    // One row per weapon: its key, how long the button is held, and the seconds after the press within which its
    // shot (launch, flight or impact) must be heard.
    public static TheoryData<string, KeyCode, int, float> Weapons => new()
    {
        { "Cannon", KeyCode.Alpha1, 2, 1.5f },
        { "Laser", KeyCode.Alpha2, 40, 1.5f },
        { "Strike", KeyCode.Alpha3, 2, 2f },
        { "Mines", KeyCode.Alpha4, 2, 2f },
        { "Meteor", KeyCode.Alpha5, 2, 3f },
        { "Drill", KeyCode.Alpha6, 2, 3f },
        { "Moon", KeyCode.Alpha7, 2, 3f },
        { "Cluster", KeyCode.Alpha8, 2, 3f },
        { "Black hole", KeyCode.Alpha9, 2, 3f },
    };

    [Theory]
    [MemberData(nameof(Weapons))]
    public void EachWeaponsShot_IsHeardInItsWindow_AndNeverClips(string label, KeyCode key, int hold, float window)
    {
        var heard = Play(key, hold, (int)(window / Frame) + 30);
        float fire = Heard.Seconds(FireFrame);
        var before = heard.Level(0.4f, fire); // after the weapon-change blip
        var shot = heard.Level(fire, fire + window);
        Assert.True(shot.rms > -40, $"{label}: the shot is heard at {shot.rms:F1} dBFS RMS");
        Assert.True(shot.rms > before.rms + 20, $"{label}: the shot ({shot.rms:F1} dBFS) stands out of what came before ({before.rms:F1} dBFS)");
        var whole = heard.Level(0, heard.mix.length);
        Assert.True(whole.peak <= 20 * Math.Log10(AudioSettings.ceiling) + 1e-3, $"{label}: the peak {whole.peak:F2} dBFS stays under full scale");
    }

    [Fact]
    public void Muted_TheSameShotIsSilent()
    {
        var heard = Play(KeyCode.Alpha1, 2, 90, mute: true);
        Assert.Equal(-200, heard.Level(Heard.Seconds(FireFrame), heard.mix.length).peak);
    }

    [Fact]
    public void TheEffectsVolume_ScalesTheShot()
    {
        float fire = Heard.Seconds(FireFrame);
        var full = Play(KeyCode.Alpha1, 2, 90).Level(fire, fire + 1.5f);
        var half = Play(KeyCode.Alpha1, 2, 90, effects: 0.5f).Level(fire, fire + 1.5f);
        Assert.Equal(full.rms - 6.02, half.rms, 0.5);
    }

    // The laser's end sound sits on the shot that goes out as it starts: it is heard once the beam is let go.
    [Fact]
    public void LettingGoOfTheLaser_PlaysItsEndSound()
    {
        var heard = Play(KeyCode.Alpha2, 40, 40);
        float off = Heard.Seconds(heard.releaseFrame);
        var tail = heard.Level(off + 0.05f, off + 0.3f);
        Assert.True(tail.rms > -45, $"the end sound is heard at {tail.rms:F1} dBFS RMS after the beam goes out");
    }
}
