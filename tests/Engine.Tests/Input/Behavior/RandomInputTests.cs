/*
 * Checks that a seeded random input source is repeatable and varied. Play steps a harness and
 * writes one line of text per frame with pointer, left button, wheel and held keys, so two runs
 * can be compared as lists. The test then searches those lines for a press, a wheel move and key
 * names.
 */
using Engine.Input;

namespace Engine.Tests.Input.Behavior;

public class RandomInputTests
{
    // What a player would have done each frame: pointer, button, wheel and keys.
    static List<string> Play(int seed, int frames, List<int>? scenes = null)
    {
        var source = new RandomInputSource(seed, scenes is null ? null : scenes.Add, sceneCount: 3) { framesPerSceneChange = 50 };
        using var input = new InputHarness(null, source);
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            input.Step();
            seen.Add($"{Engine.Input.Input.mousePosition} {Engine.Input.Input.GetMouseButton(0)} {Engine.Input.Input.mouseScrollDelta.Y} {string.Join(",", KeysDown())}");
        }
        return seen;
    }

    static IEnumerable<KeyCode> KeysDown() => Enum.GetValues<KeyCode>().Where(Engine.Input.Input.GetKey);

    [Fact]
    public void SameSeed_PlaysTheSameInput_AnotherSeedOtherInput_AndEveryKindOfGestureHappens()
    {
        var scenes = new List<int>();
        var a = Play(7, 2000, scenes);
        Assert.Equal(a, Play(7, 2000, new List<int>()));
        Assert.NotEqual(a, Play(8, 2000));
        Assert.Contains(a, s => s.Contains(" True "));
        // The wheel value stands between two spaces, so a line without " 0 " is a frame in which
        // it moved.
        Assert.Contains(a, s => !s.Contains(" 0 "));
        Assert.Contains(a, s => s.Contains("Alpha"));
        Assert.Contains(a, s => s.Contains("Escape") || s.Contains("Space") || s.Contains("Tab") || s.Contains("Return") || s.Contains("F1") || s.Contains("F3"));
        // 2000 frames at 50 per change gives about 40; the range is wide around that.
        Assert.InRange(scenes.Count, 10, 100);
        Assert.All(scenes, i => Assert.InRange(i, 0, 2));
    }
}
