/*
 * Checks the mixed sound itself by rendering samples and comparing their peaks with worked-out
 * levels. A test builds an AudioFixture, adds sources with constant clips, plays them and calls
 * Peaks, which renders from AudioMixer.Current. Rendering moves the sounds on just as frames do,
 * so clips must be long enough for both. The volumes are static on AudioListener; the fixture
 * resets them when it is built and when it is disposed, so no test inherits another's.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>What the mixer lets a listener hear: volumes by bus, the limiter, place, takes and sounds that outlive their object.</summary>
public class MixerTests
{
    // One row per volume setting: the level a 0.5 constant on the bus comes out at.
    [Theory]
    [InlineData(AudioBus.Effects, 1f, 1f, 1f, 0.5f)]
    [InlineData(AudioBus.Effects, 0.5f, 1f, 1f, 0.25f)]
    [InlineData(AudioBus.Effects, 1f, 0.25f, 1f, 0.125f)]
    [InlineData(AudioBus.Effects, 1f, 1f, 0f, 0.5f)]
    [InlineData(AudioBus.Music, 1f, 1f, 0.5f, 0.25f)]
    [InlineData(AudioBus.Music, 1f, 0f, 1f, 0.5f)]
    [InlineData(AudioBus.Music, 0f, 1f, 1f, 0f)]
    public void Volumes_ScaleTheirBus_UnderTheMaster(AudioBus bus, float master, float effects, float music, float heard)
    {
        using var a = new AudioFixture();
        var s = a.Source(AudioFixture.Constant(1f));
        s.bus = bus;
        AudioListener.masterVolume = master;
        AudioListener.effectsVolume = effects;
        AudioListener.musicVolume = music;
        s.Play();
        // 480 frames are 10 ms at 48 kHz, well inside the clip. The level is 0.5 × master × the
        // volume of the source's own bus: music at 0.5 under a full master gives 0.25, whatever
        // the effects volume is.
        var (l, r) = AudioFixture.Peaks(480);
        Assert.Equal(heard, l, 5);
        Assert.Equal(heard, r, 5);
    }

    [Fact]
    public void MutingTheListener_SilencesEveryBus_AndUnmutingBringsItBack()
    {
        using var a = new AudioFixture();
        var shot = a.Source(AudioFixture.Constant(1f));
        var music = a.Source(AudioFixture.Constant(1f), loop: true);
        music.bus = AudioBus.Music;
        shot.Play();
        music.Play();
        AudioListener.volume = 0;
        Assert.Equal((0f, 0f), AudioFixture.Peaks(480));
        AudioListener.volume = 1;
        // Two constants of 0.5 play together, so a peak above 0.5 shows that both buses are back
        // and not just one.
        Assert.True(AudioFixture.Peaks(480).left > 0.5f);
    }

    [Fact]
    public void ManyLoudVoices_NeverPassFullScale_AndAQuietOneIsLeftAlone()
    {
        using var a = new AudioFixture();
        var quiet = a.Source(AudioFixture.Constant(5f, 0.3f));
        quiet.Play();
        Assert.Equal(0.3f, AudioFixture.Peaks(4800).left, 5);
        // Ten voices at 0.8 and ten at -0.7 add up to 1, and the quiet one brings the sum to 1.3,
        // past full scale, so the limiter has to act.
        for (int i = 0; i < 20; i++) a.Source(AudioFixture.Constant(1f, i % 2 == 0 ? 0.8f : -0.7f)).Play();
        var buffer = new float[2 * 48000];
        AudioMixer.Current.Render(buffer, 48000);
        Assert.All(buffer, x => Assert.InRange(Math.Abs(x), 0f, AudioMixer.Ceiling + 1e-6f));
        Assert.True(buffer.Max(Math.Abs) > 0.8f, "the limiter keeps the sum loud, only under the ceiling");
        // 100 frames are 2 s. With the renders before and after, about 3.2 s of the quiet clip's 5
        // s are used, so it is still playing when measured.
        a.Frame(100);
        // The loud voices are over: the gain climbs back and the quiet one is heard as it is.
        Assert.Equal(0.3f, AudioFixture.Peaks(4800).left, 2);
    }

    // A listener at the origin facing +Z; minDistance 10. One row per place of the sound.
    [Theory]
    [InlineData(0f, 0f, 5f, 1f, 1f)]
    [InlineData(0f, 0f, 20f, 0.5f, 0.5f)]
    [InlineData(10f, 0f, 0f, 0.25f, 1f)]
    [InlineData(-10f, 0f, 0f, 1f, 0.25f)]
    [InlineData(-40f, 0f, 0f, 0.25f, 0.0625f)]
    public void APositionalSource_IsPannedAndAttenuatedFromTheListener(float x, float y, float z, float left, float right)
    {
        using var a = new AudioFixture();
        a.Listener();
        var s = a.Source(AudioFixture.Constant(1f, 0.8f), at: new Vector3(x, y, z));
        // Up to this distance the level is full, beyond it minDistance / distance: at 20 it is 10
        // / 20 = 0.5. A sound fully to one side reaches the other ear at a quarter, so at x = -40
        // the left gets 0.25 and the right 0.25 × 0.25 = 0.0625.
        s.minDistance = 10;
        a.Frame();
        s.Play();
        var (l, r) = AudioFixture.Peaks(480);
        Assert.Equal(left * 0.8f, l, 4);
        Assert.Equal(right * 0.8f, r, 4);
    }

    [Fact]
    public void WithoutAListener_OrWithSpatialBlendZero_ASourceIsCentredAtFullVolume()
    {
        using var a = new AudioFixture();
        var far = a.Source(AudioFixture.Constant(1f, 0.5f), at: new Vector3(300, 0, 0));
        far.Play();
        Assert.Equal((0.5f, 0.5f), AudioFixture.Peaks(480));
        a.Listener();
        // Now there is a listener 300 units away, and only the blend of zero keeps the distance
        // and side from counting.
        far.spatialBlend = 0;
        a.Frame();
        Assert.Equal((0.5f, 0.5f), AudioFixture.Peaks(480));
    }

    [Fact]
    public void PlayToEnd_KeepsASoundGoingAfterItsObjectIsSwitchedOff_ThenHandsTheVoiceBack()
    {
        using var a = new AudioFixture();
        var ends = a.Source(AudioFixture.Constant(0.5f), name: "end");
        ends.playToEnd = true;
        var cut = a.Source(AudioFixture.Constant(0.5f), name: "cut");
        cut.bus = AudioBus.Music;
        ends.Play();
        cut.Play();
        ends.sceneObject.SetActive(false);
        cut.sceneObject.SetActive(false);
        // Tells the two sounds apart: had the cut one gone on, it would add 0.25 and the peak
        // would be 0.75.
        AudioListener.musicVolume = 0.5f;
        Assert.Equal(0.5f, AudioFixture.Peaks(480).left, 5);
        // 0.6 s, longer than the 0.5 s clip, so the sound ends by itself and its voice is given
        // back.
        a.Frame(30);
        Assert.Equal((0f, 0f), AudioFixture.Peaks(480));
        Assert.Equal(0, AudioMixer.Current.voiceCount);
    }

    [Fact]
    public void APooledVoice_PlaysAgainWithoutANewOne()
    {
        using var a = new AudioFixture();
        var s = a.Source(AudioFixture.Constant(0.1f));
        s.playToEnd = true;
        s.Play();
        var voice = s.voice;
        s.enabled = false;
        // With playToEnd the disabled source sounds on; 0.2 s let the 0.1 s clip run out, so its
        // voice is free again for the next Play.
        a.Frame(10);
        s.enabled = true;
        s.Play();
        Assert.Same(voice, s.voice);
    }

    [Fact]
    public void Takes_AndJitter_VaryEachStart_TheSameWayInEveryRun()
    {
        static List<(string, float)> Starts()
        {
            // Seeding before anything is played makes both calls draw the same takes and volumes,
            // which the comparison of the two runs relies on.
            RandomSeed.Set(7);
            using var a = new AudioFixture();
            var s = a.Source(AudioFixture.Constant(1f, 0.5f));
            s.takes = [AudioFixture.Constant(1f, 0.25f)];
            s.volumeJitter = 0.2f;
            var heard = new List<(string, float)>();
            for (int i = 0; i < 12; i++)
            {
                s.Play();
                // The first sample names the clip that was picked, 0.5 for the source's own and
                // 0.25 for the extra take.
                heard.Add((s.playingClip!.data[0].ToString(), AudioFixture.Peaks(48).left));
            }
            RandomSeed.Set(0);
            return heard;
        }
        var run = Starts();
        Assert.Equal(run, Starts());
        Assert.Equal(2, run.Select(h => h.Item1).Distinct().Count());
        Assert.True(run.Select(h => h.Item2).Distinct().Count() > 6, "every start its own volume");
        // The bounds are the quieter take at -20 % and the louder clip at +20 %: 0.2 to 0.6.
        Assert.All(run, h => Assert.InRange(h.Item2, 0.25f * 0.8f - 1e-4f, 0.5f * 1.2f + 1e-4f));
    }

    [Fact]
    public void ARecordingModule_WritesTheMixAsAStereoWav_AtTheGamesPace()
    {
        var wav = new MemoryStream();
        // The fixture is disposed before the stream is read, so the recording is complete by then.
        using (var a = new AudioFixture(new AudioModule(wav, "test.wav")))
        {
            Assert.Equal("wav", a.audio.backendName);
            a.Frame(10);
            var left = a.Source(AudioFixture.Constant(0.2f, 0.5f, channels: 2), at: new Vector3(-50, 0, 0));
            a.Listener();
            // At 50 units the source is inside minDistance, so it is panned to the left but not
            // made quieter.
            left.minDistance = 100;
            a.Frame();
            left.Play();
            a.Frame(29);
        }
        var clip = WavFile.Read(new MemoryStream(wav.ToArray()), "test");
        Assert.Equal((2, 48000), (clip.channels, clip.frequency));
        Assert.Equal(40 * AudioFixture.FrameTime, clip.length, 3);
        static float Peak(AudioClip c, int from, int to, int channel)
        {
            float p = 0;
            for (int i = from; i < to; i++) p = Math.Max(p, Math.Abs(c.data[2 * i + channel]));
            return p;
        }
        // Sound starts after 10 + 1 frames, 0.22 s or about sample 10560. The clip lasts 9600
        // samples, so at + 9000 is still inside it and at + 9700 is past its end.
        int at = (int)(11 * AudioFixture.FrameTime * 48000);
        Assert.Equal(0f, Peak(clip, 0, at - 1, 0));
        Assert.True(Peak(clip, at, at + 9000, 0) > 0.45f);
        Assert.True(Peak(clip, at, at + 9000, 1) < Peak(clip, at, at + 9000, 0), "heard from the left");
        Assert.Equal(0f, Peak(clip, at + 9700, clip.samples, 0));
    }
}
