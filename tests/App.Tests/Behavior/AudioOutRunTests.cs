using Tests.Shared;
using Engine.Audio;

namespace App.Tests.Behavior;

/// <summary>--audio-out: a headless scripted run writes the game's own mix, as a listener would have heard it.</summary>
[Collection(ProcessWide.Name)]
public class AudioOutRunTests
{
    // Cannon shots, a strike and a held laser on the rocky planet; with "M" first, the same run muted.
    static string Script(bool mute) => (mute ? """{"frame": 0, "key": "down", "code": "M"}, {"frame": 1, "key": "up", "code": "M"},""" : "") + """
        {"frame": 30, "pointer": "down", "x": 0.5, "y": 0.5}, {"frame": 32, "pointer": "up"},
        {"frame": 60, "key": "down", "code": "Alpha3"}, {"frame": 61, "key": "up", "code": "Alpha3"},
        {"frame": 70, "pointer": "down", "x": 0.45, "y": 0.55}, {"frame": 72, "pointer": "up"},
        {"frame": 120, "key": "down", "code": "Alpha2"}, {"frame": 121, "key": "up", "code": "Alpha2"},
        {"frame": 130, "pointer": "down", "x": 0.5, "y": 0.5}, {"frame": 170, "pointer": "up"}
        """;

    static AudioClip Record(bool mute)
    {
        var id = Guid.NewGuid().ToString("N");
        var input = Path.Combine(Path.GetTempPath(), $"kestrune-shots-{id}.json");
        var wav = Path.Combine(Path.GetTempPath(), $"kestrune-mix-{id}.wav");
        File.WriteAllText(input, "[" + Script(mute) + "]");
        try
        {
            // Muting is remembered in the settings: each recording starts from a data folder of its own.
            var run = AppRun.OfInOwnDataFolder(null, "--scene", "Planet_Rocky_Gaia", "--headless", "--frames", "240", "--input", input, "--audio-out", wav, "--no-analytics");
            Assert.True(run.ExitCode == 0, run.Errors);
            return AudioClip.LoadWav(wav);
        }
        finally
        {
            File.Delete(input);
            File.Delete(wav);
        }
    }

    static float Peak(AudioClip clip, float fromSeconds)
    {
        float peak = 0;
        for (int i = (int)(fromSeconds * clip.frequency) * clip.channels; i < clip.data.Length; i++) peak = Math.Max(peak, Math.Abs(clip.data[i]));
        return peak;
    }

    static double RmsDb(AudioClip clip)
    {
        double sum = 0;
        foreach (float x in clip.data) sum += x * (double)x;
        return 10 * Math.Log10(sum / clip.data.Length + 1e-20);
    }

    [Fact]
    public void AScriptedRunWithShots_WritesAnAudibleStereoMix_OfTheRunsLength()
    {
        var mix = Record(mute: false);
        Assert.Equal((2, 48000), (mix.channels, mix.frequency));
        Assert.Equal(4.0, mix.length, 2);
        Assert.True(RmsDb(mix) > -35, $"the mix is heard at {RmsDb(mix):F1} dBFS RMS");
        Assert.InRange(Peak(mix, 0), 0.1f, AudioSettings.ceiling + 1e-4f);
    }

    [Fact]
    public void TheSameRunMuted_WritesSilence()
    {
        var mix = Record(mute: true);
        Assert.Equal(4.0, mix.length, 2);
        // The first frame's sound is mixed before the key is read.
        Assert.Equal(0f, Peak(mix, 0.05f));
    }
}
