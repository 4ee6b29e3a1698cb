/*
 * Checks when sounds start, stop and loop against the audio clock AudioSettings.dspTime. With the
 * silent back end that clock moves by 0.02 s per frame, so tests step frames and compare the clock
 * and each source's time with exact sums. Sources come from AudioFixture, which turns playOnAwake
 * off; the play-on-awake test therefore builds its own. The last test renders from the mixer
 * directly and checks the samples.
 */
using Engine.Audio;
using Tests.Shared;

namespace Engine.Tests.Audio;

public class ScheduledAudioTests
{
    [Fact]
    public void SilentBackEnd_IsChosenForHeadlessRuns_AndTheClockFollowsFrames()
    {
        using var a = new AudioFixture();
        Assert.Equal("silent", a.audio.backendName);
        a.Frame(10);
        Assert.Equal(0.2, AudioSettings.dspTime, 6);
    }

    [Fact]
    public void AutomaticOutput_WithoutASoundDevice_FallsBackToSilent()
    {
        using var played = SceneRunnerBuilder.Headless(AudioFixture.FrameTime).Module(new AudioModule()).Build();
        var audio = played.Runner.GetModule<AudioModule>()!;
        Assert.Contains(audio.backendName, new[] { "raylib", "silent" });
        if (audio.backendName != "silent") return; // a machine with a sound device plays on its own clock
        played.Frames(1);
        Assert.Equal(AudioFixture.FrameTime, AudioSettings.dspTime, 6);
    }

    [Fact]
    public void PlayScheduled_StartsExactlyWhenTheClockPasses_AndTheLoopFollowsWithoutGap()
    {
        using var a = new AudioFixture();
        var startClip = AudioFixture.Constant(0.25f);
        var start = a.Source(startClip, name: "start");
        var mid = a.Source(AudioFixture.Constant(0.3f), loop: true, name: "mid");
        a.Frame();
        double now = AudioSettings.dspTime;
        // The clock stands at 0.02 after one frame, so the start sound is due at 0.12 and the loop
        // at 0.12 + 0.25 = 0.37.
        double startAt = now + 0.1, loopAt = startAt + startClip.length;
        start.PlayScheduled(startAt);
        mid.PlayScheduled(loopAt);

        a.Frame(4);
        // At 0.10 the source is still waiting: a scheduled source already counts as playing, with
        // its time held at 0.
        Assert.True(start.isPlaying);
        Assert.True(start.isScheduled);
        Assert.Equal(0, start.time);

        a.Frame();
        Assert.Equal(startAt, AudioSettings.dspTime, 6);
        Assert.False(start.isScheduled);
        Assert.Equal(0, start.time);
        a.Frame();
        Assert.Equal(AudioFixture.FrameTime, start.time, 4);

        while (AudioSettings.dspTime < loopAt - 1e-9) a.Frame();
        Assert.False(start.isPlaying);
        // The loop began on the very sample the start sound ended on, between two frames.
        Assert.True(mid.isPlaying);
        // The loop stops at the frame ending at 0.38, so the loop sound, due at 0.37, is already
        // 0.01 s in.
        Assert.Equal(AudioSettings.dspTime - loopAt, mid.time, 4);
        a.Frame(3);
        Assert.Equal(AudioSettings.dspTime - loopAt, mid.time, 4);
    }

    [Fact]
    public void Play_NonLoopingClip_StopsPlayingAfterItsLength_LoopingOneKeepsPlaying()
    {
        using var a = new AudioFixture();
        var once = a.Source(AudioFixture.Constant(0.1f));
        var looped = a.Source(AudioFixture.Constant(0.1f), loop: true);
        once.Play();
        looped.Play();
        a.Frame(4);
        Assert.True(once.isPlaying);
        // The fifth frame brings the time to 0.1 s, the clip's full length, and the source stops
        // in that same frame.
        a.Frame();
        Assert.False(once.isPlaying);

        a.Frame(52);
        Assert.True(looped.isPlaying);
        // 4 + 1 + 52 = 57 frames are 1.14 s, which is 11 full rounds of 0.1 s and 0.04 s into the
        // next.
        Assert.Equal((57 * 0.02) % 0.1, looped.time, 3);
    }

    [Fact]
    public void Pause_HoldsThePosition_StopRewinds_AndDisablingTheObjectStops()
    {
        using var a = new AudioFixture();
        var s = a.Source(AudioFixture.Constant(1f));
        s.Play();
        a.Frame(5);
        s.Pause();
        a.Frame(5);
        Assert.False(s.isPlaying);
        // Five frames played and five paused: only the first five count, 0.1 s.
        Assert.Equal(0.1f, s.time, 4);
        s.UnPause();
        a.Frame(5);
        Assert.Equal(0.2f, s.time, 4);

        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.time);

        // Played again, so that switching the object off has a running sound to stop.
        s.Play();
        s.sceneObject.SetActive(false);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenTheObjectIsEnabled()
    {
        using var a = new AudioFixture();
        var obj = new SceneObject("music");
        // Switched off before the source is added, so that it cannot start before it has a clip
        // and a scene.
        obj.SetActive(false);
        var s = obj.AddComponent<AudioSource>();
        s.clip = AudioFixture.Constant(1f);
        a.runner.ActiveScene.AddRoot(obj);
        Assert.False(s.isPlaying);
        obj.SetActive(true);
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Mix_AppliesSourceAndListenerVolume_AndResamplesTheClip()
    {
        using var a = new AudioFixture();
        var s = a.Source(AudioFixture.Constant(1f, 0.5f, channels: 2, frequency: 24000));
        s.volume = 0.5f;
        AudioListener.volume = 0.5f;
        s.Play();
        var buffer = new float[2 * 480];
        AudioMixer.Current.Render(buffer, 480);
        // 0.5 in the clip × 0.5 source volume × 0.5 listener volume = 0.125.
        Assert.All(buffer, x => Assert.Equal(0.125f, x, 6));
        // 480 output frames are 0.01 s of the clip, although at 24 kHz that is only 240 of its own
        // samples.
        Assert.Equal(0.01f, s.time, 5);

        AudioListener.volume = 0;
        AudioMixer.Current.Render(buffer, 480);
        Assert.All(buffer, x => Assert.Equal(0f, x));
    }


}
